/*
 * Checks the coin figures LevelBot reports for a level: what was paid, and what the videos would
 * have added. After a played level the tests read the bonus offer, the wheel and any closed chest
 * boxes straight from the scene and compare their sum with the bot's result. The last test does
 * the same for the printed summary.
 */
using System.Globalization;
using Velto.Dev;
using Velto.Engine;
using Velto.Tests.Run;

namespace Velto.Tests.Startup;

public class VideoCoinsTests
{
    static int Bonus(Runtime rt) => rt.Scenes.FindAll<MoneyRandom>().Sum(o => o.Amount);
    /// <summary>
    /// Parses the label the player sees, so a text that is not a whole number throws here.
    /// </summary>
    static int Wheel(Runtime rt) => rt.Scenes.FindAll<ScoreGuangGaoTimes>().Sum(w => int.Parse(w.GetMoney.text, CultureInfo.InvariantCulture));

    [Fact]
    public void Coins_with_videos_add_the_bonus_offer_and_the_wheels_amount_to_what_the_panels_paid()
    {
        using var f = new LevelFixture();
        var r = LevelBot.PlayLevel(f.Rt, 2, 1);
        Assert.True(r.won);
        // the lineup's first figure, the weakest of it, is on the line too
        Assert.InRange(r.first, 1, r.top);
        Assert.Contains($"first {r.first,5}  top {r.top,5}", LevelBot.Line(2, r));
        int bonus = Bonus(f.Rt), wheel = Wheel(f.Rt);
        var (least, most) = MoneyTable.BonusOffer(MoneyTable.BonusCell);
        Assert.InRange(bonus, least, most);
        // the wheel offers two, three or five times the run's coins
        Assert.Contains(wheel, new[] { 2, 3, 5 }.Select(k => k * r.coins));
        // The bot watches no video: nothing was earned that way, and the whole sum stands as
        // offered. With 40 coins, a wheel at three times and a bonus of 50, that is 120 + 50 =
        // 170.
        Assert.Equal((0, bonus + wheel), (r.videoCoins, r.offered));
        Assert.Contains($"coins {r.coins,4} / {r.coins + bonus + wheel,5} with videos", LevelBot.Line(2, r));
    }

    [Fact]
    public void On_a_chest_level_the_boxes_left_closed_count_as_video_coins()
    {
        using var f = new LevelFixture();
        var r = LevelBot.PlayLevel(f.Rt, 1, 1);
        Assert.True(r.won);
        var boxes = f.Rt.Scenes.FindAll<BaoXiangData>();
        Assert.Equal(3, boxes.Count(b => b.isOpenBaoXiang));
        // The box marked best is left out as well as the opened ones, so it must not appear in the
        // offered total.
        int closed = boxes.Where(b => !b.isOpenBaoXiang && !b.isBest).Sum(b => b.numberMoney);
        // at least four closed coin boxes of the shipped table's smallest amount
        Assert.True(closed >= 4 * MoneyTable.ChestBox(LevelTables.DefaultMoneyRow.Split(',')[6]).min, $"closed boxes hold {closed}");
        Assert.Equal(Bonus(f.Rt) + Wheel(f.Rt) + closed, r.offered);
    }

    [Fact]
    public void The_summary_totals_the_coins_without_and_with_videos()
    {
        using var f = new LevelFixture();
        var output = new StringWriter();
        LevelBot.ValidateAll(f.Rt, output, buys: false, only: new[] { 1, 2 });
        var lines = output.ToString().TrimEnd().Split('\n');
        // Takes both figures from each level's line: "coins 40 / 210 with videos" becomes (40,
        // 210).
        var pairs = lines.Where(l => l.StartsWith("level")).Select(l => System.Text.RegularExpressions.Regex.Match(l, @"coins +(\d+) / +(\d+) with videos"))
            .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToList();
        Assert.Equal(2, pairs.Count);
        Assert.All(pairs, p => Assert.True(p.Item2 > p.Item1));
        // The last line must equal the sums of the two columns above it.
        Assert.Contains($"coins paid {pairs.Sum(p => p.Item1)} without videos, {pairs.Sum(p => p.Item2)} with videos", lines[^1]);
    }
}
