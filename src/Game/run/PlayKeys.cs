using Velto.Engine;

namespace Velto;

/// <summary>
/// Keyboard play: left/right arrows or A/D steer as a steady drag would, Space (or Enter when no button has
/// the focus) is the first press that starts the run. Nothing while the pause menu is up. A held key
/// moves a virtual finger each frame; steering takes what it moved since, as it takes a real finger's moves.
/// </summary>
public static class PlayKeys
{
    /// <summary>Screen widths a held steering key drags per second (a full-width drag moves the runner 15 units).</summary>
    public const float WidthsPerSecond = 0.8f;

    /// <summary>-1 left, +1 right, 0 for none or both.</summary>
    public static int Steer
    {
        get
        {
            if (InputGate.Held) return 0;
            int s = 0;
            if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) s++;
            if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) s--;
            return s;
        }
    }


    /// <summary>Once a frame: the virtual finger moves by what the held keys make of this frame.</summary>
    public static void Credit(float frameSeconds)
    {
        GameContext.Live.keyDrag += Steer * WidthsPerSecond * Screen.width * frameSeconds;
    }

    /// <summary>The pixels the virtual finger moved since the last steering step; steering takes them.</summary>
    public static float TakeDrag()
    {
        var c = GameContext.Live;
        float d = c.keyDrag;
        c.keyDrag = 0;
        return d;
    }

    /// <summary>
    /// Space or Enter went down this frame and is meant for the run: the level is in front (no panel or menu
    /// over it), and for Enter no button has the focus. Space always starts; Enter presses a focused button.
    /// </summary>
    public static bool StartPressed
    {
        get
        {
            bool space = Input.GetKeyDown(Key.Space);
            if (!space && !Input.GetKeyDown(Key.Enter)) return false;
            if (InputGate.Held || (!space && KeyFocus.Current != null)) return false;
            return KeyFocus.LevelInFront();
        }
    }

    /// <summary>The first press of a run: the pointer going down, or a start key.</summary>
    public static bool Pressed => Input.GetMouseButtonDown(0) || StartPressed;
}
