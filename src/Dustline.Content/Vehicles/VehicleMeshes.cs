using System.Runtime.CompilerServices;
using Dustline.Content.Art;
using Dustline.Content.Art.Vehicles;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Vehicles;

/// <summary>
/// A vehicle's meshes, made once per vehicle and shared by every copy of it: the garage's six,
/// the car in a race, its ghost. Copies share what the GPU holds too, and a scene that builds a car
/// makes nothing it made before. The parts are made from the vehicle's spec alone, so any thread
/// may ask; <see cref="Prepare"/> makes the costly ones ahead on a worker.
/// </summary>
public static class VehicleMeshes
{
    private static readonly ConditionalWeakTable<VehicleSpec, Dictionary<string, object>> Made = new();

    /// <summary>The body: its parts, lamps, lenses and the points the running gear hangs from.</summary>
    public static BodyModel Body(VehicleSpec spec) => Get(spec, "body", () => VehicleBodies.Build(spec.BodyPlan));

    public static Mesh FrontWheel(VehicleSpec spec) => Get(spec, "front wheel", () => TyreArt.Wheel(spec.Front.Look));

    public static Mesh RearWheel(VehicleSpec spec) =>
        spec.Rear.Look == spec.Front.Look ? FrontWheel(spec) : Get(spec, "rear wheel", () => TyreArt.Wheel(spec.Rear.Look));

    public static Mesh Driver(VehicleSpec spec) => Get(spec, "driver", () => DriverArt.Figure(spec.Livery));

    /// <summary>A part made from the vehicle's own figures alone, kept under a name that says which part (the same name, the same mesh).</summary>
    public static Mesh Part(VehicleSpec spec, string name, Func<Mesh> make) => Get(spec, name, make);

    /// <summary>Starts making the body, wheels and driver of each vehicle on a worker.</summary>
    public static Task Prepare(IEnumerable<VehicleSpec> specs) => Task.Run(() =>
    {
        foreach (var spec in specs)
        {
            Body(spec);
            FrontWheel(spec);
            RearWheel(spec);
            Driver(spec);
        }
    });

    private static T Get<T>(VehicleSpec spec, string part, Func<T> make) where T : class
    {
        var parts = Made.GetValue(spec, _ => new Dictionary<string, object>());
        lock (parts)
        {
            if (parts.TryGetValue(part, out var made)) return (T)made;
        }
        // Made outside the lock, so one slow part never holds up another; should two threads make
        // the same part at once, the first kept is the one everyone gets.
        var value = make();
        lock (parts)
        {
            if (parts.TryGetValue(part, out var made)) return (T)made;
            parts[part] = value;
            return value;
        }
    }
}
