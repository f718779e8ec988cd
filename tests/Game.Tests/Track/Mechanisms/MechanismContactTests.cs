/*
 * Covers what happens when the runner meets a mechanism in an unusual way: a second time, from
 * below, or when already dead. The first two tests place one piece at z 20, start the run and wait
 * with FramesUntil for the runner's state to change. The third calls OnColliderJiGuan directly,
 * because a dead runner would not reach a piece by himself.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class MechanismContactTests
{
    [Theory]
    [InlineData("spring 0 20")]
    [InlineData("launcher 0 20")]
    [InlineData("glider 0 20")]
    public void A_mechanism_touched_a_second_time_does_nothing(string piece)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\n" + piece + "\n");
        var mechanism = Only<JiGuan>();
        f.StartRun();
        var r = f.Runner;
        FramesUntil(f, () => r.state != PlayerState.Run, 3f, "the first ride");
        // Waiting for z over 50 as well as for Run on the ground puts the runner well clear of the
        // piece at 20 before he is sent back to it.
        FramesUntil(f, () => r.state == PlayerState.Run && r.isGround && r.transform.position.Z > 50f, 6f, "back on the road after the ride");
        Assert.True(mechanism.IsUsed);

        var jump = AudioManager.instance.jump!;
        // The first ride has already raised both counts, so they are stored here and must be
        // unchanged after the second pass.
        int sounds = jump.playCount;
        int entered = f.Rt.Log.CountOf("进入");
        // Six units before the piece, on the ground. The 120 frames that follow are two seconds,
        // and state is checked on every one so that even a brief ride would be caught.
        r.transform.position = new Vector3(0, 0, mechanism.transform.position.Z - 6f);
        for (int n = 0; n < 120; n++)
        {
            f.Frames(1);
            Assert.Equal(PlayerState.Run, r.state);
            Assert.False(r.ani.GetBool("isHuaXing"));
        }
        Assert.Equal(sounds, jump.playCount);
        Assert.Equal(entered, f.Rt.Log.CountOf("进入"));
        Assert.Equal(0, r.i);
    }

    /// <summary>
    /// Raised by 0.5 or more the glider kills; at its built height or slightly lower it carries the
    /// runner.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.05f, false)]
    public void A_glider_struck_from_below_kills_the_runner_with_a_fall(float raise, bool dies)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\nglider 0 20\n");
        var glider = Only<JiGuan>();
        glider.transform.position += new Vector3(0, raise, 0);
        f.StartRun();
        var r = f.Runner;
        var audio = AudioManager.instance;
        // Death and a ride both leave Run, so one wait serves both outcomes.
        FramesUntil(f, () => r.state != PlayerState.Run, 3f, "the contact with the glider");
        if (dies)
        {
            Assert.Equal(PlayerState.Death, r.state);
            Assert.Equal(1, audio.DeathFailDown!.playCount);
            Assert.Equal(0, audio.DeathNormal!.playCount);
            Assert.True(r.cinemationDeath.gameObject.activeSelf);
            // A fatal strike leaves the glider unused, whereas a ride marks it used.
            Assert.False(glider.IsUsed);
            Assert.False(r.ani.GetBool("isHuaXing"));
        }
        else
        {
            Assert.Equal(PlayerState.Path, r.state);
            Assert.Equal(0, audio.DeathFailDown!.playCount);
            Assert.True(glider.IsUsed);
            Assert.True(r.ani.GetBool("isHuaXing"));
        }
    }
    [Theory]
    [InlineData(JiGuans.paoQiang)]
    [InlineData(JiGuans.HuaXing)]
    public void A_ride_never_starts_for_a_dead_runner(JiGuans kind)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\n");
        f.StartRun();
        var r = f.Runner;
        r.Death(PlayerMove.DeathKind.FailDown);
        // Read after the death, so only a sound from the refused ride could change the count.
        int sounds = AudioManager.instance.jump!.playCount;
        var at = r.transform.position;

        // The path would lift the runner by 3 and carry him 12 forward, so a ride that did start
        // would break the half unit allowed at the end.
        r.OnColliderJiGuan(kind, new[] { at + new Vector3(0, 3, 6), at + new Vector3(0, 1, 12) }, new[] { Vector3.Zero, Vector3.Zero });
        f.Frames(30);
        Assert.Equal(PlayerState.Death, r.state);
        Assert.Equal(0f, r.playerParentMove.speed);
        Assert.True(r.rig.useGravity);
        Assert.False(r.ani.GetBool("isHuaXing"));
        Assert.Equal(sounds, AudioManager.instance.jump.playCount);
        Assert.InRange(r.transform.position.Z - at.Z, -0.5f, 0.5f);
    }
}
