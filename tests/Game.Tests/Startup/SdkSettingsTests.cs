/*
 * Loads a settings file through SdkSettings.Load with a test runtime's log, then compares the
 * returned identifiers and the errors that runtime collected. xUnit builds a new instance for each
 * case, so the temporary folder and the log are not shared between cases.
 */
using Velto.Engine;
using Velto.Sdk;

namespace Game.Tests.Startup;

public class SdkSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("sdkset").FullName;
    readonly Runtime rt = TestRuntime.Create();

    public void Dispose() => Directory.Delete(dir, true);

    string[] Errors => TestRuntime.Errors(rt);

    [Fact]
    public void The_shipped_file_has_every_identifier_in_its_form()
    {
        var s = SdkSettings.Load(SdkSettings.DefaultPath, rt.Log);
        Assert.Empty(Errors);
        Assert.Equal((7, 9, 5, 7, 10), (s.adAppId.Length, s.rewardPlacementId.Length, s.ageCheckGameId.Length, s.sampleUserId.Length, s.sampleScenarioId.Length));
    }

    /// <summary>
    /// Each row breaks one rule. The unquoted 951000023 has nine digits and is still refused, so
    /// the value must also be a JSON string.
    /// </summary>
    [Theory]
    [InlineData(null, "unreadable")]
    [InlineData("{ not json", "unreadable")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"adAppId\": \"12345\"}", "'adAppId' must be 7 decimal digits")]
    [InlineData("{\"rewardPlacementId\": 951000023}", "'rewardPlacementId' must be 9 decimal digits")]
    [InlineData("{\"primaryNetworkKey\": \"a\", \"secondaryNetworkKey\": \"a\"}", "'secondaryNetworkKey' must be a non-empty key other than the primary one")]
    public void A_bad_file_is_named_in_one_line_and_the_built_in_identifiers_stay(string? content, string line)
    {
        var path = Path.Combine(dir, "sdk-settings.json");
        // Null content writes no file, so that row loads a path that does not exist.
        if (content != null) File.WriteAllText(path, content);
        var s = SdkSettings.Load(path, rt.Log);
        var defaults = new SdkSettings();
        Assert.Contains(Errors, e => e.Contains(path) && e.Contains(line));
        // Both identifiers are compared whichever one the row spoils.
        Assert.Equal(defaults.rewardPlacementId, s.rewardPlacementId);
        Assert.Equal(defaults.adAppId, s.adAppId);
    }
}
