/*
 * Keeps the element order of one runtime's UI and drives layout, input and drawing from it.
 * Refresh sorts the active root canvases and Walk flattens their hierarchies into nodes, which are
 * painted first to last and hit-tested last to first. Dispatch raycasts the input position against
 * that order and turns the result into hover, press, drag, release and move events. Layout and
 * BuildDrawList refresh with a layout pass, while queries only make sure the order belongs to the
 * current frame. Nodes refer to clips by index, so both lists must be rebuilt together.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto.Engine.UI;

/// <summary>
/// UI of one runtime: the enabled canvases, their layout, pointer and navigation events, raycasts and the
/// draw list the host paints. The element order is rebuilt from the hierarchy each time it is needed:
/// canvases by kind (world, camera, overlay) and sorting order, then elements in hierarchy order (later
/// siblings on top).
/// </summary>
public sealed partial class UiSystem
{
    readonly Runtime rt;
    internal readonly EventSystem events;
    internal readonly PointerEventData pointer = new();
    readonly AxisEventData axis = new();

    static readonly ITextMeasurer approx = new ApproxTextMeasurer();
    static readonly RuntimeLocal<ITextMeasurer?> measurer = new();

    /// <summary>Text metrics for layout in the current runtime; the host installs one backed by its font. Defaults to an approximation.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ITextMeasurer Measurer
    {
        // With nothing installed, or after null is assigned, the approximation answers, so layout
        // can run without a host font.
        get => measurer.Value ?? approx;
        set => measurer.Value = value;
    }

    /// <summary>
    /// Every text of this runtime is drawn this many times its size (1 = as built). A text grows only as far
    /// as its rectangle allows: a line no wider than the rectangle, a wrapped block no taller; it never
    /// shrinks below its own size for it.
    /// </summary>
    public float textScale = 1f;

    /// <summary>Presses on the same object within this many unscaled seconds count as one more click.</summary>
    public float multiClickTime = 0.3f;

    readonly List<Canvas> canvases = new();
    readonly List<RootEntry> roots = new();
    /// <summary>
    /// Painting order, with index 0 at the back.
    /// </summary>
    readonly List<Node> nodes = new(256);
    /// <summary>
    /// Clip rectangles in screen pixels, each already cut by the masks around it. Node.clip is an
    /// index into this list, or -1 for no clipping.
    /// </summary>
    readonly List<Rect> clips = new();
    readonly List<MoveDirection> hostMoves = new();
    readonly UiDrawList drawList = new();
    /// <summary>
    /// Frame of the last Refresh. EnsureFresh insists on the current frame, while Dispatch also
    /// accepts the previous one.
    /// </summary>
    int refreshedFrame = -1;
    /// <summary>
    /// Outlives the release, unlike pointerPress, so that the next press can be compared with it
    /// when counting clicks.
    /// </summary>
    GameObject? lastPressTarget;

    struct RootEntry
    {
        public Canvas canvas;
        public int band;     // 0 world, 1 camera, 2 overlay
        public float depth;  // world canvases: distance to the camera, far first
    }

    struct Node
    {
        public Graphic graphic;
        public Canvas canvas;
        public float alpha;
        /// <summary>
        /// A node with blocks unset is passed through by raycasts. One that blocks but is not
        /// interactable still hides what lies behind it, yet receives no pointer events itself.
        /// </summary>
        public bool blocks, interactable;
        public int clip;
    }

    /// <summary>Drops references to objects of an unloaded scene (pointer state, the element order), so none outlives it.</summary>
    internal void ForgetGone()
    {
        var p = pointer;
        static GameObject? Keep(GameObject? go) => go != null && go.Exists ? go : null;
        p.pointerEnter = Keep(p.pointerEnter);
        p.pointerPress = Keep(p.pointerPress);
        p.rawPointerPress = Keep(p.rawPointerPress);
        p.lastPress = Keep(p.lastPress);
        p.pointerDrag = Keep(p.pointerDrag);
        if (Keep(p.pointerCurrentRaycast.gameObject) == null) p.pointerCurrentRaycast = default;
        if (Keep(p.pointerPressRaycast.gameObject) == null) p.pointerPressRaycast = default;
        // Gone objects leave the hover list without an exit event, as there is nothing left to
        // receive it.
        p.hovered.RemoveAll(go => !go.Exists);
        lastPressTarget = Keep(lastPressTarget);
        if (events.currentSelectedGameObject is { } selected && !selected.Exists) events.SetSelectedGameObject(null);
        // Emptying these lists releases their graphics, canvases and handlers. The clip list holds
        // only rectangles and can wait for the next Refresh, which the reset frame number makes
        // EnsureFresh perform.
        nodes.Clear();
        roots.Clear();
        probeSeen.Clear();
        refreshedFrame = -1;
    }

    internal UiSystem(Runtime rt)
    {
        this.rt = rt;
        events = new EventSystem(this);
    }

    public EventSystem EventSystem => events;

    // canvases keep their slot in the list, so switching one on or off costs no search; the list's order
    // does not matter, roots are sorted each frame
    internal void Register(Canvas c)
    {
        // uiSlot is the canvas's index in the list, negative while unregistered, so registering
        // twice adds nothing.
        if (c.uiSlot >= 0) return;
        c.uiSlot = canvases.Count;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        int i = c.uiSlot;
        if (i < 0) return;
        // The last canvas fills the freed slot: removing B from A, B, C leaves A, C with C in slot
        // 1. The slot of c is set to -1 only afterwards, because c may itself be the last canvas,
        // whose slot has just been written.
        var last = canvases[^1];
        canvases[i] = last;
        last.uiSlot = i;
        canvases.RemoveAt(canvases.Count - 1);
        c.uiSlot = -1;
        c.Undrive();
    }

    // ---- frame entry points ----

    /// <summary>Pointer events of this frame's input snapshot, then navigation moves (arrow keys, then queued ones).</summary>
    internal void Dispatch()
    {
        // the order built by the last frame's layout is still good here: graphics gone since fail the hit test
        if (refreshedFrame < rt.Time.frameCount - 1) Refresh(false);
        var input = rt.Input;
        var p = pointer;
        // Taken before the position is overwritten: moving from (100, 50) to (103, 50) gives (3,
        // 0).
        p.delta = input.pos - p.position;
        p.position = input.pos;
        p.button = PointerEventData.InputButton.Left;

        Raycast(p.position, out var hit, out bool interactable);
        p.pointerCurrentRaycast = hit;
        // A blocking element that is not interactable counts as no target, so the press does not
        // fall through to whatever lies behind it.
        var over = interactable ? hit.gameObject : null;

        // Hover is settled first, so an object is entered before it is pressed. Press runs before
        // Release, so a tap that goes down and up within one snapshot still clicks. In the release
        // frame Drag is left out and Release ends the drag.
        HandleEnterExit(over);
        if (input.down) Press(over, hit);
        if (input.held && !input.up) Drag();
        if (input.up) Release(over);

        // arrow keys navigate
        if (input.keyDown[(int)Key.Left]) SendMove(MoveDirection.Left);
        if (input.keyDown[(int)Key.Right]) SendMove(MoveDirection.Right);
        if (input.keyDown[(int)Key.Up]) SendMove(MoveDirection.Up);
        if (input.keyDown[(int)Key.Down]) SendMove(MoveDirection.Down);
        if (hostMoves.Count > 0)
        {
            // The count is read again on each pass, so a move queued by a handler during this loop
            // is still sent before the list is cleared.
            for (int i = 0; i < hostMoves.Count; i++) SendMove(hostMoves[i]);
            hostMoves.Clear();
        }
    }

    /// <summary>Canvas placement and layout after LateUpdate.</summary>
    internal void Layout() => Refresh(true);

    /// <summary>Queues a navigation move (arrow keys) for the next frame's dispatch.</summary>
    public void HostMove(MoveDirection dir) => hostMoves.Add(dir);

    /// <summary>True when a screen point (pixels, origin bottom left) is over a UI element that takes pointer events.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        // The interactable result is discarded below, so an element in a disabled group still
        // counts as UI under the point.
        EnsureFresh();
        return Raycast(screenPoint, out _, out _);
    }

    /// <summary>Places the canvases, lays them out and returns this frame's draw commands (the list is reused).</summary>
    public UiDrawList BuildDrawList()
    {
        // Refreshes even if this frame already has an order, so changes made since Layout are
        // drawn. The next call overwrites the returned list, so the caller must be done with it by
        // then.
        Refresh(true);
        drawList.Clear();
        for (int i = 0; i < nodes.Count; i++) Emit(nodes[i]);
        return drawList;
    }

    void EnsureFresh()
    {
        // Skips the layout pass, so rectangles are those the last layout left, apart from canvas
        // placement, which Refresh does either way.
        if (refreshedFrame != rt.Time.frameCount) Refresh(false);
    }

    // ---- order ----

    void Refresh(bool layout)
    {
        refreshedFrame = rt.Time.frameCount;
        // At least one pixel each way, so that a window without area never hands a zero size to
        // Drive.
        int w = Math.Max(1, rt.Input.screenWidth), h = Math.Max(1, rt.Input.screenHeight);
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are not roots. Walk reaches them through their root's hierarchy, and
            // their nodes carry the root canvas.
            if (!c.isActiveAndEnabled || c.transform is not RectTransform || !c.isRootCanvas) continue;
            var e = new RootEntry { canvas = c };
            if (c.renderMode == RenderMode.WorldSpace)
            {
                c.Undrive();
                var cam = EventCamera(c);
                e.band = 0;
                // Without a camera the depth is 0, which sorts the canvas as the nearest of its
                // sorting order.
                e.depth = cam != null ? Vector3.Distance(cam.transform.position, c.transform.position) : 0;
            }
            else
            {
                c.Drive(w, h);
                e.band = c.renderMode == RenderMode.ScreenSpaceCamera ? 1 : 2;
            }
            roots.Add(e);
        }
        roots.Sort(CompareRoots);

        nodes.Clear();
        clips.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].canvas;
            var rect = (RectTransform)c.transform;
            // Layout must come before the walk, because Walk measures mask rectangles from the
            // corners that layout has just set.
            if (layout) LayoutRebuilder.Rebuild(rect);
            Walk(rect, c, 1f, true, true, -1);
        }
    }

    /// <summary>
    /// Depth matters only between world canvases: at equal sorting order, one 30 away comes before
    /// one 10 away and is painted behind it. List.Sort is not stable, so the serial breaks
    /// remaining ties and keeps the order from flickering between frames.
    /// </summary>
    static readonly Comparison<RootEntry> CompareRoots = (a, b) =>
    {
        if (a.band != b.band) return a.band.CompareTo(b.band);
        if (a.canvas.sortingOrder != b.canvas.sortingOrder) return a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
        if (a.band == 0 && a.depth != b.depth) return b.depth.CompareTo(a.depth);
        return a.canvas.serial.CompareTo(b.canvas.serial);
    };

    /// <summary>
    /// The inherited values are passed by copy, so a group or mask affects its own object and the
    /// descendants but not its siblings.
    /// </summary>
    void Walk(Transform t, Canvas canvas, float alpha, bool blocks, bool interactable, int clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        var kinds = go.uiKinds;
        // Groups and masks are handled in a pass of their own before the graphics, so they apply
        // to a graphic on the same object whatever the component order. The kind flags spare other
        // objects the scan.
        for (int i = 0; (kinds & (UiKinds.Group | UiKinds.Mask)) != 0 && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is CanvasGroup g)
            {
                // A group that ignores its parents starts afresh from its own values. Otherwise
                // alphas multiply, 0.5 inside 0.5 giving 0.25, and a flag once cleared stays
                // cleared further down.
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
            }
            else if (c is RectMask2D m && t is RectTransform mr)
            {
                // The bounds are parallel to the screen axes, so a rotated mask clips to its
                // enclosing box. Cutting it by the outer clip lets a node get by with a single
                // index.
                var r = ScreenBounds(mr, canvas);
                if (clip >= 0) r = Rect.Intersect(r, clips[clip]);
                clips.Add(r);
                clip = clips.Count - 1;
            }
        }
        for (int i = 0; (kinds & UiKinds.Graphic) != 0 && i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled && t is RectTransform)
                nodes.Add(new Node { graphic = gr, canvas = canvas, alpha = alpha, blocks = blocks, interactable = interactable, clip = clip });
        }
        // Children come after the object's own graphics and are therefore painted over them.
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], canvas, alpha, blocks, interactable, clip);
    }

    // ---- geometry ----

    internal static Camera? EventCamera(Canvas? c)
    {
        // Overlay canvases need no camera. For the others an enabled camera of their own comes
        // first, then the main camera if a runtime is current; callers must expect null.
        if (c == null || c.renderMode == RenderMode.ScreenSpaceOverlay) return null;
        if (c.worldCamera != null && c.worldCamera.isActiveAndEnabled) return c.worldCamera;
        return Runtime.HasCurrent ? Camera.main : null;
    }

    /// <summary>Screen position of a world point of a canvas: itself on screen canvases, projected on world canvases.</summary>
    static bool ToScreen(Canvas? canvas, Vector3 world, out Vector2 screen)
    {
        if (canvas == null || canvas.IsScreenSpace) { screen = new Vector2(world.X, world.Y); return true; }
        var cam = EventCamera(canvas);
        if (cam == null) { screen = default; return false; }
        var s = cam.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        // Points behind the camera or too close to it are refused, as their projection is
        // unusable: with a near plane of 0.3, Z must exceed 0.15. The screen value is set even
        // when this returns false.
        return s.Z > cam.nearClipPlane * 0.5f;
    }

    /// <summary>
    /// Reused by ScreenBounds to avoid an allocation per call; the contents mean nothing between
    /// calls.
    /// </summary>
    readonly Vector3[] corners = new Vector3[4];

    Rect ScreenBounds(RectTransform r, Canvas canvas)
    {
        r.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // If a corner cannot be projected the true extent is unknown, so a huge rectangle is
            // returned. A mask then clips nothing, rather than hiding content that may be visible.
            if (!ToScreen(canvas, corners[i], out var s)) return new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Local point of a rectangle under a screen point, for the canvas the rectangle is drawn on.</summary>
    internal static bool ScreenToLocal(RectTransform r, Canvas? canvas, Vector2 screen, Camera? cam, out Vector2 local)
    {
        var m = r.localToWorldMatrix;
        // With a canvas, its own mode decides, even if a camera was passed. Without one, a missing
        // camera means the rectangle is in screen pixels.
        if (canvas == null ? cam == null : canvas.IsScreenSpace)
        {
            // world x, y are screen pixels: invert the 2D part
            float det = m.M11 * m.M22 - m.M12 * m.M21;
            // A determinant near zero means an axis is scaled away or both coincide, so no single
            // local point exists.
            if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
            float dx = screen.X - m.M41, dy = screen.Y - m.M42;
            // For scale 2 and origin (100, 50), the screen point (120, 80) gives dx 20, dy 30 and
            // det 4, hence local (10, 15).
            local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
            return true;
        }
        cam ??= EventCamera(canvas);
        if (cam == null) { local = default; return false; }
        var ray = cam.ScreenPointToRay(screen);
        return RayToLocal(m, ray, out local, out _);
    }

    internal static bool RayToLocal(in Matrix4x4 m, Ray ray, out Vector2 local, out Vector3 world)
    {
        var ex = new Vector3(m.M11, m.M12, m.M13);
        var ey = new Vector3(m.M21, m.M22, m.M23);
        var o = new Vector3(m.M41, m.M42, m.M43);
        // The normal needs no unit length, since its size cancels out in the division for dist.
        var n = Vector3.Cross(ex, ey);
        local = default; world = default;
        float denom = Vector3.Dot(n, ray.direction);
        // Catches a ray parallel to the plane as well as collapsed axes, whose normal is zero.
        if (MathF.Abs(denom) < 1e-12f) return false;
        float dist = Vector3.Dot(n, o - ray.origin) / denom;
        // The plane lies behind the ray's start.
        if (dist < 0) return false;
        world = ray.GetPoint(dist);
        var d = world - o;
        // Solves d = x * ex + y * ey through dot products, which also holds for scaled or skewed
        // axes. With ex = (2, 0, 0), ey = (0, 3, 0) and d = (4, 6, 0): a = 4, b = 0, c = 9, px =
        // 8, py = 18, det = 36, so local is (2, 2).
        float a = Vector3.Dot(ex, ex), b = Vector3.Dot(ex, ey), c = Vector3.Dot(ey, ey);
        float det = a * c - b * b;
        if (MathF.Abs(det) < 1e-18f) return false;
        float px = Vector3.Dot(d, ex), py = Vector3.Dot(d, ey);
        local = new Vector2((px * c - py * b) / det, (py * a - px * b) / det);
        return true;
    }

    // ---- raycasts ----

    bool Raycast(Vector2 screen, out RaycastResult hit, out bool interactable)
    {
        // Goes from front to back, so the first hit is the topmost. It uses the order as it
        // stands; callers see to its freshness.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!Hits(n, screen)) continue;
            hit = new RaycastResult { gameObject = n.graphic.gameObject, graphic = n.graphic, canvas = n.canvas, screenPosition = screen };
            interactable = n.interactable;
            return true;
        }
        hit = default;
        interactable = false;
        return false;
    }

    bool Hits(in Node n, Vector2 screen)
    {
        var g = n.graphic;
        // Enabled states are read live because the order may date from the previous frame. The
        // blocks flag and the clip are still those of the last walk.
        if (!n.blocks || !g.raycastTarget || !g.isActiveAndEnabled || !n.canvas.isActiveAndEnabled) return false;
        if (n.clip >= 0 && !clips[n.clip].Contains(screen)) return false;
        return g.rectTransform is RectTransform r && ScreenToLocal(r, n.canvas, screen, null, out var local) && r.rect.Contains(local);
    }

    /// <summary>
    /// Lists the hits front to back, including elements that block without being interactable.
    /// </summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        EnsureFresh();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!Hits(n, screen)) continue;
            results.Add(new RaycastResult { gameObject = n.graphic.gameObject, graphic = n.graphic, canvas = n.canvas, screenPosition = screen });
        }
    }

    // ---- pointer events ----

    void HandleEnterExit(GameObject? target)
    {
        var p = pointer;
        var hovered = p.hovered;
        // Without a target, or once the previous object is gone, its parent chain cannot be relied
        // on, so the recorded hover list gets the exit events instead.
        if (target == null || p.pointerEnter == null || !p.pointerEnter.IsAlive())
        {
            for (int i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], p, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            p.pointerEnter = null;
            if (target == null) return;
        }
        if (p.pointerEnter == target) return;
        // Only the differing parts of the two chains are told: moving between two buttons of one
        // panel exits the first and enters the second, while the panel hears nothing.
        var common = CommonRoot(p.pointerEnter, target);
        if (p.pointerEnter != null)
        {
            for (var t = p.pointerEnter.transform; t != null && t != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
                hovered.Remove(t.gameObject);
            }
        }
        p.pointerEnter = target;
        for (var t = target.transform; t != null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
            hovered.Add(t.gameObject);
        }
    }

    static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        // Finds the nearest shared ancestor, which may be one of the two objects: from a panel to
        // its child it is the panel itself.
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    void Press(GameObject? over, RaycastResult hit)
    {
        var p = pointer;
        p.eligibleForClick = true;
        p.dragging = false;
        p.used = false;
        p.pressPosition = p.position;
        p.pointerPressRaycast = hit;

        // Pressing where nothing handles moves yields null and thereby clears the selection.
        var selectable = ExecuteEvents.GetEventHandler<IMoveHandler>(over);
        if (selectable != events.currentSelectedGameObject) events.SetSelectedGameObject(selectable);

        // A control that handles only clicks still becomes the press target, so Release can match
        // it.
        var target = ExecuteEvents.GetEventHandler<IPointerDownHandler>(over) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = (float)rt.Time.unscaledTime;
        // Timed from press to press and read before clickTime is overwritten. With a window of
        // 0.3, presses at 1.0 and 1.2 count 2, and one at 1.6 starts again at 1.
        if (target != null && target == lastPressTarget && now - p.clickTime < multiClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.lastPress = lastPressTarget;
        lastPressTarget = target;
        p.pointerPress = target;
        p.rawPointerPress = over;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        // Sent last, so the handler sees the complete press state.
        if (target != null) ExecuteEvents.Execute(target, p, ExecuteEvents.pointerDownHandler);
    }

    void Drag()
    {
        var p = pointer;
        if (p.pointerDrag == null || !p.pointerDrag.activeInHierarchy) return;
        if (!p.dragging)
        {
            float th = events.pixelDragThreshold;
            // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) measures
            // 100 and starts the drag.
            if (Vector2.DistanceSquared(p.pressPosition, p.position) < th * th) return;
            p.dragging = true;
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
            {
                // the drag takes over the press: no click
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.eligibleForClick = false;
                // With no press left, Release sends neither a second up event nor a click.
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.delta != Vector2.Zero) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    void Release(GameObject? over)
    {
        var p = pointer;
        var pressed = p.pointerPress;
        if (pressed != null)
        {
            ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerUpHandler);
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // A click needs the release to be over the very handler that was pressed; sliding off
            // cancels it.
            if (p.eligibleForClick && clickTarget == pressed) ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerClickHandler);
        }
        if (p.dragging && p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        // Cleared after the events, so handlers can still read the press and drag state.
        p.eligibleForClick = false;
        p.dragging = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
    }

    internal void SendMove(MoveDirection dir)
    {
        var sel = events.currentSelectedGameObject;
        if (sel == null || !sel.IsAlive() || dir == MoveDirection.None) return;
        axis.used = false;
        axis.moveDir = dir;
        // None has already returned, so the default arm stands for Down.
        axis.moveVector = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        ExecuteEvents.Execute(sel, axis, ExecuteEvents.moveHandler);
    }
}
