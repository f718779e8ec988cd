using System.Numerics;

namespace Velto.Engine.Tweening;

/// <summary>
/// Runs the tweens of one runtime, once a frame after the timed sequences. A tween advances in every update
/// after it was created, including the one of its creation frame; tweens created by a callback during an
/// update wait for the next one. Tweens whose target is a destroyed engine object end silently.
/// </summary>
public sealed partial class TweenService
{
    readonly Runtime rt;
    readonly List<Tweener> tweens = new(64);
    int activeCount, finishedCount;

    internal TweenService(Runtime rt) { this.rt = rt; }

    public int ActiveCount => activeCount;

    public Tweener To(Func<float> get, Action<float> set, float end, float duration) =>
        Add(Tweener.ForFloat(this, get, set, end, duration));

    /// <summary>
    /// As <see cref="To(Func{float}, Action{float}, float, float)"/>, made in <paramref name="reuse"/> when that is
    /// an ended tween of the same kind no longer in the list (a new one otherwise): for an owner that keeps its
    /// handle to itself and starts one tween after another, so its transitions make no objects.
    /// </summary>
    public Tweener To(Tweener? reuse, Func<float> get, Action<float> set, float end, float duration) =>
        Add(Tweener.ForFloat(this, reuse, get, set, end, duration));

    /// <summary>The vector form of <see cref="To(Tweener?, Func{float}, Action{float}, float, float)"/>.</summary>
    public Tweener To(Tweener? reuse, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(Tweener.ForVector3(this, reuse, get, set, end, duration));

    public Tweener To(Func<int> get, Action<int> set, int end, float duration) =>
        Add(Tweener.ForInt(this, get, set, end, duration));

    public Tweener To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(Tweener.ForVector3(this, get, set, end, duration));

    internal Tweener Rotate(Func<Quaternion> get, Action<Quaternion> set, Vector3 eulerTo, float duration, RotateMode mode) =>
        Add(Tweener.ForRotation(this, get, set, eulerTo, duration, mode));

    internal Tweener Path(Transform t, Vector3[] waypoints, float duration, PathType type, PathMode mode, int resolution) =>
        Add(Tweener.ForPath(this, t, waypoints, duration, type, mode, resolution));

    Tweener Add(Tweener t)
    {
        t.listed = true;
        tweens.Add(t);
        activeCount++;
        return t;
    }

    internal void OnFinished()
    {
        activeCount--;
        finishedCount++;
    }

    internal void Update(float dt, float unscaledDt)
    {
        if (tweens.Count == 0) return;
        bool strict = rt.Options.StrictExceptions;
        int n = tweens.Count; // tweens made by callbacks from here on wait for the next update
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!t.active) continue;
                if (t.TargetGone) { t.Finish(false, true); continue; }
                if (!t.IsPlayingFlag) continue;
                try { t.Step(t.unscaled ? unscaledDt : dt); }
                catch (Exception e)
                {
                    rt.Log.Exception(e, t.Target as EngineObject);
                    t.Finish(false, true);
                    if (strict) throw;
                }
            }
        }
        finally
        {
            if (finishedCount > 0) Compact();
        }
    }

    // Drops finished tweens, keeping the order of the rest. Only here, so no loop over the list ever sees it shift.
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.active) tweens[w++] = t;
            else t.listed = false;
        }
        tweens.RemoveRange(w, tweens.Count - w);
        finishedCount = 0;
    }

    static bool Matches(Tweener t, object target) => t.active && target != null && Equals(t.Target, target);

    /// <summary>Kills every tween keyed by <paramref name="target"/>; returns how many. A destroyed target's tweens end without callbacks.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        if (target == null) return 0;
        bool gone = target is EngineObject eo && !eo.Exists;
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!Matches(t, target)) continue;
            count++;
            if (gone) t.Finish(false, true);
            else t.Kill(complete);
        }
        return count;
    }

    /// <summary>Pauses every tween keyed by <paramref name="target"/>; returns how many.</summary>
    public int Pause(object target)
    {
        int count = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], target)) { tweens[i].Pause(); count++; }
        return count;
    }

    /// <summary>Resumes every tween keyed by <paramref name="target"/>; returns how many.</summary>
    public int Play(object target)
    {
        int count = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], target)) { tweens[i].Play(); count++; }
        return count;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], target)) return true;
        return false;
    }

    /// <summary>Kills every tween without completing it; returns how many.</summary>
    public int KillAll()
    {
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.active) continue;
            count++;
            t.Kill();
        }
        return count;
    }
}

/// <summary>Tweens of the current runtime.</summary>
public static class Tween
{
    static TweenService S => Runtime.Current.Tweens;

    public static Tweener To(Func<float> get, Action<float> set, float end, float duration) => S.To(get, set, end, duration);
    public static Tweener To(Func<int> get, Action<int> set, int end, float duration) => S.To(get, set, end, duration);
    public static Tweener To(Tweener? reuse, Func<float> get, Action<float> set, float end, float duration) => S.To(reuse, get, set, end, duration);
    public static Tweener To(Tweener? reuse, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => S.To(reuse, get, set, end, duration);
    public static Tweener To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => S.To(get, set, end, duration);

    /// <summary>Kills every tween keyed by <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => S.KillTarget(target, complete);
    public static int Pause(object target) => S.Pause(target);
    public static int Play(object target) => S.Play(target);
    public static bool IsTweening(object target) => S.IsTweening(target);
    public static int KillAll() => S.KillAll();
    public static int ActiveCount => S.ActiveCount;
}
