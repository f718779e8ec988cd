namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Numerics;
using Raylib_cs;

/// <summary>
/// Builds GPU meshes from plain arrays. Normals, colours and texcoords are optional
/// (pass empty spans); raylib then feeds the shader a constant normal and white.
/// Indices are triangles; without them every three vertices form one.
/// Needs a window (GL context) for Upload/Update/Free; the checks and normal helper do not.
/// </summary>
public static unsafe class ProceduralMesh
{
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    /// <summary>Uploads a mesh. <paramref name="dynamic"/> marks buffers for frequent <see cref="UpdatePositions"/>.
    /// With <paramref name="keepCpuData"/> false the RAM copy of the vertex data (not the indices) is freed after upload.</summary>
    public static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors,
        ReadOnlySpan<ushort> indices, ReadOnlySpan<Vector2> texcoords = default, bool dynamic = false, bool keepCpuData = true)
    {
        string error = Check(positions.Length, normals.Length, colors.Length, texcoords.Length, indices);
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

        Raylib.UploadMesh(ref mesh, dynamic);
        if (!keepCpuData) DropCpuData(ref mesh);
        return mesh;
    }

    /// <summary>Flat-array form: positions and normals as xyz triples, colours as rgba bytes,
    /// texcoords as uv pairs, indices as triangle corners. Null means absent.</summary>
    public static Mesh Upload(float[] positions, float[] normals, byte[] colors, int[] indices,
        float[] texcoords = null, bool dynamic = false, bool keepCpuData = true)
    {
        if (positions == null || positions.Length % 3 != 0) throw new ArgumentException("positions must be xyz triples");
        if (normals != null && normals.Length % 3 != 0) throw new ArgumentException("normals must be xyz triples");
        if (colors != null && colors.Length % 4 != 0) throw new ArgumentException("colours must be rgba quads");
        if (texcoords != null && texcoords.Length % 2 != 0) throw new ArgumentException("texcoords must be uv pairs");

        ushort[] shortIndices = null;
        if (indices != null)
        {
            shortIndices = new ushort[indices.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                if ((uint)indices[i] > ushort.MaxValue) throw new ArgumentException($"index {indices[i]} does not fit 16 bits");
                shortIndices[i] = (ushort)indices[i];
            }
        }
        fixed (float* p = positions) fixed (float* n = normals) fixed (byte* c = colors) fixed (float* t = texcoords)
        {
            return Upload(
                new ReadOnlySpan<Vector3>(p, positions.Length / 3),
                new ReadOnlySpan<Vector3>(n, normals == null ? 0 : normals.Length / 3),
                new ReadOnlySpan<Color>(c, colors == null ? 0 : colors.Length / 4),
                shortIndices,
                new ReadOnlySpan<Vector2>(t, texcoords == null ? 0 : texcoords.Length / 2),
                dynamic, keepCpuData);
        }
    }

    /// <summary>Null when the layout is usable, else what is wrong with it.</summary>
    public static string Check(int vertexCount, int normalCount, int colorCount, int texcoordCount, ReadOnlySpan<ushort> indices)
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

    /// <summary>Rewrites positions of a mesh uploaded with dynamic = true (same count or fewer, from the start).</summary>
    public static void UpdatePositions(Mesh mesh, ReadOnlySpan<Vector3> positions) =>
        Update(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, positions);

    /// <summary>Rewrites vertex colours; the mesh must have been uploaded with colours.</summary>
    public static void UpdateColors(Mesh mesh, ReadOnlySpan<Color> colors)
    {
        if (mesh.VboId == null || mesh.VboId[Mesh.VboIdIndexColors] == 0) throw new InvalidOperationException("mesh has no colour buffer");
        Update(mesh, Mesh.VboIdIndexColors, mesh.Colors, colors);
    }

    static void Update<T>(Mesh mesh, int buffer, void* cpu, ReadOnlySpan<T> data) where T : unmanaged
    {
        if (data.Length > mesh.VertexCount) throw new ArgumentException($"{data.Length} values for {mesh.VertexCount} vertices");
        int bytes = data.Length * sizeof(T);
        fixed (T* p = data)
        {
            Raylib.UpdateMeshBuffer(mesh, buffer, p, bytes, 0);
            if (cpu != null) Buffer.MemoryCopy(p, cpu, bytes, bytes);
        }
    }

    /// <summary>Frees GPU buffers and RAM copy; leaves <paramref name="mesh"/> empty. Safe on an empty mesh.</summary>
    public static void Free(ref Mesh mesh)
    {
        if (mesh.VaoId == 0 && mesh.VboId == null && mesh.Vertices == null) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    /// <summary>Area-weighted vertex normals of an indexed (or, with no indices, plain) triangle list.</summary>
    public static Vector3[] SmoothNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices)
    {
        var normals = new Vector3[positions.Length];
        int corners = indices.Length > 0 ? indices.Length : positions.Length;
        for (int t = 0; t + 2 < corners; t += 3)
        {
            int a = indices.Length > 0 ? indices[t] : t;
            int b = indices.Length > 0 ? indices[t + 1] : t + 1;
            int c = indices.Length > 0 ? indices[t + 2] : t + 2;
            // counter-clockwise front faces, as raylib culls
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        return normals;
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
