using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds;

/// <summary>
/// One band of the distant skyline: its distance from the camera, the height of its top in
/// degrees above the horizon by compass heading, and its colours before haze.
/// </summary>
public sealed record SkylineSpec(float Radius, Func<float, float> Elevation, Color Lit, Color Shade, float Haze);

// Sky, sun and the far horizon.
public abstract partial class WorldBuilder
{
    /// <summary>Distance of the sky's far things from the camera: inside the cheapest tier's draw distance.</summary>
    public const float SkyRadius = 480f;

    private Material? skyMaterial;

    /// <summary>Unlit, fog-free vertex colours: what the skyline and stars are drawn with.</summary>
    protected Material SkyMaterial => skyMaterial ??= new Material(Name + " sky") { Lit = false, Fog = false, Specular = 0f };

    private void BuildSky(World world)
    {
        var engine = world.Engine;
        var look = Look;
        look.Apply(engine.RenderSettings);
        var sun = engine.CreateObject("Sun", world.Root.Transform);
        sun.Transform.Rotation = look.SunRotation;
        sun.AddComponent(new Light { Type = LightType.Directional, Color = look.SunColor, Intensity = look.SunIntensity, Shadows = true });

        var anchor = engine.CreateObject("SkyAnchor", world.Root.Transform);
        anchor.AddComponent<SkyAnchor>();
        var bands = skyline.Value;
        for (int i = 0; i < bands.Length; i++)
        {
            var band = engine.CreateObject("Skyline" + i, anchor.Transform);
            band.AddComponent(new MeshRenderer { Mesh = bands[i], Material = SkyMaterial, CastShadows = false, ReceiveShadows = false });
        }
        BuildSkyExtras(world, anchor);
    }

    private Mesh[] MakeSkyline()
    {
        var specs = Skyline;
        var look = Look;
        var result = new Mesh[specs.Count];
        for (int i = 0; i < specs.Count; i++)
        {
            var s = specs[i];
            result[i] = SkyArt.SkylineBand($"{Name} skyline {i}", s.Radius, s.Elevation, s.Lit, s.Shade, look.FogColor, look.TowardSun, s.Haze);
        }
        return result;
    }

    /// <summary>
    /// A skyline top made of noise: ridges of <paramref name="height"/> degrees over a
    /// <paramref name="floor"/>, about <paramref name="features"/> hills round the horizon;
    /// <paramref name="ridged"/> makes sharp peaks, <paramref name="flatTops"/> cuts them into mesas.
    /// </summary>
    protected static Func<float, float> NoiseSkyline(int seed, float floor, float height, float features, bool ridged = false, float flatTops = 0f)
    {
        var noise = new Noise(seed);
        return heading =>
        {
            // Walk a circle in noise space so the band closes on itself.
            float a = heading * EulerMath.Deg2Rad;
            float r = features / MathF.Tau;
            float x = MathF.Cos(a) * r + 50f, y = MathF.Sin(a) * r + 50f;
            float v = ridged ? noise.Ridged(x, y, 4) : noise.Fbm(x, y, 4);
            v = MathF.Pow(Math.Clamp(v, 0f, 1f), ridged ? 1.6f : 1.2f);
            if (flatTops > 0f) v = MathF.Min(v, flatTops) + MathF.Max(0f, v - flatTops) * 0.12f;
            return floor + height * v;
        };
    }
}
