namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

/// <summary>A piece of text drawn at one size and colour. Size is the em size in pixels.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color);

/// <summary>
/// One font baked into a single texture atlas, with a layout/draw helper for runs of
/// mixed sizes and colours that share a baseline.
///
/// Sizes everywhere are em sizes in pixels (a hanzi is about <c>size</c> pixels wide),
/// not raylib's "font size", which is the ascender-to-descender height.
/// Text may hold '\n'; <c>maxWidth</c> wraps at spaces and between CJK characters.
/// Glyphs the atlas lacks draw as '?'.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const string DefaultFontFile = "assets/fonts/NotoSansCJKsc-Bold-subset.otf";

    /// <summary>The shipped font next to the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, DefaultFontFile);

    /// <summary>The raylib font; its texture is the atlas.</summary>
    public Font Font => _font;
    public Texture2D Texture => _font.Texture;
    /// <summary>Em size, in atlas pixels, the glyphs were baked at.</summary>
    public float BakedEmSize { get; }
    public int GlyphCount => _font.GlyphCount;
    public double LoadMilliseconds { get; }

    /// <summary>Baseline distance below the line top, as a fraction of the em size.</summary>
    public float Ascent { get; }
    /// <summary>Line height as a fraction of the em size.</summary>
    public float LineHeight { get; }

    /// <summary>Extra space between letters, as a fraction of the em size.</summary>
    public float LetterSpacing { get; set; }

    Font _font;
    readonly ushort[] _glyphOf = new ushort[0x10000]; // BMP codepoint -> glyph index + 1
    readonly Rectangle[] _src;                       // atlas rectangles, padding included
    readonly Vector2[] _offset;                      // top-left of _src relative to pen/baseline, atlas px
    readonly float[] _advance;                       // atlas px
    readonly int _fallback;
    readonly List<Line> _lines = new();

    struct Line
    {
        public int StartRun, StartChar, EndRun, EndChar; // [start, end) over the run list
        public float Width, Ascent, Height, Gap;          // Gap: extra space above, from line spacing
    }

    FontAtlas(Font font, float bakedEm, int bakedAscentPx, FontMetrics m, double ms)
    {
        _font = font;
        BakedEmSize = bakedEm;
        LoadMilliseconds = ms;
        Ascent = m.Ascender / (float)m.UnitsPerEm;
        LineHeight = (m.Ascender - m.Descender + m.LineGap) / (float)m.UnitsPerEm;

        int n = font.GlyphCount;
        _src = new Rectangle[n];
        _offset = new Vector2[n];
        _advance = new float[n];
        int pad = font.GlyphPadding;
        _fallback = 0;
        for (int i = 0; i < n; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            Rectangle r = font.Recs[i];
            _src[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            _offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - bakedAscentPx - pad);
            // raylib rounds advances to whole atlas pixels; take the exact ones from the font
            int units = m.AdvanceUnits(g.Value);
            _advance[i] = units > 0 ? units * bakedEm / m.UnitsPerEm : g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value >= 0 && g.Value < _glyphOf.Length) _glyphOf[g.Value] = (ushort)(i + 1);
            if (g.Value == '?') _fallback = i;
        }
    }

    /// <summary>
    /// Bakes the font at <paramref name="emPixels"/> with ASCII, Latin-1 and every character of
    /// <paramref name="charsPath"/> (default: the font's name with ".chars.txt"). Needs a window
    /// (GL context). <paramref name="mipmaps"/> keeps small text smooth when drawn far below the bake size.
    /// </summary>
    public static FontAtlas Load(string fontPath, int emPixels = 64, string? charsPath = null, bool mipmaps = true)
    {
        var clock = Stopwatch.StartNew();
        charsPath ??= Path.ChangeExtension(fontPath, ".chars.txt");
        byte[] data = File.ReadAllBytes(fontPath);
        string extra = File.Exists(charsPath) ? File.ReadAllText(charsPath) : "";
        int[] codepoints = Codepoints(extra);

        FontMetrics m = FontMetrics.Read(data);
        if (m.HasCharacterMap) codepoints = Array.FindAll(codepoints, c => m.GlyphId(c) != 0); // rest draw as '?'
        // raylib sizes a font by ascender-descender height; pick that height for the wanted em.
        int rlSize = Math.Max(1, (int)MathF.Round(emPixels * (m.Ascender - m.Descender) / (float)m.UnitsPerEm));
        float bakedEm = rlSize * m.UnitsPerEm / (float)(m.Ascender - m.Descender);
        int bakedAscentPx = (int)(m.Ascender * (rlSize / (float)(m.Ascender - m.Descender))); // as raylib adds it
        int padding = Math.Max(2, emPixels / 16);

        GlyphInfo* glyphs = RasterizeParallel(data, rlSize, codepoints);
        Font font = BuildAtlas(glyphs, codepoints.Length, rlSize, padding, mipmaps);
        if (font.Texture.Id == 0) throw new InvalidOperationException("font atlas upload failed (no window?)");
        return new FontAtlas(font, bakedEm, bakedAscentPx, m, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Codepoints to bake: printable ASCII, Latin-1 and the characters of <paramref name="extraChars"/>
    /// (line breaks and other control characters skipped), sorted, without repeats.
    /// </summary>
    public static int[] Codepoints(string extraChars)
    {
        var list = new List<int>(0x5F + 0x60 + extraChars.Length);
        for (int c = 0x20; c < 0x7F; c++) list.Add(c);
        for (int c = 0xA0; c < 0x100; c++) list.Add(c);
        foreach (var rune in extraChars.EnumerateRunes())
            if (!Rune.IsControl(rune)) list.Add(rune.Value);
        list.Sort();
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (n == 0 || list[i] != list[n - 1]) list[n++] = list[i];
        return list.GetRange(0, n).ToArray();
    }

    public bool HasGlyph(int codepoint) => codepoint >= 0 && codepoint < _glyphOf.Length && _glyphOf[codepoint] != 0;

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
        Emit(runs, position - align * block, block, align.X, Vector2.Zero, default, false);
        return block;
    }

    /// <summary>As <see cref="DrawRuns"/>, with an outline of <paramref name="thickness"/> pixels drawn under the text.</summary>
    public Vector2 DrawRunsOutlined(ReadOnlySpan<TextRun> runs, Vector2 position, Color outline, float thickness,
        Vector2 align = default, float maxWidth = 0, float lineSpacing = 1f)
    {
        Vector2 block = Layout(runs, maxWidth, lineSpacing);
        Vector2 origin = position - align * block;
        float d = thickness * 0.7071f;
        Span<Vector2> dirs = stackalloc Vector2[]
        {
            new(thickness, 0), new(-thickness, 0), new(0, thickness), new(0, -thickness),
            new(d, d), new(-d, d), new(d, -d), new(-d, -d),
        };
        foreach (Vector2 o in dirs) Emit(runs, origin, block, align.X, o, outline, true);
        Emit(runs, origin, block, align.X, Vector2.Zero, default, false);
        return block;
    }

    /// <summary>As <see cref="DrawRuns"/>, with a copy in <paramref name="shadow"/> colour drawn first at <paramref name="offset"/>.</summary>
    public Vector2 DrawRunsShadowed(ReadOnlySpan<TextRun> runs, Vector2 position, Color shadow, Vector2 offset,
        Vector2 align = default, float maxWidth = 0, float lineSpacing = 1f)
    {
        Vector2 block = Layout(runs, maxWidth, lineSpacing);
        Vector2 origin = position - align * block;
        Emit(runs, origin, block, align.X, offset, shadow, true);
        Emit(runs, origin, block, align.X, Vector2.Zero, default, false);
        return block;
    }

    // ---- layout ----

    int GlyphIndex(int cp)
    {
        if (cp >= 0 && cp < _glyphOf.Length)
        {
            int g = _glyphOf[cp];
            if (g != 0) return g - 1;
        }
        return _fallback;
    }

    static int CodepointAt(string s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return c;
    }

    static bool IsCjk(int cp) => cp >= 0x2E80 && cp < 0xA000 || cp >= 0xF900 && cp < 0xFB00 || cp >= 0xFF00 && cp < 0xFFF0;

    // Closing marks stay with the text before them, opening marks with the text after them.
    static bool NoBreakBefore(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '》' or '〉' or '”' or '’'
            or '…' or '～' or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '%' => true,
        _ => false,
    };

    static bool NoBreakAfter(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' => true,
        _ => false,
    };

    static bool CanBreakBetween(int prev, int cp) =>
        (IsCjk(cp) || IsCjk(prev)) && prev != ' ' && !NoBreakBefore(cp) && !NoBreakAfter(prev);

    float Advance(int cp, float scale, float size)
    {
        if (cp == '\t') cp = ' ';
        return _advance[GlyphIndex(cp)] * scale + LetterSpacing * size;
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
                    int cp = CodepointAt(s, i, out int len);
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
                        if (bRun < 0 || CanBreakBetween(prev, cp))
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
                    else if (any && CanBreakBetween(prev, cp))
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

    void Emit(ReadOnlySpan<TextRun> runs, Vector2 origin, Vector2 block, float alignX, Vector2 shift,
        Color overrideColor, bool useOverride)
    {
        Texture2D tex = _font.Texture;
        float y = origin.Y;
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
                while (i < end)
                {
                    int cp = CodepointAt(s, i, out int len);
                    i += len;
                    if (cp == '\r' || cp == '\n') continue;
                    if (cp == '\t') cp = ' ';
                    int g = GlyphIndex(cp);
                    if (cp != ' ' && cp != 0x3000)
                    {
                        Rectangle src = _src[g];
                        Vector2 o = _offset[g] * scale;
                        var dst = new Rectangle(x + o.X, baseline + o.Y, src.Width * scale, src.Height * scale);
                        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
                    }
                    x += _advance[g] * scale + LetterSpacing * run.Size;
                }
                r++; i = 0;
            }
            y += line.Height;
        }
    }

    static Color Fade(Color c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    // ---- loading ----

    // Rasterizes glyphs on all cores; returns a MemAlloc'd array raylib can free with UnloadFont.
    static GlyphInfo* RasterizeParallel(byte[] data, int rlSize, int[] codepoints)
    {
        int count = codepoints.Length;
        int chunks = Math.Min(count, Environment.ProcessorCount * 4);
        int per = (count + chunks - 1) / chunks;
        chunks = (count + per - 1) / per;
        var parts = new nint[chunks];
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            nint dp = (nint)d, cp = (nint)cps;
            int dataLen = data.Length;
            Parallel.For(0, chunks, c =>
            {
                int start = c * per, n = Math.Min(per, count - start);
                parts[c] = (nint)Raylib.LoadFontData((byte*)dp, dataLen, rlSize, (int*)cp + start, n, FontType.Default);
            });
        }

        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int c = 0; c < chunks; c++)
        {
            int start = c * per, n = Math.Min(per, count - start);
            if (parts[c] == 0) throw new InvalidDataException("font rasterization failed");
            Buffer.MemoryCopy((void*)parts[c], all + start, (long)n * sizeof(GlyphInfo), (long)n * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[c]); // the images now belong to 'all'
        }
        return all;
    }

    // Shelf-packs the glyph images into one grey+alpha texture (white, coverage in alpha) with a
    // full mip chain built here, since drivers without a GPU make glGenerateMipmap slow.
    // Frees the glyph images and returns the font.
    static Font BuildAtlas(GlyphInfo* glyphs, int count, int rlSize, int padding, bool mipmaps)
    {
        long area = 0;
        var order = new int[count];
        var heights = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            heights[i] = -glyphs[i].Image.Height; // tallest first
            area += (long)(glyphs[i].Image.Width + 2 * padding) * (glyphs[i].Image.Height + 2 * padding);
        }
        Array.Sort(heights, order);

        int width = 256;
        while ((long)width * width < area * 11 / 10 && width < 8192) width *= 2;

        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int penX = 0, penY = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            if (penX + w > width) { penX = 0; penY += shelf; shelf = 0; }
            recs[i] = new Rectangle(penX + padding, penY + padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            penX += w;
            shelf = Math.Max(shelf, h);
        }
        int height = (penY + shelf + 3) & ~3;
        if (height > 8192)
        {
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, count);
            throw new InvalidOperationException($"font atlas would be {width}x{height}; bake at a smaller size");
        }

        int levels = 1;
        long total = (long)width * height;
        if (mipmaps)
            for (int w = width, h = height; w > 1 || h > 1; levels++)
            {
                w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
                total += (long)w * h;
            }

        var pixels = (ushort*)NativeMemory.Alloc((nuint)(total * 2));
        ushort clear = BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00; // grey 255, alpha 0
        nint pp = (nint)pixels, gp = (nint)glyphs, rp = (nint)recs;
        int stripes = Math.Min(height, 64);
        Parallel.For(0, stripes, s =>
        {
            long y0 = (long)height * s / stripes, y1 = (long)height * (s + 1) / stripes;
            new Span<ushort>((ushort*)pp + y0 * width, (int)((y1 - y0) * width)).Fill(clear);
        });
        Parallel.For(0, count, i =>
        {
            GlyphInfo g = ((GlyphInfo*)gp)[i];
            Rectangle r = ((Rectangle*)rp)[i];
            if (g.Image.Data == null) return;
            byte* src = (byte*)g.Image.Data;
            int gw = g.Image.Width;
            for (int y = 0; y < g.Image.Height; y++)
            {
                byte* row = (byte*)((ushort*)pp + (long)((int)r.Y + y) * width + (int)r.X) + 1; // alpha byte
                for (int x = 0; x < gw; x++) row[x * 2] = src[y * gw + x];
            }
        });
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // each level is a 2x2 box filter of the one above (odd last rows/columns dropped, as GL sizes them)
        long offset = 0;
        for (int level = 1, w = width, h = height; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            nint srcP = pp + (nint)(offset * 2), dstP = pp + (nint)((offset + (long)w * h) * 2);
            int sw = w, sh = h;
            Parallel.For(0, nh, y =>
            {
                byte* a = (byte*)((ushort*)srcP + (long)Math.Min(2 * y, sh - 1) * sw);
                byte* b = (byte*)((ushort*)srcP + (long)Math.Min(2 * y + 1, sh - 1) * sw);
                byte* d = (byte*)((ushort*)dstP + (long)y * nw);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * 2 + 1, x1 = Math.Min(2 * x + 1, sw - 1) * 2 + 1;
                    d[x * 2] = 255;
                    d[x * 2 + 1] = (byte)((a[x0] + a[x1] + b[x0] + b[x1] + 2) >> 2);
                }
            });
            offset += (long)w * h;
            w = nw; h = nh;
        }

        var atlas = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        NativeMemory.Free(pixels);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);

        return new Font
        {
            BaseSize = rlSize,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        if (_font.GlyphCount == 0) return;
        Raylib.UnloadFont(_font);
        _font = default;
    }
}
