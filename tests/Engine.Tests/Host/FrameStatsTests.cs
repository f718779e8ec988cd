using Velto.Engine.Host;

namespace Velto.Engine.Tests.Host;

public class FrameStatsTests
{
    /// <summary>"1 2L 3": frame times in ms, numbered from 1; L marks a frame that loaded a scene.</summary>
    static FrameStats Feed(int warm, string frames)
    {
        var stats = new FrameStats(warm);
        int n = 0;
        foreach (var f in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            stats.Add(new FrameTime(++n, double.Parse(f.TrimEnd('L'), System.Globalization.CultureInfo.InvariantCulture), f.EndsWith('L')));
        return stats;
    }

    [Theory]
    [InlineData("9 1 2 3 1.5", "3.00 ms (frame 4)")] // the warm frames' 9 ms is not counted
    [InlineData("1 1 2 8L 7 3", "3.00 ms (frame 6)")] // a load's frame and the one after it are left out
    [InlineData("1 1L 9 2", "2.00 ms (frame 4)")] // a load in the last warm frame still hides the next one
    [InlineData("1 1 5L", "0.00 ms (frame 0)")]
    [InlineData("4 4", "0.00 ms (frame 0)")] // stopped while warming up
    public void The_worst_frame_is_a_steady_one_outside_scene_loads(string frames, string worst)
    {
        Assert.Equal($"worst frame outside scene loads: {worst}; 3 save files written", Feed(2, frames).WorstLine(3));
    }

    [Fact]
    public void The_window_line_averages_the_steady_frames_parts_and_counts_late_ones()
    {
        var stats = new FrameStats(2);
        // number, ms, loaded, shown at, simulation, scene, UI, present
        stats.Add(new FrameTime(1, 10, false, 0, 5, 5, 0, 9));
        stats.Add(new FrameTime(2, 10, false, 16, 5, 5, 0, 9));
        stats.Add(new FrameTime(3, 4, false, 60, 1, 2, 1, 2)); // 44 ms after the last, but the first steady frame
        stats.Add(new FrameTime(4, 6, false, 90, 2, 3, 1, 4)); // 30 ms: late
        stats.Add(new FrameTime(5, 2, true, 130, 1, 0.5, 0.5, 0)); // 40 ms, but it loaded a scene
        stats.Add(new FrameTime(6, 2, false, 146, 1, 0.5, 0.5, 0));
        Assert.Equal(1, stats.Late);
        Assert.Equal(16, stats.LastIntervalMs);
        Assert.Equal("window: 6 frames in 2.50 s, steady 40.0 fps (50.0 between 1 scene loads of 20 ms each), 1 late frames; " +
            "update+draw 3.50 ms avg, 6.00 ms worst (simulation 1.25, scene 1.50, UI 0.75, present 1.50 ms)",
            stats.WindowLine(2.5, 0.1, 1, 0.02));
    }

    [Fact]
    public void A_window_closed_while_warming_up_shows_no_steady_rate()
    {
        var stats = Feed(30, "40 50 60");
        Assert.Equal("window: 3 frames in 1.00 s, steady 0.0 fps, 0 late frames; update+draw 0.00 ms avg, 0.00 ms worst " +
            "(simulation 0.00, scene 0.00, UI 0.00, present 0.00 ms)", stats.WindowLine(1, 0, 0, 0));
    }

    [Theory]
    [InlineData(60, 900, 0.024, 196644L, "Level1", "headless: 900 frames (15 s simulated); steady 840 frames in 24 ms = 35000 frames/s, 234.1 bytes allocated per frame; scene Level1")]
    [InlineData(60, 10, 0.001, 0L, null, "headless: 10 frames (0.17 s simulated); steady 1 frames in 1 ms = 1000 frames/s, 0 bytes allocated per frame; scene ")]
    public void The_headless_line_counts_the_steady_frames_only(int warm, int frames, double seconds, long bytes, string? scene, string line)
    {
        var stats = Feed(warm, string.Join(' ', Enumerable.Repeat("1", frames)));
        Assert.Equal(line, stats.HeadlessLine(seconds, bytes, scene));
    }

    [Theory]
    [InlineData(0, 0.0, 0.009, "playing: 56000 frames/s (0 scene loads took 0 ms, the bot's choices 9 ms)")]
    [InlineData(2, 0.012, null, "playing: 70000 frames/s (2 scene loads took 12 ms)")]
    public void Playing_leaves_out_scene_loads_and_the_bots_choices(int loads, double loadSeconds, double? botSeconds, string line)
    {
        var stats = Feed(60, string.Join(' ', Enumerable.Repeat("1", 900)));
        Assert.Equal(line, stats.PlayingLine(0.024, loads, loadSeconds, botSeconds));
    }
}
