using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Desktop.Tests;

public class SpriteOpacityTests
{
    // a 12 x 12 sprite with borders of 4: opaque everywhere but the listed texels
    static Sprite Sprite(params (int x, int y, byte alpha)[] holes)
    {
        var p = new byte[12 * 12 * 4];
        for (int i = 0; i < p.Length; i++) p[i] = 255;
        foreach (var (x, y, a) in holes) p[(y * 12 + x) * 4 + 3] = a;
        return new Sprite("test", 12, 12, p, new Vector4(4, 4, 4, 4));
    }

    static string Map(SpriteOpacity o) =>
        string.Join("/", Enumerable.Range(0, 3).Select(row => string.Concat(Enumerable.Range(0, 3).Select(col => o.Slice(col, row) ? '#' : '.'))));

    [Theory]
    // slices as rows bottom up, columns left to right
    [InlineData(-1, -1, 255, true, "###/###/###")]
    [InlineData(0, 0, 250, false, "###/###/.##")]      // the top left corner texel: only the top left slice
    [InlineData(11, 11, 0, false, "##./###/###")]      // bottom right: the pixel rows run top down
    [InlineData(3, 6, 254, false, "###/..#/###")]      // the left edge's last column: the edge, and the middle that smooths into it
    [InlineData(8, 6, 0, false, "###/#../###")]        // the right edge's first column: that edge and the middle
    public void Slices_are_opaque_only_without_a_see_through_texel_in_them_or_the_texel_round_them(int x, int y, byte alpha, bool whole, string bottomUp)
    {
        var s = x < 0 ? Sprite() : Sprite((x, y, alpha));
        var o = SpriteOpacity.Of(s);
        Assert.Equal(whole, o.Whole);
        Assert.Equal(bottomUp, Map(o));
    }

    [Fact]
    public void A_rounded_card_is_drawn_opaque_in_its_middle_and_edges_and_blended_at_its_corners()
    {
        var o = SpriteOpacity.Of(SpriteFactory.RoundedRect(32));
        Assert.False(o.Whole);
        Assert.Equal(".#./###/.#.", Map(o));
    }
}
