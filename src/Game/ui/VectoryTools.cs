using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;

/// <summary>Small shared helpers for screens.</summary>
public static class VectoryTools
{
    /// <summary>Folds an angle above 180 once, by −360; nothing else changes (−200 stays −200, 600 becomes 240).</summary>
    public static float CheckEuler(float angle) => angle > 180f ? angle - 360f : angle;

    /// <summary>
    /// Pulses <paramref name="tra"/>'s scale uniformly to <paramref name="EndScale"/> and back to the scale it
    /// had (its x), for ever, each leg <paramref name="timer"/> seconds of game time. Ends only when the
    /// node's tweens are killed or the node is destroyed.
    /// </summary>
    public static void DoScalePingPang(Transform tra, float EndScale, float timer, Ease ease)
    {
        float startScale = tra.localScale.X;
        // reduced motion: a third of the swing, more slowly
        if (Velto.GameSettings.ReducedMotion) { EndScale = startScale + (EndScale - startScale) / 3f; timer *= 1.5f; }
        PingPong(tra, startScale, EndScale, timer, ease);
    }

    static void PingPong(Transform tra, float from, float to, float timer, Ease ease) =>
        tra.DoScale(new Vector3(to), timer).SetEase(ease).OnComplete(() => PingPong(tra, to, from, timer, ease));
}
