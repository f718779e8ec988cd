using System.Diagnostics;

namespace Velto.Desktop;

/// <summary>
/// With --dev start-log, one line per start-up step: milliseconds since the process started. The lines are kept
/// and written once the window's second frame is shown (or the run ends), so writing them costs the start nothing.
/// </summary>
static class StartLog
{

    /// <summary>Whether lines are written: a step that formats its line checks it first.</summary>
    public static bool On => DevSwitches.Current.StartLog;
    // the process's start time is read once; later steps add the monotonic clock's time since then
    static readonly double readAtMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    static readonly long readAt = Stopwatch.GetTimestamp();
    static readonly List<string> lines = new();

    /// <summary>Milliseconds from the process start to the window's first frame (the backdrop, or the game's own when it is ready first), once shown.</summary>
    public static double FirstFrameMs { get; private set; } = -1;

    public static double SinceStart => readAtMs + Stopwatch.GetElapsedTime(readAt).TotalMilliseconds;

    public static void Mark(string step)
    {
        if (!On) return;
        string line = $"start {SinceStart,6:0} ms  {step}";
        lock (lines) lines.Add(line);
    }

    /// <summary>Writes the lines kept so far.</summary>
    public static void Flush()
    {
        string[] kept;
        lock (lines)
        {
            kept = lines.ToArray();
            lines.Clear();
        }
        foreach (var line in kept) Console.WriteLine(line);
    }

    public static void FirstFrameShown(string step = "backdrop shown")
    {
        FirstFrameMs = SinceStart;
        Mark(step);
    }
}
