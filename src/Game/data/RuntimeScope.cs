using Velto.Engine;

/// <summary>
/// The game's process-wide objects live for one engine runtime: those of <see cref="GameContext"/> in the
/// runtime's own context, the kept menus and overlays here, forgotten when another runtime comes up. A game
/// process runs exactly one; tests start a fresh runtime per case. <see cref="Reset"/> forgets them all at once.
/// </summary>
public static class RuntimeScope
{
    static readonly List<Action> resets = new();
    static Runtime owner = null!;

    /// <summary>Adds how one holder forgets its object; each holder registers once, from its static constructor.</summary>
    internal static void OnReset(Action forget) => resets.Add(forget);

    /// <summary>Forgets every process-wide object; the next use creates it again (a kept object of this runtime is destroyed).</summary>
    public static void Reset()
    {
        GameContext.Renew();
        ForgetHolders();
    }

    static void ForgetHolders()
    {
        for (int i = 0; i < resets.Count; i++) resets[i]();
    }

    /// <summary>Resets once when the current runtime is not the one the objects were made in.</summary>
    internal static void Sync()
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        if (rt == owner) return;
        owner = rt;
        ForgetHolders(); // a new runtime has a fresh context of its own
    }

    /// <summary>Destroys a kept object when it belongs to the running runtime (one of an ended runtime is gone anyway).</summary>
    internal static void Drop(Component? c)
    {
        if (c.IsAlive()) EngineObject.Destroy(c.gameObject);
    }
}
