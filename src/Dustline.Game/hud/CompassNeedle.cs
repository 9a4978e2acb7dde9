using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Hud;

/// <summary>
/// Shows where a <see cref="CompassPointer"/> points, seen from the view: the needle turns by the
/// angle between the view's heading and the pointer's, so straight up means "ahead".
/// </summary>
public sealed class CompassNeedle : Behaviour
{
    public RectTransform? Needle;
    public CompassPointer? Pointer;

    /// <summary>The view the needle is read against (the main camera).</summary>
    public Transform? View;

    protected override void OnLateUpdate()
    {
        if (Needle is null || Pointer is null || View is null) return;
        float relative = UIcompass.Heading(Pointer.Transform) - UIcompass.Heading(View);
        // A target to the right turns the needle clockwise on screen.
        Needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, -relative);
    }
}
