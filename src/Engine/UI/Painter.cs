using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.UI;

/// <summary>Signed distance of a point to a shape, in pixels (negative inside).</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>
/// Paints antialiased shapes given as signed distance functions into an RGBA bitmap (y down), for the
/// procedural sprites. Colours accumulate premultiplied; the result is straight alpha with the colour of
/// the nearest painted pixel carried into transparent ones, so filtering shows no dark fringes.
/// </summary>
internal sealed class Painter
{
    public readonly int W, H;
    readonly float[] px; // premultiplied r, g, b, a; may be longer than W * H * 4

    // a thread painting many sprites in a row reuses one buffer (each a large object the collector would
    // otherwise have to find room for and sweep again)
    [ThreadStatic] static bool reusing;
    [ThreadStatic] static float[]? spare;

    /// <summary>Painters made on this thread from now on share their buffer (one at a time), or no longer do.</summary>
    public static void ReuseBuffers(bool on)
    {
        reusing = on;
        spare = null;
    }

    public Painter(int w, int h)
    {
        W = w; H = h;
        int n = w * h * 4;
        if (spare != null && spare.Length >= n)
        {
            px = spare;
            spare = null;
            Array.Clear(px, 0, n);
        }
        else px = new float[n];
    }

    public void Fill(Sdf shape, Color c) => Fill(shape, _ => c);

    public void Fill(Sdf shape, Func<Vector2, Color> paint, float softness = 1f)
    {
        // the distances are exact or underestimate, so a tile whose centre is far enough outside is empty
        const int T = 8;
        float reach = T * 0.7072f + 0.5f * softness + 0.5f;
        for (int ty = 0; ty < H; ty += T)
            for (int tx = 0; tx < W; tx += T)
            {
                if (shape(new Vector2(tx + T * 0.5f, ty + T * 0.5f)) > reach) continue;
                int yEnd = Math.Min(H, ty + T), xEnd = Math.Min(W, tx + T);
                for (int y = ty; y < yEnd; y++)
                    for (int x = tx; x < xEnd; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float d = shape(p);
                        float cov = Math.Clamp(0.5f - d / softness, 0f, 1f);
                        if (cov <= 0) continue;
                        Blend(x, y, paint(p), cov);
                    }
            }
    }

    /// <summary>Paints every pixel with a colour whose alpha is the coverage (for soft glows and gradients).</summary>
    public void Paint(Func<Vector2, Color> paint)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Blend(x, y, paint(new Vector2(x + 0.5f, y + 0.5f)), 1f);
    }

    void Blend(int x, int y, Color c, float cov)
    {
        int i = (y * W + x) * 4;
        float a = Math.Clamp(c.a * cov, 0f, 1f);
        float k = 1 - a;
        px[i] = c.r * a + px[i] * k;
        px[i + 1] = c.g * a + px[i + 1] * k;
        px[i + 2] = c.b * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>The painted pixels, straight alpha; spends the paint (call it last).</summary>
    public byte[] ToRgba()
    {
        int n = W * H;
        var outp = new byte[n * 4];
        var filled = new bool[n];
        // the queue of pixels to spread from lives in the paint buffer: entry k is written after pixel k was read
        Span<int> queue = System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(px.AsSpan());
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3];
            if (a <= 1e-4f) continue;
            outp[i * 4] = ToByte(px[i * 4] / a);
            outp[i * 4 + 1] = ToByte(px[i * 4 + 1] / a);
            outp[i * 4 + 2] = ToByte(px[i * 4 + 2] / a);
            outp[i * 4 + 3] = ToByte(a);
            filled[i] = true;
            queue[tail++] = i;
        }
        // carry colours outwards into the transparent pixels
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % W, y = i / W;
            for (int k = 0; k < 4; k++)
            {
                int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nx < 0 || ny < 0 || nx >= W || ny >= H) continue;
                int j = ny * W + nx;
                if (filled[j]) continue;
                filled[j] = true;
                outp[j * 4] = outp[i * 4];
                outp[j * 4 + 1] = outp[i * 4 + 1];
                outp[j * 4 + 2] = outp[i * 4 + 2];
                queue[tail++] = j;
            }
        }
        if (reusing) spare = px; // its paint is spent
        return outp;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- shapes ----

    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        // scaled-circle approximation, good enough for highlights
        var q = (p - c) / radii;
        float k = q.Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    };

    public static Sdf Ring(Vector2 c, float r, float halfThickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - halfThickness;

    public static Sdf Box(Vector2 min, Vector2 max, float radius = 0) => p =>
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f - new Vector2(radius);
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0, 1);
        return (pa - ba * h).Length() - r;
    };

    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points, float startDeg = -90)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float ang = (startDeg + i * 180f / points) * MathX.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return v;
    }

    public static Sdf Union(params Sdf[] s) => p =>
    {
        float d = s[0](p);
        for (int i = 1; i < s.Length; i++) d = MathF.Min(d, s[i](p));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    /// <summary>Grows a shape by <paramref name="k"/> pixels (rounds its corners).</summary>
    public static Sdf Grow(Sdf a, float k) => p => a(p) - k;

    /// <summary>The shape turned by <paramref name="deg"/> degrees (clockwise on screen) about <paramref name="c"/>.</summary>
    public static Sdf Rotate(Sdf a, Vector2 c, float deg)
    {
        float r = -deg * MathX.Deg2Rad, cs = MathF.Cos(r), sn = MathF.Sin(r);
        return p =>
        {
            var q = p - c;
            return a(c + new Vector2(q.X * cs - q.Y * sn, q.X * sn + q.Y * cs));
        };
    }

    public static Func<Vector2, Color> VGradient(float y0, Color top, float y1, Color bottom) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    public static Func<Vector2, Color> HGradient(float x0, Color left, float x1, Color right) =>
        p => Color.Lerp(left, right, Math.Clamp((p.X - x0) / (x1 - x0), 0, 1));

    public static Color Hex(uint rgb, float a = 1) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}
