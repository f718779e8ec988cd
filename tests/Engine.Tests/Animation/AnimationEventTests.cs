/*
 * Checks when clip events call methods on the components of an animated object, and in what order.
 * A typical test creates a runtime, wraps a clip in a one-state controller with Single, has
 * Animated build the object, then moves time on with rt.Frame, whose argument is a step in
 * seconds. The recorder's call list is the evidence, and it is cleared between steps where an
 * assertion should see only the latest one. The runtime is created before the objects, which are
 * built without being handed one. Steps and event times are binary fractions, so their sums are
 * exact.
 */
using Velto.Engine.Animation;
using Velto.Engine.UI;
using static Velto.Engine.Tests.Animation.AnimFixture;

namespace Velto.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The state takes the clip's own name, which is what a test passes to Play. As the first state
    /// added it is also the default, so the clip starts without a Play call.
    /// </summary>
    static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState(clip.name, clip);
        return c;
    }

    [Fact]
    public void Events_fire_once_per_crossing_in_order_even_across_loops_in_one_frame()
    {
        var rt = NewRuntime();
        // added out of order on purpose
        var clip = Clip("Loop", 1f, true).AddEvent(0.75f, "C").AddEvent(0f, "A").AddEvent(0.25f, "B");
        var (_, _, rec) = Animated(Single(clip));

        // The first step covers 0 to 0.875, and its start counts: the event at time 0 fires too.
        rt.Frame(0.875f);
        Assert.Equal(new[] { "A", "B", "C" }, rec.calls);

        rec.calls.Clear();
        rt.Frame(0.25f); // to 1.125: the loop point
        Assert.Equal(new[] { "A" }, rec.calls);

        rec.calls.Clear();
        rt.Frame(0.25f); // to 1.375
        Assert.Equal(new[] { "B" }, rec.calls);

        rec.calls.Clear();
        rt.Frame(2f); // to 3.375: two more loops in one frame
        // From 1.375 to 3.375 the events fall at 1.75, 2, 2.25, 2.75, 3 and 3.25, hence C, A, B
        // twice over.
        Assert.Equal(new[] { "C", "A", "B", "C", "A", "B" }, rec.calls);

        rec.calls.Clear();
        // A step of zero length crosses nothing, so the last event must not repeat.
        rt.Frame(0f);
        Assert.Empty(rec.calls);
    }

    [Fact]
    public void A_held_one_shot_fires_its_events_once()
    {
        var rt = NewRuntime();
        var clip = Clip("Once", 0.5f, false).AddEvent(0f, "A").AddEvent(0.5f, "B").AddEvent(9f, "C"); // past the end: fires at the end
        var (_, _, rec) = Animated(Single(clip));
        // 40 steps of 0.0625 make 2.5 s, five times the clip's length, so an event that fired
        // again while the end is held would show up.
        for (int i = 0; i < 40; i++) rt.Frame(0.0625f);
        Assert.Equal(new[] { "A", "B", "C" }, rec.calls);
    }

    [Fact]
    public void Play_from_the_middle_skips_the_earlier_events()
    {
        var rt = NewRuntime();
        var clip = Clip("Swing", 1f, false).AddEvent(0f, "A").AddEvent(0.25f, "B").AddEvent(0.75f, "C");
        var c = Single(clip);
        c.AddState("Idle", Clip("Idle", 1, true));
        c.SetDefault("Idle");
        var (_, a, rec) = Animated(c);
        rt.Frame(0.0625f);

        // The third argument is a fraction of the clip. Starting at 0.5, the next step covers 0.5
        // to 1 and meets only C at 0.75.
        a.Play("Swing", 0, 0.5f);
        rt.Frame(0.5f);
        Assert.Equal(new[] { "C" }, rec.calls);

        rec.calls.Clear();
        // Swing is still the current state, so this also shows that Play restarts a state that is
        // already playing.
        a.Play("Swing", 0, 0f);
        rt.Frame(0.0625f);
        Assert.Equal(new[] { "A" }, rec.calls);
    }

    [Fact]
    public void An_event_that_disables_the_animator_stops_the_rest_of_the_frame()
    {
        var rt = NewRuntime();
        var clip = Clip("Loop", 1f, true).AddEvent(0.25f, "B").AddEvent(0.5f, "C").AddEvent(0.75f, "A");
        var (_, a, rec) = Animated(Single(clip));
        // The animator is switched off from inside its own event call, while C and A are still due
        // in the same step.
        rec.onCall = n => { if (n == "B") a.enabled = false; };

        rt.Frame(0.875f);
        Assert.Equal(new[] { "B" }, rec.calls);
        rt.Frame(0.875f);
        Assert.Equal(new[] { "B" }, rec.calls);
    }

    [Fact]
    public void An_event_that_calls_Play_ends_the_old_state_and_the_new_one_starts_next_frame()
    {
        var rt = NewRuntime();
        var c = Single(Clip("First", 1f, false).AddEvent(0.25f, "Jump").AddEvent(0.5f, "A"));
        c.AddState("Second", Clip("Second", 1f, false).AddEvent(0f, "Other").AddEvent(0.75f, "C"));
        var (_, a, rec) = Animated(c);
        rec.onCall = n => { if (n == "Jump") a.Play("Second"); };

        rt.Frame(0.625f);
        // The step of 0.625 also covers A at 0.5, but Play at 0.25 has already ended the state
        // that owned it.
        Assert.Equal(new[] { "Jump" }, rec.calls);
        Assert.Equal("Second", a.GetCurrentAnimatorStateInfo(0).name);
        // The 0.375 s left over after the jump is not passed on to the new state.
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);

        rt.Frame(0.125f);
        Assert.Equal(new[] { "Jump", "Other" }, rec.calls);
    }

    [Fact]
    public void Events_reach_every_component_that_has_the_method_public_or_not()
    {
        var rt = NewRuntime();
        var go = new GameObject("Figure");
        var rec = go.AddComponent<DerivedRecorder>();
        var second = go.AddComponent<SecondReceiver>();
        var anim = go.AddComponent<Animator>();
        // Three events at the same time keep the order they were added in. Hit is public, Step
        // protected and A private, and the base class of DerivedRecorder declares them.
        anim.controller = Single(Clip("Loop", 1f, true).AddEvent(0.5f, "Hit").AddEvent(0.5f, "Step").AddEvent(0.5f, "A"));

        rt.Frame(0.75f);
        Assert.Equal(new[] { "Hit", "Step", "A" }, rec.calls);
        Assert.Equal(1, second.hits);
        // SecondReceiver has neither Step nor A, yet nothing is logged: one component with the
        // method is enough.
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void A_method_no_component_has_is_reported_once()
    {
        var rt = NewRuntime();
        var (_, _, rec) = Animated(Single(Clip("Loop", 0.25f, true).AddEvent(0.125f, "Missing").AddEvent(0.125f, "A")));
        // Eight steps of 0.125 make 1 s, or four loops of 0.25 s. Both events come due four times,
        // but Missing may log only one error.
        for (int i = 0; i < 8; i++) rt.Frame(0.125f);
        Assert.Equal(4, rec.calls.Count);
        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Missing", errors[0].Text);
    }

    [Fact]
    public void Events_can_destroy_their_object_and_set_parameters_without_breaking_other_animators()
    {
        var rt = NewRuntime();
        var c = Single(Clip("Loop", 1f, true).AddEvent(0.5f, "A"));
        c.AddBool("flag");
        var (go1, a1, rec1) = Animated(c);
        var (_, _, rec2) = Animated(c);
        // The handler destroys its own object in the middle of the frame, with the second animator
        // sharing the controller.
        rec1.onCall = _ => { a1.SetBool("flag", true); EngineObject.Destroy(go1); };

        rt.Frame(0.75f);
        Assert.Equal(new[] { "A" }, rec1.calls);
        Assert.Equal(new[] { "A" }, rec2.calls);
        Assert.False(go1.Exists);

        // From 0.75 to 1.75 the surviving animator passes 1.5, which gives its second call.
        rt.Frame(1f);
        Assert.Equal(2, rec2.calls.Count);
    }

    [Theory]
    [InlineData("Plain", "plain")]
    [InlineData("Routine", "routine start,routine after a frame")]
    [InlineData("Counted", "counted")]
    [InlineData("Overridden", "override")]
    public void Event_methods_of_any_return_kind_run_once_and_routines_run_as_coroutines(string method, string expected)
    {
        var rt = NewRuntime();
        var go = new GameObject("Figure");
        var kinds = go.AddComponent<ReturnKinds>();
        var anim = go.AddComponent<Animator>();
        anim.controller = Single(Clip("Loop", 1f, true).AddEvent(0.5f, method));

        rt.Frame(0.75f);
        // Gives Routine the frame it waits for at its yield. The total of 0.8125 s stays short of
        // the next pass at 1.5, so the method is not called again.
        rt.Frame(0.0625f);
        Assert.Equal(expected.Split(','), kinds.calls);
        Assert.Empty(rt.Log.Entries);
    }

    class ReturnKindsBase : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// No case expects "base", so the test fails if this body runs in place of the override or
        /// along with it.
        /// </summary>
        protected virtual void Overridden() => calls.Add("base");
    }

    sealed class ReturnKinds : ReturnKindsBase
    {
        void Plain() => calls.Add("plain");
        int Counted() { calls.Add("counted"); return calls.Count; }
        protected override void Overridden() => calls.Add("override");
        System.Collections.IEnumerator Routine()
        {
            calls.Add("routine start");
            yield return null;
            calls.Add("routine after a frame");
        }
    }
}
