/*
 * Checks that the input gate is held by one component at a time and released only by that holder,
 * by its destruction, or by closing the pause menu.
 */
using Velto;
using Velto.Engine;

namespace Velto.Tests.Run;

public class InputGateTests
{
    sealed class Holder : Component { }

    [Fact]
    public void Only_a_live_holder_holds_the_gate_and_only_it_releases_it()
    {
        using var t = new TestRuntime();
        var a = new GameObject("A").AddComponent<Holder>();
        var b = new GameObject("B").AddComponent<Holder>();
        InputGate.Hold(a);
        Assert.True(InputGate.Held);
        InputGate.Release(b);
        Assert.True(InputGate.Held);
        InputGate.Release(a);
        Assert.False(InputGate.Held);

        // a holder destroyed while it holds (its scene went) holds nothing
        InputGate.Hold(b);
        // Nobody calls Release here; after the destruction and one frame, the gate must find its
        // holder gone and count as open.
        EngineObject.Destroy(b.gameObject);
        t.Frame();
        Assert.False(InputGate.Held);
    }

    [Fact]
    public void The_open_pause_menu_holds_the_gate_and_closing_it_lets_go()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        PauseMenu.Get().Open();
        Assert.True(InputGate.Held);
        PauseMenu.Get().Close();
        Assert.False(InputGate.Held);
    }
}
