/*
 * Builds a bold outlined text under the given label in code and hands its whole life to tweens. It
 * pops in from 0.6 scale while rising, then fades and destroys its own object, so callers need not
 * clean up. The returned Text is therefore usable only for about Seconds.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>A number that rises from a label and fades away ("–10" over the runner after a lost meeting).</summary>
public static class FloatingText
{
    public const float Seconds = 0.9f;

    public static Text Show(RectTransform over, string value, Color color, int fontSize = 88)
    {
        var go = GameObject.CreateUI("FloatingText", over);
        var rt = go.rectTransform;
        rt!.sizeDelta = new Vector2(260, 90);
        rt.anchoredPosition = new Vector2(110, 30); // beside the label, clear of the labels of the figures ahead
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color;
        text.raycastTarget = false;
        text.text = value;
        var outline = go.AddComponent<Outline>();
        outline.effectColor = new Color(1f, 1f, 1f, 0.95f);
        outline.effectDistance = new Vector2(4, -4);

        rt.localScale = new Vector3(0.6f);
        rt.DoScale(1f, 0.15f).SetEase(Ease.OutBack);
        Tween.To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y), 170f, Seconds).SetEase(Ease.OutCubic).SetTarget(rt);
        // The fade waits 0.495 s and lasts 0.405 s, so it ends with the rise at 0.9 s. The outline
        // keeps its 0.95 share of the text's alpha. The object may already be gone by then, hence
        // the alive check.
        Tween.To(() => text.color.a, a => { text.color = text.color.WithAlpha(a); outline.effectColor = outline.effectColor.WithAlpha(a * 0.95f); }, 0f, Seconds * 0.45f)
            .SetDelay(Seconds * 0.55f).SetEase(Ease.InQuad).SetTarget(text)
            .OnComplete(() => { if (go.IsAlive()) EngineObject.Destroy(go); });
        return text;
    }
}
