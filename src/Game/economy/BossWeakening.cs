/// <summary>What the boss-weakening upgrade does to a boss: 5 % off its level per step bought, compounded.</summary>
public static class BossWeakening
{
    /// <summary>Share of the boss's level that one step keeps.</summary>
    public const double KeptPerStep = 0.95;

    /// <summary>The level of a boss of <paramref name="tableLevel"/> after <paramref name="steps"/> steps; never below 1.</summary>
    public static int Level(int tableLevel, int steps)
    {
        if (tableLevel <= 1 || steps <= 0) return tableLevel;
        double v = Math.Round(tableLevel * Math.Pow(KeptPerStep, steps));
        return v < 1 ? 1 : (int)v;
    }

    /// <summary>Whole per cent taken off a boss after <paramref name="steps"/> steps, for the upgrade card.</summary>
    public static int PercentOff(int steps) =>
        steps <= 0 ? 0 : (int)Math.Min(99, Math.Round(100 * (1 - Math.Pow(KeptPerStep, steps))));
}
