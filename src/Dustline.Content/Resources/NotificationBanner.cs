using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.AdEvents;

namespace Dustline.Content.Resources;

/// <summary>
/// The message banner: a root carrying <see cref="Notification"/>, whose first child is the strip
/// (hidden until a message comes) with its background and text.
/// </summary>
public static class NotificationBanner
{
    /// <summary>Dark, slightly see-through, so the scene stays visible behind a message.</summary>
    public static readonly Color Background = new(0.08f, 0.09f, 0.11f, 0.86f);

    public static readonly ObjectTemplate Template = new(Notification.TemplateName, Build);

    private static void Build(SceneObject root)
    {
        var engine = root.Engine;
        root.AddComponent<Notification>();
        var strip = engine.CreateObject("Banner", root.Transform, active: false);
        strip.AddComponent(new Image { Color = Background });
        var label = engine.CreateObject("Text", strip.Transform);
        label.AddComponent(new Text { Content = "", FontSize = 28, Color = Color.White });
    }
}
