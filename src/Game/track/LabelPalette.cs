using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// How a figure's label says "stronger" or "weaker". The usual look: a stronger figure's level in red on a dark
/// red plate with a red frame and a warning badge; a weaker one's in plain white. The safe palette (a setting)
/// picks colours that stay apart under protanopia, deuteranopia and tritanopia, in lightness too: stronger in
/// orange on a dark plate with an orange frame and the warning badge, weaker in white on a dark blue plate
/// with a sky blue frame and a check badge. So each answer has a shape of its own as well as a colour.
/// </summary>
public static class LabelPalette
{
    public const string WeakerBadgeName = "Weaker";

    public enum Sign { None, Stronger, Weaker }

    public static readonly Color StrongerText = Color.red, StrongerFrame = Color.Rgb(255, 70, 60), StrongerPlate = new(0.16f, 0.02f, 0.05f, 0.66f);
    public static readonly Color SafeStrongerText = Color.Rgb(255, 160, 40), SafeStrongerFrame = Color.Rgb(255, 150, 30),
        SafeStrongerPlate = new(0.14f, 0.06f, 0f, 0.72f);
    public static readonly Color SafeWeakerFrame = Color.Rgb(70, 170, 255), SafeWeakerPlate = new(0.02f, 0.07f, 0.2f, 0.66f),
        SafeWeakerBadge = Color.Rgb(30, 130, 235);

    /// <summary>The sign a label shows for a figure of <paramref name="figure"/> against a runner of <paramref name="runner"/>.</summary>
    public static Sign For(int runner, int figure, bool safe) =>
        runner < figure ? Sign.Stronger : safe ? Sign.Weaker : Sign.None;

    /// <summary>The colour of the level's digits.</summary>
    public static Color TextColor(Sign sign, bool safe) => sign == Sign.Stronger ? (safe ? SafeStrongerText : StrongerText) : Color.white;

    /// <summary>Dresses the tag (plate, frame, badge) for <paramref name="sign"/>; the tag is hidden for none.</summary>
    public static void Dress(GameObject tag, Sign sign, bool safe)
    {
        if (tag == null) return;
        if (sign == Sign.None) { if (tag.activeSelf) tag.SetActive(false); return; }
        bool strong = sign == Sign.Stronger;
        var plate = tag.GetComponent<Image>();
        if (plate != null) plate.color = strong ? (safe ? SafeStrongerPlate : StrongerPlate) : SafeWeakerPlate;
        var t = tag.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            switch (c.name)
            {
                case "Frame":
                    var img = c.GetComponent<Image>();
                    if (img != null) img.color = strong ? (safe ? SafeStrongerFrame : StrongerFrame) : SafeWeakerFrame;
                    break;
                case "Danger": if (c.activeSelf != strong) c.SetActive(strong); break;
                case WeakerBadgeName:
                    if (c.activeSelf == strong) c.SetActive(!strong);
                    var disc = c.GetComponent<Image>();
                    if (disc != null) disc.color = SafeWeakerBadge;
                    break;
            }
        }
        if (!tag.activeSelf) tag.SetActive(true);
    }
}
