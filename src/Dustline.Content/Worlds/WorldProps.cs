using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Worlds;

/// <summary>
/// Places the worlds' props with their moving parts: a circling bomber, turning rotors and
/// spinning signs, tanks with a near and a far version that go together, loose crates a car
/// can knock about, and plain solid props. A prop whose spot a scene's course or clear area
/// needs is left out.
/// </summary>
public static class WorldProps
{
    /// <summary>True when a prop of <paramref name="radius"/> at (x, z) would not stand on the scene's roads or clear areas.</summary>
    public static bool Fits(World world, float x, float z, float radius) => world.Plan.ClearanceAt(x, z) >= radius;

    /// <summary>A bomber circling <paramref name="centre"/> at <paramref name="radius"/> metres, <paramref name="altitude"/> up, turning at the bomber's own rate.</summary>
    public static SceneObject Bomber(World world, Vector2 centre, float radius, float altitude)
    {
        var engine = world.Engine;
        var pivot = engine.CreateObject("BomberPivot", world.Root.Transform);
        pivot.Transform.Position = new Vector3(centre.X, altitude, centre.Y);
        var flight = pivot.AddComponent<BomberFlight>();
        var bomber = engine.CreateObject("Bomber", pivot.Transform);
        // A turn of negative degrees carries a point east of the pivot northward, so the nose points north
        // there and the wings bank into the left-hand circle.
        bomber.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
        bomber.Transform.LocalRotation = EulerMath.FromEuler(0f, flight.rotationspeed < 0f ? 0f : 180f, flight.rotationspeed < 0f ? 12f : -12f);
        bomber.AddComponent(new MeshRenderer { Mesh = PropArt.Bomber(), Material = world.Builder.PropMaterial, CastShadows = false });
        world.Props.Add(pivot);
        return pivot;
    }

    /// <summary>
    /// A tower whose rotor turns about its own forward axis (a wind pump, a turbine): the rotor
    /// hangs at <paramref name="rotorAt"/> in the tower's space and faces along the tower's heading.
    /// </summary>
    public static SceneObject? TurningProp(World world, string name, Mesh tower, Mesh rotor, Vector2 at, float heading, Vector3 rotorAt, float footRadius)
    {
        if (!Fits(world, at.X, at.Y, footRadius + 2f)) return null;
        var engine = world.Engine;
        var obj = engine.CreateObject(name, world.Root.Transform);
        obj.Transform.SetPositionAndRotation(world.OnGround(at.X, at.Y, -0.2f), EulerMath.FromEuler(0f, heading, 0f));
        obj.AddComponent(new MeshRenderer { Mesh = tower, Material = world.Builder.PropMaterial });
        obj.AddComponent(new CapsuleCollider { Center = new Vector3(0f, rotorAt.Y * 0.5f, 0f), Radius = footRadius, Height = rotorAt.Y, Material = world.Surfaces.Rock });
        var wheel = engine.CreateObject(name + "Rotor", obj.Transform);
        wheel.Transform.LocalPosition = rotorAt;
        wheel.AddComponent(new MeshRenderer { Mesh = rotor, Material = world.Builder.PropMaterial });
        wheel.AddComponent<CProtate>();
        world.Props.Add(obj);
        return obj;
    }

    /// <summary>A small fuel tank for the top of a depot's sign: a round-ended drum on a cradle, painted and banded.</summary>
    public static Mesh SignTank(Color paint)
    {
        var b = new MeshBuilder();
        const float r = 0.9f, length = 3.2f, y = 1.1f;
        b.AddFrustum(new Vector3(0f, y, -length / 2f), Vector3.UnitZ, length, r, r, 16, paint);
        b.AddSphere(new Vector3(0f, y, length / 2f), r, 16, 4, paint, scale: new Vector3(1f, 1f, 0.45f));
        b.AddSphere(new Vector3(0f, y, -length / 2f), r, 16, 4, paint, scale: new Vector3(1f, 1f, 0.45f));
        var band = new Color(0.95f, 0.95f, 0.92f);
        b.AddFrustum(new Vector3(0f, y, -0.25f), Vector3.UnitZ, 0.5f, r + 0.02f, r + 0.02f, 16, band, capBottom: false, capTop: false);
        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.2f, 2.2f), new Color(0.3f, 0.3f, 0.32f));
        b.AddBox(new Vector3(0f, y + r + 0.08f, 0f), new Vector3(0.35f, 0.2f, 0.35f), new Color(0.6f, 0.6f, 0.62f));
        return b.Build("sign tank");
    }

    /// <summary>A sign on a pole: a prop that spins about its upright axis on top.</summary>
    public static SceneObject? SpinningSign(World world, string name, Mesh spinning, Vector2 at, float poleHeight)
    {
        if (!Fits(world, at.X, at.Y, 2f)) return null;
        var engine = world.Engine;
        var pole = engine.CreateObject(name, world.Root.Transform);
        pole.Transform.Position = world.OnGround(at.X, at.Y, -0.2f);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, poleHeight, 0.18f, 8, new Color(0.35f, 0.35f, 0.37f));
        b.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.4f, 1.4f), new Color(0.5f, 0.5f, 0.5f));
        pole.AddComponent(new MeshRenderer { Mesh = b.Build(name + " pole"), Material = world.Builder.PropMaterial });
        pole.AddComponent(new CapsuleCollider { Center = new Vector3(0f, poleHeight * 0.5f, 0f), Radius = 0.3f, Height = poleHeight, Material = world.Surfaces.Rock });
        var top = engine.CreateObject(name + "Spinner", pole.Transform);
        top.Transform.LocalPosition = new Vector3(0f, poleHeight, 0f);
        top.AddComponent(new MeshRenderer { Mesh = spinning, Material = world.Builder.PropMaterial });
        top.AddComponent<TankSpinner>();
        world.Props.Add(pole);
        return pole;
    }

    /// <summary>
    /// A tank (a war machine or a fuel tank) with a detailed and a plain version shown by
    /// distance; disabling the tank takes both away.
    /// </summary>
    public static SceneObject? LodTank(World world, string name, Mesh detailed, Mesh plain, Vector2 at, float heading, Vector3 solidSize)
    {
        if (!Fits(world, at.X, at.Y, solidSize.Length() * 0.5f)) return null;
        var engine = world.Engine;
        var pose = (Position: world.OnGround(at.X, at.Y, -0.1f), Rotation: EulerMath.FromEuler(0f, heading, 0f));
        var near = engine.CreateObject(name + "High", world.Root.Transform);
        near.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        near.AddComponent(new MeshRenderer { Mesh = detailed, Material = world.Builder.PropMaterial });
        var far = engine.CreateObject(name + "Low", world.Root.Transform);
        far.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        far.AddComponent(new MeshRenderer { Mesh = plain, Material = world.Builder.PropMaterial, CastShadows = false });
        far.SetActive(false);
        var tank = engine.CreateObject(name, world.Root.Transform);
        tank.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        tank.AddComponent(new BoxCollider { Center = new Vector3(0f, solidSize.Y * 0.5f, 0f), Size = solidSize, Material = world.Surfaces.Rock });
        tank.AddComponent(new TankDestroyer { lowdetLOD = far, highdetLOD = near });
        tank.AddComponent(new DistanceLod { Detailed = near, Plain = far });
        world.Props.Add(tank);
        return tank;
    }

    /// <summary>A stack of loose crates a car can knock over: light rigid bodies that sleep until hit.</summary>
    public static void LooseCrates(World world, Vector2 at, float heading, int count, Color wood)
    {
        if (!Fits(world, at.X, at.Y, 4f)) return;
        var engine = world.Engine;
        var mesh = PropArt.Crate(wood);
        var rotation = EulerMath.FromEuler(0f, heading, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var ground = world.OnGround(at.X, at.Y);
        for (int i = 0; i < count; i++)
        {
            // A pyramid: three along the bottom, two on them, one on top.
            int row = i < 3 ? 0 : i < 5 ? 1 : 2;
            int inRow = row == 0 ? i : row == 1 ? i - 3 : 0;
            int rowCount = 3 - row;
            float offset = (inRow - (rowCount - 1) / 2f) * 1.25f;
            var crate = engine.CreateObject("LooseCrate", world.Root.Transform);
            crate.Transform.SetPositionAndRotation(ground + right * offset + Vector3.UnitY * (0.62f + row * 1.21f), rotation);
            crate.AddComponent(new RigidBody { Mass = 60f, Drag = 0.05f, AngularDrag = 0.2f });
            crate.AddComponent(new BoxCollider { Size = new Vector3(1.2f), Material = world.Surfaces.Rock });
            crate.AddComponent(new MeshRenderer { Mesh = mesh, Material = world.Builder.PropMaterial });
            world.Props.Add(crate);
        }
    }

    /// <summary>A plain solid prop standing on the ground with a box for its solid part.</summary>
    public static SceneObject? Solid(World world, string name, Mesh mesh, Vector2 at, float heading, Vector3 solidSize, float sink = 0.1f)
    {
        if (!Fits(world, at.X, at.Y, MathF.Max(solidSize.X, solidSize.Z) * 0.6f)) return null;
        var obj = world.Engine.CreateObject(name, world.Root.Transform);
        obj.Transform.SetPositionAndRotation(world.OnGround(at.X, at.Y, -sink), EulerMath.FromEuler(0f, heading, 0f));
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = world.Builder.PropMaterial });
        if (solidSize != Vector3.Zero)
            obj.AddComponent(new BoxCollider { Center = new Vector3(0f, solidSize.Y * 0.5f, 0f), Size = solidSize, Material = world.Surfaces.Rock });
        world.Props.Add(obj);
        return obj;
    }
}
