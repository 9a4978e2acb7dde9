/*
 * Checks VehiclePos, which asks a saver in the scene to store the car's pose at intervals while
 * the car is level and on the ground. The level test is called directly on a bare object. The
 * timing is checked on a full rig, where SaverProbe sits on the object tagged as scene manager and
 * notes the game time of each request.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

public class VehiclePosTests
{
    private sealed class SaverProbe : Behaviour, IPoseSaver
    {
        public readonly List<double> Saves = new();
        public void PosSaver() => Saves.Add(Engine.Time.GameTime);
    }

    /// <summary>Tilts about x, a float step at a time, until the up vector's y is exactly <paramref name="upY"/>.</summary>
    private static void TiltToUpY(Transform t, float upY)
    {
        // Acos only gives a rounded angle, so the loop nudges it one float at a time. A larger
        // angle lowers y, so a y that is too high needs an increase.
        float angle = MathF.Acos(upY);
        for (int i = 0; i < 10000; i++)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            float y = t.Up.Y;
            if (y == upY) return;
            angle = y > upY ? MathF.BitIncrement(angle) : MathF.BitDecrement(angle);
        }
        // Failing here keeps the boundary check from running on a tilt that only comes close to
        // 0.9.
        throw new InvalidOperationException("No tilt gives that exact up vector.");
    }

    [Fact]
    public void IsNearLevel_IsStrictlyAboveNinetyPercentUp()
    {
        var engine = new GameEngine();
        var car = engine.CreateObject("Car");
        var pos = car.AddComponent(new VehiclePos());

        TiltToUpY(car.Transform, 0.9f);
        Assert.Equal(0.9f, car.Transform.Up.Y);
        Assert.False(pos.IsNearLevel());

        // The cosine of 25 degrees is about 0.906, just above the limit.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * EulerMath.Deg2Rad);
        Assert.True(pos.IsNearLevel());
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 180f * EulerMath.Deg2Rad);
        Assert.False(pos.IsNearLevel());
    }

    [Fact]
    public void SavePosition_AsksTheScenesSaverAtOnceAndEveryThreeSeconds_WhileLevelOnTheGround()
    {
        var rig = VehicleRig.Create(r => r.Car.AddComponent(new VehiclePos { GC1 = r.GroundCheck }));
        var manager = rig.Engine.CreateObject("SceneManager");
        manager.Tag = Tags.SceneManager;
        var saver = manager.AddComponent<SaverProbe>();

        rig.RunSeconds(7f);
        // Requests at about 0, 3 and 6 seconds make three within the 7.
        Assert.Equal(3, saver.Saves.Count);
        Assert.Equal(3.0, saver.Saves[1] - saver.Saves[0], 0.05);

        // Upside down: the routine keeps running but saves nothing.
        rig.Body.Teleport(rig.Car.Transform.Position + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        // The next request would fall due at about 9 seconds, inside this run to 10.
        rig.RunSeconds(3f);
        Assert.Equal(3, saver.Saves.Count);
    }

    [Fact]
    public void SavePosition_WithoutASceneManager_RunsOnQuietly()
    {
        var rig = VehicleRig.Create(r => r.Car.AddComponent(new VehiclePos { GC1 = r.GroundCheck }));
        var log = new LogCapture(rig.Engine.Log);

        rig.RunSeconds(4f);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // The routine must still be running, not ended by the missing saver.
        Assert.Equal(1, rig.Engine.Routines.RunningCount);
    }
}
