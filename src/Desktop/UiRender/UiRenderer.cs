using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Gfx;
using Velto.Desktop.Render;
using Velto.Engine;
using Velto.Engine.UI;
using EColor = Velto.Engine.Color;
using EImage = Velto.Engine.UI.Image;
using ETextRun = Velto.Engine.UI.TextRun;
using GTextRun = Velto.Desktop.Gfx.TextRun;
using RColor = Raylib_cs.Color;

namespace Velto.Desktop;

/// <summary>
/// Paints the engine's UI draw list with raylib after the 3D scene: sprites as textures (uploaded once per
/// version, mipmapped), 9-sliced and filled images, and texts through the font atlas at the run sizes
/// times the canvas scale. Engine screen points (origin bottom left) are mapped into the game viewport.
/// Create it after the window exists.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    FontAtlas font;
    readonly bool ownsFont;
    readonly Dictionary<Sprite, SpriteTexture> textures = new();
    readonly List<Sprite> stale = new();
    GTextRun[] runBuffer = new GTextRun[64];
    int frame;

    sealed class SpriteTexture
    {
        public Texture2D texture;
        public int version;
        public int lastUsed;
        public SpriteOpacity opacity;
    }

    public FontAtlas Font => font;

    /// <summary>Needs the window (GL context). Uses <paramref name="atlas"/>, or loads the game font, and installs its text metrics in the engine.</summary>
    public UiRenderer(FontAtlas? atlas = null, int fontEmPixels = DefaultEmPixels)
    {
        ownsFont = atlas == null;
        if (atlas == null && fontEmPixels == DefaultEmPixels && pending != null)
            atlas = pending.GetAwaiter().GetResult().Upload();
        pending = null;
        font = atlas ?? FontAtlas.Load(FontAtlas.DefaultFontPath, fontEmPixels, TableTexts());
        MeasureTexts();
        prewarm ??= Task.Run(SpriteFactory.Prewarm);
    }

    /// <summary>Lays the current runtime's texts out with this renderer's font.</summary>
    public void MeasureTexts() => UiSystem.Measurer = new AtlasMeasurer(font);

    const int DefaultEmPixels = 64;
    static Task<FontAtlas>? pending;
    static Task? prewarm;

    /// <summary>Whether the font started by <see cref="PrepareInBackground"/> is baked (or failed), so a renderer made now need not wait.</summary>
    public static bool FontBaked => pending == null || pending.IsCompleted;

    /// <summary>
    /// Starts baking the game font and painting the UI sprites on other threads; the renderer made next
    /// picks the font up.
    /// </summary>
    public static void PrepareInBackground()
    {
        pending ??= Task.Run(() =>
        {
            // baked with the build: a missing or stale file is named and the font baked here, as it always can be
            var atlas = FontAtlas.PrepareBaked(FontAtlas.DefaultFontPath, FontAtlas.DefaultBakedPath, AppInfo.Version, DefaultEmPixels, TableTexts(), out string? problem);
            if (problem != null) ErrorLine.Write(problem);
            if (StartLog.On) StartLog.Mark($"font {(problem == null ? "read baked" : "baked")} ({atlas.GlyphCount} glyphs, {atlas.AtlasHeight} rows)");
            return atlas;
        });
        prewarm ??= Task.Run(() =>
        {
            // baked with the build as the font is: a missing or stale file is named and the sprites painted here
            string? problem = SpriteBake.LoadOrPaint(SpriteBake.DefaultPath, AppInfo.Version);
            if (problem != null) ErrorLine.Write(problem);
            StartLog.Mark(problem == null ? "sprites read baked" : "sprites painted");
            CompactLargeObjectsOnce();
        });
    }

    /// <summary>Bakes the game font's atlas into <paramref name="path"/> for the start to read; 0, or 2 after one error line.</summary>
    public static int BakeFont(string path)
    {
        try
        {
            FontAtlas.WriteBaked(FontAtlas.DefaultFontPath, path, AppInfo.Version, DefaultEmPixels, TableTexts());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ErrorLine.Write($"font atlas {path} cannot be baked: {e.Message}");
            return 2;
        }
    }

    /// <summary>Paints the UI's sprites into <paramref name="path"/> for the start to read; 0, or 2 after one error line.</summary>
    public static int BakeSprites(string path)
    {
        try
        {
            SpriteBake.Write(path, AppInfo.Version);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLine.Write($"sprite file {path} cannot be baked: {e.Message}");
            return 2;
        }
    }

    // Baking and painting leave large buffers behind, scattered between the large objects that stay (sprite
    // pixels, the font file, sounds): the next full collection, the one after the first scene load, packs
    // those together so the room between them goes back to the system.
    static void CompactLargeObjectsOnce() =>
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;

    /// <summary>
    /// Lays texts out with the game font's own metrics from now on, before the window can draw it: the first
    /// text measured waits for the bake started by <see cref="PrepareInBackground"/> (an unreadable font leaves
    /// the estimate in place; the renderer names it). Used while the first scene loads on another thread.
    /// </summary>
    public static void MeasureWithGameFont()
    {
        if (pending is { } font) UiSystem.Measurer = new PendingMeasurer(font);
    }

    sealed class PendingMeasurer : ITextMeasurer
    {
        readonly Task<FontAtlas> font;
        ITextMeasurer? measurer;
        public PendingMeasurer(Task<FontAtlas> font) { this.font = font; }

        public Vector2 Measure(List<ETextRun> runs, float maxWidth, float lineSpacing)
        {
            if (measurer == null)
            {
                StartLog.Mark("first text measured");
                try { measurer = new AtlasMeasurer(font.GetAwaiter().GetResult()); }
                catch (Exception e) when (e is not OutOfMemoryException) { measurer = new ApproxTextMeasurer(); }
            }
            return measurer.Measure(runs, maxWidth, lineSpacing);
        }
    }

    // every text of the table in both languages, and the signs put beside numbers: baked at start, anything else when first shown
    static IEnumerable<string> TableTexts()
    {
        foreach (var (_, zh, en) in Velto.Texts.All()) { yield return zh; yield return en; }
        yield return Velto.Texts.Symbols;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Gpu.UnloadTexture(t.texture);
        textures.Clear();
        UiSystem.Measurer = null;
        if (ownsFont) font.Dispose();
    }

    // ---- per frame ----

    struct View
    {
        public float x, y, kx, ky, screenH;
        public Vector2 Map(Vector2 p) => new(x + p.X * kx, y + (screenH - p.Y) * ky);
    }

    /// <summary>Draws the UI of <paramref name="rt"/> into the given window rectangle (pixels, top left origin).</summary>
    public void Draw(Runtime rt, int viewportX, int viewportY, int viewportW, int viewportH)
    {
        if (font == null) throw new InvalidOperationException("UiRenderer.Init must run after the window is created");
        frame++;
        Uploads = 0; UploadMs = 0;
        var list = rt.Ui.BuildDrawList();
        int sw = Math.Max(1, rt.Input.screenWidth), sh = Math.Max(1, rt.Input.screenHeight);
        var view = new View { x = viewportX, y = viewportY, kx = viewportW / (float)sw, ky = viewportH / (float)sh, screenH = sh };
        var full = new Rectangle(viewportX, viewportY, viewportW, viewportH);

        Gpu.DrawRenderBatchActive();
        Gpu.DisableBackfaceCulling();
        Gpu.DisableDepthTest();
        Rectangle scissor = full;
        Gpu.BeginScissorMode((int)full.X, (int)full.Y, (int)full.Width, (int)full.Height);
        // texts through the text shader, images through the plain one (cheaper per pixel on a software GL)
        bool inText = false;
        blendOff = false;

        for (int i = 0; i < list.commands.Count; i++)
        {
            var c = list.commands[i];
            var want = c.clipped ? Intersect(full, ToWindow(c.clip, view)) : full;
            if (want.Width <= 0 || want.Height <= 0) continue;
            if (!Same(want, scissor))
            {
                Gpu.EndScissorMode();
                Gpu.BeginScissorMode((int)want.X, (int)want.Y, (int)MathF.Ceiling(want.Width), (int)MathF.Ceiling(want.Height));
                scissor = want;
            }
            if ((c.kind == UiCommandKind.Text) != inText)
            {
                inText = !inText;
                if (inText) Gpu.BeginShaderMode(font.Shader); else Gpu.EndShaderMode();
            }
            if (c.kind == UiCommandKind.Text) { Blend(true); DrawText(in c, list.runs, view); }
            else DrawImage(in c, view);
        }

        Blend(true);
        Gpu.EndScissorMode();
        Gpu.EndShaderMode();
        Gpu.Normal3f(0, 0, 1);
        Gpu.EnableBackfaceCulling();
        ReleaseUnused();
    }

    static Rectangle ToWindow(Rect r, View v)
    {
        var a = v.Map(new Vector2(r.xMin, r.yMax));
        return new Rectangle(MathF.Floor(a.X), MathF.Floor(a.Y), MathF.Ceiling(r.width * v.kx), MathF.Ceiling(r.height * v.ky));
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    static RColor ToRl(EColor c) => Render.Space.ToRl(c);

    // ---- images ----

    // Quads whose texels and colour are all opaque go out with blending off (the same pixels, without reading
    // the target back); switching flushes the batch, so the draw order stays as listed.
    bool blendOff;

    void Blend(bool on)
    {
        if (on != blendOff) return;
        Gpu.DrawRenderBatchActive();
        if (on) Gpu.EnableColorBlend(); else Gpu.DisableColorBlend();
        blendOff = !on;
    }

    void DrawImage(in UiDrawCommand c, View v)
    {
        var col = ToRl(c.color);
        if (col.A == 0) return; // blended, it leaves every pixel as it was
        var opacity = default(SpriteOpacity);
        uint tex = c.sprite != null ? TextureOf(c.sprite, out opacity) : Rlgl.GetTextureIdDefault();
        bool opaque = col.A == 255 && (c.sprite == null || opacity.Whole);
        var bl = v.Map(c.bl); var tl = v.Map(c.tl); var br = v.Map(c.br);
        var ex = br - bl; // u axis (0..1 across)
        var ey = tl - bl; // v axis (0..1 up)
        switch (c.imageType)
        {
            case EImage.Type.Sliced:
                // the opaque slices first, then the rest blended, ready for what comes next
                if (col.A == 255 && c.sprite != null) DrawSliced(in c, tex, col, bl, ex, ey, v, opacity, true);
                Blend(true);
                DrawSliced(in c, tex, col, bl, ex, ey, v, opacity, false);
                break;
            case EImage.Type.Filled:
                Blend(!opaque);
                DrawFilled(in c, tex, col, bl, ex, ey);
                break;
            default:
                Blend(!opaque);
                Gpu.CheckRenderBatchLimit(4);
                Begin(tex, col);
                Quad(bl, ex, ey, 0, 0, 1, 1);
                End();
                break;
        }
    }

    static void Begin(uint tex, RColor col)
    {
        Gpu.SetTexture(tex);
        Gpu.Begin(DrawMode.Quads);
        Gpu.Color4ub(col.R, col.G, col.B, col.A);
    }

    static void End()
    {
        Gpu.End();
        Gpu.SetTexture(0);
    }

    static Vector2 At(Vector2 o, Vector2 ex, Vector2 ey, float u, float w) => o + ex * u + ey * w;

    // Quad over [u0,u1] x [v0,v1] of the element (v up); texture v runs down, so t = 1 - v.
    static void Quad(Vector2 o, Vector2 ex, Vector2 ey, float u0, float v0, float u1, float v1)
    {
        Vertex(At(o, ex, ey, u0, v1), u0, 1 - v1);
        Vertex(At(o, ex, ey, u0, v0), u0, 1 - v0);
        Vertex(At(o, ex, ey, u1, v0), u1, 1 - v0);
        Vertex(At(o, ex, ey, u1, v1), u1, 1 - v1);
    }

    static void Vertex(Vector2 p, float s, float t)
    {
        Gpu.TexCoord2f(s, t);
        Gpu.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The nine slices, or with <paramref name="opaque"/> only those drawn from opaque texels at no less than a
    /// window pixel per texel (so no smaller mip level reaches past them), without blending; without it the others.
    /// </summary>
    void DrawSliced(in UiDrawCommand c, uint tex, RColor col, Vector2 o, Vector2 ex, Vector2 ey, View v, SpriteOpacity opacity, bool opaque)
    {
        var s = c.sprite;
        float w = ex.Length(), h = ey.Length();
        if (s == null || w < 1e-3f || h < 1e-3f) return; // sliced commands always carry a sprite
        float k = c.sliceScale * (v.kx + v.ky) * 0.5f; // window pixels per sprite pixel
        float l = s.border.X * k, b = s.border.Y * k, r = s.border.Z * k, t = s.border.W * k;
        if (l + r > w) { float f = w / (l + r); l *= f; r *= f; }
        if (b + t > h) { float f = h / (b + t); b *= f; t *= f; }
        Span<float> us = stackalloc float[] { 0, l / w, 1 - r / w, 1 };
        Span<float> vs = stackalloc float[] { 0, b / h, 1 - t / h, 1 };
        Span<float> su = stackalloc float[] { 0, s.border.X / s.width, 1 - s.border.Z / s.width, 1 };
        Span<float> sv = stackalloc float[] { 0, s.border.Y / s.height, 1 - s.border.W / s.height, 1 };
        bool begun = false;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !c.fillCenter) continue;
                if (us[i + 1] <= us[i] || vs[j + 1] <= vs[j]) continue;
                bool solid = col.A == 255 && opacity.Slice(i, j)
                    && (us[i + 1] - us[i]) * w >= (su[i + 1] - su[i]) * s.width && (vs[j + 1] - vs[j]) * h >= (sv[j + 1] - sv[j]) * s.height;
                if (solid != opaque) continue;
                if (!begun)
                {
                    if (opaque) Blend(false);
                    Gpu.CheckRenderBatchLimit(36);
                    Begin(tex, col);
                    begun = true;
                }
                var p00 = At(o, ex, ey, us[i], vs[j]);
                var p01 = At(o, ex, ey, us[i], vs[j + 1]);
                var p11 = At(o, ex, ey, us[i + 1], vs[j + 1]);
                var p10 = At(o, ex, ey, us[i + 1], vs[j]);
                Vertex(p01, su[i], 1 - sv[j + 1]);
                Vertex(p00, su[i], 1 - sv[j]);
                Vertex(p10, su[i + 1], 1 - sv[j]);
                Vertex(p11, su[i + 1], 1 - sv[j + 1]);
            }
        if (begun) End();
    }

    void DrawFilled(in UiDrawCommand c, uint tex, RColor col, Vector2 o, Vector2 ex, Vector2 ey)
    {
        float a = Math.Clamp(c.fillAmount, 0, 1);
        if (a <= 0) return;
        if (c.fillMethod == EImage.FillMethod.Horizontal)
        {
            bool fromRight = c.fillOrigin == (int)EImage.OriginHorizontal.Right;
            Gpu.CheckRenderBatchLimit(4);
            Begin(tex, col);
            if (fromRight) Quad(o, ex, ey, 1 - a, 0, 1, 1); else Quad(o, ex, ey, 0, 0, a, 1);
            End();
            return;
        }
        if (c.fillMethod == EImage.FillMethod.Vertical)
        {
            bool fromTop = c.fillOrigin == (int)EImage.OriginVertical.Top;
            Gpu.CheckRenderBatchLimit(4);
            Begin(tex, col);
            if (fromTop) Quad(o, ex, ey, 0, 1 - a, 1, 1); else Quad(o, ex, ey, 0, 0, 1, a);
            End();
            return;
        }
        DrawRadial(c.fillOrigin, c.fillClockwise, a, tex, col, o, ex, ey);
    }

    // Triangle fan from the centre, split at the square's corners so each piece has a straight outer edge.
    void DrawRadial(int origin, bool clockwise, float amount, uint tex, RColor col, Vector2 o, Vector2 ex, Vector2 ey)
    {
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1 : 1);
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        // corners (45 + 90k degrees) strictly inside the sweep, in sweep order
        float dir = MathF.Sign(sweep);
        float first = dir < 0 ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (first == start) first += 90f * dir;
        for (float ang = first; n < 6 && (dir < 0 ? ang > start + sweep : ang < start + sweep); ang += 90f * dir) angles[n++] = ang;
        angles[n++] = start + sweep;

        var centre = new Vector2(0.5f, 0.5f);
        Gpu.CheckRenderBatchLimit(4 * n);
        Begin(tex, col);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Edge(angles[i]);
            var b = Edge(angles[i + 1]);
            FanVertex(o, ex, ey, centre);
            FanVertex(o, ex, ey, a);
            FanVertex(o, ex, ey, b);
            FanVertex(o, ex, ey, b);
        }
        End();
    }

    static Vector2 Edge(float deg)
    {
        float r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }

    static void FanVertex(Vector2 o, Vector2 ex, Vector2 ey, Vector2 uv) => Vertex(At(o, ex, ey, uv.X, uv.Y), uv.X, 1 - uv.Y);

    // ---- texts ----

    void DrawText(in UiDrawCommand c, List<ETextRun> runs, View v)
    {
        if (c.runCount == 0) return;
        // window-space axes of one canvas unit
        var ux = new Vector2(c.ux.X * v.kx, -c.ux.Y * v.ky);
        var uy = new Vector2(c.uy.X * v.kx, -c.uy.Y * v.ky); // local +y (up) in window space
        float sx = ux.Length(), s = uy.Length();
        if (s < 1e-4f || sx < 1e-4f) return;
        if (runBuffer.Length < c.runCount) runBuffer = new GTextRun[Math.Max(c.runCount, runBuffer.Length * 2)];
        bool visible = false;
        for (int i = 0; i < c.runCount; i++)
        {
            var r = runs[c.runStart + i];
            float size = r.size * s;
            runBuffer[i] = new GTextRun(r.text, size, ToRl(r.color));
            visible |= size >= 1f;
        }
        if (!visible) return;
        var span = new ReadOnlySpan<GTextRun>(runBuffer, 0, c.runCount);

        int a = (int)c.alignment;
        var align = new Vector2(a % 3 * 0.5f, a / 3 * 0.5f);
        var tl = v.Map(c.tl);
        var local = new Vector2(align.X * c.rectSize.X * sx, align.Y * c.rectSize.Y * s);
        float maxWidth = c.wrapWidth > 0 ? c.wrapWidth * s + 0.01f : 0;
        float angle = MathF.Atan2(ux.Y, ux.X) * 180f / MathF.PI;
        bool rotated = MathF.Abs(angle) > 0.01f;

        float spacing = c.lineSpacing;
        Vector2 pos;
        if (rotated)
        {
            Gpu.PushMatrix();
            Gpu.Translatef(tl.X, tl.Y, 0);
            Gpu.Rotatef(angle, 0, 0, 1);
            pos = local;
        }
        else pos = tl + local;

        if (c.hasShadow)
            font.DrawRunsShadowed(span, pos, ToRl(c.shadowColor), new Vector2(c.shadowOffset.X * s, -c.shadowOffset.Y * s), align, maxWidth, spacing);
        if (c.hasOutline)
            font.DrawRunsOutlined(span, pos, ToRl(c.outlineColor), MathF.Max(0.5f, c.outlineSize * s), align, maxWidth, spacing);
        else if (!c.hasShadow)
            font.DrawRuns(span, pos, align, maxWidth, spacing);

        if (rotated) Gpu.PopMatrix();
    }

    // ---- sprite textures ----

    uint TextureOf(Sprite s, out SpriteOpacity opacity)
    {
        if (!textures.TryGetValue(s, out var t))
        {
            t = new SpriteTexture { texture = Upload(s), version = s.version, opacity = SpriteOpacity.Of(s) };
            textures[s] = t;
        }
        else if (t.version != s.version)
        {
            Gpu.DrawRenderBatchActive(); // quads queued with the old texture go out first
            Gpu.UnloadTexture(t.texture);
            t.texture = Upload(s);
            t.version = s.version;
            t.opacity = SpriteOpacity.Of(s);
        }
        t.lastUsed = frame;
        opacity = t.opacity;
        return t.texture.Id;
    }

    /// <summary>Sprite textures uploaded in the last frame drawn, and the time they took.</summary>
    public int Uploads { get; private set; }
    public double UploadMs { get; private set; }

    Texture2D Upload(Sprite s)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var t = UploadChain(s);
        Uploads++;
        UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return t;
    }

    // With its mip chain built here: a GL without a GPU makes its own mipmap generation slow.
    static Texture2D UploadChain(Sprite s)
    {
        int w = s.width, h = s.height;
        long total = MipChain.Length(w, h, out int levels);
        var chain = (uint*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(total * 4));
        try
        {
            fixed (byte* p = s.pixels) Buffer.MemoryCopy(p, chain, total * 4, (long)w * h * 4);
            uint* src = chain;
            for (int level = 1, lw = w, lh = h; level < levels; level++)
            {
                int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
                uint* dst = src + (long)lw * lh;
                MipChain.Halve((byte*)src, lw, lh, (byte*)dst, 4, 0, nh);
                src = dst; lw = nw; lh = nh;
            }
            var tex = new Texture2D
            {
                Id = Gpu.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels),
                Width = w,
                Height = h,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Gpu.SetTextureFilter(tex, TextureFilter.Bilinear);
            Gpu.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(chain); }
    }

    // textures of sprites nobody drew for ten seconds or so
    void ReleaseUnused()
    {
        if (frame % 600 != 0) return;
        stale.Clear();
        foreach (var kv in textures) if (frame - kv.Value.lastUsed > 600) stale.Add(kv.Key);
        foreach (var s in stale)
        {
            Gpu.UnloadTexture(textures[s].texture);
            textures.Remove(s);
        }
    }

    /// <summary>Measures engine runs with the atlas (sizes in canvas units).</summary>
    sealed class AtlasMeasurer : ITextMeasurer
    {
        readonly FontAtlas atlas;
        GTextRun[] buffer = new GTextRun[16];

        public AtlasMeasurer(FontAtlas atlas) { this.atlas = atlas; }

        public Vector2 Measure(List<ETextRun> runs, float maxWidth, float lineSpacing)
        {
            if (runs.Count == 0) return Vector2.Zero;
            if (buffer.Length < runs.Count) buffer = new GTextRun[runs.Count * 2];
            for (int i = 0; i < runs.Count; i++) buffer[i] = new GTextRun(runs[i].text, runs[i].size, RColor.White);
            return atlas.MeasureRuns(new ReadOnlySpan<GTextRun>(buffer, 0, runs.Count), maxWidth, lineSpacing);
        }
    }
}
