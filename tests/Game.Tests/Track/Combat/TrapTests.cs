/*
 * Puts the track's spikes, flamethrower and hammer into a simulated Arena and checks what they do
 * to the runner's level, state, position, materials and sounds. Some tests lay traps out as text
 * and let the run carry the runner into them; others build the pieces and call OnTriggerXianJing
 * directly, which tests the rule without depending on movement or collision. Each test owns its
 * Arena and disposes it, and steps the game with F.Frames or F.Seconds before reading results that
 * take time. The last test covers the angle helper NormalizeEuler alone.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Tests.Track.Combat;

public class TrapTests
{
    /// <summary>
    /// Euler angles read back in 0 to 360, so anything above 180 loses one turn: 300 becomes -60,
    /// while 180 stays 180.
    /// </summary>
    static float Signed(float a) => a > 180f ? a - 360f : a;

    /// <summary>
    /// The loss stops at level 1, so 7 and 2 both end at 1 and survive. Only a runner already at 1
    /// dies, and its level still reads 1 afterwards, which is why the state is checked too.
    /// </summary>
    [Theory]
    [InlineData(25, 15, false)]
    [InlineData(7, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(1, 1, true)]
    public void Running_over_spikes_costs_ten_levels_or_the_life_of_a_level_1_runner(int level, int after, bool dies)
    {
        using var a = new Arena("length 60\ntrap spikes 0 10\n");
        a.Runner.Level = level;
        a.F.StartRun();
        a.F.Seconds(1.3f);
        Assert.Equal(after, a.Runner.level);
        Assert.Equal(dies, a.Runner.state == PlayerState.Death);
        // Exact counts, not just "at least one": a single crossing must report a single contact.
        Assert.Equal(1, a.Audio.jianCiXianJing!.playCount);
        Assert.Equal(1, a.F.Rt.Log.CountOf("碰到陷阱"));
        if (dies)
        {
            Assert.Equal(1, a.Audio.DeathNormal!.playCount);
            Assert.True(a.Runner.cinemationDeath.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_spike_trap_costs_once_and_every_other_spike_trap_again()
    {
        using var a = new Arena("length 60\ntrap spikes 0 10\ntrap spikes 0 20\n");
        // High enough to survive both traps: 45 to 35 at the first, still 35 on the repeat, then
        // 25 at the second.
        a.Runner.Level = 45;
        a.F.StartRun();
        a.F.Seconds(1.2f);
        Assert.Equal(35, a.Runner.level);

        // back over the same trap: the sound plays, the level stays
        a.PlaceRunnerAt(7f);
        a.F.Seconds(0.4f);
        Assert.Equal(35, a.Runner.level);
        // The second sound proves the runner really touched the trap again, so the unchanged level
        // comes from the trap being remembered and not from a miss.
        Assert.Equal(2, a.Audio.jianCiXianJing!.playCount);

        a.F.Seconds(1.2f);
        Assert.Equal(25, a.Runner.level);
        Assert.Equal(3, a.Audio.jianCiXianJing.playCount);
    }

    [Fact]
    public void The_same_spike_trap_reported_twice_costs_once()
    {
        using var a = new Arena();
        var spikes = a.Build(() => new[] { TrackPieces.Spikes(a.Track, new Vector3(4, 0, 30)), TrackPieces.Spikes(a.Track, new Vector3(4, 0, 40)) });
        var runner = a.Runner;
        runner.Level = 40;
        runner.OnTriggerXianJing(XianJings.jianCi, spikes[0].transform);
        runner.OnTriggerXianJing(XianJings.jianCi, spikes[0].transform);
        Assert.Equal(30, runner.level);
        runner.OnTriggerXianJing(XianJings.jianCi, spikes[1].transform);
        Assert.Equal(20, runner.level);
        Assert.Same(spikes[1].transform, runner.lastJianCi);
        // Only the latest trap is remembered. After spikes[1] has taken that place, spikes[0]
        // costs again, so the levels run 40, 30, 30, 20, 10.
        runner.OnTriggerXianJing(XianJings.jianCi, spikes[0].transform);
        Assert.Equal(10, runner.level);
    }

    [Fact]
    public void A_spike_flash_lasts_a_fifth_of_a_second_and_gives_every_part_its_own_material_back()
    {
        using var a = new Arena("length 60\ntrap spikes 0 5\n");
        var runner = a.Runner;
        runner.Level = 160;
        var parts = runner.BodysPart!.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(3, parts.Count);
        var own = parts.Select(p => p.material).ToList();
        // The parts must start with different materials, or the last loop could not tell a part
        // that got its own back from one that got its neighbour's.
        Assert.Equal(own.Count, own.Distinct().Count());
        a.F.StartRun();
        // One frame budget serves both loops: 120 for reaching the trap and 240 in total, so a
        // flash that never starts or never ends fails an assertion instead of hanging.
        int frames = 0;
        while (runner.level == 160 && frames++ < 120) a.F.Frames(1);
        Assert.Equal(150, runner.level);
        double hitAt = a.Now;
        Assert.Same(runner.LevelDownMat, runner.bodyRender.material);
        Assert.All(parts, p => Assert.Same(runner.LevelDownMat, p.material));

        while (runner.bodyRender.material == runner.LevelDownMat && frames++ < 240) a.F.Frames(1);
        // Start and end of the flash are both seen only at frame edges, hence the small tolerance.
        Assert.Equal(0.2, a.Now - hitAt, 0.025);
        Assert.Same(runner.startMat, runner.bodyRender.material);
        for (int k = 0; k < parts.Count; k++) Assert.Same(own[k], parts[k].material);
    }

    [Theory]
    [InlineData("spike", "spike", false)]
    [InlineData("spike", "meeting", false)]
    [InlineData("meeting", "spike", false)]
    [InlineData("spike", "death", true)]
    public void A_loss_during_a_flash_ends_in_the_parts_own_materials_and_a_death_keeps_its_material(string first, string second, bool dies)
    {
        using var a = new Arena();
        var spikes = a.Build(() => new[] { TrackPieces.Spikes(a.Track, new Vector3(4, 0, 30)), TrackPieces.Spikes(a.Track, new Vector3(4, 0, 40)) });
        var runner = a.Runner;
        runner.Level = 160;
        var parts = runner.BodysPart!.GetComponentsInChildren<SkinnedMeshRenderer>();
        var own = parts.Select(p => p.material).ToList();
        int spike = 0;
        // Each spike loss takes the next trap, because the same trap twice running would cost
        // nothing and start no second flash.
        void Lose(string how)
        {
            if (how == "spike") runner.OnTriggerXianJing(XianJings.jianCi, spikes[spike++].transform);
            else if (how == "meeting") a.Meet(a.Small(900, 3, 50));
            else runner.Death(PlayerMove.DeathKind.FireDeath);
        }

        Lose(first);
        // Half of the 0.2 s flash: the second loss finds the parts still wearing LevelDownMat. If
        // it took what they wear now as the materials to restore, they would keep the flash colour
        // for good.
        a.F.Seconds(0.1f);
        Lose(second);
        a.F.Seconds(0.5f);

        // Null stands for survival: the body then has to be back in startMat and each part in its
        // own material. After a death all of them must wear deathMat, so the end of the earlier
        // flash may not overwrite it.
        var want = dies ? runner.deathMat : null;
        Assert.Same(want ?? runner.startMat, runner.bodyRender.material);
        for (int k = 0; k < parts.Count; k++) Assert.Same(want ?? own[k], parts[k].material);
    }

    [Fact]
    public void A_flamethrower_fires_and_pauses_in_half_cycles_of_a_little_over_a_second_and_a_half()
    {
        using var a = new Arena();
        var flame = a.Build(() => TrackPieces.Flame(a.Track, new Vector3(0, 0, 40)));
        var log = new List<(double t, bool firing)>();
        bool last = flame.IsFiring;
        Assert.True(last);
        double t0 = a.Now;
        // At 60 frames a second this is about 6.7 s, enough for four changes at up to 1.55 s each.
        for (int k = 0; k < 400; k++)
        {
            a.F.Frames(1);
            Assert.Equal(flame.IsFiring, flame.huo1!.loop);
            Assert.Equal(flame.IsFiring, flame.huo2!.loop);
            // Nothing is asked of isPlaying in the pause, since a jet whose loop has been switched
            // off may still play out its last cycle.
            if (flame.IsFiring) Assert.True(flame.huo1.isPlaying && flame.huo2.isPlaying);
            // The tuple also assigns last, so each change is logged once, with the state it
            // changed to.
            if (flame.IsFiring != last) log.Add((a.Now - t0, last = flame.IsFiring));
        }
        Assert.True(log.Count >= 4);
        Assert.Equal(new[] { false, true, false, true }, log.Take(4).Select(l => l.firing));
        // Starts at the second change: the time from t0 to the first one need not be a whole
        // half-cycle.
        for (int k = 1; k < log.Count; k++) Assert.InRange(log[k].t - log[k - 1].t, 1.5, 1.55);
    }

    [Fact]
    public void A_flamethrowers_glow_burns_while_its_flame_fires_and_goes_out_in_the_pause()
    {
        using var a = new Arena();
        var flame = a.Build(() => TrackPieces.Flame(a.Track, new Vector3(0, 0, 40)));
        // The search returns the jet itself as well as its children, so it is filtered out; Single
        // then insists on one glow per jet.
        var glows = new[] { flame.huo1!, flame.huo2! }.Select(h => h.GetComponentsInChildren<ParticleSystem>().Single(p => p != h)).ToList();
        bool sawLit = false, sawOut = false, was = false;
        // Each jet's emission at the end of the previous frame, kept because the glow may lag its
        // jet by one frame.
        var before = new[] { true, true };
        double since = a.Now;
        for (int k = 0; k < 400; k++)
        {
            a.F.Frames(1);
            // Restarts the clock whenever firing begins, giving the glow 0.1 s to produce its
            // first particles before they are demanded.
            if (flame.IsFiring && !was) since = a.Now;
            was = flame.IsFiring;
            for (int j = 0; j < 2; j++)
            {
                var (jet, glow) = (j == 0 ? flame.huo1! : flame.huo2!, glows[j]);
                // the glow follows the jet as it stood when the frame's effects were updated
                Assert.True(glow.isEmitting == jet.isEmitting || glow.isEmitting == before[j]);
                before[j] = jet.isEmitting;
                if (flame.IsFiring && a.Now - since > 0.1) { Assert.True(glow.particleCount > 0); sawLit = true; }
                // a pause well under way: the jet's last cycle has ended and the glow with it
                if (!jet.isEmitting && !jet.isPlaying) { Assert.Equal(0, glow.particleCount); sawOut = true; }
            }
        }
        // The checks above are conditional, so without this the test could pass having seen
        // neither a lit glow nor an extinguished one.
        Assert.True(sawLit && sawOut);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_flamethrower_kills_a_runner_that_enters_while_it_fires(bool firing, bool dies)
    {
        using var a = new Arena();
        var flame = a.Build(() => TrackPieces.Flame(a.Track, new Vector3(0, 0, 40)));
        a.Runner.Level = 900;
        a.F.StartRun();
        // wait for the start of the wanted half-cycle, then put the runner just before the flames
        int frames = 0;
        // The wanted state counts only after the opposite one has been seen. The loop therefore
        // stops on the first frame of a half-cycle, leaving about 1.5 s of it for the 0.6 s
        // crossing.
        bool seenOther = false;
        while (frames++ < 400)
        {
            a.F.Frames(1);
            if (flame.IsFiring != firing) seenOther = true;
            else if (seenOther) break;
        }
        a.PlaceRunnerAt(38f);
        a.F.Seconds(0.6f);
        Assert.Equal(firing, flame.IsFiring);
        // A survivor must have got past the flames at 40; otherwise the paused case would pass
        // with a runner that never reached them.
        Assert.True(a.Runner.transform.position.Z > 41f || dies);
        Assert.Equal(dies, a.Runner.state == PlayerState.Death);
        Assert.Equal(dies ? 1 : 0, a.Audio.DeathNormal!.playCount);
    }

    [Fact]
    public void Standing_in_a_paused_flamethrower_when_it_fires_again_is_harmless()
    {
        using var a = new Arena();
        var flame = a.Build(() => TrackPieces.Flame(a.Track, new Vector3(0, 0, 20)));
        int frames = 0;
        while (flame.IsFiring && frames++ < 200) a.F.Frames(1);
        a.PlaceRunnerAt(20f);
        a.F.Frames(3);
        // Confirms that contact was made during the pause. The flames then start around a runner
        // already inside, which shows that the state at entry decides.
        Assert.True(a.F.Rt.Log.Contains("碰到陷阱"));
        while (!flame.IsFiring && frames++ < 400) a.F.Frames(1);
        a.F.Seconds(0.5f);
        Assert.True(flame.IsFiring);
        Assert.NotEqual(PlayerState.Death, a.Runner.state);
    }

    [Fact]
    public void A_hammer_placed_at_300_swings_between_minus_60_and_60_in_five_seconds_a_swing()
    {
        using var a = new Arena();
        var hammer = a.Build(() => TrackPieces.Hammer(a.Track, new Vector3(0, 0, 40), false, 300f));
        var t = hammer.transform;
        float Z() => Signed(t.localEulerAngles.Z);
        float min = float.MaxValue, max = float.MinValue;
        var samples = new Dictionary<int, float>();
        // Samples are keyed by frames elapsed, so at 60 frames a second 300 is the end of the
        // first 5 s swing and 600 the end of the swing back.
        for (int k = 1; k <= 600; k++)
        {
            a.F.Frames(1);
            float z = Z();
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
            samples[k] = z;
            Assert.Equal(0f, Signed(t.localEulerAngles.X), 2);
            Assert.Equal(0f, Signed(t.localEulerAngles.Y), 2);
        }
        // in-out quad: a quarter into the swing it has covered an eighth of the way
        // (within a frame: the swing may take its first step in the frame the hammer starts)
        Assert.Equal(-45f, samples[75], 0.8);
        // The swing is fastest here, 48 degrees a second or 0.8 a frame, so this sample gets the
        // widest tolerance.
        Assert.Equal(0f, samples[150], 1.0);
        Assert.Equal(60f, samples[300], 0.3);
        Assert.Equal(45f, samples[375], 0.8);
        Assert.Equal(-60f, samples[600], 0.3);
        Assert.InRange(max, 59.7f, 60.01f);
        Assert.InRange(min, -60.01f, -59.7f);
    }

    [Theory]
    [InlineData(true, 60f, 0f, -2f)]   // "BaiChuiZhong": thrown back
    [InlineData(false, 60f, -8f, 0f)]  // head right of the runner: thrown left
    [InlineData(false, -60f, 8f, 0f)]  // head left of the runner: thrown right
    public void A_hammer_kills_and_knocks_the_runner_away(bool zhong, float startZ, float x, float dz)
    {
        using var a = new Arena();
        var hammer = a.Build(() => TrackPieces.Hammer(a.Track, new Vector3(0, 0, 30), zhong, startZ));
        var runner = a.Runner;
        runner.Level = 999;
        a.PlaceRunnerAt(20f);
        a.F.Frames(1);
        var start = runner.transform.position;

        runner.OnTriggerXianJing(XianJings.baiChui, hammer.transform);

        // Death, the stop and the death camera all take effect within the call, before another
        // frame runs; only the throw needs time.
        Assert.True(runner.isBaiChuiDeath);
        Assert.Equal(PlayerState.Death, runner.state);
        Assert.Equal(0f, a.Carrier.speed);
        Assert.True(runner.cinemationDeath.gameObject.activeSelf);
        a.F.Seconds(0.6f);
        var p = runner.transform.position;
        // The side throws end at an absolute X of -8 or 8 and keep Z. The throw back keeps X and
        // moves Z by -2, so its x argument is not used.
        Assert.Equal(zhong ? start.X : x, p.X, 3);
        Assert.Equal(start.Z + dz, p.Z, 3);
    }

    [Fact]
    public void A_second_hammer_contact_does_nothing()
    {
        using var a = new Arena();
        var hammers = a.Build(() => new[]
        {
            TrackPieces.Hammer(a.Track, new Vector3(0, 0, 30), true, 60f),
            TrackPieces.Hammer(a.Track, new Vector3(0, 0, 40), false, 60f),
        });
        var runner = a.Runner;
        runner.OnTriggerXianJing(XianJings.baiChui, hammers[0].transform);
        a.F.Seconds(0.6f);
        var p = runner.transform.position;
        // This hammer is of the sideways kind and would throw the runner to X -8, so an unchanged
        // X shows that the contact was ignored.
        runner.OnTriggerXianJing(XianJings.baiChui, hammers[1].transform);
        a.F.Seconds(0.6f);
        Assert.Equal(p.X, runner.transform.position.X, 3);
        Assert.Equal(p.Z, runner.transform.position.Z, 3);
        Assert.Equal(1, a.Audio.DeathNormal!.playCount);
    }

    [Fact]
    public void A_swinging_hammer_on_the_track_kills_the_runner_that_runs_into_it()
    {
        using var a = new Arena("length 60\ntrap hammer 0 12\n");
        var hammer = a.F.Rt.Scenes.FindAll<XianJing>().Single();
        a.Runner.Level = 999;
        a.F.StartRun();
        // the head passes the middle of the track every 5 s; run into it then
        while (MathF.Abs(Signed(hammer.transform.localEulerAngles.Z)) > 25f) a.F.Frames(1);
        // Puts the runner 3 before the hammer, wherever the run has taken it during the wait.
        a.PlaceRunnerAt(9f);
        int frames = 0;
        while (a.Runner.state != PlayerState.Death && frames++ < 60) a.F.Frames(1);
        Assert.Equal(PlayerState.Death, a.Runner.state);
        Assert.True(a.Runner.isBaiChuiDeath);
    }

    /// <summary>
    /// A single turn is added or taken, so -541 becomes -181 and stays outside the range. Both
    /// limits are left as they are: 180 and -180 come back unchanged, while 181 becomes -179.
    /// </summary>
    [Theory]
    [InlineData(300f, 20f, -200f, -60f, 20f, 160f)]
    [InlineData(180f, -180f, 181f, 180f, -180f, -179f)]
    [InlineData(540f, -541f, 0f, 180f, -181f, 0f)]
    [InlineData(-179.5f, 179.5f, 360f, -179.5f, 179.5f, 0f)]
    public void NormalizeEuler_corrects_each_angle_once_into_plus_minus_180(float x, float y, float z, float ex, float ey, float ez)
    {
        using var a = new Arena();
        var v = new Vector3(x, y, z);
        a.Gm.NormalizeEuler(ref v);
        Assert.Equal(new Vector3(ex, ey, ez), v);
    }
}
