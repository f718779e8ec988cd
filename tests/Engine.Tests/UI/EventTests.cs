/*
 * Checks how pointer and navigation input becomes events on UI objects: which object is hit, which
 * handler receives the event, and when a press counts as a click or a drag. Each test gets a fresh
 * fixture and canvas from the constructor, places elements by position and size, and drives the
 * pointer in screen coordinates. The elements made by UiFixture.Button keep a log of received
 * events, and the assertions compare its order and content. Two small components at the end of the
 * class split drag and click handling between different objects.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class EventTests
{
    readonly UiFixture f = new();
    readonly Canvas canvas;

    public EventTests() { canvas = f.Canvas(); }

    [Fact]
    public void The_later_sibling_is_on_top()
    {
        var under = UiFixture.Button(canvas.transform, "under", new Vector2(100, 100), new Vector2(200, 200));
        var over = UiFixture.Button(canvas.transform, "over", new Vector2(150, 150), new Vector2(200, 200));
        f.Click(200, 200);
        Assert.Equal(new[] { "click1" }, over.Clicks);
        Assert.Empty(under.Clicks);
        f.Click(120, 120); // only the lower one is there
        Assert.Equal(new[] { "click1" }, under.Clicks);
    }

    /// <summary>
    /// Both buttons cover the same area, so only the group decides which one is clicked. The second
    /// check of under shows that its count stayed at one once the group blocked again.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through()
    {
        var under = UiFixture.Button(canvas.transform, "under", new Vector2(100, 100), new Vector2(200, 200));
        var over = UiFixture.Button(canvas.transform, "over", new Vector2(100, 100), new Vector2(200, 200));
        var group = over.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        f.Click(150, 150);
        Assert.Single(under.Clicks);
        Assert.Empty(over.Clicks);

        group.blocksRaycasts = true;
        group.alpha = 0; // invisible still blocks
        f.Frame();
        f.Click(150, 150);
        Assert.Single(over.Clicks);
        Assert.Single(under.Clicks);
    }

    [Fact]
    public void Overlay_canvases_stack_by_sorting_order()
    {
        // Created before the back canvas, so stacking by creation order would put the wrong one on
        // top.
        var front = f.Canvas(sortingOrder: 5, name: "front");
        var back = f.Canvas(sortingOrder: -1, name: "back");
        var a = UiFixture.Button(front.transform, "a", new Vector2(0, 0), new Vector2(300, 300));
        var b = UiFixture.Button(back.transform, "b", new Vector2(0, 0), new Vector2(300, 300));
        f.Click(100, 100);
        Assert.Single(a.Clicks);
        Assert.Empty(b.Clicks);
    }

    [Fact]
    public void Events_bubble_from_the_hit_graphic_to_the_first_handler_above()
    {
        var button = UiFixture.Button(canvas.transform, "button", new Vector2(100, 100), new Vector2(200, 100));
        // The label has no handler of its own. The click lands in the middle of the button, and
        // the events must climb from the label to the button and arrive just once each.
        var label = GameObject.CreateUI("label", button.transform).AddComponent<Text>();
        label.RequireRect().sizeDelta = new Vector2(180, 80);
        label.text = "OK";
        f.Click(200, 150);
        Assert.Equal(new[] { "enter", "down", "up", "click1" }, button.log);
    }

    [Fact]
    public void A_disabled_or_inactive_handler_gets_nothing()
    {
        var button = UiFixture.Button(canvas.transform, "button", new Vector2(100, 100), new Vector2(200, 100));
        // Only the handler is switched off here. Deactivating the whole object further down also
        // takes its graphic out of picking, which is why IsOverUi turns false.
        button.enabled = false;
        f.Click(150, 150);
        Assert.Empty(button.log);
        button.enabled = true;
        button.gameObject.SetActive(false);
        f.Click(150, 150);
        Assert.Empty(button.log);
        Assert.False(f.Rt.Ui.IsOverUi(new Vector2(150, 150)));
    }

    [Fact]
    public void Quick_presses_count_up_and_a_pause_starts_again()
    {
        var button = UiFixture.Button(canvas.transform, "button", new Vector2(100, 100), new Vector2(200, 100));
        f.Click(150, 150);
        f.Click(150, 150);
        f.Click(150, 150);
        // A frame of 0.5 is long enough to end the run of presses, so the next click counts from
        // one again.
        f.Frame(0.5f);
        f.Click(150, 150);
        Assert.Equal(new[] { "click1", "click2", "click3", "click1" }, button.Clicks);
    }

    /// <summary>
    /// Pressing b in between ends the run on a, so the second press on a is reported as click1 and
    /// not as click2.
    /// </summary>
    [Fact]
    public void Quick_presses_on_different_objects_do_not_add_up()
    {
        var a = UiFixture.Button(canvas.transform, "a", new Vector2(0, 0), new Vector2(100, 100));
        var b = UiFixture.Button(canvas.transform, "b", new Vector2(200, 0), new Vector2(100, 100));
        f.Click(50, 50);
        f.Click(250, 50);
        f.Click(50, 50);
        Assert.Equal(new[] { "click1", "click1" }, a.Clicks);
        Assert.Equal(new[] { "click1" }, b.Clicks);
    }

    /// <summary>
    /// The button covers x 100 to 300 and the child x 110 to 160. Moving onto the child enters it
    /// without leaving the button, because the child is below it in the hierarchy; moving back
    /// exits the child without a second enter on the button.
    /// </summary>
    [Fact]
    public void The_pointer_entering_and_leaving_raises_enter_and_exit()
    {
        var button = UiFixture.Button(canvas.transform, "button", new Vector2(100, 100), new Vector2(200, 100));
        var child = UiFixture.Button(button.transform, "child", new Vector2(10, 10), new Vector2(50, 50));
        f.Move(10, 10);
        f.Move(250, 150);
        f.Move(130, 130); // onto the child, still inside the button
        f.Move(250, 150);
        f.Move(500, 900);
        Assert.Equal(new[] { "enter", "exit" }, button.log);
        Assert.Equal(new[] { "enter", "exit" }, child.log);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_object()
    {
        var a = UiFixture.Button(canvas.transform, "a", new Vector2(0, 0), new Vector2(100, 100));
        var b = UiFixture.Button(canvas.transform, "b", new Vector2(104, 0), new Vector2(100, 100));
        f.Down(50, 50);
        f.Move(55, 50);
        // The release happens over b, which starts at x 104, but the up event still goes to a,
        // where the press began. The pointer's change of place is handled first, so exit comes
        // before up.
        f.Up(150, 50);
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, a.log);
        Assert.Equal(new[] { "enter" }, b.log);
        f.Down(150, 50);
        f.Up(50, 50);
        Assert.Empty(b.Clicks);
        Assert.Empty(a.Clicks);
    }

    [Fact]
    public void Press_and_release_between_two_frames_still_clicks()
    {
        var a = UiFixture.Button(canvas.transform, "a", new Vector2(0, 0), new Vector2(100, 100));
        // Both host calls arrive before a single frame, so that frame must replay the press and
        // the release in order. Looking only at the button's state at the end of the frame would
        // miss the click.
        f.Rt.Input.HostPointerDown(50, 50);
        f.Rt.Input.HostPointerUp(50, 50);
        f.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click1" }, a.log);
    }

    [Fact]
    public void Navigation_moves_reach_the_selected_object()
    {
        var a = UiFixture.Button(canvas.transform, "a", new Vector2(0, 500), new Vector2(100, 100));
        var b = UiFixture.Button(canvas.transform, "b", new Vector2(200, 500), new Vector2(100, 100));
        EventSystem.current.SetSelected(b.gameObject);
        // The host's move is checked only after a frame, while SendMove below is checked straight
        // away.
        f.Rt.Ui.HostMove(MoveDirection.Right);
        f.Frame();
        EventSystem.current.SendMove(MoveDirection.Up);
        Assert.Equal(new[] { "moveRight", "moveUp" }, b.log);
        Assert.Empty(a.log);

        f.Click(50, 550); // pressing a handler selects it
        EventSystem.current.SendMove(MoveDirection.Left);
        // The click has already added its own events to this log, so only the last entry is
        // compared.
        Assert.Equal("moveLeft", a.log[^1]);
    }

    /// <summary>
    /// Handles dragging but no press or click, so a press on a child has to find its drag handler
    /// further up. The log holds the x movement of each drag event; whole numbers print without
    /// decimals, as in drag27.
    /// </summary>
    sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public void OnBeginDrag(PointerEventData e) => log.Add("begindrag");
        public void OnDrag(PointerEventData e) => log.Add("drag" + e.delta.X);
        public void OnEndDrag(PointerEventData e) => log.Add("enddrag");
    }

    /// <summary>
    /// Handles press, release and click but no dragging, and logs clicks without a count.
    /// </summary>
    sealed class Clickable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
    }

    [Fact]
    public void Dragging_past_the_threshold_takes_over_from_the_click()
    {
        var list = UiFixture.ImageBox(canvas.transform, "list", new Vector2(0, 0), new Vector2(300, 300)).gameObject.AddComponent<Dragger>();
        var item = UiFixture.ImageBox(list.transform, "item", new Vector2(10, 10), new Vector2(200, 100)).gameObject.AddComponent<Clickable>();
        // The press goes to item, while the drag goes to list as the nearest drag handler above.
        // The pointer stays inside item throughout, so it is the drag that cancels the click, not
        // leaving the object.
        f.Down(50, 50);
        f.Move(53, 50); // under the threshold
        // The delta is taken from the previous move and not from the press: 80 - 53 = 27.
        f.Move(80, 50);
        f.Move(90, 50);
        f.Up(90, 50);
        Assert.Equal(new[] { "down", "up" }, item.log);
        Assert.Equal(new[] { "begindrag", "drag27", "drag10", "enddrag" }, list.log);

        f.Click(60, 60); // a press without moving still clicks
        Assert.Equal(new[] { "down", "up", "down", "up", "click" }, item.log);
    }

    [Fact]
    public void Over_ui_is_true_on_a_raycast_target_only()
    {
        var button = UiFixture.Button(canvas.transform, "button", new Vector2(100, 100), new Vector2(200, 100));
        var deco = UiFixture.ImageBox(canvas.transform, "deco", new Vector2(400, 400), new Vector2(50, 50));
        deco.raycastTarget = false;
        Assert.True(f.Rt.Ui.IsOverUi(new Vector2(150, 150)));
        Assert.False(f.Rt.Ui.IsOverUi(new Vector2(420, 420)));
        Assert.False(f.Rt.Ui.IsOverUi(new Vector2(10, 900)));

        f.Move(150, 150);
        Assert.True(Input.IsPointerOverUi());
        f.Move(10, 900);
        Assert.False(Input.IsPointerOverUi());
    }

    /// <summary>
    /// Upright, the panel would cover x 100 to 300 and y 380 to 420; turned, it covers x 180 to 220
    /// and y 300 to 500. The first point is only in the turned shape and the second only in the
    /// upright one. With a z scale of 0 the full matrix has no inverse, so picking cannot depend on
    /// one.
    /// </summary>
    [Fact]
    public void Rotated_and_scaled_elements_hit_where_they_are_drawn()
    {
        var panel = UiFixture.Box(canvas.transform, "panel", new Vector2(200, 400), new Vector2(200, 40));
        panel.pivot = new Vector2(0.5f, 0.5f);
        panel.gameObject.AddComponent<Image>();
        panel.localEulerAngles = new Vector3(0, 0, 90); // now 40 wide, 200 tall around (200, 400)
        panel.localScale = new Vector3(1, 1, 0);        // a flat z scale must not break picking
        Assert.True(f.Rt.Ui.IsOverUi(new Vector2(205, 480)));
        Assert.False(f.Rt.Ui.IsOverUi(new Vector2(280, 405)));
    }
}
