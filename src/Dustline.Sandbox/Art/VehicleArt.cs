using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Sandbox.Art;

/// <summary>The measurements a vehicle's look is built to (metres, in the vehicle root's space).</summary>
public sealed record VehicleShape
{
    public Vector3 BodySize { get; init; } = new(1.4f, 0.7f, 3.6f);
    public float WheelRadius { get; init; } = 0.42f;
    public float WheelWidth { get; init; } = 0.32f;
    public float HalfTrack { get; init; } = 0.85f;
    public float HalfWheelbase { get; init; } = 1.35f;

    /// <summary>Height of the wheel hubs at rest, relative to the root.</summary>
    public float HubHeight { get; init; } = -0.25f;

    public Color Paint { get; init; } = new(0.78f, 0.22f, 0.10f);
}

/// <summary>What <see cref="VehicleArt.Dress"/> made, for the components that animate it.</summary>
public sealed record VehicleParts(
    SceneObject Body,
    SceneObject[] Wheels,
    SceneObject[] Arms,
    SceneObject[] Hubs,
    SceneObject Lights,
    SceneObject HoodCameraAnchor,
    ParticleEmitter[] Dust);

/// <summary>
/// The visual model of an off-road buggy built from generated meshes: body with hood, cab with
/// windows, bumpers, roll bar, lamps; a wheel mesh under each visible wheel; suspension arms from
/// the chassis to each hub; a headlight object with two spot lamps; dust emitters behind the
/// rear wheels. Coloured by vertex, so the whole body is one mesh and one draw.
/// </summary>
public static class VehicleArt
{
    public const string LightsName = "LightsProj";

    private static readonly Color Dark = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Glass = new(0.16f, 0.22f, 0.28f);
    private static readonly Color Lamp = new(1.0f, 0.97f, 0.85f);
    private static readonly Color Steel = new(0.45f, 0.45f, 0.47f);

    /// <summary>The body and cab as one mesh, centred on the root.</summary>
    public static Mesh BodyMesh(VehicleShape s)
    {
        var b = new MeshBuilder();
        var h = s.BodySize * 0.5f;
        var paint = s.Paint;
        float bottom = -h.Y * 0.45f, beltline = h.Y * 0.35f;
        Span<Vector3> c = stackalloc Vector3[8];
        Span<Color> cols = stackalloc Color[6];

        // Tub: full length, the nose tapers up and in.
        c[0] = new(-h.X * 0.95f, bottom, -h.Z); c[1] = new(h.X * 0.95f, bottom, -h.Z);
        c[2] = new(h.X * 0.85f, bottom + 0.12f, h.Z); c[3] = new(-h.X * 0.85f, bottom + 0.12f, h.Z);
        c[4] = new(-h.X, beltline, -h.Z * 0.97f); c[5] = new(h.X, beltline, -h.Z * 0.97f);
        c[6] = new(h.X * 0.92f, beltline - 0.08f, h.Z * 0.95f); c[7] = new(-h.X * 0.92f, beltline - 0.08f, h.Z * 0.95f);
        cols[0] = Dark; cols[1] = paint; cols[2] = paint * 0.9f; cols[3] = paint * 0.9f; cols[4] = paint; cols[5] = paint;
        b.AddHexahedron(c, cols);

        // Hood bulge in front of the cab.
        float hoodTop = beltline + 0.12f;
        c[0] = new(-h.X * 0.7f, beltline, h.Z * 0.05f); c[1] = new(h.X * 0.7f, beltline, h.Z * 0.05f);
        c[2] = new(h.X * 0.6f, beltline - 0.06f, h.Z * 0.9f); c[3] = new(-h.X * 0.6f, beltline - 0.06f, h.Z * 0.9f);
        c[4] = new(-h.X * 0.62f, hoodTop, h.Z * 0.05f); c[5] = new(h.X * 0.62f, hoodTop, h.Z * 0.05f);
        c[6] = new(h.X * 0.5f, beltline + 0.02f, h.Z * 0.85f); c[7] = new(-h.X * 0.5f, beltline + 0.02f, h.Z * 0.85f);
        cols.Fill(paint * 1.05f);
        b.AddHexahedron(c, cols);

        // Cab: raked windscreen, glass all round, painted roof.
        float cabFront = h.Z * 0.05f, cabBack = -h.Z * 0.55f, roof = beltline + 0.62f;
        c[0] = new(-h.X * 0.9f, beltline, cabBack); c[1] = new(h.X * 0.9f, beltline, cabBack);
        c[2] = new(h.X * 0.9f, beltline, cabFront); c[3] = new(-h.X * 0.9f, beltline, cabFront);
        c[4] = new(-h.X * 0.78f, roof, cabBack + 0.1f); c[5] = new(h.X * 0.78f, roof, cabBack + 0.1f);
        c[6] = new(h.X * 0.78f, roof, cabFront - 0.45f); c[7] = new(-h.X * 0.78f, roof, cabFront - 0.45f);
        cols[0] = Dark; cols[1] = paint; cols[2] = paint * 0.9f; cols[3] = Glass; cols[4] = paint * 0.95f; cols[5] = paint * 0.95f;
        b.AddHexahedron(c, cols);
        // Side and rear windows sit just proud of the painted panels.
        Window(b, c[0], c[3], c[7], c[4], -Vector3.UnitX);
        Window(b, c[1], c[2], c[6], c[5], Vector3.UnitX);
        Window(b, c[0], c[1], c[5], c[4], -Vector3.UnitZ);

        // Roll bar over the cab and a spare wheel rack behind it.
        b.AddBox(new Vector3(0, roof + 0.05f, cabBack + 0.15f), new Vector3(h.X * 1.7f, 0.07f, 0.07f), Dark);
        b.AddBox(new Vector3(-h.X * 0.8f, (beltline + roof) * 0.5f + 0.03f, cabBack + 0.12f), new Vector3(0.07f, roof - beltline + 0.1f, 0.07f), Dark);
        b.AddBox(new Vector3(h.X * 0.8f, (beltline + roof) * 0.5f + 0.03f, cabBack + 0.12f), new Vector3(0.07f, roof - beltline + 0.1f, 0.07f), Dark);
        b.AddBox(new Vector3(0, beltline + 0.18f, -h.Z * 0.8f), new Vector3(h.X * 1.3f, 0.3f, 0.5f), Dark * 1.3f);

        // Bumpers and a skid plate.
        b.AddBox(new Vector3(0, bottom + 0.15f, h.Z + 0.08f), new Vector3(h.X * 2.05f, 0.16f, 0.18f), Dark);
        b.AddBox(new Vector3(0, bottom + 0.15f, -h.Z - 0.06f), new Vector3(h.X * 2.0f, 0.16f, 0.14f), Dark);
        b.AddBox(new Vector3(0, bottom - 0.03f, h.Z * 0.55f), new Vector3(h.X * 1.2f, 0.05f, h.Z * 0.8f), Steel);

        // Fenders over each wheel.
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (h.X + 0.03f);
            float z = i < 2 ? s.HalfWheelbase : -s.HalfWheelbase;
            b.AddBox(new Vector3(x, beltline - 0.02f, z), new Vector3(0.22f, 0.08f, s.WheelRadius * 2.4f), Dark);
        }

        // Lamps: headlights at the front, tail lights at the back.
        b.AddBox(new Vector3(-h.X * 0.55f, beltline - 0.12f, h.Z * 0.955f), new Vector3(0.26f, 0.14f, 0.06f), Lamp);
        b.AddBox(new Vector3(h.X * 0.55f, beltline - 0.12f, h.Z * 0.955f), new Vector3(0.26f, 0.14f, 0.06f), Lamp);
        b.AddBox(new Vector3(-h.X * 0.75f, beltline - 0.1f, -h.Z * 0.985f), new Vector3(0.2f, 0.1f, 0.04f), new Color(0.8f, 0.05f, 0.04f));
        b.AddBox(new Vector3(h.X * 0.75f, beltline - 0.1f, -h.Z * 0.985f), new Vector3(0.2f, 0.1f, 0.04f), new Color(0.8f, 0.05f, 0.04f));
        return b.Build("buggy body");
    }

    private static void Window(MeshBuilder b, Vector3 bottomA, Vector3 bottomB, Vector3 topB, Vector3 topA, Vector3 outward)
    {
        Vector3 At(float u, float v) => Vector3.Lerp(Vector3.Lerp(bottomA, bottomB, u), Vector3.Lerp(topA, topB, u), v) + outward * 0.012f;
        b.AddQuad(At(0.1f, 0.3f), At(0.9f, 0.3f), At(0.9f, 0.88f), At(0.1f, 0.88f), outward, Glass);
    }

    /// <summary>
    /// Adds the model to <paramref name="root"/>. <paramref name="wheels"/> are the visible wheel
    /// objects in wheel order (0, 1 front, 2, 3 rear) that the drive code turns; a wheel mesh is
    /// hung under each. Without them, plain wheel objects are made at the hub positions.
    /// </summary>
    public static VehicleParts Dress(SceneObject root, VehicleShape shape, IReadOnlyList<Transform>? wheels = null)
    {
        var engine = root.Engine;
        var rt = root.Transform;
        var bodyMaterial = new Material("buggy paint") { Specular = 0.35f };
        var partMaterial = new Material("buggy parts") { Specular = 0.15f };

        var body = engine.CreateObject("BodyVisual", rt);
        body.AddComponent(new MeshRenderer { Mesh = BodyMesh(shape), Material = bodyMaterial });

        var wheelMesh = Shapes.Wheel(shape.WheelRadius, shape.WheelWidth);
        var armMesh = Shapes.Rod(1f, 0.07f);
        var hubMesh = Shapes.Box(new Vector3(0.12f, 0.16f, 0.16f), Steel);
        var wheelObjects = new SceneObject[4];
        var arms = new SceneObject[4];
        var hubs = new SceneObject[4];
        var h = shape.BodySize * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = i < 2 ? shape.HalfWheelbase : -shape.HalfWheelbase;
            Transform wheel;
            if (wheels != null && i < wheels.Count) wheel = wheels[i];
            else
            {
                var w = engine.CreateObject("Wheel" + i, rt);
                w.Transform.LocalPosition = new Vector3(side * shape.HalfTrack, shape.HubHeight, z);
                wheel = w.Transform;
            }
            var visual = engine.CreateObject("WheelMesh", wheel);
            // The rim faces outward on both sides.
            if (side < 0) visual.Transform.LocalRotation = EulerMath.FromEuler(0f, 180f, 0f);
            visual.AddComponent(new MeshRenderer { Mesh = wheelMesh, Material = partMaterial });
            wheelObjects[i] = wheel.Object;

            // The hub stays with the wheel's suspension travel but does not spin.
            var hub = engine.CreateObject("Hub" + i, rt);
            hub.Transform.LocalPosition = wheel.LocalPosition - new Vector3(side * shape.WheelWidth * 0.45f, 0f, 0f);
            hub.AddComponent(new MeshRenderer { Mesh = hubMesh, Material = partMaterial });
            hubs[i] = hub;

            // The arm runs from the chassis side toward the hub; its length matches the rest pose.
            var arm = engine.CreateObject("SusArm" + i, rt);
            var mount = new Vector3(side * h.X * 0.55f, shape.HubHeight + 0.12f, z);
            arm.Transform.LocalPosition = mount;
            var toHub = hub.Transform.LocalPosition - mount;
            var rod = engine.CreateObject("Rod", arm.Transform);
            rod.Transform.LocalScale = new Vector3(1f, 1f, toHub.Length());
            rod.AddComponent(new MeshRenderer { Mesh = armMesh, Material = partMaterial });
            arm.Transform.LocalRotation = EulerMath.LookRotation(toHub, Vector3.UnitY);
            arms[i] = arm;
        }

        // Headlights: two spot lamps aimed a little down the road; off until the game turns them on.
        var lights = engine.CreateObject(LightsName, rt);
        lights.Transform.LocalPosition = new Vector3(0f, h.Y * 0.23f, h.Z + 0.1f);
        for (int k = 0; k < 2; k++)
        {
            var lamp = engine.CreateObject("Headlight" + k, lights.Transform);
            lamp.Transform.LocalPosition = new Vector3((k == 0 ? -1f : 1f) * h.X * 0.55f, 0f, 0f);
            lamp.Transform.LocalRotation = EulerMath.FromEuler(8f, 0f, 0f);
            lamp.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.95f, 0.8f), Intensity = 2.2f, Range = 45f, SpotAngle = 55f });
        }
        lights.SetActive(false);

        var hood = engine.CreateObject("HoodCamAnchor", rt);
        hood.Transform.LocalPosition = new Vector3(0f, h.Y * 0.35f + 0.55f, -0.1f);

        var dust = new ParticleEmitter[2];
        for (int k = 0; k < 2; k++)
        {
            var d = engine.CreateObject("Dust" + k, rt);
            float side = k == 0 ? -1f : 1f;
            d.Transform.LocalPosition = new Vector3(side * shape.HalfTrack, shape.HubHeight - shape.WheelRadius + 0.4f, -shape.HalfWheelbase - shape.WheelRadius);
            // Back and up out of the wheel.
            d.Transform.LocalRotation = EulerMath.LookRotation(new Vector3(side * 0.25f, 0.6f, -1f), Vector3.UnitY);
            dust[k] = d.AddComponent(new ParticleEmitter
            {
                EmissionRate = 0f,
                MaxParticles = 220,
                Lifetime = 2.2f,
                StartSpeed = 2.5f,
                Spread = 30f,
                StartSize = 0.7f,
                EndSize = 3.6f,
                StartColor = new Color(0.93f, 0.86f, 0.74f, 0.85f),
                EndColor = new Color(0.90f, 0.84f, 0.74f, 0f),
                Gravity = new Vector3(0f, 0.15f, 0f),
                Drag = 1.2f,
                SpawnRadius = 0.25f,
            });
        }

        return new VehicleParts(body, wheelObjects, arms, hubs, lights, hood, dust);
    }
}
