using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Replay;

namespace Dustline.Content.Replay;

/// <summary>
/// The time trial's split read-out and practice read-out, at the top left under the
/// speedometer, in the HUD's smoked glass: the checkpoint, its time, and the differences to the best
/// run and to gold pace; while practising, the segment, its clock and how the last one went.
/// </summary>
public static class ReplayHud
{
    public const string CanvasName = "ReplayHud";
    public const string SplitPanelName = "SplitPanel";
    public const string PracticePanelName = "PracticePanel";

    /// <summary>Under the speedometer (which ends about 225 units below the top edge), clear of the road ahead and the arrow.</summary>
    public const float Top = -244f;

    public const float PanelWidth = 340f;

    /// <summary>Drawn above the driving HUD, below the menus.</summary>
    public const int SortOrder = 5;

    public static Canvas CreateCanvas(GameEngine engine)
    {
        var canvas = UiTheme.CreateCanvas(engine, CanvasName, SortOrder);
        canvas.Object.AddComponent<Ui.HudCanvasSize>();
        // A split still up at the finish would show through the end panel's smoked glass: it
        // steps back with the rest of the HUD.
        canvas.Object.AddComponent(new Races.HudBehindPanels { Group = canvas.Object.AddComponent<CanvasGroup>() });
        return canvas;
    }

    /// <summary>A note under the splits while the pacer is made: it rides once it is ready.</summary>
    public static SceneObject PacerNote(Canvas canvas)
    {
        var note = UiTheme.Place(canvas.Transform, "PacerNote", new Vector2(0f, 1f), new Vector2(UiTheme.Margin, Top - 156f), new Vector2(PanelWidth, 34f));
        UiTheme.PanelOn(note.Object);
        var text = UiTheme.Label(note.Transform, "Label", "Pacer ghost on its way…", UiTheme.SmallSize, GhostModel.PacerWash, TextAnchor.MiddleCenter);
        text.Object.AddComponent<Translator>();
        note.Object.SetActive(false);
        return note.Object;
    }

    public static SplitBoard Splits(Canvas canvas, RunRecorder recorder, float[]? bestSplits, float[] goldPace)
    {
        var panel = UiTheme.Place(canvas.Transform, SplitPanelName, new Vector2(0f, 1f), new Vector2(UiTheme.Margin, Top), new Vector2(PanelWidth, 148f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        var title = Line(t, "Title", 12f, 22f, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        var time = Line(t, "Time", 36f, 46f, UiTheme.HeadingSize + 4, UiTheme.Text, TextAnchor.MiddleCenter);
        var (bestRow, bestDelta) = Row(t, "BestRun", 90f, "Best run");
        var (_, goldDelta) = Row(t, "GoldPace", 116f, "Gold pace");
        panel.Object.SetActive(false);
        return canvas.Object.AddComponent(new SplitBoard
        {
            recorder = recorder,
            bestSplits = bestSplits,
            goldPace = goldPace,
            panel = panel.Object,
            title = title,
            time = time,
            bestDelta = bestDelta,
            goldDelta = goldDelta,
            bestRow = bestRow,
            aheadColor = UiTheme.Success,
            behindColor = UiTheme.Danger,
            levelColor = UiTheme.Text,
        });
    }

    public static PracticeBoard Practice(Canvas canvas, PracticeRun practice)
    {
        var panel = UiTheme.Place(canvas.Transform, PracticePanelName, new Vector2(0f, 1f), new Vector2(UiTheme.Margin, Top), new Vector2(PanelWidth + 60f, 176f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        var title = Line(t, "Title", 12f, 22f, UiTheme.SmallSize, UiTheme.AccentBright, TextAnchor.MiddleCenter);
        var clock = Line(t, "Clock", 36f, 46f, UiTheme.HeadingSize + 4, UiTheme.Text, TextAnchor.MiddleCenter);
        var result = Line(t, "Result", 88f, 26f, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        var run = Line(t, "BestInRun", 118f, 20f, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        var best = Line(t, "BestInPractice", 142f, 20f, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        panel.Object.SetActive(false);
        return canvas.Object.AddComponent(new PracticeBoard
        {
            practice = practice,
            panel = panel.Object,
            title = title,
            clock = clock,
            result = result,
            runLine = run,
            practiceLine = best,
            aheadColor = UiTheme.Success,
            behindColor = UiTheme.Danger,
            plainColor = UiTheme.Text,
        });
    }

    /// <summary>A text across the panel, <paramref name="top"/> units below its top edge.</summary>
    private static Text Line(Transform panel, string name, float top, float height, int size, Color color, TextAnchor alignment)
    {
        var rt = Across(panel, name, top, height, UiTheme.Padding);
        return UiTheme.LabelOn(rt.Object, "", size, color, alignment, shadow: true);
    }

    /// <summary>A strip across the panel, <paramref name="top"/> units below its top edge, inset from its sides.</summary>
    private static RectTransform Across(Transform panel, string name, float top, float height, float inset)
    {
        var rt = UiTheme.Stretch(panel, name);
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.OffsetMin = new Vector2(inset, -top - height);
        rt.OffsetMax = new Vector2(-inset, -top);
        return rt;
    }

    /// <summary>A caption on the left, a difference on the right.</summary>
    private static (SceneObject Row, Text Delta) Row(Transform panel, string name, float top, string caption)
    {
        var row = Across(panel, name, top, 24f, UiTheme.Padding + 8f);
        var label = UiTheme.Label(row.Transform, "Caption", caption, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        label.Object.AddComponent<Translator>();
        var delta = UiTheme.Label(row.Transform, "Delta", "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight);
        return (row.Object, delta);
    }
}
