using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Drives the opacity of its canvas group and image from <see cref="curve"/> over <see cref="duration"/>
/// seconds of game time, once or looping. The timer is tested before it moves, so the last frame of a pass
/// samples the curve just past 1; a pass that does not loop then holds the value at 1.
/// </summary>
public class FXAlphaCurve : Behaviour
{
    /// <summary>Value over one pass, time 0 to 1.</summary>
    public Curve curve = new();
    public float duration = 1f;
    public bool loop;
    /// <summary>Multiply the curve by the opacity found at creation.</summary>
    public bool mutiplier = true;
    public bool destroyWhenComplete;

    float timer;
    float curValue;
    float originValue;
    CanvasGroup canvasGrounp;
    Image image;

    protected override void Awake()
    {
        canvasGrounp = GetComponent<CanvasGroup>();
        image = GetComponent<Image>();
        if (canvasGrounp != null) originValue = canvasGrounp.alpha;
        if (image != null) originValue = image.color.a;
    }

    protected override void Start()
    {
        curValue = curve.Evaluate(0f);
        Apply();
    }

    protected override void Update()
    {
        if (timer < duration) timer += Time.deltaTime;
        else if (loop) timer = 0f;
        else
        {
            timer = duration;
            if (destroyWhenComplete) Destroy(gameObject);
        }
        curValue = curve.Evaluate(timer / duration);
        Apply();
    }

    void Apply()
    {
        float v = mutiplier ? curValue * originValue : curValue;
        if (canvasGrounp != null) canvasGrounp.alpha = v;
        if (image != null) image.color.a = v;
    }
}
