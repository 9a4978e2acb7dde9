using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Game.Settings;

/// <summary>
/// The options panel's sound settings: two level sliders mapped onto the mixer's "musicVol" and
/// "sfxVol" by a power curve (a higher slider is quieter), a mute switch for each, and all four
/// kept in the store. The scene binds each slider's change to <see cref="SetMusicLevel"/> /
/// <see cref="SetSfxLevel"/> and each toggle's to <see cref="MuteMus"/> / <see cref="MuteSfx"/>.
/// </summary>
public sealed class SetAudioLevels : Behaviour
{
    public const string MusicParameter = "musicVol";
    public const string EffectsParameter = "sfxVol";

    /// <summary>Level read for a slider the first time a check finds nothing stored.</summary>
    public const float FirstReadLevel = 4.2f;

    /// <summary>A muted group's parameter, dB.</summary>
    public const float MutedDb = -80f;

    /// <summary>The level curve: a slider level v sets −(v ^ this) dB.</summary>
    public const float CurveExponent = 2.7f;

    /// <summary>The mixer with the exposed parameters "musicVol" and "sfxVol".</summary>
    public AudioMixer? mainMixer;

    /// <summary>Music mute as toggled by <see cref="MuteMus"/>.</summary>
    public bool mutemus;

    /// <summary>Effects mute as toggled by <see cref="MuteSfx"/>.</summary>
    public bool mutesfx;

    /// <summary>Music level slider (a higher level is quieter).</summary>
    public Slider? sliderMusiclvl;

    /// <summary>Effects level slider.</summary>
    public Slider? sliderSfxlvl;

    /// <summary>Music mute toggle.</summary>
    public Toggle? Mustog;

    /// <summary>Effects mute toggle.</summary>
    public Toggle? Sfxtog;

    /// <summary>Dummy handle shown on the music slider while music is muted.</summary>
    public SceneObject? MusFake;

    /// <summary>The music slider's real handle, shown while music plays.</summary>
    public SceneObject? MusHandle;

    /// <summary>Dummy handle shown on the effects slider while effects are muted.</summary>
    public SceneObject? SfxFake;

    /// <summary>The effects slider's real handle, shown while effects play.</summary>
    public SceneObject? SfxHandle;

    /// <summary>Stored music mute ("MusMast") as read at the last check; 1 = muted.</summary>
    public int MusMute { get; private set; }

    /// <summary>Stored effects mute ("SfxMast") as read at the last check; 1 = muted.</summary>
    public int SfxMute { get; private set; }

    /// <summary>The decibels a slider level gives: −(level ^ 2.7).</summary>
    public static float LevelToDb(float level) => -MathF.Pow(level, CurveExponent);

    protected override void OnCreate() => CheckPrefs();

    protected override void OnStart() => CheckPrefs();

    /// <summary>Loads the stored settings into the controls and the mixer (runs on creation and again before the first frame).</summary>
    public void CheckPrefs()
    {
        MusMute = Prefs.GetInt(PrefKeys.MusicMuted, 0);
        SfxMute = Prefs.GetInt(PrefKeys.EffectsMuted, 0);
        if (sliderMusiclvl != null) sliderMusiclvl.Value = Prefs.GetFloat(PrefKeys.MusicLevel, FirstReadLevel);
        if (sliderSfxlvl != null) sliderSfxlvl.Value = Prefs.GetFloat(PrefKeys.EffectsLevel, FirstReadLevel);
        sliderMusiclvl?.OnValueChanged.AddListener(_ => MusChange());
        sliderSfxlvl?.OnValueChanged.AddListener(_ => SfxChange());

        if (MusMute == 1)
        {
            mainMixer?.SetFloat(MusicParameter, MutedDb);
            if (Mustog != null) Mustog.IsOn = true;
            MusFake?.SetActive(true);
            MusHandle?.SetActive(false);
        }
        else
        {
            Prefs.SetInt(PrefKeys.MusicMuted, 0);
            if (sliderMusiclvl != null) sliderMusiclvl.Value = Prefs.GetFloat(PrefKeys.MusicLevel, 0f);
            MusFake?.SetActive(false);
            MusHandle?.SetActive(true);
            if (sliderMusiclvl != null) SetMusicLevel(sliderMusiclvl.Value);
        }

        if (SfxMute == 1)
        {
            mainMixer?.SetFloat(EffectsParameter, MutedDb);
            if (Sfxtog != null) Sfxtog.IsOn = true;
            SfxFake?.SetActive(true);
            SfxHandle?.SetActive(false);
        }
        else
        {
            Prefs.SetInt(PrefKeys.EffectsMuted, 0);
            if (sliderSfxlvl != null) sliderSfxlvl.Value = Prefs.GetFloat(PrefKeys.EffectsLevel, 0f);
            SfxFake?.SetActive(false);
            SfxHandle?.SetActive(true);
            if (sliderSfxlvl != null) SetSfxLevel(sliderSfxlvl.Value);
        }

        sliderMusiclvl?.Object.SetActive(false);
        sliderSfxlvl?.Object.SetActive(false);
        Mustog?.Object.SetActive(false);
        Sfxtog?.Object.SetActive(false);
    }

    /// <summary>Sets "musicVol" to −(level ^ 2.7) dB; nothing is stored.</summary>
    public void SetMusicLevel(float musicLvl) => mainMixer?.SetFloat(MusicParameter, LevelToDb(musicLvl));

    /// <summary>Sets "sfxVol" to −(level ^ 2.7) dB; nothing is stored.</summary>
    public void SetSfxLevel(float sfxLevel) => mainMixer?.SetFloat(EffectsParameter, LevelToDb(sfxLevel));

    /// <summary>Stores the music slider's value (no save).</summary>
    public void MusChange()
    {
        if (sliderMusiclvl != null) Prefs.SetFloat(PrefKeys.MusicLevel, sliderMusiclvl.Value);
    }

    /// <summary>Stores the effects slider's value (no save).</summary>
    public void SfxChange()
    {
        if (sliderSfxlvl != null) Prefs.SetFloat(PrefKeys.EffectsLevel, sliderSfxlvl.Value);
    }

    /// <summary>Mutes the music, or switches it back on at the stored level; saves the store.</summary>
    public void MuteMus()
    {
        bool wasMuted = mutemus;
        mutemus = !mutemus;
        if (wasMuted)
        {
            Prefs.SetInt(PrefKeys.MusicMuted, 0);
            if (sliderMusiclvl != null) sliderMusiclvl.Value = Prefs.GetFloat(PrefKeys.MusicLevel, 0f);
            MusFake?.SetActive(false);
            MusHandle?.SetActive(true);
            if (sliderMusiclvl != null) SetMusicLevel(sliderMusiclvl.Value);
        }
        else
        {
            mainMixer?.SetFloat(MusicParameter, MutedDb);
            Prefs.SetInt(PrefKeys.MusicMuted, 1);
            MusFake?.SetActive(true);
            MusHandle?.SetActive(false);
        }
        Prefs.Save();
    }

    /// <summary>Mutes the effects, or switches them back on at the stored level; saves the store.</summary>
    public void MuteSfx()
    {
        bool wasMuted = mutesfx;
        mutesfx = !mutesfx;
        if (wasMuted)
        {
            Prefs.SetInt(PrefKeys.EffectsMuted, 0);
            if (sliderSfxlvl != null) sliderSfxlvl.Value = Prefs.GetFloat(PrefKeys.EffectsLevel, 0f);
            SfxFake?.SetActive(false);
            SfxHandle?.SetActive(true);
            if (sliderSfxlvl != null) SetSfxLevel(sliderSfxlvl.Value);
        }
        else
        {
            mainMixer?.SetFloat(EffectsParameter, MutedDb);
            Prefs.SetInt(PrefKeys.EffectsMuted, 1);
            SfxFake?.SetActive(true);
            SfxHandle?.SetActive(false);
        }
        Prefs.Save();
    }
}
