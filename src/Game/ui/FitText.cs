using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Keeps a one-line label inside its rectangle: whenever the string changes, the label takes its full size
/// again and shrinks (down to <see cref="minSize"/>) until it fits the width. For counters that grow.
/// </summary>
public sealed class FitText : Behaviour
{
    public Text? text;
    public int size;
    public int minSize;
    string? fitted;

    /// <summary>Adds the fit to <paramref name="t"/> at its current size and fits it at once.</summary>
    public static FitText On(Text t, int minSize)
    {
        var f = t.gameObject.AddComponent<FitText>();
        f.text = t;
        f.size = t.fontSize;
        f.minSize = Math.Min(minSize, t.fontSize);
        f.Fit();
        return f;
    }

    protected override void LateUpdate()
    {
        if (text != null && !ReferenceEquals(text.text, fitted)) Fit();
    }

    public void Fit()
    {
        if (text == null) return;
        fitted = text.text;
        text.fontSize = size;
        float room = text.rectTransform?.rect.width ?? 0;
        float w = text.preferredWidth;
        if (room <= 0 || w <= room) return;
        text.fontSize = Math.Max(minSize, (int)(size * room / w));
        while (text.fontSize > minSize && text.preferredWidth > room) text.fontSize--;
    }
}
