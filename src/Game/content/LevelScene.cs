using System.Numerics;
using Velto.Engine;

namespace Velto;

/// <summary>Builds a level scene: controller and sounds, camera and light, the track of a layout, the lineup and the castle, the runner.</summary>
public static class LevelScene
{
    public const int LineupCount = 55;
    public const float LineupSpacing = 1.5f;

    public static void Build(Scene scene, int levelId, LevelLayout layout)
    {
        var root = new GameObject("Level");

        // controller and sounds
        var gmGo = new GameObject("GameManager", root.transform);
        var gm = gmGo.AddComponent<GameManagerVelto>();
        gm.levelId = levelId;
        var audio = gmGo.AddComponent<AudioManager>();
        audio.hitNormal = Source(gmGo, "hit", 0.7f);
        audio.hitBoss = Source(gmGo, "hitBoss", 0.8f);
        audio.jump = Source(gmGo, "jump", 0.6f);
        audio.skillStart = Source(gmGo, "skill", 0.7f);
        audio.daJian = Source(gmGo, "sword", 0.7f);
        audio.sucess = Source(gmGo, "success", 0.7f);
        audio.jianCiXianJing = Source(gmGo, "spike", 0.7f);
        audio.DeathNormal = Source(gmGo, "death", 0.7f);
        audio.DeathFailDown = Source(gmGo, "fall", 0.7f);
        new GameObject("JiangLiManager", root.transform).AddComponent<JiangLiManager>();

        Environment(root.transform, levelId);

        var track = new GameObject("Track", root.transform);
        Road(track.transform, layout);

        foreach (var e in layout.Enemies)
        {
            var pos = new Vector3(e.X, 0, e.Z);
            if (e.Kind == "elite") TrackPieces.Elite2(track.transform, e.Level, pos);
            else TrackPieces.Small1(track.transform, e.Kind == "red", e.Level, pos);
        }
        foreach (var t in layout.Traps)
        {
            var pos = new Vector3(t.X, 0, t.Z);
            switch (t.Kind)
            {
                case "spikes": TrackPieces.Spikes(track.transform, pos); break;
                case "flame": TrackPieces.Flame(track.transform, pos); break;
                default: TrackPieces.Hammer(track.transform, pos, t.Kind == "hammer-zhong", 60f); break;
            }
        }
        foreach (var m in layout.Mechanisms)
        {
            var pos = new Vector3(m.X, 0, m.Z);
            switch (m.Kind)
            {
                case "spring": TrackPieces.Spring(track.transform, pos, m.A, m.B); break;
                case "launcher": TrackPieces.Launcher(track.transform, pos); break;
                default: TrackPieces.Glider(track.transform, pos); break;
            }
        }
        foreach (var p in layout.Pickups)
        {
            var pos = new Vector3(p.X, 0, p.Z);
            if (p.Kind == "axe") TrackPieces.Axe(track.transform, pos);
            else TrackPieces.Sword(track.transform, pos);
        }

        float end = layout.Length;
        var endGo = new GameObject("EndTrigger", root.transform);
        endGo.transform.localPosition = new Vector3(0, 1.5f, end);
        var endCol = endGo.AddComponent<BoxCollider>();
        endCol.isTrigger = true;
        endCol.size = new Vector3(14, 3, 0.5f);
        endGo.AddComponent<EndTrigger>();
        Look.Box("FinishLine", endGo.transform, new Vector3(0, -1.48f, 0), new Vector3(9.2f, 0.04f, 1f), Look.Mat("Finish", Color.white, Color.Rgb(60, 60, 60)));

        float lineupStart = end + 6f;
        float lineupEnd = lineupStart + LineupCount * LineupSpacing;
        Lineup(root.transform, lineupStart, out var lineup);
        var castle = Castle(root.transform, lineupEnd + 14f);

        var deathGo = new GameObject("DeathPlane", root.transform);
        deathGo.transform.localPosition = new Vector3(0, -8f, (lineupEnd + 40f) * 0.5f);
        var deathCol = deathGo.AddComponent<BoxCollider>();
        deathCol.isTrigger = true;
        deathCol.size = new Vector3(80, 2, lineupEnd + 120f);
        deathGo.AddComponent<DeathPlane>();

        // figures far from the runner sleep until it comes near
        var streamer = gmGo.AddComponent<TrackStreamer>();
        streamer.Take(track.transform, lineup.transform);

        // the runner
        var runnerGo = Templates.Runner.Instantiate(gmGo.transform);
        runnerGo.transform.position = Vector3.Zero;
        gm.player = runnerGo.GetComponentInChildren<PlayerMove>();
    }

    static AudioSource Source(GameObject host, string clip, float volume)
    {
        var go = new GameObject("Sound." + clip, host.transform);
        var s = go.AddComponent<AudioSource>();
        s.clip = Sounds.Get(clip);
        s.volume = volume;
        return s;
    }

    static void Environment(Transform root, int levelId)
    {
        var camGo = new GameObject("Main Camera", root) { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 7.2f, -8.6f);
        camGo.transform.localEulerAngles = new Vector3(30, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.farClipPlane = 135;
        camGo.AddComponent<CameraBrain>();

        var sun = new GameObject("Sun", root);
        sun.transform.localEulerAngles = new Vector3(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.color = Color.Rgb(255, 246, 230);
        light.intensity = 1.05f;

        int theme = (levelId - 1) % 3;
        var sky = theme switch
        {
            0 => (Color.Rgb(70, 150, 240), Color.Rgb(200, 230, 252), Color.Rgb(160, 205, 240)),
            1 => (Color.Rgb(40, 170, 230), Color.Rgb(190, 240, 250), Color.Rgb(120, 210, 230)),
            _ => (Color.Rgb(240, 140, 70), Color.Rgb(255, 215, 160), Color.Rgb(250, 200, 150)),
        };
        RenderSettings.skybox = Material.Sky(sky.Item1, sky.Item2, sky.Item3);
        RenderSettings.fog = true;
        RenderSettings.fogColor = sky.Item2;
        RenderSettings.fogStart = 40f;
        RenderSettings.fogEnd = 130f;
        RenderSettings.ambientSky = Color.Rgb(175, 190, 215);
        RenderSettings.ambientGround = Color.Rgb(110, 100, 95);
    }

    static readonly Color[] RoadColors = { Color.Rgb(88, 150, 235), Color.Rgb(96, 200, 120), Color.Rgb(240, 190, 95) };

    /// <summary>Road pieces tagged as ground, side walls on the bounds layer, and scenery beside the track.
    /// Everything that only looks (stripes, kerbs, trees, blocks) is merged into one mesh per stretch of road.</summary>
    static void Road(Transform track, LevelLayout layout)
    {
        var roadMat = Look.Mat("Road" + layout.Source, RoadColors[Math.Abs(layout.Source.GetHashCode()) % 3]);
        var wallMat = Look.Mat("Wall", Color.Rgb(255, 120, 90));
        var scenery = new Scenery(track);

        // cut the road at gaps and at changes of width
        var cuts = new SortedSet<float> { -12f, layout.Length + 6f + LineupCount * LineupSpacing + 120f };
        foreach (var g in layout.Gaps) { cuts.Add(g.Z0); cuts.Add(g.Z1); }
        foreach (var nr in layout.Narrowings) { cuts.Add(nr.Z0); cuts.Add(nr.Z1); }
        foreach (var br in layout.Bridges) { cuts.Add(br.Z0); cuts.Add(br.Z1); }
        var list = cuts.ToList();
        for (int k = 0; k + 1 < list.Count; k++)
        {
            float z0 = list[k], z1 = list[k + 1];
            float mid = (z0 + z1) * 0.5f;
            if (layout.Gaps.Any(g => mid > g.Z0 && mid < g.Z1)) continue;
            float hw = mid > layout.Length ? 4.5f : layout.HalfWidthAt(mid);
            float len = z1 - z0;
            var piece = Look.Box("Road", track, new Vector3(0, -0.5f, mid), new Vector3(hw * 2 + 1.2f, 1f, len), roadMat);
            piece.tag = AllTarget.Ground;
            piece.AddComponent<BoxCollider>();
            for (float z = z0 + 2f; z < z1 - 1f; z += 6f)
                scenery.Box(new Vector3(0, 0.01f, z), new Vector3(0.25f, 0.02f, 2.5f), Color.Rgb(245, 248, 255));
            if (mid <= layout.Length && layout.IsBridge(mid))
            {
                // a plank bridge over the water: no kerbs, no walls
                for (float z = z0 + 0.6f; z < z1; z += 1.2f)
                    scenery.Box(new Vector3(0, 0.02f, z), new Vector3(hw * 2 + 1.2f, 0.06f, 0.9f), Color.Rgb(190, 140, 90));
                continue;
            }
            foreach (int side in new[] { -1, 1 })
            {
                // kerbs in stretches so each scenery chunk holds its own part
                for (float z = z0; z < z1; z += 40f)
                {
                    float zz1 = MathF.Min(z + 40f, z1);
                    scenery.Box(new Vector3(side * (hw + 0.35f), 0.2f, (z + zz1) * 0.5f), new Vector3(0.5f, 0.4f, zz1 - z), Color.Rgb(250, 250, 250));
                }
                var wall = Look.Box("Wall", track, new Vector3(side * (hw + 0.75f), 0.9f, mid), new Vector3(0.3f, 1.8f, len), wallMat);
                wall.layer = Templates.BoundsLayer;
                wall.AddComponent<BoxCollider>();
            }
        }

        var rnd = new Random(layout.Source.Length * 7919 + (int)layout.Length);
        Look.Box("Water", track, new Vector3(0, -2.5f, layout.Length * 0.5f + 60f), new Vector3(400, 0.2f, layout.Length + 400f), Look.Mat("Water", Color.Rgb(90, 190, 235)));
        var treeMesh = Look.MeshOf("tree", b =>
        {
            b.AddCylinder(new Vector3(0, 0.8f, 0), 0.18f, 1.6f, Color.Rgb(130, 90, 60));
            b.AddCone(new Vector3(0, 2.4f, 0), 1.1f, 2.2f, Color.Rgb(70, 190, 90), null, 7);
            b.AddCone(new Vector3(0, 3.4f, 0), 0.8f, 1.6f, Color.Rgb(90, 210, 110), null, 7);
        });
        for (float z = -5f; z < layout.Length + 140f; z += 9f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                float x = side * (9f + (float)rnd.NextDouble() * 10f);
                if (rnd.NextDouble() < 0.55)
                {
                    float scale = 1.2f + (float)rnd.NextDouble() * 0.8f;
                    var m = MeshBuilder.TRS(new Vector3(x, -2.4f, z + (float)rnd.NextDouble() * 4f), new Vector3(0, (float)rnd.NextDouble() * 360f, 0), new Vector3(scale));
                    scenery.Mesh(treeMesh, m, z);
                }
                else
                {
                    float h = 4f + (float)rnd.NextDouble() * 9f;
                    scenery.Box(new Vector3(x * 1.3f, -2.4f + h * 0.5f, z), new Vector3(3.5f, h, 3.5f), Color.Rgb(230, 236, 245));
                    scenery.Box(new Vector3(x * 1.3f, -2.4f + h + 0.3f, z), new Vector3(3.8f, 0.6f, 3.8f), Color.Rgb(255, 150, 110));
                }
            }
        }
        scenery.Finish();
    }

    /// <summary>Collects static look-only parts into one mesh per 40 units of track.</summary>
    sealed class Scenery
    {
        const float Chunk = 40f;
        readonly Transform parent;
        readonly Dictionary<int, MeshBuilder> chunks = new();

        public Scenery(Transform parent) { this.parent = parent; }

        MeshBuilder For(float z)
        {
            int k = (int)MathF.Floor(z / Chunk);
            if (!chunks.TryGetValue(k, out var b)) chunks[k] = b = new MeshBuilder();
            return b;
        }

        public void Box(Vector3 center, Vector3 size, Color color) => For(center.Z).AddBox(center, size, color);

        public void Mesh(Mesh mesh, Matrix4x4 m, float z) => For(z).AddMesh(mesh, m);

        public void Finish()
        {
            var mat = Look.Mat("Scenery", Color.white);
            foreach (var (k, b) in chunks)
            {
                var go = new GameObject("Scenery" + k, parent);
                Look.Add(go, b.ToMesh("scenery" + k), mat);
            }
        }
    }

    /// <summary>The 55 figures of the end lineup, the boss figures and the ground pieces they stand on.</summary>
    static void Lineup(Transform root, float z0, out EnemiesEndCon con)
    {
        var holder = new GameObject("EnemiesEnd", root);
        holder.transform.localPosition = new Vector3(0, 0, z0);
        for (int k = 0; k < LineupCount; k++)
        {
            // single file down the middle: the show runs the runner straight through every figure
            TrackPieces.Small1(holder.transform, k % 2 == 1, 1, new Vector3(0, 0, k * LineupSpacing), true);
        }
        var bossRoot = new GameObject("Bosses", root);
        float bz = z0 + LineupCount * LineupSpacing + 4f;
        GameObject Boss(string name, Color c, float scale)
        {
            var e = TrackPieces.Figure(name, bossRoot.transform, Enemies.enemyBoss, c, 100, true, scale, true);
            e.transform.localPosition = new Vector3(0, 0, bz);
            var body = e.gameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.isKinematic = false;
            e.gameObject.SetActive(false);
            return e.gameObject;
        }
        var paodaoNormal = Look.Box("PaoDaoNormal", root, new Vector3(0, 0.02f, z0 + 40f), new Vector3(9.2f, 0.04f, 80f), Look.Mat("LineupLane", Color.Rgb(255, 235, 150)));
        var paodaoBoss = Look.Box("PaoDaoBoss", root, new Vector3(0, 0.02f, z0 + 40f), new Vector3(9.2f, 0.04f, 80f), Look.Mat("BossLane", Color.Rgb(255, 150, 150)));
        var normalGround = Look.Box("NormalGround", root, new Vector3(0, -3f, bz + 12f), new Vector3(9.2f, 0.2f, 20f), Look.Mat("NormalGround", Color.Rgb(255, 220, 120)));
        var bossGround = Look.Box("BossGround", root, new Vector3(0, 0.03f, bz), new Vector3(12f, 0.06f, 12f), Look.Mat("BossGround", Color.Rgb(200, 80, 80)));
        con = holder.AddComponent<EnemiesEndCon>();
        con.YellowEnemy1 = Boss("BossYellow", Look.EnemyYellow, 1.6f);
        con.RedEnemy2 = Boss("BossRed", Look.EnemyRed, 1.6f);
        con.RedBigEnemy3 = Boss("BossRedBig", Color.Rgb(180, 30, 40), 1.6f);
        con.Long = Boss("long", Color.Rgb(120, 200, 90), 1.8f);
        con.paodaoNormal = paodaoNormal;
        con.paodaoBoss = paodaoBoss;
        con.normalGround = normalGround;
        con.bossGround = bossGround;
    }

    static ChengBaoPos Castle(Transform root, float z)
    {
        var go = new GameObject("ChengBao", root);
        go.transform.localPosition = new Vector3(0, 0, z);
        var stone = Look.Mat("CastleStone", Color.Rgb(236, 226, 210));
        var roof = Look.Mat("CastleRoof", Color.Rgb(70, 120, 230));
        var doorMat = Look.Mat("CastleDoor", Color.Rgb(150, 95, 55));
        Look.Box("WallL", go.transform, new Vector3(-5.5f, 3.5f, 0), new Vector3(7f, 7f, 2f), stone);
        Look.Box("WallR", go.transform, new Vector3(5.5f, 3.5f, 0), new Vector3(7f, 7f, 2f), stone);
        Look.Box("Lintel", go.transform, new Vector3(0, 6.2f, 0), new Vector3(4f, 1.6f, 2f), stone);
        foreach (int side in new[] { -1, 1 })
        {
            Look.Part("Tower", go.transform, new Vector3(side * 9.5f, 5f, 0), Mesh.Cylinder, stone, null, new Vector3(3.2f, 10f, 3.2f));
            Look.Part("TowerRoof", go.transform, new Vector3(side * 9.5f, 11.4f, 0), Mesh.Cone, roof, null, new Vector3(4f, 3.6f, 4f));
        }
        Look.Part("Keep", go.transform, new Vector3(0, 9.5f, 3f), Mesh.Box, stone, null, new Vector3(6f, 6f, 4f));
        Look.Part("KeepRoof", go.transform, new Vector3(0, 14f, 3f), Mesh.Cone, roof, null, new Vector3(5.5f, 4f, 5.5f));
        Look.Part("Flag", go.transform, new Vector3(0, 17f, 3f), Mesh.Box, Look.Mat("Flag", Look.EnemyRed), null, new Vector3(1.4f, 0.9f, 0.05f));
        var leftDoor = new GameObject("LeftDoor", go.transform);
        leftDoor.transform.localPosition = new Vector3(-2f, 0, -1.05f);
        Look.Box("Panel", leftDoor.transform, new Vector3(1f, 2.7f, 0), new Vector3(2f, 5.4f, 0.25f), doorMat);
        var rightDoor = new GameObject("RightDoor", go.transform);
        rightDoor.transform.localPosition = new Vector3(2f, 0, -1.05f);
        Look.Box("Panel", rightDoor.transform, new Vector3(-1f, 2.7f, 0), new Vector3(2f, 5.4f, 0.25f), doorMat);

        var c = go.AddComponent<ChengBaoPos>();
        c.leftDoor = leftDoor;
        c.rightDoor = rightDoor;
        c.particleLeft = Templates.Fountain("DoorBurstL", go.transform, new Vector3(-3f, 0.5f, -2f), Look.Gold, Color.white, false, 0, false);
        c.particleRight = Templates.Fountain("DoorBurstR", go.transform, new Vector3(3f, 0.5f, -2f), Look.Gold, Color.white, false, 0, false);
        c.particleEndLeft = Templates.Fountain("BossWinL", go.transform, new Vector3(-5f, 0.5f, -6f), Color.Rgb(255, 90, 90), Look.Gold, false, 0, false);
        c.particleEndRight = Templates.Fountain("BossWinR", go.transform, new Vector3(5f, 0.5f, -6f), Color.Rgb(255, 90, 90), Look.Gold, false, 0, false);
        c.particleEndLeftNormal = Templates.Fountain("WinL", go.transform, new Vector3(-5f, 0.5f, -6f), Color.Rgb(80, 200, 255), Look.Gold, false, 0, false);
        c.particleEndRightNormal = Templates.Fountain("WinR", go.transform, new Vector3(5f, 0.5f, -6f), Color.Rgb(255, 120, 220), Look.Gold, false, 0, false);
        var vc = new GameObject("CameraSuccess", go.transform);
        vc.transform.localPosition = new Vector3(0, 4.5f, -26f);
        vc.transform.localEulerAngles = new Vector3(8, 0, 0);
        vc.AddComponent<VirtualCamera>().fieldOfView = 60;
        vc.SetActive(false);
        c.cinemationSuccess = vc;
        return c;
    }
}
