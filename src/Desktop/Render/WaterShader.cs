/*
 * Supplies the GLSL for a stretch of water and hands it to Gpu.LoadShader. The vertex stage turns
 * local z into world distances from the middle line; the fragment stage takes its depth tint and
 * foam from what is left to the bank. Ripples are computed from world x and z plus time, so they
 * do not stretch with the plane's scale. Colour builds up in order: tint, light, swell, foam, then
 * fog.
 */
using Raylib_cs;

namespace Velto.Desktop.Render;

/// <summary>
/// Moving water on a flat plane whose local z runs from bank to bank: shallow tint at the banks going deep
/// and dark towards the middle, two drifting ripple layers that catch the light, and a broken band of foam
/// along each bank. All from a handful of sines per pixel, so it stays cheap on a software rasteriser.
/// </summary>
static class WaterShader
{
    /// <summary>
    /// The length of the model matrix's third column is the world size of one local z unit, so the
    /// mesh must span z from -0.5 to 0.5 for fragAcross to equal fragHalf at a bank. Scaled to 12,
    /// a vertex at z 0.5 gives 6 for both.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;

        uniform mat4 mvp;
        uniform mat4 matModel;

        out vec3 fragWorldPos;
        out float fragAcross;    // world units from the middle towards a bank
        out float fragHalf;      // half the distance between the banks
        out float fragDepth;

        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float across = length(matModel[2].xyz);
            fragAcross = vertexPosition.z * across;
            fragHalf = 0.5 * across;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Here edge is 0 at a bank and fragHalf in the middle: with a half width of 4 the tint is
    /// fully deep at 4, while wider water is fully deep from 7 units in. The foam limit lap stays
    /// between 0.15 and 0.95, so its smoothstep edges keep their order. Fog is mixed in after the
    /// foam so both fade, and a fogEnd not above fogStart skips it, which also avoids dividing by
    /// zero.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in float fragAcross;
        in float fragHalf;
        in float fragDepth;

        uniform vec4 colDiffuse;     // shallow tint
        uniform float time;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;

        out vec4 finalColor;

        void main()
        {
            vec2 p = fragWorldPos.xz;
            float edge = fragHalf - abs(fragAcross);

            // deep in the middle, shallow at the banks
            vec3 shallow = colDiffuse.rgb;
            vec3 deep = shallow * vec3(0.36, 0.56, 0.74);
            float depth = smoothstep(0.2, min(fragHalf, 7.0), edge);
            vec3 color = mix(shallow, deep, depth);

            // two ripple layers drifting across the stream; their crests catch the sun
            float w1 = sin(p.x * 0.9 + time * 1.6 + sin(p.y * 0.55 + time * 0.7) * 1.8);
            float w2 = sin(p.y * 1.3 - p.x * 0.4 - time * 1.1 + sin(p.x * 0.35 - time * 0.5) * 2.2);
            float crest = smoothstep(1.25, 1.85, w1 + w2);
            float near = 1.0 - smoothstep(14.0, 45.0, fragDepth);   // fine detail only where it does not shimmer
            float glint = smoothstep(0.94, 1.0, w1 * w2) * 0.4 * near;
            vec3 light = (lightColor * 0.55 + skyColor * 0.45);
            color += light * (crest * 0.2 + glint) * (0.4 + 0.6 * depth);
            // fine chop, seen up close
            float w3 = sin(p.x * 2.3 - p.y * 1.7 + time * 2.4) * sin(p.y * 2.9 + time * 1.9);
            color += light * smoothstep(0.55, 1.0, w3) * 0.09 * near;
            // broad slow swell so the surface never reads as one flat tint
            color *= 0.92 + 0.08 * sin(p.x * 0.21 + p.y * 0.17 + time * 0.6);

            // foam along each bank, broken and lapping
            float lap = 0.55 + 0.25 * sin(p.x * 1.7 + time * 2.1) + 0.15 * sin(p.x * 4.3 - time * 3.3);
            float foam = 1.0 - smoothstep(lap * 0.55, lap, edge);
            float fleck = smoothstep(0.3, 0.9, sin(p.x * 6.1 + time * 1.3) * sin(p.y * 5.3 - time * 0.9 + p.x));
            foam = max(foam, fleck * (1.0 - smoothstep(lap, lap * 2.2, edge)) * 0.8);
            color = mix(color, vec3(0.96, 0.99, 1.0), clamp(foam, 0.0, 1.0));

            if (fogEnd > fogStart)
            {
                float f = clamp((fragDepth - fogStart) / (fogEnd - fogStart), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// Sets no uniforms: time, colours and the fog range are left to the caller.
    /// </summary>
    public static Shader Load() => Gpu.LoadShader(Vertex, Fragment);
}
