using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Keeps a level label over the runner or an enemy, projected from the scene onto the screen.</summary>
public class CanvasPos : Behaviour
{
    public Canvas canvas;
    public RectTransform text;
    public bool isPlayer;
    public float dis;

    // looked up once: every figure in sight runs this each frame
    Transform owner;
    GameObject labelGo;
    GameObject panelGo;
    Enemy lineupFigure;

    /// <summary>Of the end lineup, standing in single file, only this many labels from the front one show.</summary>
    public const int LineupLabels = 3;
    /// <summary>A lineup figure this close to the runner is being cut down: its label goes.</summary>
    public const float LineupHideNear = 0.8f;
    /// <summary>World units the lineup labels stand to the right of their figures, clear of the runner's label.</summary>
    public const float LineupSide = 2.4f;
    /// <summary>Beyond this distance only the front label of the lineup shows.</summary>
    public const float LineupFar = 25f;

    // the lineup's front: the nearest living figure ahead of the runner, gathered over one frame, used the next
    [ThreadStatic] static int frontFrame;
    [ThreadStatic] static float frontZ, nextFrontZ;

    /// <summary>How far a label sitting on a nearer one fades: a group of figures reads as its front label.</summary>
    public const float CoveredAlpha = 0.3f;
    /// <summary>Alpha per second a label fades in or out at.</summary>
    const float FadeRate = 6f;
    // the labels on screen this frame and the last (centre, half size, distance ahead): each label looks at
    // the last frame's, so the order labels update in does not matter
    struct Seen { public Vector2 at, half; public float d; }
    [ThreadStatic] static int seenFrame;
    [ThreadStatic] static List<Seen>? seenNow, seenLast;
    CanvasGroup fade;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.worldCamera = MainCamera;
            canvas.planeDistance = 5;
        }
        isPlayer = GetComponentInParent<PlayerMove>() != null;
        var enemy = GetComponentInParent<Enemy>();
        if (enemy != null && enemy.isEndEnemies) lineupFigure = enemy;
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
            panelGo = labelGo.transform.parent?.gameObject;
        }
        if (gm != null && gm.isGameOver)
        {
            // the run is over: labels keep their text, size and visibility, but stay on their figures
            // while the camera moves on (they are drawn over the screen, not in the scene)
            var c = MainCamera;
            if (c != null && labelGo.activeInHierarchy && (canvas == null || canvas.enabled)) Place(c, Anchor(parent));
            return;
        }
        if (isPlayer)
        {
            var camera = MainCamera;
            if (camera != null && Place(camera, Anchor(parent)) is Vector2 at) See(at, 0f, text.localScale.X);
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
            rank = LineupRank(parent.position.Z, runner, shown);
            // far off only the front label shows: the file's labels would sit on one another
            if (rank >= LineupLabels - 0.5f || d < LineupHideNear || (rank >= 0.5f && d > LineupFar)) shown = false;
        }
        if (canvas != null && canvas.enabled != shown) canvas.enabled = shown; // a hidden label costs the UI nothing
        if (!shown) return;
        var cam = MainCamera;
        if (cam == null) return;
        var onScreen = Place(cam, Anchor(parent));
        // on the open track a label over a nearer one fades (the lineup's labels stand apart already)
        if (lineupFigure == null)
        {
            float scaleNow = text.localScale.X;
            bool covered = onScreen is Vector2 p && Covered(p, d, scaleNow);
            if (onScreen is Vector2 q) See(q, d, scaleNow);
            FadeTo(covered ? CoveredAlpha : 1f);
        }
        // nearer labels draw over farther ones (the runner's, at 0, over every figure ahead of it)
        int order = -(int)MathF.Round(d * 4f);
        if (canvas != null && canvas.sortingOrder != order) canvas.sortingOrder = order;
        // the front label full size, those behind it smaller
        float s = (1f - 0.0125f * d) * (1f - 0.22f * rank);
        var want = new Vector3(s, s, 0);
        if (text.localScale != want) text.localScale = want;
    }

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
    static Camera MainCamera => SceneMoveFast.Live?.MainCamera ?? Camera.main;

    /// <summary>Places behind the lineup's front figure, in figure spacings (0 for the front one).</summary>
    static float LineupRank(float z, PlayerMove runner, bool alive)
    {
        int frame = Time.frameCount;
        if (frame != frontFrame)
        {
            frontZ = nextFrontZ;
            nextFrontZ = float.MaxValue;
            frontFrame = frame;
        }
        float rz = runner != null ? runner.transform.position.Z : float.MinValue;
        if (alive && z > rz + LineupHideNear && z < nextFrontZ) nextFrontZ = z;
        if (frontZ == float.MaxValue) return 0;
        return MathF.Max(0, (z - frontZ) / LevelScene.LineupSpacing);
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
        var t = labelText ??= text.GetComponent<Text>();
        if (t == null) return new Vector2(60f, 30f) * k;
        if (!ReferenceEquals(t.text, measuredText))
        {
            measuredText = t.text;
            measured = new Vector2(t.preferredWidth * 0.5f + 4f, t.preferredHeight * 0.5f + 4f);
        }
        return measured * k;
    }
    Text labelText;
    string measuredText;
    Vector2 measured;

    static void TurnFrame()
    {
        int frame = Time.frameCount;
        if (frame == seenFrame && seenNow != null) return;
        (seenLast, seenNow) = (seenNow ?? new List<Seen>(32), seenLast ?? new List<Seen>(32));
        seenNow.Clear();
        seenFrame = frame;
    }

    void See(Vector2 at, float d, float labelScale)
    {
        TurnFrame();
        seenNow!.Add(new Seen { at = at, half = HalfSize(labelScale), d = d });
    }

    /// <summary>Whether a label nearer the runner sat on this one last frame (a fading label needs a little more room to come back, so it does not flicker at the edge).</summary>
    bool Covered(Vector2 at, float d, float labelScale)
    {
        TurnFrame();
        var half = HalfSize(labelScale) * (fade != null && fade.alpha < 1f ? 1.15f : 1f);
        foreach (var o in seenLast!)
            if (o.d < d - 0.5f && MathF.Abs(o.at.X - at.X) < o.half.X + half.X && MathF.Abs(o.at.Y - at.Y) < o.half.Y + half.Y)
                return true;
        return false;
    }

    void FadeTo(float target)
    {
        if (fade == null)
        {
            if (target >= 1f) return;
            fade = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        }
        float a = fade.alpha;
        if (a == target) return;
        float step = FadeRate * Time.unscaledDeltaTime;
        fade.alpha = MathF.Abs(target - a) <= step ? target : a + MathF.Sign(target - a) * step;
    }
}
