namespace Velto.Engine.Host;

/// <summary>One frame as a host measured it; the parts a host does not have stay zero.</summary>
public readonly record struct FrameTime(
    int Number,
    double Ms,
    bool Loaded = false,
    double ShownAtMs = 0,
    double SimulationMs = 0,
    double SceneMs = 0,
    double UiMs = 0,
    double PresentMs = 0);

/// <summary>
/// The frame figures of a host: the first <see cref="Warm"/> frames warm up (start-up calls, uploads, first
/// allocations) and only the frames after them, the steady state, are counted.
/// </summary>
public sealed class FrameStats
{
    public readonly int Warm;
    readonly double periodMs;
    double workMs, simMs, sceneMs, uiMs, presentMs, lastShownAt;
    bool loadedBefore;

    public FrameStats(int warm, double periodMs = 1000.0 / 60.0)
    {
        Warm = warm;
        this.periodMs = periodMs;
    }

    /// <summary>Frames added, the warm ones too.</summary>
    public int Frames { get; private set; }
    /// <summary>Steady frames, at least one (a run that ended while warming up divides by one).</summary>
    public int Steady => Math.Max(1, Frames - Warm);
    public bool IsSteady => Frames > Warm;
    /// <summary>The longest steady frame.</summary>
    public double WorstMs { get; private set; }
    /// <summary>The longest steady frame in which no scene was loaded (the frame of a load and the one after it are left out).</summary>
    public double WorstOutsideLoadsMs { get; private set; }
    public int WorstOutsideLoadsFrame { get; private set; }
    /// <summary>Steady frames shown more than half a period late, scene loads aside: the stutter a player sees.</summary>
    public int Late { get; private set; }
    /// <summary>The time between the last frame shown and the one before it.</summary>
    public double LastIntervalMs { get; private set; }

    public void Add(in FrameTime f)
    {
        Frames++;
        LastIntervalMs = f.ShownAtMs - lastShownAt;
        if (IsSteady)
        {
            workMs += f.Ms;
            WorstMs = Math.Max(WorstMs, f.Ms);
            simMs += f.SimulationMs;
            sceneMs += f.SceneMs;
            uiMs += f.UiMs;
            presentMs += f.PresentMs;
            if (!f.Loaded && !loadedBefore && f.Ms > WorstOutsideLoadsMs) { WorstOutsideLoadsMs = f.Ms; WorstOutsideLoadsFrame = f.Number; }
            // the first steady frame's interval spans the host's clock restart
            if (Frames > Warm + 1 && LastIntervalMs > periodMs * 1.5 && !f.Loaded) Late++;
        }
        loadedBefore = f.Loaded;
        lastShownAt = f.ShownAtMs;
    }

    /// <summary>Steady frames per second of <paramref name="seconds"/>.</summary>
    public double Rate(double seconds) => Steady / Math.Max(seconds, 1e-9);

    public string HeadlessLine(double seconds, long bytes, string? scene) =>
        $"headless: {Frames} frames ({Frames / 60.0:0.##} s simulated); steady {Steady} frames in {seconds * 1e3:0} ms = {Rate(seconds):0} frames/s, {bytes / (double)Steady:0.#} bytes allocated per frame; scene {scene}";

    /// <summary>The steady frames without building scenes and without the bot's own thinking: what playing costs.</summary>
    public string PlayingLine(double seconds, int loads, double loadSeconds, double? botSeconds) =>
        $"playing: {Rate(seconds - loadSeconds - (botSeconds ?? 0)):0} frames/s ({loads} scene loads took {loadSeconds * 1e3:0} ms{(botSeconds is double b ? $", the bot's choices {b * 1e3:0} ms" : "")})";

    public string WorstLine(long savesWritten) =>
        $"worst frame outside scene loads: {WorstOutsideLoadsMs:0.00} ms (frame {WorstOutsideLoadsFrame}); {savesWritten} save files written";

    public string WindowLine(double wallSeconds, double steadySeconds, int loads, double loadSeconds)
    {
        double steadyFps = IsSteady ? Rate(steadySeconds) : 0;
        double playFps = IsSteady ? Rate(steadySeconds - loadSeconds) : 0;
        string between = loads > 0 ? $" ({playFps:0.0} between {loads} scene loads of {loadSeconds * 1e3 / loads:0} ms each)" : "";
        int n = Steady;
        return $"window: {Frames} frames in {wallSeconds:0.00} s, steady {steadyFps:0.0} fps{between}, {Late} late frames; update+draw {workMs / n:0.00} ms avg, {WorstMs:0.00} ms worst" +
            $" (simulation {simMs / n:0.00}, scene {sceneMs / n:0.00}, UI {uiMs / n:0.00}, present {presentMs / n:0.00} ms)";
    }
}
