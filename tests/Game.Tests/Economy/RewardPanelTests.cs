/*
 * Each test builds a fixture holding a level with its panels, sets the tallies or flags the case
 * needs, ends the run or opens a panel directly, then moves simulated time on and taps buttons.
 * Results are read from the controller's current panel and tallies, the player record's coins and
 * level index, the count of videos asked for, and the log. Time matters throughout: a defeat's
 * panel comes about two seconds after the run ends, and the reward and fail panels each hold
 * something back for two seconds more, so the waits add up to land just before or just after those
 * moments. With videos, a tap only asks, and the reward follows when the fixture grants it.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;
using Velto.Tests.Track.Combat;

namespace Velto.Tests.Economy;

/// <summary>The reward controller: tallies, the panel switch, the flow after a run, the revive and the move on.</summary>
public class RewardPanelTests
{
    /// <summary>
    /// The coin columns come from the shipped row, so a change of prices there needs no change
    /// here. An enemy1 pays at levels 1 and 10 but nothing at 5, and nothing at level 1 when it
    /// stands in the lineup. A boss pays the same amount either way, into its own tally.
    /// </summary>
    public static TheoryData<Enemies, int, bool, int, int> Kills => new()
    {
        // kind, level, lineup figure, coins to jiangLiNum, coins to BossNum (shipped money row)
        { Enemies.enemy1, 1, false, ShippedPrices.Amount(0), 0 },
        { Enemies.enemy1, 10, false, ShippedPrices.Amount(1), 0 },
        { Enemies.enemy1, 5, false, 0, 0 },
        { Enemies.enemy2, 30, false, ShippedPrices.Amount(2), 0 },
        { Enemies.enemyBoss, 500, false, 0, ShippedPrices.Amount(4) },
        { Enemies.enemyBoss, 500, true, 0, ShippedPrices.Amount(4) },
        { Enemies.enemy1, 1, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_pays_the_run_tallies_by_kind_and_level(Enemies kind, int level, bool lineup, int coins, int boss)
    {
        using var a = new Arena();
        // Above the level of every victim in the table, the highest being 500.
        a.Runner.Level = 2000;
        var e = a.Build(() =>
        {
            var made = TrackPieces.Figure("Victim", a.Track, kind, Color.white, level, lineup);
            made.transform.localPosition = new Vector3(0, 0, 40);
            return made;
        });
        // No frame passes between the kill and the checks, so the tallies must be raised within
        // this call.
        e.Death(false, true, true);
        Assert.Equal(coins, a.F.Rewards.jiangLiNum);
        Assert.Equal(boss, a.F.Rewards.BossNum);
    }

    [Fact]
    public void A_second_controller_in_the_scene_does_not_take_over()
    {
        using var p = new PanelFixture();
        var first = p.Jl;
        // The component is added while the first controller is still alive, and the shared
        // instance must go on pointing at that first one.
        new GameObject("Another").AddComponent<JiangLiManager>();
        Assert.Same(first, JiangLiManager.instance);
    }

    // panels in order: reward, wheel, fail, chest; 1 shown, 0 hidden, - unchanged
    [Theory]
    [InlineData(GameOverPlane.JiangLiPlane, "1000")]
    [InlineData(GameOverPlane.ChouJiangPlane, "010-")]
    [InlineData(GameOverPlane.FailPlane, "001-")]
    [InlineData(GameOverPlane.NineGongGe, "---1")]
    public void Opening_a_panel_shows_and_hides_the_panels_by_the_table(GameOverPlane plane, string want)
    {
        // Each row runs from all panels hidden and again from all shown. One starting state could
        // not tell "unchanged" from "set to that state": for "010-" the chest must stay hidden in
        // the first pass and shown in the second.
        foreach (bool before in new[] { false, true })
        {
            using var p = new PanelFixture();
            var jl = p.Jl;
            // every rare weapon unlocked would make the chest skip itself; keep one locked
            var nodes = new[] { jl.SuccessFulPlane, jl.ChouJiangPlane, jl.FoHuoPlane, jl.ninePlane };
            foreach (var n in nodes) n.SetActive(before);
            jl.OpenPlane(plane);
            Assert.Equal(plane, jl.CurrPlane);
            // The index picks both a node and a character of the wanted string, so the array must
            // keep the order reward, wheel, fail, chest.
            for (int i = 0; i < 4; i++)
            {
                bool expect = want[i] == '-' ? before : want[i] == '1';
                Assert.True(expect == nodes[i].activeSelf, $"{plane}, panels {(before ? "shown" : "hidden")} before: panel {i} should be {(expect ? "shown" : "hidden")}");
            }
            Assert.True(p.Log.Contains("打开界面"));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void The_reward_panel_shows_its_boss_bonus_on_boss_levels_only(int levelId, bool shown)
    {
        using var p = new PanelFixture(levelId: levelId);
        p.Jl.OpenPlane(GameOverPlane.JiangLiPlane);
        p.F.Frames(1);
        // The search includes inactive objects, so the row is found on level 1 too, where it is
        // expected to be hidden.
        var row = p.Jl.SuccessFulPlane.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == "BossRow");
        Assert.Equal(shown, row.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_number_form_selects_the_chest_but_shows_no_panel()
    {
        using var p = new PanelFixture();
        var jl = p.Jl;
        // Only the current panel changes here: the chest stays inactive and the log line written
        // by the enum form is missing.
        jl.OpenPlane(3);
        Assert.Equal(GameOverPlane.NineGongGe, jl.CurrPlane);
        Assert.False(jl.ninePlane.activeSelf);
        Assert.False(p.Log.Contains("打开界面"));
        // The literal 0 would convert to the enum as well, but an int parameter is the closer
        // match, so this is still the number form. For 0 it does show the reward panel, unlike 3.
        jl.OpenPlane(0);
        Assert.True(jl.SuccessFulPlane.activeSelf);
    }

    [Theory]
    [InlineData(3, true, GameOverPlane.NineGongGe)]
    [InlineData(4, true, GameOverPlane.JiangLiPlane)]
    [InlineData(4, false, GameOverPlane.FailPlane)]
    public void The_end_of_a_run_opens_the_chest_on_odd_indexes_the_reward_panel_on_even_and_the_fail_panel_on_a_defeat(int index, bool won, GameOverPlane first)
    {
        using var p = new PanelFixture(index);
        p.Jl.jiangLiNum = 120;
        if (won) p.Gm.GameOverSuccess(); else p.Gm.GameOverFail();
        // A win opens nothing within the call itself and its panel on the very next frame. A
        // defeat has still opened nothing after 110 frames and has its panel by frame 125, which
        // brackets the delay of about two seconds.
        p.F.Frames(won ? 0 : 110);
        Assert.Empty(p.Jl.openedPanels);
        p.F.Frames(won ? 1 : 15);
        // The first entry of the list is the panel the end of the run chose, whatever may be
        // opened after it.
        Assert.Equal(first, p.Jl.openedPanels[0]);
        Assert.Equal(first, p.Jl.CurrPlane);
        var shown = first switch
        {
            GameOverPlane.NineGongGe => p.Jl.ninePlane,
            GameOverPlane.JiangLiPlane => p.Jl.SuccessFulPlane,
            _ => p.Jl.FoHuoPlane,
        };
        Assert.True(shown.activeSelf);
        if (first == GameOverPlane.JiangLiPlane) Assert.Equal("120", p.Jl.jiangLiText.text);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_defeat_after_a_revive_or_a_lineup_kill_pays_out_through_the_reward_panel(bool revived, bool lineupKill)
    {
        // Either flag alone is enough to send a defeat past the fail panel, so each row sets just
        // one. Both must be in place before the run ends, and 2.2 seconds covers the delay after a
        // defeat.
        using var p = new PanelFixture();
        p.Gm.isFuHuo = revived;
        p.Gm.isDeathEnd = lineupKill;
        p.Gm.GameOverFail();
        p.F.Seconds(2.2f);
        Assert.Equal(GameOverPlane.JiangLiPlane, p.Jl.CurrPlane);
        Assert.True(p.Jl.SuccessFulPlane.activeSelf);
        Assert.False(p.Jl.FoHuoPlane.activeSelf);
    }

    [Fact]
    public void On_the_reward_panel_presses_in_the_first_two_seconds_do_nothing_and_the_next_opens_the_wheel()
    {
        using var p = new PanelFixture(4);
        p.Gm.GameOverSuccess();
        var backdrop = p.Jl.SuccessFulPlane;
        // The panel opens a frame after the win, so this tap falls inside the two seconds; the one
        // after the further 0.2 seconds comes at about 2.05 and counts.
        p.F.Seconds(1.85f);
        p.Tap(backdrop);
        Assert.Equal(GameOverPlane.JiangLiPlane, p.Jl.CurrPlane);
        p.F.Seconds(0.2f);
        p.Tap(backdrop);
        Assert.Equal(GameOverPlane.ChouJiangPlane, p.Jl.CurrPlane);
        Assert.True(p.Jl.ChouJiangPlane.activeSelf);
        Assert.False(p.Jl.SuccessFulPlane.activeSelf);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void The_collect_button_pays_both_tallies_once_even_on_the_press_that_opens_the_wheel(float after)
    {
        // At 0.5 seconds the tap pays but the panel stays; at 2.5 the same tap pays and also opens
        // the wheel. The amount is 120 + 300 = 420 in both cases, and the button hides itself so
        // it can't be pressed again.
        using var p = new PanelFixture(4);
        p.Jl.jiangLiNum = 120;
        p.Jl.BossNum = 300;
        int before = p.Record.money;
        p.Gm.GameOverSuccess();
        p.F.Seconds(after);
        var collect = p.Named("CollectButton");
        p.Tap(collect);
        Assert.Equal(before + 420, p.Record.money);
        Assert.False(collect.activeSelf);
        Assert.Equal(after > 2f, p.Jl.CurrPlane == GameOverPlane.ChouJiangPlane);
        // Paying leaves both tallies as they were, so a tally above zero does not mean that coins
        // are still owed.
        Assert.Equal(120, p.Jl.jiangLiNum);
        Assert.Equal(300, p.Jl.BossNum);
        // a stream of coins flies to the counter, each gone a second after it left
        int Flying() => p.Jl.GetComponentsInChildren<Transform>(true).Count(c => c.gameObject.name == "FlyingCoin");
        // The coins leave one after another: one or two are out right after the tap, all of them
        // 0.4 seconds later with none landed yet, and 1.5 seconds after the tap the last is gone.
        Assert.InRange(Flying(), 1, 2);
        p.F.Seconds(0.4f);
        Assert.Equal(CoinStream.Coins, Flying());
        p.F.Seconds(1.1f);
        Assert.Equal(0, Flying());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_declines_every_video_still_gets_the_run_coins_once(bool pressesCollect)
    {
        // Refusing videos must be set up before the wheel is tapped, so that the spin brings no
        // extra coins and the total stays at 420.
        using var p = new PanelFixture(4);
        p.NoFill();
        p.Jl.jiangLiNum = 120;
        p.Jl.BossNum = 300;
        int before = p.Record.money;
        p.Gm.GameOverSuccess();
        p.F.Seconds(2.2f);
        // collect, or a tap anywhere once the window is open: either way the wheel comes with the coins paid
        p.Tap(pressesCollect ? p.Named("CollectButton") : p.Jl.SuccessFulPlane);
        Assert.Equal(GameOverPlane.ChouJiangPlane, p.Jl.CurrPlane);
        Assert.Equal(before + 420, p.Record.money);
        var wheel = p.Jl.ChouJiangPlane.GetComponentInChildren<ScoreGuangGaoTimes>();
        p.Tap(p.Named("WheelButton"));
        // The skip button is pressed only after this wait, and twice in a row: the second press
        // must neither pay again nor raise the level index past 5.
        p.F.Seconds(3.1f);
        var skip = p.Named("SkipButton", p.Jl.ChouJiangPlane);
        p.Tap(skip);
        p.Tap(skip);
        p.F.Seconds(1.6f);
        Assert.Equal(before + 420, p.Record.money);
        // The controller's own count of what it paid must agree with the growth of the record's
        // coins.
        Assert.Equal(420, p.Jl.paid);
        // moved on once: the level index went up by one
        Assert.Equal(5, p.Record.currentLevelIndex);
        Assert.Equal(p.Jl.nextScene, GameScenes.BuildIndexOfLevel(5));
    }

    [Fact]
    public void No_thanks_on_the_fail_panel_pays_the_run_coins_and_plays_the_level_again()
    {
        using var p = new PanelFixture(4);
        p.Jl.jiangLiNum = 75;
        int before = p.Record.money;
        p.Gm.GameOverFail();
        // Two waits in a row: about two seconds until the fail panel opens, then two more until
        // its no-thanks button appears.
        p.F.Seconds(4.3f);
        Assert.Equal(GameOverPlane.FailPlane, p.Jl.openedPanels[0]);
        var no = p.Named("NoThanksButton");
        // The double tap must pay the 75 coins once.
        p.Tap(no);
        p.Tap(no);
        Assert.Equal(before + 75, p.Record.money);
        p.F.Seconds(1.6f);
        // The index stays at 4 and the next scene is the one already active, which is how the same
        // level is played again. No video is asked for on this path.
        Assert.Equal(4, p.Record.currentLevelIndex);
        Assert.Equal(p.F.Rt.Scenes.Active?.buildIndex, p.Jl.nextScene);
        Assert.Equal(0, p.Videos);
    }

    [Fact]
    public void Opening_the_fail_panel_twice_starts_a_second_pulse_on_the_revive_button()
    {
        using var p = new PanelFixture();
        var revive = p.Jl.fuHuoButton.transform;
        p.Jl.OpenPlane(GameOverPlane.FailPlane);
        p.Jl.OpenPlane(GameOverPlane.FailPlane);
        // The number Pause returns for the button's transform is taken as the count of pulses on
        // it, one for each opening.
        Assert.Equal(2, Velto.Engine.Tweening.Tween.Pause(revive));
    }

    [Fact]
    public void A_coin_flies_to_the_level_screen_counter_and_the_panels_show_a_counter_there()
    {
        using var p = new PanelFixture();
        var counter = UIManager.Live.MoneyUI.transform;
        var chip = p.Named("PanelCoins");
        var face = p.Named("Face", chip);
        Assert.False(face.activeSelf);
        p.Jl.OpenPlane(GameOverPlane.JiangLiPlane);
        p.F.Frames(1);
        Assert.True(face.activeSelf);
        var icon = p.Named("CoinIcon", chip).transform;
        // The two counters must lie on the same spot, because coins fly to the level screen's
        // counter while the player looks at the panel's.
        Assert.True(Vector3.Distance(icon.position, counter.position) < 0.5f, $"panel counter at {icon.position}, the level screen's at {counter.position}");

        p.Jl.InstateMoney(p.Named("CollectButton").transform);
        // Taken before any frame runs, so the coin has to exist as soon as the call returns. It is
        // close to the counter at 0.95 seconds and destroyed by 1.05.
        var coin = p.Jl.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == "FlyingCoin");
        p.F.Seconds(0.95f);
        Assert.True(Vector3.Distance(coin.position, counter.position) < 40f);
        p.F.Seconds(0.1f);
        Assert.False(coin.IsAlive());
    }

    [Fact]
    public void The_fail_panel_pulses_the_revive_button_and_shows_no_thanks_after_two_seconds()
    {
        using var p = new PanelFixture();
        p.Jl.OpenPlane(GameOverPlane.FailPlane);
        var revive = p.Jl.fuHuoButton.transform;
        // The no-thanks button is found as the third child of the revive button, so reordering
        // those children breaks this lookup; the name check shows it at once.
        var noThanks = revive.GetChild(2).gameObject;
        Assert.Equal("NoThanksButton", noThanks.name);
        p.F.Seconds(0.5f);
        Assert.InRange(revive.localScale.X, 1.1f, 1.4f);
        // Now 1.9 seconds after opening, just before the button is due; the next wait brings it to
        // 2.1.
        p.F.Seconds(1.4f);
        Assert.False(noThanks.activeSelf);
        p.F.Seconds(0.2f);
        Assert.True(noThanks.activeSelf);
    }

    [Fact]
    public void The_fail_panel_counts_down_the_seconds_to_no_thanks_and_gives_way_to_it()
    {
        using var p = new PanelFixture();
        p.Jl.OpenPlane(GameOverPlane.FailPlane);
        var noThanks = p.Jl.fuHuoButton.transform.GetChild(2).gameObject;
        var box = p.Named("NoThanksCountdown");
        var label = box.RequireInChildren<Text>();
        var ring = p.Named("CountdownRing").Require<Image>();
        // A negative value means the button has not come yet, so only the first frame without the
        // countdown is recorded.
        double opened = p.F.Rt.Time.Now, came = -1;
        var seen = new List<string>();
        for (int k = 0; k < 150; k++)
        {
            p.F.Frames(1);
            bool counting = box.activeInHierarchy;
            // one or the other, every frame
            Assert.NotEqual(counting, noThanks.activeInHierarchy);
            Assert.Equal(counting, ring.gameObject.activeInHierarchy);
            if (counting)
            {
                // The label rounds the remaining time up and the ring shows its share of two
                // seconds. With 1.4 seconds left the label says 2 and the ring is 0.7 full; with
                // 0.6 left they are 1 and 0.3.
                float left = 2f - p.Jl.timer_TiaoGuo;
                Assert.Equal(Texts.Format("fail.wait", (int)MathF.Ceiling(left)), label.text);
                Assert.Equal(left / 2f, ring.fillAmount, 3);
                // Only changes are added, so the list is the sequence of texts the player sees. It
                // must be 2 then 1, with no 0 at the end.
                if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
            }
            else if (came < 0) came = p.F.Rt.Time.Now - opened;
        }
        Assert.Equal(new[] { Texts.Format("fail.wait", 2), Texts.Format("fail.wait", 1) }, seen);
        Assert.InRange(came, 2.0, 2.05);
    }

    [Fact]
    public void A_revive_waits_for_the_grant_then_puts_a_level_999_runner_on_the_track()
    {
        using var p = new PanelFixture();
        p.F.StartRun();
        p.F.Seconds(1f);
        var old = p.Gm.player;
        // Read before the death, because the revived runner must stand at this same distance along
        // the track, centred and at height 2.
        float z = old.transform.position.Z;
        old.Death(PlayerMove.DeathKind.EndEnemyDeath);
        p.F.Seconds(2.2f);
        Assert.True(p.Jl.FoHuoPlane.activeSelf);

        p.Tap(p.Named("ReviveButton"));
        Assert.Equal(1, p.Videos);
        // Asking for the video changes nothing yet: the old runner is still in place and the run
        // is still over until the grant.
        Assert.Same(old, p.Gm.player);
        Assert.True(p.Gm.isGameOver);

        p.Grant();
        var runner = p.Gm.player;
        Assert.NotSame(old, runner);
        Assert.Equal(999, runner.level);
        Assert.Equal(new Vector3(0, 2, z), runner.transform.position);
        Assert.False(p.Gm.isGameOver);
        Assert.True(p.Gm.isFuHuo);
        Assert.False(p.Jl.FoHuoPlane.activeSelf);
        // The revive hides the fail panel but leaves it as the current one, so the current panel
        // alone does not tell what is on screen.
        Assert.Equal(GameOverPlane.FailPlane, p.Jl.CurrPlane);
        Assert.True(p.Log.Contains("玩家复活"));
        // The old runner is gone only after a frame has passed, not within the grant.
        p.F.Frames(1);
        Assert.False(old.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_a_level_is_won_a_later_fall_is_no_defeat_revived_or_not(bool revived)
    {
        // index 3: a win opens the chest, which a late defeat's reward panel would cover
        using var p = new PanelFixture(3);
        p.F.StartRun();
        p.F.Seconds(1f);
        if (revived)
        {
            p.Gm.player.Death(PlayerMove.DeathKind.EndEnemyDeath);
            p.F.Seconds(2.2f);
            p.Tap(p.Named("ReviveButton"));
            p.Grant();
            p.F.Seconds(0.5f);
        }
        var ends = new List<bool>();
        Action<GameManagerVelto, bool> onEnd = (_, won) => ends.Add(won);
        // Subscribed after the optional revive, so the earlier defeat is not in the list and both
        // cases expect a single win.
        GameManagerVelto.RunEnded += onEnd;
        // Read again here because a revive replaces the runner; one kept from before the death
        // would be the destroyed figure.
        var runner = p.Gm.player;
        runner.SucceessNormalGround();
        p.F.Seconds(0.5f);
        Assert.Equal(GameOverPlane.NineGongGe, p.Jl.CurrPlane);
        // running on behind the panels, off the end of the road
        runner.Death(PlayerMove.DeathKind.FailDown);
        // Longer than the delay after which a defeat opens its panel, so a late one would have
        // shown up by now.
        p.F.Seconds(3f);
        Assert.Equal(new[] { true }, ends);
        Assert.Equal(GameOverPlane.NineGongGe, p.Jl.CurrPlane);
        Assert.True(p.Jl.ninePlane.activeSelf);
        Assert.False(p.Jl.SuccessFulPlane.activeSelf);
        Assert.False(p.Jl.FoHuoPlane.activeSelf);
        // The death call must be ignored by the runner itself, not merely hidden behind the open
        // chest.
        Assert.NotEqual(PlayerState.Death, runner.state);
    }
}
