/*
 * Checks how the options panel's sliders and toggles drive the audio mixer and the stored
 * preferences. Panel.Build makes the controls, binds their listeners, adds SetAudioLevels last and
 * by default runs one frame, so start-up is over before a test looks at the result. From then on a
 * slider move reaches SetMusicLevel or SetSfxLevel, and a toggle change reaches MuteMus or
 * MuteSfx. Results are read back from the mixer parameters musicVol and sfxVol and from the
 * preference keys. The last test builds a bare component instead, because the first launch of a
 * full panel already stores a level.
 */
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Settings;
using Dustline.Game.State;
using static Dustline.Game.Tests.Audio.AudioFixtures;

namespace Dustline.Game.Tests.Audio;

public class AudioSettingsTests
{
    /// <summary>The options panel's audio controls, bound as the scene binds them, with the settings added last.</summary>
    private sealed class Panel
    {
        public GameEngine Engine = null!;
        public AudioMixer Mixer = null!;
        public SetAudioLevels Levels = null!;
        public Slider Music = null!, Sfx = null!;
        public Toggle MusicToggle = null!, SfxToggle = null!;
        public SceneObject MusFake = null!, MusHandle = null!;
        /// <summary>
        /// Filled by a listener on the music slider, in order of arrival, so a test can see moves
        /// that a later one has overwritten.
        /// </summary>
        public List<float> MusicSliderMoves = new();

        public static Panel Build(PrefStore? prefs = null, bool start = true)
        {
            // Passing a store filled beforehand plays a returning player; with none, an empty
            // in-memory store gives a first launch.
            var p = new Panel { Engine = new GameEngine(prefs ?? PrefStore.InMemory()) };
            p.Mixer = Desk(p.Engine).Mixer;
            var root = p.Engine.CreateObject("Options");
            // The range must reach past 4.2, the level start-up moves to, and past 5.068, where
            // the curve hits −80 dB.
            p.Music = p.Engine.CreateObject("MusicSlider", root.Transform).AddComponent(new Slider { MaxValue = 6f });
            p.Sfx = p.Engine.CreateObject("SfxSlider", root.Transform).AddComponent(new Slider { MaxValue = 6f });
            p.MusicToggle = p.Engine.CreateObject("MusicToggle", root.Transform).AddComponent(new Toggle());
            p.SfxToggle = p.Engine.CreateObject("SfxToggle", root.Transform).AddComponent(new Toggle());
            p.MusFake = p.Engine.CreateObject("MusFake", p.Music.Object.Transform);
            p.MusHandle = p.Engine.CreateObject("MusHandle", p.Music.Object.Transform);
            var levels = new SetAudioLevels
            {
                mainMixer = p.Mixer,
                sliderMusiclvl = p.Music,
                sliderSfxlvl = p.Sfx,
                Mustog = p.MusicToggle,
                Sfxtog = p.SfxToggle,
                MusFake = p.MusFake,
                MusHandle = p.MusHandle,
                SfxFake = p.Engine.CreateObject("SfxFake", p.Sfx.Object.Transform),
                SfxHandle = p.Engine.CreateObject("SfxHandle", p.Sfx.Object.Transform),
            };
            // The recorder is bound before the component exists, so it also catches the moves made
            // during start-up. It counts as a listener too, which is why the music slider ends
            // with one more than the effects slider.
            p.Music.OnValueChanged.AddListener(p.MusicSliderMoves.Add);
            p.Music.OnValueChanged.AddListener(levels.SetMusicLevel);
            p.Sfx.OnValueChanged.AddListener(levels.SetSfxLevel);
            // The new toggle value is dropped: MuteMus flips its own state, so toggle and
            // component agree only while each change of the toggle causes exactly one call.
            p.MusicToggle.OnValueChanged.AddListener(_ => levels.MuteMus());
            p.SfxToggle.OnValueChanged.AddListener(_ => levels.MuteSfx());
            p.Levels = root.AddComponent(levels);
            if (start) p.Engine.RunFrame(Frame);
            return p;
        }
    }

    /// <summary>
    /// The rows fit −(level^2.7), held at −80: 2^2.7 is about 6.50, 3^2.7 about 19.42 and 5^2.7
    /// about 77.13. At 5.068 the power reaches 80, so 6 gives the same result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(2f, -6.50f)]
    [InlineData(3f, -19.42f)]
    [InlineData(4f, -42.22f)]
    [InlineData(4.2f, -48.17f)]
    [InlineData(5f, -77.13f)]
    [InlineData(5.068f, -80f)]
    [InlineData(6f, -80f)]   // past silence the desk holds at −80
    public void TheLevelCurve_MapsASliderLevelToDecibels(float level, float db)
    {
        var p = Panel.Build();

        // Calling the setters directly leaves the sliders out of it, so only the curve is tested;
        // start-up has already run and cannot overwrite the result.
        p.Levels.SetMusicLevel(level);
        p.Levels.SetSfxLevel(level);

        Assert.Equal(db, Db(p.Mixer, "musicVol"), 0.01f);
        Assert.Equal(db, Db(p.Mixer, "sfxVol"), 0.01f);
    }

    [Fact]
    public void FirstLaunch_MovesEachSliderTo4Point2ThenTo0_StoresIt_AndLeavesTwoListenersPerSlider()
    {
        var p = Panel.Build();

        // The whole sequence is compared, so an extra, missing or reordered notification fails
        // even if the slider still ends at 0.
        Assert.Equal(new[] { 4.2f, 0f }, p.MusicSliderMoves);
        // The fallback of −1 tells a stored 0 from a missing key, which would read as −1.
        Assert.Equal((0f, 0f), (p.Engine.Prefs.GetFloat(PrefKeys.MusicLevel, -1f), p.Engine.Prefs.GetFloat(PrefKeys.EffectsLevel, -1f)));
        Assert.Equal((0, 0), (p.Engine.Prefs.GetInt(PrefKeys.MusicMuted, -1), p.Engine.Prefs.GetInt(PrefKeys.EffectsMuted, -1)));
        Assert.Equal((0f, 0f), (Db(p.Mixer, "musicVol"), Db(p.Mixer, "sfxVol")));
        // The scene's own two bindings plus one storing listener from each of the two checks.
        Assert.Equal(2 + 2, p.Music.OnValueChanged.ListenerCount);
        Assert.Equal(1 + 2, p.Sfx.OnValueChanged.ListenerCount);
        Assert.False(p.MusFake.ActiveSelf);
        Assert.True(p.MusHandle.ActiveSelf);
        // Start-up leaves the four controls themselves inactive; MusHandle above still counts as
        // active because ActiveSelf looks at the object's own flag, not at its parents.
        Assert.False(p.Music.Object.ActiveSelf || p.Sfx.Object.ActiveSelf || p.MusicToggle.Object.ActiveSelf || p.SfxToggle.Object.ActiveSelf);

        // A later move is stored (by both storing listeners) and applied.
        p.Music.Value = 3f;
        Assert.Equal(3f, p.Engine.Prefs.GetFloat(PrefKeys.MusicLevel));
        Assert.Equal(-19.42f, Db(p.Mixer, "musicVol"), 0.01f);
    }

    [Fact]
    public void AStoredMute_SilencesTheGroup_ShowsTheDummyHandle_AndLeavesTheStoredLevel()
    {
        // The values have to be in the store before Build, since start-up is what reads them.
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.MusicMuted, 1);
        prefs.SetFloat(PrefKeys.MusicLevel, 2.5f);

        var p = Panel.Build(prefs);

        Assert.Equal(-80f, Db(p.Mixer, "musicVol"));
        Assert.True(p.MusicToggle.IsOn);
        // MuteMus flips the state and is bound to the toggle, so a stray extra call while the
        // stored mute is restored would leave this flag opposite to the toggle and to the stored
        // 1.
        Assert.True(p.Levels.mutemus);
        Assert.True(p.MusFake.ActiveSelf);
        Assert.False(p.MusHandle.ActiveSelf);
        // Muting acts on the mixer only; writing the silence back as a level would lose the 2.5
        // that unmuting needs.
        Assert.Equal(2.5f, prefs.GetFloat(PrefKeys.MusicLevel));
        Assert.Equal(1, prefs.GetInt(PrefKeys.MusicMuted));
        // The effects, not muted, follow their (first-launch) level.
        Assert.Equal(0f, Db(p.Mixer, "sfxVol"));
    }

    [Fact]
    public void MuteAndUnmute_SilenceAndRestoreTheStoredLevel_AndSaveEachTime()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-audio-");
        try
        {
            // A store on disk is used here because the test follows HasUnsavedChanges, that is,
            // when values are written out.
            var prefs = PrefStore.Open(Path.Combine(dir.FullName, "prefs.dat"), new EngineLog());
            var p = Panel.Build(prefs);
            p.Music.Value = 3f;
            // Moving a slider only changes the store in memory. The mute below must save, and that
            // save clears this flag.
            Assert.True(prefs.HasUnsavedChanges);

            p.MusicToggle.IsOn = true;
            Assert.Equal(-80f, Db(p.Mixer, "musicVol"));
            Assert.Equal(1, prefs.GetInt(PrefKeys.MusicMuted));
            Assert.False(prefs.HasUnsavedChanges);
            Assert.True(p.MusFake.ActiveSelf && !p.MusHandle.ActiveSelf);

            p.MusicToggle.IsOn = false;
            // Back to the level 3 set above: −(3^2.7) is about −19.42 dB, taken from the store
            // rather than from a default.
            Assert.Equal(-19.42f, Db(p.Mixer, "musicVol"), 0.01f);
            Assert.Equal(0, prefs.GetInt(PrefKeys.MusicMuted));
            Assert.False(prefs.HasUnsavedChanges);
            Assert.True(!p.MusFake.ActiveSelf && p.MusHandle.ActiveSelf);

            // The effects mute alone silences what goes through the effects group.
            var source = p.Engine.CreateObject("Horn").AddComponent(new AudioSource { Clip = Level(0.3f), Loop = true, OutputGroup = p.Mixer.FindGroup("SFX") });
            source.Play();
            p.SfxToggle.IsOn = true;
            var silent = Render(p.Engine, 1024);
            // A sample near the end of the block is read, so the start of the sound does not
            // decide the result.
            Assert.Equal(0f, silent[^2]);
            // The music parameter still stands at −19.42, so the sum is 0: muting the effects has
            // not touched it.
            Assert.Equal(0f, Db(p.Mixer, "musicVol") + 19.42f, 0.01f);
        }
        finally
        {
            // Runs in the finally block, so the temporary folder goes even when an assertion
            // fails.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Unmuting_WithNoStoredLevel_MovesTheSliderTo0_AndApplies0Decibels()
    {
        var engine = new GameEngine();
        var mixer = Desk(engine).Mixer;
        // No frame is run and only the mixer is set, so MuteMus also has to cope with the toggle
        // and handle fields left unset.
        var levels = engine.CreateObject("Options").AddComponent(new SetAudioLevels { mainMixer = mixer });
        // Starting at 3 makes the later move to 0 visible; a slider already at 0 would prove
        // nothing.
        var slider = engine.CreateObject("MusicSlider").AddComponent(new Slider { MaxValue = 6f, Value = 3f });
        levels.sliderMusiclvl = slider;
        Assert.False(engine.Prefs.HasKey(PrefKeys.MusicLevel));

        levels.MuteMus();
        Assert.Equal(-80f, Db(mixer, "musicVol"));
        // The second call unmutes and finds no stored level. Nothing here binds the slider to
        // SetMusicLevel, so the 0 dB below does not depend on a scene listener.
        levels.MuteMus();

        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, Db(mixer, "musicVol"));
        Assert.False(levels.mutemus);
    }
}
