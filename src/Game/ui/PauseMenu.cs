using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The pause menu: a rounded card over a dimmed game with resume, sound and music volumes, language,
/// fullscreen and quit, and the keyboard controls. Open, it holds game time still; closed, time runs at
/// the pace it had. Kept alive across scenes, built on first use.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const int SortingOrder = 25000;

    static readonly Color Ink = Color.Rgb(34, 40, 78), Paper = Color.Rgb(250, 250, 253), Green = Color.Rgb(52, 190, 92),
        Blue = Color.Rgb(46, 108, 232), Violet = Color.Rgb(128, 84, 220), Grey = Color.Rgb(124, 132, 156), Red = Color.Rgb(222, 64, 72);

    static PauseMenu instance;

    static PauseMenu() => RuntimeScope.OnReset(() => { if (instance.IsAlive()) RuntimeScope.Drop(instance); instance = null; });

    UIPage page;
    TweenAlpha fade;
    TweenScale pop;
    CanvasGroup group;
    Text title, controls, version;
    PressButton resume, sound, music, language, fullscreen, ghosts, quit;
    float scaleBefore = 1f;
    string languageAtOpen;

    /// <summary>True while the menu is up (game time stands still).</summary>
    public static bool IsOpen => instance.IsAlive() && instance.open;
    bool open;

    public static PauseMenu Get()
    {
        RuntimeScope.Sync();
        if (instance.IsAlive()) return instance;
        var root = UiParts.ScreenCanvas("PauseMenu", SortingOrder);
        DontDestroyOnLoad(root);
        instance = root.AddComponent<PauseMenu>();
        instance.Build();
        root.SetActive(false);
        return instance;
    }

    public static void Toggle()
    {
        var m = Get();
        if (m.open) m.Close();
        else m.Open();
    }

    public void Open()
    {
        if (open) return;
        open = true;
        scaleBefore = Time.timeScale;
        Time.timeScale = 0;
        languageAtOpen = Texts.Language;
        Refresh();
        group.blocksRaycasts = true;
        bool fading = gameObject.activeSelf; // closed a moment ago and still fading out
        gameObject.SetActive(true);
        page.In();
        if (fading) { fade.ForceIn(); pop.ForceIn(); }
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        Time.timeScale = scaleBefore;
        // it fades out without taking clicks
        group.blocksRaycasts = false;
        fade.Out();
        pop.Out();
        page.Out();
        KeyFocus.Clear();
        // a level not yet started is built again in the new language; other screens take it when next built
        var gm = GameManagerVelto.Live;
        var scene = SceneManager.GetActiveScene();
        if (Texts.Language != languageAtOpen && gm != null && !gm.GameStart && scene != null && scene.buildIndex >= 0)
            SceneManager.LoadScene(scene.buildIndex);
    }

    void Build()
    {
        var root = (RectTransform)transform;
        group = gameObject.AddComponent<CanvasGroup>();
        page = gameObject.AddComponent<UIPage>();
        page.activeWhenIn = true;
        page.disactiveWhenOut = true;
        page.delayDisactive = 0.2f;
        fade = gameObject.AddComponent<TweenAlpha>();
        fade.startState = false;
        fade.timeIn = 0.18f;
        fade.timeOut = 0.15f;
        var intro = gameObject.AddComponent<IntroMotion>();
        intro.Add(fade);

        UiParts.Image(UiParts.Stretch("Dim", root), new Color(0.04f, 0.05f, 0.12f, 0.66f), null, false, true);

        var card = UiParts.Box("PauseCard", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 1664));
        var shadow = UiParts.Stretch("Shadow", card);
        shadow.anchoredPosition = new Vector2(0, -18);
        UiParts.Rounded(shadow, new Color(0, 0, 0, 0.3f), 64);
        UiParts.Rounded(UiParts.Stretch("Face", card), Paper, 64);
        pop = UiParts.Pop(card, 0.85f, 0.28f);
        pop.timeOut = 0.15f;
        pop.easeOut = Ease.InCubic;
        intro.Add(pop);

        var badge = UiParts.Box("Badge", card, new Vector2(0.5f, 1), new Vector2(0, 70), new Vector2(150, 150));
        UiParts.Image(badge, Color.white, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Disc", badge, 12), Blue, SpriteFactory.Circle);
        // two bars: the pause sign
        foreach (float x in new[] { -22f, 22f })
            UiParts.Rounded(UiParts.Box("Bar", badge, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(26, 72)), Color.white, 10);

        title = UiParts.Text(UiParts.Box("PauseTitle", card, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 100)), "", 76, Ink);

        float y = -240;
        PressButton Row(string name, Color fill, Action click)
        {
            var b = UiParts.Button(name, card, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(680, 124), fill, "", 54, Color.white);
            // white on a strong fill reads without an outline (and draws at a ninth of the cost)
            var outline = b.label.GetComponent<Outline>();
            if (outline != null) Destroy(outline);
            var ui = b.gameObject.AddComponent<global::UIButton>();
            ui.PointerClick.AddBinding(() => { click(); Refresh(); });
            y -= 150;
            return b;
        }
        resume = Row("ResumeButton", Green, Close);
        sound = Row("SoundButton", Blue, GameSettings.CycleSound);
        music = Row("MusicButton", Blue, GameSettings.CycleMusic);
        language = Row("LanguageButton", Violet, GameSettings.ToggleLanguage);
        fullscreen = Row("FullscreenButton", Violet, GameSettings.ToggleFullscreen);
        ghosts = Row("GhostButton", Violet, GameSettings.ToggleGhosts);
        quit = Row("QuitButton", Red, Application.Quit);

        var help = UiParts.Box("Controls", card, new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(800, 330));
        UiParts.Rounded(help, Color.Rgb(236, 239, 247), 32);
        controls = UiParts.Text(UiParts.Stretch("ControlsText", help, 20), "", 29, Color.Rgb(70, 78, 110), TextAnchor.MiddleCenter, false);
        controls.lineSpacing = 1.1f;
        version = UiParts.Text(UiParts.Box("VersionText", card, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(780, 36)), "", 24, Grey);
    }

    /// <summary>Writes every label from the settings in the current language.</summary>
    void Refresh()
    {
        title.text = Texts.Get("pause.title");
        resume.label.text = Texts.Get("pause.resume");
        sound.label.text = Texts.Format("pause.sound", Level(GameSettings.SoundVolume));
        music.label.text = Texts.Format("pause.music", Level(GameSettings.MusicVolume));
        language.label.text = Texts.Get("pause.language");
        fullscreen.label.text = Texts.Get(GameSettings.Fullscreen ? "pause.fullscreen_on" : "pause.fullscreen_off");
        ghosts.label.text = Texts.Get(GameSettings.Ghosts ? "pause.ghosts_on" : "pause.ghosts_off");
        quit.label.text = Texts.Get("pause.quit");
        controls.text = Texts.Get("pause.controls");
        version.text = Texts.Format("pause.version", AppInfo.Version);
    }

    static string Level(int volume) => GameSettings.Muted || volume <= 0 ? Texts.Get("pause.off") : volume + "%";

    /// <summary>Labels follow a change made with a key while the menu is up (M, F11).</summary>
    public static void RefreshIfOpen()
    {
        if (IsOpen) instance.Refresh();
    }
}
