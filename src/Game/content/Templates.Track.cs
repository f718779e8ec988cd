/*
 * Builds the objects that stand on a level's track entirely in code: enemy figures, traps,
 * springboards and other rides, pickups and route arrows. A public builder makes an object under
 * the given parent, gives it colliders and visible parts, then adds the behaviour component, fills
 * its fields and returns it, while an arrow is a visual only. Positions are local to the parent.
 * Meshes and most materials are requested from Look by name, so a name has to stand for one shape
 * or one look throughout. Small private helpers supply the parts that builders share: solid
 * bodies, ride routes and fire jets.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

public static partial class TrackPieces
{
    /// <summary>
    /// The with expression copies the Enemy preset and changes only the named values, so the preset
    /// itself stays as it was. Figure picks between this and Elite, and its trigger heights of 1.5
    /// and 2.1 are chosen apart from these heights, so change them together.
    /// </summary>
    static readonly HumanoidProportions Small = HumanoidProportions.Enemy with { height = 1.35f };
    static readonly HumanoidProportions Elite = HumanoidProportions.Enemy with { height = 1.9f, shoulderWidth = 0.7f, torsoRadius = 0.28f };

    /// <summary>An enemy figure. Child 0 is the model with its animator, child 1 the label canvas, then any extras.</summary>
    public static Enemy Figure(string name, Transform parent, Enemies kind, Color color, int level, bool isEnd, float scale = 1f, bool elite = false)
    {
        var go = new GameObject(name, parent) { tag = AllTarget.enemy, layer = Templates.EnemyLayer };
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        // The trigger stands a little taller than the figure: 1.5 against 1.35 for a small one,
        // 2.1 against 1.9 for an elite. Centring it at half its height puts its bottom at the
        // root's origin, so a position on the road surface is the right one to pass in.
        float h = (elite ? 2.1f : 1.5f);
        col.size = new Vector3(elite ? 1.3f : 0.9f, h, elite ? 1.3f : 0.9f);
        col.center = new Vector3(0, h * 0.5f, 0);
        var model = new GameObject("Model", go.transform);
        // Only the model is turned round; the root keeps the track's axes for its collider and
        // label. Parts hung on the model turn with it, so the club at x 0.55, z 0.3 ends up at x
        // -0.55, z -0.3 as seen from the root.
        model.transform.localEulerAngles = new Vector3(0, 180, 0);
        var ani = model.AddComponent<Animator>();
        ani.controller = Figures.EnemyController(elite ? "Elite" : "Figure");
        ani.cullDistance = 34f;
        ani.tickEvery = 2;
        // The body gets a new material for this figure alone, whereas limbs and skin ask Look for
        // one by name. The limb name carries the colour's hash because the shade depends on the
        // colour: under one plain name, red and yellow figures would compete for the same entry.
        var body = new Material(name + "Body", color);
        var limbs = Look.Mat("EnemyLimbs" + color.GetHashCode(), color * 0.7f);
        var skin = Look.Mat("EnemySkin", Color.Rgb(255, 220, 180));
        Figures.Body(model.transform, elite ? Elite : Small, body, skin, limbs, simple: !elite);
        var e = go.AddComponent<Enemy>();
        e.enemies = kind;
        e.isEndEnemies = isEnd;
        e.level = level;
        e.deathMat = Look.Mat("EnemyDead", Look.Dead);
        e.particleDeath = Templates.HitBurst;
        // The label is made after the model, which is what puts it at child index 1, and it floats
        // 0.5 above the trigger: at 2.0 for a small figure and 2.6 for an elite. The level and the
        // text field are both filled in before PrepareLabel is called.
        e.text = Templates.Label(go.transform, false, h + 0.5f, !isEnd, Texts.Get("level.lv") + level);
        e.PrepareLabel();
        if (elite)
        {
            // the extras ride on the model: an elite keeps only its first three children
            Look.Part("Club", model.transform, new Vector3(0.55f, 1.1f, 0.3f), Look.MeshOf("club", b =>
            {
                b.AddCylinder(Vector3.Zero, 0.06f, 1.1f, Color.Rgb(110, 70, 40));
                b.AddSphere(new Vector3(0, 0.6f, 0), 0.2f, Color.Rgb(90, 90, 100));
            }), Look.Mat("Club", Color.white), new Vector3(20, 0, 0));
            Look.Part("Shield", model.transform, new Vector3(-0.6f, 1f, 0.2f), Look.MeshOf("shield", b => b.AddCylinder(Vector3.Zero, 0.42f, 0.08f, Color.white, MathX.Euler(90, 0, 0), 12)), Look.Mat("Shield", Color.Rgb(200, 170, 60)));
            // The horns sit at 1.95, just above the Elite height of 1.9. They do not follow the
            // proportions by themselves, so a taller or shorter elite needs this offset changed
            // too, as well as those of the club and shield.
            Look.Part("Horns", model.transform, new Vector3(0, 1.95f, 0), Look.MeshOf("horns", b =>
            {
                b.AddCone(new Vector3(-0.15f, 0, 0), 0.06f, 0.3f, Color.white, MathX.Euler(0, 0, 25));
                b.AddCone(new Vector3(0.15f, 0, 0), 0.06f, 0.3f, Color.white, MathX.Euler(0, 0, -25));
            }), Look.Mat("Horn", Color.Rgb(240, 230, 210)));
        }
        // Scaling the root last enlarges model, trigger and label together. At scale 1.5, for
        // example, a small figure's label rises from 2.0 to 3.0. Both wrappers below leave the
        // scale at 1.
        if (scale != 1f) go.transform.localScale = new Vector3(scale);
        return e;
    }

    /// <summary>
    /// The red flag changes only the object's name and body colour; either way the kind is enemy1.
    /// The position is set after Figure returns, since Figure leaves its root at the parent's
    /// origin.
    /// </summary>
    public static Enemy Small1(Transform parent, bool red, int level, Vector3 pos, bool isEnd = false)
    {
        var e = Figure(red ? "RedFigure" : "YellowFigure", parent, Enemies.enemy1, red ? Look.EnemyRed : Look.EnemyYellow, level, isEnd);
        e.transform.localPosition = pos;
        return e;
    }

    /// <summary>
    /// Elite figures built here are not end enemies: isEnd is fixed to false, and the last argument
    /// selects the larger trigger, the Elite proportions and the carried extras.
    /// </summary>
    public static Enemy Elite2(Transform parent, int level, Vector3 pos)
    {
        var e = Figure("EliteFigure", parent, Enemies.enemy2, Look.ElitePurple, level, false, 1f, true);
        e.transform.localPosition = pos;
        return e;
    }

    // ---------------- traps ----------------

    public static XianJing Spikes(Transform parent, Vector3 pos)
    {
        var go = new GameObject("JianCi", parent);
        go.transform.localPosition = pos;
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        // The trigger has the same 3 by 1.6 footprint as the plate and reaches from 0 to 0.8 above
        // the road, so a jump has to lift the runner over that height to clear it.
        col.size = new Vector3(3f, 0.8f, 1.6f);
        col.center = new Vector3(0, 0.4f, 0);
        Look.Part("Plate", go.transform, new Vector3(0, 0.05f, 0), Look.MeshOf("spikePlate", b => b.AddBox(Vector3.Zero, new Vector3(3f, 0.1f, 1.6f), Color.white)), Look.Mat("SpikePlate", Color.Rgb(70, 70, 80)));
        Look.Part("Spikes", go.transform, new Vector3(0, 0.1f, 0), Look.MeshOf("spikes", b =>
        {
            // Six columns by three rows, centred on the plate: x runs from -1.25 to 1.25 and z
            // from -0.5 to 0.5 in steps of 0.5. The outer cones stay 0.25 and 0.3 inside the
            // plate's edges, measured at their centres. A different count needs a new starting
            // offset to stay centred.
            for (int ix = 0; ix < 6; ix++)
                for (int iz = 0; iz < 3; iz++)
                    b.AddCone(new Vector3(-1.25f + ix * 0.5f, 0.25f, -0.5f + iz * 0.5f), 0.14f, 0.5f, Color.white, null, 6);
        }), Look.Mat("Spike", Color.Rgb(220, 225, 235), Color.Rgb(30, 30, 40)));
        var x = go.AddComponent<XianJing>();
        x.thisXianJing = XianJings.jianCi;
        return x;
    }

    public static XianJing Flame(Transform parent, Vector3 pos)
    {
        var go = new GameObject("PengHuoQi", parent);
        go.transform.localPosition = pos;
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        // The trigger is a fixed box between the nozzles, x from -1.2 to 1.2 while the nozzles
        // stand at 1.6 on either side. It does not follow the particles, so changing the reach of
        // the jets does not change where the trap is felt.
        col.size = new Vector3(2.4f, 2.5f, 1.4f);
        col.center = new Vector3(0, 1.2f, 0);
        var baseMat = Look.Mat("FlameBase", Color.Rgb(60, 60, 70));
        Look.Part("NozzleL", go.transform, new Vector3(-1.6f, 0.5f, 0), Look.MeshOf("nozzle", b =>
        {
            b.AddCylinder(Vector3.Zero, 0.3f, 1f, Color.white);
            b.AddCylinder(new Vector3(0, 0.6f, 0), 0.22f, 0.2f, Color.Rgb(240, 120, 30));
        }), baseMat);
        // The empty builder adds no geometry, so this nozzle relies on MeshOf returning the mesh
        // already registered as "nozzle" by the left one. Keep the left nozzle first, and keep the
        // two names equal.
        Look.Part("NozzleR", go.transform, new Vector3(1.6f, 0.5f, 0), Look.MeshOf("nozzle", _ => { }), baseMat);
        var x = go.AddComponent<XianJing>();
        x.thisXianJing = XianJings.pengHuoQi;
        // A jet fires along its own +y, so the tilt aims it inwards: turning by -70 about z sends
        // +y to roughly (0.94, 0.34), across the road and slightly up from the left nozzle. The
        // right jet is the mirror image.
        x.huo1 = FlameJet(go.transform, new Vector3(-1.6f, 1.1f, 0), new Vector3(0, 0, -70));
        x.huo2 = FlameJet(go.transform, new Vector3(1.6f, 1.1f, 0), new Vector3(0, 0, 70));
        return x;
    }

    // white-hot at the nozzle, orange, red, then gone
    static readonly Color[] FlameRamp =
    {
        new(1f, 0.92f, 0.5f, 1f), new(1f, 0.58f, 0.12f, 1f), new(0.92f, 0.24f, 0.05f, 0.85f), new(0.62f, 0.12f, 0.04f, 0.4f), new(0.3f, 0.2f, 0.18f, 0f),
    };

    /// <summary>One jet: soft additive tongues of fire along the nozzle's +y, with a flickering glow around them.</summary>
    static ParticleSystem FlameJet(Transform parent, Vector3 pos, Vector3 euler)
    {
        var go = new GameObject("Huo", parent);
        go.transform.localPosition = pos;
        go.transform.localEulerAngles = euler;
        var fire = new Material("Flame", Color.white) { unlit = true, transparent = true };
        var light = new Material("FlameGlow", Color.white) { unlit = true, additive = true };
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 0.6f;
        ps.rateOverTime = 110;
        // Speed times lifetime gives the reach: from 5 * 0.32 = 1.6 up to 7 * 0.52 = 3.6 units
        // before drag and lift, against 3.2 between the two nozzles. Change either range with that
        // gap in mind.
        ps.startLifetime = new FloatRange(0.32f, 0.52f);
        ps.startSpeed = new FloatRange(5f, 7f);
        ps.startSize = new FloatRange(0.35f, 0.6f);
        ps.startColor = new Color(1f, 1f, 1f, 0.95f);
        ps.startColor2 = new Color(1f, 0.9f, 0.8f, 0.8f);
        ps.colorOverLifetime = FlameRamp;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 10;
        ps.shapeRadius = 0.12f;
        ps.sizeOverLifetime = 2.8f;
        ps.drag = 0.9f;
        ps.gravityModifier = -0.25f; // hot gas rises
        ps.rotationSpeed = new FloatRange(-90f, 90f);
        ps.randomRotation = false;
        ps.renderMode = ParticleRenderMode.Billboard;
        ps.material = fire;
        // Fire lives in world space, so flames already emitted stay on their course if the jet
        // moves. The glow below uses local space and stays with the nozzle.
        ps.simulationSpace = SimulationSpace.World;
        // At 110 particles a second living at most 0.52 s, about 57 are alive at once, so the cap
        // does not thin the flame. Raising the rate or lifetime far enough would reach it.
        ps.maxParticles = 90;

        // The glow is a child of the jet and so shares its tilt: 0.9 along +y lies inside the
        // flame, not straight above the nozzle. The caller receives only the fire system and
        // reaches the glow through this parenting.
        var glowGo = new GameObject("Glow", go.transform);
        glowGo.transform.localPosition = new Vector3(0, 0.9f, 0);
        var glow = glowGo.AddComponent<ParticleSystem>();
        glow.loop = true;
        glow.duration = 1f;
        glow.rateOverTime = 40;
        glow.startLifetime = new FloatRange(0.06f, 0.14f);
        glow.startSpeed = 0f;
        glow.startSize = new FloatRange(1.8f, 3.2f);
        glow.startColor = new Color(1f, 0.45f, 0.12f, 0.24f);
        glow.startColor2 = new Color(1f, 0.6f, 0.2f, 0.16f);
        glow.shape = ParticleShape.Sphere;
        glow.shapeRadius = 0.35f;
        glow.renderMode = ParticleRenderMode.Billboard;
        glow.material = light;
        glow.simulationSpace = SimulationSpace.Local;
        // With 40 a second living at most 0.14 s, only about five or six large, faint particles
        // overlap. So small a number makes the brightness vary from moment to moment, which gives
        // the flicker.
        glow.maxParticles = 12;
        glowGo.AddComponent<FlameGlow>().source = ps;
        return ps;
    }

    /// <summary>A hammer swinging about the top of its frame; child 2 is the head.</summary>
    public static XianJing Hammer(Transform parent, Vector3 pos, bool zhong, float startZ)
    {
        // The position goes to the fixed frame, while the returned component sits on the swinging
        // object inside it. Moving the returned transform would therefore shift the hammer out of
        // its posts; move its parent to move the whole trap.
        var frame = new GameObject("HammerFrame", parent);
        frame.transform.localPosition = pos;
        var frameMat = Look.Mat("HammerFrame", Color.Rgb(120, 84, 60));
        Look.Box("PostL", frame.transform, new Vector3(-3.2f, 2.6f, 0), new Vector3(0.35f, 5.2f, 0.35f), frameMat);
        Look.Box("PostR", frame.transform, new Vector3(3.2f, 2.6f, 0), new Vector3(0.35f, 5.2f, 0.35f), frameMat);
        Look.Box("Beam", frame.transform, new Vector3(0, 5.3f, 0), new Vector3(6.8f, 0.35f, 0.45f), frameMat);

        // The zhong flag affects only the object's name here; size, collider and trap kind are the
        // same for both values.
        var go = new GameObject(zhong ? "BaiChuiZhong" : "BaiChui", frame.transform);
        go.transform.localPosition = new Vector3(0, 5.2f, 0);
        // The origin is the pivot, 5.2 above the road, so turning about z swings the head on a
        // radius of 4.3. At 0 degrees the head's centre hangs 0.9 above the road; at 30 it is 2.15
        // to the side and about 1.48 up.
        go.transform.localEulerAngles = new Vector3(0, 0, startZ);
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(1.6f, 1.2f, 1.4f);
        // The trigger is offset to the head's place on the same turning object, so it travels with
        // the head. The arm and posts have no trigger of their own here. If the arm's length
        // changes, this offset and the head's must change together.
        col.center = new Vector3(0, -4.3f, 0);
        // Pivot, arm and head are added in this order to keep the head at child index 2; put any
        // new part after them.
        Look.Part("Pivot", go.transform, Vector3.Zero, Mesh.Sphere, Look.Mat("Steel", Look.Steel), null, new Vector3(0.35f));
        Look.Part("Arm", go.transform, new Vector3(0, -2f, 0), Mesh.Cylinder, Look.Mat("HammerArm", Color.Rgb(90, 70, 60)), null, new Vector3(0.16f, 4f, 0.16f));
        Look.Part("Head", go.transform, new Vector3(0, -4.3f, 0), Look.MeshOf("hammerHead", b =>
        {
            b.AddCylinder(Vector3.Zero, 0.55f, 1.5f, Color.white, MathX.Euler(0, 0, 90), 10);
            // The barrel ends at x 0.75 on either side and the bands are 0.08 thick about 0.78, so
            // they overlap the barrel by 0.01 and leave no gap.
            b.AddCylinder(new Vector3(-0.78f, 0, 0), 0.6f, 0.08f, Color.Rgb(255, 200, 60), MathX.Euler(0, 0, 90), 10);
            b.AddCylinder(new Vector3(0.78f, 0, 0), 0.6f, 0.08f, Color.Rgb(255, 200, 60), MathX.Euler(0, 0, 90), 10);
        }), Look.Mat("HammerHead", Color.Rgb(80, 80, 92)));
        var x = go.AddComponent<XianJing>();
        x.thisXianJing = XianJings.baiChui;
        return x;
    }

    // ---------------- mechanisms ----------------

    public static TiaoBan Spring(Transform parent, Vector3 pos, float force, float jumpSpeed)
    {
        var go = new GameObject("TiaoBan", parent);
        go.transform.localPosition = pos;
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(2.6f, 0.8f, 1.8f);
        col.center = new Vector3(0, 0.4f, 0);
        // Along z the trigger reaches 0.9 from the centre and the body only 0.5. That leaves 0.4
        // in which a runner on the road touches the trigger before the solid part, and the ride
        // depends on that margin.
        Solid(go, new Vector3(2.6f, 0.3f, 1f), 0.15f);
        Look.Part("Ramp", go.transform, new Vector3(0, 0.3f, 0), Look.MeshOf("springRamp", b =>
        {
            b.AddWedge(Vector3.Zero, new Vector3(2.6f, 0.6f, 1.8f), Color.Rgb(255, 255, 255));
            b.AddBox(new Vector3(0, -0.25f, 0), new Vector3(2.7f, 0.1f, 1.9f), Color.Rgb(60, 60, 70));
        }), Look.Mat("Spring", Color.Rgb(60, 220, 120), Color.Rgb(10, 60, 30)));
        var t = go.AddComponent<TiaoBan>();
        t.thisJiGuan = JiGuans.tiaoBan;
        t.force = force;
        t.jumpSpeed = jumpSpeed;
        return t;
    }

    /// <summary>
    /// The solid body of a springboard or launcher, inside its trigger: a runner on the road enters the
    /// trigger first and rides; one that comes from below strikes the body and falls.
    /// </summary>
    static void Solid(GameObject go, Vector3 size, float centerY)
    {
        var body = go.AddComponent<BoxCollider>();
        body.size = size;
        body.center = new Vector3(0, centerY, 0);
    }

    /// <summary>A launcher firing along +z: routes of three points on each side.</summary>
    public static JiGuan Launcher(Transform parent, Vector3 pos)
    {
        var go = new GameObject("PaoQiang", parent);
        go.transform.localPosition = pos;
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(2.4f, 1.6f, 1.6f);
        col.center = new Vector3(0, 0.8f, 0);
        // The same arrangement as the springboard with a smaller margin: the trigger reaches 0.8
        // along z and the body 0.5, so the runner has 0.3 between meeting the one and the other.
        Solid(go, new Vector3(2f, 0.4f, 1f), 0.2f);
        Look.Part("Barrel", go.transform, new Vector3(0, 0.7f, 0), Look.MeshOf("cannon", b =>
        {
            b.AddCylinder(new Vector3(0, 0, 0), 0.7f, 0.9f, 1.4f, Color.Rgb(70, 80, 100), MathX.Euler(-50, 0, 0), 12);
            b.AddTorus(new Vector3(0, 0.45f, 0.4f), 0.62f, 0.1f, Look.Gold, MathX.Euler(-50, 0, 0));
            b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(2f, 0.4f, 1.6f), Color.Rgb(120, 84, 60));
        }), Look.Mat("Cannon", Color.white));
        var j = go.AddComponent<JiGuan>();
        j.thisJiGuan = JiGuans.paoQiang;
        // Points are offsets from the launcher: up to 6.5 high at z 15, then down to 1.2 at z 24.
        // The right route mirrors the left in x, so edit them as a pair, and keep the track clear
        // for at least that distance.
        j.pathTraLeft = Route(go.transform, "Left", new[] { new Vector3(-0.5f, 5, 7), new Vector3(-1f, 6.5f, 15), new Vector3(-1.2f, 1.2f, 24) });
        j.pathTraRight = Route(go.transform, "Right", new[] { new Vector3(0.5f, 5, 7), new Vector3(1f, 6.5f, 15), new Vector3(1.2f, 1.2f, 24) });
        return j;
    }

    /// <summary>
    /// Creates one child transform per point under a common root and returns them in the order
    /// given, so the list order is the order of travel. Because they are children, the route moves
    /// and turns with its mechanism. Pitch depends on the index alone: -25 for the first, 0 for the
    /// second and 20 for the rest, so in the glider's four-point routes the third and fourth points
    /// both dive.
    /// </summary>
    static List<Transform> Route(Transform parent, string name, Vector3[] points)
    {
        var root = new GameObject("Path" + name, parent);
        var list = new List<Transform>();
        for (int k = 0; k < points.Length; k++)
        {
            var p = new GameObject("P" + k, root.transform);
            p.transform.localPosition = points[k];
            // the runner leans into the climb, levels out at the top and dives to land
            p.transform.localEulerAngles = new Vector3(k == 0 ? -25 : k == 1 ? 0 : 20, 0, 0);
            list.Add(p.transform);
        }
        return list;
    }

    /// <summary>A glider ramp: its solid step starts the ride along a curve on the side the runner enters.</summary>
    public static JiGuan Glider(Transform parent, Vector3 pos)
    {
        var go = new GameObject("HuaXing", parent);
        go.transform.localPosition = pos;
        // This collider is not made a trigger, unlike those of the springboard and launcher, and
        // there is no second body: contact with the step itself has to start the ride. It spans 0
        // to 0.3 in height, matching the visible step.
        var col = go.AddComponent<BoxCollider>();
        col.size = new Vector3(3.4f, 0.3f, 1.2f);
        col.center = new Vector3(0, 0.15f, 0);
        Look.Part("Kite", go.transform, new Vector3(0, 0.15f, 0), Look.MeshOf("glider", b =>
        {
            b.AddBox(Vector3.Zero, new Vector3(3.4f, 0.3f, 1.2f), Color.Rgb(255, 255, 255));
            b.AddWedge(new Vector3(0, 1.6f, 0.4f), new Vector3(3f, 0.1f, 1.6f), Color.Rgb(255, 120, 190), MathX.Euler(0, 0, 0));
            b.AddCylinder(new Vector3(-1.4f, 0.8f, 0), 0.06f, 1.6f, Color.Rgb(90, 90, 100));
            b.AddCylinder(new Vector3(1.4f, 0.8f, 0), 0.06f, 1.6f, Color.Rgb(90, 90, 100));
        }), Look.Mat("Glider", Color.Rgb(255, 150, 200), Color.Rgb(60, 10, 30)));
        var j = go.AddComponent<JiGuan>();
        j.thisJiGuan = JiGuans.HuaXing;
        // The curve swings out to x 2.5 at its highest point, 4 up at z 14, and comes back to 0.5
        // from the centre at z 28, almost on the ground. The right route is its mirror image.
        j.pathTraLeft = Route(go.transform, "GlideLeft", new[] { new Vector3(-1.5f, 3f, 6), new Vector3(-2.5f, 4f, 14), new Vector3(-1.5f, 2.5f, 22), new Vector3(-0.5f, 0.2f, 28) });
        j.pathTraRight = Route(go.transform, "GlideRight", new[] { new Vector3(1.5f, 3f, 6), new Vector3(2.5f, 4f, 14), new Vector3(1.5f, 2.5f, 22), new Vector3(0.5f, 0.2f, 28) });
        return j;
    }

    // ---------------- pickups ----------------

    public static Item Axe(Transform parent, Vector3 pos)
    {
        var go = new GameObject("FeiFu", parent);
        // The position is used as it stands, so the caller supplies the height at which the axe
        // hangs. The sword below adds its own.
        go.transform.localPosition = pos;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the axe stays where it is put until code moves it.
        body.isKinematic = true;
        body.useGravity = false;
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(1.4f, 1.4f, 1.4f);
        var ring = Look.Part("Glow", go.transform, new Vector3(0, 0, -0.9f), Look.MeshOf("pickupRing", b => b.AddTorus(Vector3.Zero, 0.8f, 0.06f, Color.white, MathX.Euler(90, 0, 0), 16)), Look.Mat("PickupGlow", Color.Rgb(120, 220, 255), Color.Rgb(120, 220, 255), true));
        Look.Part("AxeModel", go.transform, Vector3.Zero, Look.MeshOf("axe", b =>
        {
            b.AddCylinder(Vector3.Zero, 0.05f, 1.2f, Color.Rgb(110, 70, 40));
            b.AddWedge(new Vector3(0.25f, 0.4f, 0), new Vector3(0.5f, 0.45f, 0.06f), Color.Rgb(200, 230, 255), MathX.Euler(0, 0, -90));
            b.AddWedge(new Vector3(-0.25f, 0.4f, 0), new Vector3(0.5f, 0.45f, 0.06f), Color.Rgb(200, 230, 255), MathX.Euler(0, 0, 90));
        }), Look.Mat("Axe", Color.white, Color.Rgb(20, 40, 60)), null, new Vector3(1.2f));
        var trailGo = new GameObject("Trail", go.transform);
        var tr = trailGo.AddComponent<TrailRenderer>();
        tr.time = 0.3f;
        tr.startWidth = 0.8f;
        tr.endWidth = 0;
        tr.color = Color.Rgb(120, 220, 255);
        // The trail is switched off once it is set up, so an axe waiting to be picked up draws
        // none. The item keeps the object itself, not the renderer, which lets it be switched on
        // as a whole.
        trailGo.SetActive(false);
        var item = go.AddComponent<Item>();
        item.item = Items.feiFu;
        item.trail = trailGo;
        item.fx_FeiFuAttack = Templates.AxeHit;
        return item;
    }

    public static Item Sword(Transform parent, Vector3 pos)
    {
        var go = new GameObject("DaJian", parent);
        // The caller passes a point on the road and the sword is lifted by 1 here. The ring, 0.9
        // below the root, then lies 0.1 above the road.
        go.transform.localPosition = pos + new Vector3(0, 1f, 0);
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(1.4f, 2f, 1.4f);
        Look.Part("SwordModel", go.transform, Vector3.Zero, Look.MeshOf("greatsword", b =>
        {
            b.AddBox(new Vector3(0, -0.6f, 0), new Vector3(0.12f, 0.4f, 0.12f), Color.Rgb(90, 60, 40));
            b.AddBox(new Vector3(0, -0.35f, 0), new Vector3(0.7f, 0.1f, 0.15f), Look.Gold);
            b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.26f, 1.5f, 0.05f), Color.Rgb(235, 240, 255));
            b.AddWedge(new Vector3(0, 1.3f, 0), new Vector3(0.26f, 0.22f, 0.05f), Color.Rgb(235, 240, 255));
        }), Look.Mat("GreatSword", Color.white, Color.Rgb(60, 50, 20)), new Vector3(0, 0, 20));
        Look.Part("Glow", go.transform, new Vector3(0, -0.9f, 0), Look.MeshOf("pickupRingFlat", b => b.AddTorus(Vector3.Zero, 0.8f, 0.06f, Color.white, null, 16)), Look.Mat("SwordGlow", Color.Rgb(255, 190, 80), Color.Rgb(255, 190, 80), true));
        // The spin is on the root, so trigger, blade and ring all turn together, once in four
        // seconds. The model leans 20 degrees inside that upright spin, so the sword's tip sweeps
        // a circle.
        go.AddComponent<Spinner>().degreesPerSecond = 90;
        var item = go.AddComponent<Item>();
        item.item = Items.daJian;
        return item;
    }

    // ---------------- route markers ----------------

    /// <summary>
    /// A lit chevron on the road pointing along +z, one of a line that leads to a ride or a pickup. It only
    /// shows: no collider. Its glow pulses, each arrow of a line a little after the one before.
    /// </summary>
    public static GameObject Arrow(Transform parent, Vector3 pos, int index)
    {
        // The bars are 0.04 thick about a centre raised by 0.03, so their underside stays clear of
        // the road even at the pulse's largest scale: 0.03 - 0.02 * 1.1 = 0.008. Sharing a plane
        // with the road would make the two flicker.
        var go = Look.Part("RouteArrow", parent, pos + new Vector3(0, 0.03f, 0), Look.MeshOf("routeArrow", b =>
        {
            b.AddBox(new Vector3(-0.42f, 0, 0), new Vector3(0.34f, 0.04f, 1.35f), Color.white, MathX.Euler(0, -42, 0));
            b.AddBox(new Vector3(0.42f, 0, 0), new Vector3(0.34f, 0.04f, 1.35f), Color.white, MathX.Euler(0, 42, 0));
        }), Look.Mat("RouteArrow", Color.Rgb(255, 214, 70), Color.Rgb(255, 190, 40), true));
        // The starting scale must be set before the tween, which runs from the current value up to
        // 1.1 and back without end, 0.9 s for a full pulse. The delay repeats every three arrows:
        // indexes 0, 1 and 2 wait 0, 0.15 and 0.3 s, and index 3 starts with index 0 again.
        // Indexes should count up from zero, as a negative one would give a negative delay.
        go.transform.localScale = new Vector3(0.85f);
        go.transform.DoScale(1.1f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay((index % 3) * 0.15f);
        return go;
    }
}
