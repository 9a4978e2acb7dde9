/*
 * Builds the replay's canvas once and wires it to a TheatreDirector. Build makes the canvas and a
 * TheatreHudView, then the section methods lay out their panels and store in that view the texts,
 * images and rectangles that change during playback. Controls act on the director, through its
 * methods or a TheatreCommand, and the view later reads the director's state back into the
 * widgets, so a click does not repaint its own button. The director's timeline should be set
 * before Build, because the slider's range and the checkpoint marks are read from it only here.
 */
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using Dustline.Game.Replay.Theatre;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Theatre;

/// <summary>
/// The replay's interface, in the game's one visual language: the way back and what is being
/// watched (top left), the views, the ghost, hiding and photo (top right), the transport under
/// it all — the race clock, a timeline to scrub with a mark at each checkpoint, the steps, play
/// and the speed — and above the transport the driver's inputs (left) and the speed over the
/// course against the ghost's (right). A card in the middle says while the run is checked, or
/// why it cannot be watched.
/// </summary>
public static class TheatreHud
{
    /// <summary>
    /// Lower than PhotoPanel's sort order of 120, so photo mode's canvas lies over this one.
    /// </summary>
    public const string CanvasName = "TheatreHud";
    public const int SortOrder = 40;

    /// <summary>The speed trace's texture, pixels: twice its size on the canvas, sharp on a large window.</summary>
    public const int TraceWidth = 760, TraceHeight = 128;

    /// <summary>
    /// The position in this array is cast to TheatreView and also indexes ViewLights, so the order
    /// must match that enum's values; reordering one alone makes buttons open the wrong view.
    /// </summary>
    public static readonly string[] ViewNames = { "Chase", "Hood", "Orbit", "Free", "Trackside" };

    /// <summary>
    /// Width and height of the transport panel. The timeline's width and the height of the two
    /// panels above it are derived from this.
    /// </summary>
    private static readonly Vector2 Panel = new(1224f, 124f);

    /// <summary>Where the transport stands above the screen's foot.</summary>
    private const float Foot = 14f;

    /// <summary>
    /// Returns the view already attached to the canvas. The director gets the canvas as its hud
    /// before any control exists that could ask to hide it.
    /// </summary>
    public static TheatreHudView Build(GameEngine engine, TheatreDirector director, string trackTitle)
    {
        var canvas = UiTheme.CreateCanvas(engine, CanvasName, SortOrder);
        var root = canvas.Transform;
        var view = new TheatreHudView { Director = director, Canvas = canvas };
        director.hud = canvas;

        // ---- Top left: the way back and what is being watched ----
        MenuKit.Button(root, "TheatreBack", "Back", ButtonKind.Secondary, TopLeft, new Vector2(UiTheme.Margin, -UiTheme.Margin), new Vector2(150f, 52f), MenuArt.Back)
            .OnClick(director.Leave).Navigation = NavigationMode.None;
        var info = UiTheme.Place(root, "RunInfo", TopLeft, new Vector2(UiTheme.Margin + 164f, -UiTheme.Margin), new Vector2(470f, 100f));
        UiTheme.PanelOn(info.Object);
        var it = info.Transform;
        // The title is shown as given, without translation, and BestFit shrinks a long one to the
        // box.
        Text(it, "Track", trackTitle, UiTheme.SmallSize, TopLeft, new Vector2(18f, -10f), new Vector2(434f, 24f), UiTheme.Accent, translate: false).BestFit = true;
        // Left empty here: the view fills in the run's label and time when it starts, and the
        // ghost's line when the ghost is first shown or changes.
        view.Watched = Text(it, "Watched", "", UiTheme.BodySize, TopLeft, new Vector2(18f, -36f), new Vector2(300f, 30f), UiTheme.Text, translate: false);
        view.Watched.BestFit = true;
        view.WatchedTime = Text(it, "WatchedTime", "", UiTheme.BodySize, TopRight, new Vector2(-18f, -36f), new Vector2(130f, 30f), UiTheme.Text, TextAnchor.MiddleRight, translate: false);
        Picture(it, "GhostIcon", TheatreArt.Ghost, TopLeft, new Vector2(16f, -68f), new Vector2(22f, 22f));
        view.GhostLine = Text(it, "Ghost", "", UiTheme.SmallSize, TopLeft, new Vector2(44f, -66f), new Vector2(274f, 26f), UiTheme.TextMuted, translate: false);
        view.GhostLine.BestFit = true;
        view.GhostTime = Text(it, "GhostTime", "", UiTheme.SmallSize, TopRight, new Vector2(-18f, -66f), new Vector2(130f, 26f), UiTheme.TextMuted, TextAnchor.MiddleRight, translate: false);

        // ---- Top right: the views, then the ghost, hiding the interface and a photo ----
        var size = new Vector2(108f, 44f);
        // Sized to match the names, since the view walks this array and lights the entry whose
        // index equals the current view.
        view.ViewLights = new SceneObject[ViewNames.Length];
        for (int i = 0; i < ViewNames.Length; i++)
        {
            // Declared inside the loop, so each click handler keeps its own view.
            var mode = (TheatreView)i;
            // Counts back from the right edge: with a pitch of 108 + 6 = 114, the last button sits
            // at the margin and the first of five 456 further left.
            float x = -UiTheme.Margin - (ViewNames.Length - 1 - i) * (size.X + 6f);
            var (button, lit) = Segment(root, "View" + ViewNames[i], ViewNames[i], TopRight, new Vector2(x, -UiTheme.Margin), size);
            button.Navigation = NavigationMode.None;
            // The director's view is looked up at the click, not now, so it may still be null
            // while the interface is built; a click then does nothing.
            button.OnClick(() => director.view?.Show(mode));
            view.ViewLights[i] = lit;
        }
        var small = new Vector2(176f, 44f);
        // The second row starts 44 + 8 = 52 below the top of the first. Its three buttons are
        // placed from the right at steps of 176 + 8 = 184.
        float row = -UiTheme.Margin - size.Y - 8f;
        MenuKit.Button(root, "PickGhost", "Ghost", ButtonKind.Secondary, TopRight, new Vector2(-UiTheme.Margin - 2f * (small.X + 8f), row), small, TheatreArt.Ghost, fontSize: UiTheme.SmallSize + 2)
            .OnClick(director.NextGhost).Navigation = NavigationMode.None;
        MenuKit.Button(root, "HideHud", "Hide HUD", ButtonKind.Secondary, TopRight, new Vector2(-UiTheme.Margin - (small.X + 8f), row), small, TheatreArt.Eye, fontSize: UiTheme.SmallSize + 2)
            .OnClick(() => director.SetHudHidden(true)).Navigation = NavigationMode.None;
        MenuKit.Button(root, "Photo", "Photo", ButtonKind.Secondary, TopRight, new Vector2(-UiTheme.Margin, row), small, TheatreArt.Camera, fontSize: UiTheme.SmallSize + 2)
            .OnClick(director.OpenPhoto).Navigation = NavigationMode.None;

        // The sections run before the view is attached, so its fields are filled by the time it
        // gets its first start or update. The card comes last among them, as a later sibling is
        // drawn over the earlier ones.
        Transport(root, director, view);
        Inputs(root, view);
        Trace(root, view);
        CheckCard(root, director, view);
        // Attached last, because the view's updates skip a widget whose field is null.
        return canvas.Object.AddComponent(view);
    }

    /// <summary>
    /// Lays out the clock, the timeline with its marks, and the playback buttons. The timeline
    /// works in steps, so its value passes to the playhead without conversion.
    /// </summary>
    private static void Transport(Transform root, TheatreDirector director, TheatreHudView view)
    {
        var panel = UiTheme.Place(root, "Transport", Bottom, new Vector2(0f, Foot), Panel);
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        view.Clock = Text(t, "Clock", "", UiTheme.HeadingSize, TopLeft, new Vector2(24f, -22f), new Vector2(150f, 40f), UiTheme.Text, translate: false);
        view.Total = Text(t, "Total", "", UiTheme.SmallSize, TopRight, new Vector2(-24f, -28f), new Vector2(150f, 28f), UiTheme.TextMuted, TextAnchor.MiddleRight, translate: false);

        // Without a timeline the count falls back to 1, and a count of zero still gives the slider
        // a range of 0 to 1 rather than an empty one.
        int steps = director.timeline?.StepCount ?? 1;
        var slider = UiTheme.Slider(t, "Timeline", 0f, MathF.Max(1f, steps), 0f);
        // Navigation is off for this slider and for the buttons of this canvas, as the arrows and
        // Space already serve the replay's own shortcuts.
        slider.Navigation = NavigationMode.None;
        var srt = slider.Rect;
        srt.AnchorMin = srt.AnchorMax = srt.Pivot = Top;
        // Leaves 184 free at each end, 1224 - 368 = 856 wide: the clock and the total each take 24
        // + 150 = 174, so 10 remains between them and the slider.
        srt.SizeDelta = new Vector2(Panel.X - 2f * 184f, 48f);
        srt.AnchoredPosition = new Vector2(0f, -18f);
        // Runs when the user moves the handle. The view moves it with SetValueWithoutNotify, so
        // playback does not come back here as a seek.
        slider.OnValueChanged.AddListener(v =>
        {
            // Until there is a playhead and the director is ready, a drag is ignored; the view
            // puts the handle back on its next update once a playhead exists.
            if (director.Playhead is null || !director.Ready) return;
            // Seek only moves the playhead; Show follows so that the scene takes up the new moment
            // at once.
            director.Playhead.Seek(v);
            director.Show();
        });
        view.Timeline = slider;

        // A mark on the timeline at each checkpoint and the finish, each a button that jumps there.
        var marks = director.timeline is { } tl ? tl.Marks.ToArray() : Array.Empty<int>();
        // Marks hang on the slider's own track, so their anchors are fractions of its length. The
        // slider must have a child of this name.
        var track = srt.Transform.Find("Track")!;
        for (int i = 0; i < marks.Length; i++)
        {
            // A mark's step over the step count: step 600 of 2400 anchors at 0.25. The test avoids
            // dividing by zero.
            float f = steps > 0 ? marks[i] / (float)steps : 0f;
            var tick = UiTheme.Place(track, "Mark" + (i + 1), new Vector2(f, 0.5f), Vector2.Zero, new Vector2(3f, 18f), new Vector2(0.5f, 0.5f));
            // Not a raycast target, so a press on the tick still reaches the slider beneath.
            tick.Object.AddComponent(new Image { Color = i == marks.Length - 1 ? UiTheme.Gold : UiTheme.AccentBright, RaycastTarget = false });
            // A for loop shares one variable among its closures. Without this copy every jump
            // button would use the value of i after the loop ended.
            int index = i;
            // The last mark is the finish: it gets a gold tick and a flag where the others show
            // their number.
            bool finish = i == marks.Length - 1;
            // Its button above the mark, clear of the transport's row under the timeline.
            var jump = UiTheme.Place(track, "Jump" + (i + 1), new Vector2(f, 1f), new Vector2(0f, 8f), new Vector2(finish ? 30f : 26f, 20f), new Vector2(0.5f, 0f));
            var pill = jump.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.PanelRaised });
            if (finish) Picture(jump.Transform, "Flag", MenuArt.Flag, Center, Vector2.Zero, new Vector2(18f, 18f), UiTheme.Gold);
            else UiTheme.Label(jump.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleCenter);
            // JumpTo counts from one, like the label: the third button has index 2, shows 3 and
            // sends 3.
            jump.Object.AddComponent(new Button { TargetGraphic = pill, Colors = UiTheme.ButtonColors(ButtonKind.Secondary), Navigation = NavigationMode.None })
                .OnClick(() => director.Apply(new TheatreCommand { JumpTo = index + 1 }));
        }

        // The transport buttons, in the middle under the timeline; the speed left of them.
        float y = -96f;
        // Takes the shared bottom edge y and adds half the diameter to get the centre, so buttons
        // of different sizes stand on one line: a diameter of 48 centres at -72, one of 40 at -76,
        // and both end at -96.
        Button Round(string name, Sprite icon, float x, float d, Action act)
        {
            var b = RoundButton(t, name, icon, Top, new Vector2(x, y + d / 2f), d, new Vector2(0.5f, 0.5f));
            b.Navigation = NavigationMode.None;
            return b.OnClick(act);
        }
        Round("PreviousCheckpoint", TheatreArt.PreviousMark, -124f, 40f, () => director.Apply(new TheatreCommand { Mark = -1 }));
        Round("StepBack", TheatreArt.StepBack, -64f, 40f, () => director.Apply(new TheatreCommand { Step = -1 }));
        var play = Round("PlayPause", MenuArt.Play, 0f, 48f, () => director.Apply(new TheatreCommand { TogglePlay = true }));
        // The view swaps this image between play and pause, so it needs the icon child that the
        // round button carries, not the button's own background.
        view.PlayIcon = play.Transform.Find("Icon")!.Object.GetComponent<Image>();
        Round("StepForward", TheatreArt.StepForward, 64f, 40f, () => director.Apply(new TheatreCommand { Step = 1 }));
        Round("NextCheckpoint", TheatreArt.NextMark, 124f, 40f, () => director.Apply(new TheatreCommand { Mark = 1 }));

        Round("Slower", TheatreArt.Minus, -330f, 34f, () => director.Apply(new TheatreCommand { Speed = -1 }));
        // Centred at -96 + 17 = -79, level with the two 34-wide buttons beside it. The text holds
        // until the view first writes the playhead's speed.
        view.Speed = Text(t, "Speed", "1×", UiTheme.BodySize, Top, new Vector2(-276f, y + 17f), new Vector2(64f, 34f), UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), translate: false);
        Round("Faster", TheatreArt.Plus, -222f, 34f, () => director.Apply(new TheatreCommand { Speed = 1 }));

        // Stays empty until the view writes the step number and count, which it translates itself.
        view.Step = Text(t, "Step", "", UiTheme.CaptionSize, BottomLeft, new Vector2(24f, 16f), new Vector2(200f, 22f), UiTheme.TextMuted, translate: false);
        view.Step.BestFit = true;
        Text(t, "Keys", "Space play · ←→ step · ↑↓ speed · C view · H hide · P photo", UiTheme.CaptionSize, BottomRight, new Vector2(-24f, 16f), new Vector2(400f, 22f),
            UiTheme.TextMuted, TextAnchor.MiddleRight).BestFit = true;
    }

    /// <summary>
    /// Builds three bars and the handbrake lamp. Each bar's fill is sized by its anchors alone, so
    /// the view can show a value by moving an anchor between 0 and 1.
    /// </summary>
    private static void Inputs(Transform root, TheatreHudView view)
    {
        // Stands 14 + 124 + 10 = 148 above the foot, clear of the transport; the trace panel uses
        // the same height on the right.
        var panel = UiTheme.Place(root, "Inputs", BottomLeft, new Vector2(UiTheme.Margin, Foot + Panel.Y + 10f), new Vector2(300f, 132f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        Caption(t, "InputsCaption", "Inputs", TopLeft, new Vector2(18f, -10f), 284f);
        RectTransform Bar(string name, string label, float y, Color color, bool centred)
        {
            Text(t, name + "Label", label, UiTheme.SmallSize, TopLeft, new Vector2(18f, y), new Vector2(108f, 24f), UiTheme.Text).BestFit = true;
            // The label is 24 high and the track 12, so starting 6 lower puts both on the same
            // centre line.
            var track = UiTheme.Place(t, name, TopLeft, new Vector2(132f, y - 6f), new Vector2(150f, 12f));
            track.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.14f), RaycastTarget = false });
            if (centred)
            {
                var mid = UiTheme.Place(track.Transform, "Centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f, 18f));
                mid.Object.AddComponent(new Image { Color = UiTheme.TextMuted, RaycastTarget = false });
            }
            var fill = UiTheme.Stretch(track.Transform, "Fill");
            fill.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = color, RaycastTarget = false });
            // Both anchors start at the rest point, giving a fill of no width: the middle for
            // steering, the left end for the pedals. The view moves only the right anchor of a
            // pedal, so its left one must stay at 0.
            fill.AnchorMax = new Vector2(centred ? 0.5f : 0f, 1f);
            fill.AnchorMin = new Vector2(centred ? 0.5f : 0f, 0f);
            return fill;
        }
        view.Steer = Bar("Steering", "Steering", -34f, UiTheme.Accent, centred: true);
        view.Throttle = Bar("Throttle", "Throttle", -58f, UiTheme.Success, centred: false);
        view.Brake = Bar("Brake", "Brake", -82f, UiTheme.Danger, centred: false);
        Text(t, "HandbrakeLabel", "Handbrake", UiTheme.SmallSize, TopLeft, new Vector2(18f, -106f), new Vector2(108f, 24f), UiTheme.Text).BestFit = true;
        var lamp = UiTheme.Place(t, "HandbrakeLamp", TopLeft, new Vector2(132f, -105f), new Vector2(24f, 24f));
        // Starts in the same faded colour the view uses for a released handbrake.
        view.Handbrake = lamp.Object.AddComponent(new Image { Sprite = UiArt.HandbrakeIcon, Color = UiTheme.TextMuted.WithAlpha(0.5f), RaycastTarget = false, PreserveAspect = true });
    }

    /// <summary>
    /// Builds the speed graph, its legend and the two pointers over it. The curves go into a
    /// texture through SpeedTrace, while the marker and dot are separate rectangles, so following
    /// the playhead needs no redraw of the curves.
    /// </summary>
    private static void Trace(Transform root, TheatreHudView view)
    {
        var panel = UiTheme.Place(root, "Trace", BottomRight, new Vector2(-UiTheme.Margin, Foot + Panel.Y + 10f), new Vector2(TraceWidth / 2f + 36f, 132f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        Caption(t, "TraceCaption", "Speed over the course", TopLeft, new Vector2(18f, -8f), 250f);
        view.SpeedNow = Text(t, "SpeedNow", "", UiTheme.BodySize, TopRight, new Vector2(-18f, -4f), new Vector2(130f, 30f), UiTheme.Text, TextAnchor.MiddleRight, translate: false);
        view.Legend = Text(t, "Legend", "", UiTheme.CaptionSize, TopLeft, new Vector2(18f, -32f), new Vector2(TraceWidth / 2f, 18f), UiTheme.TextMuted, translate: false);
        // The view writes colour tags into the legend to match the curves, which would appear as
        // plain text without this.
        view.Legend.RichText = true;
        view.Legend.BestFit = true;
        var graph = UiTheme.Place(t, "Graph", BottomLeft, new Vector2(18f, 10f), new Vector2(TraceWidth / 2f, TraceHeight / 2f));
        var texture = new Texture("speed trace", TraceWidth, TraceHeight) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        // The texture is 760 by 128 and the graph 380 by 64, so two pixels fall on each canvas
        // unit; keep this 2 in step with the halving above.
        graph.Object.AddComponent(new Image { Sprite = Sprite.Create(texture, 2f), RaycastTarget = false });
        view.Trace = new SpeedTrace(texture);
        var marker = UiTheme.Place(graph.Transform, "Marker", new Vector2(0f, 0f), Vector2.Zero, new Vector2(2f, 0f), new Vector2(0.5f, 0f));
        // With the anchors at 0 and 1 vertically and a height of 0, the line spans the whole
        // graph. The view must move both anchors together to keep it 2 wide.
        marker.AnchorMax = new Vector2(0f, 1f);
        marker.Object.AddComponent(new Image { Color = UiTheme.AccentBright.WithAlpha(0.8f), RaycastTarget = false });
        view.Marker = marker;
        // Created after the marker, so it is drawn on top of the line.
        var dot = UiTheme.Place(graph.Transform, "Dot", new Vector2(0f, 0f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        dot.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.AccentBright, RaycastTarget = false });
        view.Dot = dot;
    }

    /// <summary>
    /// Builds the card that covers the middle until the run has passed its check. It starts
    /// visible, and the view decides from the director's check state when the card and its button
    /// show.
    /// </summary>
    private static void CheckCard(Transform root, TheatreDirector director, TheatreHudView view)
    {
        var card = UiTheme.Place(root, "CheckCard", Center, new Vector2(0f, 40f), new Vector2(680f, 250f));
        UiTheme.PanelOn(card.Object, ModalPanel);
        var t = card.Transform;
        // Written here as well as by the view, because the view leaves the card alone until the
        // director has both a timeline and a playhead. It is not translated here, as the view puts
        // in translated text.
        view.CheckTitle = Title(t, "Checking the run…", TopLeft, new Vector2(36f, -28f), 608f, UiTheme.HeadingSize, translate: false);
        view.CheckMessage = Text(t, "Message", "", UiTheme.SmallSize + 2, TopLeft, new Vector2(36f, -90f), new Vector2(608f, 84f), UiTheme.TextMuted, TextAnchor.UpperLeft, translate: false);
        view.CheckMessage.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var back = MenuKit.Button(t, "CheckBack", "Back", ButtonKind.Primary, BottomRight, new Vector2(-36f, 24f), new Vector2(180f, 52f), MenuArt.Back);
        back.Navigation = NavigationMode.None;
        back.OnClick(director.Leave);
        // Kept apart from the card, so the view can show the button only for a refused run.
        view.CheckBack = back.Object;
        view.CheckCard = card.Object;
    }
}
