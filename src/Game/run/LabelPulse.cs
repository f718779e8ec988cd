using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;

namespace Velto;

/// <summary>A label's pulse on a gain: up to 1.3 times its size (or a given peak), then back to 1 with a little overshoot. Replayed in place, so a run of kills makes no tweens.</summary>
public class LabelPulse : Behaviour
{
    public const float Peak = 1.3f, UpSeconds = 0.07f, DownSeconds = 0.18f;

    Vector3 from;
    float t, peak = Peak;
    int phase; // 0 still, 1 growing, 2 settling, 3 settling from the next frame on

    public bool Playing => phase != 0;

    /// <summary>Starts the pulse from the label's present size; the label's own tweens stop.</summary>
    public void Play(float peak = Peak)
    {
        this.peak = peak;
        transform.DoKill();
        from = transform.localScale;
        t = 0;
        phase = 1;
    }

    // a label hidden mid-pulse comes back at its own size
    protected override void OnDisable()
    {
        if (phase != 0) transform.localScale = Vector3.One;
        phase = 0;
    }

    protected override void Update()
    {
        if (phase == 0) return;
        if (phase == 3) { phase = 2; from = transform.localScale; t = 0; }
        t += Time.deltaTime;
        if (phase == 1)
        {
            float k = MathF.Min(t / UpSeconds, 1f);
            transform.localScale = Vector3.Lerp(from, new Vector3(peak), Eases.Evaluate(Ease.OutQuad, k));
            if (k >= 1f) phase = 3; // the settling starts on the next frame, as a follow-up tween would
            return;
        }
        float d = MathF.Min(t / DownSeconds, 1f);
        transform.localScale = Vector3.Lerp(from, Vector3.One, Eases.Evaluate(Ease.OutBack, d));
        if (d >= 1f) phase = 0;
    }
}
