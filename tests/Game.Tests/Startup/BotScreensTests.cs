/*
 * Lets LevelBot play through whole screens under a HostLoop or PlayLevel and checks that it gets
 * past them, or names the one that holds it. The looped tests end through a Stop condition, with a
 * frame limit that turns a stuck bot into a failed assertion rather than an endless run.
 */
using System.Numerics;
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Tests.Run;

namespace Velto.Tests.Startup;

public class BotScreensTests
{
    [Fact]
    public void The_bot_agrees_starts_and_reaches_the_first_level_from_the_start_scene()
    {
        using var f = new LevelFixture();
        f.Rt.Scenes.LoadNow(GameScenes.StartIndex);
        var bot = new LevelBot(f.Rt);
        // Stops once the level has started; if 1200 frames pass first, Stopped stays false and the
        // test fails.
        var loop = new HostLoop(f.Rt, bot) { Stop = () => GameManagerVelto.Live?.start == true };
        loop.Run(60 * 20);
        Assert.True(loop.Stopped, "the run never started");
        Assert.Equal("Level1", f.Rt.Scenes.Active?.name);
        Assert.Contains(bot.Screens.LastClicked, new[] { "LoginButton", "AgreeButton" });
    }

    [Fact]
    public void Validation_names_a_screen_the_bot_cannot_press_through_as_lost()
    {
        // Subscribed before PlayLevel, so the blocking page is there when the level it loads
        // opens.
        using var f = new LevelFixture();
        // every level scene gets a screen in front whose only button is a way out
        f.Rt.Scenes.SceneLoaded += _ =>
        {
            var canvas = UiParts.ScreenCanvas("Blocker", 100);
            var page = UiParts.Stretch("DeadEndPage", canvas.transform);
            UiParts.Image(page, Color.Rgb(0, 0, 0, 200), sliced: false, raycast: true);
            UiParts.Button("QuitButton", page, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 140), Color.Rgb(200, 60, 60), "Quit", 50, Color.white);
        };
        var r = LevelBot.PlayLevel(f.Rt, 1, 1);
        Assert.False(r.won);
        Assert.Equal(" (stuck on screen DeadEndPage)", r.note);
    }
}

public class BotFailPanelTests
{
    [Fact]
    public void The_demo_bot_leaves_the_fail_panel_and_plays_on()
    {
        using var f = new LevelFixture();
        // level 5's lineup starts far above the runner: every run ends on the fail panel
        var rows = string.Join("\n", Enumerable.Range(1, 5).Select(n => n < 5 ? $"{n},128,18" : "5,99999,20000"));
        // Goes in before level 5 loads; its row reads 5,99999,20000, so even the weakest enemy is
        // at 20000.
        f.Rt.Resources.AddText("LevelInfomations", "Level,MaxEnemyLevel,MinEnemyLevel\n" + rows + "\n");
        f.LoadLevel(5);
        var bot = new LevelBot(f.Rt);
        int failShown = -1, failGone = -1, frame = 0;
        var loop = new HostLoop(f.Rt, bot)
        {
            Stop = () =>
            {
                // Stop is called once per frame and so doubles as the probe: it records the first
                // frame with the panel and the first without it afterwards.
                frame++;
                // Fetched afresh each frame, since leaving the panel may replace or remove the
                // manager; null counts as the panel being gone.
                var jl = JiangLiManager.Live;
                bool failing = jl != null && jl.FoHuoPlane != null && jl.FoHuoPlane.activeInHierarchy;
                if (failing && failShown < 0) failShown = frame;
                if (failShown >= 0 && !failing) failGone = frame;
                return failGone > 0;
            },
        };
        loop.Run(60 * 120);
        Assert.True(failShown > 0, "the run never reached the fail panel");
        Assert.True(failGone > 0, $"the bot sat on the fail panel from frame {failShown} on (last pressed {bot.Screens.LastClicked})");
        Assert.InRange(failGone - failShown, 1, 60 * 10);
    }
}
