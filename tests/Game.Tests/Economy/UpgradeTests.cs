/*
 * Checks the three upgrade buttons of the level menu: how a price is worked out from a formula and
 * the current level, what a press does when the coins suffice and when they don't, and when the
 * coin price gives way to the video marker. Tests first build a level with known formulas and
 * coins, then set the upgrade level, and only then create the item, whose first frame brings up
 * its price and texts. Presses go straight to the item's click method, and the results are read
 * from the player record, the item's texts and the fixture's count of videos.
 */
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Tests.Economy;

public class UpgradeTests
{
    /// <summary>
    /// An increment of 100 on a base of 500: the first step of every kind costs 600, and each later
    /// one 100 more.
    /// </summary>
    const string Formula = "L*100+500";

    /// <summary>A level with every upgrade priced by <see cref="Formula"/>, the given coins and no upgrades bought.</summary>
    static PanelFixture Level(int coins)
    {
        var p = new PanelFixture();
        var gm = p.Gm;
        // All three kinds share one formula, so a test can switch kind without new numbers. It is
        // set before an item exists to read it.
        gm.根据当前等级升级角色消耗 = gm.根据当前等级升级离线奖励消耗 = gm.根据当前等级升级削弱Boss消耗 = Formula;
        p.Record.money = coins;
        return p;
    }

    /// <summary>An upgrade button like the level menu's: level text, coin price display and video marker.</summary>
    static SkillItem Item(PanelFixture p, SkillKind kind)
    {
        var go = GameObject.CreateUI("Upgrade" + kind, p.Jl.transform);
        var s = go.AddComponent<SkillItem>();
        s.skillKind = kind;
        s.text = GameObject.CreateUI("Level", go.transform).AddComponent<Text>();
        s.moneyTra = GameObject.CreateUI("Coins", go.transform);
        s.moneyUseText = GameObject.CreateUI("Price", s.moneyTra!.transform).AddComponent<Text>();
        s.guangGaoTra = GameObject.CreateUI("Video", go.transform);
        s.guangGaoTra.SetActive(false);
        // Every field above must be assigned before this frame, since tests read the item's price
        // and marker as soon as this method returns.
        p.F.Frames(1);
        return s;
    }

    /// <summary>
    /// Writes the level straight into the record and tells no item about it, so it is called before
    /// the item is created. Any kind other than the first two ends up as the boss level.
    /// </summary>
    static void SetLevel(SkillKind kind, int level)
    {
        var r = DataManager.PlayerDataCategory;
        if (kind == SkillKind.初始等级) r.playerStartLevel = level;
        else if (kind == SkillKind.离线奖励) r.liXianJiangLi = level;
        else r.bossLevelNum = level;
    }

    [Theory]
    [InlineData(SkillKind.初始等级, 1, 600)] // counts from L: the start level begins at 1
    [InlineData(SkillKind.初始等级, 3, 800)]
    [InlineData(SkillKind.离线奖励, 0, 600)] // counts from L + 1: these begin at 0
    [InlineData(SkillKind.离线奖励, 2, 800)]
    [InlineData(SkillKind.Boss攻击力, 0, 600)]
    [InlineData(SkillKind.Boss攻击力, 2, 800)]
    public void The_price_shown_follows_the_level_by_the_formula(SkillKind kind, int level, int price)
    {
        using var p = Level(5000);
        SetLevel(kind, level);
        var s = Item(p, kind);
        Assert.Equal(price, s.moneyUse);
        Assert.Equal(price.ToString(), s.moneyUseText!.text);
        Assert.Equal(level.ToString(), s.text!.text);
    }

    [Theory]
    [InlineData(SkillKind.初始等级, "L*-100+-500", 1, "根据当前等级升级角色消耗 'L*-100+-500' gives a negative price (-600 at level 1)", 0)]
    [InlineData(SkillKind.初始等级, "L*2147483647+2147483647", 1, "根据当前等级升级角色消耗 'L*2147483647+2147483647' gives a price past the coin range (4294967294 at level 1)", 0)]
    [InlineData(SkillKind.离线奖励, "L*-700+500", 0, "根据当前等级升级离线奖励消耗 'L*-700+500' gives a negative price (-200 at level 0)", 0)]
    [InlineData(SkillKind.Boss攻击力, "L*1000000+0", 999_999, "根据当前等级升级削弱Boss消耗 'L*1000000+0' gives a price past the coin range (1000000000000 at level 999999)", 0)]
    [InlineData(SkillKind.离线奖励, "L*-1+500", 2, null, 497)] // falling prices are the table's business while they stay above 0
    public void A_price_below_zero_or_past_the_coin_range_is_one_line_and_the_shipped_formula_prices(SkillKind kind, string formula, int level, string? line, int price)
    {
        using var p = Level(2000);
        p.Gm.根据当前等级升级角色消耗 = p.Gm.根据当前等级升级离线奖励消耗 = p.Gm.根据当前等级升级削弱Boss消耗 = formula;
        SetLevel(kind, level);
        var s = Item(p, kind);
        var again = Item(p, kind); // a second item, and every refresh, names the cell no more

        // For a rejected formula the 0 in the row is only a placeholder: the expected price is
        // worked out here from the shipped formula, and the expected message gains its ending. The
        // row without a message keeps its own price, 3 * -1 + 500 = 497, as that kind counts from
        // level + 1.
        if (line != null)
        {
            string shipped = SkillItem.ShippedFormula(kind);
            Assert.True(SkillItem.ParseFormula(shipped, out int step, out int basePrice));
            price = (int)SkillItem.PriceInRange(kind, level, step, basePrice);
            line += $"; the shipped '{shipped}' is used";
        }
        Assert.Equal((price, price), (s.moneyUse, again.moneyUse));
        // Two items have read the same bad formula by now, yet just one line is expected.
        var errors = TestRuntime.Errors(p.F.Rt).Where(e => e.StartsWith("money table")).ToArray();
        if (line == null) Assert.Empty(errors);
        else Assert.Equal("money table: " + line, Assert.Single(errors));
        Assert.InRange(price, 1, int.MaxValue);
        // Bought only when 2000 coins cover the price; with fewer, the press would ask for a video
        // instead and the coins would not move.
        if (price <= 2000)
        {
            s.OnClick_SkillUp(); // buying costs coins, never pays
            Assert.Equal(2000 - price, p.Record.money);
        }
    }

    [Theory]
    [InlineData("L*100+500", true, 100, 500)]
    [InlineData("L+100*500", true, 100, 500)] // either character separates
    [InlineData("L*100+500+9", true, 100, 500)] // further fields are ignored
    [InlineData("L**100+500", false, 0, 0)] // every occurrence counts: field 1 is empty
    [InlineData("L*100", false, 0, 0)]
    [InlineData("L*ten+500", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void Formulas_split_at_every_star_or_plus(string? s, bool ok, int increment, int basePrice)
    {
        // The fields after the split are the letter, the increment and the base: "L*100+500" gives
        // 100 and 500, while "L**100+500" has an empty second field and fails. On failure both
        // numbers come out as 0.
        Assert.Equal(ok, SkillItem.ParseFormula(s, out int inc, out int b));
        Assert.Equal((increment, basePrice), (inc, b));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_bot_pays_a_menuless_level_what_the_start_level_item_asks(int level)
    {
        using var p = Level(5000);
        SetLevel(SkillKind.初始等级, level);
        var s = Item(p, SkillKind.初始等级);
        // The bot works out the price without an item, so the two calculations are held together
        // here: 600 at level 1 and 900 at level 4.
        Assert.Equal(s.moneyUse, LevelBot.StartLevelPrice(p.Gm, level));
        p.Gm.根据当前等级升级角色消耗 = "L*ten+500";
        // A formula that can't be read gives the bot the highest possible price instead of 0,
        // which would look like a free upgrade.
        Assert.Equal(int.MaxValue, LevelBot.StartLevelPrice(p.Gm, level));
        // a price that would pay the bot for buying, or wrap, is the shipped formula's, as on the card
        foreach (var bad in new[] { "L*-100+-500", "L*2147483647+2147483647" })
        {
            p.Gm.根据当前等级升级角色消耗 = bad;
            SkillItem.ParseFormula(SkillItem.ShippedFormula(SkillKind.初始等级), out int inc, out int b);
            // The expected price is built from the shipped formula at the same level, so it
            // follows that formula if it changes.
            Assert.Equal(SkillItem.Price(SkillKind.初始等级, level, inc, b), LevelBot.StartLevelPrice(p.Gm, level));
        }
    }

    [Fact]
    public void Coins_exactly_equal_to_the_price_buy_the_step_and_leave_none()
    {
        // Exactly the first price, 1 * 100 + 500, so the comparison must accept equality. After
        // buying, level 2 costs 700 and no coins are left.
        using var p = Level(600);
        var s = Item(p, SkillKind.初始等级);
        s.OnClick_SkillUp();
        Assert.Equal(0, p.Record.money);
        Assert.Equal(2, p.Record.playerStartLevel);
        Assert.Equal(0, p.Videos);
        Assert.Equal("2", s.text!.text);
        Assert.Equal("700", s.moneyUseText!.text);
        // now short of the next step: the marker shows
        Assert.True(s.ShowsVideo);
        Assert.False(s.moneyTra!.activeSelf);
    }

    [Fact]
    public void One_coin_short_asks_for_a_video_which_raises_the_level_for_free()
    {
        // One below the price of 600, so the marker shows and the press leads to a video.
        using var p = Level(599);
        var s = Item(p, SkillKind.离线奖励);
        Assert.True(s.ShowsVideo);
        s.OnClick_SkillUp();
        Assert.Equal(1, p.Videos);
        // refreshed when the video is asked for, before the grant
        Assert.Equal("0", s.text!.text);
        Assert.Equal(0, p.Record.liXianJiangLi);
        p.Grant();
        // The grant raises the level from 0 to 1 and leaves the 599 coins alone. The texts follow
        // at once, with the next price at (1 + 1) * 100 + 500 = 700.
        Assert.Equal(1, p.Record.liXianJiangLi);
        Assert.Equal(599, p.Record.money);
        Assert.Equal(("1", "700"), (s.text!.text, s.moneyUseText!.text));
    }

    [Fact]
    public void Without_a_video_the_level_stays()
    {
        using var p = Level(10);
        p.NoFill();
        var s = Item(p, SkillKind.Boss攻击力);
        s.OnClick_SkillUp();
        // Gives the refused video time to come back; neither the level nor the 10 coins may
        // change, as they fall far short of 600.
        p.F.Seconds(1);
        Assert.Equal(0, p.Record.bossLevelNum);
        Assert.Equal(10, p.Record.money);
    }

    [Fact]
    public void Paying_switches_a_second_item_to_its_marker_in_the_same_tap_and_never_back()
    {
        using var p = Level(1300);
        SetLevel(SkillKind.离线奖励, 2); // 800
        var start = Item(p, SkillKind.初始等级); // 600
        var offline = Item(p, SkillKind.离线奖励);
        Assert.False(start.ShowsVideo);
        Assert.False(offline.ShowsVideo);

        start.OnClick_SkillUp();
        Assert.Equal(700, p.Record.money);
        // Paying 600 of 1300 leaves 700, less than the 800 this second item asks. It switches
        // within the press, with no frame in between, so it has to be reacting to the change of
        // coins.
        Assert.True(offline.ShowsVideo);
        Assert.False(offline.moneyTra!.activeSelf);
        // compared with the price it showed (600) while the coins changed: still the coin price
        Assert.False(start.ShowsVideo);

        // Far more than the 800 needed, and still the marker stays: a rise in coins does not bring
        // the coin price back.
        p.Record.Money = 5000;
        Assert.True(offline.ShowsVideo);
    }

    [Fact]
    public void A_step_that_leaves_the_coins_short_of_its_own_next_price_shows_the_marker()
    {
        using var p = Level(1400);
        SetLevel(SkillKind.初始等级, 2); // 700, then 800
        var s = Item(p, SkillKind.初始等级);
        s.OnClick_SkillUp();
        Assert.Equal(700, p.Record.money);
        Assert.Equal("800", s.moneyUseText!.text);
        // The 700 coins left would still cover the old price of 700 but not the new one of 800, so
        // the marker has to be judged again after the price has moved on.
        Assert.True(s.ShowsVideo);
        Assert.False(s.moneyTra!.activeSelf);
    }

    [Fact]
    public void Weakening_the_boss_raises_its_level_and_price_and_nothing_else()
    {
        using var p = Level(600);
        // Taken before the press, to show that this upgrade leaves the runner as it was.
        int startLevel = p.F.Runner.Level;
        var s = Item(p, SkillKind.Boss攻击力);
        s.OnClick_SkillUp();
        Assert.Equal(1, p.Record.bossLevelNum);
        Assert.Equal(700, s.moneyUse);
        // These are the values of a fresh record: the start level begins at 1 and the offline
        // level at 0.
        Assert.Equal((1, 0), (p.Record.playerStartLevel, p.Record.liXianJiangLi));
        Assert.Equal(startLevel, p.F.Runner.Level);
    }

    [Fact]
    public void Buying_the_start_level_lifts_the_waiting_runner_and_its_label()
    {
        using var p = Level(600);
        var s = Item(p, SkillKind.初始等级);
        s.OnClick_SkillUp();
        // The runner and its label are checked after two frames, not straight after the press.
        p.F.Frames(2);
        Assert.Equal(2, p.F.Runner.Level);
        Assert.Equal("Lv<size=70>2</size>", p.F.Runner.text!.text);
    }

    [Fact]
    public void A_bad_formula_is_an_error_and_gives_nothing_away()
    {
        using var p = Level(5000);
        p.Gm.根据当前等级升级离线奖励消耗 = "L*100";
        var s = Item(p, SkillKind.离线奖励);
        // A formula without a base leaves the price at 0. The press below must not take that as
        // free: with 5000 coins in hand it neither buys nor asks for a video.
        Assert.Equal(0, s.moneyUse);
        Assert.Contains(p.F.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("L*100"));
        s.OnClick_SkillUp();
        Assert.Equal((5000, 0), (p.Record.money, p.Record.liXianJiangLi));
        Assert.Equal(0, p.Videos);
    }

    [Fact]
    public void A_destroyed_item_stops_listening_to_the_coins()
    {
        using var p = Level(5000);
        // The record may have other listeners already, so the checks compare with this count and
        // not with zero.
        int before = p.Record.MoneyChange.Count;
        var s = Item(p, SkillKind.初始等级);
        Assert.Equal(before + 1, p.Record.MoneyChange.Count);
        EngineObject.Destroy(s.gameObject);
        // Destruction takes effect as the frame runs, and only then is the listener expected to be
        // gone.
        p.F.Frames(1);
        Assert.Equal(before, p.Record.MoneyChange.Count);
        // Nothing is asserted after this: the test passes if changing the coins raises no
        // exception once the item is destroyed.
        p.Record.Money = 1;
    }
}
