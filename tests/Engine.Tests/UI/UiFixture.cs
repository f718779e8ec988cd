/*
 * Gives UI tests a runtime, short ways to build canvases and boxes, and a pointer to drive. The
 * pointer helpers hand a position to the runtime's input and then run a frame, so a test can
 * assert right after the call. Recorder sits on an element and logs the events it receives in
 * order, which lets a test check both what arrived and in which sequence.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

/// <summary>A 540x960 runtime with helpers to build canvases and drive the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public const float Dt = 1 / 60f;
    public readonly Runtime Rt;

    public UiFixture(int width = 540, int height = 960)
    {
        Rt = TestRuntime.Create(o => { o.ScreenWidth = width; o.ScreenHeight = height; });
    }

    /// <summary>
    /// Does nothing, but lets tests hold the fixture in a using statement.
    /// </summary>
    public void Dispose() { }

    /// <summary>Overlay canvas of the given scale factor (constant pixel size).</summary>
    public Canvas Canvas(float scale = 1f, int sortingOrder = 0, string name = "Canvas")
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = go.AddComponent<CanvasScaler>();
        s.scaleFactor = scale;
        return c;
    }

    /// <summary>Element with anchors at the parent's bottom left, so <paramref name="pos"/> is its bottom-left corner in parent units.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size) => TestUi.Box(parent, name, pos, size);

    public static Image ImageBox(Transform parent, string name, Vector2 pos, Vector2 size) =>
        Box(parent, name, pos, size).gameObject.AddComponent<Image>();

    /// <summary>
    /// Despite the name, this adds no button component: it puts an Image and a Recorder on the same
    /// object and returns the Recorder, whose log the test reads.
    /// </summary>
    public static Recorder Button(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = ImageBox(parent, name, pos, size);
        return img.gameObject.AddComponent<Recorder>();
    }

    public void Frame(float dt = Dt) => Rt.Frame(dt);

    public void Move(float x, float y) { Rt.Input.HostPointerMove(x, y); Frame(); }
    public void Down(float x, float y) { Rt.Input.HostPointerDown(x, y); Frame(); }
    public void Up(float x, float y) { Rt.Input.HostPointerUp(x, y); Frame(); }
    /// <summary>
    /// Takes two frames, one for the press and one for the release, so the two are handled apart.
    /// </summary>
    public void Click(float x, float y) { Down(x, y); Up(x, y); }
}

/// <summary>Handler of every pointer and move event, writing what it got to a shared log.</summary>
public sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IMoveHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> log = new();
    void Note(string s) => log.Add(s);

    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    /// <summary>
    /// The count is part of the entry, so a first click logs "click1" and a double click goes on
    /// with "click2".
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Note("click" + e.clickCount);
    public void OnMove(AxisEventData e) => Note("move" + e.moveDir);
    public void OnBeginDrag(PointerEventData e) => Note("begindrag");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("enddrag");

    /// <summary>
    /// Matches whole entries, so Count("click") finds nothing where "click1" was logged; use Clicks
    /// to get clicks of any count.
    /// </summary>
    public int Count(string s) => log.FindAll(x => x == s).Count;
    public List<string> Clicks => log.FindAll(x => x.StartsWith("click"));
}
