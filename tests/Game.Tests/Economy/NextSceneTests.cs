using System.Text.Json;
using Velto;
using Velto.Engine;
using Velto.Tests.Run;

namespace Velto.Tests.Economy;

/// <summary>Moving on after the panels: a retry of the same scene, or the next level with its index saved first.</summary>
public class NextSceneTests
{
    public enum Level { Third, Last }

    [Theory]
    [InlineData(Level.Third, false, false, 0, 1)]   // won
    [InlineData(Level.Third, true, false, 0, 0)]    // lost before any lineup figure fell: a retry
    [InlineData(Level.Third, true, true, 0, 1)]     // lost after a lineup kill: on to the next
    [InlineData(Level.Last, false, false, 1, 1)]    // after the last level entry: the saved level's scene (the last one plays on), not the shop
    public void The_next_control_loads_the_next_level_or_the_same_one(Level which, bool fail, bool deathEnd, int wraps, int step)
    {
        using var f = new LevelFixture();
        int level = which == Level.Third ? 3 : GameScenes.LevelCount;
        DataManager.PlayerDataCategory.currentLevelIndex = level;
        f.LoadLevel(level);
        var first = f.Rewards;
        f.Frames(2);
        f.Gm.isGameOver = true;
        f.Gm.isFail = fail;
        f.Gm.isDeathEnd = deathEnd;

        first.OnClick_Next();
        f.Seconds(1.4f);
        Assert.Same(first, f.Rewards);
        Assert.Equal(level, DataManager.PlayerDataCategory.currentLevelIndex);
        f.Seconds(0.15f);

        int index = level + step;
        int scene = wraps == 1 ? GameScenes.LevelCount : index;
        Assert.Equal("Level" + scene, f.Rt.Scenes.Active?.name);
        Assert.Equal(index, DataManager.PlayerDataCategory.currentLevelIndex);
        Assert.True(f.Rt.Saves.Flush(5000));
        var file = Path.Combine(f.DataDir, "save", "PlayerData.json");
        // a retry keeps the level; the save may hold other things (the offline reward's time), never a later level
        if (step == 1 || File.Exists(file))
        {
            using var saved = JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal(index, saved.RootElement.GetProperty("currentLevelIndex").GetInt32());
        }
        Assert.NotSame(first, f.Rewards);
        Assert.Equal(0, f.Rewards.jiangLiNum);
    }

    [Fact]
    public void The_scene_after_a_level_is_the_next_entry_while_there_is_one_then_the_saved_level()
    {
        using var f = new LevelFixture();
        int first = GameScenes.FirstLevelIndex, last = first + GameScenes.LevelCount - 1;
        Assert.Equal(first + 1, JiangLiManager.NextLevelScene(first, 2));
        Assert.Equal(GameScenes.BuildIndexOfLevel(GameScenes.LevelCount + 1), JiangLiManager.NextLevelScene(last, GameScenes.LevelCount + 1));
        Assert.Equal(last, JiangLiManager.NextLevelScene(last, GameScenes.LevelCount + 1));
        Assert.NotEqual(GameScenes.ShopIndex, JiangLiManager.NextLevelScene(last, GameScenes.LevelCount + 1));
        // from a scene off the level list (a test layout appended at the end), the saved level
        Assert.Equal(GameScenes.BuildIndexOfLevel(5), JiangLiManager.NextLevelScene(f.Rt.Scenes.BuildList.Count, 5));
    }

    [Fact]
    public void The_next_control_stops_the_wheel_arrow()
    {
        using var p = new PanelFixture();
        p.Jl.OpenPlane(GameOverPlane.ChouJiangPlane);
        p.F.Seconds(0.5f);
        p.Jl.OnClick_Next();
        float x = p.Jl.chouJiangJianTou!.localPosition.X;
        p.F.Seconds(0.5f);
        Assert.Equal(x, p.Jl.chouJiangJianTou.localPosition.X);
    }
}
