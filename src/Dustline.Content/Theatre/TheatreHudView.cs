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
    public static readonly string[] SpeedLabels = { "¼×", "½×", "1×", "2×", "4×" };

    public TheatreDirector? director;
    public Canvas? canvas;
    public Text? watched, watchedTime, ghostLine, ghostTime;
    public SceneObject[] viewLights = Array.Empty<SceneObject>();
    public Text? clock, total, speed, step, speedNow, legend;
    public Slider? timeline;
    public Image? playIcon;
    public RectTransform? steer, throttle, brake;
    public Image? handbrake;
    public SpeedTrace? trace;
    public RectTransform? marker, dot;
    public SceneObject? checkCard, checkBack;
    public Text? checkTitle, checkMessage;

    private readonly TimeTextCache clockText = new();
    private readonly NumberTextCache stepText = new();
    private readonly NumberTextCache speedText = new();
    private string stepFormat = "{0}";
    private string speedFormat = DigiSpeedo.display;
    private TheatreView? shownView;
    private TheatreRun? shownGhost;
    private bool ghostShown;
    private int shownSpeed = -1;
    private bool? shownPlaying;
    private RunCheckState? shownCheck;
    private float shownSteer = float.NaN, shownThrottle = float.NaN, shownBrake = float.NaN;
    private bool? shownHandbrake;

    protected override void OnStart()
    {
        if (director?.timeline is not { } tl) return;
        if (watched != null) watched.Content = director.label;
        if (watchedTime != null) watchedTime.Content = TimeText.Format(ReplayTexts.TimeFormat, tl.Run.FinishTime);
        if (total != null) total.Content = "/ " + TimeText.Format(ReplayTexts.TimeFormat, tl.Duration);
        // One number changes in the step's line; the count is written in once.
        stepFormat = MenuKit.Tr("Step {0} of {1}").Replace("{1}", tl.StepCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        speedFormat = MenuKit.Tr(DigiSpeedo.display);
    }

    protected override void OnLateUpdate()
    {
        if (director?.timeline is not { } tl || director.Playhead is not { } ph) return;
        Check();
        var m = director.Moment;
        if (clock != null) clockText.Write(clock, ReplayTexts.TimeFormat, m.Clock);
        if (step != null) stepText.Write(step, stepFormat, m.Step);
        if (speedNow != null) speedText.Write(speedNow, speedFormat, MathF.Round(m.Speed * Speedo.MphPerMetrePerSecond));
        timeline?.SetValueWithoutNotify((float)ph.Position);
        if (shownPlaying != ph.Playing && playIcon != null)
        {
            shownPlaying = ph.Playing;
            playIcon.Sprite = ph.Playing ? UiArt.PauseIcon : MenuArt.Play;
        }
        if (shownSpeed != ph.SpeedIndex && speed != null)
        {
            shownSpeed = ph.SpeedIndex;
            speed.Content = SpeedLabels[Math.Clamp(ph.SpeedIndex, 0, SpeedLabels.Length - 1)];
        }
        if (director.view is { } v && shownView != v.View)
        {
            shownView = v.View;
            for (int i = 0; i < viewLights.Length; i++) viewLights[i].SetActive(i == (int)v.View);
        }
        if (!ghostShown || !ReferenceEquals(shownGhost, director.Ghost)) Ghost(tl);
        Inputs(m.Input);
        if (trace != null)
        {
            float x = trace.XOf(m.Distance), y = trace.YOf(m.Speed);
            if (marker != null && marker.AnchorMin.X != x)
            {
                marker.AnchorMin = new Vector2(x, 0f);
                marker.AnchorMax = new Vector2(x, 1f);
            }
            if (dot != null && (dot.AnchorMin.X != x || dot.AnchorMin.Y != y)) dot.AnchorMin = dot.AnchorMax = new Vector2(x, y);
        }
    }

    private void Check()
    {
        var state = director!.CheckState;
        if (shownCheck == state) return;
        shownCheck = state;
        checkCard?.SetActive(state != RunCheckState.Passed);
        checkBack?.SetActive(state == RunCheckState.Refused);
        if (checkTitle != null) checkTitle.Content = MenuKit.Tr(state == RunCheckState.Refused ? "This run cannot be watched" : "Checking the run…");
        if (checkMessage != null)
            checkMessage.Content = state == RunCheckState.Refused
                ? Sentence(director.check?.Message ?? "")
                : MenuKit.Tr("It is driven again from its recorded inputs, to be sure it is what it says.");
        if (state == RunCheckState.Refused) Log.Warning($"Replay refused: the run {director.check?.Message}.");
    }

    private static string Sentence(string why) =>
        why.Length == 0 ? "" : MenuKit.Tr("The run") + " " + why + (why.EndsWith('.') ? "" : ".");

    private void Ghost(RunTimeline main)
    {
        ghostShown = true;
        shownGhost = director!.Ghost;
        var g = shownGhost;
        if (ghostLine != null) ghostLine.Content = g is null ? MenuKit.Tr("No ghost") : g.Label;
        if (ghostTime != null) ghostTime.Content = g is null ? "" : TimeText.Format(ReplayTexts.TimeFormat, g.Run.FinishTime);
        if (trace is null) return;
        // Against the ghost riding, or else the best run kept.
        var against = g ?? director.BestOther();
        var other = against is null ? null : director.TimelineOf(against);
        var colour = against is { Pacer: true } ? GhostModel.PacerWash : GhostModel.Wash;
        trace.Draw(main, UiTheme.Text, other, colour, UiTheme.Edge);
        if (legend != null)
            legend.Content = $"<color={Hex(UiTheme.Text)}>{MenuKit.Tr("This run")}</color>"
                + (against is null ? "" : $"   <color={Hex(colour)}>{against.Label}</color>");
    }

    private void Inputs(in StepInput input)
    {
        float h = Math.Clamp(input.Horizontal, -1f, 1f);
        if (steer != null && h != shownSteer)
        {
            shownSteer = h;
            steer.AnchorMin = new Vector2(h < 0f ? 0.5f + 0.5f * h : 0.5f, 0f);
            steer.AnchorMax = new Vector2(h > 0f ? 0.5f + 0.5f * h : 0.5f, 1f);
        }
        float gas = Math.Clamp(input.Vertical, 0f, 1f), stop = Math.Clamp(-input.Vertical, 0f, 1f);
        if (throttle != null && gas != shownThrottle)
        {
            shownThrottle = gas;
            throttle.AnchorMax = new Vector2(gas, 1f);
        }
        if (brake != null && stop != shownBrake)
        {
            shownBrake = stop;
            brake.AnchorMax = new Vector2(stop, 1f);
        }
        bool hand = input.Jump > 0.5f;
        if (handbrake != null && shownHandbrake != hand)
        {
            shownHandbrake = hand;
            handbrake.Color = hand ? UiTheme.Accent : UiTheme.TextMuted.WithAlpha(0.5f);
        }
    }

    private static string Hex(Color c) => "#" + Byte(c.R).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.G).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.B).ToString("X2", CultureInfo.InvariantCulture);

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
