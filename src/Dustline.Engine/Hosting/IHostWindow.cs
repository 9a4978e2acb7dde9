using Dustline.Engine.Input;
using Dustline.Engine.Rendering;

namespace Dustline.Engine.Hosting;

/// <summary>
/// What a window brings to a run of the game: the drawing, the device input and real frame time.
/// A headless run has none; everything else about a run is the same loop (<see cref="GameHost"/>).
/// </summary>
public interface IHostWindow
{
    /// <summary>Draws every frame.</summary>
    IFrameRenderer Renderer { get; }

    /// <summary>Keyboard, mouse and gamepad; used when no script plays.</summary>
    IInputSource DeviceInput { get; }

    /// <summary>True once the player has closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Before every frame: window keys, the window's size, the frame-rate cap.</summary>
    void BeginFrame(GameEngine engine);

    /// <summary>Real seconds the last frame took.</summary>
    float FrameSeconds { get; }

    /// <summary>Whether the window has the keyboard's focus now.</summary>
    bool Focused => true;
}
