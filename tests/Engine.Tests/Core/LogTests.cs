/*
 * Checks where a log line ends up: standard error, standard output, the log file or the entries
 * kept in memory. The console tests swap the process-wide writers for a StringWriter and put them
 * back in a finally block, so a failing test cannot silence later ones. The file tests write to a
 * temporary folder of their own and call Close before reading, so that what was logged is in the
 * file.
 */
namespace Velto.Engine.Tests.Core;

public class LogTests
{
    /// <summary>
    /// The log is made only after Console.Error has been replaced, and its null folder means no
    /// file is involved. Line ends are normalised so the expected text is the same on every system.
    /// </summary>
    static string ConsoleErrorsOf(bool toConsole, bool errorsToConsole, Action<LogSystem> write)
    {
        var saved = Console.Error;
        var sink = new StringWriter();
        Console.SetError(sink);
        try { write(new LogSystem(null, toConsole, errorsToConsole)); }
        finally { Console.SetError(saved); }
        return sink.ToString().ReplaceLineEndings("\n");
    }

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(false, true, "[error] a\n[error] b\n[error] a\n")]
    [InlineData(true, false, "[error] a\n[error] b\n[error] a\n")]
    public void Errors_reach_the_console_once_per_run_of_the_same_failure(bool toConsole, bool errorsToConsole, string expected)
    {
        // The callback hands the log out through this variable, so its entries can be counted
        // after the console is restored.
        var log = default(LogSystem);
        string seen = ConsoleErrorsOf(toConsole, errorsToConsole, l =>
        {
            log = l;
            l.Error("a");
            l.Error("a"); // the same failure again at once: named once
            l.Info("normal lines never go to standard error");
            l.Error("b");
            l.Error("a");
        });
        // Errors a, a, b, a give three console lines: the repeat straight after the first is
        // dropped, but a is named again once b has come between.
        Assert.Equal(expected, seen);
        Assert.Equal(4, log!.Entries.Count(e => e.Level == LogLevel.Error)); // the log itself keeps every line
    }

    [Theory]
    [InlineData(false, "[error] a\n")]
    [InlineData(true, "[error] [Ads] ready\n[error] a\n")]
    public void A_library_s_own_error_lines_stay_off_standard_error_unless_everything_is_printed(bool verbose, string expected)
    {
        var log = default(LogSystem);
        string seen = ConsoleErrorsOf(verbose, true, l =>
        {
            log = l;
            // The filter is given the bare text, without the error tag that the console line puts
            // in front of it.
            l.QuietOnConsole = t => t.StartsWith("[Ads] ");
            l.Error("[Ads] ready");
            l.Error("a");
        });
        Assert.Equal(expected, seen);
        Assert.Equal(2, log!.Entries.Count(e => e.Level == LogLevel.Error)); // still error lines in the log
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "lineArray: 22\n")]
    public void The_game_s_diagnostic_lines_reach_standard_output_only_when_asked_and_always_the_file(bool verbose, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("velto-log-").FullName;
        var saved = Console.Out;
        var sink = new StringWriter();
        Console.SetOut(sink);
        try
        {
            // The second argument alone decides about standard output; sending errors to the
            // console does not bring ordinary lines there.
            var log = new LogSystem(dir, verbose, errorsToConsole: true);
            log.Info("lineArray: 22");
            log.Close();
            Assert.Contains("lineArray: 22", File.ReadAllText(Path.Combine(dir, "velto-run.log")));
        }
        finally { Console.SetOut(saved); Directory.Delete(dir, true); }
        Assert.Equal(expected, sink.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_log_file_starts_afresh_past_its_cap_keeping_one_previous_part()
    {
        string dir = Directory.CreateTempSubdirectory("velto-log-").FullName;
        try
        {
            var log = new LogSystem(dir, false) { MaxFileBytes = 4000 };
            // The texts alone come to about 26,000 characters, more than six times the cap, so the
            // file starts over several times and just its last two parts remain.
            for (int i = 0; i < 1000; i++) log.Info($"line {i} of a long session");
            log.Close();
            string path = Path.Combine(dir, "velto-run.log");
            Assert.InRange(new FileInfo(path).Length, 1, 4100);
            // The previous part holds at least 4000 bytes and little more, so the switch comes
            // only after the line that passes the cap, and no line is split between parts.
            Assert.InRange(new FileInfo(path + ".1").Length, 4000, 4100);
            Assert.Contains("line 999 of", File.ReadAllText(path));
            Assert.Equal(2, Directory.GetFiles(dir).Length);

            // the next session keeps this one's last part beside its own
            var next = new LogSystem(dir, false);
            next.Info("a new session");
            next.Close();
            // Starting a new session moves the existing file to the .1 name and replaces the older
            // part there, so the count stays at two files.
            Assert.Contains("line 999 of", File.ReadAllText(path + ".1"));
            Assert.EndsWith("a new session" + Environment.NewLine, File.ReadAllText(path));
            Assert.Equal(2, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void File_lines_carry_the_frame_in_six_columns_and_the_error_tag_and_the_kept_lines_stay_capped()
    {
        string dir = Directory.CreateTempSubdirectory("velto-log-").FullName;
        using var t = new TestRuntime(); // current, at frame 0
        try
        {
            // Four lines are logged but three kept, so the oldest one, "first", drops out of the
            // entries while the file still has it.
            var log = new LogSystem(dir, false) { MaxKept = 3 };
            log.Info("first");
            log.Error("broken");
            log.Info(new string('x', 600)); // longer than the line buffer
            log.Info("last");
            log.Close();
            var lines = File.ReadAllLines(Path.Combine(dir, "velto-run.log"));
            // the frame comes from whatever runtime is current (tests run side by side): check its column, not its value
            Assert.All(lines, l => Assert.Matches(@"^ *\d+ ", l[..7]));
            // Six columns of frame number and a space make a prefix of seven characters. The rest
            // must be the whole text, including the line of 600 characters.
            Assert.Equal(new[] { "first", "[error] broken", new string('x', 600), "last" }, lines.Select(l => l[7..]));
            // Kept entries hold the text without the error tag, as the level is stored beside it.
            Assert.Equal(new[] { "broken", new string('x', 600), "last" }, log.Entries.Select(e => e.Text));
        }
        finally { Directory.Delete(dir, true); }
    }
}
