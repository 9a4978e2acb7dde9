using System.Numerics;
using Dustline.Content.Art.Vehicles;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Replay;

/// <summary>What <see cref="GhostModel.Build"/> made: the root, the four tyres in wheel order and their mounts.</summary>
public sealed record GhostParts(SceneObject Root, Transform[] Tyres, Vector3[] Mounts);

/// <summary>
/// The look of a ghost car: the vehicle's body, driver and wheels and nothing else — no body, no
/// collider, no behaviour — in a pale, faintly glowing wash of the car's own colours, every mesh
/// in the see-through layer and casting no shadow. The tyres hang where the wheel colliders of
/// the real vehicle are mounted, so the recorded travel and spin put them where the run had them.
/// </summary>
public static class GhostModel
{
    public const string RootName = "Ghost";

    /// <summary>The wash the ghost's colours are mixed toward.</summary>
    public static readonly Color Wash = new(0.72f, 0.86f, 1f);

    /// <summary>The pacer's wash: amber, so the autopilot's car is never taken for the best run's.</summary>
    public static readonly Color PacerWash = new(1f, 0.56f, 0.12f);

    /// <param name="wash">The colour the car's own are mixed toward (<see cref="Wash"/>, or the pacer's).</param>
    public static GhostParts Build(GameEngine engine, VehicleSpec spec, float opacity = 0.45f, Color? wash = null)
    {
        var tint = wash ?? Wash;
        var root = engine.CreateObject(RootName);
        var model = VehicleMeshes.Body(spec);
        var materials = new Dictionary<Material, Material>();
        var body = engine.CreateObject("Body", root.Transform);
        foreach (var part in model.Parts)
            Add(engine.CreateObject(part.Name, body.Transform), part.Mesh, Ghostly(part.Material, materials, tint), opacity);

        var driver = engine.CreateObject("Driver", root.Transform);
        driver.Transform.LocalPosition = model.Seat;
        Add(driver, VehicleMeshes.Driver(spec), Ghostly(new Material(spec.Name + " driver") { Specular = 0.2f }, materials, tint), opacity);

        var tyreMaterial = Ghostly(new Material(spec.Name + " wheels") { Specular = 0.12f }, materials, tint);
        var front = VehicleMeshes.FrontWheel(spec);
        var rear = VehicleMeshes.RearWheel(spec);
        var tyres = new Transform[4];
        var mounts = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var axle = spec.Axle(i);
            var rest = spec.WheelRest(i);
            mounts[i] = new Vector3(rest.X, spec.MountHeight(axle), rest.Z);
            var tyre = engine.CreateObject(VehicleTemplates.TyreName(i), root.Transform);
            tyre.Transform.LocalPosition = rest;
            var wheel = engine.CreateObject("WheelMesh", tyre.Transform);
            // The rim faces outward on both sides, as on the car.
            if (i % 2 == 0) wheel.Transform.LocalRotation = EulerMath.FromEuler(0f, 180f, 0f);
            Add(wheel, i < 2 ? front : rear, tyreMaterial, opacity);
            tyres[i] = tyre.Transform;
        }
        return new GhostParts(root, tyres, mounts);
    }

    private static void Add(SceneObject obj, Mesh mesh, Material material, float opacity) =>
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false, ReceiveShadows = false, Opacity = opacity });

    /// <summary>A copy of a material washed pale and given a faint glow, so the ghost reads as a ghost in sun and shade.</summary>
    private static Material Ghostly(Material source, Dictionary<Material, Material> made, Color wash)
    {
        if (made.TryGetValue(source, out var done)) return done;
        var m = source.Clone(source.Name + " (ghost)");
        var c = source.Color;
        m.Color = new Color(c.R + (wash.R - c.R) * 0.7f, c.G + (wash.G - c.G) * 0.7f, c.B + (wash.B - c.B) * 0.7f, 1f);
        // A coloured wash glows in its own colour, so it still reads as that colour through its own see-through layer.
        m.Emission = wash == Wash ? new Color(wash.R * 0.32f, wash.G * 0.36f, wash.B * 0.42f) : wash * 0.85f;
        m.Specular = 0.35f;
        m.Blend = BlendMode.Opaque;
        made[source] = m;
        return m;
    }
}
