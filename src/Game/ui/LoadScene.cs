using Velto;
using Velto.Engine;

/// <summary>Forwards to the scene of the saved level on its first frame.</summary>
public class LoadScene : Behaviour
{
    protected override void Start()
    {
        SaveManager.Instance.Load();
        SceneManager.LoadScene(GameScenes.BuildIndexOfLevel(DataManager.PlayerDataCategory.currentLevelIndex));
    }
}
