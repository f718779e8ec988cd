using System.Collections.Concurrent;

namespace Velto.Engine.Persistence;

/// <summary>
/// Writes save files on a background thread. Files are written in the order they were first queued; a file
/// queued again before its turn keeps its place and only its newest bytes are written. Each file is written
/// with <see cref="AtomicFile.Write"/>, then (unless asked not to) its backup copy (<c>*.bak</c>) the same way. Failures are kept
/// for the game thread to report (<see cref="TakeErrors"/>).
/// </summary>
public sealed class SaveWriter
{
    readonly object gate = new();
    readonly List<string> order = new();
    readonly Dictionary<string, (byte[] bytes, bool backup)> pending = new();
    readonly ConcurrentQueue<string> errors = new();
    Thread? thread;
    int inFlight;
    long written;
    bool closed;

    /// <summary>Files written since start (main files; backups not counted).</summary>
    public long Written => Interlocked.Read(ref written);

    /// <param name="backup">Whether a <c>*.bak</c> copy follows the file.</param>
    public void Enqueue(string path, byte[] bytes, bool backup = true)
    {
        lock (gate)
        {
            if (closed) return;
            if (!pending.ContainsKey(path)) order.Add(path);
            pending[path] = (bytes, backup);
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until everything queued so far is on disk, or the timeout passes. True when nothing is left.</summary>
    public bool Flush(int timeoutMs = Timeout.Infinite)
    {
        var until = timeoutMs < 0 ? long.MaxValue : Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (order.Count > 0 || inFlight > 0)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>
    /// For the end of the process: takes no more writes and waits for what is queued, so the process never ends
    /// while a file is half written. True when everything was written in time.
    /// </summary>
    public bool Close(int timeoutMs)
    {
        lock (gate) closed = true;
        return Flush(timeoutMs);
    }

    public bool Idle { get { lock (gate) return order.Count == 0 && inFlight == 0; } }

    public IEnumerable<string> TakeErrors()
    {
        while (errors.TryDequeue(out var e)) yield return e;
    }

    void Run()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            bool backup;
            lock (gate)
            {
                while (order.Count == 0) Monitor.Wait(gate);
                path = order[0];
                order.RemoveAt(0);
                (bytes, backup) = pending[path];
                pending.Remove(path);
                inFlight++;
            }
            string at = path;
            try
            {
                AtomicFile.Write(path, bytes);
                Interlocked.Increment(ref written);
                at = path + ".bak";
                if (backup) AtomicFile.Write(at, bytes);
            }
            catch (Exception e)
            {
                errors.Enqueue(at == path ? $"save file {path} cannot be written: {e.Message}"
                    : $"backup {at} cannot be written: {e.Message}; the save itself is in {Path.GetFileName(path)}");
            }
            lock (gate)
            {
                inFlight--;
                Monitor.PulseAll(gate);
            }
        }
    }
}
