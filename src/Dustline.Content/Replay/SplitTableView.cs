using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Replay;

namespace Dustline.Content.Replay;

/// <summary>
/// The splits section of the time-trial end panel, built into any panel: a header, a row per
/// checkpoint and one for the finish (rows for <see cref="MaxRows"/>, the unused ones hidden),
/// and under them the ideal time and a note on the best run.
/// </summary>
public static class SplitTableView
{
    public const string Name = "RunSplits";

    /// <summary>Seven checkpoints and the finish: more than any course has.</summary>
    /// <summary>Ten checkpoints and the finish: the longest track's.</summary>
    public const int MaxRows = 11;

    public const float RowHeight = 30f;

    /// <summary>The narrow table's rows, tighter so the longest track's fit beside an end panel's result.</summary>
    public const float CompactRowHeight = 25f;
    public const float Width = 740f;

    /// <summary>The narrow table beside an end panel's result: no best-segment column.</summary>
    public const float CompactWidth = 480f;

    /// <summary>Column edges across the table, left to right, and each column's caption.</summary>
    private static readonly (float From, float To, string Caption, TextAnchor Align)[] Wide =
    {
        (0f, 110f, "", TextAnchor.MiddleLeft),
        (110f, 250f, "This run", TextAnchor.MiddleRight),
        (250f, 390f, "Best run", TextAnchor.MiddleRight),
        (390f, 480f, "", TextAnchor.MiddleRight),
        (500f, 620f, "Segment", TextAnchor.MiddleRight),
        (620f, 740f, "Best", TextAnchor.MiddleRight),
    };

    private static readonly (float From, float To, string Caption, TextAnchor Align)[] Compact =
    {
        (0f, 76f, "", TextAnchor.MiddleLeft),
        (76f, 186f, "This run", TextAnchor.MiddleRight),
        (186f, 296f, "Best run", TextAnchor.MiddleRight),
        (296f, 370f, "", TextAnchor.MiddleRight),
        (370f, 480f, "Segment", TextAnchor.MiddleRight),
    };

    /// <summary>The table's height for a number of rows, with its header and footer.</summary>
    public static float Height(int rows, bool compact = false) => (rows + 4) * (compact ? CompactRowHeight : RowHeight) + 12f;

    /// <summary>
    /// Builds the table under <paramref name="parent"/>, its top centre at <paramref name="top"/>
    /// (with <paramref name="anchor"/> the top left of it at <paramref name="top"/> from that anchor).
    /// </summary>
    public static SplitTable Build(Transform parent, Vector2 top, int rows = MaxRows, bool compact = false, Vector2? anchor = null)
    {
        var columns = compact ? Compact : Wide;
        float width = compact ? CompactWidth : Width;
        float h = compact ? CompactRowHeight : RowHeight;
        var at = anchor ?? new Vector2(0.5f, 1f);
        var root = UiTheme.Place(parent, Name, at, top, new Vector2(width, Height(rows, compact)), anchor is null ? new Vector2(0.5f, 1f) : new Vector2(0f, 1f));
        var t = root.Transform;
        for (int c = 0; c < columns.Length; c++)
        {
            if (columns[c].Caption.Length == 0) continue;
            var caption = Cell(t, "Head" + c, 0, h, columns[c], UiTheme.CaptionSize + 2, UiTheme.TextMuted);
            caption.Content = columns[c].Caption;
            caption.Object.AddComponent<Translator>();
        }
        var rule = UiTheme.Place(t, "Rule", new Vector2(0.5f, 1f), new Vector2(0f, -h - 2f), new Vector2(width, 1.5f));
        rule.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });

        var rowObjects = new SceneObject?[rows];
        var names = new Text?[rows];
        var runs = new Text?[rows];
        var bests = new Text?[rows];
        var deltas = new Text?[rows];
        var segments = new Text?[rows];
        var bestSegments = new Text?[rows];
        for (int r = 0; r < rows; r++)
        {
            var row = UiTheme.Place(t, "Row" + (r + 1), new Vector2(0.5f, 1f), new Vector2(0f, -(r + 1) * h - 6f), new Vector2(width, h), new Vector2(0.5f, 1f));
            if (r % 2 == 1) row.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.04f), RaycastTarget = false });
            rowObjects[r] = row.Object;
            names[r] = Cell(row.Transform, "Name", -1, h, columns[0], UiTheme.SmallSize, UiTheme.TextMuted);
            runs[r] = Cell(row.Transform, "Run", -1, h, columns[1], UiTheme.SmallSize + 2, UiTheme.Text);
            bests[r] = Cell(row.Transform, "Best", -1, h, columns[2], UiTheme.SmallSize + 2, UiTheme.Text);
            deltas[r] = Cell(row.Transform, "Delta", -1, h, columns[3], UiTheme.SmallSize + 2, UiTheme.Text);
            segments[r] = Cell(row.Transform, "Segment", -1, h, columns[4], UiTheme.SmallSize + 2, UiTheme.Text);
            if (columns.Length > 5) bestSegments[r] = Cell(row.Transform, "BestSegment", -1, h, columns[5], UiTheme.SmallSize + 2, UiTheme.Text);
        }

        float footer = -(rows + 1) * h - 18f;
        var ideal = UiTheme.Place(t, "Ideal", new Vector2(0.5f, 1f), new Vector2(0f, footer), new Vector2(width, h), new Vector2(0.5f, 1f));
        var idealText = UiTheme.LabelOn(ideal.Object, "", compact ? UiTheme.SmallSize + 2 : UiTheme.BodySize, UiTheme.AccentBright, TextAnchor.MiddleRight);
        // In the narrow table the note goes under the ideal time, in the wide one beside it.
        var notePlace = compact ? new Vector2(0f, footer - h) : new Vector2(0f, footer);
        var noteText = UiTheme.LabelOn(UiTheme.Place(t, "Note", new Vector2(0.5f, 1f), notePlace, new Vector2(width, h), new Vector2(0.5f, 1f)).Object,
            "", UiTheme.SmallSize, UiTheme.Gold, compact ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);

        return root.Object.AddComponent(new SplitTable
        {
            rows = rowObjects, names = names, runTimes = runs, bestTimes = bests, deltas = deltas,
            segments = segments, bestSegments = bestSegments, ideal = idealText, note = noteText,
            aheadColor = UiTheme.Success, behindColor = UiTheme.Danger, newBestColor = UiTheme.Gold, plainColor = UiTheme.Text,
        });
    }

    /// <summary>A cell of a column; row −1 fills its row object's height.</summary>
    private static Text Cell(Transform parent, string name, int row, float h, (float From, float To, string Caption, TextAnchor Align) column, int size, Color color)
    {
        var (from, to, _, align) = column;
        var rt = UiTheme.Place(parent, name, new Vector2(0f, 1f), new Vector2(from, row < 0 ? 0f : -row * h), new Vector2(to - from, h), new Vector2(0f, 1f));
        return UiTheme.LabelOn(rt.Object, "", size, color, align);
    }
}
