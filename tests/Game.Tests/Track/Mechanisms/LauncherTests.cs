/*
 * Checks the launcher, which takes the runner off the ground along a route of points and drops it
 * back into the run. One test compares the route chosen with the launcher's side of the track, one
 * calls MoveOver by hand with three angles to see what each waypoint call changes, and one watches
 * a whole ride from launch to touchdown. During a ride the runner's state is Path, and its counter
 * i tells how many waypoint calls have been made.
 */
using System.Numerics;
using Velto;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class LauncherTests
{
    /// <summary>
    /// The sign of x picks the route: 0.5 already takes the right one, while exactly 0 counts as
    /// left.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1.5f, false)]
    public void A_launcher_fires_along_the_route_of_its_side(float x, bool right)
    {
        using var f = new LevelFixture();
        f.LoadLayout(Invariant($"length 200\nlauncher {x} 20\n"));
        var launcher = Only<JiGuan>();
        var route = right ? launcher.pathTraRight : launcher.pathTraLeft;
        f.Frames(1);
        Assert.Equal(route.Select(p => p.position), launcher.Path);
        Assert.Equal(route.Select(p => p.eulerAngles), launcher.PathAngle);

        var r = f.Runner;
        // The runner is put on the launcher's own x before the run starts, so that running
        // straight ahead brings it there.
        r.transform.localPosition = new Vector3(x, 0, 0);
        f.StartRun();
        FramesUntil(f, () => r.state == PlayerState.Path, 3f, "the launch");
        FramesUntil(f, () => r.state == PlayerState.Run, 4f, "the landing");
        var end = route[^1].position;
        Assert.Equal(end.X, r.transform.position.X, 3);
        Assert.Equal(end.Y, r.transform.position.Y, 1);
    }

    [Fact]
    public void A_three_point_route_gives_four_waypoint_calls_and_the_last_lands()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\n");
        f.Frames(1);
        var r = f.Runner;
        // Three clearly different angles, so the rotation after each call shows which entry was
        // used.
        var angles = new[] { new Vector3(-25, 0, 0), new Vector3(0, 30, 0), new Vector3(20, 0, 10) };
        r.state = PlayerState.Path; // as on a ride, so that the ground does not reset the flags
        r.rig.useGravity = false;
        r.cinemationStart.gameObject.SetActive(false);
        r.cinemationPaoQiang.gameObject.SetActive(true);
        // Gravity, cameras and this flag start opposite to what the calls should leave behind, so
        // a call that did nothing would be noticed.
        r.ani.SetBool("isPathJump", false);

        r.MoveOver(angles, r.transform);
        Assert.Equal(1, r.i);
        Assert.True(r.ani.GetBool("isPathJump"));
        f.Frames(1);
        Assert.InRange(AngleTo(r.transform.rotation, angles[0]), 0f, 0.5f);

        // The flag is true only for the first and the last call; the waypoints between them clear
        // it.
        r.MoveOver(angles, r.transform);
        Assert.Equal(2, r.i);
        Assert.False(r.ani.GetBool("isPathJump"));
        f.Frames(1);
        Assert.InRange(AngleTo(r.transform.rotation, angles[1]), 0f, 0.5f);

        r.MoveOver(angles, r.transform);
        Assert.False(r.ani.GetBool("isPathJump"));
        f.Frames(1);
        Assert.InRange(AngleTo(r.transform.rotation, angles[2]), 0f, 0.5f);
        Assert.False(r.rig.useGravity);
        Assert.True(r.isGround);

        // Read right before the landing call with no frame between, so gravity adds nothing and
        // the difference is exactly the downward 15: from 0 it would become -15.
        float vy = r.rig.velocity.Y;
        r.MoveOver(angles, r.transform);
        // The fourth call is one past the last angle. It takes no entry from the array but ends
        // the ride and turns the runner back to zero rotation.
        Assert.Equal(4, r.i);
        Assert.True(r.ani.GetBool("isPathJump"));
        Assert.True(r.rig.useGravity);
        Assert.Equal(vy - 15f, r.rig.velocity.Y, 4);
        Assert.True(r.cinemationStart.gameObject.activeSelf);
        Assert.False(r.cinemationPaoQiang.gameObject.activeSelf);
        Assert.False(r.isGround);
        f.Frames(1);
        Assert.InRange(AngleTo(r.transform.rotation, Vector3.Zero), 0f, 0.5f);
    }

    [Fact]
    public void A_launch_flies_the_runner_through_its_route_and_ends_in_the_run()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\nlauncher 0 20\n");
        var launcher = Only<JiGuan>();
        var route = launcher.pathTraLeft;
        f.StartRun();
        var r = f.Runner;
        var jump = AudioManager.instance.jump!;
        FramesUntil(f, () => r.state == PlayerState.Path, 3f, "the launch");
        Assert.Equal(1, jump.playCount);
        Assert.Equal(15f, r.playerParentMove.speed);
        Assert.False(r.rig.useGravity);
        Assert.False(r.cinemationStart.gameObject.activeSelf);
        Assert.True(r.cinemationPaoQiang.gameObject.activeSelf);
        Assert.Equal(1, r.i);
        Assert.True(r.ani.GetBool("isPathJump"));

        // each later waypoint call comes where the runner reaches the next route point
        var reached = new List<(int i, Vector3 at, bool pathJump)>();
        // Starts from the count the launch has already made, so only later waypoint calls are
        // recorded.
        int last = r.i;
        float vyBefore = 0;
        FramesUntil(f, () =>
        {
            if (r.i != last) { reached.Add((r.i, r.transform.position, r.ani.GetBool("isPathJump"))); last = r.i; }
            if (r.state == PlayerState.Path)
            {
                Assert.Equal(15f, r.playerParentMove.speed);
                // Overwritten on every frame of the ride, so it ends up holding the vertical speed
                // just before landing.
                vyBefore = r.rig.velocity.Y;
            }
            return r.state == PlayerState.Run;
        }, 4f, "the end of the ride");

        // The landing call shows up as 0, not 4, because the counter has been reset by the time
        // the frame can be observed.
        Assert.Equal(new[] { 2, 3, 0 }, reached.Select(p => p.i));
        Assert.Equal(new[] { false, false, true }, reached.Select(p => p.pathJump));
        Near(route[0].position, reached[0].at, 0.55f);
        Near(route[1].position, reached[1].at, 0.55f);
        // Only x and y are held tightly to the last point; z is left out of the comparison.
        Assert.Equal(route[2].position.X, reached[2].at.X, 3);
        Assert.Equal(route[2].position.Y, reached[2].at.Y, 2);
        // the landing: gravity back, thrown down, normal camera, airborne; the run resumes at the running speed
        Assert.True(r.rig.useGravity);
        Assert.Equal(vyBefore - 15f, r.rig.velocity.Y, 3);
        Assert.False(r.isGround);
        Assert.True(r.cinemationStart.gameObject.activeSelf);
        Assert.False(r.cinemationPaoQiang.gameObject.activeSelf);
        Assert.Equal(r.onGroundSpeed, r.playerParentMove.speed);
        Assert.Equal(0, r.i);

        FramesUntil(f, () => r.isGround, 2f, "touching down");
        // A few more frames on the ground show that the run lasts and the runner stands upright
        // again.
        f.Frames(3);
        Assert.Equal(PlayerState.Run, r.state);
        Assert.InRange(AngleTo(r.transform.rotation, Vector3.Zero), 0f, 0.5f);
        Assert.Equal(r.onGroundSpeed, r.playerParentMove.speed);
    }
}
