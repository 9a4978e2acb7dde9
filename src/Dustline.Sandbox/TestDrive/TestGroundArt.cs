using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The ground layers of the drive test scene and their weights: loose ground everywhere, rock on
/// the steeper faces of the rough country, packed dark tracks down the test lanes and on the
/// turning pads, and patches of gravel (Earth) or bright ejecta (Moon) among the bumps.
/// </summary>
public static class TestGroundArt
{
    public const int SplatSize = 512;

    /// <summary>Layer order in the splat map's channels.</summary>
    public const int Loose = 0, Rock = 1, Track = 2, Patch = 3;

    /// <summary>A lane of packed ground: its centre line x, its extent along z, its half width.</summary>
    private readonly record struct Lane(float X, float FromZ, float ToZ, float HalfWidth = 3.5f);

    private static readonly Lane[] Lanes =
    {
        new(-450f, -500f, 500f),
        new(-300f, -330f, -199f),
        new(-250f, -330f, -199f),
        new(-200f, -330f, -40f),
        new(-150f, -480f, 460f),
        new(-80f, 120f, 300f),
    };

    /// <summary>Discs of packed ground: the turning area and the skid pad.</summary>
    private static readonly (float X, float Z, float Radius)[] Pads =
    {
        (-380f, -300f, 42f),
        (-300f, -380f, 55f),
    };

    /// <summary>The four layers: textures, tiling and tints for the world's look.</summary>
    public static SplatLayer[] Layers(TestGravity gravity)
    {
        if (gravity == TestGravity.Moon)
        {
            var regolith = GroundTextures.Regolith();
            var rock = GroundTextures.Rock();
            var snow = GroundTextures.Snow();
            return new[]
            {
                new SplatLayer { Diffuse = regolith.Diffuse, NormalMap = regolith.Normal, TileSize = 9f, Specular = 0.03f },
                new SplatLayer { Diffuse = rock.Diffuse, NormalMap = rock.Normal, TileSize = 13f, Tint = new Color(0.78f, 0.78f, 0.80f), Specular = 0.05f },
                new SplatLayer { Diffuse = regolith.Diffuse, NormalMap = regolith.Normal, TileSize = 5f, Tint = new Color(0.62f, 0.62f, 0.64f), Specular = 0.02f },
                new SplatLayer { Diffuse = snow.Diffuse, NormalMap = snow.Normal, TileSize = 11f, Tint = new Color(0.78f, 0.78f, 0.80f), Specular = 0.04f },
            };
        }
        var sand = GroundTextures.Sand();
        var stone = GroundTextures.Rock();
        var gravel = GroundTextures.Regolith(seed: 9);
        return new[]
        {
            new SplatLayer { Diffuse = sand.Diffuse, NormalMap = sand.Normal, TileSize = 8f, Tint = new Color(1f, 0.95f, 0.88f), Specular = 0.08f },
            new SplatLayer { Diffuse = stone.Diffuse, NormalMap = stone.Normal, TileSize = 14f, Specular = 0.06f },
            new SplatLayer { Diffuse = sand.Diffuse, NormalMap = sand.Normal, TileSize = 5f, Tint = new Color(0.70f, 0.60f, 0.50f), Specular = 0.05f },
            new SplatLayer { Diffuse = gravel.Diffuse, NormalMap = gravel.Normal, TileSize = 6f, Tint = new Color(1f, 0.86f, 0.68f), Specular = 0.04f },
        };
    }

    /// <summary>Layer weights over the test ground (texel rows follow z).</summary>
    public static Texture Splat(HeightField field, int size = SplatSize, int seed = 31)
    {
        var noise = new Noise(seed);
        var t = new Texture("test ground splat", size, size) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        float cell = field.SizeX / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float wx = field.Origin.X + (x + 0.5f) * cell, wz = field.Origin.Z + (y + 0.5f) * cell;
                float rough = Smooth(TestGround.RoughStartX, TestGround.RoughFullX, wx);
                float jitter = noise.Fbm(wx * 0.04f, wz * 0.04f, 3) - 0.5f;

                float slope = Slope(field, wx, wz);
                float rock = rough * Smooth(0.10f, 0.28f, slope + jitter * 0.25f);
                float patch = rough * (1f - rock) * Smooth(0.56f, 0.70f, noise.Fbm(wx * 0.012f + 40f, wz * 0.012f, 3));
                // A few faint patches on the flat too, so it does not read as one colour.
                patch += (1f - rough) * 0.35f * Smooth(0.62f, 0.78f, noise.Fbm(wx * 0.02f + 90f, wz * 0.02f, 3));
                float track = (1f - rough) * TrackWeight(wx, wz, jitter);

                float loose = MathF.Max(0f, 1f - rock - patch - track);
                float sum = loose + rock + patch + track;
                t.SetPixel(x, y, new Color(loose / sum, rock / sum, track / sum, patch / sum));
            }
        return t;
    }

    /// <summary>How much packed track covers a point of the flat: the lanes and the pads.</summary>
    public static float TrackWeight(float x, float z, float jitter = 0f)
    {
        float w = 0f;
        foreach (var lane in Lanes)
        {
            if (z < lane.FromZ - 6f || z > lane.ToZ + 6f) continue;
            float across = 1f - Smooth(lane.HalfWidth - 1.5f, lane.HalfWidth + 1.5f, MathF.Abs(x - lane.X) + jitter * 3f);
            float along = 1f - Smooth(0f, 6f, MathF.Max(lane.FromZ - z, z - lane.ToZ));
            w = MathF.Max(w, across * along);
        }
        foreach (var (px, pz, r) in Pads)
        {
            float d = MathF.Sqrt((x - px) * (x - px) + (z - pz) * (z - pz));
            w = MathF.Max(w, 0.8f * (1f - Smooth(r - 6f, r + 4f, d + jitter * 10f)));
        }
        return w;
    }

    /// <summary>Ring distances beyond the border of the ground, metres; the first tucks just under its edge.</summary>
    private static readonly float[] ApronRings = { -3f, 30f, 110f, 260f, 480f, 760f, 1200f };

    /// <summary>
    /// Land all round the test ground out to the haze, so its edge never shows: it starts at the
    /// border's own heights a little under the terrain's edge, settles into low dunes and climbs
    /// into hills on the horizon. Visual only; nothing beyond the border is solid.
    /// </summary>
    public static Mesh Apron(HeightField field, float texelMetres, int seed = 33)
    {
        var noise = new Noise(seed);
        return WorldBuilder.Apron(field, ApronRings, perSide: 50, edgeDrop: 0.15f, texelMetres, "apron", (x, z, d, edge) =>
        {
            float dunes = (noise.Fbm(x * 0.01f, z * 0.01f, 3) - 0.4f) * 7f;
            float hills = MathF.Pow(noise.Ridged(x * 0.0025f + 3f, z * 0.0025f, 3), 1.6f) * 95f;
            float toDunes = Smooth(0f, 120f, d), toHills = Smooth(150f, 760f, d);
            return edge + (dunes - edge) * toDunes + hills * toHills;
        });
    }

    private static float Slope(HeightField field, float x, float z)
    {
        const float d = 2f;
        float dx = (field.SampleHeight(x + d, z) - field.SampleHeight(x - d, z)) / (2f * d);
        float dz = (field.SampleHeight(x, z + d) - field.SampleHeight(x, z - d)) / (2f * d);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
