/*
 * Checks that FitText shrinks a text to the width of its box, lets it grow back, and leaves a text
 * without a box alone. Each test sets a text, attaches FitText with a smallest size, and reads
 * fontSize, after a UI frame where the text changed later. xUnit builds the class anew for each
 * test, so the canvas is not shared.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Game.Tests.UI;

public class FitTextTests
{
    readonly UiTestFixture ui = new();

    Text Counter(string value)
    {
        var rt = UiTestFixture.Box(ui.Canvas.transform, "Digits", Vector2.Zero, new Vector2(220, 96));
        var t = rt.gameObject.AddComponent<Text>();
        // The size a text must return to once it fits again.
        t.fontSize = 58;
        t.text = value;
        return t;
    }

    [Fact]
    public void A_growing_counter_shrinks_into_its_box_and_grows_back()
    {
        var t = Counter("2000");
        FitText.On(t, 30);
        ui.Frame();
        Assert.Equal(58, t.fontSize);

        t.text = "5154645";
        ui.Frame();
        Assert.True(t.fontSize < 58);
        Assert.True(t.preferredWidth <= 220, $"width {t.preferredWidth} at size {t.fontSize}");
        Assert.True(t.fontSize >= 30);

        t.text = "700";
        ui.Frame();
        Assert.Equal(58, t.fontSize);
    }

    [Fact]
    public void The_shrink_stops_at_the_smallest_size()
    {
        var t = Counter("2147483647 2147483647");
        FitText.On(t, 40);
        // Read with no frame in between, so On has to fit the text at once.
        Assert.Equal(40, t.fontSize);
    }

    [Fact]
    public void A_text_without_a_box_keeps_its_size()
    {
        var t = new GameObject("WorldText", ui.Canvas.transform).AddComponent<Text>();
        t.fontSize = 58;
        t.text = "5154645";
        FitText.On(t, 30);
        ui.Frame();
        Assert.Equal(58, t.fontSize);
    }
}
