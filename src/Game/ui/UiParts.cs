using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Small builders for screen UI: canvases, rectangles, images, texts and pressable buttons. Sizes are canvas units of a 1080x1920 screen.</summary>
public static class UiParts
{
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>A screen canvas scaled from the 1080x1920 reference.</summary>
    public static GameObject ScreenCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = Reference;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/>.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt!.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle of <paramref name="size"/> anchored at <paramref name="anchor"/> of the parent (its pivot there too), moved by <paramref name="pos"/>.</summary>
    public static RectTransform Box(string name, Transform? parent, Vector2 anchor, Vector2 pos, Vector2 size) => Box(name, parent, anchor, pos, size, anchor);

    /// <summary>As <see cref="Box(string, Transform?, Vector2, Vector2, Vector2)"/>, with its own pivot.</summary>
    public static RectTransform Box(string name, Transform? parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt!.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null, bool sliced = false, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sliced ? Velto.Engine.UI.Image.Type.Sliced : Velto.Engine.UI.Image.Type.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded panel: a sliced rounded-rectangle sprite with corners of <paramref name="radius"/> canvas units.</summary>
    public static Image Rounded(RectTransform rt, Color color, int radius, bool raycast = false)
    {
        var img = Image(rt, color, SpriteFactory.RoundedRect(32), true, raycast);
        img.pixelsPerUnitMultiplier = 32f / Math.Max(1, radius);
        return img;
    }

    public static Text Text(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        return t;
    }

    public static Outline Outline(Text t, Color color, float thickness)
    {
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = color;
        o.effectDistance = new Vector2(thickness, -thickness);
        return o;
    }

    /// <summary>A pressable rounded button with a centred label. The object carries the given name, so replays and the bot find it.</summary>
    public static PressButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, string label, int fontSize, Color labelColor)
    {
        var rt = Box(name, parent, anchor, pos, size);
        // a darker lip under the face gives the button its depth
        var lip = Stretch("Lip", rt);
        lip.anchoredPosition = new Vector2(0, -8);
        Rounded(lip, Shade(fill, 0.72f), (int)(size.Y * 0.5f));
        var face = Stretch("Face", rt);
        Rounded(face, fill, (int)(size.Y * 0.5f));
        var text = Text(Stretch("Label", face, 6), label, fontSize, labelColor);
        Outline(text, Shade(fill, 0.55f).WithAlpha(0.8f), 2);
        var hit = Image(rt, Color.clear, null, false, true);
        var b = rt.gameObject.AddComponent<PressButton>();
        b.face = face;
        b.label = text;
        return b;
    }

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Backdrop of a panel: a deep blue veil that takes the clicks, heavier at the top behind the title
    /// and lighter below, so the scene still shows under the panel.</summary>
    public static readonly Color Veil = new(0.05f, 0.09f, 0.28f, 0.42f);

    /// <summary>Puts the panel's backdrop on <paramref name="panel"/> (a full-screen rect): <see cref="Veil"/> with a
    /// darker shade fading out from the top. A panel over the level's own controls takes a heavier veil
    /// (<paramref name="alpha"/>) so they recede behind it.</summary>
    public static Image Backdrop(RectTransform panel, float alpha = -1f)
    {
        var veil = Image(panel, alpha < 0 ? Veil : Veil.WithAlpha(alpha), null, false, true);
        var shade = GameObject.CreateUI("Shade", panel).rectTransform;
        shade!.anchorMin = new Vector2(0, 0.4f);
        shade.anchorMax = Vector2.One;
        shade.sizeDelta = Vector2.Zero;
        shade.SetAsFirstSibling();
        Image(shade, new Color(0.02f, 0.03f, 0.1f, 0.5f), SpriteFactory.Gradient);
        return veil;
    }

    /// <summary>
    /// A shadow or lip peeking out <paramref name="drop"/> units under a rounded face: only the bottom strip is
    /// drawn (what shows of it), which keeps the software renderer's fill small.
    /// </summary>
    public static RectTransform Under(RectTransform face, string name, Color color, int radius, float drop)
    {
        var rt = GameObject.CreateUI(name, face).rectTransform;
        rt!.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, 2 * radius + drop);
        rt.anchoredPosition = new Vector2(0, -drop);
        Rounded(rt, color, radius);
        return rt;
    }

    /// <summary>A scale tween that pops <paramref name="rt"/> in from <paramref name="from"/> of its size, with a soft overshoot.</summary>
    public static TweenScale Pop(RectTransform rt, float from, float timeIn)
    {
        var t = rt.gameObject.AddComponent<TweenScale>();
        t.valueIn = Vector3.One;
        t.valueOut = new Vector3(from, from, 1);
        t.timeIn = timeIn;
        t.easeIn = Velto.Engine.Tweening.Ease.OutBack;
        t.pop = true;
        return t;
    }
}

/// <summary>A named control that calls <see cref="onClick"/> when clicked, and sinks a little while held.</summary>
public sealed class PressButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Action? onClick;
    public RectTransform? face;
    public Text label = null!;
    /// <summary>Clicks are ignored while false (the control stays visible).</summary>
    public bool interactable = true;

    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable) return;
        Clicks++;
        onClick?.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) { if (face != null && interactable) face.anchoredPosition = new Vector2(0, -5); }
    public void OnPointerUp(PointerEventData eventData) { if (face != null) face.anchoredPosition = Vector2.Zero; }

    protected override void OnDisable() { if (face != null) face.anchoredPosition = Vector2.Zero; }

    /// <summary>Centre of the control in window pixels from the top left (what a replay gives).</summary>
    public Vector2 ScreenCentre()
    {
        var corners = new Vector3[4];
        ((RectTransform)transform).GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, Runtime.Current.Input.screenHeight - c.Y);
    }
}
