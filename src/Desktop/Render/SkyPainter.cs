using System.Numerics;
using Raylib_cs;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;
using ECamera = Velto.Engine.Rendering.Camera;
using EColor = Velto.Engine.Color;
using Material = Velto.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Velto.Desktop.Render;

/// <summary>
/// The sky gradient as horizontal bands of vertex-colour gradients. With a camera each band edge takes
/// the colour of the view ray's elevation there, so the horizon moves as the camera pitches; the bands
/// are then a backdrop just inside the far plane, drawn after the opaque scene so covered pixels are
/// skipped by the depth test. Without a camera they are painted in 2D.
/// </summary>
static class SkyPainter
{
    const int Bands = 24;
    const float UpSpan = 55f * MathX.Deg2Rad;   // elevation at which the top colour is reached
    const float DownSpan = 30f * MathX.Deg2Rad; // depression at which the bottom colour is reached

    public static void Paint(int x, int y, int w, int h, ECamera? cam, Material sky)
    {
        var prev = Edge(1f, cam, sky);
        for (int i = 0; i < Bands; i++)
        {
            int y0 = y + h * i / Bands, y1 = y + h * (i + 1) / Bands;
            var next = Edge(1f - (i + 1) / (float)Bands, cam, sky);
            Gpu.DrawRectangleGradientV(x, y0, w, y1 - y0, prev, next);
            prev = next;
        }
    }

    /// <summary>Adds the backdrop for <paramref name="cam"/> (engine pose, viewport aspect) to the batch, in raylib space.</summary>
    public static void Backdrop(DynamicBatch batch, ECamera cam, float aspect, Material sky)
    {
        var t = cam.transform;
        var pos = t.position;
        var rot = t.rotation;
        float d = MathF.Max(cam.farClipPlane, cam.nearClipPlane + 1e-3f) * 0.98f;
        float ty = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad) * d * 1.02f, tx = ty * aspect;
        var prev = Edge(1f, cam, sky);
        for (int i = 0; i < Bands; i++)
        {
            float v0 = 1f - i / (float)Bands, v1 = 1f - (i + 1) / (float)Bands;
            var next = Edge(v1, cam, sky);
            var a = Corner(pos, rot, -tx, (v0 * 2 - 1) * ty, d);
            var b = Corner(pos, rot, tx, (v0 * 2 - 1) * ty, d);
            var c = Corner(pos, rot, tx, (v1 * 2 - 1) * ty, d);
            var e = Corner(pos, rot, -tx, (v1 * 2 - 1) * ty, d);
            batch.Triangle(a, b, c, prev, prev, next);
            batch.Triangle(a, c, e, prev, next, next);
            prev = next;
        }
    }

    static Vector3 Corner(Vector3 pos, Quaternion rot, float x, float y, float z) =>
        Space.ToRl(pos + Vector3.Transform(new Vector3(x, y, z), rot));

    /// <summary>Sky colour at viewport height <paramref name="v"/> (0 bottom, 1 top).</summary>
    static RlColor Edge(float v, ECamera? cam, Material sky)
    {
        float elevation;
        if (cam != null)
        {
            float t = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
            var dir = Vector3.Transform(new Vector3(0, (v * 2 - 1) * t, 1), cam.transform.rotation);
            elevation = MathF.Asin(Math.Clamp(dir.Y / dir.Length(), -1f, 1f));
        }
        else elevation = (v - 0.45f) * 80f * MathX.Deg2Rad;
        return Space.ToRl(At(elevation, sky));
    }

    public static EColor At(float elevation, Material sky)
    {
        if (elevation >= 0)
        {
            float k = MathX.Clamp01(elevation / UpSpan);
            k = 1 - (1 - k) * (1 - k);
            return EColor.Lerp(sky.skyHorizon, sky.skyTop, k);
        }
        float d = MathX.Clamp01(-elevation / DownSpan);
        return EColor.Lerp(sky.skyHorizon, sky.skyBottom, d);
    }
}
