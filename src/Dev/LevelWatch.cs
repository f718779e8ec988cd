using System.Diagnostics;
using Velto.Engine;

namespace Velto.Dev;

/// <summary>
/// For level makers (--watch): when a level layout or a table in the content folder changes on disk, the
/// layouts are read again and the level being played starts again on them. Changes come from a file
/// watcher's thread; they are taken up on the main thread once the folder has been quiet for a moment,
/// so an editor's save in several writes reloads once.
/// </summary>
public sealed class LevelWatch : Behaviour
{
    /// <summary>Seconds without a change before a reload.</summary>
    public const double Quiet = 0.3;

    static readonly RuntimeLocal<LevelWatch?> kept = new();
    static LevelWatch? instance { get => kept.Value; set => kept.Value = value; }
    static LevelWatch() => RuntimeScope.OnReset(() => { if (instance.IsAlive()) RuntimeScope.Drop(instance); instance = null; });

    FileSystemWatcher? watcher;
    long changedAt; // Stopwatch timestamp of the latest change, 0 when none waits
    string changedName = "";
    readonly object gate = new();

    /// <summary>How many reloads ran (for tests and the log).</summary>
    public int Reloads { get; private set; }

    /// <summary>Clock of the quiet time; tests move it by hand.</summary>
    public Func<long> Now = Stopwatch.GetTimestamp;

    /// <summary>Starts watching <paramref name="contentDir"/> (its levels and tables); kept alive across scenes.</summary>
    public static LevelWatch Start(string contentDir, bool fileEvents = true)
    {
        if (instance.IsAlive()) return instance;
        var go = new GameObject("LevelWatch");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<LevelWatch>();
        if (fileEvents && Directory.Exists(contentDir))
        {
            var w = new FileSystemWatcher(contentDir) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
            w.Changed += instance.OnEvent;
            w.Created += instance.OnEvent;
            w.Renamed += instance.OnEvent;
            w.Deleted += instance.OnEvent;
            w.EnableRaisingEvents = true;
            instance.watcher = w;
        }
        Log.Info($"watching {contentDir} for changed layouts and tables");
        return instance;
    }

    void OnEvent(object sender, FileSystemEventArgs e) => Changed(e.FullPath);

    /// <summary>Notes a changed file; any thread. Only layouts and tables count.</summary>
    public void Changed(string path)
    {
        string ext = Path.GetExtension(path);
        if (!ext.Equals(".txt", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".csv", StringComparison.OrdinalIgnoreCase)) return;
        lock (gate)
        {
            changedAt = Math.Max(1, Now());
            changedName = Path.GetFileName(path);
        }
    }

    protected override void Update()
    {
        string name;
        lock (gate)
        {
            if (changedAt == 0 || (Now() - changedAt) < Quiet * Stopwatch.Frequency) return;
            changedAt = 0;
            name = changedName;
        }
        Reload(name);
    }

    void Reload(string name)
    {
        var rt = Runtime.Current;
        var scene = SceneManager.GetActiveScene();
        // the table loader keeps every row it ever read and takes rows by position: start it afresh
        var tables = CSVDataLoader.Instance;
        tables.CSVDataList_LevelInfomations.Clear();
        tables.CSVDataList_MoneyGetAndUses.Clear();
        GameScenes.Register(rt, GameBoot.LoadLevels(rt));
        Reloads++;
        var level = GameManagerVelto.Live != null ? scene : null; // a level always has its scene
        Log.Info($"{name} changed: layouts and tables read again{(level != null ? $"; {level.name} starts again" : "")}");
        if (level != null) SceneManager.LoadScene(level.buildIndex);
    }

    protected override void OnDestroy()
    {
        watcher?.Dispose();
        watcher = null;
        if (instance == this) instance = null;
    }
}
