using Velto.Engine;
using Velto.Engine.Host;

namespace Velto.Desktop;

/// <summary>The command line read and put in force: the options, help and version, the replay file.</summary>
static class StartOptions
{
    /// <summary>Reads the options; an exit code when there is nothing to run (help, version) or they are bad.</summary>
    public static int? Read(string[] args, out Options options)
    {
        try { options = Options.Parse(args); }
        catch (ArgumentException e)
        {
            options = null!;
            ErrorLine.Write($"{e.Message}");
            return 2;
        }
        DevSwitches.Current = options.Dev;
        if (options.ShowHelp) { Console.WriteLine(Options.Usage); return 0; }
        if (options.ShowVersion) { Console.WriteLine($"Velto Run {AppInfo.Version}"); return 0; }
        return null;
    }

    /// <summary>The replay the options name, if any; false after one error line when it cannot be read.</summary>
    public static bool LoadReplay(Options options, out Replay? replay)
    {
        replay = null;
        if (options.ReplayPath == null) return true;
        try { replay = Replay.Load(options.ReplayPath); }
        catch (ReplayFormatException e)
        {
            ErrorLine.Write($"{e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>The language and the SDK's modes, before the game is made.</summary>
    public static void Apply(Options options)
    {
        Texts.Use(options.Lang);
        Velto.Sdk.SdkPlatform.AdMode = options.Ads;
        Velto.Sdk.SdkPlatform.AgeCheckFailCode = options.AgeCheckFailCode;
    }
}
