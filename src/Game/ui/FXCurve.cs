using Velto.Engine;
using Velto.Engine.Tweening;

/// <summary>
/// Drives one value of its object from <see cref="curve"/> over <see cref="duration"/> seconds of game time,
/// once or looping. The timer is tested before it moves, so the last frame of a pass samples the curve just
/// past 1; a pass that does not loop then holds the value at 1.
/// </summary>
public abstract class FXCurve : Behaviour
{
    /// <summary>Value over one pass, time 0 to 1.</summary>
    public Curve curve = new();
    public float duration = 1f;
    public bool loop;
    /// <summary>Multiply the curve by the value found at creation.</summary>
    public bool mutiplier = true;

    float timer;

    protected override void Start() => Apply(curve.Evaluate(0f));

    protected override void Update()
    {
        if (timer < duration) timer += Time.deltaTime;
        else if (loop) timer = 0f;
        else
        {
            timer = duration;
            OnPassHeld();
        }
        Apply(curve.Evaluate(timer / duration));
    }

    /// <summary>Every frame a pass that does not loop holds at its end, before the value is written.</summary>
    protected virtual void OnPassHeld() { }

    protected abstract void Apply(float value);
}
