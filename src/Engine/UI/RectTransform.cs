using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>
/// Transform of a UI element: a rectangle placed in its parent's rectangle by anchors, a pivot, a size
/// delta and an anchored position (the pivot's offset from the anchor reference point). The local position
/// stays the stored pose, so tweens of the local or world position keep working; the anchored position is
/// kept when the parent's rectangle changes or when the element is re-parented without keeping its world pose.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 aMin = new(0.5f, 0.5f), aMax = new(0.5f, 0.5f), piv = new(0.5f, 0.5f), size = new(100, 100);

    // what the local position was last reconciled with
    bool synced;
    Transform? syncParent;
    // the runtime's rectEpoch rises with every change of any rectangle's anchors, pivot, size, driving or
    // parent: while it stands still, a synced rectangle's parent rectangle cannot have changed
    int syncEpoch;
    Rect syncParentRect;
    Vector3 syncLocal;

    /// <summary>Set on a root canvas: its pose and size come from the canvas, not from anchors.</summary>
    internal bool driven;

    public Vector2 anchorMin { get { Sync(); return aMin; } set => SetValues(value, aMax, piv, size); }
    public Vector2 anchorMax { get { Sync(); return aMax; } set => SetValues(aMin, value, piv, size); }
    public Vector2 pivot { get { Sync(); return piv; } set => SetValues(aMin, aMax, value, size); }
    public Vector2 sizeDelta { get { Sync(); return size; } set => SetValues(aMin, aMax, piv, value); }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorRef(syncParentRect);
        }
        set
        {
            Sync();
            var want = AnchorRef(syncParentRect) + value;
            var lp = localPosition;
            if (lp.X != want.X || lp.Y != want.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
            syncLocal = localPosition;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { localPosition = new Vector3(lp.X, lp.Y, value.Z); syncLocal = localPosition; }
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect { get { Sync(); return ComputeRect(syncParentRect); } }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - size * piv;
        set
        {
            var ap = anchoredPosition;
            var offset = value - (ap - size * piv);
            SetValues(aMin, aMax, piv, size - offset);
            anchoredPosition = ap + offset * (Vector2.One - piv);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + size * (Vector2.One - piv);
        set
        {
            var ap = anchoredPosition;
            var offset = value - (ap + size * (Vector2.One - piv));
            SetValues(aMin, aMax, piv, size + offset);
            anchoredPosition = ap + offset * piv;
        }
    }

    /// <summary>Corners of the rectangle in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four corners");
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners of the rectangle in world space (screen pixels for a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Makes the rectangle <paramref name="value"/> long along an axis, whatever the anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        Sync();
        var ps = syncParentRect.size;
        var s = size;
        if (axis == Axis.Horizontal) s.X = value - ps.X * (aMax.X - aMin.X);
        else s.Y = value - ps.Y * (aMax.Y - aMin.Y);
        SetValues(aMin, aMax, piv, s);
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> away from it, <paramref name="value"/> long across it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float value)
    {
        int axis = edge == Edge.Top || edge == Edge.Bottom ? 1 : 0;
        bool end = edge == Edge.Top || edge == Edge.Right;
        float anchor = end ? 1 : 0;
        Sync();
        var mn = aMin; var mx = aMax; var s = size;
        Set(ref mn, axis, anchor); Set(ref mx, axis, anchor); Set(ref s, axis, value);
        var ap = anchoredPosition;
        SetValues(mn, mx, piv, s);
        float p = axis == 0 ? piv.X : piv.Y;
        Set(ref ap, axis, end ? -inset - value * (1 - p) : inset + value * p);
        anchoredPosition = ap;
    }

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    // ---- reconciliation of the local position with anchors and the parent's rectangle ----

    Rect ComputeRect(Rect parentRect)
    {
        var s = (aMax - aMin) * parentRect.size + size;
        return new Rect(-piv * s, s);
    }

    Vector2 AnchorRef(Rect parentRect)
    {
        var lo = parentRect.min + aMin * parentRect.size;
        var hi = parentRect.min + aMax * parentRect.size;
        return lo + (hi - lo) * piv;
    }

    /// <summary>Current rectangle, after bringing this element up to date.</summary>
    internal Rect SyncedRect()
    {
        Sync();
        return ComputeRect(syncParentRect);
    }

    internal void Sync()
    {
        var p = parent;
        if (synced && syncEpoch == owner!.rectEpoch && p == syncParent)
        {
            syncLocal = localPosition;
            return;
        }
        var pr = p is RectTransform prt ? prt.SyncedRect() : default;
        if (synced && p == syncParent && pr == syncParentRect)
        {
            syncLocal = localPosition;
            syncEpoch = owner!.rectEpoch;
            return;
        }
        var lp = localPosition;
        var before = synced ? ComputeRect(syncParentRect) : new Rect(float.NaN, 0, 0, 0);
        Vector2 ap;
        if (!synced) ap = new Vector2(lp.X, lp.Y) - AnchorRef(pr);
        else if (p != syncParent && lp != syncLocal) ap = new Vector2(lp.X, lp.Y) - AnchorRef(pr); // the move kept the world pose
        else ap = new Vector2(lp.X, lp.Y) - AnchorRef(syncParentRect); // keep the anchored position
        synced = true;
        syncParent = p;
        syncParentRect = pr;
        if (!driven)
        {
            var want = AnchorRef(pr) + ap;
            if (want.X != lp.X || want.Y != lp.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
        }
        syncLocal = localPosition;
        if (ComputeRect(pr) != before) SyncChildren();
        syncEpoch = owner!.rectEpoch;
    }

    void SetValues(Vector2 newMin, Vector2 newMax, Vector2 newPivot, Vector2 newSize)
    {
        Sync();
        if (newMin == aMin && newMax == aMax && newPivot == piv && newSize == size) return;
        var lp = localPosition;
        var ap = new Vector2(lp.X, lp.Y) - AnchorRef(syncParentRect);
        var before = ComputeRect(syncParentRect);
        aMin = newMin; aMax = newMax; piv = newPivot; size = newSize;
        owner!.rectEpoch++;
        if (!driven)
        {
            var want = AnchorRef(syncParentRect) + ap;
            if (want.X != lp.X || want.Y != lp.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
            syncLocal = localPosition;
        }
        if (ComputeRect(syncParentRect) != before) SyncChildren();
    }

    void SyncChildren()
    {
        var ch = children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform r) r.Sync();
    }

    /// <summary>True when the rectangle is still the one <see cref="SetDrivenRect"/> gave it.</summary>
    internal bool HasDrivenRect(Vector2 wantSize) =>
        driven && aMin == Vector2.Zero && aMax == Vector2.Zero && piv == new Vector2(0.5f, 0.5f) && size == wantSize;

    /// <summary>Used by a root canvas: sets size and pivot without moving the local position.</summary>
    internal void SetDrivenRect(Vector2 newSize)
    {
        if (!driven) owner!.rectEpoch++;
        driven = true;
        SetValues(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f, 0.5f), newSize);
    }
}
