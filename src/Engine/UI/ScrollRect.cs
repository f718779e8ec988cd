/*
 * Scrolls a content rectangle by writing its anchored position, from two drivers: the drag
 * handlers and LateUpdate. A drag records where pointer and content started, and each drag event
 * places the content from those two values. LateUpdate measures the velocity during a drag, and
 * otherwise spends it on coasting or springs the content back to an edge. Both rely on Offset,
 * which compares the two rectangles in the viewport's local space, and both move through
 * SetContent, which raises the change event. The normalized position setters write the content
 * directly instead.
 */
using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>
/// Drags its <see cref="content"/> inside the viewport (its own rectangle unless set), vertically and/or
/// horizontally, with inertia and clamped or elastic edges. Put a <see cref="RectMask2D"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds of the spring back to an edge; smaller is stiffer, and SmoothDamp
    /// raises values below 0.0001 to that floor.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>
    /// In anchored-position units per second.
    /// </summary>
    public Vector2 velocity;
    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public Action<Vector2>? onValueChanged;

    Vector2 pointerStart, contentStart, prevPosition;
    bool dragging;
    readonly Vector3[] corners = new Vector3[4];

    /// <summary>
    /// Null when no viewport is set and the component's own transform is not a RectTransform; the
    /// entry points then do nothing.
    /// </summary>
    RectTransform? View => viewport != null ? viewport : transform as RectTransform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || View is not RectTransform v) return;
        velocity = Vector2.Zero;
        // Starts from the press position, so pointer travel before the drag began still moves the
        // content. If the point cannot be mapped, dragging is not set here.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(v, eventData.pressPosition, eventData.pressEventCamera, out pointerStart)) return;
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        if (View is not RectTransform v || !RectTransformUtility.ScreenPointToLocalPointInRectangle(v, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Computed from the start of the drag rather than the last event, so rounding and edge
        // corrections do not build up.
        var pos = contentStart + (local - pointerStart);
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        var offset = Offset(pos - content.anchoredPosition);
        pos += offset;
        // Adding the offset has put the content exactly at the edge; elastic movement gives back a
        // damped part of the overshoot, while clamped movement stays there.
        if (movementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0) pos.X -= Rubber(offset.X, view.width);
            if (offset.Y != 0) pos.Y -= Rubber(offset.Y, view.height);
        }
        SetContent(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void LateUpdate()
    {
        if (content == null || View == null) return;
        float dt = Time.unscaledDeltaTime;
        // A zero step would divide by zero in the velocity measurement below.
        if (dt <= 0) return;
        var pos = content.anchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = RectTransform.Get(offset, axis);
                float v = RectTransform.Get(velocity, axis);
                float p = RectTransform.Get(pos, axis);
                // The spring works with inertia off too, and takes over from coasting on an axis
                // that is out of bounds.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to 135 after one second, however many frames that took.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                RectTransform.Set(ref velocity, axis, v);
                RectTransform.Set(ref pos, axis, p);
            }
            // Corrects the position after the step, before it is written, so coasting does not
            // show content past the edge.
            if (movementType == MovementType.Clamped) pos += Offset(pos - content.anchoredPosition);
            SetContent(pos);
        }
        if (dragging && inertia)
        {
            var v = (content.anchoredPosition - prevPosition) / dt;
            // Blends instead of replacing, so one uneven frame does not decide the release speed:
            // a step of 0.02 s takes 20% of the new value, and 0.1 s or more takes it all.
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1, dt * 10));
        }
        // Updated outside drags as well, so the first frame of a drag does not measure older
        // movement.
        prevPosition = content.anchoredPosition;
    }

    // The helpers below run only once the entry points have found a content and a view.
    void SetContent(Vector2 pos)
    {
        var content = this.content!;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        // Keeps the event from firing when nothing moved.
        if (pos == content.anchoredPosition) return;
        content.anchoredPosition = pos;
        onValueChanged?.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Overshoot shown for a pull past the edge, approaching but not reaching the view size. A pull
    /// of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    static float Rubber(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    /// <summary>
    /// Step of a critically damped spring; exp approximates e^-x, which stays stable for long
    /// steps. With smoothTime 0.1 and dt 0.02, x is 0.4 and exp about 0.67, so 100 units from rest
    /// become about 94.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    // ---- bounds, in the viewport's local space ----

    Rect ViewBounds() => View!.rect;

    Rect ContentBounds()
    {
        content!.GetWorldCorners(corners);
        var view = View!;
        var canvas = RectTransformUtility.CanvasOf(view);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var m = view.localToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            var p = corners[i];
            Vector2 l;
            if (canvas == null || canvas.renderMode != RenderMode.WorldSpace)
            {
                UiSystem.ScreenToLocal(view, canvas, new Vector2(p.X, p.Y), null, out l);
            }
            else
            {
                // The matrix rows hold the view's axes in world space. Dividing by the squared
                // length removes scale: 6 world units along an axis of length 2 give 12 / 4 = 3
                // local units. The floor avoids dividing by zero on a collapsed axis.
                var d = p - new Vector3(m.M41, m.M42, m.M43);
                var ex = new Vector3(m.M11, m.M12, m.M13); var ey = new Vector3(m.M21, m.M22, m.M23);
                l = new Vector2(Vector3.Dot(d, ex) / MathF.Max(1e-12f, ex.LengthSquared()), Vector3.Dot(d, ey) / MathF.Max(1e-12f, ey.LengthSquared()));
            }
            x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y); x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // How far the content must move so that it covers the viewport, were it moved by delta first.
    Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = ViewBounds();
        var c = ContentBounds();
        var min = c.min + delta; var max = c.max + delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float vmin = RectTransform.Get(view.min, axis), vmax = RectTransform.Get(view.max, axis);
            float cmin = RectTransform.Get(min, axis), cmax = RectTransform.Get(max, axis);
            // For a view of 0 to 100, content at 20 to 170 gives -20 and content at -80 to 70
            // gives 30; content covering the view gives 0.
            float o = 0;
            if (cmax - cmin < vmax - vmin)
            {
                // shorter than the view: keep it at the top (vertical) or left (horizontal)
                o = axis == 1 ? vmax - cmax : vmin - cmin;
            }
            else if (cmin > vmin) o = vmin - cmin;
            else if (cmax < vmax) o = vmax - cmax;
            RectTransform.Set(ref offset, axis, o);
        }
        return offset;
    }

    /// <summary>Scroll position, 0 to 1 on each axis (0 left/bottom, 1 right/top).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so listeners can be called twice, first with only
        // the horizontal change.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    float GetNormalized(int axis)
    {
        if (content == null || View == null) return 0;
        var view = ViewBounds(); var c = ContentBounds();
        float hidden = RectTransform.Get(c.size, axis) - RectTransform.Get(view.size, axis);
        // Nothing is hidden, so there is no range to divide by; content resting at the top or left
        // reports 0.
        if (hidden <= 0) return RectTransform.Get(view.min, axis) > RectTransform.Get(c.min, axis) ? 1 : 0;
        return (RectTransform.Get(view.min, axis) - RectTransform.Get(c.min, axis)) / hidden;
    }

    /// <summary>
    /// Inverse of GetNormalized: with a view of 0 to 100 and content 300 long, 200 is hidden, so
    /// 0.75 puts the content's minimum at -150. The value is not limited to 0 to 1.
    /// </summary>
    void SetNormalized(int axis, float value)
    {
        if (content == null || View == null) return;
        var view = ViewBounds(); var c = ContentBounds();
        float hidden = RectTransform.Get(c.size, axis) - RectTransform.Get(view.size, axis);
        float wantMin = RectTransform.Get(view.min, axis) - value * hidden;
        float move = wantMin - RectTransform.Get(c.min, axis);
        if (MathF.Abs(move) < 1e-4f) return;
        var ap = content.anchoredPosition;
        RectTransform.Set(ref ap, axis, RectTransform.Get(ap, axis) + move);
        content.anchoredPosition = ap;
        // Stops coasting on both axes, which would otherwise carry the content away from the
        // position just set.
        velocity = Vector2.Zero;
        onValueChanged?.Invoke(normalizedPosition);
    }
}
