/*
 * Checks the draw commands that BuildDrawList makes from a canvas tree: their order, alpha, text
 * runs, clipping, sprite fitting and allocations. xUnit makes a new instance for each test, so the
 * constructor gives each one a fresh fixture and a canvas at scale 0.5. The tests add elements in
 * canvas units, build the list through the fixture's runtime and compare positions in screen
 * pixels, which are half as large. The mask and allocation tests also call IsOverUi, so picking is
 * exercised on the same tree as drawing.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class DrawListTests
{
    readonly UiFixture f = new();
    readonly Canvas canvas;

    public DrawListTests() { canvas = f.Canvas(0.5f); }

    [Fact]
    public void Commands_follow_canvas_and_hierarchy_order_with_group_alpha()
    {
        var back = UiFixture.ImageBox(canvas.transform, "back", new Vector2(0, 0), new Vector2(200, 200));
        var panel = UiFixture.Box(canvas.transform, "panel", new Vector2(100, 100), new Vector2(400, 400));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiFixture.Box(panel, "inner", default, new Vector2(100, 100));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var icon = inner.gameObject.AddComponent<Image>();
        // The image's own alpha is multiplied by both groups above it: 0.8 * 0.5 * 0.5 = 0.2.
        icon.color = new Color(1, 0, 0, 0.8f);
        var label = GameObject.CreateUI("label", panel).AddComponent<Text>();
        label.text = "Hi";
        // A disabled image and a fully transparent one must add no command, so neither appears
        // among the expected sources.
        var hidden = UiFixture.ImageBox(panel, "hidden", default, new Vector2(10, 10));
        hidden.enabled = false;
        var clear = UiFixture.ImageBox(panel, "clear", default, new Vector2(10, 10));
        clear.color = Color.clear;
        var top = f.Canvas(1f, sortingOrder: 3, name: "top");
        var popup = UiFixture.ImageBox(top.transform, "popup", default, new Vector2(10, 10));

        var list = f.Rt.Ui.BuildDrawList();
        Assert.Equal(new Graphic[] { back, icon, label, popup }, list.commands.Select(c => c.source).ToArray());
        Assert.Equal(0.2f, list[1].color.a, 4);
        Assert.Equal(UiCommandKind.Text, list[2].kind);
        Assert.Equal("Hi", list.TextOf(list[2]));
        // The panel starts at 100 and inner sits in its corner, so bl is 100 * 0.5 = 50 and tr is
        // (100 + 100) * 0.5 = 100. ux is one local x unit in pixels.
        Assert.Equal(new Vector2(50, 50), list[1].bl);
        Assert.Equal(new Vector2(100, 100), list[1].tr);
        Assert.Equal(new Vector2(0.5f, 0), list[1].ux);
    }

    [Fact]
    public void Text_runs_carry_their_sizes_and_final_colours()
    {
        var label = GameObject.CreateUI("label", canvas.transform).AddComponent<Text>();
        label.fontSize = 40;
        label.color = new Color(1, 1, 1, 0.5f);
        // The tag's red replaces the label's white but keeps its alpha of 0.5. The run sizes stay
        // 40 and 70, untouched by the canvas scale.
        label.text = "Lv<size=70><color=#ff0000>12</color></size>";
        label.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3, -3);
        var c = f.Rt.Ui.BuildDrawList()[0];
        // Nothing changes between the two builds, so runStart from the first still fits the runs
        // of the second.
        var runs = f.Rt.Ui.BuildDrawList().runs;
        Assert.Equal(2, c.runCount);
        Assert.Equal(40, runs[c.runStart].size);
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[c.runStart].color);
        Assert.Equal(70, runs[c.runStart + 1].size);
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[c.runStart + 1].color);
        Assert.True(c.hasOutline);
        Assert.Equal(3, c.outlineSize);
    }

    [Fact]
    public void A_rect_mask_clips_drawing_and_picking()
    {
        var view = UiFixture.Box(canvas.transform, "view", new Vector2(100, 100), new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        // Covers pixels 75 to 225 on both axes while the mask covers 50 to 150.
        var inside = UiFixture.ImageBox(view, "inside", new Vector2(50, 50), new Vector2(300, 300));
        // Starts at pixel (100 + 400) * 0.5 = 250, past the mask's edge at 150, so it yields no
        // command.
        var outside = UiFixture.ImageBox(view, "outside", new Vector2(400, 400), new Vector2(50, 50));
        var list = f.Rt.Ui.BuildDrawList();
        Assert.Single(list.commands);
        Assert.True(list[0].clipped);
        Assert.Equal(new Rect(50, 50, 100, 100), list[0].clip);
        Assert.True(f.Rt.Ui.IsOverUi(new Vector2(140, 140)));
        Assert.False(f.Rt.Ui.IsOverUi(new Vector2(170, 170))); // the image goes on, the mask does not
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var img = UiFixture.ImageBox(canvas.transform, "img", new Vector2(0, 0), new Vector2(400, 200));
        img.sprite = new Sprite("wide", 100, 100);
        img.preserveAspect = true;
        img.RequireRect().pivot = new Vector2(0.5f, 0.5f);
        // The pivot is now the centre, so the position must be the centre too if the rectangle is
        // to run from (0, 0) to (400, 200).
        img.RequireRect().anchoredPosition = new Vector2(200, 100);
        var c = f.Rt.Ui.BuildDrawList()[0];
        Assert.Equal(new Vector2(50, 0), c.bl);   // 200x200 centred in 400x200, at scale 0.5
        Assert.Equal(new Vector2(150, 100), c.tr);
    }

    [Fact]
    public void Steady_frames_build_the_list_without_allocating()
    {
        for (int i = 0; i < 20; i++)
        {
            var b = UiFixture.ImageBox(canvas.transform, "b" + i, new Vector2(i * 10, 0), new Vector2(50, 50));
            b.sprite = SpriteFactory.RoundedRect(16);
            b.type = Image.Type.Sliced;
            var t = GameObject.CreateUI("t" + i, b.transform).AddComponent<Text>();
            t.text = "<size=30>x</size>" + i;
            b.gameObject.AddComponent<Recorder>();
        }
        var row = GameObject.CreateUI("row", canvas.transform).AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 5; i++) UiFixture.ImageBox(row.transform, "r" + i, default, new Vector2(20, 20));
        // Warm-up rounds: whatever is allocated once on first use must be done before the counter
        // is read.
        for (int i = 0; i < 3; i++) { f.Rt.Ui.BuildDrawList(); f.Rt.Ui.IsOverUi(new Vector2(20, 20)); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { f.Rt.Ui.BuildDrawList(); f.Rt.Ui.IsOverUi(new Vector2(20, 20)); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
