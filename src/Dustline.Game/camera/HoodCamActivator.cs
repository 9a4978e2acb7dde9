using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Cameras;

/// <summary>Switches the vehicle's "HoodCam" anchor on while this component is enabled and off when it is disabled.</summary>
public sealed class HoodCamActivator : Behaviour
{
    // A tag lookup cannot find the anchor once it is inactive, so the one found last is kept to
    // switch it back on.
    private SceneObject? anchor;

    protected override void OnEnable() => Anchor()?.SetActive(true);

    protected override void OnDisable() => Anchor()?.SetActive(false);

    private SceneObject? Anchor()
    {
        var found = Engine.Objects.FindWithTag(Tags.HoodCam);
        if (found != null) anchor = found;
        else if (anchor != null && anchor.IsDestroyed) anchor = null;
        return anchor;
    }
}
