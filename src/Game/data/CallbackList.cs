/// <summary>
/// A list of parameterless callbacks raised in subscription order. Listeners added or removed while the
/// list is being raised take effect from the next raise.
/// </summary>
public sealed class CallbackList
{
    readonly List<Action> items = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int Count => items.Count;

    public void Add(Action a)
    {
        if (a == null) return;
        items.Add(a);
        dirty = true;
    }

    public bool Remove(Action a)
    {
        if (!items.Remove(a)) return false;
        // the old copy would keep the removed callback's object alive until the next raise
        snapshot = Array.Empty<Action>();
        dirty = true;
        return true;
    }

    public void Clear()
    {
        items.Clear();
        snapshot = Array.Empty<Action>();
        dirty = true;
    }

    public void Raise()
    {
        if (dirty) { snapshot = items.ToArray(); dirty = false; }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}
