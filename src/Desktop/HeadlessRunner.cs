using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;

namespace Velto.Desktop;

/// <summary>Runs the game with no window as fast as it goes, then prints its frame rate, allocations and worst frame.</summary>
static class HeadlessRunner
{
    public static int Run(Runtime rt, Options options, IInputSource? source, Action<Runtime> start, Action? afterFrame)
    {
        // the live heap after a full collection at each level start: what the finished levels left behind
        if (DevSwitches.Current.HeapLog)
            rt.Scenes.SceneLoaded += s => Console.WriteLine($"heap at the start of {s.name}: {GC.GetTotalMemory(true) / 1048576.0:0.00} MB");
        start(rt);
        var bot = source as LevelBot;
        int frames = options.Frames ?? (source is Replay replay ? (int)MathF.Ceiling((replay.EndTime + 2f) * 60f) : 600);
        // the first second warms up (start-up calls, first allocations); the rest is the steady state
        int warm = Math.Min(60, frames / 4);
        var loop = new HostLoop(rt, source);
        var stats = new FrameStats(warm);
        var tick = new FrameTick(rt, loop, stats);
        loop.AfterFrame = () => { afterFrame?.Invoke(); tick.Tick(); };
        int ran = loop.Run(warm);
        if (DevSwitches.Current.Profile) rt.Profile = new PhaseProfile();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int loads0 = rt.Scenes.LoadsDone;
        double loadSeconds0 = rt.Scenes.LoadSeconds, botSeconds0 = bot?.Seconds ?? 0, collect0 = rt.Scenes.CollectSeconds;
        var pause0 = GC.GetTotalPauseDuration();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        if (!loop.Stopped) ran += loop.Run(frames - warm);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double seconds = sw.Elapsed.TotalSeconds;
        Console.WriteLine(stats.HeadlessLine(seconds, bytes, rt.Scenes.Active?.name));
        int loads = rt.Scenes.LoadsDone - loads0;
        double loadSeconds = rt.Scenes.LoadSeconds - loadSeconds0;
        if (loads > 0 || bot != null) Console.WriteLine(stats.PlayingLine(seconds, loads, loadSeconds, bot != null ? bot.Seconds - botSeconds0 : null));
        if (rt.Profile != null)
        {
            Console.WriteLine("phases per frame: " + rt.Profile);
            Console.WriteLine($"collections: {GC.CollectionCount(0) - gc0} gen0, {GC.CollectionCount(1) - gc1} gen1, {GC.CollectionCount(2) - gc2} gen2, paused {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.0} ms ({(rt.Scenes.CollectSeconds - collect0) * 1e3:0.0} ms collecting after loads); heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
        }
        Console.WriteLine(stats.WorstLine(rt.Saves.Writer.Written));
        return 0;
    }

    /// <summary>Feeds each frame to the statistics (the input source's time is not counted); with the profile on, names the slow ones.</summary>
    sealed class FrameTick
    {
        readonly Runtime rt;
        readonly HostLoop loop;
        readonly FrameStats stats;
        int loads;
        bool loadedBefore;
        public FrameTick(Runtime rt, HostLoop loop, FrameStats stats) { this.rt = rt; this.loop = loop; this.stats = stats; loads = rt.Scenes.LoadsDone; }
        public void Tick()
        {
            double ms = loop.FrameMs;
            int l = rt.Scenes.LoadsDone;
            bool loaded = l != loads;
            stats.Add(new FrameTime(rt.Time.FrameCount, ms, loaded));
            if (ms > 4 && rt.Profile != null) Console.WriteLine($"slow frame {rt.Time.FrameCount}: {ms:0.0} ms{(loaded || loadedBefore ? " (scene load)" : "")}");
            loadedBefore = loaded;
            loads = l;
        }
    }
}
