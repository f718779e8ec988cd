using System.Numerics;

namespace Velto.Engine;

/// <summary>A 2D collider in UI space (the object's rect-transform plane). Trigger reports need a 2D body on one side.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger = true;
    public Vector2 offset;
    internal override void SysEnable() => Runtime.Current.Physics2D.Add(this);
    internal override void SysDisable() => Runtime.Current.Physics2D.Remove(this);
}

public sealed class BoxCollider2D : Collider2D { public Vector2 size = new(100, 100); }
public sealed class CircleCollider2D : Collider2D { public float radius = 50; }

/// <summary>Marks a 2D collider's object as moving, so it receives trigger enter, stay and exit reports.</summary>
public sealed class Rigidbody2D : Component { public bool isKinematic = true; }

public sealed partial class Physics2DWorld
{
    readonly Runtime rt;
    internal Physics2DWorld(Runtime rt) { this.rt = rt; }
    internal void Add(Collider2D c) { }
    internal void Remove(Collider2D c) { }
    internal void Step() { }
}
