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
/// Sizes a HUD by the player's HUD size: each of its parts (the dial, the compass, a mode's
/// panel, the buttons and pedals) is scaled about its own anchor, which is its corner or edge
/// of the screen, so every part keeps its place and grows from it or shrinks toward it.
/// Stretched holders (a nested HUD) are looked into, not scaled.
/// </summary>
public sealed class HudCanvasSize : Behaviour
{
    private readonly List<(RectTransform Part, Vector2 Position)> parts = new();
    private bool collected;
    private float applied = 1f;

    protected override void OnLateUpdate()
    {
        float scale = DisplaySettings.HudScale(Prefs);
        if (collected && scale == applied) return;
        if (!collected)
        {
            Collect(Transform);
            collected = true;
        }
        var s = new Vector3(scale, scale, 1f);
        foreach (var (part, position) in parts)
        {
            if (part.Object.IsDestroyed) continue;
            // About the anchor: the offset from it grows too, so parts stacked at one edge stay apart.
            part.Transform.LocalScale = s;
            part.AnchoredPosition = position * scale;
        }
        applied = scale;
    }

    private void Collect(Transform holder)
    {
        foreach (var child in holder.Children)
        {
            if (child.Object.GetComponent<RectTransform>() is not { } rt) continue;
            if (rt.AnchorMin != rt.AnchorMax) Collect(child);
            else parts.Add((rt, rt.AnchoredPosition));
        }
    }
}
