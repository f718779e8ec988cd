namespace Velto.Engine.Physics;

/// <summary>
/// Touching pairs keyed by two collider serials, in the order they started. Each step stamps the
/// pairs it sees; the ones left unstamped have ended. No allocations once grown to the working set.
/// </summary>
internal sealed class PairTable<T> where T : struct
{
    const int Dead = int.MinValue;

    T[] items = new T[16];
    long[] keys = new long[16];
    int[] stamps = new int[16];
    int count;
    readonly Dictionary<long, int> index = new(64);

    public int Count => count;
    public ref T this[int i] => ref items[i];

    public static long Key(int serialA, int serialB) =>
        serialA < serialB ? ((long)serialA << 32) | (uint)serialB : ((long)serialB << 32) | (uint)serialA;

    public int IndexOf(long key) => index.TryGetValue(key, out int i) ? i : -1;

    public int StampOf(int i) => stamps[i];
    public void Touch(int i, int stamp) => stamps[i] = stamp;
    public void Kill(int i) => stamps[i] = Dead;

    public void Add(long key, in T item, int stamp)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref stamps, count * 2);
        }
        items[count] = item;
        keys[count] = key;
        stamps[count] = stamp;
        index[key] = count;
        count++;
    }

    /// <summary>Drops the pairs not stamped with <paramref name="stamp"/>, keeping the order of the rest.</summary>
    public void RemoveStale(int stamp) => Compact(stamp, false);

    /// <summary>Drops the pairs marked by <see cref="Kill"/>.</summary>
    public void RemoveDead() => Compact(Dead, true);

    void Compact(int stamp, bool deadOnly)
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            bool keep = deadOnly ? stamps[r] != Dead : stamps[r] == stamp;
            if (!keep)
            {
                index.Remove(keys[r]);
                continue;
            }
            if (w != r)
            {
                items[w] = items[r];
                keys[w] = keys[r];
                stamps[w] = stamps[r];
                index[keys[w]] = w;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
    }
}
