using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;
using Dustline.Sandbox.Art;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// Dresses the test buggy's physics rig with its look: body and cab, a wheel mesh under each tyre
/// object the car controller moves, hubs, arms and a rear axle that follow the wheels through the
/// game's suspension components, headlights under "LightsProj", the "HoodCam" anchor and dust
/// behind the rear wheels.
/// </summary>
public static class TestVehicleLook
{
    /// <summary>Particles a second per m/s of wheel speed, from each rear wheel.</summary>
    public const float DustPerSpeed = 3f;

    /// <summary>Driver's eye: over the front of the cab, a little above the hood line.</summary>
    public static readonly Vector3 HoodCamPosition = new(0f, 0.72f, 0.45f);

    public static VehicleShape Shape { get; } = new()
    {
        BodySize = TestVehicle.BodySize,
        WheelRadius = TestVehicle.WheelRadius,
        HalfTrack = TestVehicle.HalfTrack,
        HalfWheelbase = TestVehicle.HalfWheelbase,
        HubHeight = TestVehicle.TyreRestHeight,
    };

    public static VehicleParts Dress(SceneObject root, SceneObject?[] tyres, WheelCollider?[] wheels)
    {
        var tyreTransforms = new Transform[4];
        for (int i = 0; i < 4; i++) tyreTransforms[i] = (tyres[i] ?? throw new ArgumentException($"tyre {i} is missing", nameof(tyres))).Transform;
        var parts = VehicleArt.Dress(root, Shape, tyreTransforms);
        var engine = root.Engine;

        for (int i = 0; i < 4; i++)
        {
            parts.Hubs[i].AddComponent(new SusRearHub { wheel = tyreTransforms[i] });
            if (i < 2) parts.Arms[i].AddComponent(new Sus1 { target = parts.Hubs[i].Transform });
            else parts.Arms[i].AddComponent(new Sus2 { target = parts.Hubs[i].Transform });
        }

        // A beam between the rear hubs that rides with the left wheel and tilts toward the right one.
        var axle = engine.CreateObject("RearAxle", root.Transform);
        axle.Transform.LocalPosition = parts.Hubs[2].Transform.LocalPosition;
        var beam = engine.CreateObject("AxleBeam", axle.Transform);
        float span = Vector3.Distance(parts.Hubs[2].Transform.LocalPosition, parts.Hubs[3].Transform.LocalPosition);
        beam.Transform.LocalScale = new Vector3(1f, 1f, span);
        beam.AddComponent(new MeshRenderer { Mesh = Shapes.Rod(1f, 0.11f, new Color(0.2f, 0.2f, 0.22f)), Material = new Material("axle") { Specular = 0.2f } });
        axle.AddComponent(new AxleSus { wheel = tyreTransforms[2], OtherWheel = parts.Hubs[3].Transform });

        // The body's own shadow map texels are coarse next to a camera on the hood; it casts, but does not take, shadows.
        if (parts.Body.GetComponent<MeshRenderer>() is { } body) body.ReceiveShadows = false;

        var hood = parts.HoodCameraAnchor;
        hood.Tag = Tags.HoodCam;
        hood.Transform.LocalPosition = HoodCamPosition;

        for (int k = 0; k < parts.Dust.Length; k++)
        {
            // Smaller, denser puffs than the emitter's own, so a fast car leaves a trail, not blobs.
            var emitter = parts.Dust[k];
            emitter.StartSize = 0.45f;
            emitter.EndSize = 2.8f;
            emitter.Lifetime = 1.8f;
            emitter.MaxParticles = 260;
            emitter.SpawnRadius = 0.3f;
            emitter.StartColor = new Color(0.90f, 0.82f, 0.68f, 0.7f);
            emitter.Object.AddComponent(new DustControlScript { exhaustRate = DustPerSpeed });
        }
        root.AddComponent(new WheelDust { Wheels = new[] { wheels[2], wheels[3] } });
        return parts;
    }
}
