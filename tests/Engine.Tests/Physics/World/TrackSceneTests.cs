/*
 * Runs a forward-moving body over a long row of ground boxes and trigger coins to check steady
 * behaviour over thousands of steps. Track builds the scene and binds the physics step to a
 * delegate; Run calls it repeatedly and sends the runner back when it nears the end. One test
 * compares counters before and after a long run, the other compares the logs and end positions of
 * two separate runs. Nothing advances here unless Run is called.
 */
using System.Numerics;
using System.Reflection;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics.World;

/// <summary>A runner on a track of 300 static colliders: steady running, pickups, seams between ground pieces.</summary>
public class TrackSceneTests
{
    /// <summary>Counts reports without allocating.</summary>
    sealed class Counter : Behaviour
    {
        public int collisionEnter, collisionExit, triggerEnter, triggerExit;
        protected override void OnCollisionEnter(Collision c) => collisionEnter++;
        protected override void OnCollisionExit(Collision c) => collisionExit++;
        protected override void OnTriggerEnter(Collider other) => triggerEnter++;
        protected override void OnTriggerExit(Collider other) => triggerExit++;
    }

    sealed class Track
    {
        public readonly PhysicsScene S = new();
        public readonly GameObject Runner;
        public readonly Counter Counter;
        public readonly Action<float> Step;

        public const int CoinsInLane = 100;

        public Track(bool withLog = false)
        {
            // 100 ground pieces 2 long, 100 coins in the runner's lane, 100 obstacles in the side lanes.
            for (int i = 0; i < 100; i++)
            {
                // Piece i spans z from 2i to 2i + 2, so neighbours share a face and the runner
                // crosses a seam every 2 units.
                S.Box($"ground{i}", new Vector3(0, 0, i * 2 + 1), new Vector3(6, 1, 2));
                S.Box($"coin{i}", new Vector3(0, 1.6f, i * 2 + 1.5f), new Vector3(0.5f, 0.5f, 0.2f), trigger: true);
                // The inner sides are at x = 1.5 and -1.5, well clear of a runner of radius 0.3 at
                // x = 0. Being triggers, they would raise the coin count if it drifted into them.
                S.Box($"wall{i}", new Vector3(i % 2 == 0 ? -2 : 2, 1, i * 2 + 0.5f), new Vector3(1, 1, 0.2f), trigger: true);
            }
            // With a capsule 2 high this height puts the runner's lowest point at y = 0.5, exactly
            // on the ground.
            Runner = S.Object("runner", new Vector3(0, 1.5f, 0.5f));
            PhysicsScene.Body(Runner, velocity: new Vector3(0, 0, 16));
            PhysicsScene.Capsule(Runner, 0.3f, 2f);
            S.Ball("feet", new Vector3(0, 0.8f, 0.5f), 0.3f, parent: Runner.transform);
            S.Box("sensor", new Vector3(0, 2.3f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true, parent: Runner.transform);
            Counter = Runner.AddComponent<Counter>();
            // A probe builds a string for each report, which would spoil the allocation check, so
            // it is added only on request.
            if (withLog) S.Watch(Runner);

            // The step alone, so other engine systems do not count in the allocation check.
            var method = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic);
            // The step is looked up by name, so renaming it compiles but fails here.
            Assert.NotNull(method);
            // Calling through a typed delegate avoids the boxed argument of a reflection call,
            // which would count as allocation on each step.
            Step = method.CreateDelegate<Action<float>>(S.Rt.Physics);
        }

        /// <summary>Runs steps, sending the runner back to the start of the track at its end.</summary>
        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Step(PhysicsScene.Dt);
                var p = Runner.transform.position;
                // X and Y are kept, so the runner lands back on the ground at its current height.
                // It turns back before the last two coins: the one at z = 197.5 starts at 197.4,
                // and the runner's front reaches about 196.6.
                if (p.Z > 196f) Runner.transform.position = new Vector3(p.X, p.Y, 0.5f);
            }
        }
    }

    [Fact]
    public void Steady_running_is_allocation_free_and_picks_up_every_coin_once_per_lap()
    {
        var track = new Track();
        // The warm-up covers 320 units, more than one lap, so the first jump back and any
        // first-use allocations happen before measuring starts.
        track.Run(1000);
        var c = track.Counter;
        int enters = c.triggerEnter, exits = c.triggerExit;

        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        track.Run(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 10,000 steps at 16 units/s: 1600 units, a little over 8 laps of 98 coins; the side lanes are never reached.
        int laps = (int)(10_000 * PhysicsScene.Dt * 16 / 195.5f);
        // The counters run from the start of the track, so the warm-up is subtracted. The distance
        // is 10,000 * 0.02 * 16 = 3200, which gives laps = 16 and an accepted range of 1568 to
        // 1666 coins.
        int coins = c.triggerEnter - enters;
        Assert.InRange(coins, laps * 98, (laps + 1) * 98);
        // The measured window may start or end while a coin is being touched, which shifts one
        // exit across its border.
        Assert.InRange(c.triggerExit - exits, coins - 1, coins + 1);
        Assert.Equal(1.5f, track.Runner.transform.position.Y, 0.005f);
        // Contacts still open at the end have an enter without an exit, so exits may trail by a
        // few but never lead.
        Assert.InRange(c.collisionExit, c.collisionEnter - 4, c.collisionEnter);
        Assert.Equal(16f, track.Runner.Require<Rigidbody>().velocity.Z, 1e-4f);
    }

    [Fact]
    public void The_same_run_gives_the_same_reports_and_positions()
    {
        (List<string> log, Vector3 end) Run()
        {
            var track = new Track(withLog: true);
            // 700 steps cover 224 units, so the jump back to the start is part of what must
            // repeat.
            track.Run(700);
            return (track.S.Log, track.Runner.transform.position);
        }

        var first = Run();
        var second = Run();
        // Without this, two empty logs would count as equal.
        Assert.NotEmpty(first.log);
        Assert.Equal(first.log, second.log);
        // Positions are compared without tolerance: the simulation must repeat to the last bit.
        Assert.Equal(first.end, second.end);
    }
}
