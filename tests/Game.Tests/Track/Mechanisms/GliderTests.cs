/*
 * Checks the ride on a glider: contact puts the runner into the Path state, the glider's Path
 * receives the points of one side's route that lie ahead of the runner, and the end of the route
 * brings back Run, gravity and the ground speed. Contact comes from running in from behind or from
 * DropOnto, which places the runner just above the glider. LoadGlider has to come first, because
 * the routes are read or edited on the loaded glider before the contact fills Path.
 */
using System.Numerics;
using Velto;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class GliderTests
{
    const float GliderX = 1f, GliderZ = 20f;

    static JiGuan LoadGlider(LevelFixture f)
    {
        f.LoadLayout(Invariant($"length 200\nglider {GliderX} {GliderZ}\n"));
        return Only<JiGuan>();
    }

    /// <summary>
    /// Angle in degrees between two directions of any length but zero, which would give NaN. The
    /// clamp is needed because rounding can push the dot product of two unit vectors just past 1,
    /// where Acos gives NaN too.
    /// </summary>
    static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Puts the runner just above the glider's top, <paramref name="dz"/> ahead of its centre, so it drops onto it.</summary>
    static void DropOnto(PlayerMove r, float dx, float dz) => r.transform.position = new Vector3(GliderX + dx, 0.32f, GliderZ + dz);

    // front: dropped onto the glider's front half; otherwise the runner runs into it from behind
    [Theory]
    [InlineData(-0.8f, false, false)]
    [InlineData(0.8f, false, true)]
    [InlineData(-0.8f, true, true)]
    [InlineData(0.8f, true, false)]
    public void A_glider_carries_the_runner_along_the_route_of_the_side_it_is_entered(float dx, bool front, bool right)
    {
        using var f = new LevelFixture();
        var glider = LoadGlider(f);
        // From behind, dx 0.8 takes pathTraRight; dropped onto the front half, the same dx takes
        // pathTraLeft, so the front swaps the sides.
        var route = right ? glider.pathTraRight : glider.pathTraLeft;
        // ToArray reads the world positions now, before the contact, so later movement of the
        // points cannot alter the expectation.
        var expected = route.Select(p => p.position).ToArray();
        var r = f.Runner;
        if (front)
        {
            f.Frames(1);
            DropOnto(r, dx, 0.3f);
        }
        else
        {
            r.transform.localPosition = new Vector3(GliderX + dx, 0, 0);
            f.StartRun();
        }

        FramesUntil(f, () => r.state == PlayerState.Path, 3f, "the glide");
        Assert.Equal(expected, glider.Path);
        Assert.True(r.ani.GetBool("isHuaXing"));
        Assert.Equal(15f, r.playerParentMove.speed);
        Assert.False(r.rig.useGravity);
        Assert.True(r.timer_CinemationStartLenth > 1.9f);

        // all along the curve the runner faces where it is going, though the curve climbs and turns
        float steepest = 0;
        var before = r.transform.position;
        FramesUntil(f, () =>
        {
            if (r.state != PlayerState.Path) return true;
            var heading = r.transform.position - before;
            before = r.transform.position;
            // A step this short has no dependable direction, and a zero step would make Degrees
            // return NaN, so the frame is not judged.
            if (heading.Length() < 1e-3f) return false;
            Assert.InRange(Degrees(r.transform.forward, heading), 0f, 10f);
            steepest = MathF.Max(steepest, Degrees(Vector3.UnitZ, heading));
            return false;
        }, 4f, "the end of the glide");
        // Gives the facing check its worth: on a straight route a runner that never turned would
        // pass its 10 degree limit, but not on a route that bends by more than 15.
        Assert.True(steepest > 15f);

        Assert.Equal(expected[^1].X, r.transform.position.X, 3);
        Assert.Equal(expected[^1].Y, r.transform.position.Y, 2);
        Assert.False(r.ani.GetBool("isHuaXing"));
        Assert.True(r.rig.useGravity);
        Assert.Equal(r.onGroundSpeed, r.playerParentMove.speed);
        Assert.InRange(AngleTo(r.transform.rotation, Vector3.Zero), 0f, 0.01f);
        Assert.Equal(0, r.i);
    }

    [Fact]
    public void Route_points_behind_the_runner_are_dropped()
    {
        using var f = new LevelFixture();
        var glider = LoadGlider(f);
        var route = glider.pathTraLeft;
        // behind the runner (which lands 0.3 ahead of the centre) though still ahead of the glider's centre
        var p0 = route[0].localPosition;
        route[0].localPosition = new Vector3(p0.X, p0.Y, 0.1f);
        var p1 = route[1].localPosition;
        route[1].localPosition = new Vector3(p1.X, p1.Y, 0.5f);
        // The first two points now lie at 0.1 and 0.5 and the runner lands at 0.3, so only the
        // first is behind it.
        var expected = route.Skip(1).Select(p => p.position).ToArray();
        f.Frames(1);
        var r = f.Runner;
        DropOnto(r, 0.8f, 0.3f);

        FramesUntil(f, () => r.state == PlayerState.Path, 2f, "the glide");
        Assert.Equal(expected, glider.Path);
        FramesUntil(f, () => r.state == PlayerState.Run, 4f, "the end of the glide");
        Assert.Equal(expected[^1].X, r.transform.position.X, 3);
    }

    [Fact]
    public void A_glider_with_no_route_point_ahead_ends_the_glide_at_once_and_the_runner_runs_on()
    {
        using var f = new LevelFixture();
        var glider = LoadGlider(f);
        // The drop below, at dx -0.8 on the front half, selects the right route, and all its
        // points now lie behind the runner at 0.2.
        foreach (var p in glider.pathTraRight) p.localPosition = new Vector3(p.localPosition.X, p.localPosition.Y, -1f);
        f.StartRun();
        var r = f.Runner;
        DropOnto(r, -0.8f, 0.2f);

        // Waits for IsUsed because a ride that ends at once may never show the Path state between
        // two frames.
        FramesUntil(f, () => glider.IsUsed, 1f, "the contact");
        Assert.Empty(glider.Path);
        Assert.Equal(PlayerState.Run, r.state);
        Assert.False(r.ani.GetBool("isHuaXing"));
        Assert.True(r.rig.useGravity);
        Assert.Equal(r.onGroundSpeed, r.playerParentMove.speed);
        Assert.Equal(0, r.i);

        float z0 = r.transform.position.Z;
        for (int n = 0; n < 30; n++)
        {
            f.Frames(1);
            Assert.Equal(PlayerState.Run, r.state);
        }
        // 30 frames are half a second, so the runner must cover half its ground speed, give or
        // take 0.5 units.
        Assert.InRange(r.transform.position.Z - z0, r.onGroundSpeed * 0.5f - 0.5f, r.onGroundSpeed * 0.5f + 0.5f);
    }
}
