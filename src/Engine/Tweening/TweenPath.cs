using System.Numerics;

namespace Velto.Engine.Tweening;

public enum PathType { Linear, CatmullRom }

/// <summary>
/// A path through waypoints, walked at constant speed by fraction of its length.
/// Catmull-Rom is uniform and passes through every waypoint; the end tangents come from
/// mirroring the neighbour of each end point. Repeated consecutive waypoints share one position.
/// </summary>
public sealed class TweenPath
{
    Vector3[] _nodes = Array.Empty<Vector3>();      // waypoints with consecutive repeats removed
    int _nodeCount;
    int[] _waypointNode = Array.Empty<int>();       // waypoint index -> node index
    float[] _waypointFrac = Array.Empty<float>();
    int _waypointCount;
    float[] _sampleFrac = Array.Empty<float>();     // arc-length fraction at each sample
    int _sampleCount;
    int _samplesPerSegment;

    public TweenPath(ReadOnlySpan<Vector3> points, PathType type, int resolution = 10)
    {
        Rebuild(points, type, resolution);
    }

    public PathType Type { get; private set; }
    public int Resolution { get; private set; }
    public float Length { get; private set; }
    public int WaypointCount => _waypointCount;

    /// <summary>Replaces the waypoints, reusing the internal arrays when they are big enough.</summary>
    public void Rebuild(ReadOnlySpan<Vector3> points, PathType type, int resolution = 10)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);

        Type = type;
        Resolution = resolution;
        _samplesPerSegment = type == PathType.Linear ? 1 : resolution;

        _waypointCount = points.Length;
        Ensure(ref _waypointNode, points.Length);
        Ensure(ref _waypointFrac, points.Length);
        Ensure(ref _nodes, points.Length);

        _nodeCount = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (_nodeCount == 0 || Vector3.DistanceSquared(_nodes[_nodeCount - 1], points[i]) > 1e-12f)
                _nodes[_nodeCount++] = points[i];
            _waypointNode[i] = _nodeCount - 1;
        }

        _sampleCount = (_nodeCount - 1) * _samplesPerSegment + 1;
        Ensure(ref _sampleFrac, _sampleCount);

        // Cumulative chord length through the samples, then normalized.
        float length = 0f;
        _sampleFrac[0] = 0f;
        Vector3 prev = _nodes[0];
        for (int k = 1; k < _sampleCount; k++)
        {
            Vector3 p = SamplePoint(k);
            length += Vector3.Distance(prev, p);
            _sampleFrac[k] = length;
            prev = p;
        }
        Length = length;
        if (length > 0f)
        {
            for (int k = 1; k < _sampleCount; k++) _sampleFrac[k] /= length;
            _sampleFrac[_sampleCount - 1] = 1f;
        }

        for (int i = 0; i < _waypointCount; i++)
            _waypointFrac[i] = _sampleFrac[_waypointNode[i] * _samplesPerSegment];
    }

    /// <summary>Fraction of the path length at which waypoint <paramref name="i"/> lies.</summary>
    public float WaypointFraction(int i) => _waypointFrac[i];

    /// <summary>Index of the last waypoint reached at <paramref name="fraction"/>: 0 at the start, the last index at the end.</summary>
    public int WaypointIndexAt(float fraction)
    {
        if (!(fraction > 0f)) return 0;
        if (fraction >= 1f) return _waypointCount - 1;

        int lo = 0, hi = _waypointCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_waypointFrac[mid] <= fraction) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Point at <paramref name="fraction"/> (0..1) of the path length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_nodeCount == 1) return _nodes[0];
        if (fraction >= 1f) return _nodes[_nodeCount - 1];
        Locate(fraction, out int seg, out float u);
        return Type == PathType.Linear ? Vector3.Lerp(_nodes[seg], _nodes[seg + 1], u) : CatmullRom(seg, u);
    }

    /// <summary>Unit direction of travel at <paramref name="fraction"/>; zero for a path of one point.</summary>
    public Vector3 TangentAt(float fraction)
    {
        if (_nodeCount == 1) return Vector3.Zero;
        Locate(fraction, out int seg, out float u);
        Vector3 chord = _nodes[seg + 1] - _nodes[seg];
        Vector3 d = Type == PathType.Linear ? chord : CatmullRomDerivative(seg, u);
        float len = d.Length();
        if (len < 1e-6f) { d = chord; len = d.Length(); }
        return d / len;
    }

    // Segment and its curve parameter at an arc-length fraction. Needs at least two nodes.
    void Locate(float fraction, out int seg, out float u)
    {
        if (!(fraction > 0f)) fraction = 0f;
        else if (fraction > 1f) fraction = 1f;

        // Last sample at or before the fraction, excluding the final sample.
        int lo = 0, hi = _sampleCount - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_sampleFrac[mid] <= fraction) lo = mid; else hi = mid - 1;
        }

        float span = _sampleFrac[lo + 1] - _sampleFrac[lo];
        float local = span > 0f ? (fraction - _sampleFrac[lo]) / span : 0f;
        if (local > 1f) local = 1f;

        seg = lo / _samplesPerSegment;
        u = (lo - seg * _samplesPerSegment + local) / _samplesPerSegment;
    }

    Vector3 SamplePoint(int k)
    {
        int seg = k / _samplesPerSegment;
        if (seg >= _nodeCount - 1) return _nodes[_nodeCount - 1];
        float u = (float)(k - seg * _samplesPerSegment) / _samplesPerSegment;
        return Type == PathType.Linear ? Vector3.Lerp(_nodes[seg], _nodes[seg + 1], u) : CatmullRom(seg, u);
    }

    // Node i, with the ends extended by mirroring their neighbour.
    Vector3 Node(int i)
    {
        if (i < 0) return 2f * _nodes[0] - _nodes[1];
        if (i >= _nodeCount) return 2f * _nodes[_nodeCount - 1] - _nodes[_nodeCount - 2];
        return _nodes[i];
    }

    Vector3 CatmullRom(int seg, float u)
    {
        Vector3 p0 = Node(seg - 1), p1 = _nodes[seg], p2 = _nodes[seg + 1], p3 = Node(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1
            + (p2 - p0) * u
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2
            + (3f * (p1 - p2) + p3 - p0) * u3);
    }

    Vector3 CatmullRomDerivative(int seg, float u)
    {
        Vector3 p0 = Node(seg - 1), p1 = _nodes[seg], p2 = _nodes[seg + 1], p3 = Node(seg + 2);
        return 0.5f * ((p2 - p0)
            + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u
            + 3f * (3f * (p1 - p2) + p3 - p0) * u * u);
    }

    static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[size];
    }
}
