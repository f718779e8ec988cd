/*
 * Supplies the SDK tests with a runtime and two scripted SDKs that record what the facade asks and
 * answer nothing by themselves. SdkFixture installs them in SdkPlatform when constructed, before a
 * test calls Initialize. Started then takes the facade to its first load, and Ready on to a cached
 * video. From there a test calls the recorded listeners itself, in whatever order it needs.
 */
using Velto.Engine;
using Velto.Sdk;

namespace Game.Tests.Startup;

/// <summary>A fresh runtime with hand-driven SDKs: the test decides when and how each callback comes.</summary>
sealed class SdkFixture
{
    public const float Dt = TestRuntime.Dt;
    public readonly Runtime Rt;
    public readonly ScriptedAds Ads = new();
    public readonly ScriptedAgeCheck AgeCheck = new();

    public SdkFixture()
    {
        Rt = TestRuntime.Create();
        SdkPlatform.Ads = Ads;
        SdkPlatform.AgeCheck = AgeCheck;
    }

    public QuarnSDK Sdk => (QuarnSDK)SDKManager.Instance;
    /// <summary>
    /// Read through the facade on each call, because every Initialize replaces the manager.
    /// </summary>
    public RewardVideoAdManager.LoadState State => Sdk.rewardVideoAd.loadState;

    public void Frames(int n) => TestRuntime.Frames(Rt, n);
    /// <summary>
    /// The extra frame makes sure that a timer due exactly at the given time has fired.
    /// </summary>
    public void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt) + 1);

    public string[] Lines => TestRuntime.Lines(Rt);
    /// <summary>
    /// Counts matching lines, not matches: a line holding the text twice counts once.
    /// </summary>
    public int LinesWith(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Initialises and lets the age check accept; the first load is then under way.</summary>
    public void Started()
    {
        SDKManager.Instance.Initialize(() => { }, () => { });
        AgeCheck.Succeed();
    }

    /// <summary>Started, with the first load answered: a video is ready.</summary>
    public void Ready()
    {
        Started();
        Ads.Cache();
    }
}

sealed class ScriptedAds : IAdSdk
{
    public readonly List<(RewardSlot slot, IRewardVideoLoadListener listener)> Loads = new();
    public readonly List<IRewardAdInteractionListener> Shows = new();
    public int Setups;
    public AdUserConfig? LastConfig;
    /// <summary>
    /// Separate from the facade's load state, so a test can make the two disagree.
    /// </summary>
    public bool Ready;

    public void Setup(string appId, string appName, AdUserConfig config) { Setups++; LastConfig = config; }
    public RewardSlotBuilder NewRewardSlot() => new();
    public void LoadRewardVideo(RewardSlot slot, IRewardVideoLoadListener listener) => Loads.Add((slot, listener));
    public bool IsReady() => Ready;
    /// <summary>
    /// Showing uses up the ready video; another Cache is needed before IsReady is true again.
    /// </summary>
    public void ShowRewardVideo(IRewardAdInteractionListener listener) { Shows.Add(listener); Ready = false; }
    public string GetPreEcpm() => "1.5";
    public string GetNetworkPlacementId() => "p1";
    public string GetNetworkName() => "net";
    public AdEcpmInfo GetShowEcpm() => null!;

    /// <summary>The latest load answers: loaded, then cached.</summary>
    public void Cache()
    {
        // Needs a load to have been requested; with none recorded, this index throws.
        var l = Loads[^1].listener;
        // Set before the callbacks, so code that runs inside them already finds a video ready.
        Ready = true;
        l.OnRewardVideoAdLoad(new RewardVideoAd("x", "net"));
        l.OnRewardVideoAdCached();
    }

    public IRewardAdInteractionListener Last => Shows[^1];
    public static readonly RewardInfo Reward = new("金币", 3, "t", false, false, "net", "", 0, "", 0, 3, "1.5");
}

/// <summary>
/// Keeps the listener of every Init, so a test can answer an earlier check by index, while Succeed
/// answers the latest.
/// </summary>
sealed class ScriptedAgeCheck : IAgeCheckSdk
{
    public readonly List<AgeCheckListener> Inits = new();
    public string? LastGameId;
    public static readonly AgeCheckUser User = new("u1", "Tester", 18, true);

    public void Init(string gameId, ScreenOrientation orientation, AgeCheckListener listener) { LastGameId = gameId; Inits.Add(listener); }
    public string UserText(AgeCheckUser user) => "user:" + user.UserId;
    public void Succeed() => Inits[^1].OnSucceeded(User);
}
