/*
 * Moves an object by tweening curValue and passing each step to SetValue, which writes the
 * switched-on axes of the anchored or local position. In and Out do nothing if state already
 * matches; otherwise they snap to the opposite pose and write State, which replaces the running
 * tween. ForceIn and ForceOut set the opposite state first to get past that guard. The completion
 * handlers settle state, raise their event, then chain an Out or retire the object.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Slides its object between <see cref="valueOut"/> and <see cref="valueIn"/>: the anchored position of a UI
/// element (x and y), else the local position. Axes switched off keep their value; with <see cref="relative"/>
/// the poses are offsets from the position found at first use. Writing <see cref="State"/> always starts a
/// transition, except on an inactive object that is not activated, which jumps to the pose.
/// </summary>
public class TweenPosition : Behaviour
{
    public Vector3 valueIn;
    public Vector3 valueOut;
    public float timeIn;
    public float timeOut;
    public Ease easeIn = Ease.OutCubic;
    public Ease easeOut = Ease.OutCubic;
    public float delayIn;
    public float delayOut;
    public bool startState;
    public bool activeWhenIn;
    public bool disactiveWhenOut;
    public bool destroyWhenOut;
    public bool ignoreTimeScale = true;
    public bool triggerOutWhenInComplete;
    public bool x = true, y = true, z = true;
    public bool relative;
    /// <summary>
    /// Leaves position and state untouched in Start, for an object whose placement or first
    /// transition is driven from elsewhere.
    /// </summary>
    public bool ignoreStartState;
    public readonly EventList onInComplete = new();
    public readonly EventList onOutComplete = new();
    public bool state;

    /// <summary>
    /// Position before this component's first write; added to the poses when relative is on.
    /// </summary>
    Vector3 originPos;
    bool originPosSetted;
    RectTransform rectTransform;
    bool rectLooked;
    Vector3 curValue;
    Tweener tween;

    /// <summary>
    /// Built once in the constructor and shared by each tween, so a transition allocates no new
    /// delegates here.
    /// </summary>
    readonly Func<Vector3> read;
    readonly Action<Vector3> write;
    readonly Action inDone, outDone;

    public TweenPosition()
    {
        read = () => curValue;
        write = SetValue;
        inDone = OnInComplete;
        outDone = OnOutComplete;
    }

    public float TimeIn { get => timeIn; set => timeIn = value; }
    public float TimeOut { get => timeOut; set => timeOut = value; }

    protected override void Start()
    {
        if (ignoreStartState) return;
        state = startState;
        SetValue(startState ? valueIn : valueOut);
    }

    public bool State
    {
        get => state;
        set
        {
            // There is no equality check: writing the current value again kills the tween and
            // starts another from curValue.
            state = value;
            tween?.Kill();
            if (activeWhenIn) gameObject.SetActive(true);
            else if (!gameObject.activeInHierarchy)
            {
                // On an object inactive in the hierarchy the pose is applied at once, with no
                // tween and so no completion event.
                ForceSetState(value);
                return;
            }
            tween = value
                ? Tween.To(read, write, valueIn, timeIn).SetEase(easeIn).SetDelay(delayIn).SetUpdate(ignoreTimeScale).SetTarget(this).OnComplete(inDone)
                : Tween.To(read, write, valueOut, timeOut).SetEase(easeOut).SetDelay(delayOut).SetUpdate(ignoreTimeScale).SetTarget(this).OnComplete(outDone);
        }
    }

    public void In()
    {
        if (state) return;
        // Starts the slide from the full out pose, wherever an interrupted slide had left the
        // object.
        SetValue(valueOut);
        State = true;
    }

    public void Out()
    {
        if (!state) return;
        SetValue(valueIn);
        State = false;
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
        // Raises no event and kills nothing; if a tween is running, its next step overwrites this
        // pose and its completion sets state again.
        state = s;
        SetValue(s ? valueIn : valueOut);
    }

    void SetValue(Vector3 v)
    {
        curValue = v;
        if (!rectLooked)
        {
            rectTransform = transform as RectTransform;
            rectLooked = true;
        }
        if (!originPosSetted)
        {
            // Must be read before the write below, and only once; reading it on later calls would
            // add the offset again at each step. The capture happens even with relative off.
            originPos = rectTransform != null ? new Vector3(rectTransform.anchoredPosition, 0f) : transform.localPosition;
            originPosSetted = true;
        }
        // With an origin X of 100, a pose X of -500 lands at -400 when relative and at -500 when
        // not.
        var off = relative ? originPos : Vector3.Zero;
        if (rectTransform != null)
        {
            // Starts from the current position so that a switched-off axis keeps what other code
            // gave it. The z flag has no effect on a UI element.
            var p = rectTransform.anchoredPosition;
            if (x) p.X = v.X + off.X;
            if (y) p.Y = v.Y + off.Y;
            rectTransform.anchoredPosition = p;
        }
        else
        {
            var p = transform.localPosition;
            if (x) p.X = v.X + off.X;
            if (y) p.Y = v.Y + off.Y;
            if (z) p.Z = v.Z + off.Z;
            transform.localPosition = p;
        }
    }

    void OnInComplete()
    {
        // Out returns early unless state is true, so this has to come before the chained call.
        state = true;
        onInComplete.Invoke();
        if (triggerOutWhenInComplete) Out();
    }

    void OnOutComplete()
    {
        state = false;
        // Raised before the object is destroyed or deactivated, so listeners can still use it as
        // it stands.
        onOutComplete.Invoke();
        if (destroyWhenOut) Destroy(gameObject);
        if (disactiveWhenOut) gameObject.SetActive(false);
    }
}
