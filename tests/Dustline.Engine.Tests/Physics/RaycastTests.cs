/*
 * Casts rays straight or slanting down into small scenes and checks which collider answers, at
 * what distance, and after which changes. Most tests stand a crate on a floor, so a crate that is
 * filtered out, skipped or moved away shows up as a hit on the floor behind it, told apart by
 * object name. Scene builds that pair with a fresh engine for each call, and other tests lay out
 * their own car, terrain or parent chain. Direct changes to a collider are queried at once, while
 * changes made through its ancestors are queried after a frame has run.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>A floor at y = 0 with a 1 m box standing on it at the origin (top at y = 1).</summary>
    private static (GameEngine engine, BoxCollider box) Scene()
    {
        var engine = new GameEngine();
        Floor(engine);
        // Built with the same helper as static ground, so it has no body; only the name tells it
        // from the floor, which the tests know as "Ground".
        var box = Ground(engine, Vector3.One, new Vector3(0f, 0.5f, 0f), name: "Crate").GetComponent<BoxCollider>()!;
        return (engine, box);
    }

    /// <summary>
    /// The direction is three units long on purpose: the ray starts at y = 5 and the top is at y =
    /// 1, so the distance must come out as 4 and not as a multiple of the direction's length. The
    /// same 4 m gap makes a 3.9 m ray miss, and a zero direction must give a plain miss.
    /// </summary>
    [Fact]
    public void Raycast_ReportsPointNormalDistanceAndCollider()
    {
        var (engine, box) = Scene();
        Assert.True(engine.Physics.Raycast(new Vector3(0.2f, 5f, 0.1f), Down * 3f, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        HeightFieldTests.AssertClose(new Vector3(0.2f, 1f, 0.1f), hit.Point, 1e-3f);
        HeightFieldTests.AssertClose(Vector3.UnitY, hit.Normal, 1e-3f);
        Assert.Null(hit.Body);
        Assert.False(engine.Physics.Raycast(new Vector3(0.2f, 5f, 0.1f), Down, 3.9f), "shorter than the gap");
        Assert.False(engine.Physics.Raycast(new Vector3(0.2f, 5f, 0.1f), Vector3.Zero, 10f), "no direction");
    }

    /// <summary>
    /// The mask holds one bit per layer: 1 &lt;&lt; 8 admits layer 8 alone, ~(1 &lt;&lt; 8) all but
    /// that one, and ~0 all of them. The ray meets the crate after 4 m and the floor after 5 m,
    /// both within its 10 m, so a crate outside the mask yields "Ground". The null row also needs
    /// the floor to be off layer 8.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, "Crate")]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.DefaultRaycastLayers, "Ground")] // the layer rays ignore
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, ~0, "Crate")]                                 // unless the mask asks for it
    [InlineData(8, ~(1 << 8), "Ground")]
    [InlineData(8, 1 << 8, "Crate")]
    [InlineData(0, 1 << 8, null)]                                                               // neither on layer 8
    public void Raycast_HitsOnlyLayersInTheMask(int crateLayer, int mask, string? expected)
    {
        var (engine, box) = Scene();
        box.Object.Layer = crateLayer;
        bool hit = engine.Physics.Raycast(new Vector3(0f, 5f, 0f), Down, out var h, 10f, mask);
        Assert.Equal(expected != null, hit);
        // On a miss the collider is null, so the name is null too and matches the last row.
        Assert.Equal(expected, h.Collider?.Object.Name);
    }

    /// <summary>
    /// The choice belongs to the world, not to the single ray: with the setting off, the trigger
    /// crate lets the ray through to the floor.
    /// </summary>
    [Theory]
    [InlineData(true, "Crate")]
    [InlineData(false, "Ground")]
    public void Raycast_HitsTriggersAsTheWorldSettingSays(bool queriesHitTriggers, string expected)
    {
        var (engine, box) = Scene();
        box.IsTrigger = true;
        engine.Physics.QueriesHitTriggers = queriesHitTriggers;
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 5f, 0f), Down, out var hit, 10f));
        Assert.Equal(expected, hit.Collider!.Object.Name);
    }

    [Fact]
    public void Raycast_SkipsTheColliderItStartsIn()
    {
        // A probe inside a body sees the ground below, not the body around it.
        var (engine, _) = Scene();
        // The start is the crate's centre, half a metre above the floor, so the 0.5 below can only
        // be the floor's distance.
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Down, out var hit, 5f));
        Assert.Equal("Ground", hit.Collider!.Object.Name);
        Assert.Equal(0.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The colliders sit on child objects while the body is on their parent, so ignoring it must
    /// cover the whole hierarchy. The hull's top is at y = 2.25 and the skid's at y = 1.1; skipping
    /// just the nearest hit would stop on the skid instead of reaching the floor 4 m down.
    /// </summary>
    [Fact]
    public void Raycast_WithIgnoredBody_SkipsEveryColliderOfThatBody()
    {
        var engine = new GameEngine();
        Floor(engine);
        var car = engine.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = car.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
        var hull = engine.CreateObject("Hull", car.Transform);
        hull.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.5f, 2f) });
        var skid = engine.CreateObject("Skid", car.Transform);
        skid.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        skid.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.2f, 2f) });

        // From above the car, the plain ray stops on the hull; with the car ignored it reaches the floor.
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 4f, 0f), Down, out var plain, 10f));
        Assert.Equal("Hull", plain.Collider!.Object.Name);
        Assert.Same(rb, plain.Body);
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 4f, 0f), Down, out var past, 10f, PhysicsWorld.DefaultRaycastLayers, rb));
        Assert.Equal("Ground", past.Collider!.Object.Name);
        Assert.Equal(4f, past.Distance, 3);
    }

    [Fact]
    public void Raycast_AgainstTerrain_LandsOnTheSampledSurface()
    {
        var engine = new GameEngine();
        var field = Field(201, 2f, Rolling, new Vector3(-200f, -3f, -200f));
        var terrain = Terrain(engine, field);
        // A fixed seed repeats the same fifty rays in each run, so a failure can be reproduced.
        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            // The fractions keep the starts off the field's 2 m grid lines.
            var o = new Vector3(rng.Next(-190, 190) + 0.37f, 30f, rng.Next(-190, 190) + 0.61f);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f));
            Assert.True(engine.Physics.Raycast(o, dir, out var hit, 100f));
            Assert.Same(terrain, hit.Collider);
            // The rays slant, so the height is sampled under the hit point and not under the
            // start.
            Assert.Equal(field.SampleHeight(hit.Point.X, hit.Point.Z), hit.Point.Y, 3);
        }
        Assert.Equal(0, engine.Physics.TerrainChunkCount); // rays never need the collision mesh
    }

    /// <summary>
    /// No frame runs between a change and the next ray, so the query itself has to notice a new
    /// position, a switched-off collider and a new size.
    /// </summary>
    [Fact]
    public void Raycast_FollowsCollidersThatMoveOrSwitchOff()
    {
        var (engine, box) = Scene();
        box.Transform.Position = new Vector3(5f, 0.5f, 0f);
        Assert.True(engine.Physics.Raycast(new Vector3(5f, 5f, 0f), Down, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        box.Enabled = false;
        Assert.True(engine.Physics.Raycast(new Vector3(5f, 5f, 0f), Down, out hit, 10f));
        Assert.Equal("Ground", hit.Collider!.Object.Name);
        box.Enabled = true;
        // The size grows about the centre at y = 0.5, so half of 3 puts the top at y = 2, which is
        // 3 m below the start.
        box.Size = new Vector3(1f, 3f, 1f); // now reaches y = 2
        Assert.True(engine.Physics.Raycast(new Vector3(5f, 5f, 0f), Down, out hit, 10f));
        Assert.Equal(3f, hit.Distance, 3);
    }

    public static TheoryData<string> AncestorChanges => new() { "parent moved", "parent moved beside a turning prop", "grandparent turned", "parent scaled", "moved to another parent" };

    /// <summary>A static collider is only told when its own pose is set; a change above it must still move it by the next step.</summary>
    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void Raycast_FollowsAStaticColliderMovedThroughItsAncestors(string change)
    {
        var engine = new GameEngine();
        Floor(engine);
        var grandparent = engine.CreateObject("Grandparent");
        var parent = engine.CreateObject("Parent", grandparent.Transform);
        var prop = engine.CreateObject("Prop", grandparent.Transform);
        var other = engine.CreateObject("Other");
        other.Transform.Position = new Vector3(0f, 0f, -3f);
        var crate = engine.CreateObject("Crate", parent.Transform);
        crate.Transform.LocalPosition = new Vector3(2.5f, 0.5f, 0f);
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        // One step with the crate in its first place, so that the change below happens to a
        // collider the world has already stepped with.
        engine.RunFrame(Step);
        var before = crate.Transform.Position;

        // There is no default case: a name in AncestorChanges without a case here leaves the crate
        // where it was, and the distance check after the step fails.
        switch (change)
        {
            case "parent moved": parent.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f); break;
            case "parent moved beside a turning prop":
                // The prop turns every step: the scenery's root changes whether or not the crate moved.
                for (int i = 0; i < 3; i++)
                {
                    prop.Transform.Rotate(new Vector3(0f, 10f, 0f));
                    engine.RunFrame(Step);
                }
                prop.Transform.Rotate(new Vector3(0f, 10f, 0f));
                // Set in the same step as another turn of the prop, so the crate's own move must
                // be noticed among changes that do not concern it.
                parent.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
                break;
            case "grandparent turned": grandparent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            // Keeping the local position is what moves the crate, from z = 0 to z = -3; keeping
            // the world position would leave it in place.
            case "moved to another parent": crate.Transform.SetParent(other.Transform, worldPositionStays: false); break;
        }
        engine.RunFrame(Step);
        var after = crate.Transform.Position;

        // Guards the two rays below: with over 2 m between the places, the moved crate no longer
        // covers its old spot. Doubling the parent's x scale, for example, takes it from x = 2.5
        // to x = 5 and makes it 2 m wide, from 4 to 6.
        Assert.True(Vector3.Distance(before, after) > 2f, $"the change moves the crate ({before} to {after})");
        Assert.True(engine.Physics.Raycast(after with { Y = 5f }, Down, out var hit, 10f));
        Assert.Equal("Crate", hit.Collider!.Object.Name);
        // The old place must be empty as well, or a collider left behind there would go unnoticed.
        Assert.True(engine.Physics.Raycast(before with { Y = 5f }, Down, out hit, 10f));
        Assert.Equal("Ground", hit.Collider!.Object.Name);
    }
}
