/*
 * Checks how Options.Parse reads the comma-separated list after --dev, and that a bad or missing
 * list gives one ArgumentException with an exact message.
 */
using Velto.Desktop;

namespace Desktop.Tests;

public class DevSwitchTests
{
    [Fact]
    public void A_dev_list_turns_on_each_switch_it_names()
    {
        // The space after the first comma is deliberate input: names are trimmed before they are
        // matched.
        var d = Options.Parse(new[] { "--headless", "--dev", "profile, save-stress,frame-log=/tmp/f.txt" }).Dev;
        Assert.True(d.Profile);
        Assert.True(d.SaveStress);
        Assert.Equal("/tmp/f.txt", d.FrameLog);
        // the process's own switches stay as they are until the game takes the options
        Assert.NotSame(d, DevSwitches.Current);
        var all = Options.Parse(new[] { "--dev", "log,uncapped,heap-log,start-log,gl-steps,flush-3d,flush-ui" }).Dev;
        Assert.True(all.Log && all.Uncapped && all.HeapLog && all.StartLog && all.GlSteps && all.Flush3d && all.FlushUi);
    }

    /// <summary>
    /// Covers a misspelt name, a switch lacking its value or given an empty one, and a plain switch
    /// given a value it does not take.
    /// </summary>
    [Theory]
    [InlineData("profil")]
    [InlineData("frame-log")]
    [InlineData("frame-log=")]
    [InlineData("profile=1")]
    public void An_unknown_or_malformed_switch_is_one_error_naming_it(string list)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(new[] { "--dev", list }));
        Assert.Equal($"option --dev: '{list}' is not one of {DevSwitches.Names}", e.Message);
    }

    [Fact]
    public void A_dev_option_without_its_list_is_one_error() =>
        Assert.Equal("option --dev needs a value", Assert.Throws<ArgumentException>(() => Options.Parse(new[] { "--dev" })).Message);
}
