/*
 * Checks how GameLoading.Begin runs a game's setup on another thread and how Result hands the
 * outcome to the caller. The setup delegate returns a GameSetup with a start callback, which is
 * run on that same thread, unless the setup carries an exit code.
 */
using Velto.Engine;

namespace Velto.Desktop.Tests;

public class GameLoadingTests
{
    [Fact]
    public void The_game_is_set_up_and_its_first_scene_started_on_another_thread_at_the_windows_size()
    {
        int caller = Environment.CurrentManagedThreadId, setUpOn = 0, startedOn = 0;
        (int w, int h) sizeAtStart = default;
        var loading = GameLoading.Begin(() =>
        {
            setUpOn = Environment.CurrentManagedThreadId;
            var rt = new Runtime();
            return new GameSetup(rt, r =>
            {
                startedOn = Environment.CurrentManagedThreadId;
                // Noted inside the callback, so the size must be set before the first scene
                // starts, not just by the time Result returns.
                sizeAtStart = (r.Input.screenWidth, r.Input.screenHeight);
            }, null, null);
        });
        var game = loading.Result();
        Assert.NotEqual(caller, setUpOn);
        Assert.Equal(setUpOn, startedOn);
        Assert.Equal((Window.BaseWidth, Window.BaseHeight), sizeAtStart);
        Assert.True(game.Rt.Render.drawsPictures && game.Rt.Scenes.HostCollects);
    }

    [Fact]
    public void What_loading_throws_is_thrown_again_to_the_caller_and_an_exit_code_starts_nothing()
    {
        var failing = GameLoading.Begin(() => throw new InvalidDataException("level 3: bad row"));
        // Assert.Throws wants this exact type, so an exception arriving wrapped in an
        // AggregateException would fail.
        var e = Assert.Throws<InvalidDataException>(() => failing.Result());
        Assert.Equal("level 3: bad row", e.Message);

        bool started = false;
        var stopped = GameLoading.Begin(() => new GameSetup(new Runtime(), _ => started = true, null, null, 2));
        Assert.Equal(2, stopped.Result().ExitCode);
        Assert.False(started);
    }
}
