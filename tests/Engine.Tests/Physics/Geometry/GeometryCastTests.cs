/*
 * Checks ray casts and sphere casts against spheres, capsules and boxes, first with tables of
 * worked distances and then with random shapes. The shape builders, the casts that accept any
 * TestShape and the FirstContact reference come from the statically imported Shapes; one test
 * calls Geometry.Raycast directly. In the distance tables a null means a miss, and a row's name is
 * carried into the failure message. The wide-cast table holds only hit or miss, so its distances
 * come from FirstContact, as do those of the random test.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using static Velto.Engine.Tests.Physics.Shapes;

namespace Velto.Engine.Tests.Physics;

public class GeometryCastTests
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;
    /// <summary>
    /// Sine and cosine of 45 degrees, about 0.7071. A box of half size 0.5 turned by 45 degrees
    /// reaches 0.5 / S = 0.7071 along z, so the ray at x 0.2 in the rotated row meets the face at 5
    /// + 0.2 - 0.7071 = 4.4929.
    /// </summary>
    static readonly float S = MathF.Sqrt(0.5f);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Shape, origin, direction, max distance, expected distance (null = miss), expected normal.
    public static TheoryData<string, TestShape, Vector3, Vector3, float, float?, Vector3> RayCases => new()
    {
        { "wall box face at 2.9", Box(3, 0, 0, 0.1f, 2, 2), Vector3.Zero, X, 10, 2.9f, -X },
        { "wall box beyond max distance", Box(3, 0, 0, 0.1f, 2, 2), Vector3.Zero, X, 2.8f, null, default },
        { "wall box behind the ray", Box(3, 0, 0, 0.1f, 2, 2), Vector3.Zero, -X, 10, null, default },
        { "wall box passing above", Box(3, 0, 0, 0.1f, 2, 2), V(0, 2.1f, 0), X, 10, null, default },
        { "start inside box", Box(3, 0, 0, 0.1f, 2, 2), V(3, 0, 0), X, 10, 0f, -X },
        { "start on box face heading in", Box(3, 0, 0, 0.1f, 2, 2), V(2.9f, 0, 0), X, 10, 0f, -X },
        { "rotated box face", Box(0, 0, 5, 0.5f, 0.5f, 0.5f, Y, 45), V(0.2f, 0, 0), Z, 10, 5 + 0.2f - 0.5f / S, V(S, 0, -S) },
        { "tilted ray into box top", Box(0, 0, 0, 1, 1, 1), V(0, 3, -2), Vector3.Normalize(V(0, -1, 1)), 10, 2 * MathF.Sqrt(2), Y },
        { "sphere head on", Sph(0, 0, 5, 1), Vector3.Zero, Z, 10, 4f, -Z },
        { "sphere off centre", Sph(0, 0, 5, 1), V(0.6f, 0, 0), Z, 10, 4.2f, V(0.6f, 0, -0.8f) },
        { "sphere grazed past", Sph(0, 0, 5, 1), V(1.01f, 0, 0), Z, 10, null, default },
        { "sphere behind", Sph(0, 0, -5, 1), Vector3.Zero, Z, 10, null, default },
        { "start inside sphere", Sph(0, 0, 0, 1), V(0.5f, 0, 0), Z, 10, 0f, -Z },
        { "capsule side", Cap(0, -1, 5, 0, 1, 5, 0.5f), Vector3.Zero, Z, 10, 4.5f, -Z },
        { "capsule top cap from above", Cap(0, -1, 5, 0, 1, 5, 0.5f), V(0, 5, 5), -Y, 10, 3.5f, Y },
        { "capsule cap shoulder", Cap(0, -1, 5, 0, 1, 5, 0.5f), V(0, 1.3f, 0), Z, 10, 4.6f, V(0, 0.6f, -0.8f) },
        { "capsule passed over", Cap(0, -1, 5, 0, 1, 5, 0.5f), V(0, 1.6f, 0), Z, 10, null, default },
        { "start inside capsule", Cap(0, -1, 5, 0, 1, 5, 0.5f), V(0, 0.9f, 5.2f), Z, 10, 0f, -Z },
        { "capsule too far", Cap(0, -1, 5, 0, 1, 5, 0.5f), Vector3.Zero, Z, 4.4f, null, default },
    };

    /// <summary>
    /// Rows that start inside a shape, or on a face heading in, expect distance 0 and the reversed
    /// ray direction as normal. In the cap shoulder row the ray passes 0.3 above the cap centre, so
    /// the 0.5 radius is met 0.4 before z 5, at 4.6, with normal (0, 0.3, -0.4) / 0.5 = (0, 0.6,
    /// -0.8).
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_table(string name, TestShape shape, Vector3 origin, Vector3 dir, float max, float? distance, Vector3 normal)
    {
        bool hit = Raycast(origin, dir, max, shape, out float t, out var n);
        Assert.True(hit == distance.HasValue, name);
        // On a miss the distance and normal are not checked. Past this point the row must hold a
        // distance, so the NotNull below only unwraps it.
        if (!hit) return;
        Assert.True(MathF.Abs(Assert.NotNull(distance) - t) < 1e-4f, $"{name}: distance {t}");
        Assert.True(Vector3.Distance(normal, n) < 1e-4f, $"{name}: normal {n}");
    }

    [Fact]
    public void Ray_along_x_meets_wall_face_at_its_point()
    {
        var wall = Box(3, 0, 0, 0.1f, 2, 2);
        var origin = new Vector3(0, 0.5f, -1);
        Assert.True(Geometry.Raycast(origin, X, 100, wall, out float t, out var n));
        var point = origin + X * t;
        Assert.Equal(2.9f, t, 4);
        Assert.True(Vector3.Distance(new Vector3(2.9f, 0.5f, -1), point) < 1e-4f);
        // The normal is compared exactly here, without the 1e-4 tolerance of the table. The
        // negative zeros in -X still equal positive ones.
        Assert.Equal(-X, n);
    }

    // Shape, origin, radius, direction, max distance, expected distance (null = miss).
    public static TheoryData<string, TestShape, Vector3, float, Vector3, float, float?> SphereCastCases => new()
    {
        { "sphere ahead", Sph(0, 0, 5, 1), Vector3.Zero, 0.5f, Z, 10, 3.5f },
        { "sphere just missed", Sph(0, 0, 5, 1), V(1.51f, 0, 0), 0.5f, Z, 10, null },
        { "wall face", Box(3, 0, 0, 0.1f, 2, 2), Vector3.Zero, 0.5f, X, 10, 2.4f },
        { "box edge rounds off", Box(0, 0, 5, 0.5f, 0.5f, 0.5f), V(0.8f, 0, 0), 0.5f, Z, 10, 4.1f },
        { "box corner rounds off", Box(0, 0, 5, 0.5f, 0.5f, 0.5f), V(0.8f, 0.8f, 0), 0.5f, Z, 10, 4.5f - MathF.Sqrt(0.25f - 0.18f) },
        { "box corner of grown box missed", Box(0, 0, 5, 0.5f, 0.5f, 0.5f), V(0.9f, 0.9f, 0), 0.5f, Z, 10, null },
        { "box beside the path", Box(0, 0, 5, 0.5f, 0.5f, 0.5f), V(1.01f, 0, 0), 0.5f, Z, 10, null },
        { "rotated box corner", Box(0, 0, 5, 0.5f, 0.5f, 0.5f, Y, 45), Vector3.Zero, 0.25f, Z, 10, 5 - S - 0.25f },
        { "box out of reach", Box(0, 0, 5, 0.5f, 0.5f, 0.5f), Vector3.Zero, 0.5f, Z, 3.9f, null },
        { "capsule side", Cap(0, -1, 5, 0, 1, 5, 0.5f), Vector3.Zero, 0.5f, Z, 10, 4f },
        { "capsule already touching", Cap(0, -1, 5, 0, 1, 5, 0.5f), V(0, 0, 4), 0.5f, Z, 10, 0f },
    };

    /// <summary>
    /// A swept sphere meets edges and corners as rounded, not as a box grown by the radius. In the
    /// edge row the centre passes 0.3 outside the edge at z 4.5, so contact comes 0.4 earlier, at
    /// 4.1. At a corner, offsets of 0.4 and 0.4 give a squared distance of 0.32, above 0.25, so
    /// that row misses although the grown box would be hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereCastCases))]
    public void SphereCast_table(string name, TestShape shape, Vector3 origin, float radius, Vector3 dir, float max, float? distance)
    {
        // The normal is discarded here; the random test below checks the normals of sphere casts.
        bool hit = SphereCast(origin, radius, dir, max, shape, out float t, out _);
        Assert.True(hit == distance.HasValue, name);
        if (hit) Assert.True(MathF.Abs(Assert.NotNull(distance) - t) < 1e-4f, $"{name}: distance {t}");
    }

    /// <summary>
    /// The cast reaches whatever lies within 10 of the path from z 0 to 3. The box centred at z 12
    /// begins at 11.5 and is met at 1.5, while the one at 14 begins at 13.5, past the limit of 13.
    /// Shapes beside or behind the start can already touch at distance 0, such as the box whose
    /// near face is at z -8.5.
    /// </summary>
    public static TheoryData<string, TestShape, bool> WideCastScene => new()
    {
        { "box beside the start", Box(8, 0, 1, 0.5f, 0.5f, 0.5f), true },
        { "box behind the start", Box(0, 0, -9, 0.5f, 0.5f, 0.5f), true },
        { "rotated box behind and beside", Box(-6, 0, -6, 1, 1, 1, Y, 30), true },
        { "box ahead beyond the end", Box(0, 0, 12, 0.5f, 0.5f, 0.5f), true },
        { "sphere beside", Sph(-9, 2, 1.5f, 0.5f), true },
        { "sphere behind", Sph(0, 0, -10.2f, 0.5f), true },
        { "capsule overhead", Cap(-5, 10.5f, 2, 5, 10.5f, 2, 0.6f), true },
        { "box 14 units away", Box(14, 0, 0, 0.5f, 0.5f, 0.5f), false },
        { "sphere 14 units away", Sph(0, 14, 1.5f, 0.5f), false },
        { "box past the far end", Box(0, 0, 14, 0.5f, 0.5f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(WideCastScene))]
    public void Wide_sphere_cast_reports_everything_within_reach(string name, TestShape shape, bool expected)
    {
        // Radius 10 over 3 units along +z from the origin.
        bool hit = SphereCast(Vector3.Zero, 10f, Z, 3f, shape, out float t, out _);
        Assert.True(expected == hit, name);
        if (!hit) return;
        Assert.InRange(t, 0f, 3f);
        // The tolerance below is 1e-3, wider than the 1e-4 used for the worked distances.
        var reference = FirstContact(shape, Vector3.Zero, Z, 3f, 10f, out _);
        Assert.True(MathF.Abs(Assert.NotNull(reference) - t) < 1e-3f, $"{name}: {t} vs {reference}");
    }

    /// <summary>
    /// A radius of 0 selects Raycast and the others select SphereCast.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, 0f)]
    [InlineData(ShapeKind.Capsule, 0f)]
    [InlineData(ShapeKind.Obb, 0f)]
    [InlineData(ShapeKind.Sphere, 0.7f)]
    [InlineData(ShapeKind.Capsule, 0.7f)]
    [InlineData(ShapeKind.Obb, 0.7f)]
    [InlineData(ShapeKind.Obb, 3f)]
    public void Casts_match_a_marching_reference_on_random_scenes(ShapeKind kind, float radius)
    {
        // Each case creates its own generator, so it sees the same scenes whether it runs alone or
        // with the others.
        var rng = new Random(23);
        int hits = 0;
        for (int n = 0; n < 400; n++)
        {
            var shape = RandomShape(rng, kind, 1f);
            var origin = RandomUnit(rng) * (4f + radius);
            // Aiming near the shape's centre rather than at it gives a mix of hits and misses. The
            // start is moved out by the radius, so a larger sphere does not simply begin closer to
            // the shapes.
            var target = shape.Center + RandomUnit(rng) * (rng.NextSingle() * 1.5f);
            var dir = Vector3.Normalize(target - origin);
            const float max = 8f;
            bool hit = radius == 0f
                ? Raycast(origin, dir, max, shape, out float t, out var normal)
                : SphereCast(origin, radius, dir, max, shape, out t, out normal);
            // Besides the expected distance this yields minGap, which is used to leave out passes
            // that barely touch or barely miss.
            var reference = FirstContact(shape, origin, dir, max, radius, out float minGap);
            // Grazing passes are too close to call in floats.
            if (MathF.Abs(minGap) < 1e-3f) continue;
            Assert.True(hit == reference.HasValue, $"{shape} from {origin} along {dir}: hit {hit}, reference {reference}");
            if (!hit) continue;
            hits++;
            Assert.True(MathF.Abs(Assert.NotNull(reference) - t) < 2e-3f, $"{shape}: distance {t} vs {reference}");
            // A contact at distance 0 may start inside the shape, where the normal need not point
            // away from its surface.
            if (t > 0f)
            {
                // Stepping off the contact along the normal moves straight away from the shape.
                var contact = origin + dir * t;
                // The contact point is the sphere's centre, which lies one radius from the shape.
                // A step of 0.01 along a correct normal makes that radius + 0.01, so away comes
                // out as 0.01; a sideways normal would leave it near 0.
                float away = shape.DistanceTo(contact + normal * 0.01f) - radius;
                Assert.True(MathF.Abs(away - 0.01f) < 1e-3f, $"{shape}: normal {normal} at {contact}");
            }
        }
        // Skipped and missed rounds assert little, so this keeps the test from passing when few of
        // the 400 rounds compare a distance.
        Assert.True(hits > 150, $"only {hits} hits");
    }
}
