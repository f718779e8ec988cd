using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>
/// Picks the level's environment (0 city, 1 island, 2 desert) when first enabled, keeps the environment's fog
/// at its first-frame distance ahead of the runner, and shows the speed effect while the runner is fast.
/// Lives on the camera rig: its first child is the camera, whose first child is the speed effect.
/// </summary>
public class SceneMoveFast : Behaviour
{
    static readonly RuntimeLocal<SceneMoveFast?> kept = new();
    public static SceneMoveFast instance { get => kept.Value!; set => kept.Value = value; }

    public Template linePre = null!;
    public Template City = null!;
    public Template HaiDao = null!;
    public Template ShaMo = null!;
    public Material skyBoxOrange = null!;
    public Material normal = null!;
    public Material greenMat = null!;
    public Material blueMat = null!;
    public Material yellowMat = null!;
    public Camera MainCamera = null!;
    public Camera UICamera = null!;
    public float startScenePos;
    public GameObject FOG = null!;
    public GameObject scene = null!;
    public GameObject currentScene = null!;
    public int n;
    public float timer;
    public bool isFirst_startScenePos = true;

    /// <summary>The speed effect shows from this carrier speed.</summary>
    public const float FastSpeed = 15f;

    static readonly RuntimeLocal<int?> forced = new();
    /// <summary>Set before the rig is enabled to choose the environment instead of drawing it (tests, screenshots).</summary>
    public static int? Forced { get => forced.Value; set => forced.Value = value; }

    bool chosen;
    GameObject speedEffect = null!;

    /// <summary>The live switcher, or null once its scene is gone.</summary>
    public static SceneMoveFast Live => (instance.IsAlive() ? instance : null)!;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (chosen) return;
        chosen = true;
        var parent = transform.parent;
        scene = (parent?.Find("Scene")?.gameObject)!;
        parent?.Find("FOG")?.gameObject.SetActive(false);
        n = Forced ?? Rng.RangeInclusive(0, 2);
        if (scene == null) return;
        if (scene.transform.childCount > 0) scene.transform.GetChild(0).gameObject.SetActive(false);
        var template = n switch { 0 => City, 1 => HaiDao, _ => ShaMo };
        currentScene = (template?.Instantiate(scene.transform))!;
        if (n == 2 && transform.childCount > 0)
        {
            var sky = transform.GetChild(0).GetComponent<Skybox>();
            if (sky != null) sky.material = skyBoxOrange;
        }
        FOG = (currentScene?.transform.Find("FOG")?.gameObject)!;
        if (currentScene != null && FOG == null) Log.Error($"environment '{currentScene.name}' has no child named FOG");
    }

    protected override void Update()
    {
        var gm = GameManagerVelto.Live;
        var runner = gm?.player;
        if (isFirst_startScenePos)
        {
            isFirst_startScenePos = false;
            if (FOG != null && runner != null) startScenePos = FOG.transform.position.Z - runner.transform.position.Z;
        }
        if (runner == null) return;
        if (speedEffect == null && transform.childCount > 0 && transform.GetChild(0).childCount > 0)
            speedEffect = transform.GetChild(0).GetChild(0).gameObject;
        if (speedEffect != null)
        {
            var carrier = runner.playerParentMove;
            bool fast = carrier != null && carrier.speed >= FastSpeed && runner.state != PlayerState.Death;
            if (speedEffect.activeSelf != fast) speedEffect.SetActive(fast);
        }
        if (FOG != null)
        {
            var p = FOG.transform.position;
            FOG.transform.position = new Vector3(p.X, p.Y, runner.transform.position.Z + startScenePos);
        }
    }
}

/// <summary>A track piece coloured to match the level's environment.</summary>
public class PaoDao : Behaviour
{
    protected override void Start()
    {
        var env = SceneMoveFast.Live;
        var r = GetComponent<MeshRenderer>();
        if (env == null || r == null) return;
        var m = env.n switch { 0 => env.blueMat, 1 => env.greenMat, _ => env.yellowMat };
        if (m != null) r.material = m;
    }
}

/// <summary>
/// Marks where the runner is spawned; hands the runner to the level controller and goes. Spawns as soon as
/// the scene is built, so the runner is there before any component's first frame.
/// </summary>
public class InstateNewPlayer : Behaviour
{
    protected override void Awake()
    {
        var gm = GameManagerVelto.Live;
        var pre = DataManager.GameObjectCategory?.playerPre;
        if (pre == null)
        {
            Log.Error("template catalogue has no runner template (playerPre); the built-in runner is used");
            pre = Templates.Runner;
        }
        if (gm != null && pre != null)
        {
            var go = pre.Instantiate(transform.position, Quaternion.Identity, gm.transform);
            gm.player = go.GetComponentInChildren<PlayerMove>()!;
        }
        Destroy(gameObject);
    }
}
