using System.Runtime.InteropServices;
using Velto.Engine;

namespace Velto.Desktop;

/// <summary>
/// Ctrl+C or a terminate signal ends the game like closing its window (a second one ends it at once);
/// however the process ends, it never ends in the middle of writing a save. Before the game exists
/// there is nothing to save and a signal ends the process as usual.
/// </summary>
sealed class QuitOnSignal : IDisposable
{
    readonly PosixSignalRegistration onInt, onTerm;
    Runtime? live;
    int signals;

    public QuitOnSignal()
    {
        onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>From here on a signal asks <paramref name="rt"/> to quit. Any thread.</summary>
    public void Watch(Runtime rt) => Volatile.Write(ref live, rt);

    void OnSignal(PosixSignalContext c)
    {
        var r = Volatile.Read(ref live);
        if (r == null || Interlocked.Increment(ref signals) > 1) return;
        c.Cancel = true;
        r.Quit();
    }

    public void Dispose()
    {
        onInt.Dispose();
        onTerm.Dispose();
    }
}
