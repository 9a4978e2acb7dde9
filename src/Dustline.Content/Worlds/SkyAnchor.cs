using Dustline.Engine;

namespace Dustline.Content.Worlds;

/// <summary>
/// Keeps the sky's far things (skyline, stars, a planet) centred on the main camera after every
/// frame's updates, so they stay put on the horizon however far the car drives.
/// </summary>
public sealed class SkyAnchor : Behaviour
{
    protected override void OnLateUpdate()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera != null) Transform.Position = camera.Transform.Position;
    }
}
