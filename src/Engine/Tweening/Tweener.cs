using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop jumps back to the start value.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended.</summary>
    Incremental,
}

public enum RotateMode
{
    /// <summary>Shortest way to the target orientation.</summary>
    Fast,
    /// <summary>Interpolates the Euler angles as given, so 0 to 720 spins twice.</summary>
    FastBeyond360,
    /// <summary>Adds the Euler angles about the axes of the tweened space (world for DoRotate, parent for DoLocalRotate).</summary>
    WorldAxisAdd,
    /// <summary>Adds the Euler angles about the object's own axes.</summary>
    LocalAxisAdd,
}

public enum PathMode
{
    /// <summary>Look-at turns freely in 3D.</summary>
    Full3D,
    /// <summary>Look-at turns about the world Y axis only.</summary>
    TopDown2D,
    /// <summary>Look-at turns about the world Z axis only; the object's +x (or the given forward) follows the path in the XY plane.</summary>
    Sidescroller2D,
}

/// <summary>
/// A running tween and its handle. The start value is read at the first update after the delay, so a tween
/// created and then moved by game code in the same frame starts from where the value is when it begins.
/// A handle is not reused behind its holder's back: once a tween is killed or completed, every call on it
/// does nothing, until the holder hands it back to be made again (<see cref="TweenService.To(Tweener?, Func{float}, Action{float}, float, float)"/>).
/// </summary>
public sealed class Tweener
{
    internal enum Kind : byte { Float, Int, Vector3, Rotation, Path }

    readonly TweenService service;
    readonly Kind kind;

    internal bool active = true;
    // in the service's list (a finished tween stays there until the list is compacted)
    internal bool listed;
    bool playing = true, started, completing, zeroLoopPlayed;

    // settings
    Ease ease = Eases.Default;
    Curve? curve;
    float delay, delayTime;
    internal bool unscaled;
    int loops = 1;
    LoopType loopType;
    bool speedBased;
    object? target;
    Action? onComplete, onUpdate, onKill;
    Action<int>? onWaypoint;

    // timeline: duration of one loop, the loop being played and the time into it
    float durationArg;
    float duration;
    int loopIndex;
    float loopTime;

    // Each kind sets its own getter and setter (and a path its points); the others keep the no-ops.
    static class None<T> where T : struct { public static readonly Func<T> Get = () => default; public static readonly Action<T> Set = _ => { }; }

    // float and int (ints are interpolated as floats and rounded)
    Func<float> getF = None<float>.Get; Action<float> setF = None<float>.Set;
    Func<int> getI = None<int>.Get; Action<int> setI = None<int>.Set;
    float startF, endF;

    Func<Vector3> getV = None<Vector3>.Get; Action<Vector3> setV = None<Vector3>.Set;
    Vector3 startV, endV;

    Func<Quaternion> getQ = None<Quaternion>.Get; Action<Quaternion> setQ = None<Quaternion>.Set;
    Quaternion startQ, deltaQ;
    RotateMode rotateMode;

    // paths: points[0] is the start, filled in when the tween begins
    Transform? pathTransform;
    TweenPath? path;
    Vector3[]? points;
    PathType pathType;
    PathMode pathMode;
    int pathResolution;
    bool lookAt;
    float lookAhead;
    Vector3 lookForward;
    int wpNext;

    Tweener(TweenService service, Kind kind, float duration)
    {
        this.service = service;
        this.kind = kind;
        durationArg = duration > 0f ? duration : 0f;
        this.duration = durationArg;
    }

    /// <summary>Whether this ended tween can be made again as a new tween of <paramref name="k"/>.</summary>
    internal bool Reusable(TweenService s, Kind k) => !active && !listed && service == s && kind == k;

    /// <summary>Makes an ended tween new: every setting and the timeline back to how a fresh one starts.</summary>
    void Renew(float duration)
    {
        active = true;
        playing = true;
        started = completing = zeroLoopPlayed = false;
        ease = Eases.Default;
        curve = null;
        delay = delayTime = 0f;
        unscaled = false;
        loops = 1;
        loopType = LoopType.Restart;
        speedBased = false;
        target = null;
        Release();
        durationArg = duration > 0f ? duration : 0f;
        this.duration = durationArg;
        loopIndex = 0;
        loopTime = 0f;
        startF = endF = 0f;
        startV = endV = default;
    }

    internal static Tweener ForFloat(TweenService s, Tweener? reuse, Func<float> get, Action<float> set, float end, float duration)
    {
        if (reuse == null || !reuse.Reusable(s, Kind.Float)) return ForFloat(s, get, set, end, duration);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        reuse.Renew(duration);
        reuse.getF = get; reuse.setF = set; reuse.endF = end;
        return reuse;
    }

    internal static Tweener ForVector3(TweenService s, Tweener? reuse, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        if (reuse == null || !reuse.Reusable(s, Kind.Vector3)) return ForVector3(s, get, set, end, duration);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        reuse.Renew(duration);
        reuse.getV = get; reuse.setV = set; reuse.endV = end;
        return reuse;
    }

    internal static Tweener ForFloat(TweenService s, Func<float> get, Action<float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new Tweener(s, Kind.Float, duration) { getF = get, setF = set, endF = end };
    }

    internal static Tweener ForInt(TweenService s, Func<int> get, Action<int> set, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new Tweener(s, Kind.Int, duration) { getI = get, setI = set, endF = end };
    }

    internal static Tweener ForVector3(TweenService s, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new Tweener(s, Kind.Vector3, duration) { getV = get, setV = set, endV = end };
    }

    /// <summary>A rotation to <paramref name="eulerTo"/> (degrees); for the additive modes, by <paramref name="eulerTo"/>.</summary>
    internal static Tweener ForRotation(TweenService s, Func<Quaternion> get, Action<Quaternion> set, Vector3 eulerTo, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new Tweener(s, Kind.Rotation, duration) { getQ = get, setQ = set, endV = eulerTo, rotateMode = mode };
    }

    internal static Tweener ForPath(TweenService s, Transform t, Vector3[] waypoints, float duration, PathType type, PathMode mode, int resolution)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        var pts = new Vector3[waypoints.Length + 1];
        Array.Copy(waypoints, 0, pts, 1, waypoints.Length); // the start goes in when the tween begins
        return new Tweener(s, Kind.Path, duration)
        {
            pathTransform = t,
            points = pts,
            pathType = type,
            pathMode = mode,
            pathResolution = Math.Max(1, resolution),
            target = t,
        };
    }

    // ---- settings ----

    public Tweener SetEase(Ease e) { ease = e; curve = null; return this; }

    /// <summary>Eases by a curve; its key time range is stretched over the tween's duration.</summary>
    public Tweener SetEase(Curve c) { curve = c; ease = c == null ? Eases.Default : Ease.Custom; return this; }

    /// <summary>Seconds to wait before starting. Ignored once the tween has started.</summary>
    public Tweener SetDelay(float s) { if (!started) delay = s > 0f ? s : 0f; return this; }

    public Tweener SetUpdate(bool unscaledTime) { unscaled = unscaledTime; return this; }

    /// <summary>Plays <paramref name="loops"/> times in total; -1 loops forever.</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        this.loops = loops < 0 ? -1 : Math.Max(1, loops);
        loopType = type;
        return this;
    }

    /// <summary>Reads the duration argument as units (degrees for rotations) per second. Takes effect when the tween starts.</summary>
    public Tweener SetSpeedBased(bool on = true) { if (!started) speedBased = on; return this; }

    public Tweener SetTarget(object target) { this.target = target; return this; }

    public Tweener OnComplete(Action a) { onComplete = a; return this; }
    public Tweener OnUpdate(Action a) { onUpdate = a; return this; }
    public Tweener OnKill(Action a) { onKill = a; return this; }

    /// <summary>Paths: called with 0 at the start and then with the index of each waypoint reached, in order.</summary>
    public Tweener OnWaypointChange(Action<int> a) { onWaypoint = a; return this; }

    /// <summary>
    /// Paths: turns the target to look <paramref name="lookAhead"/> (a fraction of the path) ahead along it.
    /// <paramref name="forward"/> is the target's local axis that points along the path (+z by default, +x for side-scrolling).
    /// </summary>
    public Tweener SetLookAt(float lookAhead, Vector3? forward = null)
    {
        if (kind != Kind.Path) return this;
        lookAt = true;
        this.lookAhead = MathF.Max(0f, lookAhead);
        var f = forward ?? (pathMode == PathMode.Sidescroller2D ? Vector3.UnitX : Vector3.UnitZ);
        lookForward = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
        return this;
    }

    // ---- control ----

    public Tweener Pause() { playing = false; return this; }
    public Tweener Play() { playing = true; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> the end value is applied and OnComplete runs first.</summary>
    public void Kill(bool complete = false)
    {
        if (!active || completing) return;
        if (complete) { Complete(); return; }
        Finish(false, false);
    }

    /// <summary>Jumps to the end (of the current loop when looping forever), runs OnComplete and kills the tween.</summary>
    public void Complete()
    {
        if (!active || completing) return;
        completing = true;
        try
        {
            if (!started) Begin();
            ApplyFinal();
        }
        catch
        {
            Finish(false, true);
            throw;
        }
        if (active) Finish(true, false);
    }

    public bool IsActive => active;
    public bool IsPlaying => active && playing;

    /// <summary>Seconds of one loop. For speed-based tweens it is known once the tween has started.</summary>
    public float Duration => speedBased && !started ? 0f : duration;

    /// <summary>Seconds played since the tween started (after its delay), over all loops.</summary>
    public float Elapsed => loopIndex * duration + loopTime;

    public object? Target => target;

    internal bool IsPlayingFlag => playing;

    // ---- update ----

    /// <summary>True when the target is an engine object (or part of one) that no longer exists.</summary>
    internal bool TargetGone => target is EngineObject eo && !eo.Exists;

    internal void Step(float dt)
    {
        if (!started)
        {
            delayTime += dt;
            if (delayTime < delay) return;
            dt = delayTime - delay;
            Begin();
        }

        float d = duration;
        if (d <= 0f)
        {
            if (loops < 0)
            {
                // Looping forever with no duration: one loop per update.
                if (zeroLoopPlayed) { FlushWaypoints(); if (!active) return; loopIndex++; BeginLeg(); }
                zeroLoopPlayed = true;
                ApplyEnd();
                if (active) onUpdate?.Invoke();
                return;
            }
            ApplyFinal();
            if (!active) return;
            onUpdate?.Invoke();
            if (active) Finish(true, false);
            return;
        }

        loopTime += dt;
        if (loopTime >= d)
        {
            int wraps = (int)MathF.Min(loopTime / d, 1e6f);
            if (loops >= 0 && loopIndex + wraps >= loops)
            {
                ApplyFinal();
                if (!active) return;
                onUpdate?.Invoke();
                if (active) Finish(true, false);
                return;
            }
            FlushWaypoints();
            if (!active) return;
            loopIndex += wraps;
            loopTime -= wraps * d;
            if (loopTime < 0f) loopTime = 0f;
            BeginLeg();
        }

        ApplyAt(loopIndex, loopTime / d);
        if (!active) return;
        onUpdate?.Invoke();
    }

    // Reads the start value and works out what depends on it.
    void Begin()
    {
        started = true;
        float distance = 0f;
        switch (kind)
        {
            case Kind.Float:
                startF = getF();
                distance = MathF.Abs(endF - startF);
                break;
            case Kind.Int:
                startF = getI();
                distance = MathF.Abs(endF - startF);
                break;
            case Kind.Vector3:
                startV = getV();
                distance = Vector3.Distance(startV, endV);
                break;
            case Kind.Rotation:
                startQ = getQ();
                distance = BeginRotation();
                break;
            case Kind.Path:
                points![0] = pathTransform!.position;
                if (path == null) path = new TweenPath(points, pathType, pathResolution);
                else path.Rebuild(points, pathType, pathResolution);
                distance = path.Length;
                break;
        }
        if (speedBased) duration = durationArg > 0f ? distance / durationArg : 0f;
        loopIndex = 0;
        loopTime = 0f;
        BeginLeg();
    }

    // Returns the angle covered by one loop, in degrees.
    float BeginRotation()
    {
        switch (rotateMode)
        {
            case RotateMode.Fast:
                {
                    var q = Quaternion.Normalize(MathX.Euler(endV) * Quaternion.Inverse(startQ));
                    if (q.W < 0f) q = -q;
                    deltaQ = q;
                    return 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * MathX.Rad2Deg;
                }
            case RotateMode.FastBeyond360:
                startV = MathX.ToEuler(startQ);
                return MaxAbs(endV - startV);
            default:
                return MaxAbs(endV);
        }
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    float Progress(float u)
    {
        if (curve == null) return Eases.Evaluate(ease, u);
        var keys = curve.keys;
        if (keys == null || keys.Length == 0) return u;
        float t0 = keys[0].time, t1 = keys[keys.Length - 1].time;
        return curve.Evaluate(t0 + (t1 - t0) * MathX.Clamp01(u));
    }

    bool Backward(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    void ApplyEnd() => ApplyAt(loopIndex, 1f);

    // Moves to the end of the last loop (of the current one when looping forever) and applies it.
    void ApplyFinal()
    {
        int last = loops < 0 ? loopIndex : loops - 1;
        if (last != loopIndex)
        {
            FlushWaypoints();
            if (!active) return;
            loopIndex = last;
            BeginLeg();
        }
        loopTime = duration;
        ApplyEnd();
    }

    // Applies the value at time fraction u of loop number loop, then reports waypoints.
    void ApplyAt(int loop, float u)
    {
        bool back = Backward(loop);
        float p = Progress(back ? 1f - u : u);
        float k = loopType == LoopType.Incremental ? loop + p : p;
        switch (kind)
        {
            case Kind.Float:
                setF(k == 1f ? endF : startF + (endF - startF) * k);
                break;
            case Kind.Int:
                setI(k == 1f ? (int)endF : (int)MathF.Round(startF + (endF - startF) * k, MidpointRounding.AwayFromZero));
                break;
            case Kind.Vector3:
                setV(k == 1f ? endV : startV + (endV - startV) * k);
                break;
            case Kind.Rotation:
                setQ(RotationAt(k));
                break;
            case Kind.Path:
                ApplyPath(loop, p, back);
                break;
        }
    }

    Quaternion RotationAt(float k)
    {
        switch (rotateMode)
        {
            case RotateMode.Fast:
                return Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, deltaQ, k) * startQ);
            case RotateMode.FastBeyond360:
                return MathX.Euler(startV + (endV - startV) * k);
            case RotateMode.WorldAxisAdd:
                return Quaternion.Normalize(MathX.Euler(endV * k) * startQ);
            default:
                return Quaternion.Normalize(startQ * MathX.Euler(endV * k));
        }
    }

    void ApplyPath(int loop, float p, bool back)
    {
        var t = pathTransform!;
        var path = this.path!;
        var points = this.points!;
        float f = MathX.Clamp01(p);
        Vector3 onPath = path.PointAt(f);
        Vector3 pos = onPath;
        if (loopType == LoopType.Incremental && loop > 0) pos += (points[points.Length - 1] - points[0]) * loop;
        t.position = pos;

        if (lookAt)
        {
            Vector3 dir;
            float ahead = back ? f - lookAhead : f + lookAhead;
            if (lookAhead > 0f && ahead >= 0f && ahead <= 1f) dir = path.PointAt(ahead) - onPath;
            else dir = Vector3.Zero;
            if (dir.LengthSquared() < 1e-10f) dir = back ? -path.TangentAt(f) : path.TangentAt(f);
            Orient(t, dir);
        }

        if (onWaypoint != null) ReportWaypoints(f, back);
    }

    void Orient(Transform t, Vector3 dir)
    {
        switch (pathMode)
        {
            case PathMode.TopDown2D: dir.Y = 0f; break;
            case PathMode.Sidescroller2D: dir.Z = 0f; break;
        }
        if (dir.LengthSquared() < 1e-10f) return;
        dir = Vector3.Normalize(dir);

        if (pathMode == PathMode.Sidescroller2D)
        {
            float angle = MathF.Atan2(dir.Y, dir.X) - MathF.Atan2(lookForward.Y, lookForward.X);
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            return;
        }

        var look = Transform.LookRotation(dir, Vector3.UnitY);
        if (lookForward != Vector3.UnitZ) look *= Quaternion.Inverse(Transform.LookRotation(lookForward, Vector3.UnitY));
        t.rotation = look;
    }

    // ---- waypoints: each leg reports its waypoints in travel order ----

    void BeginLeg()
    {
        if (kind != Kind.Path) return;
        int n = path!.WaypointCount;
        bool back = Backward(loopIndex);
        // A yoyo leg starts where the previous one ended, which was already reported.
        if (loopIndex > 0 && loopType == LoopType.Yoyo) wpNext = back ? n - 2 : 1;
        else wpNext = back ? n - 1 : 0;
    }

    void FlushWaypoints()
    {
        if (kind != Kind.Path || onWaypoint == null) return;
        bool back = Backward(loopIndex);
        ReportWaypoints(back ? 0f : 1f, back);
    }

    void ReportWaypoints(float f, bool back)
    {
        var path = this.path!;
        if (!back)
        {
            int reached = path.WaypointIndexAt(f);
            while (wpNext <= reached && active)
            {
                int i = wpNext++;
                onWaypoint?.Invoke(i);
            }
        }
        else
        {
            int reached = path.WaypointIndexAt(f);
            if (path.WaypointFraction(reached) < f) reached++;
            while (reached > 0 && path.WaypointFraction(reached - 1) >= f) reached--;
            while (wpNext >= reached && wpNext >= 0 && active)
            {
                int i = wpNext--;
                onWaypoint?.Invoke(i);
            }
        }
    }

    // ---- ending ----

    /// <summary>Ends the tween without touching the value. Silent skips every callback (target destroyed).</summary>
    internal void Finish(bool completed, bool silent)
    {
        if (!active) return;
        active = false;
        service.OnFinished();
        var complete = onComplete;
        var kill = onKill;
        Release();
        if (silent) return;
        if (completed) complete?.Invoke();
        kill?.Invoke();
    }

    // Drops references so a handle kept by game code holds nothing alive.
    void Release()
    {
        onComplete = onUpdate = onKill = null;
        onWaypoint = null;
        getF = None<float>.Get; setF = None<float>.Set; getI = None<int>.Get; setI = None<int>.Set;
        getV = None<Vector3>.Get; setV = None<Vector3>.Set; getQ = None<Quaternion>.Get; setQ = None<Quaternion>.Set;
        curve = null;
    }
}
