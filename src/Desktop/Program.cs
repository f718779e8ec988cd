/*
 * Starts the game from its command line and returns the exit code of the process. Main wraps Run,
 * which first deals with the one-shot modes such as sound export and font baking, then enters the
 * data folder, and from there validates levels, plays without a window or opens one. The last two
 * share SetUp, which builds the runtime, and one closing stretch that flushes the saves, writes a
 * report if asked and closes the log.
 */
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Persistence;

namespace Velto.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try { return Run(args); }
        finally { StartLog.Flush(); }
    }

    static int Run(string[] args)
    {
        WindowsConsole.AttachToParent();
        StartLog.Mark("main");
        AppInfo.Version = BuildVersion.Read(typeof(Program).Assembly);
        // A number from Read means the command line is already dealt with and becomes the exit
        // code; null lets the start go on.
        if (StartOptions.Read(args, out var options) is int done) return done;
        if (options.RenderSoundsDir != null) return SoundExport.Write(options.RenderSoundsDir);
        if (DevSwitches.Current.BakeFont != null) return UiRenderer.BakeFont(DevSwitches.Current.BakeFont);
        if (DevSwitches.Current.BakeSprites != null) return UiRenderer.BakeSprites(DevSwitches.Current.BakeSprites);
        if (!StartOptions.LoadReplay(options, out var replay)) return 2;
        StartOptions.Apply(options);

        string dataDir = options.DataDir ?? DataFolder.Default();
        // Held until Run returns. Using variables are disposed in reverse order, so this one goes
        // after signals, and the saves and the report are still written under it.
        using var dirLock = DataFolderGate.Enter(options, dataDir);
        if (dirLock == null) return 2;
        using var signals = new QuitOnSignal();

        GameSetup SetUp()
        {
            var rt = GameStart.CreateRuntime(options, dataDir);
            signals.Watch(rt);
            return GameStart.Prepare(rt, options, replay);
        }

        if (options.ValidateLevels)
        {
            var rt = GameStart.CreateRuntime(options, dataDir);
            signals.Watch(rt);
            return Validate(rt, options, dataDir);
        }

        GameSetup? game;
        int code;
        if (options.Headless)
        {
            game = SetUp();
            StartLog.Flush();
            code = game.ExitCode ?? HeadlessRunner.Run(game.Rt, options, game.Source, game.Start, game.AfterFrame);
        }
        else code = Window.Run(options, dataDir, SetUp, out game);
        // With no setup handed back there is no runtime to flush or close.
        if (game == null) return code;
        var rtDone = game.Rt;
        // An exit code set while preparing ends the run here, before the save flush and the
        // report.
        if (game.ExitCode != null) { rtDone.Log.Close(); return game.ExitCode.Value; }
        GameStart.FlushSaves(rtDone);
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

    static int Validate(Runtime rt, Options options, string dataDir)
    {
        var levels = options.LevelsUpTo(GameScenes.LevelCount, out string? levelsError);
        if (levelsError != null)
        {
            Console.Error.WriteLine($"error: {levelsError}");
            rt.Log.Close();
            return 2;
        }
        // A worker returns before the job count is read, so this method starts no further workers
        // for it.
        if (options.ValidateWorker) { int served = ValidationWorkers.Serve(rt, options, Console.In, Console.Out); GameStart.FlushSaves(rt); return served; }
        // a non-buyer's levels do not hang on each other: they are played in parallel processes
        int jobs = options.Jobs ?? Environment.ProcessorCount;
        LevelBot.LevelRunner? elsewhere = options.NoBuy && jobs > 1 ? new ValidationWorkers(rt, options, dataDir, jobs).Play : null;
        int result = DevTools.ValidateLevels(rt, Console.Out, !options.NoBuy, levels, options.StartLevel, options.Player, elsewhere);
        GameStart.FlushSaves(rt);
        return result;
    }
}
