namespace Velto.Engine.Rendering;

/// <summary>
/// Surface look: base colour (times the mesh's vertex colours), emission added after lighting, and the
/// unlit / transparent switches. Transparent surfaces blend with the colour's alpha. Sky materials use
/// the three sky colours instead.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public Color emission = Color.black;
    /// <summary>Ignores lights and ambient: colour times vertex colour, fogged.</summary>
    public bool unlit;
    /// <summary>Alpha-blended, drawn after opaque surfaces from back to front, no depth writes.</summary>
    public bool transparent;
    /// <summary>Drawn as moving water: colour is the shallow tint near the banks, deeper and darker away from them,
    /// with drifting highlights and foam along the banks. Meant for a flat plane; its local z runs bank to bank.</summary>
    public bool water;
    /// <summary>Particles with this material add their light (fire, glow) instead of covering what is behind.</summary>
    public bool additive;

    // sky gradient (used when the material is a skybox)
    public Color skyTop = Color.Rgb(64, 140, 235);
    public Color skyHorizon = Color.Rgb(190, 225, 250);
    public Color skyBottom = Color.Rgb(225, 238, 250);

    public Material() { name = "Material"; }
    public Material(string name) { this.name = name; }
    public Material(string name, Color color) { this.name = name; this.color = color; }

    public Material Clone() => (Material)MemberwiseClone();

    /// <summary>A sky material with the given gradient.</summary>
    public static Material Sky(Color top, Color horizon, Color bottom) =>
        new("Sky") { skyTop = top, skyHorizon = horizon, skyBottom = bottom };

    public override string ToString() => $"Material({name})";
}
