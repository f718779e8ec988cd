/*
 * Checks how the reward controller ends a run and how kills feed its tallies. The first test ends
 * a run through the game manager and samples the scene just before and just after the expected
 * delay. The kill test builds one victim in an Arena, kills it directly and reads both tallies in
 * the same frame.
 */
using Velto;
using Velto.Tests.Track.Combat;
using Velto.Engine;

namespace Velto.Tests.Run;

/// <summary>The level scene's reward controller: tallies and the plain hand-off after a run.</summary>
public class HandOffTests
{
    [Theory]
    [InlineData(true, 3, 4, "Level4")]
    [InlineData(false, 3, 3, "Level3")]
    public void The_end_of_a_run_loads_the_next_level_or_the_same_one(bool won, int level, int indexAfter, string sceneAfter)
    {
        using var f = new LevelFixture();
        DataManager.PlayerDataCategory.currentLevelIndex = level;
        f.LoadLevel(level);
        var first = f.Rewards;
        f.Frames(2);
        if (won) f.Gm.GameOverSuccess(); else f.Gm.GameOverFail();
        // A lost run waits 2 s on top of RetryDelay, a won one only Delay. The checks fall 0.1 s
        // before and 0.1 s after that moment, so a change to either delay is followed but an extra
        // wait is caught.
        float wait = won ? JiangLiManager.Delay : 2f + JiangLiManager.RetryDelay;
        f.Seconds(wait - 0.1f);
        Assert.Same(first, f.Rewards);
        Assert.Equal(indexAfter, DataManager.PlayerDataCategory.currentLevelIndex);
        f.Seconds(0.2f);
        Assert.Equal(sceneAfter, f.Rt.Scenes.Active.name);
        Assert.NotNull(f.Rewards);
        // Even a retry of the same level must build a new controller, with its coin tally back at
        // zero.
        Assert.NotSame(first, f.Rewards);
        Assert.Equal(0, f.Rewards.jiangLiNum);
    }

    [Fact]
    public void A_second_controller_in_the_scene_does_not_take_over()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        var first = f.Rewards;
        new GameObject("Another").AddComponent<JiangLiManager>();
        Assert.Same(first, JiangLiManager.instance);
    }

    public static TheoryData<Enemies, int, bool, int, int> Kills => new()
    {
        // kind, level, lineup figure, coins to jiangLiNum, coins to BossNum (money table: 5, 8, 20, clear 100, boss 300)
        { Enemies.enemy1, 1, false, 5, 0 },
        { Enemies.enemy1, 10, false, 8, 0 },
        { Enemies.enemy1, 5, false, 0, 0 },
        { Enemies.enemy2, 30, false, 20, 0 },
        { Enemies.enemyBoss, 500, false, 0, 300 },
        { Enemies.enemy1, 1, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_pays_the_run_tallies_by_kind_and_level(Enemies kind, int level, bool lineup, int coins, int boss)
    {
        using var a = new Arena();
        a.Runner.Level = 2000;
        var e = a.Build(() =>
        {
            var made = TrackPieces.Figure("Victim", a.Track, kind, Color.white, level, lineup);
            made.transform.localPosition = new System.Numerics.Vector3(0, 0, 40);
            return made;
        });
        // No frame runs between the death and the checks, so the tallies have to be paid inside
        // this call.
        e.Death(false, true, true);
        Assert.Equal(coins, a.F.Rewards.jiangLiNum);
        Assert.Equal(boss, a.F.Rewards.BossNum);
    }
}
