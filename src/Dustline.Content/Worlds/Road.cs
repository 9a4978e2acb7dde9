using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds;

/// <summary>
/// A road bed along a route: the surface height at every point of the route, a flat running
/// width and a shoulder over which it blends back into the land. It carves itself into a height
/// grid, paints itself into a splat map and tells scenery how far away it is.
/// </summary>
public sealed class Road
{
    private readonly PathField heightField;
    private PathField? splatField;

    public Road(RoutePath path, float[] profile, float halfWidth, float shoulder)
    {
        if (profile.Length != path.Count) throw new ArgumentException("The profile needs one height per route point.", nameof(profile));
        Path = path;
        Profile = profile;
        HalfWidth = halfWidth;
        Shoulder = shoulder;
        heightField = new PathField(path, WorldGrid.Heights, halfWidth + shoulder);
    }

    public RoutePath Path { get; }

    /// <summary>Height of the road surface at each route point.</summary>
    public float[] Profile { get; }

    /// <summary>Half the flat running width, metres.</summary>
    public float HalfWidth { get; }

    /// <summary>Width of the blend back into the land beyond the running width, metres.</summary>
    public float Shoulder { get; }

    /// <summary>Road surface height at a distance along the route.</summary>
    public float HeightAt(float s)
    {
        s = Path.Normalize(s);
        float f = s / Path.Length * (Path.Count - 1);
        int n = Math.Clamp((int)f, 0, Path.Count - 2);
        return Profile[n] + (Profile[n + 1] - Profile[n]) * Math.Clamp(f - n, 0f, 1f);
    }

    /// <summary>The road's own centre-line point at a distance along it, at surface height.</summary>
    public Vector3 CentreAt(float s)
    {
        var p = Path.PointAt(s);
        return new Vector3(p.X, HeightAt(s), p.Y);
    }

    /// <summary>Distance from the road's edge at a world point; negative on the road; infinity far away.</summary>
    public float ClearanceAt(float x, float z) => heightField.DistanceAt(x, z) - HalfWidth;

    /// <summary>
    /// Profile heights that follow the land: the ground under the route, smoothed along it over
    /// about <paramref name="smoothing"/> metres so small bumps go and hills stay.
    /// </summary>
    public static float[] FollowGround(RoutePath path, HeightField ground, float smoothing = 12f)
    {
        var raw = new float[path.Count];
        for (int n = 0; n < raw.Length; n++) raw[n] = ground.SampleHeight(path.Points[n].X, path.Points[n].Y);
        return Smooth(raw, path.Loop, smoothing / path.Spacing);
    }

    /// <summary>Gaussian smoothing along a profile; a loop wraps round.</summary>
    public static float[] Smooth(float[] values, bool loop, float sigmaSamples)
    {
        if (sigmaSamples < 0.5f) return (float[])values.Clone();
        int reach = (int)MathF.Ceiling(sigmaSamples * 2.5f);
        var kernel = new float[reach * 2 + 1];
        for (int k = -reach; k <= reach; k++) kernel[k + reach] = MathF.Exp(-0.5f * k * k / (sigmaSamples * sigmaSamples));
        int count = values.Length;
        // A loop's last point repeats its first; wrap over the distinct ones.
        int distinct = loop ? count - 1 : count;
        var result = new float[count];
        for (int n = 0; n < distinct; n++)
        {
            float sum = 0f, weight = 0f;
            for (int k = -reach; k <= reach; k++)
            {
                int m = n + k;
                if (loop) m = ((m % distinct) + distinct) % distinct;
                else m = Math.Clamp(m, 0, count - 1);
                sum += values[m] * kernel[k + reach];
                weight += kernel[k + reach];
            }
            result[n] = sum / weight;
        }
        if (loop) result[count - 1] = result[0];
        return result;
    }

    /// <summary>Pulls the ground of a height grid (the world grid) to the road surface: fully across the running width, fading over the shoulder.</summary>
    public void Carve(float[] heights)
    {
        foreach (int k in heightField.Reached)
        {
            float d = heightField.DistanceAt(k);
            float w = 1f - SmoothStep(HalfWidth + 0.5f, HalfWidth + Shoulder, d);
            if (w <= 0f) continue;
            float target = HeightAt(heightField.AlongAt(k));
            heights[k] += (target - heights[k]) * w;
        }
    }

    /// <summary>
    /// Paints the road into a splat map (world splat grid) as the weight of one layer, with a
    /// ragged edge; <paramref name="strength"/> (0…1 by distance along) lets parts show less.
    /// </summary>
    public void Paint(Texture splat, int layer, Func<float, float>? strength = null, int seed = 5)
    {
        var field = splatField ??= new PathField(Path, WorldGrid.Splat, HalfWidth + 3f);
        var grid = field.Grid;
        var noise = new Art.Noise(seed);
        Span<float> ch = stackalloc float[4];
        foreach (int k in field.Reached)
        {
            int i = k % grid.CountX, j = k / grid.CountX;
            float d = field.DistanceAt(k);
            float ragged = (noise.Value(grid.X(i) * 0.35f, grid.Z(j) * 0.35f) - 0.5f) * 1.6f;
            float w = 1f - SmoothStep(HalfWidth - 1.2f, HalfWidth + 1.4f, d + ragged);
            if (strength != null) w *= strength(field.AlongAt(k));
            if (w <= 0.002f) continue;
            var c = splat.GetPixel(i, j);
            ch[0] = c.R; ch[1] = c.G; ch[2] = c.B; ch[3] = c.A;
            for (int n = 0; n < 4; n++) ch[n] = ch[n] * (1f - w) + (n == layer ? w : 0f);
            splat.SetPixel(i, j, new Color(ch[0], ch[1], ch[2], ch[3]));
        }
    }

    internal static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
