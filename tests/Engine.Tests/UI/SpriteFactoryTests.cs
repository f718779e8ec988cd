using Velto.Engine.UI;


namespace Velto.Engine.Tests.UI;

public class SpriteFactoryTests
{
    [Theory]
    [InlineData("Circle")] [InlineData("Ring")] [InlineData("Glow")] [InlineData("Gradient")] [InlineData("Rays")]
    [InlineData("Coin")] [InlineData("Gem")] [InlineData("Chest")] [InlineData("ChestOpen")] [InlineData("Lock")]
    [InlineData("Star")] [InlineData("Arrow")] [InlineData("Hand")] [InlineData("Play")] [InlineData("Check")]
    [InlineData("Close")] [InlineData("Gear")] [InlineData("Shirt")] [InlineData("Sword")] [InlineData("Axe")]
    public void Sprites_are_cached_and_have_soft_edges(string name)
    {
        var s = SpriteFactory.Get(name);
        Assert.Same(s, SpriteFactory.Get(name));
        Assert.StartsWith(name, s.name);
        int opaque = 0, clear = 0, partial = 0;
        for (int i = 3; i < s.pixels.Length; i += 4)
        {
            byte a = s.pixels[i];
            if (a == 255) opaque++; else if (a == 0) clear++; else partial++;
        }
        Assert.True(clear > 0 && partial > 0, $"{name}: {opaque} opaque, {clear} clear, {partial} partial");
        if (name != "Glow" && name != "Gradient" && name != "Rays") Assert.True(opaque > partial, name);
    }

    [Fact]
    public void Rounded_rects_slice_just_past_their_corners()
    {
        var s = SpriteFactory.RoundedRect(20);
        Assert.Same(s, SpriteFactory.Get("RoundedRect20"));
        Assert.Equal(new System.Numerics.Vector4(22, 22, 22, 22), s.border);
        Assert.Equal(46, s.width);
        int mid = s.width / 2;
        Assert.Equal(255, s.pixels[(mid * s.width + 0) * 4 + 3]);   // straight edge reaches the side
        Assert.True(s.pixels[(0 * s.width + 0) * 4 + 3] < 20);     // the corner is cut
        Assert.Null(SpriteFactory.Get("Unknown"));
    }
}
