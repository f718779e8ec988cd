/*
 * Tests the static physics queries (ray, sphere cast and sphere overlap) on small scenes built
 * with PhysicsScene. Each test creates its scene first and then queries without running a step, so
 * the queries themselves must pick up new and changed colliders. Expected distances are measured
 * to the near face of a collider, that is its centre minus half its size. The alias is needed
 * because inside this namespace the plain name Physics means the enclosing test namespace.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using EnginePhysics = Velto.Engine.Physics.Physics;

namespace Velto.Engine.Tests.Physics.World;

public class QueryTests
{
    /// <summary>Two walls across +x: layer 0 at x = 2, layer 13 at x = 3, and a layer-5 trigger at x = 1 off the axis unless asked.</summary>
    static PhysicsScene Walls(bool triggerOnAxis)
    {
        var s = new PhysicsScene();
        // The farther wall is created first, so returning the first collider added instead of the
        // nearest would fail.
        s.Box("wall13", new Vector3(3, 0, 0), new Vector3(0.2f, 4, 4), layer: 13);
        s.Box("wall0", new Vector3(2, 0, 0), new Vector3(0.2f, 4, 4));
        // At y = 5 the sensor spans 4.5 to 5.5 and the ray along x misses it.
        s.Box("sensor", new Vector3(1, triggerOnAxis ? 0 : 5, 0), new Vector3(0.2f, 1, 1), trigger: true, layer: 5);
        return s;
    }

    /// <summary>
    /// Layer n is bit n of the mask, so 8192 is layer 13 alone and 8192 | 1 adds layer 0. The limit
    /// 2.85 stops just short of the face at 2.9, and a zero mask hits nothing even with the sensor
    /// on the axis.
    /// </summary>
    [Theory]
    [InlineData(8192, 100f, false, "wall13", 2.9f)]
    [InlineData(8192, 2.85f, false, null, 0f)]
    [InlineData(8192 | 1, 100f, false, "wall0", 1.9f)]
    [InlineData(EnginePhysics.AllLayers, 100f, false, "wall0", 1.9f)]
    [InlineData(EnginePhysics.AllLayers, 100f, true, "sensor", 0.9f)]
    [InlineData(1 << 5, 100f, false, null, 0f)]
    [InlineData(0, 100f, true, null, 0f)]
    public void Raycast_returns_the_nearest_collider_on_the_mask(int mask, float maxDistance, bool triggerOnAxis, string? expected, float distance)
    {
        var s = Walls(triggerOnAxis);
        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 1.9 and not 0.95.
        bool hit = EnginePhysics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var info, maxDistance, mask);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, info.collider?.gameObject.name);
        Assert.Equal(distance, info.distance, 1e-4f);
        Assert.Equal(new Vector3(distance, 0, 0), info.point);
        Assert.Equal(-Vector3.UnitX, info.normal);
    }

    [Fact]
    public void Raycast_skips_the_collider_it_starts_in()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(10, 1, 10));
        // The ray starts at the centre of this capsule, so the first hit must be the ground, whose
        // top at y = 0.5 is 1 below.
        var runner = s.Object("runner", new Vector3(0, 1.5f, 0));
        PhysicsScene.Capsule(runner);
        Assert.True(EnginePhysics.Raycast(runner.transform.position, -Vector3.UnitY, out var hit, 5));
        Assert.Equal("ground", hit.collider?.gameObject.name);
        Assert.Equal(1f, hit.distance, 1e-4f);
    }

    // queries in a row skip the refresh pass while nothing changed; each kind of change must still be seen
    [Theory]
    [InlineData("move", 4.9f)]
    [InlineData("move parent", 5.9f)]
    [InlineData("resize", 1.9f)]
    [InlineData("recenter", 3.9f)]
    [InlineData("disable", -1f)]
    public void Back_to_back_queries_see_every_change_made_between_them(string change, float distance)
    {
        var s = new PhysicsScene();
        var holder = s.Object("holder", Vector3.Zero);
        var box = s.Box("wall", new Vector3(3, 0, 0), new Vector3(2, 2, 2), parent: holder.transform);
        // This first query has to come before the change: it brings the physics data up to date,
        // so the second one shows whether a later change is noticed.
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitX, out var before, 20));
        Assert.Equal(2f, before.distance, 1e-4f);
        // The near face starts at 3 - 1 = 2. Moving puts it at 5.9 - 1, moving the parent at 3 +
        // 3.9 - 1, resizing at 3 - 1.1 and recentring at 3 + 1.9 - 1. For the disabled box, -1
        // stands for no hit.
        switch (change)
        {
            case "move": box.transform.position = new Vector3(5.9f, 0, 0); break;
            case "move parent": holder.transform.position = new Vector3(3.9f, 0, 0); break;
            case "resize": box.size = new Vector3(2.2f, 2, 2); break;
            case "recenter": box.center = new Vector3(1.9f, 0, 0); break;
            case "disable": box.enabled = false; break;
        }
        bool hit = EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitX, out var after, 20);
        Assert.Equal(distance >= 0, hit);
        if (hit) Assert.Equal(distance, after.distance, 1e-4f);
    }

    [Fact]
    public void Raycast_with_unbounded_distance_reaches_far_colliders()
    {
        var s = new PhysicsScene();
        s.Box("far", new Vector3(0, 0, 180), Vector3.One);
        // No maximum distance is passed, so this covers the default; the near face is at 180 -
        // 0.5.
        Assert.True(EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(179.5f, hit.distance, 1e-3f);
        Assert.False(EnginePhysics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void SphereCastAll_returns_each_collider_in_reach_once_including_those_touched_at_the_start()
    {
        var s = new PhysicsScene();
        const int L = 12;
        // The sphere has radius 10, so this box counts although it lies behind the start: its near
        // face is only 7.5 away.
        s.Box("behind", new Vector3(0, 0, -8), Vector3.One, layer: L);
        s.Ball("beside", new Vector3(9, 0, 1), 0.5f, layer: L);
        PhysicsScene.Capsule(s.Object("ahead", new Vector3(0, 0, 12), layer: L));
        // Just out of reach at the start: its nearest edge, at y = 9.7 and z = 2.5, is about 10.02
        // away. It is touched after roughly 0.07 of travel, hence a small positive distance.
        s.Box("ahead trigger", new Vector3(0, 10.2f, 3), Vector3.One, trigger: true, layer: L);
        s.Box("long", new Vector3(0, -3, 5), new Vector3(1, 1, 30), layer: L); // touched at the start and all along
        s.Box("too far ahead", new Vector3(0, 0, 20), Vector3.One, layer: L);
        s.Box("too far up", new Vector3(0, 15, 0), Vector3.One, layer: L);
        s.Box("other layer", new Vector3(0, 0, 2), Vector3.One);

        // 4096 is the bit of layer 12. The sphere travels 3, so straight ahead it reaches z = 13,
        // and the capsule whose near side is at 11.5 is met after 1.5.
        var hits = EnginePhysics.SphereCastAll(Vector3.Zero, 10, Vector3.UnitZ, 3, 4096);
        Assert.All(hits, h => Assert.NotNull(h.collider));
        // ToDictionary throws on a repeated key, so this also proves that no collider is returned
        // twice, even the long one that stays in contact during the whole sweep.
        var byName = hits.ToDictionary(h => h.collider!.gameObject.name, h => h.distance);
        Assert.Equal(new[] { "ahead", "ahead trigger", "behind", "beside", "long" }, byName.Keys.Order());
        Assert.Equal(0f, byName["behind"]);
        Assert.Equal(0f, byName["beside"]);
        Assert.Equal(0f, byName["long"]);
        Assert.Equal(1.5f, byName["ahead"], 1e-3f);
        Assert.True(byName["ahead trigger"] > 0f && byName["ahead trigger"] < 3f);
        // Hits must come back ordered by distance, with ties allowed for those at 0.
        Assert.Equal(hits.Select(h => h.distance).Order(), hits.Select(h => h.distance));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("resized")]
    public void Queries_see_a_static_collider_changed_by_code_without_a_step(string change)
    {
        var s = new PhysicsScene();
        var platform = s.Object("platform", Vector3.Zero);
        var box = s.Box("box", new Vector3(0, 0, 5), Vector3.One, parent: platform.transform);
        Assert.Equal(4.5f, Hit(), 1e-4f);

        switch (change)
        {
            case "moved": box.transform.position = new Vector3(0, 0, 8); break;
            case "parent moved": platform.transform.position = new Vector3(0, 0, 3); break;
            case "resized": box.size = new Vector3(1, 1, 7); break;
        }
        // Both moves shift the box by 3, from 4.5 to 7.5. Resizing to 7 keeps the centre at 5 and
        // brings the near face to 5 - 3.5.
        float expected = change == "resized" ? 1.5f : 7.5f;
        Assert.Equal(expected, Hit(), 1e-4f);
        // The probe sphere lies 0.2 behind the new near face with radius 0.1, so it is wholly
        // inside the box.
        Assert.Equal(new Collider[] { box }, EnginePhysics.OverlapSphere(new Vector3(0, 0, expected + 0.2f), 0.1f));
        // A resized box still covers its old centre, while a moved one now starts at 7.5 and must
        // no longer be found here.
        var atOldPlace = EnginePhysics.OverlapSphere(new Vector3(0, 0, 5), 0.2f);
        if (change == "resized") Assert.Equal(new Collider[] { box }, atOldPlace);
        else Assert.Empty(atOldPlace);

        static float Hit() => EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100, 1) ? h.distance : -1;
    }

    [Fact]
    public void OverlapSphere_filters_by_shape_and_layer()
    {
        var s = new PhysicsScene();
        s.Ball("near", new Vector3(1.4f, 0, 0), 0.5f);
        // The ball's centre is about 1.70 away, leaving a gap of 0.5 to the query sphere, yet its
        // bounds start at 1.0 on x and y. A test on bounds alone would report it.
        s.Ball("corner gap", new Vector3(1.2f, 1.2f, 0), 0.2f); // its box touches, the ball does not
        s.Box("trigger", new Vector3(0, 0, 1), Vector3.One, trigger: true);
        s.Box("masked", Vector3.Zero, Vector3.One, layer: 3);

        var names = EnginePhysics.OverlapSphere(Vector3.Zero, 1f, ~(1 << 3)).Select(c => c.gameObject.name);
        // Overlap queries include triggers, and the sequence is compared in order.
        Assert.Equal(new[] { "near", "trigger" }, names);
    }
}
