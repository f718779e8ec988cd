/*
 * Supplies scene-building helpers and two small behaviours for physics tests. A PhysicsScene owns
 * a runtime and one log; its methods create objects with colliders and bodies, and Steps advances
 * the simulation. Probes attached through Watch append to that log in the order reports arrive, so
 * a test can check both content and sequence. Create the scene before any object, since the object
 * constructors take no runtime argument.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics.World;

/// <summary>Writes every contact and trigger report it receives to a shared log as "receiver:Kind:other".</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// While this is null nothing is recorded, though onReport still runs.
    /// </summary>
    public List<string>? log;
    /// <summary>Logged instead of the object's name when set.</summary>
    public string? label;
    /// <summary>Runs after logging, for handlers that change the scene.</summary>
    public Action<string, Component>? onReport;

    /// <summary>
    /// The entry is written before the handler runs, so names are read while the scene is still as
    /// it was when the report arrived.
    /// </summary>
    void Note(string kind, Component other)
    {
        log?.Add($"{label ?? gameObject.name}:{kind}:{other.gameObject.name}");
        onReport?.Invoke(kind, other);
    }

    protected override void OnCollisionEnter(Collision c) => Note("CollisionEnter", c.collider);
    protected override void OnCollisionExit(Collision c) => Note("CollisionExit", c.collider);
    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);
    protected override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter2D", other);
    protected override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay2D", other);
    protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit2D", other);
}

/// <summary>Moves its object by a constant velocity in each physics step (a kinematic mover).</summary>
public sealed class Mover : Behaviour
{
    public Vector3 velocity;
    /// <summary>
    /// Scaling by the fixed step makes velocity units per second: 5 moves the object 0.1 in a step
    /// of 0.02.
    /// </summary>
    protected override void FixedUpdate() => transform.position += velocity * Time.fixedDeltaTime;
}

/// <summary>A runtime with one physics step per frame and helpers to build small scenes.</summary>
public sealed class PhysicsScene
{
    /// <summary>
    /// Used both as the fixed step and as the frame length in Steps; one physics step per frame
    /// depends on the two being equal.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly Runtime Rt = TestRuntime.Create(o => o.FixedDeltaTime = Dt);
    public readonly List<string> Log = new();

    public void Steps(int n) => TestRuntime.Frames(Rt, n, Dt);

    public GameObject Object(string name, Vector3 position, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// Passing the same list to each probe interleaves the reports of several objects in one
    /// sequence.
    /// </summary>
    public Probe Watch(GameObject go)
    {
        var p = go.AddComponent<Probe>();
        p.log = Log;
        return p;
    }

    /// <summary>
    /// The size is the full width of the box, unlike the half extents used in the geometry tests:
    /// 0.2 at x = 2 puts the near face at 1.9.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var go = Object(name, position, parent, layer);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public SphereCollider Ball(string name, Vector3 position, float radius, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var go = Object(name, position, parent, layer);
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Takes an existing object, so a capsule can join other components on it. The height includes
    /// the round ends: with 2, the lowest point is 1 below the centre.
    /// </summary>
    public static CapsuleCollider Capsule(GameObject go, float radius = 0.5f, float height = 2f)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        return c;
    }

    /// <summary>
    /// By default this gives a dynamic body that falls; pass gravity: false for motion at the given
    /// velocity alone.
    /// </summary>
    public static Rigidbody Body(GameObject go, Vector3 velocity = default, bool gravity = true, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.velocity = velocity;
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// Counts whole-string matches, so the entry must be complete, such as
    /// "runner:TriggerEnter:coin0".
    /// </summary>
    public int Count(string entry) => Log.Count(e => e == entry);
}
