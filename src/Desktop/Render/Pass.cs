using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Velto.Desktop.Render;

/// <summary>
/// A shader with a raylib material that uses it and the scene uniforms it has (lights, ambient, fog,
/// emission). Uniforms the shader lacks are skipped.
/// </summary>
sealed unsafe class Pass : IDisposable
{
    public RlMaterial Material;
    public readonly Shader Shader;
    readonly bool ownsShader;
    readonly int emission, lightDir, lightColor, sky, ground, fogColor, fogStart, fogEnd;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first SetEmission after this
    /// value is sent to the shader.
    /// </summary>
    Vector3 lastEmission = new(float.NaN);

    public Pass(Shader shader, bool ownsShader)
    {
        Shader = shader;
        this.ownsShader = ownsShader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        emission = Raylib.GetShaderLocation(shader, "emission");
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        sky = Raylib.GetShaderLocation(shader, "skyColor");
        ground = Raylib.GetShaderLocation(shader, "groundColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogStart = Raylib.GetShaderLocation(shader, "fogStart");
        fogEnd = Raylib.GetShaderLocation(shader, "fogEnd");
    }

    /// <summary>Scene uniforms for this frame. Directions and colours are raylib space, linear 0..1 (light may exceed 1).</summary>
    public void Frame(Vector3 lightDirection, Vector3 light, Vector3 ambientSky, Vector3 ambientGround, Vector3 fog, float start, float end)
    {
        // normalised here once, not in every pixel
        Set(lightDir, lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : Vector3.Zero);
        Set(lightColor, light);
        Set(sky, ambientSky);
        Set(ground, ambientGround);
        Set(fogColor, fog);
        Set(fogStart, start);
        Set(fogEnd, end);
        lastEmission = new Vector3(float.NaN);
        SetEmission(Vector3.Zero);
    }

    public void SetFog(Vector3 color, float start, float end)
    {
        Set(fogColor, color);
        Set(fogStart, start);
        Set(fogEnd, end);
    }

    public void SetEmission(Vector3 e)
    {
        // Skipping equal values is correct only while emission is written through this method
        // alone.
        if (emission < 0 || e == lastEmission) return;
        lastEmission = e;
        Set(emission, e);
    }

    /// <summary>
    /// Map 0 is the albedo map, whose colour raylib's DrawMesh hands to the shader as the diffuse
    /// colour.
    /// </summary>
    public void SetColor(RlColor c) => Material.Maps[0].Color = c;

    void Set(int loc, Vector3 v) { if (loc >= 0) Gpu.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    void Set(int loc, float v) { if (loc >= 0) Gpu.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }

    public void Dispose()
    {
        if (Material.Maps == null) return;
        Raylib.MemFree(Material.Maps); // the default material's texture is raylib's own
        Material = default;
        if (ownsShader) Gpu.UnloadShader(Shader);
    }
}
