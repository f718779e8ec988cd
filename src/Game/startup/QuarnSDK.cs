using System.Text;
using System.Text.Json;
using Velto.Engine;
using Velto.Sdk;

/// <summary>The facade over the advertising SDK and the age check.</summary>
public class QuarnSDK : BaseSDK
{
    /// <summary>Every advertising line of the log starts with this.</summary>
    public const string AdTag = "[RewardAd] ";

    internal RewardVideoAdManager rewardVideoAd = null!;
    /// <summary>Every SDK callback runs on the main thread, whichever thread the SDK calls from.</summary>
    internal readonly SdkMainThread main = new();
    Action? receiveRewardAction;
    // run when a video has loaded; the game itself sets none
    internal Action? rvLoadedAction;

    static SdkSettings Settings => SdkSettings.Current;

    public override void Initialize(Action success, Action fail)
    {
        var s = Settings;
        SdkPlatform.Ads.Setup(s.adAppId, s.appName, new AdUserConfig { debugLog = true });
        rewardVideoAd = new RewardVideoAdManager(s.rewardPlacementId, true) { main = main };
        Log.Error(AdTag + "ad SDK initialised");
        // reads the field when it runs: an answer to an earlier Initialize starts the current manager
        Action initad = () =>
        {
            if (rewardVideoAd.loadState != RewardVideoAdManager.LoadState.NotLoaded) return;
            rewardVideoAd.loadState = RewardVideoAdManager.LoadState.Loading;
            rewardVideoAd.LoadAdId();
        };
        SdkPlatform.AgeCheck.Init(s.ageCheckGameId, ScreenOrientation.Portrait, new AgeCheckListenerProxy(success, fail, initad) { main = main });
    }

    public override void LoadADs()
    {
        if (rewardVideoAd == null || rewardVideoAd.loadState != RewardVideoAdManager.LoadState.NotLoaded) return;
        rewardVideoAd.loadState = RewardVideoAdManager.LoadState.Loading;
        rewardVideoAd.LoadAdId();
    }

    public override void ShowRewardedVideo(Action action)
    {
        Log.Info(AdTag + "ShowRewardedVideo:");
        receiveRewardAction = action;
        ForgetOnUnload();
        if (rewardVideoAd == null)
        {
            Log.Info(AdTag + RewardVideoAdManager.NotReadyLine);
            return;
        }
        rewardVideoAd.ShowRewardAd();
    }

    Runtime listening = null!;

    // a callback into a level that has been unloaded would keep that whole level in memory
    void ForgetOnUnload()
    {
        var rt = Runtime.Current;
        if (listening == rt) return;
        listening = rt;
        rt.Scenes.SceneLoaded += _ =>
        {
            if (receiveRewardAction?.Target is Component c && !c.Exists) receiveRewardAction = null;
        };
    }

    public override void OnReceiveRewarded()
    {
        Log.Info(AdTag + "OnReceiveRewarded");
        receiveRewardAction?.Invoke();
    }

    public override void OnRvLoaded()
    {
        Log.Info(AdTag + "OnRVLoaded");
        rvLoadedAction?.Invoke();
    }

    /// <summary>Hands the age check's answer to the start-up callbacks.</summary>
    public class AgeCheckListenerProxy : AgeCheckListener
    {
        public readonly Action success, fail, initad;
        /// <summary>Where the answer runs; absent: where it comes.</summary>
        internal SdkMainThread? main;

        void OnMain(Action callback)
        {
            if (main != null) main.Run(callback);
            else callback();
        }

        public AgeCheckListenerProxy(Action success, Action fail, Action initad)
        {
            this.success = success;
            this.fail = fail;
            this.initad = initad;
        }

        public override void OnSucceeded(AgeCheckUser user) => OnMain(() => Succeeded(user));

        public override void OnFailed(int code, string message) => OnMain(() => Failed(code, message));

        void Succeeded(AgeCheckUser user)
        {
            if (user == null)
            {
                fail?.Invoke();
                return;
            }
            Log.Info("防沉迷认证成功 User: " + SdkPlatform.AgeCheck.UserText(user));
            initad?.Invoke();
            success?.Invoke();
        }

        void Failed(int code, string message)
        {
            if (code == 2005 || code == 2003)
            {
                AgeCheckQuit.Note(code);
                Application.Quit();
                return;
            }
            Log.Info(string.Format("Code: {0} Message: {1}", code, message));
            fail?.Invoke();
        }
    }
}

/// <summary>The one line a player sees on the console when the age check closes the game.</summary>
public static class AgeCheckQuit
{
    public static void Note(int code) => Console.Out.WriteLine(Velto.Texts.Format("quit.age_check", code));
}
