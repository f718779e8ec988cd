using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Dev;

/// <summary>The game's part of the exit report: runner, controller flags and the player record.</summary>
public static class GameReport
{
    // what one runtime's report gathers: the runs and their panels
    sealed class Book
    {
        public readonly List<JsonObject> runs = new();
        public readonly List<Panels> panels = new();
    }
    static readonly ConditionalWeakTable<Runtime, Book> books = new();

    /// <summary>Every run that ended in the current runtime since its report was hooked, oldest first.</summary>
    public static List<JsonObject> Runs => books.TryGetValue(Runtime.Current, out var b) ? b.runs : new List<JsonObject>();

    // the reward controller of each run and what it had opened and paid when the run ended; once its scene is
    // gone the figures are settled and the controller let go, so a finished level is not kept in memory
    sealed class Panels
    {
        public JiangLiManager? jl; // null once settled
        public int opens, paid;
        public bool settled;
        public string? firstPanel;
        public int coins;
    }

    /// <summary>Hooks the report onto <paramref name="rt"/>, starting an empty list of runs.</summary>
    public static void Listen(Runtime rt)
    {
        var book = new Book();
        books.AddOrUpdate(rt, book);
        ref var ended = ref GameManagerVelto.RunEndedIn(rt);
        ended -= OnRunEnded;
        ended += OnRunEnded;
        rt.Scenes.SceneLoaded += _ => Settle(book);
    }

    static void OnRunEnded(GameManagerVelto gm, bool won)
    {
        // a runtime whose report was never hooked keeps no list
        if (!Runtime.HasCurrent || !books.TryGetValue(Runtime.Current, out var book)) return;
        var p = gm.player;
        book.runs.Add(new JsonObject
        {
            ["levelId"] = gm.levelId,
            ["outcome"] = won ? "victory" : "defeat",
            ["runnerLevel"] = p != null ? p.level : 0,
            ["state"] = p != null ? p.state.ToString() : null,
            ["worldZ"] = p != null ? Math.Round(p.transform.position.Z, 2) : 0,
            ["frame"] = Time.frameCount,
        });
        var jl = JiangLiManager.Live;
        book.panels.Add(new Panels { jl = jl, opens = jl?.openedPanels.Count ?? 0, paid = jl?.paid ?? 0, settled = jl == null });
    }

    /// <summary>Works out the panel and coins of each run whose controller is gone.</summary>
    static void Settle(Book book)
    {
        var panels = book.panels;
        for (int i = 0; i < panels.Count; i++)
            if (!panels[i].settled && panels[i].jl is { Exists: false }) Work(panels, i);
        // let go only after every run of a controller is settled: a later run may still compare against it
        foreach (var e in panels)
            if (!e.settled && e.jl is { Exists: false }) { e.settled = true; e.jl = null; }
    }

    static void Work(List<Panels> panels, int i)
    {
        var e = panels[i];
        if (e.jl is not { } jl) return; // settled: worked out already
        e.firstPanel = jl.openedPanels.Count > e.opens ? jl.openedPanels[e.opens].ToString() : null;
        int until = i + 1 < panels.Count && panels[i + 1].jl == jl ? panels[i + 1].paid : jl.paid;
        e.coins = until - e.paid;
    }

    /// <summary>The panel a run opened first and the coins its level paid after it ended (up to the next run of the same level).</summary>
    static void AddPanels(Book book, int i, JsonObject entry)
    {
        var panels = book.panels;
        if (i >= panels.Count || panels.Count != book.runs.Count) return;
        if (!panels[i].settled) Work(panels, i);
        entry["firstPanel"] = panels[i].firstPanel;
        entry["coins"] = panels[i].coins;
    }

    public static void Fill(Runtime rt, JsonObject report)
    {
        var runs = new JsonArray();
        var book = books.TryGetValue(rt, out var b) ? b : new Book();
        for (int i = 0; i < book.runs.Count; i++)
        {
            var entry = (JsonObject)book.runs[i].DeepClone();
            AddPanels(book, i, entry);
            runs.Add(entry);
        }
        report["runs"] = runs;
        var ghost = GhostTrack.Live;
        report["ghost"] = ghost == null || !ghost.Exists ? null : new JsonObject
        {
            ["level"] = ghost.Best?.level,
            ["shown"] = ghost.Shown,
            ["frames"] = ghost.ShownFrames,
            ["best"] = ghost.Best == null ? null : new JsonObject
            {
                ["beaten"] = ghost.Best.beaten,
                ["reachedZ"] = Math.Round(ghost.Best.reachedZ, 2),
                ["coins"] = ghost.Best.coins,
                ["level"] = ghost.Best.finalLevel,
            },
        };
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
            foreach (var e in rt.Scenes.FindAll<Enemy>())
                if (e.isEndEnemies && e.enemies != Enemies.enemyBoss && e.Exists && !e.destroyPending() && !e.isDeath) alive++;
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
                ["moneySaved"] = SavedMoney(rt),
            };
        }
    }

    /// <summary>The coins in the saved record once the writer is done, or null without one.</summary>
    static int? SavedMoney(Runtime rt)
    {
        rt.Saves.Flush(3000);
        var path = rt.Saves.PathFor(SaveManager.PlayerKey);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(Velto.Engine.Persistence.FileRead.Bytes(path, Velto.Engine.Persistence.SaveStore.EntryLimit));
            return doc.RootElement.TryGetProperty("money", out var m) && m.TryGetInt32(out int v) ? v : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
