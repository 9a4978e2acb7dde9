/*
 * Plays a scripted drive through the engine once and checks the sound it makes against the car's
 * revs and the script's mute keys. ScriptedDrive.Run builds the scene, registers itself as an
 * audio sink and steps fixed 60 Hz frames, keeping the mixed samples beside one revs and one music
 * gain reading per frame. The tests share that recording through a Lazy and only read it, cutting
 * out slices by time in seconds. This works because a frame number and a sample position both
 * convert to the same clock.
 */
using Dustline.Content.Audio;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Input;
using Dustline.Engine.Scenes;
using Dustline.Game.Vehicle;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Audio;

public class DriveSoundTests(ITestOutputHelper output)
{
    private const int FramesPerSecond = 60;
    private const int AudioPerFrame = AudioSystem.SampleRate / FramesPerSecond;

    /// <summary>The test ground's straight driven by the listening script, every mixed block kept, the revs of every frame noted.</summary>
    private sealed class ScriptedDrive : IAudioSink
    {
        public readonly List<float> Mix = new();
        public readonly List<float> Revs = new();
        public readonly List<float> MusicGain = new();
        public GameEngine Engine = null!;
        public MyCarAudio CarAudio = null!;

        /// <summary>
        /// The span cannot be kept past the call, so its samples are copied out one by one, left
        /// and right interleaved; Frames halves the count for that reason.
        /// </summary>
        public void Write(ReadOnlySpan<float> interleaved)
        {
            foreach (var s in interleaved) Mix.Add(s);
        }

        public static ScriptedDrive Run()
        {
            var drive = new ScriptedDrive();
            var table = new SceneTable();
            table.Add(0, TestDriveScene.SceneName, e => TestDriveScene.Build(e, new TestDriveOptions { Spawn = TestDriveScene.FlatStrip }));
            var engine = drive.Engine = new GameEngine(scenes: table);
            engine.InputSource = new ScriptInputSource(InputScript.Load(SoundProbe.Beside("drive-audio.script")), engine);
            // The sink has to be in place before the first frame runs, or the mix would be shorter
            // than the revs and the two would no longer line up in time.
            engine.Audio.AddSink(drive);
            engine.Start(0);
            var car = engine.Objects.FindWithTag(Dustline.Game.State.Tags.Player)!;
            drive.CarAudio = car.GetComponent<MyCarAudio>()!;
            var controller = car.GetComponent<CarController>()!;
            var music = GameMixer.Music(engine);
            // The script is expected to quit at about 20 s; the 25 s limit ends the loop if it
            // never does.
            for (int f = 0; f < 25 * FramesPerSecond && !engine.QuitRequested; f++)
            {
                engine.RunFrame(1f / FramesPerSecond);
                drive.Revs.Add(controller.Revs);
                drive.MusicGain.Add(music.EffectiveGain);
            }
            return drive;
        }

        public int Frames => Mix.Count / 2;
        /// <summary>
        /// Averages the frames centred on a time: 6 s with a 0.25 s window skips 352 frames and
        /// takes 15. A window wholly past the end of the run throws, as there is nothing to
        /// average.
        /// </summary>
        public float RevsAround(float seconds, float window) => Revs.Skip((int)((seconds - window / 2) * FramesPerSecond)).Take((int)(window * FramesPerSecond)).Average();
    }

    private static readonly Lazy<ScriptedDrive> drive = new(ScriptedDrive.Run);

    // The buggy's low loops fire at 30 Hz; at revs r their pitch is 1 + 5r (capped at 6), and the
    // high loops at a quarter of that play four-times-faster recordings: one note either way.
    [Theory]
    [InlineData(6f)]
    [InlineData(11.75f)]
    [InlineData(14f)]
    public void TheEngineNote_FollowsTheRevs_InTheMix(float seconds)
    {
        var d = drive.Value;
        var buggy = EngineSounds.TestBuggyEngine;
        float firing = buggy.IdleRpm / 120f * buggy.Cylinders;
        float revs = d.RevsAround(seconds, 0.25f);
        float expected = firing * MathF.Min(buggy.LowPitchMax, 1f + 5f * revs);

        // The same quarter second that the revs were averaged over, so a changing note is compared
        // with its own mean revs. At revs of 0.5 a 30 Hz firing rate gives 30 * 3.5 = 105 Hz.
        var window = SoundProbe.Mono(d.Mix, (int)((seconds - 0.125f) * AudioSystem.SampleRate), AudioSystem.SampleRate / 4);
        float measured = SoundProbe.Fundamental(window, AudioSystem.SampleRate, expected);

        output.WriteLine($"t = {seconds} s: revs {revs:F3}, expected {expected:F1} Hz, measured {measured:F1} Hz");
        Assert.InRange(measured, expected * 0.96f, expected * 1.04f);
    }

    [Fact]
    public void TheScript_RunsTwentySeconds_AndTheRevsRiseFallAndRiseAgain()
    {
        var d = drive.Value;
        output.WriteLine(string.Join(" ", Enumerable.Range(0, 40).Select(i => $"{i / 2f}:{d.RevsAround(i / 2f + 0.25f, 0.5f):F2}")));
        Assert.InRange(d.Revs.Count, 20 * FramesPerSecond - 2, 20 * FramesPerSecond + 2);
        // Every frame must mix exactly its sixtieth of a second, which is what lets the other
        // tests index the mix by script time.
        Assert.Equal(d.Revs.Count * AudioPerFrame, d.Frames);
        Assert.True(d.RevsAround(7.5f, 0.5f) > d.RevsAround(1f, 0.5f) + 0.2f);
        Assert.True(d.RevsAround(10.75f, 0.5f) < d.RevsAround(7.5f, 0.5f) - 0.2f);
        Assert.True(d.CarAudio.StartedSound);
    }

    [Fact]
    public void WhileMuted_TheMusicGroupIsSilent_AndWithBothMutedTheMixIs()
    {
        var d = drive.Value;
        // M at 4 s and again at 16 s; N at 18 s; M at 19 s.
        Assert.True(d.MusicGain.Skip(60).Take(150).All(g => g > 0.9f));
        // Frames 300 to 899, from 5 s to 15 s, keep a second clear of the key presses at either
        // end.
        Assert.True(d.MusicGain.Skip(5 * 60).Take(10 * 60).All(g => g == 0f));
        Assert.True(d.MusicGain.Skip(17 * 60).Take(60).All(g => g > 0.9f));

        int rate = AudioSystem.SampleRate;
        Assert.True(SoundProbe.Peak(d.Mix, (int)(18.2f * rate), rate / 2) > 0.05f, "the music alone is heard");
        // From 19.1 s to 19.9 s both groups are muted, so the mix must be exactly zero and not
        // just quiet.
        Assert.Equal(0f, SoundProbe.Peak(d.Mix, (int)(19.1f * rate), (int)(0.8f * rate)));
    }
}
