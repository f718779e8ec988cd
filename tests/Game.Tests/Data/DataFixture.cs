using Velto.Engine;
using Velto.Engine.UI;


namespace Game.Tests.Data;

/// <summary>A fresh engine runtime with the data templates registered.</summary>
static class DataFixture
{
    public static Runtime NewRuntime(string dataDir = null)
    {
        var rt = new Runtime(new RuntimeOptions { StrictExceptions = true, DataDir = dataDir });
        ShippedData.RegisterTemplates(rt.Resources, null);
        return rt;
    }

    public static string[] Errors(Runtime rt) =>
        rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();

    public static string[] Lines(Runtime rt) => rt.Log.Entries.Select(e => e.Text).ToArray();
}
