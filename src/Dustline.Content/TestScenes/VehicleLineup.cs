using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.TestScenes;

/// <summary>
/// The six vehicles parked side by side on the test ground's flat, angled toward a camera in
/// front of them, to compare their silhouettes and liveries at a glance.
/// </summary>
public static class VehicleLineup
{
    public const string CameraName = "LineupCamera";
    public const float Spacing = 4.6f;
    public const float Heading = 205f;

    /// <summary>Where the row's middle stands.</summary>
    public static readonly Vector3 Centre = new(-370f, 0f, -300f);

    public static void Build(GameEngine engine)
    {
        TestDriveScene.Build(engine, new TestDriveOptions { Spawn = null });
        TestAirControl.Ensure(engine);
        // The chase rig and its switch would pick one car; the lineup has its own still camera.
        foreach (var name in new[] { TestDriveCameras.RigName, TestDriveCameras.HoodCameraName, TestDriveCameras.ControlsName })
            if (engine.Objects.FindIncludingInactive(name) is { } o) engine.DestroyImmediate(o);

        for (int i = 0; i < VehicleCatalog.Count; i++)
        {
            var spot = new DriveSpot(Centre + new Vector3((i - (VehicleCatalog.Count - 1) * 0.5f) * Spacing, 0f, 0f), Heading);
            TestDriveScene.SpawnCar(engine, spot, i + 1);
        }

        var cam = engine.CreateObject(CameraName);
        cam.Tag = Camera.MainCameraTag;
        var eye = Centre + new Vector3(-3f, 5.5f, -22f);
        cam.Transform.SetPositionAndRotation(eye, EulerMath.LookRotation(Centre + new Vector3(0f, 0.6f, 0f) - eye, Vector3.UnitY));
        cam.AddComponent(new Camera { FieldOfView = 52f, NearClip = 0.3f, FarClip = 2000f });
    }
}
