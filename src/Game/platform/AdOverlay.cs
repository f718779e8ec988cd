/*
 * Builds the video player's UI in code once and reuses it for later videos. Get creates the
 * overlay or returns the live one, and Play resets the state and activates it. Update then reports
 * the show, advances the clock and calls End when the time is up. OnSkip is accepted before that
 * point and OnClose after it, and both leave through Finish. A non-null listener means a video is
 * in progress, so clearing it stops Update and the buttons while the player fades out.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Sdk;

/// <summary>
/// The desktop stand-in's video player: a full-window overlay above every other canvas with a dimmed
/// backdrop that takes all pointer input, and a card holding a short animated clip, a countdown and a
/// progress bar. "AdExitButton" (the skip control) appears after <see cref="DesktopAdSdk.SkipAfter"/> seconds
/// and leaves without reward; at the end the video completes, the reward is verified (unless the mode
/// withholds it) and "AdCloseButton" closes the overlay. "AdLearnMoreButton" is the video's click bar.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 30000;

    static readonly RuntimeLocal<AdOverlay?> kept = new();
    static AdOverlay? instance { get => kept.Value; set => kept.Value = value; }

    /// <summary>
    /// When the runtime resets, the object is dropped and the reference cleared, so the next Get
    /// builds a new overlay.
    /// </summary>
    static AdOverlay() => RuntimeScope.OnReset(() => { RuntimeScope.Drop(instance); instance = null; });

    IRewardAdInteractionListener? listener;
    /// <summary>
    /// shownCalled limits OnAdShow to one call per Play; ended decides whether the skip or the
    /// close button is obeyed.
    /// </summary>
    bool withholdReward, shownCalled, ended;
    float elapsed;
    /// <summary>
    /// The second last written to the texts. The countdown never goes below 0, so -1 matches no
    /// value and forces the first write.
    /// </summary>
    int shownSecond = -1;
    Action? onFinished;
    RewardInfo? reward;

    // built parts, filled by Build straight after the component is added
    RectTransform card = null!, rays = null!, emblem = null!, sword = null!, progressFill = null!, timerBox = null!;
    readonly RectTransform[] stars = new RectTransform[3];
    readonly RectTransform[] dashes = new RectTransform[5];
    Text timerText = null!, caption = null!;
    PressButton skip = null!, close = null!, bar = null!;
    Image checkIcon = null!;
    TweenAlpha fade = null!;
    TweenScale pop = null!;

    /// <summary>True from the start of a video until it is closed (the player then fades out).</summary>
    [MemberNotNullWhen(true, nameof(listener))]
    public bool Playing => listener != null;
    public float Elapsed => elapsed;
    public PressButton Skip => skip;
    public PressButton Close => close;
    public PressButton Bar => bar;

    /// <summary>A video or its fade is on screen.</summary>
    public static bool Showing => instance.IsAlive() && instance.gameObject.activeSelf;

    /// <summary>The overlay of this runtime (built on first use, kept alive across scenes).</summary>
    public static AdOverlay Get()
    {
        // Tests for a live object, not just a set reference, so a destroyed overlay is built
        // again.
        if (instance.IsAlive()) return instance;
        var root = UiParts.ScreenCanvas("AdOverlay", SortingOrder);
        DontDestroyOnLoad(root);
        instance = root.AddComponent<AdOverlay>();
        instance.Build();
        // Stays inactive until Play, which keeps Showing false after a mere Get.
        root.SetActive(false);
        return instance;
    }

    /// <summary>Starts a video for <paramref name="l"/>, verified with <paramref name="reward"/> at the end (none: never verified); <paramref name="finished"/> runs once the overlay has closed.</summary>
    public void Play(IRewardAdInteractionListener l, RewardInfo? reward, Action? finished)
    {
        listener = l;
        this.reward = reward;
        // Without a reward record the video still runs to its end, but the captions promise
        // nothing and OnRewardVerify is not called.
        withholdReward = reward == null;
        onFinished = finished;
        elapsed = 0;
        shownCalled = false;
        ended = false;
        // Forces Animate to write the countdown and caption again, replacing what the previous
        // video left there.
        shownSecond = -1;
        skip.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        checkIcon.gameObject.SetActive(false);
        ((RectTransform)bar.transform).anchoredPosition = new Vector2(0, 50); // alone in the middle until close comes
        timerBox.gameObject.SetActive(true);
        progressFill.anchorMax = new Vector2(0, 1);
        progressFill.gameObject.SetActive(false);
        gameObject.SetActive(true);
        // Poses the clip and fills the texts at elapsed 0, so the player does not appear with the
        // last video's picture.
        Animate();
    }

    protected override void Update()
    {
        // Updates go on during the fade-out, when there is no listener; the picture then holds
        // still.
        if (listener == null) return;
        if (!shownCalled)
        {
            // the SDK reports the show once the player is up, a frame after the request
            shownCalled = true;
            fade.ForceIn();
            pop.ForceIn();
            listener.OnAdShow();
            // Leaves before the clock is advanced, so the time spent getting the player up does
            // not count as watched.
            return;
        }
        if (!ended)
        {
            // Unscaled time keeps the countdown running when game time is slowed or paused.
            elapsed += Time.unscaledDeltaTime;
            // On a long frame that jumps past both limits, skip is switched on here and End hides
            // it again in the same update.
            if (elapsed >= DesktopAdSdk.SkipAfter && !skip.gameObject.activeSelf) skip.gameObject.SetActive(true);
            if (elapsed >= DesktopAdSdk.VideoSeconds) End(listener);
        }
        Animate();
    }

    void End(IRewardAdInteractionListener l)
    {
        ended = true;
        // Trims the overshoot of the last frame, so Elapsed rests at exactly the video's length.
        elapsed = DesktopAdSdk.VideoSeconds;
        skip.gameObject.SetActive(false);
        timerBox.gameObject.SetActive(false);
        close.gameObject.SetActive(true);
        ((RectTransform)bar.transform).anchoredPosition = new Vector2(-200, 50);
        checkIcon.gameObject.SetActive(!withholdReward);
        // This caption stays, because Animate stops writing texts once ended is set.
        caption.text = Texts.Get(withholdReward ? "ad.finished" : "ad.reward_earned");
        // Completion is reported before the reward. With no reward there is no verify call at all,
        // not one with false.
        l.OnVideoComplete();
        if (reward != null) l.OnRewardVerify(true, reward);
    }

    void OnSkip()
    {
        // Ignores a press that comes after the end, or a second press while the player fades out.
        if (ended || listener == null) return;
        var l = listener;
        // The listener hears of the skip before OnAdClose; this path makes no completion or reward
        // call.
        l.OnSkippedVideo();
        Finish(l);
    }

    void OnClose()
    {
        if (!ended || listener == null) return;
        Finish(listener);
    }

    void Finish(IRewardAdInteractionListener l)
    {
        // The state is cleared before any callback, so a callback may start the next video without
        // this method wiping it. onFinished runs before OnAdClose because DesktopAdSdk uses it to
        // clear its playing flag: a listener asking IsReady from OnAdClose already gets the new
        // answer.
        listener = null;
        fade.Out(); // deactivates the player once faded
        var done = onFinished;
        onFinished = null;
        done?.Invoke();
        l.OnAdClose();
    }

    /// <summary>
    /// A click on the bar is only reported; the video carries on.
    /// </summary>
    void OnBar() => listener?.OnAdVideoBarClick();

    // ---- the clip and the countdown, each frame ----

    void Animate()
    {
        // The progress bar and countdown follow elapsed, while the decoration follows the running
        // clock and so keeps moving after the end, until the player is closed.
        float t = elapsed, now = Time.unscaledTime;
        rays.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -now * 0.6f);
        // Scale swings between 0.94 and 1.06, or 0.98 and 1.02 with reduced motion.
        float pulse = 1f + (GameSettings.ReducedMotion ? 0.02f : 0.06f) * MathF.Sin(now * 6f);
        emblem.localScale = new Vector3(pulse, pulse, 1);
        sword.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathX.Deg2Rad * (45f + 12f * MathF.Sin(now * 3f)));
        for (int i = 0; i < stars.Length; i++)
        {
            // Spreads the stars evenly over the circle: three stars sit 120 degrees apart.
            float a = now * 1.4f + i * MathF.Tau / stars.Length;
            stars[i].anchoredPosition = new Vector2(MathF.Cos(a) * 250f, MathF.Sin(a) * 250f + 40f);
            stars[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, now * 2f + i);
        }
        for (int i = 0; i < dashes.Length; i++)
        {
            // Wraps x into -500 to 500. C#'s % keeps the sign, hence the added 1000: for i = 0 and
            // now = 1, -420 becomes 580, then 80. Five dashes 200 apart fill the 1000 period
            // exactly, and the jump happens outside the 840 wide clip, where the mask hides it.
            float x = ((i * 200f - now * 420f) % 1000f + 1000f) % 1000f - 500f;
            dashes[i].anchoredPosition = new Vector2(x, 16);
        }
        float p = Math.Clamp(t / DesktopAdSdk.VideoSeconds, 0f, 1f);
        // At 0.03 the fill is about 25 wide, less than its two rounded ends of 15 need, so shorter
        // fills stay hidden.
        progressFill.gameObject.SetActive(p > 0.03f);
        progressFill.anchorMax = new Vector2(p, 1);
        if (!ended)
        {
            // Rounds up, so a 5 second video starts at 5. The small subtraction absorbs rounding
            // error: at t = 1.99995 it gives 3, where a plain ceiling would give 4.
            int left = (int)MathF.Ceiling(DesktopAdSdk.VideoSeconds - t - 1e-4f);
            // Texts are formatted only when the second changes, not on each frame.
            if (left != shownSecond)
            {
                shownSecond = left;
                timerText.text = Texts.Format("ad.seconds", left);
                caption.text = withholdReward ? Texts.Get("ad.sponsored") : Texts.Format("ad.reward_in", left);
            }
        }
    }

    // ---- building ----

    static readonly Color Ink = Color.Rgb(34, 38, 56), Gold = Palette.Gold, Sky = Color.Rgb(80, 170, 255),
        Green = Color.Rgb(62, 196, 96), Blue = Color.Rgb(48, 110, 230);

    /// <summary>
    /// Runs once from Get, before the first Play. Texts left empty and parts placed at zero here
    /// get their real values from Animate.
    /// </summary>
    void Build()
    {
        var root = (RectTransform)transform;
        var group = gameObject.AddComponent<CanvasGroup>();
        fade = gameObject.AddComponent<TweenAlpha>();
        fade.startState = false;
        fade.timeIn = 0.2f;
        fade.timeOut = 0.18f;
        // The end of the fade deactivates the object, which is what turns Showing false.
        fade.disactiveWhenOut = true;
        group.blocksRaycasts = true;

        // the backdrop takes every press: nothing reaches the game below
        var backdrop = UiParts.Stretch("AdBackdrop", root);
        UiParts.Image(backdrop, new Color(0.02f, 0.03f, 0.08f, 0.84f), null, false, true);

        card = UiParts.Box("AdCard", root, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(920, 1400));
        pop = UiParts.Pop(card, 0.85f, 0.3f);
        var shadow = UiParts.Stretch("Shadow", card);
        shadow.anchoredPosition = new Vector2(0, -14);
        UiParts.Rounded(shadow, new Color(0, 0, 0, 0.35f), 56);
        UiParts.Rounded(UiParts.Stretch("Face", card), Color.Rgb(248, 249, 253), 56);

        // header: sponsored badge, skip, countdown
        var badge = UiParts.Box("AdBadge", card, new Vector2(0, 1), new Vector2(40, -40), new Vector2(300, 76));
        UiParts.Rounded(badge, Gold, 38);
        UiParts.Text(UiParts.Stretch("Label", badge), Texts.Get("ad.sponsored"), 36, Ink);

        timerBox = UiParts.Box("AdTimer", card, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(170, 76));
        UiParts.Rounded(timerBox, Ink, 38);
        timerText = UiParts.Text(UiParts.Stretch("Label", timerBox), "", 38, Color.white);

        skip = UiParts.Button("AdExitButton", card, new Vector2(1, 1), new Vector2(-230, -40), new Vector2(190, 76), Color.Rgb(120, 128, 150), Texts.Get("ad.skip"), 36, Color.white);
        skip.onClick = OnSkip;

        // the clip
        var video = UiParts.Box("AdVideo", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(840, 840));
        UiParts.Rounded(video, Sky, 40);
        // Clips the oversized rays and the dashes that run past the sides.
        video.gameObject.AddComponent<RectMask2D>();
        var glow = UiParts.Stretch("Sky", video);
        UiParts.Image(glow, new Color(0.75f, 0.92f, 1f, 0.85f), SpriteFactory.Gradient);
        // Larger than the clip so that its corners stay covered at any angle: the farthest is
        // about 623 from the centre of the rays, within their half width of 650.
        rays = UiParts.Box("Rays", video, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1300, 1300));
        UiParts.Image(rays, new Color(1, 1, 1, 0.35f), SpriteFactory.Rays);

        var ground = UiParts.Box("Road", video, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(840, 150));
        UiParts.Image(ground, Color.Rgb(255, 150, 60));
        var edge = UiParts.Box("RoadEdge", ground, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(840, 14));
        UiParts.Image(edge, Color.Rgb(255, 220, 120));
        for (int i = 0; i < dashes.Length; i++)
        {
            dashes[i] = UiParts.Box("Dash" + i, ground, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(110, 22));
            UiParts.Rounded(dashes[i], new Color(1, 1, 1, 0.85f), 11);
        }

        emblem = UiParts.Box("Emblem", video, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(380, 380));
        UiParts.Image(UiParts.Stretch("Glow", emblem, -90), new Color(1, 0.95f, 0.6f, 0.8f), SpriteFactory.Glow);
        // The discs go from large to small, with insets 0, 14 and 46, so each leaves a band of the
        // one beneath showing.
        UiParts.Image(UiParts.Stretch("Rim", emblem), Color.Rgb(184, 110, 0), SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Gold", emblem, 14), Gold, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Inner", emblem, 46), Blue, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Ring", emblem, 46), new Color(1, 1, 1, 0.9f), SpriteFactory.Ring(14));
        sword = UiParts.Box("Sword", emblem, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230));
        UiParts.Image(sword, Color.white, SpriteFactory.Sword);
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = UiParts.Box("Star" + i, video, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
            UiParts.Image(stars[i], Color.Rgb(255, 240, 150), SpriteFactory.Star);
        }

        var title = UiParts.Text(UiParts.Box("ClipTitle", video, new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(840, 110)), Texts.Get("game.title"), 92, Color.white);
        UiParts.Outline(title, Ink.WithAlpha(0.95f), 5);
        var tag = UiParts.Text(UiParts.Box("ClipTagline", video, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(840, 70)), Texts.Get("ad.clip_tagline"), 44, Color.white);
        UiParts.Outline(tag, Ink.WithAlpha(0.8f), 3);

        // progress and caption
        var track = UiParts.Box("AdProgress", card, new Vector2(0.5f, 1), new Vector2(0, -1020), new Vector2(840, 30));
        UiParts.Rounded(track, Color.Rgb(222, 226, 236), 15);
        progressFill = UiParts.Stretch("Fill", track);
        progressFill.pivot = new Vector2(0, 0.5f);
        // Only the right anchor moves later, as a fraction of the track, so the fill grows from
        // the left edge.
        progressFill.anchorMax = new Vector2(0, 1);
        UiParts.Rounded(progressFill, Color.Rgb(255, 150, 40), 15);

        var captionBox = UiParts.Box("AdCaption", card, new Vector2(0.5f, 1), new Vector2(0, -1075), new Vector2(840, 80));
        caption = UiParts.Text(captionBox, "", 44, Ink);
        checkIcon = UiParts.Image(UiParts.Box("Check", captionBox, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(64, 64)), Green, SpriteFactory.Check);

        bar = UiParts.Button("AdLearnMoreButton", card, new Vector2(0.5f, 0), new Vector2(-200, 50), new Vector2(340, 120), Blue, Texts.Get("ad.learn_more"), 40, Color.white);
        bar.onClick = OnBar;
        // Fits beside the bar once End has moved that to -200: the bar then reaches -30 and this
        // button starts at 10.
        close = UiParts.Button("AdCloseButton", card, new Vector2(0.5f, 0), new Vector2(190, 50), new Vector2(360, 120), Green, Texts.Get("ad.close"), 46, Color.white);
        close.onClick = OnClose;
    }
}
