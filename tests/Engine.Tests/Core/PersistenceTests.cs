/*
 * Checks that saves, preferences, the data folder lock, output paths and replays either work or
 * fail with one clear message. SaveStore and a Prefs given a writer queue their writes, so tests
 * flush before they look at the files on disk. Broken input must leave the target object as it
 * was, and a damaged entry is set aside under a .corrupt name. The last two classes cover the path
 * checks made before a run and the parsing and feeding of recorded input.
 */
using Velto.Engine.Host;
using Velto.Engine.Persistence;


namespace Velto.Engine.Tests.Core;

/// <summary>
/// Sample object for the save tests. Its defaults differ from zero and empty, so a field that
/// loading left alone can be told from one that was overwritten.
/// </summary>
public sealed class Record
{
    public int coins = 5;
    public string name = "x";
    public List<int> list = new() { 1 };
    [NonSerialized] public List<Action> listeners = new();
    [NonSerialized] public int cache = 7;
}

public class PersistenceTests : IDisposable
{
    /// <summary>
    /// The folder is only named here, not created, so the code under test has to make it. If a test
    /// never does, deleting it throws a DirectoryNotFoundException, which is an IOException and is
    /// swallowed.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "velto-save-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void An_entry_fills_an_existing_object_in_place_and_leaves_no_temp_file()
    {
        var store = new SaveStore(dir);
        store.Save("PlayerData", new Record { coins = 42, name = "me", list = new() { 3, 4 }, cache = 9 });
        var target = new Record();
        var listeners = target.listeners;
        // The load comes before any flush, so it must already see the save that was just queued.
        Assert.True(store.TryLoad("PlayerData", target, out var error), error);
        Assert.Equal(42, target.coins);
        Assert.Equal("me", target.name);
        // The loaded list replaces the default one; if it were added to, the result would be 1, 3,
        // 4.
        Assert.Equal(new[] { 3, 4 }, target.list);
        Assert.Same(listeners, target.listeners);
        Assert.True(store.Flush(5000));
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "save"), "*.tmp"));
        // The saved object had 9 here. The target keeps its own 7, because fields marked
        // NonSerialized are neither written nor read.
        Assert.Equal(7, target.cache);
        var json = File.ReadAllText(Path.Combine(dir, "save", "PlayerData.json"));
        Assert.DoesNotContain("listeners", json);
        Assert.DoesNotContain("cache", json);
    }

    [Fact]
    public void Keys_repeated_only_across_objects_are_no_duplicates()
    {
        var target = new Record();
        // The key coins occurs four times but never twice in the same object, so it is valid. The
        // unknown key more is passed over and the outer value 3 counts.
        SaveStore.Populate("{ \"coins\": 3, \"more\": [ { \"coins\": 1, \"a\": { \"coins\": 2 } }, { \"coins\": 1, \"a\": [] } ], \"name\": \"y\" }", target);
        Assert.Equal(3, target.coins);
        Assert.Equal("y", target.name);
    }

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("{ \"coins\": ", "corrupt")]
    [InlineData("{ \"coins\": \"many\" }", "corrupt")]
    [InlineData("[1, 2]", "corrupt")]
    [InlineData("{ \"coins\": 1, \"coins\": 2 }", "duplicate key 'coins'")]
    [InlineData("{ \"coins\": 1, \"more\": [ { \"a\": 1 }, { \"a\": 2, \"b\": { \"c\": 1, \"c\": 2 } } ] }", "duplicate key 'c'")]
    public void A_missing_or_broken_entry_is_a_failure_that_changes_nothing(string? content, string reason)
    {
        var store = new SaveStore(dir);
        // Null content leaves out both the file and the save folder.
        if (content != null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "save"));
            File.WriteAllText(Path.Combine(dir, "save", "PlayerData.json"), content);
        }
        var target = new Record();
        Assert.False(store.TryLoad("PlayerData", target, out var error));
        Assert.Contains(reason, error);
        Assert.Contains(Path.Combine(dir, "save", "PlayerData.json"), error); // names the file to look at
        // Even the rows that begin with a valid coins value of 1 leave the 5 in place, so the
        // whole text has to be checked before any field is filled.
        Assert.Equal(5, target.coins);
        // A broken file is moved aside exactly once, whereas a missing one leaves nothing to move.
        if (content != null) Assert.Single(Directory.GetFiles(Path.Combine(dir, "save"), "PlayerData.json.*.corrupt"));
    }

    [Theory]
    [InlineData("PlayerData", "PlayerData.json")]
    [InlineData("../../etc/passwd", "%002E%002E%002F%002E%002E%002Fetc%002Fpasswd.json")]
    public void Keys_never_leave_the_save_folder(string key, string file)
    {
        // Characters that could form a path are written as a percent sign and four hex digits: a
        // dot becomes %002E and a slash %002F, so the key stays a single file name.
        Assert.Equal(file, SaveStore.FileNameFor(key));
        var store = new SaveStore(dir);
        store.Save(key, new Record());
        Assert.True(store.Flush(5000));
        Assert.True(File.Exists(Path.Combine(dir, "save", file)));
    }

    [Fact]
    public void One_game_at_a_time_holds_a_data_folder()
    {
        // The lock is held until the end of this block. The second attempt is refused even within
        // the same process, and disposing the first lock makes the folder free again.
        using (var first = DataDirLock.TryTake(dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataDirLock.TryTake(dir, out var error));
            Assert.StartsWith($"data folder {dir} is in use by another instance of the game", error);
        }
        using var after = DataDirLock.TryTake(dir, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public void Queued_writes_keep_their_order_end_with_the_newest_bytes_and_all_reach_the_disk_on_flush()
    {
        var store = new SaveStore(dir);
        // This queues 201 saves for each of two keys, far faster than they need to reach the disk.
        // Only the last values, 200 and -200, may be left after the flush.
        for (int i = 0; i <= 200; i++)
        {
            store.Save("A", new Record { coins = i });
            store.Save("B", new Record { coins = -i });
        }
        Assert.True(store.Flush(10000));
        var a = new Record();
        var b = new Record();
        // A new store has nothing queued, so these values can come only from the files.
        var fresh = new SaveStore(dir);
        Assert.True(fresh.TryLoad("A", a, out _));
        Assert.True(fresh.TryLoad("B", b, out _));
        Assert.Equal((200, -200), (a.coins, b.coins));
        // After the flush the backup holds the newest bytes too, not those of the save before.
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "save", "A.json")), File.ReadAllText(Path.Combine(dir, "save", "A.json.bak")));
    }

    // as root no permission stops a read: a folder in the file's place, or a reader that fails as a denied read does
    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("read denied")]
    public void Unreadable_preferences_give_defaults_and_one_line_and_are_left_alone(string how)
    {
        var log = new LogSystem(null, false);
        string path = Path.Combine(dir, "prefs.json");
        Func<string, string>? read = null;
        if (how == "a folder in its place") Directory.CreateDirectory(Path.Combine(path, "inside"));
        else
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(path, "{\"IsUserAgreed\":0}");
            // This reader stands in for a denied read, which also works when the tests run as
            // root.
            read = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        }
        var prefs = new Prefs(dir, log, read);
        // Since the file could not be read, the new value must not be written over it; the checks
        // at the end look for the untouched folder or text. Setting it adds no second log line
        // either.
        prefs.SetInt("IsUserAgreed", 1); // kept in memory only
        Assert.Equal(1, prefs.GetInt("IsUserAgreed"));
        var line = Assert.Single(log.Entries).Text;
        Assert.StartsWith($"preferences {path} unreadable, using defaults", line);
        if (how == "a folder in its place") Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        else Assert.Equal("{\"IsUserAgreed\":0}", File.ReadAllText(path));
    }

    [Fact]
    public void Preferences_keep_integers_across_runs_and_survive_a_broken_file()
    {
        var log = new LogSystem(null, false);
        new Prefs(dir, log).SetInt("IsUserAgreed", 1);
        // A Prefs without a writer has its change on disk when SetInt returns, so a second
        // instance reads it without a flush.
        Assert.Equal(1, new Prefs(dir, log).GetInt("IsUserAgreed"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{oops");
        var broken = new Prefs(dir, log);
        Assert.Equal(0, broken.GetInt("IsUserAgreed"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Preferences_through_the_save_writer_land_newest_last_without_a_backup()
    {
        var log = new LogSystem(null, false);
        var writer = new SaveWriter();
        var prefs = new Prefs(dir, log, writer: writer);
        prefs.SetInt("IsUserAgreed", 1);
        prefs.SetInt("Muted", 1);
        prefs.SetInt("IsUserAgreed", 0);
        Assert.True(writer.Flush(5000));
        // Setting IsUserAgreed again changes its value but keeps its place, so the file shows the
        // last value of each key in the order they were first set.
        Assert.Equal("{\"IsUserAgreed\":0,\"Muted\":1}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.bak")));
        var again = new Prefs(dir, log);
        Assert.Equal((0, 1), (again.GetInt("IsUserAgreed"), again.GetInt("Muted")));
        Assert.Empty(log.Entries);
    }
}

/// <summary>The paths a run writes, checked before it: one line for a bad one instead of a failure after the run.</summary>
public class PathCheckTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velto-paths-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Attribute arguments must be constants, but the temporary folder is known only at run time,
    /// so rows write @ for it and both paths and expected messages are expanded here.
    /// </summary>
    string At(string name) => name.Replace("@", dir);

    /// <summary>
    /// Sets up the obstacles the rows refer to: a plain file, a folder whose save entry is a file,
    /// and a folder whose save entry is a link to a path that does not exist.
    /// </summary>
    void Plant()
    {
        File.WriteAllText(Path.Combine(dir, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(dir, "file-save"));
        File.WriteAllText(Path.Combine(dir, "file-save", "save"), "x");
        Directory.CreateDirectory(Path.Combine(dir, "link-save"));
        File.CreateSymbolicLink(Path.Combine(dir, "link-save", "save"), Path.Combine(dir, "nowhere", "x"));
    }

    [Theory]
    // data folder → the start of the line (null: usable)
    [InlineData("@/new/deeper", null)]
    [InlineData(" ", "--data-dir needs a folder, not an empty name")]
    [InlineData("@/a-file", "--data-dir @/a-file is a file, not a folder")]
    [InlineData("@/a-file/sub", "data folder @/a-file/sub cannot be made")]
    public void A_data_folder_is_made_or_named_in_one_line(string folder, string? error)
    {
        Plant();
        string? line = PathChecks.DataFolder(At(folder));
        // Null means the folder is usable, and by then it has also been created with its missing
        // parents.
        if (error == null) { Assert.Null(line); Assert.True(Directory.Exists(At(folder))); }
        else Assert.StartsWith(At(error), line);
    }

    [Theory]
    [InlineData("@/fresh", null)]
    [InlineData("@/file-save", "save folder @/file-save/save cannot be written: it is a file, not a folder")]
    [InlineData("@/link-save", "save folder @/link-save/save cannot be written: it is a link to @/nowhere/x, which is no folder")]
    public void A_save_folder_that_cannot_hold_saves_is_named_before_the_run(string folder, string? error)
    {
        Plant();
        Assert.Equal(error == null ? null : At(error), PathChecks.SaveFolder(At(folder)));
        // The check creates the save folder and tries it out, so it must clear away whatever it
        // wrote there.
        if (error == null) Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(At(folder), "save"))); // no probe left
    }

    [Theory]
    [InlineData("@/out/r.json", null)]
    [InlineData("@", "--report @ cannot be written: it is a folder")]
    [InlineData("@/a-file/r.json", "--report @/a-file/r.json cannot be written")]
    public void A_report_path_is_tried_before_the_run_and_nothing_is_left_behind(string report, string? error)
    {
        Plant();
        string? line = PathChecks.OutputFile(At(report));
        // The path is tried by writing, yet no empty report may remain if the run later produces
        // none.
        if (error == null) { Assert.Null(line); Assert.False(File.Exists(At(report))); }
        else Assert.StartsWith(At(error), line);
    }
}

public class ReplayTests
{
    /// <summary>
    /// Each row breaks one rule of the format. The value 1e39 is beyond the range of a float, and
    /// the message still shows it as 1E+39, so the range has to be checked before the number is
    /// narrowed and turns into infinity.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("{}", "expected a JSON list")]
    [InlineData("[{\"t\":1,\"type\":\"tap\",\"x\":1,\"y\":2}]", "'type' must be down, move, up, click, keydown, keyup, key or focus-lost, not 'tap'")]
    [InlineData("[{\"t\":-1,\"type\":\"down\",\"x\":1,\"y\":2}]", "'t' must not be negative")]
    [InlineData("[{\"t\":1,\"type\":\"down\",\"y\":2}]", "'x' must be a number")]
    [InlineData("[{\"t\":2,\"type\":\"down\",\"x\":1,\"y\":2},{\"t\":1,\"type\":\"up\",\"x\":1,\"y\":2}]", "time order")]
    [InlineData("[{\"t\":1,\"type\":\"down\",\"x\":1e39,\"y\":2}]", "'x' = 1E+39 is out of range (at most 1000000 px)")]
    [InlineData("[{\"t\":1e39,\"type\":\"down\",\"x\":1,\"y\":2}]", "'t' = 1E+39 is out of range (at most 3600 s)")]
    [InlineData("[{\"t\":1,\"type\":\"move\",\"x\":1,\"y\":-2e7}]", "'y' = -2E+07 is out of range")]
    public void A_malformed_replay_is_one_clear_error(string json, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(json, "r.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("replay r.json", e.Message);
        // The message has to fit on one line, even when the JSON parser's own error is the cause.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Events_are_fed_when_due_with_y_flipped_to_the_engine()
    {
        var rt = new Runtime();
        var replay = Replay.Parse("[{\"t\":0.5,\"type\":\"down\",\"x\":100,\"y\":160}]");
        // The event is due at 0.5 s. After 29 frames it must still be waiting, and the two frames
        // that follow must deliver it; the same replay object is passed again so that it carries
        // on where it stopped.
        HeadlessHost.Run(rt, 29, replay);
        Assert.False(Input.GetMouseButton(0));
        HeadlessHost.Run(rt, 2, replay);
        Assert.True(Input.GetMouseButton(0));
        // Replays count y from the top and the engine from the bottom, so 160 in a window 960 high
        // becomes 800.
        Assert.Equal(new System.Numerics.Vector3(100, 800, 0), Input.mousePosition);
    }

    [Fact]
    public void Pointer_events_outside_the_window_are_clamped_to_its_edge()
    {
        var rt = new Runtime();
        var replay = Replay.Parse("[{\"t\":0,\"type\":\"down\",\"x\":-5000,\"y\":99999}]");
        HeadlessHost.Run(rt, 2, replay);
        // An x of -5000 is held at the left edge. A y of 99999 lies below the bottom edge, which
        // is 0 once flipped.
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), Input.mousePosition);
    }
}
