/*
 * Checks the order in which HostLoop calls its parts during a frame and what makes Run return
 * early. Probe plays view, clock and input at once and logs each call with the runtime's frame
 * count, so one list shows the whole order.
 */
using Velto.Engine.Host;

namespace Velto.Engine.Tests.Host;

public class HostLoopTests
{
    /// <summary>Notes what the loop calls, in order, with the frame count the runtime shows at the time.</summary>
    sealed class Probe : IInputSource, IHostView, IFrameClock
    {
        public readonly List<string> Calls = new();
        public bool Closed { get; set; }
        public void BeforeFrame(Runtime rt) => Calls.Add($"size{rt.Time.FrameCount}");
        public float Next(Runtime rt) { Calls.Add($"clock{rt.Time.FrameCount}"); return 0.05f; }
        public void Feed(Runtime rt) => Calls.Add($"input{rt.Time.FrameCount}");
        public void Draw(Runtime rt) => Calls.Add($"draw{rt.Time.FrameCount}");
        public void Present(Runtime rt) => Calls.Add($"present{rt.Time.FrameCount}");
    }

    [Fact]
    public void Each_frame_takes_the_view_size_the_clock_the_input_then_simulates_draws_and_presents()
    {
        var rt = new Runtime();
        var p = new Probe();
        var loop = new HostLoop(rt, p) { View = p, Clock = p, AfterDraw = r => p.Calls.Add($"sound{r.Time.FrameCount}"), AfterFrame = () => p.Calls.Add("after") };
        Assert.Equal(2, loop.Run(2));
        // The number rises between input and draw because the simulation step advances the frame
        // count there. Two clock steps of 0.05 s give the 0.1 s checked below.
        Assert.Equal(new[] { "size0", "clock0", "input0", "draw1", "sound1", "present1", "after", "size1", "clock1", "input1", "draw2", "sound2", "present2", "after" }, p.Calls);
        Assert.Equal(0.1f, rt.Time.Now, 4);
        Assert.False(loop.Stopped);
    }

    /// <summary>
    /// Quit and the Stop check end the run and set Stopped. A view closed from the start gives 0
    /// frames and leaves Stopped false, while a replayed Escape lets all 100 frames run.
    /// </summary>
    [Theory]
    [InlineData("quit", 3)]
    [InlineData("escape", 100)]
    [InlineData("stop", 5)]
    [InlineData("closed", 0)]
    public void The_loop_ends_on_quit_a_stop_check_or_a_closed_view_and_escape_goes_to_the_game(string how, int frames)
    {
        var rt = new Runtime();
        var p = new Probe { Closed = how == "closed" };
        var replay = Replay.Parse("""[{"t":0.5,"type":"key","key":"Escape"}]""");
        var loop = new HostLoop(rt, how == "escape" ? replay : null) { View = p };
        if (how == "quit") loop.AfterFrame = () => { if (rt.Time.FrameCount == 3) rt.Quit(); };
        if (how == "stop") loop.Stop = () => rt.Time.FrameCount == 5;
        Assert.Equal(frames, loop.Run(100));
        Assert.Equal(how is "quit" or "stop", loop.Stopped);
    }
}
