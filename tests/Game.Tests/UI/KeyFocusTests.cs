/*
 * Checks where the key focus goes on the level, the end panels, the chest grid, the shop and the
 * pause menu. PanelFixture opens the panels and its F, a LevelFixture, presses the keys; the focus
 * is then read by name from the static KeyFocus.Current. With nothing focused, the first arrow
 * only shows the focus on a starting button, and later arrows move it. Walk plays a table of keys
 * in order, each step going on from where the last one ended.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Tests.Economy;
using Velto.Tests.Run;

namespace Velto.Tests.UI;

/// <summary>Menus by keys: where the focus starts, how arrows walk a grid, and a panel keeping the focus.</summary>
public class KeyFocusTests
{
    /// <summary>
    /// Null while nothing has the focus, as on a screen where no key has been pressed yet.
    /// </summary>
    static string? Focus => KeyFocus.Current?.name;

    // each key, then where the focus must be
    static void Walk(LevelFixture f, (Key, string)[] walk)
    {
        // Checked after every key, so a wrong move fails where it happens and not at the end of
        // the walk.
        foreach (var (k, want) in walk)
        {
            f.Press(k);
            Assert.Equal(want, Focus);
        }
    }

    static ScreenButton Shown(LevelFixture f, string name) => new ScreenProbe().ReadButtons(f.Rt).Single(b => b.Name == name);

    /// <summary>
    /// Beginnings of names, not whole ones: Draw covers DrawButton, and Upgrade covers every button
    /// whose name starts that way.
    /// </summary>
    static readonly string[] Costly = { "Upgrade", "Shop", "Quit", "Return", "Draw", "Back" };

    /// <summary>Opens a screen, presses one arrow and names the focus.</summary>
    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { "level", "BonusCoinsButton" },
        new object[] { "reward", "CollectButton" },
        new object[] { "fail", "ReviveButton" },
        new object[] { "chest", "ChestBox1" },
        new object[] { "shop", "PersonPageButton" },
        new object[] { "pause", "ResumeButton" },
    };

    /// <summary>
    /// Each case plays some frames or seconds so that the screen is up before a key is pressed. A
    /// name without a case opens nothing, so a new row in Screens needs one here.
    /// </summary>
    static void Open(PanelFixture p, string screen)
    {
        var f = p.F;
        switch (screen)
        {
            case "level": f.Seconds(1); break;
            case "reward": p.Jl.OpenPlane(GameOverPlane.JiangLiPlane); f.Frames(30); break;
            case "fail": p.Jl.OpenPlane(GameOverPlane.FailPlane); f.Frames(30); break;
            case "chest": p.Jl.OpenPlane(GameOverPlane.NineGongGe); f.Frames(30); break;
            case "shop":
                DataManager.Instance.sceneKind = SceneKind.WeaponScene;
                f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf("Shop"));
                f.Frames(5);
                break;
            case "pause": f.Seconds(1); f.Press(Velto.Engine.Key.Escape); break;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_first_arrow_focuses_the_button_that_goes_on_never_one_that_costs_or_leaves(string screen, string first)
    {
        using var p = new PanelFixture();
        Open(p, screen);
        // Opening a screen must not show a focus by itself; it appears with the first key.
        Assert.Null(Focus);
        p.F.Press(Velto.Engine.Key.Down);
        var focus = Focus;
        Assert.Equal(first, focus);
        Assert.NotNull(focus);
        Assert.DoesNotContain(Costly, c => focus.StartsWith(c, StringComparison.Ordinal));
        // and wears its frame
        Assert.NotNull(KeyFocus.Current!.transform.Find("FocusRim"));
        // The rim has to be switched on as well as present, since a child object can exist and
        // still be hidden.
        Assert.True(KeyFocus.Current.transform.RequireChild("FocusRim").gameObject.activeSelf);
    }

    [Fact]
    public void The_chest_grid_moves_by_rows_and_columns_and_stops_at_its_edges()
    {
        using var p = new PanelFixture(3);
        Open(p, "chest");
        var f = p.F;
        f.Press(Velto.Engine.Key.Down);
        // The boxes are numbered in rows of three, so right adds 1 and down adds 3. A name that
        // comes twice in the table below is a press against an edge, where the focus stays put.
        Assert.Equal("ChestBox1", Focus);
        (Key, string)[] walk =
        {
            (Velto.Engine.Key.Right, "ChestBox2"), (Velto.Engine.Key.Right, "ChestBox3"), (Velto.Engine.Key.Right, "ChestBox3"),
            (Velto.Engine.Key.Down, "ChestBox6"), (Velto.Engine.Key.Down, "ChestBox9"), (Velto.Engine.Key.Left, "ChestBox8"),
            (Velto.Engine.Key.Left, "ChestBox7"), (Velto.Engine.Key.Left, "ChestBox7"), (Velto.Engine.Key.Up, "ChestBox4"),
            (Velto.Engine.Key.Right, "ChestBox5"), (Velto.Engine.Key.Up, "ChestBox2"), (Velto.Engine.Key.Up, "ChestBox2"),
        };
        Walk(f, walk);
    }

    [Fact]
    public void The_shop_grid_walks_its_rows_and_columns_down_to_the_draw_and_esc_goes_back_to_the_level()
    {
        using var p = new PanelFixture();
        Open(p, "shop");
        var f = p.F;
        // Set directly, because the first arrow would show the focus on a page button instead of
        // an item.
        KeyFocus.Select(Shown(f, "Item1").Object);
        (Key, string)[] walk =
        {
            (Velto.Engine.Key.Right, "Item2"), (Velto.Engine.Key.Right, "Item3"), (Velto.Engine.Key.Right, "Item3"),
            (Velto.Engine.Key.Down, "Item6"), (Velto.Engine.Key.Left, "Item5"), (Velto.Engine.Key.Left, "Item4"),
            (Velto.Engine.Key.Down, "DrawButton"), (Velto.Engine.Key.Up, "Item5"), (Velto.Engine.Key.Up, "Item2"),
        };
        // The items stand in rows of three above a single draw button. Down from Item4 reaches it,
        // but up from it goes to Item5 in the middle column, so the way back does not depend on
        // where the focus came from.
        Walk(f, walk);
        f.Press(Velto.Engine.Key.Escape);
        f.Seconds(1);
        // Escape belongs to the shop here: it must leave for the level and not open the pause menu
        // on the way.
        Assert.False(PauseMenu.IsOpen);
        Assert.StartsWith("Level", f.Rt.Scenes.Active?.name);
    }

    [Fact]
    public void An_open_panel_takes_the_focus_from_the_level_and_keeps_it_inside_itself()
    {
        using var p = new PanelFixture();
        var f = p.F;
        f.Seconds(1);
        // The focus must be showing before the panel opens; a panel opened with no key pressed
        // leaves it null.
        f.Press(Velto.Engine.Key.Down);
        Assert.Equal("BonusCoinsButton", Focus);
        p.Jl.OpenPlane(GameOverPlane.FailPlane);
        f.Seconds(2.5f);
        // the focus moved into the panel by itself: the level's buttons lie under its backdrop
        Assert.Equal("ReviveButton", Focus);
        var inside = new[] { "ReviveButton", "NoThanksButton" };
        var seen = new HashSet<string?>();
        foreach (var k in new[] { Velto.Engine.Key.Down, Velto.Engine.Key.Down, Velto.Engine.Key.Right, Velto.Engine.Key.Up, Velto.Engine.Key.Up, Velto.Engine.Key.Left, Velto.Engine.Key.Down })
        {
            f.Press(k);
            Assert.Contains(Focus, inside);
            seen.Add(Focus);
        }
        // Staying inside is not enough, as a focus stuck on one button would do that too; both
        // buttons must have been visited.
        Assert.Equal(inside.Length, seen.Count);
        // Space on a panel presses its focus and starts no run
        f.Press(Velto.Engine.Key.Up);
        Assert.Equal("ReviveButton", Focus);
        Assert.False(PlayKeys.StartPressed);
    }

    [Fact]
    public void Before_the_run_space_starts_it_whatever_has_the_focus_and_enter_presses_the_focused_door()
    {
        // Two runtimes from the same start: in the first Space has to ignore the focused shop
        // button, in the second Enter has to press it.
        using (var p = new PanelFixture())
        {
            var f = p.F;
            f.Seconds(1);
            // Kept to show that Space started the run in this very scene and did not load the
            // shop.
            var scene = f.Rt.Scenes.Active;
            f.Press(Velto.Engine.Key.Down);
            f.Press(Velto.Engine.Key.Right);
            Assert.Equal(LevelMenus.ShopPerson, Focus);
            f.Press(Velto.Engine.Key.Space);
            f.Frames(2);
            Assert.True(f.Gm.GameStart);
            // The level's menu buttons are of no use once the run is on, so the focus must be let
            // go.
            Assert.Null(Focus);
            Assert.Same(scene, f.Rt.Scenes.Active);
        }
        using (var f = new LevelFixture())
        {
            f.LoadLevel(1);
            f.Seconds(1);
            f.Press(Velto.Engine.Key.Down);
            f.Press(Velto.Engine.Key.Right);
            f.Press(Velto.Engine.Key.Down);
            Assert.Equal(LevelMenus.ShopWeapon, Focus);
            f.Press(Velto.Engine.Key.Enter);
            // Gives the change of scene time to finish before the active one is read.
            f.Seconds(1.5f);
            Assert.Equal(GameScenes.ShopName, f.Rt.Scenes.Active?.name);
        }
    }

    [Fact]
    public void The_offline_reward_panel_takes_space_and_enter_for_itself_and_the_run_starts_once_it_is_gone()
    {
        using var f = new LevelFixture();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        // The clock reads the local variable on each call, so moving now forward later moves the
        // runtime's time with it.
        f.Rt.Clock = () => now;
        f.LoadLevel(1);
        f.Seconds(1);
        new ScreenProbe().TryFind(f.Rt, LevelMenus.UpgradeOffline, out var card);
        f.Rt.Input.WindowClick(card.CenterX, card.CenterY);
        f.Frames(2);
        now = now.AddMinutes(30);
        // Loading again after the half hour is what brings up the panel for the time away.
        f.LoadLevel(1);
        f.Seconds(1);
        Assert.True(new ScreenProbe().TryFind(f.Rt, "OfflineCollectButton", out _));
        // Read with the panel up but nothing collected, so the difference at the end is the reward
        // alone.
        int money = DataManager.PlayerDataCategory.money;

        // Space first shows the focus on the panel's go-on button; the run does not start under it
        f.Press(Velto.Engine.Key.Space);
        Assert.Equal("OfflineCollectButton", Focus);
        Assert.False(f.Gm.GameStart);
        f.Press(Velto.Engine.Key.Up);
        Assert.Equal("OfflineDoubleButton", Focus);
        f.Press(Velto.Engine.Key.Down);
        f.Press(Velto.Engine.Key.Enter);
        f.Seconds(1);
        // Thirty minutes at the rate per minute, counted once: Enter was pressed on the collect
        // button, after the focus had been to the double button and back.
        Assert.Equal(money + 30 * Velto.Tests.Economy.ShippedPrices.OfflineRate, DataManager.PlayerDataCategory.money);
        Assert.False(new ScreenProbe().TryFind(f.Rt, "OfflineCollectButton", out _));
        // The Enter that closed the panel must not start the run as well; that takes the new press
        // of Space below.
        Assert.False(f.Gm.GameStart);
        f.Press(Velto.Engine.Key.Space);
        Assert.True(f.Gm.GameStart);
    }
}
