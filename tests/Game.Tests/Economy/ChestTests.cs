/*
 * Runs the nine-box chest in a real level scene with scripted videos and presses its boxes through
 * the pointer. The nested helper first sets which rare weapons are locked and the coin amount,
 * then opens the chest panel, so each test starts from a chest that is already dealt. Tests then
 * tap boxes, step frames and compare the saved coins, the box flags and the video count. The last
 * two theories also check the money table's ranges directly. The skin list is static data shared
 * with the game, so the helper sets every entry's flag anew.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Tests.Economy;

/// <summary>The nine-box chest: the prize among the locked rare weapons, coin boxes, three free openings, then videos.</summary>
public class ChestTests
{
    sealed class Chest : IDisposable
    {
        public readonly PanelFixture P;
        /// <summary>
        /// Looked up on each call, so it needs the nine-box panel object to exist; the chest itself
        /// may have been skipped.
        /// </summary>
        public NineGongGeBaoXiang C => P.Jl.ninePlane.Require<NineGongGeBaoXiang>();
        public List<PiFuData> Rare => DataManager.PiFuSCategory.rarityweaponPiFuSprite;

        /// <summary>Unlocks every rare weapon skin but those listed.</summary>
        public Chest(params int[] locked) : this("300", locked) { }

        /// <param name="boxCell">The money table's coin-box amount.</param>
        public Chest(string boxCell, params int[] locked)
        {
            // The amount goes in before the scene's first frame, ahead of the boxes drawing their
            // coins.
            P = new(3, setUp: gm => gm.九宫格每个获得的广告 = boxCell);
            for (int i = 0; i < Rare.Count; i++)
            {
                var d = Rare[i];
                // IndexOf gives -1 for an index that is not listed, which unlocks it; with (1, 3,
                // 5), only those three stay locked.
                d.isOpen = Array.IndexOf(locked, i) < 0;
                // Stored back so that the list holds the changed flag even if the element was
                // handed out as a copy.
                Rare[i] = d;
            }
            // The locks must be set by now: opening either draws the prize from them or, with none
            // left, moves on to the reward panel.
            P.Jl.OpenPlane(GameOverPlane.NineGongGe);
            P.F.Frames(1);
        }

        public BaoXiangData Box(int i) => C.baoXiangS.GetChild(i).gameObject.Require<BaoXiangData>();

        public void Dispose() => P.Dispose();
    }

    [Fact]
    public void With_every_rare_weapon_unlocked_the_chest_skips_to_the_reward_panel()
    {
        using var c = new Chest();
        Assert.False(c.P.Jl.ninePlane.activeSelf);
        Assert.True(c.P.Jl.SuccessFulPlane.activeSelf);
        Assert.Equal(GameOverPlane.JiangLiPlane, c.P.Jl.CurrPlane);
        Assert.True(c.P.Log.Contains("执行跳过"));
    }

    [Fact]
    public void With_one_locked_skin_the_first_box_holds_it_and_the_others_300_to_599_coins()
    {
        using var c = new Chest(4);
        var picture = WeaponPictures.Of(c.Rare[4]);
        Assert.Same(picture, c.C.weaponIma.sprite);
        Assert.True(c.Box(0).isBest);
        Assert.Same(picture, c.Box(0).jiLiIma.sprite);
        // Starts at 1 because box 0 holds the prize.
        for (int i = 1; i < 9; i++)
        {
            Assert.False(c.Box(i).isBest);
            Assert.InRange(c.Box(i).numberMoney, 300, 599);
            Assert.Same(c.C.moneyIma, c.Box(i).jiLiIma.sprite);
        }
    }

    [Fact]
    public void The_prize_is_drawn_among_the_locked_skins_only()
    {
        using var c = new Chest(1, 3, 5);
        var prize = c.C.weaponIma.sprite;
        Assert.Contains(prize, new[] { 1, 3, 5 }.Select(i => WeaponPictures.Of(c.Rare[i])));
        // The prize may be any of three skins, but exactly one of the nine boxes may carry it.
        Assert.Single(Enumerable.Range(0, 9), i => c.Box(i).isBest);
    }

    [Fact]
    public void Three_boxes_open_for_free_then_boxes_need_a_video_and_skip_shows_three_seconds_later()
    {
        using var c = new Chest(0);
        int money = c.P.Record.money;
        int paid = 0;
        for (int i = 1; i <= 3; i++)
        {
            // Boxes 1 to 3 are coin boxes, since the prize is in box 0, so the three amounts add
            // up to the whole payment.
            paid += c.Box(i).numberMoney;
            c.P.Tap(c.Box(i).gameObject);
            Assert.True(c.Box(i).isOpenBaoXiang);
        }
        Assert.Equal(money + paid, c.P.Record.money);
        Assert.Equal(0, c.P.Videos);
        Assert.Equal(3, c.C.OpenTimes);
        // every closed box shows the video marker; the open ones do not
        for (int i = 0; i < 9; i++)
        {
            Assert.True(c.Box(i).isOpenGuangGao);
            Assert.Equal(!c.Box(i).isOpenBaoXiang, c.Box(i).guangGaoTra.activeSelf);
        }
        // the fourth press asks for a video; the box opens only on the grant
        c.P.Tap(c.Box(4).gameObject);
        Assert.Equal(1, c.P.Videos);
        Assert.False(c.Box(4).isOpenBaoXiang);
        // OpenTimes counts the press that only asked for a video, so it reads 4 while three boxes
        // are open.
        Assert.Equal(4, c.C.OpenTimes);
        // Tap has already run two frames, so 2.8 s stays short of the three seconds and a further
        // 0.2 s passes them.
        c.P.F.Seconds(2.8f);
        Assert.False(c.C.tiaoGuoNext.activeSelf);
        c.P.F.Seconds(0.2f);
        Assert.True(c.C.tiaoGuoNext.activeSelf);
        c.P.Grant();
        Assert.True(c.Box(4).isOpenBaoXiang);
        Assert.Equal(money + paid + c.Box(4).numberMoney, c.P.Record.money);
        // an open box takes no more presses
        c.P.Tap(c.Box(1).gameObject);
        Assert.Equal(4, c.C.OpenTimes);
    }

    [Fact]
    public void A_coin_box_pays_its_coins_and_sends_a_coin_flying()
    {
        using var c = new Chest(0);
        var box = c.Box(5);
        // Replaces the drawn amount, which shows that the box pays the value it holds when
        // pressed.
        box.numberMoney = 450;
        int money = c.P.Record.money;
        c.P.Tap(box.gameObject);
        Assert.Equal(money + 450, c.P.Record.money);
        Assert.Equal("450", box.text.text);
        Assert.True(box.backGround.activeSelf);
        Assert.False(box.gameObject.Require<Image>().enabled);
        Assert.Single(c.P.Jl.GetComponentsInChildren<Transform>(true), t => t.gameObject.name == "FlyingCoin");
    }

    [Fact]
    public void The_prize_box_unlocks_the_skin_and_shows_no_coins()
    {
        using var c = new Chest(2);
        int money = c.P.Record.money;
        var prize = c.Box(0);
        Assert.True(prize.isBest);
        c.P.Tap(prize.gameObject);
        Assert.True(c.Rare[2].isOpen);
        Assert.Equal(money, c.P.Record.money);
        Assert.False(prize.text.gameObject.activeSelf);
    }

    [Fact]
    public void A_closed_box_wobbles_now_and_then_and_rests_when_open()
    {
        using var c = new Chest(0);
        var box = c.Box(7).transform;
        float most = 0;
        for (int i = 0; i < 60 * 5; i++)
        {
            c.P.F.Frames(1);
            float z = box.localEulerAngles.Z;
            // A tilt to the other side reads as an angle near 360, so the smaller way round is
            // taken: 355 counts as 5.
            most = MathF.Max(most, MathF.Min(z, 360 - z));
        }
        Assert.True(most > 3f, $"the box should wobble (at most {most}°)");
        c.P.Tap(box.gameObject);
        Assert.Equal(0f, box.localEulerAngles.Z);
        c.P.F.Seconds(4f);
        Assert.Equal(0f, box.localEulerAngles.Z);
    }

    [Theory]
    // the cell, the coin box's range; a cell that holds no amount falls back to 300 with an error line
    [InlineData("300", 300, 599, false)]
    [InlineData("20", 20, 39, false)]
    [InlineData(" 1 ", 1, 1, false)]
    [InlineData("0", 300, 599, true)]
    [InlineData("-5", 300, 599, true)]
    [InlineData("L*10", 300, 599, true)]
    [InlineData("", 300, 599, true)]
    [InlineData("999999999", 300, 599, true)]
    public void Coin_boxes_hold_the_money_tables_amount_up_to_twice_it(string cell, int least, int most, bool error)
    {
        // The upper end is twice the amount less one: 20 gives 20 to 39, and 1 leaves only 1.
        Assert.Equal((least, most), MoneyTable.ChestBox(cell));
        // One locked skin keeps the chest from being skipped and leaves boxes 1 to 8 for coins.
        using var c = new Chest(cell, 4);
        var amounts = Enumerable.Range(1, 8).Select(i => c.Box(i).numberMoney).ToArray();
        Assert.All(amounts, a => Assert.InRange(a, least, most));
        Assert.Equal(error, c.P.F.Rt.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Text.Contains("九宫格每个获得的广告")));
    }

    /// <summary>
    /// The upper end is one below 7.5 times the amount: 40 gives 300, so 299 is the highest offer.
    /// Text that is no number falls back to 200.
    /// </summary>
    [Theory]
    // the cell, the bonus offer's range (the shipped 200 gives 200 to 1499)
    [InlineData("200", 200, 1499)]
    [InlineData("40", 40, 299)]
    [InlineData("x", 200, 1499)]
    public void The_bonus_offer_ranges_from_the_money_tables_amount_to_seven_and_a_half_times_it(string cell, int least, int most) =>
        Assert.Equal((least, most), MoneyTable.BonusOffer(cell));
}
