namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Runtime.InteropServices;
using Raylib_cs;

// The atlas's pixels in memory and their upload to the texture.
public sealed unsafe partial class FontAtlas
{
    // ---- the atlas in memory and on the GPU ----

    /// <summary>Builds the mip levels of the rows baked so far, so that the upload only hands them to the GL (may run on any thread).</summary>
    void BuildChain()
    {
        if (_pixels == null || _dirtyY1 < 0) return;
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
        _chainBuilt = true;
    }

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
        if (!_chainBuilt) BuildChain();
        ChainLength(_height, out int levels);
        _chainBuilt = false;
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
}
