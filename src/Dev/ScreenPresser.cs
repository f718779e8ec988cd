using Velto.Engine;
using Velto.Engine.Host;

namespace Velto.Dev;

/// <summary>
/// Presses through screens as a player would. Every few frames it reads the pressable buttons and clicks the
/// one whose name or text says most clearly "go on" (see <see cref="Priorities"/>), once it has held still
/// for two looks (panels slide in). A screen with none of those words is left alone until the caller says the
/// game is waiting (<c>idle</c>) for a while; then each of its buttons is tried once in reading order. Words
/// in <see cref="Avoid"/> are never pressed (leaving, and the level menus, which cost coins or leave the level). When nothing is left to try, <see cref="Stuck"/> names the screen.
/// </summary>
public sealed class ScreenPresser
{
    /// <summary>
    /// Most wanted first. A button's name is split into words ("OkButton": ok, button; "btn_next": btn, next)
    /// and matches a word it starts with; its text matches by containing the word. New screens join by
    /// naming their buttons with one of these words.
    /// </summary>
    public static readonly string[][] Priorities = KeyFocus.GoingOn;

    /// <summary>Never pressed, not even when trying everything.</summary>
    public static readonly string[] Avoid = KeyFocus.Costly;

    /// <summary>More words never pressed by this presser (the validation declines the revive, which is a video).</summary>
    public readonly List<string> AlsoAvoid = new();

    public int ProbeEvery = 6;
    /// <summary>Looks at a button that keeps moving (a pulse, a bounce) before it is pressed where it is.</summary>
    public int MovingLooks = 5;
    /// <summary>Frames of waiting on a screen with no wanted button before its buttons are tried one by one.</summary>
    public int PatienceFrames = 180;
    /// <summary>Clicks on one button that leave it on screen before it counts as not working.</summary>
    public int ClicksPerButton = 4;

    readonly ScreenProbe probe = new();
    readonly Dictionary<string, int> clicks = new();
    string? lastChoice;
    (int, int, int, int) lastRect;
    int idleFrames, frame, movingLooks;
    Scene? scene;

    /// <summary>Name of the screen that could not be pressed through, or null.</summary>
    public string? Stuck { get; private set; }
    /// <summary>Name of the screen in front at the last look, or null when no button was on screen.</summary>
    public string? Screen => probe.TopScreen;
    /// <summary>The button clicked last, for logs.</summary>
    public string? LastClicked { get; private set; }

    /// <summary>
    /// Looks at the screen and clicks if it should; true when it clicked this frame (a held pointer was let go).
    /// <paramref name="idle"/>: the game is waiting for the player rather than playing.
    /// </summary>
    public bool Step(Runtime rt, bool idle)
    {
        if (rt.Scenes.Active != scene) { scene = rt.Scenes.Active; Forget(); }
        idleFrames = idle ? idleFrames + 1 : 0;
        if (++frame % ProbeEvery != 0) return false;
        var buttons = probe.ReadButtons(rt);
        if (buttons.Count == 0) { lastChoice = null; Stuck = null; return false; }

        ScreenButton? pick = null;
        int best = int.MaxValue;
        foreach (var b in buttons)
        {
            if (IsAvoided(b) || AvoidedHere(b) || clicks.GetValueOrDefault(b.Name) >= ClicksPerButton) continue;
            int rank = Rank(b);
            if (rank < best) { best = rank; pick = b; }
        }
        if (pick == null && idleFrames >= PatienceFrames)
        {
            // an unknown screen: try what it offers, each button once
            foreach (var b in buttons)
                if (!IsAvoided(b) && !AvoidedHere(b) && !clicks.ContainsKey(b.Name)) { pick = b; break; }
        }
        if (pick == null)
        {
            Stuck = idleFrames >= PatienceFrames ? probe.TopScreen : null;
            lastChoice = null;
            return false;
        }
        Stuck = null;
        var p = pick.Value;
        var rect = (p.X, p.Y, p.Width, p.Height);
        // wait for a sliding or growing panel to come to rest; a button that never does (it pulses or bounces)
        // is pressed where it is after a few looks
        if (p.Name != lastChoice) { lastChoice = p.Name; lastRect = rect; movingLooks = 0; return false; }
        if (rect != lastRect)
        {
            lastRect = rect;
            if (++movingLooks < MovingLooks) return false;
        }
        movingLooks = 0;
        // a wanted button may take a few clicks; one tried on an unknown screen gets one
        clicks[p.Name] = best == int.MaxValue ? ClicksPerButton : clicks.GetValueOrDefault(p.Name) + 1;
        LastClicked = p.Name;
        lastChoice = null;
        idleFrames = 0;
        rt.Input.WindowClick(p.CenterX, p.CenterY);
        return true;
    }

    /// <summary>Forgets the buttons tried (a new scene).</summary>
    public void Forget()
    {
        clicks.Clear();
        lastChoice = null;
        idleFrames = 0;
        Stuck = null;
    }

    /// <summary>Place in <see cref="Priorities"/> of the button's best word; int.MaxValue when it has none.</summary>
    public static int Rank(ScreenButton b) => KeyFocus.Rank(b);

    public static bool IsAvoided(ScreenButton b) => KeyFocus.Matches(b, Avoid);

    bool AvoidedHere(ScreenButton b) => AlsoAvoid.Count > 0 && KeyFocus.Matches(b, AlsoAvoid);
}
