/*
 * Checks the rule that picks the scale of the 3D view, and the setting that overrides it. An
 * automatic level steps between 1, 0.75 and 0.5 according to the frame times fed in, while a
 * separate cap limits software rendering by window size. Choose combines the two, or uses a fixed
 * setting as it stands. The last tests cover cycling the setting and keeping it on disk.
 */
using Velto;
using Velto.Tests.Run;
using Xunit;

namespace Velto.Tests.UI;

public class RenderScaleTests
{
    // frames of a given time, in runs: (ms, count)
    static float Play(RenderScaleRule rule, params (double ms, int count)[] runs)
    {
        // Starts from the rule's current level, so with no runs that level is the answer. The rule
        // keeps its state, so a caller can go on asking it after the play.
        float s = rule.AutoLevel;
        foreach (var (ms, count) in runs)
            for (int i = 0; i < count; i++) s = rule.Feed(ms);
        return s;
    }

    /// <summary>
    /// Twice Settle late frames cost two steps, 1 to 0.75 to 0.5, and as many quick ones win them
    /// back. Between late (20 ms) and quick (5 ms) lies a band, here 12 ms, that holds the step and
    /// so keeps the level from swinging back and forth.
    /// </summary>
    public static TheoryData<string, (double, int)[], float> AutoCases => new()
    {
        { "on time stays full", new[] { (9.0, 600) }, 1f },
        { "a few slow frames move nothing", new[] { (9.0, 200), (40.0, 3), (9.0, 200) }, 1f },
        { "late frames step down once per settle", new[] { (20.0, RenderScaleRule.Settle) }, 0.75f },
        { "still late steps down again", new[] { (20.0, RenderScaleRule.Settle * 2) }, 0.5f },
        { "never below the last step", new[] { (50.0, 2000) }, 0.5f },
        { "just on time holds the step", new[] { (20.0, RenderScaleRule.Settle), (12.0, 600) }, 0.75f },
        { "room to spare climbs back to full", new[] { (20.0, RenderScaleRule.Settle * 2), (5.0, RenderScaleRule.Settle * 2) }, 1f },
        { "nonsense times are ignored", new[] { (double.NaN, 300), (-5.0, 300), (9.0, 10) }, 1f },
    };

    [Theory]
    [MemberData(nameof(AutoCases))]
    public void Auto_follows_the_frame_times(string what, (double, int)[] runs, float expected)
    {
        // The steps 1, 0.75 and 0.5 are exact as floats, so plain equality works, and the case's
        // description becomes the failure message.
        Assert.True(expected == Play(new RenderScaleRule(), runs), what);
    }

    [Theory]
    [InlineData(0, 540, 960, true, 1f)]      // auto at the base size: full
    [InlineData(0, 1080, 1920, true, 0.395f)] // software: the whole-window passes leave the 3D view 5/8 of the base pixels
    [InlineData(0, 1080, 1920, false, 1f)]   // hardware: full while on time
    [InlineData(0, 720, 1280, true, 0.815f)]
    [InlineData(0, 600, 1067, true, 1f)]     // a little over the base size still fits the budget at full size
    [InlineData(100, 1080, 1920, true, 1f)]  // a fixed step is used as it stands
    [InlineData(75, 540, 960, false, 0.75f)]
    [InlineData(50, 1080, 1920, true, 0.5f)]
    [InlineData(0, 0, 0, true, 1f)]          // a minimised window
    public void Choose_takes_the_setting_then_the_cap(int setting, int w, int h, bool software, float expected)
    {
        // A new rule has its automatic level at 1, so the auto cases show the cap alone. For
        // example, 1080x1920 has 4 times the pixels of 540x960, and 0.395 squared times 4 is about
        // 0.62, the 5/8 named above.
        Assert.Equal(expected, new RenderScaleRule().Choose(setting, w, h, software), 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(900, 1600)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2560)]
    public void The_software_cap_keeps_the_frame_within_its_budget_and_no_lower(int w, int h)
    {
        long pixels = (long)w * h;
        float cap = RenderScaleRule.SoftwareCap(pixels);
        // The budget is a multiple of the work of one full-scale frame at 540x960.
        double budget = RenderScaleRule.SoftwareBudget * RenderScaleRule.WorkOf(1f, 540 * 960);
        // Skipped at MinScale, where the floor wins even if the frame then costs more than the
        // budget. The factor 1.0001 allows for float rounding.
        if (cap > RenderScaleRule.MinScale) Assert.True(RenderScaleRule.WorkOf(cap, pixels) <= budget * 1.0001, $"{w}x{h} at {cap}: over the budget");
        // the largest scale that fits: a step more would not
        if (cap < 1f && cap > RenderScaleRule.MinScale) Assert.True(RenderScaleRule.WorkOf(cap + 0.01f, pixels) > budget, $"{w}x{h} at {cap}: room left");
        Assert.InRange(cap, RenderScaleRule.MinScale, 1f);
    }

    [Fact]
    public void The_software_cap_falls_as_the_window_grows_and_stops_at_the_floor()
    {
        float last = 1f;
        for (int h = 960; h <= 7680; h += 160)
        {
            // The height is a multiple of 160, so h * 9 / 16 divides evenly: 960 gives a width of
            // 540. Equal neighbours are allowed below, since the cap is flat at full size and at
            // the floor.
            float cap = RenderScaleRule.SoftwareCap((long)h * 9 / 16 * h);
            Assert.True(cap <= last, $"height {h}: {cap} above {last}");
            last = cap;
        }
        Assert.Equal(RenderScaleRule.MinScale, last);
        Assert.Equal(1f, RenderScaleRule.SoftwareCap(0));
    }

    [Fact]
    public void Auto_late_frames_go_below_the_cap()
    {
        var rule = new RenderScaleRule();
        // Two settles of late frames bring the automatic level to 0.5. The smaller value wins: the
        // cap is about 0.815 in the first check, and full scale is allowed in the second.
        Play(rule, (30.0, RenderScaleRule.Settle * 2));
        Assert.Equal(0.5f, rule.Choose(0, 720, 1280, true), 3);
        Assert.Equal(0.5f, rule.Choose(0, 540, 960, false), 3);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 75)]
    [InlineData(50, 0)]
    [InlineData(60, 0)]    // edited by hand: the nearest step (50), then auto
    [InlineData(-7, 100)]  // nonsense reads as auto
    public void The_setting_cycles_through_its_steps(int kept, int next)
    {
        using var f = new LevelFixture();
        // Written straight to the preferences, so values the cycle would never store, such as 60
        // or -7, reach the code that reads them.
        f.Rt.Prefs.SetInt(GameSettings.RenderScaleKey, kept);
        GameSettings.CycleRenderScale();
        Assert.Equal(next, GameSettings.RenderScale);
    }

    [Fact]
    public void The_setting_is_kept_in_the_preferences()
    {
        string dir = TestRuntime.TempDir("velto-scale-");
        try
        {
            using (var f = new LevelFixture(dir))
            {
                Assert.Equal(0, GameSettings.RenderScale);
                GameSettings.CycleRenderScale();
                GameSettings.CycleRenderScale();
                // The saves must be on disk before the second fixture reads the same directory.
                // Two cycles from 0 go to 100 and then 75, the value expected there.
                f.Rt.Saves.Flush(5000);
            }
            // Disposed when the try block ends, so before the directory is deleted in the finally
            // block.
            using var again = new LevelFixture(dir);
            Assert.Equal(75, GameSettings.RenderScale);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
