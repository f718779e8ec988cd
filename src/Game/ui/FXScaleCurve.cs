using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;

/// <summary>
/// Drives its local scale from <see cref="curve"/> over <see cref="duration"/> seconds of game time, once or
/// looping: the curve times the scale found at creation, or the curve on all three axes.
/// </summary>
public class FXScaleCurve : Behaviour
{
    /// <summary>Value over one pass, time 0 to 1.</summary>
    public Curve curve = new();
    public float duration = 1f;
    public bool loop;
    /// <summary>Multiply the curve by the scale found at creation, per axis.</summary>
    public bool mutiplier = true;

    float timer;
    float curValue;
    Vector3 originValue;

    protected override void Awake() => originValue = transform.localScale;

    protected override void Start()
    {
        curValue = curve.Evaluate(0f);
        Apply();
    }

    protected override void Update()
    {
        if (timer < duration) timer += Time.deltaTime;
        else if (loop) timer = 0f;
        else timer = duration;
        curValue = curve.Evaluate(timer / duration);
        Apply();
    }

    void Apply() => transform.localScale = mutiplier ? originValue * curValue : new Vector3(curValue);
}
