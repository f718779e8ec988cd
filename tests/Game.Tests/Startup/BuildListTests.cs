/*
 * Pins the mapping from level number to build index, table row and layout, through a fresh
 * LevelFixture in each test. The build list runs Start, Level0, Level1 up to the last row's level,
 * then Shop, so level 1 sits at index 2. Up to the last row, a level uses its own scene and row.
 * Beyond it, levels share the last level scene and take row and layout from the last twenty. Tests
 * load a level, run a few frames, then compare the live game manager with the table.
 */
using Velto.Dev;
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
        Assert.Equal("Level" + rows, list[^2].Name);
        Assert.Equal("Shop", list[^1].Name);
        Assert.Equal(list.Count - 1, GameScenes.ShopIndex);
        // Dev scenes stay out of the build list, yet LoadNow still accepts one handed over as a
        // scene object, as the Bench line below shows.
        Assert.Equal(-1, f.Rt.Scenes.IndexOf("Demo"));
        Assert.Equal(-1, f.Rt.Scenes.IndexOf("Bench"));
        Assert.NotNull(DevTools.Scene("Demo"));
        Assert.Equal("Bench", f.Rt.Scenes.LoadNow(DevTools.Scene("Bench")!)?.name);
        Assert.Null(DevTools.Scene("Shop"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 20)]
    [InlineData(21, 21)]
    [InlineData(44, 44)]
    [InlineData(200, 200)]
    public void Level_n_plays_its_own_number_row_and_layout(int level, int layout)
    {
        using var f = new LevelFixture();
        Assert.Equal(layout, GameScenes.LayoutOfLevel(level));
        f.LoadLevel(level);
        f.Frames(3);
        Assert.Equal(GameScenes.FirstLevelIndex + level - 1, f.Rt.Scenes.Active?.buildIndex);
        Assert.Equal(level, f.Gm.levelId);
        // Levels count from 1 and rows from 0, so level 20 reads rows[19].
        var row = GameScenes.LevelRows(f.Rt)[level - 1];
        Assert.Equal((row.max, row.min), (f.Gm.MaxLevelEnemy, f.Gm.MinLevelEnemy));
        // the next build index is the next level
        Assert.Equal(GameScenes.BuildIndexOfLevel(level + 1), f.Rt.Scenes.Active?.buildIndex + (level < GameScenes.LevelCount ? 1 : 0));
    }

    [Fact]
    public void Every_boss_level_brings_its_boss()
    {
        using var f = new LevelFixture();
        var rows = GameScenes.LevelRows(f.Rt);
        for (int n = 1; n <= rows.Length; n++)
            if (EnemiesEndCon.IsBossLevel(n)) Assert.InRange(rows[n - 1].max, 100, 9999);
    }

    /// <summary>
    /// The expected layout is 181 + (level - 201) % 20. Level 221 gives 20 % 20 = 0, so 181; level
    /// 1000 gives 799 % 20 = 19, so 200.
    /// </summary>
    [Theory]
    [InlineData(201, 181)]
    [InlineData(204, 184)]   // a boss level replays a boss layout
    [InlineData(220, 200)]
    [InlineData(221, 181)]
    [InlineData(1000, 200)]
    public void Past_the_last_row_the_last_level_scene_plays_the_last_world_in_turn_with_its_rows(int level, int layout)
    {
        using var f = new LevelFixture();
        int last = GameScenes.LevelCount;
        // The inline layouts hold only for a table of 200 rows; a longer table fails here first.
        Assert.Equal(200, last);
        DataManager.PlayerDataCategory.currentLevelIndex = level;
        Assert.Equal(GameScenes.BuildIndexOfLevel(last), GameScenes.BuildIndexOfLevel(level));
        Assert.Equal(layout, GameScenes.LayoutOfLevel(level));
        f.LoadLevel(level);
        f.Frames(3);
        Assert.Equal(level, f.Gm.levelId);
        var row = GameScenes.LevelRows(f.Rt)[layout - 1];
        Assert.Equal((row.max, row.min), (f.Gm.MaxLevelEnemy, f.Gm.MinLevelEnemy));
    }

    [Fact]
    public void The_shop_is_last_and_its_back_button_loads_the_saved_level()
    {
        using var f = new LevelFixture();
        DataManager.PlayerDataCategory.currentLevelIndex = 23;
        f.Rt.Scenes.LoadNow(GameScenes.ShopIndex);
        var replay = Replay.Parse("""[{"t":0.3,"type":"click","target":"BackButton"}]""");
        // Input is fed before each frame is stepped. The click falls due at i = 18, which leaves
        // about twenty frames for the press and the scene load.
        for (int i = 0; i < 40; i++) { replay.Feed(f.Rt, i / 60f); f.Rt.Frame(LevelFixture.Dt); }
        Assert.Equal(0, replay.Misses);
        Assert.Equal("Level23", f.Rt.Scenes.Active?.name);
        Assert.Equal(23, f.Gm.levelId);
    }
}
