/*
 * Steps small physics scenes and checks which trigger reports arrive, at whom and in what order.
 * Each test builds objects through PhysicsScene, calls Watch on those whose reports matter,
 * advances with Steps and compares the scene's Log with an exact list. An entry reads
 * receiver:kind:other, and an object that is not watched leaves no entry even when it takes part
 * in the overlap. The log keeps growing from step to step, so a test either clears it between
 * phases or expects the whole history. Where both sides report, the side with the body comes
 * first.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics.World;

public class TriggerTests
{
    /// <summary>
    /// The runner leads although the test watches the gate first, so the order does not follow the
    /// Watch calls.
    /// </summary>
    static readonly string[] PassedGate =
    {
        "runner:TriggerEnter:gate", "gate:TriggerEnter:runner",
        "runner:TriggerExit:gate", "gate:TriggerExit:runner",
    };

    /// <summary>A small ball running along +z at 18 units/s, driven by its velocity or moved by code.</summary>
    static GameObject Runner(PhysicsScene s, float startZ, bool kinematic, float radius = 0.05f)
    {
        var runner = s.Object("runner", new Vector3(0, 0, startZ));
        runner.AddComponent<SphereCollider>().radius = radius;
        // Both branches move at the same speed, but a kinematic body gets it from a Mover and the
        // other from its own velocity. Gravity is off there so that the ball stays on the z axis
        // and meets the gate.
        if (kinematic)
        {
            PhysicsScene.Body(runner, kinematic: true);
            runner.AddComponent<Mover>().velocity = new Vector3(0, 0, 18);
        }
        else
        {
            PhysicsScene.Body(runner, velocity: new Vector3(0, 0, 18), gravity: false);
        }
        return runner;
    }

    /// <summary>
    /// The gate is 0.2 thick and the ball 0.1 across, so they touch for only 0.3 units of travel,
    /// which is 1/60 s at 18 units/s. A longer step can jump the gate, and the start offsets shift
    /// where the steps fall around it.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.07f)]
    [InlineData(false, 0.15f)]
    [InlineData(false, 0.23f)]
    [InlineData(false, 0.31f)]
    [InlineData(true, 0f)]
    [InlineData(true, 0.15f)]
    [InlineData(true, 0.31f)]
    public void A_fast_body_crossing_a_thin_trigger_enters_and_exits_once(bool kinematic, float startZ)
    {
        var s = new PhysicsScene();
        var gate = s.Box("gate", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), trigger: true);
        s.Watch(gate.gameObject);
        s.Watch(Runner(s, startZ, kinematic));

        s.Steps(40);
        Assert.Equal(PassedGate, s.Log);
    }

    [Fact]
    public void A_teleport_is_not_swept()
    {
        var s = new PhysicsScene();
        s.Watch(s.Box("gate", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), trigger: true).gameObject);
        var runner = s.Object("runner", Vector3.Zero);
        runner.AddComponent<SphereCollider>().radius = 0.05f;
        PhysicsScene.Body(runner, gravity: false);
        // These steps settle the body at z 0. Without them it would simply start at z 10, and
        // there would be no jump across the gate at z 5 to test.
        s.Steps(2);

        runner.transform.position = new Vector3(0, 0, 10);
        s.Steps(2);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Trigger_child_of_a_body_reports_trigger_pairs_to_both_objects_and_the_body()
    {
        var s = new PhysicsScene();
        var runner = s.Object("runner", Vector3.Zero);
        PhysicsScene.Body(runner, velocity: new Vector3(0, 0, 5), gravity: false);
        PhysicsScene.Capsule(runner);
        s.Watch(runner);
        // The radii add up to 1.7 and the centres pass 1.2 apart in x, which leaves sqrt(1.7² -
        // 1.2²), about 1.2, along z: the sensor touches the coin from z 1.8 to 4.2. The runner's
        // capsule has to stay clear of the coin, or the coin would report the runner too.
        var sensor = s.Ball("sensor", Vector3.Zero, 1.5f, trigger: true, parent: runner.transform);
        s.Watch(sensor.gameObject);
        s.Watch(s.Ball("coin", new Vector3(1.2f, 0, 3), 0.2f, trigger: true).gameObject);
        // Two overlapping triggers with no body between them never report.
        s.Watch(s.Box("zoneA", new Vector3(10, 0, 0), Vector3.One, trigger: true).gameObject);
        s.Watch(s.Box("zoneB", new Vector3(10.5f, 0, 0), Vector3.One, trigger: true).gameObject);

        s.Steps(70);
        // The coin hears of the sensor by the name of the collider's own object, not of the body
        // above it.
        Assert.Equal(new[]
        {
            "sensor:TriggerEnter:coin", "runner:TriggerEnter:coin", "coin:TriggerEnter:sensor",
            "sensor:TriggerExit:coin", "runner:TriggerExit:coin", "coin:TriggerExit:sensor",
        }, s.Log);
    }

    [Fact]
    public void Disabled_components_get_no_reports_even_when_disabled_by_an_earlier_handler()
    {
        var s = new PhysicsScene();
        s.Box("gate", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), trigger: true);
        var runner = Runner(s, 0, kinematic: false);
        // The order of these Watch calls matters, because watchers on one object take their turn
        // in the order they were added. The labels tell their entries apart in the log.
        var off = s.Watch(runner);
        off.label = "off";
        off.enabled = false;
        var first = s.Watch(runner);
        first.label = "first";
        var late = s.Watch(runner);
        late.label = "late";
        first.onReport = (kind, _) =>
        {
            if (kind == "TriggerEnter") late.enabled = false;
            else off.enabled = true;
        };

        s.Steps(40);
        // "late" is disabled by the enter handler before its turn; "off" is enabled by the exit handler
        // after its turn has passed.
        Assert.Equal(new[] { "first:TriggerEnter:gate", "first:TriggerExit:gate" }, s.Log);
    }

    /// <summary>
    /// An object that is deactivated or destroyed gets no exit itself, while the surviving side
    /// does. Disabling just the collider leaves its object active, so both sides hear of the end.
    /// </summary>
    [Theory]
    [InlineData("zone deactivated", new[] { "runner:TriggerExit:zone" })]
    [InlineData("zone destroyed", new[] { "runner:TriggerExit:zone" })]
    [InlineData("zone collider disabled", new[] { "runner:TriggerExit:zone", "zone:TriggerExit:runner" })]
    [InlineData("runner deactivated", new[] { "zone:TriggerExit:runner" })]
    [InlineData("runner destroyed", new[] { "zone:TriggerExit:runner" })]
    public void A_collider_going_away_ends_its_overlaps(string change, string[] exits)
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        s.Watch(zone.gameObject);
        var runner = s.Ball("runner", Vector3.Zero, 0.5f).gameObject;
        PhysicsScene.Body(runner, gravity: false);
        s.Watch(runner);
        s.Steps(3);
        Assert.Equal(new[] { "runner:TriggerEnter:zone", "zone:TriggerEnter:runner" }, s.Log);
        s.Log.Clear();

        // A row whose text matches no case changes nothing, so the log stays empty and the exits
        // comparison fails.
        switch (change)
        {
            case "zone deactivated": zone.gameObject.SetActive(false); break;
            case "zone destroyed": EngineObject.Destroy(zone.gameObject); break;
            case "zone collider disabled": zone.enabled = false; break;
            case "runner deactivated": runner.SetActive(false); break;
            case "runner destroyed": EngineObject.Destroy(runner); break;
        }
        s.Steps(3);
        Assert.Equal(exits, s.Log);
    }

    [Fact]
    public void Colliders_follow_the_body_they_belong_to_as_bodies_and_parents_change()
    {
        var s = new PhysicsScene();
        // Zone and runner share the origin and stay there, so the reports come from changes to the
        // body and the hierarchy, not from movement.
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var runner = s.Object("runner", Vector3.Zero);
        var rb = PhysicsScene.Body(runner, gravity: false);
        PhysicsScene.Capsule(runner);
        s.Watch(runner);
        s.Steps(1);
        Assert.Equal(new[] { "runner:TriggerEnter:zone" }, s.Log);

        rb.enabled = false; // two static colliders: no pair
        s.Steps(1);
        rb.enabled = true;
        s.Steps(1);
        zone.transform.SetParent(runner.transform); // now part of the runner's own body
        s.Steps(1);
        Assert.Equal(new[]
        {
            "runner:TriggerEnter:zone", "runner:TriggerExit:zone", "runner:TriggerEnter:zone", "runner:TriggerExit:zone",
        }, s.Log);
    }

    [Fact]
    public void A_pickup_that_hides_itself_on_enter_still_gives_the_runner_its_exit()
    {
        var s = new PhysicsScene();
        var coin = s.Ball("coin", new Vector3(0, 0, 2), 0.3f, trigger: true).gameObject;
        // The runner's enter is logged before the coin's turn comes, so hiding the coin here
        // cannot take it back. The coin is inactive by the time the overlap ends and gets no exit.
        s.Watch(coin).onReport = (_, _) => coin.SetActive(false);
        var runner = s.Ball("runner", Vector3.Zero, 0.5f).gameObject;
        PhysicsScene.Body(runner, velocity: new Vector3(0, 0, 5), gravity: false);
        s.Watch(runner);

        s.Steps(30);
        Assert.Equal(new[] { "runner:TriggerEnter:coin", "coin:TriggerEnter:runner", "runner:TriggerExit:coin" }, s.Log);
    }

    [Fact]
    public void A_trigger_moved_by_code_onto_a_resting_body_reports_in_the_next_step()
    {
        var s = new PhysicsScene();
        s.Box("ground", Vector3.Zero, new Vector3(10, 1, 10));
        var runner = s.Object("runner", new Vector3(0, 1.5f, 0));
        PhysicsScene.Body(runner);
        PhysicsScene.Capsule(runner);
        s.Watch(runner);
        var trap = s.Box("trap", new Vector3(0, 1, 40), new Vector3(1, 1, 1), trigger: true);
        s.Steps(5);
        // Drops whatever the runner logged while settling on the ground, so that the lists below
        // hold the trap's reports alone.
        s.Log.Clear();

        trap.transform.position = new Vector3(0, 1, 0.5f);
        s.Steps(1);
        Assert.Equal(new[] { "runner:TriggerEnter:trap" }, s.Log);
        trap.transform.position = new Vector3(0, 1, 40);
        s.Steps(1);
        Assert.Equal(new[] { "runner:TriggerEnter:trap", "runner:TriggerExit:trap" }, s.Log);
    }
}
