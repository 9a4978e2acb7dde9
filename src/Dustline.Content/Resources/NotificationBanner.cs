using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.AdEvents;

namespace Dustline.Content.Resources;

/// <summary>
/// The message banner: a canvas above every other carrying <see cref="Notification"/>, whose
/// first child is the strip (hidden until a message comes): a rounded smoked-glass bar at the top
/// centre, below the race panels, with an amber edge at its left and the message in the theme's type.
/// </summary>
public static class NotificationBanner
{
    /// <summary>Dark, slightly see-through, so the scene stays visible behind a message.</summary>
    public static readonly Color Background = new(0.08f, 0.09f, 0.11f, 0.90f);

    /// <summary>Above the menus and the publisher's panels.</summary>
    public const int SortOrder = 130;

    public static readonly Vector2 StripSize = new(640f, 64f);

    public static readonly ObjectTemplate Template = new(Notification.TemplateName, Build);

    private static void Build(SceneObject root)
    {
        var engine = root.Engine;
        UiTheme.Apply(engine);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        var strip = UiTheme.Place(root.Transform, "Banner", new Vector2(0.5f, 1f), new Vector2(0f, -262f), StripSize);
        strip.Object.SetActive(false);
        strip.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = Background, RaycastTarget = false });
        var accent = UiTheme.Place(strip.Transform, "Accent", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(6f, StripSize.Y - 24f), new Vector2(0f, 0.5f));
        accent.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
        var edge = UiTheme.Stretch(strip.Transform, "Edge");
        edge.Object.AddComponent(new Image { Sprite = UiArt.RoundedOutline, Type = ImageType.Sliced, FillCenter = false, Color = UiTheme.Edge, RaycastTarget = false });
        var label = UiTheme.Stretch(strip.Transform, "Text");
        label.OffsetMin = new Vector2(32f, 6f);
        label.OffsetMax = new Vector2(-24f, -6f);
        var text = UiTheme.LabelOn(label.Object, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        text.BestFit = true;
        text.MinSize = UiTheme.CaptionSize;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }
}
