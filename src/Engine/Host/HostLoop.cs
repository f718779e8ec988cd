namespace Velto.Engine.Host;

/// <summary>The clock of a host: the length of the next frame.</summary>
public interface IFrameClock
{
    float Next(Runtime rt);
}

/// <summary>Frames of one fixed length: headless runs, replays and the bot, in the window too.</summary>
public sealed class FixedClock : IFrameClock
{
    public static readonly FixedClock Sixty = new(HeadlessHost.FrameTime);
    public readonly float Step;
    public FixedClock(float step) { Step = step; }
    public float Next(Runtime rt) => Step;
}

/// <summary>What a host shows. The headless host has none.</summary>
public interface IHostView
{
    /// <summary>The user closed the view; the loop ends before the next frame.</summary>
    bool Closed { get; }
    /// <summary>Before the frame's input: the view's size becomes the screen size.</summary>
    void BeforeFrame(Runtime rt);
    /// <summary>Draws the frame just simulated (after the runtime's frame, before its end-of-frame work).</summary>
    void Draw(Runtime rt);
    /// <summary>Shows the frame drawn, after the loop's <see cref="HostLoop.AfterDraw"/> step.</summary>
    void Present(Runtime rt);
}

/// <summary>
/// The frame loop of every host. Per frame: the view's size, the clock's step, the input source, the
/// runtime's frame (with the view's drawing, the after-draw step and the view's present between its
/// simulation and its end-of-frame work), then the stop checks: the runtime quit or <see cref="Stop"/> says so. Keys, Escape too, go to the game.
/// </summary>
public sealed class HostLoop
{
    public readonly Runtime Rt;
    /// <summary>The real pointer and keyboard, a replay or the bot; none in plain headless runs.</summary>
    public IInputSource? Input;
    public IFrameClock Clock = FixedClock.Sixty;
    public IHostView? View;
    /// <summary>Runs between the view's drawing and its present (sound, collections the frame leaves time for).</summary>
    public Action<Runtime>? AfterDraw;
    /// <summary>Runs after each frame (traces).</summary>
    public Action? AfterFrame;
    /// <summary>Checked after each frame; true ends the loop.</summary>
    public Func<bool>? Stop;

    public HostLoop(Runtime rt, IInputSource? input = null)
    {
        Rt = rt;
        Input = input;
    }

    /// <summary>Wall time of the last frame's simulation (the runtime's frame up to drawing).</summary>
    public double SimulationMs { get; private set; }
    /// <summary>Wall time of the last frame: the runtime's frame with the drawing, the input source left out.</summary>
    public double FrameMs { get; private set; }
    /// <summary>Frames run since the loop was made.</summary>
    public int Frames { get; private set; }
    /// <summary>A stop check ended the last <see cref="Run"/> early.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many ran.</summary>
    public int Run(int frames)
    {
        int n = 0;
        Stopped = false;
        while (n < frames && !(View?.Closed ?? false))
        {
            Step();
            n++;
            if (Rt.QuitRequested || (Stop?.Invoke() ?? false)) { Stopped = true; break; }
        }
        return n;
    }

    /// <summary>One frame.</summary>
    public void Step()
    {
        View?.BeforeFrame(Rt);
        float dt = Clock.Next(Rt);
        Input?.Feed(Rt);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Rt.BeginFrame(dt);
        SimulationMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        View?.Draw(Rt);
        AfterDraw?.Invoke(Rt);
        View?.Present(Rt);
        Rt.EndFrame();
        FrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Frames++;
        AfterFrame?.Invoke();
    }
}

/// <summary>Runs a runtime at a fixed 1/60 s with no window.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames, fed by <paramref name="input"/>. Returns the frames run.</summary>
    public static int Run(Runtime rt, int frames, IInputSource? input = null, Func<bool>? stop = null) =>
        new HostLoop(rt, input) { Stop = stop }.Run(frames);
}
