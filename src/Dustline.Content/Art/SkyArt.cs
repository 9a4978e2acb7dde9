using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// What stands in the sky of a world: bands of distant land that ring the horizon, a field of
/// stars and a planet. All are drawn round the camera's position at a fixed distance (they travel
/// with it, as far-off things seem to), unlit and out of the fog, in colours already hazed.
/// </summary>
public static class SkyArt
{
    /// <summary>
    /// A band of distant land round the horizon at <paramref name="radius"/>: its top follows
    /// <paramref name="elevation"/> (degrees above the horizon by compass heading in degrees), its
    /// foot sinks to <paramref name="footElevation"/> in <paramref name="footColor"/>. Faces
    /// turned to the sun are lit by <paramref name="litColor"/>, the others shaded toward
    /// <paramref name="shadeColor"/>; <paramref name="haze"/> (0…1) pulls everything toward the foot colour.
    /// </summary>
    public static Mesh SkylineBand(string name, float radius, Func<float, float> elevation, Color litColor, Color shadeColor,
        Color footColor, Vector3 towardSun, float haze, float footElevation = -20f, int segments = 360)
    {
        var b = new MeshBuilder();
        var sunFlat = Vector3.Normalize(new Vector3(towardSun.X, 0f, towardSun.Z));
        var tops = new float[segments + 1];
        for (int s = 0; s <= segments; s++) tops[s] = elevation(s * 360f / segments);
        for (int s = 0; s < segments; s++)
        {
            float h0 = s * 360f / segments, h1 = (s + 1) * 360f / segments;
            var d0 = Direction(h0);
            var d1 = Direction(h1);
            // Land toward the sun stands against the light; land away from it is lit. Slopes that
            // rise toward the sun's side along the band catch a little more.
            var mid = Vector3.Normalize(d0 + d1);
            float rise = Math.Clamp((tops[s + 1] - tops[s]) / (360f / segments), -1f, 1f);
            float sideways = Vector3.Dot(Vector3.Cross(Vector3.UnitY, mid), sunFlat);
            float light = Math.Clamp(0.55f - 0.4f * Vector3.Dot(mid, sunFlat) - 0.25f * rise * sideways, 0f, 1f);
            var top = Color.Lerp(Color.Lerp(shadeColor, litColor, light), footColor, haze);
            var foot = footColor;
            var a = At(d0, radius, tops[s]);
            var c = At(d1, radius, tops[s + 1]);
            var af = At(d0, radius, footElevation);
            var cf = At(d1, radius, footElevation);
            // Inward-facing, seen from the centre.
            int ia = b.AddVertex(a, -d0, Vector2.Zero, top);
            int ic = b.AddVertex(c, -d1, Vector2.Zero, top);
            int iaf = b.AddVertex(af, -d0, Vector2.Zero, foot);
            int icf = b.AddVertex(cf, -d1, Vector2.Zero, foot);
            var inward = -(d0 + d1);
            b.AddTriangle(iaf, icf, ic, inward);
            b.AddTriangle(iaf, ic, ia, inward);
        }
        return b.Build(name);
    }

    /// <summary>
    /// Stars on the sky dome at <paramref name="radius"/>, as small squares facing the centre,
    /// brighter and denser toward the zenith band of the galaxy.
    /// </summary>
    public static Mesh Stars(float radius, int count, int seed)
    {
        var noise = new Noise(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            float heading = noise.Hash(i, 1) * 360f;
            // Uniform over the dome above 3 degrees.
            float up = 0.05f + 0.95f * noise.Hash(i, 2);
            float elevation = MathF.Asin(up) * EulerMath.Rad2Deg;
            var d = Direction(heading) * MathF.Cos(elevation * EulerMath.Deg2Rad) + Vector3.UnitY * MathF.Sin(elevation * EulerMath.Deg2Rad);
            float size = radius * (0.0016f + 0.003f * MathF.Pow(noise.Hash(i, 3), 3f));
            float bright = 0.45f + 0.55f * noise.Hash(i, 4);
            float warm = noise.Hash(i, 5);
            var c = new Color(bright * (0.85f + 0.15f * warm), bright * 0.92f, bright * (1f - 0.12f * warm));
            var (u, v) = Solids.Basis(d);
            var p = d * radius;
            b.AddQuad(p - u * size - v * size, p + u * size - v * size, p + u * size + v * size, p - u * size + v * size, -d, c);
        }
        return b.Build("stars");
    }

    /// <summary>
    /// An earth-like planet's surface as a longitude–latitude picture: deep oceans, continents
    /// that run from green to desert, white caps at the poles and a swirl of clouds.
    /// </summary>
    public static Texture PlanetSurface(int width = 256, int height = 128, int seed = 77)
    {
        var noise = new Noise(seed);
        var t = new Texture("planet", width, height) { Wrap = TextureWrap.Repeat };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float lon = (x + 0.5f) / width * MathF.Tau;
                float lat = ((y + 0.5f) / height - 0.5f) * MathF.PI;
                // Sample noise on the sphere so the picture has no seam.
                var p = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                float land = Sphere(noise, p, 1.6f, 5);
                float cloud = Sphere(noise, p * 1.7f + new Vector3(9f, 0f, 3f), 2.4f, 4);
                float polar = MathF.Abs(MathF.Sin(lat));
                Color c;
                if (land > 0.53f)
                {
                    float dry = Math.Clamp((Sphere(noise, p + new Vector3(4f, 1f, 0f), 2f, 3) - 0.35f) * 2.2f, 0f, 1f);
                    c = Color.Lerp(new Color(0.18f, 0.38f, 0.14f), new Color(0.62f, 0.52f, 0.33f), dry);
                }
                else
                {
                    float depth = Math.Clamp((0.53f - land) * 4f, 0f, 1f);
                    c = Color.Lerp(new Color(0.10f, 0.30f, 0.62f), new Color(0.03f, 0.10f, 0.35f), depth);
                }
                if (polar > 0.86f) c = Color.Lerp(c, new Color(0.93f, 0.95f, 0.98f), Math.Clamp((polar - 0.86f) * 12f, 0f, 1f));
                float cover = Math.Clamp((cloud - 0.52f) * 3.5f, 0f, 0.9f);
                c = Color.Lerp(c, new Color(0.97f, 0.97f, 0.98f), cover);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>Unit vector along a compass heading in degrees (0 north +z, 90 east +x).</summary>
    public static Vector3 Direction(float heading)
    {
        float h = heading * EulerMath.Deg2Rad;
        return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
    }

    private static Vector3 At(Vector3 direction, float radius, float elevation)
    {
        float e = elevation * EulerMath.Deg2Rad;
        return direction * (radius * MathF.Cos(e)) + Vector3.UnitY * (radius * MathF.Sin(e));
    }

    /// <summary>Fractal noise over a sphere's surface point, 0…1.</summary>
    private static float Sphere(Noise n, Vector3 p, float scale, int octaves)
    {
        // Two planar samples blended by the axis they face avoid the poles' pinch.
        float a = n.Fbm(p.X * scale + 10f, p.Y * scale + 20f, octaves);
        float b = n.Fbm(p.Z * scale + 30f, p.Y * scale + 40f, octaves);
        float c = n.Fbm(p.X * scale + 50f, p.Z * scale + 60f, octaves);
        float wx = MathF.Abs(p.Z), wz = MathF.Abs(p.X), wy = MathF.Abs(p.Y);
        return (a * wx + b * wz + c * wy) / MathF.Max(1e-4f, wx + wz + wy);
    }
}
