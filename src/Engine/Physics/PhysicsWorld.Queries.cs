using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

// Ray, sphere-cast and overlap queries over all enabled colliders, triggers included.
// Ties between equally near hits go to the collider registered first.
public sealed partial class PhysicsWorld
{
    readonly List<RaycastHit> hitBuffer = new(16);
    readonly List<int> hitSerials = new(16);

    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.gameObject.layer)) != 0;

    static float Reach(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Clamp(maxDistance, 0f, FarDistance);

    /// <summary>Nearest collider on the ray. Colliders the ray starts in are not hit, so a probe from inside the caster's own collider sees past it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        float reach = Reach(maxDistance);
        Refresh();
        broadPhase.QueryRay(origin, dir, reach, queryCandidates);

        bool found = false;
        int bestSerial = int.MaxValue;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            ref var r = ref records[queryCandidates[i]];
            if (!InMask(r.collider, layerMask) || r.shape.Contains(origin)) continue;
            if (!Raycast(r.shape, origin, dir, reach, out float d, out var n)) continue;
            if (found && (d > hit.distance || (d == hit.distance && r.serial > bestSerial))) continue;
            found = true;
            bestSerial = r.serial;
            hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, collider = r.collider };
        }
        return found;
    }

    /// <summary>
    /// Every collider touched by the sphere moving from <paramref name="origin"/> along <paramref name="direction"/>,
    /// nearest first, each once. Colliders the sphere overlaps at the start are hits at distance 0.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        float len = direction.Length();
        var dir = len < 1e-12f ? Vector3.UnitZ : direction / len;
        float reach = len < 1e-12f ? 0f : Reach(maxDistance);
        radius = MathF.Max(0f, radius);
        Refresh();
        var start = Aabb.FromCenterExtents(origin, new Vector3(radius));
        broadPhase.QueryAabbSweep(start, dir * reach, queryCandidates);

        hitBuffer.Clear();
        hitSerials.Clear();
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            ref var r = ref records[queryCandidates[i]];
            if (!InMask(r.collider, layerMask)) continue;
            if (!SphereCast(r.shape, origin, radius, dir, reach, out float d, out var n)) continue;
            var point = d <= 0f ? r.shape.ClosestPoint(origin) : origin + dir * d - n * radius;
            InsertHit(new RaycastHit { point = point, normal = n, distance = d, collider = r.collider }, r.serial);
        }
        var result = hitBuffer.ToArray();
        hitBuffer.Clear();
        return result;
    }

    /// <summary>Colliders overlapping the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        radius = MathF.Max(0f, radius);
        Refresh();
        var sphere = new Sphere(center, radius);
        var probe = new WorldShape { kind = ShapeKind.Sphere, sphere = sphere, bounds = sphere.ToAabb(), thickness = radius };
        broadPhase.QueryOverlaps(probe.bounds, queryCandidates);

        hitBuffer.Clear();
        hitSerials.Clear();
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            ref var r = ref records[queryCandidates[i]];
            if (!InMask(r.collider, layerMask) || !Overlap(probe, r.shape)) continue;
            InsertHit(new RaycastHit { collider = r.collider }, r.serial);
        }
        var result = new Collider[hitBuffer.Count];
        for (int i = 0; i < result.Length; i++) result[i] = hitBuffer[i].collider!; // buffered hits all have one
        hitBuffer.Clear();
        return result;
    }

    /// <summary>Keeps the hit buffer sorted by distance, then registration order.</summary>
    void InsertHit(in RaycastHit hit, int serial)
    {
        int i = hitBuffer.Count;
        while (i > 0 && (hitBuffer[i - 1].distance > hit.distance ||
                         (hitBuffer[i - 1].distance == hit.distance && hitSerials[i - 1] > serial))) i--;
        hitBuffer.Insert(i, hit);
        hitSerials.Insert(i, serial);
    }
}
