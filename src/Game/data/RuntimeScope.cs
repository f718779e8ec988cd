using Velto.Engine;

/// <summary>
/// The game's per-runtime objects: those of <see cref="GameContext"/> in the runtime's own context, the kept
/// menus and overlays in runtime-local statics of their own. A new runtime starts without any;
/// <see cref="Reset"/> forgets the current runtime's all at once.
/// </summary>
public static class RuntimeScope
{
    static readonly List<Action> resets = new();

    /// <summary>Adds how one holder forgets its object; each holder registers once, from its static constructor.</summary>
    internal static void OnReset(Action forget)
    {
        lock (resets) resets.Add(forget);
    }

    /// <summary>Forgets every per-game object of the current runtime; the next use creates it again (a kept object is destroyed).</summary>
    public static void Reset()
    {
        GameContext.Renew();
        ForgetHolders();
    }

    static void ForgetHolders()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var forget in all) forget();
    }

    /// <summary>Destroys a kept object when it belongs to the running runtime (one of an ended runtime is gone anyway).</summary>
    internal static void Drop(Component? c)
    {
        if (c.IsAlive()) EngineObject.Destroy(c.gameObject);
    }
}
