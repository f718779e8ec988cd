/*
 * Computes easing progress from a kind and a normalized time, with no state, so the same input
 * gives the same result. Evaluate settles both ends first, then picks a formula or a helper. Out
 * shapes are mostly the In shape turned round, 1 - f(1 - t), and InOut shapes join two half-size
 * copies at 0.5; bounce is built the other way, from OutBounce. Tweener.Progress calls Evaluate
 * when no curve is set. Back and elastic kinds leave [0,1] on the way, so callers must accept
 * values beyond either end.
 */
namespace Velto.Engine.Tweening;

public enum Ease
{
    /// <summary>
    /// Being zero, this is what default(Ease) gives, and Evaluate turns it into Default.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Driven by a curve owned by the tween; <see cref="Eases.Evaluate"/> treats it as linear.</summary>
    Custom,
}

/// <summary>Easing functions mapping normalized time [0,1] to progress, 0 at t=0 and 1 at t=1.</summary>
public static class Eases
{
    /// <summary>
    /// Must not be Unset: Evaluate calls itself with this value and would recurse without end.
    /// </summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets the depth of the pull-back: InBack bottoms out at about -0.1, near t = 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves its output, so the larger factor brings the dip back to about -0.1.
    /// </summary>
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    const float ElasticPeriod = 0.3f;
    const float ElasticPeriodInOut = 0.45f;
    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>Progress of <paramref name="ease"/> at time <paramref name="t"/> (clamped to [0,1]). Unset uses <see cref="Default"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends are exact because some formulas miss them: InExpo would give 2^-10, about
        // 0.001, at t = 0. Tweener relies on an exact 1 to write the end value itself.
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;

        switch (ease)
        {
            case Ease.Unset: return Evaluate(Default, t);
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));

            case Ease.InQuad: return InPow(t, 2);
            case Ease.OutQuad: return OutPow(t, 2);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return InPow(t, 3);
            case Ease.OutCubic: return OutPow(t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return InPow(t, 4);
            case Ease.OutQuart: return OutPow(t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return InPow(t, 5);
            case Ease.OutQuint: return OutPow(t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);

            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                // Both branches give 0.5 at t = 0.5, where each exponent is 0.
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                    : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                {
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * (1f - MathF.Sqrt(1f - u * u));
                    // Moves the second half to [-1, 0), so the root climbs from 0 and the result
                    // from 0.5.
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
                }

            case Ease.InElastic: return InElastic(t, ElasticPeriod);
            case Ease.OutElastic: return 1f - InElastic(1f - t, ElasticPeriod);
            case Ease.InOutElastic:
                {
                    // The same wave on both halves, meeting at 0.5 with opposite signs.
                    float u = 2f * t - 1f;
                    float s = ElasticPeriodInOut / 4f;
                    // At u = 0 the sine is -1: this side tends to 0.5 and the other gives -0.5 + 1
                    // = 0.5.
                    if (u < 0f) return -0.5f * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / ElasticPeriodInOut);
                    return 0.5f * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / ElasticPeriodInOut) + 1f;
                }

            case Ease.InBack: return InBack(t, BackOvershoot);
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot);
            case Ease.InOutBack:
                return t < 0.5f
                    ? 0.5f * InBack(2f * t, BackOvershootInOut)
                    : 0.5f * (2f - InBack(2f - 2f * t, BackOvershootInOut));

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? 0.5f * (1f - OutBounce(1f - 2f * t))
                    : 0.5f * (1f + OutBounce(2f * t - 1f));

            // Tweener.Progress evaluates a set curve before it would get here.
            default: return t; // Custom and anything unknown
        }
    }

    static float InPow(float t, int n)
    {
        float r = t;
        for (int i = 1; i < n; i++) r *= t;
        return r;
    }

    static float OutPow(float t, int n) => 1f - InPow(1f - t, n);

    /// <summary>
    /// With n = 2, t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    static float InOutPow(float t, int n) =>
        t < 0.5f ? 0.5f * InPow(2f * t, n) : 1f - 0.5f * InPow(2f - 2f * t, n);

    // Amplitude 1, so the phase shift is a quarter period and the wave ends on its crest at t=1.
    static float InElastic(float t, float period)
    {
        float u = t - 1f;
        float s = period / 4f;
        return -MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period);
    }

    /// <summary>
    /// Negative while t &lt; s / (s + 1), and 1 at t = 1 for any s.
    /// </summary>
    static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    // Four parabolic arcs, each reaching 1; the first covers [0, 1/2.75).
    static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1/d.
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        // Centres the arc on its low point: half a width of 0.5/d adds 0.25 to 0.75, meeting its
        // neighbours at 1. Change an offset and its added constant together.
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
