/*
 * Drives a whole game runtime through LevelFixture with key presses, clicks, drags and counted
 * frames, and checks the accessibility settings by what they change: button labels, text scale,
 * drag distance, tweens, screen flashes and enemy labels. GameSettings, PauseMenu and KeyFocus are
 * static and answer for the runtime in play, so a test builds its fixture first and reads them
 * while it is alive. Settings are changed through the page, by the GameSettings methods, or by
 * writing the raw number into Rt.Prefs. Comparisons between two runtimes give each one its own
 * using block, so that the first is disposed before the next begins.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.Rendering;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Velto.Tests.UI;

/// <summary>The pause menu's accessibility page: reaching it by keys and name, and what each of its settings does and keeps.</summary>
public class AccessibilityTests
{
    /// <summary>
    /// Names come in the order the probe reports them, and a fresh probe reads the screen on each
    /// call, so a list taken earlier says nothing about the screen now.
    /// </summary>
    static List<string> Buttons(LevelFixture f) => new ScreenProbe().ReadButtons(f.Rt).Select(b => b.Name).ToList();

    /// <summary>
    /// Compared as a whole list, so a button added to the page, taken from it or moved within it
    /// must be changed here too.
    /// </summary>
    static readonly string[] PageButtons = { "ReducedMotionButton", "SafeColoursButton", "TextSizeButton", "SteeringButton", "RenderScaleButton", "AccessibilityBackButton" };

    /// <summary>
    /// Both rows take the same path with different keys; the pad row then goes on to the Start
    /// button, which closes the menu from any depth.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_and_the_pad_reach_the_page_press_its_buttons_and_go_back_to_the_menu(bool pad)
    {
        Key down = pad ? Key.PadDown : Key.Down, press = pad ? Key.PadA : Key.Enter, back = pad ? Key.PadB : Key.Escape;
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        f.Press(pad ? Key.PadStart : Key.Escape);
        f.Press(down); // shows the focus on resume
        while (KeyFocus.Current?.name is string n && n != "AccessibilityButton" && n != "QuitButton") f.Press(down);
        // The loop above also ends on QuitButton or when nothing has the focus, so a button that
        // down does not reach before Quit fails here by name.
        Assert.Equal("AccessibilityButton", KeyFocus.Current?.name);
        f.Press(press);
        f.Frames(1);
        Assert.True(PauseMenu.AccessibilityShown);
        Assert.Equal(PageButtons, Buttons(f));
        // the focus came along onto the page's first row
        Assert.Equal("ReducedMotionButton", KeyFocus.Current?.name);
        f.Press(press);
        Assert.True(GameSettings.ReducedMotion);
        f.Press(down);
        // Two steps from the first row pass over SafeColoursButton and land on the third entry of
        // PageButtons.
        f.Press(down);
        Assert.Equal("TextSizeButton", KeyFocus.Current?.name);
        f.Press(press);
        Assert.Equal(115, GameSettings.TextSize);
        // The percentage is applied to the live UI at once, as a factor: 115 becomes 1.15.
        Assert.Equal(1.15f, f.Rt.Ui.textScale, 3);
        f.Press(down);
        f.Press(down);
        Assert.Equal("RenderScaleButton", KeyFocus.Current?.name);
        f.Press(press);
        Assert.Equal(100, GameSettings.RenderScale);
        // back on the page is the menu again, back again plays on
        f.Press(back);
        Assert.True(PauseMenu.IsOpen);
        Assert.False(PauseMenu.AccessibilityShown);
        Assert.Contains("AccessibilityButton", Buttons(f));
        Assert.Equal("AccessibilityButton", KeyFocus.Current?.name);
        f.Press(back);
        Assert.False(PauseMenu.IsOpen);
        // The keyboard row ends here with the menu closed; the pad row opens it again below.
        if (!pad) return;
        // Start closes the menu from the page too
        f.Press(Key.PadStart);
        f.Click("AccessibilityButton");
        f.Press(Key.PadStart);
        Assert.False(PauseMenu.IsOpen);
        // Closing from the page must also let game time go on, not just hide the card.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_page_is_reached_by_button_names_and_shows_each_setting_in_its_label()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        f.Press(Key.Escape);
        f.Click("AccessibilityButton");
        // Single throws when the name is missing or shown twice, so each call also checks that
        // exactly one such button is on screen.
        string? Label(string name) => new ScreenProbe().ReadButtons(f.Rt).Single(b => b.Name == name).Text;
        // The wanted text is built from the same text key the label uses, so the check holds in
        // whichever language the runtime starts.
        Assert.Equal(Texts.Format("access.steering", "100%"), Label("SteeringButton"));
        f.Click("SteeringButton");
        Assert.Equal(Texts.Format("access.steering", "125%"), Label("SteeringButton"));
        f.Click("SafeColoursButton");
        Assert.Equal(Texts.Get("access.colours_on"), Label("SafeColoursButton"));
        f.Click("AccessibilityBackButton");
        Assert.False(PauseMenu.AccessibilityShown);
        Assert.Contains("ResumeButton", Buttons(f));
        // the menu opens on its own card next time
        f.Click("ResumeButton");
        f.Press(Key.Escape);
        Assert.Contains("ResumeButton", Buttons(f));
    }

    [Fact]
    public void Every_choice_is_kept_in_the_preferences_and_applied_at_the_next_start()
    {
        string dir = TestRuntime.TempDir("velto-access-");
        try
        {
            // The inner block disposes the first runtime before the second one opens the same
            // directory, so values can reach the second only through the files.
            using (var f = new LevelFixture(dir))
            {
                f.LoadLevel(1);
                f.Frames(2);
                GameSettings.ToggleReducedMotion();
                GameSettings.ToggleSafeColours();
                GameSettings.CycleTextSize();
                // Two steps, 100 to 115 to 130, so that the kept size differs from both the
                // default and the first step.
                GameSettings.CycleTextSize();
                GameSettings.CycleSteering();
                // Saves are flushed here because the file is read straight from disk below.
                f.Rt.Saves.Flush(5000);
            }
            string kept = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            // Only the presence of the keys is checked in the file; the values are checked through
            // the second runtime.
            foreach (var key in new[] { GameSettings.ReducedMotionKey, GameSettings.SafeColoursKey, GameSettings.TextSizeKey, GameSettings.SteeringKey })
                Assert.Contains(key, kept);
            using var again = new LevelFixture(dir);
            GameSettings.ApplyAtStart(again.Rt, languageGiven: true);
            Assert.True(GameSettings.ReducedMotion);
            Assert.True(GameSettings.SafeColours);
            Assert.Equal(130, GameSettings.TextSize);
            Assert.Equal(1.3f, again.Rt.Ui.textScale, 3);
            Assert.Equal(125, GameSettings.Steering);
        }
        finally
        {
            // A directory that cannot be deleted must not hide the test's own result, so an
            // IOException is dropped; other exceptions still come through.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A kept number is first moved to the nearest step and then one step on, wrapping at the end.
    /// 122 is 7 away from 115 and 8 from 130, so it counts as 115 and goes to 130; 9000 counts as
    /// 130 and wraps to 100.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.TextSizeKey, 130, 100)]
    [InlineData(GameSettings.TextSizeKey, 100, 115)]
    [InlineData(GameSettings.TextSizeKey, 122, 130)]   // edited by hand: the nearest step (115), then on
    [InlineData(GameSettings.TextSizeKey, 9000, 100)]
    [InlineData(GameSettings.SteeringKey, 150, 75)]
    [InlineData(GameSettings.SteeringKey, -40, 100)]   // nonsense reads as 75
    [InlineData(GameSettings.SteeringKey, 100, 125)]
    public void Steps_cycle_and_a_hand_edited_value_takes_the_nearest_step(string key, int kept, int next)
    {
        using var f = new LevelFixture();
        // Written past GameSettings, so that no check on setting a value can tidy the number
        // before the cycle reads it.
        f.Rt.Prefs.SetInt(key, kept);
        if (key == GameSettings.TextSizeKey) GameSettings.CycleTextSize(); else GameSettings.CycleSteering();
        Assert.Equal(next, key == GameSettings.TextSizeKey ? GameSettings.TextSize : GameSettings.Steering);
    }

    // how far a 60-pixel drag moves the runner once the run is on
    static float DragDistance(LevelFixture f)
    {
        f.LoadLevel(1);
        f.StartRun();
        f.Seconds(0.5f);
        float x = f.Runner.transform.localPosition.X;
        // Two moves of 30 pixels, each with a frame of its own so that it is seen as a separate
        // step. The release is at the last position and adds no distance.
        f.Down(500); f.Frames(1); f.Move(530); f.Frames(1); f.Move(560); f.Frames(1); f.Up(560);
        f.Frames(1);
        // The difference is signed, and each call plays the same inputs over the same frames, so
        // results from two runtimes can be compared directly.
        return f.Runner.transform.localPosition.X - x;
    }

    [Theory]
    [InlineData(75, 0.75f)]
    [InlineData(125, 1.25f)]
    [InlineData(150, 1.5f)]
    public void Steering_scales_the_players_drag_and_leaves_the_default_exact(int percent, float factor)
    {
        float plain;
        using (var f = new LevelFixture()) plain = DragDistance(f);
        // Guards the comparisons below: if the drag moved nothing, zero times any factor would
        // still match.
        Assert.True(plain > 0.1f);
        using (var f = new LevelFixture())
        {
            // the player's own runtime at 100 %: exactly today's steering
            GameSettings.PlayerSteers(f.Rt);
            // Compared without a tolerance, so the default setting may not bring in even a
            // rounding difference.
            Assert.Equal(plain, DragDistance(f));
        }
        using (var f = new LevelFixture())
        {
            GameSettings.PlayerSteers(f.Rt);
            // Set after PlayerSteers and still expected to count, so the percentage must not be
            // fixed at the moment of that call.
            f.Rt.Prefs.SetInt(GameSettings.SteeringKey, percent);
            Assert.Equal(plain * factor, DragDistance(f), 3);
        }
        // PlayerSteers is left out here; it is what makes a runtime heed the setting.
        using (var f = new LevelFixture())
        {
            // the bot and replays steer as recorded, whatever the setting
            f.Rt.Prefs.SetInt(GameSettings.SteeringKey, percent);
            Assert.Equal(plain, DragDistance(f));
        }
    }

    [Fact]
    public void Reduced_motion_drops_shakes_and_flashes_and_softens_pops_and_pulses()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Frames(2);
        var canvas = UiParts.ScreenCanvas("Probe", 100);
        RectTransform Box() => UiParts.Box("Box", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Gives each tween a box of its own, so that one animation cannot disturb the scale
        // another check reads.
        float Peak(TweenScale t, float seconds, bool max)
        {
            float v = t.transform.localScale.X;
            // Steps frame by frame because the extreme may last a single frame; 0.5 seconds is 30
            // frames. The scale before the first step counts as well.
            for (int i = 0; i < seconds * 60; i++) { f.Frames(1); v = max ? MathF.Max(v, t.transform.localScale.X) : MathF.Min(v, t.transform.localScale.X); }
            return v;
        }

        // as built: a pop starts small and overshoots, a flash shows
        var pop = UiParts.Pop(Box(), 0.3f, 0.4f);
        // ForceOut puts the box at its small end first, so In plays the whole way up and the first
        // frame can be told from the rest.
        pop.ForceOut(); pop.In();
        f.Frames(1);
        Assert.True(pop.transform.localScale.X < 0.6f);
        Assert.True(Peak(pop, 0.5f, true) > 1.02f);
        Assert.NotNull(ScreenFlash.Play(canvas.transform, Color.white, 0.7f, 0.3f));

        // Toggled halfway: the checks above need the setting off, and those below repeat the same
        // calls with the same numbers to show the difference.
        GameSettings.ToggleReducedMotion();
        var soft = UiParts.Pop(Box(), 0.3f, 0.4f);
        soft.ForceOut(); soft.In();
        f.Frames(1);
        Assert.True(soft.transform.localScale.X > 0.8f);
        // The margin above 1 is for rounding only; an overshoot such as the 1.02 above would fail.
        Assert.True(Peak(soft, 0.5f, true) <= 1.0001f);
        Assert.Equal(1f, soft.transform.localScale.X, 3);
        Assert.Null(ScreenFlash.Play(canvas.transform, Color.white, 0.7f, 0.3f));

        // a pulse swings a third as far
        var pulse = Box().gameObject.AddComponent<TweenScale>();
        pulse.valueIn = new Vector3(1.14f, 1.14f, 1);
        pulse.valueOut = new Vector3(0.94f, 0.94f, 1);
        pulse.timeIn = pulse.timeOut = 0.3f;
        pulse.pulse = true;
        pulse.triggerOutWhenInComplete = true;
        // In ends by triggering Out, and this binding starts In again, so the scale swings without
        // end. A full swing takes 0.6 seconds, so each two-second look below covers three of them.
        pulse.onOutComplete.AddBinding(pulse.In);
        pulse.In();
        // A third of the 0.14 above 1 is about 0.047, so the top is near 1.047; a third of the
        // 0.06 below 1 is 0.02, so the bottom is near 0.98.
        Assert.InRange(Peak(pulse, 2f, true), 1.04f, 1.05f);
        Assert.InRange(Peak(pulse, 2f, false), 0.975f, 0.985f);

        // the camera stays still where a blow would shake it
        var cam = Camera.main;
        Assert.NotNull(cam);
        // May be null, as the camera need not carry a shake. The checks below accept a missing or
        // an idle one, but the kick may not add one.
        var before = cam.GetComponent<CameraShake>();
        CameraShake.Kick(5f, 0.5f);
        var after = cam.GetComponent<CameraShake>();
        Assert.True(after == null || !after.Running);
        Assert.Equal(before == null, after == null);
    }

    /// <summary>
    /// With the safe palette off only a stronger figure has a sign; with it on a weaker one has its
    /// own as well, so neither has to be told by colour alone.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 20, LabelPalette.Sign.Stronger, "red")]
    [InlineData(false, 30, 20, LabelPalette.Sign.None, "white")]
    [InlineData(true, 10, 20, LabelPalette.Sign.Stronger, "#ffa028")]
    [InlineData(true, 30, 20, LabelPalette.Sign.Weaker, "white")]
    [InlineData(true, 20, 20, LabelPalette.Sign.Weaker, "white")]  // equal: the runner wins
    public void The_safe_palette_gives_stronger_and_weaker_figures_each_a_shape_and_colour(bool safe, int runnerLevel, int figureLevel, LabelPalette.Sign sign, string colour)
    {
        using var f = new LevelFixture { HandOff = false };
        // The layout holds nothing but a length; the figure under test is placed by hand below.
        f.LoadLayout("length 60\n");
        f.Frames(2);
        if (safe) GameSettings.ToggleSafeColours();
        Enemy e;
        using (f.Rt.BeginConstruction()) e = TrackPieces.Small1(Must.Find("Track").transform, true, figureLevel, new Vector3(0, 0, 15));
        // Changed after the figure stands, so its label must follow the runner's level in the
        // frames that come next.
        f.Runner.Level = runnerLevel;
        f.Frames(2);
        Assert.Equal(sign, LabelPalette.For(runnerLevel, figureLevel, safe));
        // The tag hangs beside the text under the same parent and is there even with no sign to
        // show; only its active state differs.
        var tag = e.text!.transform.RequireParent().RequireChild(Templates.StrongerTagName).gameObject;
        Assert.Equal(sign != LabelPalette.Sign.None, tag.activeSelf);
        Assert.Contains("<color=" + colour + ">", e.text.text);
        // With the tag hidden, its badges and frame have nothing to show, so the remaining checks
        // are for signed figures only.
        if (sign == LabelPalette.Sign.None) return;
        Assert.Equal(sign == LabelPalette.Sign.Stronger, tag.transform.RequireChild("Danger").gameObject.activeSelf);
        Assert.Equal(sign == LabelPalette.Sign.Weaker, tag.transform.RequireChild(LabelPalette.WeakerBadgeName).gameObject.activeSelf);
        var frame = tag.transform.RequireChild("Frame").Require<Image>().color;
        // The weaker frame exists in the safe palette only, while the stronger one has a colour
        // for each palette.
        Assert.Equal(sign == LabelPalette.Sign.Weaker ? LabelPalette.SafeWeakerFrame : safe ? LabelPalette.SafeStrongerFrame : LabelPalette.StrongerFrame, frame);

        // the palette turned off while the figure stands: the weaker sign goes at once
        GameSettings.ToggleSafeColours();
        // In the row that began with the palette off, the toggle above turned it on instead; a
        // stronger figure keeps its tag both ways.
        f.Frames(1);
        Assert.Equal(sign == LabelPalette.Sign.Stronger && runnerLevel < figureLevel, tag.activeSelf);
    }
}
