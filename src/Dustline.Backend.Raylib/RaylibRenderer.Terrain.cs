/*
 * Draws the height-field terrains for one camera, with detail, layers and shadow lookups chosen
 * chunk by chunk. DrawTerrains fetches or rebuilds a terrain's state, selects a level per chunk,
 * gathers the four layers, sorts the visible chunks and draws them in a near and a far pass. Near
 * chunks are split into runs of index blocks that share a shader key, and UseTerrainVariant turns
 * each key into a program, uniforms and textures. The gathered layers, the terrain's placement and
 * the pass number are renderer fields rewritten for each terrain, so they must be set before
 * anything is drawn from them. States and packed layers that go unused are dropped by frame
 * number.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Raylib_cs;

namespace Dustline.Backend.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// What is kept between frames for one terrain. The arrays are sized by the field's chunk count
    /// and indexed by chunk, except Order and OrderKeys, which are filled from the front; another
    /// field object therefore needs a new state.
    /// </summary>
    private sealed class TerrainState : IDisposable
    {
        public TerrainState(HeightField field)
        {
            Field = field;
            Chunks = new TerrainChunks(field);
            Meshes = new TerrainMeshCache(Chunks);
            Distances = new float[Chunks.ChunkCount];
            Nearest = new float[Chunks.ChunkCount];
            Levels = new int[Chunks.ChunkCount];
            Order = new int[Chunks.ChunkCount];
            OrderKeys = new float[Chunks.ChunkCount];
            Changed = new bool[Chunks.ChunkCount];
            Version = field.Version;
        }

        /// <summary>The field's version the meshes were made at; scratch flags for the chunks a change touched.</summary>
        public int Version;
        /// <summary>
        /// Refresh writes these flags and the mesh cache reads them straight after, so they mean
        /// nothing between two height edits.
        /// </summary>
        public bool[] Changed { get; }

        public HeightField Field { get; }
        public TerrainChunks Chunks { get; }
        public TerrainMeshCache Meshes { get; }
        /// <summary>
        /// The distance the level choice works with, already passed through the view's LodDistance;
        /// -1 marks a chunk outside the view. Nearest holds the plain distance instead.
        /// </summary>
        public float[] Distances { get; }
        /// <summary>Distance from the camera to the nearest point of each chunk, metres.</summary>
        public float[] Nearest { get; }
        /// <summary>
        /// Written by the level selection; a negative entry means the chunk is not drawn for this
        /// camera.
        /// </summary>
        public int[] Levels { get; }
        /// <summary>The visible chunks nearest first, and their distances (scratch for sorting).</summary>
        public int[] Order { get; }
        public float[] OrderKeys { get; }
        /// <summary>
        /// Frame number of the last StateOf call, which ForgetOldTerrains compares with the current
        /// frame.
        /// </summary>
        public long LastUsed;

        /// <summary>Which layers each chunk shows, and the weight map and placement it was read from.</summary>
        public TerrainLayerUse? LayerUse;
        public Texture? LayerWeights;
        public int LayerWeightsVersion;
        public Vector2 LayerOrigin, LayerSize;

        public void Dispose() => Meshes.Dispose();
    }

    /// <summary>
    /// Names of shader globals that override a layer's own values, with the layer number as index.
    /// GatherTerrainLayers falls back to the layer when a global is not set.
    /// </summary>
    private static readonly string[] TileNames = { "_Tile0", "_Tile1", "_Tile2", "_Tile3" };
    private static readonly string[] SpecNames = { "_Spec0", "_Spec1", "_Spec2", "_Spec3" };
    private static readonly string[] ColTexNames = { "_ColTex0", "_ColTex1", "_ColTex2", "_ColTex3" };
    private static readonly string[] BumpNames = { "_BumpMap0", "_BumpMap1", "_BumpMap2", "_BumpMap3" };

    /// <summary>
    /// Keyed by object identity, so two terrains share a state only if they are the same object.
    /// </summary>
    private readonly Dictionary<Terrain, TerrainState> terrainStates = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Vector3> meanColors = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys to drop are collected here first, so that disposing and removing happen after the walk
    /// over the dictionary.
    /// </summary>
    private readonly List<Terrain> terrainScratch = new();

    /// <summary>Chunk levels chosen for the last camera that drew this terrain, for tools and tests.</summary>
    internal ReadOnlySpan<int> LastTerrainLevels(Terrain t) => terrainStates.TryGetValue(t, out var s) ? s.Levels : default;

    /// <summary>
    /// Gives the terrain's state, brought up to date with its field, and stamps it as used. A new
    /// field object replaces the state, a new version of the same field only refreshes it.
    /// </summary>
    private TerrainState StateOf(Terrain t, HeightField field)
    {
        if (!terrainStates.TryGetValue(t, out var s) || s.Field != field)
        {
            // The out value is null for a terrain not seen before; otherwise the old field's
            // meshes are freed before the entry is overwritten.
            s?.Dispose();
            s = new TerrainState(field);
            terrainStates[t] = s;
        }
        else if (s.Version != field.Version)
        {
            // Heights edited in place: only the chunks that changed are measured and uploaded again.
            s.Version = field.Version;
            // Refresh marks the touched chunks in Changed, and only if it reports some are their
            // meshes thrown away. DrawTerrains then gets them again through Meshes.Get.
            if (s.Chunks.Refresh(s.Changed) > 0) s.Meshes.Invalidate(s.Changed);
        }
        s.LastUsed = frame;
        return s;
    }

    /// <summary>
    /// Runs once for each camera, so the levels, distances and order left in a state belong to the
    /// last camera that drew it.
    /// </summary>
    private void DrawTerrains(GameEngine engine, in ViewSetup view)
    {
        var terrains = engine.Rendering.Terrains;
        // Old states are looked through even here, otherwise the meshes of the last terrain
        // removed from the scene would stay in memory.
        if (terrains.Count == 0) { ForgetOldTerrains(); return; }
        var globals = engine.ShaderGlobals;
        var quality = engine.RenderSettings.CurrentQuality;
        int budget = quality.TerrainTriangleBudget;

        for (int ti = 0; ti < terrains.Count; ti++)
        {
            var terrain = terrains[ti];
            var field = terrain.Data;
            // The object's layer number picks one bit of the camera's mask: layer 3 is drawn only
            // if the bit worth 8 is set.
            if (field is null || (view.CullingMask & (1 << terrain.Object.Layer)) == 0) continue;
            var state = StateOf(terrain, field);
            var chunks = state.Chunks;
            for (int c = 0; c < chunks.ChunkCount; c++)
            {
                var box = chunks.ChunkBounds(c);
                float d = box.DistanceTo(view.Position);
                // Skirts included: whether a chunk may use a cheaper shader hangs on its nearest pixel.
                state.Nearest[c] = chunks.DrawnBounds(c).DistanceTo(view.Position);
                // Chunks beyond the far plane or outside the frustum get -1 and so take no part in
                // the level choice by distance.
                state.Distances[c] = d > view.Far || !view.Frustum.Intersects(box) ? -1f : view.LodDistance(d);
            }
            // Fills state.Levels from the distances. The budget is handed over whole for each
            // terrain, not shared out between them.
            LastFrameTerrainTriangles += TerrainLod.SelectAll(chunks, state.Distances, state.Levels, view.LodScale, terrain.PixelError, budget);

            // Must come before LayerUseOf and the drawing below: it also sets terrainOrigin and
            // terrainSize, which both read.
            GatherTerrainLayers(terrain, field, globals);
            var layerUse = LayerUseOf(state, terrain);
            // Chunks wholly beyond the base-map distance show only the base map: they take the
            // variant that leaves out the splat layers and bumps, pixel for pixel the same picture.
            // Chunks wholly beyond the shadows' reach leave the shadow lookup out, and chunks that
            // do not show a layer leave out its reads; neither changes a pixel.
            float baseMapDistance = MathF.Max(1f, terrain.BaseMapDistance);
            // Zero for a camera without shadows, so the distance test further down fails for each
            // block and the shadow mode stays 0.
            float shadowReach = activeShadowDistance;
            bool bumps = quality.TerrainNormalMaps && terrainLayers.AnyBump;
            // Nearest first: under a software rasterizer every pixel the depth test rejects before
            // shading is saved, and a near dune hides most of what lies behind it.
            int visible = 0;
            for (int c = 0; c < chunks.ChunkCount; c++)
            {
                // The detail was picked over the whole view; a patch of it draws only its own chunks.
                if (state.Levels[c] < 0 || !view.CullFrustum.Intersects(chunks.DrawnBounds(c))) continue;
                // Visible chunks are packed at the front of Order, with the distance to sort by at
                // the same index of OrderKeys.
                state.Order[visible] = c;
                state.OrderKeys[visible] = state.Nearest[c];
                visible++;
            }
            // Sorts the keys and carries the chunk numbers along, over the filled part only.
            // Chunks 0, 1 and 2 at distances 40, 5 and 12 come out in the order 1, 2, 0.
            state.OrderKeys.AsSpan(0, visible).Sort(state.Order.AsSpan(0, visible));
            // A new number makes each variant set its uniforms again at its next use, since they
            // still describe the previous terrain or camera. The -1 below matches no layer mask
            // and so forces the layer textures to be bound again.
            terrainPass++;
            boundLayerSet = -1;
            BindTerrainMaps(terrain, globals);
            // First the near chunks with their layers, then the far ones with the base map alone.
            // This keeps the nearest-first order and gathers the far chunks under one shader.
            for (int pass = 0; pass < 2; pass++)
            {
                bool far = pass == 1;
                for (int o = 0; o < visible; o++)
                {
                    int c = state.Order[o];
                    float nearest = state.Nearest[c];
                    // A chunk exactly at the limit counts as far: with a base-map distance of 200,
                    // one at 200 waits for the second pass and one at 199.9 is drawn in the first.
                    if ((nearest >= baseMapDistance) != far) continue;
                    int level = state.Levels[c];
                    var mesh = state.Meshes.Get(c, level, frame);
                    capture?.Draws.Add((chunks.GetMesh(c, level), Matrix4x4.Identity));
                    if (far)
                    {
                        UseTerrainVariant(terrain, globals, view, 0, false, true, TerrainLayerUse.AllLayers);
                        DrawVao(mesh);
                        continue;
                    }
                    // Block by block, neighbours that want the same shader in one draw.
                    var starts = blockStarts.AsSpan();
                    // Block t covers the indices from starts[t] up to starts[t + 1], and nb is the
                    // number of blocks along one side at this level.
                    int nb = chunks.BlockStarts(c, level, starts);
                    int runKey = -1, runStart = 0, runEnd = 0;
                    for (int t = 0; t < nb * nb; t++)
                    {
                        // A block without indices is passed over before its key is worked out, so
                        // it does not break the run around it.
                        if (starts[t + 1] == starts[t]) continue;
                        var (bx, bz) = TerrainChunks.BlockAt(t);
                        int set = layerUse.Mask(c, nb, bx, bz) | (layerUse.Alone(c, nb, bx, bz) ? AloneBit : 0);
                        // The chunk's distance is tested first, so blocks are measured only in
                        // chunks that the shadows can reach.
                        int shadows = nearest < shadowReach && chunks.BlockBounds(c, nb, bx, bz).DistanceTo(view.Position) < shadowReach ? activeShadowMode : 0;
                        // Layer bits and AloneBit fill the low eight bits, the shadow mode sits
                        // above them. Layers 0 and 2 under shadow mode 2 give 5 | 512 = 517.
                        int key = set | shadows << 8;
                        // Blocks join only when they also touch in the index buffer, because a
                        // draw takes one unbroken range. Ranges 0 to 96 and 96 to 192 with equal
                        // keys become a single draw of 192 indices.
                        if (key == runKey && starts[t] == runEnd)
                        {
                            runEnd = starts[t + 1];
                            continue;
                        }
                        if (runKey >= 0) DrawTerrainRun(terrain, globals, view, bumps, runKey, mesh, runStart, runEnd);
                        runKey = key;
                        runStart = starts[t];
                        runEnd = starts[t + 1];
                    }
                    // The last run has no following block to end it, so it is drawn here; runKey
                    // is still -1 if each block was empty.
                    if (runKey >= 0) DrawTerrainRun(terrain, globals, view, bumps, runKey, mesh, runStart, runEnd);
                }
            }
            // Levels the camera has moved away from go after ten seconds unused.
            if (frame % 120 == 0) state.Meshes.Evict(frame, 600);
        }
        // Called after the loop, when the terrains just drawn carry this frame's number, even if
        // many kept frames passed since they were last drawn.
        ForgetOldTerrains();
    }

    /// <summary>
    /// The first bit above the four layer bits (1, 2, 4, 8) and below the shadow mode, which starts
    /// at bit 8.
    /// </summary>
    private const int AloneBit = 16;
    /// <summary>
    /// Scratch shared by all chunks. The one extra entry holds the end of the last block.
    /// </summary>
    private readonly int[] blockStarts = new int[TerrainChunks.MaxBlocksPerSide * TerrainChunks.MaxBlocksPerSide + 1];

    /// <summary>
    /// Takes the run's key apart again: 517 gives shadow mode 2 and layer set 5. The index range
    /// runs from "from" up to, but not including, "to".
    /// </summary>
    private void DrawTerrainRun(Terrain terrain, ShaderGlobals globals, in ViewSetup view, bool bumps, int key, Raylib_cs.Mesh mesh, int from, int to)
    {
        UseTerrainVariant(terrain, globals, view, key >> 8, bumps, false, key & 0xFF);
        DrawVaoRange(mesh, from, to - from);
    }

    /// <summary>One terrain's layers as the shader takes them, gathered once a draw.</summary>
    private sealed class TerrainLayerInputs
    {
        public readonly uint[] Diffuse = new uint[4];
        public readonly uint[] Bump = new uint[4];
        public readonly float[] Tile = new float[4];
        public readonly float[] Spec = new float[4];
        public readonly float[] BumpOn = new float[4];
        public readonly Vector4[] Tint = new Vector4[4];
        public readonly Vector3[] Mean = new Vector3[4];
        /// <summary>The layer's colour and normal map in one texture (0 where they do not pack), and its colour line, tint included.</summary>
        public readonly uint[] Packed = new uint[4];
        public readonly Vector3[] Low = new Vector3[4];
        public readonly Vector3[] Span = new Vector3[4];
        public bool AnyBump, ColorMap, NormalMap;
        /// <summary>A bit for each layer that packs.</summary>
        public int PackedLayers;
    }

    /// <summary>
    /// One instance reused for each terrain, so its contents hold only until the next
    /// GatherTerrainLayers call.
    /// </summary>
    private readonly TerrainLayerInputs terrainLayers = new();
    private long terrainPass;
    /// <summary>
    /// The layer mask whose textures are bound now, or -1 when that is not known.
    /// </summary>
    private int boundLayerSet = -1;

    /// <summary>
    /// Resolves the four layers into texture ids and shader values. A shader global wins over the
    /// layer's own setting, and a missing layer gets neutral defaults, so each of the four entries
    /// can be read.
    /// </summary>
    private void GatherTerrainLayers(Terrain terrain, HeightField field, ShaderGlobals globals)
    {
        var layers = terrain.Layers;
        var t = terrainLayers;
        t.AnyBump = false;
        t.PackedLayers = 0;
        t.ColorMap = globals.GetTexture("_CustomColorMap") != null;
        t.NormalMap = globals.GetTexture("_TerrainNormalMap") != null;
        // The globals may give the layer maps another extent than the field has; the limit of 0.01
        // below keeps both sides above zero.
        float sizeX = globals.GetFloat("_TerrainX", field.SizeX), sizeZ = globals.GetFloat("_TerrainZ", field.SizeZ);
        terrainOrigin = new Vector2(field.Origin.X, field.Origin.Z);
        terrainSize = new Vector2(MathF.Max(0.01f, sizeX), MathF.Max(0.01f, sizeZ));
        for (int k = 0; k < 4; k++)
        {
            var layer = k < layers.Length ? layers[k] : null;
            // A terrain without layers still reads as ground, not as a white sheet.
            var diffuse = layer?.Diffuse ?? (layers.Length == 0 && k == 0 ? bareGroundTexture : whiteTexture);
            var bump = globals.GetTexture(BumpNames[k]) ?? layer?.NormalMap;
            t.AnyBump |= bump != null;
            // How often the layer repeats across the terrain: a field 500 wide with a tile size of
            // 10 gives 50. The limit keeps a tile size of zero from dividing by zero.
            t.Tile[k] = globals.TryGetFloat(TileNames[k], out var tile) ? tile : field.SizeX / MathF.Max(0.01f, layer?.TileSize ?? 10f);
            t.Spec[k] = globals.TryGetFloat(SpecNames[k], out var spec) ? spec : layer?.Specular ?? 0f;
            t.Tint[k] = Rgba(globals.GetColor(ColTexNames[k], layer?.Tint ?? Dustline.Engine.Color.White));
            t.BumpOn[k] = bump != null ? 1f : 0f;
            t.Mean[k] = MeanColor(diffuse);
            var packed = layer != null ? PackedOf(diffuse, bump) : null;
            if (packed != null)
            {
                t.Packed[k] = cache.Texture(packed.Texture).Id;
                var tint = new Vector3(t.Tint[k].X, t.Tint[k].Y, t.Tint[k].Z);
                // Start and span are both multiplied by the tint, which tints each point on the
                // colour line.
                t.Low[k] = packed.Low * tint;
                t.Span[k] = packed.Span * tint;
                t.PackedLayers |= 1 << k;
            }
            else
            {
                // The arrays are reused, so the zero must be written: it tells UseTerrainVariant
                // to bind the separate colour and normal textures. For a packed layer those two
                // entries are left as they were and are not read.
                t.Packed[k] = 0;
                t.Diffuse[k] = cache.Texture(diffuse).Id;
                t.Bump[k] = cache.Texture(bump ?? flatNormalTexture).Id;
            }
        }
    }

    /// <summary>
    /// A null Layer is a result too: the pair did not pack, and it is not tried again until a
    /// version changes.
    /// </summary>
    private sealed class PackedEntry
    {
        public PackedLayer? Layer;
        public int DiffuseVersion, BumpVersion;
        public long LastUsed;
    }

    private readonly Dictionary<(Texture Diffuse, Texture? Bump), PackedEntry> packedLayers = new();
    private readonly List<(Texture, Texture?)> packedScratch = new();

    // A layer's colour and normal map packed once, again when either changes; null when they do not pack.
    private PackedLayer? PackedOf(Texture diffuse, Texture? bump)
    {
        if (!packedLayers.TryGetValue((diffuse, bump), out var e))
        {
            // A version chosen to differ from the texture's, so that the check below packs a new
            // entry at once.
            e = new PackedEntry { DiffuseVersion = int.MinValue };
            packedLayers.Add((diffuse, bump), e);
        }
        if (e.DiffuseVersion != diffuse.Version || e.BumpVersion != (bump?.Version ?? 0))
        {
            e.Layer = PackedLayer.TryPack(diffuse, bump);
            e.DiffuseVersion = diffuse.Version;
            e.BumpVersion = bump?.Version ?? 0;
        }
        // Stamped on each request, whether or not the pair packed, so a pair in use is not
        // forgotten.
        e.LastUsed = frame;
        return e.Layer;
    }

    /// <summary>
    /// Drops pairs unused for more than 600 frames. With a check each 300 frames, a pair last used
    /// at frame 100 survives the one at 600 and goes at 900.
    /// </summary>
    private void ForgetOldPackedLayers()
    {
        packedScratch.Clear();
        foreach (var (k, e) in packedLayers)
            if (frame - e.LastUsed > 600) packedScratch.Add(k);
        foreach (var k in packedScratch) packedLayers.Remove(k);
    }

    /// <summary>
    /// Reuses the layer table until the weight map, its version or the terrain's placement changes.
    /// A terrain without a weight map counts as version 0 with a null map.
    /// </summary>
    private TerrainLayerUse LayerUseOf(TerrainState state, Terrain terrain)
    {
        var weights = terrain.SplatMap;
        int version = weights?.Version ?? 0;
        if (state.LayerUse == null || state.LayerWeights != weights || state.LayerWeightsVersion != version
            || state.LayerOrigin != terrainOrigin || state.LayerSize != terrainSize)
        {
            state.LayerUse = new TerrainLayerUse(state.Chunks, weights, terrainOrigin.X, terrainOrigin.Y, terrainSize.X, terrainSize.Y);
            state.LayerWeights = weights;
            state.LayerWeightsVersion = version;
            state.LayerOrigin = terrainOrigin;
            state.LayerSize = terrainSize;
        }
        return state.LayerUse;
    }

    /// <summary>
    /// World X and Z, held in X and Y. Written by GatherTerrainLayers, read by LayerUseOf and
    /// UseTerrainVariant.
    /// </summary>
    private Vector2 terrainOrigin, terrainSize;

    // The maps every chunk reads the same way stay on their texture slots across shader changes.
    private void BindTerrainMaps(Terrain terrain, ShaderGlobals globals)
    {
        var colorMap = globals.GetTexture("_CustomColorMap");
        var normalMap = globals.GetTexture("_TerrainNormalMap");
        // Without a splat map a texture with a full red channel and nothing else is bound, which
        // gives layer 0 the whole weight.
        ShaderProgram.BindTexture(TerrainLocations.ControlSlot, cache.Texture(terrain.SplatMap ?? layerZeroTexture).Id);
        ShaderProgram.BindTexture(TerrainLocations.ColorMapSlot, cache.Texture(colorMap ?? whiteTexture).Id);
        ShaderProgram.BindTexture(TerrainLocations.NormalMapSlot, cache.Texture(normalMap ?? flatNormalTexture).Id);
        ShaderProgram.BindTexture(TerrainLocations.BaseMapSlot, cache.Texture(terrain.BaseMap ?? whiteTexture).Id);
        BindShadowMap(TerrainLocations.ShadowSlot);
    }

    /// <summary>
    /// Makes the variant for this draw current and sends only what has changed: values of the pass
    /// once for each variant, layer values when the variant held another set, textures when the
    /// bound mask differs.
    /// </summary>
    private void UseTerrainVariant(Terrain terrain, ShaderGlobals globals, in ViewSetup view, int shadows, bool bumps, bool far, int set)
    {
        int mask = set & TerrainLayerUse.AllLayers;
        int count = System.Numerics.BitOperations.PopCount((uint)mask);
        bool alone = (set & AloneBit) != 0;
        var variant = terrainVariants.Get(ShaderKeys.Terrain(shadows, lighting.LampCount > 0, bumps,
            terrainLayers.ColorMap, terrainLayers.NormalMap, terrain.BaseMap != null, far, count, alone, PackedSlots(mask)));
        var loc = variant.Locations;
        variant.Program.Use();
        // Uniforms stay with a program, so they are set again only for a new terrain or camera.
        // Clearing Holds as well makes the layer values follow, as they may belong to another
        // terrain.
        if (variant.SetUpFor != terrainPass)
        {
            variant.SetUpFor = terrainPass;
            variant.Holds = -1;
            ApplyLighting(loc.Lighting, view);
            ShaderProgram.SetMatrix(loc.Lighting.Mvp, view.ViewProjection);
            // Without the global the distance is so large that no ordinary terrain reaches it.
            ShaderProgram.SetFloat(loc.SplatDistance, globals.GetFloat("_SplattingDistance", 1e9f));
            ShaderProgram.SetFloat(loc.BaseMapDistance, MathF.Max(1f, terrain.BaseMapDistance));
            ShaderProgram.SetVec2(loc.Origin, terrainOrigin);
            ShaderProgram.SetVec2(loc.Size, terrainSize);
        }
        if (variant.Holds != set)
        {
            variant.Holds = set;
            SetLayerSlots(loc, mask);
        }
        // Texture bindings belong to the slots and outlive a shader change, so they are tracked
        // once for the renderer and not for each variant. AloneBit is left out because it changes
        // no texture.
        if (boundLayerSet != mask)
        {
            boundLayerSet = mask;
            var t = terrainLayers;
            int slot = 0;
            for (int k = 0; k < 4; k++)
            {
                // Slots are filled without gaps: mask 5 puts layer 0 in slot 0 and layer 2 in slot
                // 1. SetLayerSlots and PackedSlots count the same way, and the three must agree.
                if ((mask & (1 << k)) == 0) continue;
                if (t.Packed[k] != 0)
                {
                    ShaderProgram.BindTexture(TerrainLocations.LayerSlot + slot, t.Packed[k]);
                }
                else
                {
                    ShaderProgram.BindTexture(TerrainLocations.LayerSlot + slot, t.Diffuse[k]);
                    ShaderProgram.BindTexture(TerrainLocations.BumpSlot + slot, t.Bump[k]);
                }
                slot++;
            }
        }
    }

    // The layers of the mask, in their order, into slots 0, 1, …; the slots left over weigh nothing.
    private void SetLayerSlots(in TerrainLocations loc, int mask)
    {
        var t = terrainLayers;
        // Maps slot to layer: mask 10 gives 1, 3, with n = 2.
        Span<int> of = stackalloc int[4];
        int n = 0;
        for (int k = 0; k < 4; k++)
            if ((mask & (1 << k)) != 0) of[n++] = k;
        Vector4 tiles = default, specs = default, bumpOn = default;
        for (int slot = 0; slot < 4; slot++)
        {
            bool used = slot < n;
            // Layer 0 is only a filler index for an unused slot; its values are replaced by zeros
            // below.
            int k = used ? of[slot] : 0;
            // Selects the weight-map channel for the slot. For mask 10, slot 0 takes Y for layer 1
            // and slot 1 takes W for layer 3.
            var pick = used ? Pick(k) : Vector4.Zero;
            float tile = used ? t.Tile[k] : 0f, spec = used ? t.Spec[k] : 0f, on = used ? t.BumpOn[k] : 0f;
            var tint = used ? t.Tint[k] : Vector4.Zero;
            var mean = used ? t.Mean[k] : Vector3.Zero;
            var low = used ? t.Low[k] : Vector3.Zero;
            var span = used ? t.Span[k] : Vector3.Zero;
            switch (slot)
            {
                case 0: tiles.X = tile; specs.X = spec; bumpOn.X = on; ShaderProgram.SetVec4(loc.Pick0, pick); ShaderProgram.SetVec4(loc.Tint0, tint); ShaderProgram.SetVec3(loc.Mean0, mean); ShaderProgram.SetVec3(loc.Low0, low); ShaderProgram.SetVec3(loc.Span0, span); break;
                case 1: tiles.Y = tile; specs.Y = spec; bumpOn.Y = on; ShaderProgram.SetVec4(loc.Pick1, pick); ShaderProgram.SetVec4(loc.Tint1, tint); ShaderProgram.SetVec3(loc.Mean1, mean); ShaderProgram.SetVec3(loc.Low1, low); ShaderProgram.SetVec3(loc.Span1, span); break;
                case 2: tiles.Z = tile; specs.Z = spec; bumpOn.Z = on; ShaderProgram.SetVec4(loc.Pick2, pick); ShaderProgram.SetVec4(loc.Tint2, tint); ShaderProgram.SetVec3(loc.Mean2, mean); ShaderProgram.SetVec3(loc.Low2, low); ShaderProgram.SetVec3(loc.Span2, span); break;
                default: tiles.W = tile; specs.W = spec; bumpOn.W = on; ShaderProgram.SetVec4(loc.Pick3, pick); ShaderProgram.SetVec4(loc.Tint3, tint); ShaderProgram.SetVec3(loc.Mean3, mean); ShaderProgram.SetVec3(loc.Low3, low); ShaderProgram.SetVec3(loc.Span3, span); break;
            }
        }
        ShaderProgram.SetVec4(loc.Tiles, tiles);
        ShaderProgram.SetVec4(loc.Specs, specs);
        ShaderProgram.SetVec4(loc.BumpOn, bumpOn);
    }

    // The slots of a mask's layers that pack, a bit each.
    private int PackedSlots(int mask)
    {
        // Bits are numbered by slot, not by layer: for mask 10 with only layer 3 packed, layer 3
        // sits in slot 1 and the result is 2.
        int bits = 0, slot = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            if ((terrainLayers.PackedLayers & (1 << k)) != 0) bits |= 1 << slot;
            slot++;
        }
        return bits;
    }

    private static Vector4 Pick(int layer) => layer switch
    {
        0 => Vector4.UnitX,
        1 => Vector4.UnitY,
        2 => Vector4.UnitZ,
        _ => Vector4.UnitW,
    };

    /// <summary>
    /// Averages a grid of pixels and remembers the result for the texture object, so the pixels are
    /// read only on first use.
    /// </summary>
    private Vector3 MeanColor(Texture t)
    {
        if (meanColors.TryGetValue(t, out var m)) return m;
        var sum = Vector3.Zero;
        int n = 0;
        // A width of 256 steps by 8 and reads 32 columns; a width below 64 steps by 1 and reads
        // each column.
        int stepX = Math.Max(1, t.Width / 32), stepY = Math.Max(1, t.Height / 32);
        for (int y = 0; y < t.Height; y += stepY)
            for (int x = 0; x < t.Width; x += stepX)
            {
                var c = t.GetPixel(x, y);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        // A texture without pixels gives black here, not a division by zero.
        m = sum / Math.Max(1, n);
        meanColors[t] = m;
        return m;
    }

    /// <summary>
    /// Acts only on frame numbers divisible by 300; a state must by then have gone unused for more
    /// than 600 frames.
    /// </summary>
    private void ForgetOldTerrains()
    {
        if (frame % 300 != 0) return;
        ForgetOldPackedLayers();
        if (terrainStates.Count == 0) return;
        terrainScratch.Clear();
        foreach (var (t, s) in terrainStates)
            if (frame - s.LastUsed > 600) terrainScratch.Add(t);
        foreach (var t in terrainScratch)
        {
            terrainStates[t].Dispose();
            terrainStates.Remove(t);
        }
    }

    private void DisposeTerrains()
    {
        foreach (var s in terrainStates.Values) s.Dispose();
        terrainStates.Clear();
    }
}
