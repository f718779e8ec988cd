using Velto.Engine.UI;

namespace Velto.Desktop;

/// <summary>
/// Which parts of a sprite are fully opaque, so that a quad showing only those texels (in an opaque colour)
/// can be drawn without blending: the whole sprite (at any size, its smaller mip levels are opaque too) and
/// each of the nine slices of its border, each with the one texel round it that smoothing reads.
/// </summary>
readonly struct SpriteOpacity
{
    /// <summary>Bit 9: the whole sprite; bit <c>row * 3 + column</c>: that slice (columns left to right, rows bottom up).</summary>
    readonly ushort bits;

    SpriteOpacity(ushort bits) { this.bits = bits; }

    public bool Whole => (bits & (1 << 9)) != 0;

    public bool Slice(int column, int row) => (bits & (1 << (row * 3 + column))) != 0;

    public static SpriteOpacity Of(Sprite s)
    {
        int w = s.width, h = s.height;
        var p = s.pixels;
        int bits = Opaque(p, w, 0, 0, w, h) ? 1 << 9 : 0;
        // slice edges in texels: columns from the left, rows from the top (the pixel rows run top down)
        Span<int> xs = stackalloc int[] { 0, Edge(s.border.X, w), w - Edge(s.border.Z, w), w };
        Span<int> ys = stackalloc int[] { h, h - Edge(s.border.Y, h), Edge(s.border.W, h), 0 }; // bottom up
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                int x0 = Math.Min(xs[col], xs[col + 1]) - 1, x1 = Math.Max(xs[col], xs[col + 1]) + 1;
                int y0 = Math.Min(ys[row], ys[row + 1]) - 1, y1 = Math.Max(ys[row], ys[row + 1]) + 1;
                if (Opaque(p, w, Math.Max(0, x0), Math.Max(0, y0), Math.Min(w, x1), Math.Min(h, y1))) bits |= 1 << (row * 3 + col);
            }
        return new SpriteOpacity((ushort)bits);
    }

    static int Edge(float border, int size) => Math.Clamp((int)MathF.Round(border), 0, size);

    static bool Opaque(byte[] p, int w, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (p[(y * w + x) * 4 + 3] != 255) return false;
        return true;
    }
}
