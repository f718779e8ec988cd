using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Keeps a level label over the runner or an enemy, projected from the scene onto the screen.</summary>
public class CanvasPos : Behaviour
{
    public Canvas canvas = null!;
    public RectTransform text = null!;
    public bool isPlayer;
    public float dis;
    /// <summary>The stronger sign's plate behind an enemy's label (none on the runner's).</summary>
    public RectTransform strongerTag = null!;

    // looked up once: every figure in sight runs this each frame
    Transform owner = null!;
    GameObject labelGo = null!;
    GameObject panelGo = null!;
    Enemy lineupFigure = null!;
    bool bossFigure;

    /// <summary>Of the end lineup, standing in single file, only this many labels from the front one show.</summary>
    public const int LineupLabels = 3;
    /// <summary>A lineup figure this close to the runner is being cut down: its label goes.</summary>
    public const float LineupHideNear = 0.8f;
    /// <summary>World units the lineup labels stand to the right of their figures, clear of the runner's label.</summary>
    public const float LineupSide = 2.9f;
    /// <summary>Beyond this distance only the front label of the lineup shows.</summary>
    public const float LineupFar = 25f;

    // the lineup's front: the nearest living figure ahead of the runner, gathered over one frame, used the next
    sealed class Front { public int frame; public float z, next; }
    static readonly RuntimeLocal<Front> front = new(() => new Front());

    /// <summary>How far a label sitting on a nearer one fades: a group of figures reads as its front label.</summary>
    public const float CoveredAlpha = 0.3f;
    /// <summary>Alpha per second a label fades in or out at.</summary>
    const float FadeRate = 6f;
    CanvasGroup fade = null!;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>()!;
        if (canvas != null)
        {
            canvas.worldCamera = MainCamera;
            canvas.planeDistance = 5;
        }
        isPlayer = GetComponentInParent<PlayerMove>() != null;
        var enemy = GetComponentInParent<Enemy>();
        if (enemy != null && enemy.isEndEnemies) lineupFigure = enemy;
        bossFigure = enemy != null && enemy.enemies == Enemies.enemyBoss;
        if (enemy != null && transform.parent != null)
        {
            var parent = transform.parent;
            for (int k = 0; k < parent.childCount; k++)
            {
                var r = parent.GetChild(k).GetComponentInChildren<SkinnedMeshRenderer>();
                if (r == null) continue;
                var b = r.bounds;
                dis = b.Max.Y - b.Min.Y;
                break;
            }
            if (enemy.gameObject.name == "long") dis /= 3f;
        }
    }

    protected override void LateUpdate()
    {
        var gm = GameManagerVelto.Live;
        if (text == null || transform.parent == null) return;
        var parent = transform.parent;
        if (owner != parent || labelGo != text.gameObject)
        {
            owner = parent;
            labelGo = text.gameObject;
            panelGo = (labelGo.transform.parent?.gameObject)!;
        }
        if (gm != null && gm.isGameOver)
        {
            // the run is over: labels keep their text, size and visibility, but stay on their figures
            // while the camera moves on (they are drawn over the screen, not in the scene)
            var c = MainCamera;
            if (c != null && labelGo.activeInHierarchy && (canvas == null || canvas.enabled) && Place(c, Anchor(parent)) is Vector2 still)
                Note(still, isPlayer ? 0f : Ahead(gm, parent));
            return;
        }
        if (isPlayer)
        {
            var camera = MainCamera;
            if (camera != null && labelGo.activeInHierarchy && Place(camera, Anchor(parent)) is Vector2 at) Note(at, 0f);
            return;
        }
        var runner = gm?.player;
        float d = runner != null ? parent.position.Z - runner.transform.position.Z : 0f;
        if (d > 80f)
        {
            if (labelGo.activeSelf) labelGo.SetActive(false);
            if (canvas != null && canvas.enabled) canvas.enabled = false; // a far label costs the UI nothing
            return;
        }
        if (!labelGo.activeSelf) labelGo.SetActive(true);
        bool shown = panelGo == null || panelGo.activeSelf;
        float rank = 0;
        if (lineupFigure != null)
        {
            rank = LineupRank(parent.position.Z, runner!, shown);
            // far off only the front label shows: the file's labels would sit on one another
            if (rank >= LineupLabels - 0.5f || d < LineupHideNear || (rank >= 0.5f && d > LineupFar)) shown = false;
        }
        if (canvas != null && canvas.enabled != shown) canvas.enabled = shown; // a hidden label costs the UI nothing
        if (!shown) return;
        var cam = MainCamera;
        if (cam == null) return;
        // the label's scale first: the board measures it as drawn
        float s = (1f - 0.0125f * d) * (1f - 0.22f * rank);
        var want = new Vector3(s, s, 0);
        if (text.localScale != want) text.localScale = want;
        // a label over a nearer one gives way (the board decides once every label is placed)
        if (Place(cam, Anchor(parent)) is Vector2 onScreen) Note(onScreen, d);
        // nearer labels draw over farther ones (the runner's, at 0, over every figure ahead of it)
        int order = -(int)MathF.Round(d * 4f);
        if (canvas != null && canvas.sortingOrder != order) canvas.sortingOrder = order;
    }

    static float Ahead(GameManagerVelto gm, Transform parent) =>
        gm?.player != null ? parent.position.Z - gm.player.transform.position.Z : 0f;

    /// <summary>Hands the placed label to the board; <paramref name="at"/> is its anchor point on screen.</summary>
    void Note(Vector2 at, float d)
    {
        float k = (canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f) * text.localScale.Y;
        // the text's box stands on the anchor (pivot near its foot): its centre is that far above it
        var centre = at + new Vector2((0.5f - text.pivot.X) * text.sizeDelta.X * k, (0.5f - text.pivot.Y) * text.sizeDelta.Y * k);
        SyncTag();
        bool boss = !isPlayer && bossFigure;
        LabelBoard.Note(this, centre, HalfSize(text.localScale.X), d, isPlayer, boss);
    }

    /// <summary>The label's opacity (1 unless it gave way to a nearer one).</summary>
    public float Alpha => fade != null ? fade.alpha : 1f;

    /// <summary>The label's text component.</summary>
    public Text LabelText => (labelText ??= (text?.GetComponent<Text>())!)!;

    /// <summary>Moves the label by <paramref name="screenDelta"/> pixels for this frame.</summary>
    internal void Nudge(Vector2 screenDelta)
    {
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        text.anchoredPosition += screenDelta / scale;
        SyncTag();
    }

    /// <summary>Keeps the stronger sign's plate under the text: centred on the printed line, at its scale.</summary>
    void SyncTag()
    {
        if (stronger == null || stronger == text || !stronger.gameObject.activeSelf) return;
        var sc = text.localScale;
        var at = text.anchoredPosition + new Vector2((0.5f - text.pivot.X) * text.sizeDelta.X, (0.5f - text.pivot.Y) * text.sizeDelta.Y + TagLift) * sc.Y;
        if (stronger.anchoredPosition != at) stronger.anchoredPosition = at;
        if (stronger.localScale != sc) stronger.localScale = sc;
    }

    // the printed line sits this much above the middle of the text's box (its glyphs are larger than the box's font)
    const float TagLift = 8f;

    /// <summary>Where the label stands: over the runner's head, or over the figure (a lineup figure's to the
    /// side of the file, clear of the runner's own label).</summary>
    Vector3 Anchor(Transform parent)
    {
        if (isPlayer) return parent.position + transform.up * 2f;
        var at = parent.position + Vector3.UnitY * dis;
        if (lineupFigure != null) at.X += LineupSide;
        return at;
    }

    /// <summary>The camera of the level's environment (the main camera without one).</summary>
    static Camera MainCamera => (SceneMoveFast.Live?.MainCamera ?? Camera.main)!;

    /// <summary>Places behind the lineup's front figure, in figure spacings (0 for the front one).</summary>
    static float LineupRank(float z, PlayerMove runner, bool alive)
    {
        var f = front.Value;
        int frame = Time.frameCount;
        if (frame != f.frame)
        {
            f.z = f.next;
            f.next = float.MaxValue;
            f.frame = frame;
        }
        float rz = runner != null ? runner.transform.position.Z : float.MinValue;
        if (alive && z > rz + LineupHideNear && z < f.next) f.next = z;
        if (f.z == float.MaxValue) return 0;
        return MathF.Max(0, (z - f.z) / LevelScene.LineupSpacing);
    }

    /// <summary>Moves the label to the screen point of <paramref name="world"/>; that point, or null when the label is hidden.</summary>
    Vector2? Place(Camera cam, Vector3 world)
    {
        var sp = cam.WorldToScreenPoint(world);
        // behind the camera, under the water or behind the road: the label would float over what hides its figure
        if (sp.Z < 0 || LabelSight.Hidden(cam.transform.position, world)) { text.anchoredPosition = new Vector2(-10000, -10000); return null; }
        // the label canvas is stretched over the screen with its pivot in the middle: a screen point maps
        // to the canvas by moving the origin to the centre and undoing the canvas scale
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var local = new Vector2((sp.X - Screen.width * 0.5f) / scale, (sp.Y - Screen.height * 0.5f) / scale);
        if (Vector2.DistanceSquared(local, text.anchoredPosition) > 1e-4f) text.anchoredPosition = local;
        return new Vector2(sp.X, sp.Y);
    }

    // the printed text's half size on screen with its outline (measured again only when the text changes)
    Vector2 HalfSize(float labelScale)
    {
        float k = (canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f) * labelScale;
        var t = labelText ??= text.GetComponent<Text>()!;
        if (t == null) return new Vector2(60f, 30f) * k;
        stronger ??= strongerTag ?? text;
        bool tagged = stronger != text && stronger.gameObject.activeSelf;
        if (!ReferenceEquals(t.text, measuredText) || tagged != measuredTagged)
        {
            measuredText = t.text;
            measuredTagged = tagged;
            measured = new Vector2(t.preferredWidth * 0.5f + 4f, t.preferredHeight * 0.5f + 4f);
            // the stronger sign's frame and its corner badge take a little more room
            if (tagged) measured = Vector2.Max(measured, stronger.sizeDelta * 0.5f + new Vector2(12f, 12f));
        }
        return measured * k;
    }
    Text labelText = null!;
    RectTransform stronger = null!;
    bool measuredTagged;
    string measuredText = null!;
    Vector2 measured;

    internal void FadeTo(float target)
    {
        if (fade == null)
        {
            if (target >= 1f) return;
            fade = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        }
        float a = fade.alpha;
        if (a == target) return;
        float step = FadeRate * Time.unscaledDeltaTime;
        float next = MathF.Abs(target - a) <= step ? target : a + MathF.Sign(target - a) * step;
        // giving way starts at once: never a frame at full strength over a nearer label
        if (target < a && next >= 0.99f) next = 0.95f;
        fade.alpha = next;
    }
}
