using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velto.Desktop;

/// <summary>
/// glBlitFramebuffer, looked up from the system's GL library on first use (needs the window's context
/// current). Where the GL has none, <see cref="Available"/> is false.
/// </summary>
static unsafe class GlBlit
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, LinearFilter = 0x2601;

    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    static bool looked;

    public static bool Available
    {
        get
        {
            if (!looked) { looked = true; blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer"); }
            return blit != null;
        }
    }

    /// <summary>
    /// Copies the colour of framebuffer <paramref name="source"/> (<paramref name="w"/> × <paramref name="h"/>)
    /// onto the window's framebuffer between (x0, y0) and (x1, y1), in pixels from the bottom left, filtered.
    /// </summary>
    public static void Linear(uint source, int w, int h, int x0, int y0, int x1, int y1)
    {
        if (!Available) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, source);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, w, h, x0, y0, x1, y1, ColorBit, LinearFilter);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    internal static IntPtr Find(string name)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // the system library exports only GL 1.1; the driver hands out the rest (1, 2, 3 and -1 mean none)
                IntPtr p = WglGetProcAddress(name);
                return p is > 3 or < -1 ? p : IntPtr.Zero;
            }
            string lib = OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            return NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn) ? fn : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return IntPtr.Zero; }
    }

    [DllImport("opengl32.dll", EntryPoint = "wglGetProcAddress")] static extern IntPtr WglGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
}

/// <summary>
/// glFlush, looked up on first use: hands the GL what was issued so far, so a software rasteriser starts on it
/// while this thread goes on issuing the frame instead of at the swap.
/// </summary>
static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool looked;

    public static void Now()
    {
        if (!looked)
        {
            looked = true;
            IntPtr p = GlBlit.Find("glFlush");
            // Windows hands out GL 1.1 functions from its system library only
            if (p == IntPtr.Zero && OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var lib)) NativeLibrary.TryGetExport(lib, "glFlush", out p);
            flush = (delegate* unmanaged<void>)p;
        }
        if (flush != null) flush();
    }
}
