/*
 * Checks paths that are addressed by a fraction of their length rather than by waypoint number.
 * Position, tangent and waypoint index are queried on a right-angled path whose numbers are easy
 * to compute and on an irregular one that gives the curved type something to bend. Degenerate
 * input gets its own tests: a single point, repeated points, an empty list. The last tests cover
 * reuse of a path through Rebuild, allocation and rejected arguments.
 */
using System.Numerics;
using Velto.Engine.Tweening;

namespace Velto.Engine.Tests.Tweening;

public class TweenPathTests
{
    // An L: 3 along X, then 4 along Y.
    static readonly Vector3[] Ell = { new(0, 0, 0), new(3, 0, 0), new(3, 4, 0) };

    /// <summary>
    /// The legs differ in length and direction and leave the plane, so errors that an even or flat
    /// path would hide can show up.
    /// </summary>
    static readonly Vector3[] Zigzag =
    {
        new(0, 0, 0), new(2, 0, 1), new(2, 3, 0), new(-1, 3, 2), new(-1, 0, 5),
    };

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Linear_length_and_waypoint_fractions_of_a_polyline()
    {
        var path = new TweenPath(Ell, PathType.Linear);
        Assert.Equal(7f, path.Length, 1e-5f);
        Assert.Equal(0f, path.WaypointFraction(0));
        // Fractions go by distance: the corner is 3 of 7 units along, not halfway as its index
        // would suggest.
        Assert.Equal(3f / 7f, path.WaypointFraction(1), 1e-6f);
        Assert.Equal(1f, path.WaypointFraction(2));
    }

    /// <summary>
    /// At 5/7 the point is 5 units along: 3 on X and 2 up Y. Fractions outside 0 to 1 stay at the
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f / 7f, 1f, 0f)]
    [InlineData(5f / 7f, 3f, 2f)]
    [InlineData(1f, 3f, 4f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, 3f, 4f)]
    public void Linear_point_moves_at_constant_speed(float fraction, float x, float y)
    {
        Near(new Vector3(x, y, 0), new TweenPath(Ell, PathType.Linear).PointAt(fraction));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void Point_at_each_waypoint_fraction_is_the_waypoint(PathType type)
    {
        var path = new TweenPath(Zigzag, type);
        for (int i = 0; i < Zigzag.Length; i++)
            Near(Zigzag[i], path.PointAt(path.WaypointFraction(i)), 1e-5f);
    }

    [Fact]
    public void CatmullRom_curves_through_every_waypoint()
    {
        var path = new TweenPath(Zigzag, PathType.CatmullRom, 20);
        var poly = new TweenPath(Zigzag, PathType.Linear);
        // The curve passes through the same points but bends between them, so it must be longer
        // than the straight legs.
        Assert.True(path.Length > poly.Length);

        // Continuous through each waypoint, and not the polyline in between.
        for (int i = 1; i < Zigzag.Length - 1; i++)
        {
            // A step of 1e-4 is only about 0.001 units on this path, so a gap at the waypoint
            // would exceed the 0.01 tolerance.
            float f = path.WaypointFraction(i);
            Near(Zigzag[i], path.PointAt(f - 1e-4f), 0.01f);
            Near(Zigzag[i], path.PointAt(f + 1e-4f), 0.01f);
        }
        // Halfway between two waypoints the curve must stand clear of the middle of the straight
        // leg; otherwise it would just be the polyline.
        float mid = 0.5f * (path.WaypointFraction(1) + path.WaypointFraction(2));
        Assert.True(Vector3.Distance(path.PointAt(mid), 0.5f * (Zigzag[1] + Zigzag[2])) > 0.05f);
    }

    [Fact]
    public void CatmullRom_on_evenly_spaced_collinear_points_is_the_straight_line()
    {
        Vector3[] line = { new(0, 0, 0), new(0, 0, 2), new(0, 0, 4), new(0, 0, 6) };
        var path = new TweenPath(line, PathType.CatmullRom, 4);
        Assert.Equal(6f, path.Length, 1e-4f);
        // A quarter of 6 units is 1.5, inside the first segment, so the end segments must run
        // evenly too.
        Near(new Vector3(0, 0, 1.5f), path.PointAt(0.25f));
        Near(Vector3.UnitZ, path.TangentAt(0.6f));
    }

    [Fact]
    public void CatmullRom_walks_at_near_constant_speed()
    {
        var path = new TweenPath(Zigzag, PathType.CatmullRom, 50);
        const int steps = 200;
        float expected = path.Length / steps;
        Vector3 prev = path.PointAt(0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector3 p = path.PointAt((float)i / steps);
            // Distances are measured straight across each step, which cuts bends short, so the
            // lower limit is looser than the upper one.
            Assert.InRange(Vector3.Distance(prev, p), expected * 0.95f, expected * 1.02f);
            prev = p;
        }
    }

    /// <summary>
    /// The index is that of the last waypoint reached, so it changes at 3/7, about 0.42857, and
    /// becomes 2 only at the very end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.42f, 0)]      // just before 3/7
    [InlineData(0.4286f, 1)]    // just after
    [InlineData(0.99f, 1)]
    [InlineData(1f, 2)]
    [InlineData(1.5f, 2)]
    public void Waypoint_index_steps_as_waypoints_are_reached(float fraction, int expected)
    {
        Assert.Equal(expected, new TweenPath(Ell, PathType.Linear).WaypointIndexAt(fraction));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void Waypoint_index_at_each_waypoint_fraction_is_that_waypoint(PathType type)
    {
        var path = new TweenPath(Zigzag, type);
        for (int i = 0; i < Zigzag.Length; i++)
            Assert.Equal(i, path.WaypointIndexAt(path.WaypointFraction(i)));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void Tangent_follows_the_direction_of_travel(PathType type)
    {
        var path = new TweenPath(Ell, type);
        Near(Vector3.UnitX, path.TangentAt(0f));
        Near(Vector3.UnitY, path.TangentAt(1f));

        var zig = new TweenPath(Zigzag, type, 40);
        // These samples fall on four different legs and away from the corners, where the two
        // points of the difference would lie on separate legs.
        foreach (float f in new[] { 0.1f, 0.33f, 0.61f, 0.87f })
        {
            // The expected direction comes from two nearby positions, so the tangent is checked
            // against actual movement and not against its own formula.
            Vector3 diff = Vector3.Normalize(zig.PointAt(f + 1e-3f) - zig.PointAt(f - 1e-3f));
            Near(diff, zig.TangentAt(f), 0.02f);
        }
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_single_point_path_stays_put(PathType type)
    {
        var p = new Vector3(1, 2, 3);
        var path = new TweenPath(new[] { p }, type);
        Assert.Equal(0f, path.Length);
        Assert.Equal(p, path.PointAt(0f));
        Assert.Equal(p, path.PointAt(0.5f));
        Assert.Equal(p, path.PointAt(1f));
        Assert.Equal(0, path.WaypointIndexAt(0f));
        Assert.Equal(0, path.WaypointIndexAt(1f));
        // With no direction of travel the tangent is zero, not NaN from normalizing a zero vector.
        Assert.Equal(Vector3.Zero, path.TangentAt(0.5f));
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void Repeated_waypoints_share_a_position_and_do_not_bend_the_path(PathType type)
    {
        Vector3[] pts = { new(0, 0, 0), new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(2, 0, 0), new(4, 0, 0) };
        var path = new TweenPath(pts, type);
        Assert.Equal(4f, path.Length, 1e-4f);
        Assert.Equal(0f, path.WaypointFraction(1));
        // Waypoints 2, 3 and 4 all lie at x = 2, half of the length of 4, so they share the
        // fraction 0.5.
        Assert.Equal(0.5f, path.WaypointFraction(3), 1e-5f);
        Near(new Vector3(1, 0, 0), path.PointAt(0.25f));
        Near(Vector3.UnitX, path.TangentAt(0.5f));
        // At the very start the first of the repeated points is reported, but further along the
        // last one wins: 4 at the half.
        Assert.Equal(0, path.WaypointIndexAt(0f));
        Assert.Equal(4, path.WaypointIndexAt(0.5f));
        Assert.Equal(5, path.WaypointIndexAt(1f));
    }

    [Fact]
    public void All_points_equal_is_a_zero_length_path()
    {
        var p = new Vector3(5, 0, 0);
        var path = new TweenPath(new[] { p, p, p }, PathType.CatmullRom);
        Assert.Equal(0f, path.Length);
        Assert.Equal(p, path.PointAt(0.3f));
        // With no length to divide by, the fraction alone decides: the start reports the first
        // waypoint and the end the last.
        Assert.Equal(0, path.WaypointIndexAt(0f));
        Assert.Equal(2, path.WaypointIndexAt(1f));
    }

    [Fact]
    public void Rebuild_to_a_smaller_path_matches_a_fresh_one()
    {
        // Starts with more points, a curved type and a finer resolution, so anything left over
        // from the old path would show up in the exact comparisons below.
        var path = new TweenPath(Zigzag, PathType.CatmullRom, 30);
        path.Rebuild(Ell, PathType.Linear);
        var fresh = new TweenPath(Ell, PathType.Linear);

        Assert.Equal(fresh.Length, path.Length);
        Assert.Equal(fresh.WaypointCount, path.WaypointCount);
        for (int i = 0; i <= 20; i++)
        {
            float f = i / 20f;
            Assert.Equal(fresh.PointAt(f), path.PointAt(f));
            Assert.Equal(fresh.WaypointIndexAt(f), path.WaypointIndexAt(f));
        }
    }

    [Fact]
    public void Queries_do_not_allocate()
    {
        var path = new TweenPath(Zigzag, PathType.CatmullRom);
        // Calls the three queries once before the baseline, so first-use costs stay out of the
        // count.
        path.PointAt(0.5f); path.TangentAt(0.5f); path.WaypointIndexAt(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Vector3 sum = default;
        int idx = 0;
        for (int i = 0; i <= 500; i++)
        {
            float f = i / 500f;
            sum += path.PointAt(f) + path.TangentAt(f);
            idx += path.WaypointIndexAt(f);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Uses both results, so the loop's work is needed, and checks that the sum is finite.
        Assert.True(float.IsFinite(sum.X) && idx > 0);
    }

    [Fact]
    public void Rejects_an_empty_point_list_and_a_bad_resolution()
    {
        Assert.Throws<ArgumentException>(() => new TweenPath(ReadOnlySpan<Vector3>.Empty, PathType.Linear));
        // The points are valid here, so only the resolution of 0 can cause the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TweenPath(Ell, PathType.CatmullRom, 0));
    }
}
