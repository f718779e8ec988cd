/*
 * Assembles the whole shop in code and keeps its controls in step with the game data.
 * ShopScreen.Build makes the 3D stage first, then the canvas, the top bar and both pages, and last
 * the reveal overlay, which needs the stage's runner and the finished pages. Page, Grid and Card
 * nest inside each other and fill the public fields of the page, item and helper components as
 * they go. Afterwards the small behaviours take over: ShopTabs reacts to clicks, ShopCoins to the
 * money event, while ShopDrawLook and ShopVideoButton poll the page every frame. Children are
 * found by name, above all "Face", so names are part of the wiring.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>The 3D side of the shop: sky, light, camera and the preview runner on its podium.</summary>
public static class ShopStage
{
    /// <summary>
    /// Writes the global RenderSettings, so the look applies to the whole scene and not just to the
    /// podium. Each call also creates another Sun object, so one call per scene is enough.
    /// </summary>
    public static void Lights(Color top, Color horizon, Color bottom)
    {
        RenderSettings.fog = false;
        RenderSettings.skybox = Material.Sky(top, horizon, bottom);
        RenderSettings.ambientSky = Color.Rgb(150, 160, 210);
        RenderSettings.ambientGround = Color.Rgb(70, 60, 90);
        var sun = new GameObject("Sun");
        // from the camera's side, high and a little to the right
        sun.transform.localEulerAngles = new Vector3(35, 160, 0);
        sun.AddComponent<Light>().intensity = 1.05f;
    }

    /// <summary>The preview: the runner wearing the equipped skins, idling and turning slowly.</summary>
    public static GameObject Build()
    {
        Lights(Color.Rgb(28, 34, 84), Color.Rgb(120, 84, 200), Color.Rgb(50, 30, 100));
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0.6f, 9.5f);
        // The yaw of 180 turns the camera at z 9.5 back towards the origin. Tilted down 8.5
        // degrees from height 0.6, its centre line drops about 1.4 over that distance and passes
        // below the podium top, which lifts the figure into the upper part of the screen, clear of
        // the grids.
        camGo.transform.localEulerAngles = new Vector3(8.5f, 180, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40;
        cam.farClipPlane = 60;

        var podium = Look.Mat("ShopPodium", Color.Rgb(70, 60, 150));
        var rim = Look.Mat("ShopPodiumRim", Color.Rgb(255, 200, 70), Color.Rgb(120, 80, 0));
        // The offset of -0.18 is half the height of 0.36, so a mesh centred on its origin has its
        // top at y 0, where the rim lies; the glow disc sits 0.01 higher to stay visible.
        Look.Part("Podium", null, new Vector3(0, -0.18f, 0), Look.MeshOf("shopPodium", b => b.AddCylinder(Vector3.Zero, 1.25f, 1.35f, 0.36f, Color.white, null, 32)), podium);
        Look.Part("PodiumRim", null, new Vector3(0, 0.0f, 0), Look.MeshOf("shopPodiumRim", b => b.AddTorus(Vector3.Zero, 1.25f, 0.045f, Color.white, null, 32, 6)), rim);
        Look.Part("PodiumGlow", null, new Vector3(0, 0.01f, 0), Look.MeshOf("shopPodiumGlow", b => b.AddCylinder(Vector3.Zero, 0.9f, 0.9f, 0.02f, Color.white, null, 32)),
            Look.Mat("ShopPodiumGlow", Color.Rgb(150, 120, 255), Color.Rgb(150, 120, 255), true));

        var runner = ShowFigure.Build("ShopRunner", null, true, true);
        // ShopReveal.Build looks for this Turntable on the runner to spin the figure, so it has to
        // be added before the reveal is built.
        runner.AddComponent<Turntable>();
        return runner;
    }
}

/// <summary>
/// Builds the shop scene: the preview stage, a top bar with the back control and the coins, and the two
/// pages (character skins, weapon skins), each with its normal and rare grids of six items.
/// </summary>
public static class ShopScreen
{
    static readonly Color Panel = new(0.12f, 0.13f, 0.3f, 0.93f);
    static readonly Color NormalCard = Color.Rgb(226, 236, 255);
    static readonly Color RareCard = Color.Rgb(92, 44, 160);
    static readonly Color Gold = Palette.Gold;
    static readonly Color Blue = Color.Rgb(60, 140, 255);
    static readonly Color Purple = Color.Rgb(150, 80, 240);
    static readonly Color Green = Color.Rgb(60, 200, 90);
    static readonly Color Orange = Color.Rgb(255, 140, 30);

    public static UIJiMianCon Build()
    {
        var g = DataManager.GameObjectCategory;
        // A catalogue that already holds sprites is left as it is; only an empty one is filled,
        // before any card is made.
        if (g.normalPiFuSprites.Count == 0) SkinPictures.FillCatalogue(g);
        var runner = ShopStage.Build();
        SkinPictures.Shoot();

        var canvas = UiParts.ScreenCanvas("ShopCanvas", 10);
        var root = UiParts.Stretch("UIJiMian", canvas.transform).gameObject;
        var screen = root.AddComponent<UIJiMianCon>();

        // top bar
        var backButton = ShopUi.Button("BackButton", canvas.transform, new Vector2(0, 1), new Vector2(30, -36), new Vector2(210, 110), Blue, Texts.Get("shop.back"), 46, out _);
        backButton.PointerClick.AddBinding(backButton.gameObject.AddComponent<ReturnCurScene>().ReturnScene);
        var coins = UiParts.Box("Coins", canvas.transform, new Vector2(1, 1), new Vector2(-30, -40), new Vector2(320, 100));
        UiParts.Rounded(coins, new Color(0.05f, 0.06f, 0.15f, 0.75f), 50);
        UiParts.Image(UiParts.Box("CoinIcon", coins, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(84, 84)), Color.white, SpriteFactory.Coin);
        var coinText = UiParts.Text(UiParts.Box("CoinText", coins, new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(210, 90)), "0", 54, Color.Rgb(255, 230, 120), TextAnchor.MiddleRight);
        UiParts.Outline(coinText, new Color(0.3f, 0.15f, 0, 0.8f), 3);
        FitText.On(coinText, 32);
        coins.gameObject.AddComponent<ShopCoins>().text = coinText;

        // Both pages must exist before the switches are made, because each switch captures the
        // page it sits on and the page it opens.
        screen.PiFuJiMian = Page(root.transform, "PiFuJiMian", UIPiFuCon.JiMianKind.皮肤界面).gameObject;
        screen.WuQiJiMian = Page(root.transform, "WuQiJiMian", UIPiFuCon.JiMianKind.武器界面).gameObject;
        PageSwitch(screen.PiFuJiMian, screen.WuQiJiMian, "WeaponPageButton", "shop.to_blades", SpriteFactory.Sword);
        PageSwitch(screen.WuQiJiMian, screen.PiFuJiMian, "PersonPageButton", "shop.to_suits", SpriteFactory.Shirt);
        // Added last under the canvas, so the overlay draws above the pages and the top bar. It
        // also subscribes to both pages, whose UIPiFuCon components were added in Page.
        ShopReveal.Build(canvas.transform, runner, screen.PiFuJiMian.GetComponent<UIPiFuCon>()!, screen.WuQiJiMian.GetComponent<UIPiFuCon>()!);
        return screen;
    }

    /// <summary>A control on one page that shows the other page instead.</summary>
    static void PageSwitch(GameObject on, GameObject to, string name, string key, Sprite icon)
    {
        var b = ShopUi.Button(name, on.transform, new Vector2(1, 1), new Vector2(-30, -165), new Vector2(300, 96), Color.Rgb(255, 160, 40), Texts.Get(key), 40, out var label);
        // Moves the label's left edge 70 units in, to make room for the icon placed at the left of
        // the face.
        label.rectTransform!.offsetMin = new Vector2(70, 0);
        UiParts.Image(UiParts.Box("Icon", Face(b), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(64, 64)), Color.white, icon);
        // The button is a child of the page it hides, so it disappears with that page; the way
        // back is the matching button on the other page.
        b.PointerClick.AddBinding(() =>
        {
            to.SetActive(true);
            on.SetActive(false);
        });
    }

    /// <summary>The face every <see cref="ShopUi.Button"/> is built with.</summary>
    static Transform Face(UIButton b) => b.transform.Find("Face")!;

    /// <summary>
    /// Builds one page with both of its grids and hands their parts to UIPiFuCon through its public
    /// fields. The kind selects the titles and the item names; the layout is the same for
    /// characters and weapons.
    /// </summary>
    static UIPiFuCon Page(Transform parent, string name, UIPiFuCon.JiMianKind kind)
    {
        bool person = kind == UIPiFuCon.JiMianKind.皮肤界面;
        var pageRt = UiParts.Stretch(name, parent);
        var page = pageRt.gameObject.AddComponent<UIPiFuCon>();
        page.jiMianKind = kind;

        var title = UiParts.Text(UiParts.Box("Title", pageRt, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 100)),
            Texts.Get(person ? "shop.title.suits" : "shop.title.blades"), 62, Color.white);
        UiParts.Outline(title, new Color(0.1f, 0.05f, 0.3f, 0.9f), 4);

        // tabs
        var tabs = pageRt.gameObject.AddComponent<ShopTabs>();
        tabs.normal = ShopUi.Button("NormalTab", pageRt, new Vector2(0.5f, 1), new Vector2(-200, -800), new Vector2(380, 110), Blue, Texts.Get("shop.tab.normal"), 50, out _);
        tabs.rare = ShopUi.Button("RareTab", pageRt, new Vector2(0.5f, 1), new Vector2(200, -800), new Vector2(380, 110), Purple, Texts.Get("shop.tab.rare"), 50, out _);
        tabs.page = page;
        // The numbers 1 for normal and 2 for rare are passed on to ChangePiFuRarity and also
        // decide which tab is lit, so they must match in all these places.
        tabs.normal.PointerClick.AddBinding(() => tabs.Select(1));
        tabs.rare.PointerClick.AddBinding(() => tabs.Select(2));

        // the normal grid with the draw control
        var normal = UiParts.Stretch("NormalGrid", pageRt);
        page.normalPiFuBeiJing = normal.gameObject;
        page.normalItemPar = Grid(normal, kind, false);
        var draw = ShopUi.Button("DrawButton", normal, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(640, 170), Green, "", 50, out _);
        var drawFace = Face(draw);
        UiParts.Text(UiParts.Box("DrawLabel", drawFace, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(600, 70)), Texts.Get("shop.draw"), 52, Color.white);
        UiParts.Image(UiParts.Box("PriceCoin", drawFace, new Vector2(0.5f, 0), new Vector2(-72, 18), new Vector2(66, 66)), Color.white, SpriteFactory.Coin);
        page.suiJiUseMoneyText = UiParts.Text(UiParts.Box("Price", drawFace, new Vector2(0.5f, 0), new Vector2(76, 14), new Vector2(200, 74)), "", 56, Color.Rgb(255, 240, 150), TextAnchor.MiddleLeft);
        UiParts.Outline(page.suiJiUseMoneyText, new Color(0, 0.25f, 0.05f, 0.9f), 3);
        draw.PointerClick.AddBinding(page.SuiJiChouPiFu);
        // One press has two handlers: the draw itself, and the same OnClick_PiFuUseMoney call that
        // ShopTabs.Select makes after a change of grid.
        draw.PointerClick.AddBinding(page.OnClick_PiFuUseMoney);
        page.suiJiChouTra = draw.gameObject;
        var look = draw.gameObject.AddComponent<ShopDrawLook>();
        look.page = page;
        look.face = drawFace.GetComponent<Image>()!;
        // A face without a Shine child gives null here, which ShopDrawLook accepts by changing
        // only the face colour.
        look.shine = draw.transform.Find("Face/Shine")?.gameObject;

        // the rare grid with its video hint
        var rare = UiParts.Stretch("RareGrid", pageRt);
        page.rarityPiFuBeiJing = rare.gameObject;
        page.rarityItemPar = Grid(rare, kind, true);
        var unlock = ShopUi.Button("UnlockVideoButton", rare, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 150), Orange, "", 50, out _);
        var unlockFace = Face(unlock);
        UiParts.Image(UiParts.Box("PlayIcon", unlockFace, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(90, 90)), Color.white, SpriteFactory.Play);
        UiParts.Outline(UiParts.Text(UiParts.Box("Label", unlockFace, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(480, 120)), Texts.Get("shop.unlock_video"), 56, Color.white),
            new Color(0.4f, 0.15f, 0, 0.9f), 3);
        var hint = UiParts.Text(UiParts.Box("RareHint", rare, new Vector2(0.5f, 0), new Vector2(0, 206), new Vector2(1000, 46)), Texts.Get("shop.rare_hint"), 34, Color.Rgb(255, 226, 150));
        UiParts.Outline(hint, new Color(0.1f, 0.05f, 0.3f, 0.9f), 3);
        var video = unlock.gameObject.AddComponent<ShopVideoButton>();
        // The video button scans the direct children of this transform, so it must be the cards'
        // own parent and not the panel around it.
        video.grid = page.rarityItemPar;
        video.hint = hint.gameObject;
        unlock.PointerClick.AddBinding(video.Press);
        // The page opens on the normal grid, in agreement with ShopTabs.Start, which lights tab 1
        // without calling the page.
        rare.gameObject.SetActive(false);
        return page;
    }

    /// <summary>A panel with six item cards in three columns; returns the cards' parent.</summary>
    static RectTransform Grid(RectTransform parent, UIPiFuCon.JiMianKind kind, bool rare)
    {
        // Made before the panel so that it draws behind it. It is 12 units larger both ways and
        // starts 6 higher, which leaves a gold border 6 wide on every side.
        if (rare)
            UiParts.Rounded(UiParts.Box("GoldFrame", parent, new Vector2(0.5f, 1), new Vector2(0, -924), new Vector2(1042, 732)), Gold, 50);
        var panel = UiParts.Box("Panel", parent, new Vector2(0.5f, 1), new Vector2(0, -930), new Vector2(1030, 720));
        UiParts.Rounded(panel, rare ? new Color(0.2f, 0.1f, 0.36f, 1f) : Panel, 44);
        var items = UiParts.Stretch("Items", panel);
        for (int j = 0; j < UIPiFuCon.ItemsPerGrid; j++)
        {
            // Normal items are numbered from 1 and rare ones from 7. For j = 4 in the rare grid, n
            // is 11, col 1 and row 1, which puts the card at x 0, y -370. Card decides rarity
            // again with SkinLooks.IsRare(n), so that rule and this offset of 6 must agree.
            int n = j + 1 + (rare ? 6 : 0);
            int col = j % 3, row = j / 3;
            Card(items, n, kind, new Vector2((col - 1) * 330, -30 - row * 340));
        }
        return items;
    }

    /// <summary>
    /// Creates one card and stores the parts that change later in its UIItem. Siblings draw in
    /// creation order, so the sequence matters: glows and frames first, then background, picture
    /// and name, then the lock mask, and the video marker and check badge on top of it.
    /// </summary>
    static void Card(RectTransform parent, int n, UIPiFuCon.JiMianKind kind, Vector2 pos)
    {
        bool rare = SkinLooks.IsRare(n);
        bool person = kind == UIPiFuCon.JiMianKind.皮肤界面;
        var card = UiParts.Box("Item" + n, parent, new Vector2(0.5f, 1), pos, new Vector2(300, 320));
        card.pivot = new Vector2(0.5f, 0.5f);
        // The pivot moves from the top edge to the centre, so that scaling grows the card evenly.
        // Half the height of 320 is taken off y to keep the card in the same place.
        card.anchoredPosition = pos + new Vector2(0, -160);
        var item = card.gameObject.AddComponent<UIItem>();
        item.isCanOpenGuangGao = rare;

        if (rare)
        {
            var glow = UiParts.Stretch("RareGlow", card, -26);
            UiParts.Image(glow, new Color(1f, 0.75f, 0.3f, 0.35f), SpriteFactory.Glow);
            var frame = UiParts.Stretch("Frame", card, -7);
            UiParts.Rounded(frame, Gold, 40);
        }
        // draw highlight
        var sweep = UiParts.Stretch("SweepGlow", card, -12);
        var sg = UiParts.Rounded(sweep, Color.Rgb(255, 250, 140), 44);
        var sweepHalo = UiParts.Stretch("Halo", sweep, -20);
        UiParts.Image(sweepHalo, new Color(1f, 0.95f, 0.5f, 0.7f), SpriteFactory.Glow);
        // Puts the halo behind the other children of the sweep highlight.
        sweepHalo.SetAsFirstSibling();
        item.sweepGlow = sg;
        sweep.gameObject.SetActive(false);

        // selection marker: a green frame behind the card and a check badge on top
        var pitch = UiParts.Stretch("Selected", card, -9);
        item.pitch = UiParts.Rounded(pitch, Green, 40);
        pitch.gameObject.SetActive(false);
        var bg = UiParts.Stretch("Bg", card);
        UiParts.Rounded(bg, rare ? RareCard : NormalCard, 34, true);
        var top = UiParts.Box("Sheen", card, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(284, 150));
        UiParts.Rounded(top, rare ? new Color(0.75f, 0.45f, 1f, 0.35f) : new Color(1, 1, 1, 0.6f), 30);
        if (rare)
            UiParts.Image(UiParts.Box("Rays", card, new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(300, 300)), new Color(1f, 0.85f, 0.4f, 0.28f), SpriteFactory.Rays);

        var pic = UiParts.Box("Picture", card, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(250, 250));
        item.piFuIma = UiParts.Image(pic, Color.white);
        item.piFuIma.preserveAspect = true;
        var label = UiParts.Text(UiParts.Box("Name", card, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(290, 58)),
            Texts.Get(person ? SkinLooks.SuitKey(n) : SkinLooks.BladeKey(n)), 34, rare ? Color.Rgb(255, 230, 150) : Color.Rgb(30, 40, 80));
        // long names get a smaller size so they stay inside the card
        while (label.preferredWidth > 284 && label.fontSize > 22) label.fontSize -= 2;
        if (rare)
        {
            UiParts.Outline(label, new Color(0.2f, 0.05f, 0.3f, 0.9f), 2);
            var tag = UiParts.Box("RareTag", card, new Vector2(0, 1), new Vector2(-6, 10), new Vector2(120, 50));
            UiParts.Rounded(tag, Gold, 25);
            UiParts.Text(UiParts.Stretch("Text", tag), Texts.Get("shop.rare"), 30, Color.Rgb(110, 40, 10));
        }

        // lock mask
        var mask = UiParts.Stretch("Mask", card);
        item.zheZhao = UiParts.Rounded(mask, new Color(0.04f, 0.04f, 0.12f, 0.66f), 34);
        UiParts.Image(UiParts.Box("Lock", mask, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(110, 110)), Color.white, SpriteFactory.Lock);

        // video marker
        var ad = UiParts.Box("VideoMark", card, new Vector2(1, 1), new Vector2(12, 14), new Vector2(150, 62));
        // More than decoration: ShopVideoButton takes an active marker as the sign that the item
        // can be unlocked by video, so hiding it for looks alone would change which item gets
        // pressed.
        item.guangGaoImage = UiParts.Rounded(ad, Orange, 31);
        UiParts.Image(UiParts.Box("Play", ad, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(36, 36)), Color.white, SpriteFactory.Play);
        var videoWord = UiParts.Text(UiParts.Box("Text", ad, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(92, 56)), Texts.Get("shop.video"), 28, Color.white);
        FitText.On(videoWord, 20);

        var check = UiParts.Box("Check", card, new Vector2(1, 1), new Vector2(18, 18), new Vector2(80, 80));
        UiParts.Image(check, Green, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Tick", check, 16), Color.white, SpriteFactory.Check);
        // The badge and the green frame are separate objects, so a change of selection has to
        // switch both.
        item.pitchBadge = check.gameObject;
        check.gameObject.SetActive(false);

        var button = card.gameObject.AddComponent<UIButton>();
        // ShopVideoButton.Press calls this same OnClick, so a tap on the card and the large video
        // button take one path.
        button.PointerClick.AddBinding(item.OnClick);
    }
}

/// <summary>The grid tabs: switch the page's grid and light the chosen tab.</summary>
public sealed class ShopTabs : Behaviour
{
    // filled by the shop builder
    public UIButton normal = null!, rare = null!;
    public UIPiFuCon page = null!;

    protected override void Start() => Look(1);

    /// <summary>
    /// The grid is changed first, so that OnClick_PiFuUseMoney runs with the new one already
    /// chosen; lighting the tab comes last and touches only the buttons.
    /// </summary>
    public void Select(int num)
    {
        page.ChangePiFuRarity(num);
        page.OnClick_PiFuUseMoney();
        Look(num);
    }

    void Look(int num)
    {
        Dim(normal, num != 1);
        Dim(rare, num != 2);
    }

    /// <summary>
    /// A dimmed tab shrinks to 0.9 and its face fades to 0.45 alpha, keeping its own colour. Both
    /// values are set outright, so repeated calls don't add up.
    /// </summary>
    static void Dim(UIButton b, bool dim)
    {
        b.transform.localScale = new Vector3(dim ? 0.9f : 1f);
        var face = b.transform.Find("Face")?.GetComponent<Image>();
        if (face != null) face.color = face.color.WithAlpha(dim ? 0.45f : 1f);
    }
}

/// <summary>The draw control looks pressable only when a draw can start.</summary>
public sealed class ShopDrawLook : Behaviour
{
    // filled by the shop builder; the shine is optional
    public UIPiFuCon page = null!;
    public Image face = null!;
    public GameObject? shine;
    /// <summary>
    /// The built face colour, read in Start before Update can grey it, and put back when drawing
    /// becomes possible.
    /// </summary>
    Color full;
    /// <summary>
    /// Starts true because the face is built in its full colour; the first Update then changes
    /// something only if a draw can't start.
    /// </summary>
    bool last = true;

    protected override void Start() => full = face.color;

    protected override void Update()
    {
        // A draw needs an idle page, page.m below ItemsPerGrid, a readable price and enough coins.
        // The price is compared only after TryPriceQuiet succeeds; at a price of 500, 500 coins
        // are enough and 499 turn the button grey.
        bool can = !page.isChouJiangDoing && page.m < UIPiFuCon.ItemsPerGrid && page.TryPriceQuiet(out int price)
            && DataManager.PlayerDataCategory.money >= price;
        if (can == last) return;
        last = can;
        face.color = can ? full : Color.Rgb(120, 130, 150);
        if (shine != null) shine.SetActive(can);
    }
}

/// <summary>Presses the first rare item that can be unlocked by video; hidden once none can.</summary>
public sealed class ShopVideoButton : Behaviour
{
    // filled by the shop builder
    public Transform grid = null!;
    public GameObject? hint;

    /// <summary>
    /// Goes through the cards in child order, so the lowest-numbered item with an active video
    /// marker wins. Null means that no card shows one, and children without a UIItem are passed
    /// over.
    /// </summary>
    UIItem? First()
    {
        for (int i = 0; i < grid.childCount; i++)
        {
            var it = grid.GetChild(i).GetComponent<UIItem>();
            if (it != null && it.guangGaoImage.gameObject.activeSelf) return it;
        }
        return null;
    }

    public void Press() => First()?.OnClick();

    /// <summary>
    /// Runs after the frame's Update calls, so it sees marker changes made in them.
    /// </summary>
    protected override void LateUpdate()
    {
        bool any = First() != null;
        var face = transform.Find("Face");
        // Hides the face and not the button's own object, because a deactivated object gets no
        // more LateUpdate calls and could not show itself again.
        if (face != null && face.gameObject.activeSelf != any) face.gameObject.SetActive(any);
        if (hint != null && hint.activeSelf != any) hint.SetActive(any);
        var hit = GetComponent<Image>();
        // With the face hidden, the root image would still catch presses, so it stops being a
        // target too.
        if (hit != null) hit.raycastTarget = any;
    }
}

/// <summary>The shop's coin counter: follows the coin record and pops when it changes.</summary>
public sealed class ShopCoins : Behaviour
{
    public Text text = null!; // filled by the shop builder
    /// <summary>
    /// The amount now on screen; int.MinValue means that nothing has been shown yet.
    /// </summary>
    int shown = int.MinValue;

    protected override void Start()
    {
        DataManager.PlayerDataCategory.MoneyChange.Add(Refresh);
        // The event reports only later changes, so the current amount is fetched once by hand.
        Refresh();
    }

    protected override void OnDisable()
    {
        // During shutdown the data manager may be destroyed before this counter, and then there is
        // no record left to unsubscribe from.
        if (DataManager.instance.IsAlive()) DataManager.PlayerDataCategory.MoneyChange.Remove(Refresh);
    }

    /// <summary>
    /// Ignores notifications that leave the amount the same. The first amount is written without a
    /// pop, since nothing has changed for the player yet.
    /// </summary>
    void Refresh()
    {
        int m = DataManager.PlayerDataCategory.money;
        if (m == shown) return;
        bool first = shown == int.MinValue;
        shown = m;
        text.text = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (first) return;
        // Stops a pop that is still running, so two quick changes don't drive the scale at once;
        // the new pop then starts from 1.15 and settles at 1.
        transform.DoKill();
        transform.localScale = new Vector3(1.15f);
        transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
