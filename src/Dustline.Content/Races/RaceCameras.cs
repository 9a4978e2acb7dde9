using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game;
using Dustline.Game.Cameras;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;
using ViewToggle = Dustline.Game.Vehicle.CameraSwitch;

namespace Dustline.Content.Races;

/// <summary>The views of a race scene as built: the chase rig and its camera, the hood camera, and the switch between them.</summary>
public sealed record RaceViews(SceneObject Rig, Transform Pivot, Camera Chase, Camera Hood, ViewToggle Toggle);

/// <summary>What <see cref="RaceCameras.BuildSwitched"/> made: the object holding the list switch of the two views and the headlight switch.</summary>
public sealed record SwitchedViews(SceneObject Controls, CameraSwitch Views, LightsToggle Lights);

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
    public const string SwitchedControlsName = "ViewControls";

    public const float ChaseFieldOfView = 58f;
    public const float HoodFieldOfView = 66f;
    public const float FarClip = 2000f;

    /// <summary>Height of the pivot above the car's root, and the camera's place behind and above it, for a car of chase scale 1.</summary>
    public static readonly Vector3 PivotOffset = new(0f, 1.6f, 0f);
    public static readonly Vector3 CameraOffset = new(0f, 1.0f, -6.6f);
    public const float CameraPitch = 10f;

    public static RaceViews Build(GameEngine engine, Transform start)
    {
        var (rig, pivot, chase) = BuildChase(engine, start);
        // Both views stay active, so the rig keeps following while the hood view is on; the
        // toggle only switches which camera draws (the first one drawing is the main camera).
        var hood = BuildHood(engine, drawing: false);
        var views = engine.CreateObject(ViewsName);
        var toggle = views.AddComponent(new ViewToggle { rearCamera = chase, driverCamera = hood });
        return new RaceViews(rig, pivot, chase, hood, toggle);
    }

    /// <summary>
    /// The follow rig "MainCamRig" → "Pivot" → "MainCamera" with the speed effects, standing on
    /// <paramref name="start"/> (the world's origin without one).
    /// </summary>
    public static (SceneObject Rig, Transform Pivot, Camera Chase) BuildChase(GameEngine engine, Transform? start)
    {
        var rig = engine.CreateObject(RigName);
        rig.Tag = Tags.MainCamRig;
        // On the start pose already, so the first frame frames the car wherever the spawner puts it.
        if (start != null) rig.Transform.SetPositionAndRotation(start.Position, EulerMath.FromEuler(0f, start.EulerAngles.Y, 0f));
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
        return (rig, pivot.Transform, chase);
    }

    /// <summary>The hood camera "HoodCamera", riding the car's "HoodCam" anchor, drawing or not at first.</summary>
    public static Camera BuildHood(GameEngine engine, bool drawing)
    {
        var hoodObj = engine.CreateObject(HoodCameraName);
        hoodObj.Tag = Camera.MainCameraTag;
        var hood = hoodObj.AddComponent(new Camera { FieldOfView = HoodFieldOfView, NearClip = 0.15f, FarClip = FarClip, Enabled = drawing });
        hoodObj.AddComponent<HoodCamActivator>();
        hoodObj.AddComponent<HoodCamPointer>();
        hoodObj.AddComponent(new SpeedEffects { Camera = hood, originalFov = HoodFieldOfView });
        hoodObj.AddComponent(new ScreenEdgeEffect { Vignette = 0.22f, ChromaticAberration = 0.2f });
        hoodObj.AddComponent<EdgeBlurFromSpeed>();
        return hood;
    }

    /// <summary>
    /// Views for a scene without the race HUD's view button (the test ground, the replays' own
    /// courses): the same rig and hood camera, switched as whole objects by a list switch on
    /// "ViewControls" beside a headlight switch, so only one of them runs at a time; the main
    /// camera's clip planes are set at start. <paramref name="scale"/> stretches the pivot height
    /// and the camera's distance for a bigger vehicle.
    /// </summary>
    public static SwitchedViews BuildSwitched(GameEngine engine, Transform? start, float scale = 1f)
    {
        var (rig, pivot, chase) = BuildChase(engine, start);
        pivot.LocalPosition = PivotOffset * scale;
        chase.Transform.LocalPosition = CameraOffset * scale;
        chase.Object.AddComponent<CamClippingSetter>();
        // The hood camera draws whenever its object is on, and is the main camera then.
        var hood = BuildHood(engine, drawing: true);
        var controls = engine.CreateObject(SwitchedControlsName);
        var views = controls.AddComponent(new CameraSwitch { objects = new SceneObject?[] { rig, hood.Object } });
        var lights = controls.AddComponent<LightsToggle>();
        return new SwitchedViews(controls, views, lights);
    }

    /// <summary>Moves the chase camera out for a bigger vehicle, as far as its description asks.</summary>
    public static void FitToVehicle(RaceViews views, float chaseScale)
    {
        float scale = MathF.Max(1f, chaseScale);
        views.Pivot.LocalPosition = PivotOffset * scale;
        views.Chase.Transform.LocalPosition = CameraOffset * scale;
    }
}
