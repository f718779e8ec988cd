using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

/// <summary>
/// Allocation-free shape queries. Overlap tests count touching shapes as overlapping.
/// </summary>
public static partial class Geometry
{
    const float Epsilon = 1e-6f;

    // ---- helpers ----

    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 a, Vector3 b) =>
        ClosestPointOnSegment(point, a, b, out _);

    /// <summary>Closest point on segment a..b; <paramref name="t"/> is its parameter in [0, 1].</summary>
    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > Epsilon * Epsilon ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>
    /// Closest points between segments p1..q1 and p2..q2. Returns the squared distance;
    /// <paramref name="s"/>, <paramref name="t"/> are the parameters of <paramref name="c1"/>, <paramref name="c2"/>.
    /// </summary>
    public static float SegmentSegmentClosest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2,
        out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        const float eps = Epsilon * Epsilon;

        if (a <= eps && e <= eps)
        {
            s = t = 0f;
        }
        else if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s works, start from p1 and let the clamp below fix t.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Some unit vector perpendicular to <paramref name="v"/> (v need not be normalised).</summary>
    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Cross with the world axis least aligned with v.
        var a = Vector3.Abs(v);
        var other = a.X <= a.Y && a.X <= a.Z ? Vector3.UnitX : a.Y <= a.Z ? Vector3.UnitY : Vector3.UnitZ;
        var p = Vector3.Cross(v, other);
        float len = p.Length();
        return len > 0f ? p / len : Vector3.UnitY;
    }

    /// <summary>
    /// Closest points between a segment and a solid axis-aligned box centred at the origin (box space).
    /// Exact: the squared distance along the segment is a convex piecewise quadratic, minimised per piece.
    /// Returns the squared distance; zero when the segment touches or enters the box.
    /// </summary>
    static float SegmentLocalBoxClosest(Vector3 p0, Vector3 p1, Vector3 h, out float t, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = p1 - p0;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            float ta = (-h[i] - p0[i]) / di;
            float tb = (h[i] - p0[i]) / di;
            if (ta > 0f && ta < 1f) ts[n++] = ta;
            if (tb > 0f && tb < 1f) ts[n++] = tb;
        }
        // Insertion sort of at most eight values.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float bestT = 0f;
        float best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            float mid = (t0 + t1) * 0.5f;
            // On this piece every axis stays on one side of its slab; minimise the quadratic of the outside axes.
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = p0[i] + d[i] * mid;
                float side;
                if (x > h[i]) side = h[i];
                else if (x < -h[i]) side = -h[i];
                else continue;
                num += d[i] * (side - p0[i]);
                den += d[i] * d[i];
            }
            float tc = den > 0f ? Math.Clamp(num / den, t0, t1) : t0;
            var pc = p0 + d * tc;
            float dist = Vector3.DistanceSquared(pc, Vector3.Clamp(pc, -h, h));
            if (dist < best)
            {
                best = dist;
                bestT = tc;
                if (dist == 0f) break;
            }
        }
        t = bestT;
        onSegment = p0 + d * bestT;
        onBox = Vector3.Clamp(onSegment, -h, h);
        return best;
    }

    /// <summary>Closest points between a segment and a box, in world space. Returns the squared distance.</summary>
    public static float SegmentObbClosest(Vector3 a, Vector3 b, in Obb box, out Vector3 onSegment, out Vector3 onBox)
    {
        float d2 = SegmentLocalBoxClosest(box.ToLocal(a), box.ToLocal(b), box.HalfExtents, out _, out var ls, out var lb);
        onSegment = box.ToWorld(ls);
        onBox = box.ToWorld(lb);
        return d2;
    }

    // ---- overlap tests ----

    public static bool Overlaps(in Sphere a, in Sphere b)
    {
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    public static bool Overlaps(in Sphere s, in Obb box) =>
        Vector3.DistanceSquared(s.Center, box.ClosestPoint(s.Center)) <= s.Radius * s.Radius;

    public static bool Overlaps(in Obb box, in Sphere s) => Overlaps(s, box);

    public static bool Overlaps(in Sphere s, in Capsule c)
    {
        float r = s.Radius + c.Radius;
        return Vector3.DistanceSquared(s.Center, ClosestPointOnSegment(s.Center, c.A, c.B)) <= r * r;
    }

    public static bool Overlaps(in Capsule c, in Sphere s) => Overlaps(s, c);

    public static bool Overlaps(in Capsule a, in Capsule b)
    {
        float r = a.Radius + b.Radius;
        return SegmentSegmentClosest(a.A, a.B, b.A, b.B, out _, out _, out _, out _) <= r * r;
    }

    public static bool Overlaps(in Capsule c, in Obb box)
    {
        float d2 = SegmentLocalBoxClosest(box.ToLocal(c.A), box.ToLocal(c.B), box.HalfExtents, out _, out _, out _);
        return d2 <= c.Radius * c.Radius;
    }

    public static bool Overlaps(in Obb box, in Capsule c) => Overlaps(c, box);

    /// <summary>Separating-axis test over the 15 candidate axes.</summary>
    public static bool Overlaps(in Obb a, in Obb b) => ObbObbSat(a, b, true, out _, out _);

    public static bool Overlaps(in Sphere s, in Aabb box) =>
        Vector3.DistanceSquared(s.Center, Vector3.Clamp(s.Center, box.Min, box.Max)) <= s.Radius * s.Radius;

    /// <summary>
    /// SAT for two boxes, worked in a's frame: R[i, j] = a_i . b_j and t = centre offset in a's axes.
    /// With <paramref name="earlyOut"/> it stops at the first separating axis; otherwise it also reports
    /// the axis of least overlap (world space, pointing from b to a) and that overlap.
    /// </summary>
    static bool ObbObbSat(in Obb a, in Obb b, bool earlyOut, out Vector3 axis, out float overlap)
    {
        a.GetAxes(out var a0, out var a1, out var a2);
        b.GetAxes(out var b0, out var b1, out var b2);
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        var d = a.Center - b.Center;

        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        r[0] = Vector3.Dot(a0, b0); r[1] = Vector3.Dot(a0, b1); r[2] = Vector3.Dot(a0, b2);
        r[3] = Vector3.Dot(a1, b0); r[4] = Vector3.Dot(a1, b1); r[5] = Vector3.Dot(a1, b2);
        r[6] = Vector3.Dot(a2, b0); r[7] = Vector3.Dot(a2, b1); r[8] = Vector3.Dot(a2, b2);
        // The epsilon keeps near-parallel edge pairs (a zero cross product) from reporting a false gap.
        for (int k = 0; k < 9; k++) abs[k] = MathF.Abs(r[k]) + 1e-6f;
        var t = new Vector3(Vector3.Dot(d, a0), Vector3.Dot(d, a1), Vector3.Dot(d, a2));

        axis = Vector3.UnitY;
        overlap = float.MaxValue;
        float bestScore = float.MaxValue;
        int bestKind = -1, bestI = 0, bestJ = 0;

        // a's face axes.
        for (int i = 0; i < 3; i++)
        {
            float rb = hb.X * abs[i * 3] + hb.Y * abs[i * 3 + 1] + hb.Z * abs[i * 3 + 2];
            float o = ha[i] + rb - MathF.Abs(t[i]);
            if (o < 0f) return Separated(out axis, out overlap);
            if (o < bestScore) { bestScore = overlap = o; bestKind = 0; bestI = i; }
        }
        // b's face axes.
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * abs[j] + ha.Y * abs[3 + j] + ha.Z * abs[6 + j];
            float dist = MathF.Abs(t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j]);
            float o = ra + hb[j] - dist;
            if (o < 0f) return Separated(out axis, out overlap);
            if (o < bestScore) { bestScore = overlap = o; bestKind = 1; bestJ = j; }
        }
        // Edge pairs a_i x b_j; projections written out with the cyclic neighbours i1, i2 and j1, j2.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * abs[i2 * 3 + j] + ha[i2] * abs[i1 * 3 + j];
                float rb = hb[j1] * abs[i * 3 + j2] + hb[j2] * abs[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                float o = ra + rb - dist;
                if (o < 0f) return Separated(out axis, out overlap);
                if (earlyOut) continue;
                // |a_i x b_j|; parallel edges are covered by the face axes.
                float len2 = 1f - r[i * 3 + j] * r[i * 3 + j];
                if (len2 < 1e-8f) continue;
                o /= MathF.Sqrt(len2);
                // Prefer face axes: an edge axis must win clearly, which keeps resting contacts steady.
                float score = o * 1.05f + 1e-4f;
                if (score < bestScore) { bestScore = score; overlap = o; bestKind = 2; bestI = i; bestJ = j; }
            }
        }
        if (earlyOut) return true;

        var ai = bestI == 0 ? a0 : bestI == 1 ? a1 : a2;
        var bj = bestJ == 0 ? b0 : bestJ == 1 ? b1 : b2;
        axis = bestKind switch
        {
            0 => ai,
            1 => bj,
            _ => Vector3.Normalize(Vector3.Cross(ai, bj)),
        };
        if (Vector3.Dot(axis, d) < 0f) axis = -axis;
        return true;
    }

    static bool Separated(out Vector3 axis, out float overlap)
    {
        axis = Vector3.Zero;
        overlap = 0f;
        return false;
    }
}
