using Velto.Engine;


namespace Velto;

/// <summary>
/// The build list: 0 start scene, 1 "Level0" (forwards to the saved level), then one scene per level
/// layout ("Level1" …), then the demo and bench scenes. After the last level the layouts cycle.
/// </summary>
public static class GameScenes
{
    public const int FirstLevelIndex = 2;
    public static int LevelCount { get; private set; }

    /// <summary>Build index of the scene that plays level <paramref name="levelIndex"/> (1-based; cycles past the last).</summary>
    public static int BuildIndexOfLevel(int levelIndex)
    {
        if (LevelCount == 0) return FirstLevelIndex;
        int k = ((Math.Max(1, levelIndex) - 1) % LevelCount) + 1;
        return FirstLevelIndex + k - 1;
    }

    public static void Register(Runtime rt, IReadOnlyList<(string name, LevelLayout layout)> levels)
    {
        var list = rt.Scenes.BuildList;
        list.Clear();
        list.Add(new SceneEntry("Start", BuildStart));
        list.Add(new SceneEntry("Level0", BuildLevel0));
        LevelCount = levels.Count;
        for (int k = 0; k < levels.Count; k++)
        {
            int levelId = k + 1;
            var layout = levels[k].layout;
            list.Add(new SceneEntry("Level" + levelId, scene => LevelScene.Build(scene, levelId, layout)));
        }
        list.Add(new SceneEntry("Demo", DemoScene.Build));
        list.Add(new SceneEntry("Bench", BenchScene.Build));
        list.Add(new SceneEntry("SkinGallery", SkinGallery.Build));
        list.Add(new SceneEntry("Shop", _ => ShopScreen.Build()));
    }

    static void BuildStart(Scene scene) => StartScene.Build(scene);

    static void BuildLevel0(Scene scene) => new GameObject("Level0").AddComponent<LoadScene>();
}

/// <summary>Loads a scene by name on its first frame.</summary>
public class LoadByName : Behaviour
{
    public string sceneName;
    protected override void Start() => SceneManager.LoadScene(sceneName);
}
