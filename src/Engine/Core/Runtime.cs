using System.Numerics;
using Velto.Engine.Animation;
using Velto.Engine.Audio;
using Velto.Engine.Persistence;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto.Engine;

public sealed class RuntimeOptions
{
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public float FixedDeltaTime = 0.02f;
    public int Seed = 12345;
    /// <summary>Folder for saves, preferences and the log file; null keeps everything in memory.</summary>
    public string? DataDir;
    public Func<DateTime>? Clock;
    public bool LogToConsole;
    /// <summary>Error lines go to standard error even when the rest of the log stays off the console.</summary>
    public bool ErrorsToConsole;
    /// <summary>The log's first line (what build is running, and where).</summary>
    public string? FirstLogLine;
    public Platform Platform = Platform.Desktop;
    /// <summary>Rethrow exceptions from game callbacks instead of logging them (tests).</summary>
    public bool StrictExceptions;
}

/// <summary>
/// One engine instance: scenes, time, input, physics, tweens, animation, UI and effects, driven frame by frame
/// by a host. Game code reaches it through the static facades (Time, Input, Physics, ...), which use the
/// runtime current on this thread.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");
    public static bool HasCurrent => current != null;
    internal static Runtime? CurrentOrNull => current;

    // values of RuntimeLocal<T>, one slot each
    static int localSlots;
    object?[] locals = new object?[64];
    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;
    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;
    internal void SetLocal(int slot, object value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    // change counters: each rises when something of its kind changes in this runtime
    internal int transformStamp, tagVersion, cameraTargetVersion, rectEpoch, shapeEpoch;

    public readonly RuntimeOptions Options;
    public readonly TimeState Time = new();
    public readonly InputState Input;
    public readonly SceneSystem Scenes;
    public readonly CoroutineSystem Coroutines = new();
    public readonly ActionScheduler Scheduler = new();
    public readonly LogSystem Log;
    public readonly ResourceSystem Resources = new();
    public readonly PoolSystem Pools = new();
    public readonly PhysicsWorld Physics;
    public readonly Physics2DWorld Physics2D;
    public readonly TweenService Tweens;
    public readonly AnimatorSystem Animators;
    public readonly UiSystem Ui;
    public readonly RenderWorld Render;
    public readonly AudioSystem Audio;
    public readonly Prefs Prefs;
    public readonly SaveStore Saves;
    public Random Random;
    public Func<DateTime> Clock;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    // a removed component leaves a null hole, filled when the list is compacted
    readonly List<Component?> updateList = new(256), fixedList = new(64), lateList = new(64);
    int updateHoles, fixedHoles, lateHoles;
    readonly List<Component> pendingStart = new(64);
    List<EngineObject> pendingDestroy = new(32), destroyBatch = new(32);
    int constructDepth;
    readonly List<GameObject> constructed = new(64);

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        current = this;
        Time.fixedDeltaTime = Options.FixedDeltaTime;
        Random = new Random(Options.Seed);
        Clock = Options.Clock ?? (() => DateTime.Now);
        Log = new LogSystem(Options.DataDir, Options.LogToConsole, Options.ErrorsToConsole);
        if (Options.FirstLogLine != null) Log.Info(Options.FirstLogLine);
        Input = new InputState(this) { screenWidth = Options.ScreenWidth, screenHeight = Options.ScreenHeight, platform = Options.Platform };
        Scenes = new SceneSystem(this);
        Physics = new PhysicsWorld(this);
        Physics2D = new Physics2DWorld(this);
        Tweens = new TweenService(this);
        Animators = new AnimatorSystem(this);
        Ui = new UiSystem(this);
        Render = new RenderWorld(this);
        Audio = new AudioSystem(this);
        Saves = new SaveStore(Options.DataDir);
        Prefs = new Prefs(Options.DataDir, Log, writer: Saves.Writer);
    }

    /// <summary>Makes this runtime the one the static facades use on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds (unscaled). Order:
    /// input snapshot → fixed steps (each: pending starts, FixedUpdate, physics-step waits, physics with contact
    /// and trigger reports, 2D triggers) → UI event dispatch → pending starts → Update → animators → timed
    /// sequences → tweens → LateUpdate → cameras, particles, trails, UI layout → draw (host) → end-of-frame
    /// waits → pending destruction → scene switch.
    /// Call <see cref="BeginFrame"/> and <see cref="EndFrame"/> around the host's drawing, or just <see cref="Frame"/>.
    /// </summary>
    public void Frame(float deltaTime)
    {
        BeginFrame(deltaTime);
        EndFrame();
    }

    /// <summary>Raised once a frame right after every LateUpdate has run (for work that needs all of them done).</summary>
    public event Action? LateUpdated;

    /// <summary>When set, accumulates the time spent in each phase of the frame (seconds by phase name).</summary>
    public PhaseProfile? Profile;

    public void BeginFrame(float deltaTime)
    {
        current = this;
        var prof = Profile;
        prof?.Begin();
        Time.BeginFrame(deltaTime);
        Input.Snapshot();
        prof?.Mark("input");

        int steps = Time.FixedStepsThisFrame();
        for (int s = 0; s < steps; s++)
        {
            Time.EnterFixedStep();
            FlushStarts();
            RunList(fixedList, ref fixedHoles, 1);
            Coroutines.ResumeFixed();
            prof?.Mark("fixed callbacks");
            Physics.Step(Time.fixedDeltaTime);
            Physics2D.Step();
            Time.ExitFixedStep();
            prof?.Mark("physics");
        }

        Ui.Dispatch();
        FlushStarts();
        prof?.Mark("ui events, starts");
        RunList(updateList, ref updateHoles, 0);
        prof?.Mark("update");
        Animators.Update(Time.deltaTime);
        prof?.Mark("animators");
        Coroutines.ResumeFrame();
        Scheduler.Update();
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
        prof?.Mark("sequences, tweens");
        RunList(lateList, ref lateHoles, 2);
        LateUpdated?.Invoke();
        prof?.Mark("late update");
        Render.LateFrame(Time.deltaTime);
        prof?.Mark("cameras, particles");
        Ui.Layout();
        prof?.Mark("ui layout");
        Audio.Update(Time.deltaTime);
        prof?.Mark("audio");
    }

    public void EndFrame()
    {
        var prof = Profile;
        prof?.Resume();
        Coroutines.ResumeEndOfFrame();
        ProcessDestroy();
        prof?.Mark("end of frame");
        Scenes.ApplyPendingSwitch();
        ProcessDestroy();
        prof?.Mark("scene loads");
        Input.EndFrame();
    }

    // ---- construction scopes: a template or a scene is built whole before any Awake runs ----

    public readonly struct ConstructionScope : IDisposable
    {
        readonly Runtime rt;
        internal ConstructionScope(Runtime rt) { this.rt = rt; rt.constructDepth++; }
        public void Dispose() => rt.EndConstruction();
    }

    /// <summary>Defers Awake/OnEnable of everything created until the scope ends, so builders can wire fields first.</summary>
    public ConstructionScope BeginConstruction() => new(this);

    public bool IsConstructing => constructDepth > 0;

    void EndConstruction()
    {
        if (--constructDepth > 0) return;
        if (constructed.Count == 0) return;
        var batch = constructed.ToArray();
        constructed.Clear();
        foreach (var go in batch) go.awaitingConstruction = false;
        foreach (var go in batch)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray()) AwakeAndEnable(c);
        }
    }

    internal void NoteCreated(GameObject go)
    {
        if (constructDepth > 0) { go.awaitingConstruction = true; constructed.Add(go); }
    }

    internal void OnComponentAdded(Component c)
    {
        if (constructDepth > 0)
        {
            // an object made before the scope still gets its new component woken when the scope ends
            if (!c.gameObject.awaitingConstruction) { c.gameObject.awaitingConstruction = true; constructed.Add(c.gameObject); }
            return;
        }
        if (c.gameObject.activeInHierarchy) AwakeAndEnable(c);
    }

    void AwakeAndEnable(Component c)
    {
        if (c.destroyed) return;
        if (!c.awakened)
        {
            c.awakened = true;
            c.Awake();
        }
        RefreshEnabled(c);
    }

    internal void RefreshActivation(GameObject go)
    {
        var parent = go.transform.parent;
        bool want = go.activeSelf && (parent == null || parent.gameObject.activeInHierarchyFlag);
        if (want == go.activeInHierarchyFlag) return;
        go.activeInHierarchyFlag = want;
        if (!want) Coroutines.StopAllOfObject(go);
        if (constructDepth == 0)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (want && !c.awakened) { c.awakened = true; c.Awake(); }
                RefreshEnabled(c);
            }
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) RefreshActivation(ch[i].gameObject);
    }

    internal void RefreshEnabled(Component c)
    {
        bool want = c.enabled && c.awakened && !c.destroyed && c.gameObject.activeInHierarchyFlag && !c.gameObject.destroyed;
        if (want == c.activeAndEnabled) return;
        c.activeAndEnabled = want;
        if (want)
        {
            Register(c);
            c.SysEnable();
            c.OnEnable();
            if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
        }
        else
        {
            Unregister(c);
            c.SysDisable();
            c.OnDisable();
        }
    }

    void FlushStarts()
    {
        if (pendingStart.Count == 0) return;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.started || c.destroyed || !c.activeAndEnabled) continue; // a disabled one is queued again when enabled
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e, c); if (Options.StrictExceptions) throw; }
        }
        pendingStart.Clear();
    }

    void Register(Component c)
    {
        var o = Component.OverridesOf(c.GetType());
        if (o.update && c.updateSlot < 0) { c.updateSlot = updateList.Count; updateList.Add(c); }
        if (o.fixedUpdate && c.fixedSlot < 0) { c.fixedSlot = fixedList.Count; fixedList.Add(c); }
        if (o.lateUpdate && c.lateSlot < 0) { c.lateSlot = lateList.Count; lateList.Add(c); }
    }

    void Unregister(Component c)
    {
        if (c.updateSlot >= 0) { updateList[c.updateSlot] = null; c.updateSlot = -1; updateHoles++; }
        if (c.fixedSlot >= 0) { fixedList[c.fixedSlot] = null; c.fixedSlot = -1; fixedHoles++; }
        if (c.lateSlot >= 0) { lateList[c.lateSlot] = null; c.lateSlot = -1; lateHoles++; }
    }

    void RunList(List<Component?> list, ref int holes, int kind)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.started || !c.activeAndEnabled) continue;
            long t0 = Profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try
            {
                switch (kind)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, c); if (Options.StrictExceptions) throw; }
            if (Profile != null) Profile.AddType(c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        }
        if (holes > 16 && holes > list.Count / 4) { Compact(list, kind); holes = 0; }
    }

    static void Compact(List<Component?> list, int kind)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            switch (kind)
            {
                case 0: c.updateSlot = w; break;
                case 1: c.fixedSlot = w; break;
                default: c.lateSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- contact and trigger reports ----

    /// <summary>
    /// Calls <paramref name="call"/> on each component of <paramref name="go"/> that is active and enabled when
    /// its turn comes (earlier handlers may disable or destroy it). Exceptions are logged, rethrown when strict.
    /// <paramref name="scratch"/> holds the component list while handlers run.
    /// </summary>
    internal void SendToEnabled<TArg>(GameObject go, List<Component> scratch, TArg arg, Action<Component, TArg> call)
    {
        if (go == null || go.destroyed) return;
        scratch.Clear();
        scratch.AddRange(go.components);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (!c.isActiveAndEnabled) continue;
            try { call(c, arg); }
            catch (Exception e)
            {
                Log.Exception(e, c);
                if (Options.StrictExceptions) throw;
            }
        }
        scratch.Clear();
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject o) => pendingDestroy.Add(o);

    void ProcessDestroy()
    {
        while (pendingDestroy.Count > 0)
        {
            // destroying may queue more: swap in the spare list and work through this batch
            var batch = pendingDestroy;
            pendingDestroy = destroyBatch;
            destroyBatch = batch;
            for (int i = 0; i < batch.Count; i++)
            {
                var o = batch[i];
                if (o.destroyed) continue;
                if (o is GameObject go) DestroyNow(go);
                else if (o is Component c) DestroyComponentNow(c);
                else o.destroyed = true;
            }
            batch.Clear();
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // children first lose activation, then everything is torn down leaf-last
        DisableTree(go);
        DestroyTree(go);
        var t = go.transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else Scenes.RemoveRoot(go);
    }

    void DisableTree(GameObject go)
    {
        go.activeInHierarchyFlag = false;
        Coroutines.StopAllOfObject(go);
        foreach (var c in go.components) RefreshEnabled(c);
        foreach (var ch in go.transform.children) DisableTree(ch.gameObject);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            try
            {
                c.SysDestroy();
                if (c.awakened) c.OnDestroy();
            }
            catch (Exception e) { Log.Exception(e, c); }
            c.destroyed = true;
        }
        Tweens.KillTarget(go.transform);
        foreach (var ch in go.transform.children) DestroyTree(ch.gameObject);
        go.destroyed = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c is Transform) { DestroyNow(c.gameObject); return; }
        c.destroyed = true;
        if (c.activeAndEnabled)
        {
            c.activeAndEnabled = false;
            Unregister(c);
            c.SysDisable();
            c.OnDisable();
        }
        Coroutines.StopAll(c);
        c.SysDestroy();
        if (c.awakened) c.OnDestroy();
        c.gameObject.components.Remove(c);
        if (c.UiKind != UiKinds.None) c.gameObject.RecountUiKinds();
    }
}

public enum Platform { Desktop, Android, IPhone }

/// <summary>Time per frame phase, for finding what a slow frame spends its time on.</summary>
public sealed class PhaseProfile
{
    readonly System.Diagnostics.Stopwatch sw = new();
    long last;
    public readonly Dictionary<string, double> Seconds = new();
    public int Frames;

    long lastBytes;
    /// <summary>Bytes allocated on the frame's thread by phase.</summary>
    public readonly Dictionary<string, long> Bytes = new();

    internal void Begin() { if (!sw.IsRunning) sw.Start(); last = sw.ElapsedTicks; lastBytes = GC.GetAllocatedBytesForCurrentThread(); Frames++; }

    /// <summary>Starts timing again after work between phases that belongs to no phase (a host's drawing).</summary>
    internal void Resume() { if (!sw.IsRunning) sw.Start(); last = sw.ElapsedTicks; lastBytes = GC.GetAllocatedBytesForCurrentThread(); }

    internal void Mark(string phase)
    {
        long now = sw.ElapsedTicks;
        Seconds.TryGetValue(phase, out double v);
        Seconds[phase] = v + (now - last) / (double)System.Diagnostics.Stopwatch.Frequency;
        last = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Bytes.TryGetValue(phase, out long b);
        Bytes[phase] = b + bytes - lastBytes;
        lastBytes = bytes;
    }

    public readonly Dictionary<Type, long> TypeTicks = new();

    internal void AddType(Type t, long ticks)
    {
        TypeTicks.TryGetValue(t, out long v);
        TypeTicks[t] = v + ticks;
    }

    public override string ToString() =>
        string.Join(", ", Seconds.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value * 1e6 / Math.Max(1, Frames):0.0} µs")) +
        "; by component: " + string.Join(", ", TypeTicks.OrderByDescending(kv => kv.Value).Take(8)
            .Select(kv => $"{kv.Key.Name} {kv.Value * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, Frames):0.0} µs")) +
        "; bytes allocated per frame: " + string.Join(", ", Bytes.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value)
            .Select(kv => $"{kv.Key} {kv.Value / (double)Math.Max(1, Frames):0}"));
}
