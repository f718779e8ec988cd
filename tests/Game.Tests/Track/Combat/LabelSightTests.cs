using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Tests.Track.Combat;

public class LabelSightTests
{
    // the arena's road: top at y 0, 9 wide, side walls 1.8 high at |x| 5.25
    [Theory]
    [InlineData(0f, 7f, -8f, 0f, 2.5f, 20f, false)]    // the follow camera over a figure's label
    [InlineData(0f, -1.5f, 10f, 0f, 2.5f, 30f, true)]  // from under the road
    [InlineData(0f, 3f, 10f, 3f, -3f, 20f, true)]      // a label under the water
    [InlineData(0f, -3f, 10f, 0f, 2.5f, 20f, true)]    // the eye under the water
    [InlineData(9f, 0.8f, 20f, 0f, 1f, 20f, true)]     // low beside the track, behind a side wall
    [InlineData(9f, 4f, 20f, 0f, 2.5f, 20f, false)]    // over the wall
    public void A_label_is_out_of_sight_behind_the_road_its_walls_or_the_water(float ex, float ey, float ez, float px, float py, float pz, bool hidden)
    {
        using var a = new Arena("length 60\n");
        Assert.Equal(hidden, LabelSight.Hidden(new Vector3(ex, ey, ez), new Vector3(px, py, pz)));
    }

    [Fact]
    public void The_label_of_a_figure_in_the_water_is_not_drawn()
    {
        using var a = new Arena("length 60\n");
        var dry = a.Small(3, 0, 14);
        var wet = a.Small(3, 9, 16);
        wet.transform.position = new Vector3(9, -4f, 16);
        a.F.Frames(2);
        var dryAt = dry.RequireInChildren<CanvasPos>().text!.anchoredPosition;
        var wetAt = wet.RequireInChildren<CanvasPos>().text!.anchoredPosition;
        Assert.True(MathF.Abs(dryAt.X) < 2000 && MathF.Abs(dryAt.Y) < 2000);
        Assert.True(wetAt.X < -5000);
    }

    [Fact]
    public void Nearer_labels_draw_over_farther_ones_and_the_runners_over_all_ahead()
    {
        using var a = new Arena("length 60\n");
        var far = a.Small(3, 0, 18);
        var near = a.Small(3, 0, 12);
        a.F.Frames(2);
        int Order(Enemy e) => e.RequireInChildren<CanvasPos>().canvas!.sortingOrder;
        var runner = a.F.Runner.RequireInChildren<CanvasPos>().canvas!;
        Assert.True(Order(far) < Order(near), $"far {Order(far)}, near {Order(near)}");
        Assert.True(Order(near) < runner.sortingOrder);
    }

    [Fact]
    public void A_label_sitting_on_a_nearer_one_fades_and_comes_back_when_they_part()
    {
        using var a = new Arena("length 60\n");
        var near = a.Small(3, 0, 30);
        var behind = a.Small(3, 0, 31.5f); // straight behind: its label sits on the nearer one's
        var aside = a.Small(3, 4, 40);
        a.F.Frames(15); // a fade takes about 7 frames
        float Alpha(Enemy e) => e.RequireInChildren<CanvasPos>().GetComponent<CanvasGroup>()?.alpha ?? 1f;
        Assert.Equal(1f, Alpha(near));
        Assert.Equal(CanvasPos.CoveredAlpha, Alpha(behind), 3);
        Assert.Equal(1f, Alpha(aside));

        behind.transform.position += new Vector3(-4f, 0, 0);
        a.F.Frames(15);
        Assert.Equal(1f, Alpha(behind));
    }
}
