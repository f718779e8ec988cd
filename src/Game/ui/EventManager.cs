using Velto.Engine.UI;


namespace Velto;

/// <summary>
/// Name-keyed event bus. A name is live only once it has an entry in <see cref="paused"/> set to false:
/// a name with no entry counts as paused, so emitting it does nothing.
/// </summary>
public static class EventManager
{
    public static readonly Dictionary<string, EventList> eventDictionary = new();
    public static readonly Dictionary<string, bool> paused = new();

    public static readonly Dictionary<string, object> sender = new();
    public static readonly Dictionary<string, object> storage = new();
    public static readonly Dictionary<string, object> storage2 = new();
    public static readonly Dictionary<string, object> storage3 = new();
    public static readonly Dictionary<string, Action> callBacks = new();

    public struct DataGroup
    {
        public object data;
        public int id;
        public override string ToString() => data?.ToString() ?? "";
    }

    public static bool isPaused(string? eventName)
    {
        if (eventName == null || !paused.TryGetValue(eventName, out bool p)) return true;
        return p;
    }

    public static void EmitEvent(string eventName)
    {
        if (isPaused(eventName)) return;
        if (eventDictionary.TryGetValue(eventName, out var list) && list != null) list.Invoke();
    }

    /// <summary>Empties every table (a new run of the process, or a test).</summary>
    public static void Reset()
    {
        eventDictionary.Clear();
        paused.Clear();
        sender.Clear();
        storage.Clear();
        storage2.Clear();
        storage3.Clear();
        callBacks.Clear();
    }
}
