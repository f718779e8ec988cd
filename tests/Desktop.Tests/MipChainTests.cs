using Velto.Desktop.Gfx;

namespace Velto.Desktop.Tests;

public unsafe class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]     // odd sizes round down, as GL sizes them
    [InlineData(1024, 128, 11, 174767)]   // the narrow side stays at 1 while the wide one halves
    public void Length_counts_every_level(int w, int h, int levels, long texels)
    {
        Assert.Equal(texels, MipChain.Length(w, h, out int n));
        Assert.Equal(levels, n);
    }

    [Fact]
    public void Halve_averages_2x2_boxes_per_channel_and_drops_the_odd_last_column()
    {
        // 3x2, two bytes a texel: the third column has no partner and is left out of the 1x1 result
        byte[] src = { 0, 10, 4, 20, 255, 255,
                       8, 30, 1, 40, 255, 255 };
        var dst = new byte[2];
        fixed (byte* s = src) fixed (byte* d = dst) MipChain.Halve(s, 3, 2, d, 2, 0, 1);
        Assert.Equal(new byte[] { (0 + 4 + 8 + 1 + 2) >> 2, (10 + 20 + 30 + 40 + 2) >> 2 }, dst);
    }

    [Fact]
    public void Halve_fills_only_the_rows_asked_for()
    {
        var src = new byte[4 * 4 * 4];
        Array.Fill(src, (byte)200);
        var dst = new byte[2 * 2 * 4];
        fixed (byte* s = src) fixed (byte* d = dst) MipChain.Halve(s, 4, 4, d, 4, 1, 2);
        Assert.All(dst[..8], b => Assert.Equal(0, b));
        Assert.All(dst[8..], b => Assert.Equal(200, b));
    }
}
