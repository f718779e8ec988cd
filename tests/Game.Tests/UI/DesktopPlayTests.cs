/*
 * Plays the desktop controls against a loaded level and checks what they do to the pause menu, the
 * focus, the run and the kept settings. Press sends a whole key press, while a held key is made of
 * HostKeyDown, some frames and HostKeyUp on Rt.Input. Results are read from the static PauseMenu,
 * KeyFocus and GameSettings and from the runtime's clock, audio and input. Tests that start a run
 * by key let game time pass after LoadLevel first, because a start key is ignored for a short
 * while after loading.
 */
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Tests.Run;

namespace Velto.Tests.UI;

/// <summary>The desktop's keys: pause menu, keyboard steering and start, menu focus, and the settings they keep.</summary>
public class DesktopPlayTests
{
    static List<string> Buttons(LevelFixture f) => new ScreenProbe().ReadButtons(f.Rt).Select(b => b.Name).ToList();

    /// <summary>
    /// Order counts as well as names, since the list is compared whole; the focus tests below step
    /// through the same order with the down key.
    /// </summary>
    static readonly string[] PauseButtons = { "ResumeButton", "SoundButton", "MusicButton", "LanguageButton", "FullscreenButton", "GhostButton", "AccessibilityButton", "QuitButton" };

    [Fact]
    public void Escape_opens_the_pause_menu_with_game_time_held_and_escape_again_resumes()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.StartRun();
        f.Seconds(1);
        f.Press(Velto.Engine.Key.Escape);
        Assert.True(PauseMenu.IsOpen);
        Assert.Equal(PauseButtons, Buttons(f));
        // the bot would never press quit here
        var shown = new ScreenProbe().ReadButtons(f.Rt);
        Assert.True(ScreenPresser.IsAvoided(shown.Single(b => b.Name == "QuitButton")));
        // The bot must still be free to press the others, so the rule that avoids Quit may not
        // spread to them.
        Assert.All(shown.Where(b => b.Name != "QuitButton"), b => Assert.False(ScreenPresser.IsAvoided(b)));
        // Taken once the menu is open, so that anything moving during the pause shows up as a
        // difference.
        double time = f.Rt.Time.Now;
        float z = f.Runner.transform.position.Z;
        // a drag on the dimmed game steers nothing and a start key starts nothing
        float x = f.Runner.transform.localPosition.X;
        f.Down(100); f.Frames(1); f.Move(400); f.Frames(30); f.Up(400);
        f.Seconds(1);
        // Exact equality: the clock has to stand still, not merely run slowly.
        Assert.Equal(time, f.Rt.Time.Now);
        Assert.Equal(z, f.Runner.transform.position.Z);
        Assert.Equal(x, f.Runner.transform.localPosition.X);

        f.Press(Velto.Engine.Key.Escape);
        Assert.False(PauseMenu.IsOpen);
        f.Seconds(1);
        // A little under the full second just played, which leaves room for the frames around the
        // resume.
        Assert.True(f.Rt.Time.Now > time + 0.9);
        Assert.True(f.Runner.transform.position.Z > z + 1);
        Assert.DoesNotContain("ResumeButton", Buttons(f));
    }

    [Fact]
    public void The_resume_button_closes_the_menu_and_quit_ends_the_game()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        f.Press(Velto.Engine.Key.Escape);
        f.Click("ResumeButton");
        Assert.False(PauseMenu.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        // Checked before Quit is clicked, so the request seen at the end can only come from that
        // click and not from resuming.
        Assert.False(f.Rt.QuitRequested);
        f.Press(Velto.Engine.Key.Escape);
        f.Click("QuitButton");
        Assert.True(f.Rt.QuitRequested);
    }

    /// <summary>
    /// Arrow and letter keys must give the same result; side is the sign of the expected movement,
    /// 1 to the right and -1 to the left.
    /// </summary>
    [Theory]
    [InlineData(Velto.Engine.Key.Right, 1)]
    [InlineData(Velto.Engine.Key.D, 1)]
    [InlineData(Velto.Engine.Key.Left, -1)]
    [InlineData(Velto.Engine.Key.A, -1)]
    public void A_held_steering_key_moves_the_runner_as_a_steady_drag_does(Key key, int side)
    {
        const int frames = 20;
        // How far the drag must travel each frame to match a held key; after 20 frames it has gone
        // 20 times this far to the given side.
        float perFrame = PlayKeys.WidthsPerSecond * 540 * LevelFixture.Dt;

        using var drag = new LevelFixture();
        drag.LoadLevel(1);
        drag.StartRun();
        float x0 = drag.ScreenX;
        drag.Down(x0);
        drag.Frames(1);
        // Each position is worked out from the start rather than added to the last one, so
        // rounding does not pile up over the frames.
        for (int i = 1; i <= frames; i++) { drag.Move(x0 + side * perFrame * i); drag.Frames(1); }
        drag.Up(x0 + side * perFrame * frames);
        drag.Frames(3);

        using var keys = new LevelFixture();
        keys.LoadLevel(1);
        keys.StartRun();
        // Matches the frame the drag spends between its press and its first move. Both runtimes
        // then play 1 + 20 + 3 frames and are compared at the same moment of the run.
        keys.Frames(1);
        keys.Rt.Input.HostKeyDown(key);
        keys.Frames(frames);
        keys.Rt.Input.HostKeyUp(key);
        keys.Frames(3);

        float dragged = drag.Runner.transform.localPosition.X, steered = keys.Runner.transform.localPosition.X;
        // Comes before the comparison because two runners that never moved would also be equal.
        Assert.True(MathF.Abs(steered) > 1f, $"the key moved the runner only to {steered}");
        Assert.Equal(side, MathF.Sign(steered));
        Assert.Equal(dragged, steered, 3);
    }

    [Fact]
    public void The_pad_steers_as_the_arrows_and_start_pauses_and_b_resumes()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        f.Press(Velto.Engine.Key.PadA); // A starts the run as Enter does
        Assert.True(f.Gm.GameStart);
        f.Frames(1);
        f.Rt.Input.HostKeyDown(Velto.Engine.Key.PadRight);
        f.Frames(20);
        f.Rt.Input.HostKeyUp(Velto.Engine.Key.PadRight);
        f.Frames(3);
        float x = f.Runner.transform.localPosition.X;
        Assert.True(x > 1f, $"the pad moved the runner only to {x}");

        f.Press(Velto.Engine.Key.PadStart);
        Assert.True(PauseMenu.IsOpen);
        // the D-pad moves the focus and A presses, as the arrows and Enter do
        f.Press(Velto.Engine.Key.PadDown);
        // The first press only shows the focus on ResumeButton; this second one moves it to
        // SoundButton.
        f.Press(Velto.Engine.Key.PadDown);
        Assert.Equal("SoundButton", KeyFocus.Current?.name);
        f.Press(Velto.Engine.Key.PadA);
        f.Frames(1);
        // One press takes the sound from 100 to the next step down, so A reached the focused
        // button.
        Assert.Equal(75, GameSettings.SoundVolume);
        f.Press(Velto.Engine.Key.PadB);
        Assert.False(PauseMenu.IsOpen);
        f.Press(Velto.Engine.Key.PadStart);
        // The same button opens and closes: the first press brings the menu up and the second
        // takes it away.
        f.Press(Velto.Engine.Key.PadStart);
        Assert.False(PauseMenu.IsOpen);
        // B outside a menu opens nothing
        f.Press(Velto.Engine.Key.PadB);
        Assert.False(PauseMenu.IsOpen);
    }

    [Fact]
    public void Leaving_the_window_during_a_run_pauses_it_and_before_the_run_does_not()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        // Before the run nothing is lost by looking away, so the same event that pauses further
        // down must leave the menu closed here.
        f.Rt.Input.HostFocusLost();
        f.Frames(2);
        Assert.False(PauseMenu.IsOpen);
        f.StartRun();
        f.Seconds(0.5f);
        f.Rt.Input.HostFocusLost();
        f.Frames(1);
        Assert.True(PauseMenu.IsOpen);
        double time = f.Rt.Time.Now;
        f.Seconds(1);
        Assert.Equal(time, f.Rt.Time.Now);
        // seen once: back in the window, the menu stays until the player resumes
        f.Press(Velto.Engine.Key.Escape);
        Assert.False(PauseMenu.IsOpen);
        f.Seconds(0.5f);
        // The lost focus may count only once; if it were still pending, the menu would be back
        // after these frames.
        Assert.False(PauseMenu.IsOpen);
    }

    [Theory]
    [InlineData(Velto.Engine.Key.Space)]
    [InlineData(Velto.Engine.Key.Enter)]
    public void A_start_key_starts_the_run_after_the_start_guard_only(Key key)
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        // The press at 0.2 seconds falls inside the guard and is ignored; the one at about 0.7
        // seconds falls outside it and starts the run.
        f.Seconds(0.2f);
        f.Press(key);
        Assert.False(f.Gm.GameStart);
        f.Seconds(0.5f);
        f.Press(key);
        Assert.True(f.Gm.GameStart);
    }

    [Fact]
    public void Arrow_keys_move_the_focus_on_the_menu_and_enter_presses_the_focused_button()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        f.Press(Velto.Engine.Key.Escape);
        f.Press(Velto.Engine.Key.Down);
        Assert.Equal("ResumeButton", KeyFocus.Current?.name);
        f.Press(Velto.Engine.Key.Down);
        // Three presses reach the third button, because the first one only shows the focus on
        // ResumeButton.
        f.Press(Velto.Engine.Key.Down);
        Assert.Equal("MusicButton", KeyFocus.Current?.name);
        f.Press(Velto.Engine.Key.Up);
        Assert.Equal("SoundButton", KeyFocus.Current?.name);
        f.Press(Velto.Engine.Key.Enter);
        f.Frames(1);
        Assert.Equal(75, GameSettings.SoundVolume);
        // The step is heard at once: 75 per cent becomes a master volume of 0.75.
        Assert.Equal(0.75f, f.Rt.Audio.masterVolume, 3);
        // the menu stays up, the run has not started
        Assert.True(PauseMenu.IsOpen);
        // Enter is a start key too, so with the menu open it has to go to the focused button
        // alone.
        Assert.False(f.Gm.GameStart);
    }

    [Fact]
    public void Settings_kept_in_the_preferences_apply_on_the_next_start()
    {
        string dir = TestRuntime.TempDir("velto-settings-");
        try
        {
            using (var f = new LevelFixture(dir))
            {
                f.LoadLevel(1);
                f.Frames(2);
                GameSettings.CycleMusic(); // 70 → 50
                f.Press(Velto.Engine.Key.F11);
                f.Press(Velto.Engine.Key.M);
                Assert.True(f.Rt.Input.fullScreen);
                // M silences sound and music together without losing their settings: the second
                // press brings the music back to 0.5, the step chosen above.
                Assert.Equal(0f, f.Rt.Audio.masterVolume);
                Assert.Equal(0f, f.Rt.Audio.musicVolume);
                f.Press(Velto.Engine.Key.M);
                Assert.Equal(0.5f, f.Rt.Audio.musicVolume, 3);
            }
            using var again = new LevelFixture(dir);
            // A new runtime begins in a window even though the preference is kept; ApplyAtStart is
            // what carries the kept values over to it.
            Assert.False(again.Rt.Input.fullScreen);
            GameSettings.ApplyAtStart(again.Rt, languageGiven: true);
            Assert.True(again.Rt.Input.fullScreen);
            Assert.Equal(0.5f, again.Rt.Audio.musicVolume, 3);
            Assert.Equal(1f, again.Rt.Audio.masterVolume, 3);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_new_language_rebuilds_a_level_not_yet_started_when_the_menu_closes()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        string before = Texts.Language;
        // Loading the level has already raised the counter, so the check below is made against
        // this value.
        int loads = f.Rt.Scenes.LoadsDone;
        f.Press(Velto.Engine.Key.Escape);
        f.Click("LanguageButton");
        Assert.NotEqual(before, Texts.Language);
        // Texts.Get answers in the language now chosen, so the button must have been relabelled
        // while the menu is still open.
        Assert.Equal(Texts.Get("pause.language"), new ScreenProbe().ReadButtons(f.Rt).Single(b => b.Name == "LanguageButton").Text);
        f.Press(Velto.Engine.Key.Escape);
        f.Frames(3);
        // Exactly one more load: the level has to be rebuilt in the new language, but not twice.
        Assert.Equal(loads + 1, f.Rt.Scenes.LoadsDone);
        // The choice is kept as a number, 1 for Chinese and 2 for the other language.
        Assert.Equal(Texts.Language == Texts.Chinese ? 1 : 2, f.Rt.Prefs.GetInt(GameSettings.LanguageKey));
    }

    /// <summary>
    /// A volume goes to the next quarter below it, also from between two steps: 70 goes to 50 and
    /// 10 goes to 0. Only 0 goes up, to 100.
    /// </summary>
    [Theory]
    [InlineData(100, 75)]
    [InlineData(75, 50)]
    [InlineData(70, 50)]
    [InlineData(25, 0)]
    [InlineData(10, 0)]
    [InlineData(0, 100)]
    public void Volumes_step_down_to_off_then_back_to_full(int from, int to) => Assert.Equal(to, GameSettings.NextVolume(from));

    [Fact]
    public void A_level_asks_for_its_world_s_song_and_other_screens_for_the_menu_loop()
    {
        using var f = new LevelFixture();
        // Asked before a level is loaded, when no world has a say yet.
        Assert.Equal("music", DesktopControls.WantedMusic());
        // Level 21 belongs to the second world, which is index 1 in Worlds.All.
        f.LoadLevel(21);
        f.Frames(1);
        Assert.Equal(Worlds.All[1].MusicName, DesktopControls.WantedMusic());
    }
}
