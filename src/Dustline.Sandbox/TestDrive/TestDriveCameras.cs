using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Rendering;
using Dustline.Game;
using Dustline.Game.Cameras;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Content.TestScenes;

/// <summary>
/// The test scene's views, wired as a race scene wires them: a follow rig tagged "MainCamRig"
/// (rig, pivot, camera "MainCamera" with the speed effects and the screen-edge effect), a hood
/// camera that rides the car's "HoodCam" anchor, and a list switch between the two.
/// </summary>
public static class TestDriveCameras
{
    public const string RigName = "MainCamRig";
    public const string PivotName = "Pivot";
    public const string MainCameraName = "MainCamera";
    public const string HoodCameraName = "HoodCamera";
    public const string ControlsName = "TestDriveControls";

    public const float ChaseFieldOfView = 58f;
    public const float HoodFieldOfView = 66f;

    /// <summary>Height of the pivot above the car's root, and the camera's place behind and above it.</summary>
    public static readonly Vector3 PivotOffset = new(0f, 1.6f, 0f);
    public static readonly Vector3 CameraOffset = new(0f, 1.0f, -6.6f);
    public const float CameraPitch = 10f;

    /// <param name="scale">Stretches the pivot height and the camera's distance for a bigger vehicle.</param>
    public static void Build(GameEngine engine, SceneObject? car, float scale = 1f)
    {
        var rig = engine.CreateObject(RigName);
        rig.Tag = Tags.MainCamRig;
        if (car != null)
        {
            // Placed on the car as the start placement does, so the first frame already frames it.
            var t = car.Transform;
            rig.Transform.SetPositionAndRotation(t.Position, EulerMath.FromEuler(0f, t.EulerAngles.Y, 0f));
        }
        var pivot = engine.CreateObject(PivotName, rig.Transform);
        pivot.Transform.LocalPosition = PivotOffset * scale;
        var camObj = engine.CreateObject(MainCameraName, pivot.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = CameraOffset * scale;
        camObj.Transform.LocalRotation = EulerMath.FromEuler(CameraPitch, 0f, 0f);
        var cam = camObj.AddComponent(new Camera { FieldOfView = ChaseFieldOfView, NearClip = 0.3f, FarClip = 2000f });
        camObj.AddComponent<CamClippingSetter>();
        camObj.AddComponent(new SpeedEffects { Camera = cam, originalFov = ChaseFieldOfView });
        camObj.AddComponent(new ScreenEdgeEffect { Vignette = 0.28f, ChromaticAberration = 0.2f });
        camObj.AddComponent<EdgeBlurFromSpeed>();
        // The rig finds its camera and pivot when it is created, so it goes on last. It follows
        // after the frame's updates, where the car shows its smoothed pose; following once per
        // physics step would move the view in only 5 of 6 frames.
        rig.AddComponent(new MyAutoCam
        {
            m_MoveSpeed = 7f, m_TurnSpeed = 3f, m_RollSpeed = 0.2f, m_SpinTurnLimit = 90f,
            updateType = FollowUpdateMode.LateUpdate,
        });

        // Only one of the two views is active at a time, so the hood camera is the main camera
        // while it is on, with its own speed effects.
        var hood = engine.CreateObject(HoodCameraName);
        hood.Tag = Camera.MainCameraTag;
        var hoodCam = hood.AddComponent(new Camera { FieldOfView = HoodFieldOfView, NearClip = 0.15f, FarClip = 2000f });
        // Switching on first, so the anchor is active when the pointer looks for it.
        hood.AddComponent<HoodCamActivator>();
        hood.AddComponent<HoodCamPointer>();
        hood.AddComponent(new SpeedEffects { Camera = hoodCam, originalFov = HoodFieldOfView });
        hood.AddComponent(new ScreenEdgeEffect { Vignette = 0.22f, ChromaticAberration = 0.2f });
        hood.AddComponent<EdgeBlurFromSpeed>();

        var controls = engine.CreateObject(ControlsName);
        var views = controls.AddComponent(new CameraSwitch { objects = new SceneObject?[] { rig, hood } });
        var lights = controls.AddComponent<LightsToggle>();
        controls.AddComponent(new TestDriveKeys { Views = views, Lights = lights });
    }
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
