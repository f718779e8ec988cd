/*
 * Runs the opacity, position and scale tweens against a headless runtime and checks the value, the
 * state, the completion lists and what happens to the object. Most tests call Make, which builds
 * an object with one tween, lets one frame pass and returns a Subject whose value reads 0 in the
 * out pose and 1 in the in pose. They then start a transition, step fixed frames with f.Run and
 * compare. Where the three components differ, a data table lists the expected result per kind. The
 * last tests skip Make and build their own objects, since they check defaults, layout, target
 * choice or axes.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Game.Tests.UI;

/// <summary>The three tween components driven through one shape: a value that is 0 in the out pose and 1 in the in pose.</summary>
public class TweenComponentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// runtime, canvas and clock, and a timeScale set in one does not reach the next.
    /// </summary>
    readonly UiTestFixture f = new();
    public static readonly TheoryData<string> Kinds = new() { "alpha", "position", "scale" };

    /// <summary>
    /// The component is held as dynamic so that one test body can use same-named members of three
    /// types. A misspelt or missing member therefore fails when the test runs, not when it
    /// compiles.
    /// </summary>
    sealed class Subject(GameObject go, dynamic c, Func<float> value)
    {
        public readonly GameObject go = go;
        public readonly dynamic c = c;
        public readonly Func<float> value = value;
        /// <summary>
        /// The cast gives callers a static type again. C# rejects a lambda passed to a dynamic
        /// call, so a test that hands one to onOut.AddListener would not compile without it.
        /// </summary>
        public EventList onIn => (EventList)c.onInComplete;
        public EventList onOut => (EventList)c.onOutComplete;
        public bool state => (bool)c.State;
    }

    // Linear one-second transitions so the value half way is 0.5.
    Subject Make(string kind, Action<dynamic>? configure = null, bool startIn = false)
    {
        Subject s;
        // The settings below must be written before the scope closes. Outside such a scope
        // TweenScale takes its pose as soon as it is added, as the defaults test further down
        // shows, which would be too early for startState.
        using (f.Rt.BeginConstruction())
        {
            var go = UiTestFixture.Box(f.Canvas.transform, kind, Vector2.Zero, new Vector2(100, 100)).gameObject;
            var rect = go.RequireRect();
            switch (kind)
            {
                case "alpha":
                    // The group is added before the tween, which looks for its target at creation;
                    // value reads that same group.
                    var g = go.AddComponent<CanvasGroup>();
                    s = new Subject(go, go.AddComponent<TweenAlpha>(), () => g.alpha);
                    break;
                case "position":
                    var p = go.AddComponent<TweenPosition>();
                    // The out pose is x = 0, where Box put the element, so x / 100 gives the
                    // common scale: x = 50 reads as 0.5.
                    p.valueIn = new Vector3(100, 0, 0);
                    s = new Subject(go, p, () => rect.anchoredPosition.X / 100f);
                    break;
                // Takes any kind that is not named above, so a mistyped kind tests the scale tween
                // instead of failing.
                default:
                    s = new Subject(go, go.AddComponent<TweenScale>(), () => rect.localScale.X);
                    break;
            }
            s.c.timeIn = 1f;
            s.c.timeOut = 1f;
            s.c.easeIn = Ease.Linear;
            s.c.easeOut = Ease.Linear;
            s.c.startState = startIn;
            // Runs last, so a test can override the timing, the easing and even startState set
            // just above.
            configure?.Invoke(s.c);
        }
        f.Frame();
        return s;
    }

    /// <summary>
    /// Run(0.5f) steps 30 frames plus one, about 0.517 s, so a linear one-second transition stands
    /// near 0.517 and not at 0.5. The tolerance of 0.05 equals three frames.
    /// </summary>
    static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.05f, expected + 0.05f);

    [Theory, MemberData(nameof(Kinds))]
    public void In_and_Out_reach_their_poses_and_raise_their_lists_once(string kind)
    {
        var s = Make(kind);
        var calls = new Calls();
        s.onIn.AddListener(calls.Note("in"));
        s.onOut.AddListener(calls.Note("out"));
        Near(0, s.value());

        s.c.In();
        Assert.True(s.state); // the state is the pose aimed at
        f.Run(0.5f);
        Near(0.5f, s.value());
        // 31 frames and then 37 make about 1.13 s, past the one-second end, so the pose is
        // compared exactly from here on.
        f.Run(0.6f);
        Assert.Equal(1f, s.value());
        s.c.Out();
        f.Run(1.1f);
        Assert.Equal(0f, s.value());
        Assert.Equal(new[] { "in", "out" }, calls.Log);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void In_while_going_out_jumps_to_the_out_pose_but_In_while_coming_in_does_nothing(string kind)
    {
        var s = Make(kind, startIn: true);
        s.c.Out();
        f.Run(0.5f);
        Near(0.5f, s.value());
        // Out has already set the state to false, so In starts afresh: the value drops from about
        // 0.5 to 0 at once, before any frame.
        s.c.In();
        Assert.Equal(0f, s.value());
        f.Run(0.5f);
        float mid = s.value();
        Near(0.5f, mid);
        s.c.In();
        Assert.Equal(mid, s.value());
        // Shows that the second In did not restart the transition: 68 frames since the first In
        // reach 1, while 37 frames since the second would reach only about 0.62.
        f.Run(0.6f);
        Assert.Equal(1f, s.value());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Writing_State_mid_way_turns_back_from_where_the_value_is(string kind)
    {
        var s = Make(kind, startIn: true);
        var calls = new Calls();
        s.onOut.AddListener(calls.Note("out"));
        s.c.Out();
        f.Run(0.5f);
        float mid = s.value();
        // Unlike In, the State setter keeps the current value and turns round there, hence the
        // exact comparison with no frame in between.
        s.c.State = true;
        Assert.Equal(mid, s.value());
        // Long enough for a full one-second transition, so the check holds whether the way back
        // takes the whole time or part of it.
        f.Run(1.1f);
        Assert.Equal(1f, s.value());
        Assert.Empty(calls.Log);
    }

    /// <summary>
    /// Position and scale are listed just for the object already resting in the pose asked for,
    /// where the jump to the opposite pose is visible.
    /// </summary>
    public static readonly TheoryData<string, bool, string> ForceCases = new()
    {
        // kind, state before, operation: both replay the whole transition from the opposite pose
        { "alpha", true, "ForceIn" }, { "alpha", false, "ForceIn" }, { "alpha", true, "ForceOut" }, { "alpha", false, "ForceOut" },
        { "position", true, "ForceIn" }, { "position", false, "ForceOut" },
        { "scale", true, "ForceIn" }, { "scale", false, "ForceOut" },
    };

    [Theory, MemberData(nameof(ForceCases))]
    public void ForceIn_and_ForceOut_replay_from_the_opposite_pose(string kind, bool startIn, string op)
    {
        var s = Make(kind, startIn: startIn);
        bool goingIn = op == "ForceIn";
        var calls = new Calls();
        s.onIn.AddListener(calls.Note("in"));
        s.onOut.AddListener(calls.Note("out"));
        // For example, ForceIn on an object at rest in the in pose takes the value from 1 to 0 at
        // once, with State true, then runs up to 1 and logs a single "in".
        if (goingIn) s.c.ForceIn(); else s.c.ForceOut();
        Assert.Equal(goingIn ? 0f : 1f, s.value());
        Assert.Equal(goingIn, s.state);
        f.Run(0.5f);
        Near(0.5f, s.value());
        f.Run(0.6f);
        Assert.Equal(goingIn ? 1f : 0f, s.value());
        Assert.Equal(new[] { goingIn ? "in" : "out" }, calls.Log);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_killed_transition_raises_nothing_and_neither_destroys_nor_deactivates(string kind)
    {
        // Both flags act when going out completes, so a completion that slipped through would show
        // on the object as well as in the log.
        var s = Make(kind, c => { c.disactiveWhenOut = true; c.destroyWhenOut = true; }, startIn: true);
        var calls = new Calls();
        s.onOut.AddListener(calls.Note("out"));
        s.c.Out();
        f.Run(0.5f);
        s.c.State = true; // kills the out transition
        // The out transition had about half a second left; two seconds would let it finish if it
        // were still running.
        f.Run(2f);
        Assert.Empty(calls.Log);
        Assert.True(s.go.activeSelf);
        Assert.True(s.go.Exists);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Going_out_when_in_completes_ends_in_the_out_pose(string kind)
    {
        var s = Make(kind, c => c.triggerOutWhenInComplete = true);
        var calls = new Calls();
        s.onIn.AddListener(calls.Note("in"));
        s.onOut.AddListener(calls.Note("out"));
        s.c.In();
        // The 67 frames last about 1.12 s: coming in has completed and going out has just begun,
        // so State is already false while "out" is not yet logged.
        f.Run(1.1f);
        Assert.Equal(new[] { "in" }, calls.Log);
        Assert.False(s.state);
        f.Run(1.1f);
        Assert.Equal(new[] { "in", "out" }, calls.Log);
        Assert.Equal(0f, s.value());
    }

    public static readonly TheoryData<string, bool> OutOrders = new()
    {
        // kind, object still active when onOutComplete is raised
        { "alpha", false },
        { "position", true },
        { "scale", true },
    };

    [Theory, MemberData(nameof(OutOrders))]
    public void The_end_of_going_out_deactivates_before_or_after_raising_the_list(string kind, bool activeWhenRaised)
    {
        var s = Make(kind, c => { c.disactiveWhenOut = true; c.destroyWhenOut = true; }, startIn: true);
        // Null means the list has not been raised yet. That ends the loop below, and if it is
        // never raised the comparison with activeWhenRaised fails.
        bool? seen = null;
        s.onOut.AddListener(() => seen = s.go.activeSelf);
        s.c.Out();
        Exception? failure = null;
        // 100 frames are about 1.67 s, a limit for a one-second transition that keeps a missing
        // event from looping forever.
        for (int i = 0; i < 100 && seen == null; i++)
        {
            // The frame is run in two halves so that the object can be examined after the list is
            // raised but before the end of the frame removes it.
            f.Rt.BeginFrame(UiTestFixture.Dt);
            if (seen != null)
            {
                // deactivated at once, removed at the end of the frame
                if (s.go.activeSelf || !s.go.Exists) failure = new Exception("not deactivated at once, or removed too early");
            }
            f.Rt.EndFrame();
        }
        Assert.Null(failure);
        Assert.Equal(activeWhenRaised, seen);
        Assert.False(s.go.Exists);
    }

    [Theory]
    [InlineData("alpha", true)]
    [InlineData("alpha", false)]
    [InlineData("position", true)]
    [InlineData("position", false)]
    [InlineData("scale", true)]
    [InlineData("scale", false)]
    public void Transitions_run_on_unscaled_time_unless_told_otherwise(string kind, bool ignoreTimeScale)
    {
        var s = Make(kind, c => c.ignoreTimeScale = ignoreTimeScale);
        // With scaled time stopped, f.Run still passes its frame times, so a tween on unscaled
        // time reaches 1 and one on scaled time stays at exactly 0.
        f.Rt.Time.timeScale = 0f;
        s.c.In();
        f.Run(1.1f);
        Assert.Equal(ignoreTimeScale ? 1f : 0f, s.value());
    }

    public static readonly TheoryData<string, bool> SameStateCases = new()
    {
        // kind, writing the state it already has starts the transition again
        { "alpha", false },
        { "position", true },
        { "scale", false },
    };

    [Theory, MemberData(nameof(SameStateCases))]
    public void Writing_the_state_it_already_has(string kind, bool restarts)
    {
        var s = Make(kind);
        var calls = new Calls();
        s.onIn.AddListener(calls.Note("in"));
        s.c.In();
        f.Run(1.1f);
        // The final value is 1 whether or not the transition runs again, so the number of "in"
        // entries tells the two apart.
        s.c.State = true;
        f.Run(1.1f);
        Assert.Equal(restarts ? 2 : 1, calls.Count("in"));
        Assert.Equal(1f, s.value());
    }

    public static readonly TheoryData<string, bool> CompletionStateCases = new()
    {
        // kind, the end of a transition writes the state it reached
        { "alpha", true },
        { "position", true },
        { "scale", false },
    };

    /// <summary>
    /// Writing the lower-case field leaves the running transition alone, so the value still reaches
    /// 1. State then reads true where completion writes it back, and stays false for scale.
    /// </summary>
    [Theory, MemberData(nameof(CompletionStateCases))]
    public void The_end_of_coming_in_writes_the_state_or_leaves_it(string kind, bool writes)
    {
        var s = Make(kind);
        s.c.In();
        f.Run(0.5f);
        s.c.state = false; // the field written behind the transition's back
        f.Run(0.6f);
        Assert.Equal(1f, s.value());
        Assert.Equal(writes, s.state);
    }

    public static readonly TheoryData<string, bool, bool> ActivationCases = new()
    {
        // kind, direction written, object activated (activeWhenIn set, object inactive)
        { "alpha", true, true }, { "alpha", false, false },
        { "position", true, true }, { "position", false, true },
        { "scale", true, true }, { "scale", false, false },
    };

    [Theory, MemberData(nameof(ActivationCases))]
    public void Writing_State_activates_the_object(string kind, bool value, bool activated)
    {
        // Starts in the opposite state, so that the write below is a real change of state and not
        // a repeat, which the kinds treat differently.
        var s = Make(kind, c => c.activeWhenIn = true, startIn: !value);
        s.go.SetActive(false);
        s.c.State = value;
        Assert.Equal(activated, s.go.activeSelf);
    }

    [Fact]
    public void TweenPosition_on_an_inactive_object_jumps_to_the_pose_and_raises_nothing()
    {
        var s = Make("position");
        var calls = new Calls();
        s.onIn.AddListener(calls.Note("in"));
        s.go.SetActive(false);
        s.c.In();
        Assert.Equal(1f, s.value());
        Assert.True(s.state);
        f.Run(2f);
        Assert.Empty(calls.Log);
        // Rules out a tween that was started but stands still because the object is inactive.
        Assert.False(Tween.IsTweening(s.c));
    }

    [Fact]
    public void Poses_are_taken_before_the_first_frame_without_a_transition()
    {
        var calls = new Calls();
        // The listener is added during construction, so it would also catch a transition started
        // by the component itself. Make has run a single frame, after which a one-second
        // transition would read about 0.017 and not 1.
        var alpha = Make("alpha", c => { c.startState = true; ((EventList)c.onInComplete).AddListener(calls.Note("in")); });
        Assert.Equal(1f, alpha.value());
        Assert.True(alpha.state);

        // ignoreStartState wins over startState: the object stays where it was placed and State
        // stays false.
        var kept = Make("position", c => { c.ignoreStartState = true; c.startState = true; });
        Assert.Equal(0f, kept.value());
        Assert.False(kept.state);
        f.Run(1.1f);
        Assert.Empty(calls.Log);
    }

    [Fact]
    public void TweenScale_defaults_grow_x_and_y_and_flatten_z_in_the_in_pose()
    {
        var go = GameObject.CreateUI("pop", f.Canvas.transform);
        var t = go.AddComponent<TweenScale>();
        Assert.Equal(Vector3.Zero, go.transform.localScale); // out pose written at creation
        t.timeIn = 0.5f;
        t.In();
        f.Run(0.25f);
        var mid = go.transform.localScale;
        // The easing is left at its default here, so the range is wide: it asks just that the
        // scale is on its way after 16 frames of a half-second transition.
        Assert.InRange(mid.X, 0.1f, 0.99f);
        Assert.Equal(mid.X, mid.Y);
        f.Run(0.5f);
        Assert.Equal(new Vector3(1, 1, 0), go.transform.localScale);
    }

    [Fact]
    public void TweenScale_with_startIn_comes_in_each_time_it_is_enabled()
    {
        var calls = new Calls();
        // The component's startIn is not the startIn parameter of Make, which sets startState.
        // This one makes enabling the object play the transition.
        var s = Make("scale", c => { c.startIn = true; ((EventList)c.onInComplete).AddListener(calls.Note("in")); });
        f.Run(1.1f);
        Assert.Equal(1f, s.value());
        s.go.SetActive(false);
        // Puts the tween back in the out pose while the object is inactive, so the second enabling
        // has a whole transition to play and a second "in" to raise.
        s.c.ForceSetState(false);
        s.go.SetActive(true);
        Assert.Equal(0f, s.value());
        f.Run(1.1f);
        Assert.Equal(1f, s.value());
        Assert.Equal(2, calls.Count("in"));
    }

    [Fact]
    public void TweenScale_in_a_row_moves_its_siblings_as_it_writes()
    {
        var row = UiTestFixture.Box(f.Canvas.transform, "row", Vector2.Zero, new Vector2(500, 100));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = layout.childForceExpandWidth = false;
        // Makes the row count a child's width times its scale: "a" takes 0 units at scale 0 and
        // 100 at scale 1, which is the 100 that "b" moves by.
        layout.childScaleWidth = true;
        TweenScale grow;
        RectTransform next;
        using (f.Rt.BeginConstruction())
        {
            var a = UiTestFixture.Box(row, "a", Vector2.Zero, new Vector2(100, 100));
            grow = a.gameObject.AddComponent<TweenScale>();
            grow.valueIn = Vector3.One;
            next = UiTestFixture.Box(row, "b", Vector2.Zero, new Vector2(100, 100));
        }
        f.Frame();
        float before = next.localPosition.X;
        grow.ForceSetState(true); // scale 0 to 1, no frame in between
        Assert.Equal(before + 100f, next.localPosition.X, 3);
    }

    /// <summary>
    /// With SetValue(0.5), an opacity of 0.5 gives 0.25. In the row with both, the group receives
    /// 0.25, which is the image's 0.5 halved, not the group's own 0.8, which would give 0.4; the
    /// image keeps its 0.5.
    /// </summary>
    public static readonly TheoryData<string, float, float> AlphaTargets = new()
    {
        // targets on the object, opacity written to the image (or -1 when the image is not the one written), to the group
        { "image", 0.25f, -1 },
        { "image+group", 0.5f, 0.25f },
        { "text", -1, -1 },
    };

    [Theory, MemberData(nameof(AlphaTargets))]
    public void TweenAlpha_writes_the_first_target_and_multiplies_by_the_opacity_found_at_creation(string targets, float imageAlpha, float groupAlpha)
    {
        TweenAlpha t;
        Image? image = null;
        CanvasGroup? group = null;
        Text? text = null;
        using (f.Rt.BeginConstruction())
        {
            var go = GameObject.CreateUI("fade", f.Canvas.transform);
            if (targets.Contains("group")) { group = go.AddComponent<CanvasGroup>(); group.alpha = 0.8f; }
            if (targets.Contains("image")) { image = go.AddComponent<Image>(); image.color = new Color(1, 0, 0, 0.5f); }
            if (targets.Contains("text")) { text = go.AddComponent<Text>(); text.color = new Color(0, 1, 0, 0.5f); }
            // Added after its possible targets, because it picks the one to write and the opacity
            // to multiply by at creation.
            t = go.AddComponent<TweenAlpha>();
            t.multiplier = true;
        }
        f.Frame();
        t.SetValue(0.5f);
        if (text != null) Assert.Equal(0.25f, text.color.a, 4);
        if (group != null) Assert.Equal(groupAlpha, group.alpha, 4);
        if (image != null) Assert.Equal(imageAlpha == -1 ? 0.5f : imageAlpha, image.color.a, 4);
        // Red must survive, since the tween may change just the alpha of the colour.
        if (image != null) Assert.Equal(1f, image.color.r);
    }

    /// <summary>
    /// Relative adds the pose to the origin: 10 + 100 = 110 and 30 + 300 = 330, while a
    /// switched-off y keeps its 20. For UI elements z is a fixed 0, because anchoredPosition has
    /// two axes.
    /// </summary>
    public static readonly TheoryData<bool, bool, bool, Vector3> PositionAxes = new()
    {
        // UI element, y switched on, relative, resulting position (origin (10, 20, 30), pose (100, 200, 300))
        { true, true, false, new Vector3(100, 200, 0) },
        { true, false, false, new Vector3(100, 20, 0) },
        { true, true, true, new Vector3(110, 220, 0) },
        { false, true, false, new Vector3(100, 200, 300) },
        { false, false, true, new Vector3(110, 20, 330) },
    };

    [Theory, MemberData(nameof(PositionAxes))]
    public void TweenPosition_writes_the_switched_axes_optionally_from_the_origin(bool ui, bool y, bool relative, Vector3 expected)
    {
        GameObject go;
        TweenPosition t;
        using (f.Rt.BeginConstruction())
        {
            go = ui ? UiTestFixture.Box(f.Canvas.transform, "slide", new Vector2(10, 20), new Vector2(10, 10)).gameObject : new GameObject("slide");
            if (!ui) go.transform.localPosition = new Vector3(10, 20, 30);
            t = go.AddComponent<TweenPosition>();
            // Keeps the object at its origin through the first frame, so that the kept y and the
            // relative sums start from the values placed above.
            t.ignoreStartState = true;
            t.y = y;
            t.relative = relative;
            t.valueIn = new Vector3(100, 200, 300);
        }
        f.Frame();
        t.ForceSetState(true);
        var got = ui ? new Vector3(go.RequireRect().anchoredPosition, 0) : go.transform.localPosition;
        Assert.Equal(expected, got);
    }
}
