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
    /// <summary>A pop-in: under reduced motion it comes in from nearer its size, sooner and without overshoot.</summary>
    public bool pop;
    /// <summary>A pulse: under reduced motion it swings a third as far about 1, more slowly.</summary>
    public bool pulse;
    /// <summary>Each time the component is enabled: come in from the out pose.</summary>
    public bool startIn;
    /// <summary>Each time the component is enabled: go out from the in pose.</summary>
    public bool startOut;
    public readonly EventList onInComplete = new();
    public readonly EventList onOutComplete = new();
    /// <summary>The pose aimed at (true = in); the ends of a transition leave it as it is.</summary>
    public bool state { get => pose.state; set => pose.state = value; }

    Vector3 originScale;
    bool originScaleSetted;
    RectTransform? rectTransform;
    RectTransform? layoutGroup;
    readonly PoseTween<Vector3> pose;

    public TweenScale()
    {
        pose = new PoseTween<Vector3>(this, new PoseRules(RestartSameState: false, ActivateBothWays: false, CompletionSetsState: false, RaiseBeforeOutWork: true),
            toIn => toIn ? new(In_, Calm ? timeIn * (pulse ? 1.5f : 0.6f) : timeIn, Calm && pop ? Ease.OutCubic : easeIn, delayIn)
                : new(Out_, Calm && pulse ? timeOut * 1.5f : timeOut, easeOut, delayOut), Write, Switches, onInComplete, onOutComplete);
    }

    bool Calm => (pop || pulse) && Velto.GameSettings.ReducedMotion;

    /// <summary>How far a soft pop starts from its size, and how much of a pulse's swing is left, under reduced motion.</summary>
    public const float SoftPop = 0.25f, CalmPulse = 1f / 3f;

    Vector3 In_ => Calm && pulse ? Vector3.One + (valueIn - Vector3.One) * CalmPulse : valueIn;
    Vector3 Out_ => !Calm ? valueOut
        : pulse ? Vector3.One + (valueOut - Vector3.One) * CalmPulse
        : valueIn + (valueOut - valueIn) * SoftPop;

    PoseSwitches Switches() => new(activeWhenIn, disactiveWhenOut, destroyWhenOut, ignoreTimeScale, triggerOutWhenInComplete);

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        var parent = transform.parent;
        if (rectTransform != null && parent != null && parent.gameObject.GetComponent<HorizontalLayoutGroup>() != null)
            layoutGroup = parent as RectTransform;
        state = startState;
        pose.Set(startState ? In_ : Out_);
    }

    protected override void OnEnable()
    {
        if (startIn)
        {
            pose.Set(Out_);
            State = true;
        }
        if (startOut)
        {
            pose.Set(In_);
            State = false;
        }
    }

    public override bool State { get => pose.state; set => pose.Aim(value); }
    public override void In() => pose.In();
    public override void Out() => pose.Out();
    public override void ForceIn() => pose.ForceIn();
    public override void ForceOut() => pose.ForceOut();

    /// <summary>Jumps to a pose; a running transition goes on.</summary>
    public void ForceSetState(bool s) => pose.ForceSetState(s);

    void Write(Vector3 v)
    {
        var t = transform;
        var s = t.localScale;
        if (!originScaleSetted)
        {
            originScale = s;
            originScaleSetted = true;
        }
        var off = relative ? originScale : Vector3.Zero;
        if (x) s.X = v.X + off.X;
        if (y) s.Y = v.Y + off.Y;
        if (z) s.Z = v.Z + off.Z;
        t.localScale = s;
        if (layoutGroup != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutGroup);
    }
}
