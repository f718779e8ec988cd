using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Small builders for the shop's screen: canvas, boxes, rounded panels, texts and pressable buttons, in units of a 1080x1920 screen.</summary>
public static class ShopUi
{
    public static GameObject ScreenCanvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    public static RectTransform Stretch(string name, Transform parent, float inset = 0)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A box of <paramref name="size"/> with anchor and pivot at <paramref name="anchor"/> of the parent, moved by <paramref name="pos"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, Sprite sprite = null, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Rounded(RectTransform rt, Color color, int radius, bool raycast = false)
    {
        var img = Image(rt, color, SpriteFactory.RoundedRect(32), raycast);
        img.type = Engine.UI.Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 32f / Math.Max(1, radius);
        return img;
    }

    public static Text Text(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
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

    public static Outline Outline(Text t, Color color, float thickness)
    {
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = color;
        o.effectDistance = new Vector2(thickness, -thickness);
        return o;
    }

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A rounded pressable button with a darker lip and a label; the object carries <paramref name="name"/>. Bind its PointerClick.</summary>
    public static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, string label, int fontSize, out Text text)
    {
        var rt = Box(name, parent, anchor, pos, size);
        var lip = Stretch("Lip", rt);
        lip.anchoredPosition = new Vector2(0, -9);
        Rounded(lip, Shade(fill, 0.7f), (int)(size.Y * 0.42f));
        var face = Stretch("Face", rt);
        Rounded(face, fill, (int)(size.Y * 0.42f));
        var shine = Box("Shine", face, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(size.X - 40, size.Y * 0.32f));
        Rounded(shine, new Color(1, 1, 1, 0.16f), (int)(size.Y * 0.16f));
        text = Text(Stretch("Label", face, 8), label, fontSize, Color.white);
        Outline(text, Shade(fill, 0.45f).WithAlpha(0.85f), 3);
        Image(rt, Color.clear, null, true);
        var b = rt.gameObject.AddComponent<UIButton>();
        var sink = rt.gameObject.AddComponent<PressSink>();
        sink.face = face;
        b.PointerDown.AddBinding(sink.Down);
        b.PointerUp.AddBinding(sink.Up);
        b.PointerExit.AddBinding(sink.Up);
        return b;
    }
}

/// <summary>Moves a button's face down a little while it is held.</summary>
public sealed class PressSink : Behaviour
{
    public RectTransform face;
    public void Down() { if (face != null) face.anchoredPosition = new Vector2(0, -6); }
    public void Up() { if (face != null) face.anchoredPosition = Vector2.Zero; }
    protected override void OnDisable() => Up();
}
