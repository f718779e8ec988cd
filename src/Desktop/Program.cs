using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.Persistence;


namespace Velto.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        StartLog.Mark("main");
        AppInfo.Version = BuildVersion.Read(typeof(Program).Assembly);
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            ErrorLine.Write($"{e.Message}");
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(Options.Usage); return 0; }
        if (options.ShowVersion) { Console.WriteLine($"Velto Run {AppInfo.Version}"); return 0; }
        if (options.RenderSoundsDir != null) return RenderSounds(options.RenderSoundsDir);

        Replay? replay = null;
        if (options.ReplayPath != null)
        {
            try { replay = Replay.Load(options.ReplayPath); }
            catch (ReplayFormatException e)
            {
                ErrorLine.Write($"{e.Message}");
                return 2;
            }
        }

        Texts.Use(options.Lang);
        Velto.Sdk.SdkPlatform.AdMode = options.Ads;
        Velto.Sdk.SdkPlatform.AgeCheckFailCode = options.AgeCheckFailCode;

        string dataDir = options.DataDir ?? DataFolder.Default();
        if (!CheckPaths(options, dataDir)) return 2;
        // one game per data folder: a second one would write over the first one's progress
        using var dirLock = DataDirLock.TryTake(dataDir, out string? lockError);
        if (dirLock == null)
        {
            ErrorLine.Write($"{lockError}");
            return 2;
        }
        if (PathChecks.SaveFolder(dataDir) is string saveError)
        {
            ErrorLine.Write($"{saveError}");
            return 2;
        }

        // Ctrl+C or a terminate signal ends the game like closing its window (a second one ends it at once);
        // however the process ends, it never ends in the middle of writing a save. Before the game exists
        // there is nothing to save and a signal ends the process as usual.
        Runtime? live = null;
        int signals = 0;
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext c)
        {
            var r = Volatile.Read(ref live);
            if (r == null || Interlocked.Increment(ref signals) > 1) return;
            c.Cancel = true;
            r.Quit();
        }
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);

        GameSetup SetUp()
        {
            var rt = CreateRuntime(options, dataDir);
            Volatile.Write(ref live, rt);
            return Prepare(rt, options, replay);
        }

        if (options.ValidateLevels)
        {
            var rt = CreateRuntime(options, dataDir);
            Volatile.Write(ref live, rt);
            var levels = options.LevelsUpTo(GameScenes.LevelCount, out string? levelsError);
            if (levelsError != null)
            {
                Console.Error.WriteLine($"error: {levelsError}");
                rt.Log.Close();
                return 2;
            }
            if (options.ValidateWorker) { int served = ValidationWorkers.Serve(rt, options, Console.In, Console.Out); FlushSaves(rt); return served; }
            // a non-buyer's levels do not hang on each other: they are played in parallel processes
            int jobs = options.Jobs ?? Environment.ProcessorCount;
            LevelBot.LevelRunner? elsewhere = options.NoBuy && jobs > 1 ? new ValidationWorkers(rt, options, dataDir, jobs).Play : null;
            int result = GameBoot.ValidateLevels(rt, Console.Out, !options.NoBuy, levels, options.StartLevel, options.Player, elsewhere);
            FlushSaves(rt);
            return result;
        }

        GameSetup? game;
        int code;
        if (options.Headless)
        {
            game = SetUp();
            code = game.ExitCode ?? RunHeadless(game.Rt, options, game.Source, game.Start, game.AfterFrame);
        }
        else code = Window.Run(options, dataDir, SetUp, out game);
        if (game == null) return code;
        var rtDone = game.Rt;
        if (game.ExitCode != null) { rtDone.Log.Close(); return game.ExitCode.Value; }
        FlushSaves(rtDone);
        if (options.ReportPath != null)
        {
            try { Report.Write(rtDone, options.ReportPath, replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ErrorLine.Write($"report {options.ReportPath} cannot be written: {e.Message}");
                code = 2;
            }
        }
        rtDone.Log.Close();
        return code;
    }

    /// <summary>The game made ready to run: its runtime, how its first scene starts, its input and after-frame step; or the exit code of a start that cannot go on.</summary>
    public sealed record GameSetup(Runtime Rt, Action<Runtime> Start, IInputSource? Source, Action? AfterFrame, int? ExitCode = null);

    static Runtime CreateRuntime(Options options, string dataDir)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            Seed = options.Seed ?? (options.ValidateLevels ? 1 : Environment.TickCount),
            LogToConsole = options.Verbose || Environment.GetEnvironmentVariable("VELTO_LOG") == "1",
            ErrorsToConsole = true, // a broken save, table or level file is named on the console in every mode
            FirstLogLine = BuildVersion.LogLine(),
        });
        StartLog.Mark("runtime");
        // the advertising layer logs its own progress at error level: that is no failure of the game
        rt.Log.QuietOnConsole = text => text.StartsWith(QuarnSDK.AdTag, StringComparison.Ordinal);
        if (options.ContentDir != null) GameBoot.ContentDir = Path.GetFullPath(options.ContentDir);
        GameBoot.Register(rt);
        rt.Render.seen = !options.Headless;
        rt.MakeCurrent();
        if (options.Watch) rt.Scenes.SceneLoaded += _ => LevelWatch.Start(GameBoot.ContentDir);
        GameSettings.ApplyAtStart(rt, languageGiven: options.Lang != null);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => rt.Saves.Close(5000);
        StartLog.Mark("game registered");
        return rt;
    }

    /// <summary>Picks the first scene, the SDK start and the input source. Runs on any thread; touches no window.</summary>
    static GameSetup Prepare(Runtime rt, Options options, Replay? replay)
    {
        int startIndex = GameBoot.StartScene;
        SceneEntry? devScene = null;
        if (options.Scene != null)
        {
            devScene = GameScenes.DevScene(options.Scene);
            startIndex = int.TryParse(options.Scene, out int idx) ? idx : rt.Scenes.IndexOf(options.Scene);
            if (devScene == null && (startIndex < 0 || startIndex >= rt.Scenes.BuildList.Count))
            {
                var list = rt.Scenes.BuildList;
                ErrorLine.Write($"no scene '{options.Scene}' (build list: 0 {list[0].Name} … {list.Count - 1} {list[^1].Name}; Level1 … Level{GameScenes.LevelCount}; also Demo, Bench)");
                return new GameSetup(rt, _ => { }, null, null, 2);
            }
        }

        if (devScene != null || startIndex != GameBoot.StartScene) SdkBoot.StartWithoutScreen();
        if (options.ShowAd) Velto.Sdk.AdPreview.Create();
        Action<Runtime> start = devScene != null ? r => r.Scenes.LoadNow(devScene) : r => r.Scenes.LoadNow(startIndex);
        // one input source: the bot, a replay, or (in the window) the real pointer and keyboard
        LevelBot? bot = options.Bot ? new LevelBot(rt) { LikesRides = options.BotRides, Buys = !options.NoBuy, Player = options.Player } : null;
        IInputSource? source = bot != null ? bot : replay;
        // the steering sensitivity is the player's own: the bot and replays steer as recorded
        if (source == null) GameSettings.PlayerSteers(rt);
        Action? afterFrame = options.Trace ? new RunTrace(rt, Console.Out).Step : null;
        return new GameSetup(rt, start, source, afterFrame);
    }

    /// <summary>Writes every cue as a 16-bit mono WAV file, one line each: name, length, peak.</summary>
    static int RenderSounds(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var name in Sounds.AllNames)
            {
                var clip = Sounds.Get(name);
                string path = Path.Combine(dir, name + ".wav");
                Sounds.WriteWav(clip, path);
                float peak = 0;
                foreach (var v in clip.samples) peak = MathF.Max(peak, MathF.Abs(v));
                Console.WriteLine($"{path}: {clip.length:0.000} s, peak {peak:0.000}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ErrorLine.Write($"--render-sounds {dir}: {e.Message}");
            return 2;
        }
    }

    /// <summary>Waits for the save writer, then names anything it could not write.</summary>
    static void FlushSaves(Runtime rt)
    {
        if (!rt.Saves.Flush(10000)) rt.Log.Error($"saves in {rt.Saves.Folder} still not written after 10 s at exit");
        SaveManager.ReportWriteErrors(rt.Saves);
    }

    /// <summary>The data folder must be a folder we can write, the report a file we can create: checked before a run, not after it.</summary>
    static bool CheckPaths(Options options, string dataDir)
    {
        string? error = PathChecks.DataFolder(dataDir)
            ?? (options.ReportPath != null ? PathChecks.OutputFile(options.ReportPath) : null)
            ?? (options.ScreenshotPath != null ? PathChecks.OutputFile(options.ScreenshotPath, "--screenshot") : null);
        if (error != null) ErrorLine.Write($"{error}");
        return error == null;
    }

    static int RunHeadless(Runtime rt, Options options, IInputSource? source, Action<Runtime> start, Action? afterFrame)
    {
        // the live heap after a full collection at each level start: what the finished levels left behind
        if (Environment.GetEnvironmentVariable("VELTO_HEAP_LOG") == "1")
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
        if (Environment.GetEnvironmentVariable("VELTO_PROFILE") == "1") rt.Profile = new PhaseProfile();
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
