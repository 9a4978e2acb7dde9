/*
 * Checks the catalogue and the objects its templates build: numbering, components, the wiring
 * between them and how each vehicle stands. Most tests instantiate a template in a bare engine and
 * compare the parts with the vehicle's spec, so the spec is the source of the expected values. The
 * last one uses DriveHarness instead, because standing height only shows once the physics has run.
 * The wiring checks depend on one wheel order, shared by colliders, tyres, bars and hubs.
 */
using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle;
using Dustline.Game.Vehicle.Effects;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Vehicles;

// What every one of the six templates must carry, and that they stand on their wheels.
public class VehicleTemplateTests(ITestOutputHelper output)
{
    public static TheoryData<int> Numbers => new() { 1, 2, 3, 4, 5, 6 };

    /// <summary>
    /// Looks at this one object only, for components that must sit on the car's root.
    /// </summary>
    private static List<T> On<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponents(list);
        return list;
    }

    /// <summary>
    /// Searches below the root too, for effects and meshes that sit on child parts.
    /// </summary>
    private static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Catalog_NumbersTheSixVehiclesOneToSix_WithDistinctNamesAndSounds()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, VehicleCatalog.All.Select(v => v.Number));
        // The exact order matters because the position in the list gives the number by which
        // vehicles are chosen.
        Assert.Equal(new[] { "Truck", "Rail", "Monster", "BajaCar", "RockBuggy", "SuperSand" }, VehicleCatalog.All.Select(v => v.Name));
        // Counting distinct values catches an entry copied from another vehicle with its sound or
        // style left unchanged.
        Assert.Equal(6, VehicleCatalog.All.Select(v => v.SoundCharacter).Distinct().Count());
        Assert.Equal(6, VehicleCatalog.All.Select(v => v.Style).Distinct().Count());
        for (int n = 1; n <= 6; n++) Assert.Equal(n, VehicleCatalog.Spec(n).Number);
        // Numbers start at 1, so 0 is just below the range and 7 just above it; both must throw
        // and not fall back to some vehicle.
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleCatalog.Template(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleCatalog.Spec(7));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Template_CarriesTheVehicleComponents_WiredToItsOwnParts(int number)
    {
        var spec = VehicleCatalog.Spec(number);
        var engine = new GameEngine();
        // Done before the car is built, since its AirTilt component works with settings that live
        // elsewhere in the scene.
        TestAirControl.Ensure(engine);
        var car = VehicleCatalog.Template(number).Instantiate(engine, new Vector3(0f, 5f, 0f), Quaternion.Identity);

        Assert.Equal(Tags.Player, car.Tag);
        Assert.Equal(spec.Name, car.Name);
        Assert.Equal(spec.Mass, car.GetComponent<RigidBody>()!.Mass);
        Assert.NotEmpty(On<BoxCollider>(car));

        var drive = car.GetComponent<CarController>()!;
        Assert.True(drive.Enabled);
        Assert.Equal(spec.Drive.Torque, drive.maxTorque);
        // The locked figures must start equal to the spec as well, not only the torque in current
        // use.
        Assert.Equal(spec.Drive.Torque, drive.LockedTopTorque);
        Assert.Equal(spec.Drive.TopSpeed, drive.LockedTopSpeed);
        Assert.NotNull(drive.GC1);
        Assert.NotNull(drive.centerOfMass);
        // Wheel order: 0, 1 front (steered), 2, 3 rear; even indices on the left.
        for (int i = 0; i < 4; i++)
        {
            var wheel = drive.wheelColliders[i]!;
            var tyre = drive.tireMeshes[i]!;
            // A direct child of the car has its local position in the car's own frame, which is
            // what lets the next two lines read front and left from the signs of Z and X. Wheel 2,
            // for example, must have Z at or below 0 and X below 0: rear left.
            Assert.Same(car.Transform, wheel.Transform.Parent);
            Assert.Equal(i < 2, wheel.Transform.LocalPosition.Z > 0f);
            Assert.Equal(i % 2 == 0, wheel.Transform.LocalPosition.X < 0f);
            Assert.Equal(spec.Axle(i).Radius, wheel.Radius);
            Assert.NotNull(wheel.GetComponent<TireFriction>());
            Assert.Equal(Tags.Player, wheel.Object.Tag);
            // Tyre and collider must line up sideways to three decimals, or the drawn wheel would
            // stand beside the one that carries the car.
            Assert.Equal(wheel.Transform.LocalPosition.X, tyre.Transform.LocalPosition.X, 3);
            Assert.NotNull(tyre.GetComponentInChildren<MeshRenderer>());
        }

        // One anti-roll bar per axle, each on its own axle's pair.
        var bars = On<AntiRollBar>(car);
        Assert.Equal(2, bars.Count);
        // The front bar comes first and the rear one second, each with its left wheel in WheelL.
        // Bars across the wrong pair would tie the front and rear suspension together.
        Assert.Same(drive.wheelColliders[0], bars[0].WheelL);
        Assert.Same(drive.wheelColliders[1], bars[0].WheelR);
        Assert.Same(drive.wheelColliders[2], bars[1].WheelL);
        Assert.Same(drive.wheelColliders[3], bars[1].WheelR);

        var air = car.GetComponent<AirTilt>()!;
        Assert.True(air.Enabled);
        Assert.NotNull(air.GCa);
        // Its parent is this car, so the reference was resolved to the copy's own child.
        Assert.Same(car.Transform, air.GCa!.Parent);
        Assert.Equal(spec.AirRotateSpeed, air.rotatespeed);

        var pos = car.GetComponent<VehiclePos>()!;
        // The template leaves this component off, and it shares the drive's GC1 reference.
        Assert.False(pos.Enabled);
        Assert.Same(drive.GC1, pos.GC1);

        // The effects the test buggy carries: hubs on all four wheels, arms front and rear, an axle,
        // dust behind the rear wheels, headlights off, a hood camera anchor and a driver.
        Assert.Equal(4, All<SusRearHub>(car).Count(h => h is not AxleSus));
        Assert.True(All<Sus1>(car).Count >= 2);
        Assert.True(All<Sus2>(car).Count >= 2);
        Assert.NotEmpty(All<AxleSus>(car));
        // AxleSus is itself a kind of SusRearHub, so it has to be filtered out. With four hubs
        // counted above, a set equal to the four tyres means no two hubs follow the same one.
        var hubs = All<SusRearHub>(car).Where(h => h is not AxleSus).Select(h => h.wheel).ToHashSet();
        Assert.True(hubs.SetEquals(drive.tireMeshes.Select(t => t!.Transform)), "each hub follows its own tyre");
        var dust = All<DustControlScript>(car);
        Assert.Equal(2, dust.Count);
        // Each dust script needs an emitter on its own object.
        Assert.All(dust, d => Assert.NotNull(d.GetComponent<ParticleEmitter>()));
        Assert.NotNull(car.GetComponent<WheelDust>());

        var lights = car.Transform.FindDeep(ObjectNames.LightsProj)!.Object;
        // Headlights start switched off, yet both lamps must already be there to switch on.
        Assert.False(lights.ActiveSelf);
        Assert.Equal(2, All<Light>(lights).Count);
        Assert.Equal(Tags.HoodCam, car.Transform.FindDeep(VehicleDressing.HoodCamName)!.Object.Tag);
        Assert.NotNull(car.Transform.FindDeep(ObjectNames.Driver)!.Object.GetComponent<MeshRenderer>());

        var renderers = All<MeshRenderer>(car);
        foreach (var r in renderers) r.Mesh!.Validate();
        output.WriteLine($"{spec.Title}: {renderers.Count} mesh renderers");
    }

    // Nothing is shared between two instances but the meshes: a second car is its own rig.
    [Fact]
    public void TwoInstances_HaveTheirOwnComponents()
    {
        var engine = new GameEngine();
        TestAirControl.Ensure(engine);
        var a = VehicleCatalog.Template(4).Instantiate(engine, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var b = VehicleCatalog.Template(4).Instantiate(engine, new Vector3(10f, 5f, 0f), Quaternion.Identity);
        var wa = a.GetComponent<CarController>()!.wheelColliders;
        var wb = b.GetComponent<CarController>()!.wheelColliders;
        // Shared wheel colliders would make one car's drive act on the other's suspension.
        for (int i = 0; i < 4; i++) Assert.NotSame(wa[i], wb[i]);
        Assert.NotSame(a.GetComponent<AirTilt>()!.GCa, b.GetComponent<AirTilt>()!.GCa);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void OnFlatGround_SettlesLevelAtItsRideHeight_WithTheTyresOnTheGroundAndTheHullClear(int number)
    {
        var spec = VehicleCatalog.Spec(number);
        var h = DriveHarness.Load(TestDriveScene.FlatStrip, number);
        // The car needs time to stop bouncing, because the limits on height, level and speed below
        // describe rest.
        h.Settle(3f);

        float ground = h.TerrainHeight(h.Position.X, h.Position.Z);
        float height = h.Position.Y - ground;
        output.WriteLine($"{spec.Title}: root {height:F3} m above the ground (ride height {spec.RideHeight}), up {h.Up.Y:F5}, speed {h.Speed:F4} m/s");
        // Checked first, since a height in range means little if a wheel hangs in the air.
        Assert.Equal(4, h.GroundedWheels);
        Assert.InRange(height, spec.RideHeight - 0.05f, spec.RideHeight + 0.05f);
        Assert.True(h.Up.Y > 0.999f);
        Assert.True(h.Speed < 0.02f);
        for (int i = 0; i < 4; i++)
        {
            var tyre = h.Controller.tireMeshes[i]!.Transform.Position;
            // How far the bottom of the tyre is from the terrain directly below it. A centre at
            // 0.43 over ground at 0 with a radius of 0.42 gives 0.01, a gap of 1 cm; a negative
            // value means the tyre sinks in.
            float rubber = tyre.Y - h.TerrainHeight(tyre.X, tyre.Z) - spec.Axle(i).Radius;
            Assert.InRange(rubber, -0.03f, 0.03f);
        }
        // The lowest underside of the hull boxes, relative to the car's root. A box centred at 0.1
        // and 0.5 high ends at -0.15, so a root 0.5 above the ground leaves 0.35 clear. Adding the
        // two works because the car was found level above.
        float floor = spec.Hull.Min(b => b.Centre.Y - b.Size.Y / 2f);
        Assert.True(height + floor > 0.15f, $"the hull hangs {height + floor:F2} m above the ground");
    }
}
