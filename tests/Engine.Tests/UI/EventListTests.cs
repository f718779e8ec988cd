/*
 * Checks EventList, the callback list behind a button's onClick: calling order, changes made
 * during a raise, and callbacks that throw. The first three tests raise a list directly. The last
 * one goes through a fixture, so a simulated click has to pass the button before it reaches the
 * listener.
 */
using System.Numerics;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class EventListTests
{
    [Fact]
    public void Bindings_run_first_and_survive_RemoveAllListeners()
    {
        var log = new List<string>();
        var list = new EventList();
        // Added before the binding, yet expected after it: the kind of callback decides, not the
        // order of adding.
        list.AddListener(() => log.Add("listener"));
        list.AddBinding(() => log.Add("binding"));
        list.Invoke();
        list.RemoveAllListeners();
        list.Invoke();
        Assert.Equal(new[] { "binding", "listener", "binding" }, log);
    }

    [Fact]
    public void Changes_made_while_raising_take_effect_from_the_next_raise()
    {
        var list = new EventList();
        int late = 0, self = 0;
        // Assigned in a second step because the lambda has to refer to itself to be removed.
        Action once = null!;
        once = () => { self++; list.RemoveListener(once); list.AddListener(() => late++); };
        list.AddListener(once);
        list.Invoke();
        Assert.Equal((1, 0), (self, late));
        list.Invoke();
        Assert.Equal((1, 1), (self, late));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_still_run()
    {
        // The list is not handed this runtime, but its error is looked up in rt.Log, so the
        // runtime must exist before the raise.
        var rt = new Runtime();
        var list = new EventList();
        int after = 0;
        list.AddListener(() => throw new InvalidOperationException("boom"));
        list.AddListener(() => after++);
        list.Invoke();
        Assert.Equal(1, after);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_raises_onClick_only_while_interactable(bool interactable, int clicks)
    {
        var f = new UiFixture();
        var canvas = f.Canvas();
        var button = UiFixture.ImageBox(canvas.transform, "ok", new Vector2(100, 100), new Vector2(100, 50)).gameObject.AddComponent<Button>();
        button.interactable = interactable;
        int n = 0;
        button.onClick.AddListener(() => n++);
        f.Click(150, 120);
        Assert.Equal(clicks, n);
    }
}
