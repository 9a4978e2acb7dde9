/*
 * Copies the director's state into the widgets that TheatreHud stored in the public fields.
 * OnStart writes what stays fixed for the run and prepares the translated formats; OnLateUpdate
 * then reads the moment and the playhead each frame and passes the rest to the check card, the
 * ghost line and the input bars. The shown fields remember what was last written, so a widget is
 * touched only when its value differs. Widgets are nullable and skipped when absent, and without a
 * timeline nothing is written.
 */
using System.Globalization;
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using Dustline.Game.Hud;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;

namespace Dustline.Content.Theatre;

/// <summary>
/// Keeps the replay's interface on the moment shown, after the frame's updates: the clock and
/// step, the timeline's handle, play or pause, the speed, the lit view, the ghost's line, the
/// input bars and the trace's marker. Texts change only when what they show does, through
/// reused buffers, so a playing replay makes no garbage.
/// </summary>
public sealed class TheatreHudView : Behaviour
{
    /// <summary>
    /// Indexed by the playhead's SpeedIndex, so the order must follow its speeds; index 2 shows 1×.
    /// </summary>
    public static readonly string[] SpeedLabels = { "¼×", "½×", "1×", "2×", "4×" };

    public TheatreDirector? Director;
    public Canvas? Canvas;
    public Text? Watched, WatchedTime, GhostLine, GhostTime;
    public SceneObject[] ViewLights = Array.Empty<SceneObject>();
    public Text? Clock, Total, Speed, Step, SpeedNow, Legend;
    public Slider? Timeline;
    public Image? PlayIcon;
    public RectTransform? Steer, Throttle, Brake;
    public Image? Handbrake;
    public SpeedTrace? Trace;
    public RectTransform? Marker, Dot;
    public SceneObject? CheckCard, CheckBack;
    public Text? CheckTitle, CheckMessage;

    private readonly TimeTextCache clockText = new();
    private readonly NumberTextCache stepText = new();
    private readonly NumberTextCache speedText = new();
    /// <summary>
    /// Until OnStart this shows the bare number. Afterwards the count is already in it: with 2400
    /// steps, the English text becomes "Step {0} of 2400".
    /// </summary>
    private string stepFormat = "{0}";
    private string speedFormat = DigiSpeedo.display;
    private TheatreView? shownView;
    private TheatreRun? shownGhost;
    /// <summary>
    /// Needed because null is a real value for the ghost: a run without one would look already
    /// shown, and "No ghost" and the first trace would never be written.
    /// </summary>
    private bool ghostShown;
    /// <summary>
    /// No valid index, so the first update writes the label even for index 0.
    /// </summary>
    private int shownSpeed = -1;
    private bool? shownPlaying;
    private RunCheckState? shownCheck;
    /// <summary>
    /// NaN differs from every number, so the first comparison always writes the bar, even for an
    /// input of 0.
    /// </summary>
    private float shownSteer = float.NaN, shownThrottle = float.NaN, shownBrake = float.NaN;
    private bool? shownHandbrake;

    protected override void OnStart()
    {
        if (Director?.timeline is not { } tl) return;
        if (Watched != null) Watched.Content = Director.label;
        if (WatchedTime != null) WatchedTime.Content = TimeText.Format(ReplayTexts.TimeFormat, tl.Run.FinishTime);
        if (Total != null) Total.Content = "/ " + TimeText.Format(ReplayTexts.TimeFormat, tl.Duration);
        // One number changes in the step's line; the count is written in once.
        stepFormat = MenuKit.Tr("Step {0} of {1}").Replace("{1}", tl.StepCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        speedFormat = MenuKit.Tr(DigiSpeedo.display);
    }

    protected override void OnLateUpdate()
    {
        // Leaves the widgets as built until both timeline and playhead exist; the check card too
        // waits for them.
        if (Director?.timeline is not { } tl || Director.Playhead is not { } ph) return;
        Check();
        var m = Director.Moment;
        if (Clock != null) clockText.Write(Clock, ReplayTexts.TimeFormat, m.Clock);
        if (Step != null) stepText.Write(Step, stepFormat, m.Step);
        // Metres per second become miles per hour and are rounded before the cache, so the text
        // follows whole numbers.
        if (SpeedNow != null) speedText.Write(SpeedNow, speedFormat, MathF.Round(m.Speed * Speedo.MphPerMetrePerSecond));
        // Setting the value with notice would run the slider's listener and seek to the playhead's
        // own position every frame.
        Timeline?.SetValueWithoutNotify((float)ph.Position);
        if (shownPlaying != ph.Playing && PlayIcon != null)
        {
            shownPlaying = ph.Playing;
            PlayIcon.Sprite = ph.Playing ? UiArt.PauseIcon : MenuArt.Play;
        }
        if (shownSpeed != ph.SpeedIndex && Speed != null)
        {
            shownSpeed = ph.SpeedIndex;
            // The clamp keeps an index beyond the labels from throwing and shows the nearest end
            // instead.
            Speed.Content = SpeedLabels[Math.Clamp(ph.SpeedIndex, 0, SpeedLabels.Length - 1)];
        }
        if (Director.view is { } v && shownView != v.View)
        {
            shownView = v.View;
            for (int i = 0; i < ViewLights.Length; i++) ViewLights[i].SetActive(i == (int)v.View);
        }
        // Compared by reference, so picking another run triggers it. It comes before the marker,
        // so the trace is drawn before its coordinates are first asked for.
        if (!ghostShown || !ReferenceEquals(shownGhost, Director.Ghost)) Ghost(tl);
        Inputs(m.Input);
        if (Trace != null)
        {
            // Both are fractions of the graph, used directly as anchors; distance gives the place
            // along the course and speed the height.
            float x = Trace.XOf(m.Distance), y = Trace.YOf(m.Speed);
            if (Marker != null && Marker.AnchorMin.X != x)
            {
                Marker.AnchorMin = new Vector2(x, 0f);
                Marker.AnchorMax = new Vector2(x, 1f);
            }
            if (Dot != null && (Dot.AnchorMin.X != x || Dot.AnchorMin.Y != y)) Dot.AnchorMin = Dot.AnchorMax = new Vector2(x, y);
        }
    }

    private void Check()
    {
        var state = Director!.CheckState;
        // Everything below runs once per change of state, which also keeps the refusal from being
        // logged every frame.
        if (shownCheck == state) return;
        shownCheck = state;
        CheckCard?.SetActive(state != RunCheckState.Passed);
        CheckBack?.SetActive(state == RunCheckState.Refused);
        if (CheckTitle != null) CheckTitle.Content = MenuKit.Tr(state == RunCheckState.Refused ? "This run cannot be watched" : "Checking the run…");
        if (CheckMessage != null)
            CheckMessage.Content = state == RunCheckState.Refused
                ? Sentence(Director.check)
                : MenuKit.Tr("It is driven again from its recorded inputs, to be sure it is what it says.");
        if (state == RunCheckState.Refused) Log.Warning($"Replay refused: the run {Director.check?.Message}.");
    }

    // "Driven again from its recorded inputs, it departs from the run at step …", or why it was not driven at all.
    private static string Sentence(RunCheck? check)
    {
        string why = check?.Message ?? "";
        // Catches a missing check as well as an empty message, so the indexing and the
        // null-forgiving access below are sound.
        if (why.Length == 0) return "";
        string end = why.EndsWith('.') ? "" : ".";
        // A replayed run's message continues a sentence, while any other stands alone: "no inputs"
        // becomes "No inputs."
        return check!.Replayed
            ? MenuKit.Tr("Driven again from its recorded inputs, it") + " " + why + end
            : char.ToUpperInvariant(why[0]) + why[1..] + end;
    }

    private void Ghost(RunTimeline main)
    {
        ghostShown = true;
        shownGhost = Director!.Ghost;
        var g = shownGhost;
        if (GhostLine != null) GhostLine.Content = g is null ? MenuKit.Tr("No ghost") : g.Label;
        if (GhostTime != null) GhostTime.Content = g is null ? "" : TimeText.Format(ReplayTexts.TimeFormat, g.Run.FinishTime);
        // Without a trace there are no coloured curves, so the legend is left alone too.
        if (Trace is null) return;
        // Against the ghost riding, or else the best run kept.
        var against = g ?? Director.BestOther();
        var other = against is null ? null : Director.TimelineOf(against);
        var colour = against is { Pacer: true } ? GhostModel.PacerWash : GhostModel.Wash;
        // The other timeline is null when no run is left to compare with; the legend then names
        // only this run.
        Trace.Draw(main, UiTheme.Text, other, colour, UiTheme.Edge);
        if (Legend != null)
            Legend.Content = $"<color={Hex(UiTheme.Text)}>{MenuKit.Tr("This run")}</color>"
                + (against is null ? "" : $"   <color={Hex(colour)}>{against.Label}</color>");
    }

    private void Inputs(in StepInput input)
    {
        float h = Math.Clamp(input.Horizontal, -1f, 1f);
        if (Steer != null && h != shownSteer)
        {
            shownSteer = h;
            // The fill grows from the middle towards the side steered: -0.4 spans 0.3 to 0.5, 0.4
            // spans 0.5 to 0.7, and 0 has no width.
            Steer.AnchorMin = new Vector2(h < 0f ? 0.5f + 0.5f * h : 0.5f, 0f);
            Steer.AnchorMax = new Vector2(h > 0f ? 0.5f + 0.5f * h : 0.5f, 1f);
        }
        // One axis carries both pedals, so at most one bar is filled: 0.7 is throttle 0.7 and
        // brake 0, -0.3 is throttle 0 and brake 0.3.
        float gas = Math.Clamp(input.Vertical, 0f, 1f), stop = Math.Clamp(-input.Vertical, 0f, 1f);
        if (Throttle != null && gas != shownThrottle)
        {
            shownThrottle = gas;
            Throttle.AnchorMax = new Vector2(gas, 1f);
        }
        if (Brake != null && stop != shownBrake)
        {
            shownBrake = stop;
            Brake.AnchorMax = new Vector2(stop, 1f);
        }
        // The input is a number, and only a value above one half counts as pulled.
        bool hand = input.Jump > 0.5f;
        if (Handbrake != null && shownHandbrake != hand)
        {
            shownHandbrake = hand;
            Handbrake.Color = hand ? UiTheme.Accent : UiTheme.TextMuted.WithAlpha(0.5f);
        }
    }

    /// <summary>
    /// Gives the six-digit form the legend's colour tags use; alpha is dropped.
    /// </summary>
    private static string Hex(Color c) => "#" + Byte(c.R).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.G).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.B).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 gives 128, or 80 in hex. The
    /// clamp keeps colours outside 0 to 1 at two digits.
    /// </summary>
    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
