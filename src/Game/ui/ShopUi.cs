using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>The shop's pressable button: the toolkit's look on a <see cref="UIButton"/>, whose bound lists the shop wires.</summary>
public static class ShopUi
{
    /// <summary>A rounded pressable button with a darker lip and a label; the object carries <paramref name="name"/>. Bind its PointerClick.</summary>
    public static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, string label, int fontSize, out Text text)
    {
        var rt = UiParts.Box(name, parent, anchor, pos, size);
        UiParts.Under(rt, "Lip", UiParts.Shade(fill, 0.7f), (int)(size.Y * 0.42f), 9);
        var face = UiParts.Stretch("Face", rt);
        UiParts.Rounded(face, fill, (int)(size.Y * 0.42f));
        var shine = UiParts.Box("Shine", face, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(size.X - 40, size.Y * 0.32f));
        UiParts.Rounded(shine, new Color(1, 1, 1, 0.16f), (int)(size.Y * 0.16f));
        text = UiParts.Text(UiParts.Stretch("Label", face, 8), label, fontSize, Color.white);
        UiParts.Outline(text, UiParts.Shade(fill, 0.45f).WithAlpha(0.85f), 3);
        UiParts.Image(rt, Color.clear, null, false, true);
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
    public RectTransform? face;
    public void Down() { if (face != null) face.anchoredPosition = new Vector2(0, -6); }
    public void Up() { if (face != null) face.anchoredPosition = Vector2.Zero; }
    protected override void OnDisable() => Up();
}
