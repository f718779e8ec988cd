namespace Velto.Tests.Economy;

/// <summary>Amounts and prices of the shipped money row, for tests whose numbers follow the table.</summary>
public static class ShippedPrices
{
    static string[] Row => LevelTables.DefaultMoneyRow.Split(',');

    /// <summary>Whole amounts: 0 small figure of level 1, 1 of level 10, 2 elite, 3 clear, 4 boss.</summary>
    public static int Amount(int column) => int.Parse(Row[column]);

    /// <summary>Price of the upgrade step from <paramref name="level"/>.</summary>
    public static int Upgrade(SkillKind kind, int level)
    {
        Assert.True(SkillItem.ParseFormula(Row[8 + (int)kind], out int step, out int basePrice));
        return SkillItem.Price(kind, level, step, basePrice);
    }

    /// <summary>Price of draw number <paramref name="k"/> (from 1) from one unlocked skin.</summary>
    public static int Draw(int k)
    {
        Assert.True(UIPiFuCon.ParsePrice(Row[11], out int basePrice, out int step));
        return basePrice + step * (k - 1);
    }

    /// <summary>Offline coins a minute per offline level.</summary>
    public static int OfflineRate => int.Parse(Row[7].Split('*')[1]);
}
