/*
 * Follows an axe through its life on the track: bobbing where it lies, being picked up, held in
 * the runner's right hand, thrown and finally destroyed. Layout strings place the pieces, Only and
 * All fetch them, and FramesUntil steps the game until a condition holds or a time limit passes.
 * Several of those conditions also record or assert on the way, so values from just before an
 * event can be compared with those after it. Durations are counted in frames, sixty to the second.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class AxeTests
{
    /// <summary>
    /// Local rotation, in degrees, expected of an axe in the hand. It is compared as an angle
    /// between rotations, so another Euler triple for the same pose passes: -218 and 142 about one
    /// axis are equal.
    /// </summary>
    static readonly Vector3 HandEuler = new(-218f, -28f, -96f);

    /// <summary>
    /// The start height is 1, so the first leg covers half a unit up to 1.5 and later legs a whole
    /// unit between 1.5 and 0.5. Each takes a second, which makes the later ones twice as fast.
    /// </summary>
    [Fact]
    public void A_lying_axe_rises_half_a_unit_then_swings_half_a_unit_about_its_start_one_second_per_leg()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\npickup axe 1.5 30\n");
        var axe = Only<Item>();
        // each leg ends exactly on its turning point; those frames give the legs' ends and lengths
        var turns = new List<(int frame, float y)>();
        // Five legs of 60 frames, with 10 to spare because a turn may last an extra frame.
        for (int n = 1; n <= 5 * 60 + 10; n++)
        {
            f.Frames(1);
            var p = axe.transform.position;
            Assert.InRange(p.Y, 0.5f - 1e-4f, 1.5f + 1e-4f);
            Assert.Equal(1.5f, p.X, 4);
            Assert.Equal(30f, p.Z, 4);
            bool turn = MathF.Abs(p.Y - 1.5f) < 1e-4f || MathF.Abs(p.Y - 0.5f) < 1e-4f;
            // A turn counts only if more than two frames have passed since the last one noted, so
            // a height held over neighbouring frames is entered once.
            if (turn && (turns.Count == 0 || n - turns[^1].frame > 2)) turns.Add((n, p.Y)); // a turn may hold for a frame
            if (n == 30) Assert.Equal(1.25f, p.Y, 2); // linear: half-way up after half a second
        }
        Assert.InRange(AngleTo(axe.transform.localRotation, new Vector3(-90, 0, 0)), 0f, 0.01f);
        Assert.Equal(new[] { 1.5f, 0.5f, 1.5f, 0.5f, 1.5f }, turns.Select(t => MathF.Round(t.y, 3)));
        Assert.InRange(turns[0].frame, 60, 61);
        for (int k = 1; k < turns.Count; k++) Assert.InRange(turns[k].frame - turns[k - 1].frame, 60, 62);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_axe_halves_the_speeds_until_its_throw_begins_only_when_picked_up_on_the_ground(bool airborne)
    {
        using var f = new LevelFixture();
        // The spring at 17 has the runner off the ground when it reaches the axe at 19.5; the
        // other layout has it meet the axe running.
        f.LoadLayout(airborne ? "length 200\nspring 0 17\npickup axe 0 19.5\n" : "length 200\npickup axe 0 20\n");
        var axe = Only<Item>();
        f.StartRun();
        var r = f.Runner;
        float carrierBefore = 0, aniBefore = 0;
        FramesUntil(f, () =>
        {
            // Returning before the two assignments leaves them with the speeds of the last frame
            // before the pickup.
            if (r.state == PlayerState.SpecialAttack) return true;
            carrierBefore = r.playerParentMove.speed;
            aniBefore = r.ani.speed;
            return false;
        }, 3f, "the pickup");

        Assert.Equal(airborne, !r.isGround);
        Assert.Same(axe.transform, r.feiFu);
        Assert.Same(r.bodyHandRight, axe.transform.parent);
        Near(Vector3.Zero, axe.transform.localPosition, 1e-4f);
        Assert.InRange(AngleTo(axe.transform.localRotation, HandEuler), 0f, 0.01f);
        Near(Vector3.One, axe.transform.lossyScale, 1e-4f);
        Assert.False(axe.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(r.isFeiFuDoing);
        Assert.True(r.feiFuAttackArea!.gameObject.activeSelf);
        Assert.True(r.cinemationPaoQiang.gameObject.activeSelf);
        Assert.False(r.cinemationStart.gameObject.activeSelf);
        Assert.Equal(1, AudioManager.instance.skillStart!.playCount);
        Assert.Equal(aniBefore, r.startAniSpeed);
        // The factor by which both speeds change: on the ground a carrier speed of 10 would become
        // 5, in the air it stays 10.
        float halved = airborne ? 1f : 0.5f;
        Assert.Equal(carrierBefore * halved, r.playerParentMove.speed, 4);
        Assert.Equal(aniBefore * halved, r.ani.speed, 4);
        Assert.Equal(!airborne, r.isFeiFuSpeedDid);

        // the speeds hold until the throw animation restores them, before the axe leaves the hand
        int frames = 0;
        // Two ways out: the animator's speed changes, or the throw ends isFeiFuDoing. After an
        // airborne pickup nothing was halved, so only the throw can end the wait.
        FramesUntil(f, () =>
        {
            frames++;
            if (r.ani.speed != aniBefore * halved || !r.isFeiFuDoing) return true;
            Near(Vector3.Zero, axe.transform.localPosition, 1e-4f); // its bobbing is paused in the hand
            if (!airborne) Assert.Equal(carrierBefore * 0.5f, r.playerParentMove.speed, 4);
            return false;
        }, 2f, "the restore or the throw");
        if (airborne) Assert.False(r.isFeiFuDoing);
        else
        {
            Assert.True(r.isFeiFuDoing, "the speeds come back before the throw");
            // The log line comes with the throw, so a count of zero shows that the speeds were
            // restored while the axe was still in the hand.
            Assert.Equal(0, f.Rt.Log.CountOf("执行一次"));
            Assert.Equal(aniBefore, r.ani.speed);
            Assert.Equal(r.onGroundSpeed, r.playerParentMove.speed);
            // Between 36 and 51 frames of slowed running.
            Assert.InRange(frames / 60f, 0.6f, 0.85f);
        }
        FramesUntil(f, () => axe.IsThrown, 1f, "the throw");
        Assert.Equal(1, f.Rt.Log.CountOf("执行一次"));
        Assert.Equal(aniBefore, r.ani.speed);
        Assert.False(r.feiFuAttackArea.gameObject.activeSelf);
        Assert.True(r.cinemationStart.gameObject.activeSelf);
        Assert.False(r.cinemationPaoQiang.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_axe_while_holding_one_throws_the_held_axe_at_once()
    {
        using var f = new LevelFixture();
        // The axes lie 1.8 apart, close enough for the runner to reach the second while still
        // holding the first.
        f.LoadLayout("length 200\npickup axe 0 20\npickup axe 0 21.8\n");
        var axes = All<Item>();
        var first = axes.Single(a => a.transform.position.Z < 21f);
        var second = axes.Single(a => a != first);
        f.StartRun();
        var r = f.Runner;
        FramesUntil(f, () => r.feiFu == first.transform, 3f, "the first pickup");
        FramesUntil(f, () => r.feiFu == second.transform, 0.5f, "the second pickup");

        Assert.True(first.IsThrown);
        Assert.Same(f.Gm.instanteParent, first.transform.parent);
        Assert.True(first.trail!.activeSelf);
        // One throw so far, that of the first axe; the second stays in the hand with the attack
        // area still on.
        Assert.Equal(1, f.Rt.Log.CountOf("执行一次"));
        Assert.True(r.ani.GetCurrentAnimatorStateInfo(0).IsName("BS_Finish"));
        Assert.Same(r.bodyHandRight, second.transform.parent);
        Assert.False(second.IsThrown);
        Assert.True(r.isFeiFuDoing);
        Assert.True(r.feiFuAttackArea!.gameObject.activeSelf);
        Assert.Equal(2, AudioManager.instance.skillStart!.playCount);
    }

    [Fact]
    public void A_thrown_axe_spins_flies_30_forward_in_a_second_and_kills_a_level_500_figure_in_its_path()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\npickup axe 0 20\nenemy small 500 0 42\n");
        var axe = Only<Item>();
        // The figures lined up at the end of the track are also Enemy objects and have to be
        // filtered out.
        var figure = All<Enemy>().Single(e => !e.isEndEnemies);
        f.StartRun();
        var r = f.Runner;
        int startLevel = r.level;
        float zHeld = 0;
        FramesUntil(f, () =>
        {
            // Keeps the axe's last position in the hand, from which the length of the flight is
            // measured below.
            if (!axe.IsThrown) zHeld = axe.transform.position.Z;
            return axe.IsThrown;
        }, 3f, "the throw");
        Assert.Same(f.Gm.instanteParent, axe.transform.parent);
        Assert.True(axe.trail!.activeSelf);

        float z0 = axe.transform.position.Z, lastZ = z0;
        var lastRot = axe.transform.rotation;
        int frames = 0;
        while (axe.Exists)
        {
            Assert.True(frames < 62, "the axe is gone a second after the throw");
            f.Frames(1);
            frames++;
            // The axe may be destroyed during the frame just run, so this is checked again before
            // its transform is read.
            if (!axe.Exists) break;
            float z = axe.transform.position.Z;
            Assert.True(z >= lastZ, "the axe only flies forward");
            lastZ = z;
            // 3000 degrees per second about its own y axis
            var turn = Quaternion.Inverse(lastRot) * axe.transform.rotation;
            // 3000 degrees a second over 60 frames is 50 degrees a frame.
            Assert.InRange(AngleTo(turn, new Vector3(0, 50f, 0)), 0f, 0.1f);
            lastRot = axe.transform.rotation;
        }
        Assert.InRange(frames, 59, 62);
        // it lands 30 beyond where the hand let go, which moved on a little in the throw's frame
        Assert.InRange(lastZ - zHeld, 30f - 0.05f, 30f + 0.4f);

        Assert.False(figure.enabled);
        // The runner gains the whole level of the figure killed by the axe, though 500 is given as
        // far above its own.
        Assert.Equal(startLevel + 500, r.level);
        Assert.NotEqual(PlayerState.Death, r.state);
        var hit = Assert.Single(f.Gm.instanteParent.GetComponentsInChildren<Transform>(true), t => t.name == "AxeHit");
        // With no decimals compared, the hit effect may lie about half a unit either side of the
        // figure's 42.
        Assert.Equal(42f, hit.position.Z, 0);
    }
}
