/*
 * Builds the runtime that the data tests run in, registering templates before handing it over, and
 * passes log reading on to TestRuntime.
 */
using Velto.Engine;
using Velto.Engine.UI;


namespace Game.Tests.Data;

/// <summary>A fresh engine runtime with the data templates registered.</summary>
static class DataFixture
{
    public static Runtime NewRuntime(string? dataDir = null)
    {
        var rt = TestRuntime.Create(o => o.DataDir = dataDir);
        ShippedData.RegisterTemplates(rt.Resources, null!);
        return rt;
    }

    public static string[] Errors(Runtime rt) => TestRuntime.Errors(rt);

    public static string[] Lines(Runtime rt) => TestRuntime.Lines(rt);
}
