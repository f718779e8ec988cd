using System.Globalization;
using Velto;
using Velto.Engine;

/// <summary>
/// The money table's two coin amounts kept as text: the chest's coin box (drawn from the cell's amount to twice
/// it, less one) and the level screen's bonus offer (from the amount to seven and a half times it, less one).
/// </summary>
public static class MoneyTable
{
    /// <summary>Amounts used when a cell is not a whole number of coins from 1 up.</summary>
    public const int ChestBoxDefault = 300, BonusOfferDefault = 200;

    // keeps the top of both ranges inside the coin range
    const int Largest = int.MaxValue / 8;

    /// <summary>Whole coins in <paramref name="cell"/>; <paramref name="fallback"/>, with one error line naming the column, when it holds none.</summary>
    public static int Amount(string? cell, string column, int fallback)
    {
        if (int.TryParse(cell?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1 && v <= Largest) return v;
        Log.Error($"money table: {column} '{cell}' is not a whole number of coins from 1 to {Largest}; {fallback} is used");
        return fallback;
    }

    /// <summary>Lowest and highest coins of a chest's coin box.</summary>
    public static (int min, int max) ChestBox(string? cell)
    {
        int b = Amount(cell, "九宫格每个获得的广告", ChestBoxDefault);
        return (b, 2 * b - 1);
    }

    /// <summary>Lowest and highest coins of the level screen's bonus offer.</summary>
    public static (int min, int max) BonusOffer(string? cell)
    {
        int b = Amount(cell, "游戏界面点击广告", BonusOfferDefault);
        return (b, b * 15 / 2 - 1);
    }

    /// <summary>The level controller's cells, or null without one (the defaults apply).</summary>
    public static string ChestCell => GameManagerVelto.Live?.九宫格每个获得的广告 ?? ChestBoxDefault.ToString(CultureInfo.InvariantCulture);
    public static string BonusCell => GameManagerVelto.Live?.游戏界面点击广告 ?? BonusOfferDefault.ToString(CultureInfo.InvariantCulture);
}
