using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>The shop scene, last in the build list: the preview stage with the skin pages.</summary>
public static class ShopScene
{
    public static void Build(Scene scene)
    {
        // the shop reads and pays from the record: a game that starts here (--scene Shop) must not draw on the
        // shipped one and save it over the player's progress; from a level this reads back what was just saved
        SaveManager.Instance.Load();
        ShopScreen.Build();
    }

    /// <summary>Loads the level scene of the saved level.</summary>
    public static void BackToLevel() =>
        SceneManager.LoadScene(GameScenes.BuildIndexOfLevel(DataManager.PlayerDataCategory.currentLevelIndex));
}
