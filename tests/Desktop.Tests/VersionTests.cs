using System.Reflection;
using System.Reflection.Emit;
using Velto.Engine;

namespace Velto.Desktop.Tests;

public class VersionTests
{
    [Fact]
    public void The_build_carries_the_repository_version_and_an_unstamped_one_says_dev()
    {
        string v = BuildVersion.Read(typeof(Options).Assembly);
        Assert.False(string.IsNullOrWhiteSpace(v));
        Assert.DoesNotContain("+", v); // no build metadata appended to the tag or commit
        var bare = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Bare"), AssemblyBuilderAccess.Run);
        Assert.Equal("dev", BuildVersion.Read(bare));
    }

    [Fact]
    public void Version_is_an_option_and_the_log_starts_with_it()
    {
        Assert.True(Options.Parse(new[] { "--version" }).ShowVersion);
        Assert.Contains("--version", Options.Usage);
        // the version is passed in: other tests of this assembly run at the same time and set the shared one
        var rt = new Runtime(new RuntimeOptions { FirstLogLine = BuildVersion.LogLine("v1.2.3") });
        Assert.StartsWith("Velto Run v1.2.3 on ", rt.Log.Entries[0].Text);
    }
}
