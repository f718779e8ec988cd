namespace Velto.Desktop.Gfx;

using System.Numerics;
using System.Text;
using Velto.Engine.UI;

/// <summary>
/// The UI's painted sprites baked ahead (at build time) into one file: read back at start instead of painting
/// them. The file holds a hash of the game version that painted them; any other file is refused with the reason,
/// and the caller paints them as before.
/// </summary>
public static class SpriteBake
{
    static ReadOnlySpan<byte> Magic => "VRSPRITE"u8;
    /// <summary>Bumped whenever the file's layout changes.</summary>
    internal const int Format = 1;
    const int MaxSide = 4096, MaxSprites = 1024;

    /// <summary>The baked sprites shipped beside the game.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "sprites.baked");

    // The version, not the engine build's own id: that differs between the build machine's build and each
    // system's package of the same code, which must take the sprites the build baked. Every build bakes its
    // own file again when the engine changes, so a stale file only comes from a copy across versions.
    static byte[] Key(string version)
    {
        var h = new KeyHash();
        h.Add(BitConverter.GetBytes(Format));
        h.Add(Encoding.UTF8.GetBytes(version));
        return h.Result();
    }

    /// <summary>Paints every named sprite and writes them all to <paramref name="path"/> (replacing it whole).</summary>
    public static void Write(string path, string version)
    {
        SpriteFactory.Prewarm();
        var sprites = SpriteFactory.Made().OrderBy(s => s.name, StringComparer.Ordinal).ToArray();
        string temp = path + ".part";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var w = new BinaryWriter(f, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(Key(version));
            w.Write(sprites.Length);
            foreach (var s in sprites)
            {
                w.Write(s.name);
                w.Write(s.width);
                w.Write(s.height);
                w.Write(s.border.X); w.Write(s.border.Y); w.Write(s.border.Z); w.Write(s.border.W);
                w.Write(s.pixels, 0, s.width * s.height * 4);
            }
        }
        File.Move(temp, path, true);
    }

    /// <summary>The sprites baked into <paramref name="path"/> for this version; throws <see cref="BakedDataException"/> (or an I/O error) saying why not.</summary>
    public static Sprite[] Read(string path, string version)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var r = new BinaryReader(f, Encoding.UTF8);
        try
        {
            if (f.Length < Magic.Length + 4 + KeyHash.Bytes + 4) throw new EndOfStreamException();
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new BakedDataException("is not a baked sprite file");
            int format = r.ReadInt32();
            if (format != Format) throw new BakedDataException($"has format {format}, this game reads {Format}");
            if (!r.ReadBytes(KeyHash.Bytes).AsSpan().SequenceEqual(Key(version))) throw new BakedDataException("was baked by another version of the game");
            int count = r.ReadInt32();
            if (count < 0 || count > MaxSprites) throw new BakedDataException($"holds an impossible count of sprites ({count})");
            var sprites = new Sprite[count];
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int w = r.ReadInt32(), h = r.ReadInt32();
                var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (name.Length == 0 || w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || !float.IsFinite(border.X + border.Y + border.Z + border.W))
                    throw new BakedDataException($"holds an impossible sprite (number {i + 1})");
                if ((long)w * h * 4 > f.Length - f.Position) throw new BakedDataException($"is cut short (in sprite {name})");
                var pixels = new byte[w * h * 4];
                f.ReadExactly(pixels);
                sprites[i] = new Sprite(name, w, h, pixels, border);
            }
            if (f.Position != f.Length) throw new BakedDataException($"has {f.Length - f.Position} bytes too many");
            return sprites;
        }
        catch (EndOfStreamException) { throw new BakedDataException($"is cut short ({f.Length} bytes)"); }
    }

    /// <summary>
    /// Fills the sprite cache from the baked file, or paints the sprites when it cannot be used; the reason then
    /// comes back for one error line.
    /// </summary>
    public static string? LoadOrPaint(string path, string version)
    {
        string? problem;
        try
        {
            foreach (var s in Read(path, version)) SpriteFactory.Seed(s);
            return null;
        }
        catch (BakedDataException e) { problem = $"sprite file {path} {e.Message}; painting the sprites at start"; }
        catch (FileNotFoundException) { problem = $"sprite file {path} is missing; painting the sprites at start"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"sprite file {path} cannot be read: {e.Message}; painting the sprites at start"; }
        SpriteFactory.Prewarm();
        return problem;
    }
}
