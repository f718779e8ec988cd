using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>How one pose tween differs from the others around the transition they share.</summary>
public readonly record struct PoseRules(
    // writing the state it already has starts the transition again
    bool RestartSameState,
    // activeWhenIn activates for either direction, and an inactive object that is not activated jumps to the pose
    bool ActivateBothWays,
    // the end of a transition writes the state again
    bool CompletionSetsState,
    // the end of going out raises its list before destroying or deactivating the object
    bool RaiseBeforeOutWork);

/// <summary>One direction of a pose tween: the value it ends at, its duration, ease and delay.</summary>
public readonly record struct PoseLeg<T>(T To, float Time, Ease Ease, float Delay);

/// <summary>
/// The state machine the fade, slide and scale components share: the pose aimed at, the value last written,
/// the running transition and what happens at each end. The component gives its legs, its switches and how a
/// value is written; the few ways the three differ are its <see cref="PoseRules"/>.
/// </summary>
public sealed class PoseTween<T> where T : struct
{
    static readonly Func<Tweener?, Func<T>, Action<T>, T, float, Tweener> To = PickTween();

    readonly Behaviour owner;
    readonly PoseRules rules;
    readonly Func<bool, PoseLeg<T>> leg;
    readonly Action<T> apply;
    readonly Func<T> read;
    readonly Action<T> write;
    readonly Action inDone, outDone;
    readonly Func<PoseSwitches> switches;
    readonly EventList onInComplete, onOutComplete;
    Tweener? tween;
    // the transition before the running one: ended and out of the service's list by the next one, so made
    // again then instead of a new tween (a pulse that bounces for ever makes no objects)
    Tweener? spare;
    T current;

    /// <summary>The pose aimed at (true = in).</summary>
    public bool state;

    /// <param name="leg">The owner's leg towards in (true) or out, read at each use: its fields are the scene's.</param>
    /// <param name="switches">The owner's switches, read at each use too.</param>
    public PoseTween(Behaviour owner, PoseRules rules, Func<bool, PoseLeg<T>> leg, Action<T> apply,
        Func<PoseSwitches> switches, EventList onInComplete, EventList onOutComplete)
    {
        this.owner = owner;
        this.rules = rules;
        this.leg = leg;
        this.apply = apply;
        this.switches = switches;
        this.onInComplete = onInComplete;
        this.onOutComplete = onOutComplete;
        read = () => current;
        write = Set;
        inDone = OnInComplete;
        outDone = OnOutComplete;
    }

    public T Current => current;

    /// <summary>Writes a value now; a running transition goes on from it.</summary>
    public void Set(T value)
    {
        current = value;
        apply(value);
    }

    /// <summary>Aims at a pose: kills the running transition without completing it and starts the new one.</summary>
    public void Aim(bool value)
    {
        if (value == state && !rules.RestartSameState) return;
        state = value;
        tween?.Kill();
        var s = switches();
        var go = owner.gameObject;
        if (rules.ActivateBothWays)
        {
            if (s.activeWhenIn) go.SetActive(true);
            else if (!go.activeInHierarchy)
            {
                ForceSetState(value);
                return;
            }
        }
        else if (value && s.activeWhenIn) go.SetActive(true);
        var l = leg(value);
        var reuse = spare;
        spare = tween;
        tween = To(reuse, read, write, l.To, l.Time).SetEase(l.Ease).SetDelay(l.Delay)
            .SetUpdate(s.ignoreTimeScale).SetTarget(owner).OnComplete(value ? inDone : outDone);
    }

    /// <summary>Comes in from the out pose, unless already in or coming in.</summary>
    public void In()
    {
        if (state) return;
        Set(leg(false).To);
        Aim(true);
    }

    /// <summary>Goes out from the in pose, unless already out or going out.</summary>
    public void Out()
    {
        if (!state) return;
        Set(leg(true).To);
        Aim(false);
    }

    public void ForceIn()
    {
        ForceSetState(false);
        In();
    }

    public void ForceOut()
    {
        ForceSetState(true);
        Out();
    }

    /// <summary>Jumps to a pose; a running transition goes on.</summary>
    public void ForceSetState(bool s)
    {
        state = s;
        Set(leg(s).To);
    }

    public void Switch()
    {
        if (state) Out();
        else In();
    }

    void OnInComplete()
    {
        if (rules.CompletionSetsState) state = true;
        onInComplete.Invoke();
        if (switches().triggerOutWhenInComplete) Out();
    }

    void OnOutComplete()
    {
        if (rules.CompletionSetsState) state = false;
        if (rules.RaiseBeforeOutWork) onOutComplete.Invoke();
        var s = switches();
        if (s.destroyWhenOut) EngineObject.Destroy(owner.gameObject);
        if (s.disactiveWhenOut) owner.gameObject.SetActive(false);
        if (!rules.RaiseBeforeOutWork) onOutComplete.Invoke();
    }

    static Func<Tweener?, Func<T>, Action<T>, T, float, Tweener> PickTween()
    {
        if (typeof(T) == typeof(float))
            return (Func<Tweener?, Func<T>, Action<T>, T, float, Tweener>)(object)(Func<Tweener?, Func<float>, Action<float>, float, float, Tweener>)Tween.To;
        if (typeof(T) == typeof(Vector3))
            return (Func<Tweener?, Func<T>, Action<T>, T, float, Tweener>)(object)(Func<Tweener?, Func<Vector3>, Action<Vector3>, Vector3, float, Tweener>)Tween.To;
        throw new NotSupportedException($"no tween for {typeof(T).Name}");
    }
}

/// <summary>The switches around a transition, as the component's fields hold them.</summary>
public readonly record struct PoseSwitches(bool activeWhenIn, bool disactiveWhenOut, bool destroyWhenOut, bool ignoreTimeScale, bool triggerOutWhenInComplete);
