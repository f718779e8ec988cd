/*
 * Builds the game's sections of a JSON report from two sources: runs noted as they finish, and
 * state read when the report is filled. Listen subscribes OnRunEnded to the static RunEnded event,
 * and each finished run is then appended to Runs. Fill copies that history and adds time, settings
 * and language. The controller, runner, lineup and record sections appear only while the objects
 * behind them exist, so a reader of the report must treat them as optional.
 */
using System.Text.Json.Nodes;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>The game's part of the exit report: runner, controller flags and the player record.</summary>
public static class GameReport
{
    /// <summary>Every run that ended since start-up, oldest first.</summary>
    public static readonly List<JsonObject> Runs = new();

    public static void Listen()
    {
        // Removing the handler before adding it keeps one subscription however often this is
        // called; a second one would record every run twice. Removing an absent handler does
        // nothing.
        GameManagerVelto.RunEnded -= OnRunEnded;
        GameManagerVelto.RunEnded += OnRunEnded;
    }

    static void OnRunEnded(GameManagerVelto gm, bool won)
    {
        var p = gm.player;
        // Values are copied now because the manager and player may be gone when the report is
        // filled. Without a player, level and worldZ are 0 and state is null.
        Runs.Add(new JsonObject
        {
            ["levelId"] = gm.levelId,
            ["outcome"] = won ? "victory" : "defeat",
            ["runnerLevel"] = p != null ? p.level : 0,
            ["state"] = p != null ? p.state.ToString() : null,
            ["worldZ"] = p != null ? Math.Round(p.transform.position.Z, 2) : 0,
            ["frame"] = Time.frameCount,
        });
    }

    public static void Fill(Runtime rt, JsonObject report)
    {
        var runs = new JsonArray();
        // A JSON node can have only one parent, so clones are added; attaching the stored objects
        // themselves would make a second Fill throw.
        foreach (var r in Runs) runs.Add(r.DeepClone());
        report["runs"] = runs;
        report["game"] = new JsonObject
        {
            ["time"] = Math.Round(rt.Time.Now, 4),
            ["paused"] = PauseMenu.IsOpen,
            ["soundVolume"] = GameSettings.Muted ? 0 : GameSettings.SoundVolume,
            ["musicVolume"] = GameSettings.Muted ? 0 : GameSettings.MusicVolume,
            ["fullscreen"] = rt.Input.fullScreen,
            ["language"] = Texts.Language,
        };
        var gm = GameManagerVelto.Live;
        if (gm != null)
        {
            report["controller"] = new JsonObject
            {
                ["levelId"] = gm.levelId,
                ["start"] = gm.start,
                ["isGameOver"] = gm.isGameOver,
                ["isFail"] = gm.isFail,
                ["isFuHuo"] = gm.isFuHuo,
                ["isUiDown"] = gm.isUiDown,
                ["isDeathEnd"] = gm.isDeathEnd,
                ["MaxLevelEnemy"] = gm.MaxLevelEnemy,
                ["MinLevelEnemy"] = gm.MinLevelEnemy,
            };
            var p = gm.player;
            if (p.IsAlive())
            {
                var carrier = p.playerParentMove;
                report["runner"] = new JsonObject
                {
                    ["level"] = p.level,
                    ["state"] = p.state.ToString(),
                    ["localX"] = Math.Round(p.transform.localPosition.X, 4),
                    ["worldZ"] = Math.Round(p.transform.position.Z, 4),
                    ["worldY"] = Math.Round(p.transform.position.Y, 4),
                    ["carrierSpeed"] = carrier != null ? Math.Round(carrier.speed, 4) : 0,
                    ["label"] = p.text?.text,
                    ["isOver"] = p.isOver,
                };
            }
            // beaten figures are thrown and then destroyed: count what still stands against the lineup's size
            int alive = 0;
            // Figures that are dead or awaiting destruction do not count as standing, even if the
            // scene search still returns them; the boss is left out too.
            foreach (var e in rt.Scenes.FindAll<Enemy>())
                if (e.isEndEnemies && e.enemies != Enemies.enemyBoss && e.Exists && !e.destroyPending() && !e.isDeath) alive++;
            // Beaten is derived, not counted: a lineup of 10 with 4 standing gives 6. The lower
            // bound keeps it at 0 if more stand than the lineup size.
            report["lineup"] = new JsonObject { ["beaten"] = Math.Max(0, EnemiesEndCon.LineupSize(gm.levelId) - alive), ["standing"] = alive };
        }
        if (DataManager.instance.IsAlive())
        {
            var r = DataManager.PlayerDataCategory;
            report["record"] = new JsonObject
            {
                ["currentLevelIndex"] = r.currentLevelIndex,
                ["playerStartLevel"] = r.playerStartLevel,
                ["personPiFuIndex"] = r.personPiFuIndex,
                ["weaponPiFuIndex"] = r.weaponPiFuIndex,
                ["liXianJiangLi"] = r.liXianJiangLi,
                ["bossLevelNum"] = r.bossLevelNum,
                ["dateTime"] = r.dateTime,
                ["money"] = r.money,
            };
        }
    }
}
