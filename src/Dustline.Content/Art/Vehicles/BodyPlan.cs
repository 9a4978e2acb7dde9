using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art.Vehicles;

/// <summary>The silhouette a body is built to.</summary>
public enum BodyStyle
{
    /// <summary>A lifted pickup: cab, bed, flares, bull bar, roof lamps.</summary>
    Pickup,
    /// <summary>A long, skeletal tube-frame sand rail with its engine out in the open.</summary>
    SandRail,
    /// <summary>A pickup shell riding high over a tube chassis, giant tyres and twin shocks.</summary>
    MonsterTruck,
    /// <summary>A low desert racer: long hood, wide fenders over long-travel arms, a spare tyre out back.</summary>
    BajaRacer,
    /// <summary>A short exposed roll cage on portal axles, winch and sliders.</summary>
    RockBuggy,
    /// <summary>A low, wide wedge with a canopy cage and a rear wing.</summary>
    SandCar,
}

/// <summary>A vehicle's colours.</summary>
public sealed record Livery
{
    /// <summary>Main body paint.</summary>
    public Color Paint { get; init; } = new(0.8f, 0.2f, 0.1f);
    /// <summary>Second paint: stripes, panels, the roof.</summary>
    public Color Stripe { get; init; } = new(0.95f, 0.95f, 0.95f);
    /// <summary>Small highlights: tow hooks, springs, pinstripes.</summary>
    public Color Accent { get; init; } = new(0.9f, 0.75f, 0.1f);
    /// <summary>Tube frame and roll cage.</summary>
    public Color Frame { get; init; } = new(0.15f, 0.15f, 0.16f);
    public Color Rim { get; init; } = new(0.72f, 0.72f, 0.74f);
    public Color Seat { get; init; } = new(0.12f, 0.12f, 0.13f);
    public Color Suit { get; init; } = new(0.85f, 0.2f, 0.1f);
    public Color Helmet { get; init; } = new(0.95f, 0.95f, 0.95f);
    public Color HelmetStripe { get; init; } = new(0.85f, 0.2f, 0.1f);
}

/// <summary>Where one axle's wheels sit at rest, in the vehicle root's space (metres).</summary>
public readonly record struct WheelSpot(float Z, float HalfTrack, float HubY, WheelLook Look)
{
    public float Radius => Look.Radius;
    public float Width => Look.Width;

    /// <summary>Outer face of the tyre, from the centre plane.</summary>
    public float OuterX => HalfTrack + Look.Width * 0.5f;
}

/// <summary>What a body's art needs to know: style, colours, where the ground and the wheels are.</summary>
public sealed record BodyPlan
{
    public BodyStyle Style { get; init; }
    public Livery Livery { get; init; } = new();
    /// <summary>Height of flat ground below the root at rest (negative).</summary>
    public float GroundY { get; init; } = -0.6f;
    public WheelSpot Front { get; init; }
    public WheelSpot Rear { get; init; }
    /// <summary>The race number painted on the body.</summary>
    public int Number { get; init; } = 1;
}

/// <summary>One drawable piece of a body: a mesh and how it is shaded.</summary>
public sealed record BodyPart(string Name, Mesh Mesh, Material Material, bool CastShadows = true, bool ReceiveShadows = true);

/// <summary>
/// A built body: its drawn parts and the points the vehicle's components hang from (seat,
/// eye, lamps, suspension mounts, exhausts), all in the root's space.
/// </summary>
public sealed record BodyModel
{
    public required IReadOnlyList<BodyPart> Parts { get; init; }
    /// <summary>Hip point of the driver, facing +z.</summary>
    public required Vector3 Seat { get; init; }
    /// <summary>Where the hood camera sits.</summary>
    public required Vector3 HoodCamera { get; init; }
    /// <summary>Headlamp centres; the lit lenses go here.</summary>
    public required IReadOnlyList<Vector3> Headlamps { get; init; }
    public required float HeadlampRadius { get; init; }
    /// <summary>Lit lenses of the lamps, drawn only while the lights are on.</summary>
    public required Mesh LitLenses { get; init; }
    /// <summary>Chassis end of each wheel's suspension arm (wheel order 0 FL, 1 FR, 2 RL, 3 RR).</summary>
    public required IReadOnlyList<Vector3> ArmMounts { get; init; }
    /// <summary>Chassis end of each wheel's shock absorber, or none for a wheel without one shown.</summary>
    public required IReadOnlyList<Vector3?> ShockMounts { get; init; }
    /// <summary>Whether the front and the rear wheels hang on a beam axle (drawn between them) rather than on arms.</summary>
    public required bool FrontBeamAxle { get; init; }
    public required bool RearBeamAxle { get; init; }
    /// <summary>Where dust leaves the rear wheels (left, right).</summary>
    public required IReadOnlyList<Vector3> DustPoints { get; init; }
}
