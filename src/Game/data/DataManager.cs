using Velto.Engine;

/// <summary>
/// Holds the player record, the skin catalogue and the template catalogue for the whole process. Created from
/// the template "SYS Data Manager" at first use, kept alive across scene changes, and never created twice.
/// </summary>
public class DataManager : Component
{
    public const string TemplateName = "SYS Data Manager";


    // the three filled by the template's builder
    public PlayerDataCategory playerDataCategory = null!;
    public PiFuSCategory piFuSCategory = null!;
    public GameObjectCategory gameObjectCategory = null!;
    /// <summary>The shop page to open; written before the shop scene is loaded.</summary>
    public SceneKind sceneKind;

    /// <summary>The live data manager, or null before the first use.</summary>
    public static DataManager? instance
    {
        get => GameContext.Live.data;
    }

    /// <summary>The data manager has been created in this process.</summary>
    public static bool isCreat
    {
        get => GameContext.Live.dataCreated;
    }

    public static DataManager Instance
    {
        get
        {
            var c = GameContext.Live;
            if (!c.data.IsAlive() && !c.dataCreated)
            {
                var go = SaveManager.InstantiateKept(TemplateName);
                c.data = go.GetComponent<DataManager>()
                    ?? throw new InvalidOperationException($"template '{TemplateName}' has no DataManager");
                c.dataCreated = true;
            }
            return c.data!; // set together with dataCreated
        }
    }

    public static PlayerDataCategory PlayerDataCategory => Instance.playerDataCategory;
    public static PiFuSCategory PiFuSCategory => Instance.piFuSCategory;
    public static GameObjectCategory GameObjectCategory => Instance.gameObjectCategory;
}
