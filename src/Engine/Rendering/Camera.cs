using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// Perspective view from the object's transform: it looks along +z, +x is screen right, +y screen up.
/// Screen points are pixels with the origin at the bottom left; their z is the depth along the view
/// direction. The aspect ratio comes from the screen size.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Background when <see cref="clearFlags"/> is SolidColor.</summary>
    public Color clearColor = Color.Rgb(49, 77, 121);
    internal int renderSlot = -1;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main => Runtime.Current.Render.MainCamera;

    public int pixelWidth => target != null ? target.width : Math.Max(1, Screen.width);
    public int pixelHeight => target != null ? target.height : Math.Max(1, Screen.height);

    Sprite? target;

    /// <summary>
    /// When set, the camera draws into this sprite, once per <see cref="RequestPicture"/>, instead of onto the
    /// screen, and it never counts as the main camera. Hosts without a screen leave the request pending.
    /// </summary>
    public Sprite? targetSprite
    {
        get => target;
        set { if (target == value) return; target = value; if (owner != null) owner.cameraTargetVersion++; }
    }

    /// <summary>A picture was asked for and the host has not drawn it yet.</summary>
    public bool pictureRequested { get; private set; }
    /// <summary>Pictures the host has drawn into <see cref="targetSprite"/>.</summary>
    public int picturesDrawn { get; private set; }

    /// <summary>Asks the host to draw the view into <see cref="targetSprite"/> at its next drawn frame.</summary>
    public void RequestPicture() => pictureRequested = target != null;

    /// <summary>Called by the host once it has written the picture's pixels into <see cref="targetSprite"/>.</summary>
    public void PictureDrawn()
    {
        pictureRequested = false;
        picturesDrawn++;
        target?.MarkChanged();
    }
    public float aspect => pixelWidth / (float)pixelHeight;

    float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>Point in camera space: x right, y up, z depth along the view.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    /// <summary>Viewport coordinates (0..1 across the view, origin bottom left) and depth. Points behind the camera come out mirrored.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var input = Runtime.Current.Input;
        return Viewport(world, Math.Max(1, input.screenWidth), Math.Max(1, input.screenHeight));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var input = Runtime.Current.Input;
        int w = Math.Max(1, input.screenWidth), h = Math.Max(1, input.screenHeight);
        var p = Viewport(world, w, h);
        return new Vector3(p.X * w, p.Y * h, p.Z);
    }

    Vector3 Viewport(Vector3 world, int w, int h)
    {
        var v = WorldToCameraPoint(world);
        float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
        // the tangent is worked out again only when the field of view changes
        if (fieldOfView != tanFov) { tanFov = fieldOfView; tanHalf = TanHalfFov; }
        float t = tanHalf;
        return new Vector3(0.5f + 0.5f * v.X / (z * t * (w / (float)h)), 0.5f + 0.5f * v.Y / (z * t), v.Z);
    }

    float tanFov = float.NaN, tanHalf;

    /// <summary>World point at depth <c>z</c> along the view behind the viewport point (x, y).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        var local = new Vector3((viewport.X * 2 - 1) * t * aspect * viewport.Z, (viewport.Y * 2 - 1) * t * viewport.Z, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>Ray from the near plane through the viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float t = TanHalfFov;
        var local = new Vector3((viewport.X * 2 - 1) * t * aspect, (viewport.Y * 2 - 1) * t, 1f);
        var rot = transform.rotation;
        var origin = transform.position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The view volume for a target of the given aspect (width / height).</summary>
    public Frustum GetFrustum(float aspectRatio)
    {
        var t = transform;
        return new Frustum(t.position, t.rotation, fieldOfView, aspectRatio, nearClipPlane, farClipPlane);
    }

    public Frustum GetFrustum() => GetFrustum(aspect);

    internal override void SysEnable() => Runtime.Current.Render.Add(this);
    internal override void SysDisable() => Runtime.Current.Render.Remove(this);
}

/// <summary>Six inward-facing planes of a perspective view volume, for culling.</summary>
public readonly struct Frustum
{
    // plane i: dot(n, p) + d >= 0 inside
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float ty = MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * 0.5f * MathX.Deg2Rad), tx = ty * aspect;
        p0 = Plane(f, position + f * near);
        p1 = Plane(-f, position + f * far);
        p2 = Plane(Vector3.Normalize(f * tx + r), position);
        p3 = Plane(Vector3.Normalize(f * tx - r), position);
        p4 = Plane(Vector3.Normalize(f * ty + u), position);
        p5 = Plane(Vector3.Normalize(f * ty - u), position);
    }

    static Vector4 Plane(Vector3 n, Vector3 through) => new(n, -Vector3.Dot(n, through));

    /// <summary>False only when the box is certainly outside.</summary>
    public bool Intersects(in Aabb box) =>
        Inside(p0, box) && Inside(p1, box) && Inside(p2, box) && Inside(p3, box) && Inside(p4, box) && Inside(p5, box);

    public bool Contains(Vector3 point) =>
        Dist(p0, point) >= 0 && Dist(p1, point) >= 0 && Dist(p2, point) >= 0 &&
        Dist(p3, point) >= 0 && Dist(p4, point) >= 0 && Dist(p5, point) >= 0;

    static float Dist(Vector4 p, Vector3 x) => p.X * x.X + p.Y * x.Y + p.Z * x.Z + p.W;

    static bool Inside(Vector4 p, in Aabb b)
    {
        // the box corner furthest along the plane normal
        var c = new Vector3(p.X >= 0 ? b.Max.X : b.Min.X, p.Y >= 0 ? b.Max.Y : b.Min.Y, p.Z >= 0 ? b.Max.Z : b.Min.Z);
        return Dist(p, c) >= 0;
    }
}
