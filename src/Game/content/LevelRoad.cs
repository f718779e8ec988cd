using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>Camera, light, sky and fog of a level, and its road with walls and scenery.</summary>
public static class LevelRoad
{
    public static void Environment(Transform root, int levelId)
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

        int theme = roadTheme = (levelId - 1) % 3;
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
    // the road takes the colour of the level's environment (set by Environment, which runs first)
    static int roadTheme;

    /// <summary>Road pieces tagged as ground, side walls on the bounds layer, and scenery beside the track.
    /// Everything that only looks (stripes, kerbs, trees, blocks) is merged into one mesh per stretch of road.</summary>
    public static void Road(Transform track, LevelLayout layout)
    {
        var roadMat = Look.Mat("Road" + roadTheme, RoadColors[roadTheme]);
        var wallMat = Look.Mat("Wall", Color.Rgb(255, 120, 90));
        var scenery = new Scenery(track);

        // cut the road at gaps and at changes of width
        var cuts = new SortedSet<float> { -12f, layout.Length + 6f + LevelScene.LineupCount * LevelScene.LineupSpacing + 120f };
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
}
