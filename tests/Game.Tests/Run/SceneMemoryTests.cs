using System.Runtime.CompilerServices;
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;

namespace Velto.Tests.Run;

public class SceneMemoryTests
{
    /// <summary>
    /// The bot plays levels 1 to 3 through their panels into level 4; after that nothing of the finished levels
    /// may still be reachable: not from statics (reports, callbacks, the ad facade), not from the runtime's
    /// pointer, sound or UI state. A kept level would grow the heap by megabytes per level.
    /// </summary>
    [Fact]
    public void Finished_levels_are_collected()
    {
        using var f = new LevelFixture();
        var finished = new List<(string name, WeakReference root)>();
        f.Rt.Scenes.SceneLoaded += scene => Track(scene, finished);
        f.LoadLevel(1);
        Track(f.Rt.Scenes.Active!, finished);
        var bot = new LevelBot(f.Rt);
        var loop = new HostLoop(f.Rt, bot) { Stop = () => f.Rt.Scenes.Active?.name == "Level4" };
        loop.Run(60 * 240);
        Assert.True(loop.Stopped, $"the bot did not reach level 4 (still in {f.Rt.Scenes.Active!.name})");
        loop.Stop = null;
        loop.Run(60);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = finished.Where(e => e.name != "Level4" && e.root.IsAlive).Select(e => e.name).Distinct().ToArray();
        Assert.True(finished.Any(e => e.name == "Level3"), "level 3 was never loaded");
        Assert.Empty(kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Track(Scene scene, List<(string, WeakReference)> into)
    {
        if (into.Any(e => e.Item1 == scene.name)) return;
        foreach (var root in scene.RootObjects) into.Add((scene.name, new WeakReference(root)));
    }
}
