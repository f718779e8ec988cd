/*
 * Checks the conversions between screen points and points in a UI rectangle, for overlay, camera
 * and world canvases. The round-trip tests send a known local point to the screen and back and
 * expect the same point again. The other two compare against a known screen position or a real
 * click.
 */
using System.Numerics;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class ProjectionTests
{
    readonly UiFixture f = new();

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(30f, 1f, 12f, -7f)]
    [InlineData(-75f, 2.5f, -40f, 33f)]
    [InlineData(180f, 0.5f, 5f, 5f)]
    public void Screen_to_local_undoes_local_to_screen_on_a_screen_canvas(float angle, float scale, float lx, float ly)
    {
        var canvas = f.Canvas(0.5f);
        var panel = GameObject.CreateUI("panel", canvas.transform).RequireRect();
        panel.anchoredPosition = new Vector2(-100, 200);
        panel.localEulerAngles = new Vector3(0, 0, angle);
        panel.localScale = new Vector3(scale, scale, 1);
        var item = GameObject.CreateUI("item", panel).RequireRect();
        item.anchoredPosition = new Vector2(30, -20);
        // The z scale of 0 leaves the full matrix without an inverse, so the way back has to be
        // solved within the rectangle's plane.
        item.localScale = new Vector3(1.5f, 0.75f, 0);

        var world = item.TransformPoint(new Vector3(lx, ly, 0));
        var screen = RectTransformUtility.WorldToScreenPoint(null, world);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(item, screen, null, out var back));
        Assert.Equal(lx, back.X, 3);
        Assert.Equal(ly, back.Y, 3);
    }

    [Fact]
    public void A_camera_canvas_maps_like_an_overlay()
    {
        var canvas = f.Canvas(0.5f);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        canvas.worldCamera = cam;
        f.Frame();
        // The screen centre is (270, 480), so this point is (100, -100) pixels away from it.
        // Dividing by the scale of 0.5 gives (200, -200).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RequireRect(), new Vector2(370, 380), cam, out var local));
        Assert.Equal(new Vector2(200, -200), local);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.2f, -0.4f)]
    [InlineData(-1.9f, 0.9f)]
    public void Screen_to_local_undoes_projection_on_a_world_canvas(float lx, float ly)
    {
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(0, 1, -10);
        var cam = camGo.AddComponent<Camera>();
        var go = GameObject.CreateUI("label");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        var r = go.RequireRect();
        r.sizeDelta = new Vector2(4, 2);
        r.position = new Vector3(1, 0.5f, 2);
        // Tilted on three axes, so a conversion that ignored depth or perspective would not return
        // to the starting point.
        r.eulerAngles = new Vector3(10, 25, 5);
        f.Frame();

        var world = r.TransformPoint(new Vector3(lx, ly, 0));
        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, screen, cam, out var back));
        Assert.Equal(lx, back.X, 3);
        Assert.Equal(ly, back.Y, 3);
        // The rectangle is 4 by 2 around its pivot, hence the limits 2 and 1. The present rows lie
        // inside; the expression also gives the right answer for a row outside.
        Assert.Equal(MathF.Abs(lx) <= 2 && MathF.Abs(ly) <= 1, RectTransformUtility.RectangleContainsScreenPoint(r, screen, cam));
    }

    [Fact]
    public void A_world_canvas_label_can_be_clicked_where_it_is_projected()
    {
        var camGo = new GameObject("cam");
        // The canvas gets no worldCamera, so picking has to use the camera that carries this tag.
        camGo.tag = "MainCamera";
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();
        var go = GameObject.CreateUI("sign");
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        go.RequireRect().sizeDelta = new Vector2(2, 2);
        go.AddComponent<Image>();
        var button = go.AddComponent<Recorder>();
        f.Frame();
        var centre = RectTransformUtility.WorldToScreenPoint(Camera.main, Vector3.Zero);
        Assert.Equal(new Vector2(270, 480), centre);
        f.Click(centre.X + 20, centre.Y);
        // Still on the screen, at x 470, but beside the sign: its projected half width must lie
        // between 20 and 200 pixels for just one click to count.
        f.Click(centre.X + 200, centre.Y);
        Assert.Equal(new[] { "click1" }, button.Clicks);
    }
}
