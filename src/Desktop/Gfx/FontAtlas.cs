namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Velto.Desktop.Render;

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
public sealed unsafe partial class FontAtlas : IDisposable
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
    // the mip levels already hold what the dirty rows changed
    bool _chainBuilt;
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
        var (data, m, codepoints) = ReadFont(fontPath, texts);
        return Bake(data, m, codepoints, emPixels, mipmaps);
    }

    // the font file, its metrics and the characters to bake at once: printable ASCII and those of the texts the font has
    static (byte[] data, FontMetrics m, int[] codepoints) ReadFont(string fontPath, IEnumerable<string>? texts)
    {
        byte[] data = File.ReadAllBytes(fontPath);
        FontMetrics m = FontMetrics.Read(data);
        var sb = new StringBuilder();
        if (texts != null) foreach (var t in texts) sb.Append(t);
        int[] codepoints = Codepoints(sb.ToString());
        if (m.HasCharacterMap) codepoints = Array.FindAll(codepoints, c => c == '?' || m.GlyphId(c) != 0);
        return (data, m, codepoints);
    }

    static FontAtlas Bake(byte[] data, FontMetrics m, int[] codepoints, int emPixels, bool mipmaps)
    {
        var clock = Stopwatch.StartNew();
        var atlas = new FontAtlas(data, m, emPixels, mipmaps);
        atlas.Bake(codepoints);
        atlas._fallback = atlas._glyphOf['?'] is > 0 and < Missing ? atlas._glyphOf['?'] - 1 : 0;
        atlas.BuildChain();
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
        GlyphInfo* glyphs = GlyphRaster.Rasterize(_data, _rlSize, codepoints);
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
                    GlyphField.Write((byte*)g.Image.Data, gw, gh, (byte*)(_pixels + (long)y * AtlasWidth + x), AtlasWidth * 2, p);
                    return;
                }
                var texels = new byte[(gw + 2 * p) * (gh + 2 * p) * 2];
                fixed (byte* t = texels) GlyphField.Write((byte*)g.Image.Data, gw, gh, t, (gw + 2 * p) * 2, p);
                boxes[i] = new Box(x, y, gw + 2 * p, gh + 2 * p, texels);
            }
            if (writes.Count < 16) for (int i = 0; i < writes.Count; i++) Write(i);
            else Parallel.For(0, writes.Count, Write); // glyphs never overlap
            if (boxes != null) (_pending ??= new()).AddRange(boxes);
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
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
        _chainBuilt = false;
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

    public Shader LoadShader() => Gpu.LoadShader(TextShader.Vertex, TextShader.Fragment);

    public void Unload(Shader shader) => Gpu.UnloadShader(shader);

    public Texture2D Load(ushort* chain, int width, int height, int levels, bool mipmapped)
    {
        var texture = new Texture2D
        {
            Id = Gpu.LoadTexture(chain, width, height, PixelFormat.UncompressedGrayAlpha, levels),
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Gpu.SetTextureFilter(texture, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Gpu.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Unload(Texture2D texture) => Gpu.UnloadTexture(texture);

    public void DrawQueued() => Gpu.DrawRenderBatchActive();

    public void ReadBack(Texture2D texture, ushort* dst)
    {
        void* pixels = Gpu.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedGrayAlpha);
        if (pixels == null) throw new InvalidOperationException("font atlas read-back failed");
        long bytes = (long)texture.Width * texture.Height * 2;
        Buffer.MemoryCopy(pixels, dst, bytes, bytes);
        Raylib.MemFree(pixels);
    }
}
