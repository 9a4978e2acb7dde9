using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The six vehicles parked in an arc on the test ground's flat, each turned a little from the
/// camera at the arc's centre, to compare their silhouettes and liveries at a glance.
/// </summary>
public static class VehicleLineup
{
    public const string CameraName = "LineupCamera";
    /// <summary>Distance of the cars from the camera, m, and the arc they span, degrees.</summary>
    public const float Radius = 15f;
    public const float Arc = 62f;

    /// <summary>How far each car is turned from facing the camera, degrees (a three-quarter view).</summary>
    public const float Turn = 28f;

    /// <summary>Where the camera stands; the arc lies north of it.</summary>
    public static readonly Vector3 Centre = new(-370f, 0f, -315f);

    /// <summary>Where a vehicle looked at on its own stands: the middle of the arc.</summary>
    public static DriveSpot ShowSpot => new(Centre + new Vector3(0f, 0f, Radius), 180f + Turn);

    /// <summary>Where vehicle <paramref name="number"/> (1–6) parks, from left to right as the camera sees them.</summary>
    public static DriveSpot Spot(int number)
    {
        float angle = (-Arc / 2f + Arc * (number - 1) / (VehicleCatalog.Count - 1)) * EulerMath.Deg2Rad;
        var at = Centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * Radius;
        // Facing back toward the camera, turned so the car shows its left flank too.
        float heading = EulerMath.Wrap360(angle * EulerMath.Rad2Deg + 180f + Turn);
        return new DriveSpot(at, heading);
    }

    /// <summary>Builds the lineup; with <paramref name="focus"/> 1–6 only that vehicle, seen from ahead and to its left.</summary>
    public static void Build(GameEngine engine, int focus = 0)
    {
        TestDriveScene.Build(engine, new TestDriveOptions { Spawn = null });
        TestAirControl.Ensure(engine);
        // The chase rig and its switch would pick one car; the lineup has its own still camera.
        foreach (var name in new[] { TestDriveCameras.RigName, TestDriveCameras.HoodCameraName, TestDriveCameras.ControlsName })
            if (engine.Objects.FindIncludingInactive(name) is { } o) engine.DestroyImmediate(o);

        bool closeUp = focus is >= 1 and <= VehicleCatalog.Count;
        for (int n = 1; n <= VehicleCatalog.Count; n++)
            if (!closeUp || n == focus) TestDriveScene.SpawnCar(engine, closeUp ? ShowSpot : Spot(n), n);

        var cam = engine.CreateObject(CameraName);
        cam.Tag = Camera.MainCameraTag;
        var eye = Centre + new Vector3(0f, 3.0f, 0f);
        var target = Centre + new Vector3(0f, 1.6f, Radius);
        if (closeUp)
        {
            // A three-quarter view of the one vehicle, framed by its size.
            var spec = VehicleCatalog.Spec(focus);
            var spot = ShowSpot;
            float size = MathF.Max(spec.Wheelbase + spec.Front.Radius + spec.Rear.Radius, 2f * spec.RideHeight + 1.5f);
            target = spot.Position + new Vector3(0f, spec.RideHeight * 0.7f, 0f);
            eye = target + Vector3.Transform(Vector3.Normalize(new Vector3(-0.75f, 0.3f, 1f)) * size * 1.15f, spot.Rotation);
        }
        cam.Transform.SetPositionAndRotation(eye, EulerMath.LookRotation(target - eye, Vector3.UnitY));
        cam.AddComponent(new Camera { FieldOfView = 52f, NearClip = 0.2f, FarClip = 2000f });
    }
}
