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
    public bool ignoreStartState;
    public readonly EventList onInComplete = new();
    public readonly EventList onOutComplete = new();
    /// <summary>The pose aimed at (true = in).</summary>
    public bool state { get => pose.state; set => pose.state = value; }

    Vector3 originPos;
    bool originPosSetted;
    RectTransform? rectTransform;
    bool rectLooked;
    readonly PoseTween<Vector3> pose;

    public TweenPosition()
    {
        pose = new PoseTween<Vector3>(this, new PoseRules(RestartSameState: true, ActivateBothWays: true, CompletionSetsState: true, RaiseBeforeOutWork: true),
            toIn => toIn ? new(valueIn, timeIn, easeIn, delayIn) : new(valueOut, timeOut, easeOut, delayOut), Write, Switches, onInComplete, onOutComplete);
    }

    PoseSwitches Switches() => new(activeWhenIn, disactiveWhenOut, destroyWhenOut, ignoreTimeScale, triggerOutWhenInComplete);

    public float TimeIn { get => timeIn; set => timeIn = value; }
    public float TimeOut { get => timeOut; set => timeOut = value; }

    protected override void Start()
    {
        if (ignoreStartState) return;
        state = startState;
        pose.Set(startState ? valueIn : valueOut);
    }

    /// <summary>Writing always starts a transition, except on an inactive object that is not activated, which jumps to the pose.</summary>
    public bool State { get => pose.state; set => pose.Aim(value); }
    public void In() => pose.In();
    public void Out() => pose.Out();
    public void ForceIn() => pose.ForceIn();
    public void ForceOut() => pose.ForceOut();

    /// <summary>Jumps to a pose; a running transition goes on.</summary>
    public void ForceSetState(bool s) => pose.ForceSetState(s);

    void Write(Vector3 v)
    {
        if (!rectLooked)
        {
            rectTransform = transform as RectTransform;
            rectLooked = true;
        }
        if (!originPosSetted)
        {
            originPos = rectTransform != null ? new Vector3(rectTransform.anchoredPosition, 0f) : transform.localPosition;
            originPosSetted = true;
        }
        var off = relative ? originPos : Vector3.Zero;
        if (rectTransform != null)
        {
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
}
