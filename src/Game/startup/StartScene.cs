/*
 * Builds the start screen in code and animates it. StartScene.Build creates the objects, binds the
 * buttons and the page event to OpenManager, and hands it the parts it switches on and off.
 * OpenManager then drives the flow: the main area comes in, the dialog or the SDK start follows,
 * and progress is written to the fill amount of an invisible image that LoadingBarView turns into
 * the visible bar. IntroMotion plays entrances whenever its object is enabled, while StartArt
 * moves the decoration each frame. SdkBoot starts the same SDKs for a run that skips this screen.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The game's first screen: a bright backdrop with the runner's emblem and the title, the privacy dialog,
/// the start (login) button and the loading bar, all run by <see cref="OpenManager"/>.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    static readonly Color Ink = Color.Rgb(28, 34, 74), Gold = Palette.Gold, Blue = Color.Rgb(46, 108, 232),
        Green = Color.Rgb(52, 190, 92), Grey = Color.Rgb(150, 156, 176), Paper = Color.Rgb(250, 250, 253);

    public static OpenManager Build(Scene scene)
    {
        // SDKManager calls DontDestroyOnLoad on its own object, so it gets a separate one; on the
        // canvas it would carry the whole start screen into the next scene.
        var sdk = new GameObject("SDKManager");
        sdk.AddComponent<SDKManager>();

        var canvas = UiParts.ScreenCanvas("StartCanvas", 0);
        var root = (RectTransform)canvas.transform;
        // Created before the backdrop because BuildBackdrop stores the rays and bubbles in it; the
        // emblem and the button face are added further down.
        var art = canvas.AddComponent<StartArt>();
        BuildBackdrop(root, art);

        var om = canvas.AddComponent<OpenManager>();

        // main area: title, emblem, tagline, the start button and the bar
        var main = UiParts.Stretch("MainArea", root);
        var mainPage = main.gameObject.AddComponent<UIPage>();
        // OpenManager.Awake switches the main area off, and its Start only calls In, so coming in
        // has to switch the object on again.
        mainPage.activeWhenIn = true;
        mainPage.delayIn = 0.8f; // the intro plays first
        // Continues the flow once the page is in: with consent already saved it goes straight to
        // LoadSDK, otherwise it opens the privacy dialog.
        mainPage.onIn.AddBinding(om.MainPageInCompleted);
        // The entrances added to it overlap: the title ends after 0.7 s, the emblem after 0.15 +
        // 0.6 = 0.75 s and the tagline after 0.35 + 0.5 = 0.85 s. Check them against delayIn above
        // when changing a time.
        var intro = main.gameObject.AddComponent<IntroMotion>();

        var titleBox = UiParts.Box("Title", main, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(1040, 240));
        var title = UiParts.Text(titleBox, Texts.Get("game.title"), 176, Color.white);
        UiParts.Outline(title, Ink, 9);
        var titleShadow = title.gameObject.AddComponent<Shadow>();
        titleShadow.effectColor = new Color(0, 0, 0, 0.3f);
        titleShadow.effectDistance = new Vector2(0, -16);
        intro.Add(Slide(titleBox, new Vector2(0, -230), new Vector2(0, 260), 0.7f, 0f));

        var ribbon = UiParts.Box("Tagline", main, new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(920, 96));
        UiParts.Rounded(ribbon, Ink.WithAlpha(0.36f), 48);
        UiParts.Text(UiParts.Stretch("Label", ribbon), Texts.Get("start.tagline"), 50, Color.white);
        intro.Add(Fade(ribbon.gameObject, 0.5f, 0.35f));

        var emblem = UiParts.Box("Emblem", main, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(580, 580));
        BuildEmblem(emblem);
        art.emblem = emblem;
        intro.Add(Pop(emblem, 0.6f, 0.15f));

        var advice = UiParts.Box("Advice", main, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 90));
        var adviceText = UiParts.Text(advice, Texts.Get("start.advice"), 30, Color.white.WithAlpha(0.85f), TextAnchor.MiddleCenter, false);
        adviceText.lineSpacing = 1.1f;

        var login = UiParts.Button("LoginButton", main, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(640, 180), Green, Texts.Get("start.login"), 80, Color.white);
        var loginButton = login.gameObject.AddComponent<global::UIButton>();
        loginButton.PointerClick.AddBinding(om.LoadSDK);
        // StartArt scales the inner face while the pop below scales the outer transform. On one
        // shared transform the two would overwrite each other's localScale.
        art.login = login.face;
        // The button has its own IntroMotion because it comes on later than the main area, after
        // consent or a failed start, and should pop in each time.
        login.gameObject.AddComponent<IntroMotion>().Add(Pop((RectTransform)login.transform, 0.4f, 0f, 0.5f));
        var play = UiParts.Box("PlayIcon", login.face, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(80, 80));
        UiParts.Image(play, Color.white, SpriteFactory.Play);

        var hint = UiParts.Box("RetryHint", main, new Vector2(0.5f, 0), new Vector2(0, 510), new Vector2(860, 84));
        UiParts.Rounded(hint, Color.Rgb(214, 48, 64).WithAlpha(0.92f), 42);
        UiParts.Text(UiParts.Stretch("Label", hint), Texts.Get("start.age_failed"), 40, Color.white);
        // Stays hidden until OpenManager.OnSdkFailed shows it; the next LoadSDK hides it again.
        hint.gameObject.SetActive(false);

        var (border, mask) = BuildBar(main);
        // OpenManager.Awake does not hide the bar, so it is switched off here; LoadSDK shows it.
        border.gameObject.SetActive(false);

        // the privacy dialog, above the main area
        var dialog = BuildDialog(root, om);

        // OpenManager's Awake and Start use the pages and the button without null checks, so these
        // references must be in place before either runs. Only failHint may be absent.
        om.mainArea = mainPage;
        om.privacyDialog = dialog;
        om.loginButton = loginButton;
        om.barBorder = border;
        om.barMask = mask;
        om.failHint = hint.gameObject;
        return om;
    }

    static void BuildBackdrop(RectTransform root, StartArt art)
    {
        var bg = UiParts.Stretch("Backdrop", root);
        UiParts.Image(bg, Color.Rgb(255, 112, 84));
        var top = UiParts.Stretch("SkyTop", bg);
        UiParts.Image(top, Color.Rgb(255, 206, 92), SpriteFactory.Gradient);
        var low = UiParts.Box("SkyLow", bg, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1400, 900));
        low.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // With the pivot on its top edge the box hangs 900 units below the anchor at the screen's
        // bottom; the half turn swings it up to cover 0 to 900 above it, with the gradient upside
        // down.
        low.pivot = new Vector2(0.5f, 1);
        UiParts.Image(low, Color.Rgb(190, 60, 150).WithAlpha(0.65f), SpriteFactory.Gradient);
        var rays = UiParts.Box("Rays", bg, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(2300, 2300));
        UiParts.Image(rays, Color.white.WithAlpha(0.2f), SpriteFactory.Rays);
        art.rays = rays;
        for (int i = 0; i < art.bubbles.Length; i++)
        {
            // Sizes repeat as 120, 170 and 220. The position can stay zero because StartArt.Update
            // places each bubble.
            var b = UiParts.Box("Bubble" + i, bg, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120 + 50 * (i % 3)));
            UiParts.Image(b, Color.white.WithAlpha(0.16f), SpriteFactory.Circle);
            art.bubbles[i] = b;
        }
    }

    /// <summary>The runner's emblem: a gold medal with a sword across a blue field.</summary>
    static void BuildEmblem(RectTransform emblem)
    {
        UiParts.Image(UiParts.Stretch("Glow", emblem, -140), Color.Rgb(255, 246, 190).WithAlpha(0.85f), SpriteFactory.Glow);
        var shadow = UiParts.Stretch("Shadow", emblem);
        shadow.anchoredPosition = new Vector2(0, -22);
        UiParts.Image(shadow, new Color(0, 0, 0, 0.22f), SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Rim", emblem), Color.Rgb(196, 112, 0), SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Gold", emblem, 18), Gold, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Inner", emblem, 66), Blue, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Ring", emblem, 66), Color.white.WithAlpha(0.92f), SpriteFactory.Ring(14));
        var sword = UiParts.Box("Sword", emblem, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 360));
        sword.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathX.Deg2Rad * 45f);
        UiParts.Image(sword, Color.white, SpriteFactory.Sword);
        for (int i = 0; i < 3; i++)
        {
            // Angles of 60, 90 and 120 degrees spread the stars over the top of the medal at
            // radius 255. The middle one sits at (0, 255) and is the larger, 86 against 62.
            float a = MathX.Deg2Rad * (60 + 30 * i);
            var star = UiParts.Box("Star" + i, emblem, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a) * 255, MathF.Sin(a) * 255), new Vector2(i == 1 ? 86 : 62));
            UiParts.Image(star, Color.Rgb(255, 244, 170), SpriteFactory.Star);
        }
    }

    static (Image border, Image mask) BuildBar(RectTransform main)
    {
        // The bar keeps its value apart from its look: OpenManager writes the fill amount of the
        // mask, and LoadingBarView reads it to size the fill and choose the label.
        var frame = UiParts.Box("LoadingBar", main, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(840, 72));
        var border = UiParts.Rounded(frame, Ink.WithAlpha(0.55f), 36);
        var track = UiParts.Stretch("Track", frame, 10);
        UiParts.Rounded(track, new Color(1, 1, 1, 0.18f), 26);
        var fill = UiParts.Stretch("Fill", track);
        fill.pivot = new Vector2(0, 0.5f);
        UiParts.Rounded(fill, Gold, 26);
        // Once the anchors below span the fill's width, the size's x counts relative to that
        // width, so -28 keeps the shine 28 units narrower than the fill however far the bar has
        // grown.
        var shine = UiParts.Box("Shine", fill, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(-28, 14));
        shine.anchorMin = new Vector2(0, 1);
        shine.anchorMax = new Vector2(1, 1);
        UiParts.Rounded(shine, Color.white.WithAlpha(0.45f), 7);
        // the bar's value: a filled image the visible fill follows
        var maskRt = UiParts.Stretch("BarMask", track);
        // Transparent, since it only carries the number; the gold fill beside it is what the
        // player sees.
        var mask = UiParts.Image(maskRt, Color.clear);
        mask.type = Image.Type.Filled;
        mask.fillMethod = Image.FillMethod.Horizontal;
        mask.fillAmount = 0;
        var label = UiParts.Text(UiParts.Box("LoadingLabel", frame, new Vector2(0.5f, 1), new Vector2(0, 74), new Vector2(840, 64)), Texts.Get("start.starting"), 42, Color.white);
        UiParts.Outline(label, Ink.WithAlpha(0.7f), 3);
        frame.gameObject.AddComponent<IntroMotion>().Add(Fade(frame.gameObject, 0.3f, 0f));
        var view = frame.gameObject.AddComponent<LoadingBarView>();
        view.mask = mask;
        view.fill = fill;
        view.label = label;
        return (border, mask);
    }

    static UIPage BuildDialog(RectTransform root, OpenManager om)
    {
        var d = UiParts.Stretch("PrivacyDialog", root);
        var page = d.gameObject.AddComponent<UIPage>();
        page.activeWhenIn = true;
        page.disactiveWhenOut = true;
        // Longer than the 0.25 s fade and the 0.2 s pop that close the dialog, so both can finish
        // before the object is switched off.
        page.delayDisactive = 0.35f;
        var group = d.gameObject.AddComponent<CanvasGroup>();
        var fade = d.gameObject.AddComponent<TweenAlpha>();
        fade.startState = false;
        fade.timeIn = 0.3f;
        fade.timeOut = 0.25f;
        var intro = d.gameObject.AddComponent<IntroMotion>();
        // The fade and the card's pop are both registered here, so they play together each time
        // the dialog is switched on.
        intro.Add(fade);

        var dim = UiParts.Stretch("Dim", d);
        UiParts.Image(dim, new Color(0.05f, 0.04f, 0.12f, 0.62f), null, false, true);

        var card = UiParts.Box("PrivacyCard", d, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(900, 1320));
        var shadow = UiParts.Stretch("Shadow", card);
        shadow.anchoredPosition = new Vector2(0, -16);
        UiParts.Rounded(shadow, new Color(0, 0, 0, 0.3f), 60);
        UiParts.Rounded(UiParts.Stretch("Face", card), Paper, 60);
        var pop = Pop(card, 0.4f, 0.05f, 0.8f);
        intro.Add(pop);

        var badge = UiParts.Box("Badge", card, new Vector2(0.5f, 1), new Vector2(0, 70), new Vector2(150, 150));
        UiParts.Image(badge, Color.white, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Disc", badge, 12), Blue, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Icon", badge, 40), Color.white, SpriteFactory.Check);

        var title = UiParts.Text(UiParts.Box("PrivacyTitle", card, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(800, 90)), Texts.Get("privacy.title"), 64, Ink);

        var viewport = UiParts.Box("PrivacyScroll", card, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(800, 840));
        UiParts.Rounded(viewport, Color.Rgb(236, 239, 247), 32, true);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiParts.Box("PrivacyText", viewport, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(730, 100));
        var body = UiParts.Text(content, PrivacyBody(Velto.Engine.Persistence.DataFolder.Current), 38, Color.Rgb(58, 64, 92), TextAnchor.UpperLeft, false);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.lineSpacing = 1.05f;
        // Measured only after the wrap mode, line spacing and 730 width are set, since these
        // decide how many lines the text takes. A preferred height of 1500 gives 1560, of which
        // the viewport shows 840 at a time.
        content.sizeDelta = new Vector2(730, body.preferredHeight + 60);
        // a soft edge at the bottom says there is more below
        var edge = UiParts.Box("ScrollFade", viewport, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(800, 90));
        // Flipped like SkyLow in the backdrop, so that the solid side of the gradient lies at the
        // bottom. It is a child of the viewport, not of the content, and so stays put while the
        // text scrolls.
        edge.pivot = new Vector2(0.5f, 1);
        edge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        UiParts.Image(edge, Color.Rgb(236, 239, 247), SpriteFactory.Gradient);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;

        var refuse = UiParts.Button("RefuseButton", card, new Vector2(0.5f, 0), new Vector2(-205, 60), new Vector2(370, 140), Grey, Texts.Get("privacy.refuse"), 54, Color.white);
        // Refusing saves nothing, so the dialog asks again at the next start.
        refuse.onClick = om.DisAgreed;
        var agree = UiParts.Button("AgreeButton", card, new Vector2(0.5f, 0), new Vector2(205, 60), new Vector2(370, 140), Green, Texts.Get("privacy.agree"), 54, Color.white);
        agree.onClick = () =>
        {
            // Saves the consent and brings up the login button first. The tweens then need their
            // own Out calls, because IntroMotion only plays them in, and page.Out switches the
            // dialog off after its delay.
            om.Agreed();
            fade.Out();
            pop.Out();
            page.Out();
        };
        return page;
    }

    /// <summary>The privacy text, naming where this system keeps the game's data.</summary>
    internal static string PrivacyBody(Velto.Engine.Persistence.DataFolder.System os = default) =>
        Texts.Format("privacy.body", Texts.Get(os switch
        {
            Velto.Engine.Persistence.DataFolder.System.Windows => "privacy.folder.windows",
            Velto.Engine.Persistence.DataFolder.System.MacOS => "privacy.folder.macos",
            _ => "privacy.folder.linux",
        }));

    static TweenPosition Slide(RectTransform rt, Vector2 inPos, Vector2 outOffset, float time, float delay)
    {
        // The out pose is the in pose plus the offset: the title, with (0, -230) and (0, 260),
        // starts at (0, 30) and drops into place.
        var t = rt.gameObject.AddComponent<TweenPosition>();
        t.valueIn = new Vector3(inPos, 0);
        t.valueOut = new Vector3(inPos + outOffset, 0);
        t.timeIn = t.timeOut = time;
        t.delayIn = delay;
        t.easeIn = Ease.OutBack;
        t.x = false;
        return t;
    }

    static TweenScale Pop(RectTransform rt, float time, float delay, float from = 0)
    {
        // The from value is the scale in the out pose: the emblem grows from 0, the login button
        // from 0.5 and the dialog card from 0.8.
        var t = UiParts.Pop(rt, from, time);
        t.timeOut = 0.2f;
        // Wait in seconds before the entrance; the emblem's 0.15 lets the title move first.
        t.delayIn = delay;
        t.easeOut = Ease.InCubic;
        return t;
    }

    static TweenAlpha Fade(GameObject go, float time, float delay)
    {
        // Adds the group only where there is none, because the object may already carry one and
        // the alpha tween should have a single group to fade.
        if (go.GetComponent<CanvasGroup>() == null) go.AddComponent<CanvasGroup>();
        var t = go.AddComponent<TweenAlpha>();
        // Begins in the out state, so the object is not seen at full strength before its entrance.
        t.startState = false;
        t.timeIn = time;
        t.delayIn = delay;
        return t;
    }
}

/// <summary>Plays its tweens in from their out poses each time the object comes on (a frame later, once they have started).</summary>
public sealed class IntroMotion : Behaviour
{
    /// <summary>
    /// Typed as Behaviour because PlayNow handles two kinds, Tweenable and TweenPosition; anything
    /// else added here is skipped without a message.
    /// </summary>
    readonly List<Behaviour> tweens = new();

    public void Add(Behaviour tween) => tweens.Add(tween);

    /// <summary>
    /// Turns true only when the first delayed play runs, so being enabled again before that still
    /// takes the waiting path.
    /// </summary>
    bool played;

    protected override void OnEnable()
    {
        // the first time the tweens have not started yet (they then sit in their out poses); later at once
        if (played) PlayNow();
        else StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        yield return null;
        played = true;
        PlayNow();
    }

    void PlayNow()
    {
        foreach (var t in tweens)
        {
            if (t is Tweenable tw) tw.ForceIn();
            else if (t is TweenPosition tp) tp.ForceIn();
        }
    }
}

/// <summary>Idle motion of the start screen: turning rays, drifting bubbles, a floating emblem and a breathing start button.</summary>
public sealed class StartArt : Behaviour
{
    /// <summary>
    /// Filled in by StartScene; Update checks each for null, so any of them may be left out.
    /// </summary>
    public RectTransform? rays, emblem, login;
    /// <summary>
    /// BuildBackdrop loops over this array's length, so the number of bubbles is set here alone.
    /// </summary>
    public readonly RectTransform[] bubbles = new RectTransform[7];
    /// <summary>
    /// The emblem's resting position, taken once in the first frame it is active. Reading it anew
    /// each frame would add the float offset to itself and make the emblem wander.
    /// </summary>
    Vector2 emblemHome;
    bool homed;

    protected override void Update()
    {
        // Unscaled time keeps the screen moving even when the game's time scale is zero.
        float t = Time.unscaledTime;
        // The angle is in radians: at 0.15 per second a full turn takes about 42 seconds.
        if (rays != null) rays.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * 0.15f);
        for (int i = 0; i < bubbles.Length; i++)
        {
            var b = bubbles[i];
            if (b == null) continue;
            // The remainder scatters the columns without random numbers: indexes 0, 1 and 2 give
            // -390, -20 and 350. The sine sways each by up to 40 units, shifted by its index so
            // they do not move in step.
            float x = ((i * 0.37f + 0.11f) % 1f - 0.5f) * 1000f + MathF.Sin(t * 0.5f + i) * 40f;
            // Rises from -1100 to 1100, then the remainder wraps it back to the bottom. Higher
            // indexes are faster: bubble 0 needs 40 seconds for the whole way, bubble 6 about 16.
            float y = (((i * 0.29f) + t * (0.025f + 0.006f * i)) % 1f - 0.5f) * 2200f;
            b.anchoredPosition = new Vector2(x, y);
        }
        if (emblem != null && emblem.gameObject.activeInHierarchy)
        {
            if (!homed) { emblemHome = emblem.anchoredPosition; homed = true; }
            emblem.anchoredPosition = emblemHome + new Vector2(0, MathF.Sin(t * 1.8f) * 16f);
        }
        if (login != null && login.gameObject.activeInHierarchy)
        {
            // Breathes between 0.955 and 1.045 of full size, about once every 1.5 seconds.
            float s = 1f + 0.045f * MathF.Sin(t * 4.2f);
            login.localScale = new Vector3(s, s, 1);
        }
    }
}

/// <summary>The visible loading bar: follows the bar's value and reads it out in percent. While the SDKs start it creeps up short of the first step.</summary>
public sealed class LoadingBarView : Behaviour
{
    public Image? mask;
    public RectTransform? fill;
    public Text? label;
    /// <summary>
    /// The share of the track drawn as filled, which may run ahead of the mask's real value while
    /// the SDKs start.
    /// </summary>
    float shown;
    /// <summary>
    /// No real percentage equals -1, so the first Update writes the label.
    /// </summary>
    int shownPercent = -1;

    protected override void OnEnable()
    {
        // The bar is switched on again when a failed start is retried; taking the mask's value
        // drops the earlier creep and lets it begin anew.
        shown = mask != null ? mask.fillAmount : 0;
        shownPercent = -1;
    }

    protected override void Update()
    {
        if (mask == null || fill == null) return;
        float target = mask.fillAmount;
        // Below 0.33, the value OnSdkStarted sets, the bar creeps by 0.25 per second and stops at
        // 0.3. From 0.10, a frame of 0.02 s gives 0.105; from zero the limit is reached after 1.2
        // seconds.
        if (target < 0.33f) target = MathF.Max(target, MathF.Min(0.3f, shown + Time.unscaledDeltaTime * 0.25f));
        shown = MathF.Max(shown, target); // the load itself takes a few frames: show its value as it is
        // The right anchor sets the width as a share of the track; the minimum of 0.06 leaves a
        // short stub visible at zero.
        fill.anchorMax = new Vector2(MathF.Max(shown, 0.06f), 1);
        // Taken from the mask, not from the drawn value, so the creep is not reported as progress.
        // A load progress of 0.4 gives 0.4 * 0.67 + 0.33 = 0.598, shown as 60.
        int percent = (int)MathF.Round(mask.fillAmount * 100f);
        // The text is set only when the whole percentage changes, which spares looking it up and
        // assigning it every frame.
        if (label != null && percent != shownPercent)
        {
            shownPercent = percent;
            label.text = mask.fillAmount < 0.33f ? Texts.Get("start.starting") : Texts.Format("start.loading", percent);
        }
    }
}

/// <summary>Starts the SDKs without the start screen (a run that begins at a level), so rewarded videos work there too.</summary>
public static class SdkBoot
{
    public static void StartWithoutScreen()
    {
        // A second SDKManager would destroy the kept one in its Awake, and a second Initialize
        // would replace the ad manager along with its load state, so a run that has one is left
        // alone.
        if (SDKManager.Kept != null) return;
        var go = new GameObject("SDKManager");
        go.AddComponent<SDKManager>();
        // Success needs no action because the level is already running; the age check itself
        // triggers the first video load. Until Initialize has created the ad manager, the
        // repeating LoadADs does nothing.
        SDKManager.Instance.Initialize(() => { }, () => Log.Error("the SDKs did not start; rewarded videos stay unavailable"));
    }
}
