using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.Persistence;


namespace Velto.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(Options.Usage); return 0; }

        Replay replay = null;
        if (options.ReplayPath != null)
        {
            try { replay = Replay.Load(options.ReplayPath); }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
        }

        Texts.Use(options.Lang);
        Velto.Sdk.SdkPlatform.AdMode = options.Ads;
        Velto.Sdk.SdkPlatform.AgeCheckFailCode = options.AgeCheckFailCode;

        string dataDir = options.DataDir ?? DataFolder.Default();
        var rt = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            Seed = options.Seed ?? (options.ValidateLevels ? 1 : Environment.TickCount),
            LogToConsole = !options.Headless || Environment.GetEnvironmentVariable("VELTO_LOG") == "1",
            ErrorsToConsole = true, // a broken save, table or level file is named on the console in every mode
        });
        GameBoot.Register(rt);

        if (options.ValidateLevels) return GameBoot.ValidateLevels(rt, Console.Out);

        int startIndex = GameBoot.StartScene;
        if (options.Scene != null)
        {
            startIndex = int.TryParse(options.Scene, out int idx) ? idx : rt.Scenes.IndexOf(options.Scene);
            if (startIndex < 0 || startIndex >= rt.Scenes.BuildList.Count)
            {
                Console.Error.WriteLine($"error: no scene '{options.Scene}' in the build list ({string.Join(", ", rt.Scenes.BuildList.Select((s, i) => $"{i} {s.Name}"))})");
                return 2;
            }
        }

        int code = options.Headless ? RunHeadless(rt, options, replay, startIndex) : Window.Run(rt, options, replay, startIndex);
        if (options.ReportPath != null) Report.Write(rt, options.ReportPath);
        rt.Log.Close();
        return code;
    }

    static int RunHeadless(Runtime rt, Options options, Replay replay, int startIndex)
    {
        rt.Scenes.LoadNow(startIndex);
        int frames = options.Frames ?? (replay != null ? (int)MathF.Ceiling((replay.EndTime + 2f) * 60f) : 600);
        // the first second warms up (start-up calls, first allocations); the rest is the steady state
        int warm = Math.Min(60, frames / 4);
        var bot = options.Bot ? new LevelBot(rt) { LikesRides = Environment.GetEnvironmentVariable("VELTO_BOT_RIDES") == "1" } : null;
        int Run(int n) => bot != null ? RunBot(rt, bot, n) : HeadlessHost.Run(rt, n, replay);
        int ran = Run(warm);
        if (Environment.GetEnvironmentVariable("VELTO_PROFILE") == "1") rt.Profile = new PhaseProfile();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int loads0 = rt.Scenes.LoadsDone;
        double loadSeconds0 = rt.Scenes.LoadSeconds, botSeconds0 = bot?.Seconds ?? 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        ran += Run(frames - warm);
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
        if (rt.Profile != null) Console.WriteLine("phases per frame: " + rt.Profile);
        return 0;
    }

    static int RunBot(Runtime rt, LevelBot bot, int frames)
    {
        bool trace = Environment.GetEnvironmentVariable("VELTO_TRACE") == "1";
        string last = null;
        for (int i = 0; i < frames; i++)
        {
            bot.TimedStep();
            rt.Frame(HeadlessHost.FrameTime);
            if (!trace) continue;
            var p = GameManagerVelto.Live?.player;
            string now = p == null ? "-" : $"{p.state}";
            if (now != last) Console.WriteLine($"frame {rt.Time.FrameCount}: {rt.Scenes.Active?.name} {now} z {p?.transform.position.Z:0.0} level {p?.level}");
            last = now;
        }
        return frames;
    }
}
