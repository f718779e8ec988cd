/*
 * Defines the ten visual and musical themes of the campaign and lays the chosen one over a
 * finished scene. Worlds.Of turns a level number into a World, which holds the data and grades
 * colours. WorldDressing.Light and Dress then set the light, fog and sky and recolour the props,
 * Weather adds particles to the camera, and WorldGrade treats the track when it starts. Light and
 * Dress have to be done before LightningFlash starts, because it takes the current values as its
 * baseline. Recolouring overwrites mesh colours in place, so it must run once per built level.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>What a world adds over the city, island or desert it dresses.</summary>
[Flags]
public enum WorldProps
{
    /// <summary>
    /// The values are single bits, so a world can join several with | and a test reads (Props &amp;
    /// X) != 0. Storm, for instance, holds Rain | Lightning, 16 + 32 = 48.
    /// </summary>
    None = 0,
    /// <summary>White on every upward face, a snowy ground, falling flakes.</summary>
    Snow = 1,
    /// <summary>Foliage turns orange, red and yellow.</summary>
    Autumn = 2,
    /// <summary>Foliage turns pink and white.</summary>
    Blossom = 4,
    /// <summary>Lit windows and street lamps that glow.</summary>
    Lamps = 8,
    /// <summary>Rain streaks past the camera.</summary>
    Rain = 16,
    /// <summary>The sky flashes white every few seconds.</summary>
    Lightning = 32,
    /// <summary>Drifting sparks or fireflies.</summary>
    Sparks = 64,
}

/// <summary>How a world's music is written: tempo, key, mode, progressions and voices.</summary>
public sealed record WorldMusic(
    float Bpm,
    int Root,               // semitones above C
    bool Minor,
    int[] VerseChords,      // scale degrees, one per bar, repeated over a section
    int[] ChorusChords,
    int[] BridgeChords,
    int LeadWave,           // 0 sine, 1 triangle, 2 square, 3 saw
    float LeadCutoff,
    float Drive,            // 0 gentle .. 1 busy drums
    int Seed);

/// <summary>One world of twenty levels: its name, its light and colours over the drawn environment, its props and its music.</summary>
public sealed class World
{
    /// <summary>
    /// Must equal the world's position in Worlds.All. It also drives behaviour: 0 means leave the
    /// scene undressed, and 9 picks the orange sparks.
    /// </summary>
    public int Index { get; init; }
    /// <summary>Short key: "world.KEY" is its name in the text table.</summary>
    public string Key { get; init; } = "";
    public string NameKey => "world." + Key;

    public Color SkyTop { get; init; }
    public Color SkyHorizon { get; init; }
    public Color SkyBottom { get; init; }
    /// <summary>How much of the environment's own sky gives way to the world's (0 keeps it, 1 replaces it).</summary>
    public float SkyWeight { get; init; } = 0.8f;

    public Color LightColor { get; init; } = Color.Rgb(255, 246, 230);
    public float LightIntensity { get; init; } = 1.05f;
    /// <summary>Sun pitch and yaw in degrees.</summary>
    public Vector2 LightAngles { get; init; } = new(50, -35);
    public Color AmbientSky { get; init; } = Color.Rgb(175, 190, 215);
    public Color AmbientGround { get; init; } = Color.Rgb(110, 100, 95);
    /// <summary>
    /// Distances at which the fog begins and is full; start must stay below end. Storm, at 15 to
    /// 90, is the thickest.
    /// </summary>
    public float FogStart { get; init; } = 40f;
    public float FogEnd { get; init; } = 130f;

    /// <summary>Colour grade of every prop: saturation, a per-channel multiply, then a mix towards a tint.</summary>
    public float Saturation { get; init; } = 1f;
    public Color Multiply { get; init; } = Color.white;
    public Color Tint { get; init; } = Color.white;
    /// <summary>
    /// Left out, this is 0 and Tint has no effect at all, whatever its colour.
    /// </summary>
    public float TintMix { get; init; }

    /// <summary>The road's colour, mixed with the environment's own by <see cref="RoadMix"/>.</summary>
    public Color Road { get; init; } = Color.Rgb(88, 150, 235);
    /// <summary>
    /// 0 keeps the environment's road, 1 replaces it with Road.
    /// </summary>
    public float RoadMix { get; init; }

    public WorldProps Props { get; init; }
    /// <summary>
    /// Has no usable default; an entry that leaves it out compiles but holds null.
    /// </summary>
    public WorldMusic Music { get; init; } = null!;

    public string Name => Texts.Get(NameKey);

    /// <summary>"World 3 · Autumn" in the current language.</summary>
    public string Label => Texts.Format("world.label", Index + 1, Name);

    /// <summary>The name of this world's music clip.</summary>
    public string MusicName => "music." + Key;

    /// <summary>
    /// Cache from input colour to graded colour. It can't go stale, because the grading properties
    /// are fixed once the world is created.
    /// </summary>
    readonly Dictionary<Color, Color> graded = new();

    /// <summary>The graded colour; props use a small palette, so each colour is graded once.</summary>
    public Color Grade(Color c)
    {
        // The worlds are static and shared, so scenes built on different threads may grade at
        // once, and a Dictionary does not stand concurrent writes.
        lock (graded)
        {
            if (graded.TryGetValue(c, out var g)) return g;
            g = GradeOf(c);
            // The cap bounds memory. Past 4096 colours the result is still right, just worked out
            // again on every call.
            if (graded.Count < 4096) graded[c] = g;
            return g;
        }
    }

    /// <summary>
    /// Order matters: saturation first, then the multiply, then the tint, then a clamp to 0..1. In
    /// the snow world pure red has l = 0.3; at saturation 0.6 it becomes (0.72, 0.12, 0.12), and
    /// the multiply brings it to about (0.64, 0.11, 0.12).
    /// </summary>
    Color GradeOf(Color c)
    {
        // Brightness as the eye weighs it, green most and blue least, so that fading the colour
        // keeps its apparent lightness.
        float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var g = Color.Lerp(new Color(l, l, l, c.a), c, Saturation);
        g = new Color(g.r * Multiply.r, g.g * Multiply.g, g.b * Multiply.b, c.a);
        g = Color.Lerp(g, Tint, TintMix);
        // Takes the alpha from the input, since the mix towards Tint may have shifted it.
        return new Color(MathX.Clamp01(g.r), MathX.Clamp01(g.g), MathX.Clamp01(g.b), c.a);
    }

    /// <summary>
    /// Mixes first and grades after, so the world's own Road colour goes through the grade as well
    /// and does not appear exactly as written.
    /// </summary>
    public Color RoadFrom(Color environmentRoad) => Grade(Color.Lerp(environmentRoad, Road, RoadMix));

    /// <summary>The environment's sky under this world's.</summary>
    public Material SkyOver(Material? environment)
    {
        // Without an environment sky the world's own stands in. It is still graded before the mix,
        // so the result can differ a little from the plain world colours.
        var e = environment ?? Material.Sky(SkyTop, SkyHorizon, SkyBottom);
        return Material.Sky(
            Color.Lerp(Grade(e.skyTop), SkyTop, SkyWeight),
            Color.Lerp(Grade(e.skyHorizon), SkyHorizon, SkyWeight),
            Color.Lerp(Grade(e.skyBottom), SkyBottom, SkyWeight));
    }
}

/// <summary>The ten worlds of the campaign, twenty levels each.</summary>
public static class Worlds
{
    public const int LevelsPerWorld = 20;
    public const int Count = 10;

    /// <summary>The world index of a level: levels 1–20 are world 0; levels past 200 stay in the last world.</summary>
    public static int IndexOf(int level) => Math.Clamp((level - 1) / LevelsPerWorld, 0, Count - 1);

    /// <summary>
    /// Integer division does the grouping: level 20 gives 19 / 20 = 0, level 21 gives 1, level 200
    /// gives 9. Level 0 and below are clamped to the first world.
    /// </summary>
    public static World Of(int level) => All[IndexOf(level)];

    /// <summary>
    /// Must stay above All: static fields are initialised in the order they are written, and below
    /// it these would still be null when the first world is built. Degrees count from 0, so with
    /// root C in major, Pop runs C, A minor, F, G.
    /// </summary>
    static readonly int[] Pop = { 0, 5, 3, 4 }, PopB = { 3, 4, 0, 5 }, Bridge4 = { 5, 3, 1, 4 };

    /// <summary>
    /// Order is the campaign's order, and the length must match Count, since Of uses the level's
    /// index directly. Members an entry leaves out keep World's defaults.
    /// </summary>
    public static readonly World[] All =
    {
        new()
        {
            // The plain world: Dress and WorldGrade both leave early for index 0, so its grade,
            // props and sky would not show there even if they were filled in. Light has no such
            // exit and applies its values.
            Index = 0, Key = "sunny",
            SkyTop = Color.Rgb(70, 150, 240), SkyHorizon = Color.Rgb(200, 230, 252), SkyBottom = Color.Rgb(160, 205, 240), SkyWeight = 0f,
            Music = new(112, 0, false, Pop, PopB, Bridge4, 1, 3000, 0.6f, 1),
        },
        new()
        {
            Index = 1, Key = "spring",
            SkyTop = Color.Rgb(150, 170, 245), SkyHorizon = Color.Rgb(255, 222, 236), SkyBottom = Color.Rgb(250, 210, 225), SkyWeight = 0.75f,
            LightColor = Color.Rgb(255, 236, 240), LightIntensity = 1.0f, LightAngles = new(55, 20),
            AmbientSky = Color.Rgb(215, 190, 215), AmbientGround = Color.Rgb(130, 110, 120),
            Saturation = 0.9f, Tint = Color.Rgb(255, 225, 240), TintMix = 0.12f,
            Road = Color.Rgb(225, 95, 150), RoadMix = 0.85f,
            Props = WorldProps.Blossom,
            Music = new(104, 7, false, new[] { 0, 3, 4, 0 }, new[] { 5, 3, 0, 4 }, new[] { 1, 4, 5, 4 }, 0, 2600, 0.4f, 2),
        },
        new()
        {
            Index = 2, Key = "dusk",
            SkyTop = Color.Rgb(70, 60, 150), SkyHorizon = Color.Rgb(255, 150, 90), SkyBottom = Color.Rgb(240, 120, 90), SkyWeight = 0.9f,
            LightColor = Color.Rgb(255, 170, 100), LightIntensity = 1.1f, LightAngles = new(22, 60),
            AmbientSky = Color.Rgb(150, 110, 150), AmbientGround = Color.Rgb(110, 70, 60),
            FogStart = 35f, FogEnd = 125f,
            Saturation = 0.95f, Multiply = Color.Rgb(255, 215, 190), Tint = Color.Rgb(255, 140, 90), TintMix = 0.12f,
            Road = Color.Rgb(150, 90, 190), RoadMix = 0.7f,
            Music = new(100, 9, true, new[] { 0, 5, 2, 6 }, new[] { 3, 0, 4, 4 }, new[] { 5, 6, 3, 4 }, 3, 1800, 0.55f, 3),
        },
        new()
        {
            Index = 3, Key = "autumn",
            SkyTop = Color.Rgb(90, 140, 200), SkyHorizon = Color.Rgb(250, 225, 175), SkyBottom = Color.Rgb(235, 200, 150), SkyWeight = 0.75f,
            LightColor = Color.Rgb(255, 220, 170), LightIntensity = 1.05f, LightAngles = new(40, -60),
            AmbientSky = Color.Rgb(190, 170, 150), AmbientGround = Color.Rgb(120, 90, 60),
            Saturation = 0.95f, Multiply = Color.Rgb(255, 235, 210),
            Road = Color.Rgb(205, 110, 60), RoadMix = 0.75f,
            Props = WorldProps.Autumn,
            Music = new(96, 2, false, new[] { 0, 4, 5, 3 }, new[] { 3, 0, 3, 4 }, new[] { 5, 4, 3, 4 }, 1, 2200, 0.45f, 4),
        },
        new()
        {
            Index = 4, Key = "night",
            SkyTop = Color.Rgb(8, 12, 40), SkyHorizon = Color.Rgb(40, 50, 105), SkyBottom = Color.Rgb(25, 30, 70), SkyWeight = 0.95f,
            LightColor = Color.Rgb(150, 170, 255), LightIntensity = 0.55f, LightAngles = new(60, 30),
            AmbientSky = Color.Rgb(75, 85, 150), AmbientGround = Color.Rgb(40, 35, 60),
            FogStart = 30f, FogEnd = 120f,
            Saturation = 0.8f, Multiply = Color.Rgb(200, 205, 240),
            Road = Color.Rgb(30, 36, 85), RoadMix = 0.85f,
            Props = WorldProps.Lamps,
            Music = new(92, 4, true, new[] { 0, 5, 3, 4 }, new[] { 5, 3, 0, 6 }, new[] { 3, 4, 5, 4 }, 0, 1600, 0.35f, 5),
        },
        new()
        {
            Index = 5, Key = "dawn",
            SkyTop = Color.Rgb(120, 150, 210), SkyHorizon = Color.Rgb(255, 205, 180), SkyBottom = Color.Rgb(235, 215, 215), SkyWeight = 0.85f,
            LightColor = Color.Rgb(255, 210, 190), LightIntensity = 0.95f, LightAngles = new(18, -70),
            AmbientSky = Color.Rgb(200, 195, 215), AmbientGround = Color.Rgb(120, 110, 120),
            FogStart = 18f, FogEnd = 95f,
            Saturation = 0.75f, Tint = Color.Rgb(255, 220, 210), TintMix = 0.2f,
            Road = Color.Rgb(240, 172, 150), RoadMix = 0.8f,
            Props = WorldProps.Sparks,
            Music = new(108, 5, false, new[] { 0, 2, 3, 4 }, new[] { 3, 4, 5, 0 }, new[] { 1, 5, 3, 4 }, 1, 2800, 0.5f, 6),
        },
        new()
        {
            Index = 6, Key = "snow",
            SkyTop = Color.Rgb(150, 185, 225), SkyHorizon = Color.Rgb(230, 238, 248), SkyBottom = Color.Rgb(220, 230, 242), SkyWeight = 0.85f,
            LightColor = Color.Rgb(240, 245, 255), LightIntensity = 0.8f, LightAngles = new(45, -20),
            AmbientSky = Color.Rgb(172, 178, 192), AmbientGround = Color.Rgb(140, 145, 160),
            FogStart = 25f, FogEnd = 115f,
            Saturation = 0.6f, Multiply = Color.Rgb(225, 232, 250),
            Road = Color.Rgb(188, 192, 208), RoadMix = 0.9f,
            Props = WorldProps.Snow,
            Music = new(100, 2, true, new[] { 0, 3, 6, 2 }, new[] { 5, 3, 4, 0 }, new[] { 3, 5, 6, 4 }, 0, 3200, 0.4f, 7),
        },
        new()
        {
            Index = 7, Key = "storm",
            SkyTop = Color.Rgb(45, 50, 65), SkyHorizon = Color.Rgb(110, 118, 130), SkyBottom = Color.Rgb(85, 90, 100), SkyWeight = 0.95f,
            LightColor = Color.Rgb(185, 195, 215), LightIntensity = 0.7f, LightAngles = new(65, 10),
            AmbientSky = Color.Rgb(120, 128, 145), AmbientGround = Color.Rgb(60, 62, 70),
            FogStart = 15f, FogEnd = 90f,
            Saturation = 0.55f, Multiply = Color.Rgb(200, 205, 215),
            Road = Color.Rgb(62, 76, 92), RoadMix = 0.85f,
            Props = WorldProps.Rain | WorldProps.Lightning,
            Music = new(120, 4, true, new[] { 0, 0, 5, 6 }, new[] { 3, 4, 0, 0 }, new[] { 5, 6, 3, 4 }, 3, 1500, 0.9f, 8),
        },
        new()
        {
            Index = 8, Key = "aurora",
            SkyTop = Color.Rgb(40, 20, 90), SkyHorizon = Color.Rgb(60, 200, 160), SkyBottom = Color.Rgb(20, 60, 80), SkyWeight = 0.95f,
            LightColor = Color.Rgb(140, 255, 210), LightIntensity = 0.6f, LightAngles = new(55, -40),
            AmbientSky = Color.Rgb(90, 140, 170), AmbientGround = Color.Rgb(40, 50, 80),
            FogStart = 30f, FogEnd = 125f,
            Saturation = 0.7f, Multiply = Color.Rgb(200, 230, 240),
            Road = Color.Rgb(25, 95, 105), RoadMix = 0.8f,
            Props = WorldProps.Snow | WorldProps.Lamps,
            Music = new(96, 11, false, new[] { 0, 4, 5, 3 }, new[] { 3, 4, 1, 5 }, new[] { 5, 3, 0, 4 }, 0, 2000, 0.4f, 9),
        },
        new()
        {
            Index = 9, Key = "ember",
            SkyTop = Color.Rgb(60, 15, 30), SkyHorizon = Color.Rgb(240, 80, 40), SkyBottom = Color.Rgb(150, 40, 30), SkyWeight = 0.95f,
            LightColor = Color.Rgb(255, 130, 80), LightIntensity = 1.0f, LightAngles = new(30, 45),
            AmbientSky = Color.Rgb(150, 80, 80), AmbientGround = Color.Rgb(80, 30, 25),
            FogStart = 28f, FogEnd = 115f,
            Saturation = 0.8f, Multiply = Color.Rgb(240, 190, 170), Tint = Color.Rgb(120, 30, 20), TintMix = 0.15f,
            Road = Color.Rgb(60, 45, 55), RoadMix = 0.75f,
            Props = WorldProps.Sparks | WorldProps.Lamps,
            Music = new(116, 9, true, new[] { 0, 6, 5, 4 }, new[] { 5, 3, 6, 0 }, new[] { 3, 4, 5, 4 }, 3, 2400, 0.85f, 10),
        },
    };
}

/// <summary>Lays a world over an environment once it is placed: sky, light, fog, colour grade and props.</summary>
public static class WorldDressing
{
    static readonly Color Glass = Color.Rgb(90, 130, 190);
    static readonly Color SnowWhite = Color.Rgb(245, 249, 255);
    static readonly Color[] AutumnLeaves = { Color.Rgb(240, 140, 40), Color.Rgb(215, 75, 40), Color.Rgb(245, 195, 60), Color.Rgb(190, 105, 45) };
    static readonly Color[] BlossomLeaves = { Color.Rgb(255, 170, 205), Color.Rgb(255, 205, 225), Color.Rgb(245, 140, 185), Color.Rgb(255, 240, 245) };

    /// <summary>Sets the scene's light, ambient and fog distances for <paramref name="w"/>.</summary>
    public static void Light(World w, Light sun)
    {
        // X is the pitch and Y the yaw; a low pitch such as dusk's 22 gives long, slanting light.
        sun.transform.localEulerAngles = new Vector3(w.LightAngles.X, w.LightAngles.Y, 0);
        sun.color = w.LightColor;
        sun.intensity = w.LightIntensity;
        RenderSettings.ambientSky = w.AmbientSky;
        RenderSettings.ambientGround = w.AmbientGround;
        RenderSettings.fogStart = w.FogStart;
        RenderSettings.fogEnd = w.FogEnd;
    }

    /// <summary>Grades every prop of <paramref name="env"/> and adds the world's props; the sky and fog follow the world.</summary>
    public static GameObject Dress(GameObject env, World w, float length, float halfWidth, Material environmentSky)
    {
        // The first world shows the environment as it was built, so its sky, fog colour and meshes
        // are not touched.
        if (w.Index == 0) return env;
        var sky = w.SkyOver(environmentSky);
        // Fog takes the horizon's colour so that distant props fade into the sky without a visible
        // edge.
        RenderSettings.skybox = sky;
        RenderSettings.fogColor = sky.skyHorizon;
        // the environment applies its atmosphere when it wakes, which may come later
        if (env.GetComponent<Atmosphere>() is { } air)
        {
            air.fogColor = sky.skyHorizon;
            // An atmosphere without a sky of its own is left that way; filling it in would change
            // what it does on waking.
            if (air.sky != null) air.sky = sky;
        }

        var glow = new Glow(env.transform);
        // Includes inactive children, so props that appear later are already graded. The new lamps
        // and glow parts are made after this loop, which keeps their colours out of the grade.
        foreach (var r in env.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mat = r.material;
            var mesh = r.mesh;
            // merged meshes carry their colours per vertex; a plain shape takes a graded material
            if (mesh != null && mesh.colors != null && !IsShared(mesh)) Recolour(mesh, w, r.transform, glow);
            else if (mat != null && !mat.unlit)
            {
                var c = mat.color;
                // Snow goes on the ground before grading, so the white takes on the world's tone.
                // On merged meshes it is the other way round: the snow goes over the graded
                // colour.
                if (r.gameObject.name == "Ground" && (w.Props & WorldProps.Snow) != 0) c = Color.Lerp(c, SnowWhite, 0.75f);
                // The world's key in the name keeps the graded materials of different worlds
                // apart.
                r.material = Look.Mat(mat.name + "." + w.Key, w.Grade(c));
            }
        }
        if ((w.Props & WorldProps.Lamps) != 0) Lamps(glow, length, halfWidth);
        // Last step, since both the lit windows from Recolour and the lamp heads from Lamps must
        // have been collected.
        glow.Finish();
        return env;
    }

    /// <summary>Built-in shapes are shared by every scene; only a level's own merged meshes are recoloured.</summary>
    static bool IsShared(Mesh m) => ReferenceEquals(m, Mesh.Box) || ReferenceEquals(m, Mesh.Sphere) || ReferenceEquals(m, Mesh.Cylinder)
        || ReferenceEquals(m, Mesh.Capsule) || ReferenceEquals(m, Mesh.Cone) || ReferenceEquals(m, Mesh.Plane) || ReferenceEquals(m, Mesh.Quad);

    /// <summary>
    /// Rewrites a merged mesh's vertex colours in three steps: find the windows, swap the leaf
    /// colours, then grade and add snow. A mesh used by two renderers would be graded twice, so it
    /// expects each one to have a single user.
    /// </summary>
    static void Recolour(Mesh mesh, World w, Transform at, Glow glow)
    {
        var cols = mesh.colors!;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        bool snow = (w.Props & WorldProps.Snow) != 0, autumn = (w.Props & WorldProps.Autumn) != 0;
        bool blossom = (w.Props & WorldProps.Blossom) != 0, lamps = (w.Props & WorldProps.Lamps) != 0;
        var tris = mesh.triangles;
        // Must run before the colour loop: windows are recognised by their raw Glass colour, which
        // grading changes.
        if (lamps)
        {
            // windows facing the road light up, three in four
            var l2w = at.localToWorldMatrix;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // The first corner's colour stands for the triangle. Without normals there is no
                // telling which way a window faces, so none are lit.
                if (!Near(cols[a], Glass) || norms == null) continue;
                var n = norms[a];
                var p = verts[a];
                // Keeps faces turned sideways and towards x = 0, the middle of the road. At x = 8
                // a normal of -1 gives -8 and passes; a normal of +1 gives 8 and is skipped.
                if (MathF.Abs(n.X) < 0.9f || n.X * p.X > 0) continue;
                var centre = (verts[a] + verts[b] + verts[c]) / 3f;
                // The choice depends on position alone, so a given window is lit or dark the same
                // way whenever the level is built.
                if (Hash(centre, 2.1f) % 4 == 0) continue;
                // Lifts the lit copy slightly off the pane; in the same plane the two would
                // flicker against each other.
                var off = n * 0.03f;
                glow.Triangle(Vector3.Transform(verts[a] + off, l2w), Vector3.Transform(verts[b] + off, l2w), Vector3.Transform(verts[c] + off, l2w),
                    Hash(centre, 5f) % 3 == 0 ? Color.Rgb(255, 240, 200) : Color.Rgb(255, 205, 110));
            }
        }
        for (int i = 0; i < cols.Length; i++)
        {
            var c = cols[i];
            // Tested on the ungraded colour, as grading could push a green past the limits of
            // IsLeaf.
            if ((autumn || blossom) && IsLeaf(c))
            {
                var pick = autumn ? AutumnLeaves : BlossomLeaves;
                // Vertices in the same 2.5 unit cell get the same leaf colour, so foliage changes
                // in clumps and not vertex by vertex.
                c = pick[Hash(verts[i], 2.5f) % pick.Length];
            }
            c = w.Grade(c);
            // An upward normal part above 0.55 means slopes up to about 57 degrees from level
            // carry snow. The remaining tenth of the graded colour keeps some difference between
            // props.
            if (snow && norms != null && norms[i].Y > 0.55f) c = Color.Lerp(c, SnowWhite, 0.9f);
            cols[i] = c;
        }
        mesh.colors = cols;
    }

    /// <summary>
    /// Green must clearly lead both other channels: (0.3, 0.6, 0.2) passes, as 0.6 beats 0.36 and
    /// 0.22, while a grey with equal channels fails.
    /// </summary>
    static bool IsLeaf(Color c) => c.g > c.r * 1.2f && c.g > c.b * 1.1f;

    /// <summary>
    /// The three differences together must stay under 0.02, about 5 steps of 255. Alpha is ignored.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;

    /// <summary>A stable small hash of a position on a grid of <paramref name="cell"/> units.</summary>
    internal static int Hash(Vector3 p, float cell)
    {
        // The products may overflow, and the wrapped value is what is wanted, even in a build that
        // checks arithmetic.
        unchecked
        {
            // Floor, not a cast, so that cells stay the same size across zero: with a cell of 2.5,
            // x = 1 falls in cell 0 and x = -1 in cell -1, where a cast would put both in 0.
            int h = (int)MathF.Floor(p.X / cell) * 73856093 ^ (int)MathF.Floor(p.Y / cell) * 19349663 ^ (int)MathF.Floor(p.Z / cell) * 83492791;
            // Folds high bits into the low ones, which the callers' small remainders depend on,
            // and clears the sign so a remainder can be used as an array index.
            return (h ^ (h >> 13)) & 0x7fffffff;
        }
    }

    /// <summary>Street lamps beside the road: dark posts, glowing heads.</summary>
    static void Lamps(Glow glow, float length, float halfWidth)
    {
        var post = new LevelRoad.Scenery(glow.Parent, "LampPosts");
        var dark = Color.Rgb(60, 62, 75);
        // Posts stand 18 apart on each side, with the right side shifted by 9, so they alternate.
        // For a length of 40 the left ones are at -6, 12 and 30, the right ones at 3, 21 and 39.
        // The shift can carry a right-hand post past the end of the track.
        for (float z = -6f; z < length; z += 18f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Multiplying by side mirrors the lamp; subtracting side times an offset always
                // moves towards the road. With a half width of 4 the right post is at x 5.7 and
                // its head at 4.55.
                float x = side * (halfWidth + 1.7f), zz = z + (side > 0 ? 9f : 0f);
                post.Box(new Vector3(x, 0.9f, zz), new Vector3(0.22f, 6.6f, 0.22f), dark);
                post.Box(new Vector3(x - side * 0.6f, 4.2f, zz), new Vector3(1.3f, 0.16f, 0.22f), dark);
                // The head goes to the glow mesh and not to the posts' scenery, because it is
                // drawn unlit.
                glow.At(zz).AddSphere(new Vector3(x - side * 1.15f, 4.0f, zz), new Vector3(0.6f, 0.38f, 0.6f), Color.Rgb(255, 230, 150), null, 8, 3);
            }
        }
        post.Finish();
    }

    /// <summary>Unlit parts (lit windows, lamp heads), merged per stretch of track like the scenery.</summary>
    sealed class Glow
    {
        /// <summary>
        /// Length of track merged into one object, a balance between few objects and being able to
        /// leave out those far from view.
        /// </summary>
        const float Chunk = 40f;
        public readonly Transform Parent;
        /// <summary>
        /// Parts already in the parent's space, by stretch; lamp heads are added here through At.
        /// </summary>
        readonly Dictionary<int, MeshBuilder> chunks = new();
        /// <summary>
        /// Lit windows in world space, kept until Finish turns them into the parent's space.
        /// </summary>
        readonly List<(Vector3, Vector3, Vector3, Color)> loose = new();

        public Glow(Transform parent) => Parent = parent;

        public MeshBuilder At(float z)
        {
            // Floor gives stretches before zero their own keys: z 39 is in 0, z 40 in 1 and z -6
            // in -1.
            int k = (int)MathF.Floor(z / Chunk);
            if (!chunks.TryGetValue(k, out var b)) chunks[k] = b = new MeshBuilder();
            return b;
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color col) => loose.Add((a, b, c, col));

        /// <summary>
        /// Turns all that was collected into objects, one for each stretch that has any geometry.
        /// Call it once, at the end: nothing is cleared, so a second call would build everything
        /// again.
        /// </summary>
        public void Finish()
        {
            // White, since the parts carry their colours in the vertices.
            var mat = Look.Mat("Glow", Color.white, null, true);
            // The new objects sit under the parent, whose transform would otherwise be applied to
            // the windows a second time. A parent matrix without an inverse, such as a zero scale,
            // falls back to identity.
            var inv = Matrix4x4.Invert(Parent.localToWorldMatrix, out var m) ? m : Matrix4x4.Identity;
            var tris = new Dictionary<int, List<(Vector3, Vector3, Vector3, Color)>>();
            foreach (var t in loose)
            {
                // The first corner decides, so a triangle that crosses a border stays whole in one
                // stretch.
                int k = (int)MathF.Floor(t.Item1.Z / Chunk);
                if (!tris.TryGetValue(k, out var l)) tris[k] = l = new();
                l.Add((Vector3.Transform(t.Item1, inv), Vector3.Transform(t.Item2, inv), Vector3.Transform(t.Item3, inv), t.Item4));
            }
            // A stretch may have lamp heads, windows or both, hence the union of the keys; without
            // heads the windows go into an empty mesh.
            foreach (var k in chunks.Keys.Union(tris.Keys).ToList())
            {
                var mesh = chunks.TryGetValue(k, out var b) ? b.ToMesh("glow" + k) : new Mesh("glow" + k);
                if (tris.TryGetValue(k, out var l)) Append(mesh, l);
                if (mesh.vertexCount == 0) continue;
                var go = new GameObject("Glow" + k, Parent);
                Look.Add(go, mesh, mat);
            }
        }

        /// <summary>
        /// Adds triangles to a mesh by copying its arrays into lists and writing them back. Corners
        /// are not shared between triangles, so each keeps a flat normal and a colour of its own.
        /// </summary>
        static void Append(Mesh mesh, List<(Vector3, Vector3, Vector3, Color)> list)
        {
            var v = new List<Vector3>(mesh.vertices);
            // Missing colours or normals are filled with default values up to the vertex count, so
            // that the lists stay in step and the new entries line up with their vertices.
            var c = new List<Color>(mesh.colors ?? new Color[mesh.vertexCount]);
            var n = new List<Vector3>(mesh.normals ?? new Vector3[mesh.vertexCount]);
            var t = new List<int>(mesh.triangles);
            foreach (var (a, b, d, col) in list)
            {
                // Index of the first new corner, taken before the corners are added; with 24
                // vertices present the triangle becomes 24, 25, 26.
                int i = v.Count;
                v.Add(a); v.Add(b); v.Add(d);
                var nn = Vector3.Normalize(Mesh.FaceNormal(a, b, d));
                n.Add(nn); n.Add(nn); n.Add(nn);
                c.Add(col); c.Add(col); c.Add(col);
                t.Add(i); t.Add(i + 1); t.Add(i + 2);
            }
            mesh.vertices = v.ToArray();
            mesh.normals = n.ToArray();
            mesh.colors = c.ToArray();
            mesh.triangles = t.ToArray();
        }
    }

    /// <summary>Rain, snowflakes or sparks around the camera, and lightning, for worlds that have them; only where the scene is drawn.</summary>
    public static void Weather(World w, Transform camera)
    {
        if (!Runtime.Current.Render.seen) return;
        // Rain wins over snow: a world with both flags would get rain alone.
        if ((w.Props & WorldProps.Rain) != 0)
            Fall(camera, "Rain", 220, new FloatRange(22f, 28f), new FloatRange(0.5f, 0.7f), new Color(0.8f, 0.87f, 1f, 0.7f),
                Look.MeshOf("rainStreak", b => b.AddBox(Vector3.Zero, new Vector3(0.07f, 1.8f, 0.07f), Color.white)));
        else if ((w.Props & WorldProps.Snow) != 0)
            Fall(camera, "Snowfall", 120, new FloatRange(2.5f, 4f), new FloatRange(2.5f, 3.5f), new Color(1, 1, 1, 0.9f),
                Look.MeshOf("snowFlake", b => b.AddBox(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), Color.white)));
        // Tested apart from rain and snow, so sparks can go along with either.
        if ((w.Props & WorldProps.Sparks) != 0)
            Fall(camera, "Sparks", 60, new FloatRange(0.6f, 1.4f), new FloatRange(3f, 4.5f), w.Index == 9 ? new Color(1f, 0.55f, 0.2f, 0.9f) : new Color(1f, 0.95f, 0.7f, 0.8f),
                Look.MeshOf("spark", b => b.AddBox(Vector3.Zero, new Vector3(0.08f, 0.08f, 0.08f), Color.white)));
        // Placed on the camera's object, so the lightning lives and ends with it.
        if ((w.Props & WorldProps.Lightning) != 0) camera.gameObject.AddComponent<LightningFlash>();
    }

    /// <summary>Particles falling through a box in front of the camera.</summary>
    static void Fall(Transform camera, string name, int max, FloatRange speed, FloatRange life, Color color, Mesh mesh)
    {
        var go = new GameObject(name, camera);
        // a box emits along its up axis; under the camera's 30 degree pitch this turns it straight down,
        // a slab about nine units over the road, from just ahead of the runner on
        go.transform.localPosition = new Vector3(0, 10f, 13.4f);
        go.transform.localEulerAngles = new Vector3(150, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.maxParticles = max;
        // Dividing by the longest life keeps the live count within the maximum, so emission never
        // stalls in gaps. Rain gives 220 / 0.7, about 314 a second, and snow 120 / 3.5, about 34.
        ps.rateOverTime = max / life.max;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = new FloatRange(0.8f, 1.2f);
        ps.startColor = color;
        ps.startColor2 = color.WithAlpha(color.a * 0.7f);
        ps.shape = ParticleShape.Box;
        ps.shapeBoxSize = new Vector3(22f, 2f, 22f);
        // Particles move with the camera, so the box around the view stays filled however fast the
        // runner goes.
        ps.simulationSpace = SimulationSpace.Local;
        ps.randomRotation = false;
        ps.rotationSpeed = new FloatRange(0f);
        ps.fadeOut = true;
        ps.mesh = mesh;
        ps.material = Look.Mat("Weather" + name, Color.white, null, true);
        // weather never takes the game's random draws, so a seeded level plays the same in every world
        ps.ownRandom = new Random(name.Length * 977 + max);
    }
}

/// <summary>Grades the track's own look (walls, kerbs, stripes, planks) once the level is built.</summary>
public sealed class WorldGrade : Behaviour
{
    /// <summary>
    /// To be set before Start runs; left null, the track keeps its own colours.
    /// </summary>
    public World? world;

    protected override void Start()
    {
        // Looked up at Start, when the track has been built under this object; without a child of
        // that name nothing is done.
        var track = transform.Find("Track");
        if (world == null || world.Index == 0 || track == null) return;
        bool snow = (world.Props & WorldProps.Snow) != 0;
        foreach (var r in track.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mesh = r.mesh;
            // Walls take three tenths of the world's road colour before the grade, so that they
            // match the road they border.
            if (r.gameObject.name == "Wall" && r.material != null)
                r.material = Look.Mat(r.material.name + "." + world.Key, world.Grade(Color.Lerp(r.material.color, world.Road, 0.3f)));
            else if (r.gameObject.name.StartsWith("Scenery") && mesh?.colors != null)
            {
                var cols = mesh.colors;
                var norms = mesh.normals;
                for (int i = 0; i < cols.Length; i++)
                {
                    var c = world.Grade(cols[i]);
                    // Same slope limit as for the props, but a thinner cover, 0.8 in place of 0.9,
                    // which leaves more of the track's own colours visible.
                    if (snow && norms != null && norms[i].Y > 0.55f) c = Color.Lerp(c, Color.Rgb(245, 249, 255), 0.8f);
                    cols[i] = c;
                }
                mesh.colors = cols;
            }
        }
    }
}

/// <summary>Now and then the sky, the light and the ambient flash white for a moment, twice in quick succession.</summary>
public sealed class LightningFlash : Behaviour
{
    /// <summary>
    /// Both count down in seconds: wait to the next flash, flash to the end of the current one. The
    /// first strike comes after about 3 seconds.
    /// </summary>
    float wait = 3f, flash;
    /// <summary>
    /// Flashes left in the current strike, including the one showing; 0 means the next one opens a
    /// new strike.
    /// </summary>
    int flashes;
    /// <summary>
    /// Own generator with a fixed seed: the gaps are the same in every run, and the game's random
    /// draws are not disturbed.
    /// </summary>
    readonly Random random = new(7);
    Light? sun;
    float baseIntensity;
    Color baseSky, baseGround, baseFog, baseTop, baseHorizon, baseBottom;
    Material? sky;

    /// <summary>
    /// Takes the scene's present look as the state to return to. Whatever changes these values
    /// later is overwritten at the next flash, since Apply computes from this baseline.
    /// </summary>
    protected override void Start()
    {
        sun = Runtime.Current.Render.MainLight;
        baseIntensity = sun?.intensity ?? 1f;
        baseSky = RenderSettings.ambientSky;
        baseGround = RenderSettings.ambientGround;
        baseFog = RenderSettings.fogColor;
        sky = RenderSettings.skybox;
        if (sky != null) { baseTop = sky.skyTop; baseHorizon = sky.skyHorizon; baseBottom = sky.skyBottom; }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (flash > 0)
        {
            // On the last frame this falls to zero or below, the clamp makes it 0, and Apply puts
            // the baseline back exactly, so no separate reset is needed.
            flash -= dt;
            // the storm keeps its rhythm; under reduced motion the sky stays as it is
            Apply(GameSettings.ReducedMotion ? 0f : MathX.Clamp01(flash / 0.12f));
            // After the first flash the count drops from 2 to 1, and the long wait is replaced by
            // 0.09 seconds. After the second it drops to 0 and the long wait set below stands.
            if (flash <= 0 && --flashes > 0) wait = 0.09f;
            return;
        }
        wait -= dt;
        if (wait > 0) return;
        if (flashes <= 0) flashes = 2;
        flash = 0.12f;
        // Between 4 and 9 seconds. It is drawn for both flashes, but the first flash's value is
        // replaced when that flash ends.
        wait = 4f + (float)random.NextDouble() * 5f;
    }

    /// <summary>
    /// Mixes the scene towards a bluish white, where k = 1 is the full flash and 0 the baseline.
    /// Values are computed from the stored ones and not from the current ones, so errors don't add
    /// up over frames. The sky colours are written into the skybox material itself.
    /// </summary>
    void Apply(float k)
    {
        var white = Color.Rgb(235, 240, 255);
        if (sun != null) sun.intensity = baseIntensity + k * 1.2f;
        RenderSettings.ambientSky = Color.Lerp(baseSky, white, k * 0.6f);
        RenderSettings.ambientGround = Color.Lerp(baseGround, white, k * 0.4f);
        RenderSettings.fogColor = Color.Lerp(baseFog, white, k * 0.7f);
        if (sky != null)
        {
            sky.skyTop = Color.Lerp(baseTop, white, k * 0.5f);
            sky.skyHorizon = Color.Lerp(baseHorizon, white, k * 0.7f);
            sky.skyBottom = Color.Lerp(baseBottom, white, k * 0.6f);
        }
    }
}
