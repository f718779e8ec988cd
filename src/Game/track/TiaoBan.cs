using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>A springboard: throws the runner up with <see cref="force"/> and runs it on at <see cref="jumpSpeed"/>.</summary>
public class TiaoBan : JiGuan
{
    public float force;
    public float jumpSpeed;

    protected override void StartJiGuan()
    {
        base.StartJiGuan();
        if (force == 0) force = 8.2f;
        if (jumpSpeed < 15f)
        {
            force = 6f;
            jumpSpeed = 18f;
        }
    }

    protected override void UpdateJiGuan() { }

    protected override void TriggerJiGuan(Collider other)
    {
        if (!other.gameObject.CompareTag(AllTarget.player) || isTriggerPlayer) return;
        isTriggerPlayer = true;
        player = other.gameObject.GetComponent<PlayerMove>();
        player?.OnColliderJiGuan(thisJiGuan, force, jumpSpeed);
    }
}
