using Velto.Engine;

/// <summary>
/// Where the reward panels ask for a rewarded video. The grant action runs only when the video's reward is
/// confirmed; with no video ready nothing runs.
/// </summary>
public static class RewardedVideo
{
    static readonly Action<Action> NoVideo = _ => Log.Info("请先加载广告或等广告加载完成");

    static RewardedVideo() => RuntimeScope.OnReset(() => Request = NoVideo);

    /// <summary>Replaced by the advertising facade at start-up and by tests.</summary>
    public static Action<Action> Request = NoVideo;

    public static void Show(Action grant) => Request(grant);
}
