using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The pause menu: a rounded card over a dimmed game with resume, sound and music volumes, language,
/// fullscreen, ghosts, the accessibility page and quit, and the keyboard controls. The accessibility page is a
/// second card in its place: reduced motion, the safe palette, text size, steering, the 3D view's render scale, and back (Esc too).
/// Open, it holds game time still; closed, time runs at the pace it had. Kept alive across scenes, built on
/// first use.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const int SortingOrder = 25000;

    static readonly Color Ink = Color.Rgb(34, 40, 78), Paper = Color.Rgb(250, 250, 253), Green = Color.Rgb(52, 190, 92),
        Blue = Color.Rgb(46, 108, 232), Violet = Color.Rgb(128, 84, 220), Grey = Color.Rgb(124, 132, 156), Red = Color.Rgb(222, 64, 72),
        Teal = Color.Rgb(20, 150, 150);

    static readonly RuntimeLocal<PauseMenu?> kept = new();
    static PauseMenu? instance { get => kept.Value; set => kept.Value = value; }

    static PauseMenu() => RuntimeScope.OnReset(() => { if (instance.IsAlive()) RuntimeScope.Drop(instance); instance = null; });

    // built by Build, straight after the component is added
    UIPage page = null!;
    TweenAlpha fade = null!;
    TweenScale pop = null!, accessPop = null!;
    CanvasGroup group = null!;
    Text title = null!, controls = null!, version = null!, accessTitle = null!, accessNote = null!;
    PressButton resume = null!, sound = null!, music = null!, language = null!, fullscreen = null!, ghosts = null!, accessibility = null!, quit = null!;
    PressButton motion = null!, colours = null!, textSize = null!, steering = null!, renderScale = null!, back = null!;
    RectTransform pauseCard = null!, accessCard = null!;
    float scaleBefore = 1f;
    string languageAtOpen = "";

    /// <summary>True while the menu is up (game time stands still).</summary>
    [MemberNotNullWhen(true, nameof(instance))]
    public static bool IsOpen => instance.IsAlive() && instance.open;
    bool open;

    /// <summary>True while the menu shows its accessibility page.</summary>
    [MemberNotNullWhen(true, nameof(instance))]
    public static bool AccessibilityShown => IsOpen && instance.accessCard.gameObject.activeSelf;

    public static PauseMenu Get()
    {
        if (instance.IsAlive()) return instance;
        var root = UiParts.ScreenCanvas("PauseMenu", SortingOrder);
        DontDestroyOnLoad(root);
        instance = root.AddComponent<PauseMenu>();
        instance.Build();
        root.SetActive(false);
        return instance;
    }

    /// <summary>Opens the menu, or closes it from either page (the pad's Start).</summary>
    public static void Toggle()
    {
        var m = Get();
        if (m.open) m.Close();
        else m.Open();
    }

    /// <summary>Esc and the pad's B: as <see cref="Toggle"/>, but the accessibility page goes back to the menu.</summary>
    public static void Back()
    {
        if (AccessibilityShown) instance.ShowAccessibility(false);
        else Toggle();
    }

    /// <summary>Swaps the menu's card for the accessibility page or back; the keys' focus follows into the card shown.</summary>
    public void ShowAccessibility(bool on)
    {
        bool focused = KeyFocus.Current != null;
        pauseCard.gameObject.SetActive(!on);
        accessCard.gameObject.SetActive(on);
        (on ? accessPop : pop).ForceOut();
        (on ? accessPop : pop).In();
        Refresh();
        KeyFocus.Clear();
        if (focused) KeyFocus.Select((on ? motion : accessibility).gameObject);
    }

    public void Open()
    {
        if (open) return;
        open = true;
        InputGate.Hold(this);
        scaleBefore = Time.timeScale;
        Time.timeScale = 0;
        languageAtOpen = Texts.Language;
        pauseCard.gameObject.SetActive(true);
        accessCard.gameObject.SetActive(false);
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
        InputGate.Release(this);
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

        var card = pauseCard = Card("PauseCard", root, out pop);
        intro.Add(pop);
        var accessCardRt = accessCard = Card("AccessibilityCard", root, out accessPop, 1650);

        Badge(card, Blue, b =>
        {
            // two bars: the pause sign
            foreach (float x in new[] { -22f, 22f })
                UiParts.Rounded(UiParts.Box("Bar", b, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(26, 72)), Color.white, 10);
        });
        title = UiParts.Text(UiParts.Box("PauseTitle", card, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 100)), "", 76, Ink);

        float y = -232;
        PressButton Row(RectTransform parent, string name, Color fill, Action click)
        {
            var b = UiParts.Button(name, parent, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(680, 124), fill, "", 54, Color.white);
            // white on a strong fill reads without an outline (and draws at a ninth of the cost)
            var outline = b.label.GetComponent<Outline>();
            if (outline != null) Destroy(outline);
            var ui = b.gameObject.AddComponent<global::UIButton>();
            ui.PointerClick.AddBinding(() => { click(); Refresh(); });
            y -= 150;
            return b;
        }
        resume = Row(card, "ResumeButton", Green, Close);
        sound = Row(card, "SoundButton", Blue, GameSettings.CycleSound);
        music = Row(card, "MusicButton", Blue, GameSettings.CycleMusic);
        language = Row(card, "LanguageButton", Violet, GameSettings.ToggleLanguage);
        fullscreen = Row(card, "FullscreenButton", Violet, GameSettings.ToggleFullscreen);
        ghosts = Row(card, "GhostButton", Violet, GameSettings.ToggleGhosts);
        accessibility = Row(card, "AccessibilityButton", Teal, () => ShowAccessibility(true));
        quit = Row(card, "QuitButton", Red, Application.Quit);

        // the accessibility page
        Badge(accessCardRt, Teal, b =>
        {
            // a figure with open arms: the accessibility sign
            UiParts.Image(UiParts.Box("Head", b, new Vector2(0.5f, 0.5f), new Vector2(0, 34), new Vector2(30, 30)), Color.white, SpriteFactory.Circle);
            UiParts.Rounded(UiParts.Box("Arms", b, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(84, 16)), Color.white, 8);
            UiParts.Rounded(UiParts.Box("Body", b, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(20, 48)), Color.white, 8);
        });
        accessTitle = UiParts.Text(UiParts.Box("AccessibilityTitle", accessCardRt, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 100)), "", 76, Ink);
        y = -232;
        motion = Row(accessCardRt, "ReducedMotionButton", Teal, GameSettings.ToggleReducedMotion);
        colours = Row(accessCardRt, "SafeColoursButton", Teal, GameSettings.ToggleSafeColours);
        textSize = Row(accessCardRt, "TextSizeButton", Blue, GameSettings.CycleTextSize);
        steering = Row(accessCardRt, "SteeringButton", Blue, GameSettings.CycleSteering);
        renderScale = Row(accessCardRt, "RenderScaleButton", Violet, GameSettings.CycleRenderScale);
        LabelSamples(accessCardRt, y + 10);
        var note = UiParts.Box("AccessibilityNote", accessCardRt, new Vector2(0.5f, 1), new Vector2(0, y - 150), new Vector2(760, 270));
        UiParts.Rounded(note, Color.Rgb(236, 239, 247), 32);
        accessNote = UiParts.Text(UiParts.Stretch("AccessibilityNoteText", note, 20), "", 31, Color.Rgb(70, 78, 110), TextAnchor.MiddleCenter, false);
        accessNote.horizontalOverflow = HorizontalWrapMode.Wrap;
        accessNote.lineSpacing = 1.1f;
        back = UiParts.Button("AccessibilityBackButton", accessCardRt, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(680, 124), Grey, "", 54, Color.white);
        back.gameObject.AddComponent<global::UIButton>().PointerClick.AddBinding(() => ShowAccessibility(false));
        accessCardRt.gameObject.SetActive(false);

        var help = UiParts.Box("Controls", card, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(800, 330));
        UiParts.Rounded(help, Color.Rgb(236, 239, 247), 32);
        controls = UiParts.Text(UiParts.Stretch("ControlsText", help, 20), "", 29, Color.Rgb(70, 78, 110), TextAnchor.MiddleCenter, false);
        controls.lineSpacing = 1.1f;
        version = UiParts.Text(UiParts.Box("VersionText", card, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(780, 36)), "", 24, Grey);
    }

    /// <summary>A rounded card filling most of the screen, with its shadow and a pop that brings it in.</summary>
    static RectTransform Card(string name, RectTransform root, out TweenScale pop, float height = 1790)
    {
        var card = UiParts.Box(name, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, height));
        var shadow = UiParts.Stretch("Shadow", card);
        shadow.anchoredPosition = new Vector2(0, -18);
        UiParts.Rounded(shadow, new Color(0, 0, 0, 0.3f), 64);
        UiParts.Rounded(UiParts.Stretch("Face", card), Paper, 64);
        pop = UiParts.Pop(card, 0.85f, 0.28f);
        pop.timeOut = 0.15f;
        pop.easeOut = Ease.InCubic;
        return card;
    }

    /// <summary>The round badge over a card's top edge, its sign drawn by <paramref name="sign"/>.</summary>
    static void Badge(RectTransform card, Color fill, Action<RectTransform> sign)
    {
        var badge = UiParts.Box("Badge", card, new Vector2(0.5f, 1), new Vector2(0, 70), new Vector2(150, 150));
        UiParts.Image(badge, Color.white, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Disc", badge, 12), fill, SpriteFactory.Circle);
        sign(badge);
    }

    // built by LabelSamples from Build
    Text weakerSample = null!, strongerSample = null!;
    GameObject weakerTag = null!, strongerTag = null!;

    /// <summary>A weaker and a stronger figure's label as the road shows them, so the palette is seen before it is played.</summary>
    void LabelSamples(RectTransform card, float y)
    {
        var strip = UiParts.Box("LabelSamples", card, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(680, 130));
        UiParts.Rounded(strip, Color.Rgb(58, 92, 70), 32);
        (Text, GameObject) Sample(float x, int level)
        {
            var at = UiParts.Box("Sample", strip, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(220, 100));
            var tag = UiParts.Box("Tag", at, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 86));
            var plate = UiParts.Image(tag, Color.white, SpriteFactory.RoundedRect(24), true);
            var frame = UiParts.Image(UiParts.Stretch("Frame", tag), Color.white, SpriteFactory.RoundedFrame, true);
            UiParts.Image(UiParts.Box("Danger", tag, new Vector2(0, 1), new Vector2(4, -2), new Vector2(60, 60)), Color.white, SpriteFactory.Danger);
            var weak = UiParts.Box(LabelPalette.WeakerBadgeName, tag, new Vector2(0, 1), new Vector2(6, -4), new Vector2(52, 52));
            UiParts.Image(weak, Color.white, SpriteFactory.Circle);
            UiParts.Image(UiParts.Stretch("Check", weak, 9), Color.white, SpriteFactory.Check);
            var t = UiParts.Text(UiParts.Stretch("Text", at), "Lv" + level, 58, Color.white);
            UiParts.Outline(t, new Color(0.05f, 0.05f, 0.12f, 0.9f), 3);
            return (t, tag.gameObject);
        }
        (weakerSample, weakerTag) = Sample(-160, 8);
        (strongerSample, strongerTag) = Sample(160, 40);
    }

    void DressSamples()
    {
        bool safe = GameSettings.SafeColours;
        LabelPalette.Dress(weakerTag, safe ? LabelPalette.Sign.Weaker : LabelPalette.Sign.None, safe);
        LabelPalette.Dress(strongerTag, LabelPalette.Sign.Stronger, safe);
        weakerSample.color = LabelPalette.TextColor(LabelPalette.Sign.Weaker, safe);
        strongerSample.color = LabelPalette.TextColor(LabelPalette.Sign.Stronger, safe);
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
        accessibility.label.text = Texts.Get("pause.accessibility");
        quit.label.text = Texts.Get("pause.quit");
        accessTitle.text = Texts.Get("access.title");
        motion.label.text = Texts.Get(GameSettings.ReducedMotion ? "access.motion_on" : "access.motion_off");
        colours.label.text = Texts.Get(GameSettings.SafeColours ? "access.colours_on" : "access.colours_off");
        textSize.label.text = Texts.Format("access.text_size", GameSettings.TextSize + "%");
        steering.label.text = Texts.Format("access.steering", GameSettings.Steering + "%");
        renderScale.label.text = Texts.Format("access.render_scale", GameSettings.RenderScale == 0 ? Texts.Get("access.render_scale_auto") : GameSettings.RenderScale + "%");
        back.label.text = Texts.Get("access.back");
        accessNote.text = Texts.Get("access.note");
        DressSamples();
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
