using Velto.Engine;
using Velto.Engine.Persistence;

/// <summary>
/// Writes the player record and the skin catalogue to the save store and reads them back in place.
/// Created from the template "SYS Save Manager" whenever none is alive, and kept alive across scene changes.
/// </summary>
public class SaveManager : Component
{
    public const string TemplateName = "SYS Save Manager";
    public const string PlayerKey = "PlayerData";
    public const string PiFuKey = "PiFuSCategory";

    public static SaveManager? instance => GameContext.Live.save;

    public static SaveManager Instance
    {
        get
        {
            var c = GameContext.Live;
            if (!c.save.IsAlive())
            {
                var go = InstantiateKept(TemplateName);
                c.save = go.GetComponent<SaveManager>()
                    ?? throw new InvalidOperationException($"template '{TemplateName}' has no SaveManager");
            }
            return c.save;
        }
    }

    /// <summary>Writes "PlayerData", then "PiFuSCategory". The record is serialised at once; the disk is written in the background.</summary>
    public void Save()
    {
        Write(PlayerKey, DataManager.PlayerDataCategory);
        Write(PiFuKey, DataManager.PiFuSCategory);
    }

    /// <summary>
    /// Reads "PlayerData" and "PiFuSCategory" into the existing objects, each on its own: a bad or missing entry
    /// never keeps the other from loading. A first start (no save at all) is a normal line; a bad, unreadable or
    /// restored entry, or values brought back into range, one error line each. "执行加载" follows a load of both.
    /// </summary>
    public void Load()
    {
        var saves = Runtime.Current.Saves;
        ReportWriteErrors(saves);
        var record = DataManager.PlayerDataCategory;
        var a = saves.Load(PlayerKey, record);
        var b = saves.Load(PiFuKey, DataManager.PiFuSCategory);
        if (a.Status == SaveLoad.Missing && b.Status == SaveLoad.Missing)
        {
            if (a.Message != null) Log.Info($"no save yet in {saves.Folder ?? "memory"}: starting from the shipped record");
            return;
        }
        Report(a);
        Report(b);
        if (a.Filled)
        {
            var fixes = new List<string>();
            foreach (var n in a.Notes) fixes.Add(n);
            var clamped = record.Clamp();
            if (clamped != null) fixes.AddRange(clamped);
            if (fixes.Count > 0)
            {
                Log.Error($"save entry '{PlayerKey}' ({saves.PathFor(PlayerKey) ?? "memory"}) held values out of range, corrected: {string.Join(", ", fixes)}");
                Write(PlayerKey, record); // corrected once: the next load (every level start) finds sane values
            }
        }
        if (b.Filled)
        {
            var fixes = DataManager.PiFuSCategory.Repair();
            if (fixes != null)
            {
                Log.Error($"save entry '{PiFuKey}' ({saves.PathFor(PiFuKey) ?? "memory"}) held values out of range, corrected: {string.Join(", ", fixes)}");
                Write(PiFuKey, DataManager.PiFuSCategory);
            }
        }
        if (a.Status == SaveLoad.Loaded && b.Status == SaveLoad.Loaded) Log.Info("执行加载");
    }

    // one entry gone while the other is there is not a first start: worth an error line
    static void Report(SaveLoadResult r)
    {
        if (r.Message == null) return;
        Log.Error(r.Status == SaveLoad.Missing ? r.Message + "; starting it from the shipped record" : r.Message);
    }

    internal static void Write(string key, object value)
    {
        var saves = Runtime.Current.Saves;
        ReportWriteErrors(saves);
        try { saves.Save(key, value); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string line = $"save entry '{key}' cannot be written: {e.Message}";
            if (saves.FirstTime(line)) Log.Error(line);
        }
    }

    /// <summary>Failures of the background writer, reported on the game thread.</summary>
    public static void ReportWriteErrors(SaveStore saves)
    {
        foreach (var e in saves.TakeErrors()) Log.Error(e);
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
