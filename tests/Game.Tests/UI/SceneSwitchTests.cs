/*
 * Tests moving between levels and the shop, and the menu panels that leave when a run starts. The
 * scene test replaces most scenes with one-object shells, so that only the switching is exercised,
 * and then follows one round trip: forwarder, saved level, shop, same level. The panel tests place
 * two tweened panels and their controller in a loaded level and sample positions as time passes.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Game.Tests.UI;

/// <summary>The scene switchers and the menu panels against the game's build list, with the shop last.</summary>
public class SceneSwitchTests
{
    /// <summary>
    /// The game's build list with every scene but "Level0" replaced by an empty scene holding one object named
    /// after it, and the shop as the last entry.
    /// </summary>
    static LevelFixture ShellList()
    {
        var f = new LevelFixture();
        var list = f.Rt.Scenes.BuildList;
        list.RemoveAll(e => !(e.Name == "Start" || e.Name == "Shop" || e.Name.StartsWith("Level", StringComparison.Ordinal)));
        for (int i = 0; i < list.Count; i++)
        {
            // Declared inside the loop so that each lambda keeps its own name; captured through
            // list[i] it would be read only when the scene is built, with i already past the end.
            string n = list[i].Name;
            if (n != "Level0") list[i] = list[i] with { Build = _ => new GameObject(n) };
        }
        // The shop is reached as the last build entry, so the list has to end with it.
        if (list[^1].Name != "Shop") list.Add(new SceneEntry("Shop", _ => new GameObject("Shop")));
        return f;
    }

    public static IEnumerable<object[]> SavedLevels() =>
        new[] { 1, 2, 3, 7 }.Select(n => new object[] { n });

    [Theory, MemberData(nameof(SavedLevels))]
    public void Level0_forwards_to_the_saved_level_and_the_shop_returns_to_it(int level)
    {
        using var f = ShellList();
        DataManager.PlayerDataCategory.CurrentLevelIndex = level; // saved, as after a cleared level
        f.Rt.Scenes.LoadNow("Level0");
        f.Frames(1);
        Assert.Equal("Level" + level, f.Rt.Scenes.Active?.name);

        // The switch takes a plain number. The chosen kind is recorded at once, while the active
        // scene is checked only after a frame.
        new GameObject("Menu").AddComponent<UITweenCon>().ChangeScene((int)SceneKind.WeaponScene);
        Assert.Equal(SceneKind.WeaponScene, DataManager.Instance.sceneKind);
        Assert.Contains(f.Rt.Log.Entries, e => e.Text == "点击到");
        f.Frames(1);
        Assert.Equal("Shop", f.Rt.Scenes.Active?.name);
        Assert.Equal(f.Rt.Scenes.BuildList.Count - 1, f.Rt.Scenes.Active?.buildIndex);

        // Nothing tells this component which level to load: it has to come from the saved data,
        // since the shop is the active scene by now.
        new GameObject("Back").AddComponent<ReturnCurScene>().ReturnScene();
        f.Frames(1);
        Assert.Equal("Level" + level, f.Rt.Scenes.Active?.name);
    }

    /// <summary>
    /// Keeps the controller and its panels together. The X values are read live from the rects,
    /// with 0 as the in position.
    /// </summary>
    sealed class Menu(UITweenCon con, TweenPosition left, TweenPosition right)
    {
        public readonly UITweenCon con = con;
        public readonly TweenPosition left = left, right = right;
        public float LeftX => left.gameObject.RequireRect().anchoredPosition.X;
        public float RightX => right.gameObject.RequireRect().anchoredPosition.X;
    }

    // Two panels that slide in from the sides in half a second.
    static Menu PlaceMenu(LevelFixture f)
    {
        using (f.Rt.BeginConstruction())
        {
            var canvas = GameObject.CreateUI("MenuCanvas").AddComponent<Canvas>();
            TweenPosition Panel(string name, float outX)
            {
                var p = UiTestFixture.Box(canvas.transform, name, Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<TweenPosition>();
                // The sign picks the side: -400 puts the panel out to the left, 400 to the right.
                p.valueOut = new Vector3(outX, 0, 0);
                p.timeIn = p.timeOut = 0.5f;
                return p;
            }
            var left = Panel("SkinMenu", -400);
            var right = Panel("WeaponMenu", 400);
            var con = new GameObject("Menus").AddComponent<UITweenCon>();
            // Both panels are assigned inside the construction scope, before the first frame in
            // which the controller acts on them.
            con.tween1 = left;
            con.tween2 = right;
            return new Menu(con, left, right);
        }
    }

    [Fact]
    public void Menu_panels_slide_in_at_the_level_start_and_out_when_the_run_starts()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        var m = PlaceMenu(f);
        f.Frames(1);
        Assert.True(m.left.State);
        // After one frame the panel is already heading in but has not arrived, which rules out a
        // jump straight to 0.
        Assert.InRange(m.LeftX, -400f, -1f); // on its way from the out pose
        // Together with the frame above this covers the whole timeIn of 0.5 s, so both panels
        // stand exactly at 0.
        f.Seconds(0.5f);
        Assert.Equal((0f, 0f), (m.LeftX, m.RightX));

        // Starting the run flips both states at once; the panels then need their 0.5 s timeOut to
        // reach -400 and 400.
        f.StartRun();
        Assert.True(f.Gm.start);
        Assert.False(m.left.State);
        Assert.False(m.right.State);
        f.Seconds(0.6f);
        Assert.Equal((-400f, 400f), (m.LeftX, m.RightX));
    }

    [Fact]
    public void Menu_panels_disabled_before_the_run_stay_where_they_are()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        var m = PlaceMenu(f);
        f.Seconds(0.6f);
        // Counted once the controller has registered. Disabling it must remove exactly its own
        // listener, so the start of the run no longer reaches the panels and they keep State true
        // and X at 0.
        int listeners = f.Gm.startAction.Count;
        m.con.enabled = false;
        Assert.Equal(listeners - 1, f.Gm.startAction.Count);

        f.StartRun();
        f.Seconds(0.6f);
        Assert.True(f.Gm.start);
        Assert.Equal((0f, 0f), (m.LeftX, m.RightX));
        Assert.True(m.left.State);
    }
}
