namespace Velto;

/// <summary>
/// Picks the share of the window's pixels (on each side) the 3D view is drawn at. A fixed setting is used as
/// it stands; auto draws at full size while frames are on time and steps down while they run late, and on a
/// software renderer keeps a frame's pixel work within <see cref="SoftwareBudget"/> times the base 540×960
/// frame's. UI and text are always drawn at the window's full size.
/// </summary>
public sealed class RenderScaleRule
{
    public const double FramePeriodMs = 1000.0 / 60.0;
    /// <summary>Auto's steps, full size first.</summary>
    public static readonly float[] Levels = { 1f, 0.75f, 0.5f };
    /// <summary>Frames a step holds before the next change (a single slow frame moves nothing).</summary>
    public const int Settle = 60;
    const double LateMs = FramePeriodMs * 0.9, RoomyMs = FramePeriodMs * 0.45;
    const int BasePixels = 540 * 960;
    /// <summary>
    /// What the passes over the whole window (the scale-up, the UI, the present) cost per window pixel, against
    /// one pixel of the 3D view: about a quarter, on a software GL at 540×960 and at 1080×1920 alike.
    /// </summary>
    public const float WindowPassCost = 0.25f;
    /// <summary>On a software renderer, auto holds a frame's pixel work within this many base frames.</summary>
    public const float SoftwareBudget = 1.3f;
    /// <summary>The lowest scale (a fixed setting or the software cap in a very large window).</summary>
    public const float MinScale = 0.25f;

    int level, sinceChange;
    double average = -1;

    /// <summary>Auto's current step (before the software renderer's cap).</summary>
    public float AutoLevel => Levels[level];

    /// <summary>Takes one frame's time (update, draw and present, in ms) and returns auto's step after it.</summary>
    public float Feed(double frameMs)
    {
        if (!double.IsFinite(frameMs) || frameMs < 0) return AutoLevel;
        average = average < 0 ? frameMs : average + (frameMs - average) / 30.0;
        if (++sinceChange < Settle) return AutoLevel;
        if (average > LateMs && level < Levels.Length - 1) Step(+1);
        else if (average < RoomyMs && level > 0) Step(-1);
        return AutoLevel;
    }

    void Step(int by)
    {
        level += by;
        sinceChange = 0;
        average = -1;
    }

    /// <summary>
    /// The scale for a <paramref name="setting"/> (percent, 0 = auto) in a viewport of
    /// <paramref name="pixelsW"/> × <paramref name="pixelsH"/> pixels.
    /// </summary>
    public float Choose(int setting, int pixelsW, int pixelsH, bool softwareRenderer)
    {
        if (setting > 0) return Math.Clamp(setting / 100f, MinScale, 1f);
        long pixels = (long)Math.Max(1, pixelsW) * Math.Max(1, pixelsH);
        return MathF.Min(softwareRenderer ? SoftwareCap(pixels) : 1f, AutoLevel);
    }

    /// <summary>
    /// The largest scale whose frame, at <see cref="WorkOf"/>, stays within the budget in a window of
    /// <paramref name="pixels"/>: the passes over the whole window take their share first, the 3D view the rest.
    /// </summary>
    public static float SoftwareCap(long pixels)
    {
        pixels = Math.Max(1, pixels);
        double room = SoftwareBudget * WorkOf(1f, BasePixels) - WindowPassCost * (double)pixels;
        if (room >= pixels) return 1f;
        return Math.Max(MinScale, (float)Math.Sqrt(Math.Max(0, room) / pixels));
    }

    /// <summary>A frame's pixel work, in 3D view pixels: the 3D view at <paramref name="scale"/>, then the window's passes.</summary>
    public static double WorkOf(float scale, long pixels) => (double)scale * scale * pixels + WindowPassCost * (double)pixels;
}
