/*
 * Checks that a font atlas ends up with the same texels whichever way it came about: baked with
 * its texts up front, extended by glyphs met after the upload, or read back from a baked file.
 * MemoryGpu keeps the uploaded bytes, so two atlases can be compared byte by byte. An atlas here
 * goes through Prepare or PrepareBaked, is then given its Gpu, uploaded, and only after that asked
 * for its Texture. The file tests write into a temporary folder, spoil the file there and expect
 * both a reason and an atlas equal to a freshly baked one.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Velto.Desktop.Gfx;

namespace Velto.Desktop.Tests;

/// <summary>Keeps each texture's chain of levels in memory, as the GL would.</summary>
sealed unsafe class MemoryGpu : IAtlasGpu
{
    /// <summary>
    /// Keyed by texture id; each value holds two bytes a texel, the levels one after another from
    /// the largest down.
    /// </summary>
    readonly Dictionary<uint, byte[]> textures = new();
    /// <summary>
    /// Counts up from 1 and is not reused, so a handle to an unloaded texture fails the lookup
    /// instead of finding a newer texture's bytes.
    /// </summary>
    uint next = 1;
    public int ReadBacks;

    public byte[] Chain(Texture2D t) => textures[t.Id];

    public Shader LoadShader() => new() { Id = 99 };
    public void Unload(Shader shader) { }
    public void DrawQueued() { }

    public Texture2D Load(ushort* chain, int width, int height, int levels, bool mipmapped)
    {
        long texels = 0;
        // Sides halve rounding down and stop at 1, so 4 x 4 with 3 levels gives 16 + 4 + 1 = 21
        // texels, or 42 bytes.
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += (long)w * h;
        var bytes = new byte[texels * 2];
        // Copied at once, because the tests read these bytes after the call, when the caller may
        // have let go of its buffer.
        Marshal.Copy((nint)chain, bytes, 0, bytes.Length);
        uint id = next++;
        textures[id] = bytes;
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>
    /// Remove returns false for an id that is not held, which turns a second unload into a failed
    /// test.
    /// </summary>
    public void Unload(Texture2D texture) => Assert.True(textures.Remove(texture.Id), "unloaded twice");

    public void ReadBack(Texture2D texture, ushort* dst)
    {
        ReadBacks++;
        // Takes the full-size level alone, which lies at the front of the chain; dst needs room
        // for width * height texels.
        Marshal.Copy(textures[texture.Id], 0, (nint)dst, texture.Width * texture.Height * 2);
    }
}

public class FontAtlasTests
{
    static (FontAtlas atlas, MemoryGpu gpu) Uploaded(string? texts)
    {
        var atlas = FontAtlas.Prepare(FontAtlas.DefaultFontPath, 64, texts == null ? null : new[] { texts });
        var gpu = new MemoryGpu();
        // Set before Upload, so that the texture goes to memory and the test needs no window.
        atlas.Gpu = gpu;
        atlas.Upload();
        return (atlas, gpu);
    }

    // a run of hanzi in code order, as a text bakes them one by one
    static string Hanzi(int first, int count) => string.Concat(Enumerable.Range(first, count).Select(c => (char)c));

    [Theory]
    [InlineData("你", 1)]           // one glyph on the last shelf
    [InlineData("一丁七万丈三", 3)]  // several, uploaded in between
    [InlineData(null, 4)]            // enough to grow the atlas by rows
    public void Glyphs_met_after_the_upload_end_up_in_the_texture_as_if_baked_at_the_start(string? late, int uploads)
    {
        late ??= Hanzi(0x4E00, 300);
        var (whole, wholeGpu) = Uploaded(late);
        var (atlas, gpu) = Uploaded(null);
        Assert.False(atlas.HoldsPixels); // the texture keeps the atlas; no copy stays behind
        int before = atlas.AtlasHeight;

        // the text arrives in pieces, the texture fetched (and so brought up to date) after each
        int per = (late.Length + uploads - 1) / uploads;
        // The piece length is rounded up, so the loop runs as many times as uploads says: 6
        // characters in 3 pieces are 2 each, 300 in 4 are 75 each.
        for (int i = 0; i < late.Length; i += per)
        {
            string piece = late.Substring(i, Math.Min(per, late.Length - i));
            // Measuring is also what bakes the piece's new glyphs, so it has to come before the
            // texture is fetched.
            Assert.Equal(whole.Measure(piece, 40), atlas.Measure(piece, 40));
            // Read for its side effect: the getter puts the new glyphs into the texture and drops
            // the pixels again.
            _ = atlas.Texture;
            Assert.False(atlas.HoldsPixels);
        }

        Assert.Equal(whole.GlyphCount, atlas.GlyphCount);
        Assert.Equal(whole.AtlasHeight, atlas.AtlasHeight);
        // Only the row of 300 hanzi is sure to need new rows; the short texts may fit on shelves
        // already there.
        if (late.Length > 100) Assert.True(atlas.AtlasHeight > before, "the atlas should have grown");
        // With no copy kept in memory, each piece costs one read back of the texture, and no more
        // than one.
        Assert.Equal(uploads, gpu.ReadBacks);
        Texture2D a = atlas.Texture, b = whole.Texture;
        Assert.Equal((b.Width, b.Height, b.Mipmaps), (a.Width, a.Height, a.Mipmaps));
        // Compares the whole chain, so the smaller levels must have been brought up to date along
        // with the full-size one.
        Assert.True(wholeGpu.Chain(b).AsSpan().SequenceEqual(gpu.Chain(a)), "texels differ from the atlas baked at once");
        Assert.Equal(whole.Measure(late, 40, maxWidth: 300), atlas.Measure(late, 40, maxWidth: 300));
    }

    [Fact]
    public void The_atlas_takes_whole_steps_of_the_rows_its_glyphs_use()
    {
        var (atlas, _) = Uploaded("你好");
        Assert.Equal(0, atlas.AtlasHeight % 128);
        var (more, _) = Uploaded(Hanzi(0x4E00, 600));
        Assert.True(more.AtlasHeight > atlas.AtlasHeight);
        Assert.Equal(0, more.AtlasHeight % 128);
    }
}

/// <summary>The atlas baked ahead into a file: read back only when it is whole and made from the same inputs.</summary>
public class BakedAtlasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder or a spoiled
    /// file.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velto-atlas-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static readonly string[] Texts = { "开始游戏 Start", "金币 100" };
    string Baked => Path.Combine(dir, "font.atlas");

    /// <summary>
    /// Font path and size are the ones WriteBaked is given in these tests, which leaves version and
    /// texts as the inputs that can differ.
    /// </summary>
    FontAtlas Read(string version, IEnumerable<string> texts, out string? problem) =>
        FontAtlas.PrepareBaked(FontAtlas.DefaultFontPath, Baked, version, 64, texts, out problem);

    static byte[] Texels(FontAtlas atlas)
    {
        var gpu = new MemoryGpu();
        atlas.Gpu = gpu;
        atlas.Upload();
        return gpu.Chain(atlas.Texture);
    }

    [Fact]
    public void A_baked_atlas_reads_back_as_the_atlas_baked_at_start()
    {
        FontAtlas.WriteBaked(FontAtlas.DefaultFontPath, Baked, "v1", 64, Texts);
        var read = Read("v1", Texts, out string? problem);
        Assert.Null(problem);
        var baked = FontAtlas.Prepare(FontAtlas.DefaultFontPath, 64, Texts);

        Assert.Equal((baked.GlyphCount, baked.AtlasHeight), (read.GlyphCount, read.AtlasHeight));
        // Done before the Measure calls below, since those add glyphs to both atlases.
        Assert.True(Texels(baked).AsSpan().SequenceEqual(Texels(read)), "texels differ from the atlas baked at start");
        foreach (var text in Texts.Append("?").Append("你好, 世界"))
            Assert.Equal(baked.Measure(text, 40, maxWidth: 120), read.Measure(text, 40, maxWidth: 120));
        Assert.Equal(baked.GlyphCount, read.GlyphCount); // "你好世界" baked on first use by both
    }

    /// <summary>
    /// The damage is kept as an action on a path, because the file exists only once a test has its
    /// folder. Poke offsets follow the file's layout: the format sits at byte 8 and the height at 8
    /// + 4 + 16 = 28, so a change of the header must be carried over here.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> BadFiles => new()
    {
        // what is done to a file baked for "v1" with the texts, the version read with, and what the line says
        { "missing", File.Delete, "v1", "is missing" },
        { "another version", _ => { }, "v2", "was baked from another font, text table or game version" },
        { "a text changed", _ => { }, "v1 texts", "was baked from another font, text table or game version" },
        { "cut short in the texels", p => SpoilFile.Cut(p, 1000), "v1", "is cut short (" },
        { "cut short in the header", p => SpoilFile.Cut(p, new FileInfo(p).Length - 20), "v1", "is cut short (20 bytes)" },
        { "bytes too many", p => File.AppendAllText(p, "x"), "v1", "has 1 bytes too many" },
        { "another format", p => SpoilFile.Poke(p, 8, FontAtlas.BakedFormat + 1), "v1", $"has format {FontAtlas.BakedFormat + 1}, this game reads {FontAtlas.BakedFormat}" },
        { "not an atlas", p => File.WriteAllText(p, new string('x', 200)), "v1", "is not a baked font atlas" },
        { "an impossible height", p => SpoilFile.Poke(p, 8 + 4 + 16, 100), "v1", "holds an impossible atlas" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_stale_or_broken_baked_atlas_is_named_and_the_font_baked_instead(string because, Action<string> spoil, string readAs, string says)
    {
        FontAtlas.WriteBaked(FontAtlas.DefaultFontPath, Baked, "v1", 64, Texts);
        spoil(Baked);
        // "v1 texts" stands for the right version with one text more than the file was baked from;
        // the Split below takes the plain "v1" out of it.
        var texts = readAs == "v1 texts" ? Texts.Append("退出") : Texts;

        var atlas = Read(readAs.Split(' ')[0], texts, out string? problem);

        Assert.NotNull(problem);
        Assert.StartsWith($"font atlas {Baked} {says}", problem);
        Assert.EndsWith("; baking the font at start", problem);
        // The expected atlas is baked from the texts asked for, not from those in the file, so an
        // atlas taken from a stale file would show.
        var baked = FontAtlas.Prepare(FontAtlas.DefaultFontPath, 64, texts);
        Assert.Equal((baked.GlyphCount, baked.AtlasHeight), (atlas.GlyphCount, atlas.AtlasHeight));
        Assert.True(Texels(baked).AsSpan().SequenceEqual(Texels(atlas)), because);
    }
}
