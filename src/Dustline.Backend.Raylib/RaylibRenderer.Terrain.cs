using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Raylib_cs;

namespace Dustline.Backend.Raylib;

public sealed partial class RaylibRenderer
{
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
        public bool[] Changed { get; }

        public HeightField Field { get; }
        public TerrainChunks Chunks { get; }
        public TerrainMeshCache Meshes { get; }
        public float[] Distances { get; }
        /// <summary>Distance from the camera to the nearest point of each chunk, metres.</summary>
        public float[] Nearest { get; }
        public int[] Levels { get; }
        /// <summary>The visible chunks nearest first, and their distances (scratch for sorting).</summary>
        public int[] Order { get; }
        public float[] OrderKeys { get; }
        public long LastUsed;

        public void Dispose() => Meshes.Dispose();
    }

    private static readonly string[] TileNames = { "_Tile0", "_Tile1", "_Tile2", "_Tile3" };
    private static readonly string[] SpecNames = { "_Spec0", "_Spec1", "_Spec2", "_Spec3" };
    private static readonly string[] ColTexNames = { "_ColTex0", "_ColTex1", "_ColTex2", "_ColTex3" };
    private static readonly string[] BumpNames = { "_BumpMap0", "_BumpMap1", "_BumpMap2", "_BumpMap3" };

    private readonly Dictionary<Terrain, TerrainState> terrainStates = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Vector3> meanColors = new(ReferenceEqualityComparer.Instance);
    private readonly List<Terrain> terrainScratch = new();

    /// <summary>Chunk levels chosen for the last camera that drew this terrain, for tools and tests.</summary>
    internal ReadOnlySpan<int> LastTerrainLevels(Terrain t) => terrainStates.TryGetValue(t, out var s) ? s.Levels : default;

    private TerrainState StateOf(Terrain t, HeightField field)
    {
        if (!terrainStates.TryGetValue(t, out var s) || s.Field != field)
        {
            s?.Dispose();
            s = new TerrainState(field);
            terrainStates[t] = s;
        }
        else if (s.Version != field.Version)
        {
            // Heights edited in place: only the chunks that changed are measured and uploaded again.
            s.Version = field.Version;
            if (s.Chunks.Refresh(s.Changed) > 0) s.Meshes.Invalidate(s.Changed);
        }
        s.LastUsed = frame;
        return s;
    }

    private void DrawTerrains(GameEngine engine, in ViewSetup view)
    {
        var terrains = engine.Rendering.Terrains;
        if (terrains.Count == 0) { ForgetOldTerrains(); return; }
        var globals = engine.ShaderGlobals;
        int budget = engine.RenderSettings.CurrentQuality.TerrainTriangleBudget;

        for (int ti = 0; ti < terrains.Count; ti++)
        {
            var terrain = terrains[ti];
            var field = terrain.Data;
            if (field is null || (view.CullingMask & (1 << terrain.Object.Layer)) == 0) continue;
            var state = StateOf(terrain, field);
            var chunks = state.Chunks;
            for (int c = 0; c < chunks.ChunkCount; c++)
            {
                var box = chunks.ChunkBounds(c);
                float d = box.DistanceTo(view.Position);
                state.Nearest[c] = d;
                state.Distances[c] = d > view.Far || !view.Frustum.Intersects(box) ? -1f : view.LodDistance(d);
            }
            LastFrameTerrainTriangles += TerrainLod.SelectAll(chunks, state.Distances, state.Levels, view.LodScale, terrain.PixelError, budget);

            // Chunks wholly beyond the base-map distance show only the base map: they take the
            // variant that leaves out the splat layers and bumps, pixel for pixel the same picture.
            float baseMapDistance = MathF.Max(1f, terrain.BaseMapDistance);
            bool normalMaps = engine.RenderSettings.CurrentQuality.TerrainNormalMaps;
            // Nearest first: under a software rasterizer every pixel the depth test rejects before
            // shading is saved, and a near dune hides most of what lies behind it.
            int visible = 0;
            for (int c = 0; c < chunks.ChunkCount; c++)
            {
                if (state.Levels[c] < 0) continue;
                state.Order[visible] = c;
                state.OrderKeys[visible] = state.Nearest[c];
                visible++;
            }
            state.OrderKeys.AsSpan(0, visible).Sort(state.Order.AsSpan(0, visible));
            for (int pass = 0; pass < 2; pass++)
            {
                bool far = pass == 1;
                bool materialSet = false;
                for (int o = 0; o < visible; o++)
                {
                    int c = state.Order[o];
                    int level = state.Levels[c];
                    if ((state.Nearest[c] >= baseMapDistance) != far) continue;
                    if (!materialSet)
                    {
                        SetTerrainMaterial(terrain, field, globals, normalMaps, far, view);
                        materialSet = true;
                    }
                    DrawVao(state.Meshes.Get(c, level, frame));
                    capture?.Draws.Add((chunks.GetMesh(c, level), Matrix4x4.Identity));
                }
            }
            // Levels the camera has moved away from go after ten seconds unused.
            if (frame % 120 == 0) state.Meshes.Evict(frame, 600);
        }
        ForgetOldTerrains();
    }

    private void SetTerrainMaterial(Terrain terrain, HeightField field, ShaderGlobals globals, bool normalMaps, bool far, in ViewSetup view)
    {
        var layers = terrain.Layers;
        var colorMap = globals.GetTexture("_CustomColorMap");
        var normalMap = globals.GetTexture("_TerrainNormalMap");
        bool anyBump = false;
        for (int k = 0; k < 4 && !anyBump; k++)
            anyBump = (globals.GetTexture(BumpNames[k]) ?? (k < layers.Length ? layers[k].NormalMap : null)) != null;
        var variant = terrainVariants.Get(ShaderKeys.Terrain(activeShadowMode, lighting.LampCount > 0, normalMaps && anyBump && !far, colorMap != null, normalMap != null, terrain.BaseMap != null, far));
        var terrainLoc = variant.Locations;
        variant.Program.Use();
        ApplyLighting(terrainLoc.Lighting, view);
        ShaderProgram.SetMatrix(terrainLoc.Lighting.Mvp, view.ViewProjection);
        BindShadowMap(TerrainLocations.ShadowSlot);
        Span<float> tiles = stackalloc float[4];
        Span<float> specs = stackalloc float[4];
        Span<float> bumpOn = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            var layer = k < layers.Length ? layers[k] : null;
            // A terrain without layers still reads as ground, not as a white sheet.
            var diffuse = layer?.Diffuse ?? (layers.Length == 0 && k == 0 ? bareGroundTexture : whiteTexture);
            tiles[k] = globals.TryGetFloat(TileNames[k], out var tile) ? tile : field.SizeX / MathF.Max(0.01f, layer?.TileSize ?? 10f);
            specs[k] = globals.TryGetFloat(SpecNames[k], out var spec) ? spec : layer?.Specular ?? 0f;
            var tint = globals.GetColor(ColTexNames[k], layer?.Tint ?? Dustline.Engine.Color.White);
            var bump = globals.GetTexture(BumpNames[k]) ?? layer?.NormalMap;
            bumpOn[k] = bump != null ? 1f : 0f;
            ShaderProgram.BindTexture(TerrainLocations.LayerSlot + k, cache.Texture(diffuse).Id);
            ShaderProgram.BindTexture(TerrainLocations.BumpSlot + k, cache.Texture(bump ?? flatNormalTexture).Id);
            int tintLoc = k switch { 0 => terrainLoc.Tint0, 1 => terrainLoc.Tint1, 2 => terrainLoc.Tint2, _ => terrainLoc.Tint3 };
            int meanLoc = k switch { 0 => terrainLoc.Mean0, 1 => terrainLoc.Mean1, 2 => terrainLoc.Mean2, _ => terrainLoc.Mean3 };
            ShaderProgram.SetVec4(tintLoc, Rgba(tint));
            ShaderProgram.SetVec3(meanLoc, MeanColor(diffuse));
        }
        ShaderProgram.SetVec4(terrainLoc.Tiles, new Vector4(tiles[0], tiles[1], tiles[2], tiles[3]));
        ShaderProgram.SetVec4(terrainLoc.Specs, new Vector4(specs[0], specs[1], specs[2], specs[3]));
        ShaderProgram.SetVec4(terrainLoc.BumpOn, new Vector4(bumpOn[0], bumpOn[1], bumpOn[2], bumpOn[3]));

        ShaderProgram.BindTexture(TerrainLocations.ControlSlot, cache.Texture(terrain.SplatMap ?? layerZeroTexture).Id);
        ShaderProgram.BindTexture(TerrainLocations.ColorMapSlot, cache.Texture(colorMap ?? whiteTexture).Id);
        ShaderProgram.BindTexture(TerrainLocations.NormalMapSlot, cache.Texture(normalMap ?? flatNormalTexture).Id);
        ShaderProgram.BindTexture(TerrainLocations.BaseMapSlot, cache.Texture(terrain.BaseMap ?? whiteTexture).Id);
        ShaderProgram.SetFloat(terrainLoc.SplatDistance, globals.GetFloat("_SplattingDistance", 1e9f));
        ShaderProgram.SetFloat(terrainLoc.BaseMapDistance, MathF.Max(1f, terrain.BaseMapDistance));
        float sizeX = globals.GetFloat("_TerrainX", field.SizeX), sizeZ = globals.GetFloat("_TerrainZ", field.SizeZ);
        ShaderProgram.SetVec2(terrainLoc.Origin, new Vector2(field.Origin.X, field.Origin.Z));
        ShaderProgram.SetVec2(terrainLoc.Size, new Vector2(MathF.Max(0.01f, sizeX), MathF.Max(0.01f, sizeZ)));
    }

    private Vector3 MeanColor(Texture t)
    {
        if (meanColors.TryGetValue(t, out var m)) return m;
        var sum = Vector3.Zero;
        int n = 0;
        int stepX = Math.Max(1, t.Width / 32), stepY = Math.Max(1, t.Height / 32);
        for (int y = 0; y < t.Height; y += stepY)
            for (int x = 0; x < t.Width; x += stepX)
            {
                var c = t.GetPixel(x, y);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        m = sum / Math.Max(1, n);
        meanColors[t] = m;
        return m;
    }

    private void ForgetOldTerrains()
    {
        if (frame % 300 != 0 || terrainStates.Count == 0) return;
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
