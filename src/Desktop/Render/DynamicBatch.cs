using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Gfx;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Desktop.Render;

/// <summary>
/// A triangle list rebuilt on the CPU each frame (raylib space, counter-clockwise fronts) and drawn with
/// one buffer update and one draw call per <see cref="Flush"/>. For the lit shader each triangle carries
/// its face normal. When full it flushes itself and keeps going.
/// </summary>
sealed unsafe class DynamicBatch : IDisposable
{
    readonly Vector3[] pos;
    readonly RlColor[] col;
    readonly Vector3[] nrm;
    bool withNormals;
    RlMesh mesh;
    int count;
    RlMaterial material;
    bool haveMaterial;

    public int Capacity => pos.Length;
    public int Count => count;
    /// <summary>Draw calls issued since the counter was last reset.</summary>
    public int Draws;

    public DynamicBatch(int capacityTriangles)
    {
        int n = capacityTriangles * 3;
        pos = new Vector3[n];
        col = new RlColor[n];
        nrm = new Vector3[n];
        mesh = ProceduralMesh.Upload(pos, nrm, col, ReadOnlySpan<ushort>.Empty, default, true, false);
    }

    /// <summary>Material used by flushes until the next call (set before adding); <paramref name="normals"/> for a lit one.</summary>
    public void Begin(RlMaterial mat, bool normals = false)
    {
        material = mat;
        withNormals = normals;
        haveMaterial = true;
        count = 0;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RlColor ca, RlColor cb, RlColor cc)
    {
        if (count + 3 > pos.Length) Flush();
        if (withNormals)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-30f ? Vector3.Normalize(n) : Vector3.UnitY;
            nrm[count] = nrm[count + 1] = nrm[count + 2] = n;
        }
        pos[count] = a; col[count++] = ca;
        pos[count] = b; col[count++] = cb;
        pos[count] = c; col[count++] = cc;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RlColor color) => Triangle(a, b, c, color, color, color);

    public void Flush()
    {
        if (count == 0 || !haveMaterial) { count = 0; return; }
        fixed (Vector3* p = pos) Gpu.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, p, count * sizeof(Vector3), 0);
        fixed (RlColor* c = col) Gpu.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, c, count * sizeof(RlColor), 0);
        if (withNormals)
            fixed (Vector3* n = nrm) Gpu.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexNormals, n, count * sizeof(Vector3), 0);
        var m = mesh;
        m.VertexCount = count;
        m.TriangleCount = count / 3;
        Gpu.DrawMesh(m, material, Matrix4x4.Identity);
        Draws++;
        count = 0;
    }

    public void Dispose() => ProceduralMesh.Free(ref mesh);
}
