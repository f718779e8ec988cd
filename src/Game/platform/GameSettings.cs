using Velto.Engine;

namespace Velto;

/// <summary>
/// The player's settings, kept in the preferences: sound and music volumes (0–100 in steps of 25), a mute
/// switch (M), fullscreen, the language, ghosts and the accessibility choices (reduced motion, the colour-blind
/// safe palette, text size, steering sensitivity). Read and applied when the game starts; every change is saved
/// at once and applies now.
/// </summary>
public static class GameSettings
{
    public const string SoundKey = "settings.sound", MusicKey = "settings.music", MutedKey = "settings.muted",
        FullscreenKey = "settings.fullscreen", LanguageKey = "settings.language", GhostsKey = "settings.ghosts",
        ReducedMotionKey = "settings.reduced_motion", SafeColoursKey = "settings.safe_colours", TextSizeKey = "settings.text_size",
        SteeringKey = "settings.steering", RenderScaleKey = "settings.render_scale";
    public const int Step = 25;

    public static int SoundVolume => Read(SoundKey, 100);
    public static int MusicVolume => Read(MusicKey, 70);
    public static bool Muted => Read(MutedKey, 0) != 0;
    public static bool Fullscreen => Read(FullscreenKey, 0) != 0;
    /// <summary>Whether a level played again shows the ghost of its best attempt (on unless turned off).</summary>
    public static bool Ghosts => Read(GhostsKey, 1) != 0;
    /// <summary>No camera shake, no screen flashes, softer pops and calmer pulses.</summary>
    public static bool ReducedMotion => Read(ReducedMotionKey, 0) != 0;
    /// <summary>Stronger and weaker labels in colours told apart with any common colour blindness, each with its own shape.</summary>
    public static bool SafeColours => Read(SafeColoursKey, 0) != 0;

    /// <summary>Text size steps, percent.</summary>
    public static readonly int[] TextSizes = { 100, 115, 130 };
    /// <summary>Steering sensitivity steps, percent.</summary>
    public static readonly int[] SteeringSteps = { 75, 100, 125, 150 };

    /// <summary>Every UI text at this percent of its size (a step of <see cref="TextSizes"/>).</summary>
    public static int TextSize => Snap(Read(TextSizeKey, 100), TextSizes);
    /// <summary>The player's drags and steering keys move the runner this percent of the usual (a step of <see cref="SteeringSteps"/>).</summary>
    public static int Steering => Snap(Read(SteeringKey, 100), SteeringSteps);

    /// <summary>Render scale steps, percent of the window's pixels on each side; 0 is auto.</summary>
    public static readonly int[] RenderScales = { 0, 100, 75, 50 };

    /// <summary>The 3D view's render scale (a step of <see cref="RenderScales"/>; 0, the default, is auto).</summary>
    public static int RenderScale => Snap(Read(RenderScaleKey, 0), RenderScales);

    /// <summary>Auto, 100, 75, 50 %, auto…</summary>
    public static void CycleRenderScale() => Set(RenderScaleKey, Next(RenderScale, RenderScales));

    static readonly RuntimeLocal<bool> playerSteers = new();

    /// <summary>Marks <paramref name="rt"/> as played by a person: only there does the steering sensitivity apply
    /// (the bot and replays steer as recorded).</summary>
    public static void PlayerSteers(Runtime rt) => playerSteers.In(rt) = true;

    /// <summary>What the player's horizontal drag is multiplied by: exactly 1 at 100 % and for the bot and replays.</summary>
    public static float SteeringFactor
    {
        get
        {
            if (!Runtime.HasCurrent || !playerSteers.Value) return 1f;
            int s = Steering;
            return s == 100 ? 1f : s / 100f;
        }
    }

    /// <summary>The saved language ("zh" or "en"), or null when the player never chose one.</summary>
    public static string SavedLanguage => (Read(LanguageKey, 0) switch { 1 => Texts.Chinese, 2 => Texts.English, _ => null })!;

    /// <summary>
    /// Applies the saved settings to the runtime at start. The saved language is used unless the command
    /// line named one.
    /// </summary>
    public static void ApplyAtStart(Runtime rt, bool languageGiven)
    {
        ApplyVolumes(rt);
        rt.Input.fullScreen = Fullscreen;
        ApplyTextSize(rt);
        if (!languageGiven && SavedLanguage is string lang) Texts.Use(lang);
    }

    /// <summary>The next step down of a volume, from off back to full: 100, 75, 50, 25, 0, 100…</summary>
    public static int NextVolume(int v) => v <= 0 ? 100 : Math.Max(0, (v - 1) / Step * Step);

    /// <summary>Steps the sound volume; a muted game is unmuted first.</summary>
    public static void CycleSound() => Cycle(SoundKey, SoundVolume);

    public static void CycleMusic() => Cycle(MusicKey, MusicVolume);

    // unmuting keeps the volume unless it was off, which comes back full
    static void Cycle(string key, int volume)
    {
        if (Muted) { Set(MutedKey, 0); if (volume == 0) Set(key, 100); }
        else Set(key, NextVolume(volume));
        ApplyVolumes(Runtime.Current);
    }

    /// <summary>M: every sound off, or back at its volumes.</summary>
    public static void ToggleMute()
    {
        Set(MutedKey, Muted ? 0 : 1);
        ApplyVolumes(Runtime.Current);
    }

    public static void ToggleFullscreen()
    {
        Set(FullscreenKey, Fullscreen ? 0 : 1);
        Runtime.Current.Input.fullScreen = Fullscreen;
    }

    /// <summary>Ghosts on or off, from the next level loaded on.</summary>
    public static void ToggleGhosts() => Set(GhostsKey, Ghosts ? 0 : 1);

    public static void ToggleReducedMotion() => Set(ReducedMotionKey, ReducedMotion ? 0 : 1);

    /// <summary>The safe palette on or off; labels take it on their next frame.</summary>
    public static void ToggleSafeColours() => Set(SafeColoursKey, SafeColours ? 0 : 1);

    /// <summary>100, 115, 130, 100… percent, at once on every text.</summary>
    public static void CycleTextSize()
    {
        Set(TextSizeKey, Next(TextSize, TextSizes));
        ApplyTextSize(Runtime.Current);
    }

    /// <summary>75, 100, 125, 150, 75… percent.</summary>
    public static void CycleSteering() => Set(SteeringKey, Next(Steering, SteeringSteps));

    static void ApplyTextSize(Runtime rt) => rt.Ui.textScale = TextSize / 100f;

    /// <summary>The step after <paramref name="v"/>, from the last back to the first.</summary>
    public static int Next(int v, int[] steps)
    {
        int i = Array.IndexOf(steps, v);
        return steps[(i + 1) % steps.Length];
    }

    // a kept value off the steps (edited by hand) takes the nearest step
    static int Snap(int v, int[] steps)
    {
        int best = steps[0];
        foreach (int s in steps)
            if (Math.Abs(s - v) < Math.Abs(best - v)) best = s;
        return best;
    }

    /// <summary>Switches between Chinese and English and keeps the choice.</summary>
    public static void ToggleLanguage()
    {
        string next = Texts.IsChinese ? Texts.English : Texts.Chinese;
        Texts.Use(next);
        Set(LanguageKey, next == Texts.Chinese ? 1 : 2);
    }

    static void ApplyVolumes(Runtime rt)
    {
        rt.Audio.masterVolume = Muted ? 0 : SoundVolume / 100f;
        rt.Audio.musicVolume = Muted ? 0 : MusicVolume / 100f;
    }

    static int Read(string key, int fallback)
    {
        if (!Runtime.HasCurrent) return fallback;
        int v = Runtime.Current.Prefs.GetInt(key, fallback);
        return key is SoundKey or MusicKey ? Math.Clamp(v, 0, 100) : v;
    }

    static void Set(string key, int value) => Runtime.Current.Prefs.SetInt(key, value);
}
