using Velto.Engine;

namespace Velto.Sdk;

/// <summary>Shows one rewarded video as soon as the facade has one ready (the --show-ad option, to look at the player).</summary>
public sealed class AdPreview : Behaviour
{
    public static void Create()
    {
        var go = new GameObject("AdPreview");
        DontDestroyOnLoad(go);
        go.AddComponent<AdPreview>();
    }

    protected override void Update()
    {
        if (SDKManager.Instance is not QuarnSDK q || q.rewardVideoAd?.loadState != RewardVideoAdManager.LoadState.Loaded) return;
        SDKManager.Instance.ShowRewardedVideo(() => Log.Info("preview video rewarded"));
        Destroy(gameObject);
    }
}
