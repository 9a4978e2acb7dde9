using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Worlds.Courses;
using Dustline.Content.Worlds.Scenery;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Arctic;

/// <summary>
/// The Arctic: rolling snow fields round a research station, a great frozen lake to the east
/// and a small one in the south-west, pine forest in the valleys of the south, an ice cliff
/// that steps the land up to a high plateau in the north (a road climbs it on a ramp cut into
/// the face), a glacier's ice sheet on the plateau, and mountains all round. Fresh snow is
/// loose, packed snow grips, ice hardly at all.
/// </summary>
public sealed partial class ArcticWorld : WorldBuilder
{
    private const int Seed = 202;

    public static readonly Basin BigLake = new(new Vector2(210f, -20f), new Vector2(170f, 105f), -12f, -8f, 40f);
    public static readonly Basin SmallLake = new(new Vector2(-260f, -260f), new Vector2(95f, 62f), 25f, -7f, 30f);

    /// <summary>The glacier: a sloping sheet of ice on the plateau.</summary>
    public static readonly Vector2 GlacierCentre = new(290f, 370f);
    public static readonly Vector2 GlacierRadii = new(120f, 62f);
    public const float GlacierAngle = 8f;

    /// <summary>Height of the cliff's step up to the plateau, metres.</summary>
    public const float CliffHeight = 20f;

    /// <summary>Where the station stands.</summary>
    public static readonly Vector2 Station = new(-40f, -60f);

    /// <summary>The z of the cliff's foot at an x: it wanders north and south along its length.</summary>
    public static float CliffLine(float x) => 230f + 35f * MathF.Sin(x * 0.0085f + 0.6f) + 12f * MathF.Sin(x * 0.027f);

    public override Region Region => Region.Arctic;

    public override int GroundSeed => Seed;

    public override WorldLook Look { get; } = new()
    {
        SkyTop = new Color(0.36f, 0.52f, 0.76f),
        SkyHorizon = new Color(0.84f, 0.88f, 0.93f),
        SkyGround = new Color(0.80f, 0.84f, 0.90f),
        FogColor = new Color(0.82f, 0.87f, 0.93f),
        FogStart = 110f,
        FogEnd = 540f,
        AmbientSky = new Color(0.50f, 0.56f, 0.68f),
        AmbientGround = new Color(0.55f, 0.58f, 0.64f),
        SunElevation = 24f,
        SunHeading = 20f,
        SunColor = new Color(1f, 0.90f, 0.76f),
        SunIntensity = 0.95f,
    };

    public override SurfaceTable Grip { get; } = new(
        Loose: new Grip(0.62f, 0.52f),
        Packed: new Grip(0.80f, 0.68f),
        Rock: new Grip(0.90f, 0.78f),
        Ice: new Grip(0.08f, 0.05f));

    public override CourseStyle CourseStyle { get; } = new()
    {
        Banner = new Color(0.10f, 0.40f, 0.85f),
        Trim = new Color(0.95f, 0.95f, 0.97f),
        PostBand = new Color(0.95f, 0.30f, 0.05f),
        Curtain = new Color(0.35f, 0.75f, 1f),
        Deck = new Color(0.55f, 0.60f, 0.66f),
        Frame = new Color(0.30f, 0.33f, 0.38f),
        PostHeight = 1.8f,
    };

    /// <summary>Snow thrown up by the wheels: white, heavier than sand, soon gone.</summary>
    protected override WorldDust Dust => new()
    {
        StartColor = new Color(0.96f, 0.97f, 1f, 0.85f),
        EndColor = new Color(0.92f, 0.95f, 1f, 0f),
        Gravity = new Vector3(0f, -1.5f, 0f),
        Drag = 1.6f,
        Lifetime = 1.4f,
    };

    public override (Vector3 Position, Vector3 Target) Vista => (new Vector3(-110f, 16f, -150f), new Vector3(60f, 6f, 20f));

    // ------------------------------------------------------------------ ground

    protected override void GenerateHeights(float[] heights)
    {
        var noise = new Noise(Seed);
        var grid = WorldGrid.Heights;
        Parallel.For(0, grid.CountZ, j =>
        {
            float z = grid.Z(j);
            for (int i = 0; i < grid.CountX; i++) heights[j * grid.CountX + i] = Height(grid.X(i), z, noise);
        });
    }

    private static float Height(float x, float z, Noise noise)
    {
        // Snow fields: broad soft swells, drifts on them.
        float h = 7f * (noise.Fbm(x * 0.004f, z * 0.004f, 4) - 0.5f) * 2f + 1.2f * (noise.Fbm(x * 0.02f + 5f, z * 0.02f, 3) - 0.5f);

        // The cliff steps the land up to the plateau; its face is ragged.
        float foot = CliffLine(x) + (noise.Fbm(x * 0.03f, z * 0.03f, 2) - 0.5f) * 10f;
        float step = Road.SmoothStep(foot - 6f, foot + 9f, z);
        h += step * CliffHeight;
        // The plateau rolls a little, and the glacier lies in a shallow trough on it.
        h += step * 4f * (noise.Fbm(x * 0.006f + 20f, z * 0.006f, 3) - 0.5f);

        // Mountains close the north and the west.
        float north = Road.SmoothStep(400f, 500f, z), west = Road.SmoothStep(-380f, -480f, x);
        float mountains = MathF.Max(north, west * (1f - Road.SmoothStep(100f, 250f, z) * 0.3f));
        if (mountains > 0f) h += mountains * 38f * MathF.Pow(noise.Ridged(x * 0.006f + 3f, z * 0.006f, 5), 1.4f);

        // Gentle valleys in the forested south.
        float south = Road.SmoothStep(-150f, -350f, z);
        h += south * 5f * (noise.Ridged(x * 0.007f + 40f, z * 0.007f, 3) - 0.5f);

        // Lakes lie flat.
        h += (BigLake.Level - h) * Landforms.BasinWeight(BigLake, x, z);
        h += (SmallLake.Level - h) * Landforms.BasinWeight(SmallLake, x, z);
        return h;
    }

    /// <summary>The packed roads: from the station to the lake shore, south into the forest, and up the cliff onto the plateau.</summary>
    public static readonly Vector2[][] RoadLines =
    {
        new Vector2[] { new(-40f, -60f), new(40f, -40f), new(80f, -20f) },
        new Vector2[] { new(-40f, -60f), new(-90f, -150f), new(-120f, -260f), new(-60f, -380f) },
        new Vector2[] { new(-40f, -60f), new(-110f, 40f), new(-190f, 140f), new(-170f, 220f), new(-100f, 280f), new(-20f, 330f), new(60f, 360f) },
    };

    protected override IReadOnlyList<SurfacedRoad> CreateRoads(HeightField raw)
    {
        var roads = new List<SurfacedRoad>();
        for (int r = 0; r < RoadLines.Length; r++)
        {
            var path = new RoutePath(RoadLines[r], loop: false);
            var profile = Road.FollowGround(path, raw, 14f);
            if (r == 2) Profiles.Ramp(path, profile, path.DistanceAt(2.3f), path.DistanceAt(4.6f));
            roads.Add(SurfacedRoad.Packed(new Road(path, profile, 4f, 8f)));
        }
        return roads;
    }

    protected override float ApronHeight(float x, float z)
    {
        var noise = new Noise(Seed + 5);
        return 40f + 55f * MathF.Pow(noise.Ridged(x * 0.004f, z * 0.004f, 4), 1.3f);
    }

    protected override IReadOnlyList<SkylineSpec> Skyline { get; } = new[]
    {
        new SkylineSpec(450f, NoiseSkyline(Seed + 1, 0.5f, 6f, 12f, ridged: true), new Color(0.95f, 0.96f, 1f), new Color(0.55f, 0.62f, 0.74f), 0.30f),
        new SkylineSpec(475f, NoiseSkyline(Seed + 2, 1.5f, 10f, 7f, ridged: true), new Color(0.92f, 0.94f, 1f), new Color(0.62f, 0.68f, 0.80f), 0.55f),
    };

    // ------------------------------------------------------------------ layers

    protected override SplatLayer[] CreateLayers()
    {
        var snow = GroundTextures.Snow(seed: Seed);
        var rock = GroundTextures.Rock(seed: Seed + 1);
        var packed = GroundTextures.PackedSnow(seed: Seed + 2);
        var ice = GroundTextures.Ice(seed: Seed + 3);
        return new[]
        {
            new SplatLayer { Diffuse = snow.Diffuse, NormalMap = snow.Normal, TileSize = 9f, Tint = new Color(1f, 1f, 1.02f), Specular = 0.15f },
            new SplatLayer { Diffuse = rock.Diffuse, NormalMap = rock.Normal, TileSize = 11f, Tint = new Color(0.78f, 0.84f, 0.95f), Specular = 0.06f },
            new SplatLayer { Diffuse = packed.Diffuse, NormalMap = packed.Normal, TileSize = 6f, Tint = new Color(0.92f, 0.93f, 0.96f), Specular = 0.12f },
            new SplatLayer { Diffuse = ice.Diffuse, NormalMap = ice.Normal, TileSize = 16f, Tint = Color.White, Specular = 0.5f },
        };
    }

    protected override Vector4 SplatWeights(float x, float z, HeightField field, float slope)
    {
        var noise = new Noise(Seed + 7);
        float jitter = noise.Fbm(x * 0.05f, z * 0.05f, 3) - 0.5f;
        float rock = Road.SmoothStep(0.5f, 0.95f, slope + jitter * 0.35f);
        float lakes = MathF.Max(Landforms.BasinWeight(BigLake with { Shore = 6f }, x, z + jitter * 6f), Landforms.BasinWeight(SmallLake with { Shore = 6f }, x, z + jitter * 6f));
        float glacier = GlacierWeight(x, z + jitter * 8f);
        // Wind-scoured patches where old ice shows through.
        float scoured = 0.25f * Road.SmoothStep(0.66f, 0.8f, noise.Fbm(x * 0.012f + 40f, z * 0.012f, 3));
        float ice = MathF.Max(MathF.Max(lakes, glacier), scoured) * (1f - rock);
        return new Vector4(MathF.Max(0f, 1f - rock - ice), rock, 0f, ice);
    }

    /// <summary>1 on the glacier's sheet of ice, fading over its edge.</summary>
    public static float GlacierWeight(float x, float z) =>
        Landforms.BasinWeight(new Basin(GlacierCentre, GlacierRadii, GlacierAngle, 0f, 8f), x, z);

    // ------------------------------------------------------------------ scenery

    protected override SceneryPlan CreateScenery(HeightField field)
    {
        var rockColor = new Color(0.42f, 0.45f, 0.50f);
        var material = new Material("arctic scenery") { Specular = 0.08f };
        var kinds = new List<SceneryKind>
        {
            new() { Name = "Pine", Mesh = SceneryArt.Pine(1, snow: true), Material = material, Collider = new TrunkCollider(new Vector3(0f, 2.5f, 0f), 0.45f, 5f), Clearance = 3.5f },
            new() { Name = "Pine", Mesh = SceneryArt.Pine(2, snow: true), Material = material, Collider = new TrunkCollider(new Vector3(0f, 2.5f, 0f), 0.45f, 5f), Clearance = 3.5f },
            new() { Name = "Pine", Mesh = SceneryArt.Pine(3, snow: false), Material = material, Collider = new TrunkCollider(new Vector3(0f, 2.5f, 0f), 0.45f, 5f), Clearance = 3.5f },
            new() { Name = "Rock", Mesh = SceneryArt.SnowyRock(4, rockColor), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.35f },
            new() { Name = "Rock", Mesh = SceneryArt.SnowyRock(5, rockColor * 1.1f), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.35f },
            new() { Name = "Drift", Mesh = SceneryArt.SnowDrift(6), Material = material, Clearance = 2.5f, Sink = 0.3f, CastShadows = false },
        };
        var items = new List<SceneryItem>();
        var noise = new Noise(Seed + 11);
        bool OnIce(float x, float z) => Landforms.BasinWeight(BigLake, x, z) > 0.02f || Landforms.BasinWeight(SmallLake, x, z) > 0.02f || GlacierWeight(x, z) > 0.02f;
        for (int n = 0; n < 2600; n++)
        {
            float x = (noise.Hash(n, 1) * 2f - 1f) * (WorldGrid.PlayableHalfSize + 20f);
            float z = (noise.Hash(n, 2) * 2f - 1f) * (WorldGrid.PlayableHalfSize + 20f);
            if (OnIce(x, z)) continue;
            float slope = SlopeAt(field, x, z);
            float r = noise.Hash(n, 3);
            // Forest: dense in the south-west valleys and along the foot of the cliff, thin elsewhere.
            float forest = Road.SmoothStep(0.45f, 0.7f, noise.Fbm(x * 0.006f + 9f, z * 0.006f, 3));
            forest = MathF.Max(forest, Road.SmoothStep(-120f, -300f, z) * Road.SmoothStep(150f, -100f, x) * 0.8f);
            float yaw = noise.Hash(n, 4) * 360f, scale = 0.75f + 0.6f * noise.Hash(n, 5);
            int kind = -1;
            if (slope < 0.45f && r < forest * 0.55f) kind = (int)(noise.Hash(n, 6) * 3f) % 3;
            else if (slope > 0.3f && r > 0.85f) kind = 3 + (int)(noise.Hash(n, 7) * 2f) % 2;
            else if (slope < 0.2f && r > 0.96f) kind = 5;
            if (kind < 0) continue;
            if (kind >= 3) scale = 0.7f + 1.6f * noise.Hash(n, 5);
            items.Add(new SceneryItem(kind, x, z, yaw, scale));
        }
        return new SceneryPlan(kinds, items);
    }
}
