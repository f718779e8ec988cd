namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Render;

// Laying runs out in lines and turning them into quads.
public sealed unsafe partial class FontAtlas
{
    // ---- single strings ----

    /// <summary>Width and height of the laid-out text. <paramref name="lineSpacing"/> scales the distance between lines.</summary>
    public Vector2 Measure(string text, float size, float maxWidth = 0, float lineSpacing = 1f)
    {
        var run = new TextRun(text, size, Color.White);
        return Layout(new ReadOnlySpan<TextRun>(in run), maxWidth, lineSpacing);
    }

    /// <summary>Draws text with its block's <paramref name="align"/> point (0,0 top-left, 0.5,0.5 centre) at <paramref name="position"/>.</summary>
    public Vector2 Draw(string text, Vector2 position, float size, Color color, Vector2 align = default,
        float maxWidth = 0, float lineSpacing = 1f)
    {
        var run = new TextRun(text, size, color);
        return DrawRuns(new ReadOnlySpan<TextRun>(in run), position, align, maxWidth, lineSpacing);
    }

    // ---- runs ----

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 MeasureRuns(ReadOnlySpan<TextRun> runs, float maxWidth = 0, float lineSpacing = 1f) =>
        Layout(runs, maxWidth, lineSpacing);

    /// <summary>
    /// Draws runs one after another on shared baselines, the block's <paramref name="align"/> point at
    /// <paramref name="position"/>. Each line is placed within the block by align.X too, so centred text
    /// centres every line. Returns the block size.
    /// </summary>
    public Vector2 DrawRuns(ReadOnlySpan<TextRun> runs, Vector2 position, Vector2 align = default,
        float maxWidth = 0, float lineSpacing = 1f)
    {
        Vector2 block = Layout(runs, maxWidth, lineSpacing);
        Emit(runs, position - align * block, block, align.X, Vector2.Zero, default, false, default, 0);
        return block;
    }

    /// <summary>As <see cref="DrawRuns"/>, with an outline of <paramref name="thickness"/> pixels under the text, in the same quads.</summary>
    public Vector2 DrawRunsOutlined(ReadOnlySpan<TextRun> runs, Vector2 position, Color outline, float thickness,
        Vector2 align = default, float maxWidth = 0, float lineSpacing = 1f)
    {
        Vector2 block = Layout(runs, maxWidth, lineSpacing);
        // copies of the text around it reached half a pixel further, through their soft edges: so does this one
        Emit(runs, position - align * block, block, align.X, Vector2.Zero, default, false, outline, thickness + 0.5f);
        return block;
    }

    /// <summary>As <see cref="DrawRuns"/>, with a copy in <paramref name="shadow"/> colour drawn first at <paramref name="offset"/>.</summary>
    public Vector2 DrawRunsShadowed(ReadOnlySpan<TextRun> runs, Vector2 position, Color shadow, Vector2 offset,
        Vector2 align = default, float maxWidth = 0, float lineSpacing = 1f)
    {
        Vector2 block = Layout(runs, maxWidth, lineSpacing);
        Vector2 origin = position - align * block;
        Emit(runs, origin, block, align.X, offset, shadow, true, default, 0);
        Emit(runs, origin, block, align.X, Vector2.Zero, default, false, default, 0);
        return block;
    }

    // ---- layout ----

    int GlyphIndex(int cp)
    {
        if (cp >= 0 && cp < _glyphOf.Length)
        {
            int g = _glyphOf[cp];
            if (g == 0) g = BakeOne(cp);
            if (g != 0 && g != Missing) return g - 1;
        }
        return _fallback;
    }

    float Advance(int cp, float scale, float size)
    {
        if (cp == '\t') cp = ' ';
        int g = GlyphIndex(cp); // first: baking a glyph may replace the arrays
        return _advance[g] * scale + LetterSpacing * size;
    }

    // Splits runs into lines (kept in _lines) and returns the block size. A line's height comes from
    // the largest size among the characters on it (an empty line takes its run's size).
    Vector2 Layout(ReadOnlySpan<TextRun> runs, float maxWidth, float lineSpacing)
    {
        _lines.Clear();
        float asc = Ascent, desc = LineHeight - Ascent;
        float blockW = 0, blockH = 0;
        float lastSize = runs.Length > 0 ? runs[0].Size : 0;
        int r = 0, i = 0;

        while (true)
        {
            var line = new Line { StartRun = r, StartChar = i, EndRun = runs.Length };
            float x = 0, top = 0, bottom = 0;
            bool any = false, more = false;
            int prev = 0;
            // last place the line may end: resume point and the line's state there
            int bRun = -1, bChar = 0;
            float bX = 0, bTop = 0, bBottom = 0;

            for (; r < runs.Length; r++, i = 0)
            {
                TextRun run = runs[r];
                string s = run.Text ?? "";
                float scale = run.Size / BakedEmSize;
                lastSize = run.Size;
                while (i < s.Length)
                {
                    int cp = LineBreaks.CodepointAt(s, i, out int len);
                    if (cp == '\r') { i += len; continue; }
                    if (cp == '\n')
                    {
                        line.EndRun = r; line.EndChar = i;
                        i += len;
                        more = true;
                        goto lineDone;
                    }
                    float adv = Advance(cp, scale, run.Size);
                    if (maxWidth > 0 && any && cp != ' ' && x + adv > maxWidth)
                    {
                        if (bRun < 0 || LineBreaks.CanBreakBetween(prev, cp))
                        {
                            bRun = r; bChar = i; bX = x; bTop = top; bBottom = bottom;
                        }
                        line.EndRun = bRun; line.EndChar = bChar;
                        x = bX; top = bTop; bottom = bBottom;
                        r = bRun; i = bChar;
                        SkipSpaces(runs, ref r, ref i);
                        more = r < runs.Length;
                        goto lineDone;
                    }
                    if (cp == ' ')
                    {
                        // the line may end after the space; the space then does not count
                        bRun = r; bChar = i + len; bX = x; bTop = top; bBottom = bottom;
                    }
                    else if (any && LineBreaks.CanBreakBetween(prev, cp))
                    {
                        bRun = r; bChar = i; bX = x; bTop = top; bBottom = bottom;
                    }
                    x += adv;
                    top = MathF.Max(top, run.Size * asc);
                    bottom = MathF.Max(bottom, run.Size * desc);
                    any = true;
                    prev = cp;
                    i += len;
                }
            }
            line.EndChar = 0;

        lineDone:
            if (top == 0 && bottom == 0) { top = lastSize * asc; bottom = lastSize * desc; }
            line.Width = x;
            line.Ascent = top;
            line.Height = top + bottom;
            line.Gap = _lines.Count > 0 ? (lineSpacing - 1f) * line.Height : 0f;
            _lines.Add(line);
            blockW = MathF.Max(blockW, line.Width);
            blockH += line.Gap + line.Height;
            if (!more) break;
        }
        return new Vector2(blockW, blockH);
    }

    static void SkipSpaces(ReadOnlySpan<TextRun> runs, ref int r, ref int i)
    {
        while (r < runs.Length)
        {
            string s = runs[r].Text ?? "";
            while (i < s.Length && s[i] == ' ') i++;
            if (i < s.Length) return;
            r++; i = 0;
        }
    }


    // Adds each glyph of the line as one quad to raylib's batch; the vertex normal carries the outline
    // (colour packed two bytes a component, thickness in atlas pixels; 0: none) to the text shader.
    void Emit(ReadOnlySpan<TextRun> runs, Vector2 origin, Vector2 block, float alignX, Vector2 shift,
        Color overrideColor, bool useOverride, Color outline, float thickness)
    {
        uint tex = Texture.Id;
        float y = origin.Y;
        // the outline is drawn over by the fill, as copies of it around the glyph would be: a touch more opaque
        int oa = 255 - (255 - outline.A) * (255 - outline.A) / 255;
        for (int l = 0; l < _lines.Count; l++)
        {
            Line line = _lines[l];
            y += line.Gap;
            float x = MathF.Round(origin.X + (block.X - line.Width) * alignX) + shift.X;
            float baseline = MathF.Round(y + line.Ascent) + shift.Y;

            int r = line.StartRun, i = line.StartChar;
            while (r < runs.Length && (r < line.EndRun || r == line.EndRun && i < line.EndChar))
            {
                TextRun run = runs[r];
                string s = run.Text ?? "";
                int end = r == line.EndRun ? line.EndChar : s.Length;
                float scale = run.Size / BakedEmSize;
                Color color = useOverride ? Fade(overrideColor, run.Color.A) : run.Color;
                float t = thickness > 0 ? MathF.Min(thickness / MathF.Max(scale, 1e-6f), MaxOutline - 0.5f) : 0f;
                // quads without an outline leave out most of the padding: fewer pixels to fill
                float trim = t > 0 ? 0 : Padding - 2;
                float nz = 0, vz = 0;
                if (t > 0)
                {
                    nz = TextShader.OutlineCode(t, oa * run.Color.A / 255);
                    vz = TextShader.ColorCode(outline.R, outline.G, outline.B);
                }
                float nx = MathF.Sqrt(1 - nz * nz); // a unit normal: the batch leaves its z as it is
                while (i < end)
                {
                    int cp = LineBreaks.CodepointAt(s, i, out int len);
                    i += len;
                    if (cp == '\r' || cp == '\n') continue;
                    if (cp == '\t') cp = ' ';
                    int g = GlyphIndex(cp);
                    if (_dirtyY1 >= 0) tex = Texture.Id; // a glyph was just baked: upload before using it
                    if (cp != ' ' && cp != 0x3000)
                    {
                        Rectangle src = _src[g];
                        float sx0 = src.X + trim, sy0 = src.Y + trim, sw = src.Width - 2 * trim, sh = src.Height - 2 * trim;
                        float x0 = x + (_offset[g].X + trim) * scale, y0 = baseline + (_offset[g].Y + trim) * scale;
                        float x1 = x0 + sw * scale, y1 = y0 + sh * scale;
                        float u0 = sx0 / AtlasWidth, v0 = sy0 / _height, u1 = (sx0 + sw) / AtlasWidth, v1 = (sy0 + sh) / _height;
                        Render.Gpu.CheckRenderBatchLimit(4);
                        Render.Gpu.SetTexture(tex);
                        Render.Gpu.Begin(DrawMode.Quads);
                        Render.Gpu.Color4ub(color.R, color.G, color.B, color.A);
                        Render.Gpu.Normal3f(nx, 0, nz);
                        Render.Gpu.TexCoord2f(u0, v0); Render.Gpu.Vertex3f(x0, y0, vz);
                        Render.Gpu.TexCoord2f(u0, v1); Render.Gpu.Vertex3f(x0, y1, vz);
                        Render.Gpu.TexCoord2f(u1, v1); Render.Gpu.Vertex3f(x1, y1, vz);
                        Render.Gpu.TexCoord2f(u1, v0); Render.Gpu.Vertex3f(x1, y0, vz);
                        Render.Gpu.End();
                    }
                    x += _advance[g] * scale + LetterSpacing * run.Size;
                }
                r++; i = 0;
            }
            y += line.Height;
        }
        Render.Gpu.SetTexture(0);
    }

    static Color Fade(Color c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));
}
