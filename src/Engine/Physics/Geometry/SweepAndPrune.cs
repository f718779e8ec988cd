using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

/// <summary>
/// Broad phase over integer handles. Boxes are kept sorted by Min.Z (the track runs along +z), so a
/// query binary-searches its z window and tests only the boxes in it. Boxes longer than
/// <c>longLength</c> along z would widen every window, so they live in a short side list that every
/// query scans. Moving a box shifts it a few slots (insertion sort on nearly sorted data).
/// No allocations once the arrays have grown to the working set. Query results are unordered and the
/// result list is cleared first.
/// </summary>
public sealed class SweepAndPrune
{
    const byte Free = 0, InSorted = 1, InLong = 2;

    readonly float longLength;

    Aabb[] sorted;
    int[] sortedHandles;
    int sortedCount;

    Aabb[] longBoxes;
    int[] longHandles;
    int longCount;

    // Per handle: which list holds it and where.
    byte[] kind;
    int[] slot;
    int handleCount;
    int[] freeHandles;
    int freeCount;

    // Longest z extent in the sorted list; may overshoot after removals, never undershoots.
    float maxLengthZ;

    public SweepAndPrune(int capacity = 64, float longLength = 16f)
    {
        capacity = Math.Max(4, capacity);
        this.longLength = longLength;
        sorted = new Aabb[capacity];
        sortedHandles = new int[capacity];
        longBoxes = new Aabb[8];
        longHandles = new int[8];
        kind = new byte[capacity];
        slot = new int[capacity];
        freeHandles = new int[capacity];
    }

    public int Count => sortedCount + longCount;

    public int Add(Aabb box)
    {
        int handle;
        if (freeCount > 0)
        {
            handle = freeHandles[--freeCount];
        }
        else
        {
            handle = handleCount++;
            if (handle >= kind.Length)
            {
                int n = kind.Length * 2;
                Array.Resize(ref kind, n);
                Array.Resize(ref slot, n);
                Array.Resize(ref freeHandles, n);
            }
        }
        Insert(handle, box);
        return handle;
    }

    public void Remove(int handle)
    {
        Check(handle);
        Detach(handle);
        freeHandles[freeCount++] = handle;
    }

    public void Update(int handle, Aabb box)
    {
        Check(handle);
        bool wantLong = IsLong(box);
        if (kind[handle] == InLong && wantLong)
        {
            longBoxes[slot[handle]] = box;
            return;
        }
        if (kind[handle] == InLong || wantLong)
        {
            Detach(handle);
            Insert(handle, box);
            return;
        }

        int i = slot[handle];
        float oldLength = sorted[i].Max.Z - sorted[i].Min.Z;
        float newLength = box.Max.Z - box.Min.Z;
        float z = box.Min.Z;
        while (i > 0 && sorted[i - 1].Min.Z > z)
        {
            Place(i, sorted[i - 1], sortedHandles[i - 1]);
            i--;
        }
        while (i + 1 < sortedCount && sorted[i + 1].Min.Z < z)
        {
            Place(i, sorted[i + 1], sortedHandles[i + 1]);
            i++;
        }
        Place(i, box, handle);

        if (newLength > maxLengthZ) maxLengthZ = newLength;
        else if (oldLength >= maxLengthZ && newLength < oldLength) RecomputeMaxLength();
    }

    public bool Contains(int handle) => handle >= 0 && handle < handleCount && kind[handle] != Free;

    public Aabb Get(int handle)
    {
        Check(handle);
        return kind[handle] == InLong ? longBoxes[slot[handle]] : sorted[slot[handle]];
    }

    public void Clear()
    {
        Array.Clear(kind, 0, handleCount);
        sortedCount = longCount = handleCount = freeCount = 0;
        maxLengthZ = 0f;
    }

    /// <summary>Handles whose boxes overlap <paramref name="box"/> (touching counts).</summary>
    public void QueryOverlaps(Aabb box, List<int> results)
    {
        results.Clear();
        for (int i = WindowStart(box.Min.Z); i < sortedCount && sorted[i].Min.Z <= box.Max.Z; i++)
            if (sorted[i].Overlaps(box)) results.Add(sortedHandles[i]);
        for (int i = 0; i < longCount; i++)
            if (longBoxes[i].Overlaps(box)) results.Add(longHandles[i]);
    }

    /// <summary>Handles whose boxes the ray hits within <paramref name="maxDistance"/> (unordered).</summary>
    public void QueryRay(Vector3 origin, Vector3 dirNormalized, float maxDistance, List<int> results)
    {
        results.Clear();
        var end = origin + dirNormalized * maxDistance;
        var bounds = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end));
        for (int i = WindowStart(bounds.Min.Z); i < sortedCount && sorted[i].Min.Z <= bounds.Max.Z; i++)
            if (sorted[i].Overlaps(bounds) && Geometry.Raycast(origin, dirNormalized, maxDistance, sorted[i], out _, out _))
                results.Add(sortedHandles[i]);
        for (int i = 0; i < longCount; i++)
            if (longBoxes[i].Overlaps(bounds) && Geometry.Raycast(origin, dirNormalized, maxDistance, longBoxes[i], out _, out _))
                results.Add(longHandles[i]);
    }

    /// <summary>
    /// Handles whose boxes <paramref name="box"/> touches while moving by <paramref name="delta"/>
    /// (start and end positions included). Exact for boxes: a ray from the centre against each
    /// candidate grown by the moving box's extents.
    /// </summary>
    public void QueryAabbSweep(Aabb box, Vector3 delta, List<int> results)
    {
        results.Clear();
        var bounds = box.Swept(delta);
        var center = box.Center;
        var extents = box.Extents;
        float length = delta.Length();
        var dir = length > 1e-12f ? delta / length : Vector3.UnitZ;
        for (int i = WindowStart(bounds.Min.Z); i < sortedCount && sorted[i].Min.Z <= bounds.Max.Z; i++)
            if (sorted[i].Overlaps(bounds) && Geometry.Raycast(center, dir, length, sorted[i].Expand(extents), out _, out _))
                results.Add(sortedHandles[i]);
        for (int i = 0; i < longCount; i++)
            if (longBoxes[i].Overlaps(bounds) && Geometry.Raycast(center, dir, length, longBoxes[i].Expand(extents), out _, out _))
                results.Add(longHandles[i]);
    }

    /// <summary>Every overlapping pair once, as (smaller handle, larger handle), unordered.</summary>
    public void FindPairs(List<(int, int)> pairs)
    {
        pairs.Clear();
        for (int i = 0; i < sortedCount; i++)
        {
            float maxZ = sorted[i].Max.Z;
            for (int j = i + 1; j < sortedCount && sorted[j].Min.Z <= maxZ; j++)
                if (sorted[i].Overlaps(sorted[j])) pairs.Add(Pair(sortedHandles[i], sortedHandles[j]));
        }
        for (int l = 0; l < longCount; l++)
        {
            var box = longBoxes[l];
            for (int i = WindowStart(box.Min.Z); i < sortedCount && sorted[i].Min.Z <= box.Max.Z; i++)
                if (sorted[i].Overlaps(box)) pairs.Add(Pair(longHandles[l], sortedHandles[i]));
            for (int m = l + 1; m < longCount; m++)
                if (longBoxes[m].Overlaps(box)) pairs.Add(Pair(longHandles[l], longHandles[m]));
        }
    }

    static (int, int) Pair(int a, int b) => a < b ? (a, b) : (b, a);

    bool IsLong(in Aabb box) => box.Max.Z - box.Min.Z > longLength;

    void Check(int handle)
    {
        if (!Contains(handle)) throw new ArgumentException($"Unknown broad-phase handle {handle}.", nameof(handle));
    }

    void Place(int i, in Aabb box, int handle)
    {
        sorted[i] = box;
        sortedHandles[i] = handle;
        slot[handle] = i;
    }

    void Insert(int handle, in Aabb box)
    {
        if (IsLong(box))
        {
            if (longCount == longBoxes.Length)
            {
                Array.Resize(ref longBoxes, longCount * 2);
                Array.Resize(ref longHandles, longCount * 2);
            }
            longBoxes[longCount] = box;
            longHandles[longCount] = handle;
            kind[handle] = InLong;
            slot[handle] = longCount++;
            return;
        }

        if (sortedCount == sorted.Length)
        {
            Array.Resize(ref sorted, sortedCount * 2);
            Array.Resize(ref sortedHandles, sortedCount * 2);
        }
        // After the last box with the same or smaller Min.Z.
        int lo = 0, hi = sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid].Min.Z <= box.Min.Z) lo = mid + 1;
            else hi = mid;
        }
        Array.Copy(sorted, lo, sorted, lo + 1, sortedCount - lo);
        Array.Copy(sortedHandles, lo, sortedHandles, lo + 1, sortedCount - lo);
        sortedCount++;
        for (int i = lo + 1; i < sortedCount; i++) slot[sortedHandles[i]] = i;
        Place(lo, box, handle);
        kind[handle] = InSorted;
        maxLengthZ = MathF.Max(maxLengthZ, box.Max.Z - box.Min.Z);
    }

    void Detach(int handle)
    {
        int i = slot[handle];
        if (kind[handle] == InLong)
        {
            int last = --longCount;
            if (i != last)
            {
                longBoxes[i] = longBoxes[last];
                longHandles[i] = longHandles[last];
                slot[longHandles[i]] = i;
            }
        }
        else
        {
            float length = sorted[i].Max.Z - sorted[i].Min.Z;
            Array.Copy(sorted, i + 1, sorted, i, sortedCount - i - 1);
            Array.Copy(sortedHandles, i + 1, sortedHandles, i, sortedCount - i - 1);
            sortedCount--;
            for (int k = i; k < sortedCount; k++) slot[sortedHandles[k]] = k;
            if (length >= maxLengthZ) RecomputeMaxLength();
        }
        kind[handle] = Free;
    }

    void RecomputeMaxLength()
    {
        float m = 0f;
        for (int i = 0; i < sortedCount; i++) m = MathF.Max(m, sorted[i].Max.Z - sorted[i].Min.Z);
        maxLengthZ = m;
    }

    /// <summary>First sorted index whose box could reach <paramref name="minZ"/>.</summary>
    int WindowStart(float minZ)
    {
        // Small slack covers rounding in Max.Z - Min.Z.
        float from = minZ - maxLengthZ * 1.0001f - 1e-4f;
        int lo = 0, hi = sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid].Min.Z < from) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
