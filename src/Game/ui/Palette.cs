using Velto.Engine;

namespace Velto;

/// <summary>The screens' shared colours: one definition per role.</summary>
public static class Palette
{
    /// <summary>Coins, highlights, frames and badges on every screen, and the world's gold (armour, sparks).</summary>
    public static readonly Color Gold = Color.Rgb(255, 196, 40);
    /// <summary>The price pill on the level's upgrade cards: a deeper gold that reads against the cards.</summary>
    public static readonly Color PriceGold = Color.Rgb(255, 184, 30);
    /// <summary>The keyboard focus frame: brighter than any gold it may sit on.</summary>
    public static readonly Color FocusGold = Color.Rgb(255, 206, 40);
}
