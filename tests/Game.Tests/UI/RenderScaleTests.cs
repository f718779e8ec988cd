using Velto;
using Velto.Tests.Run;
using Xunit;

namespace Velto.Tests.UI;

public class RenderScaleTests
{
    // frames of a given time, in runs: (ms, count)
    static float Play(RenderScaleRule rule, params (double ms, int count)[] runs)
    {
        float s = rule.AutoLevel;
        foreach (var (ms, count) in runs)
            for (int i = 0; i < count; i++) s = rule.Feed(ms);
        return s;
    }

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
        Assert.True(expected == Play(new RenderScaleRule(), runs), what);
    }

    [Theory]
    [InlineData(0, 540, 960, true, 1f)]      // auto at the base size: full
    [InlineData(0, 1080, 1920, true, 0.5f)]  // software: capped to the base size's pixels
    [InlineData(0, 1080, 1920, false, 1f)]   // hardware: full while on time
    [InlineData(0, 720, 1280, true, 0.75f)]
    [InlineData(100, 1080, 1920, true, 1f)]  // a fixed step is used as it stands
    [InlineData(75, 540, 960, false, 0.75f)]
    [InlineData(50, 1080, 1920, true, 0.5f)]
    [InlineData(0, 0, 0, true, 1f)]          // a minimised window
    public void Choose_takes_the_setting_then_the_cap(int setting, int w, int h, bool software, float expected)
    {
        Assert.Equal(expected, new RenderScaleRule().Choose(setting, w, h, software), 3);
    }

    [Fact]
    public void Auto_late_frames_go_below_the_cap()
    {
        var rule = new RenderScaleRule();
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
                f.Rt.Saves.Flush(5000);
            }
            using var again = new LevelFixture(dir);
            Assert.Equal(75, GameSettings.RenderScale);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
