using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velto.Desktop;

/// <summary>
/// With --dev gl-steps, the window waits for the GL to finish after each step of a frame's drawing and times
/// the steps, so the time lands on the step that caused it rather than on the present. Slows the frame down
/// (nothing overlaps any more): compare steps with each other, not with a run without it.
/// </summary>
sealed class GlSteps
{
    public const int Low = 0, Clear = 1, Scene = 2, Ui = 3, Present = 4;
    static readonly string[] Names = { "pictures and 3D offscreen", "clear", "3D or stretch", "UI", "present" };
    const int Capacity = 1 << 16;
    // each kept frame's steps, for medians: a busy machine's stalls land on a few frames and would sway a mean
    readonly float[][] kept = Names.Select(_ => new float[Capacity]).ToArray();
    readonly double[] frameMs = new double[Names.Length];
    long mark;
    int frames;

    public static GlSteps? FromSwitches() => DevSwitches.Current.GlSteps ? new GlSteps() : null;

    /// <summary>Starts a frame's timing once the GL has done everything before it.</summary>
    public void Begin()
    {
        Finish();
        Array.Clear(frameMs);
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Waits for the GL, then books the time since the last mark on <paramref name="step"/>.</summary>
    public void End(int step)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        frameMs[step] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
    }

    /// <summary>Adds the frame's steps to the averages (frames with a scene load are left out by the caller).</summary>
    public void Keep()
    {
        if (frames == Capacity) return;
        for (int i = 0; i < kept.Length; i++) kept[i][frames] = (float)frameMs[i];
        frames++;
    }

    /// <summary>One line: each step's median and mean in ms, and the sum of the medians.</summary>
    public string Line()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder($"gl steps over {frames} frames, median (mean) ms:");
        double total = 0;
        for (int i = 0; i < kept.Length; i++)
        {
            var v = kept[i].AsSpan(0, frames).ToArray();
            Array.Sort(v);
            double median = frames == 0 ? 0 : v[frames / 2], mean = frames == 0 ? 0 : v.Average();
            total += median;
            sb.Append(inv, $" {Names[i]} {median:0.00} ({mean:0.00})");
        }
        sb.Append(inv, $"; medians add up to {total:0.00} ms");
        return sb.ToString();
    }

    static void Finish()
    {
        if (OperatingSystem.IsWindows()) GlFinishWindows();
        else if (OperatingSystem.IsMacOS()) GlFinishMac();
        else GlFinishLinux();
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")] static extern void GlFinishLinux();
    [DllImport("opengl32.dll", EntryPoint = "glFinish")] static extern void GlFinishWindows();
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFinish")] static extern void GlFinishMac();
}
