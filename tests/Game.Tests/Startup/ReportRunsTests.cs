/*
 * Checks that a report lists only runs that ended in the runtime it is filled from, with two
 * fixtures alive at once.
 */
using System.Text.Json.Nodes;
using Velto.Dev;
using Velto.Tests.Run;

namespace Velto.Tests.Startup;

public class ReportRunsTests
{
    static JsonArray Runs(LevelFixture f)
    {
        var report = new JsonObject();
        GameReport.Fill(f.Rt, report);
        return Assert.IsType<JsonArray>(report["runs"]);
    }

    [Fact]
    public void Each_runtime_reports_only_the_runs_that_ended_in_it()
    {
        using var a = new LevelFixture();
        a.LoadLevel(1);
        a.Gm.GameOverFail();

        using var b = new LevelFixture();
        b.LoadLevel(1);
        Assert.Empty(Runs(b));
        b.Gm.GameOverSuccess();
        Assert.Equal("victory", (string?)Assert.Single(Runs(b))?["outcome"]);

        // The second fixture took over as current runtime, so the first is made current before its
        // report is filled.
        a.Rt.MakeCurrent();
        Assert.Equal("defeat", (string?)Assert.Single(Runs(a))?["outcome"]);
    }
}
