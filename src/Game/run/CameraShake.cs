using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>
/// A short shake of the picture: the live virtual camera is turned by a few decaying wobbles, and given its
/// own rotation back exactly when the shake ends. Lives on the main camera, added at the first kick.
/// </summary>
public class CameraShake : Behaviour
{
    float strength, duration, elapsed;
    Transform? shaken;
    Quaternion rest;

    /// <summary>Shakes the main camera's picture by up to <paramref name="degrees"/> for <paramref name="seconds"/>.</summary>
    public static void Kick(float degrees, float seconds)
    {
        var cam = Camera.main;
        if (cam == null || GameSettings.ReducedMotion) return;
        var shake = cam.GetComponent<CameraShake>() ?? cam.gameObject.AddComponent<CameraShake>();
        if (shake.Running && shake.strength * (1f - shake.elapsed / shake.duration) > degrees) return; // a stronger shake runs on
        shake.strength = degrees;
        shake.duration = MathF.Max(seconds, 0.01f);
        shake.elapsed = 0;
    }

    public bool Running => duration > 0 && elapsed < duration;

    protected override void LateUpdate()
    {
        // the brain follows the live virtual camera right after this: turning that camera turns the picture
        var live = GetComponent<CameraBrain>()?.activeVirtualCamera?.transform;
        if (shaken != null && (shaken != live || !Running)) Settle();
        if (!Running || live == null) return;
        if (shaken == null)
        {
            shaken = live;
            rest = live.localRotation;
        }
        elapsed += Time.deltaTime;
        if (!Running) { Settle(); return; }
        float k = strength * (1f - elapsed / duration);
        float t = elapsed * 38f;
        var wobble = MathX.Euler(MathF.Sin(t) * k, MathF.Sin(t * 1.37f + 1.1f) * k, 0);
        live.localRotation = rest * wobble;
    }

    void Settle()
    {
        if (shaken.IsAlive()) shaken.localRotation = rest;
        shaken = null;
    }
}
