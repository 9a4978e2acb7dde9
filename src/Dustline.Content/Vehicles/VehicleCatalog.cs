/*
 * Holds the tuning data of six vehicles and turns each description into a template once, when the
 * class is first initialised. The private Axle helper fills in both axles of each vehicle, so the
 * shape of the tyre friction curves is decided in one place while each vehicle passes its own
 * figures. Static initialisers run from top to bottom: the six descriptions, then the list that
 * collects them, then the templates built from that list, so this order must be kept. Spec and
 * Template are lookups into the finished arrays: both take a number starting at 1, subtract 1 for
 * the index, and throw on a number out of range.
 */
using System.Numerics;
using Dustline.Content.Art.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Content.Vehicles;

/// <summary>
/// The six vehicles, by their numbers: 1 truck, 2 rail, 3 monster, 4 baja car, 5 rock buggy,
/// 6 super sand. Each is a description; <see cref="Template"/> gives the template built from it.
/// </summary>
public static class VehicleCatalog
{
    /// <summary>
    /// Both lookups check against this constant, not against the length of the list, so a new
    /// vehicle needs this value, the All array and the wording of the two exceptions changed
    /// together. Set too high, it would let a number through to fail as a bad array index; set too
    /// low, it would refuse the last vehicle.
    /// </summary>
    public const int Count = 6;

    /// <summary>
    /// Number must equal the vehicle's place in All plus one, since the lookups go by position and
    /// do not read it; the index into Characters follows the same rule, so number 1 takes sound 0.
    /// The front axle sits at positive z and the rear at negative, here 1.65 and -1.65 for a
    /// wheelbase of 3.3. With no rest position given, Axle uses 0.5, which splits the 0.3 of travel
    /// into 0.15 of droop and 0.15 of bump when the shocks are cut to length.
    /// </summary>
    public static VehicleSpec Truck { get; } = new()
    {
        Number = 1,
        Name = "Truck",
        Title = "Truck",
        // Heavy and tall: a stiff, well-damped lifted pickup that goes where it is pointed.
        Mass = 2300f,
        CentreOfMass = new Vector3(0f, -0.2f, 0.25f),
        AngularDrag = 0.3f,
        RideHeight = 0.95f,
        Hull = new[]
        {
            (new Vector3(0f, 0.02f, 0.05f), new Vector3(1.86f, 0.8f, 5.0f)),
            (new Vector3(0f, 0.72f, 0.05f), new Vector3(1.6f, 0.6f, 1.6f)),
        },
        Front = Axle(1.65f, 0.95f, new WheelLook(0.46f, 0.36f, Tread.AllTerrain, RimStyle.Spoked, new Color(0.78f, 0.78f, 0.8f), 6),
            travel: 0.3f, spring: 52000f, damper: 12000f, antiRoll: 14000f, grip: 1.05f, slide: 1.0f),
        Rear = Axle(-1.65f, 0.95f, new WheelLook(0.46f, 0.36f, Tread.AllTerrain, RimStyle.Spoked, new Color(0.78f, 0.78f, 0.8f), 6),
            travel: 0.3f, spring: 48000f, damper: 11500f, antiRoll: 10000f, grip: 1.05f, slide: 1.0f),
        Drive = new DriveTuning
        {
            Torque = 1300f, TopSpeed = 40f, SteerSpeed = 40f, FastSteer = 7f, SlowSteer = 32f,
            FrontBrakes = 700f, RearBrakes = 450f, Downforce = 35f, SteerHelper = 0.6f,
        },
        AirRotateSpeed = 2.5f,
        Style = BodyStyle.Pickup,
        Livery = new Livery
        {
            Paint = new Color(0.1f, 0.22f, 0.48f), Stripe = new Color(0.93f, 0.93f, 0.9f), Accent = new Color(0.85f, 0.1f, 0.08f),
            Frame = new Color(0.12f, 0.12f, 0.13f), Rim = new Color(0.78f, 0.78f, 0.8f), Seat = new Color(0.15f, 0.15f, 0.17f),
            Suit = new Color(0.12f, 0.24f, 0.5f), Helmet = new Color(0.93f, 0.93f, 0.9f), HelmetStripe = new Color(0.85f, 0.1f, 0.08f),
        },
        SoundCharacter = VehicleEngineSound.Characters[0],
    };

    /// <summary>
    /// The two axles differ in more than their springs: the wheels are placed 3.1 apart along z
    /// (1.65 and -1.45), the rear half track is wider (0.84 against 0.78), and the unequal looks
    /// make the dressing code build a separate rear wheel mesh. Wheel masses of 12 and 18 replace
    /// Axle's default of 25. AngularDrag is not set, so it keeps whatever VehicleSpec starts with.
    /// </summary>
    public static VehicleSpec Rail { get; } = new()
    {
        Number = 2,
        Name = "Rail",
        Title = "Rail",
        // Light and long: little mass to push, a rear engine over the driven wheels.
        Mass = 760f,
        CentreOfMass = new Vector3(0f, -0.15f, -0.05f),
        RideHeight = 0.7f,
        Hull = new[]
        {
            (new Vector3(0f, -0.02f, 0.15f), new Vector3(1.1f, 0.6f, 4.3f)),
            (new Vector3(0f, 0.6f, -0.35f), new Vector3(0.95f, 0.6f, 1.3f)),
        },
        Front = Axle(1.65f, 0.78f, new WheelLook(0.34f, 0.17f, Tread.Rib, RimStyle.Dish, new Color(0.75f, 0.75f, 0.77f), 5),
            travel: 0.35f, spring: 16000f, damper: 1900f, antiRoll: 2500f, grip: 1.3f, slide: 1.0f, wheelMass: 12f),
        Rear = Axle(-1.45f, 0.84f, new WheelLook(0.44f, 0.34f, Tread.Knobby, RimStyle.Dish, new Color(0.75f, 0.75f, 0.77f), 8),
            travel: 0.4f, spring: 19000f, damper: 2200f, antiRoll: 2000f, grip: 1.3f, slide: 1.0f, wheelMass: 18f),
        Drive = new DriveTuning
        {
            Torque = 1100f, TopSpeed = 52f, SteerSpeed = 45f, FastSteer = 6f, SlowSteer = 30f,
            FrontBrakes = 1500f, RearBrakes = 1000f, Downforce = 12f, SteerHelper = 0.5f,
        },
        AirRotateSpeed = 4.5f,
        Style = BodyStyle.SandRail,
        Livery = new Livery
        {
            Paint = new Color(0.95f, 0.74f, 0.05f), Stripe = new Color(0.08f, 0.08f, 0.09f), Accent = new Color(0.9f, 0.2f, 0.05f),
            Frame = new Color(0.95f, 0.74f, 0.05f), Rim = new Color(0.75f, 0.75f, 0.77f), Seat = new Color(0.08f, 0.08f, 0.09f),
            Suit = new Color(0.08f, 0.08f, 0.09f), Helmet = new Color(0.95f, 0.74f, 0.05f), HelmetStripe = new Color(0.08f, 0.08f, 0.09f),
        },
        SoundCharacter = VehicleEngineSound.Characters[1],
    };

    /// <summary>
    /// A rest position of 0.45 leaves more room for compression than for droop: of 0.75 travel,
    /// 0.3375 is droop and 0.4125 is bump. Front and rear are given identical figures apart from
    /// the sign of z, so a change to one axle normally belongs in the other too if the balance is
    /// to stay even.
    /// </summary>
    public static VehicleSpec Monster { get; } = new()
    {
        Number = 3,
        Name = "Monster",
        Title = "Monster",
        // Huge tyres on long, soft, lightly damped springs: it bounces and it flies.
        Mass = 4200f,
        CentreOfMass = new Vector3(0f, -0.35f, 0f),
        AngularDrag = 0.6f,
        RideHeight = 1.75f,
        Hull = new[]
        {
            (new Vector3(0f, -0.5f, 0f), new Vector3(1.9f, 0.6f, 4.4f)),
            (new Vector3(0f, 0.55f, -0.1f), new Vector3(1.95f, 1.0f, 4.1f)),
        },
        Front = Axle(1.75f, 1.25f, new WheelLook(0.84f, 0.68f, Tread.Mud, RimStyle.Beadlock, new Color(0.2f, 0.2f, 0.22f), 8, 0.52f),
            travel: 0.75f, spring: 60000f, damper: 2600f, antiRoll: 16000f, grip: 1.0f, slide: 0.95f, restPosition: 0.45f, wheelMass: 90f),
        Rear = Axle(-1.75f, 1.25f, new WheelLook(0.84f, 0.68f, Tread.Mud, RimStyle.Beadlock, new Color(0.2f, 0.2f, 0.22f), 8, 0.52f),
            travel: 0.75f, spring: 60000f, damper: 2600f, antiRoll: 16000f, grip: 1.0f, slide: 0.95f, restPosition: 0.45f, wheelMass: 90f),
        Drive = new DriveTuning
        {
            Torque = 3900f, TopSpeed = 36f, SteerSpeed = 35f, FastSteer = 9f, SlowSteer = 32f,
            FrontBrakes = 1200f, RearBrakes = 800f, Downforce = 20f, SteerHelper = 0.5f,
        },
        AirRotateSpeed = 3f,
        Style = BodyStyle.MonsterTruck,
        Livery = new Livery
        {
            Paint = new Color(0.35f, 0.75f, 0.1f), Stripe = new Color(0.45f, 0.12f, 0.55f), Accent = new Color(0.95f, 0.55f, 0.05f),
            Frame = new Color(0.45f, 0.12f, 0.55f), Rim = new Color(0.2f, 0.2f, 0.22f), Seat = new Color(0.1f, 0.1f, 0.1f),
            Suit = new Color(0.45f, 0.12f, 0.55f), Helmet = new Color(0.35f, 0.75f, 0.1f), HelmetStripe = new Color(0.1f, 0.1f, 0.1f),
        },
        SoundCharacter = VehicleEngineSound.Characters[2],
    };

    /// <summary>
    /// Rest position 0.35 keeps most of the long travel for landings: 0.7 × 0.35 = 0.245 of droop
    /// against 0.455 of bump. The axles differ only in z and in anti-roll, 8000 in front and 6000
    /// behind, so that pair sets the roll balance. Name has no space while Title does; Name also
    /// goes into the names of the vehicle's materials.
    /// </summary>
    public static VehicleSpec Baja { get; } = new()
    {
        Number = 4,
        Name = "BajaCar",
        Title = "Baja Car",
        // Wide and long-legged: long travel, firm damping and a steer helper keep it on line over bumps.
        Mass = 1900f,
        CentreOfMass = new Vector3(0f, -0.5f, 0.05f),
        RideHeight = 0.95f,
        Hull = new[]
        {
            (new Vector3(0f, 0.02f, 0f), new Vector3(2.0f, 0.7f, 5.0f)),
            (new Vector3(0f, 0.62f, 0.15f), new Vector3(1.55f, 0.55f, 1.5f)),
        },
        Front = Axle(1.6f, 1.05f, new WheelLook(0.5f, 0.4f, Tread.Knobby, RimStyle.Beadlock, new Color(0.12f, 0.12f, 0.13f), 8),
            travel: 0.7f, spring: 24000f, damper: 7000f, antiRoll: 8000f, grip: 1.1f, slide: 1.05f, restPosition: 0.35f, wheelMass: 30f),
        Rear = Axle(-1.6f, 1.05f, new WheelLook(0.5f, 0.4f, Tread.Knobby, RimStyle.Beadlock, new Color(0.12f, 0.12f, 0.13f), 8),
            travel: 0.7f, spring: 24000f, damper: 7000f, antiRoll: 6000f, grip: 1.1f, slide: 1.05f, restPosition: 0.35f, wheelMass: 30f),
        Drive = new DriveTuning
        {
            Torque = 1850f, TopSpeed = 47f, SteerSpeed = 45f, FastSteer = 7f, SlowSteer = 32f,
            FrontBrakes = 2800f, RearBrakes = 1700f, Downforce = 100f, SteerHelper = 0.7f,
        },
        AirRotateSpeed = 3.5f,
        Style = BodyStyle.BajaRacer,
        Livery = new Livery
        {
            Paint = new Color(0.93f, 0.93f, 0.92f), Stripe = new Color(0.8f, 0.08f, 0.07f), Accent = new Color(0.1f, 0.25f, 0.65f),
            Frame = new Color(0.12f, 0.12f, 0.13f), Rim = new Color(0.12f, 0.12f, 0.13f), Seat = new Color(0.8f, 0.08f, 0.07f),
            Suit = new Color(0.93f, 0.93f, 0.92f), Helmet = new Color(0.8f, 0.08f, 0.07f), HelmetStripe = new Color(0.93f, 0.93f, 0.92f),
        },
        SoundCharacter = VehicleEngineSound.Characters[3],
    };

    /// <summary>
    /// Grip of 1.45 and slide of 1.25 are the highest peaks in the catalogue. After Axle's fall-off
    /// they still leave 1.45 × 0.65 = 0.9425 along the road and 1.25 × 0.75 = 0.9375 across it.
    /// TopSpeed is the lowest of the six, and both steering angles are the largest.
    /// </summary>
    public static VehicleSpec RockBuggy { get; } = new()
    {
        Number = 5,
        Name = "RockBuggy",
        Title = "Rock Buggy",
        // Short and sticky: big soft tyres, a wide steering lock and low gearing.
        Mass = 1500f,
        CentreOfMass = new Vector3(0f, -0.3f, 0.05f),
        AngularDrag = 0.2f,
        RideHeight = 1.0f,
        Hull = new[]
        {
            (new Vector3(0f, -0.05f, 0f), new Vector3(1.6f, 0.6f, 3.4f)),
            (new Vector3(0f, 0.65f, -0.15f), new Vector3(1.45f, 0.8f, 1.9f)),
        },
        Front = Axle(1.2f, 0.92f, new WheelLook(0.53f, 0.43f, Tread.Mud, RimStyle.Beadlock, new Color(0.25f, 0.25f, 0.27f), 8),
            travel: 0.42f, spring: 28000f, damper: 4200f, antiRoll: 5000f, grip: 1.45f, slide: 1.25f, wheelMass: 35f),
        Rear = Axle(-1.2f, 0.92f, new WheelLook(0.53f, 0.43f, Tread.Mud, RimStyle.Beadlock, new Color(0.25f, 0.25f, 0.27f), 8),
            travel: 0.42f, spring: 28000f, damper: 4200f, antiRoll: 4500f, grip: 1.45f, slide: 1.25f, wheelMass: 35f),
        Drive = new DriveTuning
        {
            Torque = 1200f, TopSpeed = 30f, SteerSpeed = 30f, FastSteer = 14f, SlowSteer = 42f,
            FrontBrakes = 3200f, RearBrakes = 2400f, Downforce = 25f, SteerHelper = 0.6f,
        },
        AirRotateSpeed = 4f,
        Style = BodyStyle.RockBuggy,
        Livery = new Livery
        {
            Paint = new Color(0.25f, 0.27f, 0.29f), Stripe = new Color(0.95f, 0.45f, 0.05f), Accent = new Color(0.95f, 0.45f, 0.05f),
            Frame = new Color(0.95f, 0.45f, 0.05f), Rim = new Color(0.25f, 0.25f, 0.27f), Seat = new Color(0.1f, 0.1f, 0.1f),
            Suit = new Color(0.95f, 0.45f, 0.05f), Helmet = new Color(0.2f, 0.2f, 0.22f), HelmetStripe = new Color(0.95f, 0.45f, 0.05f),
        },
        SoundCharacter = VehicleEngineSound.Characters[4],
    };

    /// <summary>
    /// The rear axle is the only one to override slideAfterBreak. With 1, its sideways curve stays
    /// at 0.88 past the peak, while the front peaks at 1.05 and falls to 1.05 × 0.75 = 0.7875. The
    /// rear therefore has the lower peak, so it tends to let go first, but keeps more of its hold
    /// once both ends are sliding far. Raising the rear slide to the front's value would remove
    /// that difference at the peak.
    /// </summary>
    public static VehicleSpec SuperSand { get; } = new()
    {
        Number = 6,
        Name = "SuperSand",
        Title = "Super Sand",
        // Low, wide, light and strong, with paddle tyres that dig but let the tail step out.
        Mass = 950f,
        CentreOfMass = new Vector3(0f, -0.2f, 0.05f),
        AngularDrag = 0.5f,
        RideHeight = 0.62f,
        Hull = new[]
        {
            (new Vector3(0f, -0.02f, 0f), new Vector3(1.9f, 0.5f, 4.4f)),
            (new Vector3(0f, 0.45f, -0.2f), new Vector3(1.25f, 0.45f, 1.5f)),
        },
        Front = Axle(1.55f, 1.0f, new WheelLook(0.38f, 0.25f, Tread.Rib, RimStyle.Dish, new Color(0.85f, 0.85f, 0.87f), 6),
            travel: 0.35f, spring: 21000f, damper: 2500f, antiRoll: 4000f, grip: 1.3f, slide: 1.05f, wheelMass: 14f),
        Rear = Axle(-1.45f, 1.02f, new WheelLook(0.47f, 0.46f, Tread.Paddle, RimStyle.Dish, new Color(0.85f, 0.85f, 0.87f), 6),
            travel: 0.4f, spring: 23000f, damper: 2600f, antiRoll: 2200f, grip: 1.3f, slide: 0.88f, wheelMass: 22f, slideAfterBreak: 1f),
        Drive = new DriveTuning
        {
            Torque = 1100f, TopSpeed = 60f, SteerSpeed = 50f, FastSteer = 5f, SlowSteer = 30f,
            FrontBrakes = 1500f, RearBrakes = 800f, Downforce = 18f, SteerHelper = 0.5f,
        },
        AirRotateSpeed = 4.5f,
        Style = BodyStyle.SandCar,
        Livery = new Livery
        {
            Paint = new Color(0.38f, 0.12f, 0.62f), Stripe = new Color(0.1f, 0.85f, 0.9f), Accent = new Color(0.1f, 0.85f, 0.9f),
            Frame = new Color(0.1f, 0.1f, 0.11f), Rim = new Color(0.85f, 0.85f, 0.87f), Seat = new Color(0.1f, 0.1f, 0.11f),
            Suit = new Color(0.1f, 0.1f, 0.11f), Helmet = new Color(0.38f, 0.12f, 0.62f), HelmetStripe = new Color(0.1f, 0.85f, 0.9f),
        },
        SoundCharacter = VehicleEngineSound.Characters[5],
    };

    /// <summary>All six, in number order.</summary>
    public static IReadOnlyList<VehicleSpec> All { get; } = new[] { Truck, Rail, Monster, Baja, RockBuggy, SuperSand };

    /// <summary>
    /// Must stay below All: placed above it, All would still be null here and Select would throw.
    /// ToArray builds all the templates at once, so the first use of the class's static members
    /// pays for the six of them, and later calls to Template hand back the same object for the same
    /// number. An exception in Create surfaces as a type initialisation failure and leaves the
    /// whole catalogue unusable.
    /// </summary>
    private static readonly ObjectTemplate[] Templates = All.Select(VehicleTemplates.Create).ToArray();

    /// <summary>The description of vehicle <paramref name="number"/> (1–6).</summary>
    public static VehicleSpec Spec(int number) =>
        number is >= 1 and <= Count ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, "Vehicles are numbered 1 to 6.");

    /// <summary>The template of vehicle <paramref name="number"/> (1–6).</summary>
    public static ObjectTemplate Template(int number) =>
        number is >= 1 and <= Count ? Templates[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, "Vehicles are numbered 1 to 6.");

    /// <summary>
    /// An axle whose tyres grip with a peak of <paramref name="grip"/> along the road and
    /// <paramref name="slide"/> across it, both scaled by the ground's own friction; once sliding
    /// sideways they keep <paramref name="slideAfterBreak"/> of it (1 for a tail that lets go gently).
    /// </summary>
    private static AxleSpec Axle(float z, float halfTrack, WheelLook look, float travel, float spring, float damper, float antiRoll,
        float grip, float slide, float restPosition = 0.5f, float wheelMass = 25f, float slideAfterBreak = 0.75f)
    {
        // Starts from the engine's default curve, so any setting not assigned below keeps its
        // default.
        var forward = WheelFrictionCurve.DefaultForward;
        forward.ExtremumSlip = 0.4f;
        forward.ExtremumValue = grip;
        forward.AsymptoteSlip = 0.8f;
        // The share kept along the road is fixed at 65% for every vehicle, unlike the sideways
        // one, which is a parameter. A grip of 1.05 peaks at slip 0.4 and is down to 0.6825 at
        // slip 0.8.
        forward.AsymptoteValue = grip * 0.65f;
        var sideways = WheelFrictionCurve.DefaultSideways;
        // Sideways grip peaks at a smaller slip than forward grip, 0.25 against 0.4, and reaches
        // its tail sooner, 0.6 against 0.8. In each curve the peak's slip has to stay below the
        // tail's for the fall-off to make sense.
        sideways.ExtremumSlip = 0.25f;
        sideways.ExtremumValue = slide;
        sideways.AsymptoteSlip = 0.6f;
        // With the default of 0.75, a slide of 1.0 drops to 0.75 once the tyre has broken away; a
        // value of 1 makes the tail as high as the peak, so there is no sudden loss.
        sideways.AsymptoteValue = slide * slideAfterBreak;
        // RestPosition is a fraction of Travel, not a length: the shock code takes Travel ×
        // RestPosition as droop and the remainder as bump, so it needs to lie between 0 and 1 for
        // both to be non-negative.
        return new AxleSpec
        {
            Z = z, HalfTrack = halfTrack, Look = look, Travel = travel, Spring = spring, Damper = damper,
            RestPosition = restPosition, WheelMass = wheelMass, Forward = forward, Sideways = sideways, AntiRoll = antiRoll,
        };
    }
}
