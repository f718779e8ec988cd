using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

public static partial class LevelPanels
{
    static void RewardPanel(RectTransform root, JiangLiManager jl)
    {
        var panel = Panel("SuccessFulPlane", root, out var card, new Vector2(880, 900), 60);
        jl.SuccessFulPlane = panel.gameObject;
        var title = Ribbon(panel, card, T("panel.complete"), Gold, 3);
        var runTitle = panel.gameObject.AddComponent<RunTitle>();
        runTitle.label = title;
        foreach (var t in title.transform.parent!.GetComponentsInChildren<Transform>(true)) // the ribbon
            if (t.gameObject.name.StartsWith("Star", StringComparison.Ordinal)) runTitle.stars.Add(t.gameObject);

        var rays = Box("Rays", card, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(560, 560));
        Image(rays, Gold.WithAlpha(0.28f), SpriteFactory.Rays);
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 30;
        var big = Box("CoinIcon", card, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(190, 190));
        Image(big, Color.white, SpriteFactory.Coin);

        Label(Box("EarnedLabel", card, new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(800, 70)), T("panel.earned"), 52, Grey);
        // the controller writes the tallies into hidden texts; the shown digits count up to them
        var num = Box("JiangLiNum", card, new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(800, 150));
        jl.jiangLiText = Hidden(num, "0");
        var shown = Label(Stretch("Digits", num), "0", 130, Gold);
        Outlined(shown, Color.Rgb(150, 90, 10), 5);
        shown.gameObject.AddComponent<CountUp>().source = jl.jiangLiText;

        var boss = Box("BossRow", card, new Vector2(0.5f, 1), new Vector2(0, -580), new Vector2(800, 70));
        boss.gameObject.AddComponent<BossLevelOnly>();
        Label(Box("BossLabel", boss, new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(300, 70)), T("panel.boss"), 46, Grey, TextAnchor.MiddleRight);
        Image(Box("BossCoin", boss, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(60, 60)), Color.white, SpriteFactory.Coin);
        var bossNum = Box("BossNum", boss, new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(220, 70));
        jl.bossJiangLiText = Hidden(bossNum, "0");
        Label(Stretch("Digits", bossNum), "0", 56, Ink, TextAnchor.MiddleLeft).gameObject.AddComponent<CountUp>().source = jl.bossJiangLiText;

        // pays on the press itself: the same press may open the wheel in this frame
        var collect = Button("CollectButton", card, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(620, 180), Green, T("panel.collect"), 76, SpriteFactory.Coin);
        collect.PointerDown.AddBinding(() => Collect(jl, collect.transform));

        var cont = Button("ContinueButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -620), new Vector2(520, 110), Grey.WithAlpha(0.0f), T("panel.tap"), 52, null);
        foreach (var tx in cont.gameObject.GetComponentsInChildren<Text>(true)) tx.color = Color.white;
        cont.gameObject.AddComponent<Blink>();
        // the way on shows once a press would take it
        var window = panel.gameObject.AddComponent<ShowWhenPressOpens>();
        window.jl = jl;
        window.control = cont.gameObject;
    }

    /// <summary>The run's coins, once: the collect control pays both tallies, sends a coin and hides itself.</summary>
    static void Collect(JiangLiManager jl, Transform collect)
    {
        if (!collect.gameObject.activeSelf) return;
        if (jl.jiangLiNum + jl.BossNum > 0) CoinStream.Send(jl, collect);
        jl.GetMoney(collect);
    }

    static Transform? CollectControl(JiangLiManager jl)
    {
        foreach (var t in jl.SuccessFulPlane.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == "CollectButton") return t;
        return null;
    }
}

/// <summary>The reward panel's title: a won level, or a run that ended in a fall.</summary>
public sealed class RunTitle : Behaviour
{
    public Text? label;
    /// <summary>Shown for a won level only.</summary>
    public readonly List<GameObject> stars = new();

    protected override void OnEnable()
    {
        var gm = Velto.GameManagerVelto.Live;
        bool fell = gm != null && gm.isFail;
        if (label != null) label.text = Texts.Get(fell ? "panel.over" : "panel.complete");
        foreach (var s in stars) s.SetActive(!fell);
    }
}

/// <summary>Shows the reward panel's "tap to continue" once a press opens the wheel (2 s after the run ended).</summary>
public sealed class ShowWhenPressOpens : Behaviour
{
    public JiangLiManager? jl;
    public GameObject? control;

    protected override void LateUpdate()
    {
        bool open = jl != null && jl.timer_SuccessFulPlaneShow > 2f;
        if (control != null && control.activeSelf != open) control.SetActive(open);
    }
}
