using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

// Penetration: when the shapes overlap (touching included) returns true with a unit normal pointing
// from b towards a and a depth >= 0; moving a by normal * depth separates them. Concentric shapes with
// no preferred direction push a up (+y), or along a perpendicular to a capsule axis.
public static partial class Geometry
{
    public static bool Penetration(in Sphere a, in Sphere b, out Vector3 normal, out float depth) =>
        PointPointPush(a.Center, b.Center, a.Radius + b.Radius, Vector3.Zero, out normal, out depth);

    public static bool Penetration(in Sphere a, in Capsule b, out Vector3 normal, out float depth)
    {
        var q = ClosestPointOnSegment(a.Center, b.A, b.B);
        return PointPointPush(a.Center, q, a.Radius + b.Radius, b.B - b.A, out normal, out depth);
    }

    public static bool Penetration(in Capsule a, in Sphere b, out Vector3 normal, out float depth)
    {
        var p = ClosestPointOnSegment(b.Center, a.A, a.B);
        return PointPointPush(p, b.Center, a.Radius + b.Radius, a.B - a.A, out normal, out depth);
    }

    public static bool Penetration(in Capsule a, in Capsule b, out Vector3 normal, out float depth)
    {
        float r = a.Radius + b.Radius;
        float d2 = SegmentSegmentClosest(a.A, a.B, b.A, b.B, out _, out _, out var pa, out var pb);
        if (d2 > r * r)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        float d = MathF.Sqrt(d2);
        if (d > Epsilon)
        {
            normal = (pa - pb) / d;
            depth = r - d;
            return true;
        }
        // Crossing axes: push along their common perpendicular, on the side where a's centre lies.
        var n = Vector3.Cross(a.B - a.A, b.B - b.A);
        float len = n.Length();
        n = len > Epsilon ? n / len : AnyPerpendicular(b.B - b.A == Vector3.Zero ? a.B - a.A : b.B - b.A);
        var centreDelta = (a.A + a.B - b.A - b.B) * 0.5f;
        if (Vector3.Dot(n, centreDelta) < 0f) n = -n;
        normal = n;
        depth = r;
        return true;
    }

    public static bool Penetration(in Sphere a, in Obb b, out Vector3 normal, out float depth)
    {
        var local = b.ToLocal(a.Center);
        var h = b.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var delta = local - clamped;
        float d2 = delta.LengthSquared();
        if (d2 > a.Radius * a.Radius)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        if (d2 > Epsilon * Epsilon)
        {
            float d = MathF.Sqrt(d2);
            normal = b.ToWorldDirection(delta / d);
            depth = a.Radius - d;
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        LeastFace(local, h, out var localNormal, out float toFace);
        normal = b.ToWorldDirection(localNormal);
        depth = a.Radius + toFace;
        return true;
    }

    public static bool Penetration(in Obb a, in Sphere b, out Vector3 normal, out float depth)
    {
        bool hit = Penetration(b, a, out normal, out depth);
        normal = -normal;
        return hit;
    }

    public static bool Penetration(in Capsule a, in Obb b, out Vector3 normal, out float depth)
    {
        var la = b.ToLocal(a.A);
        var lb = b.ToLocal(a.B);
        var h = b.HalfExtents;
        float d2 = SegmentLocalBoxClosest(la, lb, h, out _, out var onSeg, out var onBox);
        if (d2 > a.Radius * a.Radius)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        if (d2 > Epsilon * Epsilon)
        {
            float d = MathF.Sqrt(d2);
            normal = b.ToWorldDirection((onSeg - onBox) / d);
            depth = a.Radius - d;
            return true;
        }
        // Segment enters the box: least overlap over the box faces and segment x box-axis directions.
        var seg = lb - la;
        var bestAxis = Vector3.UnitY;
        float best = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            Vector3 l;
            if (i < 3)
            {
                l = Unit(i);
            }
            else
            {
                l = Vector3.Cross(seg, Unit(i - 3));
                float len = l.Length();
                if (len < 1e-5f) continue;
                l /= len;
            }
            float pa = Vector3.Dot(la, l), pb = Vector3.Dot(lb, l);
            float minA = MathF.Min(pa, pb) - a.Radius, maxA = MathF.Max(pa, pb) + a.Radius;
            float rb = h.X * MathF.Abs(l.X) + h.Y * MathF.Abs(l.Y) + h.Z * MathF.Abs(l.Z);
            float up = rb - minA;    // push a along +l
            float down = maxA + rb;  // push a along -l
            if (up <= down && up < best) { best = up; bestAxis = l; }
            else if (down < up && down < best) { best = down; bestAxis = -l; }
        }
        normal = b.ToWorldDirection(bestAxis);
        depth = best;
        return true;
    }

    public static bool Penetration(in Obb a, in Capsule b, out Vector3 normal, out float depth)
    {
        bool hit = Penetration(b, a, out normal, out depth);
        normal = -normal;
        return hit;
    }

    /// <summary>Box against box along the separating-axis candidate of least overlap.</summary>
    public static bool Penetration(in Obb a, in Obb b, out Vector3 normal, out float depth)
    {
        if (ObbObbSat(a, b, false, out normal, out depth)) return true;
        normal = Vector3.Zero;
        depth = 0f;
        return false;
    }

    static bool PointPointPush(Vector3 p, Vector3 q, float radius, Vector3 axis, out Vector3 normal, out float depth)
    {
        var delta = p - q;
        float d2 = delta.LengthSquared();
        if (d2 > radius * radius)
        {
            normal = Vector3.Zero;
            depth = 0f;
            return false;
        }
        float d = MathF.Sqrt(d2);
        if (d > Epsilon)
            normal = delta / d;
        else
            normal = axis.LengthSquared() > Epsilon * Epsilon ? AnyPerpendicular(axis) : Vector3.UnitY;
        depth = radius - d;
        return true;
    }

    /// <summary>Nearest face of a box (box space) to an inside point: outward normal and distance to it.</summary>
    static void LeastFace(Vector3 local, Vector3 h, out Vector3 localNormal, out float toFace)
    {
        toFace = float.MaxValue;
        localNormal = Vector3.UnitY;
        // y first so ties (a centred point) resolve upwards.
        for (int k = 0; k < 3; k++)
        {
            int i = k == 0 ? 1 : k == 1 ? 0 : 2;
            float d = h[i] - MathF.Abs(local[i]);
            if (d < toFace)
            {
                toFace = d;
                localNormal = Unit(i) * (local[i] < 0f ? -1f : 1f);
            }
        }
    }

    static Vector3 Unit(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
