namespace Velto.Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    public readonly string name;
    public readonly int buildIndex;
    public bool isLoaded { get; internal set; }
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; isLoaded = true; }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>An entry of the build list: a name and the builder that fills a fresh scene.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false, the load stops at 0.9 until set true.</summary>
    public bool allowSceneActivation = true;
    public event Action<AsyncOperation>? completed;
    internal int target;
    internal int framesLeft;
    internal void Complete() { progress = 1; isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// Build list, the active scene and the keep-alive scene. Switches take effect at the end of the frame:
/// the old scene's objects are disabled and destroyed, kept-alive objects survive.
/// </summary>
public sealed class SceneSystem
{
    readonly Runtime rt;
    public readonly List<SceneEntry> BuildList = new();
    public Scene? Active { get; private set; }
    public readonly Scene KeptAlive = new("KeepAlive", -1);
    internal Scene SceneForNewObject => Active ?? (Active = new Scene("Untitled", -1));
    int pendingIndex = -1;
    AsyncOperation? pendingAsync;
    public int LoadsDone { get; private set; }
    /// <summary>Wall time spent unloading and building scenes, Awake and OnEnable of the new objects included.</summary>
    public double LoadSeconds { get; private set; }
    /// <summary>Of <see cref="LoadSeconds"/>, the time spent in the collection after each load.</summary>
    public double CollectSeconds { get; private set; }
    /// <summary>Runs a full garbage collection after each load (on by default; tests that load many scenes may turn it off).</summary>
    public bool CollectAfterLoad = true;
    /// <summary>
    /// Set by a host that runs the collection after a load itself, outside the frame's own work (see
    /// <see cref="TakePendingCollect"/>); otherwise it runs at the end of the load.
    /// </summary>
    public bool HostCollects;
    bool collectPending;
    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    internal SceneSystem(Runtime rt) { this.rt = rt; }

    internal void AddRoot(GameObject go) => go.scene.roots.Add(go);
    internal void RemoveRoot(GameObject go) => go.scene.roots.Remove(go);

    internal void KeepAlive(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene == KeptAlive) return;
        root.scene.roots.Remove(root);
        root.transform.SetSceneRecursive(KeptAlive);
        KeptAlive.roots.Add(root);
    }

    public int IndexOf(string name) => BuildList.FindIndex(e => e.Name == name);

    /// <summary>Requests a switch to the build-list entry at <paramref name="index"/> at the end of this frame.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= BuildList.Count)
        {
            rt.Log.Error($"scene index {index} is not in the build list ({BuildList.Count} scenes)");
            return;
        }
        pendingIndex = index;
        pendingAsync = null;
    }

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { rt.Log.Error($"scene '{name}' is not in the build list"); return; }
        Load(i);
    }

    public AsyncOperation LoadAsync(int index)
    {
        var op = new AsyncOperation { target = index, framesLeft = 3 };
        if (index < 0 || index >= BuildList.Count)
        {
            rt.Log.Error($"scene index {index} is not in the build list ({BuildList.Count} scenes)");
            return op;
        }
        pendingAsync = op;
        pendingIndex = -1;
        return op;
    }

    public AsyncOperation LoadAsync(string name) => LoadAsync(IndexOf(name));

    /// <summary>Builds a scene at once (host start-up and tests).</summary>
    public Scene? LoadNow(int index)
    {
        pendingIndex = index;
        ApplyPendingSwitch();
        return Active;
    }

    public Scene? LoadNow(string name) => LoadNow(IndexOf(name));

    /// <summary>Builds a scene that is not in the build list at once (development scenes); its build index is -1.</summary>
    public Scene? LoadNow(SceneEntry entry)
    {
        pendingIndex = -1;
        pendingAsync = null;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { SwitchNow(entry, -1); }
        finally { LoadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds; }
        return Active;
    }

    internal void ApplyPendingSwitch()
    {
        if (pendingAsync != null)
        {
            var op = pendingAsync;
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.progress = 0.9f * (3 - op.framesLeft) / 3f;
                return;
            }
            if (!op.allowSceneActivation) { op.progress = 0.9f; return; }
            pendingAsync = null;
            Switch(op.target);
            op.Complete();
            return;
        }
        if (pendingIndex < 0) return;
        int index = pendingIndex;
        pendingIndex = -1;
        Switch(index);
    }

    void Switch(int index)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            SwitchNow(index);
            // the new scene is long-lived: settle it in the oldest generation now, while loading, instead of
            // letting the first frames' collections copy it generation by generation
            if (CollectAfterLoad && HostCollects) collectPending = true;
            else if (CollectAfterLoad)
            {
                long c0 = System.Diagnostics.Stopwatch.GetTimestamp();
                GC.Collect(2, GCCollectionMode.Forced, true, false);
                CollectSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(c0).TotalSeconds;
            }
        }
        finally { LoadSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds; }
    }

    /// <summary>True once after a load whose collection the host is to run.</summary>
    public bool TakePendingCollect()
    {
        bool p = collectPending;
        collectPending = false;
        return p;
    }

    void SwitchNow(int index) => SwitchNow(BuildList[index], index);

    void SwitchNow(SceneEntry entry, int index)
    {
        var old = Active;
        if (old != null)
        {
            foreach (var go in old.roots.ToArray()) rt.DestroyNow(go);
            old.roots.Clear();
            old.isLoaded = false;
            rt.Audio.ForgetGone();
            rt.Ui.ForgetGone();
            rt.Pools.ForgetGone();
        }
        var scene = new Scene(entry.Name, index);
        Active = scene;
        using (rt.BeginConstruction()) entry.Build(scene);
        LoadsDone++;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Every existing component of type T in the loaded scenes, inactive objects included.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in new[] { Active, KeptAlive })
        {
            if (s == null) continue;
            foreach (var r in s.roots) if (!r.destroyed) r.GetComponentsInChildren(true, list);
        }
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var s in new[] { Active, KeptAlive })
        {
            if (s == null) continue;
            foreach (var r in s.roots)
            {
                var f = FindIn(r, name);
                if (f != null) return f;
            }
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (go.destroyed || !go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    static SceneSystem S => Runtime.Current.Scenes;
    public static void LoadScene(int buildIndex) => S.Load(buildIndex);
    public static void LoadScene(string name) => S.Load(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadAsync(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadAsync(name);
    public static Scene? GetActiveScene() => S.Active;
    public static int sceneCountInBuildSettings => S.BuildList.Count;
}
