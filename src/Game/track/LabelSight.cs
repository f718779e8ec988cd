using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>
/// Whether the camera sees a label's anchor point: not when the water lies between them, nor when a piece
/// of road or a side wall does. The road and walls never move, so their boxes are gathered once per
/// loaded scene and kept sorted along the track.
/// </summary>
public static class LabelSight
{
    sealed class Cache { public int load = -1; public Aabb[] boxes = Array.Empty<Aabb>(); }
    static readonly RuntimeLocal<Cache> cache = new(() => new Cache());

    /// <summary>True when something solid of the level stands between <paramref name="eye"/> and <paramref name="point"/>.</summary>
    public static bool Hidden(Vector3 eye, Vector3 point)
    {
        // the water is opaque: a point on the other side of its surface is out of sight
        if ((eye.Y >= DeathPlane.WaterLevel) != (point.Y >= DeathPlane.WaterLevel)) return true;
        var list = Occluders();
        float z0 = MathF.Min(eye.Z, point.Z), z1 = MathF.Max(eye.Z, point.Z);
        var d = point - eye;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var b = ref list[i];
            if (b.Min.Z > z1) break;
            if (b.Max.Z < z0) continue;
            if (Crosses(eye, d, b)) return true;
        }
        return false;
    }

    /// <summary>Slab test: does the segment eye + t·d, t in (0, 1), pass through the box?</summary>
    public static bool Crosses(Vector3 eye, Vector3 d, in Aabb b)
    {
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? b.Min.X : axis == 1 ? b.Min.Y : b.Min.Z;
            float hi = axis == 0 ? b.Max.X : axis == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / v, c = (hi - o) / v;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        // touching the box at the point itself (a label resting on the road) is not being behind it
        return t0 < 0.999f && t1 > 0.001f;
    }

    static Aabb[] Occluders()
    {
        var rt = Runtime.Current;
        var kept = cache.Value;
        int load = rt.Scenes.LoadsDone;
        if (load == kept.load) return kept.boxes;
        kept.load = load;
        var found = new List<Aabb>();
        foreach (var c in rt.Scenes.FindAll<BoxCollider>())
        {
            if (c.isTrigger) continue;
            var go = c.gameObject;
            if (go.CompareTag(AllTarget.Ground) || go.layer == Templates.BoundsLayer) found.Add(c.bounds);
        }
        found.Sort(static (a, b) => a.Min.Z.CompareTo(b.Min.Z));
        kept.boxes = found.ToArray();
        return kept.boxes;
    }
}
