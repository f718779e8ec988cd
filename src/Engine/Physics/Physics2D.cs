/*
 * Finds overlapping 2D colliders by testing pairs in canvas space and tells the components of both
 * objects when an overlap starts, goes on or ends. Colliders register with the world on enable and
 * leave on disable, while the world's step takes a fresh snapshot of their shapes and compares the
 * overlaps with a pair table kept from earlier steps. Reports queue up during the step and are
 * sent at its end, so handlers run after the pair loops are done. An overlap ended by disabling a
 * collider waits in the same queue.
 */
using System.Numerics;

namespace Velto.Engine.Physics;

/// <summary>A 2D collider in UI space (the object's rect-transform plane). Trigger reports need a 2D body on one side.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger = true;
    public Vector2 offset;
    /// <summary>
    /// Index in the world's collider list, or -1 while unregistered; Add and Remove keep it in step
    /// with the list.
    /// </summary>
    internal int slot = -1;
    /// <summary>
    /// Renewed at each registration, so a collider disabled and enabled again starts its overlaps
    /// with new enters.
    /// </summary>
    internal int serial;
    internal override void SysEnable() => Runtime.Current.Physics2D.Add(this);
    internal override void SysDisable() => Runtime.Current.Physics2D.Remove(this);
}

public sealed class BoxCollider2D : Collider2D { public Vector2 size = new(100, 100); }
public sealed class CircleCollider2D : Collider2D { public float radius = 50; }

/// <summary>Marks a 2D collider's object as moving, so it receives trigger enter, stay and exit reports.</summary>
public sealed class Rigidbody2D : Component { public bool isKinematic = true; }

/// <summary>
/// Trigger overlaps between 2D colliders in canvas space, where at least one of the two objects has an
/// enabled <see cref="Rigidbody2D"/> and one of the two colliders is a trigger. Shapes sit at the
/// object's world position (x, y), scaled by its lossy scale, without rotation. Each step sends enter
/// for new overlaps, stay for overlaps that go on, exit for ended ones; exits come first.
/// </summary>
public sealed partial class Physics2DWorld
{
    enum Kind : byte { Enter, Stay, Exit }

    struct Pair { public Collider2D a, b; }

    readonly struct Report
    {
        public readonly Kind kind;
        public readonly Collider2D a, b;
        public Report(Kind kind, Collider2D a, Collider2D b) { this.kind = kind; this.a = a; this.b = b; }
    }

    /// <summary>
    /// Snapshot of one collider for one step: circles use radius, boxes use half, and the other
    /// field stays zero.
    /// </summary>
    struct Shape
    {
        public bool circle;
        public Vector2 center, half;
        public float radius;
        public bool hasBody;
    }

    readonly Runtime rt;
    readonly List<Collider2D> colliders = new();
    Shape[] shapes = new Shape[16];
    int nextSerial;
    int stepIndex;
    readonly PairTable<Pair> pairs = new();
    readonly List<Report> reports = new(16);
    /// <summary>
    /// Holds enters and stays back until the step's exits are queued.
    /// </summary>
    readonly List<Report> staged = new(16);
    readonly List<Component> receivers = new(16);
    bool dispatching;

    internal Physics2DWorld(Runtime rt) { this.rt = rt; }

    internal void Add(Collider2D c)
    {
        if (c.slot >= 0) return;
        c.slot = colliders.Count;
        c.serial = nextSerial++;
        colliders.Add(c);
    }

    /// <summary>
    /// Fills the gap with the last collider, so removal needs no shifting but changes list order.
    /// With four colliders, removing slot 1 moves the one in slot 3 there.
    /// </summary>
    internal void Remove(Collider2D c)
    {
        int s = c.slot;
        if (s < 0 || s >= colliders.Count || colliders[s] != c) return;
        int last = colliders.Count - 1;
        colliders[s] = colliders[last];
        colliders[s].slot = s;
        colliders.RemoveAt(last);
        // Must follow the slot update above, which writes to c itself when c is the last in the
        // list.
        c.slot = -1;

        // Its overlaps end now; the exits go out with the next dispatch.
        bool any = false;
        for (int i = 0; i < pairs.Count; i++)
        {
            ref var p = ref pairs[i];
            if (p.a != c && p.b != c) continue;
            reports.Add(new Report(Kind.Exit, p.a, p.b));
            // Only marks the pair, so the indexes stay valid for this loop; RemoveDead compacts
            // afterwards.
            pairs.Kill(i);
            any = true;
        }
        if (any) pairs.RemoveDead();
    }

    internal void Step()
    {
        stepIndex++;
        int n = colliders.Count;
        // Grows at least twofold: a 17th collider takes the array from 16 to 32.
        if (shapes.Length < n) Array.Resize(ref shapes, Math.Max(n, shapes.Length * 2));
        for (int i = 0; i < n; i++) shapes[i] = ShapeOf(colliders[i]);

        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (!shapes[i].hasBody && !shapes[j].hasBody) continue;
                var a = colliders[i];
                var b = colliders[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (a.gameObject == b.gameObject || !Overlap(shapes[i], shapes[j])) continue;
                // The key ignores argument order, so a pair is still found after a removal has
                // swapped list positions.
                long key = PairTable<Pair>.Key(a.serial, b.serial);
                int idx = pairs.IndexOf(key);
                if (idx >= 0)
                {
                    pairs.Touch(idx, stepIndex);
                    staged.Add(new Report(Kind.Stay, pairs[idx].a, pairs[idx].b));
                }
                else
                {
                    pairs.Add(key, new Pair { a = a, b = b }, stepIndex);
                    staged.Add(new Report(Kind.Enter, a, b));
                }
            }
        }

        // Pairs seen above carry this step's stamp; any older stamp means the overlap ended. Exits
        // must be queued before RemoveStale drops their pairs.
        for (int i = 0; i < pairs.Count; i++)
            if (pairs.StampOf(i) != stepIndex) reports.Add(new Report(Kind.Exit, pairs[i].a, pairs[i].b));
        pairs.RemoveStale(stepIndex);
        for (int i = 0; i < staged.Count; i++) reports.Add(staged[i]);
        staged.Clear();
        Dispatch();
    }

    static Shape ShapeOf(Collider2D c)
    {
        var t = c.transform;
        var p = t.position;
        var s = t.lossyScale;
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        // The offset keeps the sign of the scale, so mirroring moves the shape to the other side,
        // while sizes use absolute values. Scale x of -2 turns offset 10 into -20, and width 100
        // into a half width of 100.
        var shape = new Shape { center = new Vector2(p.X, p.Y) + c.offset * new Vector2(s.X, s.Y), hasBody = HasBody(c.gameObject) };
        if (c is CircleCollider2D circle)
        {
            shape.circle = true;
            shape.radius = circle.radius * MathF.Max(scale.X, scale.Y);
        }
        else if (c is BoxCollider2D box)
        {
            shape.half = Vector2.Abs(box.size) * scale * 0.5f;
        }
        return shape;
    }

    /// <summary>
    /// Looks at this object only, so a body on a parent does not count.
    /// </summary>
    static bool HasBody(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody2D rb && rb.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Shapes that only touch along an edge do not overlap.</summary>
    static bool Overlap(in Shape a, in Shape b)
    {
        if (a.circle && b.circle)
        {
            float r = a.radius + b.radius;
            // Radii 50 and 50 with centers 100 apart give 10000 < 10000, so touching circles do
            // not overlap.
            return Vector2.DistanceSquared(a.center, b.center) < r * r;
        }
        if (!a.circle && !b.circle)
        {
            var d = Vector2.Abs(a.center - b.center);
            var h = a.half + b.half;
            return d.X < h.X && d.Y < h.Y;
        }
        ref readonly var c = ref a.circle ? ref a : ref b;
        ref readonly var box = ref a.circle ? ref b : ref a;
        // A center inside the box is its own closest point, giving distance 0 and an overlap for
        // any nonzero radius.
        var closest = Vector2.Clamp(c.center, box.center - box.half, box.center + box.half);
        return Vector2.DistanceSquared(c.center, closest) < c.radius * c.radius;
    }

    void Dispatch()
    {
        // A handler that triggers another step returns here; the running loop sends what that step
        // queued.
        if (dispatching || reports.Count == 0) return;
        dispatching = true;
        try
        {
            // Count is read again each round, so exits added by handlers that disable colliders go
            // out in this pass.
            for (int i = 0; i < reports.Count; i++)
            {
                var r = reports[i];
                Send(r.a.gameObject, r.kind, r.b);
                Send(r.b.gameObject, r.kind, r.a);
            }
        }
        finally
        {
            // Runs even when an exception escapes the loop; reports not yet sent are then dropped
            // and later dispatches still work.
            reports.Clear();
            receivers.Clear();
            dispatching = false;
        }
    }

    /// <summary>
    /// The kind and other collider travel as an argument, which lets the callback be static and
    /// capture nothing.
    /// </summary>
    void Send(GameObject go, Kind kind, Collider2D other) =>
        rt.SendToEnabled(go, receivers, (kind, other), static (c, a) =>
        {
            switch (a.kind)
            {
                case Kind.Enter: c.OnTriggerEnter2D(a.other); break;
                case Kind.Stay: c.OnTriggerStay2D(a.other); break;
                default: c.OnTriggerExit2D(a.other); break;
            }
        });
}
