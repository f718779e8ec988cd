using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Velto.Engine.Animation;

/// <summary>Snapshot of a playing state. <see cref="normalizedTime"/> counts loops (2.5 = half way through the third pass) and keeps growing past 1 for a one-shot that is held.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string stateName;
    public readonly float normalizedTime;
    /// <summary>Clip length in seconds.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string stateName, float normalizedTime, float length, float speed, bool loop)
    {
        this.stateName = stateName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public string name => stateName ?? "";
    public bool IsName(string name) => stateName != null && string.Equals(stateName, name, StringComparison.Ordinal);
    public override string ToString() => $"{name} @ {normalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object. Each frame (after Update) it takes at
/// most one transition, advances the current state (and the one it fades into) by deltaTime × <see cref="speed"/> ×
/// state speed, fires the clip events that were crossed, and writes the pose. Disabling the component freezes it.
/// Parameter values and the playing state are per animator; the controller can be shared.
/// </summary>
public sealed class Animator : Component
{
    struct Playback
    {
        public AnimatorState state;
        public double time, prevTime;
        public bool fresh; // events exactly at the start time still fire on the next advance
    }

    // Stops runaway event loops when a tiny looping clip meets a huge frame.
    const int MaxLoopsPerFrame = 256;

    AnimatorController? ctrl;
    /// <summary>Playback multiplier; values below 0 hold.</summary>
    public float speed = 1f;
    Rig? rigInstance;
    internal int systemSlot = -1;

    double[] values = Array.Empty<double>();
    int syncedVersion = -1;

    Playback cur, next;
    bool inTransition, sourceFrozen;
    float fadeTime, fadeDuration;
    int generation;

    HashSet<string>? reported;
    HashSet<string>? reportedEvents;
    List<Component>? eventTargets;

    public AnimatorController? controller
    {
        get => ctrl;
        set
        {
            if (ctrl == value) return;
            ctrl = value;
            values = Array.Empty<double>();
            syncedVersion = -1;
            cur = default;
            next = default;
            inTransition = sourceFrozen = false;
            generation++;
            Sync();
            if (isActiveAndEnabled) BindEvents();
        }
    }

    /// <summary>The bones this animator drives, found under its object the first time they are needed.</summary>
    public Rig rig => rigInstance ??= new Rig(transform);

    /// <summary>Finds the bones again and takes their current local values as the rest pose (after the hierarchy changed).</summary>
    public void Rebind() => rig.Rebuild();

    internal override void SysEnable()
    {
        Runtime.Current.Animators.Add(this);
        BindEvents();
    }

    /// <summary>Looks up the event methods of the controller's clips on this object while it is being set up, not at the first event.</summary>
    void BindEvents()
    {
        if (ctrl == null) return;
        var states = ctrl.States;
        var comps = gameObject.components;
        for (int s = 0; s < states.Count; s++)
        {
            var ev = states[s].clip?.events;
            if (ev == null) continue;
            for (int i = 0; i < ev.Count; i++)
                for (int c = 0; c < comps.Count; c++)
                    EventMethods.Get(comps[c].GetType(), ev[i].methodName);
        }
    }
    internal override void SysDisable() => Runtime.Current.Animators.Remove(this);
    internal override void SysDestroy() => Runtime.Current.Animators.Remove(this);

    // ---- parameters ----

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger); if (i >= 0) values[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger); return i >= 0 && values[i] != 0; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int, AnimatorParameterType.Int); if (i >= 0) values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int, AnimatorParameterType.Int); return i >= 0 ? (int)values[i] : 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float, AnimatorParameterType.Float); if (i >= 0) values[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float, AnimatorParameterType.Float); return i >= 0 ? (float)values[i] : 0f; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 0; }

    public bool HasParameter(string name) => Sync() && ctrl.IndexOfParameter(name) >= 0;

    /// <summary>All parameters with their current values (float, int or bool), for reports.</summary>
    public IEnumerable<(string name, object value)> Parameters
    {
        get
        {
            if (!Sync()) yield break;
            var ps = ctrl.Parameters;
            for (int i = 0; i < ps.Count; i++)
            {
                object v = ps[i].type switch
                {
                    AnimatorParameterType.Float => (float)values[i],
                    AnimatorParameterType.Int => (int)values[i],
                    _ => values[i] != 0,
                };
                yield return (ps[i].name, v);
            }
        }
    }

    int Param(string name, AnimatorParameterType a, AnimatorParameterType b)
    {
        if (!Sync()) { Report(name, $"Animator on '{gameObject.name}' has no controller (parameter '{name}')"); return -1; }
        int i = ctrl.IndexOfParameter(name);
        if (i < 0) { Report(name, $"Animator on '{gameObject.name}': unknown parameter '{name}'"); return -1; }
        var t = ctrl.Parameters[i].type;
        if (t != a && t != b) { Report(name, $"Animator on '{gameObject.name}': parameter '{name}' is a {t}, not a {a}"); return -1; }
        return i;
    }

    /// <summary>Logs one error line per key and animator, so a bad name used every frame does not flood the log.</summary>
    void Report(string key, string message)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(key ?? "")) Runtime.Current.Log.Error(message);
    }

    // ---- states ----

    /// <summary>
    /// Jumps to a state at once, without a cross-fade, cancelling any transition. <paramref name="normalizedTime"/>
    /// is where to start (0.5 = half way); <see cref="float.NegativeInfinity"/> keeps the current time when the state is already playing.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        if (!CheckLayer(layer)) return;
        var s = StateOrReport(stateName);
        if (s == null) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (cur.state == s) { }
            else if (inTransition && next.state == s) cur = next;
            else cur = Enter(s, 0);
        }
        else cur = Enter(s, float.IsFinite(normalizedTime) ? normalizedTime * (double)LengthOf(s) : 0);
        next = default;
        inTransition = sourceFrozen = false;
        generation++;
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds, as a transition would.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0)
    {
        if (!CheckLayer(layer)) return;
        var s = StateOrReport(stateName);
        if (s == null) return;
        if (cur.state == null) { cur = Enter(s, normalizedTime * (double)LengthOf(s)); generation++; return; }
        StartTransition(s, duration, normalizedTime);
        generation++;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        CheckLayer(layer) && Sync() ? Info(cur) : default;

    /// <summary>The state being faded into, or an empty info when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        CheckLayer(layer) && Sync() && inTransition ? Info(next) : default;

    public bool IsInTransition(int layer) => CheckLayer(layer) && inTransition;

    public bool HasState(string stateName) => Sync() && ctrl.GetState(stateName) != null;

    AnimatorState? StateOrReport(string stateName)
    {
        if (!Sync()) { Report(stateName, $"Animator on '{gameObject.name}' has no controller (state '{stateName}')"); return null; }
        var s = ctrl.GetState(stateName);
        if (s == null) Report(stateName, $"Animator on '{gameObject.name}': unknown state '{stateName}'");
        return s;
    }

    bool CheckLayer(int layer)
    {
        if (layer == 0) return true;
        Report("#layer", $"Animator on '{gameObject.name}': only layer 0 exists (asked for {layer})");
        return false;
    }

    static float LengthOf(AnimatorState s) => s.clip?.SafeLength ?? 1f;

    static Playback Enter(AnimatorState s, double time)
    {
        if (time < 0) time = 0;
        return new Playback { state = s, time = time, prevTime = time, fresh = true };
    }

    static AnimatorStateInfo Info(in Playback p)
    {
        if (p.state == null) return default;
        float len = LengthOf(p.state);
        return new AnimatorStateInfo(p.state.name, (float)(p.time / len), p.state.clip?.length ?? 0f, p.state.speed, p.state.clip?.loop ?? false);
    }

    /// <summary>Catches up with changes to the controller: new parameters get their defaults, the default state starts.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(ctrl))]
    bool Sync()
    {
        if (ctrl == null) return false;
        if (syncedVersion == ctrl.version) return true;
        syncedVersion = ctrl.version;
        var ps = ctrl.Parameters;
        if (values.Length != ps.Count)
        {
            var grown = new double[ps.Count];
            Array.Copy(values, grown, Math.Min(values.Length, grown.Length));
            for (int i = values.Length; i < grown.Length; i++) grown[i] = ps[i].defaultValue;
            values = grown;
        }
        if (cur.state == null && ctrl.DefaultState != null) cur = Enter(ctrl.DefaultState, 0);
        ctrl.Resolve();
        return true;
    }

    /// <summary>
    /// Builds the rig and looks up the baked poses of every state now, so a figure that wakes up later
    /// allocates nothing on its first frames. Leaves the pose and the animator's state as they are.
    /// </summary>
    public void Prepare()
    {
        if (!Sync()) return;
        rig.Prepare(ctrl!.States);
    }

    // ---- per frame ----

    /// <summary>Beyond this distance from the main camera the animator waits: no time passes, no events fire, no pose is applied.</summary>
    public float cullDistance = float.PositiveInfinity;

    /// <summary>Advance only every Nth frame (with the time of all N); 2 halves the cost of background figures.</summary>
    public int tickEvery = 1;
    internal float pendingDt;

    internal void Tick(float dt, bool applyPose = true)
    {
        if (!Sync() || cur.state == null) return;
        float step = dt * speed;
        if (!(step > 0)) step = 0;

        EvaluateTransitions(ctrl);

        Advance(ref cur, step);
        if (inTransition)
        {
            Advance(ref next, step);
            fadeTime += step;
        }

        // Events may call Play, disable this animator or change parameters: work on copies and stop when needed.
        int gen = generation;
        var a = cur; cur.fresh = false;
        var b = next; next.fresh = false;
        bool fading = inTransition, ok = true;
        if (!(fading && sourceFrozen)) ok = FireEvents(a, gen);
        if (ok && fading) FireEvents(b, gen);
        if (!isActiveAndEnabled || cur.state == null) return;

        if (gen == generation && inTransition && fadeTime >= fadeDuration)
        {
            cur = next;
            next = default;
            inTransition = sourceFrozen = false;
        }
        if (applyPose) ApplyPose();
    }

    static void Advance(ref Playback p, float step)
    {
        p.prevTime = p.time;
        float s = step * p.state.speed;
        if (s > 0) p.time += s;
    }

    void EvaluateTransitions(AnimatorController c)
    {
        var any = c.anyTransitions;
        var active = inTransition ? next : cur;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.to == active.state && !t.canTransitionToSelf) continue;
            if (Ready(t, active)) { Take(t, c); return; }
        }
        if (inTransition) return;
        var list = cur.state.transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (Ready(t, cur)) { Take(t, c); return; }
        }
    }

    bool Ready(AnimatorTransition t, in Playback p)
    {
        if (t.hasExitTime && !ExitReached(t.exitTime, p)) return false;
        return t.ConditionsHold(values);
    }

    static bool ExitReached(float exitTime, in Playback p)
    {
        double len = LengthOf(p.state);
        double n1 = p.time / len;
        bool looping = p.state.clip != null && p.state.clip.loop;
        if (!looping || exitTime >= 1f) return n1 >= exitTime;
        // a loop passes the exit fraction once per cycle
        double n0 = p.prevTime / len;
        return Math.Floor(n1 - exitTime) > Math.Floor(n0 - exitTime);
    }

    void Take(AnimatorTransition t, AnimatorController c)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int pi = conds[i].paramIndex;
            if (pi >= 0 && c.IsTrigger(pi)) values[pi] = 0;
        }
        StartTransition(t.to, t.duration, t.offset);
    }

    void StartTransition(AnimatorState to, float duration, float offset)
    {
        double start = offset * (double)LengthOf(to);
        if (!(duration > 0))
        {
            cur = Enter(to, start);
            next = default;
            inTransition = sourceFrozen = false;
            return;
        }
        if (inTransition)
        {
            // interrupted: fade from the pose on screen, whatever mix it was
            rig.FreezeOutput();
            cur = next;
            sourceFrozen = true;
        }
        next = Enter(to, start);
        inTransition = true;
        fadeTime = 0;
        fadeDuration = duration;
    }

    void ApplyPose()
    {
        var r = rig;
        if (inTransition)
        {
            float w = fadeDuration > 0 ? fadeTime / fadeDuration : 1f;
            r.EvaluateBlend(cur.state.clip, LocalTime(cur), sourceFrozen, next.state.clip, LocalTime(next), w);
        }
        else r.EvaluateSingle(cur.state.clip, LocalTime(cur));
        r.Apply();
    }

    static float LocalTime(in Playback p) => p.state.clip?.LocalTime(p.time) ?? 0f;

    // ---- events ----

    /// <summary>Fires the events of one state's advance in time order; false when firing had to stop.</summary>
    bool FireEvents(in Playback p, int gen)
    {
        var clip = p.state?.clip;
        if (clip == null) return true;
        var ev = clip.events;
        if (ev.Count == 0) return true;
        double t0 = p.prevTime, t1 = p.time;
        if (t1 < t0) return true;
        bool inclusive = p.fresh;
        double len = clip.SafeLength;

        if (!clip.loop)
        {
            for (int i = 0; i < ev.Count; i++)
            {
                double at = Math.Clamp(ev[i].time, 0, len);
                if (Crossed(at, t0, t1, inclusive) && !Fire(ev[i], clip, gen)) return false;
            }
            return true;
        }

        long k0 = (long)Math.Floor(t0 / len), k1 = (long)Math.Floor(t1 / len);
        if (k1 - k0 > MaxLoopsPerFrame) { k0 = k1 - MaxLoopsPerFrame; t0 = k0 * len; inclusive = true; }
        for (long k = k0; k <= k1; k++)
        {
            double cycle = k * len;
            for (int i = 0; i < ev.Count; i++)
            {
                double at = cycle + Math.Clamp(ev[i].time, 0, len);
                if (at > t1) break;
                if (Crossed(at, t0, t1, inclusive) && !Fire(ev[i], clip, gen)) return false;
            }
        }
        return true;
    }

    static bool Crossed(double at, double t0, double t1, bool inclusive) => at <= t1 && (at > t0 || (inclusive && at >= t0));

    bool Fire(in AnimationEvent e, AnimationClip clip, int gen)
    {
        Dispatch(e, clip);
        return gen == generation && isActiveAndEnabled;
    }

    /// <summary>Calls the event's method on every component of this object that has one.</summary>
    void Dispatch(in AnimationEvent e, AnimationClip clip)
    {
        var targets = eventTargets ??= new List<Component>(4);
        targets.Clear();
        targets.AddRange(gameObject.components);
        bool found = false;
        var rt = Runtime.Current;
        for (int i = 0; i < targets.Count; i++)
        {
            var c = targets[i];
            if (c.destroyed) continue;
            var invoker = EventMethods.Get(c.GetType(), e.methodName);
            if (invoker == null) continue;
            found = true;
            try
            {
                if (invoker(c) is IEnumerator routine && c.gameObject.activeInHierarchy) c.StartCoroutine(routine);
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                if (rt.Options.StrictExceptions) { targets.Clear(); ExceptionDispatchInfo.Throw(inner); }
                rt.Log.Exception(inner, c);
            }
        }
        targets.Clear();
        if (!found)
        {
            reportedEvents ??= new HashSet<string>(StringComparer.Ordinal);
            if (reportedEvents.Add(e.methodName))
                rt.Log.Error($"Animator on '{gameObject.name}': no component has a method '{e.methodName}' for the event of clip '{clip.name}'");
        }
    }
}

/// <summary>
/// Parameterless instance methods by type and name, public or not, looked up once. Bound as open delegates
/// rather than invoked through reflection: the first event of a kind then costs no stub generation mid-play.
/// </summary>
static class EventMethods
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Func<Component, object?>?> cache = new();
    static readonly MethodInfo bindVoid = typeof(EventMethods).GetMethod(nameof(BindVoid), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo bindRef = typeof(EventMethods).GetMethod(nameof(BindRef), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Func<Component, object?>? Get(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var inv)) return inv;
        inv = Find(type, name) is MethodInfo m ? Bind(m) : null;
        return cache.GetOrAdd((type, name), inv);
    }

    static Func<Component, object?> Bind(MethodInfo m)
    {
        var owner = m.DeclaringType!;
        if (typeof(Component).IsAssignableFrom(owner))
        {
            if (m.ReturnType == typeof(void))
                return (Func<Component, object?>)bindVoid.MakeGenericMethod(owner).Invoke(null, new object[] { m })!;
            if (!m.ReturnType.IsValueType && !m.ReturnType.IsByRef && !m.ReturnType.IsPointer)
                return (Func<Component, object?>)bindRef.MakeGenericMethod(owner).Invoke(null, new object[] { m })!;
        }
        var invoker = MethodInvoker.Create(m);
        return c => invoker.Invoke(c);
    }

    static Func<Component, object?> BindVoid<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => { call((T)c); return null; };
    }

    static Func<Component, object?> BindRef<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Func<T, object?>>();
        return c => call((T)c);
    }

    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m != null && !m.ContainsGenericParameters) return m;
        }
        return null;
    }
}
