using System.Diagnostics;

namespace Velto.Desktop;

/// <summary>With VELTO_START_LOG=1, one line per start-up step: milliseconds since the process started.</summary>
static class StartLog
{
    static readonly bool on = Environment.GetEnvironmentVariable("VELTO_START_LOG") == "1";
    static readonly DateTime started = on ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string step)
    {
        if (on) Console.WriteLine($"start {(DateTime.Now - started).TotalMilliseconds,6:0} ms  {step}");
    }
}
