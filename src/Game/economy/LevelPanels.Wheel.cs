/*
 * Builds the multiplier wheel panel and hands its pieces to the controller, to ScoreGuangGaoTimes
 * and to WheelPanelGlue. The panel starts hidden; each time it is shown, the glue first collects
 * the run's coins if the reward panel's collect control is still active. The video button then
 * calls into the wheel, and the glue polls until the wheel's own object has been switched off.
 * That switch is the only signal between the two: on it the glue shows the paid card, relabels the
 * skip control as the way on and sends coins from the amount.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

public static partial class LevelPanels
{
    static void WheelPanel(RectTransform root, JiangLiManager jl)
    {
        var panel = Panel("ChouJiangPlane", root, out var card, new Vector2(900, 1000), 40);
        jl.ChouJiangPlane = panel.gameObject;
        Ribbon(panel, card, T("wheel.title"), Purple, 0);

        var earned = Box("EarnedRow", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 70));
        Label(Box("EarnedLabel", earned, new Vector2(0.5f, 0.5f), new Vector2(-110, 0), new Vector2(360, 70)), T("panel.earned"), 46, Grey, TextAnchor.MiddleRight);
        Image(Box("EarnedCoin", earned, new Vector2(0.5f, 0.5f), new Vector2(110, 0), new Vector2(60, 60)), Color.white, SpriteFactory.Coin);
        var already = Label(Box("MoneyAlready", earned, new Vector2(0.5f, 0.5f), new Vector2(270, 0), new Vector2(240, 70)), "0", 56, Ink, TextAnchor.MiddleLeft);

        var chestGlow = Box("ChestGlow", card, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(420, 420));
        Image(chestGlow, Purple.WithAlpha(0.35f), SpriteFactory.Glow);
        var chest = Image(Box("ChestPicture", card, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(250, 250)), Color.white, SpriteFactory.Chest);
        chest.preserveAspect = true;

        // the wheel itself: strip, arrow and the video button; hidden once its video has paid
        var wheelRt = Box("Wheel", card, new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(860, 460));
        var wheel = wheelRt.gameObject.AddComponent<ScoreGuangGaoTimes>();
        wheel.baoXiangIma = chest;
        wheel.moneyAlready = already;
        wheel.sprites.Add(SpriteFactory.Coin);
        wheel.sprites.Add(SpriteFactory.Chest);
        wheel.sprites.Add(SpriteFactory.ChestOpen);

        var strip = Box("Multipliers", wheelRt, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(820, 130));
        wheel.beiShuChouJiang = strip;
        // Paired by index with the tints below, so both arrays need the same length. The (i - 2)
        // in the loop centres exactly five segments.
        int[] digits = { 2, 3, 5, 4, 2 };
        Color[] tints = { Blue, Green, Red, Orange, Blue };
        const float w = 164f;
        for (int i = 0; i < digits.Length; i++)
        {
            // Centres run from -328 to 328 in steps of 164, so five segments fill the strip's 820
            // units. The picture is 8 narrower than the step, which leaves a visible gap.
            var seg = Box("Segment" + (i + 1), strip, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * w, 0), new Vector2(w - 8, 124));
            Rounded(seg, tints[i], 26);
            var txt = Label(Stretch("Label", seg), Texts.Times + digits[i], 64, Color.white);
            Outlined(txt, UiShade(tints[i], 0.55f), 3);
            var col = seg.gameObject.AddComponent<BoxCollider2D>();
            // A full step wide, unlike the picture, so neighbouring colliders meet and the arrow
            // finds no gap between two multipliers.
            col.size = new Vector2(w, 124);
        }
        // the frame around the strip is its last child: never a multiplier
        var frame = Stretch("Frame", strip, -8);
        Rounded(frame, Color.white.WithAlpha(0.0f), 30);

        var arrowRt = Box("Arrow", wheelRt, new Vector2(0.5f, 1), new Vector2(-370, -20), new Vector2(80, 90));
        Image(Box("Glyph", arrowRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 90)), Color.Rgb(255, 214, 40), SpriteFactory.Arrow);
        var arrowCol = arrowRt.gameObject.AddComponent<BoxCollider2D>();
        arrowCol.size = new Vector2(8, 8);
        // Drops the small collider from the arrow's centre at -20 to -130 below the wheel's top,
        // inside the segments' span of -28 to -152. Moving the strip or the arrow means reworking
        // this offset.
        arrowCol.offset = new Vector2(0, -110);
        arrowRt.gameObject.AddComponent<Rigidbody2D>();
        arrowRt.gameObject.AddComponent<TriggerEvent2D>().target = wheelRt.gameObject;
        wheel.chouJiangJianTou = arrowRt;
        jl.chouJiangJianTou = arrowRt;

        // The empty label makes Button put the play icon at the left end, at x = -340 + 104.5 =
        // -235.5, leaving room for the multiplier, coin and amount added below.
        var video = Button("WheelButton", wheelRt, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(680, 190), Orange, "", 64, SpriteFactory.Play);
        var times = Label(Box("Times", video.transform, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(180, 150)), Texts.Times + "2", 80, Color.white);
        Outlined(times, UiShade(Orange, 0.5f), 4);
        Image(Box("Coin", video.transform, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(70, 70)), Color.white, SpriteFactory.Coin);
        var offer = Label(Box("Offer", video.transform, new Vector2(0.5f, 0.5f), new Vector2(210, 0), new Vector2(220, 150)), "0", 72, Color.white, TextAnchor.MiddleLeft);
        Outlined(offer, UiShade(Orange, 0.5f), 4);
        Label(Box("VideoHint", wheelRt, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(820, 70)), T("wheel.hint"), 44, Grey);
        wheel.TimesGuangGao = times;
        // The glue later reads this text back as the amount paid, so it must hold the bare number.
        wheel.GetMoney = offer;
        video.PointerClick.AddBinding(wheel.OpenGuangGao_OnClick_GetTimesMoney);

        // in the wheel's place once it has paid: the coins collected on a gold card that pops in
        var paidCard = Box("PaidCard", card, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(760, 360));
        Rounded(paidCard, Gold.WithAlpha(0.2f), 48);
        var paidGlow = Box("Rays", paidCard, new Vector2(0.5f, 0.5f), new Vector2(-150, 30), new Vector2(300, 300));
        Image(paidGlow, Gold.WithAlpha(0.45f), SpriteFactory.Rays);
        paidGlow.gameObject.AddComponent<Spin>().degreesPerSecond = 40;
        Image(Box("Coin", paidCard, new Vector2(0.5f, 0.5f), new Vector2(-150, 30), new Vector2(150, 150)), Color.white, SpriteFactory.Coin);
        var paidNote = Label(Box("PaidNote", paidCard, new Vector2(0.5f, 0.5f), new Vector2(120, 30), new Vector2(420, 150)), "", 110, Green, TextAnchor.MiddleLeft);
        Outlined(paidNote, Color.Rgb(20, 90, 30), 5);
        Label(Box("Caption", paidCard, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(700, 70)), T("wheel.paid"), 48, Ink);
        UiParts.Pop(paidCard, 0.3f, 0.4f).startState = true;
        // The card needs an intro of its own because it is switched on after the panel's entrance
        // has already run.
        paidCard.gameObject.AddComponent<PanelIntro>();
        paidCard.gameObject.SetActive(false);

        var skip = TextButton("SkipButton", panel, new Vector2(0, -640), T("wheel.skip"));
        // moves on once, however often it is pressed (the wheel keeps showing it)
        bool leaving = false;
        // The flag is a captured local that is not reset, so one built panel calls OnClick_Next at
        // most once, even if shown again.
        skip.PointerClick.AddBinding(() =>
        {
            if (leaving) return;
            leaving = true;
            jl.OnClick_Next();
        });
        skip.gameObject.SetActive(false);
        wheel.tiaoGuoNex = skip.gameObject;

        var glue = panel.gameObject.AddComponent<WheelPanelGlue>();
        glue.wheel = wheel;
        glue.skip = skip;
        glue.paidNote = paidNote;
        // The control is looked up at call time, hidden objects included. Collect returns at once
        // when that control is already inactive, so showing the panel again does not pay a second
        // time.
        glue.collect = () =>
        {
            var c = CollectControl(jl);
            if (c != null) Collect(jl, c);
        };
    }
}

/// <summary>The wheel panel after the wheel has paid: the amount paid and the way on.</summary>
public sealed class WheelPanelGlue : Behaviour
{
    public ScoreGuangGaoTimes? wheel;
    // filled by the panel's builder
    public UIButton skip = null!;
    public Text paidNote = null!;
    /// <summary>Pays the run's coins when the reward panel was left without its collect control.</summary>
    public Action? collect;
    /// <summary>
    /// Set on the first frame the wheel is found off and not cleared, so the steps in Update run
    /// once per panel.
    /// </summary>
    bool done;

    protected override void OnEnable() => collect?.Invoke();

    protected override void Update()
    {
        // Tests the wheel's own active flag, which hiding the whole panel leaves unchanged.
        if (done || wheel == null || wheel.gameObject.activeSelf) return;
        done = true;
        paidNote.text = "+" + wheel.GetMoney.text;
        // The note's parent is the paid card, so the note must stay its direct child.
        paidNote.transform.parent?.gameObject.SetActive(true);
        // The skip control may still be inactive here, so the search has to include inactive
        // objects.
        var label = skip.gameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.text = Texts.Get("wheel.next");
        skip.gameObject.SetActive(true);
        var jl = JiangLiManager.Live;
        if (jl != null) CoinStream.Send(jl, paidNote.transform);
    }
}
