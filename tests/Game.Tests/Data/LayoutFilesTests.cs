/*
 * Checks how level layout files are read from a folder and what a level plays when its file is
 * bad, missing or unreadable. Most tests copy the shipped layouts into a temporary folder, spoil
 * one or two, and load them either all at once with LoadAll or on demand through a LevelLayoutSet.
 * A spoiled file must give one error line and a built-in layout in the same list position, so
 * later levels do not shift. The last test has no file to read and plays generated tracks instead.
 */
using Velto;
using Velto.Dev;

namespace Game.Tests.Data;

/// <summary>A level folder with bad files: every level still plays a track it was made for.</summary>
public class LayoutFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases do not share a
    /// folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velto-levels-").FullName;
    /// <summary>
    /// An IOException while deleting is swallowed, so a leftover folder does not fail a test that
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Together with Length, this total serves as a cheap fingerprint for comparing two layouts; it
    /// does not compare positions.
    /// </summary>
    static int Things(LevelLayout l) => l.Enemies.Count + l.Traps.Count + l.Mechanisms.Count + l.Pickups.Count;

    [Fact]
    public void The_built_in_copies_are_the_shipped_files()
    {
        var names = LevelLayoutReader.ShippedNames();
        // The zero-padded names keep name order and level order the same, so level N sits at index
        // N - 1.
        Assert.Equal(200, names.Length);
        Assert.Equal("level001.txt", names[0]);
        Assert.Equal("level200.txt", names[^1]);
        Assert.Equal(File.ReadAllText(Path.Combine(Velto.GameBoot.ContentDir, "levels", "level007.txt")), LevelLayoutReader.Shipped("level007.txt"));
    }

    /// <summary>
    /// The error text is only the start of the expected line. A launcher carries 24 along z: from
    /// 76 it lands at 100, right on the end of a track of length 100, and from 78 at 102. In the
    /// last case the first launcher lands at 20 + 24 = 44, only 0.5 from the second at 44.5.
    /// </summary>
    public static TheoryData<string, string?, string, string> BadFiles => new()
    {
        // the file level003.txt holds (null: no file) → its one error line, and which built-in layout it plays
        { "bad number", "length 220\nenemy small 5 0 abc\n", "levels/level003.txt line 2: field 'z'", "level003.txt" },
        { "unknown statement", "length 220\nwall 3 4\n", "levels/level003.txt line 2: unknown statement 'wall'", "level003.txt" },
        { "beyond the end", "length 50\nenemy small 5 0 80\n", "levels/level003.txt line 2: field 'z': 80 lies beyond", "level003.txt" },
        { "arrow without its z", "length 220\narrow 3\n", "levels/level003.txt line 2: 'arrow' takes 2 value(s), found 1", "level003.txt" },
        { "missing", null, "levels/level003.txt is missing", "level003.txt" },
        { "empty", "", "levels/level003.txt is empty", "level003.txt" },
        { "only comments", "# to do\n\n   \n", "levels/level003.txt is empty", "level003.txt" },
        { "a ride that lands on the finish", "length 100\nlauncher 0 76\n",
            "levels/level003.txt line 2: launcher at z 76 lands at z 100, less than 1 before the track's end at 100", "level003.txt" },
        { "a ride that lands past the finish", "length 100\nlauncher 0 78\n", "levels/level003.txt line 2: launcher at z 78 lands at z 102", "level003.txt" },
        { "a launcher where another lands", "length 200\nlauncher 0 20\nlauncher 1 44.5\n",
            "levels/level003.txt line 3: launcher at z 44.5 stands where the launcher of line 2 lands (z 44)", "level003.txt" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_or_missing_layout_is_named_and_its_level_plays_the_built_in_one(string because, string? text, string error, string plays)
    {
        // The other levels get good files, so the single error can come only from level003.
        foreach (var n in LevelLayoutReader.ShippedNames()) File.WriteAllText(Path.Combine(dir, n), LevelLayoutReader.Shipped(n));
        string path = Path.Combine(dir, "level003.txt");
        if (text == null) File.Delete(path); else File.WriteAllText(path, text);
        var errors = new List<string>();

        var list = LevelLayoutReader.LoadAll(dir, errors.Add);

        Assert.Equal(200, list.Count);
        // Even with its file deleted, level003 keeps index 2 and its name.
        Assert.Equal("level003.txt", list[2].Name);
        var line = Assert.Single(errors);
        Assert.StartsWith(error, line);
        Assert.EndsWith("playing the built-in layout of that level", line);
        var expected = LevelLayoutReader.Parse(LevelLayoutReader.Shipped(plays)!, "x");
        Assert.True(Things(expected) > 10, because); // a real track: figures to gain levels from before the lineup
        // The built-in text is parsed here separately, so the loaded layout is compared with the
        // shipped content and not with the bad file.
        Assert.Equal((expected.Length, Things(expected)), (list[2].Layout.Length, Things(list[2].Layout)));
    }

    [Fact]
    public async Task A_layout_linked_to_a_device_or_at_a_fifo_is_one_line_and_never_read()
    {
        foreach (var n in LevelLayoutReader.ShippedNames()) File.WriteAllText(Path.Combine(dir, n), LevelLayoutReader.Shipped(n));
        // The link cannot be created while a file holds that path, so the copy goes first.
        File.Delete(Path.Combine(dir, "level003.txt"));
        File.CreateSymbolicLink(Path.Combine(dir, "level003.txt"), "/dev/zero");
        File.Delete(Path.Combine(dir, "level004.txt"));
        // This needs a system with the mkfifo command; waiting for its exit makes sure the FIFO
        // exists before the load.
        using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { Path.Combine(dir, "level004.txt") })) p.WaitForExit();
        var errors = new List<string>();

        // /dev/zero has no end, and opening a FIFO for reading can block until a writer comes. The
        // load therefore runs on a worker with a five second limit, so a hang becomes a failed
        // assert instead of a stuck test run.
        var load = Task.Run(() => LevelLayoutReader.LoadAll(dir, errors.Add));
        Assert.True(await Task.WhenAny(load, Task.Delay(5000)) == load, "the read hangs");

        Assert.Equal(new[]
        {
            "levels/level003.txt cannot be read: it is a character device, not a regular file; playing the built-in layout of that level",
            "levels/level004.txt cannot be read: it is a FIFO, not a regular file; playing the built-in layout of that level",
        }, errors);
        Assert.Equal(LevelLayoutReader.ShippedNames().Length, (await load).Count);
    }

    [Fact]
    public void A_broken_extra_level_plays_the_nearest_built_in_one_before_it()
    {
        foreach (var n in LevelLayoutReader.ShippedNames()) File.WriteAllText(Path.Combine(dir, n), LevelLayoutReader.Shipped(n));
        // Level 201 has no built-in layout of its own, so the message names level200.txt instead
        // of ending with "of that level".
        File.WriteAllText(Path.Combine(dir, "level201.txt"), "length oops\n");
        var errors = new List<string>();
        var list = LevelLayoutReader.LoadAll(dir, errors.Add);
        Assert.Equal(201, list.Count);
        Assert.Equal("levels/level201.txt line 1: field 'length': 'oops' is not a number; playing the built-in layout level200.txt", errors.Single());
    }

    [Fact]
    public void A_missing_level_folder_is_one_line_and_every_level_plays_its_built_in_layout()
    {
        string gone = Path.Combine(dir, "gone");
        var errors = new List<string>();
        var list = LevelLayoutReader.LoadAll(gone, errors.Add);
        // One line covers the whole folder; Single would throw if the 200 levels were reported one
        // by one.
        Assert.Equal($"level folder {gone} cannot be read: it is missing; playing the built-in layouts", errors.Single());
        Assert.Equal(LevelLayoutReader.ShippedNames(), list.Select(l => l.Name));
        var seventh = LevelLayoutReader.Parse(LevelLayoutReader.Shipped("level007.txt")!, "x");
        Assert.Equal((seventh.Length, Things(seventh)), (list[6].Layout.Length, Things(list[6].Layout)));
    }

    // a folder with every shipped layout, level003 and level007 broken
    LevelLayoutSet OpenWithTwoBroken(List<string> errors)
    {
        foreach (var n in LevelLayoutReader.ShippedNames()) File.WriteAllText(Path.Combine(dir, n), LevelLayoutReader.Shipped(n));
        File.WriteAllText(Path.Combine(dir, "level003.txt"), "length oops\n");
        File.WriteAllText(Path.Combine(dir, "level007.txt"), "wall 3 4\n");
        return LevelLayoutSet.Open(dir, errors.Add);
    }

    [Fact]
    public void A_layout_set_reads_a_file_when_its_level_asks_and_names_it_once()
    {
        var errors = new List<string>();
        var set = OpenWithTwoBroken(errors);
        Assert.Equal(200, set.Count);
        Assert.Empty(errors); // listing reads nothing

        File.WriteAllText(Path.Combine(dir, "level001.txt"), "length 300\n"); // read now, not at the listing
        Assert.Equal(300, set.Layout(0, errors.Add).Length);
        var third = set.Layout(2, errors.Add);
        // The repeated request and the ReadAll after it must not name level003 again; ReadAll adds
        // only the line for level007, which nobody had asked for yet.
        set.Layout(2, errors.Add);
        set.ReadAll(errors.Add);

        Assert.Equal(new[]
        {
            "levels/level003.txt line 1: field 'length': 'oops' is not a number; playing the built-in layout of that level",
            "levels/level007.txt line 1: unknown statement 'wall'; playing the built-in layout of that level",
        }, errors);
        // Source still names the file that was asked for, although the content is the built-in
        // layout.
        Assert.Equal("levels/level003.txt", third.Source);
        Assert.Equal(LevelLayoutReader.Parse(LevelLayoutReader.Shipped("level003.txt")!, "x").Length, third.Length);
    }

    [Fact]
    public async Task Layouts_read_ahead_on_a_worker_are_named_later_in_order_on_the_callers_thread()
    {
        var errors = new List<string>();
        var set = OpenWithTwoBroken(errors);
        // ReadAhead takes no error callback, so what the worker finds waits for ReportRead.
        var ahead = set.ReadAhead();
        var seventh = set.Layout(6, errors.Add); // a level built while the worker reads: the same read, one line
        Assert.True(await Task.WhenAny(ahead, Task.Delay(10000)) == ahead, "the read ahead hangs");
        // Only level007 has been named, by the direct request above; the fault in level003 is
        // known but not yet reported.
        Assert.Single(errors);

        set.ReportRead(errors.Add);
        // The second call must add nothing. Level007 comes first in the list because it was named
        // before the first ReportRead, which then adds just level003.
        set.ReportRead(errors.Add);

        Assert.Equal(new[]
        {
            "levels/level007.txt line 1: unknown statement 'wall'; playing the built-in layout of that level",
            "levels/level003.txt line 1: field 'length': 'oops' is not a number; playing the built-in layout of that level",
        }, errors);
        // The same object comes back, so asking again neither parses the file anew nor reports it.
        Assert.Same(seventh, set.Layout(6, errors.Add));
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void CRLF_layouts_read_like_LF_ones()
    {
        string lf = LevelLayoutReader.Shipped("level005.txt")!;
        var a = LevelLayoutReader.Parse(lf, "a");
        // Relies on the shipped text having bare line feeds; with CRLF already in it, the
        // replacement would double the carriage returns.
        var b = LevelLayoutReader.Parse(lf.Replace("\n", "\r\n"), "b");
        Assert.Equal((a.Length, Things(a)), (b.Length, Things(b)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]   // a boss level
    [InlineData(200)] // the top row
    [InlineData(230)] // past the table: its last row
    public void With_no_layout_to_read_a_level_plays_a_generated_track_it_can_be_won_on(int level)
    {
        using var f = new Velto.Tests.Run.LevelFixture();
        // Registers a one-entry list marked Generate, whichever level is played, so no layout file
        // takes part.
        GameScenes.Register(f.Rt, new[] { ("level001.txt", new LevelLayout { Source = "levels/level001.txt", Generate = true }) });
        LevelBot.Result r;
        // The finally registers the real levels while the fixture is still alive, since f is
        // disposed only when the method ends.
        try { r = LevelBot.PlayLevel(f.Rt, level, 1); }
        finally { GameScenes.Register(f.Rt, GameBoot.LoadLevels(f.Rt)); } // the build list is shared by the tests after this one

        Assert.True(r.won, $"level {level}: runner {r.runnerLevel}, beaten {r.beaten}/{r.lineup}{r.note}");
    }
}
