using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Sdk;
using State = RewardVideoAdManager.LoadState;

namespace Game.Tests.Startup;

/// <summary>The desktop stand-ins behind the facade, on their own clock: what a player of each --ads mode gets.</summary>
public class DesktopStandInTests
{
    const float Dt = 1 / 60f;
    readonly Runtime rt = TestRuntime.Create();
    readonly List<string> rewards = new();

    /// <summary>
    /// A null ageFail lets the age check succeed; a number makes it fail with that code.
    /// </summary>
    void Start(AdMode mode, int? ageFail = null)
    {
        RuntimeScope.Reset();
        SdkPlatform.Ads = new DesktopAdSdk(mode);
        SdkPlatform.AgeCheck = new DesktopAgeCheck(ageFail);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) rt.Frame(Dt); }
    /// <summary>
    /// Rounds up, so at least the asked time passes: Run(0.01f) is still one whole frame.
    /// </summary>
    void Run(float s) => Frames((int)MathF.Ceiling(s / Dt));
    QuarnSDK Sdk => (QuarnSDK)SDKManager.Instance;
    State LoadState => Sdk.rewardVideoAd.loadState;

    /// <summary>Ad callbacks logged since <paramref name="from"/>, tag and details dropped.</summary>
    string[] AdLines(int from = 0) => rt.Log.Entries.Skip(from).Select(e => e.Text)
        .Where(t => t.StartsWith(QuarnSDK.AdTag, StringComparison.Ordinal) && !t.Contains("InvokeRepeat"))
        .Select(t => t[QuarnSDK.AdTag.Length..].Split(' ')[0]).Distinct().ToArray();

    void Click(PressButton b)
    {
        var p = b.ScreenCentre(); // from the top left, as a replay gives it
        // The pointer input counts y from the bottom: on a screen 1920 high, a centre 100 from the
        // top is passed as 1820. Press and release then get a frame each.
        float y = rt.Input.screenHeight - p.Y;
        rt.Input.HostPointerDown(p.X, y);
        rt.Frame(Dt);
        rt.Input.HostPointerUp(p.X, y);
        rt.Frame(Dt);
    }

    /// <summary>Initialised, the age check answered and the first video cached.</summary>
    int Loaded(AdMode mode)
    {
        Start(mode);
        bool ok = false;
        SDKManager.Instance.Initialize(() => ok = true, () => { });
        // The margin is kept small so that the age check has answered but the load it starts is
        // still under way for the Loading check below.
        Run(DesktopAgeCheck.AnswerDelay + 0.05f);
        Assert.True(ok);
        Assert.Equal(State.Loading, LoadState);
        Run(DesktopAdSdk.LoadSeconds + 0.1f);
        Assert.Equal(State.Loaded, LoadState);
        // Taken before the request, so the ShowRewardedVideo line itself is among those
        // AdLines(mark) returns.
        int mark = rt.Log.Entries.Count;
        SDKManager.Instance.ShowRewardedVideo(() => rewards.Add("reward"));
        Assert.Equal(State.Loaded, LoadState); // the show is reported a frame later
        return mark;
    }

    [Fact]
    public void A_watched_video_verifies_at_the_end_and_closes_on_the_close_control()
    {
        int mark = Loaded(AdMode.Fill);
        // The show is reported on a frame after the request, and that report is what turns Loaded
        // into NotLoaded.
        Frames(2);
        Assert.Equal(State.NotLoaded, LoadState);
        var overlay = AdOverlay.Get();
        Assert.True(overlay.Playing);
        // Stops a little short of the end, and the 0.3 s run below crosses it, so reward and close
        // control are tied to the end of the video.
        Run(DesktopAdSdk.VideoSeconds - 0.2f);
        Assert.Empty(rewards);
        Assert.False(overlay.Close.gameObject.activeInHierarchy);
        Run(0.3f);
        Assert.Equal(new[] { "reward" }, rewards);
        Assert.True(overlay.Close.gameObject.activeInHierarchy);
        Click(overlay.Close);
        Assert.False(overlay.Playing);
        Assert.Equal(State.Loading, LoadState);
        // AdLines drops repeats, so this checks the order in which names first appear, not how
        // often each was logged. It is read before the next load answers, so no load callbacks
        // need filtering out.
        Assert.Equal(new[] { "ShowRewardedVideo:", "OnAdShow", "OnVideoComplete", "OnRewardVerify", "OnReceiveRewarded", "OnAdClose" }, AdLines(mark));
        Run(DesktopAdSdk.LoadSeconds + 0.1f);
        Assert.Equal(State.Loaded, LoadState); // the next video is ready
    }

    [Fact]
    public void The_exit_control_comes_after_two_seconds_and_grants_nothing()
    {
        int mark = Loaded(AdMode.Fill);
        var overlay = AdOverlay.Get();
        Run(DesktopAdSdk.SkipAfter - 0.2f);
        Assert.False(overlay.Skip.gameObject.activeInHierarchy);
        Run(0.3f);
        Assert.True(overlay.Skip.gameObject.activeInHierarchy);
        Click(overlay.Skip);
        Assert.False(overlay.Playing);
        // Waits a full video length after the exit, so a reward that came late would still be
        // caught.
        Run(DesktopAdSdk.VideoSeconds);
        Assert.Empty(rewards);
        // Closing started another load, which has had time to answer during the wait. Its callback
        // lines are filtered out to leave only those of the show.
        Assert.Equal(new[] { "ShowRewardedVideo:", "OnAdShow", "expressrewardAd", "OnAdClose" },
            AdLines(mark).Where(l => !l.StartsWith("OnRewardVideoAd") && l != "OnRVLoaded").ToArray());
    }

    [Fact]
    public void Presses_under_the_video_do_not_reach_the_game()
    {
        var canvas = UiParts.ScreenCanvas("Game", 0);
        // The button covers 1080 by 1920 around the middle, so the click at its centre lands where
        // the overlay lies on top of it.
        var under = UiParts.Button("UnderButton", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920), Color.white, "x", 40, Color.black);
        Loaded(AdMode.Fill);
        Frames(2);
        Click(under);
        Assert.Equal(0, under.Clicks);
        // The overlay takes presses rather than just blocking them: one on its bar comes back as
        // an ad callback.
        Click(AdOverlay.Get().Bar);
        Assert.Contains(rt.Log.Entries, e => e.Text.EndsWith("OnAdVideoBarClick", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_reward_mode_the_video_ends_and_closes_but_never_verifies()
    {
        int mark = Loaded(AdMode.NoReward);
        Run(DesktopAdSdk.VideoSeconds + 0.2f);
        Click(AdOverlay.Get().Close);
        Assert.Empty(rewards);
        Assert.Equal(new[] { "ShowRewardedVideo:", "OnAdShow", "OnVideoComplete", "OnAdClose" }, AdLines(mark));
    }

    [Fact]
    public void Instant_videos_run_their_whole_show_on_the_next_frame_without_a_player()
    {
        Start(AdMode.Instant);
        SDKManager.Instance.Initialize(() => { }, () => { });
        Run(DesktopAgeCheck.AnswerDelay + 0.05f);
        // Three frames are enough because this mode does not wait LoadSeconds before its load
        // answers.
        Frames(3);
        Assert.Equal(State.Loaded, LoadState);
        SDKManager.Instance.ShowRewardedVideo(() => rewards.Add("reward"));
        Frames(1);
        Assert.Equal(new[] { "reward" }, rewards);
        // The close inside that same frame has already asked for the next video, hence Loading
        // rather than NotLoaded.
        Assert.Equal(State.Loading, LoadState);
        Assert.Null(GameObject.Find("AdOverlay"));
    }

    [Fact]
    public void No_fill_fails_every_load_and_the_schedule_tries_again()
    {
        Start(AdMode.NoFill);
        // The component supplies the repeating preload tick, which the tests that only use
        // SDKManager.Instance do not add.
        new GameObject("sdk").AddComponent<SDKManager>();
        SDKManager.Instance.Initialize(() => { }, () => { });
        Run(DesktopAgeCheck.AnswerDelay + DesktopAdSdk.LoadSeconds + 0.1f);
        Assert.Equal(State.NotLoaded, LoadState);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("OnRewardVideoAdLoadError-- code : 20001--message : "));
        // One preload period holds one tick. The age check's success made the first load and this
        // tick makes the second.
        Run(SDKManager.PreloadEvery);
        Assert.Equal(2, ((DesktopAdSdk)SdkPlatform.Ads).LoadCount);
        SDKManager.Instance.ShowRewardedVideo(() => rewards.Add("reward"));
        Frames(2);
        Assert.Empty(rewards);
    }

    /// <summary>
    /// Success and an ordinary failure such as 1001 each run their own callback, while 2005 runs
    /// neither and asks the runtime to quit.
    /// </summary>
    [Theory]
    [InlineData(null, "success", false)]
    [InlineData(1001, "fail", false)]
    [InlineData(2005, "", true)]
    public void The_age_check_answers_after_half_a_second(int? code, string expected, bool quits)
    {
        Start(AdMode.Fill, code);
        var got = new List<string>();
        SDKManager.Instance.Initialize(() => got.Add("success"), () => got.Add("fail"));
        // The two runs bracket the answer: nothing 0.1 s before the delay, everything about 0.1 s
        // after it.
        Run(DesktopAgeCheck.AnswerDelay - 0.1f);
        Assert.Empty(got);
        Run(0.2f);
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), got);
        Assert.Equal(quits, rt.QuitRequested);
    }

    [Fact]
    public void A_callback_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        Start(AdMode.Fill);
        var host = SdkHost.Get();
        int main = Environment.CurrentManagedThreadId, ranOn = -1;
        var t = new Thread(() => host.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Once joined, the worker has certainly posted, so the -1 below means the action is queued
        // and not merely late.
        t.Join();
        Assert.Equal(-1, ranOn);
        Frames(1);
        Assert.Equal(main, ranOn);
    }
}
