namespace Velto.Desktop.Gfx;

// inside the namespace, so these win over same-named types in enclosing Velto namespaces
using System.Numerics;
using Raylib_cs;

/// <summary>
/// GLSL 330 sources using raylib's default attribute and uniform names
/// (vertexPosition, vertexNormal, vertexColor, mvp, matModel, matNormal, colDiffuse, texture0),
/// so DrawMesh and the 2D/3D batch feed them without extra setup.
/// Fog works on view depth (clip-space w), so meshes and batched particles fog alike.
/// </summary>
public static class Shaders
{
    // ---- lit: one directional light, hemisphere ambient, emission, linear fog ----

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDepth;

        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;

        uniform vec4 colDiffuse;     // material colour
        uniform vec3 emission;       // material emission, added after lighting
        uniform vec3 lightDir;       // direction the light travels, world space
        uniform vec3 lightColor;
        uniform vec3 skyColor;       // ambient from above
        uniform vec3 groundColor;    // ambient from below
        uniform float flatShade;     // 1: face normals from screen derivatives, 0: mesh normals
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;        // fog is off while fogEnd <= fogStart

        out vec4 finalColor;

        void main()
        {
            vec3 n = fragNormal;
            if (flatShade > 0.5 || dot(n, n) < 1e-8)
                n = cross(dFdx(fragWorldPos), dFdy(fragWorldPos));
            n = normalize(n);

            vec3 albedo = colDiffuse.rgb * fragColor.rgb;
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float lambert = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 color = albedo * (ambient + lightColor * lambert) + emission;

            if (fogEnd > fogStart)
            {
                float f = clamp((fragDepth - fogStart) / (fogEnd - fogStart), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, colDiffuse.a * fragColor.a);
        }
        """;

    // ---- unlit: texture * colour * vertex colour, optional fog (particles, trails, ribbons) ----

    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDepth;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDepth;

        uniform sampler2D texture0;  // raylib binds a white texel when none is set
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;        // fog is off while fogEnd <= fogStart

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (fogEnd > fogStart)
            {
                float f = clamp((fragDepth - fogStart) / (fogEnd - fogStart), 0.0, 1.0);
                c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    // ---- sky: three-colour gradient behind everything ----

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;     // target size in pixels
        uniform vec3 camForward;     // camera mode: unit forward
        uniform vec3 camRight;       // camera mode: right * tan(fovX / 2)
        uniform vec3 camUp;          // camera mode: up * tan(fovY / 2)
        uniform float useCamera;     // 1: by view ray elevation, 0: by screen height
        uniform float horizon;       // screen mode: height 0..1 (bottom to top) of the horizon line
        uniform float sharpness;     // exponent on the blend, 1 = linear
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;

        out vec4 finalColor;

        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            float t; // -1 bottom .. 0 horizon .. 1 top
            if (useCamera > 0.5)
            {
                vec2 ndc = uv * 2.0 - 1.0;
                t = normalize(camForward + ndc.x * camRight + ndc.y * camUp).y;
            }
            else
            {
                t = uv.y >= horizon ? (uv.y - horizon) / max(1.0 - horizon, 1e-4)
                                    : -(horizon - uv.y) / max(horizon, 1e-4);
            }
            float k = pow(clamp(abs(t), 0.0, 1.0), max(sharpness, 1e-3));
            vec3 c = t >= 0.0 ? mix(horizonColor, topColor, k) : mix(horizonColor, bottomColor, k);
            finalColor = vec4(c, 1.0);
        }
        """;

    internal static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}

/// <summary>The lit shader with its uniform locations; setters take effect for the next draws.</summary>
public sealed unsafe class LitShader : IDisposable
{
    public Shader Shader { get; private set; }
    readonly int _emission, _lightDir, _lightColor, _sky, _ground, _flat, _fogColor, _fogStart, _fogEnd;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _flat = Raylib.GetShaderLocation(Shader, "flatShade");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
        SetLight(new Vector3(-0.4f, -1f, -0.6f), new Color(255, 250, 240, 255));
        SetAmbient(new Color(150, 170, 200, 255), new Color(90, 80, 80, 255));
        SetEmission(Vector3.Zero);
        SetFlatShading(false);
        SetFog(Color.White, 0f, 0f);
    }

    /// <summary>False when the driver rejected the shader (raylib then hands back its default one).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetLight(Vector3 direction, Color color)
    {
        Set(_lightDir, Vector3.Normalize(direction));
        Set(_lightColor, Shaders.Rgb(color));
    }

    public void SetAmbient(Color sky, Color ground)
    {
        Set(_sky, Shaders.Rgb(sky));
        Set(_ground, Shaders.Rgb(ground));
    }

    /// <summary>Emission of the next material drawn (0..1 per channel, may exceed 1).</summary>
    public void SetEmission(Vector3 rgb) => Set(_emission, rgb);
    public void SetEmission(Color c) => Set(_emission, Shaders.Rgb(c));

    /// <summary>True: facets from screen derivatives, whatever the mesh normals (the low-poly look).</summary>
    public void SetFlatShading(bool on) => Raylib.SetShaderValue(Shader, _flat, on ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Linear fog over view depth from start to end; end &lt;= start turns it off.</summary>
    public void SetFog(Color color, float start, float end)
    {
        Set(_fogColor, Shaders.Rgb(color));
        Raylib.SetShaderValue(Shader, _fogStart, start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, end, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Shader.Id == 0) return;
        Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

/// <summary>The unlit shader for particles and trails (use inside BeginShaderMode or as a material's shader).</summary>
public sealed class UnlitShader : IDisposable
{
    public Shader Shader { get; private set; }
    readonly int _fogColor, _fogStart, _fogEnd;

    public UnlitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.UnlitVertex, Shaders.UnlitFragment);
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
        SetFog(Color.White, 0f, 0f);
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFog(Color color, float start, float end)
    {
        Raylib.SetShaderValue(Shader, _fogColor, Shaders.Rgb(color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogStart, start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogEnd, end, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Shader.Id == 0) return;
        Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

/// <summary>The sky gradient; <see cref="Draw"/> fills the current target, so call it first with depth writes unneeded.</summary>
public sealed class SkyShader : IDisposable
{
    public Shader Shader { get; private set; }
    readonly int _resolution, _forward, _right, _up, _useCamera, _horizon, _sharpness, _top, _mid, _bottom;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _resolution = Raylib.GetShaderLocation(Shader, "resolution");
        _forward = Raylib.GetShaderLocation(Shader, "camForward");
        _right = Raylib.GetShaderLocation(Shader, "camRight");
        _up = Raylib.GetShaderLocation(Shader, "camUp");
        _useCamera = Raylib.GetShaderLocation(Shader, "useCamera");
        _horizon = Raylib.GetShaderLocation(Shader, "horizon");
        _sharpness = Raylib.GetShaderLocation(Shader, "sharpness");
        _top = Raylib.GetShaderLocation(Shader, "topColor");
        _mid = Raylib.GetShaderLocation(Shader, "horizonColor");
        _bottom = Raylib.GetShaderLocation(Shader, "bottomColor");
        SetColors(new Color(70, 150, 255, 255), new Color(200, 230, 255, 255), new Color(235, 245, 255, 255));
        SetShape(0.45f, 1f);
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetColors(Color top, Color horizon, Color bottom)
    {
        Raylib.SetShaderValue(Shader, _top, Shaders.Rgb(top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _mid, Shaders.Rgb(horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _bottom, Shaders.Rgb(bottom), ShaderUniformDataType.Vec3);
    }

    /// <summary><paramref name="horizon"/>: screen height 0..1 of the horizon in screen mode; <paramref name="sharpness"/>: blend exponent.</summary>
    public void SetShape(float horizon, float sharpness)
    {
        Raylib.SetShaderValue(Shader, _horizon, horizon, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _sharpness, sharpness, ShaderUniformDataType.Float);
    }

    /// <summary>Screen-space gradient over a target of the given size. Call outside BeginMode3D.</summary>
    public void Draw(int width, int height)
    {
        Raylib.SetShaderValue(Shader, _useCamera, 0f, ShaderUniformDataType.Float);
        Fill(width, height);
    }

    /// <summary>Gradient by view elevation, so the horizon follows the camera. Call outside BeginMode3D.</summary>
    /// <remarks>Perspective cameras only.</remarks>
    public void Draw(int width, int height, Camera3D camera)
    {
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        Vector3 up = Vector3.Cross(right, forward);
        float tanY = MathF.Tan(camera.FovY * MathF.PI / 360f);
        float tanX = tanY * width / height;
        Raylib.SetShaderValue(Shader, _forward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _right, right * tanX, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _up, up * tanY, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _useCamera, 1f, ShaderUniformDataType.Float);
        Fill(width, height);
    }

    void Fill(int width, int height)
    {
        Raylib.SetShaderValue(Shader, _resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Shader.Id == 0) return;
        Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
