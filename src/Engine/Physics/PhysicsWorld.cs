using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Physics;

/// <summary>
/// The 3D physics of one runtime: bodies, colliders, contact and trigger reports, casts.
/// Bodies only translate (no rotation, bounce or friction). Each step moves the dynamic bodies, pushes
/// them out of the solid colliders they entered, finds the touching and overlapping pairs and sends
/// the enter and exit reports once the step is done.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime rt;
    public Vector3 gravity = new(0, -9.81f, 0);
    /// <summary>Gap up to which a body still touches a solid collider, so a resting contact persists.</summary>
    public float contactOffset = 0.01f;
    /// <summary>Triggers are swept along a body's move since the last step; longer moves count as teleports.</summary>
    public float maxSweepDistance = 3f;

    const int SolverIterations = 8;
    const float PushSlop = 1e-6f;
    /// <summary>Stands in for an unbounded cast distance.</summary>
    const float FarDistance = 1e5f;

    sealed class BodyState
    {
        public readonly Rigidbody rb;
        /// <summary>Broad-phase handles of the body's colliders, in registration order.</summary>
        public readonly List<int> colliders = new(4);
        public BodyState(Rigidbody rb) { this.rb = rb; }
    }

    struct ColliderRecord
    {
        public Collider collider;
        public int serial;
        public int liveSlot;
        public WorldShape shape;
        public Rigidbody? body;
        // Bounds centre at the end of the last step, for trigger sweeps.
        public Vector3 prevCenter;
        public bool hasPrev;
    }

    /// <summary>
    /// What a collider's cached shape was built from. Kept apart from the records, packed in one array,
    /// because every step and query checks all of them for changes.
    /// </summary>
    struct LiveEntry
    {
        public Transform transform;
        public Collider collider;
        public int handle;
        public int version;
        public Vector3 center;
        public Vector4 shapeParams;
    }

    readonly SweepAndPrune broadPhase = new(256);
    ColliderRecord[] records = new ColliderRecord[256]; // indexed by broad-phase handle
    LiveEntry[] live = new LiveEntry[256];
    int liveCount;
    int nextSerial;

    readonly List<BodyState> bodies = new();
    bool bodiesChanged, membershipDirty;
    int stepIndex;

    readonly List<int> candidates = new(64);
    readonly List<int> queryCandidates = new(64);
    readonly List<PassContact> passContacts = new(16);

    struct PassContact
    {
        public int self, other;
        public Vector3 normal;
    }

    internal PhysicsWorld(Runtime rt) { this.rt = rt; }

    // ---- registration ----

    internal void AddBody(Rigidbody b)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].rb == b) return;
        bodies.Add(new BodyState(b));
        bodiesChanged = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].rb != b) continue;
            bodies.RemoveAt(i);
            bodiesChanged = true;
            return;
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.proxy >= 0) return;
        var shape = WorldShape.Of(c);
        int h = broadPhase.Add(shape.bounds);
        if (h >= records.Length) Array.Resize(ref records, Math.Max(records.Length * 2, h + 1));
        if (liveCount == live.Length) Array.Resize(ref live, live.Length * 2);
        var t = c.transform;
        ref var r = ref records[h];
        r = new ColliderRecord
        {
            collider = c,
            serial = nextSerial++,
            liveSlot = liveCount,
            shape = shape,
            body = FindBody(t),
        };
        ref var e = ref live[liveCount++];
        e = new LiveEntry { transform = t, collider = c, handle = h, version = t.version };
        ShapeParams(c, out e.center, out e.shapeParams);
        c.proxy = h;
        if (r.body != null) membershipDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        int h = c.proxy;
        if (h < 0 || h >= records.Length || records[h].collider != c) return;
        EndPairsOf(c);
        broadPhase.Remove(h);
        ref var r = ref records[h];
        if (r.body != null) membershipDirty = true;
        int slot = r.liveSlot;
        live[slot] = live[--liveCount];
        records[live[slot].handle].liveSlot = slot;
        live[liveCount] = default;
        r = default;
        c.proxy = -1;
    }

    /// <summary>Nearest enabled body on the object or its ancestors.</summary>
    static Rigidbody? FindBody(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    static void ShapeParams(Collider c, out Vector3 center, out Vector4 p)
    {
        center = c.center;
        switch (c)
        {
            case BoxCollider b: p = new Vector4(b.size, 0); break;
            case SphereCollider s: p = new Vector4(s.radius, 0, 0, 1); break;
            case CapsuleCollider k: p = new Vector4(k.radius, k.height, k.direction, 2); break;
            default: p = new Vector4(0, 0, 0, 3); break;
        }
    }

    // ---- keeping shapes and body membership current ----

    /// <summary>Rebuilds the shapes of colliders whose transform or size changed, and the body lists when needed.</summary>
    int stampSeen = -1, shapesSeen = -1;

    void Refresh()
    {
        // queries come many to a frame; when no transform and no shape setting changed, all is current
        int stamp = rt.transformStamp, shapes = Volatile.Read(ref rt.shapeEpoch);
        if (!bodiesChanged && !membershipDirty && stamp == stampSeen && shapes == shapesSeen) return;
        // shape settings only change through setters that bump the epoch: unchanged, the stored ones hold
        bool reshaped = shapes != shapesSeen;
        stampSeen = stamp;
        shapesSeen = shapes;
        bool all = bodiesChanged;
        bodiesChanged = false;
        if (all) membershipDirty = true;
        for (int i = 0; i < liveCount; i++) RefreshEntry(i, true, all, reshaped);
        if (membershipDirty) RebuildMembership();
    }

    void RefreshEntry(int slot, bool resolveBody, bool forceBody, bool reshaped)
    {
        ref var e = ref live[slot];
        int v = e.transform.version;
        bool moved = v != e.version;
        var center = e.center;
        var p = e.shapeParams;
        if (reshaped) ShapeParams(e.collider, out center, out p);
        if (!moved && !forceBody && center == e.center && p == e.shapeParams) return;

        int h = e.handle;
        ref var r = ref records[h];
        if (moved || center != e.center || p != e.shapeParams)
        {
            r.shape = WorldShape.Of(e.collider);
            broadPhase.Update(h, r.shape.bounds);
            e.version = v;
            e.center = center;
            e.shapeParams = p;
        }
        if (resolveBody && (moved || forceBody))
        {
            // A moved transform may also have been re-parented.
            var rb = FindBody(e.transform);
            if (rb != r.body)
            {
                r.body = rb;
                r.hasPrev = false;
                membershipDirty = true;
            }
        }
    }

    void RebuildMembership()
    {
        membershipDirty = false;
        for (int i = 0; i < bodies.Count; i++) bodies[i].colliders.Clear();
        for (int i = 0; i < liveCount; i++)
        {
            int h = live[i].handle;
            ref var r = ref records[h];
            if (r.body == null) continue;
            var bs = StateOf(r.body);
            if (bs == null)
            {
                r.body = null;
                continue;
            }
            bs.colliders.Add(h);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].colliders;
            for (int a = 1; a < list.Count; a++)
            {
                int h = list[a];
                int s = records[h].serial;
                int b = a - 1;
                while (b >= 0 && records[list[b]].serial > s) { list[b + 1] = list[b]; b--; }
                list[b + 1] = h;
            }
        }
    }

    BodyState? StateOf(Rigidbody rb)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].rb == rb) return bodies[i];
        return null;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        stepIndex++;
        Refresh();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i].rb;
            if (rb.isKinematic) continue;
            var v = rb.velocity;
            if (rb.useGravity) v += gravity * dt;
            if (rb.freezePositionX) v.X = 0;
            if (rb.freezePositionZ) v.Z = 0;
            rb.velocity = v;
            if (v == Vector3.Zero) continue;
            var t = rb.transform;
            t.position += v * dt;
            var list = bodies[i].colliders;
            for (int k = 0; k < list.Count; k++) RefreshEntry(records[list[k]].liveSlot, false, false, false); // no setter ran since this step's refresh
        }

        for (int i = 0; i < bodies.Count; i++) Resolve(bodies[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].colliders;
            for (int k = 0; k < list.Count; k++) FindTriggers(bodies[i], list[k]);
        }

        EndStalePairs();

        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].colliders;
            for (int k = 0; k < list.Count; k++)
            {
                ref var r = ref records[list[k]];
                r.prevCenter = r.shape.bounds.Center;
                r.hasPrev = true;
            }
        }

        Dispatch();
    }

    /// <summary>Pushes a dynamic body out of the solids it entered and records what its solid colliders touch.</summary>
    void Resolve(BodyState bs)
    {
        var rb = bs.rb;
        var v = rb.velocity;
        var moved = Vector3.Zero;
        if (rb.isKinematic)
        {
            ContactPass(bs, false, ref v, ref moved);
        }
        else
        {
            bool settled = false;
            for (int it = 0; it < SolverIterations && !settled; it++)
                settled = !ContactPass(bs, true, ref v, ref moved);
            if (!settled) ContactPass(bs, false, ref v, ref moved);
            rb.velocity = v;
        }

        if (moved != Vector3.Zero)
        {
            rb.transform.position += moved;
            // The cached shapes were moved along; only note the new transform versions.
            var list = bs.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                ref var r = ref records[list[k]];
                ref var e = ref live[r.liveSlot];
                e.version = e.transform.version;
                broadPhase.Update(list[k], r.shape.bounds);
            }
        }
        RecordContacts(bs);
    }

    /// <summary>
    /// One pass over the body's solid colliders: records what they touch and, when pushing, moves the body
    /// out of the deepest penetration only. Deepest first keeps a body sliding over the seam between two
    /// level boxes from catching the edge of the next one. Returns whether it pushed the body.
    /// </summary>
    bool ContactPass(BodyState bs, bool push, ref Vector3 velocity, ref Vector3 moved)
    {
        passContacts.Clear();
        var list = bs.colliders;
        bool any = false;
        Aabb area = default;
        for (int k = 0; k < list.Count; k++)
        {
            ref var r = ref records[list[k]];
            if (r.collider.isTrigger) continue;
            area = any ? area.Union(r.shape.bounds) : r.shape.bounds;
            any = true;
        }
        if (!any) return false;
        float tol = contactOffset;
        broadPhase.QueryOverlaps(area.Expand(tol), candidates);

        float deepest = PushSlop;
        var pushNormal = Vector3.Zero;
        for (int k = 0; k < list.Count; k++)
        {
            int h = list[k];
            ref var r = ref records[h];
            if (r.collider.isTrigger) continue;
            var grown = r.shape.Inflated(tol);
            for (int j = 0; j < candidates.Count; j++)
            {
                int o = candidates[j];
                ref var ro = ref records[o];
                if (ro.body == bs.rb || ro.collider.isTrigger) continue;
                if (!grown.bounds.Overlaps(ro.shape.bounds)) continue;
                if (!Penetrate(grown, ro.shape, out var n, out float d)) continue;
                float depth = d - tol;
                if (depth > deepest)
                {
                    deepest = depth;
                    pushNormal = n;
                }
                passContacts.Add(new PassContact { self = h, other = o, normal = n });
            }
        }
        if (!push || pushNormal == Vector3.Zero) return false;

        var delta = pushNormal * deepest;
        for (int m = 0; m < list.Count; m++)
        {
            ref var rm = ref records[list[m]];
            rm.shape = rm.shape.Translated(delta);
        }
        moved += delta;
        float vn = Vector3.Dot(velocity, pushNormal);
        if (vn < 0f) velocity -= pushNormal * vn;
        return true;
    }

    void RecordContacts(BodyState bs)
    {
        for (int i = 0; i < passContacts.Count; i++)
        {
            var pc = passContacts[i];
            ref var a = ref records[pc.self];
            ref var b = ref records[pc.other];
            long key = PairTable<PairInfo>.Key(a.serial, b.serial);
            int idx = contacts.IndexOf(key);
            if (idx >= 0)
            {
                if (contacts.StampOf(idx) == stepIndex) continue;
                contacts.Touch(idx, stepIndex);
                UpdateBodies(ref contacts[idx]);
                continue;
            }
            var pair = new PairInfo { a = a.collider, b = b.collider, bodyA = a.body, bodyB = b.body };
            contacts.Add(key, pair, stepIndex);
            var point = b.shape.ClosestPoint(a.shape.Core(b.shape.bounds.Center));
            staged.Add(new Report(ReportKind.CollisionEnter, pair, pc.normal, point));
        }
        passContacts.Clear();
    }

    /// <summary>Trigger pairs of one body collider: with everything not on its body, as long as one side is a trigger.</summary>
    void FindTriggers(BodyState bs, int h)
    {
        ref var r = ref records[h];
        bool selfTrigger = r.collider.isTrigger;
        var delta = r.hasPrev ? r.shape.bounds.Center - r.prevCenter : Vector3.Zero;
        if (delta.LengthSquared() > maxSweepDistance * maxSweepDistance) delta = Vector3.Zero;
        var area = r.shape.bounds;
        if (delta != Vector3.Zero) area = area.Union(area.Translated(-delta));
        broadPhase.QueryOverlaps(area, candidates);

        for (int j = 0; j < candidates.Count; j++)
        {
            int o = candidates[j];
            ref var ro = ref records[o];
            if (ro.body == bs.rb) continue;
            if (!selfTrigger && !ro.collider.isTrigger) continue;
            long key = PairTable<PairInfo>.Key(r.serial, ro.serial);
            int idx = triggers.IndexOf(key);
            if (idx >= 0 && triggers.StampOf(idx) == stepIndex) continue;
            bool touch = r.shape.bounds.Overlaps(ro.shape.bounds) && Overlap(r.shape, ro.shape);
            // A pair not yet overlapping also starts when the move passed through it.
            if (!touch && idx < 0 && delta != Vector3.Zero) touch = SweptOverlap(r.shape, delta, ro.shape);
            if (!touch) continue;
            if (idx >= 0)
            {
                triggers.Touch(idx, stepIndex);
                UpdateBodies(ref triggers[idx]);
                continue;
            }
            var pair = new PairInfo { a = r.collider, b = ro.collider, bodyA = r.body, bodyB = ro.body };
            triggers.Add(key, pair, stepIndex);
            staged.Add(new Report(ReportKind.TriggerEnter, pair, default, default));
        }
    }

    /// <summary>Bodies can change while a pair lasts (a body disabled, an object re-parented).</summary>
    void UpdateBodies(ref PairInfo p)
    {
        p.bodyA = records[p.a.proxy].body;
        p.bodyB = records[p.b.proxy].body;
    }
}
