/*
 * Tests the springboard's throw and the jump behind it. The first test goes from the layout's
 * numbers through TiaoBan's settled values to the runner's speed in the air; the second calls Jump
 * twice without a board, to show when the later call takes effect.
 */
using Velto;
using Velto.Engine;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class SpringboardTests
{
    /// <summary>
    /// Force and speed are settled as a pair: force 10 is kept with speed 20, but with speed 12 the
    /// pair becomes 6 and 18. A force of 0 gives 8.2 beside speed 20 and 6 when both are 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 18f)]
    [InlineData(10f, 20f, 10f, 20f)]
    [InlineData(10f, 12f, 6f, 18f)]
    [InlineData(0f, 20f, 8.2f, 20f)]
    [InlineData(7f, 15f, 7f, 15f)]
    public void A_springboard_throws_up_with_its_settled_force_and_runs_on_at_its_jump_speed(float force, float jumpSpeed, float throwForce, float runSpeed)
    {
        using var f = new LevelFixture();
        f.LoadLayout(Invariant($"length 200\nspring 0 20 {force} {jumpSpeed}\n"));
        // The values are read after one frame, when the board holds its settled numbers.
        f.Frames(1);
        var board = Only<TiaoBan>();
        Assert.Equal(throwForce, board.force, 4);
        Assert.Equal(runSpeed, board.jumpSpeed, 4);

        f.StartRun();
        var r = f.Runner;
        var jump = AudioManager.instance.jump!;
        FramesUntil(f, () => r.state == PlayerState.Jump, 3f, "the springboard throw");
        // the throw replaces the velocity: what is left is the force, less at most one step of gravity
        Assert.InRange(r.rig.velocity.Y, throwForce - 0.21f, throwForce + 1e-3f);
        Assert.False(r.isGround);
        Assert.Equal(1, jump.playCount);
        Assert.True(board.IsUsed);

        f.Frames(3);
        Assert.Equal(PlayerState.Jump, r.state);
        Assert.Equal(runSpeed, r.playerParentMove.speed, 4);
        float z0 = r.playerParentMove.transform.position.Z;
        f.Frames(12);
        // Twelve frames are 0.2 seconds, so at speed 18 the parent must advance 3.6.
        Assert.Equal(runSpeed * 0.2f, r.playerParentMove.transform.position.Z - z0, 2);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.15f, false)]
    [InlineData(0.25f, true)]
    public void A_second_jump_within_0_2_s_does_not_throw_again_but_sounds(float gap, bool throwsAgain)
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\n");
        f.StartRun();
        f.Seconds(0.5f);
        var r = f.Runner;
        var jump = AudioManager.instance.jump!;

        r.Jump(6f, 18f);
        Assert.Equal(6f, r.rig.velocity.Y, 4);
        f.Seconds(gap);
        // Taken just before the second call: an ignored jump must leave exactly this velocity, and
        // the bound of 5.5 keeps it apart from a fresh throw of 6.
        float falling = r.rig.velocity.Y;
        Assert.True(falling < 5.5f, "gravity slows the rise between the jumps");

        r.Jump(9f, 30f);
        // The sound plays and the runner counts as airborne in every case; only velocity and
        // OnJumpSpeed depend on the gap.
        Assert.Equal(2, jump.playCount);
        Assert.False(r.isGround);
        if (throwsAgain)
        {
            Assert.Equal(9f, r.rig.velocity.Y, 4);
            Assert.Equal(30f, r.OnJumpSpeed);
            Assert.Equal(0, f.Rt.Log.CountOf("执行跳过"));
        }
        else
        {
            Assert.Equal(falling, r.rig.velocity.Y, 4);
            Assert.Equal(18f, r.OnJumpSpeed);
            Assert.Equal(1, f.Rt.Log.CountOf("执行跳过"));
        }
    }
}
