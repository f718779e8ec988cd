/*
 * Checks the layout groups, the content size fitter and the text measuring that feeds them. Each
 * test builds a panel with children of known size, lets a frame or ForceRebuildLayoutImmediate run
 * the layout, and then reads the resulting edges and sizes. Edges come from TopLeftIn, which
 * counts right and down from the panel's top-left corner. The text tests install a measurer with
 * simple arithmetic before they create a label, so the expected sizes can be worked out by hand.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class LayoutTests
{
    readonly UiFixture f = new();
    readonly Canvas canvas;

    public LayoutTests() { canvas = f.Canvas(); }

    RectTransform Panel(Vector2 size)
    {
        var p = GameObject.CreateUI("panel", canvas.transform).RequireRect();
        p.sizeDelta = size;
        return p;
    }

    static RectTransform Child(RectTransform parent, float w, float h)
    {
        var c = GameObject.CreateUI("child", parent).RequireRect();
        c.sizeDelta = new Vector2(w, h);
        return c;
    }

    // Left and top edges of a child inside its parent, measured from the parent's top-left corner.
    static Vector2 TopLeftIn(RectTransform parent, RectTransform child)
    {
        // Corner 1 is the top-left one. World y points up, so the parent's y minus the child's
        // gives a distance downwards. No scale is divided out, so the results are in canvas units
        // only while the parents are unscaled.
        var pc = new Vector3[4]; var cc = new Vector3[4];
        parent.GetWorldCorners(pc);
        child.GetWorldCorners(cc);
        return new Vector2(cc[1].X - pc[1].X, pc[1].Y - cc[1].Y);
    }

    /// <summary>
    /// Inside the padding there are 480 units; the children (230) and two gaps (40) leave 210
    /// spare. Centring shifts the row by 105 to 115, and right alignment by 210 to 220. When widths
    /// are controlled and expanded, the children share 480 - 40 = 440, or 146.667 each. When only
    /// expanded, each slot gains 70 and the child keeps its width: the second slot starts at 10 +
    /// 170 + 20 = 200, and centring adds 35 within each slot.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, false, new[] { 10f, 130f, 200f }, new[] { 100f, 50f, 80f })]
    [InlineData(TextAnchor.MiddleCenter, false, false, new[] { 115f, 235f, 305f }, new[] { 100f, 50f, 80f })]
    [InlineData(TextAnchor.UpperRight, false, false, new[] { 220f, 340f, 410f }, new[] { 100f, 50f, 80f })]
    [InlineData(TextAnchor.UpperLeft, true, true, new[] { 10f, 176.667f, 343.333f }, new[] { 146.667f, 146.667f, 146.667f })]
    [InlineData(TextAnchor.UpperLeft, false, true, new[] { 10f, 200f, 340f }, new[] { 100f, 50f, 80f })]
    [InlineData(TextAnchor.MiddleCenter, false, true, new[] { 45f, 235f, 375f }, new[] { 100f, 50f, 80f })]
    public void Horizontal_layout_places_children_left_to_right(TextAnchor align, bool controlWidth, bool expandWidth, float[] lefts, float[] widths)
    {
        var panel = Panel(new Vector2(500, 100));
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 20;
        g.childAlignment = align;
        g.childControlWidth = controlWidth;
        g.childForceExpandWidth = expandWidth;
        g.childControlHeight = false;
        g.childForceExpandHeight = false;
        var kids = new[] { Child(panel, 100, 40), Child(panel, 50, 40), Child(panel, 80, 40) };
        // Inactive children take no room: counting this one would use up another 70 plus a gap and
        // move the centred and right-aligned rows.
        var hidden = Child(panel, 70, 40);
        hidden.gameObject.SetActive(false);
        f.Frame();
        for (int i = 0; i < kids.Length; i++)
        {
            Assert.Equal(lefts[i], TopLeftIn(panel, kids[i]).X, 2);
            Assert.Equal(widths[i], kids[i].rect.width, 2);
        }
    }

    [Fact]
    public void Horizontal_layout_sizes_children_across_when_it_controls_their_height()
    {
        var panel = Panel(new Vector2(500, 100));
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Top padding is 5 and bottom padding 15, so a controlled child gets 100 - 5 - 15 = 80 in
        // height.
        g.padding = new RectOffset(10, 10, 5, 15);
        var a = Child(panel, 100, 40);
        f.Frame();
        Assert.Equal(80, a.rect.height, 3);
        Assert.Equal(5, TopLeftIn(panel, a).Y, 3);

        g.childControlHeight = false;
        g.childAlignment = TextAnchor.LowerLeft;
        // The first layout stretched the child to 80. Without height control the group leaves
        // sizes alone, so 40 has to be set again.
        a.sizeDelta = new Vector2(100, 40);
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(100 - 15 - 40, TopLeftIn(panel, a).Y, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_children_downwards()
    {
        var panel = Panel(new Vector2(300, 600));
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.padding = new RectOffset(0, 0, 20, 0);
        g.childControlHeight = false;
        g.childForceExpandHeight = false;
        var a = Child(panel, 100, 50);
        var b = Child(panel, 100, 70);
        var c = Child(panel, 100, 30);
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        // Each top is the previous top plus that child's height and the gap: 20, 20 + 50 + 10 =
        // 80, 80 + 70 + 10 = 160. The width is still controlled, so b fills the panel's 300.
        Assert.Equal(new[] { 20f, 80f, 160f }, new[] { a, b, c }.Select(x => TopLeftIn(panel, x).Y).ToArray());
        Assert.Equal(300, b.rect.width, 3);
    }

    [Fact]
    public void Grid_layout_fills_rows_from_the_top_left()
    {
        var panel = Panel(new Vector2(400, 400));
        var g = panel.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        // ToArray creates the children here, once; a lazy query would create new ones each time it
        // was read.
        var boxes = Enumerable.Range(0, 9).Select(_ => Child(panel, 10, 10)).ToArray();
        f.Frame();
        // A step is cell plus gap, 110. Index 4 is row 1, column 1, and index 8 is row 2, column
        // 2. The cell size replaces the children's own 10 by 10.
        Assert.Equal(new Vector2(110, 110), TopLeftIn(panel, boxes[4]));
        Assert.Equal(new Vector2(220, 220), TopLeftIn(panel, boxes[8]));
        Assert.Equal(new Vector2(100, 100), boxes[8].rect.size);
    }

    [Fact]
    public void Content_size_fitter_wraps_a_layout_and_a_scaled_child_pushes_its_siblings()
    {
        var panel = Panel(new Vector2(10, 10));
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(5, 5, 0, 0);
        g.spacing = 10;
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.childScaleWidth = true;
        var fit = panel.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Child(panel, 60, 30);
        var b = Child(panel, 40, 50);
        f.Frame();
        // Width is 5 + 60 + 10 + 40 + 5 = 120; height is that of the tallest child, 50.
        Assert.Equal(new Vector2(120, 50), panel.rect.size);

        a.localScale = new Vector3(2, 2, 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        // With childScaleWidth the doubled child takes 120, so b starts at 5 + 120 + 10 = 135.
        Assert.Equal(135, TopLeftIn(panel, b).X, 3);
    }

    /// <summary>
    /// Half the font size for each character, summed over the runs, and the largest size as height.
    /// It ignores the width limit and line spacing, so a text is one line.
    /// </summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(List<TextRun> runs, float maxWidth, float lineSpacing)
        {
            float w = 0, h = 0;
            foreach (var r in runs) { w += r.text.Length * r.size * 0.5f; h = MathF.Max(h, r.size); }
            return new Vector2(w, h);
        }
    }

    [Fact]
    public void Texts_report_their_measured_size_to_layouts()
    {
        UiSystem.Measurer = new FixedMeasurer(); // for this runtime only
        var label = GameObject.CreateUI("label", canvas.transform).AddComponent<Text>();
        label.fontSize = 20;
        label.text = "ab<size=40>cd</size>";
        Assert.Equal(2 * 10 + 2 * 20, label.preferredWidth, 3);
        Assert.Equal(40, label.preferredHeight, 3);
        var fit = label.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Frame();
        Assert.Equal(60, label.RequireRect().rect.width, 3);
    }

    // half an em a character; wrapped at maxWidth into lines of one em each
    sealed class WrappingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The largest run size applies to the whole text, and a maxWidth of zero or less means no
        /// limit. For example, 38 characters at size 20 are 380 wide and fit into 400 as one line;
        /// at size 26 they are 494 wide and become two lines, 52 high. An empty run list gives zero
        /// by zero.
        /// </summary>
        public Vector2 Measure(List<TextRun> runs, float maxWidth, float lineSpacing)
        {
            float size = 0;
            foreach (var r in runs) size = MathF.Max(size, r.size);
            var lines = string.Concat(runs.Select(r => r.text)).Split('\n');
            float w = lines.Max(l => l.Length) * size * 0.5f;
            if (maxWidth <= 0 || w <= maxWidth) return new Vector2(w, lines.Length * size);
            return new Vector2(maxWidth, MathF.Ceiling(w / maxWidth) * size);
        }
    }

    /// <summary>
    /// The factor is capped by the requested scale, by 92 % of the width (120 * 0.92 / 100 = 1.104)
    /// and by the height (44 / 40 = 1.1), and it never drops below 1.
    /// </summary>
    [Theory]
    [InlineData(400f, 100f, false, 1.3f, 1.3f)]     // room to spare: the full step
    [InlineData(120f, 100f, false, 1.3f, 1.104f)]   // 100 wide in 120: grows to 92 % of the room
    [InlineData(90f, 100f, false, 1.3f, 1f)]        // already past its room: never shrinks for it
    [InlineData(0f, 100f, false, 1.15f, 1.15f)]     // no room given (a fitted label): the full step
    [InlineData(400f, 300f, true, 1.3f, 1.3f)]      // a wrapped block with the height to grow
    [InlineData(200f, 20f, true, 1.3f, 1f)]         // a wrapped block that would take another line: stays
    [InlineData(400f, 100f, false, 1f, 1f)]         // the default: untouched
    [InlineData(400f, 44f, false, 1.3f, 1.1f)]      // two lines broken by hand, 40 high in 44: the height bounds them
    public void The_text_scale_grows_a_text_as_far_as_its_room_allows(float roomWidth, float roomHeight, bool wrap, float scale, float factor)
    {
        UiSystem.Measurer = new WrappingMeasurer(); // for this runtime only
        var label = GameObject.CreateUI("label", canvas.transform).AddComponent<Text>();
        label.RequireRect().sizeDelta = new Vector2(roomWidth, roomHeight);
        label.fontSize = 20;
        // A room height of exactly 44 selects the text with a line break, so any new row with that
        // height gets it too.
        label.text = wrap ? new string('x', 38) : roomHeight == 44f ? "abcdefghij\nklmno" : "abcdefghij"; // 380 wide wrapped into 400: one line of 20; 100 wide
        if (wrap) label.horizontalOverflow = HorizontalWrapMode.Wrap;
        float before = label.preferredWidth;
        f.Rt.Ui.textScale = scale;
        // preferredWidth is the unwrapped width: the wrapped text that grows is expected at 380 *
        // 1.3 = 494, more than its room of 400. The comparison rounds to whole units.
        Assert.Equal(before * factor, label.preferredWidth, 0);
        Assert.Equal(factor, label.SizeFactor, 2);
        // and back to its own size with the scale
        f.Rt.Ui.textScale = 1f;
        // The scale must work from the label's own size: if it were applied to an already scaled
        // size, the text would not return to its first width.
        Assert.Equal(before, label.preferredWidth, 3);
    }

    [Fact]
    public void The_default_measurer_wraps_long_text()
    {
        var runs = new List<TextRun> { new("第一关 第二关 第三关", 40, Color.white) };
        var m = new ApproxTextMeasurer();
        // A limit of 0 gives the height of a single line; at 200 the same text must take three.
        var one = m.Measure(runs, 0, 1);
        var wrapped = m.Measure(runs, 200, 1);
        Assert.True(wrapped.X <= 200);
        Assert.Equal(one.Y * 3, wrapped.Y, 2);
    }
}
