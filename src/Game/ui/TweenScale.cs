/*
 * Scales an object by tweening curValue and writing each step to the local scale, then rebuilding
 * the parent's layout if it is a horizontal group. Awake caches that parent and applies the start
 * pose, and OnEnable can launch a transition. In and Out snap to the opposite pose and go through
 * the State setter, which is where tweens are killed and started. The completion handlers raise
 * their event and then chain an Out or retire the object.
 */
using System.Numerics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Grows and shrinks its object's local scale between <see cref="valueOut"/> and <see cref="valueIn"/>. Takes its
/// start pose at creation. Inside a horizontal layout group the row is laid out again after every write, so
/// the siblings make room for the growing element.
/// </summary>
public class TweenScale : Tweenable
{
    public Vector3 valueIn = new(1f, 1f, 0f);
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
    /// <summary>Each time the component is enabled: come in from the out pose.</summary>
    public bool startIn;
    /// <summary>Each time the component is enabled: go out from the in pose.</summary>
    public bool startOut;
    public readonly EventList onInComplete = new();
    public readonly EventList onOutComplete = new();
    public bool state;

    /// <summary>
    /// Scale found at the first write, which Awake makes; the base that relative poses are added
    /// to.
    /// </summary>
    Vector3 originScale;
    bool originScaleSetted;
    Vector3 curValue;
    Tweener tween;
    RectTransform rectTransform;
    /// <summary>
    /// Parent to lay out again after each write; null when the parent has no HorizontalLayoutGroup,
    /// which skips the rebuild.
    /// </summary>
    RectTransform layoutGroup;

    readonly Func<Vector3> read;
    readonly Action<Vector3> write;
    readonly Action inDone, outDone;

    public TweenScale()
    {
        read = () => curValue;
        write = SetValue;
        inDone = OnInComplete;
        outDone = OnOutComplete;
    }

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        var parent = transform.parent;
        // Looked up once, before the first SetValue below, so the start pose already triggers a
        // rebuild. Moving the object to another parent later does not update it.
        if (rectTransform != null && parent != null && parent.gameObject.GetComponent<HorizontalLayoutGroup>() != null)
            layoutGroup = parent as RectTransform;
        state = startState;
        SetValue(startState ? valueIn : valueOut);
    }

    protected override void OnEnable()
    {
        if (startIn)
        {
            // Puts the object in the out pose before the transition, so it grows over the full
            // range.
            SetValue(valueOut);
            State = true;
        }
        // With both flags set the object ends up going out: this setter kills the tween started
        // just above.
        if (startOut)
        {
            SetValue(valueIn);
            State = false;
        }
    }

    public override bool State
    {
        get => state;
        set
        {
            // An equal value returns before the running tween is touched, so repeated requests do
            // not restart a transition or its delay.
            if (value == state) return;
            state = value;
            tween?.Kill();
            if (value)
            {
                if (activeWhenIn) gameObject.SetActive(true);
                tween = Tween.To(read, write, valueIn, timeIn).SetEase(easeIn).SetDelay(delayIn)
                    .SetUpdate(ignoreTimeScale).SetTarget(this).OnComplete(inDone);
            }
            else
            {
                tween = Tween.To(read, write, valueOut, timeOut).SetEase(easeOut).SetDelay(delayOut)
                    .SetUpdate(ignoreTimeScale).SetTarget(this).OnComplete(outDone);
            }
        }
    }

    public override void In()
    {
        if (state) return;
        // Drops any partly finished scale, so In covers the whole way from valueOut; writing State
        // directly would go on from curValue.
        SetValue(valueOut);
        State = true;
    }

    public override void Out()
    {
        if (!state) return;
        SetValue(valueIn);
        State = false;
    }

    public override void ForceIn()
    {
        // Makes state false first, since In returns at once when it is true. The old tween is
        // killed later, in the State setter.
        ForceSetState(false);
        In();
    }

    public override void ForceOut()
    {
        ForceSetState(true);
        Out();
    }

    /// <summary>Jumps to a pose; a running transition goes on.</summary>
    public void ForceSetState(bool s)
    {
        // Changes state and scale without raising an event; a tween still running overwrites the
        // scale at its next step.
        state = s;
        SetValue(s ? valueIn : valueOut);
    }

    void SetValue(Vector3 v)
    {
        curValue = v;
        var t = transform;
        var s = t.localScale;
        if (!originScaleSetted)
        {
            originScale = s;
            originScaleSetted = true;
        }
        // With relative on and an original scale of (1, 1, 1), the default valueIn of (1, 1, 0)
        // gives (2, 2, 1).
        var off = relative ? originScale : Vector3.Zero;
        if (x) s.X = v.X + off.X;
        if (y) s.Y = v.Y + off.Y;
        if (z) s.Z = v.Z + off.Z;
        t.localScale = s;
        // Runs at each tween step, so siblings shift along with the growth; the cost rises with
        // the size of the row.
        if (layoutGroup != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutGroup);
    }

    void OnInComplete()
    {
        onInComplete.Invoke();
        // state is not written here: the setter made it true when the tween began. If
        // ForceSetState cleared it in the meantime, this Out does nothing.
        if (triggerOutWhenInComplete) Out();
    }

    void OnOutComplete()
    {
        // Listeners run first, while the object has not yet been destroyed or deactivated by the
        // flags below.
        onOutComplete.Invoke();
        if (destroyWhenOut) Destroy(gameObject);
        if (disactiveWhenOut) gameObject.SetActive(false);
    }
}
