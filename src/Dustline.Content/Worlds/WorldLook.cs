using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds;

/// <summary>
/// The light and air of a world: sky gradient, fog, ambient and the sun. Fog ends before the
/// distant skyline, which is painted already hazed, so every tier sees the same horizon.
/// </summary>
public sealed record WorldLook
{
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color SkyGround { get; init; }
    public required Color FogColor { get; init; }

    /// <summary>Distance where the fog starts, metres.</summary>
    public required float FogStart { get; init; }

    /// <summary>Distance of full fog, metres; inside the cheapest tier's draw distance.</summary>
    public required float FogEnd { get; init; }

    public required Color AmbientSky { get; init; }
    public required Color AmbientGround { get; init; }

    /// <summary>Sun elevation in degrees above the horizon.</summary>
    public required float SunElevation { get; init; }

    /// <summary>Compass heading the sunlight travels toward, degrees (0 north, 90 east).</summary>
    public required float SunHeading { get; init; }

    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }

    /// <summary>Applies sky, fog and ambient to the engine's render settings.</summary>
    public void Apply(RenderSettings s)
    {
        s.SkyTopColor = SkyTop;
        s.SkyHorizonColor = SkyHorizon;
        s.SkyGroundColor = SkyGround;
        s.Fog = true;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.AmbientSkyColor = AmbientSky;
        s.AmbientGroundColor = AmbientGround;
    }

    /// <summary>The sun's rotation: its forward axis is the direction the light travels.</summary>
    public System.Numerics.Quaternion SunRotation => EulerMath.FromEuler(SunElevation, SunHeading, 0f);

    /// <summary>Unit vector toward the sun.</summary>
    public System.Numerics.Vector3 TowardSun => -System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, SunRotation);
}
