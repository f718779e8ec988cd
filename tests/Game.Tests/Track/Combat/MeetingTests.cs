/*
 * Checks what is decided when the runner meets a figure: a win pays levels, a loss costs ten and
 * throws the runner back, or kills, and the boss opens a finishing show. In MeetingTests the
 * meeting is triggered through Arena.Meet, except for one pair that the runner reaches in a real
 * run. Later effects are read after advancing frames, often just before and just after a time
 * limit. AttackAnimationTests skips meetings and calls the runner's animation handlers directly,
 * checking blade poses, blade effects and the show camera.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto.Tests.Track.Combat;

public class MeetingTests
{
    /// <summary>
    /// A tie counts as a win, and the gain is the figure's level: 30 against 7 ends at 37.
    /// </summary>
    [Theory]
    [InlineData("small", 10, 10, 20)]
    [InlineData("small", 10, 5, 15)]
    [InlineData("elite", 10, 10, 20)]
    [InlineData("elite", 30, 7, 37)]
    public void An_equal_or_weaker_figure_falls_and_pays_its_level(string kind, int runnerLevel, int enemyLevel, int after)
    {
        using var a = new Arena();
        var e = kind == "elite" ? a.Elite(enemyLevel, 0, 20) : a.Small(enemyLevel, 0, 20);
        a.Runner.Level = runnerLevel;
        // Lets the label refresh after the runner's level was set; white announces that the figure
        // can be beaten.
        a.F.Frames(1);
        Assert.Equal("<color=white><size=70>Lv" + enemyLevel + "</size></color>", e.text!.text);

        a.Meet(e);

        Assert.Equal(after, a.Runner.level);
        Assert.False(e.enabled);
        Assert.Equal(PlayerState.Run, a.Runner.state);
        Assert.False(a.Runner.isCd);
        // Slightly longer than the half-second throw plus the fall, so the figure must be gone.
        a.F.Seconds(0.6f + Enemy.FallSeconds);
        Assert.False(e.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_beaten_elite_leaves_a_hit_effect_where_it_stood_and_spins_a_runner_on_the_ground(bool onGround)
    {
        using var a = new Arena();
        a.Runner.Level = 10;
        var e = a.Elite(3, 1.5f, 20);
        // Taken before the meeting, because the death throws the elite away from the spot where
        // the effect must stay.
        var where = e.transform.position;
        var fxParent = a.Gm.instanteParent;
        int before = fxParent.childCount;
        a.Runner.isGround = onGround;

        a.Meet(e);

        // The spin is triggered only for a runner on the ground. In the air the elite is beaten
        // and pays its levels just the same, and in neither case does the ordinary Attack trigger
        // fire.
        Assert.Equal(onGround, a.Runner.ani.GetBool("AttackEnemy3"));
        Assert.False(a.Runner.ani.GetBool("Attack"));
        Assert.False(e.enabled);
        Assert.Equal(13, a.Runner.level);
        // Exactly one child is added: a dying elite brings no burst of its own, so the new child
        // is the hit effect.
        Assert.Equal(before + 1, fxParent.childCount);
        var fx = fxParent.GetChild(fxParent.childCount - 1);
        Assert.NotNull(fx.GetComponent<ParticleSystem>());
        Assert.Equal(where, fx.position);
    }

    [Fact]
    public void A_lost_meeting_flashes_every_body_part_for_a_fifth_of_a_second()
    {
        using var a = new Arena();
        var runner = a.Runner;
        runner.Level = 125;
        var e = a.Small(140, 0, 20);
        var parts = runner.BodysPart!.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.Equal(2, parts.Count);
        // Each part's own material is kept so that the end of the flash can be checked part by
        // part, and not against one common material.
        var own = parts.Select(p => p.material).ToList();

        a.Meet(e);

        Assert.Equal(115, runner.level);
        Assert.True(e.enabled);
        Assert.True(a.F.Rt.Log.Contains("执行"));
        Assert.Same(runner.LevelDownMat, runner.bodyRender.material);
        Assert.All(parts, p => Assert.Same(runner.LevelDownMat, p.material));
        // 0.15 s is still inside the flash and 0.25 s is past it, which brackets the fifth of a
        // second.
        a.F.Seconds(0.15f);
        Assert.Same(runner.LevelDownMat, runner.bodyRender.material);
        a.F.Seconds(0.1f);
        Assert.Same(runner.startMat, runner.bodyRender.material);
        // Without this the check above would prove nothing, as both materials could be the same
        // object.
        Assert.NotSame(runner.LevelDownMat, runner.startMat);
        for (int k = 0; k < parts.Count; k++) Assert.Same(own[k], parts[k].material);
    }

    [Fact]
    public void A_lost_meeting_throws_the_carrier_one_unit_back_and_then_gives_it_the_running_speed()
    {
        using var a = new Arena();
        a.PlaceRunnerAt(10f);
        var e = a.Small(30, 0, 12);
        a.Runner.Level = 15;
        float z0 = a.Carrier.transform.position.Z;

        a.Meet(e);

        // The carrier stands still by its own speed while the throw moves it. After 0.15 s it is
        // between 0.5 and 0.99 back, after 0.35 s exactly 1, and then the running speed returns.
        Assert.Equal(0f, a.Carrier.speed);
        a.F.Seconds(0.15f);
        Assert.InRange(a.Carrier.transform.position.Z, z0 - 0.99f, z0 - 0.5f);
        a.F.Seconds(0.2f);
        Assert.Equal(z0 - 1f, a.Carrier.transform.position.Z, 3);
        Assert.Equal(a.Runner.onGroundSpeed, a.Carrier.speed);
        Assert.Equal(11f, a.Carrier.speed);
    }

    [Fact]
    public void In_a_run_the_knock_back_costs_one_unit_of_ground()
    {
        using var a = new Arena();
        a.F.StartRun();
        var e = a.Small(30, 0, 40);
        a.Runner.Level = 15;
        float z0 = a.Carrier.transform.position.Z;

        a.Meet(e);
        // Stops the wait after about a second of frames, so a tween that doesn't end fails the
        // position check or the speed check and doesn't hang the test.
        int frames = 0;
        while (Tween.IsTweening(a.Carrier.transform) && frames++ < 60) a.F.Frames(1);

        // the tween owns the carrier's z until it ends; the carrier's own run adds at most one frame
        Assert.InRange(a.Carrier.transform.position.Z, z0 - 1.01f, z0 - 1f + 11f / 60f + 0.01f);
        a.F.Seconds(0.5f);
        Assert.Equal(11f, a.Carrier.speed);
    }

    [Fact]
    public void For_two_seconds_after_a_loss_stronger_figures_pass_and_after_that_one_kills_a_level_1_runner()
    {
        using var a = new Arena();
        a.F.StartRun();
        a.Runner.Level = 5;
        // The figures stand 3 units to the side, off the runner's path, so the run itself doesn't
        // meet them and the calls to Meet alone set the timing.
        var first = a.Small(20, 3, 60);
        var second = a.Elite(30, 3, 60);
        var third = a.Small(20, 3, 60);

        a.Meet(first);
        // Ten levels off 5 would give -5, but the level stops at 1. The runner survives because it
        // was above level 1 when it lost.
        Assert.Equal(1, a.Runner.level);
        Assert.Equal(PlayerState.Run, a.Runner.state);
        Assert.True(a.Runner.isCd);

        // 1.8 s after the loss the window is still open: the stronger elite neither strikes,
        // flashes the runner nor costs levels. After another 0.3 s it has closed, and the third
        // figure kills the runner at level 1.
        a.F.Seconds(1.8f);
        a.Meet(second);
        Assert.Equal(1, a.Runner.level);
        Assert.Equal(PlayerState.Run, a.Runner.state);
        Assert.False(second.ani!.GetBool("Attack"));
        Assert.Same(a.Runner.startMat, a.Runner.bodyRender.material);

        a.F.Seconds(0.3f);
        Assert.False(a.Runner.isCd);
        a.Meet(third);
        Assert.Equal(PlayerState.Death, a.Runner.state);
        Assert.Equal(1, a.Audio.DeathNormal!.playCount);
    }

    /// <summary>
    /// Two separate rules kill. A lineup figure does it at any level, even one level up, while a
    /// track figure does it only to a runner already at level 1. The level is still cut by ten with
    /// a floor of 1, so 50 ends at 40 and 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(50, 51, true)]    // lineup figure one level up
    [InlineData(400, 3000, true)] // lineup figure far up
    [InlineData(1, 2, false)]     // track figure against level 1
    [InlineData(1, 500, false)]
    public void A_lost_meeting_with_a_lineup_figure_or_at_level_1_kills(int runnerLevel, int enemyLevel, bool lineup)
    {
        using var a = new Arena();
        a.Runner.Level = runnerLevel;
        var e = a.Small(enemyLevel, 0, 30, lineup);

        a.Meet(e);

        var runner = a.Runner;
        Assert.Equal(PlayerState.Death, runner.state);
        Assert.Equal(1, a.Audio.DeathNormal!.playCount);
        Assert.Equal(0, a.Audio.DeathFailDown!.playCount);
        Assert.False(runner.cinemationDeath.gameObject.activeSelf);
        Assert.Same(runner.deathMat, runner.bodyRender.material);
        // the rest of the lost meeting still runs
        Assert.Equal(Math.Max(1, runnerLevel - 10), runner.level);
        Assert.True(runner.isCd);
        Assert.True(e.enabled);
    }

    /// <summary>
    /// At 12 the runner can pay the ten levels and lives on with 2; the elite answers with its
    /// Attack trigger.
    /// </summary>
    [Fact]
    public void A_lost_meeting_with_an_elite_makes_it_strike()
    {
        using var a = new Arena();
        a.Runner.Level = 12;
        var e = a.Elite(40, 0, 30);
        a.Meet(e);
        Assert.True(e.ani!.GetBool("Attack"));
        Assert.Equal(2, a.Runner.level);
        Assert.Equal(PlayerState.Run, a.Runner.state);
    }

    [Fact]
    public void Small_figures_met_within_three_hundredths_share_one_swing()
    {
        using var a = new Arena();
        a.Runner.Level = 50;
        var figures = new[] { a.Small(1, -0.5f, 20), a.Small(1, 0.5f, 20), a.Small(1, 0, 24), a.Small(1, 0, 28) };
        var start = figures.Select(f => f.transform.position).ToArray();
        var ani = a.Runner.ani;

        // the first two in the same instant
        a.Meet(figures[0]);
        Assert.True(ani.GetBool("Attack"));
        // The trigger is cleared by hand so that a second swing would show as a newly set one.
        ani.ResetTrigger("Attack");
        a.Meet(figures[1]);
        Assert.False(ani.GetBool("Attack"));
        Assert.Equal(1, a.Runner.n);
        // AttackInt follows the parity of the swing count n: swings 1, 2 and 3 give 1, 0 and 1.
        Assert.Equal(1, ani.GetInteger("AttackInt"));

        // A tenth of a second is well over the window of 0.03 s, so the next figure costs a new
        // swing.
        a.F.Seconds(0.1f);
        a.Meet(figures[2]);
        Assert.True(ani.GetBool("Attack"));
        Assert.Equal(2, a.Runner.n);
        Assert.Equal(0, ani.GetInteger("AttackInt"));

        a.F.Seconds(0.1f);
        a.Meet(figures[3]);
        Assert.Equal(3, a.Runner.n);
        Assert.Equal(1, ani.GetInteger("AttackInt"));
        Assert.Equal(54, a.Runner.level);

        a.F.Seconds(0.1f);
        // each figure flies up and to the side of the swing it fell to: odd swings right (+x), even ones left
        var side = new[] { +1, -1, -1, +1 };
        for (int k = 0; k < figures.Length; k++)
        {
            var d = figures[k].transform.position - start[k];
            // Share of the ten-unit rise done so far. The figures died at different moments, so
            // each sideways offset is scaled by its own share: height 5 and x -1.5 give r = -3,
            // and for a figure on the -1 side that counts as 3.
            float progress = d.Y / 10f;
            Assert.InRange(progress, 0.05f, 1f);
            float r = d.X / progress;
            Assert.InRange(r * side[k], 2f - 0.01f, 4f + 0.01f);
            Assert.Equal(0f, d.Z, 3);
        }
    }

    /// <summary>
    /// The 0.03 s are counted from the latest figure and not from the first, so a steady file of
    /// figures stays one swing however long it gets. All three still pay, 50 to 53.
    /// </summary>
    [Fact]
    public void Each_figure_of_a_group_extends_the_window_of_the_swing()
    {
        using var a = new Arena();
        a.Runner.Level = 50;
        var figures = Enumerable.Range(0, 3).Select(k => a.Small(1, 0, 20 + 2 * k)).ToArray();
        // one frame apart: the third comes 0.033 s after the first but 0.017 s after the second
        foreach (var e in figures)
        {
            a.Meet(e);
            a.F.Frames(1);
        }
        Assert.Equal(1, a.Runner.n);
        Assert.Equal(53, a.Runner.level);
    }

    /// <summary>
    /// Here the runner reaches the figures by running, so detection is covered as well. From level
    /// 1 both pay one level, which gives 3.
    /// </summary>
    [Fact]
    public void Two_figures_reached_side_by_side_in_a_run_cost_one_swing()
    {
        using var a = new Arena("length 60\nenemy small 1 -0.5 12\nenemy small 1 0.5 12\n");
        var pair = a.TrackEnemies();
        Assert.Equal(2, pair.Count);
        a.F.StartRun();
        a.F.Seconds(1.5f);
        Assert.Equal(3, a.Runner.level);
        Assert.Equal(1, a.Runner.n);
        Assert.All(pair, e => Assert.False(e.enabled));
    }

    /// <summary>
    /// One row would be a loss and the other a win; in SpecialAttack neither changes level, state,
    /// swing count or material, and the figure stays enabled.
    /// </summary>
    [Theory]
    [InlineData(5, 40)]
    [InlineData(40, 5)]
    public void During_a_weapon_attack_meetings_decide_nothing(int runnerLevel, int enemyLevel)
    {
        using var a = new Arena();
        a.Runner.Level = runnerLevel;
        a.Runner.state = PlayerState.SpecialAttack;
        var e = a.Small(enemyLevel, 0, 20);

        a.Meet(e);

        Assert.Equal(runnerLevel, a.Runner.level);
        Assert.Equal(PlayerState.SpecialAttack, a.Runner.state);
        Assert.False(a.Runner.isCd);
        Assert.True(e.enabled);
        Assert.Equal(0, a.Runner.n);
        Assert.Same(a.Runner.startMat, a.Runner.bodyRender.material);
    }

    /// <summary>
    /// A tie is enough against the boss too.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(130, 100)]
    public void A_runner_at_least_as_strong_as_the_boss_starts_the_finishing_show(int runnerLevel, int bossLevel)
    {
        using var a = new Arena();
        var runner = a.Runner;
        runner.Level = runnerLevel;
        a.PlaceRunnerAt(30f);
        var boss = a.Boss(bossLevel, 40);
        runner.SuccessShow();
        a.F.Frames(2);
        var cam = runner.cinemationFinalAttackShow;
        // Recorded in world space, because the meeting moves the camera under another parent and
        // must not shift the picture.
        var camWorld = cam.position;
        float aniSpeed = runner.ani.speed;

        a.Meet(boss);

        Assert.Equal(PlayerState.FinalAttackShow, runner.state);
        Assert.True(runner.ani.GetBool("AttackEndBoss"));
        Assert.Same(boss, runner.boss);
        Assert.Equal(0f, a.Carrier.speed);
        // Halved from whatever speed the animator had, so the value is read before the meeting.
        Assert.Equal(aniSpeed * 0.5f, runner.ani.speed);
        Assert.False(runner.text!.transform.RequireParent().gameObject.activeSelf);
        Assert.Same(a.Gm.instanteParent, cam.parent);
        Assert.True(Vector3.Distance(camWorld, cam.position) < 1e-4f);
        // The meeting itself neither kills the boss nor pays levels; the throw comes later, from
        // the finishing animation.
        Assert.True(boss.enabled);
        Assert.Equal(runnerLevel, runner.level);
    }

    /// <summary>
    /// Differs from losing to a lineup figure: the runner dies at once but keeps its 99 levels, and
    /// no cooldown starts.
    /// </summary>
    [Fact]
    public void A_runner_one_level_below_the_boss_dies()
    {
        using var a = new Arena();
        var runner = a.Runner;
        runner.Level = 99;
        var boss = a.Boss(100, 40);
        runner.SuccessShow();
        a.F.Frames(2);

        a.Meet(boss);

        Assert.Equal(PlayerState.Death, runner.state);
        Assert.Equal(1, a.Audio.DeathNormal!.playCount);
        Assert.False(runner.ani.GetBool("AttackEndBoss"));
        Assert.Null(runner.boss);
        Assert.False(runner.isCd);
        Assert.Equal(99, runner.level);
    }

    [Fact]
    public void The_finishing_animation_throws_the_boss_and_ends_in_the_boss_victory()
    {
        using var a = new Arena();
        var runner = a.Runner;
        runner.Level = 100;
        var boss = a.Boss(100, 40);
        runner.SuccessShow();
        a.F.Frames(2);
        float aniSpeed = runner.ani.speed;
        a.Meet(boss);
        var bossStart = boss.transform.position;

        // Waits for the animation to reach the throw, which disables the boss. The cap of 400
        // frames keeps a missing throw from looping forever; the assertion after it then fails.
        int frames = 0;
        while (boss.enabled && frames++ < 400) a.F.Frames(1);
        Assert.False(boss.enabled);
        double thrownAt = a.Now;
        var body = boss.Require<Rigidbody>();
        Assert.True(body.useGravity);
        // Success isn't reported at the moment of the throw. It is still absent here and counted
        // once 0.65 s later.
        Assert.Equal(0, a.Count("success"));

        a.F.Seconds(0.15f);
        Assert.True(runner.isOver);
        Assert.Equal(aniSpeed, runner.ani.speed, 4);
        Assert.Equal(1, a.Audio.sucess!.playCount);
        Assert.Equal(1, a.Audio.DeathNormal!.playCount);
        // The boss victory plays its own particles and leaves the Normal ones, and the isSuccess
        // flag, untouched.
        Assert.True(ChengBaoPos.instance.particleEndLeft!.isPlaying);
        Assert.False(ChengBaoPos.instance.particleEndLeftNormal!.isPlaying);
        Assert.False(runner.ani.GetBool("isSuccess"));

        a.F.Seconds(0.5f);
        Assert.Equal(1, a.Count("success"));
        Assert.Equal(PlayerState.FinalAttackShow, runner.state);
        Assert.Equal(0f, a.Carrier.speed);
        // thrown up and away, not removed
        Assert.True(boss.IsAlive());
        Assert.True(boss.transform.position.Z > bossStart.Z + 3f);
        // Confirms that the clock really moved past 0.6 s, so that the checks above describe the
        // time after the delay.
        Assert.True(a.Now - thrownAt > 0.6);
    }
}

/// <summary>
/// Calls the runner's swing and spin handlers by hand, without playing an animation, and checks the
/// blades, their effects and the camera's widening. A swing must be closed by the end handler of
/// the same side, which returns both blades to the running pose.
/// </summary>
public class AttackAnimationTests
{
    /// <summary>
    /// Local poses for the blade that strikes and for the one that doesn't. Left and right swings
    /// use the same two, with the blades changing roles.
    /// </summary>
    static readonly Vector3 StrikePos = new(0f, 0.000251f, -0.00034f), StrikeEuler = new(-80.529f, 57.975f, -106.377f);
    static readonly Vector3 OtherPos = new(-0.000111f, 0.00262f, 0.00033f), OtherEuler = new(-82.128f, -81.215f, -299.761f);

    static void AssertPose(Transform blade, Vector3 pos, Vector3 euler)
    {
        // The positions are themselves only thousandths of a unit or less, so a usual tolerance
        // such as 1e-4 would accept a wrong pose.
        Assert.True(Vector3.Distance(pos, blade.localPosition) < 1e-7f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(euler), blade.localRotation)) > 0.99999f);
    }

    /// <summary>
    /// The first child of a blade holds its effect, so the order of the blade's children matters.
    /// </summary>
    static bool Fx(Transform blade) => blade.GetChild(0).gameObject.activeSelf;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swing_puts_the_striking_blade_forward_and_its_end_puts_both_back(bool left)
    {
        using var a = new Arena();
        var r = a.Runner;
        var runPosL = r.daoLeftlocalPos_Run;
        var runPosR = r.daoRightlocalPos_Run;
        var striking = left ? r.dao_left : r.dao_right;
        var other = left ? r.dao_right : r.dao_left;

        if (left) r.OnAttackStartLeft(); else r.OnAttackStartRight();
        AssertPose(striking, StrikePos, StrikeEuler);
        AssertPose(other, OtherPos, OtherEuler);
        Assert.True(Fx(striking));
        Assert.False(Fx(other));

        if (left) r.OnAttackEndLeft(); else r.OnAttackEndRight();
        Assert.True(r.ani.GetBool("AttackEnd"));
        Assert.False(Fx(r.dao_left) || Fx(r.dao_right));
        AssertPose(r.dao_left, runPosL, r.daoLeftlocalEulerAngle_Run);
        AssertPose(r.dao_right, runPosR, r.daoRightlocalEulerAngle_Run);
    }

    [Fact]
    public void The_spin_lights_both_blades_until_its_end()
    {
        using var a = new Arena();
        var r = a.Runner;
        // Set by hand first, so that the check at the end shows the end handler clearing the
        // trigger.
        r.ani.SetTrigger("AttackEnemy3");
        r.OnAttackEnemy3Start();
        Assert.True(Fx(r.dao_left) && Fx(r.dao_right));
        r.OnAttackEnemy3End();
        Assert.False(Fx(r.dao_left) || Fx(r.dao_right));
        Assert.False(r.ani.GetBool("AttackEnemy3"));
    }

    [Fact]
    public void Before_the_boss_the_show_camera_widens_to_85_in_half_a_second()
    {
        using var a = new Arena();
        var vcam = a.Runner.cinemationFinalAttackShow.Require<VirtualCamera>();
        float from = vcam.fieldOfView;
        a.Runner.CineFinalAttackLen();
        a.F.Seconds(0.25f);
        // Halfway through the time at least half of the widening must be done, but not all of it:
        // starting from 60, the view would have to be between 72.5 and 84.5.
        Assert.InRange(vcam.fieldOfView, from + 0.5f * (85f - from), 84.5f);
        a.F.Seconds(0.3f);
        Assert.Equal(85f, vcam.fieldOfView, 3);
    }
}
