using Dustline.Engine;

namespace Dustline.Content.Worlds;

/// <summary>
/// Shows a prop's detailed version near the main camera and its plain version beyond
/// <see cref="SwitchDistance"/>; both are separate objects, so a component that takes the prop
/// away can switch both off.
/// </summary>
public sealed class DistanceLod : Behaviour
{
    /// <summary>Metres from the camera beyond which the plain version shows.</summary>
    public float SwitchDistance = 90f;

    public SceneObject? Detailed;
    public SceneObject? Plain;

    private int shown = -1;

    protected override void OnUpdate()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return;
        float d2 = (camera.Transform.Position - Transform.Position).LengthSquared();
        int want = d2 > SwitchDistance * SwitchDistance ? 1 : 0;
        if (want == shown) return;
        shown = want;
        Detailed?.SetActive(want == 0);
        Plain?.SetActive(want == 1);
    }
}
