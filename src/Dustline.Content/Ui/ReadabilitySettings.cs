using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Settings;

namespace Dustline.Content.Ui;

/// <summary>Applies the player's text size to every canvas, from the store, so a change in the settings shows at once.</summary>
public sealed class ReadabilitySettings : Behaviour
{
    protected override void OnUpdate() => Engine.UI.TextScale = DisplaySettings.TextScale(Prefs);
}

/// <summary>
/// Sizes a HUD canvas by the player's HUD size: the canvas lays out for a smaller reference
/// screen to grow, a larger one to shrink, so every part keeps its corner and grows about it.
/// </summary>
public sealed class HudCanvasSize : Behaviour
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    private Canvas? canvas;

    protected override void OnCreate() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        canvas ??= GetComponent<Canvas>();
        if (canvas is null) return;
        var wanted = Reference / DisplaySettings.HudScale(Prefs);
        if (canvas.ReferenceResolution != wanted) canvas.ReferenceResolution = wanted;
    }
}
