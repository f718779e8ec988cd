using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Desktop.Render;

/// <summary>
/// The model matrices of all instanced draws of a frame in one vertex buffer, uploaded once; each draw
/// points the shader's per-instance matrix input at its slice. (raylib's own instanced draw makes and
/// deletes a buffer per call, which costs more than the draw on a software GL.)
/// </summary>
sealed unsafe class InstanceBuffer : IDisposable
{
    const int GlFloat = 0x1406;
    uint vbo;
    int capacity;
    Matrix4x4[] columns = Array.Empty<Matrix4x4>();

    /// <summary>Takes raylib-layout model matrices (as DrawMesh does).</summary>
    public void Upload(Matrix4x4[] models, int count)
    {
        if (count == 0) return;
        if (count > capacity)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(count, capacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            columns = new Matrix4x4[capacity];
        }
        // a mat4 attribute reads four columns; raylib's layout keeps rows in memory
        for (int i = 0; i < count; i++) columns[i] = Matrix4x4.Transpose(models[i]);
        fixed (Matrix4x4* p = columns) Rlgl.UpdateVertexBuffer(vbo, p, count * sizeof(Matrix4x4), 0);
    }

    /// <summary>Draws <paramref name="count"/> copies of the mesh with matrices from slot <paramref name="first"/> on.</summary>
    public void Draw(RlMesh mesh, Shader shader, RlColor color, Matrix4x4 viewProjection, int first, int count)
    {
        int loc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (vbo == 0 || loc < 0 || count <= 0) return;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        int colLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colLoc >= 0) Rlgl.SetUniform(colLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
        int texLoc = shader.Locs[(int)ShaderLocationIndex.MapDiffuse];
        if (texLoc >= 0)
        {
            int unit = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            Rlgl.SetUniform(texLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        for (uint i = 0; i < 4; i++)
        {
            uint a = (uint)loc + i;
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttribute(a, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // leave the mesh's vertex array as plain draws expect it
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)loc + i, 0);
            Rlgl.DisableVertexAttribute((uint)loc + i);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
        capacity = 0;
    }
}
