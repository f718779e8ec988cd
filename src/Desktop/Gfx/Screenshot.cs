namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using Raylib_cs;

/// <summary>
/// Saves the frame being drawn. Raylib's TakeScreenshot drops the directory part of its
/// argument and writes into the working directory, so this reads the pixels itself.
/// </summary>
public static class Screenshot
{
    /// <summary>
    /// Call after the frame's last draw and before EndDrawing. Flushes raylib's batch so 2D
    /// drawn this frame is included. The format follows the extension (.png recommended).
    /// </summary>
    public static bool Save(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }
}
