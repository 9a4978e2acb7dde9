using System.Numerics;
using Dustline.Engine.Audio;
using Dustline.Engine.Rendering;
using static Dustline.Engine.Tests.Audio.AudioFixtures;

namespace Dustline.Engine.Tests.Audio;

public class SpatialAudioTests
{
    /// <summary>
    /// Panning keeps left² + right² at 2: centred is 1 + 1, and hard to one side is Root2² + 0.
    /// </summary>
    private const float Root2 = 1.41421356f;

    // A level of 0.5 placed around a listener at the origin facing +z; minimum 1 m, maximum 100 m.
    [Theory]
    [InlineData(0f, 0f, 0.5f, AudioRolloff.Logarithmic, 1f, 1f)]          // inside the minimum: full
    [InlineData(0f, 0f, 2f, AudioRolloff.Logarithmic, 0.5f, 0.5f)]        // twice the minimum: half
    [InlineData(10f, 0f, 0f, AudioRolloff.Logarithmic, 0f, 0.1f * Root2)] // hard right
    [InlineData(-10f, 0f, 0f, AudioRolloff.Logarithmic, 0.1f * Root2, 0f)]// hard left
    [InlineData(0f, 0f, -4f, AudioRolloff.Logarithmic, 0.25f, 0.25f)]     // behind: centred
    [InlineData(0f, 0f, 400f, AudioRolloff.Logarithmic, 0.01f, 0.01f)]    // past the maximum: held
    [InlineData(0f, 0f, 50.5f, AudioRolloff.Linear, 0.5f, 0.5f)]          // linear: half way
    [InlineData(0f, 0f, 100f, AudioRolloff.Linear, 0f, 0f)]               // linear: silent at the maximum
    public void ASpatialSource_PansAndRollsOff_FromTheListener(float x, float y, float z, AudioRolloff mode, float left, float right)
    {
        var engine = EngineWithListener(out _);
        var source = Source(engine, Level(0.5f), new Vector3(x, y, z), spatial: 1f);
        source.MinDistance = 1f;
        source.MaxDistance = 100f;
        source.Rolloff = mode;
        source.DopplerLevel = 0f;
        source.Play();

        var output = Render(engine, 512);

        // Logarithmic gain is minimum / distance, so 10 m gives 0.1 and 400 m is held at 1 / 100.
        // Linear is (100 - 50.5) / (100 - 1) = 0.5.
        Assert.Equal(0.5f * left, output[2 * 300], 4);
        Assert.Equal(0.5f * right, output[2 * 300 + 1], 4);
    }

    [Fact]
    public void Panning_FollowsTheListenersTurn_AndKeepsThePowerAtEveryAngle()
    {
        var engine = EngineWithListener(out var ears);
        var source = Source(engine, Level(), new Vector3(0f, 0f, 10f), spatial: 1f);
        source.DopplerLevel = 0f;
        source.Play();

        // Turned to face +x, the source straight ahead of the start is now on the left.
        ears.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        // Read past the first block's glide and the master limiter's look-ahead.
        const int settled = 2 * (AudioSystem.BlockFrames + MasterLimiter.LookAheadFrames + 40);
        var turned = Render(engine, 512);
        Assert.True(turned[settled] > 0.14f && turned[settled + 1] < 1e-4f);

        ears.Transform.Rotation = Quaternion.Identity;
        for (int deg = 0; deg < 360; deg += 30)
        {
            float a = deg * MathF.PI / 180f;
            source.Transform.Position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 10f;
            var o = Render(engine, 512);
            Assert.Equal(2f * 0.01f, o[settled] * o[settled] + o[settled + 1] * o[settled + 1], 4);
        }
    }

    [Fact]
    public void WithoutAListener_TheMainCameraHears()
    {
        var engine = new GameEngine();
        var cam = engine.CreateObject("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100f, 0f, 0f);
        var source = Source(engine, Level(), new Vector3(104f, 0f, 0f), spatial: 1f);
        source.Play();

        var output = Render(engine, 512);

        Assert.Equal(0f, output[600], 4);
        // Measured from the camera the source is 4 m to the right, which gives 1 / 4; measured
        // from the origin it would be 104 m away.
        Assert.Equal(0.25f * Root2, output[601], 4);
    }

    [Theory]
    [InlineData(1f, 343f / (343f - 34.3f))]  // coming straight at the listener at a tenth of the speed of sound
    [InlineData(-1f, 343f / (343f + 34.3f))] // going away
    [InlineData(0f, 1f)]                     // Doppler off
    public void AMovingSource_ShiftsPitch_ByItsDopplerLevel(float direction, float expectedFactor)
    {
        var engine = EngineWithListener(out _);
        var source = Source(engine, Sine(1000f, 2f), new Vector3(0f, 0f, 200f), spatial: 1f);
        source.DopplerLevel = direction == 0f ? 0f : 1f;
        source.Play();
        // With Doppler off the source still moves, so an unchanged pitch shows that the level, and
        // not a lack of motion, removed the shift.
        float speed = direction == 0f ? 34.3f : 34.3f * direction;

        var mixed = new List<float>();
        var recorder = new Recorder();
        engine.Audio.AddSink(recorder);
        for (int f = 0; f < 60; f++)
        {
            source.Transform.Position -= new Vector3(0f, 0f, speed * Frame);
            engine.RunFrame(Frame);
        }

        // The first 4800 stereo frames, a tenth of a second, are left out so that the start does
        // not disturb the measurement. Approaching should read about 1111 Hz, going away about 909
        // Hz.
        float hz = Frequency(recorder.Samples.Skip(2 * 4800).ToArray(), 0);
        Assert.InRange(hz, 1000f * expectedFactor * 0.996f, 1000f * expectedFactor * 1.004f);
    }
}
