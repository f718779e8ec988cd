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
        var loop = new HostLoop(rt, source) { AfterFrame = afterFrame };
        var worst = new WorstFrame(rt, loop);
        loop.Stop = worst.Tick;
        int ran = loop.Run(warm);
        worst.Reset();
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
        int steady = Math.Max(1, ran - warm);
        double fps = steady / Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine($"headless: {ran} frames ({ran / 60.0:0.##} s simulated); steady {steady} frames in {sw.Elapsed.TotalMilliseconds:0} ms = {fps:0} frames/s, {bytes / (double)steady:0.#} bytes allocated per frame; scene {rt.Scenes.Active?.name}");
        // the same frames without building scenes and without the bot's own thinking: what playing costs
        int loads = rt.Scenes.LoadsDone - loads0;
        double loadSeconds = rt.Scenes.LoadSeconds - loadSeconds0, botSeconds = (bot?.Seconds ?? 0) - botSeconds0;
        if (loads > 0 || bot != null)
        {
            double play = Math.Max(sw.Elapsed.TotalSeconds - loadSeconds - botSeconds, 1e-9);
            Console.WriteLine($"playing: {steady / play:0} frames/s ({loads} scene loads took {loadSeconds * 1e3:0} ms{(bot != null ? $", the bot's choices {botSeconds * 1e3:0} ms" : "")})");
        }
        if (rt.Profile != null)
        {
            Console.WriteLine("phases per frame: " + rt.Profile);
            Console.WriteLine($"collections: {GC.CollectionCount(0) - gc0} gen0, {GC.CollectionCount(1) - gc1} gen1, {GC.CollectionCount(2) - gc2} gen2, paused {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.0} ms ({(rt.Scenes.CollectSeconds - collect0) * 1e3:0.0} ms collecting after loads); heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
        }
        Console.WriteLine($"worst frame outside scene loads: {worst.Ms:0.00} ms (frame {worst.Frame}); {rt.Saves.Writer.Written} save files written");
        return 0;
    }

    /// <summary>The longest frame in which no scene was loaded (the frame of a load and the one after it are left out); the input source's time is not counted.</summary>
    sealed class WorstFrame
    {
        readonly Runtime rt;
        readonly HostLoop loop;
        int loads;
        bool loadedBefore;
        public double Ms;
        public int Frame;
        public WorstFrame(Runtime rt, HostLoop loop) { this.rt = rt; this.loop = loop; loads = rt.Scenes.LoadsDone; }
        public void Reset() => Ms = 0;
        public bool Tick()
        {
            double ms = loop.FrameMs;
            int l = rt.Scenes.LoadsDone;
            bool loaded = l != loads;
            if (!loaded && !loadedBefore && ms > Ms) { Ms = ms; Frame = rt.Time.FrameCount; }
            if (ms > 4 && rt.Profile != null) Console.WriteLine($"slow frame {rt.Time.FrameCount}: {ms:0.0} ms{(loaded || loadedBefore ? " (scene load)" : "")}");
            loadedBefore = loaded;
            loads = l;
            return false;
        }
    }
}
