using Velto.Engine.UI;
namespace Velto.Engine.Host;

/// <summary>A pressable element on screen: object name, its text (or null) and its rectangle in window pixels from the top left.</summary>
public readonly record struct ScreenButton(string Name, string? Text, int X, int Y, int Width, int Height, string Screen, GameObject Object)
{
    public float CenterX => X + Width * 0.5f;
    public float CenterY => Y + Height * 0.5f;

    /// <summary>True when <paramref name="target"/> is this button's object name or its text.</summary>
    public bool Answers(string target) => Name == target || (Text != null && Text == target);
}

/// <summary>A text shown on a screen canvas.</summary>
public readonly record struct ScreenText(string Name, string Text);

/// <summary>Lists what is on screen now: every pressable button and every visible text of screen canvases.</summary>
public sealed class ScreenProbe
{
    readonly List<(GameObject handler, Graphic graphic, Canvas canvas, Rect rect)> found = new();
    readonly List<Text> texts = new();
    public readonly List<ScreenButton> Buttons = new();
    public readonly List<ScreenText> Texts = new();

    /// <summary>How many buttons are pressable now, without naming them.</summary>
    public int CountButtons(Runtime rt)
    {
        rt.Ui.ProbeButtons(found);
        return found.Count;
    }

    /// <summary>The page of the frontmost button at the last <see cref="ReadButtons"/>; null when no button was on screen.</summary>
    public string? TopScreen { get; private set; }

    /// <summary>Refreshes <see cref="Buttons"/> (reading order: top to bottom, then left to right).</summary>
    public List<ScreenButton> ReadButtons(Runtime rt)
    {
        rt.Ui.ProbeButtons(found);
        Buttons.Clear();
        TopScreen = null;
        foreach (var (handler, _, canvas, r) in found)
        {
            var topLeft = rt.Input.ToWindow(r.xMin, r.yMax);
            int x = (int)MathF.Round(topLeft.X), y = (int)MathF.Round(topLeft.Y);
            int w = (int)MathF.Round(r.width), hh = (int)MathF.Round(r.height);
            Buttons.Add(new ScreenButton(handler.name, TextOf(handler), x, y, w, hh, ScreenOf(handler, canvas), handler));
            TopScreen = Buttons[^1].Screen; // drawing order: the last one is in front
        }
        Buttons.Sort(static (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
        return Buttons;
    }

    public List<ScreenText> ReadTexts(Runtime rt)
    {
        rt.Ui.ProbeTexts(texts);
        Texts.Clear();
        foreach (var t in texts) Texts.Add(new ScreenText(t.gameObject.name, RichText.Strip(t.text)));
        return Texts;
    }

    /// <summary>The visible button whose object name or text is <paramref name="target"/>; false when none is.</summary>
    public bool TryFind(Runtime rt, string target, out ScreenButton button)
    {
        foreach (var b in ReadButtons(rt))
            if (b.Answers(target)) { button = b; return true; }
        button = default;
        return false;
    }

    /// <summary>The first active text at or below the button, markup removed.</summary>
    static string? TextOf(GameObject handler)
    {
        var t = handler.GetComponentInChildren<Text>();
        return t != null && !string.IsNullOrEmpty(t.text) ? RichText.Strip(t.text) : null;
    }

    /// <summary>The page a button sits on: its ancestor just below the root canvas (the canvas itself for a top-level button).</summary>
    static string ScreenOf(GameObject handler, Canvas canvas)
    {
        if (canvas == null) return handler.name;
        var root = canvas.transform;
        var t = handler.transform;
        while (t.parent != null && t.parent != root) t = t.parent;
        return t.parent != root || t == handler.transform ? root.gameObject.name : t.gameObject.name;
    }
}
