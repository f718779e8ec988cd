using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>Below the track: a runner falling into it is lost.</summary>
public class DeathPlane : Behaviour
{
    /// <summary>Height of the water's surface; the plane's top lies on it, so a fall ends where the player sees it.</summary>
    public const float WaterLevel = -2.4f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(AllTarget.player)) return;
        GameManagerVelto.Live?.player?.Death(PlayerMove.DeathKind.FailDown);
    }
}
