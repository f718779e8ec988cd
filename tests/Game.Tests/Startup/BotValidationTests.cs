using Velto.Dev;
using Velto.Engine;
using Velto.Tests.Run;

namespace Velto.Tests.Startup;

public class BotValidationTests
{
    // level 5's runner reaches its lineup at about level 55 from start level 1
    static void Row5(LevelFixture f, int max, int min)
    {
        var rows = string.Join("\n", Enumerable.Range(1, 5).Select(n => n < 5 ? $"{n},128,18" : $"5,{max},{min}"));
        f.Rt.Resources.AddText("LevelInfomations", "Level,MaxEnemyLevel,MinEnemyLevel\n" + rows + "\n");
    }

    [Theory]
    [InlineData(90, 2, LevelBot.Outcome.Won)]          // the whole lineup below the runner
    [InlineData(99999, 20, LevelBot.Outcome.Passed)]   // the first figures fall, the top ones do not
    [InlineData(99999, 20000, LevelBot.Outcome.Lost)]  // the first figure is already too strong
    public void A_level_is_won_passed_or_lost_by_how_far_up_the_lineup_the_runner_gets(int max, int min, LevelBot.Outcome want)
    {
        using var f = new LevelFixture();
        Row5(f, max, min);
        var r = LevelBot.PlayLevel(f.Rt, 5, 1);
        Assert.Equal(want, r.outcome);
        Assert.Equal(55, r.lineup);
        Assert.True(r.entryLevel > 30, $"reached the lineup at {r.entryLevel}");
        if (want == LevelBot.Outcome.Won) Assert.Equal(55, r.beaten);
        else if (want == LevelBot.Outcome.Passed) Assert.InRange(r.beaten, 1, 54);
        else Assert.Equal(0, r.beaten);
        // a passed level moves the player on like a won one; a lost one is played again
        Assert.Equal(want != LevelBot.Outcome.Lost, DataManager.PlayerDataCategory.currentLevelIndex == 6);
    }

    [Fact]
    public void A_buyer_spends_its_coins_on_start_levels_at_the_rising_price_and_runs_from_the_level_bought()
    {
        using var f = new LevelFixture();
        var plain = LevelBot.PlayLevel(f.Rt, 2, 1);
        var wallet = new LevelBot.Wallet(2000, 1);
        var r = LevelBot.PlayLevel(f.Rt, 2, wallet);
        // steps at the shipped rising price while the coins reach it
        int coins = 2000, level = 1, spent = 0;
        for (int price; coins >= (price = Economy.ShippedPrices.Upgrade(SkillKind.初始等级, level)); level++) { coins -= price; spent += price; }
        Assert.True(level > 2, "the shipped coins buy more than one step");
        Assert.Equal((level - 1, spent, level), (r.bought, r.spent, r.startLevel));
        Assert.Equal((level, coins + r.coins), (wallet.StartLevel, wallet.Coins));
        // the start gate's column opens to the bought levels and multiplies them: worth more than the levels bought
        Assert.True(r.entryLevel > plain.entryLevel + (level - 1) * 4, $"from start {level} at {r.entryLevel}, from 1 at {plain.entryLevel}");
        Assert.False(r.tablePrice, "bought on the level menu");
    }

    [Fact]
    public void Coins_exactly_at_the_price_buy_the_step_and_one_short_buy_nothing()
    {
        using var f = new LevelFixture();
        int first = Economy.ShippedPrices.Upgrade(SkillKind.初始等级, 1);
        var exact = new LevelBot.Wallet(first, 1);
        var r = LevelBot.PlayLevel(f.Rt, 2, exact);
        Assert.Equal((1, first, 2), (r.bought, r.spent, r.startLevel));
        Assert.Equal(r.coins, exact.Coins);
        r = LevelBot.PlayLevel(f.Rt, 2, new LevelBot.Wallet(Economy.ShippedPrices.Upgrade(SkillKind.初始等级, 2) - 1, 2));
        Assert.Equal((0, 0, 2), (r.bought, r.spent, r.startLevel));
    }

    [Fact]
    public void Only_a_level_the_buyer_loses_fails_the_validation_and_the_buyer_plays_it_again()
    {
        using var f = new LevelFixture();
        Row5(f, 99999, 20000);
        var buyer = new StringWriter();
        Assert.Equal(1, LevelBot.ValidateAll(f.Rt, buyer, buys: true, only: new[] { 5 }));
        Assert.Equal(3, buyer.ToString().Split('\n').Count(l => l.StartsWith("level   5: lost")));
        Assert.Contains("buyer: 1 levels: 0 won, 0 passed, 3 lost", buyer.ToString());
        var plain = new StringWriter();
        Assert.Equal(0, LevelBot.ValidateAll(f.Rt, plain, buys: false, only: new[] { 5 }));
        Assert.Contains("non-buyer: 1 levels: 0 won, 0 passed, 1 lost", plain.ToString());
    }
}
