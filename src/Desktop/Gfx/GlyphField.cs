namespace Velto.Desktop.Gfx;

/// <summary>A glyph's texels for the atlas: its coverage, and how far each texel of its padded box lies outside it.</summary>
internal static unsafe class GlyphField
{
    /// <summary>
    /// Coverage into alpha; into grey, how close each texel is to the glyph (1 on it, 0 a padding away).
    /// <paramref name="dst"/>: the padded box's top left, rows <paramref name="stride"/> bytes apart.
    /// </summary>
    public static void Write(byte* cov, int gw, int gh, byte* dst, int stride, int p)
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
}
