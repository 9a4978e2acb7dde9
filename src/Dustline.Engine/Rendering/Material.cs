using System.Numerics;

namespace Dustline.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Solid; alpha is ignored.</summary>
    Opaque,
    /// <summary>Alpha-blended, drawn after the solid surfaces from back to front.</summary>
    Transparent,
    /// <summary>Added to what is behind (glows, lamp flares).</summary>
    Additive,
}

/// <summary>How a surface looks: colour, an optional texture, lit by the sun or not.</summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    public string Name { get; set; }

    /// <summary>Multiplies the texture and the vertex colours; its alpha is the surface's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Repeats of the texture across the mesh's uv range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Lit by the sun, ambient and lamps; unlit surfaces show their colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Light the surface gives off by itself (lamp lenses), added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the sun's highlight, 0 for matte.</summary>
    public float Specular { get; set; } = 0.1f;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw both sides (thin panels, foliage cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Distance fog applies (off for the sky and screen-space helpers).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>A copy that can be changed without touching this one.</summary>
    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name != null) m.Name = name;
        return m;
    }
}
