namespace Dustline.Engine.Rendering;

/// <summary>
/// Draws a frame. The engine calls RenderFrame (cameras, retained UI), runs the immediate-mode GUI
/// pass, then Present. Tests use no renderer at all.
/// </summary>
public interface IFrameRenderer
{
    void RenderFrame(GameEngine engine);
    void Present(GameEngine engine);
}
