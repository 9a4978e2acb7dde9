/*
 * Builds the pause panel, which also serves as the settings panel in the menus and hubs. The left
 * column holds two groups of exits in the same place, one for races and one for settings, and the
 * PausePanel record returns both. The right column is filled from the top by the row builders for
 * graphics, sound, steering and air control, each given the height of its caption. They wire
 * buttons, sliders and toggles to the components that change a setting, and hand over the lights
 * that show the choice. Quality and AudioLevels are created here, while AirControl is only given
 * its lights and must exist already.
 */
using System.Numerics;
using Dustline.Content.Audio;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using Dustline.Game.Settings;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

public sealed partial class MenuObject
{
    public const string PauseExitName = "PauseExit";
    public const string SettingsExitName = "SettingsExit";
    public const string ResumeButtonName = "ResumeButton";
    public const string RestartButtonName = "RestartButton";
    public const string ExitButtonName = "ExitButton";
    public const string DoneButtonName = "DoneButton";
    public const string StandardButtonName = "StandardQualityButton";
    public const string HighButtonName = "HighQualityButton";
    public const string HighestButtonName = "HighestQualityButton";
    public const string MusicSliderName = "MusicSlider";
    public const string EffectsSliderName = "EffectsSlider";
    public const string MusicMuteName = "MusicMute";
    public const string EffectsMuteName = "EffectsMute";
    public const string TouchButtonName = "TouchSteeringButton";
    public const string TiltButtonName = "TiltSteeringButton";
    public const string AirOnButtonName = "AirControlOnButton";
    public const string AirOffButtonName = "AirControlOffButton";
    public const string AirTiltButtonName = "AirTiltButton";
    public const string AirButtonsButtonName = "AirButtonsButton";

    /// <summary>Highest level of the sound sliders: −(5 ^ 2.7) ≈ −77 dB, all but silent. Right is louder.</summary>
    public const float SliderMaxLevel = 5f;

    /// <summary>The pause panel: in a race the focus goes to Resume, in the menus to Done.</summary>
    private readonly record struct PausePanel(RectTransform Panel, Selectable Resume, Selectable Done, SceneObject PauseExit, SceneObject SettingsExit, DisplaySettingsPanel.Built Display);

    private PausePanel BuildPausePanel()
    {
        var panel = Panel(root, ObjectNames.PauseMenu, Center, Vector2.Zero, new Vector2(1040f, 620f), color: ModalPanel);
        var t = panel.Transform;
        // Not translated as a fixed text, since the title is handed to PauseMenuContext below and
        // depends on where the panel is opened. It shrinks to fit the left column, down to size
        // 24.
        var title = Text(t, "Title", "Paused", UiTheme.TitleSize, TopLeft, new Vector2(36f, -30f), new Vector2(270f, 60f), UiTheme.Text, translate: false);
        title.BestFit = true;
        title.MinSize = 24;
        // A child of the title, so the accent line moves along with it.
        var rule = UiTheme.Place(title.Transform, "Rule", new Vector2(0f, 0f), new Vector2(0f, -6f), new Vector2(48f, 4f));
        rule.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });

        // The exits, in the left column: the race's in levels, the settings' in the menus and hubs.
        // Five exits and the display button share the column: 54 px buttons, 64 apart.
        var size = new Vector2(268f, 54f);
        // Holds five buttons: the last starts 4 * 64 = 256 down and is 54 high, which makes 310.
        // The group thus ends 438 below the panel's top, 10 above the display button at 448; a
        // sixth exit would run into that button.
        var pauseExit = Group(t, PauseExitName, TopLeft, new Vector2(36f, -128f), new Vector2(268f, 310f));
        var resume = MenuKit.Button(pauseExit.Transform, ResumeButtonName, "Resume", ButtonKind.Primary, TopLeft, Vector2.Zero, size, MenuArt.Play, alignLeft: true)
            .OnClick(Pause.UnPause);
        // A scene that holds no RunRestart is loaded again instead. Only that second way goes
        // through Leave, as the first stays in the scene.
        var restart = MenuKit.Button(pauseExit.Transform, RestartButtonName, "Restart", ButtonKind.Secondary, TopLeft, new Vector2(0f, -64f), size, MenuArt.Retry, alignLeft: true)
            .OnClick(() =>
            {
                // The race's own restart, as R does it: at once, waiting for the first input.
                if (engine.Objects.FindFirst<Dustline.Game.Race.RunRestart>() is { } run) run.Restart();
                else Leave(Loader.LoadCurrentScene);
            });
        var exit = MenuKit.Button(pauseExit.Transform, ExitButtonName, "Exit to hub", ButtonKind.Secondary, TopLeft, new Vector2(0f, -128f), size, MenuArt.Back, alignLeft: true)
            .OnClick(() => Leave(() =>
            {
                // The kind of scene is read when the action runs, not when the panel is built. A
                // time trial returns to its track list and every other kind to the context scene.
                if (GameScenes.KindOf(engine.Scenes.ActiveIndex) == SceneKind.TimeTrial) Loader.LoadTTContext();
                else Loader.LoadContextScene();
            }));
        // Photo mode, in every race; then practice from a checkpoint, in time trials only.
        Replay.ReplayMenus.PausePhotoButton(pauseExit.Transform, new Vector2(0f, -192f), size);
        // The practice panel is made first because the pause button on the next line needs it as
        // its target.
        var (practice, _) = Replay.ReplayMenus.PracticeModal(this, t, currentTrack: true);
        Replay.ReplayMenus.PauseButton(pauseExit.Transform, new Vector2(0f, -256f), size, practice);
        // Lies exactly over the race's exits, so only one of the two groups may be on. It starts
        // switched off below, which leaves the panel in its race form until something switches the
        // groups.
        var settingsExit = Group(t, SettingsExitName, TopLeft, new Vector2(36f, -128f), new Vector2(268f, 54f));
        // One button ends both uses of the panel: it lifts the pause and also puts the settings
        // away.
        var done = MenuKit.Button(settingsExit.Transform, DoneButtonName, "Done", ButtonKind.Primary, TopLeft, Vector2.Zero, size, MenuArt.Back, alignLeft: true)
            .OnClick(Pause.UnPause, Panels.ContextHideSettingsMenu);
        // Collected together with the Done button of the display settings, which is added further
        // down.
        mainMenuBacks.Add(done);
        settingsExit.Object.SetActive(false);
        // Restart is handed over as an object, which can be switched off, and Exit as a rectangle
        // and a label, which can be moved and renamed.
        panel.Object.AddComponent(new PauseMenuContext
        {
            Title = title,
            Restart = restart.Object,
            Exit = exit.Rect,
            ExitLabel = exit.Transform.Find("Label")!.Object.GetComponent<Text>(),
        });
        Text(t, "Hint", "Esc closes this panel", UiTheme.CaptionSize, BottomLeft, new Vector2(38f, 30f), new Vector2(268f, 24f), UiTheme.TextMuted);
        var version = Text(t, DisplaySettingsPanel.VersionName, "", UiTheme.CaptionSize, BottomLeft, new Vector2(38f, 56f), new Vector2(268f, 24f), UiTheme.TextMuted, translate: false);
        version.Object.AddComponent(new VersionLabel { Label = version });

        var divider = UiTheme.Place(t, "Divider", TopLeft, new Vector2(336f, -36f), new Vector2(2f, 548f));
        // Only decoration, so it takes no pointer input.
        divider.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });

        // The settings column starts at 372 and is 632 wide, so it ends at 1004 and leaves the
        // same margin of 36 as the left side. The rows below are laid out to fill those 632 units.
        var settings = Group(t, "Settings", TopLeft, new Vector2(372f, -30f), new Vector2(632f, 560f));
        var s = settings.Transform;
        // Each height is that of a row's caption, with the controls 34 below it. Graphics
        // therefore ends at -10 - 34 - 50 = -94 and the sound caption follows at -118. A taller
        // row means moving every row after it.
        var graphicsFirst = BuildGraphicsRow(s, -10f);
        BuildSoundRows(s, -118f, panel.Object);
        BuildSteeringRow(s, -282f);
        BuildAirControlRows(s, -390f);
        Replay.ReplayMenus.SettingsRow(s, -516f, t, engine);

        _ = graphicsFirst;
        // Below the exits, in every context, and built last so its page covers the settings: language and readability.
        var display = DisplaySettingsPanel.Build(engine, root, t, new Vector2(36f, -448f), new Vector2(268f, 54f));
        mainMenuBacks.Add(display.Done);
        return new PausePanel(panel, resume, done, pauseExit.Object, settingsExit.Object, display);
    }

    private Button BuildGraphicsRow(Transform s, float y)
    {
        Caption(s, "GraphicsCaption", "GRAPHICS", TopLeft, new Vector2(0f, y), 632f);
        var size = new Vector2(204f, 50f);
        var (standard, lit0) = Segment(s, StandardButtonName, "Standard", TopLeft, new Vector2(0f, y - 34f), size);
        var (high, lit1) = Segment(s, HighButtonName, "High", TopLeft, new Vector2(214f, y - 34f), size);
        var (highest, lit2) = Segment(s, HighestButtonName, "Highest", TopLeft, new Vector2(428f, y - 34f), size);
        // Created before the clicks are wired, because the handlers are bound to this instance.
        // The lights go in the order Standard, High, Highest, matching the buttons.
        Quality = Root.AddComponent(new QualityScript { onLight = lit0, onLight2 = lit1, onLight3 = lit2 });
        standard.OnClick(Quality.StandardQuality);
        high.OnClick(Quality.HighQuality);
        highest.OnClick(Quality.HighestQuality);
        return standard;
    }

    /// <summary>
    /// The panel is passed in only for the component attached at the end; the controls themselves
    /// go under the settings group.
    /// </summary>
    private void BuildSoundRows(Transform s, float y, SceneObject panel)
    {
        Caption(s, "SoundCaption", "SOUND", TopLeft, new Vector2(0f, y), 632f);
        // Built loose at first: it gets its controls and listeners below and is attached to the
        // menu object only when complete, as it may act on them once it is a component.
        var audio = new SetAudioLevels { mainMixer = GameMixer.For(engine) };
        (Slider Slider, Toggle Mute, SceneObject Fake, SceneObject Handle) Row(string label, string sliderName, string muteName, float rowY)
        {
            Text(s, sliderName + "Label", label, UiTheme.BodySize - 2, TopLeft, new Vector2(0f, rowY), new Vector2(150f, 50f), UiTheme.Text);
            // The slider holds a level from 0 to SliderMaxLevel and starts at 0, the loudest; a
            // stored level is applied later, not here.
            var slider = UiTheme.Slider(s, sliderName, 0f, SliderMaxLevel, 0f);
            var srt = slider.Rect;
            srt.AnchorMin = srt.AnchorMax = srt.Pivot = TopLeft;
            srt.AnchoredPosition = new Vector2(150f, rowY);
            srt.SizeDelta = new Vector2(300f, 50f);
            // A low level is loud: the handle runs right to left, and the track is lit up to the handle.
            slider.Direction = SliderDirection.RightToLeft;
            // A key press moves a twentieth of the range, so 20 presses lead from loudest to
            // quietest.
            slider.KeyboardStep = 0.25f;
            // The colours are swapped on purpose: the track has the accent colour and the fill is
            // dark, because the fill grows from the right end with the level. At level 1 the
            // handle stands four fifths of the way along, with the part to its left lit; at level
            // 5 the dark fill covers it all.
            var lit = srt.Transform.Find("Track")!.Object.GetComponent<Image>()!;
            lit.Color = UiTheme.Accent;
            var unlit = new Color(0.24f, 0.25f, 0.28f);
            srt.Transform.FindDeep("Fill")!.Object.GetComponent<Image>()!.Color = unlit;
            var area = srt.Transform.FindDeep("Handle Area")!;
            // A grey disc at the left end of the handle's path, which is the quiet end. It stands
            // in for the real handle while the sound is muted, so both objects are returned to the
            // caller.
            var fake = UiTheme.Place(area, "MutedHandle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
            fake.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.TextMuted, RaycastTarget = false });
            // Gets both colours, so that it can darken the track for a muted sound and light it
            // again afterwards.
            slider.Object.AddComponent(new MutedSliderLook { MutedHandle = fake.Object, Lit = lit, LitColor = UiTheme.Accent, UnlitColor = unlit });
            var mute = UiTheme.Toggle(s, muteName, "Mute", false);
            var mrt = mute.Rect;
            mrt.AnchorMin = mrt.AnchorMax = mrt.Pivot = TopLeft;
            mrt.AnchoredPosition = new Vector2(470f, rowY);
            mrt.SizeDelta = new Vector2(162f, 50f);
            Translate(mrt.Transform.Find("Label")!.Object.GetComponent<Text>()!);
            // Direction, size and colours have changed since the slider was made, so handle and
            // fill are placed again before the row is returned.
            slider.UpdateVisuals();
            return (slider, mute, fake.Object, slider.HandleRect!.Object);
        }
        // The two rows stand 58 apart, which leaves 8 between controls that are 50 high.
        var music = Row("Music", MusicSliderName, MusicMuteName, y - 34f);
        var effects = Row("Effects", EffectsSliderName, EffectsMuteName, y - 92f);
        audio.sliderMusiclvl = music.Slider;
        audio.sliderSfxlvl = effects.Slider;
        audio.Mustog = music.Mute;
        audio.Sfxtog = effects.Mute;
        audio.MusFake = music.Fake;
        audio.MusHandle = music.Handle;
        audio.SfxFake = effects.Fake;
        audio.SfxHandle = effects.Handle;
        // The panel's own wiring, in place before the settings' first check runs.
        music.Slider.OnValueChanged.AddListener(audio.SetMusicLevel);
        effects.Slider.OnValueChanged.AddListener(audio.SetSfxLevel);
        // The toggle's new state is dropped because MuteMus takes no argument; the audio component
        // was given the toggles themselves above.
        music.Mute.OnValueChanged.AddListener(_ => audio.MuteMus());
        effects.Mute.OnValueChanged.AddListener(_ => audio.MuteSfx());
        // On the menu object, which is always on, so the stored levels apply from the start.
        AudioLevels = Root.AddComponent(audio);
        // Attached to the pause panel and not to the menu object, so it follows the panel being
        // opened and closed, unlike the audio component.
        panel.AddComponent(new SoundControlsReveal { Controls = new[] { music.Slider.Object, effects.Slider.Object, music.Mute.Object, effects.Mute.Object } });
    }

    private void BuildSteeringRow(Transform s, float y)
    {
        Caption(s, "SteeringCaption", "STEERING", TopLeft, new Vector2(0f, y), 632f);
        // Two segments of 311 and a gap of 10 fill the column's 632.
        var size = new Vector2(311f, 50f);
        var (touch, touchLit) = Segment(s, TouchButtonName, "On-screen buttons", TopLeft, new Vector2(0f, y - 34f), size);
        var (tilt, tiltLit) = Segment(s, TiltButtonName, "Tilt to steer", TopLeft, new Vector2(321f, y - 34f), size);
        touch.OnClick(Controls.SetTouch);
        tilt.OnClick(Controls.SetTilt);
        // Both indicators name the touch scheme as the default, so with nothing stored the light
        // belongs to the touch button alone. Giving each its own scheme as default would light
        // both.
        touch.Object.AddComponent(new StoredChoiceIndicator { Key = PrefKeys.TurnControls, Value = ControlSwitcher.TouchScheme, Default = ControlSwitcher.TouchScheme, Indicator = touchLit });
        tilt.Object.AddComponent(new StoredChoiceIndicator { Key = PrefKeys.TurnControls, Value = ControlSwitcher.TiltScheme, Default = ControlSwitcher.TouchScheme, Indicator = tiltLit });
    }

    private void BuildAirControlRows(Transform s, float y)
    {
        Caption(s, "AirCaption", "AIR CONTROL", TopLeft, new Vector2(0f, y), 632f);
        var size = new Vector2(150f, 50f);
        // Four segments in two pairs: On and Off choose whether the car can be turned in flight,
        // Tilt and Buttons choose how. The gap between the pairs is 12 instead of 10, so the last
        // one starts at 482 and ends at 632.
        var (on, onLit) = Segment(s, AirOnButtonName, "On", TopLeft, new Vector2(0f, y - 34f), size);
        var (off, offLit) = Segment(s, AirOffButtonName, "Off", TopLeft, new Vector2(160f, y - 34f), size);
        var (tilt, tiltLit) = Segment(s, AirTiltButtonName, "Tilt", TopLeft, new Vector2(322f, y - 34f), size);
        var (buttons, buttonsLit) = Segment(s, AirButtonsButtonName, "Buttons", TopLeft, new Vector2(482f, y - 34f), size);
        Caption(s, "AirHint", "Turn the car in flight: by tilting, or with the steering and throttle.", TopLeft, new Vector2(0f, y - 94f), 632f);
        // The numbering of the lights starts with Off, not with On, so these three must not be
        // matched to the buttons by position.
        AirControl.onLight1 = offLit;
        AirControl.onLight2 = tiltLit;
        AirControl.onLight3 = buttonsLit;
        on.OnClick(AirControl.AirtiltON);
        off.OnClick(AirControl.AirtiltOFF);
        // The handlers' names do not tell the choices apart: ONE belongs to Tilt and TWO to
        // Buttons.
        tilt.OnClick(AirControl.AirPrefONE);
        buttons.OnClick(AirControl.AirPrefTWO);
        // The air control keeps no light for "on": it is on whenever the stored switch says so.
        on.Object.AddComponent(new StoredChoiceIndicator { Key = PrefKeys.AirTilt, Value = 1, Default = 1, Indicator = onLit });
        // Sits on the On button beside its own indicator, but is given the lights of the other
        // three segments.
        on.Object.AddComponent(new AirControlMenuLights { Off = offLit, Tilt = tiltLit, Buttons = buttonsLit });
    }
}
