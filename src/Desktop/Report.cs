using System.Text.Json;
using System.Text.Json.Nodes;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Desktop;

/// <summary>The JSON report written at exit: scene, time, the game's own state and the last log lines.</summary>
public static class Report
{
    public static JsonObject Build(Runtime rt)
    {
        var scene = rt.Scenes.Active;
        var root = new JsonObject
        {
            ["scene"] = scene?.name,
            ["sceneIndex"] = scene?.buildIndex ?? -1,
            ["frames"] = rt.Time.FrameCount,
            ["time"] = Math.Round(rt.Time.Now, 4),
        };
        GameBoot.FillReport(rt, root);
        var log = new JsonArray();
        foreach (var line in rt.Log.Last(40)) log.Add(line);
        root["log"] = log;
        int errors = 0;
        foreach (var e in rt.Log.Entries) if (e.Level == LogLevel.Error) errors++;
        root["errorCount"] = errors;
        return root;
    }

    public static void Write(Runtime rt, string path)
    {
        var json = Build(rt).ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir);
        File.WriteAllText(path, json);
    }
}
