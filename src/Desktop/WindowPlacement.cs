using System.Text.Json;

namespace Velto.Desktop;

/// <summary>A rectangle in desktop pixels: x, y of the top left, width, height.</summary>
public readonly record struct ScreenRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
}

/// <summary>
/// Where the window opens: the place and size kept from the last start when they still sit on one of the
/// monitors, else a 9:16 window at most 90 % of the monitor's height, centred on it.
/// </summary>
public static class WindowPlacement
{
    public const string KeyX = "window.x", KeyY = "window.y", KeyW = "window.w", KeyH = "window.h";
    public const int MinWidth = 270, MinHeight = 480;
    /// <summary>Of a kept window, at least this much of its top edge must lie on a monitor to be found again.</summary>
    const int Grip = 80;

    /// <summary>
    /// The first window on <paramref name="monitor"/>: 9:16, no larger than the base size (times the display's
    /// <paramref name="scale"/>), at most 90 % of the monitor's height and width.
    /// </summary>
    public static ScreenRect Fit(ScreenRect monitor, float scale = 1f)
    {
        int h = Math.Min((int)(Window.BaseHeight * scale), (int)(monitor.H * 0.9));
        int w = (int)MathF.Round(h * Window.BaseWidth / (float)Window.BaseHeight);
        int maxW = (int)(monitor.W * 0.9);
        if (w > maxW) { w = maxW; h = (int)MathF.Round(w * Window.BaseHeight / (float)Window.BaseWidth); }
        w = Math.Max(w, Math.Min(MinWidth, monitor.W));
        h = Math.Max(h, Math.Min(MinHeight, monitor.H));
        return new ScreenRect(monitor.X + (monitor.W - w) / 2, monitor.Y + (monitor.H - h) / 2, w, h);
    }

    /// <summary>
    /// The window to open: <paramref name="kept"/> when its top edge still lies on one of <paramref name="monitors"/>
    /// (its size brought within that monitor), else <see cref="Fit"/> on <paramref name="current"/>.
    /// </summary>
    public static ScreenRect Choose(ScreenRect? kept, IReadOnlyList<ScreenRect> monitors, ScreenRect current, float scale = 1f)
    {
        if (kept is ScreenRect k && k.W >= MinWidth && k.H >= MinHeight)
            foreach (var m in monitors)
            {
                if (m.W <= 0 || m.H <= 0) continue;
                // the title bar must be reachable: a stretch of the window's top edge on this monitor
                int overlap = Math.Min(k.Right, m.Right) - Math.Max(k.X, m.X);
                if (overlap < Math.Min(Grip, k.W) || k.Y < m.Y || k.Y > m.Bottom - Grip) continue;
                int w = Math.Min(k.W, m.W), h = Math.Min(k.H, m.H);
                // a window taller than the room below its top moves up, never above the monitor
                return new ScreenRect(k.X, Math.Max(m.Y, Math.Min(k.Y, m.Bottom - h)), w, h);
            }
        return Fit(current, scale);
    }

    /// <summary>The place and size kept in prefs.json in <paramref name="dataDir"/>; null when any is missing or not a number.</summary>
    public static ScreenRect? ReadKept(string dataDir)
    {
        try
        {
            string path = Path.Combine(dataDir, "prefs.json");
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            int? Get(string key) => doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;
            if (Get(KeyX) is int x && Get(KeyY) is int y && Get(KeyW) is int w && Get(KeyH) is int h) return new ScreenRect(x, y, w, h);
        }
        // a broken file is named by the game's own preferences reader; the window just opens where it would first
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return null;
    }
}
