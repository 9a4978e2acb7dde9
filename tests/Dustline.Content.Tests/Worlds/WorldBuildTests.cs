/*
 * Builds the worlds through WorldLibrary, WorldBuilder and CourseBuilder and inspects the
 * resulting engine objects without a window. Tests that only look at a world take it from
 * WorldScenes and its shared library, while those about determinism or mesh sharing make libraries
 * of their own, because what a library has already built affects what they measure. Comparisons of
 * heights, vertices and positions are exact, with no tolerance, so a change in generation order or
 * arithmetic shows up here.
 */
using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Worlds;

// The three worlds as built into a scene: clean, whole, deterministic, with their own gravity and grip.
public class WorldBuildTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void World_BuildsHeadless_CleanAndWhole(Region region)
    {
        var scene = WorldScenes.FreeRun(region);
        var e = scene.Engine;
        // Running a few frames lets problems that arise only in updating reach the log too, before
        // it is checked.
        e.RunFrames(5);
        Assert.True(scene.Log.Count(LogLevel.Warning) + scene.Log.Count(LogLevel.Error) == 0, WorldScenes.Problems(scene.Log));

        var world = scene.Content.World;
        Assert.True(world.Field.SizeX >= 1000f && world.Field.SizeZ >= 1000f, "a world covers at least a square kilometre");
        // Drawing and collision must hold the very same height field object, not equal copies, so
        // that what is seen is what is driven on.
        Assert.Same(world.Field, e.Rendering.ActiveTerrain!.Data);
        Assert.Same(world.Field, world.Ground.GetComponent<TerrainCollider>()!.Field);
        Assert.Equal(4, world.Terrain.Layers.Length);
        Assert.NotNull(e.Rendering.Sun);
        // Something stands between the land and the sky all round: the skyline bands.
        Assert.True(e.Objects.Find("SkyAnchor")!.Transform.ChildCount >= 2);
        // The totals are only printed, not asserted. Validate's result is not used either, so a
        // bad mesh fails the test only by throwing.
        int meshes = 0, triangles = 0;
        foreach (var r in e.Rendering.MeshRenderers)
        {
            r.Mesh!.Validate();
            meshes++;
            triangles += r.Mesh.TriangleCount;
        }
        output.WriteLine($"{region}: {meshes} mesh renderers, {triangles} triangles, {e.Objects.Count} objects, {e.Physics.BodyCount} bodies");
    }

    [Theory]
    [InlineData(Region.Desert, -9.81f)]
    [InlineData(Region.Arctic, -9.81f)]
    [InlineData(Region.Moon, -1.62f)]
    public void World_SetsItsGravity_EvenAfterAnotherWorld(Region region, float gravity)
    {
        // Gravity outlives a scene, so each world must set its own: load the opposite one first.
        var other = region == Region.Moon ? Region.Desert : Region.Moon;
        // Load wants a builder that returns something; the first world's content is not needed, so
        // it returns a dummy 0.
        var scene = WorldScenes.Load(e =>
        {
            CourseBuilder.BuildFreeRun(e, WorldScenes.Library, TrackCatalog.FreeRun(other));
            return 0;
        });
        scene.Engine.RunFrames(2);
        // Load put the first world in slot 0, so the second goes into slot 1 of the same engine's
        // table. Staying in one engine is the point: a new one would not carry the first world's
        // gravity over.
        scene.Engine.Scenes.Table.Add(1, "Next", e => CourseBuilder.BuildFreeRun(e, WorldScenes.Library, TrackCatalog.FreeRun(region)));
        Assert.True(scene.Engine.Scenes.LoadNow(1));
        scene.Engine.RunFrames(2);
        Assert.Equal(gravity, scene.Engine.Physics.Gravity.Y, 3);
        // The root's name is the enum name plus World, such as MoonWorld, so renaming a Region
        // value breaks this lookup.
        var root = scene.Engine.Objects.Find(region + "World")!;
        Assert.Equal(region == Region.Moon, root.GetComponent<MoonGrav>() != null);
        Assert.Equal(region != Region.Moon, root.GetComponent<EarthGrav>() != null);
    }

    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void World_BuildsTheSameEveryTime(Region region)
    {
        // Two libraries generate everything from scratch.
        var a = new WorldLibrary().For(region);
        var b = new WorldLibrary().For(region);
        Assert.Equal(a.BaseGround.Heights, b.BaseGround.Heights);
        Assert.Equal(a.BaseSplat.Pixels, b.BaseSplat.Pixels);
        Assert.Equal(a.SceneryItems, b.SceneryItems);

        // Lists each object's name and position in the engine's own order. Assert.Equal compares
        // lists element by element, so a mere change in creation order fails as well.
        static List<(string, Vector3)> Objects(WorldBuilder builder)
        {
            var e = new GameEngine();
            builder.Build(e);
            return e.Objects.All.Select(o => (o.Name, o.Transform.Position)).ToList();
        }
        Assert.Equal(Objects(a), Objects(b));
    }

    // The menus' views change nothing of the ground, so they share one scenery layout, merged
    // meshes and all, and it is the layout a plan of their own would make.
    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void ScenesThatChangeNothing_ShareTheirScenery_AsItWouldBeLaid(Region region)
    {
        // Both engines must be built by this one builder, since the layout is shared through it.
        var builder = new WorldLibrary().For(region);
        static List<MeshRenderer> Patches(GameEngine e)
        {
            var list = new List<MeshRenderer>();
            e.Objects.Find("Scenery")!.GetComponentsInChildren(list, includeInactive: true);
            return list;
        }
        var a = new GameEngine();
        builder.Build(a);
        var b = new GameEngine();
        builder.Build(b);
        // An empty GroundPlan stands for a scene that changes nothing; laying it directly gives an
        // independent result to hold the shared one against.
        var own = Dustline.Content.Worlds.Scenery.SceneryPlacer.Lay(builder.BaseGround, builder.SceneryKinds, builder.SceneryItems, new GroundPlan());

        var (first, second) = (Patches(a), Patches(b));
        var laid = own.Pieces.Where(p => p.Patch != null).Select(p => p.Patch!).ToList();
        // Checked before the loop because the loop runs to first.Count and indexes laid with it.
        Assert.Equal(laid.Count, first.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // Same proves the two scenes share one mesh object; the vertex comparison below proves
            // that its content is right.
            Assert.Same(first[i].Mesh, second[i].Mesh);
            Assert.Equal(laid[i].Vertices, first[i].Mesh!.Vertices);
        }
        // Pieces with a Kind are matched to the collider children in order, so the children must
        // be created in the order the pieces were laid.
        var solids = a.Objects.Find("SceneryColliders")!.Transform.Children.Select(t => t.Position).ToList();
        Assert.Equal(own.Pieces.Where(p => p.Kind != null).Select(p => p.At), solids);
    }

    // A course's scene takes from the menus' layout every patch its course leaves as it was, and
    // makes the rest: what it draws is what it would draw making all of them.
    [Fact]
    public void ACoursesScene_TakesThePatchesItLeavesAsTheyWere_AndMakesTheRest()
    {
        static List<MeshRenderer> Patches(GameEngine e)
        {
            var list = new List<MeshRenderer>();
            e.Objects.Find("Scenery")!.GetComponentsInChildren(list, includeInactive: true);
            return list;
        }
        var track = TrackCatalog.TrackAt(6)!;
        var withMenus = new WorldLibrary();
        var menu = new GameEngine();
        // The menu scene has to be built before the course is, or this library would have no
        // patches ready for the course to take.
        withMenus.Desert.Build(menu);
        var shared = Patches(menu).Select(r => r.Mesh!).ToHashSet();
        var a = WorldScenes.Load(e => CourseBuilder.BuildTrack(e, withMenus, track)).Engine;
        // A fresh library has no menu scene behind it, so this engine shows the course with all
        // its patches newly made.
        var b = WorldScenes.Load(e => CourseBuilder.BuildTrack(e, new WorldLibrary(), track)).Engine;

        var (taken, made) = (Patches(a), Patches(b));
        Assert.Equal(made.Select(r => r.Object.Name), taken.Select(r => r.Object.Name));
        for (int i = 0; i < made.Count; i++)
        {
            Assert.Equal(made[i].Mesh!.Vertices, taken[i].Mesh!.Vertices);
            Assert.Equal(made[i].Mesh!.Indices, taken[i].Mesh!.Indices);
        }
        int reused = taken.Count(r => shared.Contains(r.Mesh!));
        // Both ends are inclusive. With 21 patches, for example, 10 to 20 must be reused: about
        // half at least, and never all, since a course has to alter some patch.
        Assert.InRange(reused, taken.Count / 2, taken.Count - 1);
    }

    // Each world's surfaces differ in grip, and each sits where the world draws it.
    [Theory]
    [InlineData(Region.Desert, 55.3f, 60.4f, Surface.Packed)]  // the north dirt road
    [InlineData(Region.Desert, 310.5f, -200.3f, Surface.Packed)] // the salt flat
    [InlineData(Region.Desert, 250f, 330f, Surface.Loose)]     // the dunes
    [InlineData(Region.Arctic, 230.5f, -10.3f, Surface.Ice)]   // the big frozen lake
    [InlineData(Region.Arctic, 300.5f, 372.3f, Surface.Ice)]   // the glacier
    [InlineData(Region.Arctic, 200f, -300f, Surface.Loose)]    // open snow
    [InlineData(Region.Arctic, -119.5f, -260.3f, Surface.Packed)] // the forest road
    [InlineData(Region.Moon, 150.4f, -140.3f, Surface.Packed)] // the rover track east
    [InlineData(Region.Moon, 300f, 100f, Surface.Loose)]       // the open mare
    public void Surface_IsWhatTheWorldShowsThere(Region region, float x, float z, Surface expected)
    {
        // Goes the way from a point to its collider and from that collider's material to a
        // Surface, so a wrong collider or an unmapped material both show up here.
        var world = WorldScenes.FreeRun(region).Content.World;
        var collider = world.SurfaceColliderAt(x, z);
        Assert.NotNull(collider);
        Assert.Equal(expected, world.Surfaces.KindOf(collider!.Material));
    }

    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void Grip_OrdersIceBelowOpenGroundBelowPackedTrack(Region region)
    {
        var grip = WorldScenes.Library.For(region).Grip;
        Assert.True(grip.Ice.Static < 0.15f, "ice has little static friction");
        // The strict comparisons keep the three surfaces distinct; rock may equal packed track but
        // not fall below it.
        Assert.True(grip.Ice.Static < grip.Loose.Static && grip.Loose.Static < grip.Packed.Static);
        Assert.True(grip.Rock.Static >= grip.Packed.Static);
    }

    [Fact]
    public void SkyAnchor_FollowsTheMainCamera()
    {
        var world = WorldScenes.FreeRun(Region.Moon);
        var e = world.Engine;
        // The camera is added after the world is built, so the anchor must find it while running;
        // the single frame below is its only chance to move.
        var cam = e.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(120f, 30f, -80f);
        e.RunFrame(1f / 60f);
        Assert.Equal(cam.Transform.Position, e.Objects.Find("SkyAnchor")!.Transform.Position);
    }
}
