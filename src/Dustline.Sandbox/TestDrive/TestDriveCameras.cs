using System.Numerics;
using Dustline.Content.Races;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Rendering;
using Dustline.Game;
using Dustline.Game.Cameras;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The test scene's views: a race scene's follow rig and hood camera switched as whole objects
/// (<see cref="RaceCameras.BuildSwitched"/>), with keys for the view and the headlights.
/// </summary>
public static class TestDriveCameras
{
    public const string RigName = RaceCameras.RigName;
    public const string MainCameraName = RaceCameras.MainCameraName;
    public const string HoodCameraName = RaceCameras.HoodCameraName;
    public const string ControlsName = RaceCameras.SwitchedControlsName;

    public const float ChaseFieldOfView = RaceCameras.ChaseFieldOfView;
    public const float HoodFieldOfView = RaceCameras.HoodFieldOfView;

    /// <param name="scale">Stretches the pivot height and the camera's distance for a bigger vehicle.</param>
    public static void Build(GameEngine engine, SceneObject? car, float scale = 1f)
    {
        // Placed on the car as the start placement does, so the first frame already frames it.
        var views = RaceCameras.BuildSwitched(engine, car?.Transform, scale);
        AddKeys(views);
    }

    /// <summary>Puts the view and headlight keys on views made elsewhere (a time-trial course's).</summary>
    public static void AddKeys(SwitchedViews views) =>
        views.Controls.AddComponent(new TestDriveKeys { Views = views.Views, Lights = views.Lights });
}

/// <summary>Keys of the test scene: C changes the view, L presses the headlight button.</summary>
public sealed class TestDriveKeys : Behaviour
{
    public const Key ViewKey = Key.C;
    public const Key LightsKey = Key.L;

    public CameraSwitch? Views;
    public LightsToggle? Lights;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(ViewKey)) Views?.NextCamera();
        if (Input.GetKeyDown(LightsKey)) Lights?.ToggleLights();
    }
}
