/*
 * Drives LevelWatch against a private copy of the shipped levels and tables, so that files can be
 * edited while a level is running. File events are switched off and the clock is a local variable:
 * a test edits a file, reports it through Changed, moves the time past the quiet span and runs
 * frames. The reload happens within those frames, and its effect is read from the scene, the live
 * game manager or the log.
 */
using System.Diagnostics;
using Velto.Dev;
using Velto.Engine;
using Velto.Tests.Run;

namespace Velto.Tests.Data;

/// <summary>--watch: a changed layout or table starts the level being played again on what is now on disk.</summary>
public sealed class LevelWatchTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or repeated runs out of each other's files.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "velto-watch-" + Guid.NewGuid().ToString("N"));
    readonly string shipped = GameBoot.ShippedContentDir;

    public LevelWatchTests()
    {
        foreach (var sub in new[] { "levels", "tables" })
        {
            Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, sub)))
                File.Copy(f, Path.Combine(content, sub, Path.GetFileName(f)));
        }
    }

    public void Dispose()
    {
        // A file that is still held open leaves the folder behind rather than failing a test that
        // passed.
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    /// <summary>
    /// Leaves out the end lineup, so the count follows the enemy lines of the layout.
    /// </summary>
    static int Figures(Runtime rt) => rt.Scenes.FindAll<Enemy>().Count(e => !e.isEndEnemies);

    [Fact]
    public void A_changed_layout_restarts_the_level_once_the_folder_is_quiet_and_a_changed_table_is_read_afresh()
    {
        using var f = new LevelFixture(contentDir: content);
        f.LoadLevel(1);
        int before = Figures(f.Rt);
        long now = 1;
        var watch = LevelWatch.Start(content, fileEvents: false);
        // The lambda reads the variable at each call, so raising now later moves the watch's clock
        // without any waiting.
        watch.Now = () => now;

        string layout = Path.Combine(content, "levels", "level001.txt");
        File.AppendAllText(layout, "\nenemy small 1 0 30\nenemy small 1 1.5 30\n");
        watch.Changed(layout);
        watch.Changed(Path.Combine(content, "levels", "notes.md")); // not a layout or a table: no change of its own
        f.Frames(3);
        Assert.Equal(0, watch.Reloads); // not quiet yet

        // Quiet is multiplied by the Stopwatch frequency to give ticks; the extra tick puts the
        // time just past the limit.
        now += (long)(LevelWatch.Quiet * Stopwatch.Frequency) + 1;
        f.Frames(3);
        Assert.Equal(1, watch.Reloads);
        Assert.Equal(before + 2, Figures(f.Rt));
        Assert.NotNull(GameManagerVelto.Live);

        // the lineup's bounds come from the table as it is now, not from the rows read at the start
        string table = Path.Combine(content, "tables", "LevelInfomations.csv");
        var rows = File.ReadAllLines(table);
        // Index 0 is the header, so this replaces level 1's row with an upper bound of 77 and a
        // lower one of 3.
        rows[1] = "1,77,3";
        File.WriteAllLines(table, rows);
        watch.Changed(table);
        now += (long)(LevelWatch.Quiet * Stopwatch.Frequency) + 1;
        f.Frames(3);
        Assert.Equal(2, watch.Reloads);
        Assert.Equal((77, 3), (GameManagerVelto.Live.MaxLevelEnemy, GameManagerVelto.Live.MinLevelEnemy));
    }

    [Fact]
    public void A_broken_layout_on_disk_is_named_and_the_level_plays_its_built_in_copy()
    {
        // Strict is off because this test expects an error in the log.
        using var f = new LevelFixture(strict: false, contentDir: content);
        f.LoadLevel(1);
        int before = Figures(f.Rt);
        long now = 1;
        var watch = LevelWatch.Start(content, fileEvents: false);
        watch.Now = () => now;
        string layout = Path.Combine(content, "levels", "level001.txt");
        // The word "lots" stands where the layout format has a number, which makes the file
        // unreadable as a layout.
        File.AppendAllText(layout, "\nenemy small lots 0 30\n");
        watch.Changed(layout);
        now += (long)(LevelWatch.Quiet * Stopwatch.Frequency) + 1;
        f.Frames(3);
        // The reload still counts. The unchanged number of figures shows that the built-in copy
        // was played in its place.
        Assert.Equal(1, watch.Reloads);
        Assert.Equal(before, Figures(f.Rt));
        Assert.Contains(f.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("level001.txt") && e.Text.Contains("line"));
    }
}
