/*
 * Plays the level's menu panels and the shop as a player would, by tapping named controls in the
 * shipped scenes. Level loads level 1 and waits for the panels to settle; Tap finds a control by
 * name, presses its centre and runs the frames that handle it. The effects are read from the
 * player record, from the labels and from which scene is active. Expected prices come from
 * ShippedPrices, so they are not compared with the menu's own figures. Objects are searched afresh
 * in the active scene, because a scene change replaces them.
 */
using System.Numerics;
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Game.Tests.Shop;

/// <summary>The level's menu panels on the shipped level scenes, fresh data, driven by taps on named controls.</summary>
public class LevelMenuTests
{
    /// <summary>
    /// Yields the object itself first and then its children, depth first. Hidden objects are
    /// included, so callers have to check activeInHierarchy themselves.
    /// </summary>
    static IEnumerable<GameObject> All(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
            foreach (var c in All(go.transform.GetChild(i).gameObject)) yield return c;
    }

    static IEnumerable<GameObject> Scene() => Runtime.Current.Scenes.RequireActive().RootObjects.SelectMany(All);

    /// <summary>The first shown object of that name, else the first hidden one.</summary>
    static GameObject Named(string name) =>
        Scene().Where(g => g.name == name).OrderBy(g => g.activeInHierarchy ? 0 : 1).FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no '{name}' in {Runtime.Current.Scenes.Active?.name}");

    static bool Visible(string name) => Scene().Any(g => g.name == name && g.activeInHierarchy);

    static void Tap(LevelFixture f, string name)
    {
        var go = Named(name);
        // A hidden control still has corners that could be pressed, so the tap fails here with its
        // name instead of landing on something else.
        Assert.True(go.activeInHierarchy, $"'{name}' is not shown");
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the centre of the
        // rectangle.
        var c = (corners[0] + corners[2]) * 0.5f;
        // Press and release get a frame each, so the input system sees them as two separate
        // events. The press goes to a position, not to the object, so it also tests that the
        // control can be reached there.
        f.Rt.Input.HostPointerDown(c.X, c.Y);
        f.Frames(1);
        f.Rt.Input.HostPointerUp(c.X, c.Y);
        f.Frames(1);
    }

    /// <summary>Level 1 of the build list, opened and settled (the panels have slid in).</summary>
    static LevelFixture Level(string? lang = null)
    {
        var f = new LevelFixture();
        // The language is chosen before the level loads, so the panels are built with its texts.
        if (lang != null) Texts.Use(lang);
        f.LoadLevel(1);
        f.Seconds(1);
        return f;
    }

    [Fact]
    public void The_panels_slide_in_take_presses_without_starting_the_run_and_slide_away_when_it_starts()
    {
        using var f = Level();
        var upgrades = (RectTransform)Named("UpgradeMenu").transform;
        var shop = (RectTransform)Named("ShopMenu").transform;
        Assert.Equal(16, upgrades.anchoredPosition.Y, 0.5f);
        Assert.Equal(-28, shop.anchoredPosition.X, 0.5f);

        // The level has run for a second, so the start guard is over and this press could start
        // the run if the menu did not take it.
        Tap(f, LevelMenus.UpgradeBoss);
        Assert.Equal(1, DataManager.PlayerDataCategory.bossLevelNum);
        Assert.False(f.Gm.GameStart);

        f.StartRun();
        Assert.True(f.Gm.GameStart);
        f.Seconds(0.5f);
        Assert.False(Visible("UpgradeMenu"));
        Assert.False(Visible("ShopMenu"));
    }

    [Fact]
    public void Each_upgrade_card_shows_its_level_and_price_from_the_shipped_table()
    {
        using var f = Level();
        // the shipped formulas from the fresh levels 1, 0, 0
        foreach (var (name, level, kind) in new[] { (LevelMenus.UpgradeLevel, 1, SkillKind.初始等级), (LevelMenus.UpgradeOffline, 0, SkillKind.离线奖励), (LevelMenus.UpgradeBoss, 0, SkillKind.Boss攻击力) })
        {
            // The price is that of the next step from the current level, so the level before any
            // purchase goes in.
            int price = Velto.Tests.Economy.ShippedPrices.Upgrade(kind, level);
            var s = Named(name).Require<SkillItem>();
            Assert.Equal(level.ToString(), s.text!.text);
            Assert.Equal(price.ToString(), s.moneyUseText!.text);
            Assert.False(s.ShowsVideo);
        }
    }

    [Fact]
    public void From_a_level_the_weapon_door_opens_the_shop_a_draw_and_an_upgrade_carry_into_the_next_level_and_back_returns()
    {
        using var f = Level();
        var record = DataManager.PlayerDataCategory;
        Assert.Equal(2000, record.money);

        // an upgrade bought with coins
        Tap(f, LevelMenus.UpgradeLevel);
        // Worked out from level 1, the level before the purchase; the tap raised it to 2.
        int left = 2000 - Velto.Tests.Economy.ShippedPrices.Upgrade(SkillKind.初始等级, 1);
        Assert.Equal((left, 2), (record.money, record.playerStartLevel));
        Assert.Equal("Lv<size=70>2</size>", f.Runner.text.text);
        var suitBefore = f.Runner.RequireInChildren<PlayerPiFusCon>();
        Assert.True(suitBefore.weaponPiFusLeft.GetChild(0).gameObject.activeSelf);

        // enough left for a draw
        record.Money = left = Math.Max(left, Velto.Tests.Economy.ShippedPrices.Draw(1));
        // The line above tops the money up only if the upgrade left less than a draw costs, so the
        // draw can be paid for in coins.
        Tap(f, LevelMenus.ShopWeapon);
        f.Frames(2);
        Assert.Equal(GameScenes.ShopName, f.Rt.Scenes.Active?.name);
        Assert.True(Visible("WuQiJiMian"));
        Assert.False(Visible("PiFuJiMian"));

        var page = Named("WuQiJiMian").Require<UIPiFuCon>();
        // Read before the draw, so the sum taken is compared with the price the player saw.
        int shown = int.Parse(page.suiJiUseMoneyText.text);
        Tap(f, "DrawButton");
        Assert.Equal(left - shown, record.money);
        f.Seconds(6);   // the sweep's 3 s and up to three slowing steps after it
        // Index 0 is left out because that blade is worn from the start. On fresh data the other
        // five are closed, so exactly one open entry is the blade just won.
        var won = Enumerable.Range(1, 5).Where(i => DataManager.PiFuSCategory.normalweaponPiFuSprite[i].isOpen).ToArray();
        Assert.Single(won);
        // The sprite list counts from 0, while the record's index and the item names count from 1:
        // entry 3 is blade 4, "Item4".
        int number = won[0] + 1;
        Assert.Equal(number, record.weaponPiFuIndex); // the stage's reveal puts the blade won on

        Tap(f, "Item" + number);
        Assert.Equal(number, record.weaponPiFuIndex);
        // Going back loads the level anew, so the runner and its skins are fetched again below and
        // suitBefore is no longer used.
        Tap(f, "BackButton");
        f.Frames(2);
        Assert.Equal("Level1", f.Rt.Scenes.Active?.name);
        f.Seconds(1);

        // the next level: the blade won in both hands, the bought start level on the label, the menus back
        var skins = f.Runner.RequireInChildren<PlayerPiFusCon>();
        // Checks all twelve blades in both hands, so that a blade left on beside the new one is
        // caught too.
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(i == number - 1, skins.weaponPiFusLeft.GetChild(i).gameObject.activeSelf);
            Assert.Equal(i == number - 1, skins.weaponPiFusRight.GetChild(i).gameObject.activeSelf);
        }
        Assert.Equal(2, f.Runner.Level);
        Assert.Equal("Lv<size=70>2</size>", f.Runner.text.text);
        Assert.Equal("2", Named(LevelMenus.UpgradeLevel).Require<SkillItem>().text!.text);
        Assert.True(Visible("UpgradeMenu"));
        f.StartRun();
        f.Seconds(1);
        Assert.Equal(2, f.Runner.Level);
    }

    [Fact]
    public void An_offline_level_bought_on_its_card_pays_for_the_minutes_away_in_the_next_level()
    {
        using var f = new LevelFixture();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        // The clock reads the local variable each time it is asked, so assigning now later moves
        // the game's time. It is set before the level loads so that the first visit is stamped
        // with it.
        f.Rt.Clock = () => now;
        f.LoadLevel(1);
        f.Seconds(1);
        Assert.False(Visible("OfflinePanel")); // nothing bought: no offline reward
        Tap(f, LevelMenus.UpgradeOffline);
        var record = DataManager.PlayerDataCategory;
        Assert.Equal((2000 - Velto.Tests.Economy.ShippedPrices.Upgrade(SkillKind.离线奖励, 0), 1), (record.money, record.liXianJiangLi));

        // Half an hour away at offline level 1 pays 30 times the rate per minute. The reward is
        // worked out when the level loads, hence the second load.
        now = now.AddMinutes(30);
        f.LoadLevel(1);
        f.Seconds(1);
        Assert.True(Visible("OfflinePanel"));
        // the shipped rate a minute per level
        Assert.Equal(30 * Velto.Tests.Economy.ShippedPrices.OfflineRate, Named("OfflinePanel").Require<ReturnMoney>().number, 3);
    }

    [Fact]
    public void The_outfit_door_opens_the_character_page()
    {
        using var f = Level();
        Tap(f, LevelMenus.ShopPerson);
        f.Frames(2);
        // Both doors lead to the shop; the scene kind decides which of its two pages is shown.
        Assert.Equal(SceneKind.PiFuScene, DataManager.Instance.sceneKind);
        Assert.True(Visible("PiFuJiMian"));
        Assert.False(Visible("WuQiJiMian"));
    }

    [Fact]
    public void The_bot_presses_none_of_the_menu_controls_even_when_it_tries_everything()
    {
        using var f = Level();
        var presser = new ScreenPresser { PatienceFrames = 30 };
        var clicked = new HashSet<string>();
        // Goes on for 1200 frames, forty times the presser's patience of 30, so it has time to try
        // whatever it is willing to press.
        for (int i = 0; i < 1200; i++)
        {
            if (presser.Step(f.Rt, true) && presser.LastClicked != null) clicked.Add(presser.LastClicked);
            f.Frames(1);
        }
        var record = DataManager.PlayerDataCategory;
        Assert.DoesNotContain(clicked, n => n.StartsWith("Upgrade") || n.StartsWith("Shop"));
        // These are the fresh levels, so a purchase would show here even if the clicked name had
        // slipped past the check above.
        Assert.Equal((1, 0, 0), (record.playerStartLevel, record.liXianJiangLi, record.bossLevelNum));
        Assert.NotEqual(GameScenes.ShopName, f.Rt.Scenes.Active?.name);
    }

    /// <summary>
    /// The first text describes the step from the fresh level, the second the step after one
    /// purchase. For the boss card each level adds 5 %, so the line goes from 5 to 10.
    /// </summary>
    [Theory]
    // card, the next step's line before and after one purchase, in both languages
    [InlineData(LevelMenus.UpgradeLevel, "en", "start at Lv 2", "start at Lv 3")]
    [InlineData(LevelMenus.UpgradeOffline, "en", "earn while away", "offline ×2")]
    [InlineData(LevelMenus.UpgradeBoss, "en", "boss -5 %", "boss -10 %")]
    [InlineData(LevelMenus.UpgradeLevel, "zh", "起始 Lv 2", "起始 Lv 3")]
    [InlineData(LevelMenus.UpgradeOffline, "zh", "开启离线收益", "离线收益 ×2")]
    [InlineData(LevelMenus.UpgradeBoss, "zh", "首领 -5%", "首领 -10%")]
    public void Each_card_says_what_its_next_step_does_and_follows_the_purchase(string card, string lang, string before, string after)
    {
        using var f = Level(lang);
        // Hidden texts are searched too, and Single fails if the card has no such line or more
        // than one. The same object is read again after the tap, so the card must update its text
        // in place.
        var line = Named(card).GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "NextText");
        Assert.Equal(before, line.text);
        Tap(f, card);
        Assert.Equal(after, line.text);
    }
}
