using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

/// <summary>
/// Static triangle meshes (the roads, ramps and rocks of the tracks): bodies land and rest on them
/// however the mesh and the body are placed, and a fast body does not pass through a thin one.
/// </summary>
public class MeshContactTests
{
    private static readonly PhysicsMaterial Grippy = new("Grippy", 0.9f, 0.8f);
    private static readonly PhysicsMaterial Icy = new("Icy", 0.02f, 0.01f);

    /// <summary>A 20 m square of two triangles, facing up in its object's space.</summary>
    private static MeshCollider Square(GameEngine engine, Vector3 position, Quaternion rotation, Transform? parent = null, PhysicsMaterial? material = null)
    {
        var obj = engine.CreateObject("Mesh", parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent(new MeshCollider
        {
            Vertices = new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) },
            Indices = new[] { 0, 3, 2, 0, 2, 1 },
            Material = material ?? Grippy,
        });
    }

    public static TheoryData<string> Placements => new()
    {
        "flat", "sloped 20°", "sliding down an icy slope", "on the shared edge", "turned crate", "under a moved and turned parent", "far from the origin",
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Crate_DroppedOnAStaticMesh_LandsAndRestsOnIt(string placement)
    {
        var engine = new GameEngine();
        var position = placement == "far from the origin" ? new Vector3(900f, 40f, -700f) : Vector3.Zero;
        bool sliding = placement == "sliding down an icy slope";
        var rotation = placement == "sloped 20°" || sliding ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f) : Quaternion.Identity;
        Transform? parent = null;
        if (placement == "under a moved and turned parent")
        {
            var holder = engine.CreateObject("Holder");
            holder.Transform.SetPositionAndRotation(new Vector3(5f, 2f, -3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f));
            parent = holder.Transform;
        }
        var material = sliding ? Icy : Grippy;
        var mesh = Square(engine, position, rotation, parent, material);
        engine.RunFrame(Step);
        var up = Vector3.Transform(Vector3.UnitY, mesh.Transform.Rotation);
        var surface = mesh.Transform.Position;
        // The shared edge runs corner to corner, from (−10, −10) to (10, 10).
        var spot = placement == "on the shared edge" ? new Vector3(2f, 0f, 2f) : sliding ? new Vector3(7f, 0f, -2f) : new Vector3(1f, 0f, -2f);
        var start = mesh.Transform.TransformPoint(spot) + up * 1.5f;
        var crate = engine.CreateObject("Crate");
        var turn = placement == "turned crate" ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f) : Quaternion.Identity;
        crate.Transform.SetPositionAndRotation(start, mesh.Transform.Rotation * turn);
        crate.AddComponent(new BoxCollider { Size = Vector3.One, Material = material });
        crate.AddComponent(new RigidBody { Mass = 10f });
        var probe = crate.AddComponent(new FirstContact());

        Run(engine, 2f);

        float height = Vector3.Dot(crate.Transform.Position - surface, up);
        Assert.InRange(height, 0.4f, 0.6f);   // on the surface, not in it nor through it
        Assert.Same(mesh, probe.Collider);
        float moved = Vector3.Distance(start, crate.Transform.Position);
        if (sliding) Assert.InRange(moved, 3f, 12f);   // across the triangles, which must keep finding it
        else Assert.True(moved < 2f, $"stays where it landed, moved {moved} m");
    }

    /// <summary>40 m/s is 0.8 m a step: a 0.5 m crate would step right over a wall with no thickness.</summary>
    [Fact]
    public void FastCrate_ThrownAtAThinMeshWall_StopsAtIt()
    {
        var engine = new GameEngine();
        // The wall stands across the x axis at x = 10.
        Square(engine, new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var crate = engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0.3f);
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var body = crate.AddComponent(new RigidBody { Mass = 10f, UseGravity = false, ContinuousCollision = true });
        body.Velocity = new Vector3(40f, 0f, 0f);

        Run(engine, 1f);

        // It stops against the wall (a hair short of it), not through it nor bounced far back.
        Assert.InRange(crate.Transform.Position.X, 9f, 10f - 0.25f);
    }

    private sealed class FirstContact : Behaviour
    {
        public Collider? Collider;

        protected override void OnCollisionEnter(Collision collision) => Collider ??= collision.Collider;
    }
}
