namespace Velto.Desktop.Gfx;

/// <summary>
/// Text through the font atlas in one pass: alpha is the glyph's coverage, grey how close a texel is to
/// the glyph. The batch normalises normals and rotates them with the matrix, so the outline rides where
/// neither reaches: the vertex z holds its colour (red * 65536 + green * 256 + blue; the quads are flat) and
/// the normal's z its thickness and alpha, (sixteenths * 256 + alpha + 0.5) / 65536 (0: plain text).
/// The fill is laid over the outline in the shader.
/// </summary>
static class TextShader
{
    /// <summary>Normal z carrying an outline of <paramref name="thickness"/> atlas pixels (up to 15) and <paramref name="alpha"/>.</summary>
    public static float OutlineCode(float thickness, int alpha)
    {
        int q = Math.Clamp((int)MathF.Round(thickness * 16f), 1, 255);
        return (q * 256 + Math.Clamp(alpha, 0, 255) + 0.5f) / 65536f;
    }

    /// <summary>Vertex z carrying the outline's colour.</summary>
    public static float ColorCode(byte r, byte g, byte b) => r * 65536f + g * 256f + b;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 outlineColor;
        flat out float outlineWidth;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float code = floor(max(vertexNormal.z, 0.0) * 65536.0);
            float q = floor(code / 256.0);
            float z = vertexPosition.z;
            float r = floor(z / 65536.0);
            float g = floor((z - r * 65536.0) / 256.0);
            float b = z - r * 65536.0 - g * 256.0;
            outlineColor = vec4(r, g, b, code - q * 256.0) / 255.0;
            outlineWidth = q / 16.0;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 outlineColor;
        flat in float outlineWidth;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 fill = fragColor * colDiffuse;
            float fa = fill.a * t.a;
            if (outlineWidth <= 0.0)
            {
                finalColor = vec4(fill.rgb, fa);
                return;
            }
            float d = (1.0 - t.r) * {{FontAtlas.Padding}}.0;
            float o = outlineColor.a * clamp((outlineWidth - d) / max(fwidth(d), 1e-3) + 0.5, 0.0, 1.0);
            float a = fa + o * (1.0 - fa);
            vec3 rgb = (fill.rgb * fa + outlineColor.rgb * o * (1.0 - fa)) / max(a, 1e-4);
            finalColor = vec4(rgb, a);
        }
        """;
}
