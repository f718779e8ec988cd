using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;

namespace Velto;

/// <summary>
/// Flies the level's killed figures: up to the top of the throw, back down to the ground a little further out,
/// and gone (with the burst they left). One list for every flight, so a kill makes no objects.
/// </summary>
public class EnemyThrows : Behaviour
{
    public const float RiseSeconds = 0.5f;
    /// <summary>Seconds a thrown figure takes to fall back from the top of its throw to the ground.</summary>
    public const float FallSeconds = 0.45f;
    public const float TotalSeconds = RiseSeconds + FallSeconds;

    struct Flight
    {
        public Enemy enemy;
        public Vector3 from, top, ground;
        public float t;
        public GameObject? burst;
        public int burstSpawn;
    }

    readonly List<Flight> flights = new(32);

    public int Count => flights.Count;

    /// <summary>The level's thrower, made with the level's controller.</summary>
    public static EnemyThrows? Live => GameManagerVelto.Live?.GetComponent<EnemyThrows>();

    public void Add(Enemy enemy, Vector3 from, Vector3 top, Vector3 ground, GameObject? burst, int burstSpawn) =>
        flights.Add(new Flight { enemy = enemy, from = from, top = top, ground = ground, burst = burst, burstSpawn = burstSpawn });

    /// <summary>Where a thrown figure is <paramref name="t"/> seconds into its flight.</summary>
    public static Vector3 FlightAt(Vector3 from, Vector3 top, Vector3 ground, float t)
    {
        if (t < RiseSeconds) return Vector3.Lerp(from, top, Eases.Evaluate(Eases.Default, t / RiseSeconds));
        return Vector3.Lerp(top, ground, Eases.Evaluate(Ease.InQuad, (t - RiseSeconds) / FallSeconds));
    }

    /// <summary>Kill bursts made with the level: a lineup fight shows about this many at once.</summary>
    public const int BurstsKept = 16;

    protected override void Start() => Runtime.Current.Pools.Prewarm(Templates.HitBurst, BurstsKept, transform);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        int w = 0;
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            // a figure destroyed meanwhile (its chunk went, the level ended) just drops out
            if (!f.enemy.IsAlive() || f.enemy.destroyPending()) continue;
            f.t = MathF.Min(f.t + dt, TotalSeconds);
            f.enemy.transform.position = FlightAt(f.from, f.top, f.ground, f.t);
            if (f.t >= TotalSeconds)
            {
                if (f.burst != null) Runtime.Current.Pools.Release(f.burst, f.burstSpawn);
                Destroy(f.enemy.gameObject);
                continue;
            }
            flights[w++] = f;
        }
        if (w < flights.Count) flights.RemoveRange(w, flights.Count - w);
    }
}
