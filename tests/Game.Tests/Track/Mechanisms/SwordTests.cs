/*
 * Tests the sword strike, first alone and then as part of a whole pickup. The first test sets the
 * runner's state by hand, calls OnAttackDoingDaJian once and compares the figures with the Cases
 * table. The second lets a pickup start the swing and watches the same strike arrive through the
 * animation, ahead of the end of the swing.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class SwordTests
{
    // figures 0.9 wide and deep around their position; the strike sweeps a sphere of radius 10 from the runner 3 forward
    static readonly (Vector3 at, int layer, bool falls)[] Cases =
    {
        (new(0, 0, 12.5f), Templates.EnemyLayer, true),   // 9.05 beyond the end of the sweep
        (new(9.3f, 0, 1.5f), Templates.EnemyLayer, true), // 8.85 to the side
        (new(0, 0, -9f), Templates.EnemyLayer, true),     // behind, inside the sphere at the start
        (new(6f, 0, 9f), Templates.EnemyLayer, true),     // 7.85 off the end, slanting
        (new(0, 0, 13.8f), Templates.EnemyLayer, false),  // 10.35 beyond the end
        (new(10.8f, 0, 1.5f), Templates.EnemyLayer, false),
        (new(8f, 0, 11f), Templates.EnemyLayer, false),   // 10.68 off the end, slanting
        (new(0, 0, 5f), 0, false),                        // in reach, on another layer
    };

    /// <summary>
    /// The table brackets the reach of 10 from both sides. At x 10.8, for example, the near side of
    /// a figure 0.9 wide is at 10.35 and out of reach, while at 9.3 it is at 8.85 and within.
    /// </summary>
    [Fact]
    public void The_strike_fells_exactly_the_figures_in_reach_on_the_enemy_layer_and_throws_them_10_forward()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\n");
        var holder = new GameObject("StrikeTest");
        var figures = new List<Enemy>();
        for (int k = 0; k < Cases.Length; k++)
        {
            // Each figure gets its own level, 10 + k, so the total gained also tells which ones
            // were paid for: the four that fall give 10 + 11 + 12 + 13 = 46.
            var e = TrackPieces.Small1(holder.transform, false, 10 + k, Cases[k].at);
            e.gameObject.layer = Cases[k].layer;
            figures.Add(e);
        }
        f.Frames(2);
        var r = f.Runner;
        // The positions in Cases are measured from the runner, which holds only while he stands at
        // the origin.
        Near(Vector3.Zero, r.transform.position, 0.01f);
        int level = r.level;
        // Sets up the moment of the strike by hand; the call must then return the runner to Run
        // and switch the area off again.
        r.state = PlayerState.SpecialAttack;
        r.daoJianAttackArea!.gameObject.SetActive(true);

        r.OnAttackDoingDaJian();

        Assert.Equal(PlayerState.Run, r.state);
        Assert.False(r.daoJianAttackArea.gameObject.activeSelf);
        // A felled figure is disabled at once but still exists, so enabled is the sign to read
        // here; Exists changes only after the flight.
        for (int k = 0; k < Cases.Length; k++)
            Assert.True(figures[k].enabled != Cases[k].falls, $"figure {k} at {Cases[k].at} falls: {!figures[k].enabled}");
        int paid = Enumerable.Range(0, Cases.Length).Where(k => Cases[k].falls).Sum(k => 10 + k);
        Assert.Equal(level + paid, r.level);

        // each fallen figure flies up 10 and 10 forward, then is gone
        // the top of each throw, and where each figure was last seen (back on the ground)
        var top = figures.Select(e => e.transform.position).ToArray();
        var last = figures.Select(e => e.transform.position).ToArray();
        // Long enough for the flight, then FallSeconds turned into frames at 60 a second, with two
        // to spare.
        for (int n = 0; n < 40 + (int)(Enemy.FallSeconds * 60) + 2; n++)
        {
            f.Frames(1);
            for (int k = 0; k < figures.Count; k++)
            {
                // A destroyed figure is skipped, so last keeps the place where it was seen in its
                // final frame.
                if (!figures[k].Exists) continue;
                last[k] = figures[k].transform.position;
                // Stores the whole position at the highest point, so that Z can be checked at the
                // peak as well: a figure from 12.5 must be at 22.5 there.
                if (last[k].Y > top[k].Y) top[k] = last[k];
            }
        }
        for (int k = 0; k < Cases.Length; k++)
        {
            Assert.Equal(!Cases[k].falls, figures[k].Exists);
            if (!Cases[k].falls) continue;
            Assert.Equal(Cases[k].at.Z + 10f, top[k].Z, 1);
            Assert.Equal(10f, top[k].Y, 1);
            Assert.InRange(last[k].Y, -0.01f, 1.5f);
        }
    }

    [Fact]
    public void A_sword_pickup_swings_through_its_events_and_fells_a_level_500_figure_ahead()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 200\npickup sword 0 20\nenemy small 500 0 33\n");
        var sword = Only<Item>();
        // The level's end lineup consists of Enemy objects too; the filter leaves the one from the
        // layout.
        var figure = All<Enemy>().Single(e => !e.isEndEnemies);
        f.StartRun();
        var r = f.Runner;
        int level = r.level;
        var runLeft = r.dao_left.localPosition;
        FramesUntil(f, () => r.state == PlayerState.SpecialAttack, 3f, "the pickup");
        f.Frames(1);
        Assert.False(sword.Exists);
        Assert.Equal(1, AudioManager.instance.skillStart!.playCount);

        bool areaShown = false, tailShown = false;
        // The condition also samples: FramesUntil calls it before every frame, and |= remembers
        // that the area and the tail were seen, since the area is off again once the wait ends.
        FramesUntil(f, () =>
        {
            areaShown |= r.daoJianAttackArea!.gameObject.activeSelf;
            tailShown |= r.daoLineTail!.gameObject.activeSelf;
            if (r.state == PlayerState.SpecialAttack) Assert.True(figure.enabled, "nothing falls before the strike");
            return r.state != PlayerState.SpecialAttack;
        }, 2f, "the strike");
        Assert.True(areaShown && tailShown);
        Assert.Equal(PlayerState.Run, r.state);
        Assert.False(figure.enabled);
        Assert.Equal(level + 500, r.level);
        Assert.False(r.daoJianAttackArea!.gameObject.activeSelf);

        // The strike returns the runner to Run before the swing is over. The tail and the hand
        // position are checked only after this log entry, when the swing has put them back.
        FramesUntil(f, () => f.Rt.Log.Contains("fanhui"), 1f, "the end of the swing");
        Assert.False(r.daoLineTail!.gameObject.activeSelf);
        Assert.Equal(runLeft, r.dao_left.localPosition);
        Assert.NotEqual(PlayerState.Death, r.state);
    }
}
