using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Game.Settings;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Races;

/// <summary>
/// The track's best time on the time-trial HUD, as the record cache held it when the scene
/// loaded ("Best: 01:23:45"); hidden while the track has never been finished.
/// </summary>
public sealed class HudBestTime : Behaviour
{
    public Region Region;

    /// <summary>Track number 1–8 in the region.</summary>
    public int Track;

    /// <summary>A player's track: the key its best time is stored under (the record cache holds the game's tracks only).</summary>
    public string? Key;

    public Text? Label;

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var records = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<TTdata>();
        float best = Key != null ? Prefs.GetFloat(Key, PrefKeys.NoBestTime) : records?.BestTime(Region, Track) ?? PrefKeys.NoBestTime;
        bool any = best < PrefKeys.NoBestTime;
        Object.SetActive(any);
        if (any && Label != null) Label.Content = TimeText.Format(TrackRecordLabel.display, best);
    }
}

/// <summary>
/// The fuel gauge: a bar that shows the fuel left against a full tank, turning red, with the
/// clock and the can, when a quarter of a tank is left, and pulsing in the last five seconds.
/// </summary>
public sealed class FuelGauge : Behaviour
{
    /// <summary>Fuel time that fills the bar, seconds (a full tank; cans can take it further).</summary>
    public float FullTank = 30f;

    /// <summary>Fuel time below which the gauge warns, seconds.</summary>
    public float LowFuel = 7.5f;

    /// <summary>Fuel time below which the warning pulses, seconds.</summary>
    public float Critical = 5f;

    public Image? Fill;
    public Text? Clock;
    public Image? Icon;

    /// <summary>The low-fuel mark ("!" on a disc), shown only while the gauge warns.</summary>
    public SceneObject? LowMark;
    public Text? LowMarkText;

    /// <summary>Whether the gauge shows the low-fuel warning.</summary>
    public bool Warning { get; private set; }

    protected override void OnLateUpdate()
    {
        var fuel = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<FuelTimeController>();
        if (fuel is null || Fill is null) return;
        // Before the start the clock has not been filled yet: show a full tank.
        float left = fuel.Enabled ? fuel.timer : FullTank;
        Fill.FillAmount = Math.Clamp(left / FullTank, 0f, 1f);
        Warning = fuel.Enabled && left < LowFuel;
        bool safe = DisplaySettings.IsRedGreenSafe(Prefs);
        var normal = SignalPalette.Pick(UiTheme.Accent, Signal.FuelNormal, safe);
        var low = SignalPalette.Pick(UiTheme.Danger, Signal.FuelLow, safe);
        var colour = normal;
        var text = UiTheme.Text;
        if (Warning)
        {
            float pulse = left < Critical ? 0.55f + 0.45f * MathF.Abs(MathF.Sin((float)Time.RealTime * 6f)) : 1f;
            colour = low.WithAlpha(pulse);
            text = low;
        }
        Fill.Color = colour;
        if (Icon != null) Icon.Color = Warning ? low : normal;
        if (Clock != null) Clock.Color = text;
        // Not colour alone: the warning's mark shows beside the clock while fuel is low.
        if (LowMark != null && LowMark.ActiveSelf != Warning) LowMark.SetActive(Warning);
        if (LowMarkText != null && Warning) LowMarkText.Color = low;
    }
}

/// <summary>The checkpoint count under the compass: how many of the track's checkpoints are passed, of all.</summary>
public sealed class CheckpointCounter : Behaviour
{
    /// <summary>Each checkpoint's passed marker, which shows once it is passed.</summary>
    public SceneObject[] Passed = Array.Empty<SceneObject>();

    public Text? Label;

    private int shown = -1;

    /// <summary>Checkpoints passed, as shown.</summary>
    public int Count => shown;

    protected override void OnLateUpdate()
    {
        int n = 0;
        foreach (var p in Passed)
            if (p is { IsDestroyed: false, ActiveSelf: true }) n++;
        if (n == shown || Label is null) return;
        shown = n;
        bool all = n == Passed.Length && n > 0;
        var style = SignalPalette.Of(Signal.AllCheckpoints, Prefs);
        Label.Content = all ? style.Mark + " " + n + "/" + Passed.Length : n + "/" + Passed.Length;
        Label.Color = all ? SignalPalette.Pick(UiTheme.Success, Signal.AllCheckpoints, DisplaySettings.IsRedGreenSafe(Prefs)) : UiTheme.Text;
    }
}

/// <summary>
/// Fades a race HUD away while a card of the menus is up: the start or end panel, so the card
/// stands alone over the world instead of over the clock and targets it repeats, and the pause,
/// help and prompt cards and the publisher's, so nothing of the HUD shows through or around a
/// card; back when the run is driven.
/// </summary>
public sealed class HudBehindPanels : Behaviour
{
    /// <summary>Seconds of real time the fade takes.</summary>
    public float FadeTime = 0.2f;

    public CanvasGroup? Group;

    private ShowPanelsExt? panels;
    private SceneObject? eyeCard, chestCard;

    protected override void OnLateUpdate()
    {
        if (Group is null) return;
        panels ??= Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>();
        if (eyeCard is null && Engine.Objects.Find(Menus.PublisherPanels.CanvasName) is { } publisher)
        {
            eyeCard = publisher.Transform.Find(Menus.PublisherPanels.EyePanelName)?.Object;
            chestCard = publisher.Transform.Find(Menus.PublisherPanels.ChestPanelName)?.Object;
        }
        bool covered = panels != null && (Shows(panels.TTstartpanel) || Shows(panels.TTendpanel) || Shows(panels.FRstartpanel) || Shows(panels.FRendpanel)
            || Shows(panels.pausePanel) || Shows(panels.Infopanel) || Shows(panels.Ratecheck) || Shows(panels.FullAppDisp))
            || Shows(eyeCard) || Shows(chestCard);
        float step = FadeTime > 0f ? Time.UnscaledDeltaTime / FadeTime : 1f;
        Group.Alpha = covered ? MathF.Max(0f, Group.Alpha - step) : MathF.Min(1f, Group.Alpha + step);
        Group.Interactable = !covered;
        Group.BlocksRaycasts = !covered;
    }

    private static bool Shows(SceneObject? panel) => panel is { ActiveSelf: true };
}
