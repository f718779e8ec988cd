using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velto.Desktop.Render;
using Velto.Engine;

namespace Velto.Desktop;

public sealed unsafe partial class SceneRenderer
{
    RenderTexture2D low;
    int lowW, lowH;

    /// <summary>
    /// Draws the 3D view into an offscreen texture of <paramref name="w"/> × <paramref name="h"/> pixels, to be
    /// scaled up to the window by <see cref="DrawScaledUp"/>. Call before BeginDrawing.
    /// </summary>
    public void DrawLow(Runtime rt, int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (w != lowW || h != lowH)
        {
            if (lowW > 0) Gpu.UnloadRenderTexture(low);
            low = Gpu.LoadRenderTexture(w, h);
            Gpu.SetTextureFilter(low.Texture, TextureFilter.Bilinear);
            lowW = w; lowH = h;
        }
        int screenW = Rlgl.GetFramebufferWidth(), screenH = Rlgl.GetFramebufferHeight();
        Gpu.BeginTextureMode(low);
        Gpu.SetFramebufferSize(w, h);
        pictureWidth = w;
        pictureHeight = h;
        Draw(rt, 0, 0, w, h);
        pictureWidth = pictureHeight = 0;
        Gpu.EndTextureMode();
        Gpu.SetFramebufferSize(screenW, screenH);
    }

    /// <summary>
    /// Scales the view <see cref="DrawLow"/> drew up over the viewport, smoothed: one framebuffer blit where the
    /// GL has it (a copy with filtering, every pixel of the viewport written), else a textured quad.
    /// </summary>
    public void DrawScaledUp(int x, int y, int w, int h)
    {
        if (lowW == 0) return;
        Gpu.DrawRenderBatchActive();
        // the window's pixels from the bottom left (more than its points on a HiDPI display)
        int fbH = Raylib.GetRenderHeight();
        float s = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        int x0 = (int)MathF.Round(x * s), x1 = (int)MathF.Round((x + w) * s);
        int y0 = fbH - (int)MathF.Round((y + h) * s), y1 = fbH - (int)MathF.Round(y * s);
        if (Gpu.BlitToScreen(low, lowW, lowH, x0, y0, x1, y1)) return;
        Gpu.DisableColorBlend(); // the texture's alpha is not coverage
        Gpu.DrawTexturePro(low.Texture, new Rectangle(0, 0, lowW, -lowH), new Rectangle(x, y, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Gpu.DrawRenderBatchActive();
        Gpu.EnableColorBlend();
    }

    void DisposeLow()
    {
        if (lowW > 0) Gpu.UnloadRenderTexture(low);
        lowW = lowH = 0;
    }

    const uint GlRenderer = 0x1F01;
    [DllImport("libGL.so.1", EntryPoint = "glGetString")] static extern IntPtr GlGetStringLinux(uint name);
    [DllImport("opengl32.dll", EntryPoint = "glGetString")] static extern IntPtr GlGetStringWindows(uint name);
    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")] static extern IntPtr GlGetStringMac(uint name);

    /// <summary>The GL renderer's name (empty when it cannot be asked). Needs the window's context current.</summary>
    public static string RendererName()
    {
        try
        {
            IntPtr p = OperatingSystem.IsWindows() ? GlGetStringWindows(GlRenderer)
                : OperatingSystem.IsMacOS() ? GlGetStringMac(GlRenderer) : GlGetStringLinux(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Whether the GL renderer draws on the CPU (every pixel then costs frame time).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
