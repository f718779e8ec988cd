using System.Diagnostics;
using System.Text.Json;
using Velto.Dev;
using Velto.Engine;

namespace Velto.Desktop;

/// <summary>
/// Plays a non-buyer's levels in worker processes of this same program, one level at a time to whichever
/// worker is free, and hands the results back in the order asked. Each worker has its own fresh data folder
/// under the validation's; their error lines reach standard error once each.
/// </summary>
public sealed class ValidationWorkers
{
    readonly Options options;
    readonly Runtime rt;
    readonly string dataDir;
    readonly int jobs;

    public ValidationWorkers(Runtime rt, Options options, string dataDir, int jobs)
    {
        this.rt = rt;
        this.options = options;
        this.dataDir = dataDir;
        this.jobs = jobs;
    }

    /// <summary>Worker side: reads level numbers from standard input, writes one result per line as JSON.</summary>
    public static int Serve(Runtime rt, Options options, TextReader input, TextWriter output)
    {
        var player = options.Player ?? PlayerProfile.Expert;
        string? line;
        while (!rt.QuitRequested && (line = input.ReadLine()) != null)
        {
            if (!int.TryParse(line, out int level) || level < 1 || level > GameScenes.LevelCount)
            {
                Console.Error.WriteLine($"error: validation worker: '{line}' is not a level number");
                return 2;
            }
            var r = LevelBot.PlayLevel(rt, level, null, options.StartLevel, player);
            if (rt.QuitRequested) break;
            output.WriteLine(JsonSerializer.Serialize(r));
            output.Flush();
        }
        return 0;
    }

    sealed class Worker
    {
        public Process Process = null!;
        public int Slot = -1; // index into the level list being played, or -1 when idle
    }

    /// <summary>Parent side: the results of <paramref name="levels"/> in their order, as soon as each is in.</summary>
    public IEnumerable<LevelBot.Result> Play(IReadOnlyList<int> levels, int startLevel, PlayerProfile player)
    {
        var results = new LevelBot.Result?[levels.Count];
        var done = new System.Collections.Concurrent.BlockingCollection<(Worker w, string? line)>();
        // the workers load the same content: what this process has already said is not said again
        var errorsSeen = new HashSet<string>();
        foreach (var e in rt.Log.Entries)
            if (e.Level == LogLevel.Error) errorsSeen.Add("[error] " + e.Text);
        string root = Path.Combine(dataDir, "validation-workers");
        var workers = new List<Worker>();
        int next = 0, yielded = 0;
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
            for (int k = 0; k < Math.Min(jobs, levels.Count); k++)
            {
                string dir = Path.Combine(root, k.ToString());
                Directory.CreateDirectory(dir);
                var w = new Worker { Process = Start(dir, startLevel, player) };
                workers.Add(w);
                w.Process.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data == null) return;
                    lock (errorsSeen) if (errorsSeen.Add(e.Data)) Console.Error.WriteLine(e.Data);
                };
                w.Process.BeginErrorReadLine();
                var reader = new Thread(() =>
                {
                    string? l;
                    while ((l = w.Process.StandardOutput.ReadLine()) != null) done.Add((w, l));
                    done.Add((w, null));
                })
                { IsBackground = true };
                reader.Start();
            }
            foreach (var w in workers) Send(w, ref next, levels);
            int alive = workers.Count;
            while (yielded < levels.Count)
            {
                // hand back whatever is ready in order
                while (yielded < levels.Count && results[yielded] is { } ready)
                {
                    yield return ready;
                    yielded++;
                }
                if (yielded >= levels.Count || rt.QuitRequested) break;
                if (alive == 0)
                {
                    // no worker left: play the rest here
                    for (int i = yielded; i < levels.Count && !rt.QuitRequested; i++)
                        results[i] ??= LevelBot.PlayLevel(rt, levels[i], null, startLevel, player);
                    continue;
                }
                if (!done.TryTake(out var item, 100)) continue;
                var (worker, text) = item;
                if (text == null)
                {
                    alive--;
                    if (worker.Slot >= 0 && !rt.QuitRequested)
                    {
                        worker.Process.WaitForExit(2000);
                        string code = worker.Process.HasExited ? worker.Process.ExitCode.ToString() : "unknown";
                        Console.Error.WriteLine($"error: validation worker {workers.IndexOf(worker)} ended (exit code {code}) on level {levels[worker.Slot]}; playing it here");
                        results[worker.Slot] = LevelBot.PlayLevel(rt, levels[worker.Slot], null, startLevel, player);
                        worker.Slot = -1;
                    }
                    continue;
                }
                LevelBot.Result r;
                try { r = JsonSerializer.Deserialize<LevelBot.Result>(text); }
                catch (JsonException)
                {
                    // not a result: a stray line of the worker's, shown once
                    lock (errorsSeen) if (errorsSeen.Add(text)) Console.Error.WriteLine(text);
                    continue;
                }
                if (worker.Slot < 0) continue;
                results[worker.Slot] = r;
                worker.Slot = -1;
                Send(worker, ref next, levels);
            }
        }
        finally
        {
            foreach (var w in workers)
            {
                try
                {
                    w.Process.StandardInput.Close();
                    if (!w.Process.WaitForExit(rt.QuitRequested ? 0 : 5000)) w.Process.Kill();
                    w.Process.WaitForExit();
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception) { }
                w.Process.Dispose();
            }
            try { if (Directory.Exists(root)) Directory.Delete(root, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static void Send(Worker w, ref int next, IReadOnlyList<int> levels)
    {
        if (next >= levels.Count) { w.Process.StandardInput.Close(); return; }
        w.Slot = next;
        w.Process.StandardInput.WriteLine(levels[next++]);
        w.Process.StandardInput.Flush();
    }

    Process Start(string dir, int startLevel, PlayerProfile player)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // the apphost runs itself; 'dotnet VeltoRun.dll' needs the assembly named again (found by folder: a
        // single-file build has no assembly path)
        string self = Environment.ProcessPath ?? "dotnet";
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(ValidationWorkers).Assembly.GetName().Name + ".dll"));
        foreach (var a in new[]
        {
            "--headless", "--validate-worker", "--no-buy", "--data-dir", dir, "--seed", rt.Options.Seed.ToString(),
            "--start-level", startLevel.ToString(), "--player", player.Name, "--ads", Velto.Sdk.SdkPlatform.AdMode.ToString().ToLowerInvariant(),
        })
            psi.ArgumentList.Add(a);
        if (options.Lang != null) { psi.ArgumentList.Add("--lang"); psi.ArgumentList.Add(options.Lang); }
        return Process.Start(psi) ?? throw new IOException("a validation worker could not be started");
    }
}
