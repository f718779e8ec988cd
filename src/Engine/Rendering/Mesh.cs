using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Rendering;

/// <summary>
/// Triangle mesh in local space. Triangles are clockwise when seen from the side their normal points to
/// (the left-handed convention of the scene). Setting an array bumps <see cref="version"/> (the host
/// re-uploads) and, for vertices, refreshes <see cref="bounds"/>; after editing an array in place call
/// <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name = "";

    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[]? norms;
    Vector2[]? uvs;
    Color[]? cols;
    int[] tris = Array.Empty<int>();
    Aabb box;

    /// <summary>Changes whenever the mesh data does.</summary>
    public int version { get; private set; }

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); RecalculateBounds(); version++; } }
    /// <summary>Per-vertex normals, or null (the host then shades each face flat).</summary>
    public Vector3[]? normals { get => norms; set { norms = value; version++; } }
    public Vector2[]? uv { get => uvs; set { uvs = value; version++; } }
    /// <summary>Per-vertex colours multiplied with the material colour, or null for white.</summary>
    public Color[]? colors { get => cols; set { cols = value; version++; } }
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get => tris; set { tris = value ?? Array.Empty<int>(); version++; } }

    public int vertexCount => verts.Length;
    public int triangleCount => tris.Length / 3;

    /// <summary>Local bounds of the vertices.</summary>
    public Aabb bounds => box;

    /// <summary>Call after changing array contents in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { box = default; return; }
        Vector3 min = verts[0], max = verts[0];
        for (int i = 1; i < verts.Length; i++)
        {
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        box = new Aabb(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (shared vertices come out smooth).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var fn = FaceNormal(verts[a], verts[b], verts[c]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Unnormalized normal of a clockwise triangle (its length is twice the area).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public override string ToString() => $"Mesh({name}, {vertexCount} verts, {triangleCount} tris)";

    // ---- shared unit primitives (do not edit them; build your own with MeshBuilder) ----

    static readonly Lazy<Mesh> box1 = new(() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.white).ToMesh("Box"));
    static readonly Lazy<Mesh> sphere1 = new(() => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, Color.white).ToMesh("Sphere"));
    static readonly Lazy<Mesh> capsule1 = new(() => new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 2f, Color.white).ToMesh("Capsule"));
    static readonly Lazy<Mesh> cylinder1 = new(() => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 2f, Color.white).ToMesh("Cylinder"));
    static readonly Lazy<Mesh> cone1 = new(() => new MeshBuilder().AddCone(Vector3.Zero, 0.5f, 1f, Color.white).ToMesh("Cone"));
    static readonly Lazy<Mesh> plane1 = new(() => new MeshBuilder().AddPlane(Vector3.Zero, Vector2.One, Color.white).ToMesh("Plane"));
    static readonly Lazy<Mesh> quad1 = new(() => new MeshBuilder().AddQuad(Vector3.Zero, Vector2.One, Color.white).ToMesh("Quad"));

    /// <summary>1 x 1 x 1 cube centred on the origin.</summary>
    public static Mesh Box => box1.Value;
    /// <summary>Low-poly sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere1.Value;
    /// <summary>Capsule along y, diameter 1, total height 2.</summary>
    public static Mesh Capsule => capsule1.Value;
    /// <summary>Cylinder along y, diameter 1, height 2.</summary>
    public static Mesh Cylinder => cylinder1.Value;
    /// <summary>Cone along y, base diameter 1 at y = -0.5, apex at y = 0.5.</summary>
    public static Mesh Cone => cone1.Value;
    /// <summary>1 x 1 square in the xz plane facing +y.</summary>
    public static Mesh Plane => plane1.Value;
    /// <summary>1 x 1 square in the xy plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad => quad1.Value;
}
