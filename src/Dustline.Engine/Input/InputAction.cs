namespace Dustline.Engine.Input;

/// <summary>What the player can bind a key and a gamepad control to.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Throttle,
    Brake,
    Handbrake,
    /// <summary>Changes the view: presses the button "OnMouseDown" the camera switches listen to.</summary>
    Camera,
    /// <summary>Presses the button "Lights".</summary>
    Lights,
    /// <summary>Presses the button "Restart".</summary>
    Restart,
    /// <summary>Presses the button "Cancel": pause in a race, back in a menu.</summary>
    Pause,
}

/// <summary>Which of an action's bindings: its key, its second key, its gamepad control.</summary>
public enum BindingSlot
{
    Key,
    AltKey,
    Pad,
}
