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
/// One font in a texture atlas that fills as texts ask for glyphs, with a layout/draw helper for runs of
/// mixed sizes and colours that share a baseline.
///
/// The atlas starts with printable ASCII and whatever the caller names; any other character the font has
/// is baked the first time a text lays it out. Each texel holds the glyph's coverage (alpha) and its
/// distance outside the glyph (grey), so an outline of any thickness up to <see cref="MaxOutline"/> atlas
/// pixels draws in the same quad as the fill, through <see cref="Shader"/>.
///
/// Sizes everywhere are em sizes in pixels (a hanzi is about <c>size</c> pixels wide),
/// not raylib's "font size", which is the ascender-to-descender height.
/// Text may hold '\n'; <c>maxWidth</c> wraps at spaces and between CJK characters.
/// Characters the font lacks draw as '?'.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const string DefaultFontFile = "assets/fonts/NotoSansCJKsc-Bold-subset.otf";

    /// <summary>The shipped font next to the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, DefaultFontFile);

    /// <summary>Distance, in atlas pixels, the grey channel covers outside each glyph.</summary>
    public const float MaxOutline = 8f;
    /// <summary>Texels around each glyph in the atlas: the outline's reach and two to spare. The grey channel fades over it.</summary>
    internal const int Padding = (int)MaxOutline + 2;
    const int AtlasWidth = 1024, MaxAtlasHeight = 8192;
    // the atlas grows by whole steps of rows: a texel of the first mip levels then covers whole texels above it
    const int RowStep = 128;

    /// <summary>The atlas texture (uploaded again after glyphs were added; fetch it per draw).</summary>
    public Texture2D Texture { get { Flush(); return _texture; } }
    /// <summary>Draws text quads: set it before <see cref="DrawRuns"/> and friends (they only add quads to the batch).</summary>
    public Shader Shader => _shader;
    /// <summary>Em size, in atlas pixels, the glyphs were baked at.</summary>
    public float BakedEmSize { get; }
    public int GlyphCount => _count;
    public int AtlasHeight => _height;
    /// <summary>True while the atlas has a copy of its pixels besides the texture.</summary>
    internal bool HoldsPixels => _pixels != null;

    /// <summary>Baseline distance below the line top, as a fraction of the em size.</summary>
    public float Ascent { get; }
    /// <summary>Line height as a fraction of the em size.</summary>
    public float LineHeight { get; }

    /// <summary>Extra space between letters, as a fraction of the em size.</summary>
    public float LetterSpacing { get; set; }

    readonly byte[] _data;
    readonly FontMetrics _metrics;
    readonly int _rlSize, _bakedAscentPx;
    readonly bool _mipmaps;

    const ushort Missing = ushort.MaxValue;
    readonly ushort[] _glyphOf = new ushort[0x10000]; // BMP codepoint -> glyph index + 1, Missing when the font lacks it
    Rectangle[] _src = new Rectangle[256];           // atlas rectangles, padding included
    Vector2[] _offset = new Vector2[256];            // top-left of _src relative to pen/baseline, atlas px
    float[] _advance = new float[256];               // atlas px
    int _count, _fallback;
    readonly List<Line> _lines = new();

    // atlas pixels (grey = closeness, alpha = coverage) with the mip chain after level 0; freed once uploaded
    // (the texture holds them then), brought back from the texture when a glyph is baked later
    ushort* _pixels;
    int _pixelRows;     // rows _pixels was made for
    int _height;        // rows in use, rounded up to RowStep
    List<Box>? _pending; // glyphs baked while _pixels was freed, written into it at the next upload
    // a text measured on another thread (a scene loading) may bake a glyph while the window thread uploads
    readonly object _gate = new();
    int _penX, _penY, _shelf;
    int _dirtyY0 = int.MaxValue, _dirtyY1 = -1;
    bool _full;
    Texture2D _texture;
    Shader _shader;

    /// <summary>A padded glyph's texels (grey, alpha pairs) and where they go in the atlas.</summary>
    readonly record struct Box(int X, int Y, int W, int H, byte[] Texels);

    /// <summary>The GL side of the atlas (a seam: tests keep the texture in memory).</summary>
    internal IAtlasGpu Gpu { get; set; } = RaylibAtlasGpu.Instance;

    struct Line
    {
        public int StartRun, StartChar, EndRun, EndChar; // [start, end) over the run list
        public float Width, Ascent, Height, Gap;          // Gap: extra space above, from line spacing
    }

    FontAtlas(byte[] data, FontMetrics m, int emPixels, bool mipmaps)
    {
        _data = data;
        _metrics = m;
        _mipmaps = mipmaps;
        // raylib sizes a font by ascender-descender height; pick that height for the wanted em.
        _rlSize = Math.Max(1, (int)MathF.Round(emPixels * (m.Ascender - m.Descender) / (float)m.UnitsPerEm));
        BakedEmSize = _rlSize * m.UnitsPerEm / (float)(m.Ascender - m.Descender);
        _bakedAscentPx = (int)(m.Ascender * (_rlSize / (float)(m.Ascender - m.Descender))); // as raylib adds it
        Ascent = m.Ascender / (float)m.UnitsPerEm;
        LineHeight = (m.Ascender - m.Descender + m.LineGap) / (float)m.UnitsPerEm;
    }

    /// <summary>
    /// Loads the font for baking at <paramref name="emPixels"/>, with printable ASCII and every character
    /// of <paramref name="texts"/> baked at once; other characters are baked when first laid out. Needs a
    /// window (GL context). <paramref name="mipmaps"/> keeps small text smooth when drawn far below the bake size.
    /// </summary>
    public static FontAtlas Load(string fontPath, int emPixels = 64, IEnumerable<string>? texts = null, bool mipmaps = true) =>
        Prepare(fontPath, emPixels, texts, mipmaps).Upload();

    /// <summary>As <see cref="Load"/>, without the GPU part: it may run on any thread, before the window opens; <see cref="Upload"/> then finishes it.</summary>
    public static FontAtlas Prepare(string fontPath, int emPixels = 64, IEnumerable<string>? texts = null, bool mipmaps = true)
    {
        var clock = Stopwatch.StartNew();
        byte[] data = File.ReadAllBytes(fontPath);
        FontMetrics m = FontMetrics.Read(data);
        var sb = new StringBuilder();
        if (texts != null) foreach (var t in texts) sb.Append(t);
        int[] codepoints = Codepoints(sb.ToString());
        if (m.HasCharacterMap) codepoints = Array.FindAll(codepoints, c => c == '?' || m.GlyphId(c) != 0);

        var atlas = new FontAtlas(data, m, emPixels, mipmaps);
        atlas.Bake(codepoints);
        atlas._fallback = atlas._glyphOf['?'] is > 0 and < Missing ? atlas._glyphOf['?'] - 1 : 0;
        atlas.LoadMilliseconds = clock.Elapsed.TotalMilliseconds;
        return atlas;
    }

    /// <summary>Uploads the atlas and loads the text shader; needs the window (GL context), on its thread.</summary>
    public FontAtlas Upload()
    {
        var clock = Stopwatch.StartNew();
        _shader = Gpu.LoadShader();
        Flush();
        if (_texture.Id == 0) throw new InvalidOperationException("font atlas upload failed (no window?)");
        LoadMilliseconds += clock.Elapsed.TotalMilliseconds;
        return this;
    }

    public double LoadMilliseconds { get; private set; }

    /// <summary>
    /// Codepoints to bake: printable ASCII and the characters of <paramref name="extraChars"/>
    /// (line breaks and other control characters skipped), sorted, without repeats.
    /// </summary>
    public static int[] Codepoints(string extraChars)
    {
        var list = new List<int>(0x5F + extraChars.Length);
        for (int c = 0x20; c < 0x7F; c++) list.Add(c);
        foreach (var rune in extraChars.EnumerateRunes())
            if (!Rune.IsControl(rune)) list.Add(rune.Value);
        list.Sort();
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (n == 0 || list[i] != list[n - 1]) list[n++] = list[i];
        return list.GetRange(0, n).ToArray();
    }

    /// <summary>True when the character is in the atlas now (others may still be baked on first use).</summary>
    public bool HasGlyph(int codepoint) => codepoint >= 0 && codepoint < _glyphOf.Length && _glyphOf[codepoint] is > 0 and < Missing;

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
                    int cp = CodepointAt(s, i, out int len);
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
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.SetTexture(tex);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                        Rlgl.Normal3f(nx, 0, nz);
                        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y0, vz);
                        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y1, vz);
                        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y1, vz);
                        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y0, vz);
                        Rlgl.End();
                    }
                    x += _advance[g] * scale + LetterSpacing * run.Size;
                }
                r++; i = 0;
            }
            y += line.Height;
        }
        Rlgl.SetTexture(0);
    }

    static Color Fade(Color c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    // ---- baking ----

    // Bakes a character first met in a text; Missing when the font lacks it or the atlas is full.
    int BakeOne(int cp)
    {
        lock (_gate)
        {
            if (_glyphOf[cp] != 0) return _glyphOf[cp];
            if (_full || _metrics.HasCharacterMap && _metrics.GlyphId(cp) == 0)
            {
                _glyphOf[cp] = Missing;
                return Missing;
            }
            Bake(new[] { cp });
            return _glyphOf[cp];
        }
    }

    void Bake(int[] codepoints)
    {
        if (codepoints.Length == 0) return;
        GlyphInfo* glyphs = Rasterize(_data, _rlSize, codepoints);
        try
        {
            var writes = new List<(int k, int x, int y)>(codepoints.Length);
            for (int k = 0; k < codepoints.Length; k++) Place(ref glyphs[k], writes, k);
            // before the first upload the glyphs go straight into the atlas; after it, into boxes of their own
            bool direct = _pixels != null || _texture.Id == 0;
            if (direct) GrowPixels();
            var boxes = direct ? null : new Box[writes.Count];
            nint gp = (nint)glyphs;
            int p = Padding;
            void Write(int i)
            {
                var (k, x, y) = writes[i];
                ref GlyphInfo g = ref ((GlyphInfo*)gp)[k];
                int gw = g.Image.Width, gh = g.Image.Height;
                if (boxes == null)
                {
                    WriteGlyph((byte*)g.Image.Data, gw, gh, (byte*)(_pixels + (long)y * AtlasWidth + x), AtlasWidth * 2, p);
                    return;
                }
                var texels = new byte[(gw + 2 * p) * (gh + 2 * p) * 2];
                fixed (byte* t = texels) WriteGlyph((byte*)g.Image.Data, gw, gh, t, (gw + 2 * p) * 2, p);
                boxes[i] = new Box(x, y, gw + 2 * p, gh + 2 * p, texels);
            }
            if (writes.Count < 16) for (int i = 0; i < writes.Count; i++) Write(i);
            else Parallel.For(0, writes.Count, Write); // glyphs never overlap
            if (boxes != null) (_pending ??= new()).AddRange(boxes);
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }

    // Rasterizes glyphs (on all cores when there are many); the result is freed with UnloadFontData.
    static GlyphInfo* Rasterize(byte[] data, int rlSize, int[] codepoints)
    {
        int count = codepoints.Length;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            if (count < 64)
            {
                var one = Raylib.LoadFontData(d, data.Length, rlSize, cps, count, FontType.Default);
                if (one == null) throw new InvalidDataException("font rasterization failed");
                return one;
            }
            int chunks = Math.Min(count / 16, Environment.ProcessorCount);
            int per = (count + chunks - 1) / chunks;
            chunks = (count + per - 1) / per;
            var parts = new nint[chunks];
            nint dp = (nint)d, cp = (nint)cps;
            int dataLen = data.Length;
            Parallel.For(0, chunks, c =>
            {
                int start = c * per, n = Math.Min(per, count - start);
                parts[c] = (nint)Raylib.LoadFontData((byte*)dp, dataLen, rlSize, (int*)cp + start, n, FontType.Default);
            });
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
    }

    // Shelf-packs one glyph into the atlas (growing it when a shelf no longer fits) and records its metrics.
    void Place(ref GlyphInfo g, List<(int k, int x, int y)> writes, int k)
    {
        int cp = g.Value;
        if (cp < 0 || cp >= _glyphOf.Length || _glyphOf[cp] != 0 && _glyphOf[cp] != Missing) return;
        int gw = g.Image.Data == null ? 0 : g.Image.Width, gh = g.Image.Data == null ? 0 : g.Image.Height;
        int p = Padding, w = gw + 2 * p, h = gh + 2 * p;
        if (_penX + w > AtlasWidth) { _penX = 0; _penY += _shelf; _shelf = 0; }
        if (_penY + h > _height)
        {
            int rows = (_penY + h + RowStep - 1) / RowStep * RowStep;
            if (rows > MaxAtlasHeight) { _full = true; _glyphOf[cp] = Missing; return; }
            _height = rows; // the pixels follow once every glyph has its place
            _dirtyY0 = 0;
            _dirtyY1 = rows;
        }
        int x0 = _penX, y0 = _penY;
        _penX += w;
        _shelf = Math.Max(_shelf, h);
        if (gw > 0 && gh > 0) writes.Add((k, x0, y0)); // written once every glyph has its place: the atlas may still grow

        if (_count == _src.Length)
        {
            Array.Resize(ref _src, _count * 2);
            Array.Resize(ref _offset, _count * 2);
            Array.Resize(ref _advance, _count * 2);
        }
        int i = _count++;
        _src[i] = new Rectangle(x0, y0, w, h);
        _offset[i] = new Vector2(g.OffsetX - p, g.OffsetY - _bakedAscentPx - p);
        // raylib rounds advances to whole atlas pixels; take the exact ones from the font
        int units = _metrics.AdvanceUnits(cp);
        _advance[i] = units > 0 ? units * BakedEmSize / _metrics.UnitsPerEm : g.AdvanceX != 0 ? g.AdvanceX : gw;
        _glyphOf[cp] = (ushort)(i + 1);
        _dirtyY0 = Math.Min(_dirtyY0, y0);
        _dirtyY1 = Math.Max(_dirtyY1, y0 + h);
    }

    // Coverage into alpha; into grey, how close each texel is to the glyph (1 on it, 0 a padding away).
    // dst: the padded box's top left, rows stride bytes apart.
    static void WriteGlyph(byte* cov, int gw, int gh, byte* dst, int stride, int p)
    {
        int w = gw + 2 * p, h = gh + 2 * p;
        var dist = DistanceOutside(cov, gw, gh, p);
        for (int y = 0; y < h; y++)
        {
            byte* row = dst + (long)y * stride;
            for (int x = 0; x < w; x++)
            {
                int gx = x - p, gy = y - p;
                byte a = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? cov[gy * gw + gx] : (byte)0;
                float near = 1f - dist[y * w + x] / p;
                row[x * 2] = (byte)(Math.Clamp(near, 0f, 1f) * 255f + 0.5f);
                row[x * 2 + 1] = a;
            }
        }
    }

    /// <summary>
    /// Distance in pixels from each texel of the padded glyph box to the glyph's half-coverage edge (0 inside),
    /// by an exact squared-distance transform over the texels at least half covered.
    /// </summary>
    internal static float[] DistanceOutside(byte* cov, int gw, int gh, int p)
    {
        int w = gw + 2 * p, h = gh + 2 * p;
        const float Far = 1e20f;
        var d = new float[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int gx = x - p, gy = y - p;
            bool inside = gx >= 0 && gy >= 0 && gx < gw && gy < gh && cov[gy * gw + gx] >= 128;
            d[y * w + x] = inside ? 0 : Far;
        }
        int n = Math.Max(w, h);
        var f = new float[n];
        var z = new float[n + 1];
        var v = new int[n];
        var o = new float[n];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = d[y * w + x];
            Transform1D(f, h, v, z, o);
            for (int y = 0; y < h; y++) d[y * w + x] = o[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = d[y * w + x];
            Transform1D(f, w, v, z, o);
            for (int x = 0; x < w; x++) d[y * w + x] = o[x];
        }
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int gx = x - p, gy = y - p;
            float c = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? cov[gy * gw + gx] / 255f : 0f;
            ref float e = ref d[y * w + x];
            if (c >= 0.5f) { e = 0; continue; }
            // the edge lies about half a texel before the nearest covered centre; part-covered texels sit nearer
            float byCentre = MathF.Sqrt(e) - 0.5f;
            e = MathF.Max(0f, c > 0 ? MathF.Min(byCentre, 0.5f - c) : byCentre);
        }
        return d;
    }

    // Lower envelope of parabolas: o[q] = min over p of (q - p)^2 + f[p].
    static void Transform1D(float[] f, int n, int[] v, float[] z, float[] o)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = (f[q] + q * q - (f[v[k]] + v[k] * v[k])) / (2f * (q - v[k]));
            while (s <= z[k])
            {
                k--;
                s = (f[q] + q * q - (f[v[k]] + v[k] * v[k])) / (2f * (q - v[k]));
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            o[q] = (q - p) * (q - p) + f[p];
        }
    }

    // ---- the atlas in memory and on the GPU ----

    // Texels in the chain of every mip level of a width x rows atlas, and the number of levels.
    long ChainLength(int rows, out int levels)
    {
        if (_mipmaps) return MipChain.Length(AtlasWidth, rows, out levels);
        levels = 1;
        return (long)AtlasWidth * rows;
    }

    // Makes _pixels hold every row in use, keeping level 0 of what it held (the mip levels are built again).
    void GrowPixels()
    {
        if (_pixels != null && _pixelRows == _height) return;
        var pixels = (ushort*)NativeMemory.AllocZeroed((nuint)(ChainLength(_height, out _) * 2));
        if (_pixels != null)
        {
            long keep = (long)AtlasWidth * Math.Min(_pixelRows, _height) * 2;
            Buffer.MemoryCopy(_pixels, pixels, keep, keep);
            NativeMemory.Free(_pixels);
        }
        _pixels = pixels;
        _pixelRows = _height;
        _dirtyY0 = 0;
        _dirtyY1 = _height;
    }

    /// <summary>Brings the texture up to date with glyphs baked since the last upload.</summary>
    void Flush()
    {
        if (_dirtyY1 < 0) return;
        lock (_gate) FlushLocked();
    }

    void FlushLocked()
    {
        if (_dirtyY1 < 0) return;
        if (_pixels == null)
        {
            // freed after the last upload: level 0 back from the texture, then the glyphs baked since
            GrowPixels();
            if (_texture.Id != 0) Gpu.ReadBack(_texture, _pixels);
            if (_pending != null)
                foreach (var b in _pending)
                    fixed (byte* t = b.Texels)
                        for (int y = 0; y < b.H; y++)
                            Buffer.MemoryCopy(t + y * b.W * 2, _pixels + (long)(b.Y + y) * AtlasWidth + b.X, b.W * 2, b.W * 2);
            _pending = null;
            _dirtyY0 = 0;
            _dirtyY1 = _height;
        }
        ChainLength(_height, out int levels);
        // each level below from the rows above it that changed
        long offset = 0;
        int r0 = _dirtyY0, r1 = _dirtyY1;
        for (int level = 1, w = AtlasWidth, h = _height; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            r0 /= 2; r1 = Math.Min(nh, (r1 + 1) / 2);
            MipChain.Halve((byte*)(_pixels + offset), w, h, (byte*)(_pixels + offset + (long)w * h), 2, r0, r1);
            offset += (long)w * h;
            w = nw; h = nh;
        }
        _dirtyY0 = int.MaxValue;
        _dirtyY1 = -1;

        if (_texture.Id != 0)
        {
            Gpu.DrawQueued(); // quads queued with the old texture go out first
            Gpu.Unload(_texture);
        }
        _texture = Gpu.Load(_pixels, AtlasWidth, _height, levels, _mipmaps);
        // the texture is the atlas now: a glyph baked later brings the pixels back from it
        NativeMemory.Free(_pixels);
        _pixels = null;
        _pixelRows = 0;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Gpu.Unload(_texture);
        _texture = default;
        if (_shader.Id != 0) Gpu.Unload(_shader);
        _shader = default;
        if (_pixels != null) NativeMemory.Free(_pixels);
        _pixels = null;
    }
}

/// <summary>What the font atlas asks of the GL.</summary>
internal unsafe interface IAtlasGpu
{
    Shader LoadShader();
    void Unload(Shader shader);
    /// <summary>A grey+alpha texture from a full chain of levels (all levels when mipmapped).</summary>
    Texture2D Load(ushort* chain, int width, int height, int levels, bool mipmapped);
    void Unload(Texture2D texture);
    /// <summary>Draws what the batch holds.</summary>
    void DrawQueued();
    /// <summary>Level 0 of the texture into <paramref name="dst"/> (width x height texels, rows packed).</summary>
    void ReadBack(Texture2D texture, ushort* dst);
}

internal sealed unsafe class RaylibAtlasGpu : IAtlasGpu
{
    public static readonly RaylibAtlasGpu Instance = new();

    public Shader LoadShader() => Raylib.LoadShaderFromMemory(TextShader.Vertex, TextShader.Fragment);

    public void Unload(Shader shader) => Raylib.UnloadShader(shader);

    public Texture2D Load(ushort* chain, int width, int height, int levels, bool mipmapped)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(chain, width, height, PixelFormat.UncompressedGrayAlpha, levels),
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Raylib.SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);

    public void DrawQueued() => Rlgl.DrawRenderBatchActive();

    public void ReadBack(Texture2D texture, ushort* dst)
    {
        void* pixels = Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedGrayAlpha);
        if (pixels == null) throw new InvalidOperationException("font atlas read-back failed");
        long bytes = (long)texture.Width * texture.Height * 2;
        Buffer.MemoryCopy(pixels, dst, bytes, bytes);
        Raylib.MemFree(pixels);
    }
}
