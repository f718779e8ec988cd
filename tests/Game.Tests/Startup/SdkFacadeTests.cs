/*
 * Pins the SDK facade's contract against scripted SDKs that answer only when told to. The tests
 * start through SdkFixture or Initialize, then call the recorded listeners by hand and check load
 * state, requested loads, log lines and callbacks between steps. The age check's success starts
 * the first load, a cached video makes the state Loaded, a reported show empties it, and a close
 * asks for the next. Rewards follow the verify callback alone. Callbacks from a worker thread wait
 * for the next frame, while those on the main thread run at once.
 */
using System.Text.Json;
using Velto.Engine;
using Velto.Sdk;
using State = RewardVideoAdManager.LoadState;

namespace Game.Tests.Startup;

public class SdkFacadeTests
{
    /// <summary>
    /// xUnit creates the class for each test, so every case starts with a new runtime and empty
    /// recordings.
    /// </summary>
    readonly SdkFixture f = new();

    [Fact]
    public void The_preload_tick_runs_at_once_and_every_five_seconds_but_loads_nothing_before_initialise()
    {
        // Adding the component ticks straight away, before any frame is stepped. The log shows the
        // tick, but without Initialize it asks for no load.
        new GameObject("sdk").AddComponent<SDKManager>();
        Assert.Equal(1, f.LinesWith("InvokeRepeat LoadRewardVideo"));
        f.Run(5f);
        Assert.Equal(2, f.LinesWith("InvokeRepeat LoadRewardVideo"));
        Assert.Empty(f.Ads.Loads);

        // This load comes from the age check's success and not from a tick.
        f.Started();
        Assert.Single(f.Ads.Loads);
        f.Ads.Loads[0].listener.OnError(20001, "no fill");
        Assert.Equal(State.NotLoaded, f.State);
        f.Run(5f);
        Assert.Equal(2, f.Ads.Loads.Count); // the schedule is the only retry
        Assert.Equal(State.Loading, f.State);
    }

    [Fact]
    public void A_second_manager_destroys_the_kept_one_and_is_not_kept_itself()
    {
        var first = new GameObject("a").AddComponent<SDKManager>();
        var second = new GameObject("b").AddComponent<SDKManager>();
        f.Frames(1);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Null(SDKManager.Kept);
        // One tick for each manager, made as it was added.
        Assert.Equal(2, f.LinesWith("InvokeRepeat LoadRewardVideo"));
    }

    /// <summary>
    /// Each row starts with one load. A tick loads only from NotLoaded, a close loads from any
    /// state, and only the cached callback gives Loaded. Asking for a show changes nothing until
    /// the SDK reports it shown. So "cache show shown tick close" counts 1 at the start, 2 at the
    /// tick and 3 at the close.
    /// </summary>
    public static TheoryData<string, State, int> Steps => new()
    {
        // steps after a started facade (one load under way) → state, loads asked for in all
        { "", State.Loading, 1 },
        { "tick", State.Loading, 1 },
        { "error", State.NotLoaded, 1 },
        { "error tick", State.Loading, 2 },
        { "loaded", State.Loading, 1 },
        { "cache", State.Loaded, 1 },
        { "cache tick", State.Loaded, 1 },
        { "cache show", State.Loaded, 1 },
        { "cache show shown", State.NotLoaded, 1 },
        { "cache show shown tick", State.Loading, 2 },
        { "cache show shown close", State.Loading, 2 },
        { "cache show shown tick close", State.Loading, 3 }, // close loads whatever is under way
        { "cache show showfailed", State.Loaded, 1 },
        { "cache show shown complete verify skipped bar videoerror", State.NotLoaded, 1 },
        { "close", State.Loading, 2 },
    };

    [Theory, MemberData(nameof(Steps))]
    public void Load_state_follows_the_callbacks(string steps, State expected, int loads)
    {
        f.Started();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Looked up again at every step because a tick or a close may have added a newer load.
            var load = f.Ads.Loads[^1].listener;
            switch (step)
            {
                case "tick": SDKManager.Instance.LoadADs(); break;
                case "error": load.OnError(1, "x"); break;
                case "loaded": load.OnRewardVideoAdLoad(new RewardVideoAd("x", "n")); break;
                case "cache": f.Ads.Cache(); break;
                case "show": SDKManager.Instance.ShowRewardedVideo(() => { }); break;
                case "shown": f.Ads.Last.OnAdShow(); break;
                // With no show recorded, Last would throw, so a listener is built on the current
                // manager to deliver the close. The other show callbacks have no such fallback and
                // need "show" earlier in the steps.
                case "close": (f.Ads.Shows.Count > 0 ? f.Ads.Last : new RewardAdInteractionListener(f.Sdk.rewardVideoAd!)).OnAdClose(); break;
                case "complete": f.Ads.Last.OnVideoComplete(); break;
                case "verify": f.Ads.Last.OnRewardVerify(true, ScriptedAds.Reward); break;
                case "skipped": f.Ads.Last.OnSkippedVideo(); break;
                case "bar": f.Ads.Last.OnAdVideoBarClick(); break;
                case "videoerror": f.Ads.Last.OnVideoError(3, "bad"); break;
                case "showfailed": f.Ads.Last.OnAdShowFailed(4, "fail"); break;
                // A misspelt step fails the case instead of being passed over.
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(expected, f.State);
        Assert.Equal(loads, f.Ads.Loads.Count);
    }

    [Fact]
    public void The_reward_comes_with_the_verify_callback_alone_and_runs_the_latest_action()
    {
        f.Ready();
        var got = new List<string>();
        SDKManager.Instance.ShowRewardedVideo(() => got.Add("revive"));
        // Kept so that the first show's listener can still be called after the second request.
        var watched = f.Ads.Last;
        watched.OnAdShow();
        watched.OnVideoComplete();
        watched.OnAdClose();
        Assert.Empty(got); // completion and close grant nothing

        // a request that finds no video still replaces the stored action
        SDKManager.Instance.ShowRewardedVideo(() => got.Add("coins"));
        // The close put the manager back to Loading, so the second request opens no show. Its
        // action is stored all the same, and the first listener's verify runs it.
        Assert.Single(f.Ads.Shows);
        watched.OnRewardVerify(false, ScriptedAds.Reward); // neither flag is consulted
        Assert.Equal(new[] { "coins" }, got);
        // The reward details may be null: the action runs again without them.
        watched.OnRewardVerify(true, null!);
        Assert.Equal(new[] { "coins", "coins" }, got); // not cleared after it ran
        Assert.Equal(2, f.LinesWith("OnReceiveRewarded"));
    }

    [Fact]
    public void No_video_ready_logs_one_line_shows_nothing_and_never_runs_the_action()
    {
        // The three requests are refused for different reasons: not initialised, still loading,
        // and an SDK that reports no video although the state is Loaded.
        bool ran = false;
        SDKManager.Instance.ShowRewardedVideo(() => ran = true); // before Initialize
        f.Started();
        SDKManager.Instance.ShowRewardedVideo(() => ran = true); // loading
        f.Ads.Cache();
        // Has to follow Cache, which sets Ready to true.
        f.Ads.Ready = false; // the state says Loaded but the SDK has nothing
        SDKManager.Instance.ShowRewardedVideo(() => ran = true);
        Assert.Empty(f.Ads.Shows);
        Assert.False(ran);
        Assert.Equal(3, f.LinesWith("请先加载广告或等广告加载完成"));
        Assert.Equal(3, f.LinesWith("ShowRewardedVideo:"));
        Assert.All(f.Lines.Where(l => l.Contains("请先加载广告", StringComparison.Ordinal)), l => Assert.StartsWith(QuarnSDK.AdTag, l));
    }

    [Fact]
    public void A_load_asks_for_the_placement_with_the_sample_slot()
    {
        f.Started();
        var s = SdkSettings.Current;
        var slot = f.Ads.Loads[0].slot;
        Assert.Equal((s.rewardPlacementId, "金币", 3, s.sampleUserId, s.sampleScenarioId), (slot.CodeId, slot.RewardName, slot.RewardAmount, slot.UserId, slot.ScenarioId));
        // False sorts before true, so the secondary key is moved to the end and the check does not
        // depend on the dictionary's own order.
        Assert.Equal(new[] { s.primaryNetworkKey, s.secondaryNetworkKey }, slot.CustomData.Keys.OrderBy(k => k == s.secondaryNetworkKey));
        foreach (var json in slot.CustomData.Values)
        {
            // Each network's custom data is a JSON object in a string; it is flattened to
            // name=value pairs in the order written.
            var props = JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString());
            Assert.Equal(new[] { "key1=value1", "key2=value2", "key3=value3" }, props);
        }
        Assert.NotNull(f.Ads.LastConfig);
        Assert.True(f.Ads.LastConfig.debugLog);
        Assert.Equal(s.ageCheckGameId, f.AgeCheck.LastGameId);
        Assert.Contains(f.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith(QuarnSDK.AdTag, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_initialise_sets_up_again_with_a_fresh_manager()
    {
        f.Ready();
        // Held to show that the second Initialize replaces the manager instead of reusing it.
        var old = f.Sdk.rewardVideoAd;
        SDKManager.Instance.Initialize(() => { }, () => { });
        Assert.Equal(2, f.Ads.Setups);
        Assert.NotSame(old, f.Sdk.rewardVideoAd);
        // The second age check has not answered yet, so the new manager has no load under way.
        Assert.Equal(State.NotLoaded, f.State);
        // a late answer to the first age check starts the current manager's load
        f.AgeCheck.Inits[0].OnSucceeded(ScriptedAgeCheck.User);
        Assert.Equal(State.Loading, f.State);
        Assert.Equal(2, f.Ads.Loads.Count);
    }

    /// <summary>
    /// "user" is a success with a user and "nouser" a success with null, which counts as a failure.
    /// The rest are failure codes: 2003 and 2005 quit without running either callback, others run
    /// the fail callback.
    /// </summary>
    [Theory]
    [InlineData("user", "load success", false)]
    [InlineData("nouser", "fail", false)]
    [InlineData("2003", "", true)]
    [InlineData("2005", "", true)]
    [InlineData("1001", "fail", false)]
    [InlineData("-1", "fail", false)]
    public void The_age_check_answer_runs_one_callback_or_quits(string answer, string calls, bool quits)
    {
        var got = new List<string>();
        // a success starts the first load before the success callback runs
        SDKManager.Instance.Initialize(() => { if (f.Ads.Loads.Count > 0) got.Add("load"); got.Add("success"); }, () => got.Add("fail"));
        var l = f.AgeCheck.Inits[0];
        switch (answer)
        {
            case "user":
                l.OnSucceeded(ScriptedAgeCheck.User);
                Assert.Contains("防沉迷认证成功 User: user:u1", f.Lines);
                break;
            case "nouser": l.OnSucceeded(null!); break;
            default:
                l.OnFailed(int.Parse(answer), "msg");
                if (!quits) Assert.Contains($"Code: {answer} Message: msg", f.Lines);
                break;
        }
        // "load success" expects two entries in that order, so a load requested only after the
        // success callback would fail here.
        Assert.Equal(calls.Split(' ', StringSplitOptions.RemoveEmptyEntries), got);
        Assert.Equal(quits, f.Rt.QuitRequested);
    }

    /// <summary>Runs <paramref name="calls"/> on a worker thread, as real SDKs call back; what it threw, if anything.</summary>
    static Exception? OnWorker(Action calls)
    {
        Exception? thrown = null;
        var t = new Thread(() =>
        {
            // An exception escaping a thread would bring down the whole test process, so it is
            // caught and handed back to the test.
            try { calls(); }
            catch (Exception e) { thrown = e; }
        });
        t.Start();
        // The main thread is blocked here, so a callback that waited for it would never end; the
        // time limit turns that hang into a failed assertion.
        Assert.True(t.Join(5000));
        return thrown;
    }

    [Fact]
    public void Callbacks_from_another_thread_run_on_the_main_thread_at_the_next_frame_and_keep_the_reward()
    {
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(string what, int thread)>();
        SDKManager.Instance.Initialize(() => ran.Add(("success", Environment.CurrentManagedThreadId)), () => ran.Add(("fail", 0)));
        // Null means the call returned to the worker without throwing. The list staying empty
        // shows the work was only queued.
        Assert.Null(OnWorker(() => f.AgeCheck.Succeed()));
        Assert.Empty(ran);
        f.Frames(1);
        Assert.Equal(new[] { ("success", main) }, ran);
        Assert.Single(f.Ads.Loads);

        // Cache sets the script's Ready flag on the worker at once, but the load state moves only
        // when the frame runs the queued callbacks.
        Assert.Null(OnWorker(() => f.Ads.Cache()));
        f.Frames(1);
        Assert.Equal(State.Loaded, f.State);

        SDKManager.Instance.ShowRewardedVideo(() => ran.Add(("reward", Environment.CurrentManagedThreadId)));
        var shown = f.Ads.Last;
        Assert.Null(OnWorker(() =>
        {
            shown.OnAdShow();
            shown.OnRewardVerify(true, ScriptedAds.Reward);
            shown.OnAdClose();
        }));
        Assert.Equal(State.Loaded, f.State); // nothing ran off the main thread
        f.Frames(1);
        Assert.Equal(("reward", main), ran[^1]);
        // All three queued callbacks ran in that one frame: the show emptied the state and the
        // close started the second load.
        Assert.Equal(State.Loading, f.State);
        Assert.Equal(2, f.Ads.Loads.Count);
        // in the order the SDK called
        var order = f.Lines.Where(l => l.Contains("OnAdShow", StringComparison.Ordinal) || l.Contains("OnReceiveRewarded", StringComparison.Ordinal) || l.Contains("OnAdClose", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).Distinct().ToArray();
        Assert.Equal(new[] { "OnAdShow", "OnReceiveRewarded", "OnAdClose" }, order);
    }

    [Fact]
    public void A_callback_on_the_main_thread_still_runs_at_once()
    {
        f.Ready();
        bool got = false;
        SDKManager.Instance.ShowRewardedVideo(() => got = true);
        // No frame is stepped before the check, so the reward must have run by the time this call
        // returns.
        f.Ads.Last.OnRewardVerify(true, ScriptedAds.Reward);
        Assert.True(got);
    }
}
