using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

public partial class PlayerMove
{
    /// <summary>Sinking speed of a runner lost in the water: slow enough to stay in sight, lying afloat, until the panel opens.</summary>
    public const float SinkSpeed = 0.05f;

    /// <summary>
    /// A fall into the water: the body stops at the surface and sinks slowly, a splash goes up, and the
    /// death camera, left where it was, is kept above the water and turned to the runner.
    /// </summary>
    void FrameFall()
    {
        var body = transform.position;
        if (body.Y > DeathPlane.WaterLevel + 0.5f) return; // struck from below on the road: nothing to frame
        if (rig != null)
        {
            rig.useGravity = false;
            rig.velocity = new Vector3(0, -SinkSpeed, 0);
        }
        // the body lies down in its death pose: keep it at the surface, not under it
        transform.position = body = new Vector3(body.X, DeathPlane.WaterLevel - 0.05f, body.Z);
        Splash(new Vector3(body.X, DeathPlane.WaterLevel + 0.05f, body.Z));

        var cam = cinemationDeath;
        var p = cam.position;
        float lowest = MathF.Max(body.Y, DeathPlane.WaterLevel) + 4.5f;
        if (p.Y < lowest) p.Y = lowest;
        cam.position = p;
        cam.LookAt(new Vector3(body.X, MathF.Max(body.Y, DeathPlane.WaterLevel) + 0.8f, body.Z));
    }

    /// <summary>Upward speed of the hop a lost meeting throws the runner into.</summary>
    public const float KnockHop = 3.2f;
    public static readonly Color LossColor = Color.Rgb(255, 70, 60);

    /// <summary>What a change of level shows: a loss rises from the label as "–N" (an en dash: the font carries no minus sign) and shakes the picture, a gain pulses the label.</summary>
    void LevelFeedback(int old, int now)
    {
        if (old <= 0 || now == old || text == null || !text.gameObject.activeInHierarchy) return;
        var label = text.rectTransform;
        if (now < old)
        {
            FloatingText.Show(label!, Texts.Dash + (old - now), LossColor);
            CameraShake.Kick(1.1f, 0.3f);
            return;
        }
        pulse ??= label!.GetComponent<LabelPulse>() ?? label.gameObject.AddComponent<LabelPulse>();
        pulse.Play(GameSettings.ReducedMotion ? 1.1f : LabelPulse.Peak);
    }

    LabelPulse? pulse;

    static void Splash(Vector3 at)
    {
        var go = new GameObject("Splash", GameManagerVelto.Live?.instanteParent);
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.6f;
        ps.rateOverTime = 0;
        ps.bursts.Add(new ParticleBurst(0, 40));
        ps.startLifetime = new FloatRange(0.5f, 0.9f);
        ps.startSpeed = new FloatRange(3f, 6.5f);
        ps.startSize = new FloatRange(0.12f, 0.3f);
        ps.startColor = Color.white;
        ps.startColor2 = Color.Rgb(150, 215, 245);
        ps.gravityModifier = 1.4f;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.5f;
        ps.simulationSpace = SimulationSpace.World;
        ps.sizeOverLifetime = 0.3f;
        go.AddComponent<AutoDestroy>().seconds = 1.5f;
    }
}
