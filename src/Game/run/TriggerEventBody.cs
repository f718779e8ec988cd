#nullable disable
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>Tells the runner when its body touches or leaves the ground.</summary>
public class TriggerEventBody : Behaviour
{
    public PlayerMove playerMove;
    public JiGuan currentJianGuan;
    public TiaoBan currentTiaoBan;
    public XianJing currentXianJing;
    public bool isFirst = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(AllTarget.Ground)) playerMove.IsGround = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.CompareTag(AllTarget.Ground) && playerMove.state == PlayerState.Jump) playerMove.IsGround = false;
    }
}
