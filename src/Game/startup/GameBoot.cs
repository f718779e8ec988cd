using System.Reflection;
using System.Text.Json.Nodes;
using Velto.Engine;
using Velto.Engine.Persistence;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Registers the game with a runtime: build list, text resources and templates.</summary>
public static class GameBoot
{
    /// <summary>Build index the executable starts on.</summary>
    public static int StartScene => 0;

    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Register(Runtime rt)
    {
        RuntimeScope.Reset();
        SaveStore.WarmUp(typeof(PlayerDataCategory), typeof(PiFuSCategory));
        foreach (var table in new[] { "LevelInfomations", "MoneyGetAndUse" })
        {
            string path = Path.Combine(ContentDir, "tables", table + ".csv");
            rt.Resources.AddText(table, () => File.ReadAllText(path));
        }
        ShippedData.RegisterTemplates(rt.Resources, Templates.Runner);
        GameReport.Runs.Clear();
        GameReport.Listen();
        GameScenes.Register(rt, LoadLevels(rt));
    }

    /// <summary>Reads every level layout; a broken file is reported and replaced by a plain straight track.</summary>
    public static List<(string, LevelLayout)> LoadLevels(Runtime rt)
    {
        var list = new List<(string, LevelLayout)>();
        var dir = Path.Combine(ContentDir, "levels");
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir, "level*.txt").OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        foreach (var f in files)
        {
            string name = Path.GetFileName(f);
            try { list.Add((name, LevelLayoutReader.Parse(File.ReadAllText(f), "levels/" + name))); }
            catch (LevelFormatException e)
            {
                rt.Log.Error(e.Message);
                list.Add((name, new LevelLayout { Source = "levels/" + name }));
            }
        }
        if (list.Count == 0)
        {
            rt.Log.Error($"no level layouts in {dir}; playing a plain track");
            list.Add(("fallback", new LevelLayout { Source = "fallback" }));
        }
        return list;
    }

    public static void FillReport(Runtime rt, JsonObject report) => GameReport.Fill(rt, report);

    public static int ValidateLevels(Runtime rt, TextWriter output) => LevelBot.ValidateAll(rt, output);
}
