using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>End of the track: starts the end-of-track show once.</summary>
public class EndTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(AllTarget.player)) return;
        other.gameObject.GetComponent<PlayerMove>()?.SuccessShow();
        enabled = false;
    }
}
