/*
 * Checks the scene list built from the level table, and how a level number maps to a build index,
 * a table row and a layout. Build indexes follow the table, while layouts repeat in a cycle.
 * Numbers past the last row stay on the last scene and row but keep their real level id. The tests
 * that load a level compare the running game manager with the table row it should have used.
 */
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Tests.Run;

namespace Velto.Tests.Startup;

public class BuildListTests
{
    [Fact]
    public void One_scene_per_table_row_then_the_shop_and_no_dev_scenes()
    {
        using var f = new LevelFixture();
        var list = f.Rt.Scenes.BuildList;
        int rows = GameScenes.LevelRows(f.Rt).Length;
        Assert.True(rows >= 200);
        Assert.Equal(rows, GameScenes.LevelCount);
        Assert.Equal(new[] { "Start", "Level0", "Level1" }, list.Take(3).Select(e => e.Name));
        // The shop takes the final place, so the last table row is the second entry from the end.
        Assert.Equal("Level" + rows, list[^2].Name);
        Assert.Equal("Shop", list[^1].Name);
        Assert.Equal(list.Count - 1, GameScenes.ShopIndex);
        Assert.Equal(-1, f.Rt.Scenes.IndexOf("Demo"));
        Assert.Equal(-1, f.Rt.Scenes.IndexOf("Bench"));
        Assert.NotNull(GameScenes.DevScene("Demo"));
        // Dev scenes have no index in the list, so one is loaded from the entry DevScene returns.
        Assert.Equal("Bench", f.Rt.Scenes.LoadNow(GameScenes.DevScene("Bench")).name);
        Assert.Null(GameScenes.DevScene("Shop"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 20)]
    [InlineData(21, 1)]
    [InlineData(44, 4)]
    [InlineData(200, 20)]
    public void Level_n_plays_its_own_number_and_row_on_a_cycling_layout(int level, int layout)
    {
        using var f = new LevelFixture();
        // The layout is (level - 1) % 20 + 1: level 44 gives 43 % 20 + 1 = 4, and level 200 gives
        // 199 % 20 + 1 = 20.
        Assert.Equal(layout, GameScenes.LayoutOfLevel(level));
        f.LoadLevel(level);
        f.Frames(3);
        Assert.Equal(GameScenes.FirstLevelIndex + level - 1, f.Rt.Scenes.Active.buildIndex);
        Assert.Equal(level, f.Gm.levelId);
        var row = GameScenes.LevelRows(f.Rt)[level - 1];
        Assert.Equal((row.max, row.min), (f.Gm.MaxLevelEnemy, f.Gm.MinLevelEnemy));
        // the next build index is the next level
        Assert.Equal(GameScenes.BuildIndexOfLevel(level + 1), f.Rt.Scenes.Active.buildIndex + (level < GameScenes.LevelCount ? 1 : 0));
    }

    [Fact]
    public void Rows_past_the_layouts_never_fall_below_the_same_layout_a_round_earlier()
    {
        using var f = new LevelFixture();
        var rows = GameScenes.LevelRows(f.Rt);
        int layouts = GameScenes.LayoutCount;
        // The first round has nothing earlier to compare with. With 20 layouts the loop starts at
        // level 21, rows[20], which is compared with level 1, rows[0].
        for (int n = layouts + 1; n <= rows.Length; n++)
        {
            // a boss level holds at its top: from 10000 on no boss comes and the runner would run off the end
            bool held = EnemiesEndCon.IsBossLevel(n) && rows[n - 1].max == 9999;
            Assert.True(held || rows[n - 1].max > rows[n - 1 - layouts].max, $"level {n}");
        }
        // This loop starts at 1, so it also covers boss levels in the first round, which the loop
        // above skips.
        for (int n = 1; n <= rows.Length; n++)
            if (EnemiesEndCon.IsBossLevel(n)) Assert.True(rows[n - 1].max < 10000, $"boss level {n} has no boss");
    }

    [Fact]
    public void Past_the_last_row_the_last_level_scene_plays_on_with_the_real_number_and_the_last_row()
    {
        using var f = new LevelFixture();
        int last = GameScenes.LevelCount;
        DataManager.PlayerDataCategory.currentLevelIndex = last + 3;
        Assert.Equal(GameScenes.BuildIndexOfLevel(last), GameScenes.BuildIndexOfLevel(last + 3));
        f.LoadLevel(last + 3);
        f.Frames(3);
        Assert.Equal(last + 3, f.Gm.levelId);
        // The same cycle as for levels inside the table, since (last + 3) - 1 is last + 2. With
        // 200 rows and 20 layouts, level 203 gives 202 % 20 + 1 = 3.
        Assert.Equal(GameScenes.LayoutOfLevel(last + 3), ((last + 2) % GameScenes.LayoutCount) + 1);
        var row = GameScenes.LevelRows(f.Rt)[^1];
        Assert.Equal((row.max, row.min), (f.Gm.MaxLevelEnemy, f.Gm.MinLevelEnemy));
    }

    [Fact]
    public void The_shop_is_last_and_its_back_button_loads_the_saved_level()
    {
        using var f = new LevelFixture();
        DataManager.PlayerDataCategory.currentLevelIndex = 23;
        f.Rt.Scenes.LoadNow(GameScenes.ShopIndex);
        var replay = Replay.Parse("""[{"t":0.3,"type":"click","target":"BackButton"}]""");
        // Input is fed before each frame, so that frame can act on it. Forty frames cover about
        // 0.67 s: the click falls near frame 18 and the rest leave time for the scene change.
        for (int i = 0; i < 40; i++) { replay.Feed(f.Rt, i / 60f); f.Rt.Frame(LevelFixture.Dt); }
        // A miss would mean the click found no BackButton.
        Assert.Equal(0, replay.Misses);
        Assert.Equal("Level23", f.Rt.Scenes.Active.name);
        Assert.Equal(23, f.Gm.levelId);
    }
}
