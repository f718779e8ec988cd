/*
 * Checks the collision geometry's Penetration against hand-computed answers and against Overlaps.
 * The table of cases feeds one theory that compares normal and depth with known values, while the
 * other two draw random shape pairs from fixed seeds, so a failure repeats on the next run. The
 * random tests need no expected values: one asks that both functions agree on whether a pair
 * touches, the other moves shape a along the reported normal and looks at Overlaps again.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using static Velto.Engine.Tests.Physics.Shapes;

namespace Velto.Engine.Tests.Physics;

public class GeometryPenetrationTests
{
    /// <summary>
    /// Sizes are half extents, so the top face lies at y = 0.5. The depths in the table follow from
    /// it: a sphere of radius 0.5 at y = 0.9 has its lowest point at 0.4, giving 0.1, and the sunk
    /// capsule reaches down to -0.2 - 0.3 = -0.5, giving 1.0.
    /// </summary>
    static readonly Obb Ground = Box(0, 0, 0, 5, 0.5f, 5);
    static readonly Vector3 Up = Vector3.UnitY, Right = Vector3.UnitX;

    // a is the moving shape, b the static one; the normal points from b to a.
    public static TheoryData<string, TestShape, TestShape, Vector3, float> Cases => new()
    {
        { "sphere on ground", Sph(0, 0.9f, 0, 0.5f), Ground, Up, 0.1f },
        { "sphere centre inside ground", Sph(0, 0.4f, 0, 0.5f), Ground, Up, 0.6f },
        { "sphere touching ground", Sph(0, 1, 0, 0.5f), Ground, Up, 0f },
        { "sphere against rotated box corner", Sph(1.1f, 0, 0, 0.5f), Box(0, 0, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitZ, 45), Right, 0.5f - (1.1f - MathF.Sqrt(0.5f)) },
        { "sphere sphere", Sph(1.5f, 0, 0, 1), Sph(0, 0, 0, 1), Right, 0.5f },
        { "sphere capsule side", Sph(0.8f, 0.5f, 0, 0.5f), Cap(0, -1, 0, 0, 1, 0, 0.5f), Right, 0.2f },
        { "sphere capsule cap", Sph(0, 1.8f, 0, 0.5f), Cap(0, -1, 0, 0, 1, 0, 0.5f), Up, 0.2f },
        { "capsule lying on ground", Cap(0, 0.8f, -1, 0, 0.8f, 1, 0.5f), Ground, Up, 0.2f },
        { "capsule sunk through ground top", Cap(0, -0.2f, 0, 0, 1.2f, 0, 0.3f), Ground, Up, 1.0f },
        { "capsule against sphere", Cap(0, 0, 0, 0, 2, 0, 0.5f), Sph(0.9f, 1, 0, 0.5f), -Right, 0.1f },
        { "capsule capsule parallel", Cap(0.8f, -1, 0, 0.8f, 1, 0, 0.5f), Cap(0, -1, 0, 0, 1, 0, 0.5f), Right, 0.2f },
        { "capsule capsule crossed", Cap(0, 0.1f, -1, 0, 0.1f, 1, 0.5f), Cap(-1, 0, 0, 1, 0, 0, 0.5f), Up, 0.9f },
        { "box on ground", Box(0, 0.9f, 0, 0.5f, 0.5f, 0.5f), Ground, Up, 0.1f },
        { "rotated box on ground", Box(0, 0.9f, 0, 0.5f, 0.5f, 0.5f, Vector3.UnitY, 30), Ground, Up, 0.1f },
        { "box beside wall", Box(-0.45f, 0, 0, 0.5f, 0.5f, 0.5f), Box(-1, 0, 0, 0.1f, 2, 2), Right, 0.05f },
        { "box on sphere", Box(0, 0, 0, 0.5f, 0.5f, 0.5f), Sph(0, -0.9f, 0, 0.5f), Up, 0.1f },
        { "box on capsule", Box(0, 1, 0, 0.5f, 0.5f, 0.5f), Cap(0, 0, -2, 0, 0, 2, 0.6f), Up, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Penetration_reports_normal_from_b_to_a_and_depth(string name, TestShape a, TestShape b, Vector3 normal, float depth)
    {
        // Bare contact must return true as well, because the touching sphere is in the table with
        // depth 0.
        Assert.True(Penetration(a, b, out var n, out float d), name);
        // Comparing vectors by distance also catches a flipped normal, which would be 2 away from
        // the expected one.
        Assert.True(Vector3.Distance(normal, n) < 1e-4f, $"{name}: normal {n}");
        Assert.True(MathF.Abs(depth - d) < 1e-4f, $"{name}: depth {d}");
    }

    [Theory]
    [InlineData(ShapeKind.Sphere, ShapeKind.Obb)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Obb, ShapeKind.Obb)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Obb)]
    public void Separated_shapes_report_no_penetration(ShapeKind ka, ShapeKind kb)
    {
        var rng = new Random(5);
        for (int n = 0; n < 200; n++)
        {
            var a = RandomShape(rng, ka, 3f);
            var b = RandomShape(rng, kb, 3f);
            // The random pairs may overlap or not; what is checked is that Penetration returns
            // true exactly when Overlaps does, with the arguments in either order.
            Assert.Equal(Overlaps(a, b), Penetration(a, b, out _, out _));
            Assert.Equal(Overlaps(b, a), Penetration(b, a, out _, out _));
        }
    }

    [Theory]
    [InlineData(ShapeKind.Sphere, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Obb)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Obb)]
    [InlineData(ShapeKind.Obb, ShapeKind.Sphere)]
    [InlineData(ShapeKind.Obb, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Obb, ShapeKind.Obb)]
    public void Pushing_out_by_depth_separates_and_no_shorter_push_does(ShapeKind ka, ShapeKind kb)
    {
        var rng = new Random(11);
        int tested = 0;
        // Only overlapping pairs count, so the loop draws new shapes until 150 of them have been
        // examined.
        while (tested < 150)
        {
            var a = RandomShape(rng, ka, 1f);
            var b = RandomShape(rng, kb, 1f);
            if (!Penetration(a, b, out var n, out float d)) continue;
            tested++;
            Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f, "normal not unit");
            Assert.True(d >= 0f);
            // The extra 1e-3 moves the shapes past exact contact, where rounding could still
            // report an overlap.
            Assert.False(Overlaps(a.Moved(n * (d + 1e-3f)), b), $"{a} vs {b}: still overlapping after push {n}*{d}");
            // The push is (nearly) the shortest: no direction separates them with a clearly shorter move.
            // Box pairs favour face axes, allowing an edge axis to be up to 5% shorter.
            float shorter = d * 0.94f - 2e-3f;
            // Very shallow contacts leave nothing to test: a depth of 0.002 gives 0.00188 - 0.002,
            // below zero. A depth of 0.5 gives a trial push of 0.468.
            if (shorter <= 0f) continue;
            // Random directions only sample the sphere of possible pushes, but 24 for each of 150
            // pairs make a clearly overlong depth likely to show.
            for (int k = 0; k < 24; k++)
            {
                var u = RandomUnit(rng);
                Assert.True(Overlaps(a.Moved(u * shorter), b), $"{a} vs {b}: separated by {u}*{shorter} < {d}");
            }
            // The reported normal is tried too, since random directions will hardly hit it and it
            // is where an overstated depth would show first.
            Assert.True(Overlaps(a.Moved(n * shorter), b));
        }
    }
}
