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

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.worldCamera = Camera.main;
            canvas.planeDistance = 5;
        }
        isPlayer = GetComponentInParent<PlayerMove>() != null;
        var enemy = GetComponentInParent<Enemy>();
        if (enemy != null && transform.parent != null)
        {
            var parent = transform.parent;
            for (int k = 0; k < parent.childCount; k++)
            {
                var r = parent.GetChild(k).GetComponentInChildren<SkinnedMeshRenderer>();
                if (r == null) continue;
                var b = r.bounds;
                dis = MathF.Max(b.Max.Y - parent.position.Y, 1f) + 0.4f;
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
            var c = Camera.main;
            if (c != null && labelGo.activeInHierarchy && (canvas == null || canvas.enabled))
                Place(c, parent.position + (isPlayer ? transform.up * 2.2f : Vector3.UnitY * dis));
            return;
        }
        if (isPlayer)
        {
            var camera = Camera.main;
            if (camera != null) Place(camera, parent.position + transform.up * 2.2f);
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
        if (canvas != null && canvas.enabled != shown) canvas.enabled = shown; // a hidden label costs the UI nothing
        if (!shown) return;
        var cam = Camera.main;
        if (cam == null) return;
        Place(cam, parent.position + Vector3.UnitY * dis);
        float s = 1f - 0.0125f * d;
        var want = new Vector3(s, s, 0);
        if (text.localScale != want) text.localScale = want;
    }

    void Place(Camera cam, Vector3 world)
    {
        var sp = cam.WorldToScreenPoint(world);
        // behind the camera, under the water or behind the road: the label would float over what hides its figure
        if (sp.Z < 0 || LabelSight.Hidden(cam.transform.position, world)) { text.anchoredPosition = new Vector2(-10000, -10000); return; }
        // the label canvas is stretched over the screen with its pivot in the middle: a screen point maps
        // to the canvas by moving the origin to the centre and undoing the canvas scale
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var local = new Vector2((sp.X - Screen.width * 0.5f) / scale, (sp.Y - Screen.height * 0.5f) / scale);
        if (Vector2.DistanceSquared(local, text.anchoredPosition) > 1e-4f) text.anchoredPosition = local;
    }
}
