/*
 * Checks the tools that read and operate a game's screen: ScreenProbe lists buttons and texts,
 * Replay plays scripted input, and ScreenPresser chooses buttons by itself. ScreenFixture builds
 * pages of buttons on one canvas and notes each click in Pressed, which most tests compare with
 * the expected names. Its Frames method feeds the input source before each frame, so what the
 * source does is handled in that same frame. Buttons are placed from the bottom left, while the
 * probe and replay use window pixels from the top left.
 */
using System.Numerics;
using Velto.Dev;
using Velto.Engine.Host;
using Velto.Engine.Tests.UI;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.Host;

/// <summary>A canvas of pages with plain buttons; window pixels are 540x960 with the origin top left.</summary>
sealed class ScreenFixture
{
    public readonly UiFixture F = new();
    public readonly Canvas Canvas;
    public readonly List<string> Pressed = new();

    /// <summary>
    /// Assigned here because a field initializer cannot use another instance field.
    /// </summary>
    public ScreenFixture() { Canvas = F.Canvas(name: "Screen"); }
    public Runtime Rt => F.Rt;

    /// <summary>
    /// Fills the whole 540x960 canvas. The name matters: the probe reports it as the screen a
    /// button belongs to, and the presser as the place where it is stuck.
    /// </summary>
    public GameObject Page(string name)
    {
        var page = UiFixture.Box(Canvas.transform, name, Vector2.Zero, new Vector2(540, 960));
        return page.gameObject;
    }

    /// <summary>A button at engine pixels (bottom-left corner) with an optional label; a click notes its name and runs <paramref name="then"/>.</summary>
    public Button Button(GameObject page, string name, Vector2 pos, Vector2 size, string? label = null, Action? then = null)
    {
        var img = UiFixture.ImageBox(page.transform, name, pos, size);
        var b = img.gameObject.AddComponent<Button>();
        // The name is noted before the callback runs, so Pressed keeps the click order even when
        // the callback hides the page.
        b.onClick.AddListener(() => { Pressed.Add(name); then?.Invoke(); });
        if (label != null)
        {
            var t = GameObject.CreateUI(name + "Label", img.transform).AddComponent<Text>();
            t.RequireRect().sizeDelta = size;
            // The label is as large as the button and lies over it; without this it would take the
            // pointer's ray in place of the button's image.
            t.raycastTarget = false;
            t.text = label;
        }
        return b;
    }

    public Text Label(GameObject page, string name, string text)
    {
        var t = GameObject.CreateUI(name, page.transform).AddComponent<Text>();
        t.RequireRect().sizeDelta = new Vector2(300, 60);
        t.text = text;
        return t;
    }

    /// <summary>
    /// Without a source this only advances the UI.
    /// </summary>
    public void Frames(int n, IInputSource? source = null)
    {
        for (int i = 0; i < n; i++) { source?.Feed(Rt); F.Frame(); }
    }
}

public class ScreenProbeTests
{
    /// <summary>
    /// xUnit makes a new instance per test, so each starts with an empty canvas and an empty
    /// Pressed list.
    /// </summary>
    readonly ScreenFixture s = new();

    [Fact]
    public void Lists_pressable_buttons_in_window_pixels_and_the_texts_shown()
    {
        var page = s.Page("ConsentPage");
        s.Button(page, "AgreeButton", new Vector2(100, 100), new Vector2(200, 80), "<color=red>Agree</color>");
        s.Button(page, "HelpButton", new Vector2(100, 700), new Vector2(100, 50));
        s.Label(page, "Title", "<size=70>Privacy</size>");
        s.F.Frame();

        var probe = new ScreenProbe();
        var buttons = probe.ReadButtons(s.Rt);
        // reading order: the help button is higher on screen
        Assert.Equal(new[] { "HelpButton", "AgreeButton" }, buttons.Select(b => b.Name));
        var agree = buttons[1];
        // The top edge is 100 + 80 = 180 above the bottom, which is 960 - 180 = 780 from the top
        // of the window. The colour tag is stripped from the text.
        Assert.Equal(("Agree", 100, 960 - 180, 200, 80, "ConsentPage"), (agree.Text, agree.X, agree.Y, agree.Width, agree.Height, agree.Screen));
        Assert.Null(buttons[0].Text);
        Assert.Equal("ConsentPage", probe.TopScreen);
        var texts = probe.ReadTexts(s.Rt);
        Assert.Contains(new ScreenText("Title", "Privacy"), texts);
        Assert.Contains(new ScreenText("AgreeButtonLabel", "Agree"), texts);
    }

    [Fact]
    public void Hidden_covered_faded_and_switched_off_buttons_are_not_pressable()
    {
        var page = s.Page("Page");
        var hidden = s.Button(page, "Hidden", new Vector2(0, 0), new Vector2(100, 100));
        var covered = s.Button(page, "Covered", new Vector2(200, 0), new Vector2(100, 100));
        // Spans x 150 to 350 and is added later, so it lies over the whole of Covered, which spans
        // 200 to 300.
        s.Button(page, "Cover", new Vector2(150, 0), new Vector2(200, 100));
        var off = s.Button(page, "Off", new Vector2(0, 300), new Vector2(100, 100));
        var faded = s.Button(page, "Faded", new Vector2(0, 500), new Vector2(100, 100));
        hidden.gameObject.SetActive(false);
        off.interactable = false;
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        s.F.Frame();
        Assert.Equal(new[] { "Cover" }, new ScreenProbe().ReadButtons(s.Rt).Select(b => b.Name));
    }
}

public class ReplayInputTests
{
    readonly ScreenFixture s = new();

    /// <summary>
    /// OkButton is hit twice, first by its name and then by its label OK. The raw press at window y
    /// 500 is 460 from the bottom, inside Other's 400 to 480.
    /// </summary>
    [Fact]
    public void A_click_presses_the_button_named_or_labelled_and_a_miss_is_one_error_that_does_not_stop_the_replay()
    {
        var page = s.Page("Page");
        s.Button(page, "OkButton", new Vector2(100, 100), new Vector2(200, 80), "OK");
        s.Button(page, "Other", new Vector2(100, 400), new Vector2(200, 80));
        var replay = Replay.Parse("""
            [{"t":0.1,"type":"click","target":"OkButton"},
             {"t":0.2,"type":"click","target":"Missing"},
             {"t":0.3,"type":"click","target":"OK"},
             {"t":0.4,"type":"down","x":200,"y":500},{"t":0.45,"type":"up","x":200,"y":500}]
            """);
        s.Frames(40, replay);
        Assert.Equal(new[] { "OkButton", "OkButton", "Other" }, s.Pressed);
        Assert.Equal(1, replay.Misses);
        var errors = TestRuntime.Errors(s.Rt);
        Assert.Equal(new[] { "replay: click at 0.2 s: no button 'Missing' on screen" }, errors);
    }

    [Fact]
    public void Many_misses_name_each_target_once_then_give_one_count()
    {
        s.Button(s.Page("Page"), "OkButton", new Vector2(100, 100), new Vector2(200, 80), "OK");
        var events = new List<string>();
        // These events cycle through three names, all between 0.1 and 0.2 s, so nearly all of them
        // repeat a target already reported.
        for (int i = 0; i < 100_000; i++) events.Add($"{{\"t\":{0.1 + i * 1e-6:0.000000},\"type\":\"click\",\"target\":\"Gone{i % 3}\"}}");
        for (int i = 0; i < 12; i++) events.Add($"{{\"t\":0.3,\"type\":\"click\",\"target\":\"More{i}\"}}");
        var replay = Replay.Parse("[" + string.Join(",", events) + "]");
        s.Frames(40, replay);

        Assert.Equal(100_012, replay.Misses);
        var errors = TestRuntime.Errors(s.Rt);
        // Ten distinct names are logged, Gone0 to Gone2 and More0 to More6, then one closing
        // count. The 99,997 repeats and the five names More7 to More11 make up its 100,002.
        Assert.Equal(11, errors.Length);
        Assert.Equal("replay: click at 0.1 s: no button 'Gone0' on screen", errors[0]);
        Assert.Equal("replay: click at 0.3 s: no button 'More6' on screen", errors[9]);
        Assert.Equal("replay: 100002 more clicks missed their button (100012 in all)", errors[10]);
    }

    [Fact]
    public void Key_events_give_a_frame_of_down_the_frames_held_and_a_frame_of_up()
    {
        var rt = new Runtime();
        var replay = Replay.Parse("""
            [{"t":0.1,"type":"keydown","key":"Space"},{"t":0.2,"type":"keyup","key":"Space"},{"t":0.3,"type":"key","key":"F5"}]
            """);
        var seen = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            // Feeding comes before the frame, and the key state is read after it, so entry i shows
            // the events due when frame i began.
            replay.Feed(rt);
            rt.Frame(HeadlessHost.FrameTime);
            // Mixes Key values and key names on purpose, so both forms of the Input methods are
            // covered. For a single key event, down, held and up are all true in one frame.
            string f = (Input.GetKeyDown(Key.Space) ? "d" : "") + (Input.GetKey("Space") ? "h" : "") + (Input.GetKeyUp(Key.Space) ? "u" : "")
                + (Input.GetKeyDown("F5") && Input.GetKey(Key.F5) && Input.GetKeyUp(Key.F5) ? "F5" : "");
            if (f != "") seen.Add($"{i}:{f}");
        }
        // down at frame 6 (0.1 s), held through frame 11, up at 12 (0.2 s); F5 pressed and released at 18
        Assert.Equal(new[] { "6:dh", "7:h", "8:h", "9:h", "10:h", "11:h", "12:u", "18:F5" }, seen);
    }

    [Fact]
    public void A_pad_button_acts_as_its_key_and_lets_go_only_when_neither_is_held()
    {
        var rt = new Runtime();
        var replay = Replay.Parse("""
            [{"t":0.1,"type":"keydown","key":"PadLeft"},{"t":0.15,"type":"keydown","key":"Left"},
             {"t":0.2,"type":"keyup","key":"PadLeft"},{"t":0.3,"type":"keyup","key":"Left"},
             {"t":0.4,"type":"key","key":"PadA"},{"t":0.5,"type":"focus-lost"}]
            """);
        var seen = new List<string>();
        for (int i = 0; i < 36; i++)
        {
            replay.Feed(rt);
            rt.Frame(HeadlessHost.FrameTime);
            string f = (Input.GetKeyDown(Key.Left) ? "d" : "") + (Input.GetKey(Key.Left) ? "h" : "") + (Input.GetKeyUp(Key.Left) ? "u" : "")
                + (Input.GetKeyDown(Key.Enter) && Input.GetKeyDown(Key.PadA) ? "A" : "") + (Input.focusLost ? "F" : "");
            // Frames where Left is merely held are dropped, so the list shows changes only.
            if (f != "" && f != "h") seen.Add($"{i}:{f}");
        }
        // the keyboard's Left goes down while the pad holds it (a second down, harmless), the pad letting go is
        // no up while Left is held; A is Enter; a lost focus is seen for one frame
        Assert.Equal(new[] { "6:dh", "9:dh", "18:u", "24:A", "30:F" }, seen);
    }

    [Fact]
    public void Arrow_keys_move_the_selection()
    {
        var page = s.Page("Page");
        var target = UiFixture.Button(page.transform, "Sel", new Vector2(0, 0), new Vector2(50, 50));
        // Arrow keys act on the selected object, so one must be selected before the replay starts.
        s.Rt.Ui.EventSystem.SetSelectedGameObject(target.gameObject);
        s.Frames(10, Replay.Parse("""[{"t":0.05,"type":"key","key":"Left"},{"t":0.1,"type":"key","key":"Down"}]"""));
        // The filter drops whatever else the target logged, such as being selected.
        Assert.Equal(new[] { "moveLeft", "moveDown" }, target.log.Where(l => l.StartsWith("move")));
    }

    /// <summary>
    /// An absent target and an empty one give the same message, and key names are case-sensitive:
    /// escape is refused although Escape is valid.
    /// </summary>
    [Theory]
    [InlineData("""[{"t":1,"type":"click"}]""", "event 0: 'target' must be a non-empty text")]
    [InlineData("""[{"t":1,"type":"click","target":""}]""", "'target' must be a non-empty text")]
    [InlineData("""[{"t":1,"type":"key","key":"Tab"}]""", "'Tab' is not a key name")]
    [InlineData("""[{"t":1,"type":"keydown","key":"escape"}]""", "'escape' is not a key name")]
    [InlineData("""[{"t":1,"type":"keyup"}]""", "'key' must be a non-empty text")]
    [InlineData("""[{"t":1,"type":"key","key":"PadX"}]""", "'PadX' is not a key name")]
    [InlineData("""[{"t":1,"type":"blur"}]""", "focus-lost, not 'blur'")]
    public void A_bad_click_or_key_event_is_one_clear_error(string json, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(json, "r.json"));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_listed_key_name_parses_and_nothing_else_does()
    {
        var names = Keys.Names.ToList();
        Assert.Equal(7 + 26 + 12 + 7, names.Count); // keys, letters, function keys, the pad's buttons
        Assert.All(names, n => Assert.True(Keys.TryParse(n, out _)));
        Assert.Contains("F12", names);
        Assert.False(Keys.TryParse("F13", out _));
        // A null name gives false instead of an exception.
        Assert.False(Keys.TryParse(null, out _));
    }
}

public class ScreenPresserTests
{
    readonly ScreenFixture s = new();

    /// <summary>A button as the presser ranks it: by its name and words only, so it needs no object.</summary>
    static ScreenButton Named(string name, string? text) => new(name, text, 0, 0, 1, 1, "s", null!);

    /// <summary>Drives the presser as the bot does: a look, maybe a click, a frame.</summary>
    sealed class PresserSource(ScreenPresser p, bool idle) : IInputSource
    {
        /// <summary>
        /// The idle flag is fixed per source. A test changes it by wrapping the same presser in a
        /// new source, so what the presser remembers carries over.
        /// </summary>
        public void Feed(Runtime rt) => p.Step(rt, idle);
    }

    [Fact]
    public void Presses_through_consent_reward_and_an_unknown_screen_but_never_a_way_out()
    {
        var consent = s.Page("Consent");
        var reward = s.Page("RewardPanel");
        var odd = s.Page("OddScreen");
        var dead = s.Page("DeadEnd");
        // Only the consent page is visible at first. The right button on each page hides it and
        // shows the next, so the order in Pressed proves the path taken.
        reward.SetActive(false); odd.SetActive(false); dead.SetActive(false);
        s.Button(consent, "DisagreeButton", new Vector2(300, 100), new Vector2(200, 80));
        s.Button(consent, "AgreeButton", new Vector2(40, 100), new Vector2(200, 80), then: () => { consent.SetActive(false); reward.SetActive(true); });
        s.Button(reward, "VideoButton", new Vector2(40, 300), new Vector2(200, 80), "Watch");
        // Chosen for its label Collect, since the name Pay differs from it; the Watch button
        // beside it must be passed over.
        s.Button(reward, "Pay", new Vector2(40, 100), new Vector2(200, 80), "Collect", () => { reward.SetActive(false); odd.SetActive(true); });
        s.Button(odd, "QuitButton", new Vector2(40, 500), new Vector2(200, 80));
        // Neither name nor label holds a word the presser looks for, so it is pressed only once
        // the game waits for the player.
        s.Button(odd, "Fancy", new Vector2(40, 100), new Vector2(200, 80), then: () => { odd.SetActive(false); dead.SetActive(true); });
        s.Button(dead, "ExitButton", new Vector2(40, 100), new Vector2(200, 80));

        var presser = new ScreenPresser { PatienceFrames = 60 };
        s.Frames(40, new PresserSource(presser, idle: false));
        Assert.Equal(new[] { "AgreeButton", "Pay" }, s.Pressed);
        // not waiting for the player: an unknown screen is left alone
        s.Frames(120, new PresserSource(presser, idle: false));
        Assert.Equal(2, s.Pressed.Count);
        Assert.Null(presser.Stuck);
        // waiting: its buttons are tried, the way out is not; then nothing is left
        s.Frames(200, new PresserSource(presser, idle: true));
        Assert.Equal(new[] { "AgreeButton", "Pay", "Fancy" }, s.Pressed);
        Assert.Equal("DeadEnd", presser.Stuck);
    }

    /// <summary>Changes a button's rectangle every frame: a pulse grows and shrinks it about its centre, a slide moves it until it stops.</summary>
    sealed class Mover(RectTransform rect, bool pulse, int slideFrames) : IInputSource
    {
        int frame;
        public void Feed(Runtime rt)
        {
            frame++;
            // The scale swings between 1 and 1.5, one full pulse taking about 21 frames, so the
            // rectangle differs from look to look while its centre stays put.
            if (pulse) rect.localScale = Vector3.One * (1.25f + 0.25f * MathF.Sin(frame * 0.3f));
            else if (frame <= slideFrames) rect.anchoredPosition += new Vector2(4, 0);
        }
    }

    /// <summary>
    /// Feeds in the given order: the button moves first, then the presser looks at its new place.
    /// </summary>
    sealed class Both(IInputSource a, IInputSource b) : IInputSource
    {
        public void Feed(Runtime rt) { a.Feed(rt); b.Feed(rt); }
    }

    [Fact]
    public void A_pulsing_button_is_pressed_and_a_sliding_one_once_it_has_come_to_rest()
    {
        var fail = s.Page("FailPanel");
        var revive = s.Button(fail, "ReviveButton", new Vector2(170, 300), new Vector2(200, 80), "Revive");
        var presser = new ScreenPresser();
        s.Frames(60, new Both(new Mover((RectTransform)revive.transform, pulse: true, 0), new PresserSource(presser, idle: true)));
        // The button has no callback and its page stays open, so it may be pressed several times;
        // the test asks only that nothing else was.
        Assert.NotEmpty(s.Pressed);
        Assert.All(s.Pressed, n => Assert.Equal("ReviveButton", n));

        fail.SetActive(false);
        // Cleared so that the loop below sees a count of 1 at the first press of the new button.
        s.Pressed.Clear();
        var panel = s.Page("RewardPanel");
        var collect = s.Button(panel, "CollectButton", new Vector2(0, 300), new Vector2(200, 80), "Collect");
        int pressedAt = -1, frame = 0;
        var slide = new Mover((RectTransform)collect.transform, pulse: false, slideFrames: 24);
        var watch = new PresserSource(presser, idle: false);
        // Ends at the first press, or after 120 frames if none comes. The slide moves 4 pixels in
        // each of 24 frames, the last at index 23, so a press must come later than index 24 to
        // show that the presser waited for rest.
        for (; frame < 120 && pressedAt < 0; frame++)
        {
            slide.Feed(s.Rt);
            watch.Feed(s.Rt);
            s.F.Frame();
            if (s.Pressed.Count == 1) pressedAt = frame;
        }
        Assert.Equal("CollectButton", s.Pressed[^1]);
        Assert.True(pressedAt > 24, $"pressed at frame {pressedAt}, while still sliding");
    }

    [Fact]
    public void No_thanks_goes_on_and_words_a_presser_avoids_are_left_alone()
    {
        var page = s.Page("FailPanel");
        s.Button(page, "ReviveButton", new Vector2(40, 300), new Vector2(200, 80), "REVIVE");
        s.Button(page, "NoThanksButton", new Vector2(40, 100), new Vector2(200, 80), "No thanks");
        var presser = new ScreenPresser();
        // The lower-case entry also covers the name ReviveButton and the label REVIVE, which
        // leaves only the refusal to press.
        presser.AlsoAvoid.Add("revive");
        s.Frames(30, new PresserSource(presser, idle: true));
        Assert.NotEmpty(s.Pressed);
        Assert.All(s.Pressed, n => Assert.Equal("NoThanksButton", n));
        // The Chinese wording of a polite refusal must rank the same as Skip.
        Assert.Equal(ScreenPresser.Rank(Named("B", "不用了")), ScreenPresser.Rank(Named("B", "Skip")));
    }

    /// <summary>
    /// Words are matched whole: Book contains ok and Disagree contains agree, yet both get
    /// int.MaxValue, which means no listed word. In btn_next2 the underscore and the digit separate
    /// next from the rest. A label counts when the name says nothing, as with X.
    /// </summary>
    [Theory]
    [InlineData("OkButton", null, 1)]
    [InlineData("Book", null, int.MaxValue)]
    [InlineData("btn_next2", null, 4)]
    [InlineData("X", "领取奖励", 2)]
    [InlineData("Button", "Continue", 3)]
    [InlineData("DisagreeButton", null, int.MaxValue)]
    public void Button_words_rank_by_the_priority_list(string name, string? text, int rank)
    {
        Assert.Equal(rank, ScreenPresser.Rank(Named(name, text)));
    }

    /// <summary>
    /// A name alone is enough to avoid a button, even when its label looks harmless, as with Start
    /// level. The Chinese refusal contains the word for agreeing, so it has to be told apart from
    /// that word alone, which is allowed.
    /// </summary>
    [Theory]
    [InlineData("DisagreeButton", null, true)]
    [InlineData("B", "不同意", true)]
    [InlineData("AgreeButton", "同意", false)]
    [InlineData("UpgradeLevelButton", "Start level", true)] // costs coins
    [InlineData("ShopWeaponButton", "Blades", true)] // leaves the level
    public void Ways_out_are_never_pressed(string name, string? text, bool avoided)
    {
        Assert.Equal(avoided, ScreenPresser.IsAvoided(Named(name, text)));
    }
}
