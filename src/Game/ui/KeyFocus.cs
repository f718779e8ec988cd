using System.Numerics;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Keyboard focus on menus. The first arrow key selects the first button of the screen in front; the
/// UI's navigation moves then reach the selected button, whose <see cref="FocusMove"/> passes the focus to
/// the nearest button in that direction. Enter or Space presses the focused button as a click would. The
/// focused button wears a gold rim.
/// </summary>
public static class KeyFocus
{
    static readonly ScreenProbe probe = new();
    static readonly List<ScreenButton> front = new();

    /// <summary>The focused button's object, or null.</summary>
    public static GameObject Current
    {
        get
        {
            var sel = EventSystem.current.currentSelectedGameObject;
            return sel != null && sel.IsAlive() && sel.activeInHierarchy && sel.GetComponent<FocusMove>() != null ? sel : null;
        }
    }

    /// <summary>The pressable buttons of the screen in front, reading order.</summary>
    public static List<ScreenButton> FrontButtons()
    {
        var all = probe.ReadButtons(Runtime.Current);
        front.Clear();
        foreach (var b in all) if (b.Screen == probe.TopScreen) front.Add(b);
        return front;
    }

    /// <summary>
    /// Focuses a button in front when nothing is focused: the one that most clearly goes on (agree, ok,
    /// collect, continue…), else the first that does not quit or refuse, else the first. True when something
    /// is focused after.
    /// </summary>
    public static bool FocusFirst()
    {
        if (Current != null && Visible(Current)) return true;
        var list = FrontButtons();
        if (list.Count == 0) { Clear(); return false; }
        Select(Default(list).Object);
        return true;
    }

    static ScreenButton Default(List<ScreenButton> list)
    {
        ScreenButton best = list[0];
        int rank = int.MaxValue;
        bool bestAvoided = true;
        foreach (var b in list)
        {
            bool avoided = ScreenPresser.IsAvoided(b);
            int r = avoided ? int.MaxValue : ScreenPresser.Rank(b);
            if ((bestAvoided && !avoided) || (!avoided && r < rank)) { best = b; rank = r; bestAvoided = avoided; }
        }
        return best;
    }

    public static void Select(GameObject go)
    {
        var old = Current;
        if (old != null && old != go) old.GetComponent<FocusMove>()?.Show(false);
        (go.GetComponent<FocusMove>() ?? go.AddComponent<FocusMove>()).Show(true);
        EventSystem.current.SetSelectedGameObject(go);
    }

    public static void Clear()
    {
        Current?.GetComponent<FocusMove>()?.Show(false);
        if (Runtime.HasCurrent) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>Presses the focused button at its centre, as the pointer would; false when nothing is focused or it left the screen.</summary>
    public static bool PressFocused()
    {
        var go = Current;
        if (go == null) return false;
        foreach (var b in FrontButtons())
        {
            if (b.Object != go) continue;
            Runtime.Current.Input.WindowClick(b.CenterX, b.CenterY);
            return true;
        }
        Clear();
        return false;
    }

    static bool Visible(GameObject go)
    {
        foreach (var b in FrontButtons()) if (b.Object == go) return true;
        return false;
    }

    /// <summary>The button nearest <paramref name="from"/> in <paramref name="dir"/> (window pixels, y down), or null.</summary>
    public static GameObject Neighbour(IReadOnlyList<ScreenButton> buttons, GameObject from, MoveDirection dir)
    {
        ScreenButton? self = null;
        foreach (var b in buttons) if (b.Object == from) self = b;
        if (self is not ScreenButton s) return buttons.Count > 0 ? buttons[0].Object : null;
        var want = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        GameObject best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b.Object == from) continue;
            var d = new Vector2(b.CenterX - s.CenterX, b.CenterY - s.CenterY);
            float along = Vector2.Dot(d, want);
            if (along <= 1f) continue;
            float across = MathF.Abs(want.X != 0 ? d.Y : d.X);
            // straight ahead counts more than off to the side
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b.Object; }
        }
        return best;
    }
}

/// <summary>On a focused button: takes the UI's navigation moves and shows the focus rim.</summary>
public sealed class FocusMove : Behaviour, IMoveHandler
{
    GameObject rim;

    public void OnMove(AxisEventData e)
    {
        var next = KeyFocus.Neighbour(KeyFocus.FrontButtons(), gameObject, e.moveDir);
        if (next != null) KeyFocus.Select(next);
    }

    public void Show(bool on)
    {
        if (on && rim == null)
        {
            var rt = UiParts.Stretch("FocusRim", transform, -14);
            UiParts.Rounded(rt, Color.Rgb(255, 206, 40), (int)(((RectTransform)transform).rect.height * 0.5f + 14));
            rt.SetAsFirstSibling();
            rim = rt.gameObject;
        }
        rim?.SetActive(on);
    }
}
