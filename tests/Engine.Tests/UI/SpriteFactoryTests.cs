/*
 * Checks the sprites that SpriteFactory draws in code: that they are cached, have soft edges and
 * slice in the right place. The painter behind them is tested through reflection, by painting two
 * spots and reading back the RGBA bytes.
 */
using System.Numerics;
using Velto.Engine.UI;


namespace Velto.Engine.Tests.UI;

public class SpriteFactoryTests
{
    [Theory]
    [InlineData("Circle")]
    [InlineData("Ring")]
    [InlineData("Glow")]
    [InlineData("Gradient")]
    [InlineData("Rays")]
    [InlineData("Coin")]
    [InlineData("Gem")]
    [InlineData("Chest")]
    [InlineData("ChestOpen")]
    [InlineData("Lock")]
    [InlineData("Star")]
    [InlineData("Arrow")]
    [InlineData("Hand")]
    [InlineData("Play")]
    [InlineData("Check")]
    [InlineData("Close")]
    [InlineData("Gear")]
    [InlineData("Shirt")]
    [InlineData("Sword")]
    [InlineData("Axe")]
    public void Sprites_are_cached_and_have_soft_edges(string name)
    {
        var s = SpriteFactory.Get(name);
        Assert.NotNull(s);
        Assert.Same(s, SpriteFactory.Get(name));
        Assert.StartsWith(name, s.name);
        int opaque = 0, clear = 0, partial = 0;
        // Pixels are four bytes each with alpha last, so starting at 3 and stepping by 4 visits
        // only alpha.
        for (int i = 3; i < s.pixels.Length; i += 4)
        {
            byte a = s.pixels[i];
            if (a == 255) opaque++; else if (a == 0) clear++; else partial++;
        }
        Assert.True(clear > 0 && partial > 0, $"{name}: {opaque} opaque, {clear} clear, {partial} partial");
        // These three are exempt because they need not have more solid pixels than partly clear
        // ones.
        if (name != "Glow" && name != "Gradient" && name != "Rays") Assert.True(opaque > partial, name);
    }

    [Fact]
    public void Rounded_rects_slice_just_past_their_corners()
    {
        var s = SpriteFactory.RoundedRect(20);
        // The lookup by name has to lead to the same cached sprite as the call by radius.
        Assert.Same(s, SpriteFactory.Get("RoundedRect20"));
        Assert.Equal(new System.Numerics.Vector4(22, 22, 22, 22), s.border);
        // Two borders of 22 leave a middle of two pixels to stretch: 22 + 2 + 22 = 46.
        Assert.Equal(46, s.width);
        int mid = s.width / 2;
        Assert.Equal(255, s.pixels[(mid * s.width + 0) * 4 + 3]);   // straight edge reaches the side
        Assert.True(s.pixels[(0 * s.width + 0) * 4 + 3] < 20);     // the corner is cut
        Assert.Null(SpriteFactory.Get("Unknown"));
    }

    // the painter is the factory's own: reached by reflection
    static readonly Type PainterType = typeof(SpriteFactory).Assembly.GetType("Velto.Engine.UI.Painter", true)!;

    /// <summary>
    /// The type and its methods are found by name, so renaming them breaks these tests at run time
    /// and not when compiling.
    /// </summary>
    static byte[] Paint(int w, int h, Func<Vector2, Color> paint)
    {
        var p = Activator.CreateInstance(PainterType, w, h)!;
        PainterType.GetMethod("Paint")!.Invoke(p, new object[] { paint });
        return (byte[])PainterType.GetMethod("ToRgba")!.Invoke(p, null)!;
    }

    // two spots, one by each end of the buffer
    static Color Spot(Vector2 q) =>
        Vector2.Distance(q, new Vector2(8, 8)) < 5 || Vector2.Distance(q, new Vector2(36, 26)) < 5 ? new Color(1, 0.5f, 0, 0.75f) : Color.clear;

    [Fact]
    public void A_painter_on_the_buffer_of_the_one_before_paints_as_a_fresh_one()
    {
        // Painted before reuse is switched on, so it can serve as the reference.
        byte[] fresh = Paint(40, 30, Spot);
        byte[]? reused = null;
        var t = new Thread(() =>
        {
            var reuse = PainterType.GetMethod("ReuseBuffers")!;
            reuse.Invoke(null, new object[] { true });
            Paint(64, 64, _ => Color.white); // leaves a buffer full of paint for the next one
            reused = Paint(40, 30, Spot);
            reuse.Invoke(null, new object[] { false });
        });
        t.Start();
        // Waiting for the thread makes sure the result is set before it is compared.
        t.Join();
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void Clear_pixels_carry_the_colour_of_the_paint_nearest_them()
    {
        byte[] px = Paint(40, 30, Spot);
        // Clear pixels are checked too: their colour must be the spots' orange, where 0.5 becomes
        // 128, or scaling the picture would blend another colour into the edges.
        for (int i = 0; i < px.Length; i += 4) Assert.Equal((255, 128, 0), (px[i], px[i + 1], px[i + 2]));
        // Pixel (8, 8) is the middle of one spot, and (39, 29) is about 4.2 from the middle of the
        // other. The alpha of 0.75 becomes 191.
        Assert.Equal((191, 191), (px[(8 * 40 + 8) * 4 + 3], px[(29 * 40 + 39) * 4 + 3]));
        Assert.Equal(0, px[(0 * 40 + 39) * 4 + 3]);
    }
}
