using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Art.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Content.Vehicles;

/// <summary>
/// Hangs a vehicle's look on its physics rig: the body parts, a wheel mesh under each tyre the
/// drive model turns, hubs that ride with the wheels, suspension arms and telescoping shocks that
/// point at them, beam axles or drive shafts between the hubs, the headlights under "LightsProj",
/// the "HoodCam" anchor, the "Driver" in the seat and dust behind the rear wheels.
/// </summary>
public static class VehicleDressing
{
    public const string BodyName = "Body";
    public const string HoodCamName = "HoodCamAnchor";

    private static readonly Color Knuckle = new(0.22f, 0.22f, 0.24f);
    private static readonly Color ShockBody = new(0.2f, 0.2f, 0.22f);

    public static void Dress(SceneObject root, VehicleSpec spec, SceneObject[] tyres, WheelCollider[] wheels)
    {
        var engine = root.Engine;
        var rt = root.Transform;
        var model = VehicleMeshes.Body(spec);

        var body = engine.CreateObject(BodyName, rt);
        foreach (var part in model.Parts)
        {
            var o = engine.CreateObject(part.Name, body.Transform);
            o.AddComponent(new MeshRenderer { Mesh = part.Mesh, Material = part.Material, CastShadows = part.CastShadows, ReceiveShadows = part.ReceiveShadows });
        }

        var parts = new Material(spec.Name + " running gear") { Specular = 0.2f };
        var tyreMaterial = new Material(spec.Name + " wheels") { Specular = 0.12f };
        var frontWheel = VehicleMeshes.FrontWheel(spec);
        var rearWheel = VehicleMeshes.RearWheel(spec);
        var hubs = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var axle = spec.Axle(i);
            float side = i % 2 == 0 ? -1f : 1f;
            var tyre = tyres[i].Transform;
            var visual = engine.CreateObject("WheelMesh", tyre);
            // The rim faces outward on both sides.
            if (side < 0) visual.Transform.LocalRotation = EulerMath.FromEuler(0f, 180f, 0f);
            visual.AddComponent(new MeshRenderer { Mesh = i < 2 ? frontWheel : rearWheel, Material = tyreMaterial });

            // The hub rides with the wheel's travel but neither spins nor steers.
            var hub = engine.CreateObject("Hub" + i, rt);
            hub.Transform.LocalPosition = tyre.LocalPosition - new Vector3(side * axle.Look.Width * 0.3f, 0f, 0f);
            // The small moving parts cast no shadows: under the body nobody sees them, and each would be drawn twice.
            hub.AddComponent(new MeshRenderer { Mesh = VehicleMeshes.Part(spec, "hub" + i, () => HubMesh(axle.Look)), Material = parts, CastShadows = false });
            hub.AddComponent(new SusRearHub { wheel = tyre });
            hubs[i] = hub;

            Arm(engine, rt, spec, "SusArm" + i, model.ArmMounts[i], hub, i < 2, parts, model.FrontBeamAxle && i < 2 || model.RearBeamAxle && i >= 2);
            if (model.ShockMounts[i] is { } mount)
                Shock(engine, rt, spec, i, mount, hub, axle, i < 2, parts, spec.Livery.Accent);
        }

        Axle(engine, rt, spec, "RearAxle", hubs[2], hubs[3], tyres[2].Transform, parts, beam: model.RearBeamAxle);
        if (model.FrontBeamAxle) Axle(engine, rt, spec, "FrontAxle", hubs[0], hubs[1], tyres[0].Transform, parts, beam: true);

        Lights(engine, rt, model);

        var hood = engine.CreateObject(HoodCamName, rt);
        hood.Tag = Tags.HoodCam;
        hood.Transform.LocalPosition = model.HoodCamera;

        var driver = engine.CreateObject(ObjectNames.Driver, rt);
        driver.Transform.LocalPosition = model.Seat;
        driver.AddComponent(new MeshRenderer { Mesh = VehicleMeshes.Driver(spec), Material = new Material(spec.Name + " driver") { Specular = 0.2f }, CastShadows = false, ReceiveShadows = false });

        Dust(engine, rt, model, spec);
        root.AddComponent(new WheelDust { Wheels = new WheelCollider?[] { wheels[2], wheels[3] } });
    }

    /// <summary>An upright with a brake disc behind it, for a hub on the inside of the wheel.</summary>
    private static Mesh HubMesh(WheelLook look)
    {
        var b = new MeshBuilder();
        float r = look.Radius * look.RimFraction;
        b.AddBevelBox(Vector3.Zero, new Vector3(0.1f, r * 0.9f, r * 0.45f), 0.02f, Knuckle);
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.7f, 0.03f, new Color(0.5f, 0.5f, 0.52f), 12);
        return b.Build("hub");
    }

    /// <summary>A suspension arm hung at its chassis mount, pointing at its hub (front arms carry Sus1, rear Sus2).</summary>
    private static void Arm(GameEngine engine, Transform root, VehicleSpec spec, string name, Vector3 mount, SceneObject hub, bool front, Material material, bool link)
    {
        var arm = engine.CreateObject(name, root);
        arm.Transform.LocalPosition = mount;
        var toHub = hub.Transform.LocalPosition - mount;
        float length = toHub.Length();
        arm.AddComponent(new MeshRenderer { Mesh = VehicleMeshes.Part(spec, name, () => ArmMesh(name, length, link)), Material = material, CastShadows = false });
        arm.Transform.LocalRotation = EulerMath.LookRotation(toHub, Vector3.UnitY);
        if (front) arm.AddComponent(new Sus1 { target = hub.Transform });
        else arm.AddComponent(new Sus2 { target = hub.Transform });
    }

    private static Mesh ArmMesh(string name, float length, bool link)
    {
        var mesh = new MeshBuilder();
        if (link)
        {
            // A beam axle's locating link: one stout tube with bushes at both ends.
            mesh.AddTube(Vector3.Zero, new Vector3(0f, 0f, length), 0.035f, BodyKit.Black, 8);
            mesh.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.05f, 0.08f, Knuckle, 10);
        }
        else
        {
            // A wishbone: two tubes from a wide chassis pivot meeting at the ball joint.
            float spread = MathF.Min(0.22f, length * 0.35f);
            // The arm's local frame looks along +z at the hub; its x axis is across the pivot.
            mesh.AddTube(new Vector3(-spread, 0f, 0f), new Vector3(0f, 0f, length), 0.028f, BodyKit.Black, 6);
            mesh.AddTube(new Vector3(spread, 0f, 0f), new Vector3(0f, 0f, length), 0.028f, BodyKit.Black, 6);
            mesh.AddTube(new Vector3(-spread, 0f, 0f), new Vector3(spread, 0f, 0f), 0.03f, Knuckle, 6);
        }
        return mesh.Build(name);
    }

    /// <summary>Where a shock's shaft meets the hub, above the hub's centre.</summary>
    public static readonly Vector3 ShaftFoot = new(0f, 0.06f, 0f);

    /// <summary>
    /// A coil-over shock in two halves that slide over each other as the wheel travels: the body and
    /// spring hang from the chassis pointing at the hub, the shaft rides on the hub pointing back.
    /// Both are cut so that they still overlap with the wheel hanging at full droop and neither
    /// pokes past the other's end with it fully compressed.
    /// </summary>
    private static void Shock(GameEngine engine, Transform root, VehicleSpec spec, int wheel, Vector3 mount, SceneObject hub, AxleSpec axle, bool front, Material material, Color spring)
    {
        var hubEnd = hub.Transform.LocalPosition + ShaftFoot;
        var span = hubEnd - mount;
        float droop = axle.Travel * axle.RestPosition, bump = axle.Travel * (1f - axle.RestPosition);
        float longest = (span - Vector3.UnitY * droop).Length(), shortest = MathF.Max((span + Vector3.UnitY * bump).Length(), 0.1f);
        float body = MathF.Min(longest * 0.55f, shortest - 0.02f);
        float shaftLength = MathF.Min(longest - body + 0.06f, shortest - 0.02f);

        var upper = engine.CreateObject("Shock" + wheel, root);
        upper.Transform.LocalPosition = mount;
        upper.Transform.LocalRotation = EulerMath.LookRotation(span, Vector3.UnitZ);
        upper.AddComponent(new MeshRenderer { Mesh = VehicleMeshes.Part(spec, "shock body" + wheel, () => ShockBodyMesh(body, spring)), Material = material, CastShadows = false });

        var lower = engine.CreateObject("ShockShaft" + wheel, hub.Transform);
        lower.Transform.LocalPosition = ShaftFoot;
        lower.Transform.LocalRotation = EulerMath.LookRotation(-span, Vector3.UnitZ);
        lower.AddComponent(new MeshRenderer { Mesh = VehicleMeshes.Part(spec, "shock shaft" + wheel, () => ShockShaftMesh(shaftLength)), Material = material, CastShadows = false });

        if (front)
        {
            upper.AddComponent(new Sus1 { target = hub.Transform });
            lower.AddComponent(new Sus1 { target = upper.Transform });
        }
        else
        {
            upper.AddComponent(new Sus2 { target = hub.Transform });
            lower.AddComponent(new Sus2 { target = upper.Transform });
        }
    }

    private static Mesh ShockBodyMesh(float body, Color spring)
    {
        var top = new MeshBuilder();
        top.AddCylinder(new Vector3(0f, 0f, body * 0.5f), Vector3.UnitZ, 0.045f, body, ShockBody, 8);
        // The coil: rings up the body.
        for (int k = 0; k < 3; k++)
            top.AddTorus(0.062f, 0.015f, spring, 7, 3, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, body * (0.2f + 0.6f * k / 2f)));
        top.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.035f, 0.07f, Knuckle, 6);
        return top.Build("shock body");
    }

    private static Mesh ShockShaftMesh(float shaftLength)
    {
        var shaft = new MeshBuilder();
        shaft.AddTube(Vector3.Zero, new Vector3(0f, 0f, shaftLength), 0.018f, BodyKit.Chrome, 6);
        shaft.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.03f, 0.06f, Knuckle, 6);
        return shaft.Build("shock shaft");
    }

    /// <summary>A beam axle (with its differential) or a drive shaft that rides with the left hub and points at the right one.</summary>
    private static void Axle(GameEngine engine, Transform root, VehicleSpec spec, string name, SceneObject left, SceneObject right, Transform leftTyre, Material material, bool beam)
    {
        var axle = engine.CreateObject(name, root);
        axle.Transform.LocalPosition = left.Transform.LocalPosition;
        float span = Vector3.Distance(left.Transform.LocalPosition, right.Transform.LocalPosition);
        axle.Transform.LocalRotation = EulerMath.LookRotation(right.Transform.LocalPosition - left.Transform.LocalPosition, Vector3.UnitY);
        axle.AddComponent(new MeshRenderer { Mesh = VehicleMeshes.Part(spec, name, () => AxleMesh(name, span, beam)), Material = material, CastShadows = false });
        axle.AddComponent(new AxleSus { wheel = leftTyre, OtherWheel = right.Transform });
    }

    private static Mesh AxleMesh(string name, float span, bool beam)
    {
        var b = new MeshBuilder();
        if (beam)
        {
            b.AddTube(Vector3.Zero, new Vector3(0f, 0f, span), 0.055f, Knuckle, 10);
            b.AddEllipsoid(new Vector3(0f, 0f, span * 0.5f), new Vector3(0.17f, 0.17f, 0.13f), Knuckle, 6, 10);
            b.AddCylinder(new Vector3(0.12f, 0f, span * 0.5f), Vector3.UnitX, 0.12f, 0.06f, BodyKit.Steel, 12);
        }
        else
        {
            b.AddTube(Vector3.Zero, new Vector3(0f, 0f, span), 0.03f, BodyKit.Black, 8);
            b.AddEllipsoid(new Vector3(0f, 0f, span * 0.5f), new Vector3(0.14f, 0.12f, 0.14f), Knuckle, 5, 8);
        }
        return b.Build(name);
    }

    /// <summary>Headlights: spot lamps at the outer lamps, and the lenses that glow; off until the game turns them on.</summary>
    private static void Lights(GameEngine engine, Transform root, BodyModel model)
    {
        var lights = engine.CreateObject(ObjectNames.LightsProj, root);
        var lamps = model.Headlamps;
        var centre = Vector3.Zero;
        foreach (var p in lamps) centre += p;
        centre /= Math.Max(1, lamps.Count);
        lights.Transform.LocalPosition = centre;
        // The spot lamps go with the foremost lamp on each side: the ones in the nose.
        var left = lamps.Where(p => p.X < 0f).OrderByDescending(p => p.Z).First();
        var right = lamps.Where(p => p.X > 0f).OrderByDescending(p => p.Z).First();
        int k = 0;
        foreach (var p in new[] { left, right })
        {
            var lamp = engine.CreateObject("Headlight" + k++, lights.Transform);
            lamp.Transform.LocalPosition = p - centre;
            lamp.Transform.LocalRotation = EulerMath.FromEuler(8f, 0f, 0f);
            lamp.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.95f, 0.8f), Intensity = 2.2f, Range = 45f, SpotAngle = 55f });
        }
        var lenses = engine.CreateObject("LitLenses", lights.Transform);
        lenses.Transform.LocalPosition = -centre;
        lenses.AddComponent(new MeshRenderer { Mesh = model.LitLenses, Material = BodyMeshes.LitLensMaterial(), CastShadows = false, ReceiveShadows = false });
        lights.SetActive(false);
    }

    private static void Dust(GameEngine engine, Transform root, BodyModel model, VehicleSpec spec)
    {
        for (int k = 0; k < 2; k++)
        {
            var d = engine.CreateObject("Dust" + k, root);
            float side = k == 0 ? -1f : 1f;
            d.Transform.LocalPosition = model.DustPoints[k];
            // Back and up out of the wheel.
            d.Transform.LocalRotation = EulerMath.LookRotation(new Vector3(side * 0.25f, 0.6f, -1f), Vector3.UnitY);
            float scale = MathF.Max(0.7f, spec.Rear.Look.Width / 0.36f);
            d.AddComponent(new ParticleEmitter
            {
                EmissionRate = 0f,
                MaxParticles = 260,
                Lifetime = 1.8f,
                StartSpeed = 2.5f,
                Spread = 30f,
                StartSize = 0.45f * scale,
                EndSize = 2.8f * scale,
                StartColor = new Color(0.90f, 0.82f, 0.68f, 0.7f),
                EndColor = new Color(0.90f, 0.84f, 0.74f, 0f),
                Gravity = new Vector3(0f, 0.15f, 0f),
                Drag = 1.2f,
                SpawnRadius = 0.3f,
            });
            d.AddComponent(new DustControlScript { exhaustRate = spec.DustPerSpeed });
        }
    }
}
