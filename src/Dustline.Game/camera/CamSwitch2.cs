using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Cameras;

/// <summary>
/// An on-screen button that flips a main and a top camera. Each flag is inverted on its own, so
/// a pair that starts equal stays equal.
/// </summary>
public sealed class CamSwitch2 : Behaviour
{
    /// <summary>The button in GUI pixels: origin at the top left, y down.</summary>
    public static readonly Vector4 ButtonRect = new(100f, 40f, 250f, 150f);

    public Camera? camer_main;
    public Camera? camer_top;
    public Texture? CamButton;

    protected override void OnStart()
    {
        if (camer_main != null) camer_main.Enabled = true;
        if (camer_top != null) camer_top.Enabled = false;
    }

    protected override void OnGui()
    {
        // The engine has no immediate-mode GUI yet: the button is a hit test on the left mouse
        // button (touch 0) going down inside its rectangle; drawing CamButton comes with the GUI.
        if (!Input.GetMouseButtonDown(0)) return;
        var p = Input.MousePosition;
        float guiY = Engine.Screen.Height - p.Y;
        var r = ButtonRect;
        if (p.X < r.X || p.X > r.X + r.Z || guiY < r.Y || guiY > r.Y + r.W) return;
        Press();
    }

    /// <summary>What the button does: both cameras' flags inverted, main first.</summary>
    public void Press()
    {
        if (camer_main != null) camer_main.Enabled = !camer_main.Enabled;
        if (camer_top != null) camer_top.Enabled = !camer_top.Enabled;
    }
}
