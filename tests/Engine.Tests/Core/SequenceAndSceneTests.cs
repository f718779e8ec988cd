/*
 * Checks when coroutines resume and when scene switches take effect, by stepping a runtime frame
 * by frame. Runner's coroutines write to a log that the sequence tests compare with the expected
 * frame numbers. The scene tests register two small scenes through WithScenes, load the first at
 * once with LoadNow, then request the second and run frames until the switch has happened.
 */
using System.Collections;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.Core;

sealed class Runner : Behaviour
{
    public readonly List<string> log = new();
    public IEnumerator Waits()
    {
        log.Add($"start {Time.frameCount}");
        yield return null;
        log.Add($"next frame {Time.frameCount}");
        yield return new WaitForSeconds(0f);
        log.Add($"zero wait {Time.frameCount}");
        yield return new WaitForSeconds(0.1f);
        log.Add($"0.1 s {Time.frameCount}");
        yield return WaitForFixedUpdate.Instance;
        log.Add($"fixed {Time.inFixedTimeStep}");
        yield return WaitForEndOfFrame.Instance;
        log.Add("end of frame");
    }
    /// <summary>
    /// Has no end of its own, so the log stops growing only when the runtime drops the coroutine.
    /// </summary>
    public IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
}

public class SequenceTests
{
    [Fact]
    public void Waits_resume_at_the_documented_points()
    {
        var rt = TestRuntime.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        rt.Frame(1 / 60f);
        r.StartCoroutine(r.Waits());
        for (int i = 0; i < 12; i++) rt.Frame(1 / 60f);
        // StartCoroutine runs the body up to its first yield at once, hence start 1 after one
        // frame. A zero wait still costs a frame, and 0.1 s at 60 frames per second is 6 frames,
        // so the wait begun in frame 3 ends in frame 9.
        Assert.Equal(new[] { "start 1", "next frame 2", "zero wait 3", "0.1 s 9", "fixed True", "end of frame" }, r.log);
    }

    [Fact]
    public void A_sequence_survives_a_disabled_component_and_stops_with_a_deactivated_object()
    {
        var rt = TestRuntime.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Forever());
        r.enabled = false;
        rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);
        int ticks = r.log.Count;
        // One tick comes from StartCoroutine itself and one from each of the two frames, although
        // the component is disabled.
        Assert.Equal(3, ticks);
        r.gameObject.SetActive(false);
        rt.Frame(1 / 60f);
        // Activating the object again does not revive the coroutine: the count stays at 3.
        r.gameObject.SetActive(true);
        rt.Frame(1 / 60f);
        Assert.Equal(ticks, r.log.Count);
    }

    [Fact]
    public void Repeated_scheduling_runs_after_the_delay_then_every_period()
    {
        var rt = TestRuntime.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        var times = new List<int>();
        r.InvokeRepeating(() => times.Add(Time.frameCount), 0.5f, 1f);
        // 160 frames are about 2.67 s, enough for the calls at 0.5, 1.5 and 2.5 s but not for a
        // fourth at 3.5 s.
        for (int i = 0; i < 160; i++) rt.Frame(1 / 60f);
        Assert.Equal(new[] { 30, 90, 150 }, times); // frame 30 ends at 0.5 s
    }
}

public class SceneTests
{
    /// <summary>
    /// Registers First at index 0 and Second at index 1 without loading either. Each builder notes
    /// its name when it runs, so the list shows which scenes were built and in what order.
    /// </summary>
    static Runtime WithScenes(List<string> built)
    {
        var rt = TestRuntime.Create();
        rt.Scenes.BuildList.Add(new SceneEntry("First", s => { built.Add("First"); new GameObject("a"); }));
        rt.Scenes.BuildList.Add(new SceneEntry("Second", s => { built.Add("Second"); new GameObject("b"); }));
        return rt;
    }

    [Fact]
    public void A_load_switches_at_the_end_of_the_frame_and_the_old_objects_become_absent()
    {
        var built = new List<string>();
        var rt = WithScenes(built);
        rt.Scenes.LoadNow(0);
        var a = GameObject.Find("a");
        Assert.NotNull(a);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // This only asks for the switch; the old object is still alive until the frame below has
        // run.
        SceneManager.LoadScene("Second");
        Assert.True(a.IsAlive());
        rt.Frame(1 / 60f);
        Assert.False(a.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal("Second", SceneManager.GetActiveScene()?.name);
        Assert.NotNull(GameObject.Find("b"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_below_one_over_several_frames_then_switches()
    {
        var built = new List<string>();
        var rt = WithScenes(built);
        rt.Scenes.LoadNow(0);
        var op = SceneManager.LoadSceneAsync(1);
        var seen = new List<float>();
        // The limit of 6 frames turns a load that does not finish into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 6 && !op.isDone; i++)
        {
            rt.Frame(1 / 60f);
            seen.Add(op.progress);
        }
        Assert.True(op.isDone);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 3);
        // Progress is read after each frame, so the last entry belongs to the frame that finished
        // the load; the earlier ones must stay below 1.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.99f));
        Assert.Equal(new[] { "First", "Second" }, built);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_host_that_collects_gets_one_pending_collection_per_load(bool hostCollects, bool collect, bool pending)
    {
        var built = new List<string>();
        var rt = WithScenes(built);
        // Both flags are set before the load because it is the load that makes a collection
        // pending, and only when both are true.
        rt.Scenes.HostCollects = hostCollects;
        rt.Scenes.CollectAfterLoad = collect;
        rt.Scenes.LoadNow(0);
        Assert.Equal(pending, rt.Scenes.TakePendingCollect());
        // Taking the pending collection clears it, so a second call gives false, and a frame
        // without a load adds none.
        Assert.False(rt.Scenes.TakePendingCollect());
        rt.Frame(1 / 60f);
        Assert.False(rt.Scenes.TakePendingCollect());
        SceneManager.LoadScene(1);
        rt.Frame(1 / 60f);
        Assert.Equal(pending, rt.Scenes.TakePendingCollect());
    }

    /// <summary>The pointer's last press and hover on an object of the old scene do not outlive the switch.</summary>
    [Fact]
    public void A_switch_drops_the_pointer_state_of_the_old_scene()
    {
        var built = new List<string>();
        var rt = WithScenes(built);
        rt.Scenes.LoadNow(0);
        var a = GameObject.Find("a");
        Assert.NotNull(a);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var p = EventSystem.current.pointer;
        // The doomed object and the kept one are both placed in the pointer state, to show that
        // the switch clears references to the destroyed object and leaves lastPress on the
        // survivor.
        EventSystem.current.SetSelectedGameObject(a);
        p.pointerPress = a;
        p.lastPress = kept;
        p.hovered.Add(a);
        p.hovered.Add(kept);
        p.pointerPressRaycast = new RaycastResult { gameObject = a };
        SceneManager.LoadScene(1);
        rt.Frame(1 / 60f);
        Assert.Null(p.pointerPress);
        Assert.Same(kept, p.lastPress);
        Assert.DoesNotContain(a, p.hovered);
        Assert.False(p.pointerPressRaycast.isValid);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_switches()
    {
        var built = new List<string>();
        var rt = WithScenes(built);
        rt.Scenes.LoadNow(0);
        // With two scenes registered, index 7 and an unknown name each log one error, and the
        // active scene stays.
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("Nope");
        rt.Frame(1 / 60f);
        Assert.Equal("First", SceneManager.GetActiveScene()?.name);
        Assert.Equal(2, rt.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
