/*
 * Step boils the scene name and runner state down to one string and compares it with the last one
 * printed, so a change undone between two calls leaves no trace.
 */
using Velto.Engine;

namespace Velto.Dev;

/// <summary>Prints a line whenever the scene or the runner's state changes (the --trace option).</summary>
public sealed class RunTrace
{
    readonly Runtime rt;
    readonly TextWriter output;
    string? last;

    public RunTrace(Runtime rt, TextWriter output) { this.rt = rt; this.output = output; }

    public void Step()
    {
        var p = GameManagerVelto.Live?.player;
        string? scene = rt.Scenes.Active?.name;
        // z and level stay out of this key, so moving alone prints nothing.
        string? now = p.IsAlive() ? $"{scene} {p.state}" : scene;
        if (now == last) return;
        last = now;
        output.WriteLine(p.IsAlive()
            ? $"frame {rt.Time.FrameCount}: {scene} {p.state} z {p.transform.position.Z:0.0} level {p.level}"
            : $"frame {rt.Time.FrameCount}: {scene}");
    }
}
