/*
 * Turns collisions with Ground-tagged objects into the runner's IsGround flag.
 */
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>Tells the runner when its body touches or leaves the ground.</summary>
public class TriggerEventBody : Behaviour
{
    /// <summary>
    /// Not looked up here: must be assigned before the first ground contact.
    /// </summary>
    public PlayerMove playerMove = null!;
    public JiGuan currentJianGuan = null!;
    public TiaoBan currentTiaoBan = null!;
    public XianJing currentXianJing = null!;
    public bool isFirst = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(AllTarget.Ground)) playerMove.IsGround = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        // Outside Jump the flag is kept, so running from one ground piece onto another does not
        // clear it.
        if (collision.gameObject.CompareTag(AllTarget.Ground) && playerMove.state == PlayerState.Jump) playerMove.IsGround = false;
    }
}
