using Velto.Engine;

namespace Velto.Tests.Support;

/// <summary>
/// The engine runtime tests run on: headless and strict (an exception in a game callback fails the test), with
/// frames driven by hand. With a data folder of its own, that folder goes when the runtime is disposed.
/// A scene load runs no full collection: with test classes side by side, each one would stop them all.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly Runtime Rt;
    /// <summary>Saves, preferences and the log file go here; null keeps them in memory.</summary>
    public readonly string? DataDir;
    readonly bool ownsDir;

    /// <param name="configure">Adjusts the options after the test defaults are set.</param>
    /// <param name="dataDir">A data folder to use; with <paramref name="tempDataDir"/> a fresh one is made instead.</param>
    public TestRuntime(Action<RuntimeOptions>? configure = null, string? dataDir = null, bool tempDataDir = false)
    {
        ownsDir = tempDataDir && dataDir == null;
        DataDir = ownsDir ? TempDir("velto-test-") : dataDir;
        Rt = Create(o =>
        {
            o.DataDir = DataDir;
            configure?.Invoke(o);
        });
    }

    /// <summary>A strict runtime, made current; <paramref name="configure"/> adjusts the options.</summary>
    public static Runtime Create(Action<RuntimeOptions>? configure = null)
    {
        var o = new RuntimeOptions { StrictExceptions = true };
        configure?.Invoke(o);
        var rt = new Runtime(o);
        rt.Scenes.CollectAfterLoad = false;
        return rt;
    }

    /// <summary>A folder name under the system's temp folder, not yet created.</summary>
    public static string TempDir(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public void Frame(float dt = Dt) => Rt.Frame(dt);
    public void Frames(int n, float dt = Dt) => Frames(Rt, n, dt);

    public static void Frames(Runtime rt, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) rt.Frame(dt);
    }

    public string[] Errors() => Errors(Rt);
    public string[] Lines() => Lines(Rt);

    /// <summary>The error lines of the log, oldest first.</summary>
    public static string[] Errors(Runtime rt) =>
        rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    /// <summary>Every line of the log, oldest first.</summary>
    public static string[] Lines(Runtime rt) => rt.Log.Entries.Select(e => e.Text).ToArray();

    public void Dispose()
    {
        Rt.Saves.Flush(5000); // as the game does at exit
        Rt.Log.Close();
        if (!ownsDir || DataDir == null) return;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
