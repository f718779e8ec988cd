using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>A dynamic body. Colliders on its object and its descendants belong to it.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public bool useGravity = true;
    /// <summary>Kinematic bodies are moved by code only, but still report contacts and triggers.</summary>
    public bool isKinematic;
    public float mass = 1f;
    /// <summary>Rotation is never simulated; the flag is kept for scene data.</summary>
    public bool freezeRotation = true;
    /// <summary>The simulation never moves the body along these axes (code still may).</summary>
    public bool freezePositionX, freezePositionZ;

    public void AddForce(Vector3 v, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.VelocityChange: velocity += v; break;
            case ForceMode.Impulse: velocity += v / MathF.Max(mass, 1e-6f); break;
            case ForceMode.Acceleration: velocity += v * Time.fixedDeltaTime; break;
            default: velocity += v / MathF.Max(mass, 1e-6f) * Time.fixedDeltaTime; break;
        }
    }

    internal override void SysEnable() => Runtime.Current.Physics.AddBody(this);
    internal override void SysDisable() => Runtime.Current.Physics.RemoveBody(this);
}

/// <summary>Base of the 3D colliders. A trigger reports entering objects instead of blocking them.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center { get => centerV; set { centerV = value; ShapeChanged(); } }
    Vector3 centerV;
    internal int proxy = -1;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds of the collider.</summary>
    public abstract Aabb bounds { get; }

    internal override void SysEnable() => Runtime.Current.Physics.AddCollider(this);
    internal override void SysDisable() => Runtime.Current.Physics.RemoveCollider(this);

    // bumps the runtime's count of shape changes, so its physics world can tell at a glance that no
    // collider changed since it last looked
    protected void ShapeChanged()
    {
        if (owner != null) Interlocked.Increment(ref owner.shapeEpoch);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size { get => sizeV; set { sizeV = value; ShapeChanged(); } }
    Vector3 sizeV = Vector3.One;
    public Obb WorldBox
    {
        get
        {
            var t = transform;
            var s = t.lossyScale;
            var he = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
            return new Obb(t.TransformPoint(center), he, t.rotation);
        }
    }
    public override Aabb bounds => WorldBox.ToAabb();
}

public sealed class SphereCollider : Collider
{
    public float radius { get => radiusV; set { radiusV = value; ShapeChanged(); } }
    float radiusV = 0.5f;
    public Sphere WorldSphere
    {
        get
        {
            var s = transform.lossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Sphere(transform.TransformPoint(center), radius * k);
        }
    }
    public override Aabb bounds => WorldSphere.ToAabb();
}

public sealed class CapsuleCollider : Collider
{
    public float radius { get => radiusV; set { radiusV = value; ShapeChanged(); } }
    public float height { get => heightV; set { heightV = value; ShapeChanged(); } }
    /// <summary>0 = x, 1 = y, 2 = z axis.</summary>
    public int direction { get => directionV; set { directionV = value; ShapeChanged(); } }
    float radiusV = 0.5f, heightV = 2f;
    int directionV = 1;
    public Capsule WorldCapsule
    {
        get
        {
            var t = transform;
            var s = t.lossyScale;
            var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
            float along = direction == 0 ? MathF.Abs(s.X) : direction == 2 ? MathF.Abs(s.Z) : MathF.Abs(s.Y);
            float across = direction == 0 ? MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)) : direction == 2 ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            float r = radius * across;
            float half = MathF.Max(0, height * along * 0.5f - r);
            var c = t.TransformPoint(center);
            var dir = Vector3.Transform(axis, t.rotation);
            return new Capsule(c - dir * half, c + dir * half, r);
        }
    }
    public override Aabb bounds => WorldCapsule.ToAabb();
}

/// <summary>A contact report between a body and another collider.</summary>
public sealed class Collision
{
    /// <summary>Set for the handler it is reported to, cleared afterwards.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 normal { get; internal set; }
    public Vector3 point { get; internal set; }
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public Transform? transform => collider?.transform;
    public GameObject? gameObject => collider?.gameObject;
}

/// <summary>Physics queries and settings of the current runtime.</summary>
public static class Physics
{
    public static Vector3 gravity { get => Runtime.Current.Physics.gravity; set => Runtime.Current.Physics.gravity = value; }
    public const int AllLayers = ~0;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Runtime.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Runtime.Current.Physics.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider touched by a sphere swept from <paramref name="origin"/>; colliders overlapping it at the start are hits at distance 0.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Runtime.Current.Physics.SphereCastAll(origin, radius, direction, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
        => Runtime.Current.Physics.OverlapSphere(center, radius, layerMask);
}

public static class LayerMask
{
    public static int Of(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
}
