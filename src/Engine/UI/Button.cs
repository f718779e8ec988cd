namespace Velto.Engine.UI;

/// <summary>A clickable element: a click with the primary button raises <see cref="onClick"/> while <see cref="interactable"/>.</summary>
public sealed class Button : Component, IPointerClickHandler, IInteractable
{
    public bool interactable = true;
    public bool IsInteractable => interactable;
    public readonly EventList onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || eventData.button != PointerEventData.InputButton.Left) return;
        onClick.Invoke();
    }
}
