using Velto.Engine.UI;

/// <summary>
/// Forwards the UI event system's pointer and navigation events to bound event lists. The double-click list
/// is raised on the second click of a double click, and only when <see cref="ButtonEvents.eventName"/> is set.
/// </summary>
public class UIButton : ButtonEvents
{
    public override void OnPointerClick(PointerEventData eventData)
    {
        PointerClick.Invoke();
        if (!string.IsNullOrEmpty(eventName) && eventData.clickCount == 2) PointerClickDouble.Invoke();
    }
}
