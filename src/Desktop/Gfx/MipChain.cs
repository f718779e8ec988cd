namespace Velto.Desktop.Gfx;

/// <summary>
/// Mip chains built on the CPU (a GL without a GPU makes its own mipmap generation slow): level after level
/// in one buffer, each a 2x2 box filter of the one above, odd last rows and columns dropped as GL sizes them.
/// </summary>
static unsafe class MipChain
{
    /// <summary>Texels in a <paramref name="width"/> x <paramref name="height"/> level 0 and every level below it, and the number of levels.</summary>
    public static long Length(int width, int height, out int levels)
    {
        levels = 1;
        long total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += (long)w * h;
        }
        return total;
    }

    /// <summary>
    /// Fills rows [<paramref name="y0"/>, <paramref name="y1"/>) of the level below the w x h level at
    /// <paramref name="src"/>, texels of <paramref name="texelBytes"/> bytes, into <paramref name="dst"/>.
    /// </summary>
    public static void Halve(byte* src, int w, int h, byte* dst, int texelBytes, int y0, int y1)
    {
        int nw = Math.Max(1, w / 2), n = texelBytes;
        for (int y = y0; y < y1; y++)
        {
            byte* a = src + (long)Math.Min(2 * y, h - 1) * w * n;
            byte* b = src + (long)Math.Min(2 * y + 1, h - 1) * w * n;
            byte* d = dst + (long)y * nw * n;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1) * n, x1 = Math.Min(2 * x + 1, w - 1) * n;
                for (int c = 0; c < n; c++)
                    d[x * n + c] = (byte)((a[x0 + c] + a[x1 + c] + b[x0 + c] + b[x1 + c] + 2) >> 2);
            }
        }
    }
}
