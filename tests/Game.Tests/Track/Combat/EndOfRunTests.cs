/*
 * Covers how a run ends, from the first frame of a defeat or victory to the panel that follows. A
 * defeat goes through PlayerMove.Death; a victory goes through SuccessShow and then either
 * SucceessNormalGround or OnSuccessStart. The Arena records each opened panel with its time, so
 * the tests can check both the count and the delay. The order of calls matters throughout: the
 * first ending decides the outcome, and later ones may not add a sound, a panel or a camera move.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using static Velto.PlayerMove.DeathKind;

namespace Velto.Tests.Track.Combat;

/// <summary>
/// Deaths of each kind: what they freeze, which sound and camera they use, and that the fail panel
/// opens once, two seconds later.
/// </summary>
public class DefeatTests
{
    [Theory]
    [InlineData(FailDown, FireDeath)]
    [InlineData(FireDeath, FailDown)]
    [InlineData(EndEnemyDeath, FireDeath)]
    [InlineData(FireDeath, EndEnemyDeath)]
    [InlineData(FailDown, FailDown)]
    public void A_runner_dies_once(PlayerMove.DeathKind first, PlayerMove.DeathKind second)
    {
        using var a = new Arena();
        var runner = a.Runner;
        runner.Death(first);
        // The camera's state is noted between the two deaths, so the checks below show whether the
        // second one changed it.
        bool camShown = runner.cinemationDeath.gameObject.activeSelf;
        var camParent = runner.cinemationDeath.parent;
        runner.Death(second);
        a.F.Seconds(2.5f);

        // The sum covers both sounds: a second death of another kind would raise it to 2 even
        // though each sound had played only once.
        Assert.Equal(1, a.Audio.DeathNormal!.playCount + a.Audio.DeathFailDown!.playCount);
        Assert.Equal(1, a.Count("fail"));
        Assert.Equal(camShown, runner.cinemationDeath.gameObject.activeSelf);
        // A fire death is left out because it detaches its own camera after two seconds, which
        // falls within the 2.5 s waited here.
        if (first != FireDeath) Assert.Same(camParent, runner.cinemationDeath.parent);
    }

    /// <summary>
    /// detachAfter tells when the camera leaves the runner: 0 means within the call, 2 means two
    /// seconds later, and a negative value means not at all.
    /// </summary>
    [Theory]
    [InlineData(FailDown, "fall", true, 0f)]
    [InlineData(FireDeath, "death", true, 2f)]
    [InlineData(EndEnemyDeath, "death", false, -1f)]
    public void Each_kind_of_death_has_its_sound_and_death_camera(PlayerMove.DeathKind kind, string sound, bool shown, float detachAfter)
    {
        using var a = new Arena();
        // Away from the origin, a camera that lost its world position on changing parents would
        // land somewhere clearly different.
        a.PlaceRunnerAt(25f);
        a.F.Frames(1);
        var runner = a.Runner;
        var cam = runner.cinemationDeath;
        Assert.False(cam.gameObject.activeSelf);
        Assert.Same(runner.transform, cam.parent);
        var before = cam.position;

        runner.Death(kind);

        Assert.Equal(sound == "fall" ? 1 : 0, a.Audio.DeathFailDown!.playCount);
        Assert.Equal(sound == "death" ? 1 : 0, a.Audio.DeathNormal!.playCount);
        Assert.Equal(shown, cam.gameObject.activeSelf);
        var detached = a.Gm.instanteParent;
        if (detachAfter == 0f)
        {
            Assert.Same(detached, cam.parent);
            Assert.True(Vector3.Distance(before, cam.position) < 1e-4f);
            return;
        }
        // Waiting 1.9 s and then 0.2 s brackets the two-second mark: still attached before it,
        // detached after it.
        a.F.Seconds(1.9f);
        Assert.Same(runner.transform, cam.parent);
        a.F.Seconds(0.2f);
        if (detachAfter > 0f)
        {
            Assert.Same(detached, cam.parent);
            Assert.True(Vector3.Distance(before, cam.position) < 1e-3f);
        }
        else
        {
            // By now 3.1 s have passed since the death, well beyond the moment at which a fire
            // death lets go of its camera.
            a.F.Seconds(1f);
            Assert.Same(runner.transform, cam.parent);
            Assert.False(cam.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_death_freezes_the_runner_and_opens_the_fail_panel_two_seconds_later()
    {
        using var a = new Arena();
        a.F.StartRun();
        var runner = a.Runner;
        runner.Level = 120;
        var parts = runner.BodysPart!.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.NotEmpty(parts);
        // A sideways move is under way when the runner dies. Stopped at about 0.3 s it has covered
        // part of the 3 units; left running, it would reach 3 during the wait and fail the
        // position check.
        runner.transform.DoLocalMoveX(3f, 1f);
        a.F.Seconds(0.3f);
        float x = runner.transform.localPosition.X;
        Assert.InRange(x, 0.5f, 2.9f);

        runner.Death(EndEnemyDeath);
        double diedAt = a.Now;

        Assert.Equal(PlayerState.Death, runner.state);
        Assert.False(a.Carrier.enabled);
        Assert.Equal(0f, a.Carrier.speed);
        Assert.True(runner.ani.GetBool("Death"));
        Assert.False(runner.ani.GetBool("isRunHand"));
        Assert.Same(runner.deathMat, runner.bodyRender.material);
        Assert.All(parts, p => Assert.Same(runner.deathMat, p.material));
        // The level label is hidden through its parent object, so that is the object to look at.
        Assert.False(runner.text!.transform.RequireParent().gameObject.activeSelf);
        Assert.False(runner.dao_left.gameObject.activeSelf);
        Assert.False(runner.dao_right.gameObject.activeSelf);
        Assert.False(runner.enabled);
        Assert.True(a.Gm.isGameOver);
        Assert.True(a.Gm.isFail);

        float z = a.Carrier.transform.position.Z;
        a.F.Seconds(1.9f);
        Assert.Equal(x, runner.transform.localPosition.X, 4);
        Assert.Equal(z, a.Carrier.transform.position.Z, 4);
        Assert.Equal(0, a.Count("fail"));
        // This adds up to 2.05 s after the death, just past the moment the panel is due.
        a.F.Seconds(0.15f);
        Assert.Equal(1, a.Count("fail"));
        Assert.Equal(2.0, a.Panels[0].time - diedAt, 1);
        Assert.Equal(0, a.Count("success"));
    }

    [Fact]
    public void Falling_into_a_gap_is_a_fall_death_and_the_camera_stays_behind()
    {
        using var a = new Arena("length 60\ngap 8 30\n");
        a.F.StartRun();
        var runner = a.Runner;
        // The limit of 300 frames, five seconds at 60 a second, turns a runner that never falls
        // into a failed assertion instead of an endless loop.
        int frames = 0;
        while (runner.state != PlayerState.Death && frames++ < 300) a.F.Frames(1);
        Assert.Equal(PlayerState.Death, runner.state);
        Assert.Equal(1, a.Audio.DeathFailDown!.playCount);
        Assert.Equal(0, a.Audio.DeathNormal!.playCount);
        // the fall ends at the water's surface, where the player sees it
        Assert.InRange(runner.transform.position.Y, DeathPlane.WaterLevel - 0.5f, DeathPlane.WaterLevel + 0.1f);
        var cam = runner.cinemationDeath;
        Assert.True(cam.gameObject.activeSelf);
        // A fall detaches the camera at once, so it stays where it was while the runner drops.
        Assert.Same(a.Gm.instanteParent, cam.parent);
        var camAt = cam.position;
        a.F.Seconds(0.5f);
        Assert.Equal(camAt, cam.position);

        // until the panel opens the camera stays above the water and the runner stays in front of it, in sight
        a.F.Seconds(1.5f);
        Assert.True(camAt.Y > DeathPlane.WaterLevel + 3f);
        // Aims at a point one unit above the runner's position. For two unit vectors, a dot above
        // cos 20°, about 0.94, means that the point lies within 20 degrees of the camera's view
        // axis.
        var toRunner = Vector3.Normalize(runner.transform.position + Vector3.UnitY - camAt);
        Assert.True(Vector3.Dot(toRunner, cam.forward) > MathF.Cos(20f * MathF.PI / 180f));
        // The runner may not sink much below the surface during the wait, or the player would lose
        // sight of it.
        Assert.True(runner.transform.position.Y > DeathPlane.WaterLevel - 0.3f);
    }

    [Fact]
    public void The_fall_plane_ignores_anything_but_the_runner()
    {
        using var a = new Arena("length 60\ngap 8 30\n");
        a.Build(() =>
        {
            // The crate falls through the same gap with a collider and a body but an enemy's tag,
            // so the plane has to tell it from the runner.
            var crate = new GameObject("Crate", a.Track) { tag = AllTarget.enemy };
            crate.transform.position = new Vector3(0, -3f, 20f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().useGravity = true;
            return crate;
        });
        a.F.Seconds(1.5f);
        // Proves that the crate really went down, without which the two checks after it would say
        // nothing.
        Assert.True(Must.Find("Crate").transform.position.Y < -8f);
        Assert.Equal(PlayerState.Run, a.Runner.state);
        Assert.Equal(0, a.Audio.DeathFailDown!.playCount);
    }

    [Fact]
    public void The_end_show_does_not_protect_from_a_defeat_but_a_won_level_does()
    {
        using (var a = new Arena())
        {
            // the show has begun, the lineup still stands: a death is a defeat
            a.Runner.SuccessShow();
            a.Runner.Death(FireDeath);
            Assert.Equal(PlayerState.Death, a.Runner.state);
            a.F.Seconds(2.1f);
            Assert.Equal(1, a.Count("fail"));
            Assert.True(a.Gm.isFail);
        }
        using (var a = new Arena())
        {
            // won, running on behind the panels: a fall off the end stops the runner and ends nothing
            var runner = a.Runner;
            runner.SuccessShow();
            // This call is what marks the level as won. The same Death call that counts as a
            // defeat in the first half now only stops the carrier.
            runner.SucceessNormalGround();
            runner.Death(FailDown);
            a.F.Seconds(2.1f);
            Assert.NotEqual(PlayerState.Death, runner.state);
            Assert.Equal(0, runner.playerParentMove.speed);
            Assert.Equal(1, a.Count("success"));
            Assert.Equal(0, a.Count("fail"));
            Assert.False(a.Gm.isFail);
            Assert.Equal(0, a.Audio.DeathFailDown!.playCount);
        }
    }
}

/// <summary>
/// The end show and the two ways to win after it, with their timing, cameras, effects and panels.
/// </summary>
public class VictoryTests
{
    /// <summary>
    /// A low level left of nothing but its start position and a high one on the other side must end
    /// alike, in the middle and at speed 15.
    /// </summary>
    [Theory]
    [InlineData(1, 2.5f)]
    [InlineData(600, -3f)]
    public void The_end_show_slides_the_runner_to_the_middle_at_full_speed(int level, float x)
    {
        using var a = new Arena();
        a.F.StartRun();
        var runner = a.Runner;
        runner.Level = level;
        var lp = runner.transform.localPosition;
        runner.transform.localPosition = new Vector3(x, lp.Y, lp.Z);
        float other = 0f;
        // An unrelated tween bound to the same transform. The show must stop it along with the
        // runner's own moves, so its value may not change afterwards.
        Tween.To(() => other, v => other = v, 1f, 1f).SetTarget(runner.transform);
        a.F.Frames(3);
        float otherBefore = other;

        runner.SuccessShow();

        Assert.True(a.F.Rt.Log.Contains("执行jieshu"));
        Assert.Equal(PlayerState.FinalAttackShow, runner.state);
        Assert.Equal(15f, a.Carrier.speed);
        Assert.False(runner.cinemationStart.gameObject.activeSelf);
        Assert.True(runner.cinemationFinalAttackShow.gameObject.activeSelf);
        a.F.Seconds(0.15f);
        // Dividing by the start position makes one range fit both sides. From 2.5 the runner must
        // be between 1.0 and 1.5 after 0.15 s, and at 0 after 0.35 s.
        Assert.InRange(runner.transform.localPosition.X / x, 0.4f, 0.6f);
        a.F.Seconds(0.2f);
        Assert.Equal(0f, runner.transform.localPosition.X, 4);
        Assert.Equal(otherBefore, other);

        // no steering and no speed change in the show
        a.F.Down(a.F.ScreenX);
        a.F.Frames(2);
        a.F.Move(a.F.ScreenX + 200);
        a.F.Frames(5);
        a.F.Up(a.F.ScreenX + 200);
        Assert.Equal(0f, runner.transform.localPosition.X, 4);
        Assert.Equal(15f, a.Carrier.speed);
    }

    [Fact]
    public void Crossing_the_end_trigger_starts_the_show_once()
    {
        using var a = new Arena("length 20\n");
        var end = a.F.Rt.Scenes.FindAll<EndTrigger>().Single();
        a.F.StartRun();
        int frames = 0;
        while (a.Runner.state != PlayerState.FinalAttackShow && frames++ < 240) a.F.Frames(1);
        Assert.Equal(PlayerState.FinalAttackShow, a.Runner.state);
        Assert.InRange(a.Runner.transform.position.Z, 19f, 21f);
        // The trigger switches itself off once crossed, and the single log entry checked below
        // confirms that the show was not started again.
        Assert.False(end.enabled);
        Assert.Equal(15f, a.Carrier.speed);
        Assert.Equal(1, a.F.Rt.Log.CountOf("执行jieshu"));
    }

    [Fact]
    public void A_normal_victory_turns_the_runner_and_runs_it_on_at_14()
    {
        using var a = new Arena();
        a.F.StartRun();
        var runner = a.Runner;
        runner.SuccessShow();
        a.F.Seconds(0.5f);
        var showCam = runner.cinemationFinalAttackShow;
        // Noted before the victory, which hides this camera and gives it another parent; its world
        // position must survive that.
        var showCamAt = showCam.position;
        var castle = ChengBaoPos.instance;

        runner.SucceessNormalGround();
        double t0 = a.Now;

        Assert.True(runner.isOver);
        Assert.Equal(0f, a.Carrier.speed);
        Assert.True(runner.ani.GetBool("isSuccess"));
        Assert.Equal(1, a.Audio.sucess!.playCount);
        Assert.False(runner.text!.transform.RequireParent().gameObject.activeSelf);
        Assert.Equal(new Vector3(0.00012f, 0.00335f, -0.00036f), runner.dao_left.localPosition);
        Assert.Equal(new Vector3(0f, 0.003f, 0f), runner.dao_right.localPosition);
        Assert.True(castle.cinemationSuccess!.activeSelf);
        Assert.False(showCam.gameObject.activeSelf);
        Assert.Same(a.Gm.instanteParent, showCam.parent);
        Assert.True(Vector3.Distance(showCamAt, showCam.position) < 1e-3f);
        Assert.True(castle.particleEndLeftNormal!.isPlaying);
        Assert.True(castle.particleEndRightNormal!.isPlaying);
        Assert.False(castle.particleEndLeft!.isPlaying);
        Assert.True(a.Gm.isGameOver);
        Assert.False(a.Gm.isFail);
        // The panel does not open within the call itself but in the next frame.
        Assert.Equal(0, a.Count("success"));
        a.F.Frames(1);
        Assert.Equal(1, a.Count("success"));

        a.F.Seconds(0.5f);
        // Half a second after the victory the runner has turned right round; it must face forward
        // again before it runs on.
        Assert.True(Angle(runner.transform.rotation, MathX.Euler(0, 180, 0)) < 0.5f);

        // -1 stands for not seen yet. Each time is written only once, in the first frame where the
        // change shows, and the loop ends when the run begins or after 120 frames.
        double triggerAt = -1, runAt = -1;
        for (int k = 0; k < 120 && runAt < 0; k++)
        {
            a.F.Frames(1);
            if (triggerAt < 0 && runner.ani.GetBool("isSuccessRun")) triggerAt = a.Now - t0;
            if (runAt < 0 && runner.state == PlayerState.Run) runAt = a.Now - t0;
            // The carrier must stand still up to the frame in which the state returns to Run.
            if (runAt < 0) Assert.Equal(0f, a.Carrier.speed);
        }
        Assert.Equal(1.5, triggerAt, 0.04);
        Assert.Equal(1.8, runAt, 0.05);
        Assert.Equal(14f, runner.onGroundSpeed);
        Assert.True(Angle(runner.transform.rotation, Quaternion.Identity) < 0.5f);
        // The carrier takes over the runner's ground speed a little after the state change, so a
        // few frames pass before it is read.
        a.F.Frames(3);
        Assert.Equal(14f, a.Carrier.speed);
        float z = a.Carrier.transform.position.Z;
        a.F.Seconds(1f);
        // One second at 14 covers 14 units. The tolerance of 0.3 is slightly more than one frame's
        // travel, 14 / 60 or about 0.23.
        Assert.Equal(14f, a.Carrier.transform.position.Z - z, 0.3);
        Assert.Equal(1, a.Count("success"));
    }

    /// <summary>
    /// Runs both orders, so each victory is tested once as the one that counts and once as the one
    /// that must be ignored.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_the_two_victories_only_the_first_acts(bool normalFirst)
    {
        using var a = new Arena();
        var runner = a.Runner;
        var castle = ChengBaoPos.instance;
        runner.SuccessShow();
        a.F.Frames(2);
        if (normalFirst) { runner.SucceessNormalGround(); runner.OnSuccessStart(); }
        else { runner.OnSuccessStart(); runner.SucceessNormalGround(); }
        a.F.Frames(3);

        Assert.True(runner.isOver);
        Assert.Equal(1, a.Count("success"));
        Assert.Equal(normalFirst ? 1 : 0, a.Audio.sucess!.playCount);
        Assert.Equal(normalFirst, castle.particleEndLeftNormal!.isPlaying);
        Assert.Equal(normalFirst, castle.particleEndRightNormal!.isPlaying);
        Assert.Equal(!normalFirst, castle.particleEndLeft!.isPlaying);
        Assert.Equal(!normalFirst, castle.particleEndRight!.isPlaying);
        Assert.True(castle.cinemationSuccess!.activeSelf);
        Assert.False(runner.cinemationFinalAttackShow.gameObject.activeSelf);
        // the boss victory keeps the show's speed, the camera on the runner and the label
        Assert.Equal(normalFirst ? 0f : 15f, a.Carrier.speed);
        // A normal victory detaches the show camera, while a boss victory leaves it on the runner.
        Assert.Equal(normalFirst, runner.cinemationFinalAttackShow.parent != runner.transform);
        Assert.Equal(!normalFirst, runner.text!.transform.RequireParent().gameObject.activeSelf);
        a.F.Seconds(0.6f);
        Assert.True(Angle(runner.transform.rotation, MathX.Euler(0, 180, 0)) < 0.5f);
        a.F.Seconds(1.5f);
        // More than two seconds have passed, beyond the 1.8 s after which a normal victory returns
        // to Run. A boss victory has no such step and stays in the show state.
        Assert.Equal(normalFirst ? PlayerState.Run : PlayerState.FinalAttackShow, runner.state);
    }

    /// <summary>
    /// The victories open their panel a frame later, the deaths after two seconds; the flag for
    /// failure follows the same split.
    /// </summary>
    [Theory]
    [InlineData("normal", false, "success", 1 / 60.0)]
    [InlineData("boss", false, "success", 1 / 60.0)]
    [InlineData("fall", true, "fail", 2.0)]
    [InlineData("trap", true, "fail", 2.0)]
    [InlineData("enemy", true, "fail", 2.0)]
    public void The_end_of_a_run_sets_the_flags_and_opens_its_panel(string end, bool fail, string panel, double delay)
    {
        using var a = new Arena();
        var runner = a.Runner;
        // The clock is read before the ending is triggered, because the delay is measured from
        // that moment.
        double t0 = a.Now;
        switch (end)
        {
            case "normal": runner.SuccessShow(); runner.SucceessNormalGround(); break;
            case "boss": runner.SuccessShow(); runner.OnSuccessStart(); break;
            case "fall": runner.Death(FailDown); break;
            case "trap": runner.Death(FireDeath); break;
            default: runner.Death(EndEnemyDeath); break;
        }
        Assert.True(a.Gm.isGameOver);
        Assert.Equal(fail, a.Gm.isFail);
        int frames = 0;
        while (a.Panels.Count == 0 && frames++ < 200) a.F.Frames(1);
        Assert.Equal(panel, Assert.Single(a.Panels).kind);
        // The tolerance is one and a half frames, 0.025 s, so a panel may be a frame early or late
        // but not two.
        Assert.Equal(delay, a.Panels[0].time - t0, 1.5 / 60);
        // Waits longer than the death delay, so a second panel on its way would have opened by
        // now.
        a.F.Seconds(2.5f);
        Assert.Single(a.Panels);
    }

    [Fact]
    public void A_stronger_lineup_figure_ends_the_show_in_a_defeat()
    {
        using var a = new Arena();
        var runner = a.Runner;
        // One level less than the figure's 41 is enough to lose. The figure belongs to the end
        // lineup, and the meeting kills the runner within the call, even though the show has
        // begun.
        runner.Level = 40;
        runner.SuccessShow();
        var e = a.Small(41, 3, 50, true);
        a.Meet(e);
        Assert.Equal(PlayerState.Death, runner.state);
        a.F.Seconds(2.1f);
        Assert.Equal(1, a.Count("fail"));
    }

    /// <summary>
    /// Gives degrees from 0 for equal rotations, where the dot is 1, to 180 for a half turn, where
    /// it is 0. The sign of the dot is dropped, since both signs describe the same pose.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;
}
