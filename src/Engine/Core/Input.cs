using System.Numerics;

namespace Velto.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The keys a host reports; the names are the enum's names.</summary>
public enum Key
{
    Escape, Enter, Space, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // a gamepad: the D-pad (and the left stick), the A, B and Start buttons
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
}

public static class Keys
{
    public const int Count = (int)Key.PadStart + 1;

    /// <summary>Pad buttons that act as a key as well: the D-pad as the arrows, A as Enter.</summary>
    internal static readonly (Key pad, Key key)[] PadAliases =
        { (Key.PadUp, Key.Up), (Key.PadDown, Key.Down), (Key.PadLeft, Key.Left), (Key.PadRight, Key.Right), (Key.PadA, Key.Enter) };
    static readonly Dictionary<string, Key> byName = Enum.GetValues<Key>().ToDictionary(k => k.ToString(), k => k, StringComparer.Ordinal);

    /// <summary>Every key name, in order (Escape, Enter, Space, Left, Right, Up, Down, A–Z, F1–F12, PadUp … PadStart).</summary>
    public static IEnumerable<string> Names => Enum.GetNames<Key>();

    /// <summary>The key of a name such as "Escape", "A" or "F5"; names are case-sensitive.</summary>
    public static bool TryParse(string? name, out Key key) => byName.TryGetValue(name ?? "", out key);
}

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Pointer and touch state of one runtime. The host reports events between frames; each frame takes a
/// snapshot, so "went down" and "went up" hold for the whole frame and every physics step in it.
/// Screen positions are pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    readonly Runtime rt;
    public int screenWidth, screenHeight;
    public Platform platform;
    /// <summary>The game asks for the whole screen; a windowed host follows it between frames.</summary>
    public bool fullScreen;

    // host side
    Vector2 hostPos;
    bool hostHeld, hostDownEvent, hostUpEvent;
    readonly List<Touch> hostTouches = new();

    readonly bool[] hostKeys = new bool[Keys.Count], hostKeyDown = new bool[Keys.Count], hostKeyUp = new bool[Keys.Count];
    internal readonly bool[] keyHeld = new bool[Keys.Count], keyDown = new bool[Keys.Count], keyUp = new bool[Keys.Count];
    bool hostFocusLost;
    /// <summary>The window lost the focus or was minimised since the last frame.</summary>
    internal bool focusLost;

    // frame snapshot
    internal Vector2 pos, prevPos;
    internal bool held, down, up;
    internal readonly List<Touch> touches = new();
    bool overUiKnown, overUiValue;

    /// <summary>Whether the frame's pointer position is over UI; worked out on first use in a frame.</summary>
    internal bool overUi
    {
        get
        {
            if (!overUiKnown) { overUiValue = rt.Ui.IsOverUi(pos); overUiKnown = true; }
            return overUiValue;
        }
    }

    internal InputState(Runtime rt) { this.rt = rt; }

    public void HostPointerMove(float x, float y) => hostPos = new Vector2(x, y);

    public void HostPointerDown(float x, float y)
    {
        hostPos = new Vector2(x, y);
        if (!hostHeld) { hostHeld = true; hostDownEvent = true; }
    }

    public void HostPointerUp(float x, float y)
    {
        hostPos = new Vector2(x, y);
        if (hostHeld) { hostHeld = false; hostUpEvent = true; }
    }

    // Window pixels have their origin at the top left; this is the one place they turn into engine pixels.
    public Vector2 FromWindow(float x, float y) => new(x, screenHeight - y);
    public Vector2 ToWindow(float x, float y) => new(x, screenHeight - y);
    public void WindowPointerMove(float x, float y) { var p = FromWindow(x, y); HostPointerMove(p.X, p.Y); }
    public void WindowPointerDown(float x, float y) { var p = FromWindow(x, y); HostPointerDown(p.X, p.Y); }
    public void WindowPointerUp(float x, float y) { var p = FromWindow(x, y); HostPointerUp(p.X, p.Y); }

    /// <summary>Press and release at a window point, both seen by the next frame (a held pointer is let go first).</summary>
    public void WindowClick(float x, float y)
    {
        var p = FromWindow(x, y);
        HostPointerUp(p.X, p.Y);
        HostPointerDown(p.X, p.Y);
        HostPointerUp(p.X, p.Y);
    }

    public void HostKeyDown(Key key)
    {
        int k = (int)key;
        if (!hostKeys[k]) { hostKeys[k] = true; hostKeyDown[k] = true; }
    }

    public void HostKeyUp(Key key)
    {
        int k = (int)key;
        if (hostKeys[k]) { hostKeys[k] = false; hostKeyUp[k] = true; }
    }

    /// <summary>The window lost the focus or was minimised: the next frame sees it once.</summary>
    public void HostFocusLost() => hostFocusLost = true;

    /// <summary>Lets go of the pointer and of every key (a source hands over, a scene is played afresh).</summary>
    public void HostReleaseAll()
    {
        HostPointerUp(hostPos.X, hostPos.Y);
        for (int k = 0; k < Keys.Count; k++) HostKeyUp((Key)k);
    }

    /// <summary>Replaces the touch list for the next frame (phones; the desktop host uses the pointer only).</summary>
    public void HostSetTouches(IEnumerable<Touch> list)
    {
        hostTouches.Clear();
        hostTouches.AddRange(list);
    }

    internal void Snapshot()
    {
        prevPos = pos;
        pos = hostPos;
        down = hostDownEvent;
        up = hostUpEvent;
        held = hostHeld;
        hostDownEvent = hostUpEvent = false;
        for (int k = 0; k < Keys.Count; k++)
        {
            // a key pressed and released between two frames still counts as down for one frame
            keyDown[k] = hostKeyDown[k];
            keyUp[k] = hostKeyUp[k];
            keyHeld[k] = hostKeys[k] || (hostKeyDown[k] && hostKeyUp[k]);
            hostKeyDown[k] = hostKeyUp[k] = false;
        }
        // a pad button is its key too: held while either is, let go when neither is
        foreach (var (pad, key) in Keys.PadAliases)
        {
            int p = (int)pad, k = (int)key;
            keyDown[k] |= keyDown[p];
            keyUp[k] = (keyUp[k] || keyUp[p]) && !(hostKeys[k] || hostKeys[p]);
            keyHeld[k] |= keyHeld[p];
        }
        focusLost = hostFocusLost;
        hostFocusLost = false;
        touches.Clear();
        touches.AddRange(hostTouches);
        overUiKnown = false;
    }

    internal void EndFrame()
    {
        // touches that ended are gone next frame; began ones become stationary
        for (int i = hostTouches.Count - 1; i >= 0; i--)
        {
            var t = hostTouches[i];
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) { hostTouches.RemoveAt(i); continue; }
            if (t.phase == TouchPhase.Began || t.phase == TouchPhase.Moved) { t.phase = TouchPhase.Stationary; hostTouches[i] = t; }
        }
    }
}

/// <summary>Static view of the current frame's input snapshot.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.down;
    public static bool GetMouseButton(int button) => button == 0 && S.held;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.up;
    public static Vector3 mousePosition => new(S.pos.X, S.pos.Y, 0);
    public static Vector2 mousePosition2 => S.pos;
    public static int touchCount => S.touches.Count;
    public static Touch GetTouch(int i) => S.touches[i];
    /// <summary>True when the pointer is over a UI element that takes pointer events.</summary>
    public static bool IsPointerOverUi() => S.overUi;
    /// <summary>The key is held during this frame.</summary>
    public static bool GetKey(Key key) => S.keyHeld[(int)key];
    /// <summary>The key went down since the last frame.</summary>
    public static bool GetKeyDown(Key key) => S.keyDown[(int)key];
    /// <summary>The key went up since the last frame.</summary>
    public static bool GetKeyUp(Key key) => S.keyUp[(int)key];
    /// <summary>The window lost the focus or was minimised just before this frame.</summary>
    public static bool focusLost => S.focusLost;
    public static bool GetKey(string name) => Keys.TryParse(name, out var k) && GetKey(k);
    public static bool GetKeyDown(string name) => Keys.TryParse(name, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string name) => Keys.TryParse(name, out var k) && GetKeyUp(k);
    public static bool IsPointerOverUi(int fingerId) => S.touches.Count > 0 ? Runtime.Current.Ui.IsOverUi(S.touches[0].position) : S.overUi;
}

public static class Screen
{
    public static int width => Runtime.Current.Input.screenWidth;
    public static int height => Runtime.Current.Input.screenHeight;
    /// <summary>Whole screen (with bars around the game's picture) or a window.</summary>
    public static bool fullScreen { get => Runtime.Current.Input.fullScreen; set => Runtime.Current.Input.fullScreen = value; }
}

public static class Application
{
    public static Platform platform => Runtime.Current.Input.platform;
    public static bool isPlaying => Runtime.HasCurrent;
    public static void Quit() => Runtime.Current.Quit();
}
