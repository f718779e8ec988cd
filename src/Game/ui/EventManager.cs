using Velto.Engine;
using Velto.Engine.UI;


namespace Velto;

/// <summary>
/// Name-keyed event bus. A name is live only once it has an entry in <see cref="paused"/> set to false:
/// a name with no entry counts as paused, so emitting it does nothing. Each runtime has a bus of its own.
/// </summary>
public static class EventManager
{
    sealed class Bus
    {
        public readonly Dictionary<string, EventList> events = new();
        public readonly Dictionary<string, bool> paused = new();
        public readonly Dictionary<string, object> sender = new(), storage = new(), storage2 = new(), storage3 = new();
        public readonly Dictionary<string, Action> callBacks = new();
    }

    static readonly RuntimeLocal<Bus> bus = new(() => new Bus());

    public static Dictionary<string, EventList> eventDictionary => bus.Value.events;
    public static Dictionary<string, bool> paused => bus.Value.paused;

    public static Dictionary<string, object> sender => bus.Value.sender;
    public static Dictionary<string, object> storage => bus.Value.storage;
    public static Dictionary<string, object> storage2 => bus.Value.storage2;
    public static Dictionary<string, object> storage3 => bus.Value.storage3;
    public static Dictionary<string, Action> callBacks => bus.Value.callBacks;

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

    /// <summary>Empties every table of the current runtime.</summary>
    public static void Reset() => bus.Value = new Bus();
}
