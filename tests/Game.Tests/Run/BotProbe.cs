/*
 * Measures how long a level takes to load and how long 600 frames of a run take, then writes the
 * figures to a text file; it fails only on an exception.
 */
using Velto;
using Velto.Engine;
namespace Velto.Tests.Run;
public class BotProbe
{
    [Fact]
    public void Probe()
    {
        using var f = new LevelFixture(strict: false);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        GameManagerVelto.onFailPanel = null; GameManagerVelto.onSuccessPanel = null;
        f.LoadLevel(1);
        var load = sw.Elapsed.TotalMilliseconds;
        f.StartRun();
        // Attached after loading and starting, so the profile covers only the timed frames.
        f.Rt.Profile = new PhaseProfile();
        sw.Restart();
        f.Frames(600);
        var t = sw.Elapsed.TotalMilliseconds;
        int objs = f.Rt.Scenes.FindAll<Transform>().Count;
        File.WriteAllText("/tmp/bot.txt", $"load {load} ms, 600 frames {t} ms, objects {objs}, z {f.Runner.transform.position.Z} state {f.Runner.state} level {f.Runner.level} uidown {f.Gm.isUiDown} start {f.Gm.start}\n{f.Rt.Profile}\n");
    }
}
