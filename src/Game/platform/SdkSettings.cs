using System.Text.Json;
using Velto.Engine;
using Velto.Engine.Persistence;

namespace Velto.Sdk;

/// <summary>
/// The identifiers the game hands to the two SDKs, read from platform/sdk-settings.json. A missing file
/// or a value of the wrong form is named in one error line and the built-in value is used instead.
/// </summary>
public sealed class SdkSettings
{
    /// <summary>Ad app identifier: 7 decimal digits.</summary>
    public string adAppId = "5100017";
    /// <summary>The game's display title.</summary>
    public string appName = "Velto Run";
    /// <summary>Rewarded-video placement: 9 decimal digits.</summary>
    public string rewardPlacementId = "951000023";
    /// <summary>Age-verification game identifier: 5 decimal digits.</summary>
    public string ageCheckGameId = "40017";
    /// <summary>User id of the sample slot: 7 ASCII characters.</summary>
    public string sampleUserId = "user001";
    /// <summary>Scenario id of the sample slot: 10 decimal digits.</summary>
    public string sampleScenarioId = "6100000001";
    /// <summary>Keys of the two ad networks under which the slot's custom data goes.</summary>
    public string primaryNetworkKey = "network-a";
    public string secondaryNetworkKey = "network-b";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "platform", "sdk-settings.json");

    static readonly RuntimeLocal<SdkSettings?> kept = new();
    static SdkSettings? current { get => kept.Value; set => kept.Value = value; }

    static SdkSettings() => RuntimeScope.OnReset(() => current = null);

    /// <summary>The settings of this run, read once from <see cref="DefaultPath"/>.</summary>
    public static SdkSettings Current
    {
        get
        {
            return current ??= Load(DefaultPath, Runtime.HasCurrent ? Runtime.Current.Log : null);
        }
    }

    public static SdkSettings Load(string path, LogSystem? log)
    {
        var s = new SdkSettings();
        void Fail(string line) { if (log != null) log.Error(line); else Console.Error.WriteLine(line); }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(FileRead.Text(path, 64 * FileRead.KB)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Fail($"sdk settings {path} unreadable, using the built-in identifiers: {e.Message.Split('\n')[0]}");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Fail($"sdk settings {path}: expected a JSON object; using the built-in identifiers");
                return s;
            }
            string Read(string name, string fallback, Func<string, bool> ok, string form)
            {
                if (!doc.RootElement.TryGetProperty(name, out var v)) { Fail($"sdk settings {path}: '{name}' missing; using {fallback}"); return fallback; }
                var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (text == null || !ok(text)) { Fail($"sdk settings {path}: '{name}' must be {form}, not {v.GetRawText()}; using {fallback}"); return fallback; }
                return text;
            }
            s.adAppId = Read("adAppId", s.adAppId, t => Digits(t, 7), "7 decimal digits");
            s.appName = Read("appName", s.appName, t => t.Trim().Length > 0, "a non-empty title");
            s.rewardPlacementId = Read("rewardPlacementId", s.rewardPlacementId, t => Digits(t, 9), "9 decimal digits");
            s.ageCheckGameId = Read("ageCheckGameId", s.ageCheckGameId, t => Digits(t, 5), "5 decimal digits");
            s.sampleUserId = Read("sampleUserId", s.sampleUserId, t => t.Length == 7 && t.All(c => c > ' ' && c < 127), "7 printable ASCII characters");
            s.sampleScenarioId = Read("sampleScenarioId", s.sampleScenarioId, t => Digits(t, 10), "10 decimal digits");
            s.primaryNetworkKey = Read("primaryNetworkKey", s.primaryNetworkKey, t => t.Length > 0, "a non-empty key");
            s.secondaryNetworkKey = Read("secondaryNetworkKey", s.secondaryNetworkKey, t => t.Length > 0 && t != s.primaryNetworkKey, "a non-empty key other than the primary one");
        }
        return s;
    }

    static bool Digits(string t, int n) => t.Length == n && t.All(c => c >= '0' && c <= '9');
}
