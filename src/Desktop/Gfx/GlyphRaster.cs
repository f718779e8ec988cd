namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using Raylib_cs;

/// <summary>The font's glyphs as coverage images, through the graphics library's rasteriser.</summary>
internal static unsafe class GlyphRaster
{
    // Rasterizes glyphs (on all cores when there are many); the result is freed with UnloadFontData.
    public static GlyphInfo* Rasterize(byte[] data, int rlSize, int[] codepoints)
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
}
