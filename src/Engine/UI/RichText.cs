using System.Globalization;

namespace Velto.Engine.UI;

/// <summary>A piece of text drawn at one size and colour. <see cref="customColor"/> marks a colour set by markup.</summary>
public readonly struct TextRun
{
    public readonly string text;
    public readonly float size;
    public readonly Color color;
    public readonly bool bold;
    public readonly bool customColor;

    public TextRun(string text, float size, Color color, bool bold = false, bool customColor = false)
    {
        this.text = text;
        this.size = size;
        this.color = color;
        this.bold = bold;
        this.customColor = customColor;
    }

    public override string ToString() => $"\"{text}\" {size} {color}{(bold ? " bold" : "")}";
}

/// <summary>
/// Markup of UI texts: &lt;size=N&gt;, &lt;color=name|#rrggbb|#rrggbbaa&gt;, &lt;b&gt; and &lt;i&gt;, each closed by its
/// own end tag, nested freely. A tag without a partner, or one that does not parse, is shown as plain text.
/// </summary>
public static class RichText
{
    enum Kind : byte { Bold, Italic, Size, Color }

    struct Tag
    {
        public int start, end; // [start, end) in the source, brackets included
        public Kind kind;
        public bool close;
        public float size;
        public Color color;
        public int partner;    // index of the matching tag, or -1 when shown as text
    }

    struct Style
    {
        public float size;
        public Color color;
        public bool bold, custom;
    }

    [ThreadStatic] static List<Tag>? tags;
    [ThreadStatic] static List<int>? open;
    [ThreadStatic] static List<Style>? styles;
    [ThreadStatic] static System.Text.StringBuilder? sb;

    /// <summary>Appends the runs of <paramref name="source"/> to <paramref name="runs"/> (cleared first). Never throws on bad markup.</summary>
    public static void Parse(string source, float baseSize, Color baseColor, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return;
        if (source.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(source, baseSize, baseColor));
            return;
        }
        tags ??= new List<Tag>();
        open ??= new List<int>();
        styles ??= new List<Style>();
        sb ??= new System.Text.StringBuilder();
        tags.Clear(); open.Clear(); styles.Clear(); sb.Clear();

        Scan(source);
        Match();
        bool anyTag = false;
        for (int t = 0; t < tags.Count && !anyTag; t++) anyTag = tags[t].partner >= 0;
        if (!anyTag)
        {
            runs.Add(new TextRun(source, baseSize, baseColor));
            return;
        }

        var style = new Style { size = baseSize, color = baseColor };
        int pos = 0;
        for (int t = 0; t < tags.Count; t++)
        {
            var tag = tags[t];
            if (tag.partner < 0) continue; // stays in the text
            sb.Append(source, pos, tag.start - pos);
            Flush(runs, style);
            pos = tag.end;
            if (!tag.close)
            {
                styles.Add(style);
                switch (tag.kind)
                {
                    case Kind.Bold: style.bold = true; break;
                    case Kind.Size: style.size = tag.size; break;
                    case Kind.Color: style.color = tag.color; style.custom = true; break;
                }
            }
            else
            {
                style = styles[^1];
                styles.RemoveAt(styles.Count - 1);
            }
        }
        sb.Append(source, pos, source.Length - pos);
        Flush(runs, style);
    }

    static void Flush(List<TextRun> runs, Style style)
    {
        var sb = RichText.sb!; // the helpers run inside Parse, which sets up the buffers
        if (sb.Length == 0) return;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.size == style.size && last.color == style.color && last.bold == style.bold && last.customColor == style.custom)
            {
                runs[^1] = new TextRun(last.text + sb.ToString(), last.size, last.color, last.bold, last.customColor);
                sb.Clear();
                return;
            }
        }
        runs.Add(new TextRun(sb.ToString(), style.size, style.color, style.bold, style.custom));
        sb.Clear();
    }

    static void Scan(string s)
    {
        var tags = RichText.tags!;
        int i = 0;
        while (i < s.Length)
        {
            int lt = s.IndexOf('<', i);
            if (lt < 0) break;
            int gt = s.IndexOf('>', lt + 1);
            if (gt < 0) break;
            int next = s.IndexOf('<', lt + 1);
            if (next >= 0 && next < gt) { i = next; continue; } // "<<b>": the first bracket is text
            if (TryTag(s, lt + 1, gt, out var tag))
            {
                tag.start = lt; tag.end = gt + 1; tag.partner = -1;
                tags.Add(tag);
            }
            i = gt + 1;
        }
    }

    static bool TryTag(string s, int from, int to, out Tag tag)
    {
        tag = default;
        var body = s.AsSpan(from, to - from).Trim();
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            tag.close = true;
            return Name(body[1..].Trim(), out tag.kind);
        }
        int eq = body.IndexOf('=');
        if (eq < 0)
        {
            if (!Name(body, out tag.kind)) return false;
            return tag.kind == Kind.Bold || tag.kind == Kind.Italic;
        }
        if (!Name(body[..eq].Trim(), out tag.kind)) return false;
        var value = body[(eq + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        switch (tag.kind)
        {
            case Kind.Size:
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.size) && tag.size > 0 && tag.size < 10000;
            case Kind.Color:
                return Color.TryParse(value.ToString(), out tag.color);
            default:
                return false;
        }
    }

    static bool Name(ReadOnlySpan<char> n, out Kind kind)
    {
        kind = default;
        if (n.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Bold; return true; }
        if (n.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Italic; return true; }
        if (n.Equals("size", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Size; return true; }
        if (n.Equals("color", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Color; return true; }
        return false;
    }

    // Pairs each end tag with the innermost open tag of its kind. Open tags inside that pair that were
    // never closed, end tags without an open tag, and open tags left at the end stay text.
    static void Match()
    {
        var tags = RichText.tags!;
        var open = RichText.open!;
        for (int t = 0; t < tags.Count; t++)
        {
            var tag = tags[t];
            if (!tag.close) { open.Add(t); continue; }
            int k = open.Count - 1;
            while (k >= 0 && tags[open[k]].kind != tag.kind) k--;
            if (k < 0) continue;
            int o = open[k];
            open.RemoveRange(k, open.Count - k);
            var ot = tags[o]; ot.partner = t; tags[o] = ot;
            tag.partner = o; tags[t] = tag;
        }
    }

    /// <summary>The text without markup, as it is shown.</summary>
    public static string Strip(string source)
    {
        var runs = new List<TextRun>();
        Parse(source, 1, Color.white, runs);
        if (runs.Count == 1) return runs[0].text;
        var b = new System.Text.StringBuilder();
        foreach (var r in runs) b.Append(r.text);
        return b.ToString();
    }
}
