/*
 * Covers the choice between the touch and tilt control schemes and the components that turn each
 * into axis and button values. The loader tests read a stored preference and look at which HUD is
 * active, while the switcher test writes that preference. The input tests set touches or an
 * acceleration, run frames of 1/60 s and read the axes back from the engine's input. Touches are
 * queued through NextFrame so that they are applied inside the frame, after the flags of the
 * previous one were cleared. Some tests also write an axis directly, to check that an idle
 * component leaves it to others.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using Dustline.Game.State;
using static Dustline.Game.Tests.Controls.ControlsFixtures;

namespace Dustline.Game.Tests.Controls;

public class SchemeTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(7, 2)]
    public void Loader_ShowsTheTouchHudForNoneOrLess_AndTheTiltHudForMore(int? stored, int shown)
    {
        var prefs = PrefStore.InMemory();
        // Null writes nothing, so that row tests a missing key rather than a stored zero.
        if (stored is int s) prefs.SetInt(PrefKeys.TurnControls, s);
        var engine = new GameEngine(prefs);
        // Both HUDs start inactive, so the loader must have activated whichever one is active
        // afterwards.
        var hud1 = engine.CreateObject("CarHUD1", active: false);
        var hud2 = engine.CreateObject("CarHUD2", active: false);
        engine.CreateObject("Loader").AddComponent(new UILoader { CarHUD1 = hud1, CarHUD2 = hud2 });
        engine.RunFrame(Frame);

        // Comparing the pair catches both HUDs being shown as well as the wrong one.
        Assert.Equal((shown == 1, shown == 2), (hud1.ActiveSelf, hud2.ActiveSelf));
    }

    [Fact]
    public void Loader_LeavesTheOtherHudAsTheSceneHasIt_AndWithTheChosenOneMissingSaysSo()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var hud2 = engine.CreateObject("CarHUD2");
        // Nothing is stored, so the touch HUD is the choice, but CarHUD1 is left unset. The loader
        // has to log one error and must not touch the active CarHUD2.
        engine.CreateObject("Loader").AddComponent(new UILoader { CarHUD2 = hud2 });
        engine.RunFrame(Frame);

        Assert.True(hud2.ActiveSelf);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Switcher_StoresTheScheme_WithoutSaving()
    {
        var engine = new GameEngine();
        var switcher = engine.CreateObject("Settings").AddComponent<ControlSwitcher>();
        switcher.SetTilt();
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.TurnControls));
        // The value can be read back at once, yet it still counts as unsaved: the switcher leaves
        // writing the store to someone else.
        Assert.True(engine.Prefs.HasUnsavedChanges);
        switcher.SetTouch();
        Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.TurnControls));
    }

    /// <summary>The touch scheme's five buttons, 100 units apart along the bottom.</summary>
    private static (GameEngine, NextFrame, TouchDriveInput) TouchScheme()
    {
        var (engine, canvas, input) = NewHud();
        var group = engine.CreateObject("TouchControls", canvas.Transform);
        var area = group.AddComponent<RectTransform>();
        // Stretched over the whole canvas with no extra size, the group shares the canvas's
        // bottom-left corner, so button centres given in the group are also the points to touch.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        (string Name, string Axis, float Value)[] buttons =
        {
            ("Left", InputMapper.Horizontal, -1f), ("Right", InputMapper.Horizontal, 1f),
            ("Gas", InputMapper.Vertical, 1f), ("Brake", InputMapper.Vertical, -1f), ("Handbrake", InputMapper.Jump, 1f),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Centres run from x = 100 to 500, and a width of 80 leaves gaps of 20, so a touch on
            // one centre cannot hit a neighbour.
            var rt = Element(group.Transform, buttons[i].Name, new Vector2(100f + i * 100f, 100f), new Vector2(80f, 80f));
            rt.Object.AddComponent(new AxisTouchButton { axisName = buttons[i].Axis, axisValue = buttons[i].Value });
        }
        var drive = group.AddComponent<TouchDriveInput>();
        // One frame without touches lets the buttons and the drive input start before a test
        // presses anything.
        engine.RunFrame(Frame);
        return (engine, input, drive);
    }

    /// <summary>
    /// The index follows the order of the table in TouchScheme: 0 left, 1 right, 2 gas, 3 brake, 4
    /// handbrake. Reordering that table changes what the tests press.
    /// </summary>
    private static Vector2 At(int button) => new(100f + button * 100f, 100f);

    [Fact]
    public void TouchButtons_MoveTheirAxisAtTheResponseSpeed_AndLeftWithRightCancels()
    {
        var (engine, input, drive) = TouchScheme();
        input.Do(i => i.TouchDown(0, At(2))); // gas
        engine.RunFrames(6, Frame);
        // Held for six frames at 4 per second: 0.4.
        Assert.Equal(0.4f, engine.Input.GetAxis(InputMapper.Vertical), 3);
        // By rate alone the axis would pass 2 by now, so the exact 1 also checks the upper bound.
        engine.RunFrames(30, Frame);
        Assert.Equal(1f, engine.Input.GetAxis(InputMapper.Vertical));

        input.Do(i => { i.TouchDown(1, At(0)); i.TouchDown(2, At(1)); }); // both steering buttons
        engine.RunFrames(10, Frame);
        // The two buttons add up to -1 + 1 = 0, so the axis never leaves zero however long both
        // are held.
        Assert.Equal(0f, engine.Input.GetAxis(InputMapper.Horizontal));
        Assert.Equal(0f, drive.ValueOf(InputMapper.Horizontal));

        // The handbrake is on at once.
        input.Do(i => i.TouchDown(3, At(4)));
        engine.RunFrame(Frame);
        // At 4 per second a single frame would give only about 0.07, so a full 1 shows that the
        // handbrake skips the ramp.
        Assert.Equal(1f, engine.Input.GetAxis(InputMapper.Jump));
        Assert.True(engine.Input.GetButton(InputMapper.Jump));
    }

    [Fact]
    public void TouchButtons_LetGo_ReturnTheAxisToZero_AndThenLeaveItToTheKeyboard()
    {
        var (engine, input, _) = TouchScheme();
        input.Do(i => i.TouchDown(0, At(1)));
        engine.RunFrames(30, Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(30, Frame);
        Assert.Equal(0f, engine.Input.GetAxis(InputMapper.Horizontal));

        // Nothing held: another writer's value stays.
        engine.Input.SetAxis(InputMapper.Horizontal, -0.7f);
        engine.RunFrames(5, Frame);
        Assert.Equal(-0.7f, engine.Input.GetAxis(InputMapper.Horizontal));
    }

    [Fact]
    public void AThumbSlidingFromLeftToRight_SteersRight()
    {
        var (engine, input, _) = TouchScheme();
        input.Do(i => i.TouchDown(0, At(0)));
        engine.RunFrames(20, Frame);
        Assert.True(engine.Input.GetAxis(InputMapper.Horizontal) < -0.9f);
        // The finger is never lifted, so the press has to pass from one button to the other. Going
        // from -1 to above 0.9 at a plain 4 per second would take about 29 frames, so passing
        // within 20 needs a quicker reversal.
        input.Do(i => i.TouchMove(0, At(1)));
        engine.RunFrames(20, Frame);
        Assert.True(engine.Input.GetAxis(InputMapper.Horizontal) > 0.9f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 0f)]      // inside the dead zone
    [InlineData(14f, 0f, 0.5f, 0f)]   // halfway from the dead zone to full tilt
    [InlineData(-40f, 0f, -1f, 0f)]   // beyond full tilt
    [InlineData(0f, 25f, 0f, 1f)]     // top edge away: throttle
    [InlineData(0f, -14f, 0f, -0.5f)] // toward you: brake
    public void Tilt_SteersWithRollAndAcceleratesWithPitch(float rollDeg, float pitchDeg, float steer, float throttle)
    {
        var engine = new GameEngine();
        // Replaces the engine's input source with one that changes nothing while its queue is
        // empty, so the acceleration set by hand below stays in place.
        NextFrame.On(engine);
        var tilt = engine.CreateObject("Tilt").AddComponent<TiltInput>();
        // Pitch is measured from the hand-held rest, roll about the phone's long edge.
        float r = rollDeg * EulerMath.Deg2Rad, p = (pitchDeg + tilt.neutralPitch) * EulerMath.Deg2Rad;
        // This is a gravity vector of length 1 for any roll and pitch; with both angles at zero it
        // is (0, 0, -1). Adding neutralPitch makes a pitch of 0 in the table mean the resting
        // hold, not a phone lying flat.
        engine.Input.Acceleration = new Vector3(MathF.Sin(r), MathF.Sin(p) * MathF.Cos(r), -MathF.Cos(p) * MathF.Cos(r));
        engine.RunFrame(Frame);

        Assert.Equal(steer, tilt.Steer, 2);
        Assert.Equal(throttle, tilt.Throttle, 2);
        // Skipped at zero because a level device does not write the axis, so there would be
        // nothing of its own to compare.
        if (steer != 0f) Assert.Equal(steer, engine.Input.GetAxis(InputMapper.Horizontal), 2);
    }

    [Fact]
    public void Tilt_LevelDevice_LeavesTheAxesToTheGamepad()
    {
        var engine = new GameEngine();
        NextFrame.On(engine);
        engine.CreateObject("Tilt").AddComponent<TiltInput>();
        engine.Input.SetAxis(InputMapper.Horizontal, 0.6f);
        // Several frames, because a component that wrote its own zero in any of them would wipe
        // out the 0.6.
        engine.RunFrames(3, Frame);
        Assert.Equal(0.6f, engine.Input.GetAxis(InputMapper.Horizontal));
    }

    [Fact]
    public void ThePauseButton_HoldsCancelWhilePressed()
    {
        var (engine, canvas, input) = NewHud();
        var pause = Element(canvas.Transform, "Pause", new Vector2(1200f, 650f), new Vector2(60f, 60f));
        pause.Object.AddComponent(new TouchButton { buttonName = InputMapper.Cancel });
        engine.RunFrame(Frame);

        input.Do(i => i.TouchDown(0, new Vector2(1200f, 650f)));
        engine.RunFrame(Frame);
        Assert.True(engine.Input.GetButtonDown(InputMapper.Cancel));
        input.Do(i => i.TouchUp(0));
        // A lifted finger is still listed as ended for one frame, so the button is checked after
        // the second.
        engine.RunFrames(2, Frame);
        Assert.False(engine.Input.GetButton(InputMapper.Cancel));
    }
}
