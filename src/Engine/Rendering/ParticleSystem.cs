using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Rendering;

public enum SimulationSpace { Local, World }

/// <summary>Where particles start. Cone and Hemisphere open along the local +y axis; Box emits along +y.</summary>
public enum ParticleShape { Sphere, Hemisphere, Cone, Box }

/// <summary>Mesh: each particle is a small copy of <see cref="ParticleSystem.mesh"/> (a cube by default), lit. Billboard: an unlit square facing the camera;
/// with a transparent or additive material, a soft disc fading out to its rim.</summary>
public enum ParticleRenderMode { Mesh, Billboard }

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/>; a single number converts to a constant.</summary>
public struct FloatRange
{
    public float min, max;
    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public FloatRange(float constant) { min = max = constant; }
    public static implicit operator FloatRange(float constant) => new(constant);
    public float Lerp(float t) => min + (max - min) * t;
    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Colour and size now (after fading and size over lifetime).</summary>
    public Color color;
    public float size;
    public Color startColor;
    public float startSize;
    public float age;
    public float lifetime;
    /// <summary>Rotation as a unit axis and an angle in radians; <see cref="spin"/> is radians per second.</summary>
    public Vector3 axis;
    public float angle;
    public float spin;

    public float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
    public Quaternion rotation => Quaternion.CreateFromAxisAngle(axis, angle);
}

/// <summary>
/// CPU particles, simulated after LateUpdate. A cycle lasts <see cref="duration"/> seconds and emits
/// <see cref="rateOverTime"/> per second plus the <see cref="bursts"/>; with <see cref="loop"/> cycles repeat,
/// otherwise emission ends after one. <see cref="Stop"/> ends emission and lets live particles finish;
/// <see cref="isPlaying"/> stays true until the last one dies. Destroying the object when done is up to the game.
/// </summary>
public sealed class ParticleSystem : Component
{
    // main
    public float duration = 5f;
    public bool loop = true;
    public FloatRange startLifetime = 1f;
    public FloatRange startSpeed = 3f;
    public FloatRange startSize = 0.2f;
    /// <summary>Each particle's colour is a random blend between <see cref="startColor"/> and <see cref="startColor2"/>.</summary>
    public Color startColor = Color.white;
    public Color startColor2 = Color.white;
    /// <summary>Multiplier on the physics gravity.</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;
    public int maxParticles = 200;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    /// <summary>Restart when the object becomes active (checked after the frame's LateUpdate, so fields set right after AddComponent count).</summary>
    public bool playOnAwake = true;
    public bool useUnscaledTime;

    // emission
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    // shape
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Radius of the sphere, hemisphere or cone base.</summary>
    public float shapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;

    // over lifetime
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float sizeOverLifetime = 1f;
    /// <summary>Alpha goes linearly to 0 over each particle's life.</summary>
    public bool fadeOut;
    /// <summary>Colour ramp over each particle's life, stops evenly spaced from birth to death, multiplying its start colour.</summary>
    public Color[]? colorOverLifetime;
    /// <summary>Random start orientation; spin in degrees per second.</summary>
    public bool randomRotation = true;
    public FloatRange rotationSpeed = new(0f, 180f);
    /// <summary>Its own random numbers instead of the game's: an effect that runs all the time then leaves the game's draws alone.</summary>
    public Random? ownRandom;

    // look
    public ParticleRenderMode renderMode = ParticleRenderMode.Mesh;
    /// <summary>Mesh of each particle in Mesh mode (null: a cube), scaled by the particle size.</summary>
    public Mesh? mesh;
    /// <summary>Optional: its colour tints the particles and <c>unlit</c> turns lighting off.</summary>
    public Material? material;

    Particle[] buf = Array.Empty<Particle>();
    int count;
    bool emitting, autoPlayPending;
    float cycleTime, emitDebt;
    internal int renderSlot = -1;

    public int particleCount => count;
    public bool isEmitting => emitting;
    public bool isPlaying => emitting || count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, packed at the front; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => new(buf, 0, count);

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        autoPlayPending = false;
        if (emitting) return;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        autoPlayPending = false;
        emitting = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var rng = ownRandom ?? Runtime.Current.Random;
        Spawn(n, rng);
    }

    internal override void SysEnable()
    {
        Runtime.Current.Render.Add(this);
        // a burst's room is taken when the system is made (with its scene or pool), not in the frame it fires
        if (buf.Length == 0 && bursts != null && bursts.Count > 0)
        {
            int n = 0;
            for (int i = 0; i < bursts.Count; i++) n += Math.Max(0, bursts[i].count);
            n = Math.Min(n, Math.Max(0, maxParticles));
            if (n > 0) buf = new Particle[n];
        }
        if (playOnAwake) autoPlayPending = true;
    }

    internal override void SysDisable() => Runtime.Current.Render.Remove(this);

    internal void Simulate(float scaledDt, float unscaledDt, Random rng, Vector3 gravity)
    {
        float dt = useUnscaledTime ? unscaledDt : scaledDt;
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playOnAwake) { Clear(); emitting = false; Play(); }
        }
        if (count == 0 && !emitting) return;
        Age(dt, gravity);
        if (emitting) EmitStep(dt, ownRandom ?? rng);
    }

    void Age(float dt, Vector3 gravity)
    {
        if (count == 0 || dt <= 0) return;
        var g = gravity * gravityModifier;
        if (simulationSpace == SimulationSpace.Local && g != Vector3.Zero) g = transform.InverseTransformDirection(g);
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        float endSize = sizeOverLifetime;
        var ramp = colorOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buf[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buf[i] = buf[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            float t = p.age / p.lifetime;
            p.size = p.startSize * (1 + (endSize - 1) * t);
            p.color = ramp is { Length: > 0 } ? p.startColor * Ramp(ramp, t) : p.startColor;
            if (fadeOut) p.color.a *= 1 - t;
        }
    }

    void EmitStep(float dt, Random rng)
    {
        float prev = cycleTime;
        float now = prev + dt;
        float cycle = MathF.Max(duration, 1e-3f);
        while (true)
        {
            float end = MathF.Min(now, cycle);
            Bursts(prev, end, rng);
            if (now < cycle) break;
            if (!loop) { emitting = false; break; }
            now -= cycle;
            prev = 0;
        }
        cycleTime = emitting ? now : MathF.Min(now, cycle);
        emitDebt += rateOverTime * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        if (n > 0) Spawn(n, rng);
    }

    void Bursts(float from, float to, Random rng)
    {
        var list = bursts;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.time >= from && b.time < to) Spawn(b.count, rng);
        }
    }

    void Spawn(int n, Random rng)
    {
        if (n <= 0) return;
        int max = Math.Max(0, maxParticles);
        if (count > max) count = max;
        n = Math.Min(n, max - count);
        // the buffer grows with what is alive, not to the cap at once: most bursts are small; a looping emitter
        // takes the room its steady flow needs at once, so it never grows again in play
        if (count + n > buf.Length)
        {
            int steady = loop && rateOverTime > 0 ? (int)MathF.Ceiling(rateOverTime * MathF.Max(startLifetime.min, startLifetime.max) * 1.25f) + n : 0;
            var nb = new Particle[Math.Min(max, Math.Max(Math.Max(count + n, buf.Length * 2), steady))];
            Array.Copy(buf, nb, count);
            buf = nb;
        }
        if (n <= 0) return;
        bool world = simulationSpace == SimulationSpace.World;
        Matrix4x4 m = default;
        Quaternion rot = default;
        if (world) { m = transform.localToWorldMatrix; rot = transform.rotation; }
        for (int k = 0; k < n; k++)
        {
            ShapePoint(rng, out var pos, out var dir);
            float speed = startSpeed.Lerp(R(rng));
            ref var p = ref buf[count++];
            p.position = world ? Vector3.Transform(pos, m) : pos;
            p.velocity = (world ? Vector3.Transform(dir, rot) : dir) * speed;
            p.lifetime = MathF.Max(1e-3f, startLifetime.Lerp(R(rng)));
            p.age = 0;
            p.startSize = startSize.Lerp(R(rng));
            p.size = p.startSize;
            p.startColor = Color.Lerp(startColor, startColor2, R(rng));
            p.color = colorOverLifetime is { Length: > 0 } ramp ? p.startColor * ramp[0] : p.startColor;
            if (randomRotation)
            {
                p.axis = RandomUnit(rng);
                p.angle = R(rng) * MathF.Tau;
                p.spin = rotationSpeed.Lerp(R(rng)) * MathX.Deg2Rad * (R(rng) < 0.5f ? -1 : 1);
            }
            else
            {
                p.axis = Vector3.UnitY;
                p.angle = 0;
                p.spin = rotationSpeed.Lerp(R(rng)) * MathX.Deg2Rad;
            }
        }
    }

    /// <summary>The ramp at <paramref name="t"/> (0 to 1), linear between neighbouring stops.</summary>
    public static Color Ramp(Color[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        float x = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)x, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], x - i);
    }

    static float R(Random rng) => (float)rng.NextDouble();

    static Vector3 RandomUnit(Random rng)
    {
        float z = R(rng) * 2 - 1, a = R(rng) * MathF.Tau, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    void ShapePoint(Random rng, out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    dir = RandomUnit(rng);
                    if (shape == ParticleShape.Hemisphere && dir.Y < 0) dir.Y = -dir.Y;
                    pos = dir * (shapeRadius * MathF.Cbrt(R(rng)));
                    break;
                }
            case ParticleShape.Box:
                {
                    pos = new Vector3((R(rng) - 0.5f) * shapeBoxSize.X, (R(rng) - 0.5f) * shapeBoxSize.Y, (R(rng) - 0.5f) * shapeBoxSize.Z);
                    dir = Vector3.UnitY;
                    break;
                }
            default:
                {
                    // a point on the base disc; the further out, the more the direction leans out, up to the cone angle
                    float a = R(rng) * MathF.Tau, u = MathF.Sqrt(R(rng));
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    float tilt = Math.Clamp(shapeAngle, 0f, 90f) * MathX.Deg2Rad * u;
                    pos = new Vector3(c * u * shapeRadius, 0, s * u * shapeRadius);
                    dir = new Vector3(MathF.Sin(tilt) * c, MathF.Cos(tilt), MathF.Sin(tilt) * s);
                    break;
                }
        }
    }
}
