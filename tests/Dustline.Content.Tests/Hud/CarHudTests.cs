/*
 * Runs the test drive scene in an engine with in-memory preferences and checks that the HUD and
 * the car respond to stored settings and input. DriveGround builds the engine and returns it with
 * its input source, HUD and car. Input reaches the game only when the engine samples its source
 * during a frame, so a test sets up the input, runs frames and then looks at the result. NextFrame
 * delivers queued one-time changes, while TiltedHand reports the same acceleration at each sample.
 */
using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Content.TestScenes;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Hud;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Hud;

public class CarHudTests
{
    private const float Frame = 1f / 60f;

    private sealed class NextFrame : IInputSource
    {
        private readonly List<Action<InputState>> pending = new();
        public void Do(Action<InputState> change) => pending.Add(change);
        public void Sample(InputState input, Time time)
        {
            // Each change is applied once and then dropped, so a state such as a touch lasts only
            // because InputState keeps it.
            foreach (var c in pending) c(input);
            pending.Clear();
        }
    }

    private static (GameEngine, NextFrame, SceneObject Hud, SceneObject Car) DriveGround(int? scheme)
    {
        var prefs = PrefStore.InMemory();
        // With null the key stays unset, which lets the first theory row test the default scheme
        // rather than a stored one.
        if (scheme is int s) prefs.SetInt(PrefKeys.TurnControls, s);
        var table = new SceneTable();
        table.Add(0, TestDriveScene.SceneName, e => TestDriveScene.Build(e, new TestDriveOptions()));
        var engine = new GameEngine(prefs, table);
        var input = new NextFrame();
        engine.InputSource = input;
        engine.Start(0);
        engine.RunFrames(3, Frame);
        var hud = engine.Objects.Find(ObjectNames.CarHud) ?? throw new InvalidOperationException("no HUD");
        var car = engine.Objects.FindWithTag(Tags.Player)!;
        return (engine, input, hud, car);
    }

    private static Vector2 ScreenCenter(SceneObject obj)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // Corners 0 and 2 are diagonally opposite, so their mean is the middle. The result is used
        // directly as a touch position.
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheStoredScheme_ChoosesWhichControlsShow(int? scheme, bool touch)
    {
        var (_, _, hud, _) = DriveGround(scheme);
        Assert.Equal(touch, hud.Transform.Find(CarHud.TouchControlsName)!.Object.ActiveSelf);
        Assert.Equal(!touch, hud.Transform.Find(CarHud.TiltControlsName)!.Object.ActiveSelf);
        // What the layout fixes look for by name is there.
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.DigiSpeedo)?.Object.GetComponent<Text>());
    }

    [Fact]
    public void HoldingTheGasPedal_DrivesTheCar_AndTheSpeedometersShowIt()
    {
        var (engine, input, hud, car) = DriveGround(0);
        var start = car.Transform.Position;
        var gas = hud.Transform.FindDeep("Gas")!.Object;
        // No release is queued, so the pedal stays held for the 240 frames, four seconds of game
        // time.
        input.Do(i => i.TouchDown(0, ScreenCenter(gas)));
        engine.RunFrames(240, Frame);

        Assert.True(Vector3.Distance(start, car.Transform.Position) > 20f);
        var text = hud.Transform.FindDeep(ObjectNames.DigiSpeedo)!.Object.GetComponent<Text>()!;
        float mph = car.GetComponent<Dustline.Engine.Physics.RigidBody>()!.Velocity.Length() * Speedo.MphPerMetrePerSecond;
        // The text is compared exactly, so the HUD must show the speed the body has after the last
        // frame.
        Assert.Equal(DigiSpeedo.Round(mph) + " MPH", text.Content);
        Assert.True(mph > 15f);
    }

    [Fact]
    public void TiltingTheEmulatedPhone_SteersInTheTiltScheme()
    {
        var (engine, input, hud, car) = DriveGround(1);
        float heading = car.Transform.EulerAngles.Y;
        // A hand holds the emulated phone tipped forward and to the right; the keys stay up.
        var hand = new TiltedHand(new Vector3(0.45f, 0.45f, -0.8f));
        // This replaces the queueing source, so from here on the acceleration is the only input
        // supplied.
        engine.InputSource = hand;
        engine.RunFrames(90, Frame);

        var tilt = hud.Transform.FindDeep(CarHud.TiltControlsName)!.Object.GetComponent<Dustline.Game.Controls.TiltInput>()!;
        Assert.True(tilt.Steer > 0.9f && tilt.Throttle > 0.9f);
        Assert.True(engine.Input.GetAxis(InputMapper.Horizontal) > 0.9f);
        float turned = car.Transform.EulerAngles.Y - heading;
        // Headings wrap at 360: from 350 to 20 the difference is -330, which becomes 30. A left
        // turn of 10 becomes 350 and fails the range check below.
        if (turned < 0f) turned += 360f;
        // Right, and moving.
        Assert.InRange(turned, 5f, 120f);
        Assert.True(car.GetComponent<Dustline.Engine.Physics.RigidBody>()!.Velocity.Length() > 3f);
        _ = input;
    }

    private sealed class TiltedHand : IInputSource
    {
        private readonly Vector3 acceleration;
        /// <summary>
        /// Scaled to length one, so only the direction counts: (0.45, 0.45, -0.8) becomes about
        /// (0.44, 0.44, -0.78).
        /// </summary>
        public TiltedHand(Vector3 acceleration) => this.acceleration = Vector3.Normalize(acceleration);
        public void Sample(InputState input, Time time) => input.Acceleration = acceleration;
    }

    [Fact]
    public void TheCompassRose_KeepsNorthOnTheNorthMarker_AsTheCarTurns()
    {
        var (engine, _, hud, car) = DriveGround(0);
        // The car is turned directly instead of being driven; the single frame that follows gives
        // the rose its chance to update.
        car.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        engine.RunFrame(Frame);
        var rose = hud.Transform.FindDeep("Rose")!;
        Assert.Equal(90f, rose.LocalEulerAngles.Z, 1);
    }
}
