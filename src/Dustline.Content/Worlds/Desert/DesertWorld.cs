using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Worlds.Scenery;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Desert;

/// <summary>
/// The Desert: open sandy plains round a fuel depot, a sea of dunes to the north-east, a
/// cluster of red mesas to the north-west with a road climbing onto the biggest, a canyon
/// winding across the south-west, a dry salt lake to the south-east and rocky hills in the
/// west. Sand is loose; the dirt roads, the salt flat and the rock are grippy. A bomber circles
/// overhead.
/// </summary>
public sealed partial class DesertWorld : WorldBuilder
{
    /// <summary>
    /// Root of the noise seeds below. Heights use 101 itself and other users add an offset, such as
    /// 106 for the apron, so their patterns differ. A new value reshapes the noise while mesas,
    /// canyon line, lake and roads keep their places.
    /// </summary>
    private const int Seed = 101;

    /// <summary>The mesas: the first, Big Table, has the road up its east side.</summary>
    public static readonly Mesa[] Mesas =
    {
        new(new Vector2(-330f, 300f), 85f, 30f),
        new(new Vector2(-175f, 430f), 48f, 24f),
        new(new Vector2(-465f, 140f), 42f, 20f),
        new(new Vector2(-215f, 215f), 17f, 26f, 6f),
        new(new Vector2(-410f, 450f), 22f, 28f, 7f),
    };

    /// <summary>The canyon's centre line, west to east; it runs out onto the plain at both ends.</summary>
    public static readonly Vector2[] CanyonLine =
    {
        new(-470f, -250f), new(-400f, -235f), new(-330f, -290f), new(-250f, -220f), new(-170f, -265f),
        new(-85f, -205f), new(-5f, -265f), new(60f, -335f), new(110f, -420f), new(170f, -465f),
    };

    /// <summary>
    /// Depth of the floor below the land as it was before the tableland is raised. The tableland
    /// adds 6, so the walls stand about 22 from floor to rim.
    /// </summary>
    public const float CanyonDepth = 16f;
    /// <summary>
    /// Height lets the walls rise over the next 11 units, to about 26 from the centre line. The
    /// scatter reads this too, so boulders follow a wider floor.
    /// </summary>
    public const float CanyonFloorHalfWidth = 15f;

    /// <summary>The dry lake: a flat of hard salt crust.</summary>
    public static readonly Basin SaltLake = new(new Vector2(300f, -210f), new Vector2(185f, 120f), 18f, -1.5f, 45f);

    /// <summary>Where the fuel depot stands, by the crossroads of the dirt roads.</summary>
    public static readonly Vector2 Depot = new(40f, -40f);

    public override Region Region => Region.Desert;

    public override int GroundSeed => Seed;

    /// <summary>
    /// The fog and horizon colours are close to each other so that land lost in the fog blends into
    /// the sky behind it; change them together.
    /// </summary>
    public override WorldLook Look { get; } = new()
    {
        SkyTop = new Color(0.20f, 0.40f, 0.72f),
        SkyHorizon = new Color(0.86f, 0.80f, 0.70f),
        SkyGround = new Color(0.70f, 0.58f, 0.44f),
        FogColor = new Color(0.86f, 0.78f, 0.66f),
        FogStart = 140f,
        FogEnd = 560f,
        AmbientSky = new Color(0.48f, 0.50f, 0.58f),
        AmbientGround = new Color(0.46f, 0.38f, 0.28f),
        SunElevation = 52f,
        SunHeading = -35f,
        SunColor = new Color(1f, 0.94f, 0.84f),
        SunIntensity = 1.05f,
    };

    /// <summary>
    /// Loose sand has 0.72 where packed ground has 0.92, so leaving a road costs about a fifth of
    /// the grip.
    /// </summary>
    public override SurfaceTable Grip { get; } = new(
        Loose: new Grip(0.72f, 0.62f),
        Packed: new Grip(0.92f, 0.80f),
        Rock: new Grip(0.95f, 0.82f),
        Ice: new Grip(0.10f, 0.06f));

    public override Courses.CourseStyle CourseStyle { get; } = new()
    {
        Banner = new Color(0.95f, 0.45f, 0.10f),
        Trim = new Color(0.95f, 0.94f, 0.90f),
        PostBand = new Color(0.95f, 0.35f, 0.05f),
        Curtain = new Color(1f, 0.62f, 0.15f),
        Deck = new Color(0.34f, 0.30f, 0.28f),
        Frame = new Color(0.26f, 0.22f, 0.20f),
    };

    /// <summary>
    /// The line of sight runs north-west and passes about 14 south of the depot at x = 40. The
    /// heights are absolute, so check this view after changing the land beneath it.
    /// </summary>
    public override (Vector3 Position, Vector3 Target) Vista => (new Vector3(95f, 14f, -105f), new Vector3(-60f, 8f, 40f));

    // ------------------------------------------------------------------ ground

    private PathField? canyonField;

    // Made when first needed (the heights may come from the cache), let go once the scenery is placed.
    private PathField Canyon => canyonField ??= new PathField(new RoutePath(CanyonLine, loop: false), WorldGrid.Heights, 90f);

    protected override void GenerateHeights(float[] heights)
    {
        var noise = new Noise(Seed);
        var grid = WorldGrid.Heights;
        var canyon = Canyon;
        Parallel.For(0, grid.CountZ, j =>
        {
            float z = grid.Z(j);
            for (int i = 0; i < grid.CountX; i++)
            {
                float x = grid.X(i);
                int k = j * grid.CountX + i;
                heights[k] = Height(x, z, noise, canyon.DistanceAt(k), canyon.AlongAt(k), canyon.Path.Length);
            }
        });
    }

    /// <summary>
    /// Builds one height in layers whose order matters: swells, dunes, hills and knolls add up,
    /// mesas lift the sum to fixed tops, the canyon cuts into that and the lake overrides the rest.
    /// SmoothStep with its edges in falling order runs backwards: SmoothStep(-360, -470, x) is 0 at
    /// -360 and 1 at -470.
    /// </summary>
    private static float Height(float x, float z, Noise noise, float canyonDistance, float canyonAlong, float canyonLength)
    {
        // Plains: long low swells with a fine ripple.
        float h = 3.2f * (noise.Fbm(x * 0.0045f, z * 0.0045f, 4) - 0.5f) * 2f + 0.5f * (noise.Fbm(x * 0.035f + 7f, z * 0.035f, 2) - 0.5f);

        // The dune sea: ridges growing toward the north-east.
        float dunesMask = Road.SmoothStep(40f, 190f, x) * Road.SmoothStep(20f, 170f, z);
        // The mask is a product, so dunes need both x above 40 and z above 20, and reach full
        // strength from x = 190 and z = 170. Halfway along both, at (115, 95), it is 0.5 * 0.5 =
        // 0.25.
        if (dunesMask > 0f)
        {
            float size = 0.6f + 0.5f * noise.Fbm(x * 0.006f + 30f, z * 0.006f, 2);
            h += dunesMask * 9f * size * Landforms.Dunes(x, z, 78f, noise);
            h += dunesMask * 2.5f * noise.Fbm(x * 0.015f + 3f, z * 0.015f, 3);
        }

        // Rocky hills along the west.
        float westMask = Road.SmoothStep(-360f, -470f, x) * (1f - Road.SmoothStep(60f, 200f, MathF.Abs(z + 20f)));
        // Hills are at full strength for z from -80 to 40 and gone by -220 and 180. The power of
        // 1.5 presses low ground down more than peaks: 0.25 becomes 0.125, but 0.81 only drops to
        // 0.73.
        if (westMask > 0f) h += westMask * 22f * MathF.Pow(noise.Ridged(x * 0.008f + 11f, z * 0.008f, 4), 1.5f);

        // Low rocky knolls dot the plains.
        float open = (1f - dunesMask) * (1f - westMask) * (1f - Landforms.BasinWeight(SaltLake with { Shore = 80f }, x, z));
        // One full mask is enough to clear the knolls, since the three factors multiply. The lake
        // is asked with a shore of 80 instead of its own 45, so knolls already shrink before the
        // real shore begins.
        if (open > 0f)
        {
            // Cutting at 0.6 and squaring below makes a knoll rise without a kink at its foot:
            // noise of 0.7 lifts the ground by 1.1, and 0.8 by 4.5.
            float knoll = MathF.Max(0f, noise.Fbm(x * 0.014f + 70f, z * 0.014f, 4) - 0.6f) * 3.2f;
            h += open * 11f * knoll * knoll;
        }

        // Mesas stand on a low talus.
        foreach (var m in Mesas)
        {
            float w = Landforms.MesaWeight(m, x, z, noise);
            // The talus is the same mesa grown outward. Big Table gets a radius of 85 + 9 + 6 =
            // 100 and an edge of 30, so before the wobble its foot, 3 high, runs out to 130.
            float talus = Landforms.MesaWeight(m with { Radius = m.Radius + m.Edge + 6f, Edge = 30f }, x, z, noise) * 3f;
            // At w = 1 the top is exactly m.Height whatever lay below. Halfway up Big Table, with
            // h = 1 and full talus, the sum is 0.5 + 15 + 1.5 = 17. The outer Max keeps a mesa
            // from lowering higher land.
            if (w > 0f || talus > 0f) h = MathF.Max(h, h * (1f - w) + m.Height * w + (1f - w) * talus);
        }

        // The canyon cuts a raised tableland; both fade out toward its two ends.
        if (!float.IsPositiveInfinity(canyonDistance))
        {
            // Zero at either end of the line and 1 from 90 inward, so the cut and the tableland
            // start and stop without a cliff.
            float ends = Road.SmoothStep(0f, 90f, canyonAlong) * Road.SmoothStep(canyonLength, canyonLength - 90f, canyonAlong);
            float table = 1f - Road.SmoothStep(45f, 88f, canyonDistance);
            float ragged = (noise.Fbm(x * 0.05f, z * 0.05f, 2) - 0.5f) * 5f;
            float cut = 1f - Road.SmoothStep(CanyonFloorHalfWidth, CanyonFloorHalfWidth + 11f, canyonDistance + ragged);
            // On the centre line table and cut are both 1, giving 6 - 22 = -16. Some 35 out the
            // cut is over and only the 6 of tableland remains.
            h += ends * (6f * table - (CanyonDepth + 6f) * cut);
            h += cut * ends * 0.4f * (noise.Fbm(x * 0.02f, z * 0.02f, 2) - 0.5f);
        }

        // The salt lake lies dead flat.
        float lake = Landforms.BasinWeight(SaltLake, x, z);
        // This must stay last: at full weight it discards everything above and leaves exactly
        // Level, which the flat salt sheet relies on. On the shore, h = 4.5 at half weight becomes
        // 1.5.
        h += (SaltLake.Level - h) * lake;
        return h;
    }

    /// <summary>The dirt roads: north to the dunes, east to the salt lake, west up onto Big Table.</summary>
    public static readonly Vector2[][] RoadLines =
    {
        new Vector2[] { new(40f, -40f), new(55f, 60f), new(40f, 160f), new(70f, 260f), new(60f, 360f) },
        new Vector2[] { new(40f, -40f), new(120f, -70f), new(190f, -130f) },
        new Vector2[] { new(40f, -40f), new(-40f, 40f), new(-100f, 160f), new(-150f, 245f), new(-205f, 280f), new(-275f, 292f), new(-320f, 300f) },
    };

    /// <summary>Distances along the mesa road where its steady climb starts and ends.</summary>
    public const float MesaClimbFrom = 280f, MesaClimbTo = 465f;

    /// <summary>
    /// Each profile starts from the given heights, so the roads roll with the land.
    /// </summary>
    protected override IReadOnlyList<SurfacedRoad> CreateRoads(HeightField raw)
    {
        var roads = new List<SurfacedRoad>();
        for (int r = 0; r < RoadLines.Length; r++)
        {
            var path = new RoutePath(RoadLines[r], loop: false);
            var profile = Road.FollowGround(path, raw, 14f);
            // Index 2 is the Big Table road, so keep RoadLines in order. Following the ground
            // there would mean climbing 30 over an edge 9 wide; the ramp spreads the climb over
            // 185, roughly one in six. Moving the road's points shifts distances along it, so the
            // two climb limits need checking then.
            if (r == 2) Courses.Profiles.Ramp(path, profile, MesaClimbFrom, MesaClimbTo);
            roads.Add(SurfacedRoad.Packed(new Road(path, profile, 4f, 7f)));
        }
        return roads;
    }

    /// <summary>
    /// The fixed seed gives the same noise on each call, so neighbouring points join up.
    /// </summary>
    protected override float ApronHeight(float x, float z)
    {
        var noise = new Noise(Seed + 5);
        float dunes = 28f + 10f * noise.Fbm(x * 0.006f, z * 0.006f, 3);
        float mesas = MathF.Min(noise.Fbm(x * 0.003f + 9f, z * 0.003f, 3), 0.62f);
        // The step is flat below 0.5 and above 0.58, which turns smooth noise into level tops 40
        // above the dunes with steep sides; 0.54 lies halfway, at 20.
        return dunes + Road.SmoothStep(0.5f, 0.58f, mesas) * 40f;
    }

    protected override IReadOnlyList<SkylineSpec> Skyline { get; } = new[]
    {
        new SkylineSpec(455f, NoiseSkyline(Seed + 1, 0.2f, 4.5f, 16f, flatTops: 0.55f), new Color(0.80f, 0.52f, 0.38f), new Color(0.52f, 0.36f, 0.32f), 0.42f),
        new SkylineSpec(475f, NoiseSkyline(Seed + 2, 0.8f, 6.5f, 9f, ridged: true), new Color(0.72f, 0.62f, 0.60f), new Color(0.55f, 0.52f, 0.58f), 0.68f),
    };

    // ------------------------------------------------------------------ layers

    protected override SplatLayer[] CreateLayers()
    {
        var sand = GroundTextures.Sand(seed: Seed);
        var rock = GroundTextures.Rock(seed: Seed + 1);
        var packed = GroundTextures.PackedDirt(seed: Seed + 2);
        var hardpan = GroundTextures.Hardpan(seed: Seed + 3);
        return new[]
        {
            new SplatLayer { Diffuse = sand.Diffuse, NormalMap = sand.Normal, TileSize = 8f, Tint = new Color(1f, 0.93f, 0.82f), Specular = 0.07f },
            new SplatLayer { Diffuse = rock.Diffuse, NormalMap = rock.Normal, TileSize = 12f, Tint = new Color(1.15f, 0.78f, 0.58f), Specular = 0.05f },
            new SplatLayer { Diffuse = packed.Diffuse, NormalMap = packed.Normal, TileSize = 6f, Tint = new Color(1f, 0.95f, 0.9f), Specular = 0.04f },
            new SplatLayer { Diffuse = hardpan.Diffuse, NormalMap = hardpan.Normal, TileSize = 14f, Tint = Color.White, Specular = 0.1f },
        };
    }

    /// <summary>
    /// Rock is settled first, the hardpan accent next, and sand takes what is left, never below
    /// zero. With rock 0.3, flats 0.3 and no lake, the accent is 0.3 * 0.7 = 0.21 and sand 0.49.
    /// Packed stays 0, as open ground has none.
    /// </summary>
    protected override Vector4 SplatWeights(float x, float z, HeightField field, float slope)
    {
        var noise = new Noise(Seed + 7);
        float jitter = noise.Fbm(x * 0.05f, z * 0.05f, 3) - 0.5f;
        float h = field.SampleHeight(x, z);
        float rock = Road.SmoothStep(0.42f, 0.85f, slope + jitter * 0.3f);
        // Mesa tops and the western hills are bare rock and gravel.
        foreach (var m in Mesas)
            rock = MathF.Max(rock, 0.75f * Road.SmoothStep(m.Height * 0.6f, m.Height * 0.9f, h) * Landforms.MesaWeight(m, x, z, noise));
        rock = MathF.Max(rock, Road.SmoothStep(-380f, -480f, x) * Road.SmoothStep(6f, 14f, h + jitter * 6f));
        // The shore is cut to 10 so that salt shows on the flat and barely climbs the bank; the
        // jitter on z frays its outline.
        float lake = Landforms.BasinWeight(SaltLake with { Shore = 10f }, x, z + jitter * 12f);
        // Gravel flats here and there on the plains.
        float flats = 0.3f * Road.SmoothStep(0.64f, 0.76f, noise.Fbm(x * 0.01f + 40f, z * 0.01f, 3));
        float accent = MathF.Max(lake, flats * (1f - rock));
        float loose = MathF.Max(0f, 1f - rock - accent);
        return new Vector4(loose, rock, 0f, accent);
    }

    // ------------------------------------------------------------------ scenery

    protected override SceneryPlan CreateScenery(HeightField field)
    {
        var redRock = new Color(0.66f, 0.40f, 0.30f);
        var grey = new Color(0.55f, 0.48f, 0.42f);
        var material = new Material("desert scenery") { Specular = 0.05f };
        var kinds = new List<SceneryKind>
        {
            new() { Name = "Cactus", Mesh = SceneryArt.Cactus(1), Material = material, Collider = new TrunkCollider(new Vector3(0f, 2.5f, 0f), 0.35f, 5f), Clearance = 3f },
            new() { Name = "Cactus", Mesh = SceneryArt.Cactus(2), Material = material, Collider = new TrunkCollider(new Vector3(0f, 2.5f, 0f), 0.35f, 5f), Clearance = 3f },
            new() { Name = "Shrub", Mesh = SceneryArt.Shrub(3), Material = material, Clearance = 1.5f, CastShadows = false },
            new() { Name = "Shrub", Mesh = SceneryArt.Shrub(4), Material = material, Clearance = 1.5f, CastShadows = false },
            new() { Name = "Boulder", Mesh = SceneryArt.Boulder(5, redRock), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.35f },
            new() { Name = "Boulder", Mesh = SceneryArt.Boulder(6, grey), Material = material, Collider = new BallCollider(new Vector3(0f, 0.1f, 0f), 0.8f), Clearance = 2f, Sink = 0.35f },
            new() { Name = "Hoodoo", Mesh = SceneryArt.Hoodoo(7, redRock), Material = material, Collider = new TrunkCollider(new Vector3(0f, 3.5f, 0f), 1.4f, 7f), Clearance = 4f },
            new() { Name = "DeadTree", Mesh = SceneryArt.DeadTree(8), Material = material, Collider = new TrunkCollider(new Vector3(0f, 1.8f, 0f), 0.2f, 3.6f), Clearance = 2f },
        };
        var items = new List<SceneryItem>();
        var noise = new Noise(Seed + 11);
        int n = 0;
        void Scatter(int count, Func<float, float, float, float, int> pick, float minScale, float maxScale)
        {
            for (int c = 0; c < count; c++, n++)
            {
                float x = (noise.Hash(n, 1) * 2f - 1f) * WorldGrid.PlayableHalfSize;
                float z = (noise.Hash(n, 2) * 2f - 1f) * WorldGrid.PlayableHalfSize;
                float slope = SlopeAt(field, x, z);
                int kind = pick(x, z, slope, noise.Hash(n, 3));
                if (kind < 0) continue;
                items.Add(new SceneryItem(kind, x, z, noise.Hash(n, 4) * 360f, minScale + (maxScale - minScale) * noise.Hash(n, 5)));
            }
        }
        bool InLake(float x, float z) => Landforms.BasinWeight(SaltLake, x, z) > 0.05f;
        var canyon = Canyon;
        bool InCanyonFloor(float x, float z) => canyon.DistanceAt(x, z) < CanyonFloorHalfWidth + 8f;
        // Cacti and shrubs on gentle sand, none on the lake or in the dunes' heart.
        Scatter(1300, (x, z, slope, r) =>
        {
            if (slope > 0.3f || InLake(x, z)) return -1;
            float dunes = Road.SmoothStep(40f, 190f, x) * Road.SmoothStep(20f, 170f, z);
            if (r < 0.12f && dunes < 0.3f) return 0 + (int)(r * 100f) % 2;
            if (r < 0.8f && dunes < 0.7f) return 2 + (int)(r * 1000f) % 2;
            if (r > 0.97f) return 7;
            return -1;
        }, 0.7f, 1.3f);
        // Boulders at the feet of slopes and in the canyon, spires near the mesas and west hills.
        Scatter(900, (x, z, slope, r) =>
        {
            if (InLake(x, z)) return -1;
            bool rocky = slope > 0.2f || x < -380f || InCanyonFloor(x, z);
            if (rocky && r < 0.35f) return 4 + (int)(r * 100f) % 2;
            float nearMesa = 0f;
            foreach (var m in Mesas) nearMesa = MathF.Max(nearMesa, 1f - Road.SmoothStep(m.Radius + 20f, m.Radius + 90f, Vector2.Distance(new Vector2(x, z), m.Centre)));
            if (nearMesa > 0.3f && slope < 0.25f && r < 0.22f) return 6;
            if (r > 0.95f && slope < 0.3f) return 4;
            return -1;
        }, 0.8f, 2.4f);
        canyonField = null;
        return new SceneryPlan(kinds, items);
    }
}
