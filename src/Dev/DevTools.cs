using System.Text.Json.Nodes;
using Velto.Engine;

namespace Velto.Dev;

/// <summary>The development tools' side of a game: the exit report's hooks, the scenes reachable by name only, the level validation.</summary>
public static class DevTools
{
    /// <summary>Hooks the report onto a registered game: every run that ends from now on is listed.</summary>
    public static void Register(Runtime rt)
    {
        GameReport.Listen(rt);
    }

    /// <summary>Scenes for development, reachable by name only (--scene Demo, --scene Bench, --scene SkinGallery); null for any other name.</summary>
    public static SceneEntry? Scene(string name) => name switch
    {
        "Demo" => new SceneEntry("Demo", DemoScene.Build),
        "Bench" => new SceneEntry("Bench", BenchScene.Build),
        "SkinGallery" => new SceneEntry("SkinGallery", SkinGallery.Build),
        _ => null,
    };

    public static void FillReport(Runtime rt, JsonObject report) => GameReport.Fill(rt, report);

    public static int ValidateLevels(Runtime rt, TextWriter output, bool buys = true, IReadOnlyList<int>? only = null, int startLevel = 1,
        PlayerProfile? player = null, LevelBot.LevelRunner? elsewhere = null) =>
        LevelBot.ValidateAll(rt, output, buys, only, startLevel, player, elsewhere);
}
