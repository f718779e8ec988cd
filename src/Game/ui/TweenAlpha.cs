using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Fades the canvas group, image or text on its object between <see cref="valueOut"/> and <see cref="valueIn"/>.
/// The state is the pose aimed at; a new transition kills the running one without completing it.
/// </summary>
public class TweenAlpha : Tweenable
{
    public float valueIn = 1f;
    public float valueOut;
    public float timeIn = 1f;
    public float timeOut = 1f;
    public Ease easeIn = Ease.OutCubic;
    public Ease easeOut = Ease.OutCubic;
    public float delayIn;
    public float delayOut;
    public bool multiplier;
    public bool startState = true;
    public bool activeWhenIn;
    public bool disactiveWhenOut;
    public bool destroyWhenOut;
    public bool ignoreTimeScale = true;
    public bool triggerOutWhenInComplete;
    public readonly EventList onInComplete = new();
    public readonly EventList onOutComplete = new();
    /// <summary>The pose aimed at (true = in).</summary>
    public bool state { get => pose.state; set => pose.state = value; }

    CanvasGroup? canvasGroup;
    Image? image;
    Text? text;
    float originValue;
    readonly PoseTween<float> pose;

    public TweenAlpha()
    {
        pose = new PoseTween<float>(this, new PoseRules(RestartSameState: false, ActivateBothWays: false, CompletionSetsState: true, RaiseBeforeOutWork: false),
            toIn => toIn ? new(valueIn, timeIn, easeIn, delayIn) : new(valueOut, timeOut, easeOut, delayOut), Write, Switches, onInComplete, onOutComplete);
    }

    PoseSwitches Switches() => new(activeWhenIn, disactiveWhenOut, destroyWhenOut, ignoreTimeScale, triggerOutWhenInComplete);

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        image = GetComponent<Image>();
        text = GetComponent<Text>();
        if (canvasGroup != null) originValue = canvasGroup.alpha;
        if (image != null) originValue = image.color.a;
        if (text != null) originValue = text.color.a;
    }

    protected override void Start()
    {
        // Writes the field, not the property, so the opening pose starts no tween and raises no
        // event. With the default startState of true, In does nothing until the object has gone
        // out.
        state = startState;
        SetValue(startState ? valueIn : valueOut);
    }

    public override bool State { get => pose.state; set => pose.Aim(value); }
    public override void In() => pose.In();
    public override void Out() => pose.Out();
    public override void ForceIn() => pose.ForceIn();
    public override void ForceOut() => pose.ForceOut();

    /// <summary>Jumps to a pose; a running transition goes on.</summary>
    public void ForceSetState(bool s) => pose.ForceSetState(s);

    public void Switch() => pose.Switch();

    /// <summary>Writes an opacity to the first target present (canvas group, image, text).</summary>
    public void SetValue(float value) => pose.Set(value);

    void Write(float value)
    {
        float a = multiplier ? value * originValue : value;
        if (canvasGroup != null) canvasGroup.alpha = a;
        else if (image != null) image.color = image.color.WithAlpha(a);
        else if (text != null) text.color = text.color.WithAlpha(a);
    }
}
