using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Forwards the UI event system's pointer and navigation events to bound event lists, and announces every
/// click as <see cref="ButtonEvents.eventName"/> on the <see cref="EventManager"/> bus.
/// </summary>
public class UIButton : ButtonEvents
{
    public override void OnPointerClick(PointerEventData eventData)
    {
        PointerClick.Invoke();
        if (!string.IsNullOrEmpty(eventName)) EventManager.EmitEvent(eventName);
        if (eventData.clickCount == 2) PointerClickDouble.Invoke();
    }
}
