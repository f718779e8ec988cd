using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// The preview stage's answer to a skin won by a draw or a video: the item is put on (equipped), the podium
/// figure pops and spins once, and a ribbon with the item's name shows over shining rays for a moment.
/// </summary>
public sealed class ShopReveal : Behaviour
{
    // filled by Build
    public UIPiFuCon[] pages = [];
    public Turntable? figure;
    public TweenScale? figurePop;
    /// <summary>The overlay over the stage, faded in and out; hidden between reveals.</summary>
    public GameObject overlay = null!;
    public TweenAlpha fade = null!;
    public TweenScale ribbonPop = null!;
    public Text title = null!, itemName = null!;
    public RectTransform rays = null!;

    /// <summary>Seconds the ribbon stays before it fades.</summary>
    public const float Hold = 1.5f;

    /// <summary>Reveals shown so far (tests, reports).</summary>
    public int Shown { get; private set; }

    bool primed;
    readonly Action<UIPiFuCon, UIItem> onRevealed;

    public ShopReveal() => onRevealed = Reveal;

    protected override void Start()
    {
        foreach (var p in pages) p.Revealed += onRevealed;
    }

    protected override void OnDestroy()
    {
        if (pages == null) return;
        foreach (var p in pages)
            if (p != null) p.Revealed -= onRevealed;
    }

    protected override void Update()
    {
        // the tweens set their out pose on their first frame; then the overlay waits hidden
        if (!primed)
        {
            primed = true;
            if (Shown == 0) overlay.SetActive(false);
        }
        if (overlay.activeSelf) rays.Rotate(new Vector3(0, 0, 40 * Time.unscaledDeltaTime));
    }

    public void Reveal(UIPiFuCon page, UIItem item)
    {
        if (!this.IsAlive() || !item.IsAlive()) return;
        Shown++;
        bool suit = page.jiMianKind == UIPiFuCon.JiMianKind.皮肤界面;
        var record = DataManager.PlayerDataCategory;
        // what was won is put on at once: the figure shows it and the page marks it
        if (suit)
        {
            record.PersonPiFuIndex = item.index;
            page.ChangePiFuData();
        }
        else
        {
            record.WeaponPiFuIndex = item.index;
            page.ChangeWeaponData();
        }

        title.text = Texts.Get(suit ? "shop.reveal.suit" : "shop.reveal.blade");
        itemName.text = Texts.Get((suit ? "skin.suit." : "skin.blade.") + item.index);
        overlay.SetActive(true);
        rays.localEulerAngles = Vector3.Zero;
        fade.ForceIn();
        ribbonPop.ForceIn();
        figurePop?.ForceIn();
        figure?.Spin();
    }

    /// <summary>Adds the reveal's overlay under <paramref name="canvas"/> over the stage, wired to the pages and the figure.</summary>
    public static ShopReveal Build(Transform canvas, GameObject runner, params UIPiFuCon[] pages)
    {
        var area = UiParts.Box("Reveal", canvas, new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(1080, 620));
        area.pivot = new Vector2(0.5f, 1);
        area.gameObject.AddComponent<CanvasGroup>();
        var fade = area.gameObject.AddComponent<TweenAlpha>();
        fade.startState = false;
        fade.timeIn = 0.2f;
        fade.timeOut = 0.45f;
        fade.delayOut = Hold;
        fade.triggerOutWhenInComplete = true;
        fade.disactiveWhenOut = true;

        var rays = UiParts.Box("Rays", area, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(860, 860));
        UiParts.Image(rays, Color.Rgb(255, 214, 90).WithAlpha(0.32f), SpriteFactory.Rays);
        UiParts.Image(UiParts.Box("Glow", area, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 600)), Color.Rgb(255, 240, 180).WithAlpha(0.35f), SpriteFactory.Glow);

        var ribbon = UiParts.Box("Ribbon", area, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(640, 160));
        UiParts.Under(ribbon, "Lip", Color.Rgb(190, 110, 0), 44, 8);
        UiParts.Rounded(UiParts.Stretch("Face", ribbon), Color.Rgb(255, 190, 40), 44);
        UiParts.Image(UiParts.Box("StarL", ribbon, new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(76, 76)), Color.white, SpriteFactory.Star);
        UiParts.Image(UiParts.Box("StarR", ribbon, new Vector2(1, 0.5f), new Vector2(-98, 0), new Vector2(76, 76)), Color.white, SpriteFactory.Star);
        var title = UiParts.Text(UiParts.Box("RevealTitle", ribbon, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(420, 60)), "", 42, Color.white);
        title.rectTransform!.pivot = new Vector2(0.5f, 1);
        UiParts.Outline(title, Color.Rgb(160, 80, 0), 3);
        var name = UiParts.Text(UiParts.Box("RevealName", ribbon, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(420, 72)), "", 52, Color.Rgb(90, 40, 0));
        name.rectTransform!.pivot = new Vector2(0.5f, 0);
        FitText.On(name, 30);
        var ribbonPop = UiParts.Pop(ribbon, 0.3f, 0.45f);
        ribbonPop.startState = true;

        var reveal = area.gameObject.AddComponent<ShopReveal>();
        reveal.pages = pages;
        reveal.overlay = area.gameObject;
        reveal.fade = fade;
        reveal.ribbonPop = ribbonPop;
        reveal.title = title;
        reveal.itemName = name;
        reveal.rays = rays;
        reveal.figure = runner.GetComponent<Turntable>();
        var pop = runner.AddComponent<TweenScale>();
        pop.valueIn = Vector3.One;
        pop.valueOut = new Vector3(0.75f);
        pop.timeIn = 0.55f;
        pop.easeIn = Ease.OutBack;
        pop.startState = true;
        reveal.figurePop = pop;
        return reveal;
    }
}

/// <summary>The podium's slow turn; <see cref="Spin"/> adds one quick extra turn that eases off.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 22;
    public float yaw = -10;
    float extra;

    /// <summary>One more full turn over about a second.</summary>
    public void Spin() => extra = 360;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        float step = degreesPerSecond * dt;
        if (extra > 0)
        {
            // eases off as the extra turn runs out
            float fast = MathF.Min(extra, MathF.Max(90f, extra * 2.6f) * dt);
            extra -= fast;
            step += fast;
        }
        yaw = (yaw + step) % 360f;
        transform.localEulerAngles = new Vector3(0, yaw, 0);
    }
}
