/*
 * Gives the physics step one value type, `WorldShape`, for box, sphere and capsule colliders,
 * together with the pair tests and casts that work on it. `AddCollider` and `RefreshEntry` build a
 * shape with `Of` and cache it in the collider's record. `ContactPass` then inflates a copy, runs
 * `Penetrate` on it and translates the cached shapes by the push, while `FindTriggers` uses
 * `Overlap` and, for fast moves, `SweptOverlap`. The switches on `kind` take the box as their
 * default branch, so a new kind without its own case would be read as a box.
 */
using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal enum ShapeKind : byte { Box, Sphere, Capsule }

    /// <summary>A collider's shape in world space, cached between transform changes.</summary>
    internal struct WorldShape
    {
        /// <summary>
        /// Selects which one of `box`, `sphere` and `capsule` is filled; the other two stay at
        /// their default values and must not be read.
        /// </summary>
        public ShapeKind kind;
        public Obb box;
        public Sphere sphere;
        public Capsule capsule;
        /// <summary>
        /// World box around the shape, handed to the broad phase and compared before the exact
        /// tests. It has to change together with the shape, or pairs are filtered by an outdated
        /// position.
        /// </summary>
        public Aabb bounds;
        /// <summary>Smallest half width of the shape in any direction.</summary>
        public float thickness;

        /// <summary>
        /// Takes a snapshot: the result does not follow the collider, so `RefreshEntry` calls this
        /// again once the transform version, centre or size differs from what was stored.
        /// </summary>
        public static WorldShape Of(Collider c)
        {
            var s = new WorldShape();
            switch (c)
            {
                case SphereCollider sc:
                    s.kind = ShapeKind.Sphere;
                    s.sphere = sc.WorldSphere;
                    break;
                case CapsuleCollider cc:
                    s.kind = ShapeKind.Capsule;
                    s.capsule = cc.WorldCapsule;
                    break;
                case BoxCollider bc:
                    s.kind = ShapeKind.Box;
                    s.box = bc.WorldBox;
                    break;
                // Any other collider type is represented by its own bounds, as a box.
                default:
                    s.kind = ShapeKind.Box;
                    s.box = Obb.FromAabb(c.bounds);
                    break;
            }
            // Must come after the switch, because it derives bounds and thickness from the kind
            // and shape just stored.
            s.Finish();
            return s;
        }

        void Finish()
        {
            switch (kind)
            {
                case ShapeKind.Sphere:
                    bounds = sphere.ToAabb();
                    thickness = sphere.Radius;
                    break;
                case ShapeKind.Capsule:
                    bounds = capsule.ToAabb();
                    thickness = capsule.Radius;
                    break;
                default:
                    bounds = box.ToAabb();
                    // A box is as thin as its smallest half extent: (2, 0.1, 3) gives 0.1.
                    // `SweptOverlap` spaces its samples by this value.
                    var h = box.HalfExtents;
                    thickness = MathF.Min(h.X, MathF.Min(h.Y, h.Z));
                    break;
            }
        }

        /// <summary>
        /// Returns a moved copy and leaves this shape as it was. Thickness carries over because
        /// moving does not alter size, and the bounds are shifted instead of being derived again.
        /// </summary>
        public WorldShape Translated(Vector3 d)
        {
            var s = this;
            switch (kind)
            {
                case ShapeKind.Sphere: s.sphere = new Sphere(sphere.Center + d, sphere.Radius); break;
                case ShapeKind.Capsule: s.capsule = new Capsule(capsule.A + d, capsule.B + d, capsule.Radius); break;
                default: s.box = new Obb(box.Center + d, box.HalfExtents, box.Rotation); break;
            }
            s.bounds = bounds.Translated(d);
            return s;
        }

        /// <summary>The shape grown by <paramref name="margin"/> on every side.</summary>
        public WorldShape Inflated(float margin)
        {
            var s = this;
            switch (kind)
            {
                case ShapeKind.Sphere: s.sphere = new Sphere(sphere.Center, sphere.Radius + margin); break;
                case ShapeKind.Capsule: s.capsule = new Capsule(capsule.A, capsule.B, capsule.Radius + margin); break;
                // Each half extent grows by the margin, so the box keeps square corners and its
                // rotation, whereas a sphere or capsule only gains radius.
                default: s.box = new Obb(box.Center, box.HalfExtents + new Vector3(margin), box.Rotation); break;
            }
            s.bounds = bounds.Expand(margin);
            s.thickness += margin;
            return s;
        }

        /// <summary>Inner point of the shape nearest to <paramref name="p"/>: the centre, or a point on a capsule's axis.</summary>
        public Vector3 Core(Vector3 p) => kind switch
        {
            ShapeKind.Sphere => sphere.Center,
            ShapeKind.Capsule => Geometry.ClosestPointOnSegment(p, capsule.A, capsule.B),
            _ => box.Center,
        };

        /// <summary>Point of the solid shape nearest to <paramref name="p"/>; the point itself when inside.</summary>
        public Vector3 ClosestPoint(Vector3 p)
        {
            switch (kind)
            {
                case ShapeKind.Sphere: return OnBall(p, sphere.Center, sphere.Radius);
                // A capsule acts as a ball centred on the axis point nearest to `p`.
                case ShapeKind.Capsule: return OnBall(p, Geometry.ClosestPointOnSegment(p, capsule.A, capsule.B), capsule.Radius);
                default: return box.ClosestPoint(p);
            }
        }

        public bool Contains(Vector3 p)
        {
            switch (kind)
            {
                // Comparing squares avoids a square root; a point exactly on the surface counts as
                // inside.
                case ShapeKind.Sphere: return Vector3.DistanceSquared(p, sphere.Center) <= sphere.Radius * sphere.Radius;
                case ShapeKind.Capsule:
                    return Vector3.DistanceSquared(p, Geometry.ClosestPointOnSegment(p, capsule.A, capsule.B)) <= capsule.Radius * capsule.Radius;
                default: return box.Contains(p);
            }
        }

        /// <summary>
        /// Pulls `p` back to the ball's surface when it lies outside. With `p` 5 units from `c` and
        /// `r` = 2, the offset is scaled by 0.4 and ends 2 units from `c`. For a non-negative
        /// radius, `p` equal to `c` returns early, so the division never sees a zero length.
        /// </summary>
        static Vector3 OnBall(Vector3 p, Vector3 c, float r)
        {
            var d = p - c;
            float len = d.Length();
            return len <= r ? p : c + d * (r / len);
        }
    }

    /// <summary>
    /// Exact test only, with no bounds check of its own; `FindTriggers` and `SweptOverlap` compare
    /// bounds first so that most distant pairs never get here.
    /// </summary>
    static bool Overlap(in WorldShape a, in WorldShape b)
    {
        switch (a.kind)
        {
            case ShapeKind.Sphere:
                switch (b.kind)
                {
                    case ShapeKind.Sphere: return Geometry.Overlaps(a.sphere, b.sphere);
                    case ShapeKind.Capsule: return Geometry.Overlaps(a.sphere, b.capsule);
                    default: return Geometry.Overlaps(a.sphere, b.box);
                }
            case ShapeKind.Capsule:
                switch (b.kind)
                {
                    case ShapeKind.Sphere: return Geometry.Overlaps(a.capsule, b.sphere);
                    case ShapeKind.Capsule: return Geometry.Overlaps(a.capsule, b.capsule);
                    default: return Geometry.Overlaps(a.capsule, b.box);
                }
            default:
                switch (b.kind)
                {
                    case ShapeKind.Sphere: return Geometry.Overlaps(a.box, b.sphere);
                    case ShapeKind.Capsule: return Geometry.Overlaps(a.box, b.capsule);
                    default: return Geometry.Overlaps(a.box, b.box);
                }
        }
    }

    /// <summary>Normal points from b towards a; moving a by normal * depth separates them.</summary>
    static bool Penetrate(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // The arguments keep their a, b order in each case, since swapping them would turn the
        // normal around and push the body further in. `ContactPass` passes a shape grown by
        // `contactOffset` as `a` and subtracts that offset from the depth afterwards.
        switch (a.kind)
        {
            case ShapeKind.Sphere:
                switch (b.kind)
                {
                    case ShapeKind.Sphere: return Geometry.Penetration(a.sphere, b.sphere, out normal, out depth);
                    case ShapeKind.Capsule: return Geometry.Penetration(a.sphere, b.capsule, out normal, out depth);
                    default: return Geometry.Penetration(a.sphere, b.box, out normal, out depth);
                }
            case ShapeKind.Capsule:
                switch (b.kind)
                {
                    case ShapeKind.Sphere: return Geometry.Penetration(a.capsule, b.sphere, out normal, out depth);
                    case ShapeKind.Capsule: return Geometry.Penetration(a.capsule, b.capsule, out normal, out depth);
                    default: return Geometry.Penetration(a.capsule, b.box, out normal, out depth);
                }
            default:
                switch (b.kind)
                {
                    case ShapeKind.Sphere: return Geometry.Penetration(a.box, b.sphere, out normal, out depth);
                    case ShapeKind.Capsule: return Geometry.Penetration(a.box, b.capsule, out normal, out depth);
                    default: return Geometry.Penetration(a.box, b.box, out normal, out depth);
                }
        }
    }

    /// <summary>
    /// Picks the overload for the stored shape and passes `dir` and `maxDistance` on unchanged,
    /// without normalizing or clamping them.
    /// </summary>
    static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere: return Geometry.Raycast(origin, dir, maxDistance, s.sphere, out distance, out normal);
            case ShapeKind.Capsule: return Geometry.Raycast(origin, dir, maxDistance, s.capsule, out distance, out normal);
            default: return Geometry.Raycast(origin, dir, maxDistance, s.box, out distance, out normal);
        }
    }

    static bool SphereCast(in WorldShape s, Vector3 origin, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere: return Geometry.SphereCast(origin, radius, dir, maxDistance, s.sphere, out distance, out normal);
            case ShapeKind.Capsule: return Geometry.SphereCast(origin, radius, dir, maxDistance, s.capsule, out distance, out normal);
            default: return Geometry.SphereCast(origin, radius, dir, maxDistance, s.box, out distance, out normal);
        }
    }

    /// <summary>
    /// Whether <paramref name="s"/>, moving by <paramref name="delta"/> to where it is now, touched
    /// <paramref name="other"/> on the way. Samples the path closely enough that the two shapes cannot
    /// pass each other between samples; the end points are not tested here.
    /// </summary>
    static bool SweptOverlap(in WorldShape s, Vector3 delta, in WorldShape other)
    {
        float length = delta.Length();
        // On a path through both centres, two shapes overlap for at least twice their summed
        // thickness, so a factor of 1.8 leaves some margin. The floor prevents division by zero
        // when both are flat.
        float spacing = MathF.Max(1.8f * (s.thickness + other.thickness), 1e-3f);
        // Thicknesses of 0.5 and 0.5 give a spacing of 1.8, so a move of 3 yields n = 2 and a
        // single sample halfway. The cap limits the work to 63 samples, which then lie further
        // apart than `spacing`.
        int n = Math.Min((int)MathF.Ceiling(length / spacing), 64);
        // Starts at 1 and stops before n to leave out both end points; a move no longer than one
        // spacing therefore takes no samples.
        for (int k = 1; k < n; k++)
        {
            // `s` already stands at the end of the move, so samples are placed by stepping back:
            // with n = 4, k = 1 goes back three quarters of `delta`. The cast keeps k / n from
            // being an integer division, which would give 0.
            var sample = s.Translated(-delta * (1f - (float)k / n));
            if (sample.bounds.Overlaps(other.bounds) && Overlap(sample, other)) return true;
        }
        return false;
    }
}
