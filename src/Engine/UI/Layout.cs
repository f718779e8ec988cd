/*
 * Measures and places UI rectangles one axis at a time, with 0 for horizontal and 1 for vertical.
 * LayoutRebuilder.Rebuild walks the tree from parent to child: on each rectangle it runs the
 * fitter, lets the group measure itself with CalcAlongAxis, then has it place its children with
 * SetChildrenAlongAxis. Groups ask LayoutUtility for child sizes, and that measures nested groups
 * in turn, so one query can reach far down the tree. A group's rectChildren and totals are scratch
 * state that every such query overwrites. For a given axis the order must be CollectChildren,
 * CalcAlongAxis, SetChildrenAlongAxis, and width is finished before height because a height may
 * depend on it.
 */
using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.UI;

/// <summary>Insets in canvas units.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Overrides the sizes a layout group reads from an element. Negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Makes CollectChildren leave the element out, so the group neither measures nor moves it. It
    /// counts only while this component is active and enabled.
    /// </summary>
    public bool ignoreLayout;
    /// <summary>
    /// Zero is a real override, since readers test for &gt;= 0. A preferred size below the minimum
    /// is raised to it: minimum 50 with preferred 30 reads as 50.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Sizes its own rectangle to its content every frame.</summary>
public sealed class ContentSizeFitter : Component
{
    internal override UiKinds UiKind => UiKinds.Fitter;
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>
/// Arranges the active child rectangles. Layout runs every frame after LateUpdate (and at once through
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>); positioned children are anchored to the top left.
/// </summary>
public abstract class LayoutGroup : Component
{
    internal override UiKinds UiKind => UiKinds.Layout;
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Refilled by CollectChildren in sibling order, which is also the order of placement.
    /// </summary>
    internal readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X belongs to axis 0 and Y to axis 1, padding included in the minimum and preferred totals.
    /// CalcAlongAxis writes just the component of its own axis.
    /// </summary>
    internal Vector2 totalMin, totalPreferred, totalFlexible;

    public RectTransform rectTransform => (RectTransform)transform; // layout lives on UI elements only

    internal void CollectChildren()
    {
        rectChildren.Clear();
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            // Inactive children are skipped entirely, so they leave no gap.
            if (ch[i] is not RectTransform r || !r.gameObject.activeInHierarchy) continue;
            var le = r.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            rectChildren.Add(r);
        }
    }

    /// <summary>
    /// Fills the totals for one axis from rectChildren, which must already be collected.
    /// </summary>
    internal abstract void CalcAlongAxis(int axis);
    /// <summary>
    /// Writes child sizes and positions on one axis, using the group's current rectangle, so that
    /// rectangle must have its final size on the axis first.
    /// </summary>
    internal abstract void SetChildrenAlongAxis(int axis);

    /// <summary>
    /// Reads the anchor value as row * 3 + column and turns each into 0, 0.5 or 1, counted from the
    /// left and from the top. Value 5 gives column 2, so 1 horizontally, and row 1, so 0.5
    /// vertically.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>
    /// Distance from the left or top edge to where the content begins. With width 200, padding 10
    /// on both sides and content 100, 80 is free, so centring starts at 10 + 40 = 50. Content that
    /// is too large makes the free space negative, and centred content then sticks out on both
    /// sides.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = RectTransform.Get(rectTransform.rect.size, axis);
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Takes pos as the distance from the parent's left or top edge to the child's near edge. Both
    /// anchors go to the top left corner, so sizeDelta is written as the plain size; the other axis
    /// keeps its size and position.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scale)
    {
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(0, 1);
        var sd = rect.sizeDelta;
        RectTransform.Set(ref sd, axis, size);
        rect.sizeDelta = sd;
        var ap = rect.anchoredPosition;
        float p = RectTransform.Get(rect.pivot, axis);
        // The anchored position is that of the pivot, so the scaled part of the size before the
        // pivot is added. Y points up while pos grows downwards, hence the minus signs and 1 - p:
        // pos 10, size 40 and pivot 0.5 give -30.
        RectTransform.Set(ref ap, axis, axis == 0 ? pos + size * p * scale : -pos - size * (1 - p) * scale);
        rect.anchoredPosition = ap;
    }

    /// <summary>
    /// Moves the child without resizing it, by passing its present sizeDelta back in as the size.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float scale)
    {
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(0, 1);
        SetChildAlongAxis(rect, axis, pos, RectTransform.Get(rect.sizeDelta, axis), scale);
    }
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Force expand raises a child's flexible size to at least 1, so that it shares in surplus
    /// space.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    /// <summary>
    /// Without control a child keeps its own size, and the group only positions it within the slot
    /// worked out for it.
    /// </summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>Use the children's local scale when sizing and placing them.</summary>
    public bool childScaleWidth;
    public bool childScaleHeight;

    internal abstract bool IsVertical { get; }

    /// <summary>
    /// An uncontrolled child gets equal minimum and preferred sizes, so its slot never shrinks
    /// below the fitted size. Its slot can still grow through forceExpand.
    /// </summary>
    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = LayoutUtility.GetFittedSize(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        // Taking the maximum keeps a larger weight: a flexible size of 3 stays 3.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalcAlongAxis(int axis)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float tMin = combinedPadding, tPref = combinedPadding, tFlex = 0;
        // True when the axis runs across the stacking direction: height in a horizontal group,
        // width in a vertical one.
        bool alongOther = IsVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float pref, out float flex);
            if (useScale)
            {
                float s = RectTransform.Get(new Vector2(child.localScale.X, child.localScale.Y), axis);
                min *= s; pref *= s; flex *= s;
            }
            if (alongOther)
            {
                // Across the stack children lie side by side, so the largest one decides instead
                // of the sum.
                tMin = MathF.Max(min + combinedPadding, tMin);
                tPref = MathF.Max(pref + combinedPadding, tPref);
                tFlex = MathF.Max(flex, tFlex);
            }
            else
            {
                tMin += min + spacing;
                tPref += pref + spacing;
                tFlex += flex;
            }
        }
        // The loop added a gap after every child, but n children have n - 1 gaps. Children of 100
        // and 50 with spacing 10 and padding 20 sum to 190, corrected to 180. An empty group added
        // no gap, so nothing is taken off.
        if (!alongOther && rectChildren.Count > 0) { tMin -= spacing; tPref -= spacing; }
        // Keeps the preferred total from falling below the minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        tPref = MathF.Max(tMin, tPref);
        RectTransform.Set(ref totalMin, axis, tMin);
        RectTransform.Set(ref totalPreferred, axis, tPref);
        RectTransform.Set(ref totalFlexible, axis, tFlex);
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        float size = RectTransform.Get(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < rectChildren.Count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float pref, out float flex);
                float scale = useScale ? ScaleOf(child, axis) : 1f;
                // A flexible child fills the inner space, another stops at its preferred size, and
                // neither goes below its minimum even if it overflows. With size 200, inner 180,
                // minimum 50 and preferred 100 the result is 180 or 100. The inner Max keeps the
                // upper bound from dropping under min, where Math.Clamp would throw.
                float required = Math.Clamp(inner, min, MathF.Max(min, flex > 0 ? size : pref));
                float start = GetStartOffset(axis, required * scale);
                // An uncontrolled child is aligned inside its slot instead: a child of 100 in a
                // slot of 180, centred, is shifted by 40.
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else SetChildAlongAxis(child, axis, start + (required - RectTransform.Get(child.sizeDelta, axis)) * alignment, scale);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float tMin = RectTransform.Get(totalMin, axis), tPref = RectTransform.Get(totalPreferred, axis), tFlex = RectTransform.Get(totalFlexible, axis);
        float flexMul = 0;
        float surplus = size - tPref;
        if (surplus > 0)
        {
            // With no flexible child the whole block is shifted by the alignment; the padding is
            // taken off because GetStartOffset adds it again. Otherwise the surplus is split by
            // weight: size 400, preferred 300 and weights 1 and 3 give 25 per unit, so 25 and 75
            // extra.
            if (tFlex == 0) pos = GetStartOffset(axis, tPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMul = surplus / tFlex;
        }
        // How far children grow from minimum to preferred: totals of 100 and 300 in a size of 150
        // give 0.25. Below the minimum total it stays 0 and the children overflow. Equal totals
        // are handled apart to avoid dividing by zero.
        float lerp = tMin != tPref ? MathX.Clamp01((size - tMin) / (tPref - tMin)) : 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float pref, out float flex);
            float scale = useScale ? ScaleOf(child, axis) : 1f;
            float childSize = MathX.Lerp(min, pref, lerp) + flex * flexMul;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else SetChildAlongAxis(child, axis, pos + (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignment, scale);
            // childSize is unscaled while the totals were summed from scaled sizes, so the scale
            // is applied here to use up the same space.
            pos += childSize * scale + spacing;
        }
    }

    static float ScaleOf(RectTransform r, int axis) => axis == 0 ? r.localScale.X : r.localScale.Y;
}

/// <summary>Lays the children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool IsVertical => false;
}

/// <summary>Lays the children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool IsVertical => true;
}

/// <summary>Lays the children out in a grid of equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    /// <summary>
    /// Imposed on every child; the grid does not read the children's own sizes.
    /// </summary>
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Values below 1 count as 1; a Flexible grid ignores it.
    /// </summary>
    public int constraintCount = 2;

    int Columns(float width)
    {
        int n = rectChildren.Count;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
            case Constraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                // One spacing is added because n columns have only n - 1 gaps: width 320 without
                // padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The small extra
                // keeps an exact fit from being rounded down to one column fewer.
                float inner = width - padding.horizontal + spacing.X + 0.001f;
                return Math.Max(1, (int)MathF.Floor(inner / (cellSize.X + spacing.X)));
        }
    }

    internal override void CalcAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // The final width is not known while it is being asked for, so a Flexible grid assumes
            // a roughly square shape: 10 children give 4 columns. The fixed constraints ignore the
            // width, so 0 will do.
            int cols = constraint == Constraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(0);
            float w = padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
            // A Flexible grid can wrap down to a single column, so one cell is its minimum width.
            totalMin.X = constraint == Constraint.Flexible ? padding.horizontal + cellSize.X : w;
            totalPreferred.X = w;
        }
        else
        {
            // The row count follows from the rectangle's current width, so axis 0 must have been
            // applied before the height is measured.
            int cols = Columns(rectTransform.rect.width);
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            float h = padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
            totalMin.Y = h;
            totalPreferred.Y = h;
        }
        RectTransform.Set(ref totalFlexible, axis, 0);
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (n == 0) return;
        int cols = Columns(rectTransform.rect.width);
        int rows = (n + cols - 1) / cols;
        // With fewer children than columns, only the occupied columns are aligned: 2 cells of 100
        // with spacing 10 form a block 210 wide, even if 5 would fit.
        int usedCols = Math.Min(cols, n);
        if (axis == 0)
        {
            float start = GetStartOffset(0, usedCols * cellSize.X + (usedCols - 1) * spacing.X);
            // The remainder picks the column and, for the other axis, the quotient picks the row:
            // with 3 columns, index 5 lands in column 2, row 1.
            for (int i = 0; i < n; i++) SetChildAlongAxis(rectChildren[i], 0, start + (cellSize.X + spacing.X) * (i % cols), cellSize.X, 1);
        }
        else
        {
            float start = GetStartOffset(1, rows * cellSize.Y + (rows - 1) * spacing.Y);
            for (int i = 0; i < n; i++) SetChildAlongAxis(rectChildren[i], 1, start + (cellSize.Y + spacing.Y) * (i / cols), cellSize.Y, 1);
        }
    }
}

/// <summary>Sizes that layout groups and fitters read from an element.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A disabled element is treated like a missing one, so its overrides do not apply.
    /// </summary>
    static LayoutElement? Element(RectTransform r)
    {
        var le = r.gameObject.GetComponent<LayoutElement>();
        return le != null && le.isActiveAndEnabled ? le : null;
    }

    static LayoutGroup? Group(RectTransform r)
    {
        var g = r.gameObject.GetComponent<LayoutGroup>();
        return g != null && g.isActiveAndEnabled ? g : null;
    }

    /// <summary>
    /// An override wins outright, even if it is 0. Otherwise the result is the largest minimum
    /// among the object's enabled group and graphics. Measuring overwrites that group's children
    /// list and its totals on this axis.
    /// </summary>
    public static float GetMinSize(RectTransform r, int axis)
    {
        var le = Element(r);
        float v = le != null ? (axis == 0 ? le.minWidth : le.minHeight) : -1;
        if (v >= 0) return v;
        v = 0;
        var g = Group(r);
        if (g != null)
        {
            // Collected afresh because Rebuild visits parents first, so a nested group may not
            // have gathered its children yet.
            g.CollectChildren();
            g.CalcAlongAxis(axis);
            v = MathF.Max(v, RectTransform.Get(g.totalMin, axis));
        }
        var comps = r.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled) v = MathF.Max(v, axis == 0 ? gr.minWidth : gr.minHeight);
        return v;
    }

    public static float GetPreferredSize(RectTransform r, int axis)
    {
        // The minimum is a floor for both the override and the measured size.
        float min = GetMinSize(r, axis);
        var le = Element(r);
        float v = le != null ? (axis == 0 ? le.preferredWidth : le.preferredHeight) : -1;
        if (v >= 0) return MathF.Max(min, v);
        v = 0;
        var g = Group(r);
        if (g != null)
        {
            g.CollectChildren();
            g.CalcAlongAxis(axis);
            v = MathF.Max(v, RectTransform.Get(g.totalPreferred, axis));
        }
        var comps = r.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled) v = MathF.Max(v, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
        return MathF.Max(min, v);
    }

    /// <summary>
    /// Graphics add nothing here: the value comes from the override, then the group, else 0.
    /// </summary>
    public static float GetFlexibleSize(RectTransform r, int axis)
    {
        var le = Element(r);
        float v = le != null ? (axis == 0 ? le.flexibleWidth : le.flexibleHeight) : -1;
        if (v >= 0) return v;
        var g = Group(r);
        if (g != null)
        {
            g.CollectChildren();
            g.CalcAlongAxis(axis);
            return RectTransform.Get(g.totalFlexible, axis);
        }
        return 0;
    }

    /// <summary>
    /// <see cref="GetMinSize"/>, <see cref="GetPreferredSize"/> and <see cref="GetFlexibleSize"/> at once, with at most
    /// one pass over a child group: asked one by one, each nesting level would size its children several times over.
    /// </summary>
    internal static void GetSizes(RectTransform r, int axis, out float min, out float preferred, out float flexible)
    {
        var le = Element(r);
        float leMin = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        float lePreferred = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        float leFlexible = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        // The group is measured only if at least one of the three values is not overridden.
        var g = leMin >= 0 && lePreferred >= 0 && leFlexible >= 0 ? null : Group(r);
        if (g != null)
        {
            g.CollectChildren();
            g.CalcAlongAxis(axis);
        }
        var comps = r.gameObject.components;
        min = leMin;
        if (min < 0)
        {
            // Negative spacing can make a group's total negative, so it is held at 0 or more.
            min = g != null ? MathF.Max(0, RectTransform.Get(g.totalMin, axis)) : 0;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.isActiveAndEnabled) min = MathF.Max(min, axis == 0 ? gr.minWidth : gr.minHeight);
        }
        if (lePreferred >= 0) preferred = MathF.Max(min, lePreferred);
        else
        {
            float v = g != null ? MathF.Max(0, RectTransform.Get(g.totalPreferred, axis)) : 0;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.isActiveAndEnabled) v = MathF.Max(v, axis == 0 ? gr.preferredWidth : gr.preferredHeight);
            preferred = MathF.Max(min, v);
        }
        flexible = leFlexible >= 0 ? leFlexible : g != null ? RectTransform.Get(g.totalFlexible, axis) : 0;
    }

    public static float GetPreferredWidth(RectTransform r) => GetPreferredSize(r, 0);
    public static float GetPreferredHeight(RectTransform r) => GetPreferredSize(r, 1);

    /// <summary>Size along an axis an element not sized by its group takes: its own, or what its fitter will give it.</summary>
    internal static float GetFittedSize(RectTransform r, int axis)
    {
        // A child's fitter runs only after its parent has placed it, so its sizeDelta may still be
        // out of date here. Asking for the size the fitter will choose lets the parent reserve the
        // right space in the same pass.
        var f = r.gameObject.GetComponent<ContentSizeFitter>();
        if (f != null && f.isActiveAndEnabled)
        {
            var mode = axis == 0 ? f.horizontalFit : f.verticalFit;
            if (mode == ContentSizeFitter.FitMode.PreferredSize) return GetPreferredSize(r, axis);
            if (mode == ContentSizeFitter.FitMode.MinSize) return GetMinSize(r, axis);
        }
        return RectTransform.Get(r.sizeDelta, axis);
    }
}

/// <summary>Layout passes on demand.</summary>
public static class LayoutRebuilder
{
    /// <summary>Runs fitters and layout groups of <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null || !root.gameObject.activeInHierarchy) return;
        Rebuild(root);
    }

    /// <summary>Layout runs every frame; kept for callers that ask for a later rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }

    /// <summary>
    /// Handles this rectangle completely, then its active children, including those the group
    /// ignores, since they may hold layouts of their own.
    /// </summary>
    internal static void Rebuild(RectTransform r)
    {
        var go = r.gameObject;
        var comps = go.components;
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        // The flag test in the condition skips the scan for objects with neither kind. If several
        // fitters or groups are enabled, the first of each is used.
        for (int i = 0; (go.uiKinds & (UiKinds.Fitter | UiKinds.Layout)) != 0 && i < comps.Count; i++)
        {
            if (!comps[i].isActiveAndEnabled) continue;
            if (comps[i] is ContentSizeFitter f) fitter ??= f;
            else if (comps[i] is LayoutGroup g) group ??= g;
        }
        if (group != null) group.CollectChildren();
        for (int axis = 0; axis < 2; axis++)
        {
            // The fitter goes first because the group places its children within the size it sets.
            // Its query may also overwrite the group's totals, which are computed again just
            // below.
            if (fitter != null) Fit(r, fitter, axis);
            if (group != null)
            {
                group.CalcAlongAxis(axis);
                group.SetChildrenAlongAxis(axis);
            }
        }
        // Children come last, as their own layout depends on the sizes just given to them.
        var ch = r.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c && c.gameObject.activeInHierarchy) Rebuild(c);
    }

    static void Fit(RectTransform r, ContentSizeFitter f, int axis)
    {
        var mode = axis == 0 ? f.horizontalFit : f.verticalFit;
        // Leaves the size on this axis as it is, so one axis can be fitted while the other stays
        // under manual control.
        if (mode == ContentSizeFitter.FitMode.Unconstrained) return;
        float size = mode == ContentSizeFitter.FitMode.MinSize ? LayoutUtility.GetMinSize(r, axis) : LayoutUtility.GetPreferredSize(r, axis);
        r.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
