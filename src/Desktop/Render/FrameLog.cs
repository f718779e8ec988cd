using System.Diagnostics;
using System.Globalization;

namespace Velto.Desktop;

/// <summary>
/// With --dev frame-log=FILE, the window keeps one line per frame (frame, work ms, interval ms, whether a
/// scene loaded, draw calls, renderers, triangles, particles, and the CPU time all the process's threads took
/// since the frame before, the GL's rasteriser threads included) and the time from process start to the
/// first frame shown, and writes them at exit. Kept in preallocated arrays: the log costs the frame nothing.
/// </summary>
sealed class FrameLog
{
    const int Capacity = 1 << 16;
    readonly string path;
    readonly float[] work = new float[Capacity], interval = new float[Capacity], cpu = new float[Capacity];
    double lastCpuMs = ProcessCpu.Ms();
    readonly int[] draws = new int[Capacity], renderers = new int[Capacity], triangles = new int[Capacity], particles = new int[Capacity];
    readonly bool[] loaded = new bool[Capacity];
    int count;
    double firstFrameMs = -1;

    FrameLog(string path) { this.path = path; }

    public static FrameLog? FromSwitches() => DevSwitches.Current.FrameLog == null ? null : new FrameLog(DevSwitches.Current.FrameLog);

    public void Add(int frame, double workMs, double intervalMs, bool sceneLoaded, in SceneRenderer.FrameStats st)
    {
        if (firstFrameMs < 0) firstFrameMs = StartLog.SinceStart;
        if (count == Capacity) return;
        int i = count++;
        work[i] = (float)workMs;
        interval[i] = (float)intervalMs;
        double now = ProcessCpu.Ms();
        cpu[i] = (float)(now - lastCpuMs);
        lastCpuMs = now;
        loaded[i] = sceneLoaded;
        draws[i] = st.DrawCalls;
        renderers[i] = st.Renderers;
        triangles[i] = st.Triangles;
        particles[i] = st.Particles;
    }

    public void Write()
    {
        using var w = new StreamWriter(path);
        var inv = CultureInfo.InvariantCulture;
        // the window's first frame (the start-up backdrop), then the game's first
        w.WriteLine(string.Format(inv, "# first-frame-ms {0:0.0}", StartLog.FirstFrameMs));
        w.WriteLine(string.Format(inv, "# first-game-frame-ms {0:0.0}", firstFrameMs));
        w.WriteLine("# frame work_ms interval_ms loaded draws renderers triangles particles cpu_ms");
        for (int i = 0; i < count; i++)
            w.WriteLine(string.Format(inv, "{0} {1:0.000} {2:0.000} {3} {4} {5} {6} {7} {8:0.000}",
                i + 1, work[i], interval[i], loaded[i] ? 1 : 0, draws[i], renderers[i], triangles[i], particles[i], cpu[i]));
    }
}

/// <summary>CPU time of the whole process (every thread) in milliseconds; NaN where it cannot be asked.</summary>
static class ProcessCpu
{
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    const int ProcessCpuTimeClock = 2;

    public static double Ms()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ProcessCpuTimeClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }
}
