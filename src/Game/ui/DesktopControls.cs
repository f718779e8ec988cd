using Velto.Engine;
using Velto.Engine.Audio;
using Velto.Sdk;

namespace Velto;

/// <summary>
/// The desktop's keys that hold in every scene — Esc pauses and resumes, F11 fullscreen, M sound, arrows
/// and Enter/Space on menus — and the background music where sound is heard: full under a level, softer on menus. Kept alive
/// across scenes, made when the first scene loads.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Music volume on screens other than a level, against a level's.</summary>
    public const float MenuMusic = 0.45f;

    /// <summary>The shop's back control, pressed by Esc.</summary>
    public const string ShopBack = "BackButton";

    static readonly RuntimeLocal<DesktopControls?> kept = new();
    static DesktopControls? instance { get => kept.Value; set => kept.Value = value; }

    static DesktopControls() => RuntimeScope.OnReset(() => { if (instance.IsAlive()) RuntimeScope.Drop(instance); instance = null; });

    AudioSource? music;

    public static DesktopControls Ensure()
    {
        if (instance.IsAlive()) return instance;
        var go = new GameObject("DesktopControls");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<DesktopControls>();
        return instance;
    }

    public AudioSource? Music => music;

    /// <summary>The music source exists once a host plays sound (headless runs never make any music).</summary>
    void StartMusic()
    {
        music = gameObject.AddComponent<AudioSource>();
        music.loop = true;
        music.music = true;
        music.volume = Volume();
    }

    float Volume() => (GameManagerVelto.Live != null ? 1f : MenuMusic) * fade;

    /// <summary>Seconds a song takes to fade out before the next one starts.</summary>
    public const float MusicFade = 0.4f;

    float fade = 1f;

    /// <summary>A level plays its world's song, every other screen the menu loop.</summary>
    public static string WantedMusic() => GameManagerVelto.Live is { } gm ? Worlds.Of(gm.levelId).MusicName : "music";

    /// <summary>Switches to the wanted music once it is made: the old one plays on meanwhile, then fades out, and the new one fades in.</summary>
    void FollowMusic(AudioSource music)
    {
        string want = WantedMusic();
        float step = Time.unscaledDeltaTime / MusicFade;
        if (music.clip?.name == want || !Sounds.TryGetReady(want, out var clip))
        {
            fade = MathF.Min(1f, fade + step);
            return;
        }
        if (music.clip != null && fade > 0f)
        {
            fade = MathF.Max(0f, fade - step);
            return;
        }
        music.clip = clip;
        music.Play();
    }

    protected override void Update()
    {
        if (music == null && Runtime.Current.Audio.heard) StartMusic();
        if (music != null)
        {
            FollowMusic(music);
            music.volume = Volume();
        }
        // Esc on the shop goes back as its back control does
        if (Input.GetKeyDown(Key.Escape) && !AdOverlay.Showing)
        {
            // Esc on the quit question keeps playing
            if (QuitDialog.IsOpen && !PauseMenu.IsOpen) QuitDialog.CloseOpen();
            else if (PauseMenu.IsOpen || !KeyFocus.PressNamed(ShopBack)) PauseMenu.Back();
        }
        // the pad: Start pauses and resumes, B goes back (out of the menu, out of the quit question, out of the shop)
        if (Input.GetKeyDown(Key.PadStart) && !AdOverlay.Showing) PauseMenu.Toggle();
        if (Input.GetKeyDown(Key.PadB) && !AdOverlay.Showing)
        {
            if (PauseMenu.IsOpen) PauseMenu.Back();
            else if (QuitDialog.IsOpen) QuitDialog.CloseOpen();
            else KeyFocus.PressNamed(ShopBack);
        }
        if (Input.GetKeyDown(Key.F11)) { GameSettings.ToggleFullscreen(); PauseMenu.RefreshIfOpen(); }
        if (Input.GetKeyDown(Key.M)) { GameSettings.ToggleMute(); PauseMenu.RefreshIfOpen(); }

        var gm = GameManagerVelto.Live;
        bool steering = gm != null && gm.GameStart && !gm.isGameOver;
        // a run does not go on behind another window
        if (Input.focusLost && steering && !PauseMenu.IsOpen && !AdOverlay.Showing) PauseMenu.Get().Open();
        if (steering) PlayKeys.Credit(Time.deltaTime);
        else PlayKeys.TakeDrag();
        if (steering && !PauseMenu.IsOpen && !QuitDialog.IsOpen)
        {
            // the arrows steer: no button may take them
            KeyFocus.Clear();
            keyed = false;
            return;
        }
        bool arrow = Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right);
        bool press = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);
        if (arrow || press) keyed = true;
        // a panel or menu that came up while the keys had the focus takes it at its first button
        if (keyed && !arrow)
        {
            // one read of the screen's buttons serves both checks
            var front = KeyFocus.FrontButtons();
            if (!KeyFocus.LevelInFront(front)) KeyFocus.Keep(front);
        }
        if (arrow) KeyFocus.FocusFirst();
        if (press && !PlayKeys.StartPressed && !KeyFocus.PressFocused()) KeyFocus.FocusFirst();
    }

    bool keyed;
}
