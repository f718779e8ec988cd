/*
 * Gives scene-building code one palette and a few helpers for making renderable objects. Mat and
 * MeshOf are caches keyed by name alone: the first call for a name creates the asset, and later
 * calls get that same instance whatever else they pass. Part and Box create an object, place it
 * under a parent and hand it to Add, which attaches the renderer. The caches are static, and each
 * is guarded by its own lock.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>Shared colours, materials and mesh helpers of the game's look.</summary>
public static class Look
{
    public static readonly Color RunnerBlue = Color.Rgb(52, 120, 246);
    public static readonly Color RunnerSkin = Color.Rgb(255, 214, 170);
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Steel = Color.Rgb(210, 222, 235);
    public static readonly Color EnemyYellow = Color.Rgb(255, 200, 40);
    public static readonly Color EnemyRed = Color.Rgb(236, 64, 52);
    public static readonly Color ElitePurple = Color.Rgb(150, 70, 210);
    public static readonly Color Dead = Color.Rgb(90, 90, 96);
    public static readonly Color Flash = Color.Rgb(255, 40, 40);

    static readonly Dictionary<string, Material> materials = new();
    static readonly Dictionary<string, Mesh> meshes = new();

    /// <summary>A shared material by name (created once per process).</summary>
    public static Material Mat(string name, Color color, Color? emission = null, bool unlit = false)
    {
        lock (materials)
        {
            // On a hit the colour, emission and unlit arguments are ignored. Two looks therefore
            // need two names, or the second caller gets the first one's material.
            if (materials.TryGetValue(name, out var m)) return m;
            m = new Material(name, color) { emission = emission ?? Color.black, unlit = unlit };
            materials[name] = m;
            return m;
        }
    }

    /// <summary>A shared mesh by name, built once.</summary>
    public static Mesh MeshOf(string name, Action<MeshBuilder> build)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(name, out var m)) return m;
            var b = new MeshBuilder();
            // Runs only on the first request for a name, with the mesh lock held. Other threads
            // asking for a mesh wait until it finishes.
            build(b);
            m = b.ToMesh(name);
            meshes[name] = m;
            return m;
        }
    }

    public static MeshRenderer Add(GameObject go, Mesh mesh, Material mat)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        return r;
    }

    public static GameObject Part(string name, Transform? parent, Vector3 localPos, Mesh mesh, Material mat, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        // A null euler or scale leaves the new transform's own default in place.
        if (euler.HasValue) go.transform.localEulerAngles = euler.Value;
        if (scale.HasValue) go.transform.localScale = scale.Value;
        Add(go, mesh, mat);
        return go;
    }

    /// <summary>
    /// Returns the rotation that turns +Y onto dir, which must not be zero because it is normalised
    /// first. For dir (1, 0, 0) the axis is (0, 0, -1) and the angle 90 degrees, which carries up
    /// onto +X.
    /// </summary>
    public static Quaternion AlignY(Vector3 dir)
    {
        var d = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        // Rounding can push the dot product slightly past 1 or -1, and Acos would then return NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, d), -1f, 1f);
        // When dir is almost parallel to Y the cross product is too short to give an axis. Up
        // needs no turn, and down gets a half turn about X.
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    public static GameObject Box(string name, Transform? parent, Vector3 center, Vector3 size, Material mat)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = center;
        // The size is applied as scale on the shared box mesh, so anything parented to the box is
        // stretched with it.
        go.transform.localScale = size;
        Add(go, Mesh.Box, mat);
        return go;
    }
}
