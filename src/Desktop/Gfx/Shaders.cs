namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Numerics;
using Raylib_cs;

/// <summary>
/// GLSL 330 sources using raylib's default attribute and uniform names
/// (vertexPosition, vertexNormal, vertexColor, mvp, matModel, matNormal, colDiffuse),
/// so DrawMesh and the 2D/3D batch feed them without extra setup.
/// Fog works on view depth (clip-space w), weighed per vertex, so meshes and batched particles fog alike.
/// </summary>
public static class Shaders
{
    // ---- lit: one directional light, hemisphere ambient, emission, linear fog ----

    /// <summary>GLSL: the light reaching a surface of unit normal n (hemisphere ambient plus the sun).</summary>
    public const string LightOf = """
        uniform vec3 lightDir;       // direction the light travels, world space, unit length
        uniform vec3 lightColor;
        uniform vec3 skyColor;       // ambient from above
        uniform vec3 groundColor;    // ambient from below

        vec3 lightOf(vec3 n)
        {
            return mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
        }
        """;

    // Faceted meshes: each face's normal rides on its last corner and the face is lit once there; the
    // light is constant over the face, so the pixels only multiply it with the interpolated colour.
    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;     // material colour
        uniform float fogStart;
        uniform float fogEnd;        // fog is off while fogEnd <= fogStart
        {{LightOf}}

        flat out vec3 fragLight;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            fragLight = lightOf(normalize(mat3(matNormal) * vertexNormal));
            fragColor = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // linear in view depth, so weighed per vertex it interpolates exactly; clamped per pixel
            fragFog = fogEnd > fogStart ? (gl_Position.w - fogStart) / (fogEnd - fogStart) : 0.0;
        }
        """;

    public const string LitFragment = """
        #version 330
        flat in vec3 fragLight;
        in vec4 fragColor;
        in float fragFog;

        uniform vec3 emission;       // material emission, added after lighting
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec3 color = fragColor.rgb * fragLight + emission;
            finalColor = vec4(mix(color, fogColor, clamp(fragFog, 0.0, 1.0)), fragColor.a);
        }
        """;

    // Smooth meshes: the normal interpolated and lit per pixel (a zero normal shades the face flat).
    public const string SmoothLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float fogStart;
        uniform float fogEnd;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = fogEnd > fogStart ? (gl_Position.w - fogStart) / (fogEnd - fogStart) : 0.0;
        }
        """;

    public const string SmoothLitFragment = $$"""
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragFog;

        uniform vec3 emission;
        uniform vec3 fogColor;
        {{LightOf}}

        out vec4 finalColor;

        void main()
        {
            vec3 n = fragNormal;
            if (dot(n, n) < 1e-8) n = cross(dFdx(fragWorldPos), dFdy(fragWorldPos));
            vec3 color = fragColor.rgb * lightOf(normalize(n)) + emission;
            finalColor = vec4(mix(color, fogColor, clamp(fragFog, 0.0, 1.0)), fragColor.a);
        }
        """;

    // ---- unlit: colour * vertex colour, optional fog (particles, trails, ribbons); the scene has no textures ----

    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform float fogStart;
        uniform float fogEnd;        // fog is off while fogEnd <= fogStart

        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = fogEnd > fogStart ? (gl_Position.w - fogStart) / (fogEnd - fogStart) : 0.0;
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;

        uniform vec4 colDiffuse;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 c = colDiffuse * fragColor;
            c.rgb = mix(c.rgb, fogColor, clamp(fragFog, 0.0, 1.0));
            finalColor = c;
        }
        """;

    // ---- plain: vertex colour only (the sky's backdrop) ----

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec4 fragColor;

        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;
}
