/*
 * Drives tweens through a runtime with exact frame steps and checks values, callbacks and
 * lifetime. Each test creates tweens through the static Tween class or transform extensions,
 * advances time with Frames or rt.Frame, and compares the result with hand-computed numbers.
 * Several tests kill or create tweens from inside callbacks, while the service is still updating.
 * Steps such as 0.25 are exact in binary, so most expected moments fall precisely on a frame.
 */
using System.Numerics;
using Velto.Engine.Tweening;

namespace Velto.Engine.Tests.Tweening.Service;

public class TweenServiceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// runtime and the checks on ActiveCount start from zero.
    /// </summary>
    readonly Runtime rt = TestRuntime.Create();

    void Frames(int count, float dt) => TestRuntime.Frames(rt, count, dt);

    /// <summary>
    /// A plain value to tween. The tween reaches it only through the getter and setter closures, so
    /// a test can also change the value by hand in between.
    /// </summary>
    sealed class Box
    {
        public float value;
        public Tweener To(float end, float duration) => Tween.To(() => value, v => value = v, end, duration);
    }

    /// <summary>
    /// Halfway through, OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InQuad gives 0.5 * 0.5 = 0.25, hence
    /// 7.5 and 2.5 of 10. For Unset the test does not call SetEase at all, which exercises the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2, 5f)]
    [InlineData(Ease.Linear, 1, 2.5f)]
    [InlineData(Ease.OutQuad, 2, 7.5f)]
    [InlineData(Ease.Unset, 2, 7.5f)]     // default is OutQuad
    [InlineData(Ease.InQuad, 2, 2.5f)]
    [InlineData(Ease.Linear, 4, 10f)]
    public void Value_follows_the_ease(Ease ease, int quarterSeconds, float expected)
    {
        var box = new Box();
        var t = box.To(10f, 1f);
        if (ease != Ease.Unset) t.SetEase(ease);
        Frames(quarterSeconds, 0.25f);
        Assert.Equal(expected, box.value, 1e-4f);
    }

    [Fact]
    public void Int_and_vector_tweens_interpolate_and_land_exactly()
    {
        int n = 0;
        var v = Vector3.Zero;
        Tween.To(() => n, x => n = x, 10, 1f).SetEase(Ease.Linear);
        Tween.To(() => v, x => v = x, new Vector3(2, 4, -8), 1f).SetEase(Ease.Linear);
        Frames(2, 0.25f);
        Assert.Equal(5, n);
        // Compared without tolerance: these halves are exact in floating point, and the end values
        // must be hit exactly.
        Assert.Equal(new Vector3(1, 2, -4), v);
        Frames(2, 0.25f);
        Assert.Equal(10, n);
        Assert.Equal(new Vector3(2, 4, -8), v);
    }

    [Fact]
    public void Curve_ease_is_stretched_over_the_duration()
    {
        var box = new Box();
        // Keys over 0..2: a straight line, so halfway in time is halfway in value.
        box.To(10f, 1f).SetEase(Curve.Linear(0f, 0f, 2f, 1f));
        // Half of the duration must read the curve at time 1 of its 0 to 2 range, giving 0.5.
        // Reading it at 0.5 without stretching would give 0.25 and a value of 2.5.
        Frames(2, 0.25f);
        Assert.Equal(5f, box.value, 1e-4f);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_it_ends()
    {
        var box = new Box();
        box.To(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        rt.Frame(0.25f);
        Assert.Equal(0f, box.value);
        box.value = 4f;                      // moved by game code while waiting
        rt.Frame(0.25f);                     // delay just ends
        Assert.Equal(4f, box.value, 1e-5f);
        // The start value is now 4, not the 0 from creation, so half a second covers half of the
        // remaining 6 and gives 7.
        Frames(2, 0.25f);
        Assert.Equal(7f, box.value, 1e-4f);
    }

    [Fact]
    public void Delay_overshoot_carries_into_the_tween()
    {
        var box = new Box();
        box.To(10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // The frame overshoots the delay by 0.05 seconds, and that remainder already counts: 0.05
        // of the way to 10 is 0.5.
        rt.Frame(0.3f);
        Assert.Equal(0.5f, box.value, 1e-4f);
    }

    /// <summary>
    /// Half a second of real time passes. A scaled tween at time scale 0.5 sees 0.25 seconds and
    /// reaches 2.5, one at scale 0 stays put but remains active, and unscaled tweens reach 5 in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 5f)]
    [InlineData(0.5f, false, 2.5f)]
    [InlineData(0.5f, true, 5f)]
    public void Unscaled_tweens_ignore_the_time_scale(float timeScale, bool unscaled, float expected)
    {
        var box = new Box();
        var t = box.To(10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        rt.Time.timeScale = timeScale;
        Frames(2, 0.25f);
        Assert.Equal(expected, box.value, 1e-4f);
        Assert.True(t.IsActive);
    }

    /// <summary>
    /// A plain kill leaves the value where it was, 2.5 after a quarter second, and runs only
    /// OnKill. With completion requested, the value jumps to 10 before OnComplete runs, and OnKill
    /// still follows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_completes_only_when_asked(bool complete)
    {
        var box = new Box();
        int completed = 0, killed = 0;
        float valueAtComplete = float.NaN;
        var t = box.To(10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => { completed++; valueAtComplete = box.value; })
            .OnKill(() => killed++);
        rt.Frame(0.25f);
        t.Kill(complete);

        Assert.False(t.IsActive);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(complete ? 10f : 2.5f, box.value, 1e-4f);
        if (complete) Assert.Equal(10f, valueAtComplete);

        // A marker value shows that a dead tween writes nothing more, and a second kill must
        // neither complete it nor repeat a callback.
        box.value = -1f;
        Frames(4, 0.25f);
        t.Kill(true);
        Assert.Equal(-1f, box.value);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Natural_end_applies_the_end_value_before_on_complete_then_kills()
    {
        var box = new Box();
        var log = new List<string>();
        // Assigned null first because the callbacks capture the variable in the same statement
        // that sets it. They run only during later frames, when it holds the tween.
        Tweener t = null!;
        t = box.To(10f, 0.5f)
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add($"complete {box.value} active={t!.IsActive}"))
            .OnKill(() => log.Add("kill"));
        // The tween needs two of the three frames. The last update is reported before completion,
        // the tween already counts as inactive inside OnComplete, and the extra frame must add
        // nothing to the log.
        Frames(3, 0.25f);
        Assert.Equal(new[] { "update", "update", "complete 10 active=False", "kill" }, log);
    }

    [Fact]
    public void Zero_duration_completes_on_the_next_update_not_when_created()
    {
        var box = new Box { value = 1f };
        int completed = 0;
        var t = box.To(10f, 0f).OnComplete(() => completed++);
        Assert.Equal(1f, box.value);
        Assert.Equal(0, completed);
        Assert.True(t.IsActive);
        // A frame of zero length is enough: completion needs an update, not elapsed time.
        rt.Frame(0f);
        Assert.Equal(10f, box.value);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The finishing tween sits between the others in creation order, so its callback kills tweens
    /// on either side of it during the update. Both y tweens report OnKill without OnComplete. The
    /// tween on x that is completing is already inactive, so Kill(x) counts only the other one.
    /// </summary>
    [Fact]
    public void Killing_by_target_inside_on_complete_stops_tweens_before_and_after_in_the_list()
    {
        object x = new(), y = new();
        var before = new Box(); var after = new Box(); var sameTarget = new Box();
        // The kill counts start at -1 so that a callback that did not run cannot be mistaken for
        // one that killed nothing.
        int yCompleted = 0, yKilled = 0, killedY = -1, killedX = -1;

        var yBefore = before.To(10f, 5f).SetTarget(y).OnComplete(() => yCompleted++).OnKill(() => yKilled++);
        var a = new Box().To(1f, 1f).SetTarget(x).OnComplete(() =>
        {
            killedY = Tween.Kill(y);
            killedX = Tween.Kill(x); // its own target: only the other tween on x is left to kill
        });
        var yAfter = after.To(10f, 5f).SetTarget(y).OnComplete(() => yCompleted++).OnKill(() => yKilled++);
        var xAfter = sameTarget.To(10f, 5f).SetTarget(x);

        Frames(4, 0.25f);
        Assert.Equal(2, killedY);
        Assert.Equal(1, killedX);
        Assert.Equal(0, yCompleted);
        Assert.Equal(2, yKilled);
        Assert.False(yBefore.IsActive || yAfter.IsActive || xAfter.IsActive || a.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.False(Tween.IsTweening(x) || Tween.IsTweening(y));

        // Taken after the kills; four more frames must leave all three values untouched.
        float b = before.value, c = after.value, d = sameTarget.value;
        Frames(4, 0.25f);
        Assert.Equal(b, before.value);
        Assert.Equal(c, after.value);
        Assert.Equal(d, sameTarget.value);
    }

    /// <summary>
    /// The tween ends during its own second update and must not be updated again. The second tween
    /// has to reach 10 on time, so removing its neighbour in the middle of an update must not cost
    /// it a step.
    /// </summary>
    [Fact]
    public void Tween_may_kill_itself_from_on_update()
    {
        var box = new Box();
        var other = new Box();
        Tweener t = null!;
        int updates = 0;
        t = box.To(10f, 1f).OnUpdate(() => { if (++updates == 2) t!.Kill(); });
        other.To(10f, 1f).SetEase(Ease.Linear);
        Frames(4, 0.25f);
        Assert.Equal(2, updates);
        Assert.False(t.IsActive);
        Assert.Equal(10f, other.value, 1e-4f);
    }

    /// <summary>
    /// Pause and Play return how many tweens they affected. Paused tweens stay active and still
    /// count as tweening, but time does not reach them: they hold 2.5 and 5 while the one on b runs
    /// on to 7.5. Playing again continues from there without a jump.
    /// </summary>
    [Fact]
    public void Pause_and_play_by_target_affect_every_tween_of_that_target()
    {
        object a = new(), b = new();
        var a1 = new Box(); var a2 = new Box(); var b1 = new Box();
        var t1 = a1.To(10f, 1f).SetEase(Ease.Linear).SetTarget(a);
        a2.To(20f, 1f).SetEase(Ease.Linear).SetTarget(a);
        b1.To(10f, 1f).SetEase(Ease.Linear).SetTarget(b);

        rt.Frame(0.25f);
        Assert.Equal(2, Tween.Pause(a));
        Assert.False(t1.IsPlaying);
        Assert.True(t1.IsActive);
        Assert.True(Tween.IsTweening(a));
        Frames(2, 0.25f);
        Assert.Equal(2.5f, a1.value, 1e-4f);
        Assert.Equal(5f, a2.value, 1e-4f);
        Assert.Equal(7.5f, b1.value, 1e-4f);

        Assert.Equal(2, Tween.Play(a));
        rt.Frame(0.25f);
        Assert.Equal(5f, a1.value, 1e-4f);
        Assert.Equal(10f, a2.value, 1e-4f);
        Assert.True(t1.IsPlaying);
    }

    [Fact]
    public void Chained_ping_pong_keeps_alternating()
    {
        var go = new GameObject("ball");
        var t = go.transform;
        var ends = new List<float>();
        float min = 0f, max = 0f;

        // Each leg starts the next from its own OnComplete, so a tween is added while the service
        // is in the middle of an update.
        void Leg(float to) => t.DoMoveX(to, 0.5f).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            ends.Add(t.position.X);
            Leg(to == 1f ? -1f : 1f);
        });

        Leg(1f);
        for (int i = 0; i < 80; i++)
        {
            rt.Frame(0.125f);
            min = MathF.Min(min, t.position.X);
            max = MathF.Max(max, t.position.X);
            // Neither a gap nor an overlap is allowed: after each frame the finished leg is gone
            // and its successor is there.
            Assert.Equal(1, Tween.ActiveCount);
        }
        // 80 frames of 0.125 are 10 seconds, enough for 20 legs of half a second. The limit of 10
        // leaves room for a leg that starts counting a frame late.
        Assert.True(ends.Count >= 10, $"only {ends.Count} legs");
        for (int i = 0; i < ends.Count; i++) Assert.Equal(i % 2 == 0 ? 1f : -1f, ends[i], 1e-5f);
        Assert.Equal(-1f, min, 1e-5f);
        Assert.Equal(1f, max, 1e-5f);
    }

    /// <summary>
    /// Two loops of 1 second, sampled every half second. At 1 second Restart is already back at 0,
    /// Yoyo is at the turning point 10, and Incremental goes on from 10 to 20. At 2 seconds Yoyo
    /// ends where it started, at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f })]
    public void Loops_of_each_type(LoopType type, float[] atHalfSeconds)
    {
        var box = new Box();
        int completed = 0;
        box.To(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        for (int i = 0; i < atHalfSeconds.Length; i++)
        {
            Frames(2, 0.25f);
            Assert.Equal(atHalfSeconds[i], box.value, 1e-4f);
        }
        // Completion is reported once for the whole tween, not once per loop.
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Speed_based_float_duration_is_distance_over_speed()
    {
        var box = new Box { value = 2f };
        // With SetSpeedBased the second argument is a speed: from 2 to 12 at 4 units per second
        // takes 10 / 4 = 2.5 seconds, and a quarter second moves the value by 1. The duration is
        // read after a frame has run.
        var t = box.To(12f, 4f).SetSpeedBased().SetEase(Ease.Linear);
        rt.Frame(0.25f);
        Assert.Equal(2.5f, t.Duration, 1e-5f);
        Assert.Equal(3f, box.value, 1e-4f);
    }

    /// <summary>
    /// An empty component that lets a test destroy a tween's target while the game object holding
    /// it lives on.
    /// </summary>
    sealed class Probe : Behaviour { }

    /// <summary>
    /// Unlike Kill, losing the target runs neither OnComplete nor OnKill. Destroying the object
    /// ends the tween on its transform and the one that names the object as target. Destroying only
    /// the probe ends its tween, while the tween on that same object's transform survives.
    /// </summary>
    [Fact]
    public void Destroyed_targets_end_their_tweens_silently()
    {
        var go = new GameObject("doomed");
        var keep = new GameObject("kept");
        var probe = keep.AddComponent<Probe>();
        int callbacks = 0;
        var box = new Box();

        var move = go.transform.DoMoveX(10f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var byObject = box.To(10f, 1f).SetTarget(go).OnKill(() => callbacks++);
        var byComponent = new Box().To(10f, 1f).SetTarget(probe).OnKill(() => callbacks++);
        var survivor = keep.transform.DoMoveX(10f, 1f);

        rt.Frame(0.25f);
        EngineObject.Destroy(go);
        EngineObject.Destroy(probe);
        rt.Frame(0.25f);
        // Read after the frame that follows the destruction, so the later comparison shows that no
        // further write happens.
        float boxValue = box.value;
        rt.Frame(0.25f);

        Assert.False(move.IsActive);
        Assert.False(byObject.IsActive);
        Assert.False(byComponent.IsActive);
        Assert.True(survivor.IsActive);
        Assert.Equal(boxValue, box.value);
        Assert.Equal(0, callbacks);
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void Kill_all_and_do_kill()
    {
        var go = new GameObject("a");
        go.transform.DoMoveX(1f, 1f);
        go.transform.DoScale(2f, 1f);
        new Box().To(1f, 1f);
        // Both transform tweens belong to the transform, so DoKill finds two and leaves the
        // untargeted one to KillAll.
        Assert.Equal(2, go.transform.DoKill());
        Assert.Equal(1, Tween.ActiveCount);
        Assert.Equal(1, Tween.KillAll());
        Assert.Equal(0, Tween.ActiveCount);
    }
    [Fact]
    public void An_ended_tween_handed_back_is_made_again_with_fresh_settings()
    {
        float value = 0;
        int oldCompletes = 0;
        var first = Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.InQuad).SetDelay(1f).SetLoops(2)
            .OnComplete(() => oldCompletes++);
        // 8 frames are 2 seconds, exactly the delay of 1 plus two loops of 0.5, so the tween has
        // ended and left the value at 10.
        Frames(8, 0.25f);
        Assert.Equal(1, oldCompletes);
        Assert.False(first.IsActive);

        // The same object comes back, so a setting left over from its first life would show: the
        // old delay would hold the value at 10, and the old InQuad ease would give 12.5 instead of
        // 17.5.
        var again = Tween.To(first, () => value, v => value = v, 20f, 1f);
        Assert.Same(first, again);
        Assert.True(again.IsActive);
        Frames(2, 0.25f);
        // no delay, one loop, the default ease (OutQuad) from 10 to 20
        Assert.Equal(17.5f, value, 3);
        Frames(2, 0.25f);
        Assert.Equal(20f, value, 3);
        Assert.Equal(1, oldCompletes); // the old callback went with the old tween
    }

    [Fact]
    public void A_running_tween_or_one_still_in_the_list_is_not_reused()
    {
        float value = 0;
        var running = Tween.To(() => value, v => value = v, 10f, 1f);
        var other = Tween.To(running, () => value, v => value = v, 5f, 1f);
        Assert.NotSame(running, other);
        Assert.True(running.IsActive);

        // killed this frame: it leaves the list at the next update, so it is not handed out yet
        other.Kill();
        running.Kill();
        var fresh = Tween.To(running, () => value, v => value = v, 5f, 1f);
        Assert.NotSame(running, fresh);
        // This update takes the killed tweens off the list, after which the first one may be
        // reused. Fresh is killed as well and cleared by one more update, so that the final count
        // covers only the reused tween.
        Frames(1, 0.1f);
        fresh.Kill();
        Frames(1, 0.1f);
        Assert.Same(running, Tween.To(running, () => value, v => value = v, 1f, 1f));
        Assert.Equal(1, Tween.ActiveCount);
    }
}
