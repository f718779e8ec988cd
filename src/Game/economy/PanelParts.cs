using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// Brings a panel in each time it is shown: the whole panel fades in, the card pops, the ribbon slides. After a
/// win the entrance waits until the celebration has had <see cref="Celebration"/> seconds in plain view.
/// </summary>
public sealed class PanelIntro : Behaviour
{
    /// <summary>Seconds from a win until a panel comes in over the celebration.</summary>
    public const float Celebration = 1.2f;
    const float FadeIn = 0.3f;

    // each entrance tween with the delay it was built with
    readonly List<(Component tween, float delay)> tweens = new();
    TweenAlpha fade = null!; // made in Awake

    /// <summary>Seconds the celebration of the win just made still has in plain view (0 after a defeat).</summary>
    public static float CelebrationLeft()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || !gm.isWon || !gm.isGameOver || gm.isFail) return 0f;
        return MathF.Max(0f, Celebration - (Time.unscaledTime - gm.wonAt));
    }

    protected override void Awake()
    {
        if (GetComponent<CanvasGroup>() == null) gameObject.AddComponent<CanvasGroup>();
        fade = gameObject.AddComponent<TweenAlpha>();
        fade.valueIn = 1f;
        fade.valueOut = 0f;
        fade.timeIn = FadeIn;
        fade.easeIn = Ease.OutQuad;
        // out until the entrance's own tween brings it in (its first start must not show it early)
        fade.startState = false;
        foreach (var t in gameObject.GetComponentsInChildren<Tweenable>(true))
            tweens.Add((t, t switch { TweenAlpha a => a.delayIn, TweenScale sc => sc.delayIn, _ => 0f }));
        foreach (var t in gameObject.GetComponentsInChildren<TweenPosition>(true)) tweens.Add((t, t.delayIn));
    }

    protected override void OnEnable()
    {
        float wait = CelebrationLeft();
        foreach (var (t, delay) in tweens)
        {
            switch (t)
            {
                case TweenAlpha a: a.delayIn = delay + wait; a.ForceIn(); break;
                case TweenScale sc: sc.delayIn = delay + wait; sc.ForceIn(); break;
                case TweenPosition p: p.delayIn = delay + wait; p.ForceIn(); break;
                case Tweenable other: other.ForceIn(); break;
            }
        }
    }
}

/// <summary>Turns its object steadily about z.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30;
    protected override void Update() => transform.Rotate(new Vector3(0, 0, degreesPerSecond * Time.unscaledDeltaTime));
}

/// <summary>Fades its texts in and out slowly (a "tap to continue" hint).</summary>
public sealed class Blink : Behaviour
{
    readonly List<Text> texts = new();
    float t;
    protected override void Start() => gameObject.GetComponentsInChildren<Text>(false, texts);
    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float a = 0.55f + 0.45f * MathF.Cos(t * 4f);
        foreach (var x in texts) x.color = x.color.WithAlpha(a);
    }
}

/// <summary>Sinks a pressed control a little and lets it spring back.</summary>
public sealed class PressSink : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => transform.localScale = new Vector3(0.94f, 0.94f, 1f);
    public void OnPointerUp(PointerEventData eventData) => transform.localScale = Vector3.One;
    protected override void OnDisable() => transform.localScale = Vector3.One;
}

/// <summary>Keeps a child at its own size and place while its parent's scale pulses.</summary>
public sealed class SteadyChild : Behaviour
{
    Vector3 basePos;
    bool taken;
    protected override void LateUpdate()
    {
        if (!taken) { basePos = transform.localPosition; taken = true; }
        var parent = transform.parent;
        if (parent == null) return;
        var p = parent.localScale;
        float sx = MathF.Abs(p.X) > 1e-3f ? p.X : 1f, sy = MathF.Abs(p.Y) > 1e-3f ? p.Y : 1f;
        transform.localScale = new Vector3(1f / sx, 1f / sy, 1f);
        transform.localPosition = new Vector3(basePos.X / sx, basePos.Y / sy, basePos.Z);
    }
}

/// <summary>Shows the number of a hidden source text, counting up to it over 0.8 s whenever it changes.</summary>
public sealed class CountUp : Behaviour
{
    public Text? source;
    Text? shown;
    string? seen;
    int from, to, last = int.MinValue;
    float t = 1f;

    protected override void Awake() => shown = GetComponent<Text>();

    protected override void OnEnable()
    {
        seen = null;
        from = 0;
    }

    protected override void LateUpdate()
    {
        if (source == null || shown == null) return;
        if (!ReferenceEquals(source.text, seen))
        {
            seen = source.text;
            if (!int.TryParse(seen, out to)) { shown.text = seen; t = 1f; return; }
            t = 0f;
        }
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Time.unscaledDeltaTime / 0.8f);
        float k = 1f - (1f - t) * (1f - t);
        int v = (int)MathF.Round(from + (to - from) * k);
        if (v != last) { last = v; shown.text = v.ToString(); }
        if (t >= 1f) from = to;
    }
}

/// <summary>The panels' coin counter: shown while a panel is up, over the level screen's own counter.</summary>
public sealed class PanelCoins : Behaviour
{
    public JiangLiManager? jl;
    public GameObject? face;
    public Transform? icon;

    protected override void LateUpdate()
    {
        if (jl == null || face == null) return;
        bool up = jl.SuccessFulPlane.activeSelf || jl.ChouJiangPlane.activeSelf || jl.FoHuoPlane.activeSelf || jl.ninePlane.activeSelf;
        if (face.activeSelf != up) face.SetActive(up);
        if (!up) return;
        // sit where the level screen's counter is, whatever the two canvases' scales
        var hud = UIManager.Live?.MoneyUI;
        if (hud == null || icon == null) return;
        // moved only when off: a write each frame would mark the whole counter for layout again
        var off = hud.transform.position - icon.position;
        if (off.LengthSquared() > 1e-6f) transform.position += off;
    }
}

/// <summary>A short stream of flying coins from one place to the coin counter, one every few frames.</summary>
public sealed class CoinStream : Behaviour
{
    public const int Coins = 6;
    const float Gap = 0.07f;

    JiangLiManager? jl;
    Transform? from;
    int left;
    float wait;

    /// <summary>Starts a stream on the controller's object (the first coin flies at once).</summary>
    public static void Send(JiangLiManager jl, Transform from)
    {
        var s = jl.gameObject.GetComponent<CoinStream>() ?? jl.gameObject.AddComponent<CoinStream>();
        s.jl = jl;
        s.from = from;
        s.left = Coins - 1;
        s.wait = Gap;
        jl.InstateMoney(from);
    }

    protected override void Update()
    {
        if (left <= 0 || jl == null || from == null) return;
        wait -= Time.deltaTime;
        if (wait > 0) return;
        wait += Gap;
        left--;
        jl.InstateMoney(from);
    }
}

/// <summary>Shown only on a boss level: elsewhere a boss bonus of 0 says nothing.</summary>
public sealed class BossLevelOnly : Behaviour
{
    protected override void Start()
    {
        var gm = GameManagerVelto.Live;
        if (gm != null) gameObject.SetActive(EnemiesEndCon.IsBossLevel(gm.levelId));
    }
}
