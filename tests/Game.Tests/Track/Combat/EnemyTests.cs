/*
 * Checks how enemy figures show their level, what their death pays the runner, and how a dying
 * figure is thrown and removed. Every test builds its own Arena inside a using, so no state passes
 * from one to the next. Figures come from the arena's track text, from helpers such as Small and
 * Elite, or from a Build callback when a figure must be altered while it is made. A death is then
 * caused through Meet or by calling Death directly. Labels and flights change with time, so those
 * tests advance frames before they read the result.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto.Tests.Track.Combat;

public class EnemyTests
{
    /// <summary>
    /// Tests compare this string exactly, so the colour word, the size and the Lv prefix are all
    /// part of what they pin. Label("red", 5) gives Lv5 at size 70 in red.
    /// </summary>
    static string Label(string colour, int level) => "<color=" + colour + "><size=70>Lv" + level + "</size></color>";

    /// <summary>
    /// The level 0 in the track text becomes 1 on the figure, so the runner, who starts at 1, ends
    /// at 2.
    /// </summary>
    [Fact]
    public void A_figure_placed_at_level_0_shows_level_1_and_pays_one_level()
    {
        using var a = new Arena("length 60\nenemy small 0 0 20\n");
        var e = a.TrackEnemies().Single();
        Assert.Equal(1, e.level);
        Assert.Equal(Label("white", 1), e.text!.text);
        a.Meet(e);
        Assert.Equal(2, a.Runner.level);
    }

    /// <summary>
    /// The last two rows show that a lineup figure pays one level whatever its own: 300 and 1 both
    /// give 1. The lineup flag reaches only Small, so no row pairs it with an elite.
    /// </summary>
    [Theory]
    [InlineData("small", false, 5, 5)]
    [InlineData("small", false, 10, 10)]
    [InlineData("elite", false, 7, 7)]
    [InlineData("small", true, 300, 1)]
    [InlineData("small", true, 1, 1)]
    public void A_death_pays_the_figures_level_or_one_for_a_lineup_figure(string kind, bool lineup, int level, int gain)
    {
        using var a = new Arena();
        a.Runner.Level = 300;
        var e = kind == "elite" ? a.Elite(level, 0, 20) : a.Small(level, 0, 20, lineup);
        e.Death(false, true, true);
        Assert.Equal(300 + gain, a.Runner.level);
        // Both flags follow the lineup argument: a track figure's death sets neither isDeath nor
        // the manager's isDeathEnd.
        Assert.Equal(lineup, e.isDeath);
        Assert.Equal(lineup, a.Gm.isDeathEnd);
    }

    /// <summary>
    /// Same payment rule as a direct Death call, here reached through a meeting. Equal levels, 300
    /// against 300, count as a win.
    /// </summary>
    [Fact]
    public void A_lineup_figure_met_in_a_fight_pays_one_level()
    {
        using var a = new Arena();
        a.Runner.Level = 300;
        var e = a.Small(300, 0, 20, true);
        a.Meet(e);
        Assert.Equal(301, a.Runner.level);
        Assert.True(e.isDeath);
    }

    /// <summary>
    /// The rows bracket the comparison: 4 against 5 is red, while the tie 5 against 5 is already
    /// white.
    /// </summary>
    [Theory]
    [InlineData(4, 5, "red")]
    [InlineData(5, 5, "white")]
    [InlineData(6, 5, "white")]
    [InlineData(1, 300, "red")]
    public void The_label_is_red_while_the_runner_is_weaker(int runnerLevel, int enemyLevel, string colour)
    {
        using var a = new Arena();
        var e = a.Small(enemyLevel, 0, 20);
        a.Runner.Level = runnerLevel;
        // The runner's level changed after the figure was made, so a frame has to pass before the
        // label's colour follows.
        a.F.Frames(1);
        Assert.Equal(Label(colour, enemyLevel), e.text!.text);
        Assert.True(e.text.transform.RequireParent().gameObject.activeSelf);
    }

    [Fact]
    public void A_passed_figure_hides_its_label_and_still_rewrites_it()
    {
        using var a = new Arena();
        var e = a.Small(5, 3, 20); // beside the runner's path: no meeting

        var panel = e.text!.transform.RequireParent().gameObject;
        // The figure stands at z 20. At 20.4 its label is still shown and at 20.6 it is hidden, so
        // the limit lies between 0.4 and 0.6 units past the figure.
        a.PlaceRunnerAt(20.4f);
        a.F.Frames(1);
        Assert.True(panel.activeSelf);
        a.PlaceRunnerAt(20.6f);
        a.F.Frames(1);
        Assert.False(panel.activeSelf);
        Assert.Equal(Label("red", 5), e.text.text);
        // Raising the runner above 5 turns the text white although the panel stays hidden: hiding
        // does not stop the refresh.
        a.Runner.Level = 9;
        a.F.Frames(1);
        Assert.Equal(Label("white", 5), e.text.text);
        Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// Two writers share the text. The Level setter puts in plain digits at once, and the next
    /// frame's refresh replaces them with the coloured form.
    /// </summary>
    [Fact]
    public void Writing_the_level_puts_bare_digits_until_the_next_refresh()
    {
        using var a = new Arena();
        var e = a.Small(5, 0, 20);
        e.Level = 12;
        Assert.Equal("12", e.text!.text);
        a.F.Frames(1);
        Assert.Equal(Label("red", 12), e.text.text);
    }

    [Fact]
    public void Once_the_run_is_over_labels_keep_their_last_text()
    {
        using var a = new Arena();
        var e = a.Small(5, 3, 20);
        a.F.Frames(1);
        Assert.Equal(Label("red", 5), e.text!.text);
        // From here the frame refresh leaves the text alone: it stays red although 50 beats 5. The
        // setter still writes its bare digits, and they stay too.
        a.Gm.isGameOver = true;
        a.Runner.Level = 50;
        a.F.Frames(2);
        Assert.Equal(Label("red", 5), e.text.text);
        e.Level = 7;
        a.F.Frames(2);
        Assert.Equal("7", e.text.text);
        // At z 30 the runner is well past the figure at 20, which would hide the label during a
        // run. With the game over the panel stays active.
        a.PlaceRunnerAt(30f);
        a.F.Frames(1);
        Assert.True(e.text.transform.RequireParent().gameObject.activeSelf);
    }

    [Fact]
    public void A_figure_without_a_label_stores_its_level_and_dies_quietly()
    {
        using var a = new Arena();
        var e = a.Build(() =>
        {
            var f = TrackPieces.Small1(a.Track, false, 0, new Vector3(0, 0, 20));
            // The label is dropped inside the Build callback, so setting the level, the frame
            // refresh and the death all have to cope with a null text. The runner still gains the
            // 4 levels, going from 1 to 5.
            f.text = null;
            return f;
        });
        Assert.Equal(1, e.level);
        e.Level = 4;
        Assert.Equal(4, e.level);
        a.F.Frames(1);
        e.Death(false, false, false);
        Assert.Equal(5, a.Runner.level);
    }

    [Fact]
    public void Lineup_figures_show_their_label_from_the_start_and_track_figures_keep_theirs()
    {
        using var a = new Arena();
        var lineup = a.Small(3, 0, 20, true);
        var track = a.Small(3, 0, 22);
        Assert.True(lineup.text!.transform.RequireParent().gameObject.activeSelf);
        Assert.True(track.text!.transform.RequireParent().gameObject.activeSelf);
    }

    [Fact]
    public void Figures_side_by_side_idle_out_of_step()
    {
        using var a = new Arena();
        var figures = a.Build(() => Enumerable.Range(0, 4).Select(k => TrackPieces.Small1(a.Track, false, 1, new Vector3(-3 + 2 * k, 0, 10))).ToList());
        var phases = figures.Select(f => f.ani!.GetCurrentAnimatorStateInfo(0)).ToList();
        Assert.All(phases, p => Assert.True(p.IsName("Scene")));
        Assert.All(phases, p => Assert.InRange(p.normalizedTime % 1f, 0f, 1f));
        // Demands a spread of at least a twentieth of the animation between the earliest and the
        // latest figure, without fixing what phase any of them has.
        Assert.True(phases.Select(p => p.normalizedTime).Max() - phases.Select(p => p.normalizedTime).Min() > 0.05f);
    }

    [Fact]
    public void An_elite_keeps_only_its_first_three_children()
    {
        using var a = new Arena();
        // an elite placed with two extra props beside its model and label
        var e = a.Build(() =>
        {
            var elite = TrackPieces.Elite2(a.Track, 5, new System.Numerics.Vector3(0, 0, 20));
            new GameObject("Banner", elite.transform);
            new GameObject("Cape", elite.transform);
            return elite;
        });
        var t = e.transform;
        // Guards the loop below: with three children or fewer it would pass without meeting one
        // that should be switched off.
        Assert.True(t.childCount > 3);
        for (int k = 0; k < t.childCount; k++) Assert.Equal(k < 3, t.GetChild(k).gameObject.activeSelf);
    }

    /// <summary>Where a death throws a figure: r's interval, the forward offset, the sound and whether a burst comes.</summary>
    [Theory]
    [InlineData(true, "small", false, false, 0f, -2f, 2f, 10f, "hit", true)]
    [InlineData(true, "elite", false, false, -1.5f, -5f, -2f, 10f, "hitBoss", false)]
    [InlineData(true, "elite", false, false, 1.5f, 2f, 5f, 10f, "hitBoss", false)]
    [InlineData(true, "elite", false, false, 0f, 2f, 5f, 10f, "hitBoss", false)]
    [InlineData(false, "small", true, true, 0f, 2f, 4f, 0f, "hit", true)]
    [InlineData(false, "small", true, false, 0f, -4f, -2f, 0f, "hit", true)]
    [InlineData(false, "small", false, true, 0f, -2f, 2f, 0f, "hit", true)]
    [InlineData(false, "elite", false, false, -1.5f, -5f, -2f, 0f, "hitBoss", false)]
    [InlineData(false, "elite", false, false, 1.5f, 2f, 5f, 0f, "hitBoss", false)]
    public void A_death_throws_the_figure_up_by_ten_and_sideways(bool daJian, string kind, bool onGround, bool isLeft,
        float enemyX, float rMin, float rMax, float dz, string sound, bool burst)
    {
        using var a = new Arena();
        a.Runner.Level = 50;
        var e = kind == "elite" ? a.Elite(3, enemyX, 20) : a.Small(3, enemyX, 20);
        var start = e.transform.position;
        var audio = a.Audio;
        // Counts taken before the death, so that the checks below measure just the sounds this
        // death adds.
        int hits = audio.hitNormal.playCount, bossHits = audio.hitBoss!.playCount;

        double diedAt = a.Now;
        e.Death(daJian, onGround, isLeft);

        Assert.Equal(sound == "hit" ? 1 : 0, audio.hitNormal.playCount - hits);
        Assert.Equal(sound == "hitBoss" ? 1 : 0, audio.hitBoss.playCount - bossHits);
        Assert.Equal(0, audio.DeathNormal!.playCount);
        Assert.Equal(burst, e.par != null);
        if (burst)
        {
            Assert.NotNull(e.par);
            // The burst hangs under the manager's parent and not under the figure, so it stays 1.5
            // above the place of death while the figure flies off.
            Assert.Same(a.Gm.instanteParent, e.par.transform.parent);
            Assert.True(Vector3.Distance(start + new Vector3(0, 1.5f, 0), e.par.transform.position) < 1e-4f);
            Assert.Equal(Quaternion.Identity, e.par.transform.rotation);
        }

        a.F.Seconds(0.2f);
        var d = e.transform.position - start;
        // The rise is 10 units, so height divided by 10 is the share of the throw done. Dividing
        // the x and z offsets by that share gives the full throw: at height 6 and x 1.8 the share
        // is 0.6 and r is 3. This needs all axes to move with the same easing.
        float progress = d.Y / 10f;
        // The lower bound keeps the divisions below away from a share near zero; the upper one
        // shows the figure is still rising.
        Assert.InRange(progress, 0.2f, 0.99f);
        Assert.InRange(d.X / progress, rMin - 0.01f, rMax + 0.01f);
        Assert.Equal(dz, d.Z / progress, 2);

        // past the top of the throw it falls back to the ground, then goes
        a.F.Seconds(0.35f);
        Assert.True(e.IsAlive());
        var low = e.transform.position;
        // Keeps the last position seen before removal, since the figure can't be relied on
        // afterwards. The clock limit ends the loop if the figure is never removed.
        while (e.IsAlive() && a.Now < 3)
        {
            low = e.transform.position;
            a.F.Frames(1);
        }
        Assert.False(e.IsAlive());
        Assert.InRange(low.Y - start.Y, -0.01f, 1.5f);
        // A figure lives for the half second of the throw plus FallSeconds, give or take a few
        // frames.
        Assert.InRange(a.Now - diedAt, 0.5 + Enemy.FallSeconds - 0.05, 0.5 + Enemy.FallSeconds + 0.1);
        if (burst)
        {
            Assert.NotNull(e.par);
            Assert.False(e.par.activeInHierarchy); // gone, or back in its pool
        }
    }

    [Fact]
    public void The_burst_stays_while_the_figure_flies()
    {
        using var a = new Arena();
        var e = a.Small(1, 0, 20);
        e.Death(false, true, false);
        var par = e.par!;
        a.F.Seconds(0.4f);
        Assert.True(par.activeInHierarchy);
        Assert.True(e.IsAlive());
        a.F.Seconds(0.15f);
        Assert.True(par.activeInHierarchy); // falling back
        // By now 0.55 s plus FallSeconds have passed since the death, just beyond the end of the
        // fall, when the burst goes back.
        a.F.Seconds(Enemy.FallSeconds);
        Assert.False(par.activeInHierarchy); // back in its pool
        // the next kill shows the same burst again
        var next = a.Small(1, 0, 30);
        next.Death(false, true, false);
        // The same object serves the second kill, so a reference kept to an old figure's burst may
        // show a later one.
        Assert.Same(par, next.par);
        Assert.True(par.activeInHierarchy);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void A_death_hides_the_label_shades_the_figure_and_stops_the_component()
    {
        using var a = new Arena();
        var e = a.Small(1, 0, 20);
        // A death lifts this timer to 1 when it is lower, as with 0.3 here, and leaves a higher
        // value such as 1.7 as it is.
        a.Runner.timer_CinemationStartLenth = 0.3f;

        e.Death(false, true, true);

        Assert.False(e.text!.transform.RequireParent().gameObject.activeSelf);
        Assert.All(e.GetComponentsInChildren<SkinnedMeshRenderer>(), r => Assert.Same(e.deathMat, r.material));
        Assert.True(e.ani!.GetBool("Death"));
        Assert.False(e.enabled);
        Assert.Equal(1f, a.Runner.timer_CinemationStartLenth);
        a.Runner.timer_CinemationStartLenth = 1.7f;
        a.Small(1, 0, 22).Death(false, true, true);
        Assert.Equal(1.7f, a.Runner.timer_CinemationStartLenth);
    }

    /// <summary>
    /// Unlike the other figures, the boss is neither thrown nor given a burst or a hit sound. Its
    /// own death sound plays just when daJian is false.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_boss_dies_in_place(bool daJian, int deathSounds)
    {
        using var a = new Arena();
        a.Runner.Level = 500;
        var boss = a.Boss(100, 40);
        var start = boss.transform.position;

        boss.Death(daJian, false, false);

        Assert.Equal(deathSounds, a.Audio.DeathNormal!.playCount);
        Assert.Equal(0, a.Audio.hitBoss!.playCount);
        Assert.Null(boss.par);
        Assert.Equal(501, a.Runner.level); // the boss belongs to the lineup
        Assert.True(boss.isDeath);
        a.F.Seconds(1f);
        Assert.True(boss.IsAlive());
        Assert.Equal(start, boss.transform.position);
        Assert.All(boss.GetComponentsInChildren<SkinnedMeshRenderer>(), r => Assert.Same(boss.deathMat, r.material));
    }

    [Fact]
    public void The_figure_named_long_falls_over_and_takes_its_animator_from_its_first_child()
    {
        using var a = new Arena();
        a.Runner.Level = 500;
        var e = a.Build(() =>
        {
            var f = TrackPieces.Figure("long", a.Track, Enemies.enemyBoss, Color.Rgb(120, 200, 90), 100, true, 1f, true);
            f.transform.localPosition = new Vector3(0, 0, 40);
            return f;
        });
        Assert.Same(e.transform.GetChild(0).GetComponent<Animator>(), e.ani);
        e.Death(false, false, false);
        a.F.Seconds(2.1f);
        var fallen = MathX.Euler(-240, 0, 0);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(fallen, e.transform.rotation)) > 0.9999f);
        Assert.True(e.IsAlive());
    }
}
