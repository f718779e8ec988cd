using System.Numerics;
using Velto;
using Velto.Engine;

namespace Velto.Tests.Run;

public class RunCoreTests
{
    const string Straight = "length 200\n";

    [Fact]
    public void Nothing_moves_before_the_first_press_and_an_early_press_does_not_start()
    {
        using var f = new LevelFixture();
        f.LoadLayout(Straight);
        f.Down(f.ScreenX); f.Frames(1); f.Up(f.ScreenX);
        f.Seconds(1f);
        Assert.False(f.Gm.start);
        Assert.Equal(0f, f.Runner.playerParentMove.transform.position.Z, 3);
        f.StartRun();
        Assert.True(f.Gm.start);
        float z0 = f.Runner.transform.position.Z;
        f.Seconds(2f);
        Assert.Equal(PlayerState.Run, f.Runner.state);
        Assert.InRange(f.Runner.transform.position.Z - z0, 11f * 2f - 0.5f, 11f * 2f + 0.5f);
    }

    [Fact]
    public void A_full_width_drag_moves_fifteen_units_unless_a_wall_stops_it()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\nwidth 9\n");
        f.StartRun();
        f.Down(0); f.Frames(2);
        f.Move(f.Rt.Input.screenWidth * 0.5f); f.Frames(2);
        float x = f.Runner.transform.localPosition.X;
        Assert.Equal(7.5f, x, 1);
    }

    [Fact]
    public void A_wall_at_x_3_keeps_the_runner_at_most_2_5()
    {
        using var f = new LevelFixture();
        // half width 2.1 puts the inner face of the wall at x = 2.1 + 0.75 - 0.15 = 2.7: bound 2.2
        f.LoadLayout("length 200\nwidth 2.4\n"); // inner wall face at x = 2.4 + 0.75 - 0.15 = 3
        f.StartRun();
        f.Down(f.ScreenX); f.Frames(2);
        f.Move(f.Rt.Input.screenWidth); f.Frames(3);
        Assert.InRange(f.Runner.transform.localPosition.X, 2.0f, 2.5001f);
    }

    [Fact]
    public void A_start_level_upgrade_relabels_the_runner_at_once()
    {
        using var f = new LevelFixture();
        f.LoadLayout(Straight);
        f.Frames(3);
        DataManager.PlayerDataCategory.PlayerStartLevel = 120;
        Assert.Equal(120, f.Runner.level);
        Assert.Equal("Lv<size=70>120</size>", f.Runner.text.text);
        Assert.Equal(11.8f, f.Runner.onGroundSpeed, 3);
    }
}
