using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Builds the four panels after a run under a level canvas (the reward panel, the multiplier wheel, the fail
/// panel, the nine-box chest), the reward controller that switches them and the flying coin. Sizes are canvas
/// units of a 1080x1920 screen. Every pressable control carries a unique name.
/// </summary>
public static partial class LevelPanels
{
    /// <summary>
    /// Applied just to the canvas that OwnCanvas makes. A canvas handed to Build keeps the order it
    /// already has.
    /// </summary>
    public const int SortingOrder = 20;

    static readonly Color CardColor = Color.Rgb(255, 251, 242);
    static readonly Color Ink = Color.Rgb(70, 52, 40);
    static readonly Color Gold = Palette.Gold;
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
        // Halfway between 0 (follow the width) and 1 (follow the height), so screens of another
        // shape than 9:16 scale by a blend of both.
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
        digits.rectTransform!.pivot = new Vector2(0, 0.5f);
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
        var rt = GameObject.CreateUI("FlyingCoin", parent).rectTransform!;
        rt.sizeDelta = new Vector2(84, 84);
        Image(rt, Color.white, SpriteFactory.Coin);
        return rt.gameObject;
    });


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
        // The card's upper edge: for the reward card 60 + 900 / 2 = 510. The ribbon is centred on
        // it and hangs under the panel, so the card's pop does not scale it. The card must already
        // have its final place and size.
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
            // Places stars at -150, 0 and 150, the middle one higher and larger. The i - 1 centres
            // a row of three; another count would sit off centre.
            float x = (i - 1) * 150, yy = i == 1 ? 150 : 110, s = i == 1 ? 150 : 120;
            Image(Box("Star" + (i + 1), rib, new Vector2(0.5f, 0.5f), new Vector2(x, yy), new Vector2(s, s)), Gold, SpriteFactory.Star);
        }
        Slide(rib, new Vector2(0, top), new Vector2(0, top + 400));
        return label;
    }

    static void Slide(RectTransform rt, Vector2 at, Vector2 from)
    {
        // valueIn is the resting place and valueOut the place it comes from. PanelIntro starts the
        // move with ForceIn, and OutBack overshoots the resting place slightly before it settles.
        var slide = rt.gameObject.AddComponent<TweenPosition>();
        slide.valueIn = new Vector3(at, 0);
        slide.valueOut = new Vector3(from, 0);
        slide.timeIn = 0.45f;
        slide.easeIn = Ease.OutBack;
        slide.startState = true;
    }

    /// <summary>A rounded button with a darker lip, an icon on the left and a label.</summary>
    static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, string label, int fontSize, Sprite? icon)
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
        // The pale pill takes the presses itself, so no extra clear image is needed as in Button.
        Rounded(rt, new Color(1, 1, 1, 0.16f), 55).raycastTarget = true;
        Label(Stretch("Label", rt), label, 54, Color.Rgb(235, 238, 245));
        var b = rt.gameObject.AddComponent<UIButton>();
        rt.gameObject.AddComponent<PressSink>();
        return b;
    }

    /// <summary>A text that holds a value for code but is not drawn.</summary>
    static Text Hidden(RectTransform rt, string value)
    {
        // Just the component is disabled, not its object, so the text can still be read and
        // written while children of the same object go on drawing.
        var t = rt.gameObject.AddComponent<Text>();
        t.text = value;
        t.raycastTarget = false;
        t.enabled = false;
        return t;
    }

    // the panels' cards centre their boxes on the anchor; the rest is UiParts as it stands
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static RectTransform Stretch(string name, Transform parent, float inset = 0) => UiParts.Stretch(name, parent, inset);
    static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size) => UiParts.Box(name, parent, anchor, pos, size, Centre);
    static Image Image(RectTransform rt, Color color, Sprite? sprite = null, bool raycast = false) => UiParts.Image(rt, color, sprite, raycast: raycast);
    static Image Rounded(RectTransform rt, Color color, int radius) => UiParts.Rounded(rt, color, radius);
    static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter) => UiParts.Text(rt, text, size, color, align);
    static void Outlined(Text t, Color color, float thickness) => UiParts.Outline(t, color, thickness);
    static Color UiShade(Color c, float k) => UiParts.Shade(c, k);

    /// <summary>
    /// "chest.free" holds a place for a number and needs Format. The 3 is the same count of free
    /// openings that ChestHint subtracts from, so the two must change together.
    /// </summary>
    static string T(string key) => key == "chest.free" ? Texts.Format(key, 3) : Texts.Get(key);
}
