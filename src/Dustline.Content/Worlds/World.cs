using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Worlds;

/// <summary>
/// One world as built into a scene: its ground (height field, terrain and collider), the
/// materials of its surfaces, and the objects everything else hangs under. What a scene puts
/// on it (a course, a spawn point, a camera) stands on <see cref="Field"/>.
/// </summary>
public sealed class World
{
    internal World(GameEngine engine, WorldBuilder builder, SceneObject root, SceneObject ground, HeightField field, Terrain terrain, WorldSurfaces surfaces, GroundPlan plan)
    {
        Engine = engine;
        Builder = builder;
        Root = root;
        Ground = ground;
        Field = field;
        Terrain = terrain;
        Surfaces = surfaces;
        Plan = plan;
    }

    public GameEngine Engine { get; }
    public WorldBuilder Builder { get; }
    public Region Region => Builder.Region;

    /// <summary>The root of everything the world made.</summary>
    public SceneObject Root { get; }

    /// <summary>The object carrying the terrain and its collider.</summary>
    public SceneObject Ground { get; }

    /// <summary>The ground's heights, as carved for this scene.</summary>
    public HeightField Field { get; }

    public Terrain Terrain { get; }
    public WorldSurfaces Surfaces { get; }

    /// <summary>The roads and clear areas this scene added.</summary>
    public GroundPlan Plan { get; }

    /// <summary>Props the world placed, by name (the bomber, turning and spinning props, tanks, loose boxes).</summary>
    public List<SceneObject> Props { get; } = new();

    public float HeightAt(float x, float z) => Field.SampleHeight(x, z);

    public Vector3 NormalAt(float x, float z) => Field.SampleNormal(x, z);

    /// <summary>A point on the ground, <paramref name="lift"/> metres above it.</summary>
    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, Field.SampleHeight(x, z) + lift, z);

    /// <summary>
    /// The surface a wheel would stand on at a point: the nearest solid thing straight below a
    /// point well above the ground, or null off the world.
    /// </summary>
    public Collider? SurfaceColliderAt(float x, float z)
    {
        var from = new Vector3(x, Field.SampleHeight(x, z) + 30f, z);
        bool before = Engine.Physics.QueriesHitTriggers;
        Engine.Physics.QueriesHitTriggers = false;
        bool hit = Engine.Physics.Raycast(from, -Vector3.UnitY, out var result, 60f);
        Engine.Physics.QueriesHitTriggers = before;
        return hit ? result.Collider : null;
    }
}
