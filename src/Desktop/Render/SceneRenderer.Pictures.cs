using Raylib_cs;
using Velto.Desktop.Render;
using Velto.Engine;
using Velto.Engine.UI;
using ECamera = Velto.Engine.Rendering.Camera;

namespace Velto.Desktop;

public sealed unsafe partial class SceneRenderer
{
    const int PictureSupersample = 2;

    readonly List<ECamera> pendingPictures = new();
    /// <summary>Size of the picture being drawn (the world pass's target instead of the window), 0 otherwise.</summary>
    int pictureWidth, pictureHeight;

    /// <summary>
    /// Draws every requested picture (cameras with a target sprite) into an offscreen texture at twice the
    /// sprite's size, reads it back and writes it, averaged down, into the sprite. Call before BeginDrawing.
    /// </summary>
    public void DrawPictures(Runtime rt)
    {
        pendingPictures.Clear();
        rt.Render.PendingPictures(pendingPictures);
        if (pendingPictures.Count == 0) return;
        var env = rt.Render.Environment;
        // the world pass places its viewport from rlgl's framebuffer size: the texture's while drawing into it, the screen's after
        int screenW = Rlgl.GetFramebufferWidth(), screenH = Rlgl.GetFramebufferHeight();
        RenderTexture2D target = default;
        int tw = 0, th = 0;
        foreach (var cam in pendingPictures)
        {
            if (cam.targetSprite is not Sprite sprite) continue;
            int w = sprite.width * PictureSupersample, h = sprite.height * PictureSupersample;
            if (w != tw || h != th)
            {
                if (tw > 0) Gpu.UnloadRenderTexture(target);
                target = Gpu.LoadRenderTexture(w, h);
                tw = w; th = h;
            }
            Gpu.BeginTextureMode(target);
            Gpu.SetFramebufferSize(w, h);
            var c = cam.clearColor;
            Gpu.ClearBackground(new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255)));
            frame++;
            pictureWidth = w;
            pictureHeight = h;
            DrawWorld(rt, cam, env, 0, 0, w, h);
            pictureWidth = pictureHeight = 0;
            Gpu.EndTextureMode();
            var img = Gpu.LoadImageFromTexture(target.Texture);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Downsample((byte*)img.Data, w, h, sprite.pixels, sprite.width, sprite.height);
            Raylib.UnloadImage(img);
            cam.PictureDrawn();
        }
        if (tw > 0) Gpu.UnloadRenderTexture(target);
        Gpu.SetFramebufferSize(screenW, screenH);
    }

    /// <summary>Box filter weighted by alpha (no dark fringe against the clear colour); the texture's rows run bottom up.</summary>
    static void Downsample(byte* src, int sw, int sh, byte[] dst, int dw, int dh)
    {
        int k = sw / dw;
        for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < k; j++)
                {
                    byte* row = src + ((sh - 1 - (y * k + j)) * sw + x * k) * 4;
                    for (int i = 0; i < k; i++, row += 4)
                    {
                        float al = row[3];
                        r += row[0] * al; g += row[1] * al; b += row[2] * al; a += al;
                    }
                }
                int o = (y * dw + x) * 4;
                if (a <= 0) { dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0; continue; }
                dst[o] = (byte)(r / a);
                dst[o + 1] = (byte)(g / a);
                dst[o + 2] = (byte)(b / a);
                dst[o + 3] = (byte)(a / (k * k));
            }
    }
}
