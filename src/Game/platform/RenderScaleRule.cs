namespace Velto;

/// <summary>
/// Picks the share of the window's pixels (on each side) the 3D view is drawn at. A fixed setting is used as
/// it stands; auto draws at full size while frames are on time and steps down while they run late, and on a
/// software renderer never draws more pixels than the base 540×960 view has. UI and text are always drawn at
/// the window's full size.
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
        if (setting > 0) return Math.Clamp(setting / 100f, 0.25f, 1f);
        float cap = 1f;
        long pixels = (long)Math.Max(1, pixelsW) * Math.Max(1, pixelsH);
        if (softwareRenderer && pixels > BasePixels) cap = MathF.Sqrt(BasePixels / (float)pixels);
        return MathF.Min(cap, AutoLevel);
    }
}
