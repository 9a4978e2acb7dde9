/*
 * Setup builds two engines over one shared height field: a rig left to settle, and one that
 * LapDriver steers from its fixed update. It runs both ahead, so the step benchmarks start from a
 * steady state and each call moves its engine one step further. The ray benchmarks query the
 * driving engine without stepping it, and share one table of origins and its cursor. BuildWorld
 * uses none of that state and makes its own field and engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Benchmarks;

/// <summary>
/// One physics step with one four-wheel rig (1.5 t box on four ray-cast wheels) on a 1 km² terrain
/// at 1 m resolution: parked, and driving laps; plus building that world and casting rays in it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private const int Samples = 1001; // 1000 m at 1 m

    private GameEngine parked = null!;
    private GameEngine driving = null!;
    private HeightField field = null!;
    private Vector3[] rayOrigins = null!;
    private int nextRay;

    [GlobalSetup]
    public void Setup()
    {
        field = Terrain(Samples);
        parked = World(field, out _);
        parked.RunFrames(200, Step);

        driving = World(field, out var rig);
        rig.Car.AddComponent(new LapDriver { Wheels = rig.Wheels, Body = rig.Body });
        driving.RunFrames(1500, Step); // a few laps: the terrain mesh along the lap is built by now

        // The fixed seed repeats the same rays in every run. Next excludes its upper bound, so x
        // and z lie from -489.5 to 489.5, inside the terrain's ±500 m and midway between its
        // samples.
        var rng = new Random(5);
        rayOrigins = new Vector3[1024];
        for (int i = 0; i < rayOrigins.Length; i++)
            rayOrigins[i] = new Vector3(rng.Next(-490, 490) + 0.5f, 40f, rng.Next(-490, 490) + 0.5f);
    }

    [Benchmark(Description = "step, rig parked")]
    public void ParkedStep() => parked.RunFrame(Step);

    [Benchmark(Description = "step, rig driving laps")]
    public void DrivingStep() => driving.RunFrame(Step);

    [Benchmark(Description = "ray down onto terrain")]
    public bool RayDown()
    {
        // The mask acts as a remainder because the table holds 1024 origins, a power of two: 1023
        // is followed by 0, and the index stays in range even when the counter wraps to negative.
        var o = rayOrigins[nextRay++ & 1023];
        return driving.Physics.Raycast(o, -Vector3.UnitY, 100f);
    }

    [Benchmark(Description = "ray 300 m across terrain")]
    public bool RayAcross()
    {
        var o = rayOrigins[nextRay++ & 1023];
        // Starting 3 m up, above ground that stays within 1.9 m, the ray sinks about 2.9 m over
        // its 300 m and so passes down through the height of the bumps.
        return driving.Physics.Raycast(o with { Y = 3f }, Vector3.Normalize(new Vector3(1f, -0.01f, 0.3f)), 300f);
    }

    [Benchmark(Description = "build 1 km² world and step once")]
    public int BuildWorld()
    {
        // Filling the height field is timed too, about a million samples.
        var engine = World(Terrain(Samples), out _);
        engine.RunFrame(Step);
        return engine.Physics.TerrainChunkCount;
    }

    private static HeightField Terrain(int samples)
    {
        var h = new float[samples * samples];
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
            {
                // The 500 matches the field's origin at 1 m spacing, so world (0, 0) is sample 500
                // * 1001 + 500, with height 0. Change the shift and the origin together.
                float x = i - 500f, z = j - 500f;
                h[j * samples + i] = 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.043f) + 0.4f * MathF.Sin(x * 0.17f + z * 0.11f);
            }
        return new HeightField(samples, samples, 1f, h, new Vector3(-500f, 0f, -500f));
    }

    private static GameEngine World(HeightField field, out Rig rig)
    {
        var engine = new GameEngine();
        engine.CreateObject("Terrain").AddComponent(new TerrainCollider { Field = field });
        // The ground here is at 0, so the car starts at y = 0.9, clear of the 0.7 m that wheel
        // radius and suspension travel add up to, and has to settle.
        rig = FourWheeler(engine, new Vector3(0f, field.SampleHeight(0f, 0f) + 0.9f, 0f));
        return engine;
    }

    private sealed record Rig(SceneObject Car, RigidBody Body, WheelCollider[] Wheels);

    private static Rig FourWheeler(GameEngine engine, Vector3 position)
    {
        var car = engine.CreateObject("Car");
        car.Transform.Position = position;
        var hull = engine.CreateObject("Hull", car.Transform);
        hull.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        hull.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f) });
        var body = car.AddComponent(new RigidBody { Mass = 1500f, CenterOfMass = new Vector3(0f, 0.1f, 0f) });
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = engine.CreateObject("Wheel" + i, car.Transform);
            // Wheels 0 and 1 are the front pair, left then right; LapDriver steers by these
            // indices.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            wheels[i] = w.AddComponent(new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f });
        }
        return new Rig(car, body, wheels);
    }

    /// <summary>Holds about 8 m/s on a 12 m circle round a fixed centre, so the laps stay on the same ground.</summary>
    private sealed class LapDriver : Behaviour
    {
        private static readonly Vector3 Centre = new(12f, 0f, 0f);
        private const float Radius = 12f;

        public WheelCollider[] Wheels = null!;
        public RigidBody Body = null!;

        protected override void OnFixedUpdate()
        {
            float speed = Body.Velocity.Length();
            // Torque falls off linearly within 1.5 m/s of the target: 300 from rest, 200 at 7 m/s,
            // 0 at 8 and negative above, which slows the car.
            float torque = Math.Clamp((8f - speed) * 200f, -300f, 300f);
            for (int i = 0; i < 4; i++) Wheels[i].MotorTorque = torque;
            // Aim along the circle, leaning back toward it when off it; positive steer turns right.
            var offset = Body.Position - Centre;
            offset.Y = 0f;
            var outward = Vector3.Normalize(offset);
            float error = offset.Length() - Radius;
            // The cross product is the tangent: at the start, outward is -x and the tangent +z.
            // Being 1 m outside leans the aim about 27° inward, and from 2 m off it stays at 45°.
            var wanted = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward) - outward * Math.Clamp(error * 0.5f, -1f, 1f));
            var forward = Transform.Forward;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.UnitY, Vector3.Cross(forward, wanted)), Vector3.Dot(forward, wanted)) * 180f / MathF.PI;
            // 12.2° is the steer that a 2.6 m wheelbase needs on a 12 m radius (atan(2.6 / 12)),
            // so the angle only has to correct deviations.
            Wheels[0].SteerAngle = Wheels[1].SteerAngle = Math.Clamp(12.2f + angle, -30f, 30f);
        }
    }
}
