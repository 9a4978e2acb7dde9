using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Replay;

namespace Dustline.Content.Replay;

/// <summary>
/// The card a practice ends on, over the track: its title and start, a row per segment driven
/// (time, best run, difference, practice best) and the ways on, Retry (the same practice again)
/// and Track list. On its own canvas above the HUDs and below the menu object.
/// </summary>
public static class PracticeCardView
{
    public const string CanvasName = "PracticeCard";
    public const string PanelName = "PracticeCardPanel";
    public const string RetryButtonName = "PracticeRetryButton";
    public const string TrackListButtonName = "PracticeTrackListButton";

    public const float Width = 700f;
    public const float RowHeight = 30f;

    /// <summary>Above the race HUDs and the replay's read-outs, below the menu object.</summary>
    public const int SortOrder = ReplayHud.SortOrder + 2;

    private const float TableTop = -128f;

    /// <summary>Column edges across the table, left to right, and each column's caption.</summary>
    private static readonly (float From, float To, string Caption, TextAnchor Align)[] Columns =
    {
        (0f, 130f, "", TextAnchor.MiddleLeft),
        (130f, 270f, "Time", TextAnchor.MiddleRight),
        (270f, 410f, "Best run", TextAnchor.MiddleRight),
        (410f, 490f, "", TextAnchor.MiddleRight),
        (490f, 628f, "Practice best", TextAnchor.MiddleRight),
    };

    public static PracticeCard Build(GameEngine engine, PracticeRun practice, TrackDescription track, params SceneObject?[] hideOnShow)
    {
        var canvas = UiTheme.CreateCanvas(engine, CanvasName, SortOrder);
        int rows = practice.triggers.Length + 1;
        float baseHeight = -TableTop + RowHeight + 12f + 150f;
        var panel = MenuKit.Panel(canvas.Transform, PanelName, MenuKit.Center, Vector2.Zero, new Vector2(Width, baseHeight + rows * RowHeight), color: MenuKit.ModalPanel);
        var t = panel.Transform;
        var title = MenuKit.Title(t, "", MenuKit.TopLeft, new Vector2(36f, -28f), 400f, UiTheme.HeadingSize + 4, translate: false);
        MenuKit.Text(t, "Track", MenuKit.Tr(track.Name), UiTheme.BodySize, MenuKit.TopRight, new Vector2(-36f, -34f), new Vector2(240f, 36f),
            UiTheme.TextMuted, TextAnchor.MiddleRight, translate: false).BestFit = true;
        var from = MenuKit.Text(t, "From", "", UiTheme.BodySize, MenuKit.TopLeft, new Vector2(36f, -84f), new Vector2(Width - 72f, 30f), UiTheme.AccentBright, translate: false);

        var table = UiTheme.Place(t, "Segments", MenuKit.TopLeft, new Vector2(36f, TableTop), new Vector2(Width - 72f, (rows + 1) * RowHeight));
        for (int c = 0; c < Columns.Length; c++)
        {
            if (Columns[c].Caption.Length == 0) continue;
            var caption = Cell(table.Transform, "Head" + c, Columns[c], UiTheme.CaptionSize + 2, UiTheme.TextMuted);
            caption.Content = Columns[c].Caption;
            caption.Object.AddComponent<Translator>();
        }
        var rule = UiTheme.Place(table.Transform, "Rule", MenuKit.TopLeft, new Vector2(0f, -RowHeight), new Vector2(Width - 72f, 1.5f));
        rule.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });

        var rowObjects = new SceneObject?[rows];
        var names = new Text?[rows];
        var times = new Text?[rows];
        var runBests = new Text?[rows];
        var deltas = new Text?[rows];
        var practiceBests = new Text?[rows];
        for (int r = 0; r < rows; r++)
        {
            var row = UiTheme.Place(table.Transform, "Row" + (r + 1), MenuKit.TopLeft, new Vector2(0f, -(r + 1) * RowHeight - 4f), new Vector2(Width - 72f, RowHeight));
            if (r % 2 == 1) row.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.04f), RaycastTarget = false });
            rowObjects[r] = row.Object;
            names[r] = Cell(row.Transform, "Name", Columns[0], UiTheme.SmallSize, UiTheme.TextMuted);
            times[r] = Cell(row.Transform, "Time", Columns[1], UiTheme.SmallSize + 2, UiTheme.Text);
            runBests[r] = Cell(row.Transform, "BestRun", Columns[2], UiTheme.SmallSize + 2, UiTheme.Text);
            deltas[r] = Cell(row.Transform, "Delta", Columns[3], UiTheme.SmallSize + 2, UiTheme.Text);
            practiceBests[r] = Cell(row.Transform, "PracticeBest", Columns[4], UiTheme.SmallSize + 2, UiTheme.Text);
        }

        MenuKit.Text(t, "Note", "Gold marks a new practice best. Practice never changes your records.", UiTheme.SmallSize,
            MenuKit.BottomLeft, new Vector2(36f, 104f), new Vector2(Width - 72f, 28f), UiTheme.TextMuted);

        panel.Object.AddComponent<RunCard>();
        var menu = MenuObject.Of(engine);
        var size = new Vector2(250f, 60f);
        var list = MenuKit.Button(t, TrackListButtonName, "Track list", ButtonKind.Secondary, MenuKit.BottomLeft, new Vector2(36f, 30f), size, MenuArt.List);
        var retry = MenuKit.Button(t, RetryButtonName, "Retry", ButtonKind.Primary, MenuKit.BottomRight, new Vector2(-36f, 30f), size, MenuArt.Retry);
        // A scene change: locked after a click, so a double click cannot load twice.
        list.Object.AddComponent<ButtonLock>();
        retry.Object.AddComponent<ButtonLock>();
        if (menu != null)
        {
            // The practice request holds while the same track loads again: Retry practises again.
            retry.OnClick(() => menu.Leave(menu.Loader.LoadCurrentScene));
            list.OnClick(() => menu.Leave(menu.Loader.LoadTTContext));
            // The practice is over: Escape leaves for the track list rather than pausing.
            list.ClickOnCancel = true;
            menu.Navigation.Add(panel.Object, retry);
        }
        else
        {
            // A scene of its own, with no menu to go back to: Retry loads it again.
            retry.OnClick(() =>
            {
                engine.Time.TimeScale = 1f;
                engine.Scenes.Load(engine.Scenes.ActiveIndex);
            });
            list.Object.SetActive(false);
        }

        return canvas.Object.AddComponent(new PracticeCard
        {
            practice = practice,
            panel = panel.Object,
            panelRect = panel,
            baseHeight = baseHeight,
            rowHeight = RowHeight,
            title = title,
            from = from,
            rows = rowObjects, names = names, times = times, runBests = runBests, deltas = deltas, practiceBests = practiceBests,
            retry = retry,
            hideOnShow = hideOnShow,
            aheadColor = UiTheme.Success,
            behindColor = UiTheme.Danger,
            newBestColor = UiTheme.Gold,
            plainColor = UiTheme.Text,
        });
    }

    /// <summary>A cell of a column across the whole height of its row.</summary>
    private static Text Cell(Transform parent, string name, (float From, float To, string Caption, TextAnchor Align) column, int size, Color color)
    {
        var (from, to, _, align) = column;
        var rt = UiTheme.Place(parent, name, MenuKit.TopLeft, new Vector2(from, 0f), new Vector2(to - from, RowHeight));
        return UiTheme.LabelOn(rt.Object, "", size, color, align);
    }
}
