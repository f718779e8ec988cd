/*
 * Tests the basic shapes and closest-point helpers that collision code builds on: axis-aligned
 * boxes, oriented boxes and segments. Most expected values are small enough to work out by hand.
 * The segment pair test instead compares the direct solution with a brute-force scan over random
 * segments. Exact equality is used where the inputs give exact floats, and a distance tolerance
 * where rotation or interpolation brings rounding.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using static Velto.Engine.Tests.Physics.Shapes;

namespace Velto.Engine.Tests.Physics;

public class GeometryShapeTests
{
    /// <summary>
    /// Built from min and max corners, so it spans 0 to 1 on each axis and a shift of exactly 1
    /// leaves the two boxes sharing a face.
    /// </summary>
    static readonly Aabb Unit = new(Vector3.Zero, Vector3.One);

    [Theory]
    [InlineData(1, 0, 0, true)]      // shares a face
    [InlineData(1, 1, 1, true)]      // shares a corner
    [InlineData(1.01f, 0, 0, false)]
    [InlineData(0.5f, -0.5f, 0.2f, true)]
    [InlineData(0, 0, -1.01f, false)]
    public void Aabb_overlap_counts_touching(float x, float y, float z, bool expected)
    {
        var other = Unit.Translated(new Vector3(x, y, z));
        Assert.Equal(expected, Unit.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(Unit));
    }

    [Fact]
    public void Aabb_construction_and_growth()
    {
        // The negative x extent is deliberate input: the result must still have min below max,
        // here 0 to 2 on x, as if the extent were 1.
        var box = Aabb.FromCenterExtents(new Vector3(1, 2, 3), new Vector3(-1, 0.5f, 2));
        Assert.Equal(new Vector3(0, 1.5f, 1), box.Min);
        Assert.Equal(new Vector3(2, 2.5f, 5), box.Max);
        // Bounds are inclusive, so the max corner itself is contained.
        Assert.True(box.Contains(box.Max));
        Assert.False(box.Contains(box.Max + new Vector3(0, 0, 0.01f)));

        var grown = box.Expand(0.5f);
        Assert.Equal(new Vector3(-0.5f, 1, 0.5f), grown.Min);
        Assert.True(grown.Contains(box));
        Assert.False(box.Contains(grown));

        // The swept box covers both the start and the end of the move. Moving by -1 on y lowers
        // only min.Y, from 1.5 to 0.5, and moving by 4 on z raises only max.Z, from 5 to 9.
        var swept = box.Swept(new Vector3(0, -1, 4));
        Assert.Equal(new Vector3(0, 0.5f, 1), swept.Min);
        Assert.Equal(new Vector3(2, 2.5f, 9), swept.Max);
        Assert.Equal(new Aabb(box.Min, new Vector3(2, 2.5f, 7)), box.Encapsulate(new Vector3(1, 2, 7)));
    }

    [Fact]
    public void Obb_bounds_and_closest_point_follow_rotation()
    {
        // A quarter turn about z swaps the x and y half extents, so the bounds become 0.5 wide and
        // 1 high on either side of the centre.
        var box = Box(0, 0, 0, 1, 0.5f, 0.5f, Vector3.UnitZ, 90);
        var bounds = box.ToAabb();
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -1, -0.5f), bounds.Min) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1, 0.5f), bounds.Max) < 1e-5f);

        // Long axis now points along y.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), box.ClosestPoint(new Vector3(0, 3, 0))) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.2f, 0), box.ClosestPoint(new Vector3(2, 0.2f, 0))) < 1e-5f);
        // This point is inside only because of the rotation: without it the y half extent would be
        // 0.5 and -0.7 would be clamped.
        var inside = new Vector3(0.1f, -0.7f, 0.2f);
        Assert.True(Vector3.Distance(inside, box.ClosestPoint(inside)) < 1e-5f);
    }

    [Fact]
    public void Obb_from_scaled_rotated_matrix_covers_the_transformed_corners()
    {
        // System.Numerics applies the left factor first, so the scale acts along the box's own
        // axes before the rotation. In the other order the corners could be sheared and no box
        // would fit them.
        var world = Matrix4x4.CreateScale(2, 0.5f, 3)
                    * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 1.1f)
                    * Matrix4x4.CreateTranslation(5, -1, 20);
        var localCenter = new Vector3(0.5f, 1, 0);
        var localHalf = new Vector3(0.5f, 1, 0.25f);
        var box = Obb.FromMatrix(world, localCenter, localHalf);

        Assert.True(Vector3.Distance(Vector3.Transform(localCenter, world), box.Center) < 1e-4f);
        // Each local half extent is multiplied by the scale of its axis: 0.5 * 2, 1 * 0.5 and 0.25
        // * 3.
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0.75f), box.HalfExtents) < 1e-4f);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the sign for x, y and z; i = 5 gives +x, -y, +z.
            var corner = localCenter + localHalf * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, world);
            // Every transformed corner is a corner of the box.
            Assert.True(Vector3.Distance(Vector3.Abs(box.ToLocal(p)), box.HalfExtents) < 1e-4f, $"corner {i}");
        }
    }

    [Fact]
    public void Closest_points_on_segments_match_a_dense_search()
    {
        var rng = new Random(3);
        for (int n = 0; n < 300; n++)
        {
            var p1 = RandomUnit(rng) * 2;
            var q1 = rng.Next(8) == 0 ? p1 : RandomUnit(rng) * 2;      // some degenerate segments
            var p2 = RandomUnit(rng) * 2;
            // If the first segment is a single point, this branch makes the second one a point as
            // well, so that case is covered too.
            var q2 = rng.Next(4) == 0 ? p2 + (q1 - p1) * 0.7f : RandomUnit(rng) * 2; // some parallel pairs
            float d2 = Geometry.SegmentSegmentClosest(p1, q1, p2, q2, out float s, out float t, out var c1, out var c2);

            Assert.InRange(s, 0f, 1f);
            Assert.InRange(t, 0f, 1f);
            Assert.True(Vector3.Distance(Vector3.Lerp(p1, q1, s), c1) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.Lerp(p2, q2, t), c2) < 1e-5f);

            // Distance from a point to the other segment is exact, so scan one parameter finely.
            float best = float.MaxValue;
            // Segments are at most 4 long, so samples are at most 0.002 apart and the best one is
            // within 0.001 of the true optimum, inside the 2e-3 tolerance below.
            for (int i = 0; i <= 2000; i++)
            {
                var a = Vector3.Lerp(p1, q1, i / 2000f);
                best = MathF.Min(best, Vector3.Distance(a, Geometry.ClosestPointOnSegment(a, p2, q2)));
            }
            // The function returns the squared distance, hence the root before comparing.
            Assert.True(MathF.Abs(MathF.Sqrt(d2) - best) < 2e-3f, $"{MathF.Sqrt(d2)} vs {best}");
        }
    }

    [Theory]
    [InlineData(-1, 1, 0, 0)]
    [InlineData(0.5f, 1, 0.5f, 0.5f)]
    [InlineData(3, -2, 1, 1)]
    public void Closest_point_on_segment_clamps_to_the_ends(float x, float y, float expectedX, float expectedT)
    {
        // The parameter is clamped before the point is built: x = 3 projects beyond the end and
        // yields t = 1, and x = -1 yields t = 0.
        var p = Geometry.ClosestPointOnSegment(new Vector3(x, y, 0), Vector3.Zero, Vector3.UnitX, out float t);
        Assert.Equal(new Vector3(expectedX, 0, 0), p);
        Assert.Equal(expectedT, t);
    }
}
