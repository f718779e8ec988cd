/*
 * Runs small scenes step by step and checks how a moving capsule body settles, slides, leaves and
 * is blocked by boxes, together with the enter and exit reports this produces. Tests build a
 * PhysicsScene, add colliders and bodies, attach probes, then advance it and read transforms,
 * velocities and the shared log. Most heights follow from one sum: a ground box 1 thick centred at
 * 0 has its top at 0.5, and a capsule of height 2 rests with its centre 1 above that, at 1.5. Logs
 * are compared whole, so a surplus report fails a test as surely as a missing one.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics.World;

public class BodyContactTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]   // capsule on a child: the body's object hears about it too
    [InlineData(false, true)]   // resting on a kinematic body instead of a static box
    public void Falling_body_comes_to_rest_on_a_box_without_jitter(bool colliderOnChild, bool groundIsKinematicBody)
    {
        var s = new PhysicsScene();
        var ground = s.Box("ground", Vector3.Zero, new Vector3(10, 1, 10));
        if (groundIsKinematicBody) PhysicsScene.Body(ground.gameObject, kinematic: true);
        s.Watch(ground.gameObject);
        var runner = s.Object("runner", new Vector3(0, 3, 0));
        var rb = PhysicsScene.Body(runner);
        s.Watch(runner);
        // The child sits at the runner's own world position, so the capsule ends up in the same
        // place in both variants and the same rest height applies.
        var holder = colliderOnChild ? s.Object("capsule", new Vector3(0, 3, 0), runner.transform) : runner;
        if (colliderOnChild) s.Watch(holder);
        PhysicsScene.Capsule(holder);

        // 100 steps of 0.02 s give the body 2 s to fall 1.5 units and settle before the jitter
        // measurement starts.
        s.Steps(100);
        float rest = runner.transform.position.Y;
        Assert.Equal(1.5f, rest, 0.005f);
        float min = rest, max = rest;
        for (int i = 0; i < 200; i++)
        {
            s.Steps(1);
            float y = runner.transform.position.Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        Assert.True(max - min < 1e-4f, $"y moved between {min} and {max}");
        Assert.True(MathF.Abs(rb.velocity.Y) < 1e-4f);

        // The name after the kind is that of the object holding the other collider, so the ground
        // reports the capsule's child object, not the runner that owns the body.
        var expected = new List<string> { $"ground:CollisionEnter:{holder.name}", $"{holder.name}:CollisionEnter:ground" };
        if (colliderOnChild) expected.Add("runner:CollisionEnter:ground");
        // Both sides are sorted because the order among receivers is not part of this test. After
        // 300 steps a single enter per receiver also shows that resting contact did not flicker.
        Assert.Equal(expected.Order(), s.Log.Order());
        // Matters most for the kinematic ground, which must not be pushed down by the landing.
        Assert.Equal(new Vector3(0, 0, 0), ground.transform.position);
    }

    [Fact]
    public void Running_off_the_edge_ends_the_contact_once()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(4, 1, 10));
        var runner = s.Object("runner", new Vector3(0, 1.5f, 0));
        var rb = PhysicsScene.Body(runner, velocity: new Vector3(3, 0, 0));
        PhysicsScene.Capsule(runner);
        s.Watch(runner);

        // 30 steps at 3 units/s cover 1.8 units, just short of the edge at x = 2, so contact must
        // still hold.
        s.Steps(30);
        Assert.Equal(new[] { "runner:CollisionEnter:ground" }, s.Log);
        Assert.Equal(1.5f, runner.transform.position.Y, 0.005f);
        // Sliding along the ground must not slow the body down.
        Assert.Equal(3f, rb.velocity.X, 1e-4f);

        s.Steps(120);
        Assert.Equal(new[] { "runner:CollisionEnter:ground", "runner:CollisionExit:ground" }, s.Log);
        Assert.True(runner.transform.position.Y < 0f);
    }

    [Fact]
    public void A_jump_ends_the_contact_and_the_landing_starts_it_again()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var runner = s.Object("runner", new Vector3(0, 1.5f, 0));
        var rb = PhysicsScene.Body(runner);
        PhysicsScene.Capsule(runner);
        s.Watch(runner);
        // Lets the first contact register, so the log already holds one enter when the jump
        // begins.
        s.Steps(10);

        rb.velocity = new Vector3(0, 5, 0);
        // Three steps lift the body by less than 5 * 0.06 = 0.3 units, yet that must be enough to
        // end the contact.
        s.Steps(3);
        Assert.Equal(new[] { "runner:CollisionEnter:ground", "runner:CollisionExit:ground" }, s.Log);
        s.Steps(100);
        Assert.Equal(3, s.Log.Count);
        Assert.Equal("runner:CollisionEnter:ground", s.Log[2]);
        Assert.Equal(1.5f, runner.transform.position.Y, 0.005f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    public void Sliding_over_the_seams_of_level_boxes_keeps_speed_and_height(float dx, float dz)
    {
        var s = new PhysicsScene();
        var dir = new Vector3(dx, 0, dz);
        // Unit vector sideways to the motion. For dir = (0, 0, 1) it is (1, 0, 0), making the
        // boxes 10 wide but only 1 long, so the runner crosses a seam every unit.
        var across = new Vector3(1 - MathF.Abs(dx), 0, 1 - MathF.Abs(dz));
        for (int i = -10; i <= 10; i++)
            s.Box($"ground{i}", dir * i, Vector3.One + across * 9);
        // Starts 8 units back and travels 8 * 2 s = 16 units, ending at +8; the boxes reach 10.5
        // either way, so it never runs out of ground.
        var runner = s.Object("runner", new Vector3(0, 1.5f, 0) - dir * 8);
        var rb = PhysicsScene.Body(runner, velocity: dir * 8);
        PhysicsScene.Capsule(runner, 0.3f);

        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            Assert.Equal(1.5f, runner.transform.position.Y, 0.005f);
        }
        // Compared without tolerance: even a slight deflection by an inner box edge would show up
        // here.
        Assert.Equal(dir * 8, rb.velocity);
        Assert.Equal(8f, Vector3.Dot(runner.transform.position, dir), 0.01f);
    }

    [Fact]
    public void A_wall_stops_the_body_along_its_normal_only()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(20, 1, 20));
        s.Box("wall", new Vector3(0, 2, 3), new Vector3(20, 3, 0.5f));
        var runner = s.Object("runner", new Vector3(0, 1.5f, 0));
        var rb = PhysicsScene.Body(runner, velocity: new Vector3(1, 0, 10));
        PhysicsScene.Capsule(runner);

        s.Steps(50);
        var p = runner.transform.position;
        // Wall centre minus half its thickness minus the capsule radius, 2.25. The x speed of 1
        // must survive, since only the part along the wall's normal is removed.
        Assert.Equal(3f - 0.25f - 0.5f, p.Z, 0.01f);
        Assert.Equal(1.5f, p.Y, 0.005f);
        Assert.Equal(1f, rb.velocity.X, 1e-4f);
        Assert.Equal(0f, rb.velocity.Z, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_reports_contacts_but_is_not_pushed()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(10, 1, 10));
        // At 1.2 the capsule's lower end is at 0.2, which is 0.3 deep in the ground, so a dynamic
        // body would be pushed out.
        var runner = s.Object("runner", new Vector3(0, 1.2f, 0));
        PhysicsScene.Body(runner, velocity: new Vector3(0, -5, 0), kinematic: true);
        PhysicsScene.Capsule(runner);
        s.Watch(runner);

        s.Steps(20);
        // Exact equality: neither the ground, gravity nor the body's own velocity of -5 may move a
        // kinematic body.
        Assert.Equal(new Vector3(0, 1.2f, 0), runner.transform.position);
        Assert.Equal(new[] { "runner:CollisionEnter:ground" }, s.Log);

        runner.transform.position = new Vector3(0, 1.505f, 0);
        s.Steps(1);
        Assert.Equal(new[] { "runner:CollisionEnter:ground" }, s.Log); // a gap within the contact offset
        // The capsule now ends 0.2 above the ground, far enough for the contact to end.
        runner.transform.position = new Vector3(0, 1.7f, 0);
        s.Steps(1);
        Assert.Equal("runner:CollisionExit:ground", s.Log[^1]);
    }
}
