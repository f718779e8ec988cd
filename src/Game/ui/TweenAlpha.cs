/*
 * Fades one UI target by tweening a plain number, curValue, and turning each step into an alpha in
 * SetValue. Awake finds the targets and Start sets the opening pose without a tween. In and Out
 * first snap to the opposite pose and then write State, whose setter kills the old tween and
 * starts the new one. When a tween ends, its completion handler settles state, raises the event
 * and applies the follow-up flags.
 */
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Fades the canvas group, image or text on its object between <see cref="valueOut"/> and <see cref="valueIn"/>.
/// The state is the pose aimed at; a new transition kills the running one without completing it.
/// </summary>
public class TweenAlpha : Tweenable
{
    public float valueIn = 1f;
    public float valueOut = 0f;
    public float timeIn = 1f;
    public float timeOut = 1f;
    public Ease easeIn = Ease.OutCubic;
    public Ease easeOut = Ease.OutCubic;
    public float delayIn;
    public float delayOut;
    /// <summary>
    /// When set, valueIn and valueOut are fractions of the alpha found in Awake, not absolute
    /// alphas.
    /// </summary>
    public bool multiplier;
    public bool startState = true;
    public bool activeWhenIn;
    public bool disactiveWhenOut;
    public bool destroyWhenOut;
    public bool ignoreTimeScale = true;
    public bool triggerOutWhenInComplete;
    public readonly EventList onInComplete = new();
    public readonly EventList onOutComplete = new();
    public bool state;

    CanvasGroup canvasGroup;
    Image image;
    Text text;
    Tweener tween;
    float originValue;
    float curValue;

    Func<float> read;
    Action<float> write;
    Action inDone, outDone;

    public TweenAlpha()
    {
        read = () => curValue;
        write = SetValue;
        inDone = OnInComplete;
        outDone = OnOutComplete;
    }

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

    public override bool State
    {
        get => state;
        set
        {
            // Asking for the pose already aimed at leaves a running fade alone. A real change
            // starts from curValue, so a fade-out reversed at 0.4 continues from 0.4.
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
        // Unlike a direct write to State, this restarts the fade from valueOut even if an
        // interrupted fade-out had stopped halfway.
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
        // Clears state so that the guard in In passes, which replays the fade even when already
        // in.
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
        state = s;
        SetValue(s ? valueIn : valueOut);
    }

    public void Switch()
    {
        if (state) Out();
        else In();
    }

    /// <summary>Writes an opacity to the first target present (canvas group, image, text).</summary>
    public void SetValue(float value)
    {
        curValue = value;
        // With an original alpha of 0.8 and the multiplier on, a value of 0.5 writes 0.4; curValue
        // stays 0.5, the scale the tween works in.
        float a = multiplier ? value * originValue : value;
        if (canvasGroup != null) canvasGroup.alpha = a;
        else if (image != null) image.color = image.color.WithAlpha(a);
        else if (text != null) text.color = text.color.WithAlpha(a);
    }

    void OnInComplete()
    {
        // ForceSetState may have changed state during the fade; setting it again also lets the Out
        // below pass its guard.
        state = true;
        onInComplete.Invoke();
        if (triggerOutWhenInComplete) Out();
    }

    void OnOutComplete()
    {
        state = false;
        if (destroyWhenOut) Destroy(gameObject);
        if (disactiveWhenOut) gameObject.SetActive(false);
        // Raised last, so listeners run after the object has been deactivated or handed to
        // Destroy.
        onOutComplete.Invoke();
    }
}
