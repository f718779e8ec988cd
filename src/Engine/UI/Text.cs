using System.Numerics;

namespace Velto.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Measures laid-out runs: the size of the block in the runs' units, wrapped at <paramref name="maxWidth"/> when it is above 0.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(List<TextRun> runs, float maxWidth, float lineSpacing);
}

/// <summary>
/// A label. Sizes are canvas units. With <see cref="richText"/> the string may hold size, colour and bold
/// markup. Lines break at '\n', and with <see cref="HorizontalWrapMode.Wrap"/> also at the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool richText = true;
    /// <summary>Overflow by default: the text runs past the sides instead of wrapping.</summary>
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Overflow;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    // parsed runs, redone only when the string, size, style or markup switch change
    readonly List<TextRun> runs = new(2);
    string? parsedText;
    int parsedSize = -1;
    bool parsedRich, parsedBold;

    /// <summary>Runs of the current text, colours relative to white (markup colours marked custom).</summary>
    internal List<TextRun> Runs
    {
        get
        {
            bool bold = fontStyle == FontStyle.Bold || fontStyle == FontStyle.BoldAndItalic;
            if (parsedText == value && parsedSize == fontSize && parsedRich == richText && parsedBold == bold) return runs;
            parsedText = value; parsedSize = fontSize; parsedRich = richText; parsedBold = bold;
            if (richText) RichText.Parse(value, fontSize, Color.white, runs);
            else
            {
                runs.Clear();
                if (value.Length > 0) runs.Add(new TextRun(value, fontSize, Color.white));
            }
            if (bold)
                for (int i = 0; i < runs.Count; i++)
                    if (!runs[i].bold) runs[i] = new TextRun(runs[i].text, runs[i].size, runs[i].color, true, runs[i].customColor);
            return runs;
        }
    }

    internal bool Wraps => horizontalOverflow == HorizontalWrapMode.Wrap;

    /// <summary>Width of the text on one line per '\n', canvas units.</summary>
    public override float preferredWidth => UiSystem.Measurer.Measure(Runs, 0, lineSpacing).X;

    /// <summary>Height of the text, wrapped at the rectangle's width when wrapping is on.</summary>
    public override float preferredHeight
    {
        get
        {
            float w = Wraps && rectTransform != null ? rectTransform.rect.width : 0;
            var r = Runs;
            return r.Count == 0 ? fontSize * ApproxTextMeasurer.LineHeight : UiSystem.Measurer.Measure(r, w, lineSpacing).Y;
        }
    }

    public override void SetNativeSize()
    {
        if (rectTransform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }
}

/// <summary>Rough metrics of the game's bold font, for runs without a window.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    /// <summary>Line height as a fraction of the em size.</summary>
    public const float LineHeight = 1.45f;

    public static float Advance(char c)
    {
        if (c == ' ') return 0.25f;
        if (c >= 0x2E80 || c == '\u3000') return 1f;
        if (c >= '0' && c <= '9') return 0.57f;
        if (c >= 'A' && c <= 'Z') return c == 'M' || c == 'W' ? 0.85f : 0.66f;
        if (c >= 'a' && c <= 'z') return c == 'm' || c == 'w' ? 0.85f : c == 'i' || c == 'l' || c == 'j' ? 0.28f : 0.56f;
        return 0.35f;
    }

    static bool BreakBefore(char c) => c >= 0x2E80 && c < 0xA000;

    public Vector2 Measure(List<TextRun> runs, float maxWidth, float lineSpacing)
    {
        float blockW = 0, blockH = 0, x = 0, lineSize = 0, lastSize = 0;
        int lines = 0;
        float breakX = -1;
        bool any = false;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            string s = run.text ?? "";
            lastSize = run.size;
            lineSize = MathF.Max(lineSize, run.size);
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (c == '\r') continue;
                if (c == '\n')
                {
                    EndLine(ref blockW, ref blockH, ref lines, x, lineSize, lineSpacing);
                    x = 0; lineSize = run.size; breakX = -1; any = false;
                    continue;
                }
                float adv = Advance(c) * run.size;
                if (maxWidth > 0 && any && c != ' ' && x + adv > maxWidth)
                {
                    // wrap at the last space or CJK boundary, else here
                    float kept = breakX > 0 && !BreakBefore(c) ? breakX : x;
                    float carried = breakX > 0 && !BreakBefore(c) ? x - breakX : 0;
                    EndLine(ref blockW, ref blockH, ref lines, kept, lineSize, lineSpacing);
                    x = carried; lineSize = run.size; breakX = -1;
                }
                if (c == ' ') breakX = x + adv;
                else if (BreakBefore(c)) breakX = x;
                x += adv;
                any = true;
            }
        }
        if (lineSize == 0) lineSize = lastSize;
        EndLine(ref blockW, ref blockH, ref lines, x, lineSize, lineSpacing);
        return new Vector2(blockW, blockH);
    }

    static void EndLine(ref float blockW, ref float blockH, ref int lines, float width, float size, float spacing)
    {
        float h = size * LineHeight;
        blockH += lines > 0 ? h * spacing : h;
        blockW = MathF.Max(blockW, width);
        lines++;
    }
}
