using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Tweening;

namespace Velto.Engine.Rendering;

/// <summary>
/// A candidate camera pose: its transform and field of view. The enabled one with the highest
/// <see cref="priority"/> is live (ties go to the most recently enabled) and drives the main camera
/// through its <see cref="CameraBrain"/>. Game code moves it and tweens its fov.
/// </summary>
public sealed class VirtualCamera : Component
{
    public float fieldOfView = 60f;
    public int priority = 10;
    internal long activation;
    internal int renderSlot = -1;

    /// <summary>True while some brain follows this camera.</summary>
    public bool isLive => Runtime.Current.Render.IsLive(this);

    internal override void SysEnable() => Runtime.Current.Render.Add(this);
    internal override void SysDisable() => Runtime.Current.Render.Remove(this);
}

/// <summary>
/// Put on the main camera: each frame, after LateUpdate, moves the camera to the live virtual camera.
/// When the live one changes, position, rotation and fov blend over <see cref="defaultBlend"/> seconds
/// (the very first live camera is a cut); afterwards they follow it every frame. With no live virtual
/// camera the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    public float defaultBlend = 0.5f;
    public Ease blendEase = Ease.InOutSine;
    /// <summary>Blend in real time, so blends run while the game is paused.</summary>
    public bool ignoreTimeScale;

    VirtualCamera? live;
    bool hadLive, blending;
    float blendElapsed;
    Vector3 fromPos;
    Quaternion fromRot;
    float fromFov;
    internal int renderSlot = -1;

    public VirtualCamera? activeVirtualCamera => live;
    public bool isBlending => blending;

    /// <summary>Makes the next change of live camera a cut instead of a blend.</summary>
    public void Cut() => hadLive = false;

    internal override void SysEnable() => Runtime.Current.Render.Add(this);
    internal override void SysDisable() => Runtime.Current.Render.Remove(this);

    internal void Step(VirtualCamera? best, float dt)
    {
        var t = transform;
        var cam = GetComponent<Camera>();
        if (best != live)
        {
            if (best != null)
            {
                blending = hadLive && defaultBlend > 0;
                if (blending)
                {
                    fromPos = t.position;
                    fromRot = t.rotation;
                    fromFov = cam != null ? cam.fieldOfView : best.fieldOfView;
                    blendElapsed = 0;
                }
                hadLive = true;
            }
            live = best;
        }
        if (live == null) { blending = false; return; }

        var vt = live.transform;
        var pos = vt.position;
        var rot = vt.rotation;
        float fov = live.fieldOfView;
        if (blending)
        {
            blendElapsed += dt;
            float u = blendElapsed / defaultBlend;
            if (u >= 1f) blending = false;
            else
            {
                float k = Eases.Evaluate(blendEase, u);
                pos = Vector3.Lerp(fromPos, pos, k);
                rot = Quaternion.Slerp(fromRot, rot, k);
                fov = MathX.Lerp(fromFov, fov, k);
            }
        }
        t.SetPositionAndRotation(pos, rot);
        if (cam != null) cam.fieldOfView = fov;
    }
}
