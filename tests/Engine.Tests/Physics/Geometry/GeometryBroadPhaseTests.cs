/*
 * Checks the sweep-and-prune broad phase against exhaustive loops over the same boxes. Scene keeps
 * a SweepAndPrune and a dictionary from handle to box in step, so a query result can be compared
 * with a plain filter of the dictionary. The tests take that pair through movement, removal,
 * handle reuse and resizing, and also through rays, swept boxes and pair finding. Hits are sorted
 * before comparison, because their order is not part of what is checked. Seeds are fixed, so a
 * failure repeats, but adding or dropping one random draw changes the values after it.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics;

public class GeometryBroadPhaseTests
{
    /// <summary>A track-like scene: boxes spread along z, a few long ground strips, with a brute-force mirror.</summary>
    sealed class Scene
    {
        /// <summary>
        /// A scene adds 304 boxes, so adding must work well past the capacity of 16. Random boxes
        /// are at most 6 long in z and ground strips are 60, so both sides of the 16-unit limit are
        /// populated.
        /// </summary>
        public readonly SweepAndPrune Sap = new(capacity: 16, longLength: 16f);
        /// <summary>
        /// Expected state: the box last given for each live handle. It stays right only while
        /// changes go through Add, Update and Remove here, not straight to Sap.
        /// </summary>
        public readonly Dictionary<int, Aabb> Boxes = new();
        readonly Random rng;

        public Scene(int seed, int count)
        {
            rng = new Random(seed);
            for (int i = 0; i < count; i++) Add(RandomBox());
            // Strip i runs in z from i * 50 - 5 to i * 50 + 55: the first covers -5 to 55, the
            // second 45 to 105, so neighbours overlap by 10.
            for (int i = 0; i < 4; i++) Add(new Aabb(new Vector3(-3, -1, i * 50 - 5), new Vector3(3, 0, i * 50 + 55)));
        }

        /// <summary>
        /// Assigning through the indexer lets a reused handle take its new box without a
        /// duplicate-key error.
        /// </summary>
        public void Add(Aabb box) => Boxes[Sap.Add(box)] = box;

        public void Update(int handle, Aabb box)
        {
            Sap.Update(handle, box);
            Boxes[handle] = box;
        }

        public void Remove(int handle)
        {
            Sap.Remove(handle);
            Boxes.Remove(handle);
        }

        public float Next(float min, float max) => min + rng.NextSingle() * (max - min);

        public Aabb RandomBox()
        {
            var c = new Vector3(Next(-4, 4), Next(0, 3), Next(0, 200));
            var h = new Vector3(Next(0.1f, 1.5f), Next(0.1f, 1.5f), Next(0.1f, 3f));
            return Aabb.FromCenterExtents(c, h);
        }

        /// <summary>
        /// Walks the keys to a random position, since a dictionary has no access by index. With no
        /// boxes, Next(0) gives 0, the loop visits nothing and the throw is reached.
        /// </summary>
        public int RandomHandle()
        {
            int k = rng.Next(Boxes.Count);
            foreach (var h in Boxes.Keys)
                if (k-- == 0) return h;
            throw new InvalidOperationException();
        }
    }

    static List<int> Sorted(List<int> l)
    {
        var copy = new List<int>(l);
        copy.Sort();
        return copy;
    }

    /// <summary>
    /// The same list goes into each query without being cleared, so a match also requires
    /// QueryOverlaps to replace the earlier contents.
    /// </summary>
    static void AssertQueriesMatchBruteForce(Scene scene, int queries)
    {
        var results = new List<int>();
        for (int q = 0; q < queries; q++)
        {
            var box = scene.RandomBox();
            scene.Sap.QueryOverlaps(box, results);
            var expected = scene.Boxes.Where(kv => kv.Value.Overlaps(box)).Select(kv => kv.Key).OrderBy(h => h).ToList();
            Assert.Equal(expected, Sorted(results));
        }
    }

    [Fact]
    public void Overlap_queries_match_brute_force_while_objects_move_and_change()
    {
        var scene = new Scene(seed: 42, count: 300);
        AssertQueriesMatchBruteForce(scene, 200);

        // Used directly as handles: the lookup in Boxes throws if the 304 adds did not issue one
        // of these numbers.
        var movers = new[] { 3, 50, 120, 200, 299 };
        for (int frame = 0; frame < 120; frame++)
        {
            foreach (int h in movers)
            {
                var b = scene.Boxes[h];
                // Mostly small steps along z, now and then a jump back to the start of the track.
                var step = frame % 40 == 39 ? new Vector3(0, 0, -150) : new Vector3(scene.Next(-0.2f, 0.2f), 0, scene.Next(0.5f, 1.5f));
                scene.Update(h, b.Translated(step));
            }
            AssertQueriesMatchBruteForce(scene, 5);
        }

        // Churn: removals, re-adds (handles get reused), resizes that cross the long-box limit.
        for (int i = 0; i < 60; i++)
        {
            // Drawing a mover skips the whole turn, including an add, so the five movers survive
            // the churn.
            int h = scene.RandomHandle();
            if (movers.Contains(h)) continue;
            switch (i % 3)
            {
                case 0: scene.Remove(h); break;
                case 1: scene.Add(scene.RandomBox()); break;
                default:
                    var b = scene.Boxes[h];
                    // A strip shrinks to a random box at most 6 long. Otherwise Expand adds 10 at
                    // both ends in z, so even a box 0.2 long becomes 20.2 and passes 16.
                    scene.Update(h, b.Size.Z > 16f ? scene.RandomBox() : b.Expand(new Vector3(0, 0, 10)));
                    break;
            }
        }
        AssertQueriesMatchBruteForce(scene, 200);
        // Random queries can miss a stale or lost entry, so the count and the stored boxes are
        // compared directly as well.
        Assert.Equal(scene.Boxes.Count, scene.Sap.Count);
        foreach (var kv in scene.Boxes) Assert.Equal(kv.Value, scene.Sap.Get(kv.Key));
    }

    [Fact]
    public void Ray_and_sweep_queries_match_brute_force()
    {
        var scene = new Scene(seed: 7, count: 300);
        var results = new List<int>();
        for (int q = 0; q < 300; q++)
        {
            var origin = new Vector3(scene.Next(-6, 6), scene.Next(-1, 4), scene.Next(-10, 210));
            var dir = Vector3.Normalize(new Vector3(scene.Next(-1, 1), scene.Next(-0.3f, 0.3f), scene.Next(-1, 1)));
            float max = scene.Next(1, 30);

            scene.Sap.QueryRay(origin, dir, max, results);
            var expected = scene.Boxes.Where(kv => SlabHit(origin, dir * max, kv.Value)).Select(kv => kv.Key).OrderBy(h => h).ToList();
            Assert.Equal(expected, Sorted(results));

            var moving = Aabb.FromCenterExtents(origin, new Vector3(0.5f, 1, 0.5f));
            var delta = dir * max;
            scene.Sap.QueryAabbSweep(moving, delta, results);
            // A moving box touches a still one exactly when its centre's path touches the still
            // box grown by the moving half extents. With half width 0.5, a target from x 2 to 3 is
            // tested as 1.5 to 3.5.
            expected = scene.Boxes.Where(kv => SlabHit(origin, delta, kv.Value.Expand(moving.Extents))).Select(kv => kv.Key).OrderBy(h => h).ToList();
            Assert.Equal(expected, Sorted(results));
        }
    }

    /// <summary>Does the segment origin..origin+delta touch the box? Interval of t per axis, intersected.</summary>
    static bool SlabHit(Vector3 origin, Vector3 delta, Aabb box)
    {
        // These are fractions of delta, not distances. From 0 with a delta of 10, a box from 2 to
        // 4 gives the interval 0.2 to 0.4.
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = delta[i], lo = box.Min[i], hi = box.Max[i];
            // A segment parallel to the slab cannot be divided by d, and 0 / 0 would yield NaN. It
            // either lies within the bounds for its whole length or misses.
            if (d == 0f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            // A negative d makes the far face the first one reached, so Min and Max sort entry
            // from exit.
            t0 = MathF.Max(t0, MathF.Min(a, b));
            t1 = MathF.Min(t1, MathF.Max(a, b));
        }
        return t0 <= t1;
    }

    [Fact]
    public void FindPairs_reports_each_overlapping_pair_once()
    {
        var scene = new Scene(seed: 99, count: 300);
        var pairs = new List<(int, int)>();
        scene.Sap.FindPairs(pairs);

        var handles = scene.Boxes.Keys.OrderBy(h => h).ToArray();
        var expected = new List<(int, int)>();
        for (int i = 0; i < handles.Length; i++)
            for (int j = i + 1; j < handles.Length; j++)
                if (scene.Boxes[handles[i]].Overlaps(scene.Boxes[handles[j]]))
                    expected.Add((handles[i], handles[j]));

        // Comparing whole lists catches a pair reported twice. The lower handle comes first in the
        // expected tuples, so FindPairs must order its pairs that way too.
        Assert.Equal(expected, pairs.OrderBy(p => p.Item1).ThenBy(p => p.Item2).ToList());
    }

    [Fact]
    public void Removed_handles_are_rejected_and_then_reused()
    {
        var sap = new SweepAndPrune();
        int a = sap.Add(Aabb.FromCenterExtents(Vector3.Zero, Vector3.One));
        int b = sap.Add(Aabb.FromCenterExtents(new Vector3(0, 0, 5), Vector3.One));
        sap.Remove(a);
        Assert.False(sap.Contains(a));
        Assert.Throws<ArgumentException>(() => sap.Update(a, default));
        Assert.Throws<ArgumentException>(() => sap.Remove(a));

        int c = sap.Add(Aabb.FromCenterExtents(new Vector3(0, 0, 10), Vector3.One));
        Assert.Equal(a, c);
        var results = new List<int>();
        // The query spans z 5.5 to 9.5, which meets b at 4 to 6 and c at 9 to 11. The removed box
        // at -1 to 1 is out of range, so handle a can appear only through its new box.
        sap.QueryOverlaps(Aabb.FromCenterExtents(new Vector3(0, 0, 7.5f), new Vector3(0.5f, 0.5f, 2f)), results);
        Assert.Equal(Sorted(new List<int> { b, c }), Sorted(results));
    }
}
