/*
 * Builds the editor's whole screen in one constructor and afterwards only rewrites it: the Show
 * methods and WriteHeader put new text, colours and on/off states into widgets that stay the same
 * objects. The panel holds no course and decides nothing about it. Its owner passes in the tool,
 * switches, vehicle and faults, and reaches the other texts and buttons through the public
 * properties. Only the fault buttons get a click handler here, and it passes a list position out
 * through FaultClicked. Text is translated at the moment it is written, so a change of language
 * shows only once the matching method is called again.
 */
using System.Globalization;
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Settings;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Editor;

/// <summary>
/// The editor's screen, in the game's one visual language: the tools down the left (what to
/// place, and the loop and snap switches), the course's check, what is picked, undo and redo,
/// the test drive and the way out down the right, a line of hints along the bottom, and the
/// layer the badges of the course's gates, bend points, features and faults sit on. Every text
/// goes through the translation table.
/// </summary>
public sealed class EditorPanel
{
    public const string CanvasName = "TrackEditorCanvas";
    /// <summary>
    /// Five rows are what the right column has room for: the last starts at -74 - 4 * 48 = -266 and
    /// ends at -308, just above the divider at -322. A sixth would run across that divider.
    /// </summary>
    public const int MaxFaultsShown = 5;
    /// <summary>
    /// Widths of the left and right columns. Inner widths follow from them with 20 units of padding
    /// at either edge, hence the repeated Side - 40 and RightSide - 40.
    /// </summary>
    private const float Side = 264f, RightSide = 300f;

    /// <summary>
    /// The order is also the layout: the constructor gives the first three entries a full row and
    /// puts the rest in pairs under the Features caption. ToolButtons and the tool lights share
    /// these indices. A tool left out of the list has no button, and choosing it would leave every
    /// light off.
    /// </summary>
    public static readonly (EditorTool Tool, string English)[] Tools =
    {
        (EditorTool.Select, "Pick and move"), (EditorTool.Checkpoint, "Checkpoint"), (EditorTool.Bend, "Bend point"),
        (EditorTool.Ramp, "Ramp"), (EditorTool.Boost, "Boost pad"), (EditorTool.Catapult, "Catapult"), (EditorTool.Ice, "Ice"),
        (EditorTool.Loose, "Loose ground"), (EditorTool.Kerbs, "Kerbs"), (EditorTool.Climb, "Climb"), (EditorTool.Flag, "Flag"),
        (EditorTool.Board, "Corner board"), (EditorTool.Drum, "Drum"), (EditorTool.Crate, "Crate"),
    };

    /// <summary>
    /// Filled in step with Tools, so light i belongs to Tools[i]; ShowTool depends on that.
    /// </summary>
    private readonly List<SceneObject> toolLights = new();
    /// <summary>
    /// Fault rows are made once and then reused: row i shows fault i of the last list given to
    /// ShowFaults and is hidden when there is no such fault.
    /// </summary>
    private readonly Button[] faultButtons = new Button[MaxFaultsShown];
    private readonly Text[] faultTexts = new Text[MaxFaultsShown];

    public Canvas Canvas { get; }

    /// <summary>Where the badges go: under the panels, over the world.</summary>
    public RectTransform Badges { get; }

    public Text Title { get; }
    public Text Status { get; }
    public Text Picked { get; }
    public Text PickedHint { get; }
    public Text Hints { get; }
    /// <summary>
    /// Sits inside a box that starts switched off, so writing the text alone shows nothing; the
    /// box, its parent, has to be turned on as well.
    /// </summary>
    public Text Message { get; }
    public Text TestDriveLabel { get; }
    public Text VehicleName { get; }
    public Button Undo { get; }
    public Button Redo { get; }
    public Button Save { get; }
    public Button TestDrive { get; }
    public Button Exit { get; }
    public Button PreviousVehicle { get; }
    public Button NextVehicle { get; }
    public Button Loop { get; }
    public Button Snap { get; }
    public SceneObject LoopOn { get; }
    public SceneObject SnapOn { get; }
    public Button[] ToolButtons { get; }
    public RectTransform Crosshair { get; }

    /// <summary>Raised with the fault's place in the list when a fault is clicked.</summary>
    public event Action<int>? FaultClicked;

    /// <summary>
    /// Kept untranslated, so that WriteHeader can look it up again in whatever language is then in
    /// use.
    /// </summary>
    private readonly string worldName;
    private readonly Text header;

    /// <summary>"DESERT · TRACK EDITOR" in the language of the moment (upper case, so no table row knows it whole).</summary>
    public void WriteHeader() => header.Content = Tr(worldName).ToUpperInvariant() + " · " + Tr("Track editor").ToUpperInvariant();

    public EditorPanel(GameEngine engine, string worldName)
    {
        Canvas = UiTheme.CreateCanvas(engine, CanvasName, SceneMenuSortOrder);
        var root = Canvas.Transform;
        // Made before the columns, because later siblings are drawn over earlier ones; created
        // after them, the badges would cover the panels.
        Badges = UiTheme.Stretch(root, "Badges");

        // The left column: the track and the tools.
        var left = UiTheme.Place(root, "Tools", TopLeft, new Vector2(UiTheme.Margin, -UiTheme.Margin), new Vector2(Side, 664f));
        UiTheme.PanelOn(left.Object);
        var lt = left.Transform;
        this.worldName = worldName;
        header = MenuKit.Text(lt, "World", worldName, UiTheme.CaptionSize, TopLeft, new Vector2(20f, -16f), new Vector2(Side - 40f, 20f), UiTheme.Accent);
        // Needs both worldName and header to be set, so it can't move above them. It replaces the
        // plain world name the text was created with.
        WriteHeader();
        Title = MenuKit.Text(lt, "Name", "", UiTheme.BodySize + 2, TopLeft, new Vector2(20f, -38f), new Vector2(Side - 40f, 36f), UiTheme.Text, translate: false);
        // A long track name shrinks to fit its box, down to size 16 at the least.
        Title.BestFit = true;
        Title.MinSize = 16;

        Caption(lt, "PlaceCaption", "Place", TopLeft, new Vector2(20f, -84f), Side - 40f);
        ToolButtons = new Button[Tools.Length];
        // y is the top of the next row and falls as rows are added. Two columns of (264 - 52) / 2
        // = 106 fill the width exactly: 20 + 106 + 12 + 106 + 20 = 264.
        float y = -112f, columnWidth = (Side - 52f) / 2f;
        for (int i = 0; i < Tools.Length; i++)
        {
            // The three that shape the course get a row each; the features two to a row.
            if (i == 3)
            {
                // After three full rows y is -112 - 3 * 44 = -244, so the caption sits at -246 and
                // the first pair of features starts at -274.
                Caption(lt, "FeaturesCaption", "Features", TopLeft, new Vector2(20f, y - 2f), Side - 40f);
                y -= 30f;
            }
            int column = i < 3 ? 0 : (i - 3) % 2;
            var size = i < 3 ? new Vector2(Side - 40f, 36f) : new Vector2(columnWidth, 36f);
            var (button, light) = Segment(lt, "Tool" + Tools[i].Tool, Tools[i].English, TopLeft, new Vector2(20f + column * (columnWidth + 12f), y), size);
            button.Navigation = NavigationMode.None;
            ToolButtons[i] = button;
            toolLights.Add(light);
            // A feature row steps down only after its right-hand button. The last tool steps down
            // too, even from the left column: the eleven features end with one alone, and without
            // this the Loop and Snap switches would sit too high, against that last row.
            if (i < 3 || column == 1 || i == Tools.Length - 1) y -= 44f;
        }
        y -= 10f;
        (Loop, LoopOn) = Segment(lt, "Loop", "Loop", TopLeft, new Vector2(20f, y), new Vector2((Side - 52f) / 2f, 36f));
        (Snap, SnapOn) = Segment(lt, "Snap", "Snap", TopLeft, new Vector2(20f + (Side - 52f) / 2f + 12f, y), new Vector2((Side - 52f) / 2f, 36f));
        // Each button on this panel is taken out of directional navigation as it is made; one
        // added later needs the same setting to behave like the rest.
        Loop.Navigation = NavigationMode.None;
        Snap.Navigation = NavigationMode.None;

        // The right column: the check, the pick, the history, the test drive.
        var right = UiTheme.Place(root, "Course", TopRight, new Vector2(-UiTheme.Margin, -UiTheme.Margin), new Vector2(RightSide, 664f));
        UiTheme.PanelOn(right.Object);
        var rt = right.Transform;
        Caption(rt, "CheckCaption", "Course check", TopLeft, new Vector2(20f, -16f), RightSide - 40f);
        Status = MenuKit.Text(rt, "Status", "", UiTheme.SmallSize, TopLeft, new Vector2(20f, -42f), new Vector2(RightSide - 40f, 26f), UiTheme.Success, translate: false);
        for (int i = 0; i < MaxFaultsShown; i++)
        {
            var b = MenuKit.Button(rt, "Fault" + i, "", ButtonKind.Secondary, TopLeft, new Vector2(20f, -74f - i * 48f), new Vector2(RightSide - 40f, 42f), fontSize: UiTheme.CaptionSize + 1);
            b.Navigation = NavigationMode.None;
            // Relies on the button kit naming its text child "Label". If that name changed, the
            // lookup would give null and the constructor would throw; TestDriveLabel below depends
            // on it too.
            var label = b.Transform.Find("Label")!.Object.GetComponent<Text>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = UiTheme.Danger.WithAlpha(1f) * 1.1f;
            faultTexts[i] = label;
            faultButtons[i] = b;
            // A copy for each pass, because a for loop has one variable that its lambdas share.
            // Capturing i itself would make every button report 5, its value once the loop has
            // ended.
            int index = i;
            b.OnClick(() => FaultClicked?.Invoke(index));
            b.Object.SetActive(false);
        }

        Divider(rt, "PickDivider", TopLeft, new Vector2(20f, -322f), RightSide - 40f);
        Caption(rt, "PickCaption", "Picked", TopLeft, new Vector2(20f, -332f), RightSide - 40f);
        Picked = MenuKit.Text(rt, "Picked", "", UiTheme.BodySize - 2, TopLeft, new Vector2(20f, -358f), new Vector2(RightSide - 40f, 30f), UiTheme.Text, translate: false);
        PickedHint = MenuKit.Text(rt, "PickedHint", "", UiTheme.CaptionSize, TopLeft, new Vector2(20f, -388f), new Vector2(RightSide - 40f, 40f), UiTheme.TextMuted, TextAnchor.UpperLeft, translate: false);
        PickedHint.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Half the inner width less a 12 unit gap: (300 - 52) / 2 = 124. The right-hand button of
        // a pair then starts at 32 + 124 = 156 and ends at 280, 20 short of the edge.
        float half = (RightSide - 52f) / 2f;
        Undo = MenuKit.Button(rt, "Undo", "Undo", ButtonKind.Secondary, TopLeft, new Vector2(20f, -432f), new Vector2(half, 44f), MenuArt.Back, fontSize: UiTheme.SmallSize);
        Redo = MenuKit.Button(rt, "Redo", "Redo", ButtonKind.Secondary, TopLeft, new Vector2(32f + half, -432f), new Vector2(half, 44f), MenuArt.Forward, fontSize: UiTheme.SmallSize);

        Divider(rt, "DriveDivider", TopLeft, new Vector2(20f, -488f), RightSide - 40f);
        PreviousVehicle = RoundButton(rt, "PreviousVehicle", UiArt.ArrowLeft, TopLeft, new Vector2(20f, -498f), 36f);
        NextVehicle = RoundButton(rt, "NextVehicle", UiArt.ArrowRight, TopRight, new Vector2(-20f, -498f), 36f);
        VehicleName = MenuKit.Text(rt, "Vehicle", "", UiTheme.SmallSize, Top, new Vector2(0f, -498f), new Vector2(RightSide - 120f, 36f), UiTheme.Text, TextAnchor.MiddleCenter, Top, translate: false);
        // Created without a caption; the owner writes it through TestDriveLabel.
        TestDrive = MenuKit.Button(rt, "TestDrive", "", ButtonKind.Primary, TopLeft, new Vector2(20f, -544f), new Vector2(RightSide - 40f, 48f), MenuArt.Play, fontSize: UiTheme.SmallSize);
        TestDriveLabel = TestDrive.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        Save = MenuKit.Button(rt, "Save", "Save", ButtonKind.Secondary, TopLeft, new Vector2(20f, -604f), new Vector2(half, 44f), MenuArt.List, fontSize: UiTheme.SmallSize);
        Exit = MenuKit.Button(rt, "Exit", "Exit", ButtonKind.Secondary, TopLeft, new Vector2(32f + half, -604f), new Vector2(half, 44f), MenuArt.Home, fontSize: UiTheme.SmallSize);
        foreach (var b in new[] { Undo, Redo, Save, Exit, TestDrive, PreviousVehicle, NextVehicle }) b.Navigation = NavigationMode.None;

        // Hints along the bottom, and a message that comes and goes at the top.
        var hintBar = UiTheme.Place(root, "Hints", Bottom, new Vector2(0f, UiTheme.Margin - 12f), new Vector2(1280f - 2f * UiTheme.Margin - Side - RightSide - 24f, 58f), Bottom);
        UiTheme.PanelOn(hintBar.Object);
        Hints = UiTheme.Label(hintBar.Transform, "Text", "", UiTheme.CaptionSize, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        Hints.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Hints.Rect.OffsetMin = new Vector2(14f, 4f);
        Hints.Rect.OffsetMax = new Vector2(-14f, -4f);
        var toast = UiTheme.Place(root, "Message", Top, new Vector2(0f, -UiTheme.Margin), new Vector2(560f, 44f), Top);
        UiTheme.PanelOn(toast.Object, MenuKit.ModalPanel);
        Message = UiTheme.Label(toast.Transform, "Text", "", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter);
        Message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        toast.Object.SetActive(false);

        Crosshair = UiTheme.Place(root, "Crosshair", Center, Vector2.Zero, new Vector2(28f, 28f));
        // Not a raycast target, so the ring in the middle of the screen doesn't take clicks meant
        // for what lies beneath it.
        Crosshair.Object.AddComponent(new Image { Sprite = UiArt.Ring, Color = UiTheme.Accent, RaycastTarget = false });
        Crosshair.Object.SetActive(false);
    }

    public void ShowTool(EditorTool tool)
    {
        for (int i = 0; i < Tools.Length; i++) toolLights[i].SetActive(Tools[i].Tool == tool);
    }

    public void ShowSwitches(bool loop, bool snap)
    {
        LoopOn.SetActive(loop);
        SnapOn.SetActive(snap);
    }

    public void ShowVehicle(int vehicle) => VehicleName.Content = Tr(VehicleCatalog.Spec(vehicle).Title);

    /// <summary>The check's verdict and its first faults, each a button that shows where it is.</summary>
    public void ShowFaults(IReadOnlyList<CourseFault> faults, bool checking)
    {
        // The waiting text appears only while there is nothing to report. Faults already known are
        // shown even if the check is still running, and a pass is announced only when it is not.
        if (checking && faults.Count == 0)
        {
            Status.Content = Tr("Checking the course…");
            Status.Color = UiTheme.TextMuted;
        }
        else if (faults.Count == 0)
        {
            // A mark beside the colour, and the colour-blind palette's blue and orange when asked for.
            Status.Content = SignalPalette.Of(Signal.AllCheckpoints, false).Mark + " " + Tr("The course passes every check");
            Status.Color = SignalPalette.Pick(UiTheme.Success, Signal.AllCheckpoints, RedGreenSafe);
        }
        else
        {
            // Counts the whole list, not just the rows shown: seven faults read "! 7 problems to
            // fix" above five buttons.
            Status.Content = "! " + string.Format(CultureInfo.InvariantCulture, Tr(faults.Count == 1 ? "{0} problem to fix" : "{0} problems to fix"), faults.Count);
            Status.Color = SignalPalette.Pick(UiTheme.Danger, Signal.Behind, RedGreenSafe);
        }
        var faultColour = SignalPalette.Pick(UiTheme.Danger.WithAlpha(1f) * 1.1f, Signal.Behind, RedGreenSafe);
        for (int i = 0; i < MaxFaultsShown; i++)
        {
            bool on = i < faults.Count;
            // Rows past the end of the list are hidden and keep their old text. A click reports a
            // position in this list, so the owner must look it up in the same list it last passed
            // here.
            faultButtons[i].Object.SetActive(on);
            if (!on) continue;
            faultTexts[i].Content = Describe(faults[i]);
            faultTexts[i].Color = faultColour;
        }
        // Remembers which palette these colours came from. Comparing it with RedGreenSafe, which
        // reads the settings afresh, tells the owner when the faults need showing again.
        ShownRedGreenSafe = RedGreenSafe;
    }

    /// <summary>Whether the verdict was last shown in the colour-blind palette.</summary>
    public bool ShownRedGreenSafe { get; private set; }

    /// <summary>Whether the settings ask for the colour-blind palette now.</summary>
    public bool RedGreenSafe => DisplaySettings.IsRedGreenSafe(Status.Engine.Prefs);

    /// <summary>A fault's message in the player's language.</summary>
    public static string Describe(CourseFault fault) =>
        fault.Args.Length == 0 ? Tr(fault.Format) : string.Format(CultureInfo.InvariantCulture, Tr(fault.Format), fault.Args);
}
