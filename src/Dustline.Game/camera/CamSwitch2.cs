using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;

namespace Dustline.Game.Cameras;

/// <summary>
/// An on-screen button that flips a main and a top camera. Each flag is inverted on its own, so
/// a pair that starts equal stays equal.
/// </summary>
public sealed class CamSwitch2 : Behaviour
{
    /// <summary>The button in GUI pixels: origin at the top left, y down.</summary>
    public static readonly Rect ButtonRect = new(100f, 40f, 250f, 150f);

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
        if (Engine.UI.Gui.Button(ButtonRect, CamButton)) Press();
    }

    /// <summary>What the button does: both cameras' flags inverted, main first.</summary>
    public void Press()
    {
        if (camer_main != null) camer_main.Enabled = !camer_main.Enabled;
        if (camer_top != null) camer_top.Enabled = !camer_top.Enabled;
    }
}
