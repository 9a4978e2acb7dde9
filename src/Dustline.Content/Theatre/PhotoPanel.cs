using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Theatre;

/// <summary>
/// Photo mode's own canvas, above every other one: a slim panel at the foot with the lens, the
/// photo and the way out, a line of the keys, and the message about the last photo at the top.
/// </summary>
public static class PhotoPanel
{
    public const string CanvasName = "PhotoMode";
    public const int SortOrder = 120;

    /// <param name="subject">The car photographed; a race's player car when null.</param>
    /// <param name="hide">What else of the interface stands in the world (a race's direction arrow).</param>
    public static PhotoMode Build(GameEngine engine, Transform? subject = null, bool openWithKey = true, params SceneObject?[] hide)
    {
        var canvas = UiTheme.CreateCanvas(engine, CanvasName, SortOrder);
        var root = canvas.Transform;

        var panel = UiTheme.Place(root, "PhotoPanel", Bottom, new Vector2(0f, UiTheme.Margin), new Vector2(900f, 112f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        Title(t, "Photo mode", TopLeft, new Vector2(28f, -16f), 240f, UiTheme.BodySize + 2);
        Caption(t, "LensCaption", "Lens", TopLeft, new Vector2(290f, -14f), 120f);
        var lens = UiTheme.Slider(t, "Lens", PhotoMode.MinFieldOfView, PhotoMode.MaxFieldOfView, 60f);
        lens.Navigation = NavigationMode.None;
        var lrt = lens.Rect;
        lrt.AnchorMin = lrt.AnchorMax = lrt.Pivot = TopLeft;
        lrt.AnchoredPosition = new Vector2(280f, -36f);
        lrt.SizeDelta = new Vector2(240f, 44f);
        var save = MenuKit.Button(t, "SavePhoto", "Save photo", ButtonKind.Primary, TopRight, new Vector2(-180f, -18f), new Vector2(200f, 52f), TheatreArt.Camera);
        save.Navigation = NavigationMode.None;
        var done = MenuKit.Button(t, "ClosePhoto", "Done", ButtonKind.Secondary, TopRight, new Vector2(-24f, -18f), new Vector2(144f, 52f), MenuArt.Back);
        done.Navigation = NavigationMode.None;
        Text(t, "Keys", "WASD QE fly · drag to look · wheel lens · Enter save · H hide · Esc done", UiTheme.CaptionSize, BottomLeft, new Vector2(28f, 10f), new Vector2(844f, 22f),
            UiTheme.TextMuted).BestFit = true;

        // Under the top rows of the race HUD and the replay alike, where it stays readable after photo mode closes.
        var box = UiTheme.Place(root, "PhotoMessage", Top, new Vector2(0f, -206f), new Vector2(900f, 48f));
        UiTheme.PanelOn(box.Object, ModalPanel.WithAlpha(0.92f));
        var message = UiTheme.Label(box.Transform, "Label", "", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter);
        message.BestFit = true;
        message.MinSize = 12;
        message.Rect.OffsetMin = new Vector2(16f, 0f);
        message.Rect.OffsetMax = new Vector2(-16f, 0f);

        var photo = canvas.Object.AddComponent(new PhotoMode
        {
            subject = subject,
            canvas = canvas,
            panel = panel.Object,
            lens = lens,
            messageBox = box.Object,
            message = message,
            openWithKey = openWithKey,
            hideWhileOpen = hide,
        });
        save.OnClick(photo.TakePhoto);
        done.OnClick(photo.Close);
        return photo;
    }
}
