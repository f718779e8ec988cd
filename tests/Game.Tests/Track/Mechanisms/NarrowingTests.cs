using Velto;
using Velto.Engine;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Mechanisms;

public class NarrowingTests
{
    /// <summary>Starts the run and holds the pointer down, dragged by <paramref name="dragPx"/> from the middle.</summary>
    static void RunHolding(LevelFixture f, float dragPx)
    {
        f.StartRun();
        f.Down(f.ScreenX);
        f.Frames(1);
        for (int k = 1; k <= 10; k++) { f.Move(f.ScreenX + dragPx * k / 10f); f.Frames(1); }
    }

    [Theory]
    [InlineData(1f, "length 120\nnarrow 30 70 3\n")]
    [InlineData(-1f, "length 120\nnarrow 30 70 3\n")]
    [InlineData(1f, "length 120\nnarrow 30 70 2\n")]
    [InlineData(1f, "length 120\nspring 4.3 22 6 15\nnarrow 26 70 3\n")]   // steering through a throw over the walls
    public void A_runner_hugging_the_side_is_brought_inside_a_narrowing(float side, string layout)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout(layout);
        RunHolding(f, side * f.ScreenX);   // to the edge of the wide road and held there
        var r = f.Runner;
        float widest = 0f;
        while (r.playerParentMove.transform.position.Z < 68f && r.state != PlayerState.Death && f.Rt.Time.Now < 12)
        {
            f.Frames(1);
            float z = r.transform.position.Z;
            if (z > 32f && r.isGround) widest = MathF.Max(widest, MathF.Abs(r.transform.localPosition.X));
        }
        Assert.NotEqual(PlayerState.Death, r.state);
        float hw = layout.Contains("70 2\n") ? 2f : 3f;
        // held against the narrow wall: half a unit inside its face, on the road (which reaches 0.6 past the half width)
        Assert.InRange(widest, hw - 0.5f, hw + 0.15f);
        Assert.True(r.transform.position.Y > -0.1f);
    }

    /// <summary>Runners set on the wide road at these x and not steered: each must end up inside the narrow walls,
    /// the one standing in the line of a narrow wall (x 3.75 for half width 3) included.</summary>
    [Theory]
    [InlineData(3.75f, 3f)]
    [InlineData(-3.75f, 3f)]
    [InlineData(3.7f, 3f)]
    [InlineData(2.75f, 2f)]
    [InlineData(4.2f, 3f)]
    [InlineData(2.0f, 3f)]
    public void A_runner_anywhere_on_the_wide_road_runs_the_narrowing_inside_its_walls(float x, float hw)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout($"length 120\nnarrow 30 70 {hw.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n");
        f.StartRun();
        f.Down(f.ScreenX);
        f.Frames(1);
        var r = f.Runner;
        var lp = r.transform.localPosition;
        r.transform.localPosition = new System.Numerics.Vector3(x, lp.Y, lp.Z);
        float widest = 0f;
        while (r.playerParentMove.transform.position.Z < 68f && r.state != PlayerState.Death && f.Rt.Time.Now < 12)
        {
            f.Frames(1);
            if (r.transform.position.Z > 34f && r.isGround) widest = MathF.Max(widest, MathF.Abs(r.transform.localPosition.X));
        }
        Assert.NotEqual(PlayerState.Death, r.state);
        Assert.True(r.transform.position.Z > 60f, $"held at z {r.transform.position.Z:F1}, x {r.transform.localPosition.X:F2}");
        Assert.InRange(widest, 0f, hw + 0.15f);
        Assert.Equal(MathF.Sign(x), MathF.Sign(r.transform.localPosition.X));
    }
}
