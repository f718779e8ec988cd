using Velto.Engine;

namespace Velto;

/// <summary>
/// Whether the run takes the player's steering and start presses. A menu over the game (the pause menu)
/// holds the gate while it is up; a holder that is gone holds nothing.
/// </summary>
public static class InputGate
{
    /// <summary>True while a live holder keeps the run's input away.</summary>
    public static bool Held => GameContext.Live.inputHolder.IsAlive();

    public static void Hold(Component by) => GameContext.Live.inputHolder = by;

    /// <summary>Opens the gate if <paramref name="by"/> holds it.</summary>
    public static void Release(Component by)
    {
        var c = GameContext.Live;
        if (c.inputHolder == by) c.inputHolder = null;
    }
}
