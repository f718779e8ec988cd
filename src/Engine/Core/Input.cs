using System.Numerics;

namespace Velto.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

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

    // host side
    Vector2 hostPos;
    bool hostHeld, hostDownEvent, hostUpEvent;
    readonly List<Touch> hostTouches = new();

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
    public static bool IsPointerOverUi(int fingerId) => S.touches.Count > 0 ? Runtime.Current.Ui.IsOverUi(S.touches[0].position) : S.overUi;
}

public static class Screen
{
    public static int width => Runtime.Current.Input.screenWidth;
    public static int height => Runtime.Current.Input.screenHeight;
}

public static class Application
{
    public static Platform platform => Runtime.Current.Input.platform;
    public static bool isPlaying => Runtime.HasCurrent;
    public static void Quit() => Runtime.Current.Quit();
}
