using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The validation as it is run: the program in its own process, with its own data folder.</summary>
public sealed class ValidationRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velto-validate-").FullName;
    int runs;

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static ProcessStartInfo Game(IEnumerable<string> args, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Velto.Desktop.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        return psi;
    }

    (int code, string stdout, string stderr) Run(string args, int seconds = 120)
    {
        using var p = Process.Start(Game(args.Split(' '), Path.Combine(dir, (runs++).ToString())))!;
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
        Assert.Equal(levels.Split(',').Sum(p => p.Contains('-') ? 9 : 1), serial.stdout.Split('\n').Count(l => l.StartsWith("level ")));
        Assert.StartsWith($"{player} non-buyer: ", serial.stdout.TrimEnd().Split('\n')[^1]);
        Assert.False(Directory.Exists(Path.Combine(dir, "1", "validation-workers")), "the workers' folders were left behind");
    }
}
