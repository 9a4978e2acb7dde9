using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>
/// Feeds the screen-edge effect on its object, every frame, with the blur worked out by the
/// speed effects on the main camera. Whether the edge effect is there at all is up to the scene.
/// </summary>
public sealed class EdgeBlurFromSpeed : Behaviour
{
    protected override void OnUpdate()
    {
        var effect = GetComponent<ScreenEdgeEffect>();
        var source = Engine.Objects.FindWithTag(Camera.MainCameraTag)?.GetComponent<SpeedEffects>();
        if (effect is null || source is null) return;
        effect.Blur = source.blur;
    }
}
