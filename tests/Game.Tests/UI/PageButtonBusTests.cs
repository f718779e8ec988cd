/*
 * Exercises UI pages, both button classes and the named event bus by running a simulated UI frame
 * by frame. Callbacks are bound as named notes in a call log, so a test acts, lets frames or
 * seconds pass, and then compares the names logged, in order or by count. xUnit makes a new
 * instance of the class for each test case, which gives each one its own fixture and log. The bus
 * tables are static, so the tests that use them write the entries they need first.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Game.Tests.UI;

public class UIPageTests
{
    readonly UiTestFixture f = new();
    readonly Calls calls = new();

    /// <summary>
    /// The settings go in before the frame that follows, so the page starts up with them already
    /// set. That frame is run here so that a test's own call is the first thing left pending.
    /// </summary>
    UIPage Page(Action<UIPage>? configure = null)
    {
        UIPage p;
        using (f.Rt.BeginConstruction())
        {
            p = GameObject.CreateUI("page", f.Canvas.transform).AddComponent<UIPage>();
            configure?.Invoke(p);
            p.onIn.AddBinding(calls.Note("in"));
            p.onOut.AddBinding(calls.Note("out"));
        }
        f.Frame();
        return p;
    }

    [Fact]
    public void In_without_delay_comes_in_on_the_next_frame_not_during_the_call()
    {
        var p = Page();
        p.In();
        // In only schedules the step: neither the event nor State changes until a frame has run.
        Assert.Empty(calls.Log);
        Assert.False(p.State);
        f.Frame();
        Assert.Equal(new[] { "in" }, calls.Log);
        Assert.True(p.State);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)] // delays count game time
    public void Delays_count_game_time(float timeScale, bool cameIn)
    {
        var p = Page(x => x.delayIn = 0.5f);
        f.Rt.Time.timeScale = timeScale;
        p.In();
        // At scale 1, 0.4 s falls short of the 0.5 s delay and 0.4 + 0.2 = 0.6 s passes it. At
        // scale 0 no game time passes, so the count stays 0.
        f.Run(0.4f);
        Assert.Empty(calls.Log);
        f.Run(0.2f);
        Assert.Equal(cameIn, calls.Count("in") == 1);
    }

    [Fact]
    public void In_during_the_deactivation_wait_cancels_the_deactivation()
    {
        var p = Page(x => x.disactiveWhenOut = true);
        p.Out();
        f.Frame();
        Assert.Equal(new[] { "out" }, calls.Log);
        f.Run(0.5f);
        // This has to come while the page is still active, because In on an inactive page raises
        // nothing unless activeWhenIn is set. The 2 s that follow give a deactivation that was not
        // cancelled time to show.
        p.In();
        f.Run(2f);
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(new[] { "out", "in" }, calls.Log);
    }

    [Fact]
    public void A_second_Out_restarts_the_wait_and_goes_out_once()
    {
        var p = Page(x => { x.delayOut = 0.5f; x.disactiveWhenOut = true; x.delayDisactive = 0.5f; });
        p.Out();
        f.Run(0.3f);
        p.Out();
        f.Run(0.3f); // 0.6 s after the first call, 0.3 s after the second
        Assert.Empty(calls.Log);
        // The second call came at 0.3 s, so the page goes out at 0.8 s and this run ends at 0.9 s.
        // The deactivation wait counts from going out, 0.8 + 0.5 = 1.3 s, so the page is still
        // active here and gone after the last run, at 1.5 s.
        f.Run(0.3f);
        Assert.Equal(new[] { "out" }, calls.Log);
        Assert.True(p.gameObject.activeSelf);
        f.Run(0.6f);
        Assert.False(p.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, "in")]
    [InlineData(false, "out")]
    public void Writing_State_with_the_value_it_has_still_runs(bool value, string raised)
    {
        var p = Page();
        p.State = value;
        f.Frame();
        // The setter does not compare with the current value, so the repeated write raises the
        // event again. The frame between the writes lets the first step finish.
        p.State = value;
        f.Frame();
        Assert.Equal(2, calls.Count(raised));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void In_on_an_inactive_page_starts_nothing_unless_it_activates_it(bool activeWhenIn, bool cameIn)
    {
        var p = Page(x => x.activeWhenIn = activeWhenIn);
        p.gameObject.SetActive(false);
        // With activeWhenIn the call switches the page on and then brings it in. Without it the
        // page stays inactive, raises nothing and logs no error.
        p.In();
        f.Run(0.2f);
        Assert.Equal(cameIn, calls.Count("in") == 1);
        Assert.Equal(cameIn, p.gameObject.activeSelf);
        Assert.Empty(UiTestFixture.Errors(f.Rt));
    }

    [Fact]
    public void Deactivating_the_page_cancels_its_pending_step()
    {
        var p = Page(x => x.delayIn = 0.2f);
        p.In();
        // Switching off drops the pending step, and switching on again does not resume it: 0.5 s
        // is well past the 0.2 s delay and the log is still empty.
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        f.Run(0.5f);
        Assert.Empty(calls.Log);
    }

    [Fact]
    public void TriggerInOnStart_raises_onIn_once_without_changing_the_state()
    {
        // The start-up trigger raises the event without going through State, so State still reads
        // false afterwards.
        var p = Page(x => x.triggerInOnStart = true);
        f.Run(0.2f);
        Assert.Equal(new[] { "in" }, calls.Log);
        Assert.False(p.State);
    }
}

/// <summary>
/// Runs the same checks on the global button class and the one in Velto, which differ on two
/// points: the global one raises double clicks only when it has an event name, and only the Velto
/// one announces its clicks on the bus.
/// </summary>
public class UIButtonTests
{
    readonly UiTestFixture f = new();
    readonly Calls calls = new();
    const string Bus = "bus";

    // Wires every list of either button class to the call log; returns the component.
    Component Button(bool velto, string eventName)
    {
        var go = f.Target();
        if (velto)
        {
            var b = go.AddComponent<Velto.UIButton>();
            b.eventName = eventName;
            Wire(b.PointerEnter, b.PointerExit, b.PointerDown, b.PointerUp, b.PointerClick, b.PointerClickDouble, b.PointerMove);
            return b;
        }
        var g = go.AddComponent<global::UIButton>();
        g.eventName = eventName;
        Wire(g.PointerEnter, g.PointerExit, g.PointerDown, g.PointerUp, g.PointerClick, g.PointerClickDouble, g.PointerMove);
        return g;
    }

    void Wire(params EventList[] lists)
    {
        // Names are paired with lists by index, so this order must match the argument order in
        // both Wire calls.
        string[] names = { "enter", "exit", "down", "up", "click", "double", "move" };
        for (int i = 0; i < lists.Length; i++) lists[i].AddListener(calls.Note(names[i]));
    }

    /// <summary>
    /// Three clicks in a row still give one double click: the second click completes the pair and
    /// the third does not pair with it again.
    /// </summary>
    public static readonly TheoryData<bool, string, int, int, int> ClickCases = new()
    {
        // Velto class, eventName, clicks in a row, double-click raises, bus announcements
        { false, "", 2, 0, 0 },
        { false, "go", 2, 1, 0 },
        { false, "go", 3, 1, 0 },
        { true, "", 2, 1, 0 },
        { true, "go", 3, 1, 3 },
        { true, "go", 1, 0, 1 },
    };

    [Theory, MemberData(nameof(ClickCases))]
    public void Clicks_raise_the_click_list_and_the_second_of_a_double_click_the_double_list(
        bool velto, string eventName, int clicks, int doubles, int announced)
    {
        // The name is made live and given a list even when it is empty. A count of 0 on the bus
        // therefore comes from the button and not from a paused or missing entry.
        EventManager.paused[eventName] = false;
        var list = new EventList();
        list.AddListener(calls.Note(Bus));
        EventManager.eventDictionary[eventName] = list;
        Button(velto, eventName);
        for (int i = 0; i < clicks; i++) f.Click();
        Assert.Equal(clicks, calls.Count("click"));
        Assert.Equal(doubles, calls.Count("double"));
        Assert.Equal(announced, calls.Count(Bus));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pointer_and_move_events_reach_their_lists_in_order(bool velto)
    {
        var b = Button(velto, "");
        f.Rt.Input.HostPointerMove(150, 150);
        f.Frame();
        f.Click();
        // The move comes after the click because the click leaves the button selected, as the last
        // assertion checks.
        f.Rt.Ui.HostMove(MoveDirection.Left);
        f.Frame();
        f.Rt.Input.HostPointerMove(400, 400);
        f.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click", "move", "exit" }, calls.Log);
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);
    }

    [Theory]
    [InlineData(false, "component")]
    [InlineData(true, "component")]
    [InlineData(false, "object")]
    [InlineData(true, "object")]
    public void A_disabled_or_hidden_button_raises_nothing(bool velto, string off)
    {
        var b = Button(velto, "");
        // Button returns the shared base type Component, which has no enabled property, hence the
        // cast.
        if (off == "component") ((Behaviour)b).enabled = false;
        else b.gameObject.SetActive(false);
        f.Frame();
        f.Click();
        Assert.Empty(calls.Log);
    }
}

public class EventManagerTests
{
    readonly UiTestFixture f = new();

    public static readonly TheoryData<bool?, bool> PausedCases = new()
    {
        // entry in the paused table (none when null), isPaused
        { null, true },
        { true, true },
        { false, false },
    };

    [Theory, MemberData(nameof(PausedCases))]
    public void A_name_is_live_only_with_a_paused_entry_of_false(bool? entry, bool paused)
    {
        // The null case adds nothing, so it depends on the static table holding no entry for this
        // name.
        if (entry is bool e) EventManager.paused["go"] = e;
        int raised = 0;
        var list = new EventList();
        list.AddListener(() => raised++);
        EventManager.eventDictionary["go"] = list;
        Assert.Equal(paused, EventManager.isPaused("go"));
        // A paused name drops the event although its list is registered, so the counter stays 0.
        // Only an entry of false lets it reach 1.
        EventManager.EmitEvent("go");
        Assert.Equal(paused ? 0 : 1, raised);
    }

    [Fact]
    public void A_live_name_without_a_list_is_ignored()
    {
        EventManager.paused["nobody"] = false;
        // Passing means that no exception is thrown. The null name below is likewise answered as
        // paused.
        EventManager.EmitEvent("nobody");
        Assert.True(EventManager.isPaused(null));
    }
}
