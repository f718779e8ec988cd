/*
 * Carries one rewarded video at a time from load to show and on to the next load. A load request
 * gives the ad SDK the placement and its data with a RewardVideoAdListener, and a show request
 * gives it a RewardAdInteractionListener; both listeners write their results back into loadState.
 * That state goes from NotLoaded to Loading to Loaded, returns to NotLoaded when the video appears
 * or a load fails, and becomes Loading again when the video closes. The listener bodies go through
 * OnMain, so with main set they change the state on the main thread.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velto.Engine;
using Velto.Sdk;

/// <summary>The one rewarded-video placement and its load state.</summary>
public class RewardVideoAdManager
{
    public enum LoadState { NotLoaded = 0, Loading = 1, Loaded = 2 }

    public const string NotReadyLine = "请先加载广告或等广告加载完成";

    public bool isExpress;
    public string adId;
    /// <summary>
    /// Whoever starts a load sets Loading before calling the SDK, so that a second request finds
    /// the state taken and leaves.
    /// </summary>
    public LoadState loadState = LoadState.NotLoaded;
    /// <summary>Where the SDK's callbacks about this placement run; absent: where they come.</summary>
    internal SdkMainThread? main;

    /// <summary>Runs a callback of the SDK on the main thread.</summary>
    internal void OnMain(Action callback)
    {
        if (main != null) main.Run(callback);
        else callback();
    }

    public RewardVideoAdManager(string AdId, bool IsExpress)
    {
        adId = AdId;
        isExpress = IsExpress;
    }

    /// <summary>Starts a load when none is loaded or under way.</summary>
    public void LoadRewardAd()
    {
        if (loadState != LoadState.NotLoaded) return;
        loadState = LoadState.Loading;
        LoadRewardAd(adId, false);
    }

    /// <summary>
    /// Neither checks nor changes loadState: the caller must have set Loading first, as OnAdClose
    /// and QuarnSDK.LoadADs do, or the repeating preload could start a second load beside this one.
    /// </summary>
    internal void LoadAdId() => LoadRewardAd(adId, false);

    void LoadRewardAd(string unitID, bool getExpress)
    {
        var s = SdkSettings.Current;
        string json = JsonMap(("key1", "value1"), ("key2", "value2"), ("key3", "value3"));
        var custom = new Dictionary<string, string>
        {
            [s.primaryNetworkKey] = json,
            [s.secondaryNetworkKey] = json,
        };
        var sdk = SdkPlatform.Ads;
        var slot = sdk.NewRewardSlot()
            .SetCodeId(unitID)
            .SetRewardName("金币")
            .SetRewardAmount(3)
            .SetUserId(s.sampleUserId)
            .SetScenarioId(s.sampleScenarioId)
            .SetCustomData(custom)
            .Build();
        // The listener holds this manager, so a late answer still changes the state of the manager
        // that asked, even if QuarnSDK has created another since.
        sdk.LoadRewardVideo(slot, new RewardVideoAdListener(this));
    }

    /// <summary>Shows the video when one is ready; otherwise logs one line.</summary>
    public void ShowRewardAd()
    {
        var sdk = SdkPlatform.Ads;
        // Both must agree: the state says a video was cached, and the SDK says it can still be
        // shown. During Loading, for example, the call ends with the log line and loadState stays
        // as it is.
        if (loadState != LoadState.Loaded || !sdk.IsReady())
        {
            Log.Info(QuarnSDK.AdTag + NotReadyLine);
            return;
        }
        sdk.ShowRewardVideo(new RewardAdInteractionListener(this));
    }

    internal static string JsonMap(params (string key, string value)[] pairs)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; reading
        // the stream before that would give incomplete JSON. A single pair ("key1", "value1")
        // gives {"key1":"value1"}.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in pairs) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>Receives the answer to a load.</summary>
public class RewardVideoAdListener : IRewardVideoLoadListener
{
    public RewardVideoAdManager instance;

    public RewardVideoAdListener(RewardVideoAdManager instance) { this.instance = instance; }

    public void OnError(int code, string message) => instance.OnMain(() =>
    {
        Log.Error(QuarnSDK.AdTag + "OnRewardVideoAdLoadError-- code : " + code.ToString(CultureInfo.InvariantCulture) + "--message : " + message);
        // Back to NotLoaded, so the next repeating LoadADs call can try again; left at Loading,
        // each later request would be turned away.
        instance.loadState = RewardVideoAdManager.LoadState.NotLoaded;
    });

    /// <summary>
    /// Only logs: the state stays Loading until the video is cached, because that is when it counts
    /// as ready.
    /// </summary>
    public void OnRewardVideoAdLoad(RewardVideoAd ad) => instance.OnMain(() => Log.Info(QuarnSDK.AdTag + "OnRewardVideoAdLoad"));

    public void OnRewardVideoAdCached() => instance.OnMain(() =>
    {
        Log.Info(QuarnSDK.AdTag + "OnRewardVideoAdCached");
        // Set before OnRvLoaded, so that a callback run from there already finds the video ready
        // to show.
        instance.loadState = RewardVideoAdManager.LoadState.Loaded;
        SDKManager.Instance.OnRvLoaded();
    });
}

/// <summary>Receives what happens to a shown video.</summary>
public class RewardAdInteractionListener : IRewardAdInteractionListener
{
    public RewardVideoAdManager instance;

    public RewardAdInteractionListener(RewardVideoAdManager instance) { this.instance = instance; }

    public void OnAdShow() => instance.OnMain(() =>
    {
        Log.Info(QuarnSDK.AdTag + "OnAdShow");
        // The loaded video is used up once it appears, so a further show request is refused until
        // another load has finished.
        instance.loadState = RewardVideoAdManager.LoadState.NotLoaded;
        var sdk = SdkPlatform.Ads;
        Log.Info(QuarnSDK.AdTag + $"OnAdShow preEcpm={sdk.GetPreEcpm()} placement={sdk.GetNetworkPlacementId()} network={sdk.GetNetworkName()}");
        var info = sdk.GetShowEcpm();
        Log.Info(QuarnSDK.AdTag + (info != null ? "OnAdShow showEcpm " + info : "OnAdShow showEcpm record failed to parse"));
    });

    public void OnAdVideoBarClick() => instance.OnMain(() => Log.Info(QuarnSDK.AdTag + "OnAdVideoBarClick"));

    public void OnAdClose() => instance.OnMain(() =>
    {
        Log.Info(QuarnSDK.AdTag + "OnAdClose");
        // LoadAdId does not touch the state, so it is marked here to keep the repeating preload
        // out while the next video loads.
        instance.loadState = RewardVideoAdManager.LoadState.Loading;
        instance.LoadAdId();
    });

    public void OnVideoComplete() => instance.OnMain(() => Log.Info(QuarnSDK.AdTag + "OnVideoComplete"));

    public void OnVideoError(int errCode, string errMsg) => instance.OnMain(() =>
        Log.Error(QuarnSDK.AdTag + $"OnVideoError code={errCode} message={errMsg}"));

    public void OnRewardVerify(bool rewardVerify, RewardInfo rewardInfo) => instance.OnMain(() =>
    {
        Log.Info(QuarnSDK.AdTag + "OnRewardVerify " + (rewardInfo != null ? rewardInfo.ToString() : "no reward record") + $" verify={rewardVerify}");
        SDKManager.Instance.OnReceiveRewarded();
    });

    public void OnSkippedVideo() => instance.OnMain(() => Log.Info(QuarnSDK.AdTag + "expressrewardAd OnSkippedVideo for Android"));

    public void OnAdShowFailed(int errcode, string errorMsg) => instance.OnMain(() =>
        Log.Info(QuarnSDK.AdTag + $"OnAdShowFailed code={errcode} message={errorMsg}"));
}
