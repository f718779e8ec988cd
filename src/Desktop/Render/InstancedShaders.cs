using Raylib_cs;
using Velto.Desktop.Gfx;

namespace Velto.Desktop.Render;

/// <summary>
/// Vertex stages that take the model matrix and a colour per instance (attributes <c>instanceTransform</c>
/// and <c>instanceColor</c>, the colour multiplying the vertex colour), paired with the lit and unlit
/// fragment stages, so many copies of a mesh draw in one call. The shaders' location table keeps the
/// matrix input in the model-matrix slot and the colour input in the tangent slot, which these shaders
/// do not otherwise use.
/// </summary>
static class InstancedShaders
{
    // inverse transpose of a rotation-and-scale matrix: M * S^-2, the squared scales being the column lengths
    const string NormalToWorld = """
        vec3 NormalToWorld(vec3 n)
        {
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            return m * (n / max(s2, vec3(1e-12)));
        }
        """;

    // faceted meshes: lit once per face at its last corner (see Shaders.LitVertex)
    const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;

        uniform mat4 mvp;            // view * projection for instanced draws
        uniform float fogStart;
        uniform float fogEnd;        // fog is off while fogEnd <= fogStart
        {{Shaders.LightOf}}
        {{NormalToWorld}}

        flat out vec3 fragLight;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLight = lightOf(normalize(NormalToWorld(vertexNormal)));
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * world;
            fragFog = fogEnd > fogStart ? (gl_Position.w - fogStart) / (fogEnd - fogStart) : 0.0;
        }
        """;

    const string SmoothLitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;

        uniform mat4 mvp;
        uniform float fogStart;
        uniform float fogEnd;

        {{NormalToWorld}}

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = NormalToWorld(vertexNormal);
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * world;
            fragFog = fogEnd > fogStart ? (gl_Position.w - fogStart) / (fogEnd - fogStart) : 0.0;
        }
        """;

    const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;

        uniform mat4 mvp;
        uniform float fogStart;
        uniform float fogEnd;        // fog is off while fogEnd <= fogStart

        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
            fragFog = fogEnd > fogStart ? (gl_Position.w - fogStart) / (fogEnd - fogStart) : 0.0;
        }
        """;

    public static Shader LoadLit() => Load(LitVertex, Shaders.LitFragment);
    public static Shader LoadSmoothLit() => Load(SmoothLitVertex, Shaders.SmoothLitFragment);
    public static Shader LoadUnlit() => Load(UnlitVertex, Shaders.UnlitFragment);

    /// <summary>True when the shader compiled and has its per-instance matrix input.</summary>
    public static unsafe bool Usable(Shader s) =>
        Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault() && s.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    static unsafe Shader Load(string vs, string fs)
    {
        var s = Gpu.LoadShader(vs, fs);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault()) return s; // raylib's fallback: leave it untouched
        Gpu.SetShaderLoc(s, ShaderLocationIndex.MatrixModel, Raylib.GetShaderLocationAttrib(s, "instanceTransform"));
        Gpu.SetShaderLoc(s, ShaderLocationIndex.VertexTangent, Raylib.GetShaderLocationAttrib(s, "instanceColor"));
        return s;
    }
}
