using System.Numerics;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Keyboard focus on menus. The first arrow key selects the button that goes on (never one that costs coins
/// or leaves the level); the UI's navigation moves then reach the selected button, whose <see cref="FocusMove"/>
/// passes the focus to the next button in that direction: along its row for left and right, down its column
/// for up and down. Only buttons a pointer could press now take part, so a panel over a dimmed backdrop keeps
/// the focus inside itself. Enter or Space presses the focused button as a click would. The focused button
/// wears a gold frame with dark edges, seen on light and dark cards alike.
/// </summary>
public static class KeyFocus
{
    static readonly RuntimeLocal<ScreenProbe> probes = new(() => new ScreenProbe());
    static ScreenProbe probe => probes.Value;

    /// <summary>Level pages whose buttons sit beside the run; every other page is a panel or a menu.</summary>
    public static readonly string[] LevelPages = { "LevelScreen", "LevelMenus" };

    /// <summary>Words of buttons that leave or restart the level: focused first only when nothing else is.</summary>
    static readonly string[] Leaving = { "return", "restart", "back" };

    /// <summary>The focused button's object, or null.</summary>
    public static GameObject? Current
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var sel = EventSystem.current.currentSelectedGameObject;
            return sel != null && sel.IsAlive() && sel.activeInHierarchy && sel.GetComponent<FocusMove>() != null ? sel : null;
        }
    }

    /// <summary>The buttons a pointer could press now (covered ones are left out), reading order; the next call refills the list.</summary>
    public static List<ScreenButton> FrontButtons() => probe.ReadButtons(Runtime.Current);

    /// <summary>True when no panel or menu covers the level: its own buttons are pressable, or none is.</summary>
    public static bool LevelInFront() => LevelInFront(FrontButtons());

    public static bool LevelInFront(IReadOnlyList<ScreenButton> list)
    {
        if (list.Count == 0) return true;
        foreach (var b in list)
            if (Array.IndexOf(LevelPages, b.Screen) >= 0) return true;
        return false;
    }

    /// <summary>Focuses the button that goes on when nothing pressable is focused. True when something is focused after.</summary>
    public static bool FocusFirst() => FocusFirst(FrontButtons());

    static bool FocusFirst(IReadOnlyList<ScreenButton> list)
    {
        var current = Current;
        if (current != null && Visible(current, list)) return true;
        if (list.Count == 0) { Clear(); return false; }
        Select(Default(list).Object);
        return true;
    }

    /// <summary>
    /// The first focus: the button that most clearly goes on (agree, ok, collect, continue…), then any that
    /// neither costs nor leaves, then one that restarts or goes back, and one that quits or spends only when
    /// nothing else is there.
    /// </summary>
    public static ScreenButton Default(IReadOnlyList<ScreenButton> list)
    {
        ScreenButton best = list[0];
        (int, int) bestKey = (int.MaxValue, int.MaxValue);
        foreach (var b in list)
        {
            int kind = IsCostly(b) ? 2 : IsLeaving(b) ? 1 : 0;
            var key = (kind, kind == 0 ? Rank(b) : int.MaxValue);
            if (key.CompareTo(bestKey) < 0) { best = b; bestKey = key; }
        }
        return best;
    }

    /// <summary>Words of buttons that spend coins beyond the level menus' own.</summary>
    static readonly string[] Spending = { "draw", "buy", "unlock" };

    /// <summary>Words of buttons that go on, most wanted first: the first focus takes the best of them (the bot's presser ranks by them too).</summary>
    internal static readonly string[][] GoingOn =
    {
        new[] { "agree", "accept", "同意" },
        new[] { "ok", "confirm", "确定", "好的" },
        new[] { "collect", "claim", "领取" },
        new[] { "continue", "继续" },
        new[] { "next", "下一" },
        new[] { "close", "关闭" },
        new[] { "skip", "跳过", "不了", "thanks", "不用" },
        new[] { "start", "play", "开始" },
        new[] { "back", "返回" },
        new[] { "revive", "复活" },
        new[] { "wheel" },
        new[] { "chest" },
    };

    /// <summary>Words of buttons that quit, refuse or cost coins (the level menus): focused first only when nothing else is.</summary>
    internal static readonly string[] Costly = { "disagree", "refuse", "decline", "reject", "quit", "exit", "不同意", "拒绝", "退出", "upgrade", "shop" };

    /// <summary>Place in <see cref="GoingOn"/> of the button's best word; int.MaxValue when it has none.</summary>
    internal static int Rank(ScreenButton b)
    {
        var words = Words(b.Name);
        string? text = b.Text?.ToLowerInvariant();
        for (int i = 0; i < GoingOn.Length; i++)
            foreach (var w in GoingOn[i])
                if (Has(words, text, w)) return i;
        return int.MaxValue;
    }

    static bool IsCostly(ScreenButton b) => Matches(b, Costly) || HasWord(b, Spending);

    /// <summary>Whether the button's name or text matches one of <paramref name="list"/> (see <see cref="Has"/>).</summary>
    internal static bool Matches(ScreenButton b, IEnumerable<string> list)
    {
        var words = Words(b.Name);
        string? text = b.Text?.ToLowerInvariant();
        foreach (var w in list)
            if (Has(words, text, w)) return true;
        return false;
    }

    static bool IsLeaving(ScreenButton b) => HasWord(b, Leaving);

    static bool HasWord(ScreenButton b, string[] words)
    {
        foreach (var w in Words(b.Name))
            foreach (var l in words)
                if (w.StartsWith(l, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A name matches a word it starts one of its words with; a text matches by containing it.</summary>
    static bool Has(List<string> words, string? text, string w)
    {
        if (text != null && text.Contains(w, StringComparison.Ordinal)) return true;
        foreach (var n in words)
            if (n.StartsWith(w, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>"OkButton" → ok, button; "btn_next2" → btn, next2; "同意Button" → 同意, button.</summary>
    internal static List<string> Words(string name)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(name)) return list;
        int start = -1;
        for (int i = 0; i <= name.Length; i++)
        {
            char c = i < name.Length ? name[i] : ' ';
            bool letter = char.IsLetterOrDigit(c);
            bool split = !letter || (start >= 0 && char.IsUpper(c) && i > 0 && char.IsLower(name[i - 1]));
            if (split && start >= 0) { list.Add(name[start..i].ToLowerInvariant()); start = -1; }
            if (letter && start < 0) start = i;
        }
        return list;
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
        if (!Runtime.HasCurrent) return;
        var sel = EventSystem.current.currentSelectedGameObject;
        if (sel != null && sel.IsAlive()) sel.GetComponent<FocusMove>()?.Show(false);
        EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>
    /// Once a frame while the keys have the focus: a focused button that went away or was covered by a panel
    /// hands the focus to the new screen's first button. <paramref name="front"/> is this frame's <see cref="FrontButtons"/>.
    /// </summary>
    public static void Keep(IReadOnlyList<ScreenButton> front)
    {
        if (!Runtime.HasCurrent) return;
        var sel = EventSystem.current.currentSelectedGameObject;
        if (sel == null || !sel.IsAlive()) { if (sel != null) EventSystem.current.SetSelectedGameObject(null); FocusFirst(front); return; }
        if (Current == null || !Visible(sel, front))
        {
            sel.GetComponent<FocusMove>()?.Show(false);
            EventSystem.current.SetSelectedGameObject(null);
            FocusFirst(front);
        }
    }

    /// <summary>Presses the visible button named <paramref name="name"/> as a click would; false when it is not on screen.</summary>
    public static bool PressNamed(string name)
    {
        foreach (var b in FrontButtons())
        {
            if (b.Name != name) continue;
            Runtime.Current.Input.WindowClick(b.CenterX, b.CenterY);
            return true;
        }
        return false;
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

    static bool Visible(GameObject go, IReadOnlyList<ScreenButton> list)
    {
        foreach (var b in list) if (b.Object == go) return true;
        return false;
    }

    /// <summary>
    /// The next button from <paramref name="from"/> in <paramref name="dir"/> (window pixels, y down), or null.
    /// Left and right stay in the row (buttons overlapping it in height); up and down take the column
    /// (overlapping in width) when it holds one, else the nearest that way. A focus that is not among the
    /// buttons goes to the first focus.
    /// </summary>
    public static GameObject? Neighbour(IReadOnlyList<ScreenButton> buttons, GameObject from, MoveDirection dir)
    {
        ScreenButton? self = null;
        foreach (var b in buttons) if (b.Object == from) self = b;
        if (self is not ScreenButton s) return buttons.Count > 0 ? Default(buttons).Object : null;
        bool across = dir == MoveDirection.Left || dir == MoveDirection.Right;
        var want = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        GameObject? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        foreach (var b in buttons)
        {
            if (b.Object == from) continue;
            var d = new Vector2(b.CenterX - s.CenterX, b.CenterY - s.CenterY);
            float along = Vector2.Dot(d, want);
            if (along <= 1f) continue;
            bool inLine = across ? Overlap(s.Y, s.Height, b.Y, b.Height) : Overlap(s.X, s.Width, b.X, b.Width);
            if (across && !inLine) continue;
            float side = MathF.Abs(across ? d.Y : d.X);
            // straight ahead counts more than off to the side
            float score = along + side * 2f;
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore)) { bestScore = score; best = b.Object; bestInLine = inLine; }
        }
        return best;
    }

    static bool Overlap(int a, int aLen, int b, int bLen) => a < b + bLen && b < a + aLen;
}

/// <summary>On a focused button: takes the UI's navigation moves and shows the focus frame.</summary>
public sealed class FocusMove : Behaviour, IMoveHandler
{
    static readonly Color Gold = Palette.FocusGold;
    GameObject? rim;

    public void OnMove(AxisEventData eventData)
    {
        var next = KeyFocus.Neighbour(KeyFocus.FrontButtons(), gameObject, eventData.moveDir);
        if (next != null) KeyFocus.Select(next);
    }

    public void Show(bool on)
    {
        if (on && rim == null)
        {
            // a hollow frame just outside the button, drawn over it so a card's own face never hides it
            var rt = UiParts.Stretch("FocusRim", transform, -12);
            float h = ((RectTransform)transform).rect.height;
            var img = UiParts.Image(rt, Color.white, FocusFrame.Sprite, true);
            img.pixelsPerUnitMultiplier = FocusFrame.Radius / Math.Clamp(h * 0.5f + 12, 16, 60);
            rt.gameObject.AddComponent<FocusPulse>();
            rim = rt.gameObject;
        }
        if (rim.IsAlive())
        {
            rim.SetActive(on);
            if (on) OnTop(rim);
        }
    }

    /// <summary>The frame over the button's face, under the badges pinned to its corners (tags, ticks, video marks).</summary>
    void OnTop(GameObject rim)
    {
        rim.transform.SetAsLastSibling();
        int n = transform.childCount - 1;
        for (int i = 0, seen = 0; seen < n; seen++)
        {
            var c = transform.GetChild(i);
            if (c.gameObject != rim && c is RectTransform rt && rt.anchorMin == rt.anchorMax && Corner(rt.anchorMin)) c.SetAsLastSibling();
            else i++;
        }
    }

    static bool Corner(Vector2 a) => (a.X == 0 || a.X == 1) && (a.Y == 0 || a.Y == 1);

    /// <summary>The frame's colours: dark edges around a gold band.</summary>
    public static Color Band => Gold;
}

/// <summary>The focus frame breathes a little so the eye finds it.</summary>
public sealed class FocusPulse : Behaviour
{
    float t;
    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = 1f + (GameSettings.ReducedMotion ? 0.008f : 0.025f) * MathF.Sin(t * 6f);
        transform.localScale = new Vector3(k, k, 1);
    }
}

/// <summary>The focus frame's sliced sprite: a rounded outline, dark, gold, a white line, dark, transparent inside.</summary>
public static class FocusFrame
{
    public const float Radius = 40;
    public static Sprite Sprite => GameContext.Live.focusSprite ??= Make();

    static Sprite Make()
    {
        const int r = (int)Radius, b = r + 2, size = 2 * b + 2;
        var px = new byte[size * size * 4];
        var dark = Color.Rgb(30, 22, 70);
        var gold = FocusMove.Band;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance inside the rounded box's edge
                float qx = MathF.Abs(x + 0.5f - size * 0.5f) - (size * 0.5f - r);
                float qy = MathF.Abs(y + 0.5f - size * 0.5f) - (size * 0.5f - r);
                float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
                float inside = r - MathF.Sqrt(ox * ox + oy * oy) - MathF.Min(MathF.Max(qx, qy), 0);
                Color c; float a;
                if (inside < 0) continue;
                if (inside < 3) { c = dark; a = MathF.Min(1, inside); }
                else if (inside < 10) { c = gold; a = 1; }
                else if (inside < 12) { c = Color.white; a = 1; }
                else if (inside < 15) { c = dark; a = 1; }
                else if (inside < 16) { c = dark; a = 16 - inside; }
                else continue;
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(a * 255);
            }
        return new Sprite("FocusFrame", size, size, px, new Vector4(b, b, b, b));
    }
}
