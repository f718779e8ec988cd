using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Desktop.Render;

/// <summary>
/// The model matrices and colours of all instanced draws of a frame in one vertex buffer, uploaded once;
/// each draw points the shader's per-instance inputs (<c>instanceTransform</c>, <c>instanceColor</c>) at
/// its slice. (raylib's own instanced draw makes and deletes a buffer per call, which costs more than the
/// draw itself on a software GL.)
/// </summary>
sealed unsafe class InstanceBuffer : IDisposable
{
    public struct Instance
    {
        /// <summary>Raylib-layout model matrix, as DrawMesh takes it.</summary>
        public Matrix4x4 Model;
        public Vector4 Color;
    }

    struct GpuInstance
    {
        public Matrix4x4 Columns;
        public Vector4 Color;
    }

    const int GlFloat = 0x1406;
    uint vbo;
    int capacity;
    GpuInstance[] staging = Array.Empty<GpuInstance>();

    public void Upload(Instance[] items, int count)
    {
        if (count == 0) return;
        if (count > capacity)
        {
            if (vbo != 0) Gpu.UnloadVertexBuffer(vbo);
            capacity = Math.Max(count, capacity * 2);
            vbo = Gpu.LoadVertexBuffer(capacity * sizeof(GpuInstance), true);
            staging = new GpuInstance[capacity];
        }
        for (int i = 0; i < count; i++)
        {
            // a mat4 attribute reads four columns; raylib's layout keeps rows in memory
            staging[i].Columns = Matrix4x4.Transpose(items[i].Model);
            staging[i].Color = items[i].Color;
        }
        fixed (GpuInstance* p = staging) Gpu.UpdateVertexBuffer(vbo, p, count * sizeof(GpuInstance), 0);
    }

    /// <summary>Draws <paramref name="count"/> copies of the mesh with matrices from slot <paramref name="first"/> on.</summary>
    public void Draw(RlMesh mesh, Shader shader, Matrix4x4 viewProjection, int first, int count)
    {
        int loc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int colorAttr = shader.Locs[(int)ShaderLocationIndex.VertexTangent];
        if (vbo == 0 || loc < 0 || count <= 0) return;
        Gpu.EnableShader(shader.Id);
        Gpu.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        var c = Vector4.One;
        int colLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colLoc >= 0) Gpu.SetUniform(colLoc, &c, ShaderUniformDataType.Vec4, 1);
        int texLoc = shader.Locs[(int)ShaderLocationIndex.MapDiffuse];
        if (texLoc >= 0)
        {
            int unit = 0;
            Gpu.ActiveTextureSlot(0);
            Gpu.EnableTexture(Rlgl.GetTextureIdDefault());
            Gpu.SetUniform(texLoc, &unit, ShaderUniformDataType.Int, 1);
        }

        Gpu.EnableVertexArray(mesh.VaoId);
        Gpu.EnableVertexBuffer(vbo);
        int stride = sizeof(GpuInstance), start = first * stride;
        for (uint i = 0; i < 4; i++)
        {
            uint a = (uint)loc + i;
            Gpu.EnableVertexAttribute(a);
            Gpu.SetVertexAttribute(a, 4, GlFloat, false, stride, start + (int)i * sizeof(Vector4));
            Gpu.SetVertexAttributeDivisor(a, 1);
        }
        if (colorAttr >= 0)
        {
            Gpu.EnableVertexAttribute((uint)colorAttr);
            Gpu.SetVertexAttribute((uint)colorAttr, 4, GlFloat, false, stride, start + sizeof(Matrix4x4));
            Gpu.SetVertexAttributeDivisor((uint)colorAttr, 1);
        }
        if (mesh.Indices != null) Gpu.DrawVertexArrayElementsInstanced(mesh.TriangleCount * 3, count);
        else Gpu.DrawVertexArrayInstanced(mesh.VertexCount, count);
        // leave the mesh's vertex array as plain draws expect it
        for (uint i = 0; i < 4; i++)
        {
            Gpu.SetVertexAttributeDivisor((uint)loc + i, 0);
            Gpu.DisableVertexAttribute((uint)loc + i);
        }
        if (colorAttr >= 0)
        {
            Gpu.SetVertexAttributeDivisor((uint)colorAttr, 0);
            Gpu.DisableVertexAttribute((uint)colorAttr);
        }
        Gpu.DisableVertexBuffer();
        Gpu.DisableVertexArray();
        Gpu.DisableTexture();
        Gpu.DisableShader();
    }

    public void Dispose()
    {
        if (vbo != 0) Gpu.UnloadVertexBuffer(vbo);
        vbo = 0;
        capacity = 0;
    }
}
