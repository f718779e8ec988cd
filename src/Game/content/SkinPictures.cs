using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto;

/// <summary>A runner to look at (shop preview, gallery, pictures): body, suits and blades, no run behaviour.</summary>
public static class ShowFigure
{
    /// <summary>
    /// Builds the figure facing +z. With <paramref name="follow"/> it wears the equipped skins through a
    /// <see cref="PlayerPiFusCon"/> and idles; without, call <see cref="Wear"/>.
    /// </summary>
    public static GameObject Build(string name, Transform? parent, bool follow, bool animate)
    {
        var go = new GameObject(name, parent);
        var body = Look.Mat("RunnerBody", Look.RunnerBlue);
        var skin = Look.Mat("RunnerSkin", Look.RunnerSkin);
        var limbs = Look.Mat("RunnerLimbs", Color.Rgb(40, 52, 90));
        var (rig, _) = Figures.Body(go.transform, HumanoidProportions.Runner, body, skin, limbs);
        var left = Templates.Blade("dao_left", rig.handSocketL);
        var right = Templates.Blade("dao_right", rig.handSocketR);
        // blades forward and a little out, as in a guard
        left.localEulerAngles = new Vector3(-70, 0, 10);
        right.localEulerAngles = new Vector3(-70, 0, -10);
        if (animate)
        {
            var ani = go.AddComponent<Animator>();
            ani.controller = Figures.RunnerController();
        }
        else
        {
            rig.upperArmL.localEulerAngles = new Vector3(-25, 0, -18);
            rig.upperArmR.localEulerAngles = new Vector3(-25, 0, 18);
            rig.lowerArmL.localEulerAngles = new Vector3(-40, 0, 0);
            rig.lowerArmR.localEulerAngles = new Vector3(-40, 0, 0);
        }
        if (follow) Templates.Dress(go, rig, left, right);
        else
        {
            SkinLooks.AddSuits(go.transform, rig);
            SkinLooks.AddBlades(left);
            SkinLooks.AddBlades(right);
        }
        return go;
    }

    /// <summary>Shows suit and blade numbers on a figure built without a switcher (0: none).</summary>
    public static void Wear(GameObject figure, int suit, int blade)
    {
        var suits = figure.transform.Find("PersonPiFus");
        Only(suits, suit);
        foreach (var holder in new[] { "dao_left", "dao_right" })
        {
            var b = FindDeep(figure.transform, holder);
            if (b != null) Only(b.Find("PiFus"), blade);
        }
    }

    static void Only(Transform? variants, int number)
    {
        if (variants == null) return;
        for (int i = 0; i < variants.childCount; i++) variants.GetChild(i).gameObject.SetActive(i == number - 1);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var hit = FindDeep(t.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }
}

/// <summary>
/// The item pictures of the skins, drawn from the models: one sprite per suit and per blade, shared by the
/// whole process. A window host draws them the first time a screen asks (<see cref="Shoot"/>); without a
/// screen they stay blank.
/// </summary>
public static class SkinPictures
{
    public const int Size = 192;
    static readonly Sprite[] suits = Make("SuitPicture");
    static readonly Sprite[] blades = Make("BladePicture");
    static bool drawn;

    static Sprite[] Make(string name)
    {
        var list = new Sprite[SkinLooks.Count];
        for (int i = 0; i < list.Length; i++) list[i] = new Sprite(name + (i + 1), Size, Size);
        return list;
    }

    public static Sprite Suit(int number) => suits[Math.Clamp(number, 1, SkinLooks.Count) - 1];
    public static Sprite Blade(int number) => blades[Math.Clamp(number, 1, SkinLooks.Count) - 1];

    /// <summary>Fills the template catalogue's four picture lists (position i of a list is skin i of that kind and rarity).</summary>
    public static void FillCatalogue(GameObjectCategory c)
    {
        c.normalPiFuSprites = suits.Take(SkinLooks.NormalCount).ToList();
        c.rarityPiFuSSprite = suits.Skip(SkinLooks.NormalCount).ToList();
        c.normalweaponPiFuSprite = blades.Take(SkinLooks.NormalCount).ToList();
        c.rarityweaponPiFuSprite = blades.Skip(SkinLooks.NormalCount).ToList();
    }

    /// <summary>Places a studio far below the scene that draws every picture once, then removes itself. Does nothing once drawn or without a screen.</summary>
    public static void Shoot()
    {
        if (drawn || !Runtime.Current.Render.drawsPictures) return;
        var studio = new GameObject("PictureStudio");
        studio.transform.position = new Vector3(0, -600, 0);
        var shots = studio.AddComponent<PictureStudio>();
        for (int i = 0; i < SkinLooks.Count; i++)
        {
            var spot = new Vector3(i * 8, 0, 0);
            var fig = ShowFigure.Build("SuitModel" + (i + 1), studio.transform, false, false);
            fig.transform.localPosition = spot;
            fig.transform.localEulerAngles = new Vector3(0, -22, 0);
            ShowFigure.Wear(fig, i + 1, 0);
            // waist up: the suit's colours, trims and headgear read best at card size
            shots.cameras.Add(Shot(studio.transform, spot + new Vector3(0, 1.45f, 0), 2.6f, suits[i]));

            var bspot = new Vector3(i * 8, 0, 40);
            var holder = new GameObject("BladeModel" + (i + 1), studio.transform).transform;
            holder.localPosition = bspot + new Vector3(0.29f, -0.42f, 0.1f);
            holder.localEulerAngles = new Vector3(0, 160, -38);
            var variants = SkinLooks.AddBlades(holder);
            for (int k = 0; k < variants.childCount; k++) variants.GetChild(k).gameObject.SetActive(k == i);
            shots.cameras.Add(Shot(studio.transform, bspot - new Vector3(0, 0.12f, 0), 2.3f, blades[i]));
        }
    }

    static Camera Shot(Transform studio, Vector3 target, float distance, Sprite into)
    {
        var go = new GameObject("PictureCamera", studio);
        go.transform.localPosition = target + new Vector3(0, 0.15f, distance);
        go.transform.localEulerAngles = new Vector3(2, 180, 0);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 28;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = distance + 3;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.clearColor = Color.clear;
        cam.targetSprite = into;
        return cam;
    }

    /// <summary>Asks for the pictures on its first frame and removes the studio once all are drawn.</summary>
    sealed class PictureStudio : Behaviour
    {
        public readonly List<Camera> cameras = new();

        protected override void Start()
        {
            foreach (var c in cameras) c.RequestPicture();
        }

        protected override void Update()
        {
            foreach (var c in cameras) if (c.picturesDrawn == 0) return;
            drawn = true;
            Destroy(gameObject);
        }
    }
}
