/*
 * Runs particle systems frame by frame and checks emission, expiry, looping, movement, colour over
 * life, repeatability and memory use. Most tests make a runtime, build an emitter through
 * NewSystem, advance time with Frame or Run, and then read particleCount or the particles
 * themselves. The order matters, because NewSystem works on the current runtime. Expected counts
 * follow from rate, lifetime and elapsed time, with some slack where frame steps blur the exact
 * moment.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;
using static Velto.Engine.Tests.Rendering.RenderFixtures;

namespace Velto.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds an emitter whose settings are all in place before the construction scope closes. The
    /// continuous rate is set to 0 first, so a test that adds only bursts counts nothing else,
    /// while setup may still raise it.
    /// </summary>
    static ParticleSystem NewSystem(Action<ParticleSystem> setup)
    {
        ParticleSystem ps;
        using (Runtime.Current.BeginConstruction())
        {
            ps = new GameObject("Fx").AddComponent<ParticleSystem>();
            ps.rateOverTime = 0;
            setup(ps);
        }
        return ps;
    }

    [Theory]
    [InlineData(12, 100, 12)]
    [InlineData(30, 20, 20)]
    [InlineData(0, 10, 0)]
    public void Burst_at_the_start_emits_its_count_up_to_the_limit(int burst, int max, int expected)
    {
        var rt = NewRuntime();
        var ps = NewSystem(p => { p.maxParticles = max; p.bursts.Add(new ParticleBurst(0, burst)); });

        rt.Frame(Dt);

        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// Covers a fixed lifetime and a random one. The live count must settle between rate times
    /// shortest life and rate times longest life, widened by a fifth: 48 to 74 for the first row,
    /// 10 to 62 for the second.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 1f)]
    [InlineData(25f, 0.5f, 2f)]
    public void A_looping_emitter_and_a_repeating_call_run_on_without_allocating(float rate, float lifeMin, float lifeMax)
    {
        var rt = NewRuntime();
        int calls = 0;
        var ps = NewSystem(p => { p.rateOverTime = rate; p.startLifetime = new FloatRange(lifeMin, lifeMax); p.maxParticles = 1000; });
        ps.InvokeRepeating(() => calls++, 0f, 0.25f);
        Run(rt, lifeMax + 0.2f); // the first particles, the first expiries and the first call: room taken once
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The difference is taken before the assertion below builds its message string, which
        // allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(rt, 2f * lifeMax + 1f); // the flow fills up to its steady count and keeps it
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent == 0, $"{spent} bytes allocated in the steady flow");
        Assert.InRange(ps.particleCount, (int)(rate * lifeMin * 0.8f), (int)(rate * lifeMax * 1.2f) + 2);
        Assert.True(calls >= 8, $"{calls} calls");
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime()
    {
        var rt = NewRuntime();
        // Looping is off so that the burst at time 0 is not repeated. The checks fall at 0.4 and
        // 0.6 seconds, either side of the 0.5 second lifetime.
        var ps = NewSystem(p => { p.startLifetime = 0.5f; p.loop = false; p.bursts.Add(new ParticleBurst(0, 10)); });

        Run(rt, 0.4f);
        Assert.Equal(10, ps.particleCount);

        Run(rt, 0.2f);
        Assert.Equal(0, ps.particleCount);
    }

    /// <summary>
    /// At 60 per second about 30 particles live after half a second. Stopping ends emission at
    /// once, but the system still counts as playing until the last particle is gone. About 0.6
    /// seconds later the oldest have passed their 1 second of life and the youngest have not; after
    /// another 0.8 none can be left.
    /// </summary>
    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish()
    {
        var rt = NewRuntime();
        var ps = NewSystem(p => { p.rateOverTime = 60; p.startLifetime = 1f; });
        Run(rt, 0.5f);
        int live = ps.particleCount;
        Assert.InRange(live, 25, 35);

        ps.Stop();
        rt.Frame(Dt);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, live - 2, live);

        Run(rt, 0.6f);
        Assert.True(ps.particleCount > 0 && ps.particleCount < live);

        Run(rt, 0.8f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    /// <summary>
    /// In 2.75 seconds a 1 second cycle starts three times and also passes its 0.5 second mark
    /// three times, giving 3 * (2 + 3) = 15 particles. Without looping the single cycle gives 5 and
    /// emission has ended. The 10 second lifetime keeps expiry out of the count.
    /// </summary>
    [Theory]
    [InlineData(true, 15)]
    [InlineData(false, 5)]
    public void Bursts_repeat_each_cycle_only_when_looping(bool loop, int expected)
    {
        var rt = NewRuntime();
        var ps = NewSystem(p =>
        {
            p.duration = 1f; p.loop = loop; p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst(0, 2));
            p.bursts.Add(new ParticleBurst(0.5f, 3));
        });

        Run(rt, 2.75f);

        Assert.Equal(expected, ps.particleCount);
        Assert.Equal(loop, ps.isEmitting);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_per_second()
    {
        var rt = NewRuntime();
        var ps = NewSystem(p => { p.rateOverTime = 40; p.startLifetime = 5f; });

        Run(rt, 1f);

        Assert.InRange(ps.particleCount, 39, 41);
    }

    [Fact]
    public void Play_on_awake_can_be_turned_off_right_after_adding()
    {
        var rt = NewRuntime();
        // Built without NewSystem on purpose: the flag is cleared after the component was added,
        // outside a construction scope, and must still take effect because no frame has run.
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;

        Run(rt, 0.5f);
        Assert.Equal(0, ps.particleCount);

        // Emitting by hand works on a system that is not playing, adds the particles without
        // waiting for a frame, and does not switch emission on.
        ps.Emit(4);
        Assert.Equal(4, ps.particleCount);
        Assert.False(ps.isEmitting);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_when_the_emitter_moves(SimulationSpace space, float expectedShift)
    {
        var rt = NewRuntime();
        var ps = NewSystem(p =>
        {
            // No speed and a box of zero size put the particle exactly at the emitter, so any
            // shift comes from moving the emitter.
            p.simulationSpace = space; p.startSpeed = 0; p.shape = ParticleShape.Box; p.shapeBoxSize = Vector3.Zero;
            p.startLifetime = 5f; p.bursts.Add(new ParticleBurst(0, 1));
        });
        rt.Frame(Dt);
        ps.transform.position = new Vector3(10, 0, 0);
        rt.Frame(Dt);

        var p = ps.particles[0].position;
        // A locally simulated particle stores its position in the emitter's axes, so it must be
        // transformed before both modes can be compared in world space.
        var world = space == SimulationSpace.World ? p : ps.transform.TransformPoint(p);
        Assert.Equal(expectedShift, world.X, 1e-3f);
    }

    [Fact]
    public void Gravity_size_and_fade_change_particles_over_life()
    {
        var rt = NewRuntime();
        var ps = NewSystem(p =>
        {
            p.startSpeed = 0; p.shape = ParticleShape.Box; p.shapeBoxSize = Vector3.Zero; p.gravityModifier = 1f;
            p.startLifetime = 1f; p.startSize = 2f; p.sizeOverLifetime = 0f; p.fadeOut = true;
            p.bursts.Add(new ParticleBurst(0, 1));
        });
        rt.Frame(Dt);
        // The particle is now about halfway through its 1 second of life, so size has gone from 2
        // to about 1 and alpha from 1 to about 0.5. The bounds leave room for the extra first
        // frame.
        Run(rt, 0.5f);

        var q = ps.particles[0];
        Assert.True(q.position.Y < -0.5f, $"fell only to {q.position.Y}");
        Assert.InRange(q.size, 0.9f, 1.1f);
        Assert.InRange(q.color.a, 0.45f, 0.55f);
    }

    /// <summary>
    /// Three stops sit at 0, 0.5 and 1. At 0.75 the result is halfway between the second and third,
    /// so (1, 0.5, 0, 1) and (0, 0, 0, 0) give (0.5, 0.25, 0, 0.5). Values outside 0 to 1 take the
    /// nearest end stop.
    /// </summary>
    public static TheoryData<float, Color> RampPoints => new()
    {
        { -0.5f, new Color(1, 1, 1, 1) },
        { 0f, new Color(1, 1, 1, 1) },
        { 0.25f, new Color(1, 0.75f, 0.5f, 1) },
        { 0.5f, new Color(1, 0.5f, 0, 1) },
        { 0.75f, new Color(0.5f, 0.25f, 0, 0.5f) },
        { 1f, new Color(0, 0, 0, 0) },
        { 3f, new Color(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(RampPoints))]
    public void A_colour_ramp_runs_linearly_between_evenly_spaced_stops(float t, Color expected)
    {
        var stops = new[] { new Color(1, 1, 1, 1), new Color(1, 0.5f, 0, 1), new Color(0, 0, 0, 0) };
        var c = ParticleSystem.Ramp(stops, t);
        Assert.Equal(expected.ToVector4(), c.ToVector4(), new Vector4Near(1e-5f));
        // A single stop has no neighbour to blend with and must come back unchanged for each t,
        // including those out of range.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), ParticleSystem.Ramp(new[] { new Color(0.2f, 0.4f, 0.6f, 1) }, t));
    }

    [Fact]
    public void A_colour_ramp_tints_each_particle_by_its_age_and_fading_comes_on_top()
    {
        var rt = NewRuntime();
        var ps = NewSystem(p =>
        {
            p.startLifetime = 1f; p.loop = false; p.bursts.Add(new ParticleBurst(0, 1));
            // Both start colours are equal, so a random pick between them cannot change the
            // result.
            p.startColor = p.startColor2 = new Color(0.5f, 1, 1, 1);
            p.colorOverLifetime = new[] { new Color(1, 1, 1, 1), new Color(1, 0, 0, 1) };
            p.fadeOut = true;
        });
        rt.Frame(Dt);
        Assert.Equal(0.5f, ps.particles[0].color.r, 3);

        // Runs only the time still missing to an age of 0.5, as the first frame may already have
        // aged the particle. The expected colour then uses the particle's real age, because whole
        // frames need not hit 0.5 exactly.
        Run(rt, 0.5f - ps.particles[0].age);
        var c = ps.particles[0].color;
        float t = ps.particles[0].normalizedAge;
        // Red stays at 0.5 * 1 since both stops have full red. Green follows the ramp from 1 to 0,
        // and alpha falls through the fade alone, as both stops are opaque.
        Assert.Equal(0.5f, c.r, 3);
        Assert.Equal(1 - t, c.g, 3);
        Assert.Equal(1 - t, c.a, 3);
        Assert.InRange(t, 0.45f, 0.55f);
    }

    /// <summary>
    /// Compares by distance, so rounding in the blend is accepted. The hash is constant because
    /// values that count as equal must share a hash, and closeness offers no better one.
    /// </summary>
    sealed class Vector4Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Each call makes its own runtime, so the second run starts from the same state as the
        // first. Direction and speed are drawn at random, yet positions must match exactly and in
        // the same order.
        Vector3[] Shoot()
        {
            var rt = NewRuntime();
            var ps = NewSystem(p => { p.shape = ParticleShape.Sphere; p.startSpeed = new FloatRange(1, 4); p.bursts.Add(new ParticleBurst(0, 8)); });
            Run(rt, 0.2f);
            var r = new Vector3[ps.particleCount];
            for (int i = 0; i < r.Length; i++) r[i] = ps.particles[i].position;
            return r;
        }

        Assert.Equal(Shoot(), Shoot());
    }
}
