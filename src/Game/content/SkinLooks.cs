/*
 * Builds the wearable variants of a figure up front and leaves them inactive, so changing a skin
 * only means switching objects on and off. AddSuits finds the body's skinned renderers, then gives
 * each suit a SuitVariant holding one material per renderer and the trims that a Trim builder
 * hangs on the bones. Activating a variant's object makes its OnEnable dress the body and show
 * those trims; deactivating it hides them again. AddBlades makes plain child objects instead, with
 * a glowing child for the rare ones. Meshes and materials come from the name-keyed caches in Look,
 * so figures share them and each name must stand for one look.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>
/// The twelve character suits and twelve blades a figure can wear. Skins 1 to 6 are the normal ones (plain
/// colours, stripes and trims), 7 to 12 the rare ones (metal, glow, capes, horns, halos). A figure gets one
/// child per suit under "PersonPiFus" and one child per blade under each hand's "PiFus"; a
/// <see cref="PlayerPiFusCon"/> shows the equipped ones.
/// </summary>
public static class SkinLooks
{
    /// <summary>
    /// Both builders loop up to this number and AddSuits indexes the suits array with it, so the
    /// array needs at least this many entries.
    /// </summary>
    public const int Count = 12;
    public const int NormalCount = 6;

    /// <summary>
    /// Numbers start at 1: 6 is still normal and 7 is the first rare one.
    /// </summary>
    public static bool IsRare(int number) => number > NormalCount;

    /// <summary>Names shown for the suits and blades, keyed for the text table ("skin.suit.N", "skin.blade.N").</summary>
    public static string SuitKey(int number) => "skin.suit." + number;
    public static string BladeKey(int number) => "skin.blade." + number;

    // ---------------- suits ----------------

    /// <summary>Colours of a suit by body region, and the trims it adds.</summary>
    sealed record Suit(Color torso, Color upperArm, Color lowerArm, Color hands, Color thigh, Color shin, Color feet,
        Color head, Color glow, Action<Trim> trims);

    /// <summary>
    /// These three colours must stay above the suits array. Static fields are initialised from top
    /// to bottom, so suits would read default colours if it came first.
    /// </summary>
    static readonly Color Skin = Look.RunnerSkin;
    static readonly Color Black = Color.Rgb(30, 30, 38);
    static readonly Color White = Color.Rgb(244, 246, 250);

    /// <summary>
    /// Entry i is suit i + 1, so the order fixes the skin numbers. The lambda at the end of each
    /// entry is a recipe that runs once for every figure being dressed, with a Trim bound to that
    /// figure's rig.
    /// </summary>
    static readonly Suit[] suits =
    {
        // 1 runner blue
        new(Look.RunnerBlue, Look.RunnerBlue, Color.Rgb(40, 52, 90), Skin, Color.Rgb(40, 52, 90), Color.Rgb(40, 52, 90), Color.Rgb(30, 36, 60), Skin, Color.black,
            t => { t.Belt(Color.Rgb(30, 36, 60)); }),
        // 2 forest ranger: green with tan chest stripes and a tan belt
        new(Color.Rgb(46, 150, 72), Color.Rgb(46, 150, 72), Color.Rgb(200, 168, 110), Color.Rgb(120, 84, 50), Color.Rgb(34, 96, 52), Color.Rgb(34, 96, 52), Color.Rgb(120, 84, 50), Skin, Color.black,
            t => { t.Stripes(Color.Rgb(226, 196, 130), 3); t.Belt(Color.Rgb(120, 84, 50)); t.Headband(Color.Rgb(226, 196, 130)); }),
        // 3 crimson with white belt, wrist and knee bands
        new(Color.Rgb(214, 44, 56), Color.Rgb(214, 44, 56), Color.Rgb(214, 44, 56), White, White, Color.Rgb(150, 26, 40), White, Skin, Color.black,
            t => { t.Belt(White); t.Bands(White); t.ChestBadge(White); }),
        // 4 hazard: orange with black chevrons and limbs
        new(Color.Rgb(255, 140, 20), Black, Color.Rgb(255, 140, 20), Black, Black, Color.Rgb(255, 140, 20), Black, Skin, Color.black,
            t => { t.Chevrons(Black); t.Visor(Color.Rgb(60, 60, 70)); }),
        // 5 grape: purple with yellow spots
        new(Color.Rgb(140, 70, 200), Color.Rgb(140, 70, 200), Color.Rgb(250, 210, 60), Color.Rgb(250, 210, 60), Color.Rgb(100, 48, 150), Color.Rgb(100, 48, 150), Color.Rgb(250, 210, 60), Skin, Color.black,
            t => { t.Spots(Color.Rgb(250, 214, 60)); }),
        // 6 sport: white with teal sleeves and headband
        new(White, Color.Rgb(20, 180, 180), White, Color.Rgb(20, 180, 180), Color.Rgb(20, 150, 160), White, Color.Rgb(20, 180, 180), Skin, Color.black,
            t => { t.Stripes(Color.Rgb(20, 180, 180), 1); t.Headband(Color.Rgb(20, 180, 180)); t.Belt(Color.Rgb(20, 150, 160)); }),
        // 7 golden knight: polished gold plate, steel limbs, plumed helm
        new(Color.Rgb(255, 200, 50), Color.Rgb(255, 200, 50), Look.Steel, Color.Rgb(255, 200, 50), Look.Steel, Color.Rgb(255, 200, 50), Color.Rgb(255, 200, 50), Skin, Color.Rgb(90, 60, 0),
            t => { t.Pads(Color.Rgb(255, 220, 90), true); t.Helm(Look.Steel, Color.Rgb(230, 40, 50)); t.Belt(Color.Rgb(180, 120, 20)); t.Cape(Color.Rgb(200, 30, 50)); t.ChestBadge(Color.Rgb(230, 40, 50)); }),
        // 8 shadow ninja: black with a red scarf and glowing eyes
        new(Black, Black, Black, Color.Rgb(60, 60, 70), Black, Black, Color.Rgb(60, 60, 70), Black, Color.black,
            t => { t.Scarf(Color.Rgb(230, 30, 40)); t.Eyes(Color.Rgb(255, 40, 40)); t.Belt(Color.Rgb(230, 30, 40)); t.Bands(Color.Rgb(230, 30, 40)); }),
        // 9 frost: pale ice with crystal spikes
        new(Color.Rgb(90, 180, 255), White, Color.Rgb(90, 180, 255), White, Color.Rgb(60, 140, 235), White, Color.Rgb(60, 140, 235), Color.Rgb(220, 240, 255), Color.Rgb(30, 80, 150),
            t => { t.Crystals(Color.Rgb(120, 230, 255)); t.Eyes(Color.Rgb(90, 220, 255)); t.Halo(Color.Rgb(150, 240, 255)); }),
        // 10 inferno: charred red with glowing flames
        new(Color.Rgb(120, 20, 16), Color.Rgb(120, 20, 16), Color.Rgb(60, 16, 14), Color.Rgb(255, 120, 20), Color.Rgb(60, 16, 14), Color.Rgb(120, 20, 16), Color.Rgb(255, 120, 20), Skin, Color.Rgb(90, 16, 0),
            t => { t.Flames(Color.Rgb(255, 140, 30)); t.Bands(Color.Rgb(255, 160, 40), glow: true); t.Stripes(Color.Rgb(255, 110, 20), 2, glow: true); }),
        // 11 samurai: navy with red lacquered plates and horned helm
        new(Color.Rgb(30, 44, 110), Color.Rgb(190, 30, 40), Color.Rgb(30, 44, 110), Black, Color.Rgb(190, 30, 40), Color.Rgb(30, 44, 110), Black, Skin, Color.black,
            t => { t.Pads(Color.Rgb(190, 30, 40), false); t.Horns(Look.Gold, Black); t.Skirt(Color.Rgb(190, 30, 40)); t.Belt(Look.Gold); }),
        // 12 royal cosmos: violet glow, gold trim, crown halo and starry cape
        new(Color.Rgb(110, 40, 200), Color.Rgb(110, 40, 200), Look.Gold, Look.Gold, Color.Rgb(70, 24, 150), Color.Rgb(110, 40, 200), Look.Gold, Skin, Color.Rgb(50, 10, 110),
            t => { t.Halo(Color.Rgb(255, 220, 90)); t.Cape(Color.Rgb(40, 20, 110), stars: true); t.Pads(Look.Gold, true); t.Belt(Look.Gold); t.ChestBadge(Color.Rgb(120, 240, 255), glow: true); }),
    };

    /// <summary>
    /// Adds the suit variants to a figure built with <see cref="Figures.Body"/>: returns "PersonPiFus", whose
    /// child i is suit i + 1 (all inactive). Trims hang on the bones and show with their suit.
    /// </summary>
    public static Transform AddSuits(Transform figure, Humanoid rig)
    {
        var holder = new GameObject("PersonPiFus", figure).transform;
        // Collected once, because the suits all dress the same body; the variants share this one
        // renderer array.
        var parts = BodyParts(rig);
        for (int i = 0; i < Count; i++)
        {
            var s = suits[i];
            var go = new GameObject("Suit" + (i + 1), holder);
            // The new object is active, so OnEnable can run right here, before the fields below
            // are set. It copes because renderers is still null and the trim list is empty.
            var v = go.AddComponent<SuitVariant>();
            v.renderers = parts.renderers;
            // Parallel to renderers: entry k is what renderer k wears in this suit.
            v.materials = new Material[parts.renderers.Length];
            for (int k = 0; k < parts.renderers.Length; k++)
                v.materials[k] = SuitMat(i + 1, parts.regions[k], RegionColor(s, parts.regions[k]), s.glow);
            // Trim receives the variant's own list, so each piece it makes is registered with the
            // SuitVariant directly.
            var trim = new Trim(rig, i + 1, v.trims);
            s.trims(trim);
            // Trims are children of bones and not of this suit's object, so deactivating that
            // object does not reach them through the hierarchy. They are hidden here explicitly.
            foreach (var t in v.trims) t.SetActive(false);
            go.SetActive(false);
        }
        return holder;
    }

    enum Region { Torso, UpperArm, LowerArm, Hands, Thigh, Shin, Feet, Head }

    /// <summary>
    /// The last arm stands for the head, the one region not named above it. A region added to the
    /// enum would silently take the head colour until it gets an arm here.
    /// </summary>
    static Color RegionColor(Suit s, Region r) => r switch
    {
        Region.Torso => s.torso,
        Region.UpperArm => s.upperArm,
        Region.LowerArm => s.lowerArm,
        Region.Hands => s.hands,
        Region.Thigh => s.thigh,
        Region.Shin => s.shin,
        Region.Feet => s.feet,
        _ => s.head,
    };

    /// <summary>
    /// The name combines suit and region, so body parts of one region share a material. Suit 7 has
    /// one "Suit7.Torso" for hips, spine and chest.
    /// </summary>
    static Material SuitMat(int number, Region r, Color c, Color glow)
    {
        // the metal and glow of rare suits sits on the torso and the upper limbs
        bool glows = r is Region.Torso or Region.UpperArm or Region.Thigh;
        // Regions outside the three above get black emission even when the suit has a glow. For
        // suit 7 that means (90, 60, 0) on torso, upper arms and thighs, and none on the shins.
        return Look.Mat($"Suit{number}.{r}", c, glows ? glow : Color.black);
    }

    /// <summary>
    /// Returns two arrays of equal length where index k describes the same body part in both.
    /// </summary>
    static (SkinnedMeshRenderer[] renderers, Region[] regions) BodyParts(Humanoid rig)
    {
        var rs = new List<SkinnedMeshRenderer>();
        var regions = new List<Region>();
        foreach (var seg in rig.segments)
        {
            // The renderer is expected on a child named after its bone, such as "Hips.mesh". A
            // segment without that child or without a skinned renderer is skipped in both lists,
            // which keeps them in step.
            var r = seg.bone.Find(seg.bone.gameObject.name + ".mesh")?.GetComponent<SkinnedMeshRenderer>();
            if (r == null) continue;
            string b = seg.bone.gameObject.name;
            // Torso and head bones are matched by full name, limbs by prefix so that a suffix for
            // the side does not matter. Any name that fits nothing is treated as feet.
            Region region = b switch
            {
                "Hips" or "Spine" or "Chest" => Region.Torso,
                "Neck" or "Head" => Region.Head,
                _ when b.StartsWith("UpperArm") => Region.UpperArm,
                _ when b.StartsWith("LowerArm") => Region.LowerArm,
                _ when b.StartsWith("Hand") => Region.Hands,
                _ when b.StartsWith("UpperLeg") => Region.Thigh,
                _ when b.StartsWith("LowerLeg") => Region.Shin,
                _ => Region.Feet,
            };
            rs.Add(r);
            regions.Add(region);
        }
        return (rs.ToArray(), regions.ToArray());
    }

    /// <summary>Builds the trims of one suit on the bones of a rig.</summary>
    sealed class Trim
    {
        readonly Humanoid rig;
        readonly int number;
        /// <summary>
        /// The SuitVariant's list, not a copy: what is added here is what the variant shows and
        /// hides.
        /// </summary>
        readonly List<GameObject> made;
        /// <summary>
        /// Numbers the pieces of one suit, only to give their objects distinct names.
        /// </summary>
        int n;

        public Trim(Humanoid rig, int number, List<GameObject> made)
        {
            this.rig = rig;
            this.number = number;
            this.made = made;
        }

        /// <summary>
        /// Trims on the torso scale their offsets and rings by this, so they sit against the body's
        /// surface.
        /// </summary>
        float TorsoR => rig.proportions.torsoRadius;

        /// <summary>
        /// The single route by which trims are made. It hangs an object on a bone, offset in that
        /// bone's space, so the piece follows the animation. The mesh is cached by suit number and
        /// shape, so build may not run at all, and pieces with different geometry in one suit need
        /// different shape names.
        /// </summary>
        void Piece(Transform bone, Vector3 at, Color c, bool glow, Action<MeshBuilder> build, string shape)
        {
            var go = new GameObject($"Trim{number}.{n++}", bone);
            go.transform.localPosition = at;
            // A glowing trim is unlit and emits its own colour. The separate name prefix keeps it
            // from being served the lit material of the same colour. The suit number is not in the
            // name, so suits with an equal trim colour share the material.
            var mat = glow ? Look.Mat($"TrimGlow{c}", c, c, true) : Look.Mat($"Trim{c}", c);
            Look.Add(go, Look.MeshOf($"trim:{number}:{shape}", build), mat);
            // A piece missing from this list would stay visible, since the list is what both
            // AddSuits and the SuitVariant use to hide trims.
            made.Add(go);
        }

        /// <summary>
        /// As in most trims, the mesh is built white and the colour comes from the material.
        /// </summary>
        public void Belt(Color c) =>
            Piece(rig.hips, new Vector3(0, 0.03f, 0), c, false, b => b.AddTorus(Vector3.Zero, TorsoR * 0.98f, 0.035f, Color.white, null, 16, 6), "belt");

        public void Stripes(Color c, int count, bool glow = false)
        {
            for (int k = 0; k < count; k++)
            {
                // Rings go down the spine 0.09 apart: three stripes sit at 0.32, 0.23 and 0.14.
                // They differ only in position, so they share one mesh.
                float y = 0.32f - k * 0.09f;
                Piece(rig.spine, new Vector3(0, y, 0), c, glow, b => b.AddTorus(Vector3.Zero, TorsoR * 0.93f, 0.022f, Color.white, null, 16, 5), "stripe");
            }
        }

        public void Chevrons(Color c)
        {
            for (int k = 0; k < 2; k++)
            {
                float y = 0.3f - k * 0.12f;
                // The two bars of a chevron tilt 30 degrees in opposite directions, so the side is
                // part of the shape name. The rows at 0.3 and 0.18 reuse the same pair of meshes.
                foreach (int side in new[] { -1, 1 })
                    Piece(rig.spine, new Vector3(side * 0.045f, y, TorsoR * 0.86f), c, false,
                        b => b.AddBox(Vector3.Zero, new Vector3(0.12f, 0.035f, 0.04f), Color.white, MathX.Euler(0, 0, side * 30)), "chevron" + side);
            }
        }

        public void Spots(Color c)
        {
            // Here z is only a sign, 1 for the front and -1 for the back. The line below turns it
            // into a distance: with a torso radius of 0.2 the spots lie at 0.164 and -0.164.
            var at = new[] { new Vector3(0.05f, 0.3f, 1), new Vector3(-0.06f, 0.2f, 1), new Vector3(0.02f, 0.1f, 1), new Vector3(-0.04f, 0.36f, -1), new Vector3(0.06f, 0.16f, -1) };
            foreach (var a in at)
                Piece(rig.spine, new Vector3(a.X, a.Y, a.Z * TorsoR * 0.82f), c, false, b => b.AddSphere(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.03f), Color.white, null, 8, 4), "spot");
            foreach (var arm in new[] { rig.upperArmL, rig.upperArmR })
                Piece(arm, new Vector3(0, -0.15f, 0.035f), c, false, b => b.AddSphere(Vector3.Zero, new Vector3(0.035f, 0.035f, 0.03f), Color.white, null, 8, 4), "armspot");
        }

        /// <summary>
        /// The ring's radius equals the head radius, and it is raised 0.8 of that above the head
        /// bone's origin.
        /// </summary>
        public void Headband(Color c) =>
            Piece(rig.head, new Vector3(0, rig.proportions.headRadius * 0.8f, 0), c, false, b => b.AddTorus(Vector3.Zero, rig.proportions.headRadius * 1.0f, 0.022f, Color.white, null, 16, 5), "headband");

        /// <summary>
        /// Wrist rings sit 0.2 down the lower arm bone, while knee rings stay 0.02 from the lower
        /// leg bone's origin. Left and right share a mesh because the offset is carried by the
        /// object.
        /// </summary>
        public void Bands(Color c, bool glow = false)
        {
            foreach (var arm in new[] { rig.lowerArmL, rig.lowerArmR })
                Piece(arm, new Vector3(0, -0.2f, 0), c, glow, b => b.AddTorus(Vector3.Zero, 0.055f, 0.02f, Color.white, null, 10, 5), "wrist");
            foreach (var leg in new[] { rig.lowerLegL, rig.lowerLegR })
                Piece(leg, new Vector3(0, -0.02f, 0), c, glow, b => b.AddTorus(Vector3.Zero, 0.068f, 0.022f, Color.white, null, 10, 5), "knee");
        }

        public void ChestBadge(Color c, bool glow = false) =>
            Piece(rig.spine, new Vector3(0, 0.3f, TorsoR * 0.88f), c, glow, b =>
            {
                // A square turned 45 degrees about the axis facing forward, so it reads as a
                // diamond.
                b.AddBox(Vector3.Zero, new Vector3(0.08f, 0.08f, 0.03f), Color.white, MathX.Euler(0, 0, 45));
            }, "badge");

        public void Visor(Color c) =>
            Piece(rig.head, new Vector3(0, rig.proportions.headRadius * 0.85f, rig.proportions.headRadius * 0.8f), c, false,
                b => b.AddBox(Vector3.Zero, new Vector3(0.17f, 0.05f, 0.06f), Color.white), "visor");

        /// <summary>
        /// The flag picks a dome or two stacked plates, the lower one 0.01 wider and deeper. It
        /// also picks the shape name, so the cache keeps the two forms apart.
        /// </summary>
        public void Pads(Color c, bool round)
        {
            foreach (var arm in new[] { rig.upperArmL, rig.upperArmR })
                Piece(arm, new Vector3(0, 0.01f, 0), c, false, b =>
                {
                    if (round) b.AddSphere(Vector3.Zero, new Vector3(0.11f, 0.08f, 0.11f), Color.white, null, 10, 5);
                    else
                    {
                        b.AddBox(new Vector3(0, -0.02f, 0), new Vector3(0.13f, 0.05f, 0.14f), Color.white);
                        b.AddBox(new Vector3(0, -0.07f, 0), new Vector3(0.14f, 0.04f, 0.15f), Color.white);
                    }
                }, round ? "padround" : "padplate");
        }

        /// <summary>
        /// Made as two pieces because a piece has a single material, and the plume has its own
        /// colour.
        /// </summary>
        public void Helm(Color c, Color plume)
        {
            float hr = rig.proportions.headRadius;
            Piece(rig.head, new Vector3(0, hr * 0.8f, 0), c, false, b =>
            {
                b.AddSphere(new Vector3(0, 0.02f, -0.005f), new Vector3(hr * 2.2f, hr * 1.9f, hr * 2.2f), Color.white, null, 12, 6);
                b.AddBox(new Vector3(0, -0.005f, hr * 1.05f), new Vector3(hr * 1.5f, 0.025f, 0.02f), Color.Rgb(40, 40, 50));
            }, "helm");
            Piece(rig.head, new Vector3(0, hr * 1.9f, -0.02f), plume, false, b =>
            {
                // Each ball is 0.02 higher, 0.04 further back and 0.006 smaller than the one
                // before. The last is at height 0.06 and depth -0.12 with radius 0.027.
                for (int k = 0; k < 4; k++) b.AddSphere(new Vector3(0, 0.02f * k, -0.04f * k), 0.045f - 0.006f * k, Color.white, null, 8, 4);
            }, "plume");
        }

        public void Scarf(Color c)
        {
            Piece(rig.neck, new Vector3(0, 0.02f, 0), c, false, b => b.AddTorus(Vector3.Zero, 0.07f, 0.035f, Color.white, null, 12, 6), "scarf");
            // The tails hang on the chest bone, just behind the torso's radius, so they move with
            // the back and not with the neck.
            Piece(rig.chest, new Vector3(0.05f, 0.06f, -TorsoR - 0.02f), c, false, b =>
            {
                b.AddBox(new Vector3(0, -0.06f, 0), new Vector3(0.06f, 0.2f, 0.015f), Color.white, MathX.Euler(-20, 0, 12));
                b.AddBox(new Vector3(0.05f, -0.1f, -0.02f), new Vector3(0.06f, 0.22f, 0.015f), Color.white, MathX.Euler(-30, 0, 25));
            }, "scarftail");
            float hr = rig.proportions.headRadius;
            // Sits at 0.45 of the head radius, lower than the headband's 0.8, so it covers the
            // lower face and leaves the eyes at 0.85 free.
            Piece(rig.head, new Vector3(0, hr * 0.45f, 0), c, false, b => b.AddTorus(Vector3.Zero, hr * 1.0f, 0.03f, Color.white, null, 16, 5), "mask");
        }

        public void Eyes(Color c)
        {
            float hr = rig.proportions.headRadius;
            // Only the offset is mirrored, so both eyes use one mesh.
            foreach (int side in new[] { -1, 1 })
                Piece(rig.head, new Vector3(side * hr * 0.38f, hr * 0.85f, hr * 0.9f), c, true, b => b.AddSphere(Vector3.Zero, new Vector3(0.035f, 0.022f, 0.02f), Color.white, null, 8, 4), "eye");
        }

        public void Crystals(Color c)
        {
            // Both shoulders get the same cached cluster; the leaning side cones are not mirrored
            // from one arm to the other.
            foreach (var arm in new[] { rig.upperArmL, rig.upperArmR })
                Piece(arm, new Vector3(0, 0.02f, 0), c, true, b =>
                {
                    b.AddCone(new Vector3(0, 0.06f, 0), 0.04f, 0.14f, Color.white, null, 5);
                    b.AddCone(new Vector3(0.03f, 0.03f, -0.04f), 0.03f, 0.1f, Color.white, MathX.Euler(-30, 0, -20), 5);
                    b.AddCone(new Vector3(-0.02f, 0.03f, 0.04f), 0.03f, 0.09f, Color.white, MathX.Euler(30, 0, 20), 5);
                }, "crystal");
            Piece(rig.spine, new Vector3(0, 0.26f, TorsoR * 0.85f), c, true, b => b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.11f, 0.04f), Color.white, MathX.Euler(0, 0, 45)), "icegem");
        }

        /// <summary>
        /// Flames use the glowing material throughout: three cones on the head, the outer two
        /// leaning 25 degrees to either side, and one on each upper arm.
        /// </summary>
        public void Flames(Color c)
        {
            float hr = rig.proportions.headRadius;
            Piece(rig.head, new Vector3(0, hr * 1.5f, -0.01f), c, true, b =>
            {
                b.AddCone(new Vector3(0, 0.06f, 0), 0.06f, 0.16f, Color.white, null, 6);
                b.AddCone(new Vector3(-0.05f, 0.03f, -0.02f), 0.04f, 0.12f, Color.white, MathX.Euler(0, 0, 25), 6);
                b.AddCone(new Vector3(0.05f, 0.03f, -0.02f), 0.04f, 0.12f, Color.white, MathX.Euler(0, 0, -25), 6);
            }, "flamehead");
            foreach (var arm in new[] { rig.upperArmL, rig.upperArmR })
                Piece(arm, new Vector3(0, 0.03f, 0), c, true, b => b.AddCone(new Vector3(0, 0.05f, 0), 0.045f, 0.12f, Color.white, null, 6), "flamearm");
        }

        /// <summary>
        /// Helmet and horns are separate pieces so that each can have its own colour. Here the
        /// mirroring happens inside the mesh, where x and tilt change sign together.
        /// </summary>
        public void Horns(Color horn, Color helm)
        {
            float hr = rig.proportions.headRadius;
            Piece(rig.head, new Vector3(0, hr * 0.9f, 0), helm, false, b =>
            {
                b.AddSphere(new Vector3(0, 0.015f, -0.01f), new Vector3(hr * 2.15f, hr * 1.8f, hr * 2.15f), Color.white, null, 12, 6);
                b.AddCylinder(new Vector3(0, -0.03f, -0.02f), hr * 1.25f, hr * 1.05f, 0.04f, Color.white, null, 12);
            }, "kabuto");
            Piece(rig.head, new Vector3(0, hr * 1.2f, hr * 0.7f), horn, false, b =>
            {
                b.AddCone(new Vector3(-0.07f, 0.07f, 0), 0.025f, 0.16f, Color.white, MathX.Euler(0, 0, 25), 6);
                b.AddCone(new Vector3(0.07f, 0.07f, 0), 0.025f, 0.16f, Color.white, MathX.Euler(0, 0, -25), 6);
                b.AddBox(new Vector3(0, 0, 0.01f), new Vector3(0.05f, 0.05f, 0.02f), Color.white, MathX.Euler(0, 0, 45));
            }, "horns");
        }

        public void Skirt(Color c) =>
            Piece(rig.hips, new Vector3(0, -0.06f, 0), c, false, b =>
            {
                for (int k = 0; k < 6; k++)
                {
                    // Six panels stand 60 degrees apart, starting at 30, so a gap between two
                    // panels falls at the very front. With x from the sine and z from the cosine,
                    // the same angle used as yaw turns each panel outward; -12 tilts it.
                    float a = k * MathF.PI * 2 / 6 + MathF.PI / 6;
                    var at = new Vector3(MathF.Sin(a) * TorsoR * 1.05f, 0, MathF.Cos(a) * TorsoR * 1.05f);
                    b.AddBox(at, new Vector3(0.1f, 0.14f, 0.025f), Color.white, MathX.Euler(-12, a * MathX.Rad2Deg, 0));
                }
            }, "skirt");

        public void Cape(Color c, bool stars = false) =>
            Piece(rig.chest, new Vector3(0, -0.12f, -TorsoR - 0.03f), c, false, b =>
            {
                b.AddBox(new Vector3(0, -0.12f, -0.03f), new Vector3(0.34f, 0.62f, 0.025f), Color.white, MathX.Euler(-10, 0, 0));
                if (stars)
                    for (int k = 0; k < 5; k++)
                        b.AddSphere(new Vector3(-0.11f + 0.055f * k, -0.05f - 0.09f * (k % 3), -0.05f - 0.01f * (k % 3)), 0.018f, Color.Rgb(255, 230, 120), null, 6, 3);
            }, stars ? "starcape" : "cape");

        public void Halo(Color c)
        {
            float hr = rig.proportions.headRadius;
            Piece(rig.head, new Vector3(0, hr * 2.1f, -0.01f), c, true, b =>
            {
                b.AddTorus(Vector3.Zero, hr * 0.95f, 0.018f, Color.white, null, 18, 5);
                for (int k = 0; k < 5; k++)
                {
                    // Five spikes, 72 degrees apart, placed on the same radius as the ring.
                    float a = k * MathF.PI * 2 / 5;
                    b.AddCone(new Vector3(MathF.Cos(a) * hr * 0.95f, 0.03f, MathF.Sin(a) * hr * 0.95f), 0.02f, 0.06f, Color.white, null, 5);
                }
            }, "halo");
        }
    }

    // ---------------- blades ----------------

    /// <summary>
    /// Adds the blade variants under a hand's blade holder (kept after its first child, the blade effect):
    /// returns "PiFus", whose child i is blade i + 1 (all inactive). Blades are built along +y from the grip,
    /// about one unit long, in the holder's units.
    /// </summary>
    public static Transform AddBlades(Transform bladeHolder)
    {
        var holder = new GameObject("PiFus", bladeHolder).transform;
        for (int i = 0; i < Count; i++)
        {
            // The 1-based number used in the object, mesh and material names and in the blade
            // switches.
            int number = i + 1;
            var go = new GameObject("Blade" + number, holder);
            // Unlike the trims, blades carry their colours in the mesh over a white material, so
            // one mesh can mix grip, guard and metal. The mesh is cached by number, so both hands
            // reuse it.
            Look.Add(go, Look.MeshOf("bladeSkin" + number, b => BuildBlade(number, b)), Look.Mat("BladeSkin" + number, Color.white, BladeSheen(number)));
            // Null for blades 1 to 6, which then get no "Glow" child.
            var glow = BladeGlow(number);
            if (glow.HasValue)
            {
                // Being a child of the blade's object, the glow is switched on and off along with
                // it and needs no list like the suits' trims.
                var g = new GameObject("Glow", go.transform);
                Look.Add(g, Look.MeshOf("bladeSkinGlow" + number, b => BuildGlow(number, b)), Look.Mat("BladeSkinGlow" + number, glow.Value, glow.Value, true));
            }
            go.SetActive(false);
        }
        return holder;
    }

    /// <summary>
    /// Passed as the blade material's emission. Numbers without an arm of their own share the last
    /// one.
    /// </summary>
    static Color BladeSheen(int n) => n switch
    {
        7 => Color.Rgb(80, 56, 0),
        9 => Color.Rgb(30, 70, 100),
        12 => Color.Rgb(40, 20, 80),
        _ => Color.Rgb(24, 30, 40),
    };

    /// <summary>The glowing edge or core of a rare blade, or none.</summary>
    public static Color? BladeGlow(int n) => n switch
    {
        7 => Color.Rgb(255, 230, 120),
        8 => Color.Rgb(255, 130, 30),
        9 => Color.Rgb(120, 230, 255),
        10 => Color.Rgb(220, 90, 255),
        11 => Color.Rgb(255, 50, 60),
        12 => Color.Rgb(120, 255, 220),
        _ => null,
    };

    static readonly Color Wood = Color.Rgb(96, 62, 38);
    static readonly Color Leather = Color.Rgb(60, 40, 30);

    /// <summary>
    /// Fixes the heights the blades build on: the grip runs from -0.04 to 0.14 and the guard from
    /// 0.14 to 0.18. That is why blades placed on this hilt commonly start at 0.18. Without a
    /// pommel colour the guard's is used.
    /// </summary>
    static void Hilt(MeshBuilder b, Color grip, Color guard, float guardWidth = 0.2f, Color? pommel = null)
    {
        b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.05f, 0.18f, 0.05f), grip);
        b.AddBox(new Vector3(0, 0.16f, 0), new Vector3(guardWidth, 0.04f, 0.06f), guard);
        b.AddSphere(new Vector3(0, -0.05f, 0), 0.035f, pommel ?? guard, null, 8, 4);
    }

    /// <summary>
    /// A box from the given height upward, closed by a wedge as its point. The wedge is centred
    /// 0.85 widths past the box: for the steel sword the box ends at 0.92 and the wedge centre is
    /// at 0.9795. A wider blade thus gets a longer point.
    /// </summary>
    static void Straight(MeshBuilder b, float from, float length, float width, Color c, float thick = 0.02f)
    {
        b.AddBox(new Vector3(0, from + length * 0.5f, 0), new Vector3(width, length, thick), c);
        b.AddWedge(new Vector3(0, from + length + width * 0.85f, 0), new Vector3(width, width * 1.7f, thick), c, MathX.Euler(-90, 0, 0));
    }

    /// <summary>
    /// Fills the builder with the solid part of blade n. Numbers without a case, and not just 12,
    /// get the last design.
    /// </summary>
    static void BuildBlade(int n, MeshBuilder b)
    {
        switch (n)
        {
            case 1: // steel sword
                Hilt(b, Wood, Look.Gold);
                Straight(b, 0.18f, 0.74f, 0.07f, Look.Steel);
                break;
            case 2: // bronze broadsword: short and wide
                Hilt(b, Leather, Color.Rgb(150, 90, 40), 0.26f);
                Straight(b, 0.18f, 0.6f, 0.13f, Color.Rgb(205, 127, 50), 0.03f);
                // The strip reaches z 0.021 while the blade's face is at 0.015, so it stands out
                // by 0.006. It is only on the +z side.
                b.AddBox(new Vector3(0, 0.45f, 0.016f), new Vector3(0.03f, 0.5f, 0.01f), Color.Rgb(150, 90, 40));
                break;
            case 3: // jade sabre: curved
                Hilt(b, Color.Rgb(40, 80, 50), Color.Rgb(230, 220, 180), 0.16f);
                for (int k = 0; k < 7; k++)
                {
                    // Divided by 6f so that t runs smoothly from 0 to 1; integer division would
                    // give 0 until the last step. The square bends the blade: at k = 3 the piece
                    // is at x 0.025 and height 0.57, tilted 11 degrees. Pieces are 0.13 long but
                    // 0.11 apart, so they overlap without gaps.
                    float t = k / 6f;
                    b.AddBox(new Vector3(0.1f * t * t, 0.24f + t * 0.66f, 0), new Vector3(0.075f, 0.13f, 0.02f), Color.Rgb(60, 200, 120), MathX.Euler(0, 0, -t * 22));
                }
                break;
            case 4: // red katana: long and thin, square guard
                // Has its own longer grip, from -0.11 to 0.15, and a square guard in place of the
                // shared hilt. The blade starts at 0.17, just inside the guard's top at 0.175.
                b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.045f, 0.26f, 0.045f), Color.Rgb(200, 30, 40));
                b.AddBox(new Vector3(0, 0.16f, 0), new Vector3(0.11f, 0.03f, 0.11f), Black);
                Straight(b, 0.17f, 0.9f, 0.05f, Color.Rgb(236, 240, 246), 0.015f);
                break;
            case 5: // azure trident
                Hilt(b, Color.Rgb(30, 60, 140), Look.Steel, 0.08f);
                b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.035f, 0.55f, 0.035f), Color.Rgb(40, 110, 230));
                b.AddBox(new Vector3(0, 0.74f, 0), new Vector3(0.26f, 0.04f, 0.03f), Color.Rgb(40, 110, 230));
                foreach (float x in new[] { -0.11f, 0f, 0.11f })
                {
                    // The middle prong is longer: its cone is centred at 1.09 against 1.01 for the
                    // outer two. The exact comparison works because x is the literal 0f from the
                    // array.
                    float len = x == 0 ? 0.3f : 0.22f;
                    b.AddBox(new Vector3(x, 0.76f + len * 0.5f, 0), new Vector3(0.03f, len, 0.02f), Look.Steel);
                    b.AddCone(new Vector3(x, 0.76f + len + 0.03f, 0), 0.03f, 0.08f, Look.Steel, null, 6);
                }
                break;
            case 6: // black cleaver
                Hilt(b, Wood, Black, 0.1f);
                b.AddBox(new Vector3(0.04f, 0.5f, 0), new Vector3(0.2f, 0.66f, 0.025f), Color.Rgb(50, 52, 60));
                // The steel edge reaches x 0.145, slightly past the body's 0.14, and is 0.003
                // thicker, so it is not buried in the dark box.
                b.AddBox(new Vector3(0.135f, 0.5f, 0), new Vector3(0.02f, 0.66f, 0.028f), Look.Steel);
                b.AddSphere(new Vector3(-0.02f, 0.78f, 0), new Vector3(0.04f, 0.04f, 0.04f), Look.Steel, null, 8, 4);
                break;
            case 7: // holy gold sword with a gem
                Hilt(b, Color.Rgb(120, 30, 40), Color.Rgb(255, 200, 50), 0.3f, Color.Rgb(255, 60, 80));
                b.AddSphere(new Vector3(0, 0.16f, 0.03f), 0.035f, Color.Rgb(255, 40, 70), null, 8, 4);
                Straight(b, 0.18f, 0.82f, 0.1f, Color.Rgb(255, 214, 80), 0.025f);
                break;
            case 8: // flame blade: wavy, dark with hot edges
                Hilt(b, Black, Color.Rgb(200, 60, 20), 0.22f);
                // Even and odd pieces swap offset and tilt to make the wave. They are 0.13 long at
                // steps of 0.12, so neighbours overlap slightly.
                for (int k = 0; k < 6; k++)
                    b.AddBox(new Vector3((k % 2 == 0 ? 0.015f : -0.015f), 0.25f + k * 0.12f, 0), new Vector3(0.1f, 0.13f, 0.025f), Color.Rgb(80, 20, 10), MathX.Euler(0, 0, k % 2 == 0 ? 10 : -10));
                b.AddWedge(new Vector3(0, 1.02f, 0), new Vector3(0.08f, 0.16f, 0.025f), Color.Rgb(80, 20, 10), MathX.Euler(-90, 0, 0));
                break;
            case 9: // ice crystal blade
                Hilt(b, Color.Rgb(200, 230, 255), Color.Rgb(120, 200, 255), 0.22f);
                Straight(b, 0.18f, 0.78f, 0.11f, Color.Rgb(190, 235, 255), 0.03f);
                b.AddCone(new Vector3(0.08f, 0.2f, 0), 0.03f, 0.12f, Color.Rgb(160, 225, 255), MathX.Euler(0, 0, -40), 5);
                b.AddCone(new Vector3(-0.08f, 0.2f, 0), 0.03f, 0.12f, Color.Rgb(160, 225, 255), MathX.Euler(0, 0, 40), 5);
                break;
            case 10: // violet energy saber: a metal hilt, the blade is its glow
                // No blade is built here: with its "Glow" child missing, this weapon would be a
                // bare hilt.
                b.AddCylinder(new Vector3(0, 0.05f, 0), 0.035f, 0.26f, Color.Rgb(170, 175, 185), null, 10);
                b.AddCylinder(new Vector3(0, 0.19f, 0), 0.05f, 0.04f, Black, null, 10);
                break;
            case 11: // dragon fang: serrated bone
                Hilt(b, Leather, Color.Rgb(120, 20, 30), 0.24f);
                b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(0.09f, 0.74f, 0.03f), Color.Rgb(236, 226, 200));
                for (int k = 0; k < 6; k++)
                    b.AddWedge(new Vector3(0.06f, 0.26f + k * 0.12f, 0), new Vector3(0.03f, 0.08f, 0.05f), Color.Rgb(236, 226, 200), MathX.Euler(0, 90, 0));
                b.AddCone(new Vector3(0, 0.98f, 0), 0.045f, 0.16f, Color.Rgb(236, 226, 200), null, 6);
                break;
            default: // 12 starforged: layered prism blade with a gold crescent guard
                b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.05f, 0.18f, 0.05f), Color.Rgb(60, 30, 120));
                b.AddTorus(new Vector3(0, 0.17f, 0), 0.1f, 0.02f, Look.Gold, MathX.Euler(90, 0, 0), 12, 5);
                b.AddSphere(new Vector3(0, 0.17f, 0), 0.045f, Color.Rgb(120, 255, 220), null, 8, 4);
                Straight(b, 0.22f, 0.8f, 0.12f, Color.Rgb(70, 40, 170), 0.03f);
                b.AddBox(new Vector3(0, 0.6f, 0.016f), new Vector3(0.05f, 0.7f, 0.01f), Color.Rgb(255, 120, 220));
                break;
        }
    }

    /// <summary>
    /// Builds what shines on a rare blade, in white so the colour comes from the glow material. It
    /// is called only for numbers to which BladeGlow gives a colour, and one without a case here
    /// would get the edges of blade 12. Sizes are matched by hand to those in BuildBlade, so change
    /// the two together.
    /// </summary>
    static void BuildGlow(int n, MeshBuilder b)
    {
        switch (n)
        {
            case 7: // a bright fuller
                // The gold blade's faces are at 0.0125 and each strip reaches 0.019, so one strip
                // shows on either side.
                b.AddBox(new Vector3(0, 0.58f, 0.014f), new Vector3(0.03f, 0.72f, 0.01f), Color.white);
                b.AddBox(new Vector3(0, 0.58f, -0.014f), new Vector3(0.03f, 0.72f, 0.01f), Color.white);
                break;
            case 8: // flame tongues along both edges
                for (int k = 0; k < 6; k++)
                {
                    // Tongues on the two edges are staggered by 0.06, half of the 0.12 step.
                    b.AddCone(new Vector3(0.07f, 0.28f + k * 0.12f, 0), 0.025f, 0.11f, Color.white, MathX.Euler(0, 0, -35), 5);
                    b.AddCone(new Vector3(-0.07f, 0.22f + k * 0.12f, 0), 0.025f, 0.11f, Color.white, MathX.Euler(0, 0, 35), 5);
                }
                break;
            case 9: // frost core
                // At 0.036 this is thicker than the 0.03 blade, so a single box shows through on
                // both faces.
                b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(0.035f, 0.7f, 0.036f), Color.white);
                break;
            case 10: // the saber's beam
                b.AddCapsule(new Vector3(0, 0.66f, 0), 0.045f, 0.95f, Color.white, null, 10, 2);
                break;
            case 11: // a red vein along the fang
                b.AddBox(new Vector3(-0.02f, 0.55f, 0.016f), new Vector3(0.02f, 0.7f, 0.01f), Color.white);
                b.AddBox(new Vector3(-0.02f, 0.55f, -0.016f), new Vector3(0.02f, 0.7f, 0.01f), Color.white);
                break;
            default: // 12: glowing edges
                // The strips cover heights 0.22 to 1.02, the same stretch as the straight part of
                // blade 12. They straddle its edge at x 0.06 and are 0.004 thicker, so they wrap
                // around it.
                b.AddBox(new Vector3(0.064f, 0.62f, 0), new Vector3(0.015f, 0.8f, 0.034f), Color.white);
                b.AddBox(new Vector3(-0.064f, 0.62f, 0), new Vector3(0.015f, 0.8f, 0.034f), Color.white);
                break;
        }
    }
}

/// <summary>
/// One suit of a figure: while active it dresses the body's renderers in its materials and shows its trims
/// (which hang on the bones, outside this object).
/// </summary>
public class SuitVariant : Behaviour
{
    public SkinnedMeshRenderer[]? renderers; // null while AddComponent enables it, before the builder sets both
    public Material[] materials = null!; // set with renderers
    /// <summary>
    /// Filled by the Trim builder, which holds a reference to this same list.
    /// </summary>
    public readonly List<GameObject> trims = new();

    /// <summary>
    /// Dresses the body by overwriting the materials of renderers that other suits share, so the
    /// suit enabled last decides how the body looks.
    /// </summary>
    protected override void OnEnable()
    {
        if (renderers != null)
            for (int i = 0; i < renderers.Length && i < materials.Length; i++)
                if (renderers[i].IsAlive()) renderers[i].material = materials[i];
        foreach (var t in trims) if (t.IsAlive()) t.SetActive(true);
    }

    /// <summary>
    /// Hides the trims only. The body keeps this suit's materials until another variant is enabled.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var t in trims) if (t.IsAlive()) t.SetActive(false);
    }
}
