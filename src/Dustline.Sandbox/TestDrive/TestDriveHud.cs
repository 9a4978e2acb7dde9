using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Controls;
using Dustline.Game.State;

namespace Dustline.Sandbox.TestDrive;

/// <summary>The test ground's driving HUD, its north marker far up the z axis, and a key that swaps the steering scheme.</summary>
public static class TestDriveHud
{
    /// <summary>Where the compass points: due north of the ground's middle, beyond its edge.</summary>
    public static readonly Vector3 NorthMarkerPosition = new(0f, 0f, 2000f);

    public static SceneObject Build(GameEngine engine, SceneObject car)
    {
        var north = engine.CreateObject("NorthMarker");
        north.Tag = Tags.North;
        north.Transform.Position = NorthMarkerPosition;
        var view = engine.Objects.Find(TestDriveCameras.MainCameraName)?.Transform;
        var hud = CarHud.Build(engine, car, view);
        hud.AddComponent<SchemeKey>();
        return hud;
    }
}

/// <summary>T on the test ground switches between the touch and the tilt scheme at once (and stores the choice).</summary>
public sealed class SchemeKey : Behaviour
{
    public const Key SwitchKey = Key.T;

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(SwitchKey)) return;
        bool tilt = Prefs.GetInt(PrefKeys.TurnControls) <= 0;
        Prefs.SetInt(PrefKeys.TurnControls, tilt ? ControlSwitcher.TiltScheme : ControlSwitcher.TouchScheme);
        Transform.Find(CarHud.TouchControlsName)?.Object.SetActive(!tilt);
        Transform.Find(CarHud.TiltControlsName)?.Object.SetActive(tilt);
    }
}
