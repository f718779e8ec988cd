using Velto.Engine;

/// <summary>
/// The game's process-wide objects live for one engine runtime. A game process runs exactly one;
/// tests start a fresh runtime per case, and these objects then start over with it.
/// </summary>
static class RuntimeScope
{
    /// <summary>True once when the current runtime differs from <paramref name="owner"/>; the owner then becomes the current runtime.</summary>
    public static bool Changed(ref Runtime owner)
    {
        if (!Runtime.HasCurrent) return false;
        var rt = Runtime.Current;
        if (rt == owner) return false;
        owner = rt;
        return true;
    }
}
