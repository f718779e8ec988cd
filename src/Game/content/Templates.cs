/*
 * Builds the runner, hit effects, fountains, level labels and blades as object trees in code. A
 * Template pairs a name with a builder that takes the parent transform, so nothing is built until
 * the template asks for it. BuildRunner is the main path: it makes the carrier and the character,
 * then the body rig, and hangs the blades, suits, armour, attack areas, label and cameras on that
 * rig while handing references to PlayerMove. The order matters, because the hand sockets come
 * from the rig and the skins go onto blades that already exist. Optional parts are built inactive
 * and wait to be switched on.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto;

/// <summary>Builders of the game's object trees (templates).</summary>
public static class Templates
{
    public const int EnemyLayer = 12;
    public const int BoundsLayer = 13;

    // ---------------- effects ----------------

    public static readonly Template HitBurst = new("HitBurst", parent => Burst("HitBurst", parent, Look.Gold, Color.Rgb(255, 120, 40), 26, 6f, 0.22f));
    /// <summary>
    /// The colours sit inside the lambda, so Look.Gold and the others are read at each build and
    /// not when this class is initialised.
    /// </summary>
    public static readonly Template EliteHit = new("EliteHit", parent => Burst("EliteHit", parent, Color.Rgb(190, 120, 255), Color.white, 36, 8f, 0.3f));
    public static readonly Template BossBlow = new("BossBlow", parent => Burst("BossBlow", parent, Color.white, Look.Gold, 70, 12f, 0.45f));
    public static readonly Template AxeHit = new("AxeHit", parent => Burst("AxeHit", parent, Color.Rgb(120, 220, 255), Color.white, 30, 7f, 0.25f));

    /// <summary>How long a burst stays before it is gone (or back in its pool).</summary>
    public const float BurstSeconds = 1.5f;

    /// <summary>
    /// One-shot puff: the particles all come from a single burst, with no steady rate. The speed
    /// and size given are upper ends; HitBurst's speed of 6 gives particles between 3 and 6, its
    /// size of 0.22 gives 0.132 to 0.22.
    /// </summary>
    static GameObject Burst(string name, Transform? parent, Color a, Color b, int count, float speed, float size)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0;
        // Fires at time 0, so the last particle is gone after at most 0.7 seconds, well inside the
        // 0.5 second duration plus the lifetime.
        ps.bursts.Add(new ParticleBurst(0, count));
        ps.startLifetime = new FloatRange(0.35f, 0.7f);
        ps.startSpeed = new FloatRange(speed * 0.5f, speed);
        ps.startSize = new FloatRange(size * 0.6f, size);
        ps.startColor = a;
        ps.startColor2 = b;
        ps.gravityModifier = 1.2f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        // World space leaves the sparks where they burst even if the parent moves on.
        ps.simulationSpace = SimulationSpace.World;
        ps.sizeOverLifetime = 0.2f;
        // BurstSeconds must stay above the longest particle lifetime, 0.7 seconds, or the object
        // would go while sparks are still visible.
        go.AddComponent<AutoDestroy>().seconds = BurstSeconds;
        return go;
    }

    /// <summary>
    /// A cone of particles at a local position, used in two ways: looping at a steady rate, or a
    /// single run of 1.2 seconds. With play false it stays silent until something starts it through
    /// the returned system.
    /// </summary>
    public static ParticleSystem Fountain(string name, Transform? parent, Vector3 pos, Color a, Color b, bool loop, float rate, bool play)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = loop;
        ps.duration = 1.2f;
        ps.playOnAwake = play;
        ps.rateOverTime = rate;
        // A single run gets 60 particles at once on top of its rate, so that it opens with a
        // visible blast; a looping one has no such peak.
        if (!loop) ps.bursts.Add(new ParticleBurst(0, 60));
        ps.startLifetime = new FloatRange(0.8f, 1.4f);
        ps.startSpeed = new FloatRange(6f, 11f);
        ps.startSize = new FloatRange(0.15f, 0.35f);
        ps.startColor = a;
        ps.startColor2 = b;
        ps.gravityModifier = 1f;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 30f;
        ps.shapeRadius = 0.4f;
        ps.simulationSpace = SimulationSpace.World;
        // Caps the live particles. A looping rate of 100 keeps at most about 140 alive, 100 times
        // the longest life of 1.4, so the cap starts to bite at rates somewhat above 200.
        ps.maxParticles = 300;
        return ps;
    }

    // ---------------- labels ----------------

    /// <summary>The child of a figure's label text that marks a stronger figure.</summary>
    public const string StrongerTagName = "Stronger";

    /// <summary>A level label: canvas, panel (the label panel) and text. Returns the text.</summary>
    public static Text Label(Transform parent, bool isPlayer, float height, bool panelActive, string initial)
    {
        var canvasGo = GameObject.CreateUI("LabelCanvas", parent);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.planeDistance = 5;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        // CanvasPos gets everything it needs to place the label: whose it is, the height, the
        // text's rect and, for a figure other than the player, the tag.
        var pos = canvasGo.AddComponent<CanvasPos>();
        pos.isPlayer = isPlayer;
        pos.dis = height;

        var panel = GameObject.CreateUI("LabelPanel", canvasGo.transform);
        var prt = panel.rectTransform!;
        // Anchors at both corners with no size delta stretch the panel over the whole canvas, so
        // its children are laid out in canvas space.
        prt.anchorMin = Vector2.Zero;
        prt.anchorMax = Vector2.One;
        prt.sizeDelta = Vector2.Zero;
        // Has to come before the text is created: siblings are drawn in order, and a later tag
        // would cover the figures. The player's label gets no tag, so strongerTag is not set
        // there.
        if (!isPlayer) pos.strongerTag = StrongerTag(panel.transform);
        var textGo = GameObject.CreateUI("Text", panel.transform);
        textGo.rectTransform!.sizeDelta = new Vector2(260, 90);
        // the label stands on the point it is placed at, above the figure's head
        textGo.rectTransform.pivot = new Vector2(0.5f, 0.12f);
        var text = textGo.AddComponent<Text>();
        text.fontSize = 46;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        text.text = initial;
        var outline = textGo.AddComponent<Outline>();
        outline.effectColor = new Color(0.05f, 0.05f, 0.12f, 0.9f);
        outline.effectDistance = new Vector2(3, -3);
        pos.text = textGo.rectTransform;
        // Hides the panel and not the canvas, so CanvasPos on the canvas object remains active
        // while the label is out of sight.
        panel.SetActive(panelActive);
        return text;
    }

    /// <summary>The sign of a figure stronger than the runner, beside the red colour: a dark red plate with a red
    /// frame behind the label and a warning badge on its corner. Drawn before the text; shown, fitted and
    /// kept under the text by the enemy and the label's placement. With the safe palette the same tag marks a
    /// weaker figure too, in its own colours and with a check badge (<see cref="LabelPalette"/>).</summary>
    static RectTransform StrongerTag(Transform panel)
    {
        var tag = GameObject.CreateUI(StrongerTagName, panel);
        var trt = tag.rectTransform!;
        // Equal anchors make sizeDelta the plate's real size, 180 by 86, which other code can then
        // change to fit the text.
        trt.anchorMin = trt.anchorMax = new Vector2(0.5f, 0.5f);
        trt.sizeDelta = new Vector2(180, 86);
        var plate = tag.AddComponent<Image>();
        plate.sprite = SpriteFactory.RoundedRect(24);
        plate.type = Image.Type.Sliced;
        plate.color = new Color(0.16f, 0.02f, 0.05f, 0.66f);
        plate.raycastTarget = false;
        var edge = GameObject.CreateUI("Frame", tag.transform);
        var ert = edge.rectTransform!;
        ert.anchorMin = Vector2.Zero;
        ert.anchorMax = Vector2.One;
        // Stretched with no margin, so the frame follows the plate whenever the tag is resized.
        ert.sizeDelta = Vector2.Zero;
        var frame = edge.AddComponent<Image>();
        frame.sprite = SpriteFactory.RoundedFrame;
        frame.type = Image.Type.Sliced;
        frame.color = Color.Rgb(255, 70, 60);
        frame.raycastTarget = false;
        var mark = GameObject.CreateUI("Danger", tag.transform);
        var mrt = mark.rectTransform!;
        // a badge on the plate's top left corner
        mrt.anchorMin = mrt.anchorMax = new Vector2(0, 1);
        mrt.anchoredPosition = new Vector2(4, -2);
        mrt.sizeDelta = new Vector2(60, 60);
        var icon = mark.AddComponent<Image>();
        icon.sprite = SpriteFactory.Danger;
        icon.raycastTarget = false;
        // the weaker sign's badge: a white check on a disc, in the danger badge's place
        var weak = GameObject.CreateUI(LabelPalette.WeakerBadgeName, tag.transform);
        var wrt = weak.rectTransform!;
        wrt.anchorMin = wrt.anchorMax = new Vector2(0, 1);
        wrt.anchoredPosition = new Vector2(6, -4);
        wrt.sizeDelta = new Vector2(52, 52);
        var disc = weak.AddComponent<Image>();
        disc.sprite = SpriteFactory.Circle;
        disc.raycastTarget = false;
        var tick = GameObject.CreateUI("Check", weak.transform);
        var crt = tick.rectTransform!;
        crt.anchorMin = Vector2.Zero;
        crt.anchorMax = Vector2.One;
        // Stretched with a negative delta, the check is 18 smaller than its disc: 52 - 18 = 34
        // units a side.
        crt.sizeDelta = new Vector2(-18, -18);
        var check = tick.AddComponent<Image>();
        check.sprite = SpriteFactory.Check;
        check.raycastTarget = false;
        // Hidden on its own, apart from the tag, so that switching the tag on shows the danger
        // badge by default. The two badges share a corner and would overlap if both were active.
        weak.SetActive(false);
        tag.SetActive(false);
        return trt;
    }

    // ---------------- the runner ----------------

    public static readonly Template Runner = new("PlayerPre", BuildRunner);

    /// <summary>
    /// Returns the carrier, not the character. The carrier holds the forward movement and the
    /// follow cameras; the character below it holds the body, the physics and the PlayerMove logic,
    /// so it can move relative to the carrier.
    /// </summary>
    static GameObject BuildRunner(Transform? parent)
    {
        var carrierGo = new GameObject("Player", parent);
        var carrier = carrierGo.AddComponent<CurrentPlayerParentMove>();
        carrier.speed = 11;

        var ch = new GameObject("Character", carrierGo.transform) { tag = AllTarget.player };
        var rb = ch.AddComponent<Rigidbody>();
        rb.useGravity = true;
        // the carrier and the steering move the runner along the ground; the simulation only lifts and drops it
        rb.freezePositionX = true;
        rb.freezePositionZ = true;
        var cap = ch.AddComponent<CapsuleCollider>();
        cap.radius = 0.35f;
        cap.height = 1.8f;
        // Half the height of 1.8, which puts the capsule's bottom at the character's origin, where
        // the feet are.
        cap.center = new Vector3(0, 0.9f, 0);
        var tb = ch.AddComponent<TriggerEventBody>();
        var ani = ch.AddComponent<Animator>();
        ani.controller = Figures.RunnerController();

        // Created anew for this runner, so a change to the body's colour stays with it.
        var bodyMat = new Material("RunnerBody", Look.RunnerBlue);
        var skin = Look.Mat("RunnerSkin", Look.RunnerSkin);
        var limbs = Look.Mat("RunnerLimbs", Color.Rgb(40, 52, 90));
        var (rig, torso) = Figures.Body(ch.transform, HumanoidProportions.Runner, bodyMat, skin, limbs);

        var pm = ch.AddComponent<PlayerMove>();
        // Linked here and not where the trigger body is added, because PlayerMove does not exist
        // until after the rig is built.
        tb.playerMove = pm;
        pm.ani = ani;
        pm.bodyRender = torso!; // a full figure always has one
        pm.bodyHandRight = rig.handSocketR;
        pm.deathMat = Look.Mat("RunnerDead", Look.Dead);
        pm.LevelDownMat = Look.Mat("Flash", Look.Flash, Color.Rgb(120, 0, 0));
        pm.AttackBossDian = EliteHit;

        // Both blades must exist before Dress runs, since it adds the skin variants beneath them.
        pm.dao_left = Blade("dao_left", rig.handSocketL);
        pm.dao_right = Blade("dao_right", rig.handSocketR);
        Dress(ch, rig, pm.dao_left, pm.dao_right);

        // armour pieces: one more for every 50 levels
        var parts = new GameObject("BodysPart", ch.transform);
        pm.BodysPart = parts.transform;
        Armour(parts.transform, "Shoulders", rig.chest, new Vector3(0, 0.18f, 0), b =>
        {
            b.AddSphere(new Vector3(-0.22f, 0, 0), new Vector3(0.16f, 0.1f, 0.16f), Color.white);
            b.AddSphere(new Vector3(0.22f, 0, 0), new Vector3(0.16f, 0.1f, 0.16f), Color.white);
        }, Look.Gold);
        Armour(parts.transform, "Helmet", rig.head, new Vector3(0, 0.05f, 0), b =>
        {
            b.AddSphere(Vector3.Zero, new Vector3(0.25f, 0.2f, 0.25f), Color.white);
            b.AddCone(new Vector3(0, 0.16f, 0), 0.05f, 0.18f, Color.white);
        }, Look.Steel);
        // a cuirass, front and back: the run shows the runner's back, the victory pose its front
        Armour(parts.transform, "ChestPlate", rig.chest, Vector3.Zero, b =>
        {
            b.AddBox(new Vector3(0, 0, 0.09f), new Vector3(0.32f, 0.3f, 0.08f), Color.white);
            b.AddBox(new Vector3(0, 0, -0.09f), new Vector3(0.32f, 0.3f, 0.08f), Color.white);
        }, Look.Steel);
        Armour(parts.transform, "Belt", rig.hips, Vector3.Zero, b => b.AddTorus(Vector3.Zero, 0.17f, 0.045f, Color.white), Look.Gold);
        Armour(parts.transform, "Cape", rig.chest, new Vector3(0, -0.1f, -0.14f), b => b.AddBox(Vector3.Zero, new Vector3(0.36f, 0.5f, 0.03f), Color.white, MathX.Euler(-12, 0, 0)), Color.Rgb(210, 40, 60));
        Armour(parts.transform, "Crown", rig.head, new Vector3(0, 0.2f, 0), b =>
        {
            b.AddCylinder(Vector3.Zero, 0.13f, 0.15f, 0.08f, Color.white);
            // Five spikes, 72 degrees apart, on the ring's radius of 0.13. For k = 1 the angle is
            // 1.257 radians, which puts the cone at x 0.040 and z 0.124.
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.PI * 2 / 5;
                b.AddCone(new Vector3(MathF.Cos(a) * 0.13f, 0.07f, MathF.Sin(a) * 0.13f), 0.03f, 0.08f, Color.white);
            }
        }, Look.Gold);

        // attack trigger in front of the runner
        var atk = new GameObject("AttackTrigger", ch.transform);
        // With the box size below, the trigger covers z 0 to 1.2, y 0 to 2 and 0.8 to either side,
        // so it starts at the runner and not behind it.
        atk.transform.localPosition = new Vector3(0, 1f, 0.6f);
        var atkCol = atk.AddComponent<BoxCollider>();
        atkCol.isTrigger = true;
        atkCol.size = new Vector3(1.6f, 2f, 1.2f);
        atk.AddComponent<TriggerEventAttack>();

        pm.feiFuAttackArea = Area("FeiFuArea", ch.transform, new Vector3(0, 0.05f, 6), new Vector3(1.4f, 0.04f, 12), Color.Rgb(120, 220, 255));
        pm.daoJianAttackArea = Area("DaoJianArea", ch.transform, new Vector3(0, 0.05f, 1.5f), new Vector3(16, 0.04f, 6), Color.Rgb(255, 170, 60));
        var tail = new GameObject("DaoLineTail", rig.handSocketR);
        // Socket units again: 0.004 is 0.4 of a world unit along the hand's axis.
        tail.transform.localPosition = new Vector3(0, 0.004f, 0);
        var trail = tail.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0f;
        trail.color = Color.Rgb(255, 220, 120);
        tail.SetActive(false);
        pm.daoLineTail = tail.transform;

        pm.text = Label(ch.transform, true, 2.2f, true, Texts.Get("level.lv") + "<size=70>1</size>");

        // cameras: the follow rig lives on the carrier, the others on the character
        var anchor = new GameObject("cinemation", carrierGo.transform);
        // Same offset as CameraStart just below; change both together if the two are to agree.
        anchor.transform.localPosition = new Vector3(0, 7.2f, -8.6f);
        pm.cinemation = anchor.transform;
        // The one virtual camera that starts active. WorldDressing.Fall turns its particle box for
        // a 30 degree pitch, so a new pitch here would make rain and snow fall aslant.
        pm.cinemationStart = VCam("CameraStart", carrierGo.transform, new Vector3(0, 7.2f, -8.6f), new Vector3(30, 0, 0), 60, true);
        pm.cinemationPaoQiang = VCam("CameraPaoQiang", ch.transform, new Vector3(2.5f, 5f, -7f), new Vector3(22, -12, 0), 68, false);
        pm.cinemationFinalAttackShow = VCam("CameraFinalShow", ch.transform, new Vector3(0, 8.5f, -10f), new Vector3(30, 0, 0), 66, false);
        // Stands ahead of the runner and looks back: a yaw of 212 from x 3.5, z 5.5 passes over
        // the character's origin after about 6.5 units.
        pm.cinemationDeath = VCam("CameraDeath", ch.transform, new Vector3(3.5f, 6f, 5.5f), new Vector3(38, 212, 0), 55, false);
        return carrierGo;
    }

    /// <summary>
    /// Sets up the pose and field of view and returns the transform; its active state tells whether
    /// this view is in use, so switching views means switching objects.
    /// </summary>
    static Transform VCam(string name, Transform parent, Vector3 pos, Vector3 euler, float fov, bool active)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localEulerAngles = euler;
        go.AddComponent<VirtualCamera>().fieldOfView = fov;
        go.SetActive(active);
        return go.transform;
    }

    /// <summary>
    /// An empty holder in the hand; the visible blade comes later from SkinLooks.AddBlades. The
    /// holder's scale of 0.01 undoes the socket's units, so everything below it is measured in
    /// world units, while its own position is still in socket units: 0.0016 is 0.16 of a world
    /// unit.
    /// </summary>
    public static Transform Blade(string name, Transform socket)
    {
        var go = new GameObject(name, socket);
        // hand-socket units are hundredths: 0.01 is one unit of the world
        go.transform.localPosition = new Vector3(0, 0.0016f, 0);
        go.transform.localEulerAngles = new Vector3(0, 0, 0);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Must be the first child made here, because the skin variants are added after it and the
        // effect is expected at index 0.
        var fx = new GameObject("BladeFx", go.transform);
        fx.transform.localPosition = new Vector3(0, 0.6f, 0);
        var t = fx.AddComponent<TrailRenderer>();
        t.time = 0.18f;
        t.startWidth = 0.35f;
        t.endWidth = 0f;
        t.color = Color.Rgb(140, 230, 255);
        Look.Add(fx, Look.MeshOf("bladeGlow", b => b.AddBox(Vector3.Zero, new Vector3(0.1f, 0.8f, 0.04f), Color.white)), Look.Mat("BladeGlow", Color.Rgb(140, 230, 255), Color.Rgb(140, 230, 255), true));
        fx.SetActive(false);
        return go.transform;
    }

    /// <summary>The suits and blades of the skin shop on a figure, and the switcher that shows the equipped ones. The blade effect stays its holder's first child.</summary>
    public static PlayerPiFusCon Dress(GameObject figure, Humanoid rig, Transform bladeLeft, Transform bladeRight)
    {
        var con = figure.AddComponent<PlayerPiFusCon>();
        // off while it is wired: outside a scene build it would apply the skins before it has its variants
        con.enabled = false;
        // Suits hang on the figure and blades on their holders; each call returns the variants the
        // switcher chooses from, so all three have to be filled before it is enabled.
        con.personPiFus = SkinLooks.AddSuits(figure.transform, rig);
        con.weaponPiFusLeft = SkinLooks.AddBlades(bladeLeft);
        con.weaponPiFusRight = SkinLooks.AddBlades(bladeRight);
        con.enabled = true;
        return con;
    }

    /// <summary>
    /// Makes one armour piece, hidden at first. The builders paint their shapes white and the
    /// colour is given to the material. The piece's place among its siblings is the order of the
    /// calls in BuildRunner.
    /// </summary>
    static void Armour(Transform parts, string name, Transform bone, Vector3 offset, Action<MeshBuilder> build, Color color)
    {
        var go = new GameObject(name, parts);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.mesh = Look.MeshOf("armour:" + name, build);
        r.material = new Material("Armour" + name, color);
        // The piece stays a child of the shared parts object, so the pieces can be switched as one
        // list, and this component ties it to its bone at the given offset.
        var f = go.AddComponent<BoneFollower>();
        f.bone = bone;
        f.offset = offset;
        go.SetActive(false);
    }

    /// <summary>
    /// A flat glowing marker for an attack's reach, hidden until needed.
    /// </summary>
    static Transform Area(string name, Transform parent, Vector3 pos, Vector3 size, Color color)
    {
        var go = Look.Box(name, parent, pos, size, Look.Mat(name, color.WithAlpha(0.35f), color, true));
        // The alpha of 0.35 is in the colour, but blending is a separate switch on the material.
        // Needs Look.Box to give the object a renderer and a material; otherwise this throws.
        go.GetComponent<MeshRenderer>()!.material!.transparent = true;
        go.SetActive(false);
        return go.transform;
    }
}
