/*
 * Checks how coins are shown, paid and capped, through the counter, the bonus offer, the level's
 * pay and the offline reward. Most tests load a short layout, build the UI component by hand, run
 * one frame so it sets itself up, then act and step time. Video rewards go through a scripted SDK
 * whose answer each test gives after the request. The offline tests replace the runtime's clock,
 * so the time away is exact. The player record, the SDK hooks and the current culture are static,
 * so values are set per test, and the hooks and culture are put back afterwards.
 */
using System.Globalization;
using Game.Tests.Startup;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Sdk;
using Velto.Tests.Run;

namespace Velto.Tests.Economy;

/// <summary>The coin counter, the bonus offer and the offline reward panel.</summary>
public class CoinsTests
{
    static PlayerDataCategory Record => DataManager.PlayerDataCategory;

    /// <summary>
    /// The text is attached before any frame runs; callers then step one frame, after which the
    /// counter shows the record's coins.
    /// </summary>
    static (UIMoney money, Text text) Counter()
    {
        var go = GameObject.CreateUI("Counter");
        go.AddComponent<Canvas>();
        var text = go.AddComponent<Text>();
        var money = go.AddComponent<UIMoney>();
        money.text = text;
        return (money, text);
    }

    /// <summary>Scripted advertising: a video is always ready; while <see cref="Grant"/> is set, it is watched to the reward.</summary>
    sealed class Videos : IDisposable
    {
        readonly ScriptedAds ads = new();
        readonly ScriptedAgeCheck age = new();
        public bool Grant = true;

        /// <summary>
        /// The scripted services must be in place before Initialize, and the age check has to
        /// succeed before a video is cached.
        /// </summary>
        public Videos()
        {
            SdkPlatform.Ads = ads;
            SdkPlatform.AgeCheck = age;
            SDKManager.Instance.Initialize(() => { }, () => { });
            age.Succeed();
            ads.Cache();
        }

        /// <summary>Answers the request made last: the reward when granted, else the video is skipped.</summary>
        public void Answer()
        {
            // Needs a request made beforehand, as it replies to the last listener. The closing
            // load and cache make a video ready for the next request.
            var l = ads.Last;
            l.OnAdShow();
            if (Grant) { l.OnVideoComplete(); l.OnRewardVerify(true, ScriptedAds.Reward); }
            else l.OnSkippedVideo();
            l.OnAdClose();
            SDKManager.Instance.LoadADs();
            ads.Cache();
        }

        /// <summary>
        /// These hooks are static and would otherwise carry over into the next test.
        /// </summary>
        public void Dispose() { SdkPlatform.Ads = null; SdkPlatform.AgeCheck = null; }
    }

    [Fact]
    public void The_counter_counts_through_intermediate_values_to_the_new_total_in_one_second()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        // The lower-case member sets the starting coins before the counter exists; later changes
        // go through Money, which the counter follows.
        Record.money = 500;
        var (money, text) = Counter();
        f.Frames(1);
        Assert.Equal("500", text.text);
        Record.Money = 800;
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++) { f.Frames(1); seen.Add(text.text); }
        // At least one text must lie strictly between the two totals, so a counter that jumped
        // from 500 to 800 would fail.
        Assert.Contains(seen, s => int.Parse(s) is > 500 and < 800);
        f.Seconds(0.3f);
        Assert.Equal("800", text.text);
        Assert.Equal(800, money.IndexN);

        // a second change while counting: the last count started wins
        Record.Money = 1000;
        // Half a second leaves the count to 1000 unfinished when 200 arrives. If the older count
        // still wrote its text, the final 200 would not hold.
        f.Seconds(0.5f);
        Record.Money = 200;
        f.Seconds(1.1f);
        Assert.Equal("200", text.text);
    }

    /// <summary>
    /// An overdraft is refused whole, not cut down to what is there: 100 - 150 leaves 100, while
    /// 100 - 100 is allowed and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(100, -150, 100)]
    [InlineData(100, -100, 0)]
    [InlineData(100, 250, 350)]
    public void A_payment_larger_than_the_coins_is_ignored(int coins, int number, int after)
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        Record.money = coins;
        var (money, _) = Counter();
        f.Frames(1);
        money.OnClick_GetMoney(number);
        Assert.Equal(after, Record.money);
    }

    [Fact]
    public void A_video_reward_pays_only_when_granted_and_a_disabled_counter_stops_listening()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        using var ads = new Videos { Grant = false };
        Record.money = 100;
        var (money, text) = Counter();
        f.Frames(1);
        money.OnClick_GuangGaoGetMoney(300);
        ads.Answer();
        Assert.Equal(100, Record.money);
        ads.Grant = true;
        money.OnClick_GuangGaoGetMoney(300);
        ads.Answer();
        Assert.Equal(400, Record.money);
        // The counter keeps 400 although the record drops to 50, because an inactive counter no
        // longer follows the record.
        money.gameObject.SetActive(false);
        Record.Money = 50;
        f.Seconds(1.2f);
        Assert.Equal(400, money.IndexN);
    }

    [Fact]
    public void A_second_counter_in_the_scene_leaves_the_first_registered_and_the_next_scene_s_counter_takes_over()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        // The layout brings a counter of its own, which is the registered one before the extra is
        // added.
        var first = UIMoney.Live;
        Assert.NotNull(first);
        var (extra, _) = Counter();
        f.Frames(1);
        Assert.Same(first, UIMoney.Live);
        Assert.NotSame(first, extra);

        f.LoadLayout("length 60\n");
        f.Frames(1);
        Assert.NotNull(UIMoney.Live);
        Assert.NotSame(first, UIMoney.Live);
        // A change through the property shows that the new scene's counter is not just registered
        // but also follows the record.
        Record.Money = Record.money + 5;
        f.Seconds(1.1f);
        Assert.Equal(Record.money.ToString(CultureInfo.InvariantCulture), UIMoney.Live.text!.text);
    }

    [Fact]
    public void A_flying_coin_is_the_reward_controllers_coin_under_the_counter_and_lands_on_the_anchor_in_one_second()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        var (money, _) = Counter();
        f.Frames(1);
        var from = GameObject.CreateUI("From");
        from.transform.position = new System.Numerics.Vector3(-300, -500, 0);
        var anchor = UIManager.Live.MoneyUI.transform.position;
        // A template with its own name shows that the coin comes from the reward controller.
        f.Rewards.MoneyPre = new Template("LentCoin", p => GameObject.CreateUI("LentCoin", p));
        int before = money.transform.childCount;

        money.InstateMoney(from.transform);
        Assert.Equal(before + 1, money.transform.childCount);
        // The count taken before the call is also the index of the child added by it.
        var coin = money.transform.GetChild(before);
        Assert.StartsWith("LentCoin", coin.name);
        Assert.True(System.Numerics.Vector3.Distance(from.transform.position, coin.position) < 1f);
        float start = System.Numerics.Vector3.Distance(anchor, coin.position);
        // At 60 frames a second this is frame 30, with the coin under way. Another 28 frames bring
        // it close to the anchor just before the second is up, and 4 more pass it, when the coin
        // must be gone.
        f.Seconds(0.5f);
        Assert.InRange(System.Numerics.Vector3.Distance(anchor, coin.position), 1f, start * 0.9f);
        f.Frames(28);
        Assert.True(System.Numerics.Vector3.Distance(anchor, coin.position) < start * 0.05f);
        f.Frames(4);
        Assert.Equal(before, money.transform.childCount);
    }

    [Fact]
    public void The_bonus_offer_draws_its_amount_pays_it_after_a_video_and_goes_after_eight_seconds()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        using var ads = new Videos { Grant = false };
        var amounts = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var go = GameObject.CreateUI("Offer" + i);
            var offer = go.AddComponent<MoneyRandom>();
            offer.text = go.AddComponent<Text>();
            f.Frames(1);
            var (least, most) = MoneyTable.BonusOffer(f.Gm.游戏界面点击广告);
            Assert.InRange(offer.Amount, least, most);
            Assert.Equal(offer.Amount.ToString(CultureInfo.InvariantCulture), offer.text.text);
            amounts.Add(offer.Amount);
            EngineObject.Destroy(go);
        }
        // Draws may repeat, so fewer than forty distinct amounts are accepted; a fixed or barely
        // varying amount fails.
        Assert.True(amounts.Count > 30);

        var kept = GameObject.CreateUI("Offer");
        var o = kept.AddComponent<MoneyRandom>();
        o.text = kept.AddComponent<Text>();
        f.Frames(1);
        o.AddMoney();
        ads.Answer();
        Assert.True(kept.activeSelf);
        // The skipped video leaves the offer up. 7.8 s and then 0.3 s more fall on either side of
        // the eight-second limit.
        f.Seconds(7.8f);
        Assert.True(kept.activeSelf);
        f.Seconds(0.3f);
        Assert.False(kept.activeSelf);

        var paid = GameObject.CreateUI("Paid");
        var p = paid.AddComponent<MoneyRandom>();
        p.text = paid.AddComponent<Text>();
        f.Frames(1);
        Record.money = 10;
        ads.Grant = true;
        p.AddMoney();
        ads.Answer();
        Assert.Equal(10 + p.Amount, Record.money);
        // A paid offer goes at once, without waiting for the eight seconds.
        Assert.False(paid.activeSelf);
    }

    static readonly DateTime Now = new(2026, 12, 25, 14, 30, 15, DateTimeKind.Local);

    sealed class Offline : IDisposable
    {
        public readonly LevelFixture F = new();
        public DateTime Clock = Now;
        public Offline(int upgrade, string rate = "L*50")
        {
            // The lambda reads the field on each call, so a test that sets Clock later moves the
            // game's time. It is set before the layout loads, so the scene starts on this clock
            // too.
            F.Rt.Clock = () => Clock;
            F.LoadLayout("length 60\n");
            // the level screen's own panel stays out of these cases
            Must.Find("OfflinePanel").SetActive(false);
            F.Gm.离线间隔每分钟获取 = rate;
            Record.liXianJiangLi = upgrade;
            Record.money = 1000;
        }

        public ReturnMoney Open()
        {
            var go = GameObject.CreateUI("OfflinePanel");
            go.AddComponent<TweenScale>().valueIn = new System.Numerics.Vector3(1, 1, 1);
            var r = go.AddComponent<ReturnMoney>();
            r.moneyText = GameObject.CreateUI("Amount", go.transform).AddComponent<Text>();
            // This frame lets the panel compare the stamp with the clock, so the record, the rate
            // and the clock must be set before Open is called.
            F.Frames(1);
            return r;
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(false, 10000 + 9050)]
    [InlineData(true, 10000 + 18100)]
    public void Ninety_and_a_half_minutes_at_rate_fifty_and_upgrade_two_offer_9050_coins(bool video, int after)
    {
        using var o = new Offline(2);
        using var ads = new Videos();
        // 90.5 minutes x 50 x upgrade 2 = 9050, so the half minute counts; whole minutes would
        // give 9000. The video doubles it to 18100.
        Record.dateTime = ReturnMoney.Stamp(Now.AddMinutes(-90.5));
        Record.money = 10000;
        var r = o.Open();
        Assert.True(r.Offered);
        Assert.Equal("9050", r.moneyText!.text);
        Assert.Equal(ReturnMoney.Stamp(Now), Record.dateTime);
        if (video) { r.OnClick_GuangGao(); ads.Answer(); } else r.OnClick();
        Assert.Equal(after, Record.money);
        Assert.False(r.Require<TweenScale>().State);
        // a second press while the panel scales away pays nothing more
        r.OnClick();
        Assert.Equal(after, Record.money);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(9999, true)]
    public void A_stamp_from_year_1_or_9999_pays_up_to_the_top_of_the_coin_range_not_past_it(int year, bool video)
    {
        // From year 1 it is about a billion minutes; times a million and int.MaxValue, that is
        // beyond even a long, so the product itself must be held in range before it is added.
        using var o = new Offline(1_000_000, "L*2147483647");
        using var ads = new Videos();
        Record.dateTime = ReturnMoney.Stamp(new DateTime(year, year == 1 ? 1 : 12, year == 1 ? 1 : 31, 0, 0, 0, DateTimeKind.Local));
        Record.money = 2_147_483_000;
        var r = o.Open();
        if (video) { r.OnClick_GuangGao(); ads.Answer(); } else r.OnClick();
        Assert.Equal(int.MaxValue, Record.money);
        // The save has to be flushed before the file is read, so that the check sees the capped
        // value on disk.
        Assert.True(o.F.Rt.Saves.Flush(5000));
        Assert.Contains($"\"money\": {int.MaxValue}", File.ReadAllText(Path.Combine(o.F.DataDir, "save", "PlayerData.json")));
    }

    [Theory]
    [InlineData(2_147_483_000, 1_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2_147_483_000, -1_000, int.MinValue)]
    [InlineData(100, -150, -50)]
    [InlineData(5, 7, 12)]
    public void Coin_sums_stop_at_the_ends_of_the_range(int have, int add, int sum)
    {
        // 2147483000 + 1000 is 353 past the top and stops there. A sum below zero is kept, as 100
        // - 150 gives -50; refusing overdrafts is left to the counter.
        Assert.Equal(sum, Coins.Add(have, add));
        Assert.Equal(int.MaxValue, Coins.Add(0, long.MaxValue));
        Assert.Equal(int.MaxValue, Coins.Times(5, int.MaxValue));
        // The sign survives an overflow: a product too far below zero stops at the lowest int
        // instead of wrapping round.
        Assert.Equal(int.MinValue, Coins.Times(long.MaxValue, -3));
    }

    [Fact]
    public void A_level_s_pay_on_coins_near_the_top_stops_at_the_top()
    {
        using var f = new LevelFixture();
        f.LoadLayout("length 60\n");
        Record.money = 2_147_483_000;
        var rewards = JiangLiManager.Live;
        rewards.jiangLiNum = 1_000;
        rewards.BossNum = int.MaxValue;
        var button = GameObject.CreateUI("Collect");
        rewards.GetMoney(button.transform);
        Assert.Equal(int.MaxValue, Record.money);
        // paid holds the capped pay, not what the record gained: only 647 coins fitted under the
        // top.
        Assert.Equal(int.MaxValue, rewards.paid);
    }

    [Fact]
    public void Without_the_upgrade_the_panel_never_shows_and_every_start_stamps_the_time()
    {
        using var o = new Offline(0);
        Record.dateTime = ReturnMoney.Stamp(Now.AddDays(-3));
        var r = o.Open();
        Assert.False(r.gameObject.activeSelf);
        // Without the upgrade the stamp moves to now, so the three days are not kept for a later
        // start.
        Assert.Equal(ReturnMoney.Stamp(Now), Record.dateTime);
        // Matches a whole log entry, not a part of one, since it searches an array of texts.
        Assert.Contains("执行", UiText(o.F.Rt));
    }

    [Fact]
    public void Ten_minutes_away_show_nothing_and_keep_the_stamp_so_the_next_start_a_minute_later_offers_eleven()
    {
        // Only the number after the star sets the rate, here 10 a minute; the letter before it may
        // differ.
        using var o = new Offline(1, "x*10");
        var stamp = ReturnMoney.Stamp(Now.AddMinutes(-10));
        Record.dateTime = stamp;
        var first = o.Open();
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(stamp, Record.dateTime);
        // The untouched stamp is now eleven minutes old: 11 x 10 x upgrade 1 = 110. Had the first
        // start stamped the time, only one minute would count.
        o.Clock = Now.AddMinutes(1);
        var second = o.Open();
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal("110", second.moneyText!.text);
    }

    [Fact]
    public void A_stamp_in_the_future_counts_like_one_in_the_past()
    {
        using var o = new Offline(1, "x*10");
        // The distance in time counts without its sign: 30 minutes ahead x 10 x 1 = 300.
        Record.dateTime = ReturnMoney.Stamp(Now.AddMinutes(30));
        Assert.Equal("300", o.Open().moneyText!.text);
    }

    [Theory]
    [InlineData(null, "L*50")]
    [InlineData("yesterday", "L*50")]
    [InlineData("VALID", "L")]
    [InlineData("VALID", "L*fifty")]
    public void A_bad_stamp_or_rate_stops_the_set_up_with_one_error_and_stamps_nothing(string? saved, string rate)
    {
        using var o = new Offline(2, rate);
        // VALID stands for a readable stamp two hours old, so those rows can fail only on their
        // rate.
        var stamp = saved == "VALID" ? ReturnMoney.Stamp(Now.AddHours(-2)) : saved;
        Record.dateTime = stamp!; // a record read from disk may hold no stamp
        var r = o.Open();
        // The panel stays active because the set-up stops before it gets to hide it, but it holds
        // no offer to collect.
        Assert.True(r.gameObject.activeSelf);
        Assert.False(r.Offered);
        Assert.Equal(stamp, Record.dateTime);
        Assert.Single(o.F.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("offline reward"));
    }

    /// <summary>A culture of its own (the game runs without the system's culture data): other separators,
    /// day-first dates, a 12-hour clock with its own designators.</summary>
    static CultureInfo Foreign(string date, string sep, string time, string tsep, string am, string pm)
    {
        // The invariant culture is read-only; its clone can be changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var d = c.DateTimeFormat;
        d.DateSeparator = sep;
        d.ShortDatePattern = date;
        d.LongDatePattern = date;
        d.TimeSeparator = tsep;
        d.LongTimePattern = time;
        d.ShortTimePattern = time;
        d.AMDesignator = am;
        d.PMDesignator = pm;
        return c;
    }

    /// <summary>
    /// Each row pairs a writing culture with a reading one that orders dates or marks hours
    /// differently, so a stamp that used the current culture would be misread or rejected.
    /// </summary>
    public static TheoryData<CultureInfo, CultureInfo> Cultures => new()
    {
        { Foreign("dd.MM.yyyy", ".", "HH:mm", ":", "", ""), Foreign("M/d/yyyy", "/", "h:mm tt", ":", "AM", "PM") },
        { Foreign("yyyy年M月d日", "-", "tt h时mm分", "时", "上午", "下午"), Foreign("dd/MM/yy", "/", "HH.mm", ".", "", "") },
        { CultureInfo.InvariantCulture, Foreign("d-M-yyyy", "-", "hh:mm:ss tt", ":", "vm", "nm") },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void The_saved_time_reads_back_to_the_second_whatever_the_locale(CultureInfo writeCulture, CultureInfo readCulture)
    {
        // Kept so that the finally block restores it even when a check fails part way through.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The samples cover milliseconds, a time without a kind, the last second of a year and
            // a time just after noon, where 12-hour clocks are easily misread.
            foreach (var t in new[]
            {
                new DateTime(2026, 3, 29, 1, 59, 58, 123, DateTimeKind.Local),
                new DateTime(2026, 12, 31, 23, 59, 59),
                new DateTime(2027, 1, 2, 12, 0, 1, DateTimeKind.Local),
            })
            {
                CultureInfo.CurrentCulture = writeCulture;
                var s = ReturnMoney.Stamp(t);
                CultureInfo.CurrentCulture = readCulture;
                Assert.True(ReturnMoney.TryParseStamp(s, out var back), s);
                Assert.Equal(t, back);
                // DateTime equality ignores the kind, so it needs its own check.
                Assert.Equal(t.Kind, back.Kind);
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    static string[] UiText(Runtime rt) => rt.Log.Entries.Select(e => e.Text).ToArray();
}
