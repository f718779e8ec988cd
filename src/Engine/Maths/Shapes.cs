using System.Numerics;
using Velto.Engine.Physics;

namespace Velto.Engine.Maths;

/// <summary>Axis-aligned box in world space. All tests treat the boundary as inside.</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Aabb FromCenterExtents(Vector3 center, Vector3 halfExtents)
    {
        halfExtents = Vector3.Abs(halfExtents);
        return new Aabb(center - halfExtents, center + halfExtents);
    }

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    public bool Contains(in Aabb other) =>
        other.Min.X >= Min.X && other.Max.X <= Max.X &&
        other.Min.Y >= Min.Y && other.Max.Y <= Max.Y &&
        other.Min.Z >= Min.Z && other.Max.Z <= Max.Z;

    /// <summary>Grows the box by <paramref name="margin"/> on every side.</summary>
    public Aabb Expand(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>Grows the box by a per-axis margin on both sides of each axis.</summary>
    public Aabb Expand(Vector3 margin) => new(Min - margin, Max + margin);

    /// <summary>Smallest box holding this box and <paramref name="point"/>.</summary>
    public Aabb Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Box covering this box moved along <paramref name="delta"/> (start and end positions).</summary>
    public Aabb Swept(Vector3 delta) => new(Min + Vector3.Min(delta, Vector3.Zero), Max + Vector3.Max(delta, Vector3.Zero));

    public Aabb Translated(Vector3 offset) => new(Min + offset, Max + offset);

    public override string ToString() => $"Aabb({Min} .. {Max})";
}

/// <summary>Oriented box: a local box of half size <see cref="HalfExtents"/> rotated about its centre.</summary>
public readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Vector3 HalfExtents;
    public readonly Quaternion Rotation;

    public Obb(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        Center = center;
        HalfExtents = Vector3.Abs(halfExtents);
        Rotation = rotation;
    }

    public Obb(Vector3 center, Vector3 halfExtents) : this(center, halfExtents, Quaternion.Identity) { }

    public static Obb FromAabb(in Aabb box) => new(box.Center, box.Extents, Quaternion.Identity);

    /// <summary>
    /// Box in local space (<paramref name="localCenter"/>, <paramref name="localHalfExtents"/>) placed by a
    /// world matrix (row-vector convention, as System.Numerics). Scale is folded into the half extents.
    /// A sheared matrix (non-uniform scale under a rotated parent) has no exact box; its axes are
    /// orthonormalised with X kept exact, which is close for the mild cases a scene produces.
    /// </summary>
    public static Obb FromMatrix(in Matrix4x4 world, Vector3 localCenter, Vector3 localHalfExtents)
    {
        var center = Vector3.Transform(localCenter, world);
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        var half = Vector3.Abs(localHalfExtents) * new Vector3(sx, sy, sz);
        if (sx < 1e-12f || sy < 1e-12f || sz < 1e-12f)
            return new Obb(center, half, Quaternion.Identity);

        // Gram-Schmidt so the rotation is a proper orthonormal frame.
        var ax = x / sx;
        var ay = y - ax * Vector3.Dot(y, ax);
        float ly = ay.Length();
        ay = ly > 1e-12f ? ay / ly : Geometry.AnyPerpendicular(ax);
        var az = Vector3.Cross(ax, ay);
        // A mirrored matrix flips z; the box is symmetric so only the frame handedness changes.
        var m = new Matrix4x4(
            ax.X, ax.Y, ax.Z, 0,
            ay.X, ay.Y, ay.Z, 0,
            az.X, az.Y, az.Z, 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return new Obb(center, half, q);
    }

    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The three unit axes of the box in world space.</summary>
    public void GetAxes(out Vector3 x, out Vector3 y, out Vector3 z)
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
    }

    /// <summary>World point to box space (origin at the centre, axes aligned).</summary>
    public Vector3 ToLocal(Vector3 worldPoint) => Vector3.Transform(worldPoint - Center, Quaternion.Conjugate(Rotation));

    public Vector3 ToLocalDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Conjugate(Rotation));

    public Vector3 ToWorld(Vector3 localPoint) => Center + Vector3.Transform(localPoint, Rotation);

    public Vector3 ToWorldDirection(Vector3 localDir) => Vector3.Transform(localDir, Rotation);

    public Aabb ToAabb()
    {
        GetAxes(out var x, out var y, out var z);
        var e = Vector3.Abs(x) * HalfExtents.X + Vector3.Abs(y) * HalfExtents.Y + Vector3.Abs(z) * HalfExtents.Z;
        return new Aabb(Center - e, Center + e);
    }

    /// <summary>Closest point of the solid box to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var local = Vector3.Clamp(ToLocal(point), -HalfExtents, HalfExtents);
        return ToWorld(local);
    }

    public bool Contains(Vector3 point)
    {
        var p = Vector3.Abs(ToLocal(point));
        return p.X <= HalfExtents.X && p.Y <= HalfExtents.Y && p.Z <= HalfExtents.Z;
    }

    public override string ToString() => $"Obb(c={Center}, h={HalfExtents}, r={Rotation})";
}

public readonly struct Sphere
{
    public readonly Vector3 Center;
    public readonly float Radius;

    public Sphere(Vector3 center, float radius)
    {
        Center = center;
        Radius = radius;
    }

    public Aabb ToAabb() => Aabb.FromCenterExtents(Center, new Vector3(Radius));

    public override string ToString() => $"Sphere(c={Center}, r={Radius})";
}

/// <summary>Segment A..B swept by a sphere of <see cref="Radius"/>; A and B are the end-cap centres.</summary>
public readonly struct Capsule
{
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;

    public Capsule(Vector3 a, Vector3 b, float radius)
    {
        A = a;
        B = b;
        Radius = radius;
    }

    public Aabb ToAabb() => new(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius));

    public override string ToString() => $"Capsule({A} .. {B}, r={Radius})";
}
