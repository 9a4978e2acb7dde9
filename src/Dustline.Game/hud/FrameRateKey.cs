using Dustline.Engine;
using System.Numerics;
using Dustline.Engine.Input;
using Dustline.Engine.UI;

namespace Dustline.Game.Hud;

/// <summary>Shows and hides the HUD's frame-rate read-out with a key.</summary>
public sealed class FrameRateKey : Behaviour
{
    public const Key ToggleKey = Key.F4;

    /// <summary>The object carrying the read-out.</summary>
    public SceneObject? Display;

    /// <summary>A HUD element under the read-out's corner that moves down while it shows.</summary>
    public RectTransform? MakeRoomFor;

    private Vector2 restingPosition;
    private bool moved;

    protected override void OnUpdate()
    {
        if (Display is null) return;
        if (Input.GetKeyDown(ToggleKey)) Display.SetActive(!Display.ActiveSelf);
        if (MakeRoomFor is null) return;
        bool shown = Display.ActiveInHierarchy;
        if (shown && !moved)
        {
            restingPosition = MakeRoomFor.AnchoredPosition;
            moved = true;
        }
        if (!moved) return;
        // The read-out's text is as tall as its font: move down by that, in canvas units.
        var canvas = MakeRoomFor.Object.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        float drop = shown ? FPSdisplay.FontSizeFor(Engine.Screen.Height) / MathF.Max(scale, 1e-3f) : 0f;
        MakeRoomFor.AnchoredPosition = restingPosition - new Vector2(0f, drop);
        if (!shown) moved = false;
    }
}
