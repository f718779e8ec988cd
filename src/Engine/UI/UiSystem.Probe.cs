using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>A pressable control that can be switched off while it stays visible; the probe leaves it out then.</summary>
public interface IInteractable
{
    bool IsInteractable { get; }
}

/// <summary>What a player can press and read on screen, for reports, replays and the bot.</summary>
public sealed partial class UiSystem
{
    readonly HashSet<GameObject> probeSeen = new();

    /// <summary>
    /// Every pressable element: the click handler of a raycast-target graphic that takes pointer events, whose
    /// centre is not covered by anything else. Rectangles in screen pixels (origin bottom left), drawing order.
    /// </summary>
    internal void ProbeButtons(List<(GameObject handler, Graphic graphic, Canvas canvas, Rect rect)> results)
    {
        results.Clear();
        EnsureFresh();
        probeSeen.Clear();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var g = n.graphic;
            if (!n.blocks || !n.interactable || n.alpha <= 0.01f || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(g.gameObject);
            if (handler == null || probeSeen.Contains(handler)) continue;
            var button = handler.GetComponent<IInteractable>();
            if (button != null && !button.IsInteractable) continue;
            if ((handler.transform as RectTransform ?? g.rectTransform) is not RectTransform shape) continue;
            var rect = ScreenBounds(shape, n.canvas);
            if (n.clip >= 0) rect = Rect.Intersect(rect, clips[n.clip]);
            if (rect.width <= 0 || rect.height <= 0) continue;
            // covered by something in front: not pressable where a player would press
            if (!Raycast(rect.center, out var hit, out bool interactable) || !interactable) continue;
            if (ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject) != handler) continue;
            probeSeen.Add(handler);
            results.Add((handler, g, n.canvas, rect));
        }
    }

    /// <summary>Every visible text of a screen canvas that lies at least partly on the screen, drawing order.</summary>
    internal void ProbeTexts(List<Text> results)
    {
        results.Clear();
        EnsureFresh();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.graphic is not Text t || !n.canvas.IsScreenSpace || n.alpha * t.color.a <= 0.01f) continue;
            if (string.IsNullOrEmpty(t.text) || t.rectTransform is not RectTransform tr) continue;
            // off the screen (a label far down the track): not seen
            var r = ScreenBounds(tr, n.canvas);
            if (n.clip >= 0) r = Rect.Intersect(r, clips[n.clip]);
            if (r.xMax <= 0 || r.yMax <= 0 || r.xMin >= rt.Input.screenWidth || r.yMin >= rt.Input.screenHeight || r.width <= 0 || r.height <= 0) continue;
            results.Add(t);
        }
    }
}
