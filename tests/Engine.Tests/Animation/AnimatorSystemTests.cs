/*
 * Checks how the runtime runs its animators as a group: which ones take part in a frame, and what
 * a frame allocates. The first two tests read rt.Animators.Count beside the recorded events. The
 * allocation tests run warm-up frames first, then compare the thread's allocated byte count before
 * and after, so work that happens once must stay outside the measured span. The last test also
 * compares a prepared figure with an unprepared one, bone by bone.
 */
using Velto.Engine.Animation;
using static Velto.Engine.Tests.Animation.AnimFixture;

namespace Velto.Engine.Tests.Animation;

public class AnimatorSystemTests
{
    [Fact]
    public void An_animator_enabled_by_another_ones_event_starts_next_frame()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("Loop", Clip("Loop", 1f, true).AddEvent(0f, "A").AddEvent(0.5f, "B"));
        var (_, first, rec1) = Animated(c);
        var (_, second, rec2) = Animated(c);
        second.enabled = false;
        rec1.onCall = n => { if (n == "B") second.enabled = true; };
        // Disabling takes an animator out of the count at once, before any frame has run.
        Assert.Equal(1, rt.Animators.Count);

        // The step passes B at 0.5, whose handler enables the second animator in mid-frame. It is
        // counted straight away but is not advanced in this frame.
        rt.Frame(0.75f);
        Assert.Equal(new[] { "A", "B" }, rec1.calls);
        Assert.Empty(rec2.calls);
        Assert.Equal(2, rt.Animators.Count);

        rt.Frame(0.125f);
        // The second animator starts from 0 and so fires A; it has not caught up on the time it
        // missed.
        Assert.Equal(new[] { "A" }, rec2.calls);
    }

    [Fact]
    public void An_inactive_object_is_not_animated()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddState("Loop", Clip("Loop", 1f, true).AddEvent(0.25f, "A"));
        var (go, a, rec) = Animated(c);
        // The animator itself stays enabled; the inactive object alone takes it out of the count
        // and stops its time.
        go.SetActive(false);
        rt.Frame(0.5f);
        Assert.Empty(rec.calls);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0, rt.Animators.Count);
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddTrigger("attack");
        // Both clips carry an event, so calling event methods is part of what is measured.
        c.AddState("Run", HumanoidClips.Run().AddEvent(0.1f, "Hit"));
        c.AddState("Attack", HumanoidClips.AttackLeft().AddEvent(0.2f, "Hit"));
        c.AddTransition("Run", "Attack", 0.1f).When("attack", Condition.If);
        c.AddTransition("Attack", "Run", 0.1f, hasExitTime: true, exitTime: 0.9f);
        var animators = new List<Animator>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Runner" + i);
            RigBuilder.BuildHumanoid(go.transform);
            go.AddComponent<SecondReceiver>();
            var a = go.AddComponent<Animator>();
            a.controller = c;
            animators.Add(a);
        }

        int frame = 0;
        // Returns the bytes that this thread allocated over the given frames. The frame counter
        // lives outside, so the trigger keeps its rhythm of once in 40 frames from one call to the
        // next.
        long Measure(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++, frame++)
            {
                if (frame % 40 == 0) foreach (var a in animators) a.SetTrigger("attack");
                rt.Frame(1f / 60f);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Measure(400); // warm up: rigs built, event methods looked up, code jitted
        foreach (var a in animators) a.enabled = false;
        // These 40 frames keep the cost of switching the animators off out of the idle figure; the
        // same is done after switching them on.
        Measure(40);
        // The baseline: what a frame allocates without animators, including the SetTrigger calls,
        // which go on while they are disabled.
        long idle = Measure(240);
        foreach (var a in animators) a.enabled = true;
        Measure(40);
        long animated = Measure(240);

        Assert.True(animated - idle <= 0, $"animators allocated {animated - idle} bytes over 240 frames");
        var receiver = animators[0].GetComponent<SecondReceiver>();
        Assert.NotNull(receiver);
        // Guards against an empty success: the events must really have reached the receiver.
        Assert.True(receiver.hits > 10);
    }

    [Fact]
    public void A_prepared_figure_wakes_without_allocating_and_poses_like_an_unprepared_one()
    {
        var rt = NewRuntime();
        var c = new AnimatorController();
        c.AddTrigger("attack");
        c.AddState("Run", HumanoidClips.Run());
        c.AddState("Attack", HumanoidClips.AttackLeft());
        c.AddTransition("Run", "Attack", 0.1f).When("attack", Condition.If);
        (GameObject go, Animator a) Figure(string name)
        {
            var go = new GameObject(name);
            RigBuilder.BuildHumanoid(go.transform);
            var a = go.AddComponent<Animator>();
            a.controller = c;
            // Left inactive, so no frame can set the figure up before the test prepares or wakes
            // it.
            go.SetActive(false);
            return (go, a);
        }
        // a first figure bakes the clips, as the first of a level's figures does
        var (first, firstAnim) = Figure("First");
        first.SetActive(true);
        firstAnim.SetTrigger("attack");
        // Half a second is longer than the 0.1 s fade, so both clips get used before anything is
        // measured.
        for (int i = 0; i < 30; i++) rt.Frame(1f / 60f);
        first.SetActive(false);

        var (alone, aloneAnim) = Figure("Alone");
        // Prepare runs while the figure is inactive and before the byte count is read; only the
        // first frame after waking is measured.
        aloneAnim.Prepare();
        alone.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Frame(1f / 60f);
        long woke = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(woke <= 0, $"a prepared figure allocated {woke} bytes on its first frame");
        alone.SetActive(false);

        var (plain, plainAnim) = Figure("Plain");
        var (prepared, preparedAnim) = Figure("Prepared");
        preparedAnim.Prepare();
        plain.SetActive(true);
        prepared.SetActive(true);
        rt.Frame(1f / 60f);

        // the same pose frame for frame, through a cross-fade into a clip neither had used
        foreach (var a in new[] { plainAnim, preparedAnim }) a.SetTrigger("attack");
        // The fade takes about 6 of these 20 frames, so the comparison covers the blend and Attack
        // alone after it.
        for (int f = 0; f < 20; f++)
        {
            rt.Frame(1f / 60f);
            var p = plain.GetComponentsInChildren<Transform>();
            var q = prepared.GetComponentsInChildren<Transform>();
            Assert.Equal(p.Count, q.Count);
            for (int i = 0; i < p.Count; i++)
            {
                // Equality is exact, without tolerance. Pairing by index works because both rigs
                // are built by the same calls and listed in the same order.
                Assert.Equal(p[i].localPosition, q[i].localPosition);
                Assert.Equal(p[i].localRotation, q[i].localRotation);
            }
        }
    }
}
