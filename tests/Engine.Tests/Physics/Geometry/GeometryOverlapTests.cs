/*
 * Checks the overlap test between spheres, capsules and boxes, with a table of placed pairs and
 * with random pairs. Table rows are run in both argument orders, which must agree, and exact
 * touching counts as overlap. For random pairs, SampledGap measures from points on the first shape
 * to the second and also returns how far its estimate may exceed the true gap. Pairs within that
 * margin are skipped, and the decided ones are counted so that the test cannot pass on skips
 * alone.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using static Velto.Engine.Tests.Physics.Shapes;

namespace Velto.Engine.Tests.Physics;

public class GeometryOverlapTests
{
    /// <summary>
    /// Many rows sit just either side of contact, such as unit spheres 2 and 2.01 apart. A box of
    /// half size 0.5 turned by 45 degrees reaches 0.7071 along x, so a sphere of radius 0.5 touches
    /// it from 1.2 but not from 1.3, the limit being 1.2071. In the crossed-edge rows both boxes
    /// reach 1.4142, so they meet at 2.78 and are apart at 2.88, around the limit of 2.8284.
    /// </summary>
    public static TheoryData<string, TestShape, TestShape, bool> Cases => new()
    {
        { "sphere-sphere touching", Sph(0, 0, 0, 1), Sph(2, 0, 0, 1), true },
        { "sphere-sphere separated", Sph(0, 0, 0, 1), Sph(2.01f, 0, 0, 1), false },
        { "sphere-sphere concentric", Sph(0, 0, 0, 1), Sph(0, 0, 0, 0.1f), true },

        { "sphere-box face touching", Sph(0, 0, 0, 1), Box(1.5f, 0, 0, 0.5f, 0.5f, 0.5f), true },
        { "sphere-box separated", Sph(0, 0, 0, 1), Box(1.51f, 0, 0, 0.5f, 0.5f, 0.5f), false },
        { "sphere-box corner gap", Sph(1.2f, 1.2f, 0, 0.25f), Box(0, 0, 0, 1, 1, 1), false },
        { "sphere-box centre inside", Sph(0.1f, 0, 0, 0.01f), Box(0, 0, 0, 1, 1, 1), true },
        { "sphere-rotated box reaches corner", Sph(1.2f, 0, 0, 0.5f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitZ, 45), true },
        { "sphere-rotated box misses corner", Sph(1.3f, 0, 0, 0.5f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitZ, 45), false },

        { "sphere-capsule side touching", Sph(1.5f, 0, 0, 1), Cap(0, -1, 0, 0, 1, 0, 0.5f), true },
        { "sphere-capsule beyond cap", Sph(0, 2.6f, 0, 1), Cap(0, -1, 0, 0, 1, 0, 0.5f), false },
        { "sphere-capsule on cap", Sph(0, 2.4f, 0, 1), Cap(0, -1, 0, 0, 1, 0, 0.5f), true },

        { "capsule-capsule parallel touching", Cap(0, -1, 0, 0, 1, 0, 0.5f), Cap(1, -1, 0, 1, 1, 0, 0.5f), true },
        { "capsule-capsule parallel separated", Cap(0, -1, 0, 0, 1, 0, 0.5f), Cap(1.01f, -1, 0, 1.01f, 1, 0, 0.5f), false },
        { "capsule-capsule crossing", Cap(-1, 0, 0, 1, 0, 0, 0.1f), Cap(0, 0, -1, 0, 0, 1, 0.1f), true },
        { "capsule-capsule skew gap", Cap(-1, 0, 0, 1, 0, 0, 0.1f), Cap(0, 0.25f, -1, 0, 0.25f, 1, 0.1f), false },
        { "capsule-capsule end to end", Cap(0, 0, 0, 0, 0, 1, 0.2f), Cap(0, 0, 1.5f, 0, 0, 3, 0.2f), false },

        { "capsule-box face touching", Cap(0, -1, 0, 0, 1, 0, 0.5f), Box(1, 0, 0, 0.5f, 0.5f, 0.5f), true },
        { "capsule-box separated", Cap(0, -1, 0, 0, 1, 0, 0.5f), Box(1.01f, 0, 0, 0.5f, 0.5f, 0.5f), false },
        { "capsule-box passes through", Cap(-3, 0, 0, 3, 0, 0, 0.1f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f), true },
        { "capsule-box diagonal past edge", Cap(-1, 0.8f, 0.8f, 1, 0.8f, 0.8f, 0.4f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f), false },
        { "capsule-box diagonal grazes edge", Cap(-1, 0.7f, 0.7f, 1, 0.7f, 0.7f, 0.3f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f), true },
        { "capsule-rotated box", Cap(-2, 0, 0.85f, 2, 0, 0.85f, 0.2f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitY, 45), true },
        { "capsule-rotated box clear", Cap(-2, 0, 0.95f, 2, 0, 0.95f, 0.2f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitY, 45), false },

        { "box-box face touching", Box(0, 0, 0, 0.5f, 0.5f, 0.5f), Box(1, 0, 0, 0.5f, 0.5f, 0.5f), true },
        { "box-box separated", Box(0, 0, 0, 0.5f, 0.5f, 0.5f), Box(1.01f, 0, 0, 0.5f, 0.5f, 0.5f), false },
        { "box-box deep", Box(0, 0, 0, 2, 2, 2), Box(0.3f, 0.2f, 0, 0.5f, 0.5f, 0.5f, Vector3.One, 30), true },
        { "box-rotated box corner in", Box(0, 0, 0, 0.5f, 0.5f, 0.5f), Box(1.15f, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitZ, 45), true },
        { "box-rotated box corner short", Box(0, 0, 0, 0.5f, 0.5f, 0.5f), Box(1.25f, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitZ, 45), false },
        // A corner of the upright box just off / just into the middle of a face of the turned one:
        // only that face's axis can tell them apart.
        { "box corner off turned face", Turned, CornerAtFace(0.01f), false },
        { "box corner into turned face", Turned, CornerAtFace(-0.01f), true },
        // Crossed edges: only an edge-cross axis (here world x) separates them.
        { "box-box crossed edges apart", Box(0, 0, 0, 1, 1, 1, Vector3.UnitZ, 45), Box(2.88f, 0, 0, 1, 1, 1, Vector3.UnitY, 45), false },
        { "box-box crossed edges meet", Box(0, 0, 0, 1, 1, 1, Vector3.UnitZ, 45), Box(2.78f, 0, 0, 1, 1, 1, Vector3.UnitY, 45), true },
    };

    /// <summary>
    /// Cases is a property that builds its rows when read, after this field has been set. As a
    /// static field declared above this one, it would be filled while Turned was still a default
    /// box.
    /// </summary>
    static readonly Obb Turned = Box(0, 0, 0, 0.5f, 0.5f, 0.5f, new Vector3(1, 2, 3), 40);

    /// <summary>Axis-aligned box whose nearest corner sits <paramref name="gap"/> off the centre of Turned's +x face.</summary>
    static Obb CornerAtFace(float gap)
    {
        // The axis serves as the face's outward unit normal, so n * 0.5, with 0.5 being Turned's
        // half extent, is the face centre. A gap of -0.01 puts the corner at 0.49, just inside.
        var n = Turned.AxisX;
        var corner = n * (0.5f + gap);
        // Moving the centre along the signs of n makes this corner the box's lowest point along n,
        // so the rest of the box lies farther out. A zero component would give sign 0 and put the
        // point on an edge or face instead, so Turned needs a tilt that leaves no component of
        // this axis at zero.
        var toCentre = new Vector3(MathF.Sign(n.X), MathF.Sign(n.Y), MathF.Sign(n.Z)) * 0.5f;
        return new Obb(corner + toCentre, new Vector3(0.5f));
    }

    /// <summary>
    /// The name suffix in the second assertion shows which order failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_table_holds_in_both_orders(string name, TestShape a, TestShape b, bool expected)
    {
        Assert.True(expected == Overlaps(a, b), name);
        Assert.True(expected == Overlaps(b, a), name + " (swapped)");
    }

    /// <summary>
    /// The first kind is the one SampledGap takes points from, so it decides which sampling branch
    /// runs. Two spheres are left to the table.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, ShapeKind.Obb)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Obb)]
    [InlineData(ShapeKind.Obb, ShapeKind.Obb)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Capsule)]
    public void Overlap_agrees_with_sampled_distance_on_random_pairs(ShapeKind ka, ShapeKind kb)
    {
        var rng = new Random(17);
        int decided = 0;
        for (int n = 0; n < 300; n++)
        {
            var a = RandomShape(rng, ka, 1.5f);
            var b = RandomShape(rng, kb, 1.5f);
            // The estimate is never below the true gap, so 0 or less proves overlap, and a value
            // above error proves separation. With an error of 0.05, an estimate of 0.03 could
            // stand for a true gap of -0.02, so it decides nothing.
            float gap = SampledGap(a, b, out float error);
            // Borderline pairs are closer than the sampling can resolve.
            if (gap > 0f && gap <= error) continue;
            Assert.True((gap <= 0f) == Overlaps(a, b), $"{a} vs {b}, sampled gap {gap}");
            decided++;
        }
        // Requires more than 200 of the 300 pairs to be decided, so a coarser sampling or
        // different shape sizes could fail here without any wrong overlap answer.
        Assert.True(decided > 200);
    }

    /// <summary>
    /// Sampled separation: a reduced to its core (centre, axis segment or box surface) minus its radius,
    /// measured to b. Never below the true gap; above it by at most <paramref name="error"/>.
    /// </summary>
    static float SampledGap(TestShape a, TestShape b, out float error)
    {
        float best = float.MaxValue;
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                // One measurement from the centre is exact, so there is no sampling error to allow
                // for.
                error = 0f;
                return b.DistanceTo(a.Sphere.Center) - a.Sphere.Radius;
            case ShapeKind.Capsule:
                {
                    const int N = 400;
                    var c = a.Capsule;
                    for (int i = 0; i <= N; i++)
                        best = MathF.Min(best, b.DistanceTo(Vector3.Lerp(c.A, c.B, i / (float)N)) - c.Radius);
                    // The 401 points include both ends and lie length / 400 apart. The closest
                    // axis point is at most half a step from a sample, and a distance changes by
                    // no more than the point moves, so a full step is a roomy bound: 0.005 for an
                    // axis of length 2.
                    error = Vector3.Distance(c.A, c.B) / N;
                    return best;
                }
            default:
                {
                    // Disjoint convex shapes are nearest on a's surface; b entirely inside a shows at b's centre.
                    var box = a.Obb;
                    // Surface points alone would miss a small b wholly inside the box. The -1 is
                    // only a negative marker, since the caller looks at the sign and not the
                    // depth.
                    if (box.Contains(b.Center)) { error = 0f; return -1f; }
                    const int N = 40;
                    var h = box.HalfExtents;
                    for (int face = 0; face < 6; face++)
                        for (int i = 0; i <= N; i++)
                            for (int j = 0; j <= N; j++)
                            {
                                // Maps grid indices 0, 20 and 40 to -1, 0 and 1. The remainder of
                                // face picks the fixed axis and s its side: face 4 with i 10 and j
                                // 40 gives (-0.5, -1, 1), then scaled by the half extents.
                                float u = i * 2f / N - 1f, v = j * 2f / N - 1f, s = face < 3 ? 1f : -1f;
                                var local = (face % 3) switch
                                {
                                    0 => new Vector3(s, u, v),
                                    1 => new Vector3(u, s, v),
                                    _ => new Vector3(u, v, s),
                                } * h;
                                float d = b.DistanceTo(box.ToWorld(local));
                                // Distance 0 means this surface point lies in b, so overlap is
                                // settled and the remaining points need no visit.
                                if (d == 0f) { error = 0f; return -1f; }
                                best = MathF.Min(best, d);
                            }
                    // Grid steps are 2 * h / N along each axis, so the nearest sample is at most
                    // h.Length() / N away and this bound is twice that. Half extents of 1, 1, 1
                    // give about 0.087.
                    error = 2f * h.Length() / N;
                    return best;
                }
        }
    }
}
