using Dustline.Engine;

namespace Dustline.Game.Controls;

/// <summary>
/// Hides the mouse cursor while the keyboard or a gamepad drives (the same test that fades the
/// on-screen controls) and shows it again as soon as the mouse moves or a button is pressed.
/// </summary>
public sealed class CursorVisibility : Behaviour
{
    /// <summary>Movement, in pixels a frame, that counts as the mouse being used.</summary>
    public float moveThreshold = 1.5f;

    protected override void OnUpdate()
    {
        var input = Input;
        var screen = Engine.Screen;
        bool mouseUsed = input.MouseDelta.LengthSquared() > moveThreshold * moveThreshold
            || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2);
        if (mouseUsed) screen.CursorVisible = true;
        else if (screen.CursorVisible && DrivingDevice.KeysOrPadDrive(input)) screen.CursorVisible = false;
    }

    protected override void OnDisable() => Engine.Screen.CursorVisible = true;
}
