namespace Dustline.Engine.Input;

[Flags]
public enum GamepadButtons
{
    None = 0,
    /// <summary>Bottom face button.</summary>
    South = 1,
    /// <summary>Right face button.</summary>
    East = 2,
    West = 4,
    North = 8,
    Start = 16,
    Back = 32,
    LeftShoulder = 64,
    RightShoulder = 128,
    DpadUp = 256,
    DpadDown = 512,
    DpadLeft = 1024,
    DpadRight = 2048,
}

/// <summary>The first gamepad's raw state: sticks −1…1 (y up), triggers 0…1.</summary>
public struct GamepadState
{
    public bool Connected;
    public float LeftX, LeftY, RightX, RightY;
    public float LeftTrigger, RightTrigger;
    public GamepadButtons Buttons;

    public readonly bool IsHeld(GamepadButtons b) => (Buttons & b) == b && b != GamepadButtons.None;
}
