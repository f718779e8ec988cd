using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

// Ray and sphere casts. The direction must be normalised; distances run from 0 to maxDistance inclusive.
// A ray that starts inside (or on) a shape, or a sphere cast that starts overlapping it, hits at
// distance 0 with normal -dir. Otherwise the normal is the outward surface normal at the hit; for sphere
// casts it points from the shape towards the sphere centre at contact.
public static partial class Geometry
{
    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 dirNormalized, float maxDistance, in Obb box,
        out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(dirNormalized);
        if (!RayLocalBox(o, d, box.HalfExtents, maxDistance, out distance, out var n))
        {
            normal = Vector3.Zero;
            return false;
        }
        normal = n == Vector3.Zero ? -dirNormalized : box.ToWorldDirection(n);
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 dirNormalized, float maxDistance, in Aabb box,
        out float distance, out Vector3 normal)
    {
        var c = box.Center;
        if (!RayLocalBox(origin - c, dirNormalized, box.Extents, maxDistance, out distance, out normal))
            return false;
        if (normal == Vector3.Zero) normal = -dirNormalized;
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 dirNormalized, float maxDistance, in Sphere sphere,
        out float distance, out Vector3 normal) =>
        RaySphere(origin, dirNormalized, maxDistance, sphere.Center, sphere.Radius, out distance, out normal);

    public static bool Raycast(Vector3 origin, Vector3 dirNormalized, float maxDistance, in Capsule capsule,
        out float distance, out Vector3 normal) =>
        RayCapsule(origin, dirNormalized, maxDistance, capsule.A, capsule.B, capsule.Radius, out distance, out normal);

    // ---- sphere casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 dirNormalized, float maxDistance, in Sphere sphere,
        out float distance) =>
        SphereCast(origin, radius, dirNormalized, maxDistance, sphere, out distance, out _);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 dirNormalized, float maxDistance, in Sphere sphere,
        out float distance, out Vector3 normal) =>
        RaySphere(origin, dirNormalized, maxDistance, sphere.Center, sphere.Radius + radius, out distance, out normal);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 dirNormalized, float maxDistance, in Capsule capsule,
        out float distance) =>
        SphereCast(origin, radius, dirNormalized, maxDistance, capsule, out distance, out _);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 dirNormalized, float maxDistance, in Capsule capsule,
        out float distance, out Vector3 normal) =>
        RayCapsule(origin, dirNormalized, maxDistance, capsule.A, capsule.B, capsule.Radius + radius, out distance, out normal);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 dirNormalized, float maxDistance, in Obb box,
        out float distance) =>
        SphereCast(origin, radius, dirNormalized, maxDistance, box, out distance, out _);

    /// <summary>Exact: a ray against the box grown by <paramref name="radius"/> with rounded edges and corners.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 dirNormalized, float maxDistance, in Obb box,
        out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(dirNormalized);
        var h = box.HalfExtents;
        normal = Vector3.Zero;

        if (Vector3.DistanceSquared(o, Vector3.Clamp(o, -h, h)) <= radius * radius)
        {
            distance = 0f;
            normal = -dirNormalized;
            return true;
        }
        // The rounded box sits inside the box grown by radius on every side: a miss there is a miss.
        if (!RayLocalBox(o, d, h + new Vector3(radius), maxDistance, out distance, out var n))
            return false;

        // Which side of the original box the entry point lies beyond, per axis.
        var p = o + d * distance;
        var side = Vector3.Zero;
        int outside = 0;
        for (int i = 0; i < 3; i++)
        {
            if (p[i] > h[i]) { side[i] = 1f; outside++; }
            else if (p[i] < -h[i]) { side[i] = -1f; outside++; }
        }
        if (outside <= 1)
        {
            // Entered through a flat face of the rounded box (a zero normal: started on it).
            normal = n == Vector3.Zero ? -dirNormalized : box.ToWorldDirection(n);
            return true;
        }

        // Entered the grown box beside an edge or a corner. There the rounded box is the capsule around
        // that edge; a ray that leaves the edge's region unhit has already passed the round part and
        // cannot come back to it. At a corner the first hit is on one of the three edges meeting there.
        float best = float.MaxValue;
        var bestNormal = Vector3.Zero;
        var corner = side * h;
        for (int axis = 0; axis < 3; axis++)
        {
            if (outside == 2 && side[axis] != 0f) continue;
            var a = corner;
            var b = corner;
            if (outside == 2)
            {
                a[axis] = -h[axis];
                b[axis] = h[axis];
            }
            else
            {
                b[axis] = -corner[axis];
            }
            if (RayCapsule(o, d, maxDistance, a, b, radius, out float t, out var cn) && t < best)
            {
                best = t;
                bestNormal = cn;
            }
        }
        if (best == float.MaxValue)
        {
            distance = 0f;
            return false;
        }
        distance = best;
        normal = box.ToWorldDirection(bestNormal);
        return true;
    }

    // ---- primitives ----

    /// <summary>Slab test against a box centred at the origin. Zero normal when the origin is inside.</summary>
    static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 h, float maxDistance, out float distance, out Vector3 normal)
    {
        float tmin = 0f, tmax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return Miss(out distance, out normal);
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // ">=" so a ray starting on a face and heading in still reports that face.
            if (t1 >= tmin)
            {
                tmin = t1;
                axis = i;
                sign = di > 0f ? -1f : 1f;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return Miss(out distance, out normal);
        }
        distance = tmin;
        normal = axis < 0 ? Vector3.Zero : Unit(axis) * sign;
        return true;
    }

    static bool RaySphere(Vector3 origin, Vector3 dir, float maxDistance, Vector3 center, float radius,
        out float distance, out Vector3 normal)
    {
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            distance = 0f;
            normal = -dir;
            return true;
        }
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return Miss(out distance, out normal);
        float disc = b * b - c;
        if (disc < 0f) return Miss(out distance, out normal);
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return Miss(out distance, out normal);
        distance = t;
        normal = SafeNormalize(m + dir * t, -dir);
        return true;
    }

    static bool RayCapsule(Vector3 origin, Vector3 dir, float maxDistance, Vector3 a, Vector3 b, float radius,
        out float distance, out Vector3 normal)
    {
        var axisPoint = ClosestPointOnSegment(origin, a, b);
        if (Vector3.DistanceSquared(origin, axisPoint) <= radius * radius)
        {
            distance = 0f;
            normal = -dir;
            return true;
        }

        // Origin outside: every candidate lies in the capsule, so the nearest one is the entry point.
        float best = float.MaxValue;
        var bestNormal = Vector3.Zero;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > Epsilon * Epsilon)
        {
            // Side of the infinite cylinder, kept only between the end caps.
            var oa = origin - a;
            var dPerp = dir - ba * (Vector3.Dot(dir, ba) / baba);
            var oPerp = oa - ba * (Vector3.Dot(oa, ba) / baba);
            float qa = dPerp.LengthSquared();
            float qb = Vector3.Dot(oPerp, dPerp);
            float qc = oPerp.LengthSquared() - radius * radius;
            float disc = qb * qb - qa * qc;
            if (qa > 1e-12f && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                if (t >= 0f && t <= maxDistance)
                {
                    float s = Vector3.Dot(oa + dir * t, ba) / baba;
                    if (s >= 0f && s <= 1f)
                    {
                        best = t;
                        bestNormal = SafeNormalize(oPerp + dPerp * t, -dir);
                    }
                }
            }
        }
        if (RaySphere(origin, dir, maxDistance, a, radius, out float ta, out var na) && ta < best)
        {
            best = ta;
            bestNormal = na;
        }
        if (RaySphere(origin, dir, maxDistance, b, radius, out float tb, out var nb) && tb < best)
        {
            best = tb;
            bestNormal = nb;
        }
        if (best == float.MaxValue) return Miss(out distance, out normal);
        distance = best;
        normal = bestNormal;
        return true;
    }

    static bool Miss(out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }
}
