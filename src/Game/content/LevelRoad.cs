/*
 * Builds what is seen and collided with around a level's runner: light, sky, fog and camera on one
 * side, the road with its bridges, water and walls on the other. Environment hands the rig three
 * templates whose delegates call the builders in Environments when a template is used, while Road
 * cuts the track into pieces straight from the layout. Both gather look-only shapes in a Scenery,
 * which holds them in mesh builders until its Finish turns them into objects. Sky and fog live in
 * the global RenderSettings, which Environment fills first and an Atmosphere overwrites when its
 * environment wakes.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>Camera, light, sky and fog of a level, its three environments, and its road with walls.</summary>
public static class LevelRoad
{
    /// <summary>The camera rig with the environment switcher, the light, and the three environments it picks from.</summary>
    public static void Environment(Transform root, int levelId, LevelLayout layout)
    {
        var sun = new GameObject("Sun", root);
        sun.transform.localEulerAngles = new Vector3(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.color = Color.Rgb(255, 246, 230);
        light.intensity = 1.05f;
        // Sky and fog colour set here are starting values: the Atmosphere of an environment
        // replaces the fog colour and, if it carries one, the sky. It does not touch the fog
        // distances and ambient colours.
        RenderSettings.skybox = Material.Sky(Color.Rgb(70, 150, 240), Color.Rgb(200, 230, 252), Color.Rgb(160, 205, 240));
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Rgb(200, 230, 252);
        RenderSettings.fogStart = 40f;
        RenderSettings.fogEnd = 130f;
        RenderSettings.ambientSky = Color.Rgb(175, 190, 215);
        RenderSettings.ambientGround = Color.Rgb(110, 100, 95);

        // the environment goes under "Scene"; its first child is a stand-in that the switcher hides
        var scene = new GameObject("Scene", root);
        _ = new GameObject("Placeholder", scene.transform);
        _ = new GameObject("FOG", root);

        var rigGo = new GameObject("CameraRig", root);
        // The rig is switched off while its camera and switcher are put together and switched on
        // by the last line of this method, so it goes live with its templates and materials
        // already assigned. New setup for the rig belongs between the two calls.
        rigGo.SetActive(false);
        var camGo = new GameObject("Main Camera", rigGo.transform) { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 7.2f, -8.6f);
        camGo.transform.localEulerAngles = new Vector3(30, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60;
        // This leaves 5 units beyond the fog end of 130 set above. With a far plane short of the
        // fog end, geometry would be cut off before the fog has covered it.
        cam.farClipPlane = 135;
        camGo.AddComponent<CameraBrain>();
        camGo.AddComponent<Skybox>();
        SpeedEffect(camGo.transform);

        // the world's time of day, season and weather over whichever environment is drawn
        var world = Worlds.Of(levelId);
        WorldDressing.Light(world, light);
        WorldDressing.Weather(world, camGo.transform);
        root.gameObject.AddComponent<WorldGrade>().world = world;

        // The environments must reach past the finish and the lineup behind it: a track of 200
        // gives 266 plus the lineup's count times its spacing. Road uses the same sum with 120 in
        // place of 60, so the road runs 60 units further than the props beside it.
        float length = layout.Length + 6f + LevelScene.LineupCount * LevelScene.LineupSpacing + 60f;
        var env = rigGo.AddComponent<SceneMoveFast>();
        env.MainCamera = cam;
        var orange = Material.Sky(Color.Rgb(236, 118, 52), Color.Rgb(255, 200, 130), Color.Rgb(250, 190, 140));
        // The delegate runs when the template is used, not here. Arguments are evaluated left to
        // right, so the skybox is read after the environment has been built, and not as it stands
        // at this moment. The desert below is given its orange sky by hand because its Atmosphere
        // has none.
        env.City = new Template("City", p => WorldDressing.Dress(Environments.City(p!, length), world, length, layout.HalfWidth, RenderSettings.skybox));
        env.HaiDao = new Template("HaiDao", p => WorldDressing.Dress(Environments.Island(p!, length), world, length, layout.HalfWidth, RenderSettings.skybox));
        env.ShaMo = new Template("ShaMo", p => WorldDressing.Dress(Environments.Desert(p!, length), world, length, layout.HalfWidth, orange));
        env.skyBoxOrange = world.Index == 0 ? orange : world.SkyOver(orange);
        env.blueMat = Look.Mat("RoadCity", Color.Rgb(88, 150, 235));
        env.greenMat = Look.Mat("RoadIsland", Color.Rgb(96, 200, 120));
        env.yellowMat = Look.Mat("RoadDesert", Color.Rgb(240, 190, 95));
        // Index 0 keeps the plain road colours. Other worlds derive theirs from the three
        // materials assigned just above, so this has to follow them, and the world's key in the
        // name keeps a tinted material apart from the plain one.
        if (world.Index > 0)
        {
            env.blueMat = Look.Mat("RoadCity." + world.Key, world.RoadFrom(env.blueMat.color));
            env.greenMat = Look.Mat("RoadIsland." + world.Key, world.RoadFrom(env.greenMat.color));
            env.yellowMat = Look.Mat("RoadDesert." + world.Key, world.RoadFrom(env.yellowMat.color));
        }
        // Set after the tinting, so that it refers to the blue material of this world and not to
        // the plain one.
        env.normal = env.blueMat;
        rigGo.SetActive(true);
    }

    /// <summary>White streaks rushing past the camera (shown while the runner is fast).</summary>
    static void SpeedEffect(Transform camera)
    {
        var go = new GameObject("SpeedEffect", camera);
        // The emitter sits 14 units in front of the camera and is turned round to face it. A
        // streak travels between 7.5 units (30 for 0.25 s) and 16 units (40 for 0.4 s), which
        // carries the fast ones past the lens.
        go.transform.localPosition = new Vector3(0, 0, 14f);
        go.transform.localEulerAngles = new Vector3(0, 180, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.rateOverTime = 70;
        ps.startLifetime = new FloatRange(0.25f, 0.4f);
        ps.startSpeed = new FloatRange(30f, 40f);
        ps.startSize = new FloatRange(0.8f, 1.2f);
        ps.startColor = new Color(1, 1, 1, 0.85f);
        ps.startColor2 = new Color(0.85f, 0.95f, 1f, 0.6f);
        ps.shape = ParticleShape.Box;
        ps.shapeBoxSize = new Vector3(16f, 12f, 4f);
        ps.simulationSpace = SimulationSpace.Local;
        ps.randomRotation = false;
        ps.rotationSpeed = new FloatRange(0f);
        ps.fadeOut = true;
        // At 70 a second and at most 0.4 s of life about 28 streaks exist at once, so the cap of
        // 60 is not reached. Raising the rate or the lifetime means checking it again.
        ps.maxParticles = 60;
        ps.mesh = Look.MeshOf("speedStreak", b => b.AddBox(Vector3.Zero, new Vector3(0.05f, 0.05f, 3f), Color.white));
        ps.material = Look.Mat("SpeedStreak", Color.white, null, true);
        // Left inactive, so no streaks show until other code activates the object.
        go.SetActive(false);
    }

    /// <summary>Road pieces tagged as ground, side walls on the bounds layer, and scenery beside the track.
    /// Everything that only looks (stripes, kerbs, trees, blocks) is merged into one mesh per stretch of road.</summary>
    public static void Road(Transform track, LevelLayout layout)
    {
        var roadMat = Look.Mat("RoadCity", Color.Rgb(88, 150, 235));
        var wallMat = Look.Mat("Wall", Color.Rgb(255, 120, 90));
        var scenery = new Scenery(track);

        // cut the road at gaps and at changes of width
        var cuts = new SortedSet<float> { -12f, layout.Length + 6f + LevelScene.LineupCount * LevelScene.LineupSpacing + 120f };
        // Both ends of a stretch become cuts. The set sorts them and drops equal values, so
        // stretches that share an edge leave no piece of zero length. A gap from 150 to 156 and a
        // narrowing from 80 to 120 give the cuts -12, 80, 120, 150, 156 and the road's end.
        foreach (var g in layout.Gaps) { cuts.Add(g.Z0); cuts.Add(g.Z1); }
        foreach (var nr in layout.Narrowings) { cuts.Add(nr.Z0); cuts.Add(nr.Z1); }
        foreach (var br in layout.Bridges) { cuts.Add(br.Z0); cuts.Add(br.Z1); }
        var list = cuts.ToList();
        for (int k = 0; k + 1 < list.Count; k++)
        {
            float z0 = list[k], z1 = list[k + 1];
            // Since each stretch edge is a cut, no edge falls inside a piece and its middle can
            // answer for all of it. Testing an end instead would be ambiguous, as HalfWidthAt and
            // IsBridge count both ends of a stretch as inside: at a shared edge two stretches
            // would match.
            float mid = (z0 + z1) * 0.5f;
            if (layout.Gaps.Any(g => mid > g.Z0 && mid < g.Z1)) continue;
            // A piece whose middle lies past the track length gets 4.5, whatever width the layout
            // gives.
            float hw = mid > layout.Length ? 4.5f : layout.HalfWidthAt(mid);
            float len = z1 - z0;
            // The box is 1 high and centred at -0.5, so the running surface is at y 0. The extra
            // 1.2 of width leaves 0.6 on each side for the kerb: with a half width of 4.5 the road
            // is 10.2 wide and reaches x 5.1.
            var piece = Look.Box("Road", track, new Vector3(0, -0.5f, mid), new Vector3(hw * 2 + 1.2f, 1f, len), roadMat);
            piece.tag = AllTarget.Ground;
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<PaoDao>();
            for (float z = z0 + 2f; z < z1 - 1f; z += 6f)
                scenery.Box(new Vector3(0, 0.01f, z), new Vector3(0.25f, 0.02f, 2.5f), Color.Rgb(245, 248, 255));
            if (mid <= layout.Length && layout.IsBridge(mid))
            {
                // a plank bridge over the water: no kerbs, no walls
                for (float z = z0 + 0.6f; z < z1; z += 1.2f)
                    scenery.Box(new Vector3(0, 0.02f, z), new Vector3(hw * 2 + 1.2f, 0.06f, 0.9f), Color.Rgb(190, 140, 90));
                // posts standing in the water under the deck
                float top = -1f, bottom = DeathPlane.WaterLevel - 0.2f;
                // Posts run from the underside of the deck at y -1 to a little under the water's
                // surface. A bridge from 60 to 80 gets pairs at 63, 68.5 and 74; one of 4.5 units
                // or less gets none.
                for (float z = z0 + 3f; z < z1 - 1.5f; z += 5.5f)
                    foreach (int side in new[] { -1, 1 })
                    {
                        scenery.Box(new Vector3(side * (hw + 0.3f), (top + bottom) * 0.5f, z), new Vector3(0.45f, top - bottom, 0.45f), Color.Rgb(120, 84, 56));
                        // a collar of foam where the post stands in the stream
                        scenery.At(z).AddCylinder(new Vector3(side * (hw + 0.3f), DeathPlane.WaterLevel + 0.04f, z), 0.4f, 0.02f, Color.Rgb(196, 230, 246), null, 9);
                    }
                Water(track, z0, z1);
                // Leaving here skips the kerbs and, above all, the wall colliders below, which is
                // what lets the runner go over the side of a bridge.
                continue;
            }
            foreach (int side in new[] { -1, 1 })
            {
                // kerbs in stretches so each scenery chunk holds its own part
                for (float z = z0; z < z1; z += 40f)
                {
                    // A kerb part is filed under the chunk of its centre and the last one is
                    // shortened to end with the piece. From -12 to 80 the parts are -12 to 28, 28
                    // to 68 and 68 to 80, with centres 8, 48 and 74, so they go to chunks 0, 1 and
                    // 1.
                    float zz1 = MathF.Min(z + 40f, z1);
                    scenery.Box(new Vector3(side * (hw + 0.35f), 0.2f, (z + zz1) * 0.5f), new Vector3(0.5f, 0.4f, zz1 - z), Color.Rgb(250, 250, 250));
                }
                // The wall's inner face is at hw + 0.6, exactly where the kerb and the road box
                // end. Changing one of these offsets without the others opens a slit or makes them
                // overlap.
                var wall = Look.Box("Wall", track, new Vector3(side * (hw + 0.75f), 0.9f, mid), new Vector3(0.3f, 1.8f, len), wallMat);
                wall.layer = Templates.BoundsLayer;
                wall.AddComponent<BoxCollider>();
            }
        }

        // Until this call the stripes, kerbs, planks and posts exist only in the mesh builders;
        // without it none of them would appear.
        scenery.Finish();
    }

    /// <summary>The stream under a bridge, banks a little outside its ends, flowing off to both sides.</summary>
    static void Water(Transform track, float z0, float z1)
    {
        const float Margin = 0.8f, Width = 240f;
        var go = new GameObject("Water", track);
        // The surface lies 0.03 above the water level, level with the underside of the foam
        // collars round the posts. A bridge from 60 to 80 is centred at 70 and gets a z scale of
        // 21.6, which is 0.8 more at each end.
        go.transform.localPosition = new Vector3(0, DeathPlane.WaterLevel + 0.03f, (z0 + z1) * 0.5f);
        go.transform.localScale = new Vector3(Width, 1f, z1 - z0 + Margin * 2);
        var mat = Look.Mat("Water", Color.Rgb(92, 196, 232));
        mat.water = true;
        Look.Add(go, Mesh.Plane, mat);
    }

    /// <summary>Collects static look-only parts into one mesh per 40 units of track.</summary>
    internal sealed class Scenery
    {
        const float Chunk = 40f;
        readonly Transform parent;
        /// <summary>
        /// Keyed by chunk number: 0 holds z from 0 up to 40, -1 holds -40 up to 0. A builder is
        /// made when its first part arrives, so stretches without parts produce no object.
        /// </summary>
        readonly Dictionary<int, MeshBuilder> chunks = new();

        readonly string prefix;

        public Scenery(Transform parent, string prefix = "Scenery") { this.parent = parent; this.prefix = prefix; }

        /// <summary>The builder of the chunk holding <paramref name="z"/>.</summary>
        public MeshBuilder At(float z) => For(z);

        MeshBuilder For(float z)
        {
            // Floor is needed because the road starts at negative z. For z -12 the quotient is
            // -0.3, which gives chunk -1; a bare cast would cut it to 0 and put 80 units into one
            // chunk.
            int k = (int)MathF.Floor(z / Chunk);
            if (!chunks.TryGetValue(k, out var b)) chunks[k] = b = new MeshBuilder();
            return b;
        }

        /// <summary>
        /// A box goes whole into the chunk of its centre and is not split, so a long one can stick
        /// out of its chunk. Callers cut long shapes up themselves.
        /// </summary>
        public void Box(Vector3 center, Vector3 size, Color color) => For(center.Z).AddBox(center, size, color);

        /// <summary>
        /// The caller passes z separately because it alone picks the chunk; the position inside the
        /// matrix is not looked at.
        /// </summary>
        public void Mesh(Mesh mesh, Matrix4x4 m, float z) => For(z).AddMesh(mesh, m);

        /// <summary>
        /// Call once, after the last part has been added. The builders are not cleared, so a second
        /// call would create the objects again. One white material serves all chunks because the
        /// colours were given to the builders part by part.
        /// </summary>
        public void Finish()
        {
            var mat = Look.Mat("Scenery", Color.white);
            foreach (var (k, b) in chunks)
            {
                var go = new GameObject(prefix + k, parent);
                Look.Add(go, b.ToMesh(prefix + k), mat);
            }
        }
    }
}

/// <summary>Fog colour and sky of an environment, applied when it is placed.</summary>
public sealed class Atmosphere : Behaviour
{
    public Color fogColor;
    public Material? sky;

    protected override void Awake()
    {
        RenderSettings.fogColor = fogColor;
        // Without a sky the current skybox stays, which is the desert's case. The settings are
        // global, so the Atmosphere that wakes last decides.
        if (sky != null) RenderSettings.skybox = sky;
    }
}

/// <summary>The three level environments: ground, props beside the track and a far backdrop ("FOG") that keeps its distance.</summary>
public static class Environments
{
    /// <summary>
    /// Equal to the first cut in LevelRoad.Road, so the props begin where the road does.
    /// </summary>
    const float Start = -12f;

    static GameObject Root(string name, Transform parent, Color fog, Material sky, Color ground, float length)
    {
        var go = new GameObject(name, parent);
        var a = go.AddComponent<Atmosphere>();
        a.fogColor = fog;
        a.sky = sky;
        // The ground's top is at y -2.4, the base from which the builders below work out the
        // height of houses, cacti and backdrop shapes; moving it means moving them too. For a
        // length of 300 it spans z -140 to 560, well past both ends of the road.
        Look.Box("Ground", go.transform, new Vector3(0, -2.5f, length * 0.5f + 60f), new Vector3(400, 0.2f, length + 400f), Look.Mat("Ground" + name, ground));
        return go;
    }

    /// <summary>The far backdrop: silhouettes left and right of the castle's line of sight.</summary>
    static void Backdrop(Transform env, string name, Action<MeshBuilder, Random> build)
    {
        var fog = new GameObject("FOG", env);
        fog.transform.localPosition = new Vector3(0, 0, 82f);
        var b = new MeshBuilder();
        // The seed comes from the length of the name and not from its hash code, which .NET
        // changes from run to run, so a backdrop keeps its shape. "City" gives 124.
        build(b, new Random(name.Length * 31));
        Look.Add(fog, b.ToMesh("backdrop" + name), Look.Mat("Backdrop", Color.white));
    }

    /// <summary>
    /// Evenly spread from a up to b, negative bounds included. Each call advances the generator, so
    /// adding, dropping or reordering a call in a builder changes everything drawn after it.
    /// </summary>
    static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    public static GameObject City(Transform parent, float length)
    {
        var go = Root("City", parent, Color.Rgb(200, 230, 252), Material.Sky(Color.Rgb(70, 150, 240), Color.Rgb(200, 230, 252), Color.Rgb(160, 205, 240)), Color.Rgb(150, 200, 140), length);
        var props = new LevelRoad.Scenery(go.transform, "City");
        // The fixed seed makes the same street on each build, and a longer level only adds houses
        // at the far end.
        var rnd = new Random(17);
        Color[] walls = { Color.Rgb(245, 236, 220), Color.Rgb(190, 215, 245), Color.Rgb(250, 200, 200), Color.Rgb(200, 240, 215), Color.Rgb(235, 235, 245) };
        Color[] roofs = { Color.Rgb(255, 150, 110), Color.Rgb(110, 150, 220), Color.Rgb(90, 190, 150) };
        var glass = Color.Rgb(90, 130, 190);
        for (float z = Start; z < length; z += 8f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var b = props.At(z);
                // pavement strip along the road
                b.AddBox(new Vector3(side * 12.5f, -2.35f, z + 4f), new Vector3(7f, 0.1f, 8f), Color.Rgb(205, 205, 210));
                // One plot in five stays empty. The pavement is already laid by then, but the skip
                // also leaves out the tree further down.
                if (rnd.NextDouble() < 0.2) continue;
                float h = R(rnd, 5f, 17f), w = R(rnd, 3.5f, 5f), x = side * R(rnd, 11.5f, 15f);
                var c = new Vector3(x, -2.4f + h * 0.5f, z + R(rnd, 0, 3f));
                b.AddBox(c, new Vector3(w, h, 4.5f), walls[rnd.Next(walls.Length)]);
                b.AddBox(new Vector3(x, -2.4f + h + 0.25f, c.Z), new Vector3(w + 0.4f, 0.5f, 4.9f), roofs[rnd.Next(roofs.Length)]);
                // window bands facing the road
                float face = x - side * (w * 0.5f + 0.02f);
                // Bands are 1 high, and the limit keeps the top one under the roof. A house of
                // height 10 ends at y 7.6 and gets bands at -1, 1.4, 3.8 and 6.2.
                for (float y = -1f; y < h - 3f; y += 2.4f)
                    b.AddBox(new Vector3(face, y, c.Z), new Vector3(0.06f, 1f, 3.6f), glass);
                if (rnd.NextDouble() < 0.5)
                {
                    // The tree stands at x 9.6, on the pavement's inner edge, which begins at 9.
                    // It may land up to 8 units further along z but stays in this plot's chunk.
                    float tx = side * 9.6f, tz = z + R(rnd, 0, 8f);
                    b.AddCylinder(new Vector3(tx, -1.6f, tz), 0.15f, 1.6f, Color.Rgb(130, 90, 60), null, 6);
                    b.AddSphere(new Vector3(tx, -0.2f, tz), 1.1f, Color.Rgb(90, 200, 110), null, 7, 4);
                }
            }
        }
        props.Finish();
        Backdrop(go.transform, "City", (b, r) =>
        {
            for (float x = -90f; x < 90f; x += R(r, 5f, 9f))
            {
                // Leaves the middle open so the skyline does not stand in front of the castle. The
                // loop's step still draws its random number when a position is skipped.
                if (MathF.Abs(x) < 24f) continue;
                float h = R(r, 14f, 42f), w = R(r, 5f, 9f);
                b.AddBox(new Vector3(x, -2.4f + h * 0.5f, R(r, 0, 12f)), new Vector3(w, h, 6f), Color.Rgb(165, 195, 230));
            }
        });
        return go;
    }

    public static GameObject Island(Transform parent, float length)
    {
        var go = Root("HaiDao", parent, Color.Rgb(190, 240, 250), Material.Sky(Color.Rgb(40, 170, 230), Color.Rgb(190, 240, 250), Color.Rgb(120, 210, 230)), Color.Rgb(70, 195, 225), length);
        var props = new LevelRoad.Scenery(go.transform, "Island");
        var rnd = new Random(29);
        var trunk = Color.Rgb(170, 120, 70);
        var leaf = Color.Rgb(60, 185, 90);
        for (float z = Start; z < length; z += 10f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var b = props.At(z);
                float x = side * R(rnd, 11f, 17f), zz = z + R(rnd, 0, 6f);
                // a sandy islet with one or two palms
                b.AddSphere(new Vector3(x, -2.45f, zz), new Vector3(R(rnd, 6f, 9f), 0.9f, R(rnd, 6f, 8f)), Color.Rgb(250, 225, 160), null, 10, 3);
                // The upper bound of Next is exclusive, so this gives one or two palms.
                int palms = rnd.Next(1, 3);
                for (int k = 0; k < palms; k++)
                {
                    var baseP = new Vector3(x + R(rnd, -1.8f, 1.8f), -2.1f, zz + R(rnd, -1.8f, 1.8f));
                    // The sign follows the side, so palms left and right of the road lean as
                    // mirror images.
                    float lean = -side * R(rnd, 8f, 18f), hgt = R(rnd, 3.5f, 5f);
                    var rot = MathX.Euler(0, 0, lean);
                    // The tip is the trunk's length turned by the lean and added to its foot. The
                    // trunk is then centred halfway between the two with the same rotation, so it
                    // ends exactly where the leaves start.
                    var top = baseP + Vector3.Transform(new Vector3(0, hgt, 0), rot);
                    b.AddCylinder((baseP + top) * 0.5f, 0.2f, 0.14f, hgt, trunk, rot, 6);
                    for (int l = 0; l < 6; l++)
                    {
                        var lr = MathX.Euler(-25, l * 60f, 0);
                        // Half a leaf's length of 2.2: moving the box's centre out by 1.1 puts its
                        // inner end at the tip of the trunk. Six leaves at steps of 60 degrees
                        // close the circle.
                        var dir = Vector3.Transform(new Vector3(0, 0, 1.1f), lr);
                        b.AddBox(top + dir, new Vector3(0.5f, 0.08f, 2.2f), leaf, lr);
                    }
                }
                if (rnd.NextDouble() < 0.35)
                    b.AddSphere(new Vector3(side * 9.5f, -2.2f, z + R(rnd, 0, 10f)), new Vector3(1.2f, 0.8f, 1f), Color.Rgb(150, 150, 160), null, 6, 3);
            }
        }
        props.Finish();
        Backdrop(go.transform, "Island", (b, r) =>
        {
            for (float x = -95f; x < 95f; x += R(r, 10f, 16f))
            {
                if (MathF.Abs(x) < 26f) continue;
                float h = R(r, 10f, 24f);
                b.AddCone(new Vector3(x, -2.4f + h * 0.5f, R(r, 0, 14f)), R(r, 9f, 14f), h, Color.Rgb(120, 200, 170), null, 9);
            }
        });
        return go;
    }

    public static GameObject Desert(Transform parent, float length)
    {
        // No sky is passed, so the Atmosphere sets only the fog colour here; LevelRoad.Environment
        // supplies the orange sky.
        var go = Root("ShaMo", parent, Color.Rgb(255, 210, 160), null!, Color.Rgb(240, 200, 130), length);
        var props = new LevelRoad.Scenery(go.transform, "Desert");
        var rnd = new Random(43);
        var cactus = Color.Rgb(80, 170, 90);
        for (float z = Start; z < length; z += 9f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var b = props.At(z);
                float x = side * R(rnd, 10.5f, 18f), zz = z + R(rnd, 0, 6f);
                // One draw chooses the prop: below 0.45 a cactus, from there to 0.75 a dune, and
                // the remaining quarter a rock.
                double pick = rnd.NextDouble();
                if (pick < 0.45)
                {
                    float h = R(rnd, 2.2f, 3.6f);
                    b.AddCapsule(new Vector3(x, -2.4f + h * 0.5f, zz), 0.35f, h, cactus, null, 8, 2);
                    // The height of both arms grows with the stem, so they stay on it: for a stem
                    // of 3 their centres are at y -0.85 and -1.3.
                    b.AddCapsule(new Vector3(x + 0.55f, -1.9f + h * 0.35f, zz), 0.22f, 1.2f, cactus, null, 6, 2);
                    b.AddCapsule(new Vector3(x - 0.55f, -2.2f + h * 0.3f, zz), 0.22f, 1f, cactus, null, 6, 2);
                }
                else if (pick < 0.75)
                    b.AddSphere(new Vector3(x, -2.4f, zz), new Vector3(R(rnd, 7f, 11f), R(rnd, 1.6f, 3f), R(rnd, 6f, 9f)), Color.Rgb(245, 190, 120), null, 10, 4);
                else
                    b.AddBox(new Vector3(x, -1.6f, zz), new Vector3(R(rnd, 1.4f, 2.4f), R(rnd, 1.2f, 2f), R(rnd, 1.4f, 2.2f)), Color.Rgb(200, 130, 90), MathX.Euler(0, R(rnd, 0, 90f), R(rnd, -10f, 10f)));
            }
        }
        props.Finish();
        Backdrop(go.transform, "Desert", (b, r) =>
        {
            for (float x = -95f; x < 95f; x += R(r, 12f, 20f))
            {
                if (MathF.Abs(x) < 26f) continue;
                // Half the shapes are pyramids, made as cones with four sides, and the rest are
                // flat-topped blocks.
                if (r.NextDouble() < 0.5)
                {
                    float h = R(r, 12f, 22f);
                    b.AddCone(new Vector3(x, -2.4f + h * 0.5f, R(r, 0, 10f)), h * 1.1f, h, Color.Rgb(235, 170, 100), MathX.Euler(0, 45, 0), 4);
                }
                else
                {
                    float h = R(r, 8f, 14f);
                    b.AddBox(new Vector3(x, -2.4f + h * 0.5f, R(r, 0, 10f)), new Vector3(R(r, 10f, 18f), h, 8f), Color.Rgb(215, 130, 85));
                }
            }
        });
        return go;
    }
}
