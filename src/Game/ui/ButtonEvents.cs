using Velto.Engine;
using Velto.Engine.UI;

/// <summary>
/// The event lists both button components forward the UI event system's pointer and navigation events to;
/// they differ only in what a click does besides <see cref="PointerClick"/>.
/// </summary>
public abstract class ButtonEvents : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IMoveHandler
{
    public readonly EventList PointerEnter = new();
    public readonly EventList PointerExit = new();
    public readonly EventList PointerDown = new();
    public readonly EventList PointerUp = new();
    public readonly EventList PointerClick = new();
    public readonly EventList PointerClickDouble = new();
    public readonly EventList PointerMove = new();
    public string eventName = "";
    /// <summary>Name of a key meant to press the button too; nothing reads it yet.</summary>
    public string altKey = "";

    public virtual void OnPointerEnter(PointerEventData eventData) => PointerEnter.Invoke();
    public virtual void OnPointerExit(PointerEventData eventData) => PointerExit.Invoke();
    public virtual void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke();
    public virtual void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke();
    public abstract void OnPointerClick(PointerEventData eventData);
    public virtual void OnMove(AxisEventData eventData) => PointerMove.Invoke();
}
