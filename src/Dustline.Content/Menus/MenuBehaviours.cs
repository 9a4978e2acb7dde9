using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>Lights an indicator while a stored setting holds one value (a choice whose component keeps no indicators).</summary>
public sealed class StoredChoiceIndicator : Behaviour
{
    /// <summary>The preference key read.</summary>
    public string Key = "";

    /// <summary>The value that lights the indicator.</summary>
    public int Value;

    /// <summary>What an absent key reads as.</summary>
    public int Default;

    /// <summary>The object shown while the setting holds <see cref="Value"/>.</summary>
    public SceneObject? Indicator;

    protected override void OnLateUpdate()
    {
        bool on = Prefs.GetInt(Key, Default) == Value;
        if (Indicator != null && Indicator.ActiveSelf != on) Indicator.SetActive(on);
    }
}

/// <summary>
/// Lights the air-control indicators from the stored settings where there is no car (the main
/// menu): the settings component switches them only beside a car, yet the panel should still show
/// what is chosen.
/// </summary>
public sealed class AirControlMenuLights : Behaviour
{
    /// <summary>Shown while air control is off.</summary>
    public SceneObject? Off;

    /// <summary>Shown while air control is on with tilt input.</summary>
    public SceneObject? Tilt;

    /// <summary>Shown while air control is on with button input.</summary>
    public SceneObject? Buttons;

    protected override void OnLateUpdate()
    {
        if (Engine.Objects.FindWithTag(Tags.Player) != null) return;
        // The same defaults the car's settings read after their first frame.
        int air = Prefs.GetInt(PrefKeys.AirTilt, 1);
        int pref = Prefs.GetInt(PrefKeys.AirPref, 0);
        if (air != 0 && air != 1) return;
        Show(Off, air == 0);
        Show(Tilt, air == 1 && pref == 0);
        Show(Buttons, air == 1 && pref == 1);
    }

    private static void Show(SceneObject? light, bool on)
    {
        if (light != null && light.ActiveSelf != on) light.SetActive(on);
    }
}

/// <summary>
/// Keeps a sound slider's lit track in step with its knob: while the group is muted the stand-in
/// knob sits at the silent end, so nothing of the track may read as a level.
/// </summary>
public sealed class MutedSliderLook : Behaviour
{
    /// <summary>The stand-in knob the audio settings show while the group is muted.</summary>
    public SceneObject? MutedHandle;

    /// <summary>The part of the slider lit from the loud end up to the knob.</summary>
    public Image? Lit;

    public Color LitColor;

    /// <summary>The colour of the track beyond the knob.</summary>
    public Color UnlitColor;

    protected override void OnEnable() => Apply();

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (Lit is null || MutedHandle is null) return;
        var color = MutedHandle.ActiveSelf ? UnlitColor : LitColor;
        if (Lit.Color != color) Lit.Color = color;
    }
}

/// <summary>
/// Brings the sound settings' sliders and switches back each time the settings open (the audio
/// settings hide them whenever they load the stored levels).
/// </summary>
public sealed class SoundControlsReveal : Behaviour
{
    /// <summary>The music and effects sliders and their mute switches.</summary>
    public SceneObject?[] Controls = Array.Empty<SceneObject?>();

    protected override void OnEnable()
    {
        foreach (var c in Controls) c?.SetActive(true);
    }
}

/// <summary>
/// After every scene load, enables only the end panel's result evaluator of the track being
/// loaded, so that exactly that one judges the next finish.
/// </summary>
public sealed class TrackEvaluatorSelector : Behaviour
{
    /// <summary>The end panel's 24 evaluators.</summary>
    public TrackResultEvaluator[] Evaluators = Array.Empty<TrackResultEvaluator>();

    protected override void OnCreate() => Select(Engine.Scenes.ActiveIndex);

    protected override void OnSceneLoaded(int buildIndex) => Select(buildIndex);

    /// <summary>The evaluator of a scene, or null outside the tracks.</summary>
    public TrackResultEvaluator? For(int buildIndex)
    {
        foreach (var e in Evaluators)
            if (e.SceneIndex == buildIndex) return e;
        return null;
    }

    private void Select(int buildIndex)
    {
        foreach (var e in Evaluators) e.Enabled = e.SceneIndex == buildIndex;
    }
}

/// <summary>
/// The pause panel's words and exits for the scene it opens in: "Settings" in the main menu and
/// the hubs, "Paused" elsewhere; a restart only in a race; the exit leads to the track list from
/// a track and to the world's hub from anywhere else.
/// </summary>
public sealed class PauseMenuContext : Behaviour, Game.Settings.ILanguageListener
{
    public void OnLanguageChanged() => OnEnable();

    public Text? Title;
    public SceneObject? Restart;
    public RectTransform? Exit;
    public Text? ExitLabel;

    /// <summary>Where the exit sits below Resume, with and without a restart between them (canvas units).</summary>
    public float ExitBelowRestart = -128f, ExitBelowResume = -64f;

    protected override void OnEnable()
    {
        int scene = Engine.Scenes.ActiveIndex;
        var kind = GameScenes.KindOf(scene);
        bool race = kind is SceneKind.TimeTrial or SceneKind.FuelRun or SceneKind.FreeRun;
        if (Title != null) Title.Content = MenuKit.Tr(Game.Menus.ShowPanelsExt.IsMenuOrHub(scene) ? "Settings" : "Paused");
        Restart?.SetActive(race);
        if (Exit != null) Exit.AnchoredPosition = new System.Numerics.Vector2(Exit.AnchoredPosition.X, race ? ExitBelowRestart : ExitBelowResume);
        // A player's track goes back to where it was opened from: the editor, or their tracks.
        string exit = GameScenes.IsCustomTrack(scene) ? Editor.PlayerTracks.For(Engine).TestDrive ? "Back to the editor" : "My tracks"
            : kind == SceneKind.TimeTrial ? "Track list" : "Exit to hub";
        if (ExitLabel != null) ExitLabel.Content = MenuKit.Tr(exit);
    }
}

/// <summary>
/// The time-trial start and end panels' words: the track's name and targets, the record, and on
/// the end panel the finish time with a note when it beats the record. Filled each time the panel opens.
/// </summary>
public sealed class TrackBriefing : Behaviour, Game.Settings.ILanguageListener
{
    public void OnLanguageChanged() => OnEnable();

    public Text? TrackName;
    public Text? WorldName;
    public Text? Gold, Silver, Bronze;
    public Text? Best;

    /// <summary>End panel only: the finish time, and the note shown when it beats the record.</summary>
    public Text? FinishTime;
    public SceneObject? NewRecord;

    protected override void OnEnable()
    {
        var track = MenuTracks.Current(Engine);
        if (track is not { } t) return;
        // A player's track goes by its name alone; its targets come with its validation.
        if (TrackName != null) TrackName.Content = t.Custom != null ? t.Name : string.Format(MenuKit.Tr("Track {0}"), t.Number) + " · " + MenuKit.Tr(t.Name);
        if (WorldName != null) WorldName.Content = MenuKit.Tr(WorldTexts.Name(t.Region)).ToUpperInvariant();
        string Target(float time) => t.HasTargets ? TimeText.Format("{0:00}:{1:00}:{2:00}", time) : "--:--:--";
        if (Gold != null) Gold.Content = Target(t.Gold);
        if (Silver != null) Silver.Content = Target(t.Silver);
        if (Bronze != null) Bronze.Content = Target(t.Bronze);
        var records = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<TTdata>();
        float best = t.Custom != null ? Prefs.GetFloat(t.Ref.BestTimeKey, PrefKeys.NoBestTime) : records?.BestTime(t.Region, t.Number) ?? PrefKeys.NoBestTime;
        // On the end panel a first finish is its own record: "New record!" says so, and "No record
        // yet" under it would read as if the run had not counted.
        if (Best != null)
            Best.Content = best < PrefKeys.NoBestTime ? TimeText.Format(TrackRecordLabel.display, best)
                : FinishTime != null ? "" : MenuKit.Tr("No record yet");
        var timer = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<TTender>();
        if (FinishTime != null && timer != null) FinishTime.Content = TimeText.Format("{0:00}:{1:00}:{2:00}", timer.Ttimer);
        NewRecord?.SetActive(timer != null && timer.Ttimer < best);
    }
}

/// <summary>Hides the end panel's "next track" after the last track of a world, where there is no next one.</summary>
public sealed class NextTrackAvailability : Behaviour
{
    public SceneObject? Next;

    protected override void OnEnable() =>
        Next?.SetActive(GameScenes.TrackOf(Engine.Scenes.ActiveIndex) is >= 1 and < GameScenes.TracksPerRegion);
}

/// <summary>A world's gold medals so far, "Gold medals: 3 / 8", read from the record cache each time it is shown.</summary>
public sealed class WorldMedalCount : Behaviour, Game.Settings.ILanguageListener
{
    public void OnLanguageChanged() => OnEnable();

    public Region Region;
    public Text? Label;

    /// <summary>The English format; translated when shown.</summary>
    public string Format = "Gold medals: {0} / {1}";

    /// <summary>Which medal is counted (3 gold, 2 silver and better, 1 any).</summary>
    public int AtLeast = 3;

    protected override void OnEnable()
    {
        if (Label is null) return;
        var records = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<TTdata>();
        int count = 0;
        for (int track = 1; track <= GameScenes.TracksPerRegion; track++)
            if ((records?.Medal(Region, track) ?? 0) >= AtLeast) count++;
        Label.Content = string.Format(MenuKit.Tr(Format), count, GameScenes.TracksPerRegion);
    }
}

/// <summary>A world's fuel-run record, "Best score: 1200", from the record cache each time it is shown.</summary>
public sealed class FuelRecordLabel : Behaviour, Game.Settings.ILanguageListener
{
    public void OnLanguageChanged() => OnEnable();

    public Region Region;
    public Text? Label;

    protected override void OnEnable()
    {
        if (Label is null) return;
        var records = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<FRdata>();
        float best = Region switch
        {
            Region.Desert => records?.DSFR ?? 0f,
            Region.Arctic => records?.ACFR ?? 0f,
            Region.Moon => records?.MOFR ?? 0f,
            _ => 0f,
        };
        Label.Content = best > 0f
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuKit.Tr("Best score: {0}"), best)
            : MenuKit.Tr("Collect fuel, beat the clock");
    }
}

/// <summary>
/// A text made of translated parts, joined by a middle dot ("Desert · Time trials"), or one
/// translated format filled with a number ("Track {0}"); written when the object is created.
/// </summary>
public sealed class JoinedTitle : Behaviour, Game.Settings.ILanguageListener
{
    public void OnLanguageChanged() => OnCreate();

    /// <summary>The English parts, each translated.</summary>
    public string[] Parts = Array.Empty<string>();

    /// <summary>Filled into the parts' "{0}", when set.</summary>
    public int? Number;

    /// <summary>Upper-case the result (captions).</summary>
    public bool Upper;

    public Text? Label;

    protected override void OnCreate()
    {
        if (Label is null) return;
        var parts = new string[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var part = MenuKit.Tr(Parts[i]);
            parts[i] = Number is int n ? string.Format(System.Globalization.CultureInfo.InvariantCulture, part, n) : part;
        }
        var text = string.Join(" · ", parts);
        Label.Content = Upper ? text.ToUpperInvariant() : text;
    }
}

/// <summary>The name of the world the active scene belongs to, upper-cased, written each time it is shown.</summary>
public sealed class SceneWorldName : Behaviour, Game.Settings.ILanguageListener
{
    public void OnLanguageChanged() => OnEnable();

    public Text? Label;

    protected override void OnEnable()
    {
        if (Label is null) return;
        var region = GameScenes.RegionOf(Engine.Scenes.ActiveIndex);
        Label.Content = MenuKit.Tr(WorldTexts.Name(region)).ToUpperInvariant();
    }
}

/// <summary>
/// Keeps the on-screen pause and resume buttons matching the pause once a scene has put them on
/// screen: the pause button while running, the resume button while paused (also when Escape paused).
/// </summary>
public sealed class PauseIconSync : Behaviour
{
    public Game.Menus.Pause2? Pause;
    public SceneObject? PauseIcon, UnPauseIcon;

    protected override void OnLateUpdate()
    {
        if (Pause is null || PauseIcon is null || UnPauseIcon is null) return;
        if (!PauseIcon.ActiveSelf && !UnPauseIcon.ActiveSelf) return;
        bool paused = Pause.IsPaused;
        if (PauseIcon.ActiveSelf == paused) PauseIcon.SetActive(!paused);
        if (UnPauseIcon.ActiveSelf != paused) UnPauseIcon.SetActive(paused);
    }
}

/// <summary>
/// Shows a picture painted on a worker once it is ready, without the frame ever waiting for it:
/// at once if it is ready when the panel opens, else fading in as it arrives.
/// </summary>
public sealed class PictureWhenReady : Behaviour
{
    /// <summary>How long a picture that arrives while in view takes to fade in, seconds.</summary>
    public const float FadeSeconds = 0.25f;

    public Task<Sprite>? Picture;

    /// <summary>The image that shows it, kept switched off until then.</summary>
    public Image? Image;

    private float fade = -1f;

    protected override void OnEnable()
    {
        if (Image is null || Image.Sprite != null || Picture is not { IsCompletedSuccessfully: true } ready) return;
        Image.Sprite = ready.Result;
        Image.Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (Image is null) return;
        if (fade >= 0f)
        {
            fade = MathF.Min(1f, fade + Engine.Time.UnscaledDeltaTime / FadeSeconds);
            Image.Color = Image.Color.WithAlpha(fade);
            if (fade >= 1f) fade = -1f;
            return;
        }
        if (Image.Sprite != null || Picture is not { IsCompleted: true } done) return;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Once("picture-failed:" + Object.Name, LogLevel.Error, $"{this}: its picture could not be painted: {done.Exception?.GetBaseException().Message}");
            return;
        }
        Image.Sprite = done.Result;
        Image.Color = Image.Color.WithAlpha(0f);
        Image.Enabled = true;
        fade = 0f;
    }
}

/// <summary>
/// Once a world's card is pointed at or focused, that world's ground is made (or read from the
/// cache) on workers, so the hub a click then opens does not stop to make it; a world nobody
/// points at costs nothing.
/// </summary>
public sealed class PrepareWorldWhenPointedAt : Behaviour
{
    public Content.Worlds.WorldBuilder? World;

    public Selectable? Card;

    private bool asked;

    protected override void OnEnable() => asked = false;

    protected override void OnUpdate()
    {
        if (asked || World is null || Card is null) return;
        if (!Card.IsHovered && !Card.IsFocused && !Card.IsPressed) return;
        asked = true;
        World.Prepare();
    }
}
