using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. Positions are recorded after LateUpdate whenever the object has moved
/// <see cref="minVertexDistance"/>, and expire after <see cref="time"/> seconds. Width goes from
/// <see cref="startWidth"/> at the object to <see cref="endWidth"/> at the tail, and alpha fades to 0.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxPoints = 256;

    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color color = Color.white;
    /// <summary>While false no new points are added; the recorded ones still expire.</summary>
    public bool emitting = true;
    public float minVertexDistance = 0.1f;

    readonly Vector3[] points = new Vector3[MaxPoints];
    readonly float[] stamps = new float[MaxPoints];
    int newest = -1, count;
    Vector3 head;
    bool hasHead;
    float clock;
    internal int renderSlot = -1;

    /// <summary>Points to draw: the object itself while emitting, then the recorded ones, newest first.</summary>
    public int positionCount => count + (HeadApart ? 1 : 0);

    bool HeadApart => hasHead && (count == 0 || Vector3.DistanceSquared(head, points[newest]) > 1e-8f);

    /// <summary>Point <paramref name="index"/> (0 = newest) and its age in seconds.</summary>
    public void GetPoint(int index, out Vector3 position, out float age)
    {
        if (HeadApart)
        {
            if (index == 0) { position = head; age = 0; return; }
            index--;
        }
        int i = (newest - index + MaxPoints * 2) % MaxPoints;
        position = points[i];
        age = clock - stamps[i];
    }

    /// <summary>Width and colour a point of that age is drawn with.</summary>
    public void Style(float age, out float width, out Color c)
    {
        float t = time > 0 ? MathX.Clamp01(age / time) : 1f;
        width = MathX.Lerp(startWidth, endWidth, t);
        c = color;
        c.a *= 1 - t;
    }

    public void Clear()
    {
        count = 0;
        newest = -1;
        hasHead = false;
    }

    internal override void SysEnable()
    {
        Clear();
        Runtime.Current.Render.Add(this);
    }

    internal override void SysDisable() => Runtime.Current.Render.Remove(this);

    internal void Record(float dt)
    {
        clock += dt;
        while (count > 0)
        {
            int oldest = (newest - count + 1 + MaxPoints) % MaxPoints;
            if (clock - stamps[oldest] <= time) break;
            count--;
        }
        if (count == 0) newest = -1;
        if (!emitting) { hasHead = false; return; }
        var p = transform.position;
        head = p;
        hasHead = true;
        if (count == 0 || Vector3.DistanceSquared(p, points[newest]) >= minVertexDistance * minVertexDistance)
        {
            newest = (newest + 1) % MaxPoints;
            points[newest] = p;
            stamps[newest] = clock;
            if (count < MaxPoints) count++;
        }
    }
}
