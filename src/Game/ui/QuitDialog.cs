using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The level screen's "quit the game?" question: a small rounded card over the dimmed level with a button that
/// stays and one that quits. While it is up game time stands still; staying (or Esc) puts it away and lets the
/// level go on at the pace it had.
/// </summary>
public sealed class QuitDialog : Behaviour
{
    public const string Confirm = "QuitConfirmButton", Cancel = "QuitCancelButton";

    static readonly RuntimeLocal<QuitDialog?> kept = new();
    static QuitDialog live { get => kept.Value!; set => kept.Value = value; }

    /// <summary>True while the question is up.</summary>
    public static bool IsOpen => live.IsAlive() && live.open && live.gameObject.activeInHierarchy;

    /// <summary>Runs when the player confirms (the level screen stops the run and quits).</summary>
    public Action onConfirm = null!;
    bool open, hiding;
    float scaleBefore = 1f;

    protected override void Awake() => live = this;

    protected override void OnDestroy()
    {
        if (live == this) live = null!;
        if (open) Time.timeScale = scaleBefore;
    }

    public void Open()
    {
        if (open) return;
        open = true;
        hiding = false;
        live = this;
        scaleBefore = Time.timeScale;
        Time.timeScale = 0;
        gameObject.SetActive(true);
    }

    /// <summary>Puts away the question that is up, if one is.</summary>
    public static void CloseOpen()
    {
        if (IsOpen) live.Close();
    }

    /// <summary>Puts the question away; the level goes on.</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        Time.timeScale = scaleBefore;
        KeyFocus.Clear();
        // gone after this frame's updates: the press that answered lands on the dialog, not on the level
        hiding = true;
    }

    protected override void LateUpdate()
    {
        if (!hiding) return;
        hiding = false;
        if (!open) gameObject.SetActive(false);
    }

    void Quit()
    {
        if (!open) return;
        onConfirm?.Invoke();
    }

    /// <summary>Builds the hidden dialog under the level screen's canvas.</summary>
    public static QuitDialog Build(Transform canvas)
    {
        var panel = UiParts.Stretch("QuitDialog", canvas);
        UiParts.Backdrop(panel, 0.6f);
        var card = UiParts.Box("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 620));
        var shadow = UiParts.Stretch("Shadow", card);
        shadow.anchoredPosition = new Vector2(0, -14);
        UiParts.Rounded(shadow, new Color(0, 0, 0, 0.3f), 60);
        UiParts.Rounded(UiParts.Stretch("Face", card), Color.Rgb(250, 251, 255), 60);

        var badge = UiParts.Box("Badge", card, new Vector2(0.5f, 1), new Vector2(0, 70), new Vector2(150, 150));
        UiParts.Image(badge, Color.white, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Disc", badge, 12), Red, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Icon", badge, 44), Color.white, SpriteFactory.Close);

        UiParts.Text(UiParts.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(720, 100)), Texts.Get("quit.ask"), 66, Ink);
        UiParts.Text(UiParts.Box("Body", card, new Vector2(0.5f, 1), new Vector2(0, -225), new Vector2(720, 70)), Texts.Get("quit.saved"), 42, Ink.WithAlpha(0.65f), TextAnchor.MiddleCenter, false);

        var d = panel.gameObject.AddComponent<QuitDialog>();
        // staying on the left, where the focus starts
        var stay = UiParts.Button(Cancel, card, new Vector2(0.5f, 0), new Vector2(-180, 70), new Vector2(330, 130), Green, Texts.Get("quit.stay"), 50, Color.white);
        stay.onClick = d.Close;
        var leave = UiParts.Button(Confirm, card, new Vector2(0.5f, 0), new Vector2(180, 70), new Vector2(330, 130), Red, Texts.Get("quit.leave"), 50, Color.white);
        leave.onClick = d.Quit;
        FitText.On(stay.label, 30);
        FitText.On(leave.label, 30);

        // pops in each time it is shown, on unscaled time while the game stands still
        UiParts.Pop(card, 0.7f, 0.25f).startIn = true;
        panel.gameObject.SetActive(false);
        return d;
    }

    static readonly Color Ink = Color.Rgb(34, 38, 58), Green = Color.Rgb(64, 196, 92), Red = Color.Rgb(228, 72, 72);
}
