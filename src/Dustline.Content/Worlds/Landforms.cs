using System.Numerics;
using Dustline.Content.Art;

namespace Dustline.Content.Worlds;

/// <summary>A table-topped hill: centre, radius of its top, height and the width of its steep edge.</summary>
public readonly record struct Mesa(Vector2 Centre, float Radius, float Height, float Edge = 9f);

/// <summary>A crater: centre, radius to the crest of its rim, and depth of the bowl below the land around.</summary>
public readonly record struct Crater(Vector2 Centre, float Radius, float Depth);

/// <summary>A basin held flat at one height (a lake bed, a salt pan): an ellipse and the width of its shore.</summary>
public readonly record struct Basin(Vector2 Centre, Vector2 Radii, float Angle, float Level, float Shore);

/// <summary>
/// The shapes the worlds' land is made of, as height offsets or blend weights at a point:
/// table-topped hills with ragged edges, craters with raised rims, flat basins, dune ridges.
/// </summary>
public static class Landforms
{
    /// <summary>0 outside a mesa, 1 on its top, a steep smooth edge between; the edge wanders with the noise.</summary>
    public static float MesaWeight(in Mesa m, float x, float z, Noise noise)
    {
        var d = new Vector2(x, z) - m.Centre;
        float r = d.Length();
        if (r > m.Radius * 1.4f + m.Edge + 20f) return 0f;
        float angle = MathF.Atan2(d.Y, d.X);
        // Lobes and bays round the edge, so no two mesas share a shape.
        float wobble = (noise.Fbm(MathF.Cos(angle) * 1.4f + m.Centre.X * 0.01f, MathF.Sin(angle) * 1.4f + m.Centre.Y * 0.01f, 4) - 0.5f) * 0.75f;
        float edge = m.Radius * (1f + wobble);
        return Road.SmoothStep(edge + m.Edge, edge, r);
    }

    /// <summary>
    /// Height offset of a crater: a bowl of <see cref="Crater.Depth"/> below the surroundings, a
    /// rim that stands up to a fifth of the depth at the radius, and ejecta falling off outside.
    /// </summary>
    public static float CraterHeight(in Crater c, float x, float z)
    {
        float d = Vector2.Distance(new Vector2(x, z), c.Centre) / c.Radius;
        if (d >= 2.2f) return 0f;
        float rim = c.Depth * 0.22f;
        if (d < 1f)
        {
            // Bowl: flat-ish floor, steepening toward the crest.
            float bowl = d * d * (1.4f - 0.4f * d * d);
            return -c.Depth + (c.Depth + rim) * bowl;
        }
        float t = (d - 1f) / 1.2f;
        return rim * (1f - t) * (1f - t) * (1f - t);
    }

    /// <summary>1 inside a basin's ellipse, fading to 0 over its shore.</summary>
    public static float BasinWeight(in Basin b, float x, float z)
    {
        var d = new Vector2(x, z) - b.Centre;
        float c = MathF.Cos(-b.Angle * MathF.PI / 180f), s = MathF.Sin(-b.Angle * MathF.PI / 180f);
        var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        float e = MathF.Sqrt(local.X * local.X / (b.Radii.X * b.Radii.X) + local.Y * local.Y / (b.Radii.Y * b.Radii.Y));
        float r = MathF.Min(b.Radii.X, b.Radii.Y);
        return Road.SmoothStep(1f + b.Shore / r, 1f, e);
    }

    /// <summary>
    /// Dune ridges running roughly north–south: long gentle windward slopes to the west, short
    /// steep slip faces to the east, 0…1.
    /// </summary>
    public static float Dunes(float x, float z, float wavelength, Noise noise)
    {
        float warp = 28f * MathF.Sin(z * 0.011f + 1.3f) + 40f * (noise.Fbm(x * 0.004f, z * 0.004f, 3) - 0.5f);
        float phase = (x + warp) / wavelength;
        float f = phase - MathF.Floor(phase);
        const float crest = 0.72f;
        float profile = f < crest ? Road.SmoothStep(0f, crest, f) : 1f - Road.SmoothStep(crest, 1f, f);
        return profile;
    }
}
