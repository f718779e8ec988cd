using System.Diagnostics;

namespace Velto.Desktop;

/// <summary>With --dev start-log, one line per start-up step: milliseconds since the process started.</summary>
static class StartLog
{

    /// <summary>Whether lines are written: a step that formats its line checks it first.</summary>
    public static bool On => DevSwitches.Current.StartLog;
    static readonly DateTime started = Process.GetCurrentProcess().StartTime;

    /// <summary>Milliseconds from the process start to the window's first frame (the backdrop, or the game's own when it is ready first), once shown.</summary>
    public static double FirstFrameMs { get; private set; } = -1;

    public static double SinceStart => (DateTime.Now - started).TotalMilliseconds;

    public static void Mark(string step)
    {
        if (On) Console.WriteLine($"start {SinceStart,6:0} ms  {step}");
    }

    public static void FirstFrameShown(string step = "backdrop shown")
    {
        FirstFrameMs = SinceStart;
        Mark(step);
    }
}
