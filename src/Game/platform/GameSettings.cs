using Velto.Engine;

namespace Velto;

/// <summary>
/// The player's settings, kept in the preferences: sound and music volumes (0–100 in steps of 25), a mute
/// switch (M), fullscreen and the language. Read and applied when the game starts; every change is saved
/// at once and applies now.
/// </summary>
public static class GameSettings
{
    public const string SoundKey = "settings.sound", MusicKey = "settings.music", MutedKey = "settings.muted",
        FullscreenKey = "settings.fullscreen", LanguageKey = "settings.language", GhostsKey = "settings.ghosts";
    public const int Step = 25;

    public static int SoundVolume => Read(SoundKey, 100);
    public static int MusicVolume => Read(MusicKey, 70);
    public static bool Muted => Read(MutedKey, 0) != 0;
    public static bool Fullscreen => Read(FullscreenKey, 0) != 0;
    /// <summary>Whether a level played again shows the ghost of its best attempt (on unless turned off).</summary>
    public static bool Ghosts => Read(GhostsKey, 1) != 0;
    /// <summary>The saved language ("zh" or "en"), or null when the player never chose one.</summary>
    public static string SavedLanguage => Read(LanguageKey, 0) switch { 1 => Texts.Chinese, 2 => Texts.English, _ => null };

    /// <summary>
    /// Applies the saved settings to the runtime at start. The saved language is used unless the command
    /// line named one.
    /// </summary>
    public static void ApplyAtStart(Runtime rt, bool languageGiven)
    {
        ApplyVolumes(rt);
        rt.Input.fullScreen = Fullscreen;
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
