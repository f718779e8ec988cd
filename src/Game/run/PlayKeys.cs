using Velto.Engine;

namespace Velto;

/// <summary>
/// Keyboard play: left/right arrows or A/D steer as a steady drag would, Space or Enter is the first press
/// that starts the run (when no menu button has the focus). Nothing while the pause menu is up.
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
            if (PauseMenu.IsOpen) return 0;
            int s = 0;
            if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) s++;
            if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) s--;
            return s;
        }
    }

    /// <summary>The drag in screen pixels the steering keys make this frame.</summary>
    public static float DragPixels() => Steer * WidthsPerSecond * Screen.width * Time.deltaTime;

    /// <summary>Space or Enter went down this frame and is meant for the run, not for a menu.</summary>
    public static bool StartPressed =>
        (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && !PauseMenu.IsOpen && KeyFocus.Current == null;

    /// <summary>The first press of a run: the pointer going down, or a start key.</summary>
    public static bool Pressed => Input.GetMouseButtonDown(0) || StartPressed;
}
