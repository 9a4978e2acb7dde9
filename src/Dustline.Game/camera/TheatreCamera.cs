using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Cameras;

/// <summary>The views of a replay.</summary>
public enum TheatreView
{
    /// <summary>Behind the car, along the way it has been going.</summary>
    Chase,
    /// <summary>On the bonnet, looking ahead.</summary>
    Hood,
    /// <summary>Round the car, turned by the mouse or the right stick.</summary>
    Orbit,
    /// <summary>Flown anywhere with the keys and mouse or both sticks.</summary>
    Free,
    /// <summary>Cameras beside the course, each filming the car as it passes.</summary>
    Trackside,
}

/// <summary>Where the watched car is and where it has been heading, as the camera needs it.</summary>
public readonly record struct CameraSubject(Vector3 Position, Quaternion Rotation, Vector3 Travel, float Distance);

/// <summary>What the player did to the view this frame: an orbit's turn (degrees) and zoom (metres), a flight.</summary>
public readonly record struct ViewInput(float OrbitYaw, float OrbitPitch, float OrbitZoom, FlightInput Flight);

/// <summary>
/// The replay's camera, in any of its views. The chase, hood and trackside views follow from the
/// car's pose and course distance alone, so a view after a seek is the view of playing there;
/// the orbit and the free camera go where the player turns and flies them. Every view keeps out
/// of the ground and in sight of the car (<see cref="CameraClearance"/>).
/// </summary>
public sealed class TheatreCamera : Behaviour
{
    public const float ChaseFieldOfView = 58f;
    public const float HoodFieldOfView = 66f;
    public const float OrbitFieldOfView = 55f;
    public const float FreeFieldOfView = 60f;
    public const float MinOrbit = 3f, MaxOrbit = 30f;

    /// <summary>The camera it moves (on its own object).</summary>
    public Camera? cam;

    /// <summary>The car's bonnet anchor, for the hood view.</summary>
    public Transform? hoodAnchor;

    /// <summary>How much further out the chase view sits for a big vehicle.</summary>
    public float chaseScale = 1f;

    /// <summary>The trackside cameras, in course order.</summary>
    public TracksideSpot[] spots = Array.Empty<TracksideSpot>();

    /// <summary>The ground no view goes under.</summary>
    public Terrain? terrain;

    private readonly FreeFlight flight = new();
    private float orbitYaw, orbitPitch = 14f, orbitDistance = 9f;
    private TheatreView view = TheatreView.Chase;
    private bool viewStarted;

    public TheatreView View => view;

    /// <summary>The trackside camera filming now, or −1.</summary>
    public int Spot { get; private set; } = -1;

    public FreeFlight Flight => flight;

    /// <summary>Changes the view; the orbit starts behind the car, the free camera where the view was.</summary>
    public void Show(TheatreView next)
    {
        if (next == view && viewStarted) return;
        view = next;
        viewStarted = false;
    }

    /// <summary>The next view in order.</summary>
    public void NextView() => Show((TheatreView)(((int)view + 1) % 5));

    /// <summary>Frames the car this frame.</summary>
    public void Frame(in CameraSubject car, in ViewInput input, float dt)
    {
        if (cam is null) return;
        var focus = car.Position + Vector3.UnitY * (1.6f * chaseScale);
        bool first = !viewStarted;
        viewStarted = true;
        switch (view)
        {
            case TheatreView.Chase: Chase(car, focus); break;
            case TheatreView.Hood: Hood(car); break;
            case TheatreView.Orbit: Orbit(car, focus, input, first); break;
            case TheatreView.Free: Free(focus, input, dt, first); break;
            default: Trackside(car, focus); break;
        }
    }

    // Behind and above, looking a little over the car's roof at the road ahead: the car sits just
    // below the middle of the picture, clear of the replay's controls at the foot.
    private void Chase(in CameraSubject car, Vector3 focus)
    {
        var ahead = Heading(car);
        var wanted = focus + Vector3.UnitY * (0.9f * chaseScale) - ahead * (7.2f * chaseScale);
        var look = car.Position + Vector3.UnitY * (0.9f * chaseScale) + ahead * (2.5f * chaseScale);
        var at = CameraClearance.InSight(Physics, terrain, focus, wanted);
        Place(at, look, ChaseFieldOfView, 0.3f);
    }

    private void Hood(in CameraSubject car)
    {
        var anchor = hoodAnchor;
        if (anchor is null)
        {
            Transform.SetPositionAndRotation(car.Position + Vector3.Transform(new Vector3(0f, 1.4f, 0.5f), car.Rotation), car.Rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        }
        cam!.FieldOfView = HoodFieldOfView;
        cam.NearClip = 0.15f;
        Spot = -1;
    }

    private void Orbit(in CameraSubject car, Vector3 focus, in ViewInput input, bool first)
    {
        if (first)
        {
            var ahead = Heading(car);
            orbitYaw = MathF.Atan2(ahead.X, ahead.Z) * (180f / MathF.PI);
            orbitPitch = 14f;
            orbitDistance = 9f * chaseScale;
        }
        orbitYaw = EulerMath.Wrap360(orbitYaw + input.OrbitYaw);
        orbitPitch = Math.Clamp(orbitPitch + input.OrbitPitch, -5f, 80f);
        orbitDistance = Math.Clamp(orbitDistance + input.OrbitZoom, MinOrbit, MaxOrbit);
        var turn = EulerMath.FromEuler(orbitPitch, orbitYaw, 0f);
        var wanted = focus - Vector3.Transform(Vector3.UnitZ, turn) * orbitDistance;
        Place(CameraClearance.InSight(Physics, terrain, focus, wanted), focus, OrbitFieldOfView, 0.2f);
    }

    private void Free(Vector3 focus, in ViewInput input, float dt, bool first)
    {
        if (first)
        {
            flight.Start(Physics, terrain, Transform.Position, Transform.Rotation);
            if (Vector3.DistanceSquared(flight.Position, focus) > 1f) flight.LookAt(focus);
        }
        flight.Fly(Physics, terrain, input.Flight, dt);
        Transform.SetPositionAndRotation(flight.Position, flight.Rotation);
        cam!.FieldOfView = FreeFieldOfView;
        cam.NearClip = 0.2f;
        Spot = -1;
    }

    private void Trackside(in CameraSubject car, Vector3 focus)
    {
        Spot = TracksideCameras.SpotFor(spots, car.Distance);
        if (Spot < 0)
        {
            Chase(car, focus);
            return;
        }
        var at = spots[Spot].Position;
        var look = car.Position + Vector3.UnitY * (0.8f * chaseScale);
        Transform.SetPositionAndRotation(at, EulerMath.LookRotation(look - at, Vector3.UnitY));
        cam!.FieldOfView = TracksideCameras.FieldOfView(Vector3.Distance(at, look), 9f * chaseScale);
        cam.NearClip = 0.3f;
    }

    private void Place(Vector3 at, Vector3 focus, float fov, float near)
    {
        var look = focus - at;
        Transform.SetPositionAndRotation(at, look.LengthSquared() > 1e-6f ? EulerMath.LookRotation(look, Vector3.UnitY) : Transform.Rotation);
        cam!.FieldOfView = fov;
        cam.NearClip = near;
        Spot = -1;
    }

    // Along the way the car has been going over the ground; its facing when it has barely moved.
    private static Vector3 Heading(in CameraSubject car)
    {
        var d = new Vector3(car.Travel.X, 0f, car.Travel.Z);
        if (d.LengthSquared() < 0.25f) d = Vector3.Transform(Vector3.UnitZ, car.Rotation) with { Y = 0f };
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
