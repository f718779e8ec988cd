using Velto.Engine;

namespace Velto;

/// <summary>
/// Whether the run takes the player's steering and start presses. A menu over the game (the pause menu)
/// holds the gate while it is up; a holder that is gone holds nothing.
/// </summary>
public static class InputGate
{
    static Component holder;

    static InputGate() => RuntimeScope.OnReset(() => holder = null);

    /// <summary>True while a live holder keeps the run's input away.</summary>
    public static bool Held => holder.IsAlive();

    public static void Hold(Component by) => holder = by;

    /// <summary>Opens the gate if <paramref name="by"/> holds it.</summary>
    public static void Release(Component by)
    {
        if (holder == by) holder = null;
    }
}
