using System.Globalization;

namespace Velto.Sdk;

/// <summary>
/// Desktop stand-in of the rewarded-video SDK. Nothing goes online: a load answers after
/// <see cref="LoadSeconds"/> (loaded, then cached a frame later), and a shown video plays in the
/// <see cref="AdOverlay"/> for <see cref="VideoSeconds"/>. Every callback comes later, on the main thread.
/// </summary>
public sealed class DesktopAdSdk : IAdSdk
{
    public const float LoadSeconds = 1f;
    public const float VideoSeconds = 5f;
    public const float SkipAfter = 2f;
    public const int NoFillCode = 20001;
    public const int NotReadyCode = 40002;
    public const string NetworkName = "velto-house";

    readonly AdMode mode;
    int cached;          // loaded videos waiting to be shown
    int showCount, loadCount;
    bool playing;
    AdEcpmInfo? lastShow;

    public DesktopAdSdk(AdMode mode) { this.mode = mode; }

    public AdMode Mode => mode;
    public bool IsSetUp { get; private set; }
    public AdUserConfig? Config { get; private set; }
    public RewardSlot? LastSlot { get; private set; }
    public int LoadCount => loadCount;

    public void Setup(string appId, string appName, AdUserConfig config)
    {
        IsSetUp = true;
        Config = config;
    }

    public RewardSlotBuilder NewRewardSlot() => new();

    public void LoadRewardVideo(RewardSlot slot, IRewardVideoLoadListener listener)
    {
        LastSlot = slot;
        loadCount++;
        int n = loadCount;
        // Even a wait of 0 answers on the next frame, so the listener is not called from inside
        // the load request.
        float wait = mode == AdMode.Instant ? 0 : LoadSeconds;
        SdkHost.Get().After(wait, () =>
        {
            if (mode == AdMode.NoFill)
            {
                listener.OnError(NoFillCode, "no ad to fill (desktop stand-in, --ads nofill)");
                return;
            }
            // Counted before the listener hears of it, so IsReady can already be true inside
            // OnRewardVideoAdLoad.
            cached++;
            listener.OnRewardVideoAdLoad(new RewardVideoAd(slot.CodeId, NetworkName));
            // the video file lands in the cache a frame after the ad itself
            SdkHost.Get().After(0, listener.OnRewardVideoAdCached);
        });
    }

    public bool IsReady() => cached > 0 && !playing;

    public void ShowRewardVideo(IRewardAdInteractionListener listener)
    {
        if (!IsReady())
        {
            SdkHost.Get().After(0, () => listener.OnAdShowFailed(NotReadyCode, "no cached video to show"));
            return;
        }
        cached--;
        playing = true;
        showCount++;
        lastShow = new AdEcpmInfo(NetworkName, "", "9" + showCount.ToString("D8", CultureInfo.InvariantCulture), "L1", "0.00", 0,
            "", "req-" + showCount.ToString(CultureInfo.InvariantCulture), "RewardVideo", "", "", "desktop", "", "");
        var reward = mode == AdMode.NoReward ? null : Reward(showCount);
        if (mode == AdMode.Instant)
        {
            SdkHost.Get().After(0, () =>
            {
                listener.OnAdShow();
                listener.OnVideoComplete();
                listener.OnRewardVerify(true, reward!); // an instant video always rewards
                playing = false;
                listener.OnAdClose();
            });
            return;
        }
        AdOverlay.Get().Play(listener, reward, () => playing = false);
    }

    static RewardInfo Reward(int n) => new("金币", 3, "trade-" + n.ToString(CultureInfo.InvariantCulture), true, true,
        NetworkName, "", 0, "", 0, 3f, "0.00");

    public string GetPreEcpm() => lastShow?.Ecpm ?? "";
    public string GetNetworkPlacementId() => lastShow?.SlotId ?? "";
    public string GetNetworkName() => lastShow?.NetworkName ?? "";
    public AdEcpmInfo? GetShowEcpm() => lastShow;
}
