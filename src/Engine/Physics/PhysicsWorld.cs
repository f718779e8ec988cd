using System.Numerics;

namespace Velto.Engine;

/// <summary>The 3D physics of one runtime: bodies, colliders, contact and trigger reports, casts.</summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime rt;
    public Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime rt) { this.rt = rt; }

    internal void AddBody(Rigidbody b) { }
    internal void RemoveBody(Rigidbody b) { }
    internal void AddCollider(Collider c) { }
    internal void RemoveCollider(Collider c) { }

    internal void Step(float dt) { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask) => Array.Empty<RaycastHit>();

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask) => Array.Empty<Collider>();
}
