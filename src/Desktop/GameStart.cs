using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.Persistence;

namespace Velto.Desktop;

/// <summary>The game made ready to run: its runtime, how its first scene starts, its input and after-frame step; or the exit code of a start that cannot go on.</summary>
public sealed record GameSetup(Runtime Rt, Action<Runtime> Start, IInputSource? Source, Action? AfterFrame, int? ExitCode = null);

/// <summary>Makes the runtime and picks what the game starts with; flushes its saves at the end.</summary>
static class GameStart
{
    public static Runtime CreateRuntime(Options options, string dataDir)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            Seed = options.Seed ?? (options.ValidateLevels ? 1 : Environment.TickCount),
            LogToConsole = options.Verbose || DevSwitches.Current.Log,
            ErrorsToConsole = true, // a broken save, table or level file is named on the console in every mode
            FirstLogLine = BuildVersion.LogLine(),
        });
        StartLog.Mark("runtime");
        // the advertising layer logs its own progress at error level: that is no failure of the game
        rt.Log.QuietOnConsole = text => text.StartsWith(QuarnSDK.AdTag, StringComparison.Ordinal);
        if (options.ContentDir != null) GameBoot.ContentDir = Path.GetFullPath(options.ContentDir);
        GameBoot.Register(rt);
        // without a window nothing waits on the start: every broken layout is named before the first frame
        if (options.Headless || options.ValidateLevels) GameScenes.ReadAllLayouts();
        DevTools.Register(rt);
        rt.Render.seen = !options.Headless;
        rt.MakeCurrent();
        if (DevSwitches.Current.SaveStress) rt.Scenes.SceneLoaded += _ => SaveStress.Attach();
        if (options.Watch) rt.Scenes.SceneLoaded += _ => LevelWatch.Start(GameBoot.ContentDir);
        GameSettings.ApplyAtStart(rt, languageGiven: options.Lang != null);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => rt.Saves.Close(5000);
        StartLog.Mark("game registered");
        return rt;
    }

    /// <summary>Picks the first scene, the SDK start and the input source. Runs on any thread; touches no window.</summary>
    public static GameSetup Prepare(Runtime rt, Options options, Replay? replay)
    {
        int startIndex = GameBoot.StartScene;
        SceneEntry? devScene = null;
        if (options.Scene != null)
        {
            devScene = DevTools.Scene(options.Scene);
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

    /// <summary>Waits for the save writer, then names anything it could not write.</summary>
    public static void FlushSaves(Runtime rt)
    {
        if (!rt.Saves.Flush(10000)) rt.Log.Error($"saves in {rt.Saves.Folder} still not written after 10 s at exit");
        SaveManager.ReportWriteErrors(rt.Saves);
    }
}
