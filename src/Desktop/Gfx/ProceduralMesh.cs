namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Numerics;
using Raylib_cs;

/// <summary>
/// Builds GPU meshes from plain arrays. Normals, colours and texcoords are optional
/// (pass empty spans); raylib then feeds the shader a constant normal and white.
/// Indices are triangles; without them every three vertices form one.
/// Needs a window (GL context) for Upload/Free; the layout check does not.
/// </summary>
public static unsafe class ProceduralMesh
{
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    /// <summary>Uploads a mesh. <paramref name="dynamic"/> marks buffers for frequent rewrites.
    /// With <paramref name="keepCpuData"/> false the RAM copy of the vertex data (not the indices) is freed after upload.</summary>
    public static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors,
        ReadOnlySpan<ushort> indices, ReadOnlySpan<Vector2> texcoords = default, bool dynamic = false, bool keepCpuData = true)
    {
        string? error = Check(positions.Length, normals.Length, colors.Length, texcoords.Length, indices);
        if (error != null) throw new ArgumentException(error);

        var mesh = new Mesh
        {
            VertexCount = positions.Length,
            TriangleCount = indices.Length > 0 ? indices.Length / 3 : positions.Length / 3,
        };
        mesh.Vertices = (float*)Copy(positions);
        if (normals.Length > 0) mesh.Normals = (float*)Copy(normals);
        if (colors.Length > 0) mesh.Colors = (byte*)Copy(colors);
        if (texcoords.Length > 0) mesh.TexCoords = (float*)Copy(texcoords);
        if (indices.Length > 0) mesh.Indices = (ushort*)Copy(indices);

        Velto.Desktop.Render.Gpu.UploadMesh(ref mesh, dynamic, keepCpuData, positions, normals, colors, texcoords, indices);
        if (!keepCpuData) DropCpuData(ref mesh);
        return mesh;
    }

    /// <summary>Null when the layout is usable, else what is wrong with it.</summary>
    public static string? Check(int vertexCount, int normalCount, int colorCount, int texcoordCount, ReadOnlySpan<ushort> indices)
    {
        if (vertexCount == 0) return "mesh has no vertices";
        if (normalCount != 0 && normalCount != vertexCount) return $"{normalCount} normals for {vertexCount} vertices";
        if (colorCount != 0 && colorCount != vertexCount) return $"{colorCount} colours for {vertexCount} vertices";
        if (texcoordCount != 0 && texcoordCount != vertexCount) return $"{texcoordCount} texcoords for {vertexCount} vertices";
        if (indices.Length == 0)
            return vertexCount % 3 == 0 ? null : $"{vertexCount} vertices without indices is not a triangle list";
        if (indices.Length % 3 != 0) return $"{indices.Length} indices is not a triangle list";
        if (vertexCount > MaxIndexedVertices) return $"{vertexCount} vertices is more than 16-bit indices reach";
        foreach (ushort i in indices)
            if (i >= vertexCount) return $"index {i} is past the last vertex ({vertexCount - 1})";
        return null;
    }

    /// <summary>Frees GPU buffers and RAM copy; leaves <paramref name="mesh"/> empty. Safe on an empty mesh.</summary>
    public static void Free(ref Mesh mesh)
    {
        if (mesh.VaoId == 0 && mesh.VboId == null && mesh.Vertices == null) return;
        Velto.Desktop.Render.Gpu.UnloadMesh(mesh);
        mesh = default;
    }

    static void* Copy<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        int bytes = data.Length * sizeof(T);
        void* dst = Raylib.MemAlloc((uint)bytes); // raylib frees it in UnloadMesh
        fixed (T* src = data) Buffer.MemoryCopy(src, dst, bytes, bytes);
        return dst;
    }

    static void DropCpuData(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        // Indices stay: DrawMesh picks indexed drawing by that pointer.
    }
}
