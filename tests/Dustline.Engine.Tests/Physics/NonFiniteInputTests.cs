/*
 * Feeds NaN, infinite and absurdly large values into poses, wheels and bodies, and checks that the
 * world goes on stepping. Build makes a world that has already settled, with a car, a trigger gate
 * and a box; Apply turns a name from BadValues into one bad assignment. The test then runs on and
 * looks for an undisturbed scene and a logged warning. Two more tests cover repeated bad values
 * and a pose read from storage.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

/// <summary>
/// One bad number used to break the world for good: a NaN pose or wheel parameter, or a centre of
/// mass far outside the world, made every later step throw. Such values are refused where they
/// enter, the last good one stays, and the rest of the world steps on.
/// </summary>
public class NonFiniteInputTests
{
    /// <summary>
    /// One bad component is enough: the other two are valid, and the vector must still be refused.
    /// </summary>
    private static readonly Vector3 NaNVector = new(float.NaN, 0f, 0f);

    private sealed record World(GameEngine Engine, Rig Car, SceneObject Gate, RigidBody Box, LogCapture Log);

    /// <summary>
    /// Each name needs a matching case in Apply. One without a case throws there, so a typing slip
    /// fails the test rather than passing with nothing applied.
    /// </summary>
    public static TheoryData<string> BadValues => new()
    {
        "car position NaN",
        "car position +Infinity",
        "car rotation NaN",
        "car rotation zero",
        "gate position NaN",
        "gate position -Infinity",
        "gate rotation NaN",
        "gate scale NaN",
        "wheel radius NaN",
        "wheel mass NaN",
        "wheel suspension NaN",
        "motor torque NaN",
        "brake torque +Infinity",
        "centre of mass 1e30",
        "centre of mass -1e30",
        "teleport 1e30",
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValue_IsRefused_AndTheWorldStepsOn(string what)
    {
        var w = Build();
        // Taken after the settling in Build and before the bad value, so they are the last good
        // poses that must survive.
        var carPose = (w.Car.Car.Transform.Position, w.Car.Car.Transform.Rotation);
        var gatePose = (w.Gate.Transform.Position, w.Gate.Transform.Rotation, w.Gate.Transform.LocalScale);

        // Called outside Record.Exception, so an assignment that throws fails the test as well: a
        // refusal has to be quiet apart from the log.
        Apply(w, what);
        var thrown = Record.Exception(() => Run(w.Engine, 2f));

        Assert.Null(thrown);
        // The box dropped beside them still lands on the floor.
        Assert.InRange(w.Box.Position.Y, 0.45f, 0.55f);
        // The car is finite, on its wheels, close to where it stood.
        var car = w.Car.Body.Position;
        Assert.True(float.IsFinite(car.X) && float.IsFinite(car.Y) && float.IsFinite(car.Z), $"car at {car}");
        Assert.InRange(Vector3.Distance(car, carPose.Position), 0f, 1f);
        Assert.True(w.Car.AllGrounded);
        // Compared exactly and in all cases, so a bad value given to the car must not shift the
        // gate either.
        Assert.Equal(gatePose, (w.Gate.Transform.Position, w.Gate.Transform.Rotation, w.Gate.Transform.LocalScale));
        Assert.True(w.Log.Entries.Exists(e => e.Level >= LogLevel.Warning), "the refusal is logged");
    }

    [Fact]
    public void RepeatedBadValues_AreLoggedOnce()
    {
        var w = Build();
        for (int i = 0; i < 50; i++) w.Gate.Transform.Position = NaNVector;
        Run(w.Engine, 0.2f);
        // Counts the entries that name the gate, so other messages do not matter. Fifty bad
        // assignments and the steps after them may add up to one entry.
        Assert.Equal(1, w.Log.Entries.Count(e => e.Message.Contains("'Gate'", StringComparison.Ordinal)));
    }

    // Saved poses come back from the store as floats; a NaN among them must leave the car where
    // the scene put it (its default start), on the ground and drivable.
    [Fact]
    public void StoredNaNPose_LeavesTheCarAtItsDefaultStart()
    {
        var prefs = Dustline.Engine.Storage.PrefStore.InMemory();
        prefs.SetFloat("PlayerX", float.NaN);
        prefs.SetFloat("PlayerY", 0.75f);
        prefs.SetFloat("PlayerZ", 40f);
        var engine = new GameEngine(prefs);
        Floor(engine);
        var start = new Vector3(0f, 0.75f, 0f);
        var car = FourWheeler(engine, start);

        var saved = new Vector3(prefs.GetFloat("PlayerX"), prefs.GetFloat("PlayerY"), prefs.GetFloat("PlayerZ"));
        // Just X is NaN, while Y and Z are usable. The whole position must be refused: keeping the
        // good parts would put the car at z = 40, far outside the 0.3 m allowed below.
        car.Car.Transform.SetPositionAndRotation(saved, Quaternion.Identity);
        Run(engine, 1.5f);

        Assert.InRange(Vector3.Distance(car.Body.Position, start), 0f, 0.3f);
        Assert.True(car.AllGrounded);
    }

    private static World Build()
    {
        var engine = new GameEngine();
        // Attached before the scene is built, so no message from the engine's later work is
        // missed.
        var log = new LogCapture(engine.Log);
        Floor(engine);
        var car = FourWheeler(engine, new Vector3(0f, 0.75f, 0f));
        var gate = engine.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1f, 20f);
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 2f, 1f) });
        var (_, box) = Box(engine, new Vector3(6f, 3f, 0f), Vector3.One, 20f);
        // Gives the car time to settle on its springs and the box time to fall its 2.5 m, which
        // takes about 0.7 s. The bad value then meets a world at rest.
        Run(engine, 1.5f);
        return new World(engine, car, gate, box, log);
    }

    private static void Apply(World w, string what)
    {
        var car = w.Car;
        var gate = w.Gate.Transform;
        switch (what)
        {
            case "car position NaN": car.Car.Transform.Position = NaNVector; break;
            case "car position +Infinity": car.Car.Transform.Position = new Vector3(0f, float.PositiveInfinity, 0f); break;
            case "car rotation NaN": car.Car.Transform.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            // A default quaternion is all zeros; it is finite, but it has no length and so cannot
            // be scaled into a rotation.
            case "car rotation zero": car.Car.Transform.Rotation = default; break;
            case "gate position NaN": gate.Position = NaNVector; break;
            case "gate position -Infinity": gate.Position = new Vector3(float.NegativeInfinity, 1f, 20f); break;
            case "gate rotation NaN": gate.Rotation = new Quaternion(0f, float.NaN, 0f, 1f); break;
            case "gate scale NaN": gate.LocalScale = new Vector3(1f, float.NaN, 1f); break;
            case "wheel radius NaN": car.Wheels[0].Radius = float.NaN; break;
            case "wheel mass NaN": car.Wheels[1].WheelMass = float.NaN; break;
            case "wheel suspension NaN": car.Wheels[2].Suspension = new SuspensionSpring { Spring = float.NaN, Damper = 4500f, TargetPosition = 0.5f }; break;
            case "motor torque NaN": car.Motor(float.NaN); break;
            case "brake torque +Infinity": car.Brake(float.PositiveInfinity); break;
            // 1e30 is a finite float, so a test for NaN and infinity lets it through and it has to
            // be refused by size. Its square, 1e60, is beyond the float range of about 3.4e38 and
            // would turn into infinity in later sums.
            case "centre of mass 1e30": car.Body.CenterOfMass = new Vector3(1e30f, 0f, 0f); break;
            case "centre of mass -1e30": car.Body.CenterOfMass = new Vector3(0f, -1e30f, 0f); break;
            case "teleport 1e30": car.Body.Teleport(new Vector3(1e30f, 0f, 0f), Quaternion.Identity); break;
            default: throw new ArgumentException(what);
        }
    }
}
