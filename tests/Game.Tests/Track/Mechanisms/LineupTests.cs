/*
 * Checks how EnemiesEndCon arranges the row of 55 figures at the end of a level, on normal and
 * boss levels, and what felling the last ones sets off. Load builds a level, sets the bounds on
 * f.Gm, snapshots the row and only then runs frames, so a test can compare Now with the row as it
 * was built. Two tests do these steps by hand: one needs snapshots of the four boss figures as
 * well, the other changes the maximum after the first frame.
 */
using System.Numerics;
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Track.Mechanisms;

public class LineupTests
{
    const int NormalLevelId = 1, BossLevelId = 8;

    /// <summary>
    /// Pairs a snapshot with a live view. before and positions are filled once by the constructor
    /// and share an index, so positions[k] belongs to before[k]; Now walks the children again on
    /// every read, so figures that were removed drop out of it.
    /// </summary>
    sealed class Lineup
    {
        public readonly EnemiesEndCon con;
        /// <summary>The figures and their places as the lineup was built.</summary>
        public readonly List<Enemy> before;
        public readonly Vector3[] positions;
        public List<Enemy> Now => Enumerable.Range(0, con.transform.childCount).Select(k => con.transform.GetChild(k).Require<Enemy>()).ToList();

        public Lineup(EnemiesEndCon con)
        {
            this.con = con;
            before = Now;
            positions = before.Select(e => e.transform.localPosition).ToArray();
        }
    }

    /// <summary>A level scene whose lineup bounds are set before the lineup's first frame.</summary>
    static Lineup Load(LevelFixture f, int levelId, int min, int max, int frames = 6)
    {
        f.LoadLayout("length 40\n", levelId);
        f.Gm.MinLevelEnemy = min;
        f.Gm.MaxLevelEnemy = max;
        // The snapshot has to come before Frames: on a boss level 15 figures are gone a few frames
        // later, and the count of 55 would fail.
        var l = new Lineup(Only<EnemiesEndCon>());
        Assert.Equal(55, l.before.Count);
        f.Frames(frames);
        return l;
    }

    [Fact]
    public void The_report_counts_lineup_figures_beaten_after_they_are_thrown_and_gone()
    {
        using var f = new LevelFixture();
        var l = Load(f, NormalLevelId, 10, 560);
        foreach (var e in l.Now.Take(3)) e.Death(false, true, false);
        f.Frames(60); // thrown for half a second, then destroyed
        Assert.Equal(52, l.Now.Count);
        var report = new System.Text.Json.Nodes.JsonObject();
        GameReport.Fill(f.Rt, report);
        // A missing "lineup" or "beaten" node yields null through the ?. chain, so the test fails
        // on the comparison instead of with a null reference.
        Assert.Equal(3, (int?)report["lineup"]?["beaten"]);
        Assert.Equal(52, (int?)report["lineup"]?["standing"]);
    }

    /// <summary>
    /// The table has three slopes for a step of 5: one step per figure up to index 29 (10 + 29 * 5
    /// = 155), two steps up to 44 (155 + 15 * 10 = 305), five steps after that (305 + 9 * 25 = 530
    /// at 53). Index 54 would give 555, yet in the scene it gets the maximum, 560, so the two
    /// expected columns differ only there.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(1, 15, 15)]
    [InlineData(29, 155, 155)]
    [InlineData(30, 165, 165)]
    [InlineData(31, 175, 175)]
    [InlineData(44, 305, 305)]
    [InlineData(45, 330, 330)]
    [InlineData(46, 355, 355)]
    [InlineData(53, 530, 530)]
    [InlineData(54, 555, 560)] // the last figure takes the maximum instead
    public void Normal_level_figures_climb_from_min_to_max(int i, int tableLevel, int sceneLevel)
    {
        Assert.Equal(tableLevel, EnemiesEndCon.NormalLevel(i, 10, 5));
        using var f = new LevelFixture();
        var l = Load(f, NormalLevelId, 10, 560);
        Assert.Equal(sceneLevel, l.Now[i].Level);
    }

    [Fact]
    public void A_normal_level_keeps_all_55_figures_in_steps_of_5_up_to_29_and_uses_the_normal_lane()
    {
        // Valid indices end at 54; the first one past the row gives null, not a level.
        Assert.Null(EnemiesEndCon.NormalLevel(55, 10, 5));
        using var f = new LevelFixture();
        var l = Load(f, NormalLevelId, 10, 560);
        var now = l.Now;
        // The same figures in the same order: nothing is removed on a normal level, unlike the
        // boss level, which loses its first 15.
        Assert.Equal(l.before, now);
        Assert.Equal(Enumerable.Range(0, 30).Select(k => 10 + 5 * k), now.Take(30).Select(e => e.Level));
        for (int k = 0; k < 55; k++) Assert.Equal(l.positions[k], now[k].transform.localPosition);
        Assert.True(l.con.paodaoNormal!.activeSelf);
        Assert.False(l.con.paodaoBoss!.activeSelf);
        Assert.False(l.con.bossGround!.activeSelf);
        Assert.Null(l.con.BossFigure);
        foreach (var boss in new[] { l.con.YellowEnemy1, l.con.RedEnemy2, l.con.RedBigEnemy3, l.con.Long }) Assert.False(boss.activeSelf);
    }

    /// <summary>
    /// The slopes are those of the normal table, but each starts 15 figures earlier: steps of 5 up
    /// to index 14 (80), of 10 up to 29 (80 + 15 * 10 = 230), of 25 up to 39 (230 + 10 * 25 = 480).
    /// The maximum of 560 goes to the boss and not to the last figure.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 15)]
    [InlineData(14, 80)]
    [InlineData(15, 90)]
    [InlineData(16, 100)]
    [InlineData(29, 230)]
    [InlineData(30, 255)]
    [InlineData(31, 280)]
    [InlineData(39, 480)]
    public void Boss_level_figures_climb_faster_towards_the_boss(int i, int level)
    {
        using var f = new LevelFixture();
        var l = Load(f, BossLevelId, 10, 560);
        Assert.Equal(level, l.Now[i].Level);
    }

    [Fact]
    public void A_boss_level_drops_the_first_15_figures_spreads_the_last_ten_and_brings_in_a_doubled_big_red_boss()
    {
        using var f = new LevelFixture();
        var l = Load(f, BossLevelId, 10, 560);
        var now = l.Now;
        Assert.Equal(40, now.Count);
        Assert.True(f.Rt.Log.Contains("40"));
        for (int k = 0; k < 40; k++)
        {
            // Figure k of the shortened row must be the one that stood at k + 15, which proves
            // that the front was dropped and the order kept.
            Assert.Same(l.before[k + 15], now[k]);
            // Only the last ten move, each 2 further than the one before: k = 30 shifts by 2, k =
            // 31 by 4 and k = 39 by 20.
            float further = k >= 30 ? 2 * (k - 29) : 0;
            Assert.Equal(l.positions[k] + new Vector3(0, 0, further), now[k].transform.localPosition);
        }
        for (int k = 0; k < 15; k++) Assert.False(l.before[k].Exists);

        var boss = l.con.RedBigEnemy3;
        Assert.Same(boss, l.con.BossFigure);
        Assert.True(boss.activeSelf);
        Assert.Equal(560, boss.Require<Enemy>().Level);
        // A maximum of 560 lies in the band from 501 to 799, where the boss grows by 2, so 3.2
        // means a scale of 1.6 as built.
        Assert.Equal(new Vector3(3.2f), boss.transform.localScale);
        foreach (var other in new[] { l.con.YellowEnemy1, l.con.RedEnemy2, l.con.Long }) Assert.False(other.activeSelf);
        Assert.True(l.con.bossGround!.activeSelf);
        Assert.True(l.con.paodaoBoss!.activeSelf);
        Assert.False(l.con.normalGround!.activeSelf);
        Assert.False(l.con.paodaoNormal!.activeSelf);
    }

    // boss: "" none, else the field; grow: scale factor; rgb: -1 keeps the colours
    [Theory]
    [InlineData(99, "", 1f, 0f, -1)]
    [InlineData(100, "YellowEnemy1", 1f, 0f, -1)]
    [InlineData(180, "YellowEnemy1", 1f, 0f, -1)]
    [InlineData(181, "YellowEnemy1", 1.5f, 0f, -1)]
    [InlineData(299, "YellowEnemy1", 1.5f, 0f, -1)]
    [InlineData(300, "RedEnemy2", 1.5f, 0f, -1)]
    [InlineData(499, "RedEnemy2", 1.5f, 0f, -1)]
    [InlineData(500, "RedBigEnemy3", 1.7f, 0f, -1)]
    [InlineData(501, "RedBigEnemy3", 2f, 0f, -1)]
    [InlineData(799, "RedBigEnemy3", 2f, 0f, -1)]
    [InlineData(800, "Long", 2f, 1.4f, 0x00FF00)]
    [InlineData(999, "Long", 2f, 1.4f, 0x00FF00)]
    [InlineData(1000, "Long", 2f, 1.4f, 0x0000FF)]
    [InlineData(1300, "Long", 2f, 1.4f, 0xB500FF)]
    [InlineData(1500, "Long", 2f, 1.4f, 0xFF9000)]
    [InlineData(2000, "Long", 2f, 1.4f, 0xFF0000)]
    [InlineData(2999, "Long", 2f, 1.4f, 0xFF0000)]
    [InlineData(3000, "Long", 1f, 0f, -1)]
    [InlineData(9999, "Long", 1f, 0f, -1)]
    [InlineData(10000, "", 1f, 0f, -1)]
    public void The_boss_figure_its_size_and_colour_follow_the_maximum(int max, string boss, float grow, float raise, int rgb)
    {
        // The bands in the table include their lower bound: YellowEnemy1 from 100, RedEnemy2 from
        // 300, RedBigEnemy3 from 500, Long from 800 to 9999, and no boss below 100 or from 10000
        // on. Size has its own edges inside these bands, at 181, 500 and 501, and Long loses its
        // growth, lift and tint again at 3000.
        using var f = new LevelFixture();
        f.LoadLayout("length 40\n", BossLevelId);
        f.Gm.MinLevelEnemy = 10;
        f.Gm.MaxLevelEnemy = max;
        var con = Only<EnemiesEndCon>();
        var bosses = new Dictionary<string, GameObject>
        {
            ["YellowEnemy1"] = con.YellowEnemy1,
            ["RedEnemy2"] = con.RedEnemy2,
            ["RedBigEnemy3"] = con.RedBigEnemy3,
            ["Long"] = con.Long,
        };
        // Scales, places and colours are read before the first frame, because the expected values
        // below are relative to how each figure was built.
        var scales = bosses.ToDictionary(b => b.Key, b => b.Value.transform.localScale);
        var places = bosses.ToDictionary(b => b.Key, b => b.Value.transform.localPosition);
        // The argument true includes inactive objects; without it a boss that is still switched
        // off could yield no renderers to compare with.
        var colours = bosses.ToDictionary(b => b.Key, b => b.Value.GetComponentsInChildren<SkinnedMeshRenderer>(true).Select(r => r.RequireMaterial().color).ToArray());
        // Child 54 is the last of the 55 figures. It survives the removal of the first 15 as the
        // last child, so the final assertion compares the same figure before and after.
        var figureColours = con.transform.GetChild(54).GetComponentsInChildren<SkinnedMeshRenderer>(true).Select(r => r.RequireMaterial().color).ToArray();
        f.Frames(6);

        foreach (var (name, go) in bosses)
        {
            bool chosen = name == boss;
            Assert.Equal(chosen, go.activeSelf);
            // A boss that is not chosen must keep its scale as well as stay inactive. With an
            // empty boss name no key matches, so all four take this branch.
            if (!chosen)
            {
                Assert.Equal(scales[name], go.transform.localScale);
                continue;
            }
            Assert.Same(go, con.BossFigure);
            Assert.Equal(max, go.Require<Enemy>().Level);
            Near(scales[name] * grow, go.transform.localScale, 1e-4f);
            Near(places[name] + new Vector3(0, raise, 0), go.transform.localPosition, 1e-4f);
            var renderers = go.GetComponentsInChildren<SkinnedMeshRenderer>(true);
            Assert.NotEmpty(renderers);
            for (int k = 0; k < renderers.Count; k++)
            {
                var c = renderers[k].RequireMaterial().color;
                // Splits the number into bytes for red, green and blue: 0xB500FF gives 181, 0,
                // 255. A negative rgb expects the colour each renderer had before.
                var want = rgb < 0 ? colours[name][k] : Color.Rgb((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);
                Assert.Equal(want.r, c.r, 4);
                Assert.Equal(want.g, c.g, 4);
                Assert.Equal(want.b, c.b, 4);
                Assert.Equal(1f, c.a, 4);
            }
        }
        if (boss == "") Assert.Null(con.BossFigure);
        Assert.Equal(max >= 2000 && max < 3000, f.Rt.Log.Contains("zhixing"));
        // the colour goes on the boss's own material copies: materials shared with the lineup keep theirs
        Assert.Equal(figureColours, con.transform.GetChild(con.transform.childCount - 1).GetComponentsInChildren<SkinnedMeshRenderer>(true).Select(r => r.RequireMaterial().color)); // far figures sleep: look at inactive ones too
    }

    [Theory]
    [InlineData(NormalLevelId)]
    [InlineData(BossLevelId)]
    public void A_row_spanning_less_than_110_levels_gives_every_figure_the_minimum(int levelId)
    {
        // The span is 129 - 20 = 109, one short of 110. A step of one level per 110 of span, as
        // 550 gives 5 in the other tests, comes out as 0 here, so the row stays flat at 20.
        using var f = new LevelFixture();
        var l = Load(f, levelId, 20, 129);
        var now = l.Now;
        bool boss = EnemiesEndCon.IsBossLevel(levelId);
        Assert.Equal(boss ? 40 : 55, now.Count);
        // On a normal level the last figure still takes the maximum and is checked apart; on a
        // boss level all 40 stay at the minimum and the maximum shows on YellowEnemy1, whose band
        // holds 129.
        int plain = boss ? now.Count : now.Count - 1;
        Assert.All(now.Take(plain), e => Assert.Equal(20, e.Level));
        if (!boss) Assert.Equal(129, now[^1].Level);
        else Assert.Equal(129, l.con.YellowEnemy1.Require<Enemy>().Level);
    }

    [Fact]
    public void Bounds_not_yet_known_at_the_first_frame_are_read_one_physics_step_later()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 40\n", NormalLevelId);
        f.Gm.MinLevelEnemy = 10;
        // The maximum is still 0 during the first frame and becomes 560 only after it. Levels of
        // 15 and 560 at the end show that the row did not settle on the early value.
        f.Gm.MaxLevelEnemy = 0;
        var con = Only<EnemiesEndCon>();
        f.Frames(1);
        f.Gm.MaxLevelEnemy = 560;
        f.Frames(3);
        Assert.Equal(15, con.transform.GetChild(1).Require<Enemy>().Level);
        Assert.Equal(560, con.transform.GetChild(54).Require<Enemy>().Level);
    }

    // last: the final figure of the lineup; otherwise one before it
    [Theory]
    [InlineData(NormalLevelId, true)]
    [InlineData(NormalLevelId, false)]
    [InlineData(BossLevelId, true)]
    [InlineData(BossLevelId, false)]
    public void Felling_the_last_figure_ends_the_lineup_once(int levelId, bool last)
    {
        using var f = new LevelFixture { HandOff = false };
        var l = Load(f, levelId, 10, 560);
        var now = l.Now;
        var r = f.Runner;
        var show = r.cinemationFinalAttackShow.Require<VirtualCamera>();
        // Coins, level and field of view are read before the kill, so the assertions measure only
        // what the kill changes.
        float showFov = show.fieldOfView;
        int level = r.level;
        var victim = now[last ? now.Count - 1 : now.Count - 2];

        int coins = f.Rewards.jiangLiNum;
        victim.Death(false, true, true);
        // These figures are worth one level each, whatever their own level: even the one at 560
        // adds just 1. The gain is there at once, while the other effects get 1.2 seconds to
        // appear.
        Assert.Equal(level + 1, r.level);
        f.Seconds(1.2f);

        bool boss = EnemiesEndCon.IsBossLevel(levelId);
        bool victory = last && !boss;
        Assert.Equal(victory ? f.Gm.通关奖励 : 0, f.Rewards.jiangLiNum - coins);
        Assert.Equal(victory, r.isOver);
        Assert.Equal(victory, f.Gm.isGameOver);
        // A play count of exactly 1 is what shows that the ending ran once and was not repeated
        // during the wait.
        Assert.Equal(victory ? 1 : 0, AudioManager.instance.sucess!.playCount);
        if (victory)
        {
            Assert.True(l.con.normalGround!.activeSelf);
            Assert.Equal(0f, l.con.normalGround.transform.position.Y, 3);
        }
        // Only the last figure of a boss level sets the field of view to 85; in the other three
        // cases, victory included, it keeps its earlier value.
        Assert.Equal(last && boss ? 85f : showFov, show.fieldOfView, 3);
    }
}
