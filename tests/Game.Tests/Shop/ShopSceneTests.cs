/*
 * Runs the shop as the game loads it: each test sets DataManager's sceneKind, loads the Shop scene
 * into a LevelFixture and works it by pointer taps on named controls. Scene, Components and Find
 * search the live object tree, Tap presses what Find returns, and SavedBlades reads the catalogue
 * back from disk. The kind has to be set before the scene loads, because it decides which page
 * opens. Expected prices come from ShippedPrices, since the scene uses shipped data.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Game.Tests.Shop;

public class ShopSceneTests
{
    /// <summary>
    /// Walks depth first through inactive objects too, so callers that want only visible ones have
    /// to filter.
    /// </summary>
    static IEnumerable<GameObject> All(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
            foreach (var c in All(go.transform.GetChild(i).gameObject)) yield return c;
    }

    static IEnumerable<GameObject> Scene() => Runtime.Current.Scenes.RequireActive().RootObjects.SelectMany(All);

    /// <summary>
    /// Takes at most one T per object; the search covers hidden objects, which is how the reveal is
    /// found before it shows.
    /// </summary>
    static IEnumerable<T> Components<T>() where T : class => Scene().Select(g => g.GetComponent<T>()).OfType<T>();

    /// <summary>
    /// Hidden objects with the same name are passed over, and a missing control throws here instead
    /// of giving a null later.
    /// </summary>
    static GameObject Find(string name) =>
        Scene().FirstOrDefault(g => g.name == name && g.activeInHierarchy) ?? throw new Xunit.Sdk.XunitException($"no visible '{name}'");

    /// <summary>Presses and releases the pointer on the middle of a named control, as a replay does.</summary>
    static void Tap(LevelFixture f, string name)
    {
        var corners = new Vector3[4];
        ((RectTransform)Find(name).transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie on a diagonal, so half their sum is the centre.
        var c = (corners[0] + corners[2]) * 0.5f;
        f.Rt.Input.HostPointerDown(c.X, c.Y);
        // Press and release get a frame each, so a tap also moves the game on by two frames.
        f.Frames(1);
        f.Rt.Input.HostPointerUp(c.X, c.Y);
        f.Frames(1);
    }

    [Fact]
    public void A_game_that_starts_in_the_shop_shows_and_spends_the_saved_coins_not_the_shipped_ones()
    {
        using var f = new LevelFixture();
        var record = DataManager.PlayerDataCategory;
        // The property starts a save, while the plain field set to 2000 below changes memory only;
        // otherwise the file would no longer hold 5000 for the scene to load.
        record.Money = 5000;
        Assert.True(f.Rt.Saves.Flush(5000));
        // a fresh process: the shipped record in memory, the player's progress on disk
        record.money = 2000;
        DataManager.Instance.sceneKind = SceneKind.WeaponScene;
        f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf("Shop"));
        f.Frames(2);
        Assert.Equal(5000, record.money);
        Tap(f, "DrawButton");
        // Saves may still be pending, so the file is read only after the flush.
        Assert.True(f.Rt.Saves.Flush(5000));
        int left = 5000 - Velto.Tests.Economy.ShippedPrices.Draw(1);
        Assert.Equal(left, record.money);
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, "save", "PlayerData.json")));
        Assert.Equal(left, saved.RootElement.GetProperty("money").GetInt32());
    }

    [Fact]
    public void The_weapon_page_draws_a_blade_for_the_price_shown_equips_it_and_the_back_control_returns_to_the_level()
    {
        using var f = new LevelFixture();
        DataManager.Instance.sceneKind = SceneKind.WeaponScene;
        DataManager.PlayerDataCategory.currentLevelIndex = 3;
        f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf("Shop"));
        f.Frames(2);
        Assert.False(Find("WuQiJiMian").GetComponent<UIPiFuCon>() == null);
        Assert.DoesNotContain(Components<UIPiFuCon>(), p => p.jiMianKind == UIPiFuCon.JiMianKind.皮肤界面 && p.gameObject.activeInHierarchy);
        var page = Find("WuQiJiMian").Require<UIPiFuCon>();
        int price = Velto.Tests.Economy.ShippedPrices.Draw(1);
        Assert.Equal(price.ToString(), page.suiJiUseMoneyText.text);
        DataManager.PlayerDataCategory.Money = 5000;
        int coins = DataManager.PlayerDataCategory.money;

        Tap(f, "DrawButton");
        Assert.Equal(coins - price, DataManager.PlayerDataCategory.money);
        // One tap must do both things ShopPageTests calls separately: take the coins and move the
        // displayed price on.
        Assert.Equal(Velto.Tests.Economy.ShippedPrices.Draw(2).ToString(), page.suiJiUseMoneyText.text);
        f.Seconds(4.5f);
        // Index 0 is open from the start, so only 1 to 5 can hold the win; item numbers are one
        // higher.
        var won = Enumerable.Range(1, 5).Where(i => DataManager.PiFuSCategory.normalweaponPiFuSprite[i].isOpen).ToArray();
        Assert.Single(won);
        int number = won[0] + 1;

        Tap(f, "Item" + number);
        Assert.Equal(number, DataManager.PlayerDataCategory.weaponPiFuIndex);
        var runner = Components<PlayerPiFusCon>().Single();
        Assert.True(runner.weaponPiFusLeft.GetChild(number - 1).gameObject.activeSelf);

        Tap(f, "RareTab");
        Assert.True(Find("RareGrid").activeInHierarchy);
        Tap(f, "BackButton");
        f.Frames(2);
        Assert.Equal("Level3", f.Rt.Scenes.Active?.name);
        // the level's runner wears the blade just equipped
        var inLevel = Components<PlayerPiFusCon>().Single();
        Assert.True(inLevel.weaponPiFusRight.GetChild(number - 1).gameObject.activeSelf);
    }

    /// <summary>Normal blades unlocked in the saved catalogue.</summary>
    static int SavedBlades(LevelFixture f)
    {
        Assert.True(f.Rt.Saves.Flush(5000));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, "save", "PiFuSCategory.json")));
        return doc.RootElement.GetProperty("normalweaponPiFuSprite").EnumerateArray().Count(e => e.GetProperty("isOpen").GetBoolean());
    }

    [Theory]
    [InlineData("back")]
    [InlineData("escape")]
    [InlineData("page switch")]
    public void A_paid_draw_is_settled_whatever_the_player_does_during_it(string move)
    {
        using var f = new LevelFixture();
        DataManager.Instance.sceneKind = SceneKind.WeaponScene;
        DataManager.PlayerDataCategory.currentLevelIndex = 3;
        DataManager.PlayerDataCategory.Money = 5000;
        f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf("Shop"));
        f.Frames(2);
        var page = Find("WuQiJiMian").Require<UIPiFuCon>();
        int coins = DataManager.PlayerDataCategory.money;
        int before = DataManager.PiFuSCategory.normalweaponPiFuSprite.Count(d => d.isOpen);

        Tap(f, "DrawButton");
        // One second is well inside the sweep; the check below makes sure that each move really
        // interrupts a draw.
        f.Seconds(1f);
        Assert.True(page.isChouJiangDoing);
        switch (move)
        {
            case "back": Tap(f, "BackButton"); break;
            case "escape": f.Press(Key.Escape); break;
            default:
                Tap(f, "PersonPageButton");
                f.Seconds(0.5f);
                Tap(f, "WeaponPageButton");
                break;
        }
        // Less than two seconds have passed in each case, so the blade counted below must come
        // from settling the draw early and not from the sweep running out.
        f.Seconds(0.2f);
        int first = Velto.Tests.Economy.ShippedPrices.Draw(1), second = Velto.Tests.Economy.ShippedPrices.Draw(2);
        Assert.Equal(coins - first, DataManager.PlayerDataCategory.money);
        Assert.Equal(before + 1, SavedBlades(f));
        Assert.Equal(before + 1, DataManager.PiFuSCategory.normalweaponPiFuSprite.Count(d => d.isOpen));
        // Back and escape leave the shop, so only the page switch has a page left to inspect.
        if (move != "page switch") return;

        // the page is left as a settled draw leaves it: the item won shows, the locked ones stay masked and
        // unlit, and the draw control works at the next price
        Assert.False(page.isChouJiangDoing);
        for (int n = 1; n <= 6; n++)
        {
            // Item, child and catalogue entry share the index n − 1, so a mismatch shows in both
            // the item's own data and its mask.
            var it = page.normalItemPar.GetChild(n - 1).Require<UIItem>();
            bool open = DataManager.PiFuSCategory.normalweaponPiFuSprite[n - 1].isOpen;
            Assert.Equal(open, it.PiFuData.isOpen);
            Assert.Equal(!open, it.zheZhao.gameObject.activeSelf);
            Assert.False(it.sweepGlow != null && it.sweepGlow.gameObject.activeSelf, $"item {n} is left lit");
        }
        // The second draw must charge the second price, which shows that the settled draw raised
        // the count just once.
        Tap(f, "DrawButton");
        Assert.Equal(coins - first - second, DataManager.PlayerDataCategory.money);
        f.Seconds(4.5f);
        Assert.Equal(before + 2, SavedBlades(f));
    }

    [Theory]
    [InlineData("draw")]
    [InlineData("video")]
    public void A_skin_won_ends_in_a_reveal_on_the_stage_and_the_podium_figure_wears_it(string how)
    {
        using var f = new LevelFixture();
        DataManager.Instance.sceneKind = SceneKind.PiFuScene;
        f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf("Shop"));
        f.Frames(2);
        var videos = new List<Action>();
        ShopVideo.show = a => videos.Add(a);
        var reveal = Components<ShopReveal>().Single();
        var figure = Scene().Single(g => g.name == "ShopRunner");
        var suits = figure.transform.RequireChild("PersonPiFus");
        Assert.False(reveal.gameObject.activeSelf);
        float yaw = figure.transform.localEulerAngles.Y;
        f.Seconds(1f);
        // The third argument rounds both angles to one decimal, so the figure has to turn by a
        // visible amount, not by float noise.
        Assert.NotEqual(yaw, figure.transform.localEulerAngles.Y, 1); // it turns while it waits

        int won;
        if (how == "draw")
        {
            Tap(f, "DrawButton");
            // Two seconds fall inside the sweep, and 2.5 more are enough for the win and the start
            // of the reveal.
            f.Seconds(2f);
            Assert.Equal(0, reveal.Shown); // not before the show ends
            f.Seconds(2.5f);
            won = 1 + Enumerable.Range(1, 5).Single(i => DataManager.PiFuSCategory.normalPiFuSSprite[i].isOpen);
        }
        else
        {
            // Item 7 is the first rare item: the tap asks for a video, and calling the stored
            // action grants the reward.
            Tap(f, "RareTab");
            Tap(f, "Item7");
            Assert.Single(videos);
            videos[0]();
            f.Frames(2);
            won = 7;
        }
        Assert.Equal(1, reveal.Shown);
        Assert.True(reveal.gameObject.activeSelf);
        // Here the win is equipped without another tap, unlike on the bare page of ShopPageTests.
        Assert.Equal(won, DataManager.PlayerDataCategory.personPiFuIndex);
        Assert.True(suits.GetChild(won - 1).gameObject.activeSelf);
        Assert.Equal(1, Enumerable.Range(0, suits.childCount).Count(i => suits.GetChild(i).gameObject.activeSelf));
        Assert.Equal(Texts.Get("skin.suit." + won), reveal.itemName.text);
        Assert.True(reveal.itemName.gameObject.activeInHierarchy);
        f.Seconds(2.5f);
        Assert.False(reveal.itemName.gameObject.activeInHierarchy); // a short reveal, then the stage again
        Assert.Equal(won, DataManager.PlayerDataCategory.personPiFuIndex);
    }
}
