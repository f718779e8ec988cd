using Velto.Engine;

/// <summary>
/// Holds the SDK facade and, as a component of the start scene, preloads a rewarded video at once and
/// then every 5 seconds. The first one is kept alive over scene loads.
/// </summary>
public class SDKManager : Behaviour
{
    public const float PreloadEvery = 5f;

    static SDKManager? SDKInstance
    {
        get => GameContext.Live.sdkKept;
        set => GameContext.Live.sdkKept = value;
    }

    /// <summary>The facade; created on first use.</summary>
    public static BaseSDK Instance
    {
        get
        {
            var c = GameContext.Live;
            return c.sdk ??= new QuarnSDK();
        }
    }

    /// <summary>The component that survives scene loads, if any.</summary>
    internal static SDKManager? Kept
    {
        get => SDKInstance.IsAlive() ? SDKInstance : null;
    }

    protected override void Awake()
    {
        if (SDKInstance.IsAlive())
        {
            Destroy(SDKInstance);
        }
        else
        {
            SDKInstance = this;
            DontDestroyOnLoad(gameObject);
        }
        InvokeRepeating(LoadADs, 0f, PreloadEvery);
    }

    void LoadADs()
    {
        Log.Info(QuarnSDK.AdTag + "InvokeRepeat LoadRewardVideo");
        Instance.LoadADs();
    }
}

/// <summary>What the game asks of the outside SDKs.</summary>
public abstract class BaseSDK
{
    /// <summary>Sets both SDKs up; later exactly one of the two runs (or the application quits).</summary>
    public abstract void Initialize(Action success, Action fail);
    /// <summary>Starts loading a rewarded video when none is loaded or loading.</summary>
    public abstract void LoadADs();
    /// <summary>Shows the loaded rewarded video; <paramref name="action"/> runs when the reward is confirmed.</summary>
    public abstract void ShowRewardedVideo(Action action);
    public abstract void OnReceiveRewarded();
    public abstract void OnRvLoaded();
}
