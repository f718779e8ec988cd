using System.Numerics;

namespace Velto.Engine.Rendering;

/// <summary>Directional light shining along the object's forward (+z).</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    internal int renderSlot = -1;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    internal override void SysEnable() => Runtime.Current.Render.Add(this);
    internal override void SysDisable() => Runtime.Current.Render.Remove(this);
}

/// <summary>On the main camera, replaces <see cref="RenderSettings.skybox"/>.</summary>
public sealed class Skybox : Component
{
    public Material? material;
}

/// <summary>Fog, ambient light and sky of one runtime (see <see cref="RenderSettings"/>).</summary>
public sealed class RenderEnvironment
{
    public bool fog;
    public Color fogColor = Color.Rgb(190, 225, 250);
    /// <summary>Linear fog from this view depth...</summary>
    public float fogStart = 40f;
    /// <summary>...to full fog colour at this one.</summary>
    public float fogEnd = 160f;
    /// <summary>Ambient light from above; surfaces blend towards <see cref="ambientGround"/> as they face down.</summary>
    public Color ambientSky = Color.Rgb(170, 185, 210);
    public Color ambientGround = Color.Rgb(105, 95, 90);
    public Material skybox = Material.Sky(Color.Rgb(64, 140, 235), Color.Rgb(190, 225, 250), Color.Rgb(225, 238, 250));
}

/// <summary>Static view of the current runtime's fog, ambient light and sky.</summary>
public static class RenderSettings
{
    static RenderEnvironment E => Runtime.Current.Render.Environment;

    public static bool fog { get => E.fog; set => E.fog = value; }
    public static Color fogColor { get => E.fogColor; set => E.fogColor = value; }
    public static float fogStart { get => E.fogStart; set => E.fogStart = value; }
    public static float fogEnd { get => E.fogEnd; set => E.fogEnd = value; }
    public static Color ambientSky { get => E.ambientSky; set => E.ambientSky = value; }
    public static Color ambientGround { get => E.ambientGround; set => E.ambientGround = value; }
    public static Material skybox { get => E.skybox; set => E.skybox = value; }
}
