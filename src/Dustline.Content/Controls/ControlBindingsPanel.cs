/*
 * Lays out the key-binding list as a tree of UI objects and hands its live parts to a view
 * component. Build places the header captions, then a row per entry of InputBindings.Actions, then
 * a footer with the reset button and hint. Cell makes each binding button, and CellX gives headers
 * and cells the same column positions. The buttons and labels go into arrays indexed by action,
 * which the returned ControlBindingsView receives along with the reset button and hint. Nothing
 * here reads or changes a binding.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Settings;

namespace Dustline.Content.Controls;

/// <summary>
/// The controls list of the settings view, built into any panel: a row per action with its name
/// and three buttons (key, second key, gamepad), a "Reset to defaults" button and a hint line.
/// </summary>
public static class ControlBindingsPanel
{
    public const string Name = "ControlBindings";
    public const float RowHeight = 46f;
    /// <summary>
    /// Must hold the name column, three cells and two gaps: 220 + 3 × 170 + 2 × 12 = 754, which
    /// leaves 6 units at the right edge.
    /// </summary>
    public const float Width = 760f;

    /// <summary>The action names as written, in the order of <see cref="InputBindings.Actions"/>.</summary>
    public static readonly string[] ActionNames = { "Steer left", "Steer right", "Throttle", "Brake", "Handbrake", "Change camera", "Headlights", "Restart", "Pause" };

    private const float NameWidth = 220f;
    private const float CellWidth = 170f;
    private const float CellGap = 12f;

    /// <summary>Height of the list with its header, its reset button and its hint.</summary>
    public static float Height => (InputBindings.Actions.Length + 1) * RowHeight + UiTheme.SmallButtonHeight + 8f;

    /// <summary>Builds the list under <paramref name="parent"/>, its top centre at <paramref name="top"/>.</summary>
    public static ControlBindingsView Build(Transform parent, Vector2 top)
    {
        // Anchor and pivot are both the parent's top centre, so the list grows downward from the
        // given point; child offsets below are therefore negative in y.
        var root = UiTheme.Place(parent, Name, new Vector2(0.5f, 1f), top, new Vector2(Width, Height), new Vector2(0.5f, 1f));
        var t = root.Transform;
        string[] captions = { "Key", "Second key", "Gamepad" };
        for (int c = 0; c < captions.Length; c++)
        {
            var head = UiTheme.Place(t, "Head" + c, new Vector2(0f, 1f), new Vector2(CellX(c), 0f), new Vector2(CellWidth, RowHeight - 10f), new Vector2(0f, 1f));
            UiTheme.LabelOn(head.Object, captions[c], UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter).Object.AddComponent<Translator>();
        }

        var actions = InputBindings.Actions;
        int n = actions.Length;
        var keyButtons = new Button?[n];
        var altButtons = new Button?[n];
        var padButtons = new Button?[n];
        var keyLabels = new Text?[n];
        var altLabels = new Text?[n];
        var padLabels = new Text?[n];
        for (int i = 0; i < n; i++)
        {
            // The first row's top is at -40, 4 units under the 36-unit header cells; later rows
            // follow without a gap, 46 units apart.
            float y = -(i + 1) * RowHeight + 6f;
            var row = UiTheme.Place(t, "Row" + actions[i], new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(Width, RowHeight), new Vector2(0f, 1f));
            // Even rows get a faint stripe, which is kept from being a raycast target.
            if (i % 2 == 0) row.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.035f), RaycastTarget = false });
            var name = UiTheme.Place(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(NameWidth - 16f, RowHeight), new Vector2(0f, 0.5f));
            // Names are looked up by action index, so ActionNames needs an entry for each action
            // in the same order; a shorter array throws here.
            UiTheme.LabelOn(name.Object, ActionNames[i], UiTheme.BodySize - 2, UiTheme.Text, TextAnchor.MiddleLeft).Object.AddComponent<Translator>();
            (keyButtons[i], keyLabels[i]) = Cell(row.Transform, "Key", 0);
            (altButtons[i], altLabels[i]) = Cell(row.Transform, "AltKey", 1);
            (padButtons[i], padLabels[i]) = Cell(row.Transform, "Pad", 2);
        }

        // With nine actions the last row ends at -454 and the footer starts at -464.
        float footer = -(n + 1) * RowHeight - 4f;
        var reset = UiTheme.Button(t, "ResetToDefaults", "Reset to defaults");
        var rt = reset.Object.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(260f, UiTheme.SmallButtonHeight);
        rt.AnchoredPosition = new Vector2(0f, footer);
        reset.Transform.Find("Label")?.Object.AddComponent<Translator>();
        // The hint spans 16 to 486 and the reset button starts at 500, so wrapped text stays
        // beside the button.
        var hintRect = UiTheme.Place(t, "Hint", new Vector2(0f, 1f), new Vector2(16f, footer), new Vector2(Width - 290f, UiTheme.SmallButtonHeight), new Vector2(0f, 1f));
        var hint = UiTheme.LabelOn(hintRect.Object, "", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // The view gets a clone of the names, so writing to its array leaves the shared static one
        // unchanged.
        return root.Object.AddComponent(new ControlBindingsView
        {
            actionNames = (string[])ActionNames.Clone(),
            keyButtons = keyButtons, altKeyButtons = altButtons, padButtons = padButtons,
            keyLabels = keyLabels, altKeyLabels = altLabels, padLabels = padLabels,
            resetButton = reset, hint = hint,
        });
    }

    /// <summary>
    /// Left edge of a column, measured from the row's left: 220, 402 and 584 for columns 0 to 2.
    /// </summary>
    private static float CellX(int column) => NameWidth + column * (CellWidth + CellGap);

    /// <summary>
    /// The caption starts empty, and unlike the other labels it gets no Translator. The button must
    /// have a child named "Label" carrying a Text, or building the row throws.
    /// </summary>
    private static (Button, Text) Cell(Transform row, string name, int column)
    {
        var button = UiTheme.Button(row, name, "");
        var rt = button.Object.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SizeDelta = new Vector2(CellWidth, RowHeight - 10f);
        rt.AnchoredPosition = new Vector2(CellX(column), 0f);
        var label = button.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        label.FontSize = UiTheme.SmallSize + 2;
        return (button, label);
    }
}
