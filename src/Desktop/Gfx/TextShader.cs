namespace Velto.Desktop.Gfx;

/// <summary>
/// Text through the font atlas in one pass: alpha is the glyph's coverage, grey how close a texel is to
/// the glyph. The vertex normal carries the outline: x = red * 256 + green, y = blue * 256 + alpha,
/// z = thickness in atlas pixels (0: plain text). The fill is laid over the outline in the shader.
/// </summary>
static class TextShader
{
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
            vec2 hi = floor(vertexNormal.xy / 256.0 + 1e-3);
            vec2 lo = vertexNormal.xy - hi * 256.0;
            outlineColor = vec4(hi.x, lo.x, hi.y, lo.y) / 255.0;
            outlineWidth = vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = $$"""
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
            float d = (1.0 - t.r) * {{FontAtlas.MaxOutline + 2}}.0;
            float o = outlineColor.a * clamp((outlineWidth - d) / max(fwidth(d), 1e-3) + 0.5, 0.0, 1.0);
            float a = fa + o * (1.0 - fa);
            vec3 rgb = (fill.rgb * fa + outlineColor.rgb * o * (1.0 - fa)) / max(a, 1e-4);
            finalColor = vec4(rgb, a);
        }
        """;
}
