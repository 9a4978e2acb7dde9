/*
 * Builds the objects that physics tests need: plain ground, dynamic boxes, sampled height fields,
 * terrain and a four-wheeled car. The object builders add to the GameEngine the caller passes in,
 * and nothing moves until the test advances that engine, through Run or frame by frame. Field only
 * produces data, which Terrain then attaches to a collider. The class holds no mutable state, so
 * scenes in separate engines share nothing through it.
 */
using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Engine.Tests.PhysicsTests;

/// <summary>Small builders for headless physics scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds per frame used by Run. Expected values in the tests depend on it, such as 50 m/s² ×
    /// 0.02 s = 1 m/s.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// Adds a collider but no RigidBody, so the object stays put and ray hits on it carry no body.
    /// The position is the box's centre: a 1 m high box at y = -0.5 has its top at 0.
    /// </summary>
    public static SceneObject Ground(GameEngine engine, Vector3 size, Vector3 position, PhysicsMaterial? material = null, string name = "Ground")
    {
        var g = engine.CreateObject(name);
        g.Transform.Position = position;
        g.AddComponent(new BoxCollider { Size = size, Material = material });
        return g;
    }

    /// <summary>A flat floor whose top face is at y = 0.</summary>
    public static SceneObject Floor(GameEngine engine, PhysicsMaterial? material = null) =>
        Ground(engine, new Vector3(200f, 1f, 200f), new Vector3(0f, -0.5f, 0f), material);

    public static (SceneObject obj, RigidBody body) Box(GameEngine engine, Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size });
        var rb = o.AddComponent(new RigidBody { Mass = mass });
        return (o, rb);
    }

    /// <summary>
    /// Samples are stored row by row with x running fastest, and height receives coordinates
    /// already shifted by origin.X and origin.Z. For example, 201 samples 2 m apart from -200 reach
    /// +200, because there is one cell fewer than samples.
    /// </summary>
    public static HeightField Field(int samples, float cell, Func<float, float, float> height, Vector3 origin = default)
    {
        var h = new float[samples * samples];
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                h[j * samples + i] = height(origin.X + i * cell, origin.Z + j * cell);
        return new HeightField(samples, samples, cell, h, origin);
    }

    public static TerrainCollider Terrain(GameEngine engine, HeightField field, PhysicsMaterial? material = null)
    {
        var t = engine.CreateObject("Terrain");
        return t.AddComponent(new TerrainCollider { Field = field, Material = material });
    }

    /// <summary>Gently rolling ground, a few metres of relief.</summary>
    public static float Rolling(float x, float z) =>
        1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.043f) + 0.4f * MathF.Sin(x * 0.17f + z * 0.11f);

    /// <summary>A 1500 kg box on four wheels, 1.6 m track and 2.6 m wheelbase, wheels down its −y.</summary>
    public static Rig FourWheeler(GameEngine engine, Vector3 position, float mass = 1500f)
    {
        var car = engine.CreateObject("Car");
        car.Transform.Position = position;
        // The hull box sits on a child so it can be raised without moving the car's origin: lifted
        // 0.3 m with a half height of 0.3 m, its underside is level with the wheel mounts.
        var body = engine.CreateObject("Body", car.Transform);
        body.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
        body.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var rb = car.AddComponent(new RigidBody { Mass = mass, CenterOfMass = new Vector3(0f, 0.1f, 0f), AngularDrag = 0.05f });
        var wheels = new WheelCollider[4];
        // The order matters: Steer turns wheels 0 and 1, which must stay the pair at z = +1.3.
        var spots = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = engine.CreateObject("Wheel" + i, car.Transform);
            w.Transform.LocalPosition = spots[i];
            wheels[i] = w.AddComponent(new WheelCollider
            {
                Radius = 0.4f,
                SuspensionDistance = 0.3f,
                WheelMass = 20f,
                Suspension = new SuspensionSpring { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f },
            });
        }
        return new Rig(car, rb, wheels);
    }

    public sealed record Rig(SceneObject Car, RigidBody Body, WheelCollider[] Wheels)
    {
        public void Motor(float torque) { foreach (var w in Wheels) w.MotorTorque = torque; }
        public void Brake(float torque) { foreach (var w in Wheels) w.BrakeTorque = torque; }
        public void Steer(float degrees) { Wheels[0].SteerAngle = degrees; Wheels[1].SteerAngle = degrees; }
        public bool AllGrounded => Wheels.All(w => w.IsGrounded);
    }

    /// <summary>
    /// Rounds because a float quotient can fall just below a whole number, and truncating would
    /// then drop a frame. 0.3 s gives 15 frames.
    /// </summary>
    public static void Run(GameEngine engine, float seconds) => engine.RunFrames((int)MathF.Round(seconds / Step), Step);
}
