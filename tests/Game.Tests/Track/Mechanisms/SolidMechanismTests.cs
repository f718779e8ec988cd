/*
 * Tests the solid side of springboards and launchers: hitting the body from below kills, while
 * dropping onto it from above only marks the piece used. Both tests put a single piece at z 20 and
 * read the result from the runner's state, IsUsed, the log and the sound counts.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class SolidMechanismTests
{
    [Theory]
    [InlineData("spring 0 20", 1f, true)]
    [InlineData("launcher 0 20", 1f, true)]
    [InlineData("spring 0 20", 0f, false)]
    [InlineData("launcher 0 20", 0f, false)]
    public void A_springboard_or_launcher_struck_from_below_is_a_fall(string piece, float raise, bool dies)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\n" + piece + "\n");
        var mechanism = Only<JiGuan>();
        mechanism.transform.position += new Vector3(0, raise, 0);
        f.StartRun();
        var r = f.Runner;
        // Stops at death or 4 units past the piece, so the cases at normal height end without
        // waiting for a death that never comes.
        FramesUntil(f, () => r.transform.position.Z > 24f || r.state == PlayerState.Death, 4f, "past the mechanism");
        Assert.Equal(dies, r.state == PlayerState.Death);
        Assert.Equal(dies ? 1 : 0, AudioManager.instance.DeathFailDown!.playCount);
        // Holds in all four cases: here the fatal contact uses the piece up too.
        Assert.True(mechanism.IsUsed);
    }

    [Theory]
    [InlineData("spring 0 20")]
    [InlineData("launcher 0 20")]
    public void Landing_on_the_body_of_a_mechanism_from_above_marks_it_used_without_a_ride(string piece)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\n" + piece + "\n");
        var mechanism = Only<JiGuan>();
        // its trigger off: only the solid body can report the runner
        foreach (var c in mechanism.gameObject.GetComponents<BoxCollider>()) if (c.isTrigger) c.enabled = false;
        f.Frames(2);
        var r = f.Runner;
        // The run is not started; the runner is set 1.2 above the ground at the piece's own z, so
        // he comes down on its body.
        r.transform.position = new Vector3(0, 1.2f, 20f);
        FramesUntil(f, () => mechanism.IsUsed, 2f, "the landing");
        Assert.Equal(1, f.Rt.Log.CountOf("进入"));
        Assert.NotEqual(PlayerState.Death, r.state);
        Assert.NotEqual(PlayerState.Path, r.state);
        // With no jump sound and no Path state, the contact counted as a touch and not as a ride.
        Assert.Equal(0, AudioManager.instance.jump!.playCount);
    }
}
