using Velto;
using Velto.Engine;
using Velto.Tests.Run;
using static Velto.Tests.Track.Mechanisms.TrackKit;

namespace Velto.Tests.Economy;

/// <summary>The boss of a boss level as the scene builds it: what its death pays and how the upgrade weakens it.</summary>
public class BossTests
{
    const int BossLevelId = 8;

    /// <summary>A boss level whose lineup is set up from the given top bound with the steps bought.</summary>
    static PanelFixture Level(int max, int steps = 0) => new(levelIndex: 8, layout: "length 40\n", levelId: BossLevelId, setUp: gm =>
    {
        gm.MinLevelEnemy = 10;
        gm.MaxLevelEnemy = max;
        DataManager.PlayerDataCategory.bossLevelNum = steps;
    });

    static Enemy Boss(PanelFixture p)
    {
        p.F.Frames(6);
        var con = Only<EnemiesEndCon>();
        Assert.NotNull(con.BossFigure);
        return con.BossFigure.Require<Enemy>();
    }

    [Fact]
    public void The_scene_boss_pays_the_boss_bonus_once_and_the_reward_panel_shows_it()
    {
        using var p = Level(560);
        var boss = Boss(p);
        int runnerBefore = p.Gm.player!.level;
        boss.Death(false, false, false);
        Assert.Equal(p.Gm.杀死Boss, p.Jl.BossNum);
        Assert.True(p.Jl.BossNum > 0);
        Assert.Equal(0, p.Jl.jiangLiNum);
        // the boss stands at the end of the lineup: one level for the runner, as every lineup figure
        Assert.Equal(runnerBefore + 1, p.Gm.player.level);

        p.Jl.OpenPlane(GameOverPlane.JiangLiPlane);
        p.F.Frames(1);
        Assert.Equal(p.Gm.杀死Boss.ToString(), p.Jl.bossJiangLiText!.text);
    }

    [Theory]
    // bought steps, table level, boss level: 5 % off per step, compounded, never below 1
    [InlineData(0, 560, 560)]
    [InlineData(1, 560, 532)]
    [InlineData(2, 560, 505)]
    [InlineData(10, 560, 335)]
    [InlineData(10, 453, 271)]
    [InlineData(200, 560, 1)]
    [InlineData(int.MaxValue, 9999, 1)]
    public void Each_weakening_step_takes_five_percent_off_the_boss_and_its_label_shows_it(int steps, int max, int want)
    {
        Assert.Equal(want, BossWeakening.Level(max, steps));
        if (steps > 20) return;
        using var p = Level(max, steps);
        var boss = Boss(p);
        Assert.Equal(want, boss.Level);
        p.F.Frames(1);
        Assert.Contains("Lv" + want + "<", boss.text!.text);
    }

    [Fact]
    public void A_weakened_boss_keeps_the_figure_its_table_level_picks()
    {
        using var p = Level(560, 10);
        var boss = Boss(p);
        Assert.Same(Only<EnemiesEndCon>().RedBigEnemy3, boss.gameObject);
    }
}
