/*
 * Plays the close control of a level with clicks and keys and checks what the quit question does
 * to the run, the focus and the quit request. Each test loads a level, opens the question through
 * "QuitButton" and answers it, or lets an automatic presser try. The fixture is disposed at the
 * end of each test.
 */
using Velto;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Tests.Run;

namespace Velto.Tests.UI;

/// <summary>The level screen's close control asks before it quits: its answers, its keys, what the report and the bot see.</summary>
public class QuitDialogTests
{
    /// <summary>
    /// Reads the screen anew on each call, so a result is a snapshot. Controls covered by the
    /// question are missing from it, which is how the tests tell what can be pressed.
    /// </summary>
    static List<ScreenButton> Front(LevelFixture f) => new ScreenProbe().ReadButtons(f.Rt);
    static string? Focus => KeyFocus.Current?.name;

    static LevelFixture RunningLevel()
    {
        var f = new LevelFixture();
        f.LoadLevel(1);
        f.StartRun();
        // Lets the run get going, so that a clock and runner standing still later are the
        // question's doing.
        f.Seconds(1);
        return f;
    }

    [Theory]
    [InlineData("confirm", true)]
    [InlineData("cancel", false)]
    [InlineData("escape", false)]
    public void The_close_control_asks_and_only_the_confirm_quits(string answer, bool quits)
    {
        using var f = RunningLevel();
        f.Click("QuitButton");
        Assert.True(QuitDialog.IsOpen);
        Assert.False(f.Rt.QuitRequested);
        // the question holds the run still and covers the level's controls
        double time = f.Rt.Time.Now;
        float z = f.Runner.transform.position.Z;
        f.Seconds(1);
        Assert.Equal(time, f.Rt.Time.Now);
        Assert.Equal(z, f.Runner.transform.position.Z);
        var shown = Front(f);
        Assert.Equal(new[] { QuitDialog.Cancel, QuitDialog.Confirm }, shown.Select(b => b.Name));
        Assert.All(shown, b => Assert.Equal("QuitDialog", b.Screen));

        switch (answer)
        {
            case "confirm": f.Click(QuitDialog.Confirm); break;
            case "cancel": f.Click(QuitDialog.Cancel); break;
            default: f.Press(Key.Escape); break;
        }

        // Confirming both requests the quit and ends the game; cancel and Esc do neither.
        Assert.Equal(quits, f.Rt.QuitRequested);
        Assert.Equal(quits, f.Gm.isGameOver);
        if (quits) return;
        Assert.False(QuitDialog.IsOpen);
        Assert.False(PauseMenu.IsOpen); // Esc put the question away and opened nothing else
        Assert.Equal(1f, Time.timeScale);
        f.Seconds(0.5f);
        Assert.True(f.Runner.transform.position.Z > z + 1f, "the run goes on");
        Assert.Contains(Front(f), b => b.Name == "QuitButton");
    }

    [Fact]
    public void Keys_reach_the_question_starting_on_the_harmless_answer()
    {
        // The run is deliberately not started here: Space could start it, so GameStart staying
        // false shows that the question took the key.
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        // the close control by keys: focused and pressed with Enter
        KeyFocus.Select(Front(f).Single(b => b.Name == "QuitButton").Object);
        f.Press(Key.Enter);
        Assert.True(QuitDialog.IsOpen);
        Assert.Equal(QuitDialog.Cancel, Focus);
        f.Press(Key.Right);
        Assert.Equal(QuitDialog.Confirm, Focus);
        f.Press(Key.Left);
        Assert.Equal(QuitDialog.Cancel, Focus);
        // Space on the question presses the focus rather than starting the run
        f.Press(Key.Space);
        Assert.False(QuitDialog.IsOpen);
        Assert.False(f.Gm.GameStart);
        Assert.False(f.Rt.QuitRequested);

        // Second round with the other answer: Enter opens the question, Right moves from cancel to
        // confirm, and Enter presses it.
        KeyFocus.Select(Front(f).Single(b => b.Name == "QuitButton").Object);
        f.Press(Key.Enter);
        f.Press(Key.Right);
        f.Press(Key.Enter);
        Assert.True(f.Rt.QuitRequested);
    }

    [Fact]
    public void The_bot_pressing_through_the_question_never_confirms_it()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Seconds(1);
        f.Click("QuitButton");
        var presser = new ScreenPresser { PatienceFrames = 30 };
        // 600 frames is 20 times the patience set above, so a press that waits for it to run out
        // still falls inside the loop. Each step comes before its frame, which then handles the
        // press.
        for (int i = 0; i < 600; i++)
        {
            presser.Step(f.Rt, idle: true);
            f.Frames(1);
        }
        Assert.False(f.Rt.QuitRequested);
        Assert.NotEqual(QuitDialog.Confirm, presser.LastClicked);
    }
}
