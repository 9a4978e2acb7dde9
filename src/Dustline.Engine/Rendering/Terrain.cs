using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Engine.Rendering;

/// <summary>One of up to four ground textures blended across a terrain by its splat map.</summary>
public sealed class SplatLayer
{
    public Texture? Diffuse { get; set; }
    public Texture? NormalMap { get; set; }

    /// <summary>Metres covered by one repeat of the texture; the shader's tiling value overrides it when set.</summary>
    public float TileSize { get; set; } = 10f;

    public Color Tint { get; set; } = Color.White;
    public float Specular { get; set; }
}

/// <summary>
/// Ground drawn from the same height field the physics collides with, placed at the field's
/// origin. Its level of detail keeps the on-screen height error under <see cref="PixelError"/>
/// pixels; beyond <see cref="BaseMapDistance"/> it draws one pre-blended colour map instead of the
/// splat layers.
/// </summary>
public sealed class Terrain : Component
{
    public const int MaxLayers = 4;

    public HeightField? Data { get; set; }

    /// <summary>Up to four layers; the splat map's red, green, blue and alpha weigh layers 0–3.</summary>
    public SplatLayer[] Layers { get; set; } = Array.Empty<SplatLayer>();

    /// <summary>Layer weights over the whole terrain (u along x, v along z).</summary>
    public Texture? SplatMap { get; set; }

    /// <summary>The far-distance colour map; the backend blends one from the layers when none is set.</summary>
    public Texture? BaseMap { get; set; }

    /// <summary>Largest height error of the level of detail in screen pixels; higher draws coarser.</summary>
    public float PixelError { get; set; } = 5f;

    /// <summary>Beyond this distance the base map replaces the splat layers.</summary>
    public float BaseMapDistance { get; set; } = 1000f;

    public bool CastShadows { get; set; }

    /// <summary>Size of the terrain in metres: x and z extents, y the highest sample above the origin.</summary>
    public Vector3 Size
    {
        get
        {
            if (Data is null) return Vector3.Zero;
            float top = 0f;
            foreach (var h in Data.Heights) top = MathF.Max(top, h);
            return new Vector3(Data.SizeX, top, Data.SizeZ);
        }
    }

    /// <summary>
    /// World height of the drawn surface at a world x, z (clamped to the edge), for placing props;
    /// interpolated across each cell's two triangles the way the mesh is split.
    /// </summary>
    public float SampleHeight(Vector3 world)
    {
        var d = Data;
        if (d is null) return 0f;
        float fx = Math.Clamp((world.X - d.Origin.X) / d.CellSize, 0f, d.SamplesX - 1);
        float fz = Math.Clamp((world.Z - d.Origin.Z) / d.CellSize, 0f, d.SamplesZ - 1);
        int i = Math.Min((int)fx, d.SamplesX - 2), j = Math.Min((int)fz, d.SamplesZ - 2);
        float u = fx - i, v = fz - j;
        float h00 = d.HeightAt(i, j), h10 = d.HeightAt(i + 1, j), h01 = d.HeightAt(i, j + 1), h11 = d.HeightAt(i + 1, j + 1);
        // Cells split along the (i, j)–(i+1, j+1) diagonal.
        float h = u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
        return d.Origin.Y + h;
    }

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
