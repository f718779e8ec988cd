namespace Velto.Sdk;

/// <summary>
/// The rewarded-video advertising SDK as the game uses it. Every listener call arrives later, on the
/// main thread, in the order the SDK produces them.
/// </summary>
public interface IAdSdk
{
    /// <summary>Sets the SDK up; may be called again (it starts over).</summary>
    void Setup(string appId, string appName, AdUserConfig config);

    /// <summary>A fresh builder for a rewarded-video slot.</summary>
    RewardSlotBuilder NewRewardSlot();

    void LoadRewardVideo(RewardSlot slot, IRewardVideoLoadListener listener);

    /// <summary>True when a loaded video can be shown now.</summary>
    bool IsReady();

    void ShowRewardVideo(IRewardAdInteractionListener listener);

    // values of the last shown video, for the log only
    string GetPreEcpm();
    string GetNetworkPlacementId();
    string GetNetworkName();
    /// <summary>The show record of the last shown video, or null when it could not be read.</summary>
    AdEcpmInfo? GetShowEcpm();
}

/// <summary>User configuration passed at set-up.</summary>
public sealed class AdUserConfig
{
    public bool debugLog;
}

/// <summary>Description of a rewarded-video slot, as built by <see cref="RewardSlotBuilder"/>.</summary>
public sealed record RewardSlot(string CodeId, string RewardName, int RewardAmount, string UserId, string ScenarioId,
    IReadOnlyDictionary<string, string> CustomData);

public sealed class RewardSlotBuilder
{
    string codeId = "", rewardName = "", userId = "", scenarioId = "";
    int rewardAmount;
    IReadOnlyDictionary<string, string> customData = new Dictionary<string, string>();

    public RewardSlotBuilder SetCodeId(string v) { codeId = v ?? ""; return this; }
    public RewardSlotBuilder SetRewardName(string v) { rewardName = v ?? ""; return this; }
    public RewardSlotBuilder SetRewardAmount(int v) { rewardAmount = v; return this; }
    public RewardSlotBuilder SetUserId(string v) { userId = v ?? ""; return this; }
    public RewardSlotBuilder SetScenarioId(string v) { scenarioId = v ?? ""; return this; }
    public RewardSlotBuilder SetCustomData(IReadOnlyDictionary<string, string> v) { customData = v ?? new Dictionary<string, string>(); return this; }
    public RewardSlot Build() => new(codeId, rewardName, rewardAmount, userId, scenarioId, customData);
}

/// <summary>A loaded rewarded video, as handed to the load listener.</summary>
public sealed record RewardVideoAd(string CodeId, string NetworkName);

/// <summary>The SDK's reward record of a watched video.</summary>
public sealed record RewardInfo(
    string RewardName, int RewardAmount, string TradeId, bool ServerVerified, bool NetworkVerified,
    string NetworkName, string Reason, int ErrorCode, string ErrorMessage, int RewardType, float ProposedReward, string Ecpm)
{
    public override string ToString() =>
        $"rewardName={RewardName} amount={RewardAmount} tradeId={TradeId} serverVerified={ServerVerified} networkVerified={NetworkVerified} " +
        $"network={NetworkName} reason={Reason} errorCode={ErrorCode} errorMsg={ErrorMessage} rewardType={RewardType} proposed={ProposedReward} ecpm={Ecpm}";
}

/// <summary>The show record of a video: which network served it and at what price.</summary>
public sealed record AdEcpmInfo(
    string NetworkName, string CustomNetworkName, string SlotId, string LevelTag, string Ecpm, int BiddingType,
    string ErrorMessage, string RequestId, string PlacementTypeName, string SegmentId, string AbTestId,
    string Channel, string SubChannel, string ScenarioId)
{
    public override string ToString() =>
        $"network={NetworkName} customNetwork={CustomNetworkName} slot={SlotId} level={LevelTag} ecpm={Ecpm} bidding={BiddingType} " +
        $"error={ErrorMessage} request={RequestId} placementType={PlacementTypeName} segment={SegmentId} abTest={AbTestId} " +
        $"channel={Channel} subChannel={SubChannel} scenario={ScenarioId}";
}

public interface IRewardVideoLoadListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(RewardVideoAd ad);
    void OnRewardVideoAdCached();
}

public interface IRewardAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoError(int errCode, string errMsg);
    void OnRewardVerify(bool rewardVerify, RewardInfo rewardInfo);
    void OnSkippedVideo();
    void OnAdShowFailed(int errcode, string errorMsg);
}
