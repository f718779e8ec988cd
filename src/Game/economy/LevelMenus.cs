/*
 * Builds the level's upgrade cards and shop doors from code and wires up their behaviour. Build
 * creates a holder under the canvas, puts one UITweenCon on it, gives that controller a slide for
 * each of the two panels, and returns it to the caller. Each card passes its texts and price rows
 * to a SkillItem, while each door calls back into the same UITweenCon to change scene. The class
 * itself keeps just constants and colours; once Build returns, the live state sits in the
 * components it added.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The level's two menu panels, which slide in when the level opens and away when the run starts: the three
/// upgrade cards along the bottom and the two shop doors (outfits, blades) on the right. Sizes are canvas
/// units of a 1080x1920 screen.
/// </summary>
public static class LevelMenus
{
    /// <summary>
    /// These strings become the GameObject names of the cards and doors, so a lookup by name breaks
    /// if one changes.
    /// </summary>
    public const string UpgradeLevel = "UpgradeLevelButton", UpgradeOffline = "UpgradeOfflineButton", UpgradeBoss = "UpgradeBossButton";
    public const string ShopPerson = "ShopPersonButton", ShopWeapon = "ShopWeaponButton";

    static readonly Color Ink = Color.Rgb(34, 38, 58);
    static readonly Color Card = Color.Rgb(250, 251, 255);
    static readonly Color Shadow = new(0, 0, 0, 0.28f);
    static readonly Color Gold = Palette.PriceGold;
    static readonly Color Green = Color.Rgb(64, 196, 92);
    static readonly Color Orange = Color.Rgb(255, 140, 40);

    /// <summary>Adds both panels and their <see cref="UITweenCon"/> under the level screen's canvas.</summary>
    public static UITweenCon Build(Transform canvas)
    {
        // The controller must exist before the doors are built, because their click handlers
        // capture it.
        var holder = UiParts.Stretch("LevelMenus", canvas);
        var con = holder.gameObject.AddComponent<UITweenCon>();

        // The panel travels from y 16 to y -340, a distance of 356 against its height of 290, so
        // it clears the bottom edge entirely.
        var upgrades = UiParts.Box("UpgradeMenu", holder, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1040, 290));
        con.tween1 = Slide(upgrades, new Vector3(0, 16, 0), new Vector3(0, -340, 0), 0.15f);
        // Cards are 320 wide and their centres 350 apart, which leaves gaps of 30 and a row of
        // 1020 inside the 1040 panel. Each call returns its title already shrunk to fit its own
        // card, which the shared size below depends on.
        var titles = new[]
        {
            UpgradeCard(upgrades, UpgradeLevel, SkillKind.初始等级, -350, Color.Rgb(70, 190, 90), "menu.upgrade.level", StartLevelIcon),
            UpgradeCard(upgrades, UpgradeOffline, SkillKind.离线奖励, 0, Color.Rgb(70, 140, 250), "menu.upgrade.offline", ClockIcon),
            UpgradeCard(upgrades, UpgradeBoss, SkillKind.Boss攻击力, 350, Color.Rgb(236, 74, 64), "menu.upgrade.boss", r =>
                UiParts.Image(UiParts.Stretch("Sword", r, 18), Color.white, SpriteFactory.Sword)),
        };
        // the three titles share the size of the one that had to shrink most
        int size = titles.Min(t => t.fontSize);
        foreach (var t in titles) t.fontSize = size;

        var shop = UiParts.Box("ShopMenu", holder, new Vector2(1, 1), Vector2.Zero, new Vector2(190, 440));
        // The longer delay, 0.3 s against 0.15 s, brings the doors in after the cards. Moving 288
        // to the right takes the 190 wide panel past the screen edge.
        con.tween2 = Slide(shop, new Vector3(-28, -184, 0), new Vector3(260, -184, 0), 0.3f);
        // Doors are 206 high and the second starts 228 lower, so 22 units separate them and both
        // fit in the panel's 440.
        ShopDoor(shop, ShopPerson, SceneKind.PiFuScene, 0, Color.Rgb(150, 80, 240), "menu.shop.person", SpriteFactory.Shirt, con);
        ShopDoor(shop, ShopWeapon, SceneKind.WeaponScene, -228, Orange, "menu.shop.weapon", SpriteFactory.Sword, con);
        return con;
    }

    /// <summary>The panel waits at its out pose; it slides in on a soft overshoot and leaves quickly, then hides.</summary>
    static TweenPosition Slide(RectTransform panel, Vector3 valueIn, Vector3 valueOut, float delayIn)
    {
        var t = panel.gameObject.AddComponent<TweenPosition>();
        t.valueIn = valueIn;
        t.valueOut = valueOut;
        t.timeIn = 0.5f;
        t.timeOut = 0.3f;
        t.easeIn = Ease.OutBack;
        t.easeOut = Ease.InCubic;
        t.delayIn = delayIn;
        // the menu controller slides it in; its own start must not put it back out
        t.ignoreStartState = true;
        t.disactiveWhenOut = true;
        // Placed at the out pose by hand, since the tween's own start state is ignored; otherwise
        // the panel would first show at the position its box was built with.
        panel.anchoredPosition = new Vector2(valueOut.X, valueOut.Y);
        return t;
    }

    /// <summary>
    /// Builds one card and returns its title so that Build can level the font sizes. Everything
    /// visible but the shadow hangs under the face, which is what the PressButton receives.
    /// </summary>
    static Text UpgradeCard(RectTransform panel, string name, SkillKind kind, float x, Color tint, string titleKey, Action<RectTransform> icon)
    {
        var rt = UiParts.Box(name, panel, new Vector2(0.5f, 0), new Vector2(x, 0), new Vector2(320, 280));
        UiParts.Under(rt, "Shadow", Shadow, 40, 9);
        var face = UiParts.Stretch("Face", rt);
        UiParts.Rounded(face, Card, 40);
        var band = UiParts.Box("Band", face, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(320, 96));
        UiParts.Rounded(band, tint.WithAlpha(0.16f), 40);

        var badge = UiParts.Box("Icon", face, new Vector2(0, 1), new Vector2(16, -14), new Vector2(92, 92));
        UiParts.Image(badge, tint, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Ring", badge), UiParts.Shade(tint, 0.7f), SpriteFactory.Ring(10));
        icon(badge);

        var title = UiParts.Text(UiParts.Box("Title", face, new Vector2(0, 1), new Vector2(112, -10), new Vector2(198, 100)), Texts.Get(titleKey), 31, Ink, TextAnchor.MiddleLeft);
        // The loop below takes one point off per pass, from 31, until the text measures 190 or
        // less in its 198 wide box. It stops at 22 whatever the width, so a very long translation
        // can still be too wide.
        title.rectTransform!.pivot = new Vector2(0, 1);
        while (title.preferredWidth > 190 && title.fontSize > 22) title.fontSize -= 1;

        // The tag ends 8 left of the card's centre and the number starts 4 left of it, so they
        // read as one phrase with a gap of 4. Their tops differ but their bottoms meet: 96 + 56
        // and 92 + 60 are both 152 below the card's top. Change one and the other must follow.
        var lv = UiParts.Text(UiParts.Box("LevelTag", face, new Vector2(0.5f, 1), new Vector2(-8, -96), new Vector2(80, 56)), Texts.Get("level.lv"), 30, Ink.WithAlpha(0.6f), TextAnchor.LowerRight);
        lv.rectTransform!.pivot = new Vector2(1, 1);
        var level = UiParts.Text(UiParts.Box("Level", face, new Vector2(0.5f, 1), new Vector2(-4, -92), new Vector2(150, 60)), "1", 46, UiParts.Shade(tint, 0.75f), TextAnchor.LowerLeft);
        level.rectTransform!.pivot = new Vector2(0, 1);
        FitText.On(level, 30);

        // what the next step does, on a soft chip of the card's colour
        var chip = UiParts.Box("Next", face, new Vector2(0.5f, 1), new Vector2(0, -154), new Vector2(288, 38));
        chip.pivot = new Vector2(0.5f, 1);
        UiParts.Rounded(chip, tint.WithAlpha(0.14f), 19);
        var up = UiParts.Box("Up", chip, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(28, 28));
        up.localEulerAngles = new Vector3(0, 0, 180);
        UiParts.Image(up, UiParts.Shade(tint, 0.8f), SpriteFactory.Arrow);
        var next = UiParts.Text(UiParts.Box("NextText", chip, new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(236, 38)), "", 26, UiParts.Shade(tint, 0.6f), TextAnchor.MiddleCenter);
        FitText.On(next, 18);

        // the coin price
        var price = UiParts.Box("Price", face, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(288, 70));
        UiParts.Under(price, "Lip", UiParts.Shade(Gold, 0.72f), 35, 6);
        UiParts.Rounded(UiParts.Stretch("Pill", price), Gold, 35);
        UiParts.Image(UiParts.Box("Coin", price, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(56, 56)), Color.white, SpriteFactory.Coin);
        var cost = UiParts.Text(UiParts.Box("Cost", price, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(196, 68)), "0", 42, Color.white, TextAnchor.MiddleCenter);
        UiParts.Outline(cost, UiParts.Shade(Gold, 0.5f), 3);
        FitText.On(cost, 28);

        // the video marker in its place
        var video = UiParts.Box("Video", face, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(288, 70));
        UiParts.Under(video, "Lip", UiParts.Shade(Green, 0.7f), 35, 6);
        UiParts.Rounded(UiParts.Stretch("Pill", video), Green, 35);
        UiParts.Image(UiParts.Box("Play", video, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(46, 46)), Color.white, SpriteFactory.Play);
        var free = UiParts.Text(UiParts.Box("Label", video, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(196, 68)), Texts.Get("menu.upgrade.free"), 40, Color.white);
        UiParts.Outline(free, UiParts.Shade(Green, 0.5f), 2);
        // The video row has the same anchor, offset and size as the price row, so the two must not
        // show together. The card starts with the price, and SkillItem receives both objects.
        video.gameObject.SetActive(false);

        // A clear image over the whole card gives the button an area to be pressed without drawing
        // anything.
        UiParts.Image(rt, Color.clear, null, false, true);
        var skill = rt.gameObject.AddComponent<SkillItem>();
        skill.skillKind = kind;
        skill.text = level;
        skill.moneyUseText = cost;
        skill.moneyTra = price.gameObject;
        skill.guangGaoTra = video.gameObject;
        skill.nextText = next;
        var button = rt.gameObject.AddComponent<PressButton>();
        button.face = face;
        button.onClick = () =>
        {
            // The number pops after each press that gets here, whatever OnClick_SkillUp did,
            // because its outcome is not checked.
            skill.OnClick_SkillUp();
            Bump(level.transform);
        };
        return title;
    }

    /// <summary>A quick pop of the level number on every purchase.</summary>
    static void Bump(Transform t)
    {
        // A pop still running from an earlier press is stopped first, so two tweens don't pull on
        // the same scale. Setting 1.3 outright then restarts the pop at full size, and quick
        // presses don't add up.
        t.DoKill();
        t.localScale = new Vector3(1.3f);
        t.DoScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>
    /// Builds one door. The page goes to the shared UITweenCon as the integer value of its
    /// SceneKind, so those enum values must match what ChangeScene expects.
    /// </summary>
    static void ShopDoor(RectTransform panel, string name, SceneKind page, float y, Color tint, string key, Sprite icon, UITweenCon con)
    {
        var rt = UiParts.Box(name, panel, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(180, 206));
        UiParts.Under(rt, "Shadow", Shadow, 36, 8);
        var face = UiParts.Stretch("Face", rt);
        UiParts.Rounded(face, Card, 36);
        var disc = UiParts.Box("Icon", face, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(124, 124));
        // The negative margin lets the glow spill 14 units past the disc, while the picture is
        // held 22 units inside it, leaving 80 of the 124.
        UiParts.Image(UiParts.Stretch("Glow", disc, -14), tint.WithAlpha(0.35f), SpriteFactory.Glow);
        UiParts.Image(disc, tint, SpriteFactory.Circle);
        UiParts.Image(UiParts.Stretch("Picture", disc, 22), Color.white, icon);
        var label = UiParts.Text(UiParts.Box("Label", face, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(176, 62)), Texts.Get(key), 34, UiParts.Shade(tint, 0.7f));
        label.rectTransform!.pivot = new Vector2(0.5f, 0);
        UiParts.Image(rt, Color.clear, null, false, true);
        var button = rt.gameObject.AddComponent<PressButton>();
        button.face = face;
        button.onClick = () => con.ChangeScene((int)page);
    }

    static void StartLevelIcon(RectTransform badge)
    {
        var up = UiParts.Box("Arrow", badge, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(56, 56));
        // With the pivot in the middle, the half turn spins the arrow in place instead of swinging
        // it away. The position is set again because it is measured from the pivot.
        up.pivot = new Vector2(0.5f, 0.5f);
        up.anchoredPosition = new Vector2(0, 6);
        up.localEulerAngles = new Vector3(0, 0, 180);
        UiParts.Image(up, Color.white, SpriteFactory.Arrow);
        UiParts.Image(UiParts.Box("Bar", badge, new Vector2(0.5f, 0.5f), new Vector2(0, -26), new Vector2(44, 10)), Color.white, SpriteFactory.RoundedRect(5), true);
    }

    static void ClockIcon(RectTransform badge)
    {
        UiParts.Image(UiParts.Stretch("Dial", badge, 16), Color.white, SpriteFactory.Ring(14));
        var hour = UiParts.Box("Hour", badge, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(8, 22));
        // Both hands pivot at their bottom middle and sit at the badge's centre, so a rotation
        // turns them about the dial's centre like real hands.
        hour.pivot = new Vector2(0.5f, 0);
        hour.anchoredPosition = Vector2.Zero;
        UiParts.Image(hour, Color.white);
        var minute = UiParts.Box("Minute", badge, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(8, 18));
        minute.pivot = new Vector2(0.5f, 0);
        minute.anchoredPosition = Vector2.Zero;
        // This hand turns 100 degrees from upright, just past horizontal, so it stands clear of
        // the other one.
        minute.localEulerAngles = new Vector3(0, 0, -100);
        UiParts.Image(minute, Color.white);
    }
}
