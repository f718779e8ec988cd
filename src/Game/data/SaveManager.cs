using Velto.Engine;

/// <summary>
/// Writes the player record and the skin catalogue to the save store and reads them back in place.
/// Created from the template "SYS Save Manager" whenever none is alive, and kept alive across scene changes.
/// </summary>
public class SaveManager : Component
{
    public const string TemplateName = "SYS Save Manager";
    public const string PlayerKey = "PlayerData";
    public const string PiFuKey = "PiFuSCategory";

    static SaveManager _instance;

    static SaveManager() => RuntimeScope.OnReset(() =>
    {
        RuntimeScope.Drop(_instance);
        _instance = null;
    });

    public static SaveManager instance
    {
        get
        {
            RuntimeScope.Sync();
            return _instance;
        }
    }

    public static SaveManager Instance
    {
        get
        {
            RuntimeScope.Sync();
            if (!_instance.IsAlive())
            {
                var go = InstantiateKept(TemplateName);
                _instance = go.GetComponent<SaveManager>()
                    ?? throw new InvalidOperationException($"template '{TemplateName}' has no SaveManager");
            }
            return _instance;
        }
    }

    /// <summary>Writes "PlayerData", then "PiFuSCategory".</summary>
    public void Save()
    {
        Write(PlayerKey, DataManager.PlayerDataCategory);
        Write(PiFuKey, DataManager.PiFuSCategory);
    }

    /// <summary>Reads "PlayerData", then "PiFuSCategory", into the existing objects. A missing or unreadable entry stops the load there.</summary>
    public void Load()
    {
        var saves = Runtime.Current.Saves;
        if (!saves.TryLoad(PlayerKey, DataManager.PlayerDataCategory, out string error)
            || !saves.TryLoad(PiFuKey, DataManager.PiFuSCategory, out error))
        {
            Log.Error(error);
            return;
        }
        Log.Info("执行加载");
    }

    internal static void Write(string key, object value)
    {
        try { Runtime.Current.Saves.Save(key, value); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save entry '{key}' cannot be written: {e.Message}");
        }
    }

    internal static GameObject InstantiateKept(string templateName)
    {
        var t = Resources.LoadTemplate(templateName)
            ?? throw new InvalidOperationException($"template '{templateName}' is not registered");
        var go = EngineObject.Instantiate(t);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
