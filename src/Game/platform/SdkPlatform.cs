using System.Collections;
using Velto.Engine;

namespace Velto.Sdk;

/// <summary>How the desktop advertising stand-in answers (the --ads option).</summary>
public enum AdMode
{
    /// <summary>Loads succeed after about a second; videos play for 5 s and verify the reward.</summary>
    Fill,
    /// <summary>Every load fails.</summary>
    NoFill,
    /// <summary>Videos play but never verify the reward.</summary>
    NoReward,
    /// <summary>Loads and videos finish on the next frame, with no overlay (headless runs, tests).</summary>
    Instant,
}

/// <summary>
/// The two SDKs of this run. On the desktop they are stand-ins chosen by the host's options; tests may
/// put their own in. Both start over with each engine runtime.
/// </summary>
public static class SdkPlatform
{
    /// <summary>Mode of the advertising stand-in (set by the host before the first use).</summary>
    public static AdMode AdMode
    {
        get => GameContext.Live.AdMode;
        set => GameContext.Live.AdMode = value;
    }

    /// <summary>When set, the age-check stand-in fails with this code.</summary>
    public static int? AgeCheckFailCode
    {
        get => GameContext.Live.AgeCheckFailCode;
        set => GameContext.Live.AgeCheckFailCode = value;
    }

    /// <summary>The ad SDK; setting null goes back to the desktop stand-in.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IAdSdk Ads
    {
        get { var c = GameContext.Live; return c.ads ??= new DesktopAdSdk(c.AdMode); }
        set => GameContext.Live.ads = value;
    }

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IAgeCheckSdk AgeCheck
    {
        get { var c = GameContext.Live; return c.ageCheck ??= new DesktopAgeCheck(c.AgeCheckFailCode); }
        set => GameContext.Live.ageCheck = value;
    }

    public static AdMode ParseAdMode(string s) => s switch
    {
        "fill" => AdMode.Fill,
        "nofill" => AdMode.NoFill,
        "noreward" => AdMode.NoReward,
        "instant" => AdMode.Instant,
        _ => throw new ArgumentException($"--ads must be fill, nofill, noreward or instant, not '{s}'"),
    };
}

/// <summary>
/// A kept-alive object on which the stand-ins run their callbacks: later, on the main thread, on
/// unscaled time, in the order they were scheduled.
/// </summary>
public sealed class SdkHost : Behaviour
{
    public static SdkHost Get()
    {
        var c = GameContext.Live;
        if (c.sdkHost.IsAlive() && c.sdkHost.gameObject.activeInHierarchy) return c.sdkHost;
        var go = new GameObject("SdkHost");
        DontDestroyOnLoad(go);
        c.sdkHost = go.AddComponent<SdkHost>();
        return c.sdkHost;
    }

    readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>Hands a callback from any thread to this host's runtime; it runs at the next frame's update.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    protected override void Update()
    {
        while (posted.TryDequeue(out var a)) a();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> unscaled seconds (0: on the next frame).</summary>
    public void After(float seconds, Action action) => StartCoroutine(Later(seconds, action));

    static IEnumerator Later(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        action();
    }
}
