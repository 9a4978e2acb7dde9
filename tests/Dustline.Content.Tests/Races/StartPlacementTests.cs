using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// Every start of every race scene with each of the six vehicles: the vehicle is made standing on
// its wheels at its own ride height, so once the run starts it settles onto its springs without a
// drop, a bounce or a twist, and stays where it was put.
public class StartPlacementTests
{
    public static IEnumerable<object[]> StartCases =>
        WorldScenes.TrackCases.Select(c => (int)c[0])
            .Concat(WorldScenes.Regions.SelectMany(r => new[] { GameScenes.FuelRunOf(r), GameScenes.FreeRunOf(r) }))
            .Select(i => new object[] { i });

    /// <summary>How a start went over its first second and a half of running.</summary>
    public sealed record Settle(float MaxVerticalSpeed, float MaxTurnRate, float Drift, bool AllGrounded, float RideError);

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Start_WithEachVehicle_SettlesOnItsWheelsWithoutAJolt(int buildIndex)
    {
        var faults = new List<string>();
        for (int vehicle = 1; vehicle <= VehicleCatalog.Count; vehicle++)
        {
            var s = Run(buildIndex, vehicle);
            // A spawn 5 cm up meets the springs at 1 m/s; one inside the road would pop out far
            // faster, and one dropped from the spawn point's metre would land at over 3 m/s.
            if (s.MaxVerticalSpeed > 1.6f || s.MaxTurnRate > 0.6f || s.Drift > 0.25f || !s.AllGrounded || MathF.Abs(s.RideError) > 0.12f)
                faults.Add($"{VehicleCatalog.Spec(vehicle).Name}: {s}");
        }
        Assert.True(faults.Count == 0, $"scene {buildIndex}:\n" + string.Join("\n", faults));
    }

    internal static Settle Run(int buildIndex, int vehicle)
    {
        var (e, _, scene) = RaceEngines.Load(buildIndex, vehicle: vehicle);
        e.RunFrames(1, RaceEngines.Frame);
        var car = scene.Vehicle!;
        var body = car.GetComponent<RigidBody>()!;
        var from = car.Transform.Position;
        // The handbrake holds the car as a player waiting on the line would.
        e.Input.SetAxis(Dustline.Engine.Input.InputMapper.Jump, 1f);
        scene.StartRun();
        float maxVy = 0f, maxTurn = 0f;
        for (int f = 0; f < 90; f++)
        {
            e.RunFrame(RaceEngines.Frame);
            maxVy = MathF.Max(maxVy, MathF.Abs(body.Velocity.Y));
            maxTurn = MathF.Max(maxTurn, body.AngularVelocity.Length());
        }
        var wheels = new List<WheelCollider>();
        car.GetComponentsInChildren(wheels);
        var spec = car.GetComponent<VehicleIdentity>()!.Spec!;
        var t = car.Transform;
        bool hit = e.Physics.Raycast(t.Position + t.Up, -t.Up, out var ground, 5f, Dustline.Engine.Physics.PhysicsWorld.DefaultRaycastLayers, body);
        float ride = hit ? ground.Distance - 1f : float.NaN;
        var drift = car.Transform.Position - from;
        return new Settle(maxVy, maxTurn, new Vector2(drift.X, drift.Z).Length(), wheels.Count == 4 && wheels.All(w => w.IsGrounded), ride - spec.RideHeight);
    }
}
