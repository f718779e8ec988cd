namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

/// <summary>A file of data baked ahead that cannot be used: what is wrong with it, in words for the error line.</summary>
public sealed class BakedDataException : Exception
{
    public BakedDataException(string message) : base(message) { }
}

// The atlas baked ahead (at build time) into a file beside the font: read back at start instead of baking.
public sealed unsafe partial class FontAtlas
{
    static ReadOnlySpan<byte> Magic => "VRATLAS\0"u8;
    /// <summary>Bumped whenever baking, packing or the file's layout changes: older files are then stale.</summary>
    internal const int BakedFormat = 1;
    const int KeyBytes = KeyHash.Bytes;

    /// <summary>The baked atlas shipped beside the default font.</summary>
    public static string DefaultBakedPath => Path.ChangeExtension(DefaultFontPath, ".atlas");

    /// <summary>
    /// What a baked atlas must have been made from: the font file, the characters baked, the size, the mipmaps,
    /// the file format and the game version. Any change makes the file stale.
    /// </summary>
    internal static byte[] BakedKey(byte[] font, int[] codepoints, int emPixels, bool mipmaps, string version)
    {
        var h = new KeyHash();
        h.Add(font);
        h.Add(MemoryMarshal.AsBytes(codepoints.AsSpan()));
        Span<int> numbers = stackalloc int[] { BakedFormat, emPixels, mipmaps ? 1 : 0, AtlasWidth, Padding, RowStep };
        h.Add(MemoryMarshal.AsBytes(numbers));
        h.Add(Encoding.UTF8.GetBytes(version));
        return h.Result();
    }

    /// <summary>
    /// As <see cref="Prepare"/>, read from the baked atlas at <paramref name="bakedPath"/> when it was made from the
    /// same font, characters and version; otherwise baked here, with <paramref name="problem"/> saying why.
    /// </summary>
    public static FontAtlas PrepareBaked(string fontPath, string bakedPath, string version, int emPixels, IEnumerable<string>? texts, out string? problem)
    {
        var (data, m, codepoints) = ReadFont(fontPath, texts);
        problem = null;
        try
        {
            var atlas = ReadBaked(bakedPath, BakedKey(data, codepoints, emPixels, true, version), data, m, emPixels);
            atlas.BuildChain();
            return atlas;
        }
        catch (BakedDataException e) { problem = $"font atlas {bakedPath} {e.Message}; baking the font at start"; }
        catch (FileNotFoundException) { problem = $"font atlas {bakedPath} is missing; baking the font at start"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"font atlas {bakedPath} cannot be read: {e.Message}; baking the font at start";
        }
        return Bake(data, m, codepoints, emPixels, true);
    }

    /// <summary>Bakes the font as <see cref="Prepare"/> does and writes the atlas to <paramref name="bakedPath"/> (replacing it whole).</summary>
    public static void WriteBaked(string fontPath, string bakedPath, string version, int emPixels, IEnumerable<string>? texts)
    {
        var (data, m, codepoints) = ReadFont(fontPath, texts);
        var atlas = Bake(data, m, codepoints, emPixels, true);
        try
        {
            string temp = bakedPath + ".part";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
                atlas.WriteTo(f, BakedKey(data, codepoints, emPixels, true, version));
            File.Move(temp, bakedPath, true);
        }
        finally { atlas.Dispose(); }
    }

    void WriteTo(Stream s, byte[] key)
    {
        using var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(BakedFormat);
        w.Write(key);
        foreach (int v in new[] { _height, _count, _penX, _penY, _shelf, _fallback, _full ? 1 : 0 }) w.Write(v);
        for (int i = 0; i < _count; i++)
        {
            var r = _src[i];
            foreach (float v in new[] { r.X, r.Y, r.Width, r.Height, _offset[i].X, _offset[i].Y, _advance[i] }) w.Write(v);
        }
        w.Write(MemoryMarshal.AsBytes(_glyphOf.AsSpan()));
        w.Write(new ReadOnlySpan<byte>(_pixels, AtlasWidth * _height * 2));
    }

    static FontAtlas ReadBaked(string path, byte[] key, byte[] data, FontMetrics m, int emPixels)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var r = new BinaryReader(f);
        const int Head = 8 + 4 + KeyBytes + 7 * 4;
        if (f.Length < Head) throw new BakedDataException($"is cut short ({f.Length} bytes)");
        if (!r.ReadBytes(8).AsSpan().SequenceEqual(Magic)) throw new BakedDataException("is not a baked font atlas");
        int format = r.ReadInt32();
        if (format != BakedFormat) throw new BakedDataException($"has format {format}, this game reads {BakedFormat}");
        if (!r.ReadBytes(KeyBytes).AsSpan().SequenceEqual(key)) throw new BakedDataException("was baked from another font, text table or game version");
        int height = r.ReadInt32(), count = r.ReadInt32(), penX = r.ReadInt32(), penY = r.ReadInt32(), shelf = r.ReadInt32(), fallback = r.ReadInt32(), full = r.ReadInt32();
        if (height <= 0 || height > MaxAtlasHeight || height % RowStep != 0 || count < 0 || count >= Missing
            || fallback < 0 || fallback > Math.Max(0, count - 1) || penX < 0 || penX > AtlasWidth || penY < 0 || penY > height || shelf < 0 || full is not (0 or 1))
            throw new BakedDataException("holds an impossible atlas");
        long expected = Head + count * 7L * 4 + 0x10000 * 2 + (long)AtlasWidth * height * 2;
        if (f.Length != expected) throw new BakedDataException(f.Length < expected ? $"is cut short ({f.Length} of {expected} bytes)" : $"has {f.Length - expected} bytes too many");

        var atlas = new FontAtlas(data, m, emPixels, true);
        try
        {
            atlas._height = height;
            atlas._penX = penX; atlas._penY = penY; atlas._shelf = shelf; atlas._fallback = fallback; atlas._full = full == 1;
            int capacity = Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count)));
            atlas._src = new Rectangle[capacity]; atlas._offset = new Vector2[capacity]; atlas._advance = new float[capacity];
            for (int i = 0; i < count; i++)
            {
                var v = new float[7];
                for (int k = 0; k < 7; k++) v[k] = r.ReadSingle();
                if (v[0] < 0 || v[1] < 0 || v[2] < 0 || v[3] < 0 || v[0] + v[2] > AtlasWidth || v[1] + v[3] > height || !float.IsFinite(v[4] + v[5] + v[6]))
                    throw new BakedDataException($"holds an impossible glyph box (glyph {i})");
                atlas._src[i] = new Rectangle(v[0], v[1], v[2], v[3]);
                atlas._offset[i] = new Vector2(v[4], v[5]);
                atlas._advance[i] = v[6];
            }
            atlas._count = count;
            f.ReadExactly(MemoryMarshal.AsBytes(atlas._glyphOf.AsSpan()));
            foreach (ushort g in atlas._glyphOf)
                if (g != Missing && g > count) throw new BakedDataException("maps a character to a glyph it does not hold");
            atlas.GrowPixels();
            f.ReadExactly(new Span<byte>(atlas._pixels, AtlasWidth * height * 2));
            return atlas;
        }
        catch
        {
            atlas.Dispose();
            throw;
        }
    }
}
