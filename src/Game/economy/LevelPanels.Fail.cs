using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

public static partial class LevelPanels
{
    static void FailPanel(RectTransform root, JiangLiManager jl)
    {
        var panel = Panel("FoHuoPlane", root, out var card, new Vector2(860, 820), 40);
        jl.FoHuoPlane = panel.gameObject;
        Ribbon(panel, card, T("fail.title"), Red, 0);

        var glow = Box("Glow", card, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(380, 380));
        Image(glow, Green.WithAlpha(0.35f), SpriteFactory.Glow);
        var icon = Box("ReviveIcon", card, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(210, 210));
        Image(icon, Green, SpriteFactory.Circle);
        // the time left before "no thanks" comes, draining round the icon
        var track = Stretch("CountdownTrack", icon, -16);
        Image(track, Green.WithAlpha(0.22f), SpriteFactory.Ring(14));
        var ring = Image(Stretch("CountdownRing", icon, -16), Gold, SpriteFactory.Ring(14));
        ring.type = Velto.Engine.UI.Image.Type.Filled;
        ring.fillMethod = Velto.Engine.UI.Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Velto.Engine.UI.Image.Origin360.Top;
        Image(Box("Play", icon, new Vector2(0.5f, 0.5f), new Vector2(12, 0), new Vector2(130, 130)), Color.white, SpriteFactory.Play);
        Label(Box("Hint", card, new Vector2(0.5f, 1), new Vector2(0, -410), new Vector2(800, 80)), T("fail.hint"), 50, Ink);
        Label(Box("Level", card, new Vector2(0.5f, 1), new Vector2(0, -485), new Vector2(800, 70)), T("fail.level"), 44, Grey);

        // children: 0 face, 1 label, 2 the "no thanks" control shown after 2 s
        var revRt = Box("ReviveButton", card, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(500, 160));
        var faceRt = Stretch("Face", revRt);
        Rounded(faceRt, Green, 80);
        Image(revRt, Color.clear, null, raycast: true);
        var labelRt = Stretch("Label", revRt);
        var label = Label(labelRt, T("fail.revive"), 70, Color.white);
        Outlined(label, UiShade(Green, 0.5f), 4);
        // the play icon just left of the label, whatever the language
        float half = MathF.Min(label.preferredWidth * 0.5f, 150f);
        Image(Box("Play", labelRt, new Vector2(0.5f, 0.5f), new Vector2(-half - 55, 0), new Vector2(70, 70)), Color.white, SpriteFactory.Play);
        labelRt.anchoredPosition = new Vector2(30, 0);
        var revive = revRt.gameObject.AddComponent<UIButton>();
        revive.PointerClick.AddBinding(jl.OpenGuangGao_FuHuo);
        jl.fuHuoButton = revive;

        var noThanks = TextButton("NoThanksButton", revRt, new Vector2(0, -320), T("fail.no"));
        noThanks.gameObject.AddComponent<SteadyChild>();
        // declining the revive still pays the run's coins, then plays the level again
        // (the controller shows this control every frame, so a flag keeps it to one press)
        bool declined = false;
        noThanks.PointerClick.AddBinding(() =>
        {
            if (declined) return;
            declined = true;
            if (jl.jiangLiNum + jl.BossNum > 0) CoinStream.Send(jl, noThanks.transform);
            jl.GetMoney(jl.jiangLiNum + jl.BossNum);
            revive.enabled = false;
            jl.OnClick_Next();
        });
        noThanks.gameObject.SetActive(false);

        // in the place of "no thanks" until it comes: the seconds left
        var wait = Box("NoThanksCountdown", revRt, new Vector2(0.5f, 0.5f), new Vector2(0, -320), new Vector2(480, 110));
        Rounded(wait, new Color(1, 1, 1, 0.08f), 55);
        var waitLabel = Label(Stretch("Label", wait), "", 46, Color.Rgb(235, 238, 245).WithAlpha(0.7f));
        wait.gameObject.AddComponent<SteadyChild>();
        var countdown = panel.gameObject.AddComponent<ReviveCountdown>();
        countdown.rewards = jl;
        countdown.ring = ring;
        countdown.label = waitLabel;
        countdown.skip = noThanks.gameObject;
    }
}

/// <summary>
/// The fail panel's countdown to its "no thanks" control: a ring round the revive icon drains and a label in the
/// control's place counts the whole seconds left, both from the controller's own timer, until the control shows.
/// </summary>
public sealed class ReviveCountdown : Behaviour
{
    /// <summary>Seconds on the fail panel before "no thanks" is shown.</summary>
    public const float Wait = 2f;

    public JiangLiManager? rewards;
    public Image? ring;
    public Text? label;
    public GameObject? skip;
    int shown = -1;

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        if (rewards == null || skip == null) return;
        float left = MathF.Max(0f, Wait - rewards.timer_TiaoGuo);
        bool counting = !skip.activeSelf;
        if (ring != null)
        {
            if (ring.gameObject.activeSelf != counting) ring.gameObject.SetActive(counting);
            ring.fillAmount = left / Wait;
        }
        if (label == null) return;
        var box = label.transform.parent?.gameObject;
        if (box != null && box.activeSelf != counting) box.SetActive(counting);
        int seconds = Math.Max(1, (int)MathF.Ceiling(left));
        if (counting && seconds != shown)
        {
            shown = seconds;
            label.text = Texts.Format("fail.wait", seconds);
        }
    }
}
