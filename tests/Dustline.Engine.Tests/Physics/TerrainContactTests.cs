using System.Numerics;
using Dustline.Engine.Physics;
using Dustline.Engine.Testing;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

/// <summary>
/// A height field collides chunk by chunk through the broad phase, its triangles tested straight
/// from the field: bodies rest and slide on it with its material, hear of the contact, and
/// character controllers sweep against it like any other ground.
/// </summary>
public class TerrainContactTests
{
    private const float SlopeDegrees = 20f;

    /// <summary>A plane tilted down toward +x by the slope angle, 60 m square at 1 m.</summary>
    private static HeightField Slope() =>
        Field(61, 1f, (x, _) => -x * MathF.Tan(SlopeDegrees * MathF.PI / 180f), new Vector3(-30f, 0f, -30f));

    // How far a crate set down on the slope slides in 2 s; ice must slide, rubber must hold.
    [Theory]
    [InlineData(0.05f, 0.03f, 4.5f, 6.5f)]
    [InlineData(0.9f, 0.8f, 0f, 0.05f)]
    public void Crate_OnASlopedField_SlidesOrHoldsByTheFieldsMaterial(float staticFriction, float dynamicFriction, float min, float max)
    {
        var engine = new GameEngine();
        var material = new PhysicsMaterial("Ground", staticFriction, dynamicFriction);
        var field = Slope();
        Terrain(engine, field, material);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SlopeDegrees * MathF.PI / 180f);
        var start = new Vector3(0f, field.SampleHeight(0f, 0f), 0f) + Vector3.Transform(new Vector3(0f, 0.5f, 0f), tilt);
        var crate = engine.CreateObject("Crate");
        crate.Transform.SetPositionAndRotation(start, tilt);
        crate.AddComponent(new BoxCollider { Size = Vector3.One, Material = material });
        crate.AddComponent(new RigidBody { Mass = 10f });

        Run(engine, 2f);

        var p = crate.Transform.Position;
        Assert.InRange(Vector3.Distance(start, p), min, max);
        Assert.InRange(p.Y - field.SampleHeight(p.X, p.Z), 0.3f, 0.7f);   // on the surface, not in it
    }

    [Fact]
    public void Body_LandingOnTheField_HearsEnterThenStay_WithTheTerrainAndAnUpwardNormal()
    {
        var engine = new GameEngine();
        var terrain = Terrain(engine, Field(41, 1f, (_, _) => 0f, new Vector3(-20f, 0f, -20f)));
        var (box, _) = Box(engine, new Vector3(0.3f, 2f, -0.2f), Vector3.One, 5f);
        var probe = box.AddComponent(new CollisionLog());

        Run(engine, 1.5f);

        Assert.Equal("Enter", probe.Phases[0]);
        Assert.All(probe.Phases.Skip(1), phase => Assert.Equal("Stay", phase));
        Assert.Same(terrain, probe.First!.Collider);
        Assert.True(probe.FirstNormal.Y > 0.99f, $"normal {probe.FirstNormal}");
        Assert.True(probe.ImpactSpeed > 4f, $"impact {probe.ImpactSpeed}");
    }

    [Fact]
    public void CharacterController_MovedDownOntoTheField_StopsOnItsSurface()
    {
        var engine = new GameEngine();
        var field = Slope();
        var terrain = Terrain(engine, field);
        var walker = engine.CreateObject("Walker");
        walker.Transform.Position = new Vector3(2f, field.SampleHeight(2f, 0f) + 3f, 0f);
        var cc = walker.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f, SlopeLimit = 45f });
        var hits = new List<ControllerColliderHit>();
        cc.Hit += hits.Add;

        cc.Move(new Vector3(0f, -6f, 0f));

        var p = cc.Transform.Position;
        Assert.True(cc.IsGrounded);
        Assert.Contains(hits, h => h.Collider == terrain);
        // The capsule's bottom sphere rests on the tilted plane: its centre a radius off the surface.
        float clearance = (p.Y - 0.5f - field.SampleHeight(p.X, p.Z)) * MathF.Cos(SlopeDegrees * MathF.PI / 180f);
        Assert.InRange(clearance, 0.35f, 0.45f);
    }

    // Laps over ground already visited build nothing: the chunks stay, so a steady drive allocates
    // nothing. A lap of this circle takes about 16 s, longer than chunks used to be kept unused.
    [Fact]
    public void Laps_OverVisitedGround_AddNoChunksAndAllocateNothing()
    {
        var engine = new GameEngine();
        Terrain(engine, Field(201, 1f, (x, z) => 0.3f * MathF.Sin(x * 0.7f) * MathF.Sin(z * 0.6f), new Vector3(-100f, 0f, -100f)));
        var rig = FourWheeler(engine, new Vector3(20f, 1.2f, 0f));
        rig.Car.AddComponent(new CircleDriver { Rig = rig, Radius = 20f, Speed = 8f });
        Run(engine, 35f);
        int chunks = engine.Physics.TerrainChunkCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(engine, 17f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(rig.Body.Velocity.Length(), 6f, 10f);
        Assert.InRange(new Vector2(rig.Body.Position.X, rig.Body.Position.Z).Length(), 15f, 25f);
        Assert.Equal(chunks, engine.Physics.TerrainChunkCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>Holds a speed on a circle round the origin, steering back onto it when off it.</summary>
    private sealed class CircleDriver : Behaviour
    {
        public Rig Rig = null!;
        public float Radius;
        public float Speed;

        protected override void OnFixedUpdate()
        {
            var body = Rig.Body;
            Rig.Motor(System.Math.Clamp((Speed - body.Velocity.Length()) * 200f, -300f, 300f));
            var offset = body.Position with { Y = 0f };
            var outward = Vector3.Normalize(offset);
            float error = offset.Length() - Radius;
            var wanted = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward) - outward * System.Math.Clamp(error * 0.5f, -1f, 1f));
            var forward = Transform.Forward;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.UnitY, Vector3.Cross(forward, wanted)), Vector3.Dot(forward, wanted)) * 180f / MathF.PI;
            Rig.Steer(System.Math.Clamp(7f + angle, -30f, 30f));
        }
    }

    private sealed class CollisionLog : Behaviour
    {
        public readonly List<string> Phases = new();
        public Collision? First;
        public Vector3 FirstNormal;
        public float ImpactSpeed;

        protected override void OnCollisionEnter(Collision collision)
        {
            Phases.Add("Enter");
            First ??= new Collision { Collider = collision.Collider, RelativeVelocity = collision.RelativeVelocity };
            FirstNormal = collision.Contacts.Count > 0 ? collision.Contacts[0].Normal : default;
            ImpactSpeed = collision.RelativeVelocity.Length();
        }

        protected override void OnCollisionStay(Collision collision) => Phases.Add("Stay");
        protected override void OnCollisionExit(Collision collision) => Phases.Add("Exit");
    }
}
