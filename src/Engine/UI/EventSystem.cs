using System.Numerics;
using Velto.Engine.Rendering;

namespace Velto.Engine.UI;

public enum MoveDirection { Left, Up, Right, Down, None }

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }

public class BaseEventData
{
    /// <summary>Set by a handler to mark the event as taken care of.</summary>
    public bool used;
    public void Use() => used = true;
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

/// <summary>One hit of a UI raycast.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    public Vector2 screenPosition;
    public bool isValid => gameObject != null;
}

/// <summary>State of the pointer as seen by the handlers. Positions are screen pixels, origin bottom left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public InputButton button;
    /// <summary>Consecutive clicks on the same object, each within 0.3 s (unscaled) of the last press.</summary>
    public int clickCount;
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;
    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the current press.</summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();

    /// <summary>Camera of the canvas under the pointer (null for screen canvases).</summary>
    public Camera? enterEventCamera => UiSystem.EventCamera(pointerCurrentRaycast.canvas);
    public Camera? pressEventCamera => UiSystem.EventCamera(pointerPressRaycast.canvas);
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir;
    public Vector2 moveVector;
}

/// <summary>
/// The UI event system of the current runtime: the selected object (which gets navigation moves) and
/// access to the pointer state. Pointer events are dispatched by the engine every frame.
/// </summary>
public sealed class EventSystem
{
    readonly UiSystem ui;
    internal EventSystem(UiSystem ui) { this.ui = ui; }

    public static EventSystem current => Runtime.Current.Ui.events;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>Pixels the pointer must travel while held before a drag starts.</summary>
    public int pixelDragThreshold = 10;

    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;
    public void SetSelected(GameObject go) => currentSelectedGameObject = go;

    /// <summary>Sends a navigation move to the selected object's move handlers now.</summary>
    public void SendMove(MoveDirection dir) => ui.SendMove(dir);

    /// <summary>True when the pointer is over a UI element that takes pointer events.</summary>
    public bool IsPointerOverGameObject() => ui.IsOverUi(Runtime.Current.Input.pos);

    /// <summary>Every raycast target under a screen point, topmost first (targets under groups that do not block are left out).</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results) => ui.RaycastAll(screen, results);

    public PointerEventData pointer => ui.pointer;
}

/// <summary>Sends events to the handlers of an object, or of the first object above it that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IMoveHandler> moveHandler = (h, d) => h.OnMove((AxisEventData)d);

    /// <summary>Calls every enabled handler of type T on <paramref name="go"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject go, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (go == null || !go.activeInHierarchy) return false;
        var comps = go.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.isActiveAndEnabled) continue;
            any = true;
            try { functor(h, data); }
            catch (Exception e)
            {
                var rt = Runtime.Current;
                rt.Log.Exception(e, c);
                if (rt.Options.StrictExceptions) throw;
            }
        }
        return any;
    }

    /// <summary>Walks up from <paramref name="go"/> to the first object with an enabled handler of type T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            if (!o.activeInHierarchy) continue;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Executes on the first object at or above <paramref name="go"/> with a handler; returns it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, data, functor);
        return target;
    }
}
