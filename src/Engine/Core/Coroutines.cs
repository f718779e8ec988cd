/*
 * Steps iterator-based timed sequences and delayed actions against the runtime's clock. Start runs
 * a routine at once up to its first wait; Advance turns the yielded value into a waitKind plus
 * resume data, and Resume, entered once per phase (frame, fixed step, end of frame), advances the
 * entries whose wait is over. Stopping only sets IsDone, and the sweep at the end of a pass drops
 * the entry. ActionScheduler stands apart: a plain list of due times polled by Update.
 */
using System.Collections;

namespace Velto.Engine;

/// <summary>Waits a number of seconds of game time (scaled).</summary>
public sealed class WaitForSeconds { public readonly float seconds; public WaitForSeconds(float s) { seconds = s; } }
/// <summary>Waits a number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime { public readonly float seconds; public WaitForSecondsRealtime(float s) { seconds = s; } }
/// <summary>Resumes in the next physics step, after the step's FixedUpdate calls.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }
/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> condition; public WaitUntil(Func<bool> c) { condition = c; } }

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal Component? owner;
    /// <summary>
    /// The innermost iterator is on top; a yielded IEnumerator is pushed and, once finished, popped
    /// so that the one below goes on.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal int waitKind; // 0 next frame, 1 seconds, 2 realtime, 3 fixed, 4 end of frame, 5 until, 6 other coroutine, 7 async op
    /// <summary>
    /// Game time for waitKind 1, unscaled time for waitKind 2; the other kinds ignore it.
    /// </summary>
    internal double resumeAt;
    internal object? waitObject;
    internal int lastFrame, lastFixedStep;
    public bool IsDone { get; internal set; }
}

/// <summary>Runs timed sequences on C# iterators.</summary>
public sealed class CoroutineSystem
{
    readonly List<Coroutine> running = new(64);
    bool iterating;
    /// <summary>
    /// Takes sequences started while Resume walks the running list, so that list keeps its length
    /// during the pass.
    /// </summary>
    readonly List<Coroutine> added = new(16);

    /// <summary>
    /// Stopped sequences still count until the next sweep or flush drops them.
    /// </summary>
    public int Count => running.Count + added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (owner != null && !owner.gameObject.activeInHierarchy)
        {
            Runtime.Current.Log.Error($"Timed sequence not started: object '{owner.gameObject.name}' is inactive");
            co.IsDone = true;
            return co;
        }
        // Set before the first step, so a routine started in frame 10 that yields null goes on in
        // frame 11 at the earliest.
        co.lastFrame = Runtime.Current.Time.frameCount;
        Advance(co);
        if (!co.IsDone)
        {
            // A routine that finished during its first step is done already and is never listed.
            if (iterating) added.Add(co); else running.Add(co);
        }
        return co;
    }

    internal void Stop(Coroutine c) { if (c != null) c.IsDone = true; }

    internal void StopAll(Component owner)
    {
        foreach (var c in running) if (c.owner == owner) c.IsDone = true;
        foreach (var c in added) if (c.owner == owner) c.IsDone = true;
    }

    internal void StopAllOfObject(GameObject go)
    {
        if (running.Count == 0 && added.Count == 0) return;
        foreach (var c in running) if (c.owner != null && c.owner.gameObject == go) c.IsDone = true;
        foreach (var c in added) if (c.owner != null && c.owner.gameObject == go) c.IsDone = true;
    }

    internal void ResumeFrame() => Resume(-1);
    internal void ResumeFixed() => Resume(3);
    internal void ResumeEndOfFrame() => Resume(4);

    /// <summary>
    /// A negative phase is the ordinary frame; 3 and 4 equal the waitKind they serve.
    /// </summary>
    void Resume(int phase)
    {
        if (running.Count == 0) { FlushAdded(); return; }
        var rt = Runtime.Current;
        int frame = rt.Time.frameCount;
        double now = rt.Time.time, realNow = rt.Time.unscaledTime;
        iterating = true;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            // Deactivating the owner ends the sequence for good; activating it again does not
            // bring it back.
            if (co.owner != null && (!co.owner.Exists || !co.owner.gameObject.activeInHierarchy)) { co.IsDone = true; continue; }
            bool ready;
            switch (co.waitKind)
            {
                case 0: ready = phase < 0 && co.lastFrame < frame; break;
                // The small tolerance absorbs rounding: with resumeAt 2.5, a clock of 2.4999995 is
                // already due.
                case 1: ready = phase < 0 && co.lastFrame < frame && now + 1e-6 >= co.resumeAt; break;
                case 2: ready = phase < 0 && co.lastFrame < frame && realNow + 1e-6 >= co.resumeAt; break;
                // Needs a later step than the one it yielded in: yielded at step count 7, it
                // resumes at 8.
                case 3: ready = phase == 3 && co.lastFixedStep < rt.Time.fixedStepCount; break;
                case 4: ready = phase == 4; break;
                case 5: ready = phase < 0 && co.waitObject is WaitUntil u && u.condition(); break;
                // IsDone is also set by Stop and by an exception, so the waiter goes on in those
                // cases too. If the awaited sequence ends earlier in this pass, the waiter resumes
                // in the same frame.
                case 6: ready = phase < 0 && co.waitObject is Coroutine c && c.IsDone; break;
                case 7: ready = phase < 0 && co.waitObject is AsyncOperation op && op.isDone; break;
                default: ready = false; break;
            }
            if (!ready) continue;
            co.lastFrame = frame;
            Advance(co);
        }
        iterating = false;
        // Removal waits until the loop is over, because removing inside it would shift the
        // indexes.
        running.RemoveAll(static c => c.IsDone);
        FlushAdded();
    }

    void FlushAdded()
    {
        if (added.Count == 0) return;
        foreach (var c in added) if (!c.IsDone) running.Add(c);
        added.Clear();
    }

    /// <summary>
    /// Runs the top iterator until something yields a real wait or the whole stack is finished.
    /// </summary>
    static void Advance(Coroutine co)
    {
        var rt = Runtime.Current;
        while (true)
        {
            // Checked on each turn, since the routine may have stopped itself during the last
            // MoveNext.
            if (co.IsDone) return;
            var it = co.stack.Peek();
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e)
            {
                rt.Log.Exception(e, co.owner);
                // An exception ends the whole sequence: enclosing iterators on the stack do not
                // get to handle it.
                co.IsDone = true;
                if (rt.Options.StrictExceptions) throw;
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.IsDone = true; return; }
                continue; // the enclosing iterator goes on at once
            }
            switch (it.Current)
            {
                case null: co.waitKind = 0; return;
                // Counted from the moment of the yield: at time 10, a wait of 0.5 gives resumeAt
                // 10.5.
                case WaitForSeconds w: co.waitKind = 1; co.resumeAt = rt.Time.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.waitKind = 2; co.resumeAt = rt.Time.unscaledTime + w.seconds; return;
                case WaitForFixedUpdate: co.waitKind = 3; co.lastFixedStep = rt.Time.fixedStepCount; return;
                case WaitForEndOfFrame: co.waitKind = 4; return;
                case WaitUntil u: co.waitKind = 5; co.waitObject = u; return;
                case Coroutine other: co.waitKind = 6; co.waitObject = other; return;
                case AsyncOperation op: co.waitKind = 7; co.waitObject = op; return;
                // The nested iterator takes its first step in this same call, so nesting costs no
                // frame.
                case IEnumerator nested: co.stack.Push(nested); continue;
                // An unrecognised value, such as a yielded number, waits one frame like null.
                default: co.waitKind = 0; return;
            }
        }
    }
}

/// <summary>Calls actions at a later game time, independent of any object.</summary>
public sealed class ActionScheduler
{
    readonly List<(double at, Action action)> items = new();

    public void After(float seconds, Action action) =>
        items.Add((Runtime.Current.Time.time + seconds, action));

    internal void Update()
    {
        if (items.Count == 0) return;
        double t = Runtime.Current.Time.time;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].at > t + 1e-6) continue;
            var a = items[i].action;
            // Removed before the call, so the action may safely add items through After. Stepping
            // i back keeps the next item from being skipped: removing index 2 leaves i at 1, and
            // the loop goes on with the new index 2. An item added with no delay runs in this same
            // pass.
            items.RemoveAt(i--);
            a();
        }
    }
}
