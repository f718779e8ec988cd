using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>A full-screen flash over the scene (under the panels) that fades out and removes itself.</summary>
public sealed class ScreenFlash : Behaviour
{
    Image image = null!; // made with the flash in Play
    float peak, seconds, elapsed;

    /// <summary>Flashes the screen in <paramref name="color"/> at <paramref name="strength"/> opacity, gone after <paramref name="duration"/> s.
    /// Nothing (null) under reduced motion.</summary>
    public static ScreenFlash? Play(Transform parent, Color color, float strength, float duration)
    {
        if (GameSettings.ReducedMotion) return null;
        var go = GameObject.CreateUI("ScreenFlash", parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 10; // over the scene and its labels, under the level screen's panels
        var rt = go.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var f = go.AddComponent<ScreenFlash>();
        f.image = go.AddComponent<Image>();
        f.image.raycastTarget = false;
        f.image.color = color.WithAlpha(strength);
        f.peak = strength;
        f.seconds = MathF.Max(duration, 0.01f);
        return f;
    }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        float k = 1f - elapsed / seconds;
        if (k <= 0f) { Destroy(gameObject); return; }
        var c = image.color;
        image.color = c.WithAlpha(peak * k * k);
    }
}
