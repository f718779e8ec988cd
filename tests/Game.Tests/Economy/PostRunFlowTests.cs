using System.Text.Json;
using System.Text.Json.Nodes;
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Sdk;
using Velto.Tests.Run;

namespace Velto.Tests.Economy;

/// <summary>
/// Whole levels through their panels on fresh data, with the built-in sponsored-video stand-in: the bot plays
/// and presses as a player would, scenes load as in the game, and the report tells what each level paid.
/// </summary>
public class PostRunFlowTests
{
    sealed class Game : IDisposable
    {
        public readonly LevelFixture F;
        /// <summary>Each ended run's controller with its tallies at the end of the run.</summary>
        public readonly List<(JiangLiManager jl, int tallies)> Ends = new();
        readonly Action<GameManagerVelto, bool> onEnd;

        public Game(AdMode ads)
        {
            F = new LevelFixture();
            SdkPlatform.AdMode = ads;
            SdkBoot.StartWithoutScreen();
            onEnd = (_, _) =>
            {
                var jl = JiangLiManager.Live;
                Ends.Add((jl, jl.jiangLiNum + jl.BossNum));
            };
            GameManagerVelto.RunEnded += onEnd;
        }

        public PlayerDataCategory Record => DataManager.PlayerDataCategory;

        /// <summary>The bot plays from Level1 until <paramref name="scene"/> is loaded.</summary>
        public void BotUntil(string scene, int maxFrames = 60 * 240)
        {
            F.LoadLevel(1);
            var loop = new HostLoop(F.Rt, new LevelBot(F.Rt)) { Stop = () => F.Rt.Scenes.Active?.name == scene };
            loop.Run(maxFrames);
            Assert.True(loop.Stopped, $"{scene} never came; at {F.Rt.Scenes.Active?.name}, panel {JiangLiManager.Live?.CurrPlane}");
        }

        public JsonArray Runs()
        {
            var report = new JsonObject();
            GameReport.Fill(F.Rt, report);
            return Assert.IsType<JsonArray>(report["runs"]);
        }

        public int SavedMoney()
        {
            Assert.True(F.Rt.Saves.Flush(5000));
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(F.DataDir, "save", "PlayerData.json")));
            return doc.RootElement.GetProperty("money").GetInt32();
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Fact]
    public void The_bot_wins_two_levels_through_the_chest_then_the_reward_panel_and_the_saved_coins_grow_by_what_each_paid()
    {
        using var g = new Game(AdMode.Fill);
        int start = g.Record.money;
        g.BotUntil("Level3");
        var runs = g.Runs();
        Assert.Equal(2, runs.Count);
        // index 1 (odd) opens the chest, index 2 the reward panel
        Assert.Equal("NineGongGe", (string?)runs[0]?["firstPanel"]);
        Assert.Equal("JiangLiPlane", (string?)runs[1]?["firstPanel"]);
        Assert.All(runs, r => Assert.Equal("victory", (string?)r?["outcome"]));
        int first = Assert.NotNull((int?)runs[0]?["coins"]), second = Assert.NotNull((int?)runs[1]?["coins"]);
        // the chest's free boxes, then its skip's reward panel: the run's coins and the wheel's video (up to ×5);
        // then the run's coins and the wheel's video (×2 to ×5)
        Assert.InRange(first - g.Ends[0].tallies, 0, 3 * 599 + 5 * g.Ends[0].tallies);
        int t = g.Ends[1].tallies;
        Assert.True(t > 0);
        Assert.Contains(second, new[] { 3 * t, 4 * t, 5 * t, 6 * t });
        Assert.Equal(start + first + second, g.Record.money);
        Assert.Equal(start + first + second, g.SavedMoney());
        Assert.Equal(3, g.Record.currentLevelIndex);
    }

    [Fact]
    public void Without_any_video_the_player_still_moves_on_and_gets_only_the_free_coins()
    {
        using var g = new Game(AdMode.NoFill);
        int start = g.Record.money;
        g.BotUntil("Level3");
        var runs = g.Runs();
        Assert.Equal(2, runs.Count);
        int first = Assert.NotNull((int?)runs[0]?["coins"]), second = Assert.NotNull((int?)runs[1]?["coins"]);
        // the wheel's video paid nothing: the second level paid its run's coins once
        Assert.Equal(g.Ends[1].tallies, second);
        Assert.InRange(first - g.Ends[0].tallies, 0, 3 * 599);
        Assert.Equal(start + first + second, g.SavedMoney());
    }

    [Fact]
    public void A_defeat_before_the_lineup_offers_the_revive_and_no_thanks_plays_the_same_level_again()
    {
        using var g = new Game(AdMode.NoFill);
        g.F.LoadLevel(1);
        g.F.StartRun();
        g.F.Seconds(1f);
        var first = g.F.Rewards;
        first.jiangLiNum += 40;
        g.F.Runner.Death(PlayerMove.DeathKind.FailDown);
        g.F.Seconds(2.1f);
        Assert.Equal(GameOverPlane.FailPlane, first.openedPanels[0]);
        Assert.True(first.FoHuoPlane.activeSelf);
        // the revive asks for a video that never comes: nothing happens
        g.F.Click("ReviveButton");
        Assert.True(first.FoHuoPlane.activeSelf);
        Assert.False(g.F.Gm.isFuHuo);
        g.F.Seconds(2f);
        int money = g.Record.money;
        g.F.Click("NoThanksButton");
        Assert.Equal(money + first.jiangLiNum, g.Record.money);
        g.F.Seconds(1.6f);
        Assert.Equal("Level1", g.F.Rt.Scenes.Active?.name);
        Assert.NotSame(first, g.F.Rewards);
        Assert.Equal(1, g.Record.currentLevelIndex);
        Assert.Equal(money + first.jiangLiNum, g.SavedMoney());
        Assert.Equal("FailPlane", (string?)g.Runs()[0]?["firstPanel"]);
    }
}
