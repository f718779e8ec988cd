/*
 * Checks how a RectTransform turns anchors, pivot, size and anchored position into screen
 * positions, and how it works back from offsets, local positions and world poses. The tests build
 * a canvas through UiFixture, set a rectangle's properties, and compare its rect, anchored
 * position or world corners with numbers worked out by hand. A test makes its own fixture and
 * disposes it at the end, so no rectangle passes from one test to the next.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Compares X and Y one axis at a time and leaves Z out, so a world corner can be checked
    /// against a flat screen point.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Measures the straight distance between the points, so errors on both axes add up against the
    /// one tolerance.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    // Canvas of 1080x1920 units on a 540x960 screen (scale 0.5). Expected: screen corners bottom-left and top-right.
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 100, 0, 0, 245, 455, 295, 505)]
    [InlineData("top-left corner", 0, 1, 0, 1, 0, 1, 200, 100, 20, -30, 10, 895, 110, 945)]
    [InlineData("bottom-right corner", 1, 0, 1, 0, 1, 0, 100, 50, -10, 10, 485, 5, 535, 30)]
    [InlineData("top stretch", 0, 1, 1, 1, 0.5f, 1, -40, 200, 0, -10, 10, 855, 530, 955)]
    [InlineData("full stretch", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 540, 960)]
    [InlineData("pivot offset", 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100, 0, 0, 270, 480, 320, 530)]
    public void Anchors_and_pivot_place_the_world_corners(string layout, float minX, float minY, float maxX, float maxY,
        float pivX, float pivY, float sizeX, float sizeY, float posX, float posY, float blX, float blY, float trX, float trY)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas(0.5f);
        f.Frame();
        var r = GameObject.CreateUI(layout, canvas.transform).RequireRect();
        // Example, "top stretch": the anchors span the full 1080 units at the top, so a sizeDelta
        // of -40 gives a width of 1040, from 20 to 1060. The pivot sits on the top edge and is
        // moved down 10, so the height runs from 1710 to 1910. Halved by the canvas scale, that is
        // 10..530 by 855..955.
        r.anchorMin = new Vector2(minX, minY);
        r.anchorMax = new Vector2(maxX, maxY);
        r.pivot = new Vector2(pivX, pivY);
        r.sizeDelta = new Vector2(sizeX, sizeY);
        r.anchoredPosition = new Vector2(posX, posY);
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        // The corners come clockwise from the bottom left: bottom left, top left, top right,
        // bottom right. Two expected points are therefore enough to check four corners.
        AssertNear(new Vector2(blX, blY), c[0]);
        AssertNear(new Vector2(blX, trY), c[1]);
        AssertNear(new Vector2(trX, trY), c[2]);
        AssertNear(new Vector2(trX, blY), c[3]);
    }

    [Fact]
    public void Offsets_set_a_stretched_rectangle_inside_its_parent()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas(0.5f);
        f.Frame();
        var r = GameObject.CreateUI("panel", canvas.transform).RequireRect();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // With the anchors on the parent's corners, offsetMin is the gap from the bottom left and
        // offsetMax the gap from the top right, negative when it points inwards. The width is 1080
        // - 10 - 30 = 1040 and the height 1920 - 20 - 40 = 1860.
        r.offsetMin = new Vector2(10, 20);
        r.offsetMax = new Vector2(-30, -40);
        // The rect is measured from the rectangle's own pivot, here its centre, so it starts at
        // minus half its size.
        Assert.Equal(new Rect(-520, -930, 1040, 1860), r.rect);
        AssertNear(new Vector2(10, 20), r.offsetMin);
        AssertNear(new Vector2(-30, -40), r.offsetMax);
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        // In screen units the lower left is (10, 20) halved, and the upper right is (1050, 1880)
        // halved.
        AssertNear(new Vector2(5, 10), c[0]);
        AssertNear(new Vector2(525, 940), c[2]);
    }

    [Fact]
    public void Root_canvas_rect_is_the_screen_divided_by_the_scale_factor()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas(960f / 1920f);
        f.Frame();
        // The 540x960 screen divided by 0.5 gives 1080x1920 units, while the canvas position stays
        // in screen units, at the middle of the screen.
        Assert.Equal(new Vector2(1080, 1920), canvas.RequireRect().rect.size);
        Assert.Equal(new Vector3(270, 480, 0), canvas.transform.position);

        canvas.Require<CanvasScaler>().scaleFactor = 1;
        // A frame runs after the factor changes and before the rect is read again.
        f.Frame();
        Assert.Equal(new Vector2(540, 960), canvas.RequireRect().rect.size);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void Scale_with_screen_size_blends_width_and_height(int w, int h, float match, float expected)
    {
        // At 1080x1080 the width ratio is 1 and the height ratio 1080/1920 = 0.5625. Halfway
        // between them the expected factor is their geometric mean, the square root of 0.5625 =
        // 0.75, and not the plain average of 0.78125.
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        var scaler = canvas.Require<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        f.Frame();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(w / expected, canvas.RequireRect().rect.width, 2);
    }

    [Fact]
    public void Resizing_the_parent_keeps_the_childs_anchored_position()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiFixture.Box(canvas.transform, "panel", new Vector2(100, 100), new Vector2(200, 200));
        var badge = GameObject.CreateUI("badge", panel).RequireRect();
        // Both anchors sit on the panel's top right corner, which is at (300, 300), so an anchored
        // position of (-10, -10) puts the badge at (290, 290).
        badge.anchorMin = badge.anchorMax = Vector2.One;
        badge.sizeDelta = new Vector2(20, 20);
        badge.anchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new Vector3(290, 290, 0), badge.position);

        // The panel grows from its lower left, so its top right corner moves to (400, 200) and
        // takes the badge along.
        panel.sizeDelta = new Vector2(300, 100);
        Assert.Equal(new Vector2(-10, -10), badge.anchoredPosition);
        Assert.Equal(new Vector3(390, 190, 0), badge.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_anchored_position_as_asked()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var a = UiFixture.Box(canvas.transform, "a", new Vector2(0, 0), new Vector2(100, 100));
        var b = UiFixture.Box(canvas.transform, "b", new Vector2(300, 500), new Vector2(100, 100));
        b.pivot = new Vector2(0.5f, 0.5f); // b now spans 250..350 x 450..550
        var kept = UiFixture.Box(a, "kept", new Vector2(10, 10), new Vector2(10, 10));
        var moved = UiFixture.Box(a, "moved", new Vector2(10, 10), new Vector2(10, 10));

        // Keeping the world pose means the anchored position has to be worked out again: b's lower
        // left is at (250, 450), so 10 - 250 = -240 and 10 - 450 = -440.
        kept.SetParent(b, true);
        Assert.Equal(new Vector3(10, 10, 0), kept.position);
        Assert.Equal(new Vector2(-240, -440), kept.anchoredPosition);

        // Without the world pose the anchored position is carried over as it is, and the rectangle
        // jumps to (250 + 10, 450 + 10).
        moved.SetParent(b, false);
        Assert.Equal(new Vector2(10, 10), moved.anchoredPosition);
        Assert.Equal(new Vector3(260, 460, 0), moved.position);
    }

    [Fact]
    public void Tweening_the_local_position_moves_the_anchored_position()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var r = GameObject.CreateUI("arrow", canvas.transform).RequireRect();
        r.anchorMin = r.anchorMax = new Vector2(0, 0.5f);
        r.anchoredPosition = new Vector2(50, 0);
        var lp = r.localPosition;
        // The local position and the anchored position start from different points of the parent,
        // but a shift of 100 is the same in both.
        r.localPosition = lp + new Vector3(100, 0, 0);
        Assert.Equal(new Vector2(150, 0), r.anchoredPosition);
    }

    [Fact]
    public void Size_with_current_anchors_and_parent_edge_insets()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var r = GameObject.CreateUI("bar", canvas.transform).RequireRect();
        r.anchorMin = new Vector2(0, 0);
        r.anchorMax = new Vector2(1, 0);
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, r.rect.width, 3);
        // The anchors already span the 540 wide canvas, so a width of 100 is stored as 100 - 540 =
        // -440.
        Assert.Equal(-440, r.sizeDelta.X, 3);

        // An inset of 20 from the top puts the upper edge at 940, and the size of 60 puts the
        // lower one at 880.
        r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 60);
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        Assert.Equal(960 - 20, c[1].Y, 3);
        Assert.Equal(960 - 80, c[0].Y, 3);
    }
}
