using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Cameras;

/// <summary>Small scenes for the camera tests: a car body to follow and cameras to follow it with.</summary>
internal static class CameraFixtures
{
    /// <summary>Frames of exactly one physics step each.</summary>
    public const float Step = Dustline.Engine.Time.DefaultFixedStep;

    public static GameEngine NewEngine()
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = Vector3.Zero;
        return engine;
    }

    /// <summary>A "Player" root with a gravity-free body moving at <paramref name="velocity"/>.</summary>
    public static (SceneObject Car, RigidBody Body) SpawnCar(GameEngine engine, Vector3 position, Vector3 velocity, Quaternion? rotation = null)
    {
        var car = engine.CreateObject("Car");
        car.Tag = Tags.Player;
        car.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var body = car.AddComponent(new RigidBody { UseGravity = false, Velocity = velocity });
        return (car, body);
    }

    public static Camera AddCamera(SceneObject obj, string tag = SceneObject.Untagged)
    {
        obj.Tag = tag;
        return obj.AddComponent(new Camera());
    }

    /// <summary>
    /// Input applied inside the next frame, after the engine has cleared last frame's went-down
    /// flags, as a device would.
    /// </summary>
    public sealed class NextFrameInput : IInputSource
    {
        private readonly List<Action<InputState>> pending = new();

        public static NextFrameInput On(GameEngine engine)
        {
            var source = new NextFrameInput();
            engine.InputSource = source;
            return source;
        }

        public void Do(Action<InputState> change) => pending.Add(change);

        public void Sample(InputState input, Dustline.Engine.Time time)
        {
            foreach (var change in pending) change(input);
            pending.Clear();
        }
    }

    /// <summary>Keeps a body's velocity fixed, whatever the physics does to it in between.</summary>
    public sealed class HoldVelocity : Behaviour
    {
        public RigidBody? Body;
        public Vector3 Velocity;

        protected override void OnFixedUpdate()
        {
            if (Body != null) Body.Velocity = Velocity;
        }
    }

    /// <summary>Turns its object about world up by a fixed rate every physics step.</summary>
    public sealed class YawSpinner : Behaviour
    {
        public float DegreesPerSecond;

        protected override void OnFixedUpdate() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * EulerMath.Deg2Rad) * Transform.Rotation;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * EulerMath.Rad2Deg;
    }
}
