using Velto.Engine;

/// <summary>
/// Holds the player record, the skin catalogue and the template catalogue for the whole process. Created from
/// the template "SYS Data Manager" at first use, kept alive across scene changes, and never created twice.
/// </summary>
public class DataManager : Component
{
    public const string TemplateName = "SYS Data Manager";

    static DataManager _instance;
    static bool _isCreat;

    static DataManager() => RuntimeScope.OnReset(() =>
    {
        RuntimeScope.Drop(_instance);
        _instance = null;
        _isCreat = false;
    });

    public PlayerDataCategory playerDataCategory;
    public PiFuSCategory piFuSCategory;
    public GameObjectCategory gameObjectCategory;
    /// <summary>The shop page to open; written before the shop scene is loaded.</summary>
    public SceneKind sceneKind;

    /// <summary>The live data manager, or null before the first use.</summary>
    public static DataManager instance
    {
        get { Sync(); return _instance; }
    }

    /// <summary>The data manager has been created in this process.</summary>
    public static bool isCreat
    {
        get { Sync(); return _isCreat; }
    }

    public static DataManager Instance
    {
        get
        {
            Sync();
            if (!_instance.IsAlive() && !_isCreat)
            {
                var go = SaveManager.InstantiateKept(TemplateName);
                _instance = go.GetComponent<DataManager>()
                    ?? throw new InvalidOperationException($"template '{TemplateName}' has no DataManager");
                _isCreat = true;
            }
            return _instance;
        }
    }

    public static PlayerDataCategory PlayerDataCategory => Instance.playerDataCategory;
    public static PiFuSCategory PiFuSCategory => Instance.piFuSCategory;
    public static GameObjectCategory GameObjectCategory => Instance.gameObjectCategory;

    static void Sync() => RuntimeScope.Sync();
}
