/*
 * Runs the multiplier wheel inside a PanelFixture with chosen run numbers. A Wheel instance opens
 * the reward panel on its wheel page and runs one frame before a test touches it. From there a
 * test either hands a segment's collider straight to the trigger handler, or lets time pass so
 * that the arrow slides into the segments by itself. Results are read from the multiplier, the
 * offer text, the record's money and the log. The fixture lives as long as the Wheel, so each test
 * holds it in a using declaration.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.UI;

namespace Velto.Tests.Economy;

/// <summary>The multiplier wheel on its panel: the arrow, the segments read by their digit, the video and the payment.</summary>
public class WheelTests
{
    sealed class Wheel : IDisposable
    {
        public readonly PanelFixture P = new();
        public readonly ScoreGuangGaoTimes W;

        /// <summary>
        /// The defaults add up to 420, the base of the offers in these tests: ×2 gives 840 and ×5
        /// gives 2100.
        /// </summary>
        public Wheel(int kills = 120, int boss = 300)
        {
            P.Jl.jiangLiNum = kills;
            P.Jl.BossNum = boss;
            P.Jl.OpenPlane(GameOverPlane.ChouJiangPlane);
            W = P.Jl.ChouJiangPlane.RequireInChildren<ScoreGuangGaoTimes>();
            P.F.Frames(1);
        }

        public Transform Strip => W.beiShuChouJiang;
        public Collider2D Segment(int i) => Strip.GetChild(i).gameObject.Require<Collider2D>();

        /// <summary>The segment whose label carries this digit.</summary>
        public Collider2D SegmentOf(int digit)
        {
            // The loop stops before the last child because that one is not a segment. Labels read
            // "×5", so text[1] is the digit and '5' - '0' gives 5; this works for one-digit
            // multipliers only.
            for (int i = 0; i < Strip.childCount - 1; i++)
                if (Strip.GetChild(i).gameObject.RequireInChildren<Text>().text[1] - '0' == digit) return Segment(i);
            throw new InvalidOperationException($"no segment ×{digit}");
        }

        public void Dispose() => P.Dispose();
    }

    /// <summary>
    /// The second value is an index into the sprites, and -1 means that entering the segment leaves
    /// the picture as it was. The offer is the digit times 420.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "2100")]
    [InlineData(3, 1, "1260")]
    [InlineData(2, 0, "840")]
    [InlineData(4, -1, "1680")]
    public void Entering_a_segment_sets_its_multiplier_picture_and_offer(int digit, int picture, string offer)
    {
        using var w = new Wheel();
        var before = w.W.baoXiangIma!.sprite;
        // Calling the handler directly leaves physics out, so the result does not depend on where
        // the arrow is.
        w.W.TriggerEnter2D(w.SegmentOf(digit));
        Assert.Equal(digit, w.W.CurrentTime);
        Assert.Equal(offer, w.W.GetMoney.text);
        Assert.Equal("×" + digit, w.W.TimesGuangGao.text);
        Assert.Same(picture >= 0 ? w.W.sprites[picture] : before, w.W.baoXiangIma.sprite);
        // This text shows the kills alone, without the boss's 300 and whatever the multiplier.
        Assert.Equal("120", w.W.moneyAlready.text);
    }

    [Fact]
    public void The_last_child_of_the_strip_is_never_matched_and_a_segment_without_a_digit_is_reported()
    {
        using var w = new Wheel();
        // Starts from a known 3, so that a wrong match in the steps below would show as a change.
        w.W.TriggerEnter2D(w.SegmentOf(3));
        // a segment labelled ×9 as the strip's last child changes nothing
        var extra = GameObject.CreateUI("Extra", w.Strip);
        // The new child goes to the end of the strip and moves the old last child to second last,
        // which is where the frame is fetched from further down.
        var col = extra.AddComponent<BoxCollider2D>();
        GameObject.CreateUI("Label", extra.transform).AddComponent<Text>().text = "×9";
        w.P.F.Frames(1);
        w.W.TriggerEnter2D(col);
        Assert.Equal(3, w.W.CurrentTime);
        // the strip's frame is now a segment child, but its text has no digit
        var frame = w.Strip.GetChild(w.Strip.childCount - 2).gameObject;
        // The character at index 1 is 'x', so no digit can be read: an error is logged and the
        // multiplier stays 3.
        frame.AddComponent<Text>().text = "xx";
        var frameCol = frame.AddComponent<BoxCollider2D>();
        w.W.TriggerEnter2D(frameCol);
        Assert.Equal(3, w.W.CurrentTime);
        Assert.Contains(w.P.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no multiplier digit"));
        // a collider off the strip changes nothing either
        w.W.TriggerEnter2D(w.P.Jl.chouJiangJianTou!.gameObject.Require<Collider2D>());
        Assert.Equal(3, w.W.CurrentTime);
    }

    [Fact]
    public void The_arrow_slides_to_x_370_and_back_two_seconds_a_leg_and_its_segments_follow()
    {
        using var w = new Wheel();
        var arrow = w.W.chouJiangJianTou;
        float start = -370f;
        Assert.Equal(2, w.W.CurrentTime); // it starts over the first segment
        w.P.F.Seconds(1f);
        // Halfway through the first two-second leg the arrow should be near the middle, x = 0,
        // where ×5 lies; the 20 units either way leave room for frame steps.
        Assert.InRange(arrow.localPosition.X, -20f, 20f);
        Assert.Equal(5, w.W.CurrentTime);
        w.P.F.Seconds(1f);
        Assert.Equal(370f, arrow.localPosition.X, 0);
        w.P.F.Seconds(2f);
        Assert.Equal(start, arrow.localPosition.X, 0);
        Assert.Equal(2, w.W.CurrentTime);
    }

    [Fact]
    public void The_skip_control_shows_after_three_seconds()
    {
        using var w = new Wheel();
        var skip = w.W.tiaoGuoNex;
        // 2.85 s falls short of the three-second mark even with the constructor's frame, and the
        // further 0.2 s passes it.
        w.P.F.Seconds(2.85f);
        Assert.False(skip.activeSelf);
        w.P.F.Seconds(0.2f);
        Assert.True(skip.activeSelf);
    }

    [Fact]
    public void The_video_button_freezes_the_arrow_and_the_grant_pays_the_amount_on_display()
    {
        using var w = new Wheel();
        // Read after the panel has opened, so the run's own 420 is already in it and only the
        // video's payment can raise it.
        int money = w.P.Record.money;
        w.P.F.Seconds(1f); // over ×5
        var button = w.P.Named("WheelButton");
        w.P.Tap(button);
        var arrow = w.W.chouJiangJianTou;
        float x = arrow.localPosition.X;
        // While the video's reward is still pending, a whole second must neither move the arrow
        // nor pay anything.
        w.P.F.Seconds(1f);
        Assert.Equal(x, arrow.localPosition.X);
        Assert.Equal(money, w.P.Record.money);
        Assert.Equal(1, w.P.Videos);
        // the amount shown when the reward is confirmed is the one paid
        w.W.CurrentTime = 3;
        // The button was pressed over ×5, but the multiplier is 3 by now, so the grant adds 3 ×
        // 420 = 1260 and not 2100.
        w.P.Grant();
        Assert.Equal(money + 3 * 420, w.P.Record.money);
        Assert.False(w.W.gameObject.activeSelf);
        // the run's coins went in when the wheel opened without a press on collect
        Assert.Equal(420 + 3 * 420, w.P.Jl.paid);
        // the panel offers the way on at once, with what was paid
        w.P.F.Frames(1);
        Assert.True(w.P.Named("SkipButton", w.P.Jl.ChouJiangPlane).activeSelf);
        Assert.Equal("+1260", w.P.Named("PaidNote").Require<Text>().text);
    }

    [Fact]
    public void Without_a_video_the_arrow_stays_stopped_nothing_is_paid_and_skip_is_the_way_on()
    {
        using var w = new Wheel();
        w.P.NoFill();
        int money = w.P.Record.money;
        w.W.OpenGuangGao_OnClick_GetTimesMoney();
        float x = w.W.chouJiangJianTou.localPosition.X;
        // Long enough to pass the three-second mark, so the skip control appears although the
        // arrow stands still.
        w.P.F.Seconds(3.2f);
        Assert.Equal(x, w.W.chouJiangJianTou.localPosition.X);
        Assert.Equal(money, w.P.Record.money);
        Assert.True(w.W.gameObject.activeSelf);
        Assert.True(w.W.tiaoGuoNex.activeSelf);
    }

    [Fact]
    public void An_offer_that_is_not_a_number_pays_nothing()
    {
        using var w = new Wheel();
        int money = w.P.Record.money;
        w.W.OpenGuangGao_OnClick_GetTimesMoney();
        // Overwritten between the press and the grant: the amount is parsed from this text when
        // the reward is confirmed, and a failed parse logs an error and leaves the money alone.
        w.W.GetMoney.text = "abc";
        w.P.Grant();
        Assert.Equal(money, w.P.Record.money);
        Assert.Contains(w.P.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("not a number"));
    }

    [Fact]
    public void A_forwarder_without_a_target_forwards_nothing_but_logs_each_collider_entered()
    {
        using var w = new Wheel();
        var fwd = w.W.chouJiangJianTou.gameObject.Require<TriggerEvent2D>();
        fwd.target = null;
        // In one second the arrow crosses several segments. Without a target the multiplier keeps
        // the 2 it got in the constructor's frame, while the log still names the colliders
        // entered.
        w.P.F.Seconds(1f);
        Assert.Equal(2, w.W.CurrentTime);
        Assert.True(w.P.Log.Contains("Segment2"));
        Assert.True(w.P.Log.Contains("Segment3"));
    }
}
