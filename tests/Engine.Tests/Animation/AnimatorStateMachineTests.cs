/*
 * Checks how an animator moves between the states of its controller: conditions, triggers, exit
 * times, cross-fades, Play, speeds and the poses that result. A test builds a controller, attaches
 * it with Animated, sets parameters, and runs frames of 1/64 s through Frames before reading the
 * state on layer 0. Parameters act only when a frame runs, whereas Play changes the state at once.
 * Frame counts are chosen against clip lengths and fade times, so changing Dt or a length means
 * working them out again.
 */
using System.Numerics;
using Velto.Engine.Animation;
using Velto.Engine.UI;
using static Velto.Engine.Tests.Animation.AnimFixture;

namespace Velto.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    const float Dt = 1f / 64f; // exact in binary, so frame sums land on event times exactly

    static void Frames(Runtime rt, int n, float dt = Dt) => TestRuntime.Frames(rt, n, dt);

    /// <summary>
    /// During a fade this still names the state being left; GetNextAnimatorStateInfo gives the one
    /// being entered.
    /// </summary>
    static string Current(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>Run (loop) with a one-shot Attack entered by a trigger and left at its exit time.</summary>
    static AnimatorController RunAndAttack(float attackLength = 0.5f)
    {
        var c = new AnimatorController("runner");
        c.AddTrigger("attack").AddBool("running");
        c.AddState("Run", Clip("Run", 0.6f, true));
        c.AddState("Attack", Clip("Attack", attackLength, false).AddEvent(0, "Hit"));
        // A fade of 0 completes in the frame that takes the transition, so no test has to wait for
        // it.
        c.AddTransition("Run", "Attack", 0).When("attack", Condition.If);
        // Has no condition, so reaching the end of the clip is enough to leave. Attack's event at
        // time 0 lets a test count entries.
        c.AddTransition("Attack", "Run", 0, hasExitTime: true, exitTime: 1f);
        return c;
    }

    [Fact]
    public void Default_state_is_the_first_added_unless_set()
    {
        NewRuntime();
        var c = new AnimatorController();
        // State and clip names differ here, which shows that the reported name is the state's.
        c.AddState("First", Clip("a", 1, true));
        c.AddState("Second", Clip("b", 1, true));
        Assert.Equal("First", Current(Animated(c).anim));

        // The second animator is built after this call, so it starts from the new default.
        c.SetDefault("Second");
        Assert.Equal("Second", Current(Animated(c).anim));
    }

    [Fact]
    public void Bool_condition_fades_there_and_back()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddBool("running");
        c.AddState("Idle", Clip("Idle", 1, true));
        c.AddState("Run", Clip("Run", 0.6f, true));
        c.AddTransition("Idle", "Run", 0.25f).When("running", Condition.If);
        c.AddTransition("Run", "Idle", 0.25f).When("running", Condition.IfNot);
        var (_, a, _) = Animated(c);

        Frames(rt, 4);
        Assert.Equal("Idle", Current(a));
        Assert.False(a.IsInTransition(0));

        a.SetBool("running", true);
        // The frame that sees the bool also starts the fade and counts towards its length.
        rt.Frame(Dt);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", Current(a));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Run"));

        Frames(rt, 15); // 16 frames = 0.25 s
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Run", Current(a));

        a.SetBool("running", false);
        // One frame more than the 16 that a 0.25 s fade takes.
        Frames(rt, 17);
        Assert.Equal("Idle", Current(a));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_takes_it()
    {
        var rt = NewRuntime();
        var (_, a, rec) = Animated(RunAndAttack());
        rt.Frame(Dt);

        a.SetTrigger("attack");
        rt.Frame(Dt);
        Assert.Equal("Attack", Current(a));
        Assert.False(a.GetBool("attack"));

        // If the trigger were still set, Run would enter Attack again after each return and the
        // recorder would hold more than one Hit.
        Frames(rt, 128); // two seconds: back in Run and staying there
        Assert.Equal("Run", Current(a));
        Assert.Equal(new[] { "Hit" }, rec.calls);
    }

    [Fact]
    public void An_unused_trigger_stays_set_until_a_transition_uses_it()
    {
        var rt = NewRuntime();
        var c = RunAndAttack();
        c.AddState("Idle", Clip("Idle", 1, true));
        // Needed because Run was added first and would otherwise be the start state.
        c.SetDefault("Idle");
        c.AddTransition("Idle", "Run", 0).When("running", Condition.If);
        var (_, a, _) = Animated(c);

        a.SetTrigger("attack");
        // Only Run has a transition that tests "attack", so nothing in Idle can consume it.
        Frames(rt, 30);
        Assert.Equal("Idle", Current(a));
        Assert.True(a.GetBool("attack"));

        a.SetBool("running", true);
        rt.Frame(Dt); // Idle -> Run
        rt.Frame(Dt); // Run -> Attack takes the waiting trigger
        Assert.Equal("Attack", Current(a));
        Assert.False(a.GetBool("attack"));
    }

    [Fact]
    public void A_one_shot_returns_to_the_default_state_at_its_exit_time()
    {
        var rt = NewRuntime();
        var (_, a, _) = Animated(RunAndAttack(attackLength: 0.5f));
        a.SetTrigger("attack");
        rt.Frame(Dt); // enters Attack and plays its first frame

        Frames(rt, 30); // 31/64 s < 0.5 s
        Assert.Equal("Attack", Current(a));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f);

        // Together with the entering frame this makes 33/64 s, just past the 0.5 s clip and its
        // exit time of 1.
        Frames(rt, 2);
        Assert.Equal("Run", Current(a));
    }

    [Fact]
    public void A_looping_state_leaves_at_its_exit_fraction_only_when_a_loop_passes_it()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddBool("done");
        c.AddState("Loop", Clip("Loop", 1f, true));
        c.AddState("Next", Clip("Next", 1f, true));
        c.AddTransition("Loop", "Next", 0, hasExitTime: true, exitTime: 0.5f).When("done", Condition.If);
        var (_, a, _) = Animated(c);
        Frames(rt, 48); // 0.75: past the fraction with the condition still false
        a.SetBool("done", true);
        // The time is already beyond 0.5 when the bool is set, so a plain "time is at least the
        // exit fraction" test would leave at once. The transition has to wait for the next
        // crossing, at 1.5.
        Frames(rt, 40); // 1.375: not yet at the next pass
        Assert.Equal("Loop", Current(a));
        Frames(rt, 10); // passes 1.5
        Assert.Equal("Next", Current(a));
    }

    [Fact]
    public void A_condition_on_an_unknown_parameter_never_holds_and_is_reported_once()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("From", Clip("From", 1f, true));
        c.AddState("To", Clip("To", 1f, true));
        // IfNot is the telling choice: if an unknown parameter simply read as false, this
        // condition would hold and the state would change.
        c.AddTransition("From", "To", 0).When("typo", Condition.IfNot);
        var (_, a, _) = Animated(c);
        Frames(rt, 10);
        Assert.Equal("From", Current(a));
        // The condition is met with in ten frames, but the error appears once.
        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("typo"));
    }

    [Theory]
    [InlineData("f", Condition.Greater, 0.5f, 0.6f, true)]
    [InlineData("f", Condition.Greater, 0.5f, 0.5f, false)]
    [InlineData("f", Condition.Less, 0.5f, 0.4f, true)]
    [InlineData("f", Condition.Less, 0.5f, 0.5f, false)]
    [InlineData("i", Condition.Equals, 2f, 2f, true)]
    [InlineData("i", Condition.Equals, 2f, 3f, false)]
    [InlineData("i", Condition.NotEqual, 2f, 3f, true)]
    [InlineData("i", Condition.NotEqual, 2f, 2f, false)]
    [InlineData("b", Condition.If, 0f, 1f, true)]
    [InlineData("b", Condition.If, 0f, 0f, false)]
    [InlineData("b", Condition.IfNot, 0f, 0f, true)]
    [InlineData("b", Condition.IfNot, 0f, 1f, false)]
    public void Conditions_compare_the_parameter_with_the_threshold(string param, Condition mode, float threshold, float value, bool taken)
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddFloat("f").AddInt("i").AddBool("b", true).AddBool("gate");
        c.AddState("From", Clip("From", 1, true));
        c.AddState("To", Clip("To", 1, true));
        // The gate comes first and the tested condition second, and both must hold. Closing the
        // gate proves that one true condition is not enough; opening it leaves the result to the
        // tested one.
        c.AddTransition("From", "To", 0).When("gate", Condition.If).When(param, mode, threshold);
        var (_, a, _) = Animated(c);
        // The test data carries floats only, so the value is converted to the parameter's type: 2f
        // becomes the int 2, and any non-zero value becomes true.
        switch (param)
        {
            case "f": a.SetFloat("f", value); break;
            case "i": a.SetInteger("i", (int)value); break;
            default: a.SetBool("b", value != 0); break;
        }
        rt.Frame(Dt);
        Assert.Equal("From", Current(a)); // every condition must hold: the gate is still closed

        a.SetBool("gate", true);
        rt.Frame(Dt);
        Assert.Equal(taken ? "To" : "From", Current(a));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Any_state_transition_is_not_taken_into_its_own_target_unless_allowed(bool toSelf, int entries)
    {
        var rt = NewRuntime();
        var c = RunAndAttack();
        c.AddTrigger("die");
        c.AddState("Dead", Clip("Dead", 1, false).AddEvent(0, "Stop"));
        // The any-state transition is returned by the call chain, so the flag can be set on it
        // directly.
        c.AddAnyTransition("Dead", 0).When("die", Condition.If).canTransitionToSelf = toSelf;
        var (_, a, rec) = Animated(c);

        // Goes through Attack first, which has no transition of its own to Dead, so only the
        // any-state one can lead there.
        a.SetTrigger("attack");
        rt.Frame(Dt);
        Assert.Equal("Attack", Current(a));
        a.SetTrigger("die");
        rt.Frame(Dt);
        Assert.Equal("Dead", Current(a));

        Frames(rt, 8);
        // Fires while Dead is already current. With toSelf the state is entered again and its
        // event at time 0 gives a second Stop; without it the count stays at 1.
        a.SetTrigger("die");
        Frames(rt, 8);
        Assert.Equal(entries, rec.calls.Count(n => n == "Stop"));
        Assert.Equal(!toSelf, a.GetBool("die")); // not taken, so not consumed
    }

    [Fact]
    public void Play_jumps_at_once_and_can_keep_the_current_time()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("A", Clip("A", 1, true));
        c.AddState("B", Clip("B", 2, true));
        var (_, a, _) = Animated(c);
        Frames(rt, 16);

        // No frame runs between this call and the assertions. The fraction 0.5 is the middle of
        // the two-second clip.
        a.Play("B", 0, 0.5f);
        Assert.Equal("B", Current(a));
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-5f);
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).length);

        Frames(rt, 32); // half a second of a two-second clip
        // Negative infinity as the start keeps the current time when the state is already playing:
        // 0.5 plus 0.5 s / 2 s gives 0.75.
        a.Play("B", 0, float.NegativeInfinity);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-5f);

        // A is not the current state, so there is no time to keep and it starts at 0.
        a.Play("A", 0, float.NegativeInfinity);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(2f, 1.5f, 1.5f)]
    [InlineData(0f, 1f, 0f)]
    public void Progress_scales_with_animator_and_state_speed(float animatorSpeed, float stateSpeed, float expected)
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("Loop", Clip("Loop", 2, true), stateSpeed);
        var (_, a, _) = Animated(c);
        a.speed = animatorSpeed;
        // 64 frames are 1 s on a 2 s clip, so the result is animator speed times state speed over
        // 2. For example, 2 * 1.5 / 2 = 1.5.
        Frames(rt, 64);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-4f);
    }

    [Fact]
    public void Normalized_time_counts_loops()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("Loop", Clip("Loop", 0.5f, true));
        var (_, a, _) = Animated(c);
        Frames(rt, 80); // 1.25 s
        // 1.25 s over a 0.5 s clip gives 2.5: two whole loops and half of the third.
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-4f);
    }

    [Fact]
    public void Disabling_freezes_time_and_events_and_enabling_resumes()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("Loop", Clip("Loop", 1, true).AddEvent(0.5f, "Hit"));
        var (_, a, rec) = Animated(c);
        Frames(rt, 16);
        a.enabled = false;
        // A full second passes while disabled, which would cross the event at 0.5 if time still
        // ran.
        Frames(rt, 64);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-5f);
        Assert.Empty(rec.calls);

        a.enabled = true;
        // Resumes at 0.25 and lands exactly on 0.5, so an event at the very end of a step belongs
        // to that step.
        Frames(rt, 16);
        Assert.Equal(new[] { "Hit" }, rec.calls);
    }

    [Fact]
    public void A_cross_fade_slerps_between_the_two_poses()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddBool("go");
        // Both clips hold a fixed angle, so the blended angle depends on the fade's progress
        // alone.
        c.AddState("Down", Holding("Down", 0));
        c.AddState("Up", Holding("Up", 90));
        c.AddTransition("Down", "Up", 0.5f).When("go", Condition.If);
        var (go, a, _) = Animated(c);
        var bone = go.transform.Find("Bone");
        rt.Frame(Dt);

        a.SetBool("go", true);
        Frames(rt, 16); // a quarter second: half way
        Assert.True(a.IsInTransition(0));
        Assert.Equal(45f, AngleX(bone!), 0.5f);

        Frames(rt, 16);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(90f, AngleX(bone!), 0.5f);
    }

    [Fact]
    public void An_interrupting_transition_fades_from_the_pose_on_screen()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddBool("go").AddTrigger("hit");
        c.AddState("Down", Holding("Down", 0));
        c.AddState("Up", Holding("Up", 90));
        c.AddState("Back", Holding("Back", -90));
        c.AddTransition("Down", "Up", 1f).When("go", Condition.If);
        c.AddAnyTransition("Back", 1f).When("hit", Condition.If);
        var (go, a, _) = Animated(c);
        var bone = go.transform.Find("Bone");
        a.SetBool("go", true);
        Frames(rt, 32);
        float before = AngleX(bone!);
        // The fade turns about 1.4 degrees a frame (90 / 64), so a tolerance of 2 allows for one
        // frame either way.
        Assert.Equal(45f, before, 2f);

        a.SetTrigger("hit");
        rt.Frame(Dt);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Back"));
        // The new fade covers 135 degrees in 64 frames, about 2.1 in its first one. The margin of
        // 4 admits that but not a jump to 90, 0 or -90.
        Assert.InRange(AngleX(bone!), before - 4f, before); // no snap to either end
        Frames(rt, 64);
        Assert.Equal(-90f, AngleX(bone!), 0.5f);
    }

    [Fact]
    public void Driven_bones_return_to_rest_and_other_transforms_are_left_alone()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("Bent", Holding("Bent", 90));
        c.AddState("Empty", Clip("Empty", 1, true));
        var (go, a, _) = Animated(c);
        var bone = go.transform.RequireChild("Bone");
        var rest = new Vector3(0, 0.5f, 0);
        // Set before the first frame, so it is part of the rest pose. The clip drives only the
        // rotation, and this offset must survive both states.
        bone.localPosition = rest;
        var free = new GameObject("Free", go.transform).transform;

        rt.Frame(Dt);
        Assert.Equal(90f, AngleX(bone), 0.5f);
        // Moved after a frame has run, so restoring every transform to its starting place would
        // undo it and fail the test.
        free.localPosition = new Vector3(3, 2, 1);

        // The Empty clip has no pose function, so nothing drives the bone and it must go back to
        // its rest angle of 0.
        a.Play("Empty");
        rt.Frame(Dt);
        Assert.Equal(0f, AngleX(bone), 0.01f);
        Assert.Equal(rest, bone.localPosition);
        Assert.Equal(new Vector3(3, 2, 1), free.localPosition);
    }
}
