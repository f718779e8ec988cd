using Velto;
using Velto.Engine;

/// <summary>The way back from the shop: the scene of the saved level.</summary>
public class ReturnCurScene : Behaviour
{
    /// <summary>Bound to the return button.</summary>
    public void ReturnScene() =>
        SceneManager.LoadScene(GameScenes.BuildIndexOfLevel(DataManager.PlayerDataCategory.currentLevelIndex));
}
