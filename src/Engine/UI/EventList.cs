namespace Velto.Engine.UI;

/// <summary>
/// A bound event list: the parameterless callbacks an event calls, in order. Bindings are the wiring a
/// scene sets up when it is built and stay for the object's life; listeners are added and removed by code
/// at run time (<see cref="RemoveAllListeners"/> drops those only). Bindings run before listeners.
/// Changes made while the list is being raised take effect from the next raise. A callback that throws is
/// logged and the rest still run.
/// </summary>
public sealed class EventList
{
    readonly List<Action> bindings = new();
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int BindingCount => bindings.Count;
    public int ListenerCount => listeners.Count;
    public int Count => bindings.Count + listeners.Count;

    /// <summary>Scene wiring: a callback that <see cref="RemoveAllListeners"/> keeps.</summary>
    public void AddBinding(Action? a)
    {
        if (a == null) return;
        bindings.Add(a);
        dirty = true;
    }

    public void AddListener(Action? a)
    {
        if (a == null) return;
        listeners.Add(a);
        dirty = true;
    }

    /// <summary>Removes the last-added run-time listener equal to <paramref name="a"/>.</summary>
    public bool RemoveListener(Action? a)
    {
        if (a == null) return false;
        int i = listeners.LastIndexOf(a);
        if (i < 0) return false;
        listeners.RemoveAt(i);
        dirty = true;
        return true;
    }

    /// <summary>Drops every run-time listener; bindings stay.</summary>
    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            var s = new Action[bindings.Count + listeners.Count];
            bindings.CopyTo(s, 0);
            listeners.CopyTo(s, bindings.Count);
            snapshot = s;
            dirty = false;
        }
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e)
            {
                if (!Runtime.HasCurrent) throw;
                var rt = Runtime.Current;
                rt.Log.Exception(e, list[i].Target as EngineObject);
                if (rt.Options.StrictExceptions) throw;
            }
        }
    }
}
