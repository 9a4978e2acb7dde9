using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Vehicle;

/// <summary>
/// Flips a rear and a driver camera whenever the input layer's "OnMouseDown" button goes down.
/// It lives beside the input-driven vehicle classes; the list cycler of the same name is another class.
/// </summary>
public sealed class CameraSwitch : Behaviour
{
    public const string ToggleButton = "OnMouseDown";

    public Camera? rearCamera;
    public Camera? driverCamera;

    protected override void OnStart()
    {
        if (rearCamera != null) rearCamera.Enabled = true;
        if (driverCamera != null) driverCamera.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown(ToggleButton)) return;
        if (rearCamera != null) rearCamera.Enabled = !rearCamera.Enabled;
        if (driverCamera != null) driverCamera.Enabled = !driverCamera.Enabled;
    }
}
