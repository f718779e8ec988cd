/*
 * Checks the shop page's rules on ShopFixture: parsing the price string, paying for a draw, the
 * timing and outcome of the highlight sweep, unlocking by video, equipping and the tabs. A draw
 * costs base + increment × (m − 1), where m starts at the number of unlocked normal items and
 * rises as soon as a draw is paid. The locked items are then swept for about three seconds before
 * one opens, so tests run frames before they look for a winner.
 */
using Velto;
using Velto.Engine;
using Kind = UIPiFuCon.JiMianKind;

namespace Game.Tests.Shop;

public class ShopPageTests
{
    [Theory]
    [InlineData("1000-500", true, 1000, 500)]
    [InlineData("1000-500-7", true, 1000, 500)] // further fields are ignored
    [InlineData(" 800 - 250 ", true, 800, 250)]
    [InlineData("1000", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    [InlineData("-500", false, 0, 0)]
    [InlineData("1000+500", false, 0, 0)]
    [InlineData("ten-5", false, 0, 0)]
    public void Draw_price_strings_are_base_and_increment_joined_by_a_dash(string? s, bool ok, int basePrice, int step)
    {
        Assert.Equal(ok, UIPiFuCon.ParsePrice(s!, out int b, out int k));
        // The numbers are compared only on success, so the zeros in the failing rows promise
        // nothing about the out values.
        if (ok) Assert.Equal((basePrice, step), (b, k));
    }

    [Theory]
    [InlineData(Kind.皮肤界面)]
    [InlineData(Kind.武器界面)]
    public void The_price_grows_by_one_increment_per_draw_from_the_pages_own_string(Kind kind)
    {
        // Two unlocked items make m 2, so the first price is 1000 + 500 × 1 = 1500.
        var f = new ShopFixture(kind, price: "1000-500", unlocked: 2, money: 10000);
        Assert.Equal(2, f.Page.m);
        Assert.Equal("1500", f.PriceShown);

        f.Page.SuiJiChouPiFu();
        Assert.Equal(8500, f.Record.money);
        Assert.Equal("1500", f.PriceShown); // the draw itself leaves the display alone
        // This call only refreshes the text and takes no coins: m is 3 by now, so it shows 1000 +
        // 500 × 2.
        f.Page.OnClick_PiFuUseMoney();
        Assert.Equal("2000", f.PriceShown);
        // A draw in progress ignores another call, so the first must end before the second can
        // take its 2000.
        f.Run(4f);
        f.Page.SuiJiChouPiFu();
        Assert.Equal(6500, f.Record.money);
    }

    [Fact]
    public void Coins_exactly_equal_to_the_price_pay_for_a_draw_and_one_short_do_not()
    {
        var shy = new ShopFixture(money: 999);
        shy.Page.SuiJiChouPiFu();
        Assert.Equal(999, shy.Record.money);
        Assert.False(shy.Page.isChouJiangDoing);

        var exact = new ShopFixture(money: 1000);
        exact.Page.SuiJiChouPiFu();
        Assert.Equal(0, exact.Record.money);
        Assert.True(exact.Page.isChouJiangDoing);
        Assert.Equal(2, exact.Page.m);
    }

    [Fact]
    public void A_bad_price_string_shows_no_price_starts_no_draw_and_names_the_field()
    {
        // The bad text goes into the weapon field because of the kind, so the error must name that
        // field and quote the text.
        var f = new ShopFixture(Kind.武器界面, price: "lots");
        f.Page.SuiJiChouPiFu();
        Assert.Equal("", f.PriceShown ?? "");
        Assert.Equal(5000, f.Record.money);
        Assert.Contains(f.Errors, e => e.Contains("武器皮肤抽奖基础消耗和消耗递增") && e.Contains("lots"));
    }

    [Fact]
    public void Three_locked_items_sweep_twice_in_three_seconds_and_never_give_the_last()
    {
        var winners = new HashSet<int>();
        for (int seed = 1; seed <= 24; seed++)
        {
            var f = new ShopFixture(unlocked: 3, seed: seed);
            f.Page.SuiJiChouPiFu();
            Assert.Contains("3", f.Lines); // the number of locked items goes to the log
            f.Run(2.9f);
            Assert.All(new[] { 4, 5, 6 }, n => Assert.False(f.Item(n).PiFuData.isOpen));
            f.Run(1.2f); // the final pass: at most one more step of dis × 7 = 1 s
            var won = new[] { 4, 5, 6 }.Where(n => f.Item(n).PiFuData.isOpen).ToArray();
            Assert.Single(won);
            Assert.False(f.Page.isChouJiangDoing);
            Assert.True(f.Catalogue.normalPiFuSSprite[won[0] - 1].isOpen); // written into the catalogue at index − 1
            Assert.False(f.Masked(won[0]));
            // A highlight lifts an item's mask, so the last item swept must have its mask back
            // once the draw is over.
            Assert.True(f.Masked(6) || won[0] == 6);
            winners.Add(won[0]);
        }
        // The set must hold both: item 6 never wins, and 4 and 5 each win for at least one of the
        // 24 seeds.
        Assert.Equal(new[] { 4, 5 }, winners.OrderBy(n => n));
    }

    [Fact]
    public void Three_locked_items_step_by_one_seventh_of_a_second_more_each_time()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            var f = new ShopFixture(unlocked: 3, seed: seed);
            f.Page.SuiJiChouPiFu();
            // when each highlight starts, and when the skin is won
            var starts = new List<(int item, float t)>();
            float wonAt = -1;
            int lit = 0;
            for (int frame = 1; frame <= 360 && wonAt < 0; frame++)
            {
                f.Frame();
                float t = frame * ShopFixture.Dt;
                // The win is tested before the highlight, because the winner is unmasked too and
                // would be recorded as one more start.
                if (new[] { 4, 5, 6 }.Any(n => f.Item(n).PiFuData.isOpen)) { wonAt = t; break; }
                // 0 stands for no item lit; recording only a change to another non-zero item gives
                // one entry per highlight, however many frames it lasts.
                int now = new[] { 4, 5, 6 }.FirstOrDefault(n => !f.Masked(n));
                if (now != lit && now != 0) starts.Add((now, t));
                lit = now;
            }
            int won = new[] { 4, 5 }.Single(n => f.Item(n).PiFuData.isOpen);
            // two sweeps with delays k/7 s (k = 1 … 6), then the final pass from 3 s; its step before the second item is 7/7 s
            float[] expected = won == 4 ? new float[] { 0, 1, 3, 6, 10, 15 } : new float[] { 0, 1, 3, 6, 10, 15, 21 };
            // Starts are counted in sevenths of a second: 1 + 2 + 3 = 6, and so on to 21/7 = 3 s.
            // When item 4 wins it opens at 3 s, so no seventh highlight is recorded; when item 5
            // wins, item 4 is lit at 3 s and item 5 opens at 4 s.
            Assert.Equal(new[] { 4, 5, 6, 4, 5, 6, 4 }.Take(expected.Length), starts.Select(s => s.item));
            // Each wait can end up to a frame late and the delays add up, so the allowance grows
            // with i: the sixth start may fall between 15/7 s and 6.5 frames later.
            for (int i = 0; i < expected.Length; i++)
                Assert.InRange(starts[i].t, expected[i] / 7f, expected[i] / 7f + (i + 1.5f) * ShopFixture.Dt); // each wait ends on a frame
            Assert.InRange(wonAt, won == 4 ? 3f : 4f, (won == 4 ? 3f : 4f) + 8 * ShopFixture.Dt);
            Assert.Contains(f.Lines, l => l == "1"); // dis × k after the sweeps: 7 × 1/7
        }
    }

    [Fact]
    public void One_locked_item_is_won_after_three_seconds_and_then_the_draw_does_nothing()
    {
        // 10000 coins leave 7000 after the first draw, enough for the next price of 3500, so the
        // second tap is refused because a draw is running and not for lack of coins.
        var f = new ShopFixture(unlocked: 5, money: 10000);
        f.Page.SuiJiChouPiFu();
        int paid = 10000 - f.Record.money;
        Assert.Equal(1000 + 500 * 4, paid);
        f.Page.SuiJiChouPiFu(); // a second tap while it runs
        Assert.Equal(10000 - paid, f.Record.money);
        // 177 frames, then 6 more, which places the win between 2.95 and 3.05 s.
        f.Run(2.95f);
        Assert.False(f.Item(6).PiFuData.isOpen);
        f.Run(0.1f);
        Assert.True(f.Item(6).PiFuData.isOpen);
        Assert.Equal(6, f.Page.m);
        Assert.NotEqual(6, f.Record.personPiFuIndex); // won, not equipped

        f.Page.SuiJiChouPiFu();
        Assert.Equal(10000 - paid, f.Record.money);
        Assert.False(f.Page.isChouJiangDoing);
    }

    [Fact]
    public void The_draw_control_shows_only_while_a_normal_item_is_locked()
    {
        Assert.True(new ShopFixture(unlocked: 5).Page.suiJiChouTra.activeSelf);
        Assert.False(new ShopFixture(unlocked: 6).Page.suiJiChouTra.activeSelf);
    }

    [Fact]
    public void A_rare_item_unlocked_by_video_is_kept_in_the_rare_list_and_equipped_by_a_second_tap()
    {
        var f = new ShopFixture(Kind.武器界面);
        var rare = f.Item(9);
        Assert.True(rare.guangGaoImage.gameObject.activeSelf);
        Assert.True(f.Masked(9));

        rare.OnClick();
        Assert.Single(f.Videos);
        Assert.False(rare.PiFuData.isOpen); // nothing until the reward is granted
        f.Videos[0]();
        Assert.True(rare.PiFuData.isOpen);
        Assert.False(f.Masked(9));
        Assert.False(rare.guangGaoImage.gameObject.activeSelf);
        Assert.True(f.Catalogue.rarityweaponPiFuSprite[9 - 7].isOpen);
        Assert.Equal(1, f.Record.weaponPiFuIndex);
        Assert.True(f.Rt.Saves.Has("PiFuSCategory")); // kept at once

        rare.OnClick();
        Assert.Single(f.Videos);
        Assert.Equal(9, f.Record.weaponPiFuIndex);
        Assert.Equal(new[] { 9 }, Enumerable.Range(1, 12).Where(n => f.Item(n).pitch.gameObject.activeSelf));
    }

    [Fact]
    public void A_tap_on_a_locked_item_without_a_marker_only_logs()
    {
        var f = new ShopFixture();
        // Length of the log before the tap, so that Skip leaves only the lines the tap itself
        // wrote.
        int saves = f.Rt.Log.Entries.Count;
        f.Item(3).OnClick();
        Assert.Empty(f.Videos);
        Assert.Equal(1, f.Record.personPiFuIndex);
        Assert.Equal(new[] { "点击成功" }, f.Lines.Skip(saves));
    }

    [Theory]
    [InlineData(Kind.皮肤界面)]
    [InlineData(Kind.武器界面)]
    public void A_tap_on_an_unlocked_item_equips_it_and_moves_the_marker(Kind kind)
    {
        var f = new ShopFixture(kind, unlocked: 3);
        int changes = 0;
        f.Record.PiFuChange.Add(() => changes++);
        f.Item(3).OnClick();
        Assert.Equal(3, kind == Kind.皮肤界面 ? f.Record.personPiFuIndex : f.Record.weaponPiFuIndex);
        // The other page's index must keep its starting value 1, so a tap that wrote both or the
        // wrong one fails.
        Assert.Equal(1, kind == Kind.皮肤界面 ? f.Record.weaponPiFuIndex : f.Record.personPiFuIndex);
        Assert.Equal(1, changes);
        Assert.Equal(new[] { 3 }, Enumerable.Range(1, 12).Where(n => f.Item(n).pitch.gameObject.activeSelf));
    }

    [Fact]
    public void The_tabs_switch_between_the_grids()
    {
        var f = new ShopFixture();
        f.Page.ChangePiFuRarity(2);
        Assert.Equal((false, true), (f.Page.normalPiFuBeiJing.activeSelf, f.Page.rarityPiFuBeiJing.activeSelf));
        f.Page.ChangePiFuRarity(3);
        Assert.Equal((false, true), (f.Page.normalPiFuBeiJing.activeSelf, f.Page.rarityPiFuBeiJing.activeSelf));
        f.Page.ChangePiFuRarity(1);
        Assert.Equal((true, false), (f.Page.normalPiFuBeiJing.activeSelf, f.Page.rarityPiFuBeiJing.activeSelf));
    }
}
