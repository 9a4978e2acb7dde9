/*
 * Tests the car engine sound: which sources MyCarAudio creates, how revs and throttle set their
 * pitch and volume, and when distance to the camera starts or stops them. The Car helper builds a
 * scene with a mixer, a camera at a chosen distance and a configured component. Sources do not
 * exist until a frame has run with the main camera in range, so tests run one before they call
 * UpdateSound or read a source. Clip level hardly matters here, because the assertions look at
 * source properties and not at rendered samples.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Game.Vehicle;
using static Dustline.Game.Tests.Audio.AudioFixtures;

namespace Dustline.Game.Tests.Audio;

public class MyCarAudioTests
{
    /// <summary>
    /// The clips share one level and are told apart by reference.
    /// </summary>
    private static readonly AudioClip LowAccel = Level(0.1f, "lowAccel"), LowDecel = Level(0.1f, "lowDecel"),
        HighAccel = Level(0.1f, "highAccel"), HighDecel = Level(0.1f, "highDecel");

    private static (GameEngine Engine, SceneObject Car, MyCarAudio Audio, SceneObject Camera) Car(
        EngineAudioOptions style = EngineAudioOptions.FourChannel, float cameraDistance = 10f, Action<MyCarAudio>? tune = null)
    {
        var engine = new GameEngine();
        var (_, _, sfx) = Desk(engine);
        // The car stays at the origin, so the camera's z is the distance between them.
        var camera = AddCamera(engine, new Vector3(0f, 0f, cameraDistance));
        var car = engine.CreateObject("Car");
        var audio = new MyCarAudio
        {
            engineSoundStyle = style,
            lowAccelClip = LowAccel,
            lowDecelClip = LowDecel,
            highAccelClip = HighAccel,
            highDecelClip = HighDecel,
            FxMixer = sfx,
        };
        // Settings are changed before the component joins the car, so they are in place by the
        // time it creates its sources.
        tune?.Invoke(audio);
        car.AddComponent(audio);
        return (engine, car, audio, camera);
    }

    /// <summary>
    /// Counts whatever sources the car carries, not just those the component refers to, so leaked
    /// or duplicate ones show up.
    /// </summary>
    private static int SourceCount(SceneObject car)
    {
        var list = new List<AudioSource>();
        car.GetComponents(list);
        return list.Count;
    }

    // Columns: revs, throttle; then the pitch of the low and the high sources; then the volumes of
    // low accelerating, low decelerating, high accelerating, high decelerating.
    [Theory]
    [InlineData(0f, 0f, 1f, 0.25f, 0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 3.5f, 0.875f, 0f, 0.75f, 0f, 0.75f)]
    [InlineData(1f, 0f, 6f, 1.5f, 0f, 0f, 0f, 1f)]
    [InlineData(0.5f, 1f, 3.5f, 0.875f, 0.75f, 0f, 0.75f, 0f)]
    [InlineData(0.5f, -0.5f, 3.5f, 0.875f, 0.5625f, 0.5625f, 0.5625f, 0.5625f)]
    [InlineData(1.5f, 0f, 6f, 1.5f, 0f, 0f, 0f, 1f)] // the base pitch never passes the maximum
    public void FourChannels_PitchFollowTheRevs_AndVolumesCrossFadeByRevsAndThrottle(
        float revs, float throttle, float lowPitch, float highPitch, float lowAcc, float lowDec, float highAcc, float highDec)
    {
        var (engine, _, audio, _) = Car();
        // This frame creates the sources; it also sets them once, and the direct call below then
        // replaces those values.
        engine.RunFrame(Frame);

        audio.UpdateSound(revs, throttle);

        // The low pair runs at 1 + 5 × revs, no higher than 6, and the high pair at a quarter of
        // that: revs 0.5 gives 3.5 and 0.875, while revs 1.5 would give 8.5 but stays at 6 and
        // 1.5.
        Assert.Equal(new[] { lowPitch, lowPitch, highPitch, highPitch },
            new[] { audio.LowAccel!.Pitch, audio.LowDecel!.Pitch, audio.HighAccel!.Pitch, audio.HighDecel!.Pitch }, Tolerance(1e-4f));
        // A volume is its revs share times its throttle share. Halfway, a share is 1 − 0.5² =
        // 0.75, so revs 0.5 at full throttle gives 0.75 × 1. Throttle −0.5 counts by its size and
        // leaves both throttle shares at 0.75, hence 0.75 × 0.75 = 0.5625 on all four.
        Assert.Equal(new[] { lowAcc, lowDec, highAcc, highDec },
            new[] { audio.LowAccel.Volume, audio.LowDecel.Volume, audio.HighAccel.Volume, audio.HighDecel.Volume }, Tolerance(1e-4f));
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1f, 1.5f)]
    public void TheSimpleStyle_PlaysOnlyTheHighAcceleratingClip_AtFullVolume(float revs, float pitch)
    {
        // With the multiplier at 1 the single source keeps the high pair's pitch: (1 + 5 × 0.5) ×
        // 0.25 = 0.875.
        var (engine, car, audio, _) = Car(EngineAudioOptions.Simple, tune: a => a.pitchMultiplier = 1f);
        engine.RunFrame(Frame);

        audio.UpdateSound(revs, 0f);

        Assert.Equal(1, SourceCount(car));
        Assert.Same(HighAccel, audio.HighAccel!.Clip);
        Assert.Equal(pitch, audio.HighAccel.Pitch, 4);
        Assert.Equal(1f, audio.HighAccel.Volume);
        // The unused channels stay null, so code that handles this style cannot assume four
        // sources.
        Assert.Null(audio.LowDecel);
    }

    [Fact]
    public void TheSources_LoopThroughTheEffectsGroup_FromRandomPoints_WithDopplerAsConfigured()
    {
        var (engine, car, audio, _) = Car(tune: a => a.dopplerLevel = 0.6f);
        engine.RunFrame(Frame);

        var sources = new[] { audio.HighAccel!, audio.LowAccel!, audio.LowDecel!, audio.HighDecel! };
        Assert.All(sources, s =>
        {
            Assert.True(s.IsPlaying && s.Loop);
            Assert.Same(audio.FxMixer, s.OutputGroup);
            Assert.Equal((1f, 5f, 500f), (s.SpatialBlend, s.MinDistance, s.MaxDistance));
            Assert.Equal(0.6f, s.DopplerLevel);
            Assert.InRange(s.PlaybackTime, 0f, s.Clip!.Length);
        });
        // Random start points may coincide, so two different ones among the four are enough;
        // asking for four would make the test depend on luck.
        Assert.True(sources.Select(s => s.PlaybackTime).Distinct().Count() > 1);

        // The switch is read again during the frame update, so changing it acts on sources that
        // already exist.
        audio.useDoppler = false;
        engine.RunFrame(Frame);
        Assert.All(sources, s => Assert.Equal(0f, s.DopplerLevel));
    }

    [Fact]
    public void TheFrameUpdate_TakesRevsAndThrottleFromTheCarController()
    {
        var (rig, controller) = Vehicle.VehicleRig.WithController();
        // A main camera within range is required, or the component would create no sources to
        // inspect.
        AddCamera(rig.Engine, new Vector3(0f, 2f, -8f));
        var audio = rig.Car.AddComponent(new MyCarAudio { lowAccelClip = LowAccel, lowDecelClip = LowDecel, highAccelClip = HighAccel, highDecelClip = HighDecel });
        // Revs and ground check are set before DriveStep, because that step works out the Revs the
        // audio reads later.
        controller.tempRevs = 0.5f;
        rig.GroundCheck.LocalPosition = new Vector3(0f, 50f, 0f);
        controller.DriveStep(Vehicle.VehicleRig.Step);
        controller.Accel(1f);

        rig.Engine.RunFrame(Frame);

        // The value is read back instead of assumed, since the drive step may shift it. Between
        // 0.25 and 0.5 the pitch lies between 2.25 and 3.5, well below the limit of 6, so the
        // limit cannot hide a wrong reading.
        float revs = controller.Revs;
        Assert.InRange(revs, 0.25f, 0.5f);
        Assert.Equal(MathF.Min(6f, 1f + 5f * revs), audio.LowAccel!.Pitch, 4);
        // Full throttle leaves the decelerating share at 0, which shows that Accel's value arrived
        // as well as the revs.
        Assert.Equal(0f, audio.LowDecel!.Volume);
        Assert.True(audio.LowAccel.Volume > 0.5f);
    }

    // 600 m → 400 m starts the sound in that frame; exactly 500 m never changes either state.
    [Fact]
    public void TheSources_StartAndStopAtTheHearingRange_AndExactly500mChangesNothing()
    {
        var (engine, car, audio, camera) = Car(cameraDistance: 600f);
        engine.RunFrame(Frame);
        Assert.False(audio.StartedSound);

        camera.Transform.Position = new Vector3(0f, 0f, 500f);
        engine.RunFrame(Frame);
        // Starting needs a distance below 500 and stopping one above it. At exactly 500 the
        // present state holds, so it is tried once from silence and once while playing.
        Assert.False(audio.StartedSound);
        Assert.Equal(0, SourceCount(car));

        camera.Transform.Position = new Vector3(0f, 0f, 400f);
        engine.RunFrame(Frame);
        Assert.True(audio.StartedSound);
        Assert.Equal(4, SourceCount(car));

        camera.Transform.Position = new Vector3(0f, 0f, 500f);
        // Several frames are run so that a stop or a second set of sources on a later frame would
        // also be noticed.
        engine.RunFrames(3);
        Assert.True(audio.StartedSound);
        Assert.Equal(4, SourceCount(car));

        // A source the template put on the car goes too.
        car.AddComponent(new AudioSource());
        camera.Transform.Position = new Vector3(0f, 0f, 600f);
        engine.RunFrame(Frame);
        Assert.False(audio.StartedSound);
        Assert.Equal(0, SourceCount(car));
        // The references are cleared along with the sources, so nothing keeps pointing at a
        // removed one.
        Assert.Null(audio.HighAccel);
        Assert.Equal(0, engine.Audio.PlayingVoiceCount);

        // Coming back makes a fresh set.
        camera.Transform.Position = new Vector3(0f, 0f, 400f);
        engine.RunFrame(Frame);
        // Four and not eight: the earlier set was really removed, not just silenced.
        Assert.Equal(4, SourceCount(car));
    }

    // A missing clip used to leave the sound "not started", so every frame added another set of sources.
    [Fact]
    public void AMissingClip_IsReported_KeepsTheSourcesBeforeIt_AndAddsNoMore()
    {
        // The high and low accelerating sources are made before this clip is needed and the high
        // decelerating one after it, so a null here leaves exactly two sources.
        var (engine, car, audio, _) = Car(tune: a => a.lowDecelClip = null);
        var log = new LogCapture(engine.Log);

        // Five frames give a repeated attempt the chance to show itself as a growing count.
        engine.RunFrames(5);

        Assert.True(log.Contains("lowDecelClip"));
        Assert.Equal(2, SourceCount(car));
        Assert.NotNull(audio.LowAccel);
        Assert.Null(audio.LowDecel);
        Assert.Null(audio.HighDecel);
    }

    [Fact]
    public void WithoutAMainCamera_NothingStarts_AndItIsLogged()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var car = engine.CreateObject("Car");
        // A clip is supplied so that the missing camera is the only reason for silence.
        var audio = car.AddComponent(new MyCarAudio { highAccelClip = HighAccel });

        engine.RunFrames(3);

        Assert.False(audio.StartedSound);
        Assert.True(log.Contains("main camera"));
    }

    private static IEqualityComparer<float> Tolerance(float eps) => new Near(eps);

    private sealed class Near(float eps) : IEqualityComparer<float>
    {
        /// <summary>
        /// The limit itself counts as equal. A NaN on either side makes the comparison false, so it
        /// cannot pass as near.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values that count as equal must share a hash code, and nearness gives no usable buckets,
        /// so one constant serves them all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
