/*
 * Checks that a SteadyChild cancels its parent's scale, so a badge keeps its size and place on
 * screen while the parent pulses, and that it leaves an object without a parent alone.
 */
using System.Numerics;
using Velto;
using Velto.Engine;

namespace Game.Tests.UI;

public class SteadyChildTests
{
    readonly UiTestFixture ui = new();

    [Fact]
    public void A_child_keeps_its_size_and_place_while_its_parent_pulses()
    {
        var parent = new GameObject("Pulse");
        var child = new GameObject("Badge", parent.transform);
        child.transform.localPosition = new Vector3(40, 20, 0);
        child.AddComponent<SteadyChild>();
        ui.Frame();
        parent.transform.localScale = new Vector3(2f, 0.5f, 1f);
        ui.Frame();
        // Each axis is divided by the parent's scale: 1 / 2 = 0.5 and 1 / 0.5 = 2 for the size, 40
        // / 2 = 20 and 20 / 0.5 = 40 for the place.
        Assert.Equal(new Vector3(0.5f, 2f, 1f), child.transform.localScale);
        Assert.Equal(new Vector3(20, 40, 0), child.transform.localPosition);
    }

    [Fact]
    public void A_root_object_is_left_as_it_is()
    {
        var root = new GameObject("Loose");
        root.transform.localScale = new Vector3(3f);
        root.AddComponent<SteadyChild>();
        ui.Frames(2);
        Assert.Equal(new Vector3(3f), root.transform.localScale);
    }
}
