using Velto;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Builds the four panels after a run under a level canvas (the reward panel, the multiplier wheel, the fail
/// panel, the nine-box chest), the reward controller that switches them and the flying coin. Sizes are canvas
/// units of a 1080x1920 screen. Every pressable control carries a unique name.
/// </summary>
public static class LevelPanels
{
    public const int SortingOrder = 20;

    static readonly Color CardColor = Color.Rgb(255, 251, 242);
    static readonly Color Ink = Color.Rgb(70, 52, 40);
    static readonly Color Gold = Color.Rgb(255, 196, 40);
    static readonly Color Green = Color.Rgb(72, 198, 92);
    static readonly Color Orange = Color.Rgb(255, 142, 30);
    static readonly Color Red = Color.Rgb(232, 72, 72);
    static readonly Color Blue = Color.Rgb(58, 150, 255);
    static readonly Color Purple = Color.Rgb(146, 92, 255);
    static readonly Color Grey = Color.Rgb(120, 126, 140);

    /// <summary>A screen canvas of the panels' own, for a level scene without a level screen.</summary>
    public static Transform OwnCanvas(Transform parent)
    {
        var go = GameObject.CreateUI("PanelCanvas", parent);
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        return go.transform;
    }

    /// <summary>Builds the panels and the reward controller under <paramref name="canvas"/>; returns the controller.</summary>
    public static JiangLiManager Build(Transform canvas)
    {
        var root = Stretch("JiangLiManager", canvas);
        var jl = root.gameObject.AddComponent<JiangLiManager>();
        jl.MoneyPre = CoinTemplate;

        RewardPanel(root, jl);
        WheelPanel(root, jl);
        FailPanel(root, jl);
        ChestPanel(root, jl);

        // the coin counter over the panels, where the level screen has its own: flying coins land on it
        var chip = Box("PanelCoins", root, new Vector2(0, 1), new Vector2(60, -52), new Vector2(330, 96));
        var face = Stretch("Face", chip);
        var pill = Stretch("Pill", face);
        Rounded(pill, new Color(0.08f, 0.1f, 0.2f, 0.7f), 48);
        var icon = Box("CoinIcon", face, new Vector2(0, 0.5f), new Vector2(-34, 0), new Vector2(116, 116));
        icon.pivot = new Vector2(0, 0.5f);
        Image(icon, Color.white, SpriteFactory.Coin);
        var digits = Label(Box("Digits", face, new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(220, 96)), "0", 58, Color.white, TextAnchor.MiddleLeft);
        digits.rectTransform.pivot = new Vector2(0, 0.5f);
        Outlined(digits, new Color(0.05f, 0.05f, 0.12f, 0.8f), 3);
        var money = chip.gameObject.AddComponent<UIMoney>();
        money.text = digits;
        money.moneyPre = CoinTemplate;
        var follow = chip.gameObject.AddComponent<PanelCoins>();
        follow.jl = jl;
        follow.face = face.gameObject;
        follow.icon = icon;
        face.gameObject.SetActive(false);
        jl.moneyTarget = icon;
        return jl;
    }

    /// <summary>One flying coin.</summary>
    public static readonly Template CoinTemplate = new("FlyingCoin", parent =>
    {
        var rt = GameObject.CreateUI("FlyingCoin", parent).rectTransform;
        rt.sizeDelta = new Vector2(84, 84);
        Image(rt, Color.white, SpriteFactory.Coin);
        return rt.gameObject;
    });

    // ---------------- the reward panel ----------------

    static void RewardPanel(RectTransform root, JiangLiManager jl)
    {
        var panel = Panel("SuccessFulPlane", root, out var card, new Vector2(880, 900), 60);
        jl.SuccessFulPlane = panel.gameObject;
        var title = Ribbon(panel, card, T("panel.complete"), Gold, 3);
        var runTitle = panel.gameObject.AddComponent<RunTitle>();
        runTitle.label = title;
        foreach (var t in title.transform.parent.GetComponentsInChildren<Transform>(true))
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

    static Transform CollectControl(JiangLiManager jl)
    {
        foreach (var t in jl.SuccessFulPlane.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == "CollectButton") return t;
        return null;
    }

    // ---------------- the multiplier wheel ----------------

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
        int[] digits = { 2, 3, 5, 4, 2 };
        Color[] tints = { Blue, Green, Red, Orange, Blue };
        const float w = 164f;
        for (int i = 0; i < digits.Length; i++)
        {
            var seg = Box("Segment" + (i + 1), strip, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * w, 0), new Vector2(w - 8, 124));
            Rounded(seg, tints[i], 26);
            var txt = Label(Stretch("Label", seg), Texts.Times + digits[i], 64, Color.white);
            Outlined(txt, UiShade(tints[i], 0.55f), 3);
            var col = seg.gameObject.AddComponent<BoxCollider2D>();
            col.size = new Vector2(w, 124);
        }
        // the frame around the strip is its last child: never a multiplier
        var frame = Stretch("Frame", strip, -8);
        Rounded(frame, Color.white.WithAlpha(0.0f), 30);

        var arrowRt = Box("Arrow", wheelRt, new Vector2(0.5f, 1), new Vector2(-370, -20), new Vector2(80, 90));
        Image(Box("Glyph", arrowRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 90)), Color.Rgb(255, 214, 40), SpriteFactory.Arrow);
        var arrowCol = arrowRt.gameObject.AddComponent<BoxCollider2D>();
        arrowCol.size = new Vector2(8, 8);
        arrowCol.offset = new Vector2(0, -110);
        arrowRt.gameObject.AddComponent<Rigidbody2D>();
        arrowRt.gameObject.AddComponent<TriggerEvent2D>().target = wheelRt.gameObject;
        wheel.chouJiangJianTou = arrowRt;
        jl.chouJiangJianTou = arrowRt;

        var video = Button("WheelButton", wheelRt, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(680, 190), Orange, "", 64, SpriteFactory.Play);
        var times = Label(Box("Times", video.transform, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(180, 150)), Texts.Times + "2", 80, Color.white);
        Outlined(times, UiShade(Orange, 0.5f), 4);
        Image(Box("Coin", video.transform, new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(70, 70)), Color.white, SpriteFactory.Coin);
        var offer = Label(Box("Offer", video.transform, new Vector2(0.5f, 0.5f), new Vector2(210, 0), new Vector2(220, 150)), "0", 72, Color.white, TextAnchor.MiddleLeft);
        Outlined(offer, UiShade(Orange, 0.5f), 4);
        Label(Box("VideoHint", wheelRt, new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(820, 70)), T("wheel.hint"), 44, Grey);
        wheel.TimesGuangGao = times;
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
        paidCard.gameObject.AddComponent<PanelIntro>();
        paidCard.gameObject.SetActive(false);

        var skip = TextButton("SkipButton", panel, new Vector2(0, -640), T("wheel.skip"));
        // moves on once, however often it is pressed (the wheel keeps showing it)
        bool leaving = false;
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
        glue.collect = () =>
        {
            var c = CollectControl(jl);
            if (c != null) Collect(jl, c);
        };
    }

    // ---------------- the fail panel ----------------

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

    // ---------------- the nine-box chest ----------------

    static void ChestPanel(RectTransform root, JiangLiManager jl)
    {
        var panel = Stretch("ninePlane", root);
        panel.gameObject.SetActive(false);
        UiParts.Backdrop(panel);
        jl.ninePlane = panel.gameObject;
        var chest = panel.gameObject.AddComponent<NineGongGeBaoXiang>();
        chest.moneyIma = SpriteFactory.Coin;
        panel.gameObject.AddComponent<PanelIntro>();

        var prize = Box("Prize", panel, new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(360, 360));
        var rays = Box("Rays", prize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 460));
        Image(rays, Gold.WithAlpha(0.55f), SpriteFactory.Rays);
        chest.rotateIma = rays;
        var weapon = Image(Box("Weapon", prize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260)), Color.white, SpriteFactory.Sword);
        weapon.preserveAspect = true;
        chest.weaponIma = weapon;

        // the ribbon below the coin counter and over the prize's rays
        var title = Box("Ribbon", panel, new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(900, 150));
        var back = Stretch("Back", title);
        Rounded(back, UiShade(Blue, 0.75f), 40);
        back.anchoredPosition = new Vector2(0, -12);
        Rounded(Stretch("Face", title), Blue, 40);
        Outlined(Label(Stretch("Label", title), T("chest.title"), 80, Color.white), UiShade(Blue, 0.5f), 4);
        Slide(title, new Vector2(0, -215), new Vector2(0, 200));
        Label(Box("PrizeLabel", panel, new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(900, 70)), T("chest.prize"), 48, Gold);
        var hint = Label(Box("Hint", panel, new Vector2(0.5f, 1), new Vector2(0, -770), new Vector2(900, 70)), T("chest.free"), 44, Color.white);

        var boxes = Box("Boxes", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(860, 860));
        chest.baoXiangS = boxes;
        var wobble = new Curve(new Keyframe(0, 0), new Keyframe(0.2f, 0.5f), new Keyframe(0.45f, -0.35f), new Keyframe(0.7f, 0.15f), new Keyframe(1, 0));
        for (int i = 0; i < 9; i++)
        {
            int col = i % 3, row = i / 3;
            var b = Box("ChestBox" + (i + 1), boxes, new Vector2(0.5f, 0.5f), new Vector2((col - 1) * 285, (1 - row) * 285), new Vector2(250, 250));
            Image(b, Color.white, SpriteFactory.Chest, raycast: true).preserveAspect = true;
            b.gameObject.AddComponent<UIButton>();
            var data = b.gameObject.AddComponent<BaoXiangData>();
            data.curve = wobble;

            var open = Stretch("Open", b);
            Rounded(open, Color.Rgb(255, 246, 220), 40);
            var prizeIma = Image(Box("Prize", open, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(140, 140)), Color.white, SpriteFactory.Coin);
            prizeIma.preserveAspect = true;
            var amount = Label(Box("Amount", open, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(240, 70)), "", 54, Ink);
            open.gameObject.SetActive(false);
            data.backGround = open.gameObject;
            data.jiLiIma = prizeIma;
            data.text = amount;

            var mark = Box("AdMark", b, new Vector2(1, 1), new Vector2(-22, -22), new Vector2(88, 88));
            Image(mark, Orange, SpriteFactory.Circle);
            Image(Box("Play", mark, new Vector2(0.5f, 0.5f), new Vector2(4, 0), new Vector2(54, 54)), Color.white, SpriteFactory.Play);
            mark.gameObject.SetActive(false);
            data.guangGaoTra = mark.gameObject;
        }

        var skip = TextButton("SkipButton", panel, new Vector2(0, -860), T("chest.next"));
        skip.PointerClick.AddBinding(() => jl.OpenPlane(0));
        skip.gameObject.SetActive(false);
        chest.tiaoGuoNext = skip.gameObject;
        panel.gameObject.AddComponent<ChestHint>().Set(chest, hint);
    }

    // ---------------- pieces ----------------

    /// <summary>A full-screen panel: dim backdrop and a rounded card with a shadow, fading and popping in when shown.</summary>
    static RectTransform Panel(string name, RectTransform root, out RectTransform card, Vector2 size, float y)
    {
        var panel = Stretch(name, root);
        panel.gameObject.SetActive(false);
        UiParts.Backdrop(panel);
        var shadow = Box("Shadow", panel, new Vector2(0.5f, 0.5f), new Vector2(0, y - 16), size + new Vector2(12, 12));
        Rounded(shadow, new Color(0, 0, 0, 0.35f), 60);
        card = Box("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        Rounded(card, CardColor, 56);
        UiParts.Pop(card, 0.4f, 0.35f).startState = true;
        UiParts.Pop(shadow, 0.4f, 0.35f).startState = true;
        panel.gameObject.AddComponent<PanelIntro>();
        return panel;
    }

    /// <summary>The title ribbon across the card's top edge, sliding down into place; stars above it when asked.</summary>
    static Text Ribbon(RectTransform panel, RectTransform card, string title, Color color, int stars)
    {
        var top = card.anchoredPosition.Y + card.sizeDelta.Y * 0.5f;
        var rib = Box("Ribbon", panel, new Vector2(0.5f, 0.5f), new Vector2(0, top), new Vector2(940, 150));
        var back = Stretch("Back", rib);
        Rounded(back, UiShade(color, 0.75f), 40);
        back.anchoredPosition = new Vector2(0, -12);
        Rounded(Stretch("Face", rib), color, 40);
        var label = Label(Stretch("Label", rib), title, 80, Color.white);
        Outlined(label, UiShade(color, 0.5f), 5);
        for (int i = 0; i < stars; i++)
        {
            float x = (i - 1) * 150, yy = i == 1 ? 150 : 110, s = i == 1 ? 150 : 120;
            Image(Box("Star" + (i + 1), rib, new Vector2(0.5f, 0.5f), new Vector2(x, yy), new Vector2(s, s)), Gold, SpriteFactory.Star);
        }
        Slide(rib, new Vector2(0, top), new Vector2(0, top + 400));
        return label;
    }

    static void Slide(RectTransform rt, Vector2 at, Vector2 from)
    {
        var slide = rt.gameObject.AddComponent<TweenPosition>();
        slide.valueIn = new Vector3(at, 0);
        slide.valueOut = new Vector3(from, 0);
        slide.timeIn = 0.45f;
        slide.easeIn = Ease.OutBack;
        slide.startState = true;
    }

    /// <summary>A rounded button with a darker lip, an icon on the left and a label.</summary>
    static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, string label, int fontSize, Sprite icon)
    {
        var rt = Box(name, parent, anchor, pos, size);
        bool plain = fill.a <= 0.01f;
        if (!plain)
        {
            var lip = Stretch("Lip", rt);
            lip.anchoredPosition = new Vector2(0, -12);
            Rounded(lip, UiShade(fill, 0.7f), (int)(size.Y * 0.5f));
            Rounded(Stretch("Face", rt), fill, (int)(size.Y * 0.5f));
        }
        Image(rt, Color.clear, null, raycast: true);
        bool withLabel = !string.IsNullOrEmpty(label);
        float iconSize = size.Y * 0.56f;
        float grown = 1f;
        if (withLabel)
        {
            var lrt = Stretch("Label", rt);
            if (icon != null) lrt.anchoredPosition = new Vector2(iconSize * 0.5f, 0);
            var t = Label(lrt, label, fontSize, Color.white);
            if (!plain) Outlined(t, UiShade(fill, 0.5f), 4);
            // what the text size made of the label
            _ = t.preferredWidth;
            grown = t.SizeFactor;
        }
        if (icon != null)
        {
            // beside a label: just left of the text; alone: at the left end
            float x = withLabel ? -(label.Length * fontSize * grown * (label[0] > 0x2e80 ? 0.5f : 0.32f)) - iconSize * 0.1f : -size.X * 0.5f + size.Y * 0.55f;
            Image(Box("Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(iconSize, iconSize)), Color.white, icon).preserveAspect = true;
        }
        var b = rt.gameObject.AddComponent<UIButton>();
        rt.gameObject.AddComponent<PressSink>();
        return b;
    }

    /// <summary>A quiet text control under a panel ("no thanks", "skip").</summary>
    static UIButton TextButton(string name, Transform parent, Vector2 pos, string label)
    {
        var rt = Box(name, parent, new Vector2(0.5f, 0.5f), pos, new Vector2(480, 110));
        Rounded(rt, new Color(1, 1, 1, 0.16f), 55).raycastTarget = true;
        Label(Stretch("Label", rt), label, 54, Color.Rgb(235, 238, 245));
        var b = rt.gameObject.AddComponent<UIButton>();
        rt.gameObject.AddComponent<PressSink>();
        return b;
    }

    /// <summary>A text that holds a value for code but is not drawn.</summary>
    static Text Hidden(RectTransform rt, string value)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = value;
        t.raycastTarget = false;
        t.enabled = false;
        return t;
    }

    static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    static Image Image(RectTransform rt, Color color, Sprite sprite = null, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    static Image Rounded(RectTransform rt, Color color, int radius)
    {
        var img = Image(rt, color, SpriteFactory.RoundedRect(32));
        img.type = Velto.Engine.UI.Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 32f / Math.Max(1, radius);
        return img;
    }

    static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = FontStyle.Bold;
        t.raycastTarget = false;
        return t;
    }

    static void Outlined(Text t, Color color, float thickness)
    {
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = color;
        o.effectDistance = new Vector2(thickness, -thickness);
    }

    static Color UiShade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static string T(string key) => key == "chest.free" ? Texts.Format(key, 3) : Texts.Get(key);
}

/// <summary>
/// Brings a panel in each time it is shown: the whole panel fades in, the card pops, the ribbon slides. After a
/// win the entrance waits until the celebration has had <see cref="Celebration"/> seconds in plain view.
/// </summary>
public sealed class PanelIntro : Behaviour
{
    /// <summary>Seconds from a win until a panel comes in over the celebration.</summary>
    public const float Celebration = 1.2f;
    const float FadeIn = 0.3f;

    // each entrance tween with the delay it was built with
    readonly List<(Component tween, float delay)> tweens = new();
    TweenAlpha fade;

    // weak: a finished level's scene must not be kept alive by its win
    [ThreadStatic] static WeakReference<GameManagerVelto> winner;
    [ThreadStatic] static float wonAt;

    static PanelIntro() => GameManagerVelto.RunEnded += (gm, won) =>
    {
        if (!won) return;
        winner = new WeakReference<GameManagerVelto>(gm);
        wonAt = Time.unscaledTime;
    };

    /// <summary>Seconds the celebration of the win just made still has in plain view (0 after a defeat).</summary>
    public static float CelebrationLeft()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || winner == null || !winner.TryGetTarget(out var won) || !ReferenceEquals(gm, won) || !gm.isGameOver || gm.isFail) return 0f;
        return MathF.Max(0f, Celebration - (Time.unscaledTime - wonAt));
    }

    protected override void Awake()
    {
        if (GetComponent<CanvasGroup>() == null) gameObject.AddComponent<CanvasGroup>();
        fade = gameObject.AddComponent<TweenAlpha>();
        fade.valueIn = 1f;
        fade.valueOut = 0f;
        fade.timeIn = FadeIn;
        fade.easeIn = Ease.OutQuad;
        // out until the entrance's own tween brings it in (its first start must not show it early)
        fade.startState = false;
        foreach (var t in gameObject.GetComponentsInChildren<Tweenable>(true))
            tweens.Add((t, t switch { TweenAlpha a => a.delayIn, TweenScale sc => sc.delayIn, _ => 0f }));
        foreach (var t in gameObject.GetComponentsInChildren<TweenPosition>(true)) tweens.Add((t, t.delayIn));
    }

    protected override void OnEnable()
    {
        float wait = CelebrationLeft();
        foreach (var (t, delay) in tweens)
        {
            switch (t)
            {
                case TweenAlpha a: a.delayIn = delay + wait; a.ForceIn(); break;
                case TweenScale sc: sc.delayIn = delay + wait; sc.ForceIn(); break;
                case TweenPosition p: p.delayIn = delay + wait; p.ForceIn(); break;
                case Tweenable other: other.ForceIn(); break;
            }
        }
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

    public JiangLiManager rewards;
    public Image ring;
    public Text label;
    public GameObject skip;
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
        var box = label.transform.parent.gameObject;
        if (box.activeSelf != counting) box.SetActive(counting);
        int seconds = Math.Max(1, (int)MathF.Ceiling(left));
        if (counting && seconds != shown)
        {
            shown = seconds;
            label.text = Texts.Format("fail.wait", seconds);
        }
    }
}

/// <summary>Turns its object steadily about z.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30;
    protected override void Update() => transform.Rotate(new Vector3(0, 0, degreesPerSecond * Time.unscaledDeltaTime));
}

/// <summary>Fades its texts in and out slowly (a "tap to continue" hint).</summary>
public sealed class Blink : Behaviour
{
    readonly List<Text> texts = new();
    float t;
    protected override void Start() => gameObject.GetComponentsInChildren<Text>(false, texts);
    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float a = 0.55f + 0.45f * MathF.Cos(t * 4f);
        foreach (var x in texts) x.color = x.color.WithAlpha(a);
    }
}

/// <summary>Sinks a pressed control a little and lets it spring back.</summary>
public sealed class PressSink : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData d) => transform.localScale = new Vector3(0.94f, 0.94f, 1f);
    public void OnPointerUp(PointerEventData d) => transform.localScale = Vector3.One;
    protected override void OnDisable() => transform.localScale = Vector3.One;
}

/// <summary>Keeps a child at its own size and place while its parent's scale pulses.</summary>
public sealed class SteadyChild : Behaviour
{
    Vector3 basePos;
    bool taken;
    protected override void LateUpdate()
    {
        if (!taken) { basePos = transform.localPosition; taken = true; }
        var p = transform.parent.localScale;
        float sx = MathF.Abs(p.X) > 1e-3f ? p.X : 1f, sy = MathF.Abs(p.Y) > 1e-3f ? p.Y : 1f;
        transform.localScale = new Vector3(1f / sx, 1f / sy, 1f);
        transform.localPosition = new Vector3(basePos.X / sx, basePos.Y / sy, basePos.Z);
    }
}

/// <summary>Shows the number of a hidden source text, counting up to it over 0.8 s whenever it changes.</summary>
public sealed class CountUp : Behaviour
{
    public Text source;
    Text shown;
    string seen;
    int from, to, last = int.MinValue;
    float t = 1f;

    protected override void Awake() => shown = GetComponent<Text>();

    protected override void OnEnable()
    {
        seen = null;
        from = 0;
    }

    protected override void LateUpdate()
    {
        if (source == null || shown == null) return;
        if (!ReferenceEquals(source.text, seen))
        {
            seen = source.text;
            if (!int.TryParse(seen, out to)) { shown.text = seen; t = 1f; return; }
            t = 0f;
        }
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Time.unscaledDeltaTime / 0.8f);
        float k = 1f - (1f - t) * (1f - t);
        int v = (int)MathF.Round(from + (to - from) * k);
        if (v != last) { last = v; shown.text = v.ToString(); }
        if (t >= 1f) from = to;
    }
}

/// <summary>The wheel panel after the wheel has paid: the amount paid and the way on.</summary>
public sealed class WheelPanelGlue : Behaviour
{
    public ScoreGuangGaoTimes wheel;
    public UIButton skip;
    public Text paidNote;
    /// <summary>Pays the run's coins when the reward panel was left without its collect control.</summary>
    public Action collect;
    bool done;

    protected override void OnEnable() => collect?.Invoke();

    protected override void Update()
    {
        if (done || wheel == null || wheel.gameObject.activeSelf) return;
        done = true;
        paidNote.text = "+" + wheel.GetMoney.text;
        paidNote.transform.parent.gameObject.SetActive(true);
        var label = skip.gameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.text = Texts.Get("wheel.next");
        skip.gameObject.SetActive(true);
        var jl = JiangLiManager.Live;
        if (jl != null) CoinStream.Send(jl, paidNote.transform);
    }
}

/// <summary>The chest's hint line: free openings left, then the video offer.</summary>
public sealed class ChestHint : Behaviour
{
    NineGongGeBaoXiang chest;
    Text hint;
    int shown = -1;

    public void Set(NineGongGeBaoXiang c, Text h) { chest = c; hint = h; }

    protected override void Update()
    {
        if (chest == null || chest.OpenTimes == shown) return;
        shown = chest.OpenTimes;
        int left = 3 - shown;
        hint.text = left > 1 ? Texts.Format("chest.free", left) : left == 1 ? Texts.Get("chest.free1") : Texts.Get("chest.video");
    }
}

/// <summary>The reward panel's title: a won level, or a run that ended in a fall.</summary>
public sealed class RunTitle : Behaviour
{
    public Text label;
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
    public JiangLiManager jl;
    public GameObject control;

    protected override void LateUpdate()
    {
        bool open = jl != null && jl.timer_SuccessFulPlaneShow > 2f;
        if (control != null && control.activeSelf != open) control.SetActive(open);
    }
}

/// <summary>The panels' coin counter: shown while a panel is up, over the level screen's own counter.</summary>
public sealed class PanelCoins : Behaviour
{
    public JiangLiManager jl;
    public GameObject face;
    public Transform icon;

    protected override void LateUpdate()
    {
        if (jl == null || face == null) return;
        bool up = jl.SuccessFulPlane.activeSelf || jl.ChouJiangPlane.activeSelf || jl.FoHuoPlane.activeSelf || jl.ninePlane.activeSelf;
        if (face.activeSelf != up) face.SetActive(up);
        if (!up) return;
        // sit where the level screen's counter is, whatever the two canvases' scales
        var hud = UIManager.Live?.MoneyUI;
        if (hud == null || icon == null) return;
        // moved only when off: a write each frame would mark the whole counter for layout again
        var off = hud.transform.position - icon.position;
        if (off.LengthSquared() > 1e-6f) transform.position += off;
    }
}

/// <summary>A short stream of flying coins from one place to the coin counter, one every few frames.</summary>
public sealed class CoinStream : Behaviour
{
    public const int Coins = 6;
    const float Gap = 0.07f;

    JiangLiManager jl;
    Transform from;
    int left;
    float wait;

    /// <summary>Starts a stream on the controller's object (the first coin flies at once).</summary>
    public static void Send(JiangLiManager jl, Transform from)
    {
        var s = jl.gameObject.GetComponent<CoinStream>() ?? jl.gameObject.AddComponent<CoinStream>();
        s.jl = jl;
        s.from = from;
        s.left = Coins - 1;
        s.wait = Gap;
        jl.InstateMoney(from);
    }

    protected override void Update()
    {
        if (left <= 0 || jl == null || from == null) return;
        wait -= Time.deltaTime;
        if (wait > 0) return;
        wait += Gap;
        left--;
        jl.InstateMoney(from);
    }
}

/// <summary>Shown only on a boss level: elsewhere a boss bonus of 0 says nothing.</summary>
public sealed class BossLevelOnly : Behaviour
{
    protected override void Start()
    {
        var gm = GameManagerVelto.Live;
        if (gm != null) gameObject.SetActive(EnemiesEndCon.IsBossLevel(gm.levelId));
    }
}
