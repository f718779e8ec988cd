/// <summary>Coin arithmetic that stops at the ends of the coin range instead of wrapping.</summary>
public static class Coins
{
    /// <summary><paramref name="have"/> + <paramref name="add"/>, held within the int range.</summary>
    public static int Add(int have, long add)
    {
        long sum = have + Math.Clamp(add, int.MinValue * 2L, int.MaxValue * 2L);
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary><paramref name="times"/> × <paramref name="coins"/>, held within the int range.</summary>
    public static int Times(long times, int coins) => (int)Math.Clamp(Math.Clamp(times, -4L << 32, 4L << 32) * coins, int.MinValue, int.MaxValue);
}
