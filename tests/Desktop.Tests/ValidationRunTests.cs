/*
 * Runs the game program as a child process and judges the level validation by its exit code and
 * printed lines. Game builds the command line; Run starts it with a fresh data folder and collects
 * both streams, while the signal test handles the process itself because it must act midway. The
 * exit codes expected are 0 for a finished run, 2 for a bad option and 3 for an interrupted one.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The validation as it is run: the program in its own process, with its own data folder.</summary>
public sealed class ValidationRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velto-validate-").FullName;
    /// <summary>
    /// Names the data folder of each Run: "0" for a test's first, "1" for its second. It starts
    /// afresh with every test case, as xUnit makes a new instance for each.
    /// </summary>
    int runs;

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static ProcessStartInfo Game(IEnumerable<string> args, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dotnet host takes the program's assembly as its first argument; what follows is
        // passed on to the program.
        psi.ArgumentList.Add(typeof(Velto.Desktop.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        return psi;
    }

    (int code, string stdout, string stderr) Run(string args, int seconds = 120)
    {
        using var p = Process.Start(Game(args.Split(' '), Path.Combine(dir, (runs++).ToString())))!;
        // Read alongside stdout: if one stream were read to its end first, the child could block
        // on the other's full pipe and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); Assert.Fail($"'{args}' still running after {seconds} s"); }
        return (p.ExitCode, stdout, err.Result);
    }

    [Theory]
    [InlineData("novice", "1-9")]
    [InlineData("expert", "3,1,12,5")]
    public void Levels_played_in_parallel_print_the_lines_of_a_serial_run(string player, string levels)
    {
        string args = $"--headless --validate-levels --no-buy --player {player} --levels {levels}";
        var serial = Run(args + " --jobs 1");
        var parallel = Run(args + " --jobs 3");
        Assert.Equal((0, ""), (serial.code, serial.stderr));
        Assert.Equal((0, ""), (parallel.code, parallel.stderr));
        Assert.Equal(serial.stdout, parallel.stdout);
        // A part with a dash counts as nine levels, which fits "1-9" alone; "3,1,12,5" gives 4. A
        // row with another range needs this sum changed.
        Assert.Equal(levels.Split(',').Sum(p => p.Contains('-') ? 9 : 1), serial.stdout.Split('\n').Count(l => l.StartsWith("level ")));
        Assert.StartsWith($"{player} non-buyer: ", serial.stdout.TrimEnd().Split('\n')[^1]);
        // Folder "1" belongs to the second Run, the parallel one, so the order of the two runs
        // matters here.
        Assert.False(Directory.Exists(Path.Combine(dir, "1", "validation-workers")), "the workers' folders were left behind");
    }

    [Theory]
    [InlineData("2147483647")]
    [InlineData("1-2147483647")]
    [InlineData("250,1000")]
    [InlineData("3,199-201")]
    public void A_level_list_beyond_the_last_level_is_one_line_and_exit_code_2(string list)
    {
        var r = Run($"--headless --validate-levels --levels {list}", seconds: 30);
        Assert.Equal((2, ""), (r.code, r.stdout));
        var line = Assert.Single(r.stderr.TrimEnd().Split('\n'));
        Assert.Matches(@"^error: option --levels: level \d+ is beyond the last level, \d+$", line);
    }

    [Theory]
    [InlineData("--jobs 1", "expert buyer")]
    [InlineData("--no-buy --jobs 3", "expert non-buyer")]
    public async Task A_terminate_signal_ends_the_validation_with_one_interrupted_line_and_the_summary_so_far(string mode, string who)
    {
        using var p = Process.Start(Game($"--headless --validate-levels {mode}".Split(' '), Path.Combine(dir, "signal")))!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string line;
        // ReadLine gives null once the child closes its output, so a program that ends early
        // leaves the loop instead of hanging it.
        while ((line = p.StandardOutput.ReadLine()!) != null)
        {
            lines.Add(line);
            // Six level lines show that the validation is well under way before the signal is
            // sent.
            if (lines.Count(l => l.StartsWith("level ")) == 6) break;
        }
        using (var kill = Process.Start("kill", $"-TERM {p.Id}")) kill.WaitForExit();
        // Keeps draining the output during the wait, so the child cannot get stuck writing its
        // last lines.
        var rest = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "still running 30 s after the signal");
        // Empty entries are dropped so that the summary is the last line and the interrupted line
        // the one before it.
        lines.AddRange((await rest).Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(3, p.ExitCode);
        Assert.DoesNotContain(lines, l => l.Contains("timed out"));
        int played = lines.Count(l => l.StartsWith("level "));
        var stop = Assert.Single(lines, l => l.StartsWith("interrupted"));
        Assert.Matches(@"^interrupted: \d+ of \d+ levels played$", stop);
        Assert.InRange(played, 6, 199);
        Assert.Equal(stop, lines[^2]);
        // the summary counts what was played: every line is a level's first try or a replay of it
        Assert.StartsWith($"{who}: ", lines[^1]);
        int counted = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[^1], @": (\d+) levels:").Groups[1].Value);
        // The first ten characters, "level " and four more, identify a level, so a replay falls
        // together with its first try and is counted once.
        Assert.Equal(counted, lines.Where(l => l.StartsWith("level ")).Select(l => l[..10]).Distinct().Count());
        Assert.Equal("", await err);
    }
}
