/*
 * Drives a vertical ScrollRect with simulated pointer drags and with its normalized position, and
 * checks where the content ends up. The constructor builds a 300 unit view around 900 units of
 * content, and xUnit runs it anew for each test, so scrolling in one test does not reach another.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class ScrollRectTests
{
    readonly UiFixture f = new();
    readonly ScrollRect scroll;
    readonly RectTransform content;

    public ScrollRectTests()
    {
        var canvas = f.Canvas();
        var view = UiFixture.ImageBox(canvas.transform, "view", new Vector2(100, 100), new Vector2(300, 300));
        view.gameObject.AddComponent<RectMask2D>();
        scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content stops where the pointer lets go, so the tests can expect
        // exact distances.
        scroll.inertia = false;
        content = GameObject.CreateUI("content", view.transform).RequireRect();
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // Anchored and pivoted at the top, the content has Y = 0 when its top is in view and Y =
        // 900 - 300 = 600 when its end is.
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 900);
        scroll.content = content;
        f.Frame();
    }

    /// <summary>
    /// Presses, moves in four equal steps and releases, at an X inside the view. From 150 to 350
    /// the pointer passes 200, 250, 300 and 350.
    /// </summary>
    void Drag(float fromY, float toY)
    {
        f.Down(250, fromY);
        for (int i = 1; i <= 4; i++) f.Move(250, fromY + (toY - fromY) * i / 4);
        f.Up(250, toY);
    }

    [Fact]
    public void Dragging_moves_the_content_and_clamps_at_the_ends()
    {
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        Drag(150, 350);
        Assert.Equal(200, content.anchoredPosition.Y, 2);
        Assert.Equal(1 - 200f / 600f, scroll.verticalNormalizedPosition, 3);

        // Two drags of 240 on top of 200 would reach 680, so the clamp has to stop the content at
        // 600.
        Drag(150, 390);
        Drag(150, 390);
        Assert.Equal(600, content.anchoredPosition.Y, 2);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);

        // Dragging down by 290 from the end leaves 600 - 290 = 310.
        Drag(390, 100);
        Assert.Equal(310, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Normalized_position_scrolls_the_content()
    {
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(600, content.anchoredPosition.Y, 2);
        Assert.Equal(0, scroll.normalizedPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_springs_back_after_a_drag_past_the_end()
    {
        scroll.movementType = ScrollRect.MovementType.Elastic;
        Drag(350, 150); // pull down past the top
        Assert.True(content.anchoredPosition.Y < 0);
        // The spring needs frames to run: 120 of them must bring the content back to the top.
        for (int i = 0; i < 120; i++) f.Frame();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }
}
