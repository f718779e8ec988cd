/*
 * Builds the nine-box chest panel that JiangLiManager opens after a win on an odd level index, and
 * keeps its hint line current. ChestPanel creates the objects hidden and stores them in the fields
 * of JiangLiManager, NineGongGeBaoXiang and a BaoXiangData for each box, which run the panel from
 * then on. The skip control leads to the reward panel. ChestHint polls the chest's opening count
 * and rewrites the hint when it changes.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

public static partial class LevelPanels
{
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
        // The rays are a sibling of the weapon, not its parent, so turning them leaves the weapon
        // upright.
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
        // Lowered by 12, the darker copy shows as a lip under the face.
        back.anchoredPosition = new Vector2(0, -12);
        Rounded(Stretch("Face", title), Blue, 40);
        Outlined(Label(Stretch("Label", title), T("chest.title"), 80, Color.white), UiShade(Blue, 0.5f), 4);
        // The first pose repeats the ribbon's own position, so move both together.
        Slide(title, new Vector2(0, -215), new Vector2(0, 200));
        Label(Box("PrizeLabel", panel, new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(900, 70)), T("chest.prize"), 48, Gold);
        var hint = Label(Box("Hint", panel, new Vector2(0.5f, 1), new Vector2(0, -770), new Vector2(900, 70)), T("chest.free"), 44, Color.white);

        var boxes = Box("Boxes", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(860, 860));
        chest.baoXiangS = boxes;
        // The curve starts and ends at 0, with swings that shrink from 0.5 to 0.15, so a box comes
        // back to rest. All nine boxes share this one instance.
        var wobble = new Curve(new Keyframe(0, 0), new Keyframe(0.2f, 0.5f), new Keyframe(0.45f, -0.35f), new Keyframe(0.7f, 0.15f), new Keyframe(1, 0));
        for (int i = 0; i < 9; i++)
        {
            // Boxes fill row by row from the top left: i = 5 gives column 2, row 1, so ChestBox6
            // sits at (285, 0), the middle right.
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
            // The opened look covers the whole box, so it stays hidden until the box is opened.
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
        // The literal 0 picks the int overload, which adds no entry to openedPanels. Panel 0 is
        // also the case in which the controller hides the chest.
        skip.PointerClick.AddBinding(() => jl.OpenPlane(0));
        skip.gameObject.SetActive(false);
        chest.tiaoGuoNext = skip.gameObject;
        panel.gameObject.AddComponent<ChestHint>().Set(chest, hint);
    }
}

/// <summary>The chest's hint line: free openings left, then the video offer.</summary>
public sealed class ChestHint : Behaviour
{
    NineGongGeBaoXiang? chest;
    Text hint = null!; // set with chest
    /// <summary>
    /// Starts at -1, which no opening count equals, so the first update writes the text even at 0
    /// openings.
    /// </summary>
    int shown = -1;

    public void Set(NineGongGeBaoXiang c, Text h) { chest = c; hint = h; }

    protected override void Update()
    {
        if (chest == null || chest.OpenTimes == shown) return;
        shown = chest.OpenTimes;
        // With 0 openings 3 are left and the counted text shows; with 2, the singular text; from 3
        // on, the video offer. The 3 must agree with the number of free openings the chest gives.
        int left = 3 - shown;
        hint.text = left > 1 ? Texts.Format("chest.free", left) : left == 1 ? Texts.Get("chest.free1") : Texts.Get("chest.video");
    }
}
