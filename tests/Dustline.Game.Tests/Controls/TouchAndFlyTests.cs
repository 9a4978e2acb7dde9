/*
 * Checks the touch messages sent to scene objects and a free-flying controller, both through whole
 * engine frames. The touch tests build a camera and two boxes whose Recorders write to one shared
 * list, so the order of messages across both objects can be compared. Touches are handed to
 * NextFrame and show up in the frames run after that, while the fly test sets input axes directly,
 * and these hold their values from frame to frame.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Controls;
using static Dustline.Game.Tests.Controls.ControlsFixtures;

namespace Dustline.Game.Tests.Controls;

public class TouchInputTests
{
    private sealed class Recorder : Behaviour, ITouchReceiver
    {
        public List<string> Log = new();
        public void OnTouchDown(Vector3 point) => Log.Add($"{Name} down");
        public void OnTouchUp(Vector3 point) => Log.Add($"{Name} up");
        public void OnTouchStay(Vector3 point) => Log.Add($"{Name} stay");
        public void OnTouchExit(Vector3 point) => Log.Add($"{Name} exit");
    }

    /// <summary>A camera looking up +z at two boxes: A in the middle of the view, B to its right.</summary>
    private static (GameEngine, NextFrame, List<string>) Scene()
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        var input = NextFrame.On(engine);
        engine.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 60f }).Object.AddComponent<TouchInput>();
        var log = new List<string>();
        foreach (var (name, x) in new[] { ("A", 0f), ("B", 8f) })
        {
            var box = engine.CreateObject(name);
            box.Transform.Position = new Vector3(x, 0f, 20f);
            box.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 1f) });
            box.AddComponent(new Recorder { Log = log });
        }
        engine.RunFrame(Frame);
        return (engine, input, log);
    }

    private static readonly Vector2 OnA = new(640f, 360f);
    /// <summary>
    /// Projects B's centre to the screen: at depth 20 half the width of a 60-degree, 16:9 view is
    /// 20 * tan 30 * 16 / 9 = 20.53, so x is 640 + 8 / 20.53 * 640, about 889.
    /// </summary>
    private static readonly Vector2 OnB = new(640f + 8f / (20f * MathF.Tan(30f * EulerMath.Deg2Rad) * 16f / 9f) * 640f, 360f);

    [Fact]
    public void ATouch_SendsDownStayAndUp_ToTheObjectItHits()
    {
        var (engine, input, log) = Scene();
        input.Do(i => i.TouchDown(0, OnA));
        // The first frame reports the down; the second, with the finger still there, reports the
        // stay.
        engine.RunFrames(2, Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Frame);

        Assert.Equal(new[] { "A down", "A stay", "A up" }, log);
    }

    [Fact]
    public void AFingerMovingOff_TellsTheOldObjectItLeft_ButLiftingAllFingersSendsNoExit()
    {
        var (engine, input, log) = Scene();
        input.Do(i => i.TouchDown(0, OnA));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchMove(0, OnB));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(3, Frame);

        // B is reached by a finger that is already down, so it gets a stay and no down, and that
        // message comes ahead of A's exit.
        Assert.Equal(new[] { "A down", "B stay", "A exit", "B up" }, log);
    }
}

public class FlyControllerTests
{
    [Fact]
    public void ThePointerTurnsIt_PitchStopsAtStraightUp_AndTheAxesMoveItAFixedStepPerFrame()
    {
        var engine = new GameEngine();
        NextFrame.On(engine);
        var fly = engine.CreateObject("Fly").AddComponent(new flyControllerScript { lookSpeed = 15f, moveSpeed = 2f });
        engine.Input.SetAxis(InputMapper.MouseY, 4f);
        engine.Input.SetAxis(InputMapper.MouseX, 6f);
        engine.RunFrames(2, Frame);
        // Pitch adds 4 * 15 a frame, which would make 120 after two, and is held at 90; the
        // sideways turn reaches 6 * 15 * 2 = 180.
        Assert.Equal(90f, fly.rotationY);
        Assert.Equal(180f, fly.rotationX);
        // Pitched up, forward is straight up.
        Assert.Equal(1f, fly.Transform.Forward.Y, 4);

        // With the mouse axes at zero the heading stays fixed, so both steps lie on one line and
        // their lengths add up: 2 + 2 = 4.
        engine.Input.SetAxis(InputMapper.MouseY, 0f);
        engine.Input.SetAxis(InputMapper.MouseX, 0f);
        var before = fly.Transform.Position;
        engine.Input.SetAxis(InputMapper.Vertical, 1f);
        // The same distance whatever the frame time.
        engine.RunFrame(Frame);
        engine.RunFrame(Frame * 3f);
        Assert.Equal(4f, Vector3.Distance(before, fly.Transform.Position), 3);
    }
}
