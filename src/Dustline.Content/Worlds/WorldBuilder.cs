using System.Numerics;
using Dustline.Content.Worlds.Scenery;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Settings;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Worlds;

/// <summary>
/// Builds one world into a scene: its ground from seeded noise and hand-placed landforms, its
/// surfaces and their grip, sky, sun and fog, the land beyond the edge, its scenery and props,
/// and its gravity. Every scene of the world (hub, track menu, fuel run, free run, the eight
/// tracks) builds it through the same builder, each with its own <see cref="GroundPlan"/> for
/// what it carves and lays on top. Everything generated from the seed alone (heights, layer
/// weights, textures, sky meshes, scenery placement) is made once per builder and shared by
/// the scenes built after; a scene only copies what its plan changes.
/// </summary>
public abstract partial class WorldBuilder
{
    private readonly Lazy<SplatLayer[]> layers;
    private readonly Lazy<Mesh[]> skyline;
    private readonly Lazy<Mesh> apron;
    // The world-sized part, let go of while another world is in play (see Release).
    private Lazy<GroundData> ground = null!;
    private Lazy<Texture> splat = null!;
    private Lazy<SceneryPlan> scenery = null!;
    private Lazy<SceneryPlacer.Layout> openScenery = null!;

    protected WorldBuilder()
    {
        layers = new Lazy<SplatLayer[]>(CreateLayers);
        skyline = new Lazy<Mesh[]>(MakeSkyline);
        apron = new Lazy<Mesh>(MakeApron);
        Release();
    }

    /// <summary>Called as a scene of this world begins to build (the library lets the other worlds go).</summary>
    internal Action<WorldBuilder>? Building { get; set; }

    /// <summary>
    /// Lets go of the world's heights, layer weights and scenery (the cache keeps them to read again
    /// in milliseconds): what a scene of another world has no use for. The small parts stay.
    /// </summary>
    public void Release()
    {
        var g = new Lazy<GroundData>(MakeGround);
        var sc = new Lazy<SceneryPlan>(MakeScenery);
        ground = g;
        splat = new Lazy<Texture>(MakeSplat);
        scenery = sc;
        openScenery = new Lazy<SceneryPlacer.Layout>(() => SceneryPlacer.Lay(g.Value.Field, sc.Value.Kinds, sc.Value.Items, GroundPlan.Empty));
        lock (meshCache) meshCache.Clear();
    }

    public abstract Region Region { get; }

    /// <summary>The seed the world's ground grows from.</summary>
    public abstract int GroundSeed { get; }

    /// <summary>Where generated ground is kept between launches; null makes it every time.</summary>
    public WorldCache? Cache { get; set; }

    /// <summary>
    /// Starts making everything generated from the seed alone (heights, layer weights, layer
    /// textures, the scenery and its merged meshes) on workers, so the first scene of the world
    /// finds it ready or nearly.
    /// </summary>
    public void Prepare()
    {
        Task.Run(() => _ = layers.Value);
        Task.Run(() =>
        {
            _ = splat.Value;
            _ = openScenery.Value;
        });
    }

    public string Name => Region.ToString();

    /// <summary>Sky, fog, ambient and sun.</summary>
    public abstract WorldLook Look { get; }

    /// <summary>Grip of the world's surfaces.</summary>
    public abstract SurfaceTable Grip { get; }

    /// <summary>The colours the world's courses are marked out in.</summary>
    public abstract Courses.CourseStyle CourseStyle { get; }

    /// <summary>True for the Moon: the scene carries <see cref="MoonGrav"/> instead of <see cref="EarthGrav"/>.</summary>
    public virtual bool LunarGravity => false;

    public Vector3 Gravity => LunarGravity ? MoonGrav.Gravity : EarthGrav.Gravity;

    /// <summary>How the cars' wheel dust looks and falls in this world.</summary>
    protected virtual WorldDust Dust => new();

    /// <summary>A view of the world for its hub and track menu: where a camera stands and what it looks at.</summary>
    public abstract (Vector3 Position, Vector3 Target) Vista { get; }

    /// <summary>The world's ground before any scene's plan: heights with the world's own roads carved in. Read only.</summary>
    public HeightField BaseGround => ground.Value.Field;

    /// <summary>The world's own roads (packed tracks that every scene of the world has).</summary>
    public IReadOnlyList<SurfacedRoad> Roads => ground.Value.Roads;

    /// <summary>The four splat layers: 0 open ground, 1 rock, 2 packed track, 3 the world's accent (hardpan, ice, ejecta).</summary>
    public IReadOnlyList<SplatLayer> Layers => layers.Value;

    /// <summary>Layer weights before any scene paints its course in. Read only.</summary>
    public Texture BaseSplat => splat.Value;

    /// <summary>The scattered scenery before any scene leaves items out.</summary>
    public IReadOnlyList<SceneryItem> SceneryItems => scenery.Value.Items;

    public IReadOnlyList<SceneryKind> SceneryKinds => scenery.Value.Kinds;

    public const int LooseLayer = 0, RockLayer = 1, TrackLayer = 2, AccentLayer = 3;

    /// <summary>Builds the world into the engine's current scene.</summary>
    public World Build(GameEngine engine, GroundPlan? plan = null)
    {
        Building?.Invoke(this);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool first = !ground.IsValueCreated || !splat.IsValueCreated;
        plan ??= GroundPlan.Empty;
        var root = engine.CreateObject(Name + "World");
        if (LunarGravity) root.AddComponent<MoonGrav>();
        else root.AddComponent<EarthGrav>();
        root.AddComponent(Dust);
        var surfaces = Grip.CreateMaterials(Name);

        var heights = (float[])ground.Value.Heights.Clone();
        foreach (var r in plan.Roads) r.Road.Carve(heights);
        var field = WorldGrid.CreateField(heights);

        // Nobody sees an unseen engine's ground: its layers and their weights are left out.
        bool drawn = !engine.Unseen;
        Texture? splatMap = drawn ? splat.Value : null;
        if (splatMap != null && plan.Roads.Count > 0)
        {
            splatMap = new Texture(splatMap.Name + " course", splatMap.Width, splatMap.Height, (byte[])splatMap.Pixels.Clone())
            {
                Wrap = splatMap.Wrap,
                Mipmaps = splatMap.Mipmaps,
            };
            foreach (var r in plan.Roads) r.Road.Paint(splatMap, TrackLayer, r.PaintStrength);
        }

        var groundObj = engine.CreateObject("Ground", root.Transform);
        groundObj.AddComponent(new TerrainCollider { Field = field, Material = surfaces.Loose });
        var terrain = groundObj.AddComponent(new Terrain
        {
            Data = field,
            Layers = drawn ? layers.Value : Array.Empty<SplatLayer>(),
            SplatMap = splatMap,
            PixelError = QualityScript.TerrainPixelError,
            BaseMapDistance = 240f,
        });
        if (drawn) HandLayersToShader(groundObj, field);

        var world = new World(engine, this, root, groundObj, field, terrain, surfaces, plan);
        var roadsObj = engine.CreateObject("Roads", root.Transform);
        foreach (var r in ground.Value.Roads) LayRoad(world, roadsObj, r, SurfaceLift);
        foreach (var r in plan.Roads) LayRoad(world, roadsObj, r, CourseLift);
        AddBoundary(world);
        if (drawn)
        {
            BuildSky(world);
            var apronObj = engine.CreateObject("Apron", root.Transform);
            apronObj.AddComponent(new MeshRenderer { Mesh = apron.Value, Material = ApronMaterial(), CastShadows = false, ReceiveShadows = false });
        }
        // Scenes that change nothing of the ground (the menus' views) share one layout, meshes and
        // all; a course's scene takes from it every patch its course leaves as it was.
        if (plan.Roads.Count == 0 && plan.Clear.Count == 0) SceneryPlacer.Place(world, openScenery.Value);
        else SceneryPlacer.Place(world, scenery.Value.Kinds, scenery.Value.Items, plan, openScenery.IsValueCreated ? openScenery.Value : null);
        BuildLandmarks(world);
        engine.Log.Debug($"{Name} world built in {clock.Elapsed.TotalMilliseconds:F0} ms{(first ? ", its ground and art generated first" : "")}");
        return world;
    }

    // ------------------------------------------------------------------ what each world says

    /// <summary>Fills the world grid's heights (row-major by z) from noise and landforms; the rim is added after.</summary>
    protected abstract void GenerateHeights(float[] heights);

    /// <summary>The world's own roads, laid over the generated ground (before they are carved in).</summary>
    protected virtual IReadOnlyList<SurfacedRoad> CreateRoads(HeightField raw) => Array.Empty<SurfacedRoad>();

    protected abstract SplatLayer[] CreateLayers();

    /// <summary>Layer weights (open, rock, track, accent) at a world point of the base ground.</summary>
    protected abstract Vector4 SplatWeights(float x, float z, HeightField field, float slope);

    /// <summary>Scenery kinds and where they stand on the base ground (kept off the world's roads).</summary>
    protected abstract SceneryPlan CreateScenery(HeightField field);

    /// <summary>Bands of distant land round the horizon, nearest first.</summary>
    protected abstract IReadOnlyList<SkylineSpec> Skyline { get; }

    /// <summary>Height of the land beyond the edge at a world point, metres (the apron; looks only).</summary>
    protected abstract float ApronHeight(float x, float z);

    /// <summary>Hand-placed features of this world in a scene: lakes, props, buildings.</summary>
    protected abstract void BuildLandmarks(World world);

    /// <summary>Extra things in the sky (stars, a planet), under the camera-following anchor.</summary>
    protected virtual void BuildSkyExtras(World world, SceneObject anchor) { }

    // ------------------------------------------------------------------ shared generation

    private sealed record GroundData(float[] Heights, HeightField Field, IReadOnlyList<SurfacedRoad> Roads);

    /// <summary>Scenery kinds and their placed items.</summary>
    public sealed record SceneryPlan(IReadOnlyList<SceneryKind> Kinds, IReadOnlyList<SceneryItem> Items);

    private GroundData MakeGround()
    {
        const string entry = "heights";
        int count = WorldGrid.Samples * WorldGrid.Samples;
        var h = Cache?.Read<float>(Name, GroundSeed, entry, count);
        if (h is null)
        {
            h = new float[count];
            GenerateHeights(h);
            AddRim(h);
            Cache?.Write<float>(Name, GroundSeed, entry, h);
        }
        var field = WorldGrid.CreateField(h);
        var roads = CreateRoads(field);
        foreach (var r in roads) r.Road.Carve(h);
        field.HeightsChanged();
        return new GroundData(h, field, roads);
    }

    /// <summary>Hills that close the square: they rise over the outer 70 m to 30–45 m.</summary>
    private void AddRim(float[] h)
    {
        var noise = new Art.Noise(900 + (int)Region);
        var grid = WorldGrid.Heights;
        for (int j = 0; j < grid.CountZ; j++)
            for (int i = 0; i < grid.CountX; i++)
            {
                float x = grid.X(i), z = grid.Z(j);
                float r = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                float t = Road.SmoothStep(WorldGrid.RimStart, WorldGrid.HalfSize, r + (noise.Fbm(x * 0.01f, z * 0.01f, 2) - 0.5f) * 30f);
                if (t <= 0f) continue;
                float top = 30f + 15f * noise.Fbm(x * 0.006f + 5f, z * 0.006f, 3);
                h[j * grid.CountX + i] += t * t * top;
            }
    }

    private Texture MakeSplat()
    {
        const string entry = "splat";
        var field = ground.Value.Field;
        var grid = WorldGrid.Splat;
        var cached = Cache?.Read<byte>(Name, GroundSeed, entry, grid.Length * 4);
        if (cached != null) return new Texture(Name + " splat", grid.CountX, grid.CountZ, cached) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        var t = new Texture(Name + " splat", grid.CountX, grid.CountZ) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        Parallel.For(0, grid.CountZ, j =>
        {
            float z = grid.Z(j);
            for (int i = 0; i < grid.CountX; i++)
            {
                float x = grid.X(i);
                var w = Vector4.Max(SplatWeights(x, z, field, SlopeAt(field, x, z)), Vector4.Zero);
                float sum = w.X + w.Y + w.Z + w.W;
                w = sum > 1e-5f ? w / sum : new Vector4(1f, 0f, 0f, 0f);
                t.SetPixel(i, j, new Color(w.X, w.Y, w.Z, w.W));
            }
        });
        foreach (var r in ground.Value.Roads) r.Road.Paint(t, TrackLayer, r.PaintStrength);
        Cache?.Write<byte>(Name, GroundSeed, entry, t.Pixels);
        return t;
    }

    private SceneryPlan MakeScenery()
    {
        var plan = CreateScenery(ground.Value.Field);
        var keep = new List<SceneryItem>(plan.Items.Count);
        var own = new GroundPlan(ground.Value.Roads);
        foreach (var item in plan.Items)
        {
            var kind = plan.Kinds[item.Kind];
            if (!WorldGrid.IsPlayable(item.X, item.Z, -40f)) continue;
            if (own.ClearanceAt(item.X, item.Z) < kind.Clearance * item.Scale) continue;
            keep.Add(item);
        }
        return plan with { Items = keep };
    }

    /// <summary>Rise over run of the ground at a point (0 flat, 1 at 45°).</summary>
    public static float SlopeAt(HeightField field, float x, float z)
    {
        const float d = 2f;
        float dx = (field.SampleHeight(x + d, z) - field.SampleHeight(x - d, z)) / (2f * d);
        float dz = (field.SampleHeight(x, z + d) - field.SampleHeight(x, z - d)) / (2f * d);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Hands the layers to the terrain shader's globals, as every terrain scene does (they outlive the scene).</summary>
    private void HandLayersToShader(SceneObject groundObj, HeightField field)
    {
        var l = layers.Value;
        groundObj.AddComponent(new CustomTerrainScript
        {
            Bump0 = l[0].NormalMap, Bump1 = l[1].NormalMap, Bump2 = l[2].NormalMap, Bump3 = l[3].NormalMap,
            Tile0 = field.SizeX / l[0].TileSize, Tile1 = field.SizeX / l[1].TileSize,
            Tile2 = field.SizeX / l[2].TileSize, Tile3 = field.SizeX / l[3].TileSize,
            Spec0 = l[0].Specular, Spec1 = l[1].Specular, Spec2 = l[2].Specular, Spec3 = l[3].Specular,
        });
        groundObj.AddComponent(new CustomTerrainScriptColorMap
        {
            ColTex0 = l[0].Tint, ColTex1 = l[1].Tint, ColTex2 = l[2].Tint, ColTex3 = l[3].Tint,
            Bump0 = l[0].NormalMap, Bump1 = l[1].NormalMap, Bump2 = l[2].NormalMap, Bump3 = l[3].NormalMap,
        });
    }
}
