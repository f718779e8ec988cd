/*
 * Hands each enemy-tagged collider that enters the trigger to the runner, which Start looks up
 * through the parents.
 */
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>The runner's attack trigger: reports enemies it touches.</summary>
public class TriggerEventAttack : Behaviour
{
    public PlayerMove? playerMove;

    protected override void Start() => playerMove = GetComponentInParent<PlayerMove>()!;

    protected override void OnTriggerEnter(Collider other)
    {
        // Without a runner the contact is dropped.
        if (other.gameObject.CompareTag(AllTarget.enemy) && playerMove != null) playerMove.AttackPuanDuan(other.transform);
    }
}
