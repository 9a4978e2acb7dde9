using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Controls;

/// <summary>Shows the tilt scheme's steering and throttle as a dot on a pad, so the player sees what the tilt does.</summary>
public sealed class TiltIndicator : Behaviour
{
    public TiltInput? Tilt;

    /// <summary>The dot; it moves inside its parent's rectangle.</summary>
    public RectTransform? Dot;

    protected override void OnLateUpdate()
    {
        if (Tilt is null || Dot is null) return;
        var at = new Vector2(0.5f + Tilt.Steer * 0.5f, 0.5f + Tilt.Throttle * 0.5f);
        Dot.AnchorMin = at;
        Dot.AnchorMax = at;
    }
}
