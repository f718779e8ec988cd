namespace Velto.Tests;

/// <summary>
/// Tests that change what every new runtime starts from (a host's choice made before any runtime) run in
/// this collection, never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessDefaults
{
    public const string Name = "process defaults";

    /// <summary>Runs <paramref name="act"/> on a thread with no runtime, as the host does before it makes one.</summary>
    public static void Outside(Action act)
    {
        Exception? error = null;
        var t = new Thread(() =>
        {
            try { act(); }
            catch (Exception e) { error = e; }
        });
        t.Start();
        t.Join();
        if (error != null) throw new InvalidOperationException("the host step failed", error);
    }
}
