using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Worlds.Courses;
using Dustline.Content.Worlds.Scenery;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Moon;

/// <summary>
/// The Moon: a grey mare pocked with craters of every size, from a great walled crater in the
/// north-west to pits a car can drop a wheel in, bright rays of ejecta round the young ones,
/// rough highlands in the south, boulders strewn round the rims, a base with a lander and
/// domes, a black sky with the Earth and the stars in it, and lunar gravity.
/// </summary>
public sealed partial class MoonWorld : WorldBuilder
{
    private const int Seed = 303;

    /// <summary>The large craters, placed by hand; the small ones are scattered by the seed.</summary>
    public static readonly Crater[] BigCraters =
    {
        new(new Vector2(-190f, 190f), 120f, 20f),
        new(new Vector2(260f, 270f), 72f, 13f),
        new(new Vector2(320f, -230f), 58f, 11f),
        new(new Vector2(-320f, -230f), 46f, 9f),
        new(new Vector2(120f, -40f), 34f, 7f),
        new(new Vector2(-40f, 380f), 30f, 6f),
    };

    /// <summary>Where the base stands.</summary>
    public static readonly Vector2 Base = new(30f, -150f);

    private readonly Lazy<Crater[]> craters;

    public MoonWorld() => craters = new Lazy<Crater[]>(ScatterCraters);

    /// <summary>Every crater of the world, large first.</summary>
    public IReadOnlyList<Crater> Craters => craters.Value;

    public override Region Region => Region.Moon;

    public override int GroundSeed => Seed;

    public override bool LunarGravity => true;

    public override WorldLook Look { get; } = new()
    {
        SkyTop = new Color(0.0f, 0.0f, 0.004f),
        SkyHorizon = new Color(0.015f, 0.015f, 0.02f),
        SkyGround = new Color(0.05f, 0.05f, 0.05f),
        // No air: the ground keeps its light almost to the skyline, which is painted to meet it.
        FogColor = new Color(0.12f, 0.12f, 0.125f),
        FogStart = 380f,
        FogEnd = 600f,
        AmbientSky = new Color(0.13f, 0.14f, 0.17f),
        AmbientGround = new Color(0.16f, 0.16f, 0.16f),
        SunElevation = 26f,
        SunHeading = 55f,
        SunColor = new Color(1f, 0.99f, 0.96f),
        SunIntensity = 1.35f,
    };

    public override SurfaceTable Grip { get; } = new(
        Loose: new Grip(0.68f, 0.56f),
        Packed: new Grip(0.86f, 0.72f),
        Rock: new Grip(0.90f, 0.78f),
        Ice: new Grip(0.10f, 0.06f));

    public override CourseStyle CourseStyle { get; } = new()
    {
        Banner = new Color(0.85f, 0.85f, 0.88f),
        Trim = new Color(0.20f, 0.60f, 0.95f),
        PostBand = new Color(0.20f, 0.85f, 1f),
        Curtain = new Color(0.30f, 0.95f, 1f),
        Deck = new Color(0.70f, 0.70f, 0.72f),
        Frame = new Color(0.35f, 0.36f, 0.40f),
    };

    /// <summary>Lunar dust is grey and, with no air to hold it, falls straight back.</summary>
    protected override WorldDust Dust => new()
    {
        StartColor = new Color(0.66f, 0.65f, 0.63f, 0.5f),
        EndColor = new Color(0.58f, 0.58f, 0.57f, 0f),
        Gravity = new Vector3(0f, -1.62f, 0f),
        Drag = 0.05f,
        Lifetime = 1.3f,
    };

    public override (Vector3 Position, Vector3 Target) Vista => (new Vector3(-30f, 12f, -235f), new Vector3(40f, 8f, -140f));

    // ------------------------------------------------------------------ ground

    private Crater[] ScatterCraters()
    {
        var noise = new Noise(Seed + 3);
        var list = new List<Crater>(BigCraters);
        // A power law: few medium craters, many small ones.
        for (int n = 0; n < 420; n++)
        {
            float u = noise.Hash(n, 1);
            float radius = 3.5f / MathF.Pow(1f - 0.985f * u, 0.45f);
            radius = MathF.Min(radius, 30f);
            var c = new Vector2((noise.Hash(n, 2) * 2f - 1f) * 560f, (noise.Hash(n, 3) * 2f - 1f) * 560f);
            // Small craters do not sit on the rims of the great ones.
            bool onRim = false;
            foreach (var big in BigCraters)
                if (MathF.Abs(Vector2.Distance(c, big.Centre) - big.Radius) < radius + 10f) onRim = true;
            if (onRim) continue;
            list.Add(new Crater(c, radius, radius * (0.22f + 0.1f * noise.Hash(n, 4))));
        }
        return list.ToArray();
    }

    protected override void GenerateHeights(float[] heights)
    {
        var noise = new Noise(Seed);
        var grid = WorldGrid.Heights;
        var all = craters.Value;
        Parallel.For(0, grid.CountZ, j =>
        {
            float z = grid.Z(j);
            for (int i = 0; i < grid.CountX; i++)
            {
                float x = grid.X(i);
                // Mare: a gentle swell; highlands rise rough in the south.
                float h = 2.5f * (noise.Fbm(x * 0.004f, z * 0.004f, 4) - 0.5f) * 2f + 0.4f * (noise.Fbm(x * 0.03f, z * 0.03f, 3) - 0.5f);
                float highland = Road.SmoothStep(-220f, -420f, z);
                if (highland > 0f) h += highland * 24f * MathF.Pow(noise.Fbm(x * 0.006f + 7f, z * 0.006f, 5), 2f);
                heights[j * grid.CountX + i] = h;
            }
        });
        // Craters after the land, so each cuts the ground it lands on.
        foreach (var c in all)
        {
            var (i0, i1) = grid.RangeX(c.Centre.X - c.Radius * 2.2f, c.Centre.X + c.Radius * 2.2f);
            var (j0, j1) = grid.RangeZ(c.Centre.Y - c.Radius * 2.2f, c.Centre.Y + c.Radius * 2.2f);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    heights[j * grid.CountX + i] += Landforms.CraterHeight(c, grid.X(i), grid.Z(j));
        }
    }

    /// <summary>Tracks worn by the base's rovers: out to the great crater and to the eastern craters.</summary>
    public static readonly Vector2[][] RoadLines =
    {
        new Vector2[] { new(30f, -150f), new(-40f, -60f), new(-100f, 30f), new(-160f, 40f) },
        new Vector2[] { new(30f, -150f), new(150f, -140f), new(250f, -180f) },
    };

    protected override IReadOnlyList<SurfacedRoad> CreateRoads(HeightField raw) =>
        RoadLines.Select(line =>
        {
            var path = new RoutePath(line, loop: false);
            return SurfacedRoad.Packed(new Road(path, Road.FollowGround(path, raw, 16f), 4f, 7f));
        }).ToArray();

    protected override float ApronHeight(float x, float z)
    {
        var noise = new Noise(Seed + 5);
        return 30f + 35f * noise.Fbm(x * 0.004f, z * 0.004f, 4);
    }

    protected override IReadOnlyList<SkylineSpec> Skyline { get; } = new[]
    {
        new SkylineSpec(455f, NoiseSkyline(Seed + 1, 0.1f, 2.6f, 20f), new Color(0.50f, 0.50f, 0.50f), new Color(0.20f, 0.20f, 0.21f), 0.25f),
        new SkylineSpec(475f, NoiseSkyline(Seed + 2, 0.4f, 4.2f, 8f), new Color(0.46f, 0.46f, 0.47f), new Color(0.16f, 0.16f, 0.17f), 0.35f),
    };

    protected override void BuildSkyExtras(World world, SceneObject anchor)
    {
        var stars = world.Engine.CreateObject("Stars", anchor.Transform);
        stars.AddComponent(new MeshRenderer { Mesh = Cached("stars", () => SkyArt.Stars(SkyRadius - 5f, 900, Seed + 9)), Material = SkyMaterial, CastShadows = false, ReceiveShadows = false });

        // The Earth hangs low in the north-east, lit by the same sun, so it shows a phase.
        var earth = world.Engine.CreateObject("Earth", anchor.Transform);
        var direction = SkyArt.Direction(35f) * MathF.Cos(13f * EulerMath.Deg2Rad) + Vector3.UnitY * MathF.Sin(13f * EulerMath.Deg2Rad);
        earth.Transform.LocalPosition = direction * (SkyRadius - 30f);
        earth.Transform.LocalRotation = EulerMath.FromEuler(-20f, 160f, 10f);
        var material = earthMaterial ??= new Material("earth") { MainTexture = SkyArt.PlanetSurface(), Fog = false, Specular = 0.25f };
        earth.AddComponent(new MeshRenderer { Mesh = Cached("earth", () => PlanetMesh(21f)), Material = material, CastShadows = false, ReceiveShadows = false });
    }

    private Material? earthMaterial;

    private static Mesh PlanetMesh(float radius)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, 40, 20, Color.White);
        return b.Build("planet");
    }

    // ------------------------------------------------------------------ layers

    protected override SplatLayer[] CreateLayers()
    {
        var regolith = GroundTextures.Regolith(seed: Seed);
        var rock = GroundTextures.Rock(seed: Seed + 1);
        var packed = GroundTextures.PackedRegolith(seed: Seed + 2);
        var ejecta = GroundTextures.Ejecta(seed: Seed + 3);
        return new[]
        {
            new SplatLayer { Diffuse = regolith.Diffuse, NormalMap = regolith.Normal, TileSize = 9f, Tint = new Color(1.05f, 1.05f, 1.06f), Specular = 0.03f },
            new SplatLayer { Diffuse = rock.Diffuse, NormalMap = rock.Normal, TileSize = 12f, Tint = new Color(0.85f, 0.88f, 0.92f), Specular = 0.05f },
            new SplatLayer { Diffuse = packed.Diffuse, NormalMap = packed.Normal, TileSize = 5f, Tint = Color.White, Specular = 0.02f },
            new SplatLayer { Diffuse = ejecta.Diffuse, NormalMap = ejecta.Normal, TileSize = 10f, Tint = Color.White, Specular = 0.04f },
        };
    }

    protected override Vector4 SplatWeights(float x, float z, HeightField field, float slope)
    {
        var noise = new Noise(Seed + 7);
        float jitter = noise.Fbm(x * 0.05f, z * 0.05f, 3) - 0.5f;
        float rock = Road.SmoothStep(0.45f, 0.9f, slope + jitter * 0.3f);
        // Bright ejecta round the young craters, thrown out in rays.
        float ejecta = 0f;
        var p = new Vector2(x, z);
        foreach (var c in BigCraters)
        {
            var d = p - c.Centre;
            float r = d.Length() / c.Radius;
            if (r > 3.2f || r < 0.9f) continue;
            // Rays of uneven width and reach: noise round the rim, thinning outward.
            float angle = MathF.Atan2(d.Y, d.X);
            float around = noise.Fbm(MathF.Cos(angle) * 4f + c.Radius, MathF.Sin(angle) * 4f, 3);
            float streak = noise.Fbm(MathF.Cos(angle) * 11f + c.Radius, MathF.Sin(angle) * 11f + r * 0.4f, 2);
            float rays = Road.SmoothStep(0.45f, 0.75f, streak) * (0.5f + around);
            float reach = 1.6f + 1.8f * around;
            ejecta = MathF.Max(ejecta, MathF.Min(1f, rays) * Road.SmoothStep(reach, 1.05f, r) + 0.35f * Road.SmoothStep(1.6f, 1.05f, r));
        }
        ejecta *= 1f - rock;
        return new Vector4(MathF.Max(0f, 1f - rock - ejecta), rock, 0f, ejecta);
    }

    // ------------------------------------------------------------------ scenery

    protected override SceneryPlan CreateScenery(HeightField field)
    {
        var grey = new Color(0.52f, 0.52f, 0.52f);
        var material = new Material("moon scenery") { Specular = 0.04f };
        var kinds = new List<SceneryKind>
        {
            new() { Name = "Boulder", Mesh = SceneryArt.Boulder(1, grey), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.3f },
            new() { Name = "Boulder", Mesh = SceneryArt.Boulder(2, grey * 0.8f), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.3f },
            new() { Name = "Boulder", Mesh = SceneryArt.Boulder(3, grey * 1.15f), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.3f },
            new() { Name = "Stone", Mesh = SceneryArt.Pebble(4, grey * 0.9f), Material = material, Clearance = 1f, Sink = 0.2f, CastShadows = false },
        };
        var items = new List<SceneryItem>();
        var noise = new Noise(Seed + 11);
        for (int n = 0; n < 2200; n++)
        {
            float x = (noise.Hash(n, 1) * 2f - 1f) * (WorldGrid.PlayableHalfSize + 20f);
            float z = (noise.Hash(n, 2) * 2f - 1f) * (WorldGrid.PlayableHalfSize + 20f);
            var p = new Vector2(x, z);
            // Boulders lie thick round the rims of the large craters and in the highlands.
            float rimField = 0f;
            foreach (var c in BigCraters)
            {
                float r = Vector2.Distance(p, c.Centre) / c.Radius;
                rimField = MathF.Max(rimField, 1f - Road.SmoothStep(0.1f, 0.8f, MathF.Abs(r - 1.15f)));
            }
            float highland = Road.SmoothStep(-220f, -420f, z);
            float density = 0.06f + 0.6f * rimField + 0.4f * highland;
            float r0 = noise.Hash(n, 3);
            if (r0 > density) continue;
            bool big = noise.Hash(n, 6) < 0.35f;
            int kind = big ? (int)(noise.Hash(n, 7) * 3f) % 3 : 3;
            float scale = big ? 0.8f + 2.4f * MathF.Pow(noise.Hash(n, 5), 2f) : 0.3f + 0.4f * noise.Hash(n, 5);
            items.Add(new SceneryItem(kind, x, z, noise.Hash(n, 4) * 360f, scale));
        }
        return new SceneryPlan(kinds, items);
    }
}
