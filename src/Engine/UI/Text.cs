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

    // parsed runs, redone only when the string, size, style, markup switch or text scale change
    readonly List<TextRun> runs = new(2);
    string? parsedText;
    int parsedSize = -1;
    bool parsedRich, parsedBold;
    float parsedScale = 1f;
    Vector2 parsedRoom;

    /// <summary>The factor this text's sizes were grown by for the runtime's text scale (1 when not grown).</summary>
    public float SizeFactor { get; private set; } = 1f;

    /// <summary>Runs of the current text, colours relative to white (markup colours marked custom).</summary>
    internal List<TextRun> Runs
    {
        get
        {
            bool bold = fontStyle == FontStyle.Bold || fontStyle == FontStyle.BoldAndItalic;
            float scale = Runtime.CurrentOrNull?.Ui.textScale ?? 1f;
            // a grown text depends on its room too
            Vector2 room = scale > 1f && rectTransform != null ? rectTransform.rect.size : default;
            if (parsedText == value && parsedSize == fontSize && parsedRich == richText && parsedBold == bold
                && parsedScale == scale && parsedRoom == room) return runs;
            parsedText = value; parsedSize = fontSize; parsedRich = richText; parsedBold = bold; parsedScale = scale; parsedRoom = room;
            Parse(bold);
            SizeFactor = 1f;
            if (scale > 1f && runs.Count > 0) Grow(scale, room);
            return runs;
        }
    }

    void Parse(bool bold)
    {
        if (richText) RichText.Parse(value, fontSize, Color.white, runs);
        else
        {
            runs.Clear();
            if (value.Length > 0) runs.Add(new TextRun(value, fontSize, Color.white));
        }
        if (bold)
            for (int i = 0; i < runs.Count; i++)
                if (!runs[i].bold) runs[i] = new TextRun(runs[i].text, runs[i].size, runs[i].color, true, runs[i].customColor);
    }

    // grows the parsed runs by up to scale, as far as the room allows
    void Grow(float scale, Vector2 room)
    {
        var m = UiSystem.Measurer;
        float k = scale;
        if (Wraps)
        {
            // a wrapped block keeps its width and may take the room's height, or what it already took
            if (room.X <= 0 || room.Y <= 0) return;
            float limit = MathF.Max(room.Y, m.Measure(runs, room.X, lineSpacing).Y);
            var unscaled = Unscaled();
            for (; k > 1.001f; k -= 0.05f)
            {
                Scale(unscaled, k);
                if (m.Measure(runs, room.X, lineSpacing).Y <= limit + 0.5f) break;
            }
            if (k <= 1.001f) { runs.Clear(); runs.AddRange(unscaled); return; }
        }
        else if (room.X > 0)
        {
            // a grown line leaves a little margin in its room, and never shrinks for it
            var size = m.Measure(runs, 0, lineSpacing);
            float fit = room.X * GrowMargin;
            if (size.X > 0 && size.X * k > fit) k = MathF.Max(1f, fit / size.X);
            // lines broken by hand keep to the room's height too
            if (value.Contains('\n') && size.Y > 0 && room.Y > 0 && size.Y * k > room.Y) k = MathF.Max(1f, MathF.Min(k, room.Y / size.Y));
            if (k <= 1.001f) return;
            Scale(Unscaled(), k);
        }
        else Scale(Unscaled(), k);
        SizeFactor = k;
    }

    /// <summary>The share of its room's width a line grown by the text scale may take.</summary>
    public const float GrowMargin = 0.92f;

    // one copy of the parsed runs per thread serves every text
    [ThreadStatic] static List<TextRun>? scratch;

    List<TextRun> Unscaled()
    {
        scratch ??= new List<TextRun>(8);
        scratch.Clear();
        scratch.AddRange(runs);
        return scratch;
    }

    void Scale(List<TextRun> from, float k)
    {
        runs.Clear();
        foreach (var r in from) runs.Add(new TextRun(r.text, r.size * k, r.color, r.bold, r.customColor));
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
