/*
 * Puts FIFOs, a link to a device and an oversized file where saves, preferences, reports and
 * replays are expected, and checks that each reader answers promptly with a message naming the
 * cause. Plant creates the obstacle and Within runs the call under test with a time limit. The
 * tests need a Unix-like system, since they use the mkfifo command and /dev/zero.
 */
using System.Diagnostics;
using Velto.Engine.Host;
using Velto.Engine.Persistence;

namespace Velto.Engine.Tests.Core;

/// <summary>FIFOs, devices and huge files where the game expects a small regular file: one line, never a hang or a read of gigabytes.</summary>
public class NonRegularFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case works in a folder of its own
    /// and Dispose removes it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velto-special-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static void MkFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        // The FIFO exists only once the command has ended, so the exit code is checked before
        // anything uses the path.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Plants a special file at <paramref name="path"/>: "fifo", "zero" (a link to /dev/zero), "huge" (a sparse regular file of 2 GB).</summary>
    static void Plant(string how, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (how)
        {
            case "fifo": MkFifo(path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The long literal matters: 2 << 30 overflows an int, while 2L << 30 is 2,147,483,648
            // bytes, the 2048 MB named in the messages.
            case "huge": using (var fs = File.Create(path)) fs.SetLength(2L << 30); break;
        }
    }

    // a read that hangs fails the test instead of the run
    static T Within<T>(Func<T> f)
    {
        // Opening a FIFO that has no writer blocks, and /dev/zero has no end. After five seconds
        // the test fails and the task is left behind. An exception inside the function would come
        // out of Wait wrapped in an AggregateException, so callers that expect one record it
        // inside the lambda.
        var t = Task.Run(f);
        Assert.True(t.Wait(5000), "the read hangs");
        return t.Result;
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("zero", "it is a character device, not a regular file")]
    [InlineData("huge", "it is 2048 MB, more than the 1 MB such a file can hold")]
    public void Only_regular_files_of_a_fitting_size_are_read(string how, string reason)
    {
        string path = Path.Combine(dir, "x.json");
        Plant(how, path);
        // Record is written with its xUnit namespace because this test namespace has a class of
        // the same name.
        var e = Within(() => Xunit.Record.Exception(() => FileRead.Bytes(path, FileRead.MB)));
        Assert.Equal(reason, Assert.IsType<IOException>(e).Message);
        // The limit is inclusive: the two bytes of "{}" pass with a limit of 2 and fail with 1.
        File.WriteAllText(path + "2", "{}");
        Assert.Equal("{}", FileRead.Text(path + "2", 2));
        Assert.IsType<IOException>(Xunit.Record.Exception(() => FileRead.Text(path + "2", 1)));
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("zero", "a character device")]
    [InlineData("huge", "2048 MB")]
    public void A_special_save_entry_goes_aside_and_its_backup_comes_back(string how, string what)
    {
        // A single flushed save leaves both the entry and its .bak, and the rest of the test
        // depends on that backup.
        var good = new SaveStore(dir);
        good.Save("PlayerData", new Velto.Engine.Tests.Core.Record { coins = 894 });
        Assert.True(good.Flush(5000));
        string path = Path.Combine(dir, "save", "PlayerData.json");
        // The good file has to go first, because neither mkfifo nor a new link can take a name
        // already in use.
        File.Delete(path);
        Plant(how, path);

        var store = new SaveStore(dir);
        var target = new Velto.Engine.Tests.Core.Record();
        var r = Within(() => store.Load("PlayerData", target));

        Assert.Equal(SaveLoad.Restored, r.Status);
        Assert.StartsWith($"save entry 'PlayerData' is no save file ({path}): it is {what}", r.Message);
        Assert.EndsWith("; restored the backup PlayerData.json.bak", r.Message);
        Assert.Equal(894, target.coins);
        // Restoring also puts the entry back on disk through the writer, so the flush must come
        // before the files are compared.
        Assert.True(store.Flush(5000));
        Assert.Equal(File.ReadAllText(path + ".bak"), File.ReadAllText(path));
        // Exactly one entry was set aside. Listing file system entries also covers a FIFO or a
        // link.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(dir, "save"), "PlayerData.json.*.corrupt"));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_is_named_as_the_backup()
    {
        var store = new SaveStore(dir);
        string path = Path.Combine(dir, "save", "PlayerData.json");
        // The folder is given a file below so that it is not empty and cannot simply be replaced
        // by the backup.
        Directory.CreateDirectory(path + ".bak"); // a folder where the backup goes
        File.WriteAllText(Path.Combine(path + ".bak", "x"), "");
        store.Save("PlayerData", new Velto.Engine.Tests.Core.Record { coins = 3 });
        // Flush still reports success, because the save itself was written; the failed backup is
        // reported by TakeErrors alone.
        Assert.True(store.Flush(5000));
        var line = Assert.Single(store.TakeErrors());
        Assert.StartsWith($"backup {path}.bak cannot be written: ", line);
        Assert.EndsWith("; the save itself is in PlayerData.json", line);
        Assert.Contains("\"coins\": 3", File.ReadAllText(path));
    }

    [Fact]
    public void A_fifo_backup_is_no_backup()
    {
        string path = Path.Combine(dir, "save", "PlayerData.json");
        // Plant also makes the save folder, which the next line needs for writing the broken
        // entry.
        Plant("fifo", path + ".bak");
        File.WriteAllText(path, "{bad");
        var r = Within(() => new SaveStore(dir).Load("PlayerData", new Velto.Engine.Tests.Core.Record()));
        Assert.Equal(SaveLoad.Corrupt, r.Status);
        Assert.Contains("its backup PlayerData.json.bak is no good either", r.Message);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("huge")]
    public void Special_preferences_give_defaults_and_one_line(string how)
    {
        string path = Path.Combine(dir, "prefs.json");
        Plant(how, path);
        var log = new LogSystem(null, false);
        // The constructor does the reading, so it is what has to run under the time limit.
        var prefs = Within(() => new Prefs(dir, log));
        Assert.Equal(0, prefs.GetInt("IsUserAgreed"));
        Assert.StartsWith($"preferences {path} unreadable, using defaults: it is ", Assert.Single(log.Entries).Text);
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("zero", "it is a character device, not a regular file")]
    public void A_report_at_a_special_file_is_refused_before_the_run(string how, string reason)
    {
        string path = Path.Combine(dir, "r.json");
        Plant(how, path);
        // The check returns its message as a string and does not throw. It has to spot the FIFO
        // before opening it, since opening one for writing blocks while nobody reads.
        Assert.Equal($"--report {path} cannot be written: {reason}", Within(() => PathChecks.OutputFile(path)));
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("zero", "it is a character device, not a regular file")]
    public void A_special_replay_is_one_line(string how, string reason)
    {
        string path = Path.Combine(dir, "r.json");
        Plant(how, path);
        var e = Within(() => Xunit.Record.Exception(() => Replay.Load(path)));
        // Replay.Load turns the read failure into its own exception type and puts the replay path
        // before the reason.
        Assert.Equal($"replay {path}: cannot read: {reason}", Assert.IsType<ReplayFormatException>(e).Message);
    }
}
