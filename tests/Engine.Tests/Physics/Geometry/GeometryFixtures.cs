/*
 * Supplies the shapes, dispatch and reference calculations that the geometry tests share.
 * TestShape wraps a sphere, capsule or box behind one type, and Shapes builds them, forwards pairs
 * and casts to the matching Geometry overload, and draws random ones. DistanceTo and
 * SignedDistanceTo give point distances that the tests compare engine results with, and
 * FirstContact searches along a path using the signed one. Those distances still rely on engine
 * helpers for closest points and local coordinates.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics;

/// <summary>
/// The switches on this type treat Obb as the fallback arm, so a new kind would be handled as a box
/// until each switch gains its own arm.
/// </summary>
public enum ShapeKind { Sphere, Capsule, Obb }

/// <summary>One of the three shapes, so tables can mix pairs and dispatch to the typed queries.</summary>
public readonly struct TestShape
{
    /// <summary>
    /// Tells which of the three shape fields holds data; the other two are left at default and must
    /// not be read.
    /// </summary>
    public readonly ShapeKind Kind;
    public readonly Sphere Sphere;
    public readonly Capsule Capsule;
    public readonly Obb Obb;

    /// <summary>
    /// Private, so a shape is made through the conversions below, which keep Kind and the filled
    /// field in step.
    /// </summary>
    TestShape(ShapeKind kind, Sphere s, Capsule c, Obb b)
    {
        Kind = kind;
        Sphere = s;
        Capsule = c;
        Obb = b;
    }

    /// <summary>
    /// Being implicit, these conversions let table rows and the arms of Moved give a plain Sphere,
    /// Capsule or Obb where a TestShape is expected.
    /// </summary>
    public static implicit operator TestShape(Sphere s) => new(ShapeKind.Sphere, s, default, default);
    public static implicit operator TestShape(Capsule c) => new(ShapeKind.Capsule, default, c, default);
    public static implicit operator TestShape(Obb b) => new(ShapeKind.Obb, default, default, b);

    /// <summary>
    /// Returns a shifted copy and leaves this shape as it was. Size and rotation carry over, so a
    /// test can try a push without disturbing the pair.
    /// </summary>
    public TestShape Moved(Vector3 d) => Kind switch
    {
        ShapeKind.Sphere => new Sphere(Sphere.Center + d, Sphere.Radius),
        ShapeKind.Capsule => new Capsule(Capsule.A + d, Capsule.B + d, Capsule.Radius),
        _ => new Obb(Obb.Center + d, Obb.HalfExtents, Obb.Rotation),
    };

    public Vector3 Center => Kind switch
    {
        ShapeKind.Sphere => Sphere.Center,
        ShapeKind.Capsule => (Capsule.A + Capsule.B) * 0.5f,
        _ => Obb.Center,
    };

    /// <summary>Distance from a point to the solid shape (0 inside), computed the plain way.</summary>
    public float DistanceTo(Vector3 p) => Kind switch
    {
        ShapeKind.Sphere => MathF.Max(0f, Vector3.Distance(p, Sphere.Center) - Sphere.Radius),
        ShapeKind.Capsule => MathF.Max(0f, Vector3.Distance(p, Geometry.ClosestPointOnSegment(p, Capsule.A, Capsule.B)) - Capsule.Radius),
        _ => Vector3.Distance(p, Obb.ClosestPoint(p)),
    };

    /// <summary>Signed distance to the surface: negative inside. Convex along any line, like the plain distance.</summary>
    public float SignedDistanceTo(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.Distance(p, Sphere.Center) - Sphere.Radius;
            case ShapeKind.Capsule:
                return Vector3.Distance(p, Geometry.ClosestPointOnSegment(p, Capsule.A, Capsule.B)) - Capsule.Radius;
            default:
                // Per-axis distance past the box faces in local space, negative where the point is
                // between the two faces of that axis.
                var q = Vector3.Abs(Obb.ToLocal(p)) - Obb.HalfExtents;
                // Nonzero only when all three axes are negative, where the largest is the nearest
                // face. With half extents 0.5, local (0.2, 0, 0) gives q = (-0.3, -0.5, -0.5) and
                // a result of -0.3. Local (0.8, 0.9, 0) gives (0.3, 0.4, -0.5), so this term is 0
                // and the length is 0.5.
                float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                return Vector3.Max(q, Vector3.Zero).Length() + inside;
        }
    }

    /// <summary>
    /// Without this, failure messages that interpolate a TestShape would show just the struct's
    /// type name.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ShapeKind.Sphere => Sphere.ToString(),
        ShapeKind.Capsule => Capsule.ToString(),
        _ => Obb.ToString(),
    };
}

public static class Shapes
{
    public static Sphere Sph(float x, float y, float z, float r) => new(new Vector3(x, y, z), r);

    /// <summary>
    /// The two points are the ends of the inner segment, and the round caps reach r beyond them:
    /// ends at y = -1 and 1 with radius 0.5 span -1.5 to 1.5.
    /// </summary>
    public static Capsule Cap(float ax, float ay, float az, float bx, float by, float bz, float r) =>
        new(new Vector3(ax, ay, az), new Vector3(bx, by, bz), r);

    /// <summary>
    /// Takes half sizes: x = 3 with hx = 0.1 spans 2.9 to 3.1.
    /// </summary>
    public static Obb Box(float x, float y, float z, float hx, float hy, float hz) =>
        new(new Vector3(x, y, z), new Vector3(hx, hy, hz));

    /// <summary>
    /// The axis is normalised here, so callers may pass any nonzero vector, such as (1, 2, 3).
    /// </summary>
    public static Obb Box(float x, float y, float z, float hx, float hy, float hz, Vector3 axis, float degrees) =>
        new(new Vector3(x, y, z), new Vector3(hx, hy, hz), Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f));

    /// <summary>
    /// Keeps the argument order, so swapping a and b reaches a different overload for mixed kinds.
    /// </summary>
    public static bool Overlaps(TestShape a, TestShape b) => (a.Kind, b.Kind) switch
    {
        (ShapeKind.Sphere, ShapeKind.Sphere) => Geometry.Overlaps(a.Sphere, b.Sphere),
        (ShapeKind.Sphere, ShapeKind.Capsule) => Geometry.Overlaps(a.Sphere, b.Capsule),
        (ShapeKind.Sphere, ShapeKind.Obb) => Geometry.Overlaps(a.Sphere, b.Obb),
        (ShapeKind.Capsule, ShapeKind.Sphere) => Geometry.Overlaps(a.Capsule, b.Sphere),
        (ShapeKind.Capsule, ShapeKind.Capsule) => Geometry.Overlaps(a.Capsule, b.Capsule),
        (ShapeKind.Capsule, ShapeKind.Obb) => Geometry.Overlaps(a.Capsule, b.Obb),
        (ShapeKind.Obb, ShapeKind.Sphere) => Geometry.Overlaps(a.Obb, b.Sphere),
        (ShapeKind.Obb, ShapeKind.Capsule) => Geometry.Overlaps(a.Obb, b.Capsule),
        _ => Geometry.Overlaps(a.Obb, b.Obb),
    };

    /// <summary>
    /// The order of a and b matters here, because the tests expect the normal to point from b to a.
    /// </summary>
    public static bool Penetration(TestShape a, TestShape b, out Vector3 n, out float d)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere): return Geometry.Penetration(a.Sphere, b.Sphere, out n, out d);
            case (ShapeKind.Sphere, ShapeKind.Capsule): return Geometry.Penetration(a.Sphere, b.Capsule, out n, out d);
            case (ShapeKind.Sphere, ShapeKind.Obb): return Geometry.Penetration(a.Sphere, b.Obb, out n, out d);
            case (ShapeKind.Capsule, ShapeKind.Sphere): return Geometry.Penetration(a.Capsule, b.Sphere, out n, out d);
            case (ShapeKind.Capsule, ShapeKind.Capsule): return Geometry.Penetration(a.Capsule, b.Capsule, out n, out d);
            case (ShapeKind.Capsule, ShapeKind.Obb): return Geometry.Penetration(a.Capsule, b.Obb, out n, out d);
            case (ShapeKind.Obb, ShapeKind.Sphere): return Geometry.Penetration(a.Obb, b.Sphere, out n, out d);
            case (ShapeKind.Obb, ShapeKind.Capsule): return Geometry.Penetration(a.Obb, b.Capsule, out n, out d);
            default: return Geometry.Penetration(a.Obb, b.Obb, out n, out d);
        }
    }

    public static bool Raycast(Vector3 o, Vector3 dir, float max, TestShape s, out float t, out Vector3 n) => s.Kind switch
    {
        ShapeKind.Sphere => Geometry.Raycast(o, dir, max, s.Sphere, out t, out n),
        ShapeKind.Capsule => Geometry.Raycast(o, dir, max, s.Capsule, out t, out n),
        _ => Geometry.Raycast(o, dir, max, s.Obb, out t, out n),
    };

    public static bool SphereCast(Vector3 o, float r, Vector3 dir, float max, TestShape s, out float t, out Vector3 n) => s.Kind switch
    {
        ShapeKind.Sphere => Geometry.SphereCast(o, r, dir, max, s.Sphere, out t, out n),
        ShapeKind.Capsule => Geometry.SphereCast(o, r, dir, max, s.Capsule, out t, out n),
        _ => Geometry.SphereCast(o, r, dir, max, s.Obb, out t, out n),
    };

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, since normalising the cube's
    /// corners too would favour diagonal directions. Very short vectors are dropped to avoid
    /// dividing by almost zero. The number of draws varies, so changes here shift all later values
    /// of a seeded run.
    /// </summary>
    public static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    static Vector3 RandomIn(Random rng, float extent) =>
        new(Range(rng, -extent, extent), Range(rng, -extent, extent), Range(rng, -extent, extent));

    static float Range(Random rng, float min, float max) => min + rng.NextSingle() * (max - min);

    /// <summary>
    /// The centre lies in a cube of half size spread, and sizes have positive lower bounds, so no
    /// shape is degenerate. The order of the draws decides which scenes a seed produces.
    /// </summary>
    public static TestShape RandomShape(Random rng, ShapeKind kind, float spread)
    {
        var c = RandomIn(rng, spread);
        switch (kind)
        {
            case ShapeKind.Sphere:
                return new Sphere(c, Range(rng, 0.2f, 1.2f));
            case ShapeKind.Capsule:
                var half = RandomUnit(rng) * Range(rng, 0.1f, 1.2f);
                return new Capsule(c - half, c + half, Range(rng, 0.1f, 0.8f));
            default:
                var h = new Vector3(Range(rng, 0.1f, 1.5f), Range(rng, 0.1f, 1.5f), Range(rng, 0.1f, 1.5f));
                // Half a turn is enough to reach any orientation, because the random axis may
                // point either way.
                return new Obb(c, h, Quaternion.CreateFromAxisAngle(RandomUnit(rng), Range(rng, 0f, MathF.PI)));
        }
    }

    /// <summary>
    /// First t in [0, max] where the gap from <paramref name="center"/>(t) to a convex shape drops to
    /// <paramref name="radius"/>; the gap is convex in t, so minimise by ternary search and bisect the entry.
    /// </summary>
    public static float? FirstContact(TestShape s, Vector3 origin, Vector3 dir, float max, float radius, out float minGap)
    {
        // Uses the signed distance so that a path through the shape gives a clearly negative
        // minimum. With a distance clamped at 0, ray hits would give a minimum of 0 and look like
        // grazing passes to the caller.
        float Gap(float t) => s.SignedDistanceTo(origin + dir * t) - radius;
        minGap = Gap(0f);
        // For a start in contact, minGap is the gap at the start, not the smallest along the path.
        if (minGap <= 0f) return 0f;
        float lo = 0f, hi = max;
        for (int i = 0; i < 200; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            // Convexity means the minimum cannot lie beyond the probe with the larger gap, so that
            // third is dropped.
            if (Gap(m1) < Gap(m2)) hi = m2; else lo = m1;
        }
        float tMin = (lo + hi) * 0.5f;
        minGap = MathF.Min(minGap, Gap(tMin));
        if (minGap > 0f) return null;
        // From here lo stays clear of the shape and hi stays in contact. For a unit sphere 5 ahead
        // and radius 0.5, the gap is 3.5 at the start and -1.5 at t = 5, and the bisection closes
        // in on 3.5.
        lo = 0f;
        hi = tMin;
        for (int i = 0; i < 100; i++)
        {
            float m = (lo + hi) * 0.5f;
            if (Gap(m) > 0f) lo = m; else hi = m;
        }
        return hi;
    }
}
