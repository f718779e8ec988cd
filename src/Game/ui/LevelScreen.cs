/*
 * Puts the level's whole interface together in code and then leaves it to the components it
 * attaches. Build makes an inactive canvas, lets a helper add each widget, hands the created
 * objects to UIManager, NewPlayerGuild and the widgets' own behaviours, and activates the canvas
 * at the end. Sibling order matters: later siblings draw over earlier ones, and the progress nodes
 * keep their state markers at fixed child indexes. The behaviours at the bottom supply what is
 * known only at run time: GhostBestLabel when Show is called, WorldLabel once at Start,
 * OfferTimeLeft on every update.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Builds a level's screen: the coin counter, the level number with the group's four progress nodes, the close
/// and restart controls, the tutorial hand, the bonus-coin offer and the offline reward panel. Sizes are
/// canvas units of a 1080x1920 screen. The canvas root carries the level screen (<see cref="UIManager"/>);
/// the reward panels go under it.
/// </summary>
public static class LevelScreen
{
    public const int SortingOrder = 10;

    static readonly Color Ink = Color.Rgb(34, 38, 58);
    static readonly Color Gold = Palette.Gold;
    static readonly Color Green = Color.Rgb(64, 196, 92);
    static readonly Color Orange = Color.Rgb(255, 140, 40);
    static readonly Color Card = Color.Rgb(250, 251, 255);
    static readonly Color Shadow = new(0, 0, 0, 0.3f);

    /// <summary>A flying coin for the coin counter (and the reward screens).</summary>
    public static readonly Template Coin = new("FlyingCoin", parent =>
    {
        var rt = UiParts.Box("FlyingCoin", parent, new Vector2(0.5f), Vector2.Zero, new Vector2(90, 90));
        UiParts.Image(rt, Color.white, SpriteFactory.Coin);
        return rt.gameObject;
    });

    /// <summary>Builds the screen under <paramref name="root"/> and returns its canvas.</summary>
    public static GameObject Build(Transform root)
    {
        var go = GameObject.CreateUI("LevelScreen", root);
        // Stays inactive while it is put together, so the components added below do not start
        // running before the fields they depend on have been filled in.
        go.SetActive(false);
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        var ui = go.AddComponent<UIManager>();
        ui.speed = HandSpeed;
        var guild = go.AddComponent<NewPlayerGuild>();
        var pages = go.AddComponent<UIGame>();
        var canvas = go.transform;
        pages.areaAdapter = UiParts.Stretch("SafeArea", canvas);

        CoinCounter(canvas, ui);
        LevelProgress(canvas);
        WorldTag(canvas);
        GhostBest(canvas);
        ui.buttonReturn = IconButton("ReturnButton", canvas, new Vector2(-172, -48), RestartIcon, () =>
        {
            // The manager's own reload step runs first, while this screen still exists; loading
            // the active scene's build index then starts the same scene afresh.
            ui.ReLoadScene();
            SceneManager.LoadScene(SceneManager.GetActiveScene()!.buildIndex);
        });
        // the close control asks first; the question is built last so it draws over the level's controls
        QuitDialog? quit = null;
        // The click handler captures the variable, not its present null. By the time the button
        // can be pressed, quit holds the dialog assigned further down, so the null check only
        // covers the time before that.
        ui.buttonClose = IconButton("QuitButton", canvas, new Vector2(-48, -48), r =>
            UiParts.Image(UiParts.Stretch("Icon", r, 26), Color.white, SpriteFactory.Close), () => quit?.Open());
        Tutorial(canvas, ui, guild);
        BonusOffer(canvas);
        LevelMenus.Build(canvas);
        OfflinePanel(canvas);
        quit = QuitDialog.Build(canvas);
        // Game_Close runs before the application is told to quit, so the manager can still act
        // while the level is alive.
        quit.onConfirm = () =>
        {
            ui.Game_Close();
            Application.Quit();
        };
        // Must come after all the wiring above; a widget added below this line would come to life
        // before its references are set.
        go.SetActive(true);
        return go;
    }

    /// <summary>Canvas units the hand moves per physics step length each frame.</summary>
    public const float HandSpeed = 420f;

    /// <summary>
    /// Only the icon object goes to UIManager as MoneyUI, while UIMoney on the pill gets the digits
    /// and the Coin template. The icon starts 34 units left of the pill and is 116 wide, so it ends
    /// at 82 and leaves the digits free from 96 on.
    /// </summary>
    static void CoinCounter(Transform canvas, UIManager ui)
    {
        var pill = UiParts.Box("CoinCounter", canvas, new Vector2(0, 1), new Vector2(60, -52), new Vector2(330, 96));
        UiParts.Rounded(pill, new Color(0.08f, 0.1f, 0.2f, 0.55f), 48);
        var icon = UiParts.Box("CoinIcon", pill, new Vector2(0, 0.5f), new Vector2(-34, 0), new Vector2(116, 116));
        icon.pivot = new Vector2(0, 0.5f);
        UiParts.Image(icon, Color.white, SpriteFactory.Coin);
        var digits = UiParts.Text(UiParts.Box("Digits", pill, new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(220, 96)), "0", 58, Color.white, TextAnchor.MiddleLeft);
        digits.rectTransform!.pivot = new Vector2(0, 0.5f);
        UiParts.Outline(digits, new Color(0.05f, 0.05f, 0.12f, 0.8f), 3);
        // Takes the present size, 58, as the full size, so it has to follow the text's creation. A
        // string 330 wide in the 220 box gives 58 * 220 / 330, cut to 38; one 440 wide would give
        // 29 and is held at 34.
        FitText.On(digits, 34);
        var money = pill.gameObject.AddComponent<UIMoney>();
        money.text = digits;
        money.moneyPre = Coin;
        ui.MoneyUI = icon.gameObject;
    }

    /// <summary>
    /// Pill, rail and nodes share one centre line, 142 below the top of the box: the pill hangs at
    /// 100 and is 84 high, the rail hangs at 135 and is 14 high, and the nodes are centred there
    /// directly. Moving one means moving all three.
    /// </summary>
    static void LevelProgress(Transform canvas)
    {
        var box = UiParts.Box("LevelProgress", canvas, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(520, 200));
        var title = UiParts.Text(UiParts.Box("LevelText", box, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(520, 90)), "", 66, Color.white);
        UiParts.Outline(title, new Color(0.05f, 0.05f, 0.12f, 0.85f), 4);
        var show = box.gameObject.AddComponent<UICurLevelShow>();
        show.text = title;

        // the group's nodes sit on a dark pill so they read over any sky or building
        var pill = UiParts.Box("Nodes", box, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(NodeStep * 3 + 110, 84));
        UiParts.Rounded(pill, new Color(0.08f, 0.1f, 0.2f, 0.5f), 42);
        var rail = UiParts.Box("Rail", box, new Vector2(0.5f, 1), new Vector2(0, -135), new Vector2(NodeStep * 3, 14));
        UiParts.Rounded(rail, new Color(1, 1, 1, 0.45f), 7);
        for (int i = 0; i < 4; i++)
        {
            bool boss = i == 3;
            float size = boss ? 80 : 54;
            var node = UiParts.Box(boss ? "BossNode" : "LevelNode" + (i + 1), box, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size, size));
            node.pivot = new Vector2(0.5f, 0.5f);
            // Centres the four nodes on the box: i from 0 to 3 gives x of -150, -50, 50 and 150.
            // The rail, three steps or 300 units wide, therefore runs from the first centre to the
            // last.
            node.anchoredPosition = new Vector2((i - 1.5f) * NodeStep, -142);
            UiParts.Image(node, boss ? Color.Rgb(236, 74, 64) : Color.Rgb(236, 240, 248), SpriteFactory.Circle);

            // child 0: the current level (a pulsing gold ring), child 1: a level already passed (a green tick,
            // and the rail to the next node turned green)
            var current = UiParts.Stretch("Current", node, -12);
            UiParts.Image(current, Gold, SpriteFactory.Ring(30));
            // The ring already reaches 12 units past the node on each side, so an ordinary node's
            // ring is 78 wide and swells to about 89 at the top of the pulse, still inside the 100
            // unit step.
            Pulse(current.gameObject, 1.14f);
            current.gameObject.SetActive(false);
            var passed = UiParts.Stretch("Passed", node);
            var done = UiParts.Box("Done", passed, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(NodeStep, 14));
            // With its pivot on the left edge the strip starts at the node's centre and runs one
            // step to the right, for the first node from -150 to -50. It is made before Fill and
            // so lies under the node's green disc.
            done.pivot = new Vector2(0, 0.5f);
            UiParts.Rounded(done, Green, 7);
            UiParts.Image(UiParts.Stretch("Fill", passed), Green, SpriteFactory.Circle);
            UiParts.Image(UiParts.Stretch("Tick", passed, size * 0.2f), Color.white, SpriteFactory.Check);
            passed.gameObject.SetActive(false);
            // Border and the boss icon are added after Current and Passed on purpose: anything put
            // in front of those two would shift them away from child indexes 0 and 1.
            UiParts.Image(UiParts.Stretch("Border", node), Ink.WithAlpha(0.45f), SpriteFactory.Ring(16));
            if (boss) UiParts.Image(UiParts.Stretch("BossIcon", node, 16), Color.white, SpriteFactory.Sword);
            // Added from left to right, so an index in levelUis is the level's place in the group,
            // with the boss at index 3.
            show.levelUis.Add(node.gameObject);
        }
    }

    /// <summary>The world's number and name on a pill under the progress nodes.</summary>
    static void WorldTag(Transform canvas)
    {
        var pill = UiParts.Box("WorldTag", canvas, new Vector2(0.5f, 1), new Vector2(0, -234), new Vector2(440, 66));
        var shade = UiParts.Stretch("Shadow", pill);
        shade.anchoredPosition = new Vector2(0, -5);
        UiParts.Rounded(shade, Shadow, 33);
        var face = UiParts.Stretch("Face", pill);
        UiParts.Rounded(face, new Color(0.08f, 0.1f, 0.2f, 0.55f), 33);
        var dot = UiParts.Box("WorldIcon", pill, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(42, 42));
        dot.pivot = new Vector2(0, 0.5f);
        var icon = UiParts.Image(dot, Gold, SpriteFactory.Circle);
        var text = UiParts.Text(UiParts.Box("WorldText", pill, new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(360, 66)), "", 38, Color.white);
        UiParts.Outline(text, new Color(0.05f, 0.05f, 0.12f, 0.8f), 3);
        // The text is still empty here. WorldLabel sets the name at Start, and the changed string
        // makes FitText measure again, shrinking from 38 to no less than 26.
        FitText.On(text, 26);
        var tag = pill.gameObject.AddComponent<WorldLabel>();
        tag.text = text;
        tag.icon = icon;
        var pop = UiParts.Pop(pill, 0.35f, 0.4f);
        pop.delayIn = 0.25f;
        pop.startIn = true;
    }

    /// <summary>The level's best attempt under the world's pill, while a ghost of it is stored.</summary>
    static void GhostBest(Transform canvas)
    {
        var pill = UiParts.Box("GhostBest", canvas, new Vector2(0.5f, 1), new Vector2(0, -306), new Vector2(300, 54));
        UiParts.Rounded(UiParts.Stretch("Face", pill), new Color(0.55f, 0.8f, 1f, 0.28f), 27);
        var dot = UiParts.Box("GhostIcon", pill, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(30, 30));
        dot.pivot = new Vector2(0, 0.5f);
        UiParts.Image(dot, new Color(0.75f, 0.92f, 1f, 0.9f), SpriteFactory.Circle);
        var text = UiParts.Text(UiParts.Box("GhostBestText", pill, new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(240, 54)), "", 32, Color.white);
        UiParts.Outline(text, new Color(0.05f, 0.05f, 0.12f, 0.8f), 3);
        FitText.On(text, 22);
        pill.gameObject.AddComponent<GhostBestLabel>().text = text;
        // Hidden until GhostBestLabel.Show is called with a record, so a level without a stored
        // ghost shows no empty pill.
        pill.gameObject.SetActive(false);
    }

    /// <summary>Canvas units between two progress nodes.</summary>
    const float NodeStep = 100f;

    /// <summary>Grows and shrinks for ever between 0.94 and <paramref name="to"/> (a scale tween that bounces back and restarts).</summary>
    static void Pulse(GameObject go, float to)
    {
        var s = go.AddComponent<TweenScale>();
        s.valueIn = new Vector3(to, to, 1);
        s.valueOut = new Vector3(0.94f, 0.94f, 1);
        s.timeIn = s.timeOut = 0.55f;
        s.easeIn = s.easeOut = Ease.InOutSine;
        s.startIn = true;
        s.pulse = true;
        s.triggerOutWhenInComplete = true;
        // Closes the loop: In grows to the larger scale, its completion triggers the way out to
        // 0.94, and the end of that calls In again. At 0.55 seconds each way one cycle takes 1.1
        // seconds, and the sine easing slows it at both turns.
        s.onOutComplete.AddBinding(s.In);
    }

    /// <summary>
    /// Makes a round button hung from the canvas's top right corner. The darker lip is made first
    /// and set 7 units lower, so it shows as a rim below the face. The icon callback draws into the
    /// face, not the root, so the icon belongs to the part that PressButton is given as its face.
    /// With a width of 100, the callers' offsets of -48 and -172 leave 24 units between the two
    /// buttons.
    /// </summary>
    static GameObject IconButton(string name, Transform canvas, Vector2 pos, Action<RectTransform> icon, Action click)
    {
        var rt = UiParts.Box(name, canvas, new Vector2(1, 1), pos, new Vector2(100, 100));
        var lip = UiParts.Stretch("Lip", rt);
        lip.anchoredPosition = new Vector2(0, -7);
        UiParts.Image(lip, Color.Rgb(40, 70, 150), SpriteFactory.Circle);
        var face = UiParts.Stretch("Face", rt);
        UiParts.Image(face, Color.Rgb(80, 140, 250), SpriteFactory.Circle);
        icon(face);
        UiParts.Image(rt, Color.clear, null, false, true);
        var b = rt.gameObject.AddComponent<PressButton>();
        b.face = face;
        b.onClick = click;
        return rt.gameObject;
    }

    /// <summary>
    /// The gap in the ring is no real hole but a small rectangle painted in the face's colour. That
    /// colour has to stay equal to the one IconButton gives its face, or the patch becomes visible.
    /// </summary>
    static void RestartIcon(RectTransform face)
    {
        UiParts.Image(UiParts.Stretch("Ring", face, 24), Color.white, SpriteFactory.Ring(44));
        var head = UiParts.Box("Head", face, new Vector2(0.5f, 0.5f), new Vector2(22, 24), new Vector2(34, 34));
        head.localEulerAngles = new Vector3(0, 0, -90);
        UiParts.Image(head, Color.white, SpriteFactory.Arrow);
        // a gap in the ring where the arrow head sits
        UiParts.Image(UiParts.Box("Gap", face, new Vector2(0.5f, 0.5f), new Vector2(12, 24), new Vector2(14, 20)), Color.Rgb(80, 140, 250));
    }

    /// <summary>
    /// The words, rail and arrows sit under one hint object, which goes to NewPlayerGuild, while
    /// the hand hangs on a separate track and goes to UIManager. Each owner can therefore show or
    /// hide its part without touching the other's.
    /// </summary>
    static void Tutorial(Transform canvas, UIManager ui, NewPlayerGuild guild)
    {
        var area = UiParts.Box("Tutorial", canvas, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(900, 360));
        var hint = UiParts.Stretch("TutorialText", area);
        var rail = UiParts.Box("Rail", hint, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(680, 26));
        UiParts.Rounded(rail, new Color(1, 1, 1, 0.55f), 13);
        foreach (int side in new[] { -1, 1 })
        {
            var arrow = UiParts.Box(side < 0 ? "ArrowLeft" : "ArrowRight", hint, new Vector2(0.5f, 1), new Vector2(side * 380, -73), new Vector2(70, 70));
            arrow.pivot = new Vector2(0.5f, 0.5f);
            // The rail is 680 wide and ends at 340 on either side; an arrow 70 wide centred at 380
            // begins at 345, just clear of it. The height of -73 is the rail's middle: 60 down
            // plus half of its 26.
            arrow.anchoredPosition = new Vector2(side * 380, -73);
            arrow.localEulerAngles = new Vector3(0, 0, side * 90);
            UiParts.Image(arrow, new Color(1, 1, 1, 0.9f), SpriteFactory.Arrow);
        }
        var label = UiParts.Text(UiParts.Box("Label", hint, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(900, 90)), Texts.Get("hud.drag"), 54, Color.white);
        UiParts.Outline(label, new Color(0.05f, 0.05f, 0.12f, 0.85f), 4);
        label.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        // The pivot moves to the centre so that the pulse scales the label about its middle. The
        // position is then given for that centre: the bottom offset of 20 plus half the height of
        // 90 makes 65.
        label.rectTransform.anchoredPosition = new Vector2(0, 65);
        Pulse(label.gameObject, 1.06f);
        guild.text = hint.gameObject;

        // the hand moves between local x -200 and 350 of its track, which is set off so the swing is centred
        var track = UiParts.Box("HandTrack", area, new Vector2(0.5f, 1), new Vector2(-75, -73), Vector2.Zero);
        // The track has no size, so the hand's position is measured from a single point. The
        // travel from -200 to 350 has its middle at 75, and the track's offset of -75 turns it
        // into -275 to 275 around the area's centre.
        var hand = UiParts.Box("HandUI", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 190));
        // Places the point 40% across and 86% up the sprite on the track, level with the rail, so
        // the rest of the hand hangs mostly below it.
        hand.pivot = new Vector2(0.4f, 0.86f);
        hand.anchoredPosition = Vector2.Zero;
        UiParts.Image(hand, Color.white, SpriteFactory.Hand);
        ui.HandUI = hand.gameObject;
    }

    /// <summary>
    /// The root card carries the logic and the click, and its child Body carries everything seen.
    /// The entrance tween and the button's face both use Body, so the root's own rectangle stays
    /// put while the picture moves.
    /// </summary>
    static void BonusOffer(Transform canvas)
    {
        var card = UiParts.Box("BonusCoinsButton", canvas, new Vector2(0, 1), new Vector2(24, -200), new Vector2(300, 272));
        var body = UiParts.Stretch("Body", card);
        var shadow = UiParts.Stretch("Shadow", body);
        shadow.anchoredPosition = new Vector2(0, -9);
        UiParts.Rounded(shadow, Shadow, 36);
        UiParts.Rounded(UiParts.Stretch("Face", body), Card, 36);
        var head = UiParts.Box("Ribbon", body, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 64));
        UiParts.Rounded(head, Orange, 32);
        UiParts.Text(UiParts.Stretch("Title", head), Texts.Get("hud.bonus_title"), 36, Color.white);

        var coin = UiParts.Box("Coin", body, new Vector2(0.5f, 1), new Vector2(-96, -82), new Vector2(84, 84));
        UiParts.Image(UiParts.Stretch("Glow", coin, -22), Gold.WithAlpha(0.7f), SpriteFactory.Glow);
        UiParts.Image(coin, Color.white, SpriteFactory.Coin);
        var amount = UiParts.Text(UiParts.Box("Amount", body, new Vector2(0.5f, 1), new Vector2(58, -78), new Vector2(160, 90)), "", 56, Color.Rgb(230, 120, 0), TextAnchor.MiddleLeft);
        FitText.On(amount, 34);
        // The plus is a label of its own, so it keeps its size of 50 when FitText shrinks a long
        // amount.
        UiParts.Text(UiParts.Box("Plus", body, new Vector2(0.5f, 1), new Vector2(-36, -78), new Vector2(40, 90)), "+", 50, Color.Rgb(230, 120, 0));

        var get = UiParts.Box("Get", body, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(252, 78));
        var lip = UiParts.Stretch("Lip", get);
        lip.anchoredPosition = new Vector2(0, -6);
        UiParts.Rounded(lip, UiParts.Shade(Green, 0.7f), 39);
        UiParts.Rounded(UiParts.Stretch("Face", get), Green, 39);
        UiParts.Image(UiParts.Box("Video", get, new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(46, 46)), Color.white, SpriteFactory.Play).rectTransform!.pivot = new Vector2(0, 0.5f);
        var label = UiParts.Text(UiParts.Box("Label", get, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(180, 78)), Texts.Get("hud.bonus_free"), 40, Color.white);
        UiParts.Outline(label, UiParts.Shade(Green, 0.5f), 2);

        // time left on the offer
        var bar = UiParts.Box("TimeLeft", body, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(220, 8));
        var fill = UiParts.Image(bar, Orange.WithAlpha(0.8f), SpriteFactory.RoundedRect(4), false);
        // A filled image is cut off according to fillAmount, so OfferTimeLeft can shorten the bar
        // without resizing its rectangle.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;

        UiParts.Image(card, Color.clear, null, false, true);
        var offer = card.gameObject.AddComponent<MoneyRandom>();
        offer.text = amount;
        // Has to be on the same object as MoneyRandom, because OfferTimeLeft looks for it with
        // GetComponent.
        card.gameObject.AddComponent<OfferTimeLeft>().fill = fill;
        var button = card.gameObject.AddComponent<PressButton>();
        button.face = body;
        button.onClick = offer.AddMoney;

        var pop = UiParts.Pop(body, 0.3f, 0.45f);
        pop.delayIn = 0.4f;
        pop.startIn = true;
    }

    /// <summary>
    /// Covers the canvas with a dimmed backdrop and puts the card on top. ReturnMoney sits on the
    /// panel and receives both choices: the double button calls OnClick_GuangGao and the collect
    /// button calls OnClick.
    /// </summary>
    static void OfflinePanel(Transform canvas)
    {
        var panel = UiParts.Stretch("OfflinePanel", canvas);
        UiParts.Backdrop(panel, 0.66f);
        var card = UiParts.Box("Card", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(860, 940));
        var shadow = UiParts.Stretch("Shadow", card);
        shadow.anchoredPosition = new Vector2(0, -14);
        UiParts.Rounded(shadow, Shadow, 60);
        UiParts.Rounded(UiParts.Stretch("Face", card), Card, 60);
        var ribbon = UiParts.Box("Ribbon", card, new Vector2(0.5f, 1), new Vector2(0, 46), new Vector2(640, 128));
        UiParts.Rounded(ribbon, Orange, 40);
        var title = UiParts.Text(UiParts.Stretch("Title", ribbon), Texts.Get("offline.title"), 64, Color.white);
        UiParts.Outline(title, UiParts.Shade(Orange, 0.55f), 3);
        UiParts.Text(UiParts.Box("Body", card, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(760, 70)), Texts.Get("offline.body"), 42, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, false);

        var rays = UiParts.Box("Rays", card, new Vector2(0.5f, 1), new Vector2(0, -305), new Vector2(520, 520));
        rays.pivot = new Vector2(0.5f, 0.5f);
        rays.anchoredPosition = new Vector2(0, -305);
        UiParts.Image(rays, Gold.WithAlpha(0.45f), SpriteFactory.Rays);
        // FastBeyond360 makes the tween go the full turn, where a shortest-path rotation to -360
        // would not move at all. One turn in 12 seconds is 30 degrees a second, and linear easing
        // keeps that speed constant across the endless restarts.
        rays.DoLocalRotate(new Vector3(0, 0, -360), 12f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var coin = UiParts.Box("Coin", card, new Vector2(0.5f, 1), new Vector2(0, -305), new Vector2(230, 230));
        coin.pivot = new Vector2(0.5f, 0.5f);
        coin.anchoredPosition = new Vector2(0, -305);
        UiParts.Image(coin, Color.white, SpriteFactory.Coin);
        var amount = UiParts.Text(UiParts.Box("Amount", card, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(760, 120)), "0", 104, Color.Rgb(240, 140, 0));
        UiParts.Outline(amount, Color.white, 5);
        FitText.On(amount, 60);

        var reward = panel.gameObject.AddComponent<ReturnMoney>();
        reward.moneyText = amount;
        // The leading spaces push the caption to the right, away from the play icon, which covers
        // x 70 to 140 of the face. Changing the font size changes how much room they make.
        var dbl = UiParts.Button("OfflineDoubleButton", card, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(600, 140), Green, "      " + Texts.Get("offline.double"), 56, Color.white);
        UiParts.Image(UiParts.Box("Video", dbl.face, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(70, 70)), Color.white, SpriteFactory.Play).rectTransform!.pivot = new Vector2(0, 0.5f);
        dbl.onClick = reward.OnClick_GuangGao;
        var collect = UiParts.Button("OfflineCollectButton", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 104), Color.Rgb(255, 186, 60), Texts.Get("offline.collect"), 46, Color.white);
        collect.onClick = reward.OnClick;

        var pop = UiParts.Pop(panel, 0.6f, 0.35f);
        pop.timeOut = 0.25f;
        pop.easeOut = Ease.InBack;
        pop.startIn = true;
        // Once the closing tween ends the panel is switched off, so its full-screen backdrop does
        // not linger over the level.
        pop.disactiveWhenOut = true;
    }
}

/// <summary>Shows the level's best attempt ("best: Lv N") when a ghost of it is stored.</summary>
public sealed class GhostBestLabel : Behaviour
{
    public Text? text;

    /// <summary>Called by the level's ghost once it has read its file.</summary>
    public static void Show(GhostRecord? best)
    {
        // The search has to reach inactive objects too, since GhostBest builds its pill switched
        // off.
        foreach (var l in Runtime.Current.Scenes.FindAll<GhostBestLabel>())
        {
            bool on = best != null;
            // The text is written before the pill is switched on, so an old value is never shown
            // first. With no record the text is left alone and the pill is only hidden.
            if (best != null && l.text != null) l.text.text = Texts.Format("ghost.best", best.finalLevel);
            l.gameObject.SetActive(on);
        }
    }
}

/// <summary>Names the world of the level being played, its dot in the world's road colour.</summary>
public sealed class WorldLabel : Behaviour
{
    public Text? text;
    public Image? icon;

    /// <summary>
    /// Runs once, so the level id must be settled before this screen starts; a later change would
    /// not reach the label. Without a live game manager the saved level index decides the world.
    /// </summary>
    protected override void Start()
    {
        var gm = GameManagerVelto.Live;
        int level = gm != null ? gm.levelId : DataManager.PlayerDataCategory.currentLevelIndex;
        var world = Worlds.Of(level);
        if (text != null) text.text = world.Label;
        if (icon != null) icon.color = world.RoadFrom(world.Road);
    }
}

/// <summary>Shows how much of the bonus offer's time is left.</summary>
public sealed class OfferTimeLeft : Behaviour
{
    public Image? fill;
    MoneyRandom? offer;

    protected override void Start() => offer = GetComponent<MoneyRandom>();

    protected override void Update()
    {
        if (offer == null || fill == null) return;
        // Falls from 1 as the offer's timer grows: with a quarter of Lifetime gone, 0.75 is left.
        float left = 1f - offer.timer / MoneyRandom.Lifetime;
        // Skips changes too small to see: 0.004 of the 220 unit bar is 0.88 of a unit. The
        // comparison is with the amount last written, so small steps add up until one is drawn and
        // the error never builds up.
        if (MathF.Abs(fill.fillAmount - left) > 0.004f) fill.fillAmount = left;
    }
}
