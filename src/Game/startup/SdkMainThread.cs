using System.Collections.Concurrent;
using Velto.Engine;

/// <summary>
/// Hands the SDKs' callbacks to the main thread: one that comes on the main thread runs at once (after any
/// queued before it), one from another thread waits for the next frame's update.
/// </summary>
public sealed class SdkMainThread
{
    readonly Runtime runtime;
    readonly ConcurrentQueue<Action> inbox = new();
    SdkInbox? pump;

    /// <summary>Made on the main thread, whose runtime it serves.</summary>
    public SdkMainThread()
    {
        runtime = Runtime.Current;
        Pump();
    }

    public bool OnMainThread => Runtime.HasCurrent && Runtime.Current == runtime;

    public void Run(Action callback)
    {
        if (!OnMainThread)
        {
            inbox.Enqueue(callback);
            return;
        }
        Pump();
        Drain();
        callback();
    }

    internal void Drain()
    {
        while (inbox.TryDequeue(out var a)) a();
    }

    void Pump()
    {
        if (pump.IsAlive()) return;
        var go = new GameObject("SdkInbox");
        EngineObject.DontDestroyOnLoad(go);
        pump = go.AddComponent<SdkInbox>();
        pump.owner = this;
    }
}

/// <summary>Runs the callbacks queued from other threads, once a frame.</summary>
public sealed class SdkInbox : Behaviour
{
    internal SdkMainThread? owner;

    protected override void Update() => owner?.Drain();
}
