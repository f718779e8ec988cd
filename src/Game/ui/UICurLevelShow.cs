using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The level number and the progress through the current group of four levels: passed levels, the current
/// one, and the boss level that ends the group. Each node's child 0 marks the current level, child 1 a passed one.
/// </summary>
public class UICurLevelShow : Behaviour
{
    public List<GameObject> levelUis = new();
    public Text? text;

    protected override void Start() => ShowLevelUi();

    public void ShowLevelUi()
    {
        int level = DataManager.PlayerDataCategory.currentLevelIndex;
        int n = levelUis.Count;
        if (n == 0) return;
        int inGroup = ((level % 4) + 4) % 4;
        if (inGroup != 0)
        {
            int k = Math.Min(inGroup - 1, n - 1);
            for (int i = 0; i < k; i++) Mark(levelUis[i], 1);
            Mark(levelUis[k], 0);
        }
        else
        {
            for (int i = 0; i < n - 1; i++) Mark(levelUis[i], 1);
            Mark(levelUis[n - 1], 0);
        }
        if (text != null) text.text = LevelText(level);
    }

    /// <summary>"第N关" in the current language.</summary>
    public static string LevelText(int level) => Texts.Format("level.n", level);

    static void Mark(GameObject node, int child)
    {
        if (node != null && node.transform.childCount > child) node.transform.GetChild(child).gameObject.SetActive(true);
    }
}

/// <summary>The level's pages and the two scene buttons, held for the scene's bindings.</summary>
public class UIGame : Behaviour
{
    static readonly RuntimeLocal<UIGame?> kept = new();
    public static UIGame? instance { get => kept.Value; set => kept.Value = value; }

    public RectTransform? areaAdapter;
    public UIPage? pageMenu, pageOptions, pageLevels, pageShop, pageGame, pagePause, pageFailed, pageSucceeded, pageAdFailed;
    public System.Numerics.Vector2 adapterOffesetCommon, adapterOffesetNotch;
    public UIButton? btnNext, btnRestart;

    protected override void Awake() => instance = this;
}
