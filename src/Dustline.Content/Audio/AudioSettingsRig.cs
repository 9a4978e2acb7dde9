using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Settings;

namespace Dustline.Content.Audio;

/// <summary>
/// The audio settings with their controls bound the way the options panel binds them: each
/// slider's change sets its level, each toggle's change flips its mute. The controls start
/// hidden; whatever shows the options brings them out. Until the options panel exists, scenes
/// that want the stored levels applied (the test ground) use this.
/// </summary>
public static class AudioSettingsRig
{
    /// <summary>Builds the controls under <paramref name="parent"/> and the settings component on it.</summary>
    public static SetAudioLevels Build(SceneObject parent, float sliderMax = 5f)
    {
        var engine = parent.Engine;
        Slider NewSlider(string name)
        {
            var obj = engine.CreateObject(name, parent.Transform);
            return obj.AddComponent(new Slider { MinValue = 0f, MaxValue = sliderMax });
        }
        Toggle NewToggle(string name) => engine.CreateObject(name, parent.Transform).AddComponent(new Toggle());
        var music = NewSlider("MusicSlider");
        var effects = NewSlider("SfxSlider");
        var musicToggle = NewToggle("MusicToggle");
        var effectsToggle = NewToggle("SfxToggle");

        var settings = new SetAudioLevels
        {
            mainMixer = GameMixer.For(engine),
            sliderMusiclvl = music,
            sliderSfxlvl = effects,
            Mustog = musicToggle,
            Sfxtog = effectsToggle,
            MusFake = engine.CreateObject("MusicFakeHandle", music.Object.Transform),
            MusHandle = engine.CreateObject("MusicHandle", music.Object.Transform),
            SfxFake = engine.CreateObject("SfxFakeHandle", effects.Object.Transform),
            SfxHandle = engine.CreateObject("SfxHandle", effects.Object.Transform),
        };
        // The scene's own wiring, in place before the component's first check runs.
        music.OnValueChanged.AddListener(settings.SetMusicLevel);
        effects.OnValueChanged.AddListener(settings.SetSfxLevel);
        musicToggle.OnValueChanged.AddListener(_ => settings.MuteMus());
        effectsToggle.OnValueChanged.AddListener(_ => settings.MuteSfx());
        return parent.AddComponent(settings);
    }
}
