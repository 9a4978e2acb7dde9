/*
 * Drives the on-screen controls through real engine frames and checks when DriveControlsVisibility
 * hides them and what brings them back. A test builds a control group with TouchScheme, or by hand
 * on Scheme, queues device changes on NextFrame, and runs frames so that the changes land inside
 * the next one. The outcome is read from Shown, from the alpha of the group's CanvasGroup and from
 * the input axes. A queued change is applied once but what it sets stays set, so a key or finger
 * is held until a later change releases it.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using static Dustline.Game.Tests.Controls.ControlsFixtures;

namespace Dustline.Game.Tests.Controls;

// On the desktop the on-screen controls give way to the keyboard and the pad, and come back at a touch.
public class ControlsVisibilityTests
{
    /// <summary>
    /// These repeat the centres that TouchScheme computes: Gas is button 2, at 100 + 2 * 100 = 300,
    /// and Handbrake is button 4, at 500. Reordering the buttons there means changing these too.
    /// </summary>
    private static readonly Vector2 Gas = new(300f, 100f);
    private static readonly Vector2 Handbrake = new(500f, 100f);

    /// <summary>The touch scheme's buttons along the bottom, as the HUD lays them out, with the visibility switch.</summary>
    private static (GameEngine Engine, NextFrame Input, SceneObject Group, DriveControlsVisibility Visibility) TouchScheme(GameEngine? engine = null)
    {
        // Passing an engine in builds a second HUD where an earlier one stood. NextFrame.On then
        // replaces the engine's input source, so changes must be queued on the returned input, as
        // the earlier one is no longer sampled.
        engine ??= new GameEngine();
        var input = NextFrame.On(engine);
        var canvas = engine.CreateObject("Hud").AddComponent<Canvas>();
        var group = Scheme(engine, canvas.Transform, "TouchControls");
        (string Name, string Axis, float Value)[] buttons =
        {
            ("Left", InputMapper.Horizontal, -1f), ("Right", InputMapper.Horizontal, 1f),
            ("Gas", InputMapper.Vertical, 1f), ("Brake", InputMapper.Vertical, -1f), ("Handbrake", InputMapper.Jump, 1f),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Centres run from 100 to 500 in steps of 100 and each button is 80 wide, which leaves
            // gaps of 20 between them; vertically they cover 60 to 140.
            var rt = Element(group.Transform, buttons[i].Name, new Vector2(100f + i * 100f, 100f), new Vector2(80f, 80f));
            rt.Object.AddComponent(new AxisTouchButton { axisName = buttons[i].Axis, axisValue = buttons[i].Value });
        }
        group.AddComponent<TouchDriveInput>();
        var visibility = group.AddComponent<DriveControlsVisibility>();
        // One frame runs before the caller sees the group, so the asserts that follow read a state
        // the components have already had a frame to set.
        engine.RunFrame(Frame);
        return (engine, input, group, visibility);
    }

    /// <summary>
    /// Anchors from zero to one with no extra size stretch the group over its whole parent, so a
    /// hit on the group's own rectangle could not tell the buttons' area from the road.
    /// </summary>
    private static SceneObject Scheme(GameEngine engine, Transform parent, string name)
    {
        var group = engine.CreateObject(name, parent);
        var area = group.AddComponent<RectTransform>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        return group;
    }

    /// <summary>
    /// Neither builder adds a CanvasGroup, so it has to come with the components put on the group;
    /// on a bare Scheme this would throw.
    /// </summary>
    private static float Alpha(SceneObject group) => group.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// The last value says whether the input must hide the controls. The two stick rows bracket the
    /// resting zone: 0.8 counts as driving, 0.1 does not.
    /// </summary>
    public static readonly TheoryData<string, Action<InputState>, bool> Devices = new()
    {
        { "the up arrow", i => i.SetKey(Key.Up, true), true },
        { "A, the second steer-left key", i => i.SetKey(Key.A, true), true },
        { "Space, the handbrake", i => i.SetKey(Key.Space, true), true },
        { "the pad's stick", i => i.Gamepad = new GamepadState { Connected = true, LeftX = -0.8f }, true },
        { "the pad's right trigger", i => i.Gamepad = new GamepadState { Connected = true, RightTrigger = 0.6f }, true },
        { "the pad's A, its handbrake", i => i.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.South }, true },
        { "a stick resting off centre", i => i.Gamepad = new GamepadState { Connected = true, LeftX = 0.1f }, false },
        { "V, the view key", i => i.SetKey(Key.V, true), false },
        { "Enter, a menu key", i => i.SetKey(Key.Enter, true), false },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheControlsFadeAway_WhileTheKeysOrAPadDrive_AndOnlyThen(string device, Action<InputState> press, bool hides)
    {
        var (engine, input, group, visibility) = TouchScheme();
        Assert.Equal(1f, Alpha(group));
        input.Do(press);
        // Sixty frames are one second with the input still held, long enough for the fade to end
        // at exactly 0 and not merely near it.
        engine.RunFrames(60, Frame);
        Assert.True(hides != visibility.Shown, device);
        Assert.Equal(hides ? 0f : 1f, Alpha(group));
    }

    [Fact]
    public void APressOnTheirArea_BringsThemBackAtOnce_AndDrivesFromTheNextFrame_WhileAPressElsewhereDoesNot()
    {
        var (engine, input, group, visibility) = TouchScheme();
        input.Do(i => i.SetKey(Key.Up, true));
        engine.RunFrames(10, Frame);
        // The key is down for only ten frames, and the controls must still be gone fifty frames
        // after its release: letting go does not bring them back.
        input.Do(i => i.SetKey(Key.Up, false));
        engine.RunFrames(50, Frame);
        Assert.Equal(0f, Alpha(group));

        // A tap on the road ahead, or the mouse up there, leaves them hidden.
        input.Do(i => i.TouchDown(0, new Vector2(640f, 500f)));
        // The point lies at height 500, far above the buttons, which end at 140. Down and up go
        // into separate frames so that the touch is seen as held for one.
        engine.RunFrame(Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrame(Frame);
        Assert.False(visibility.Shown);

        // A thumb that lands just beside the gas pedal brings them back, and the pedal under it works.
        input.Do(i => i.TouchDown(1, Gas + new Vector2(0f, 50f)));
        // The finger is at (300, 150), ten above the pedal's top edge. One frame is enough for
        // full alpha, so coming back has no fade.
        engine.RunFrame(Frame);
        Assert.True(visibility.Shown);
        Assert.Equal(1f, Alpha(group));
        input.Do(i => i.TouchMove(1, Gas));
        // The same finger slides onto the pedal without lifting; forty frames give the axis time
        // to settle at exactly 1.
        engine.RunFrames(40, Frame);
        Assert.Equal(1f, engine.Input.GetAxis(InputMapper.Vertical));

        // The keys do not hide what a finger is holding.
        input.Do(i => i.SetKey(Key.Left, true));
        engine.RunFrames(30, Frame);
        Assert.True(visibility.Shown);
        input.Do(i => i.TouchUp(1));
        // Left was never released, so once the finger lifts the held key hides the controls again.
        engine.RunFrames(30, Frame);
        Assert.False(visibility.Shown);
    }

    [Fact]
    public void TheMouse_ActsAsAFinger_AndTheChoiceCarriesOverToTheNextRace()
    {
        var (engine, input, group, visibility) = TouchScheme();
        input.Do(i => i.SetKey(Key.Up, true));
        engine.RunFrames(40, Frame);
        input.Do(i => i.SetKey(Key.Up, false));
        engine.RunFrame(Frame);
        Assert.False(visibility.Shown);

        // The next race's controls start hidden, as the keys left them.
        engine.Destroy(group.Transform.Parent!.Object);
        // The parent is the Hud object, so the canvas goes together with the group. The frame lets
        // the removal finish before a second Hud is built.
        engine.RunFrame(Frame);
        var (_, nextInput, next, nextVisibility) = TouchScheme(engine);
        // No key is down and only the builder's one frame has run, so the hidden state must have
        // outlived the destroyed component.
        Assert.False(nextVisibility.Shown);
        Assert.Equal(0f, Alpha(next));

        nextInput.Do(i => { i.SetMousePosition(Handbrake); i.SetMouseButton(0, true); });
        engine.RunFrame(Frame);
        Assert.True(nextVisibility.Shown);
    }

    [Fact]
    public void TheTiltScheme_HidesItsPadAndHandbrake_YetStillSteers_AndTheMousesTiltShowsThem()
    {
        var engine = new GameEngine();
        var input = NextFrame.On(engine);
        var canvas = engine.CreateObject("Hud").AddComponent<Canvas>();
        var group = Scheme(engine, canvas.Transform, "TiltControls");
        // This group is laid out by hand, with the pad covering 25 to 175 and the handbrake 1132
        // to 1268 across.
        Element(group.Transform, "Handbrake", new Vector2(1200f, 100f), new Vector2(136f, 136f))
            .Object.AddComponent(new AxisTouchButton { axisName = InputMapper.Jump, axisValue = 1f });
        Element(group.Transform, "TiltPad", new Vector2(100f, 100f), new Vector2(150f, 150f));
        var tilt = group.AddComponent<TiltInput>();
        var visibility = group.AddComponent(new DriveControlsVisibility { showOnMouseTilt = true });
        engine.RunFrame(Frame);

        input.Do(i => i.SetKey(Key.Right, true));
        engine.RunFrames(40, Frame);
        Assert.Equal(0f, Alpha(group));
        input.Do(i => i.SetKey(Key.Right, false));

        // Hidden, the tilt still steers.
        float roll = 20f * EulerMath.Deg2Rad, pitch = tilt.neutralPitch * EulerMath.Deg2Rad;
        // This is a unit gravity vector for a device rolled by 20 degrees and pitched at the
        // component's own neutral angle, so only the roll should steer. Its x is sin 20°, about
        // 0.34, and the axis must still pass 0.5.
        input.Do(i => i.Acceleration = new Vector3(MathF.Sin(roll), MathF.Sin(pitch) * MathF.Cos(roll), -MathF.Cos(pitch) * MathF.Cos(roll)));
        engine.RunFrames(2, Frame);
        Assert.True(engine.Input.GetAxis(InputMapper.Horizontal) > 0.5f);

        // Dragging the tilt with the right mouse button shows the pad that shows it; so does a touch on the pad.
        input.Do(i => i.SetMouseButton(1, true));
        engine.RunFrame(Frame);
        Assert.True(visibility.Shown);
        // Releasing the button in the same change as pressing Up leaves the key as the only input,
        // so the pad can fade again before the touch is tried.
        input.Do(i => { i.SetMouseButton(1, false); i.SetKey(Key.Up, true); });
        engine.RunFrames(40, Frame);
        Assert.False(visibility.Shown);
        input.Do(i => { i.SetKey(Key.Up, false); i.TouchDown(0, new Vector2(100f, 100f)); });
        engine.RunFrame(Frame);
        Assert.True(visibility.Shown);
    }
}
