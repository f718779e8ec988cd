using System.Reflection;
using Velto.Engine;
using Velto.Engine.Persistence;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Registers the game with a runtime: build list, text resources and templates.</summary>
public static class GameBoot
{
    /// <summary>Build index the executable starts on.</summary>
    public static int StartScene => 0;

    // set before any runtime, a folder stands for every runtime after it
    static string? chosenContentDir;
    static readonly RuntimeLocal<string?> contentDir = new();

    /// <summary>Where the current runtime reads the tables and level layouts: the shipped copies beside the executable, or --content.</summary>
    public static string ContentDir
    {
        get => contentDir.Value ?? chosenContentDir ?? ShippedContentDir;
        set
        {
            if (!Runtime.HasCurrent) chosenContentDir = value;
            contentDir.Value = value;
        }
    }

    public static string ShippedContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Largest table file read (the shipped ones take a few kilobytes).</summary>
    public const long TableLimit = 4 * FileRead.MB;

    public static void Register(Runtime rt)
    {
        RuntimeScope.Reset();
        SaveStore.WarmUp(typeof(PlayerDataCategory), typeof(PiFuSCategory));
        foreach (var table in new[] { "LevelInfomations", "MoneyGetAndUse" })
        {
            string path = Path.Combine(ContentDir, "tables", table + ".csv");
            // a missing table is no resource: each level start names it in one line and plays with defaults
            if (!File.Exists(path)) continue;
            // a FIFO or a device is never opened; a table larger than any real one is not read
            if (FileRead.Refusal(path, TableLimit) is string why)
            {
                rt.Log.Error($"table '{table}' ({path}) cannot be read: {why}; playing as without it");
                continue;
            }
            rt.Resources.AddText(table, () => FileRead.Text(path, TableLimit));
        }
        ShippedData.RegisterTemplates(rt.Resources, Templates.Runner);
        GameScenes.Register(rt, OpenLevels(rt));
        // the desktop keys and the music live from the first scene on
        rt.Scenes.SceneLoaded += _ => DesktopControls.Ensure();
    }

    /// <summary>Lists the level layouts, each read when its level is first built (or read ahead); a broken or missing file is reported then and its level plays the built-in layout.</summary>
    public static LevelLayoutSet OpenLevels(Runtime rt)
    {
        var set = LevelLayoutSet.Open(Path.Combine(ContentDir, "levels"), rt.Log.Error);
        return set.Count > 0 ? set : LevelLayoutSet.Of(NoLevels(rt));
    }

    static List<(string, LevelLayout)> NoLevels(Runtime rt)
    {
        rt.Log.Error($"no level layouts in {Path.Combine(ContentDir, "levels")}; playing generated tracks");
        return new List<(string, LevelLayout)> { ("fallback", new LevelLayout { Source = "fallback", Generate = true }) };
    }

    /// <summary>Reads every level layout; a broken or missing file is reported and its level plays the built-in layout.</summary>
    public static List<(string, LevelLayout)> LoadLevels(Runtime rt)
    {
        var list = LevelLayoutReader.LoadAll(Path.Combine(ContentDir, "levels"), rt.Log.Error);
        return list.Count > 0 ? list : NoLevels(rt);
    }
}
