using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.Cameras;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;
using ViewToggle = Dustline.Game.Vehicle.CameraSwitch;

namespace Dustline.Content.Races;

/// <summary>The views of a race scene as built: the chase rig and its camera, the hood camera, and the switch between them.</summary>
public sealed record RaceViews(SceneObject Rig, Transform Pivot, Camera Chase, Camera Hood, ViewToggle Toggle);

/// <summary>
/// A race scene's views: the follow rig "MainCamRig" (rig → pivot → "MainCamera" with the speed
/// effects, the screen-edge effect and its blur), the hood camera riding the car's "HoodCam"
/// anchor, and the view button "OnMouseDown" flipping between the two. The rig's distance is
/// fitted to the vehicle once it is spawned (<see cref="FitToVehicle"/>).
/// </summary>
public static class RaceCameras
{
    public const string RigName = "MainCamRig";
    public const string PivotName = "Pivot";
    public const string MainCameraName = "MainCamera";
    public const string HoodCameraName = "HoodCamera";
    public const string ViewsName = "Views";

    public const float ChaseFieldOfView = 58f;
    public const float HoodFieldOfView = 66f;
    public const float FarClip = 2000f;

    /// <summary>Height of the pivot above the car's root, and the camera's place behind and above it, for a car of chase scale 1.</summary>
    public static readonly Vector3 PivotOffset = new(0f, 1.6f, 0f);
    public static readonly Vector3 CameraOffset = new(0f, 1.0f, -6.6f);
    public const float CameraPitch = 10f;

    public static RaceViews Build(GameEngine engine, Transform start)
    {
        var rig = engine.CreateObject(RigName);
        rig.Tag = Tags.MainCamRig;
        // On the start pose already, so the first frame frames the car wherever the spawner puts it.
        rig.Transform.SetPositionAndRotation(start.Position, EulerMath.FromEuler(0f, start.EulerAngles.Y, 0f));
        var pivot = engine.CreateObject(PivotName, rig.Transform);
        pivot.Transform.LocalPosition = PivotOffset;
        var camObj = engine.CreateObject(MainCameraName, pivot.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = CameraOffset;
        camObj.Transform.LocalRotation = EulerMath.FromEuler(CameraPitch, 0f, 0f);
        var chase = camObj.AddComponent(new Camera { FieldOfView = ChaseFieldOfView, NearClip = 0.3f, FarClip = FarClip });
        camObj.AddComponent(new SpeedEffects { Camera = chase, originalFov = ChaseFieldOfView });
        camObj.AddComponent(new ScreenEdgeEffect { Vignette = 0.28f, ChromaticAberration = 0.2f });
        camObj.AddComponent<EdgeBlurFromSpeed>();
        // The rig finds its camera and pivot when it is created, so it goes on last; it follows
        // after the frame's updates, where the car shows its smoothed pose.
        rig.AddComponent(new MyAutoCam
        {
            m_MoveSpeed = 7f, m_TurnSpeed = 3f, m_RollSpeed = 0.2f, m_SpinTurnLimit = 90f,
            updateType = FollowUpdateMode.LateUpdate,
        });

        // Both views stay active, so the rig keeps following while the hood view is on; the
        // toggle only switches which camera draws (the first one drawing is the main camera).
        var hoodObj = engine.CreateObject(HoodCameraName);
        hoodObj.Tag = Camera.MainCameraTag;
        var hood = hoodObj.AddComponent(new Camera { FieldOfView = HoodFieldOfView, NearClip = 0.15f, FarClip = FarClip, Enabled = false });
        hoodObj.AddComponent<HoodCamActivator>();
        hoodObj.AddComponent<HoodCamPointer>();
        hoodObj.AddComponent(new SpeedEffects { Camera = hood, originalFov = HoodFieldOfView });
        hoodObj.AddComponent(new ScreenEdgeEffect { Vignette = 0.22f, ChromaticAberration = 0.2f });
        hoodObj.AddComponent<EdgeBlurFromSpeed>();

        var views = engine.CreateObject(ViewsName);
        var toggle = views.AddComponent(new ViewToggle { rearCamera = chase, driverCamera = hood });
        return new RaceViews(rig, pivot.Transform, chase, hood, toggle);
    }

    /// <summary>Moves the chase camera out for a bigger vehicle, as far as its description asks.</summary>
    public static void FitToVehicle(RaceViews views, float chaseScale)
    {
        float scale = MathF.Max(1f, chaseScale);
        views.Pivot.LocalPosition = PivotOffset * scale;
        views.Chase.Transform.LocalPosition = CameraOffset * scale;
    }
}
