/*
 * Gathers the state of a run into one JSON tree and saves it as indented text. Write calls Build,
 * which nests the result of Screen, which in turn nests Labels; each can also be called alone and
 * reads the runtime as it is at that moment.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.UI;

namespace Velto.Desktop;

/// <summary>The JSON report written at exit: scene, time, the game's own state and the last log lines.</summary>
public static class Report
{
    public static JsonObject Build(Runtime rt, Replay? replay = null)
    {
        // With no active scene the name is null and the index -1, so both keys are still present.
        var scene = rt.Scenes.Active;
        var root = new JsonObject
        {
            ["scene"] = scene?.name,
            ["sceneIndex"] = scene?.buildIndex ?? -1,
            ["frames"] = rt.Time.FrameCount,
            ["time"] = Math.Round(rt.Time.Now, 4),
        };
        root["screen"] = Screen(rt);
        if (replay != null) root["replay"] = new JsonObject { ["events"] = replay.Events.Count, ["clickMisses"] = replay.Misses };
        // Runs before the log is read, so lines it logs are included; the log and errorCount keys
        // set below replace any it wrote under those names.
        DevTools.FillReport(rt, root);
        var log = new JsonArray();
        foreach (var line in rt.Log.Last(40)) log.Add(line);
        root["log"] = log;
        // Counts over all the entries held, not just the 40 lines above, so the count can exceed
        // the errors visible in the report.
        int errors = 0;
        foreach (var e in rt.Log.Entries) if (e.Level == LogLevel.Error) errors++;
        root["errorCount"] = errors;
        return root;
    }

    /// <summary>What a player sees: the pressable buttons (rectangles in window pixels from the top left) and the texts of screen canvases.</summary>
    public static JsonObject Screen(Runtime rt)
    {
        var probe = new ScreenProbe();
        var buttons = new JsonArray();
        foreach (var b in probe.ReadButtons(rt))
            buttons.Add(new JsonObject
            {
                ["name"] = b.Name,
                ["text"] = b.Text,
                ["screen"] = b.Screen,
                ["x"] = b.X,
                ["y"] = b.Y,
                ["w"] = b.Width,
                ["h"] = b.Height,
            });
        var texts = new JsonArray();
        foreach (var t in probe.ReadTexts(rt)) texts.Add(new JsonObject { ["name"] = t.Name, ["text"] = t.Text });
        return new JsonObject { ["name"] = probe.TopScreen, ["buttons"] = buttons, ["texts"] = texts, ["labels"] = Labels(rt) };
    }

    /// <summary>Every world label drawn at full strength: its text and box in window pixels from the top left.</summary>
    public static JsonArray Labels(Runtime rt)
    {
        var labels = new JsonArray();
        foreach (var l in Velto.LabelBoard.FullStrength)
        {
            // The board can still list a label whose text object has been destroyed; reading its
            // text is avoided.
            if (!l.text.IsAlive()) continue;
            // Label y runs upwards, so the top edge is centre plus half: centre (100, 50) with
            // half (20, 10) gives the corner (80, 60), then a box 40 by 20.
            var topLeft = rt.Input.ToWindow(l.centre.X - l.half.X, l.centre.Y + l.half.Y);
            labels.Add(new JsonObject
            {
                ["text"] = RichText.Strip(l.text.text),
                ["x"] = (int)MathF.Round(topLeft.X),
                ["y"] = (int)MathF.Round(topLeft.Y),
                ["w"] = (int)MathF.Round(l.half.X * 2),
                ["h"] = (int)MathF.Round(l.half.Y * 2),
            });
        }
        return labels;
    }

    public static void Write(Runtime rt, string path, Replay? replay = null)
    {
        var json = Build(rt, replay).ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // A bare file name has no directory part, so the path is made full first; the result is
        // null only for a root.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json);
    }
}
