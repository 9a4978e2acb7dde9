using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Menus;

/// <summary>
/// An immediate-mode button that flips a menu between two pages of buttons; its label is its
/// state ("More ->" on the first page, "&lt;- Back" on the second).
/// </summary>
public sealed class MoreButtonScript : Behaviour
{
    public const string MoreLabel = "More ->";
    public const string BackLabel = "<- Back";
    public const float Width = 100f, Height = 25f;

    /// <summary>The current label, and so the page shown.</summary>
    public string MoreButton = MoreLabel;

    /// <summary>Top-left corner of the button, GUI pixels.</summary>
    public Vector2 Position;

    /// <summary>The first page's buttons.</summary>
    public SceneObject? B1, B2, B3, B4, B5, B6;

    /// <summary>The second page's buttons.</summary>
    public SceneObject? B7, B8, B9;

    protected override void OnGui()
    {
        if (Engine.UI.Gui.Button(new Rect(Position.X, Position.Y, Width, Height), MoreButton)) Flip();
    }

    /// <summary>What a press does: flip the label, then the pages, in order.</summary>
    public void Flip()
    {
        bool toSecond = MoreButton == MoreLabel;
        MoreButton = toSecond ? BackLabel : MoreLabel;
        // A missing page object stops the flip there, as the pages were set so far.
        if (!Set(B1, !toSecond) || !Set(B2, !toSecond) || !Set(B3, !toSecond) || !Set(B4, !toSecond)
            || !Set(B5, !toSecond) || !Set(B6, !toSecond)) return;
        if (!Set(B7, toSecond) || !Set(B8, toSecond)) return;
        Set(B9, toSecond);
    }

    private static bool Set(SceneObject? obj, bool active)
    {
        if (obj is null) return false;
        obj.SetActive(active);
        return true;
    }
}
