using System.Numerics;

namespace Velto.Engine.Physics;

// Contact and trigger reports. They are collected while the step runs and sent when it is done:
// exits of colliders that went away first, then the step's exits, then its enters. Each report goes
// to the enabled components of both objects, and of a body's object when the collider is on a child.
public sealed partial class PhysicsWorld
{
    internal enum ReportKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    internal struct PairInfo
    {
        public Collider a, b;
        public Rigidbody? bodyA, bodyB;
    }

    readonly struct Report
    {
        public readonly ReportKind kind;
        public readonly PairInfo pair;
        /// <summary>Contact normal pointing from b towards a, and a point on b near a.</summary>
        public readonly Vector3 normal, point;

        public Report(ReportKind kind, in PairInfo pair, Vector3 normal, Vector3 point)
        {
            this.kind = kind;
            this.pair = pair;
            this.normal = normal;
            this.point = point;
        }
    }

    readonly PairTable<PairInfo> contacts = new();
    readonly PairTable<PairInfo> triggers = new();
    readonly List<Report> reports = new(32);
    readonly List<Report> staged = new(32);
    readonly List<Component> receivers = new(16);
    // Handlers get these two reused objects; a handler copies what it wants to keep.
    readonly Collision sideA = new(), sideB = new();
    bool dispatching;

    /// <summary>Ends the pairs the step did not see again, then queues the step's enters after those exits.</summary>
    void EndStalePairs()
    {
        for (int i = 0; i < contacts.Count; i++)
            if (contacts.StampOf(i) != stepIndex) reports.Add(new Report(ReportKind.CollisionExit, contacts[i], default, default));
        contacts.RemoveStale(stepIndex);
        for (int i = 0; i < triggers.Count; i++)
            if (triggers.StampOf(i) != stepIndex) reports.Add(new Report(ReportKind.TriggerExit, triggers[i], default, default));
        triggers.RemoveStale(stepIndex);
        for (int i = 0; i < staged.Count; i++) reports.Add(staged[i]);
        staged.Clear();
    }

    /// <summary>A collider going away ends its pairs now; the exits go out with the next dispatch.</summary>
    void EndPairsOf(Collider c)
    {
        EndPairsOf(c, contacts, ReportKind.CollisionExit);
        EndPairsOf(c, triggers, ReportKind.TriggerExit);
    }

    void EndPairsOf(Collider c, PairTable<PairInfo> table, ReportKind exit)
    {
        bool any = false;
        for (int i = 0; i < table.Count; i++)
        {
            ref var p = ref table[i];
            if (p.a != c && p.b != c) continue;
            reports.Add(new Report(exit, p, default, default));
            table.Kill(i);
            any = true;
        }
        if (any) table.RemoveDead();
    }

    void Dispatch()
    {
        if (dispatching || reports.Count == 0) return;
        dispatching = true;
        try
        {
            // Handlers may add exits (by disabling colliders); those go out in this same pass.
            for (int i = 0; i < reports.Count; i++)
            {
                var r = reports[i];
                var p = r.pair;
                bool collision = r.kind == ReportKind.CollisionEnter || r.kind == ReportKind.CollisionExit;
                Collision? forA = null, forB = null;
                if (collision)
                {
                    forA = sideA;
                    forA.collider = p.b;
                    forA.normal = r.normal;
                    forA.point = r.point;
                    forB = sideB;
                    forB.collider = p.a;
                    forB.normal = -r.normal;
                    forB.point = r.point;
                }
                SendToSide(r.kind, p.a, p.bodyA, p.b, forA);
                SendToSide(r.kind, p.b, p.bodyB, p.a, forB);
            }
        }
        finally
        {
            reports.Clear();
            receivers.Clear();
            sideA.collider = sideB.collider = null!; // drop the references until the next report
            dispatching = false;
        }
    }

    void SendToSide(ReportKind kind, Collider self, Rigidbody? body, Collider other, Collision? collision)
    {
        var go = self.gameObject;
        Send(go, kind, other, collision);
        if (body != null && body.gameObject != go) Send(body.gameObject, kind, other, collision);
    }

    // collision reports carry a Collision, trigger reports none
    void Send(GameObject go, ReportKind kind, Collider other, Collision? collision) =>
        rt.SendToEnabled(go, receivers, (kind, other, collision), static (c, a) =>
        {
            switch (a.kind)
            {
                case ReportKind.CollisionEnter: c.OnCollisionEnter(a.collision!); break;
                case ReportKind.CollisionExit: c.OnCollisionExit(a.collision!); break;
                case ReportKind.TriggerEnter: c.OnTriggerEnter(a.other); break;
                default: c.OnTriggerExit(a.other); break;
            }
        });
}
