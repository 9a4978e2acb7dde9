/*
 * Checks TerrainChunks, which cuts a height field into square chunks with meshes at several levels
 * of detail, and TerrainLod, which picks a level for a chunk from its distance and the error
 * allowed on screen. Level 0 is the finest. Hills makes the same bumpy ground on each run, so
 * counts and errors can be compared between calls. A caller of Fill sizes its buffers with
 * VertexCount and IndexCount for the same chunk and level, and BlockStarts then tells where each
 * block's triangles lie in the filled indices.
 */
using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Engine.Physics;

namespace Dustline.Backend.Raylib.Tests;

public class TerrainLodTests
{
    // 129 × 129 samples of rolling ground: 4 × 4 chunks of 32 cells.
    private static HeightField Hills(float amplitude = 6f, int samples = 129)
    {
        var h = new float[samples * samples];
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                h[j * samples + i] = amplitude * MathF.Sin(i * 0.21f) * MathF.Cos(j * 0.17f) + 0.3f * MathF.Sin(i * 1.7f + j);
        // Samples are 2 m apart, so 129 of them reach from -128 to 128 and 100 of them end at 70.
        // Heights are stored row by row, with i along x and j along z.
        return new HeightField(samples, samples, 2f, h, new Vector3(-128f, 0f, -128f));
    }

    [Fact]
    public void Chunks_CoverTheFieldWithErrorsThatNeverFallAsDetailDrops()
    {
        var chunks = new TerrainChunks(Hills());
        // 128 cells make four chunks of 32 a side. Halving 32 cells down to one gives 32, 16, 8,
        // 4, 2, 1: six levels.
        Assert.Equal((4, 4, 6), (chunks.ChunksX, chunks.ChunksZ, chunks.Levels));
        for (int c = 0; c < chunks.ChunkCount; c++)
        {
            // The finest level uses each sample and so has no error. Beyond it the error may stay
            // level but not fall, so a coarser mesh is never rated closer to the ground than a
            // finer one.
            Assert.Equal(0f, chunks.Error(c, 0));
            for (int l = 1; l < chunks.Levels; l++) Assert.True(chunks.Error(c, l) >= chunks.Error(c, l - 1));
            Assert.True(chunks.Error(c, chunks.Levels - 1) > 0.5f);
        }
    }

    // An editor carving a road edits the heights in place: only the chunks it touched (and the
    // neighbours whose normals read their edge) are measured and built again.
    [Fact]
    public void Refresh_RemeasuresOnlyTheChunksAnEditTouched()
    {
        var field = Hills();
        var chunks = new TerrainChunks(field);
        // Kept to show further down that a chunk the edit did not touch returns the very same mesh
        // object, not a rebuilt equal one.
        var before = chunks.GetMesh(0, 0);
        Span<bool> changed = stackalloc bool[chunks.ChunkCount];
        Assert.Equal(0, chunks.Refresh(changed));

        // A flat bed across the middle of chunk 5 (cells 40–50 along x and z).
        for (int j = 40; j <= 50; j++)
            for (int i = 40; i <= 50; i++) field.Heights[j * field.SamplesX + i] = 30f;
        // The edit writes straight into the height array, which cannot announce it, so the field
        // is told before Refresh is asked what changed.
        field.HeightsChanged();
        // Chunks are numbered row by row, four to a row: chunk 5 is column 1, row 1 and spans
        // cells 32 to 64. The bed from 40 to 50 stays clear of its edges, so one chunk changes.
        Assert.Equal(1, chunks.Refresh(changed));
        Assert.True(changed[5]);
        Assert.Same(before, chunks.GetMesh(0, 0));
        Assert.True(chunks.ChunkBounds(5).Max.Y >= 30f);
        Assert.True(chunks.Error(5, 1) > 1f);

        // An edit on a chunk's edge reaches the neighbour's normals too.
        field.Heights[32 * field.SamplesX + 32] = -20f;
        field.HeightsChanged();
        // Sample (32, 32) is the corner shared by chunks 0, 1, 4 and 5, so this one height changes
        // all four.
        Assert.Equal(4, chunks.Refresh(changed));
        Assert.True(changed[0] && changed[1] && changed[4] && changed[5]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void ChunkMesh_FacesUp_HasTheCountedTriangles_AndFitsSixteenBitIndices(int level)
    {
        var chunks = new TerrainChunks(Hills());
        var mesh = chunks.GetMesh(5, level);
        mesh.Validate();
        Assert.Equal(chunks.TriangleCount(5, level), mesh.TriangleCount);
        int up = 0, total = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var n = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            // The cross product points up when the winding faces up. Skirt triangles hang
            // vertically, so their normals have almost no y part and are left out of both counts.
            if (MathF.Abs(n.Y) > 1e-4f) { total++; if (n.Y > 0f) up++; }
        }
        Assert.Equal(total, up); // every non-vertical triangle (the surface) faces up
    }

    [Fact]
    public void NeighbourChunks_ShareTheirEdgeAtEveryLevel()
    {
        var field = Hills();
        var chunks = new TerrainChunks(field);
        var left = chunks.GetMesh(0, 0);
        var right = chunks.GetMesh(1, 3);
        // The seam between chunks 0 and 1 is sample column 32, at x = -64.
        float edgeX = -128f + 32 * 2f;
        // Surface vertices only; the skirt hangs below them.
        bool OnSurface(Vector3 v) => MathF.Abs(v.Y - field.HeightAt(32, (int)MathF.Round((v.Z + 128f) / 2f))) < 1e-3f;
        var coarse = right.Vertices.Where(v => MathF.Abs(v.X - edgeX) < 1e-3f && OnSurface(v)).ToList();
        // Level 3 takes every eighth sample: 32 / 8 is four steps, hence five vertices along the
        // edge.
        Assert.Equal(5, coarse.Count);
        // Every vertex of the coarse edge lies on the fine neighbour's edge.
        foreach (var v in coarse)
            Assert.Contains(left.Vertices, w => Vector3.Distance(v, w) < 1e-3f);
    }

    // The renderer fills upload memory sized by the counts: a count one short overruns it, one
    // long leaves a vertex at the origin that a triangle can reach.
    [Theory]
    [InlineData(129, 0, 0)]
    [InlineData(129, 5, 5)]
    [InlineData(100, 15, 0)]
    [InlineData(100, 15, 3)]
    [InlineData(100, 3, 5)]
    public void Fill_WritesEveryVertexAndIndexItCounts(int samples, int chunk, int level)
    {
        // With 100 samples there are 99 cells, three full chunks and three cells over. Chunk 15 is
        // then 3 × 3 cells and chunk 3 is 3 wide by 32 deep, which tests the counts on cut-off
        // chunks.
        var chunks = new TerrainChunks(Hills(samples: samples));
        int vc = chunks.VertexCount(chunk, level), ic = chunks.IndexCount(chunk, level);
        // NaN marks positions Fill has not written, and the largest ushort does the same for
        // indices, being far above any vertex count here. Zeroes would pass for real values.
        var v = Enumerable.Repeat(new Vector3(float.NaN), vc).ToArray();
        var n = new Vector3[vc];
        var uv = new Vector2[vc];
        var idx = Enumerable.Repeat(ushort.MaxValue, ic).ToArray();
        chunks.Fill(chunk, level, v, n, uv, idx);
        Assert.DoesNotContain(v, p => float.IsNaN(p.X));
        Assert.All(idx, i => Assert.InRange(i, 0, vc - 1));
        // Each vertex must be used by at least one index, so none is counted and written for
        // nothing.
        Assert.Equal(Enumerable.Range(0, vc), idx.Select(i => (int)i).Distinct().Order());
        // A vertex span one short must be refused with an exception and not partly filled.
        Assert.Throws<ArgumentException>(() => chunks.Fill(chunk, level, v.AsSpan(1), n, uv, idx));
    }

    // The renderer draws a chunk block by block from the starts: a triangle filed under the wrong
    // block would take another block's shader, and one left out would leave a hole.
    [Theory]
    [InlineData(129, 5, 0)]
    [InlineData(129, 5, 2)]
    [InlineData(129, 5, 4)]
    [InlineData(129, 5, 5)]
    [InlineData(100, 15, 0)]
    [InlineData(100, 15, 1)]
    [InlineData(100, 3, 3)]
    public void Fill_FilesEveryTriangleUnderTheBlockThatHoldsIt(int samples, int chunk, int level)
    {
        var chunks = new TerrainChunks(Hills(samples: samples));
        int vc = chunks.VertexCount(chunk, level), ic = chunks.IndexCount(chunk, level);
        var v = new Vector3[vc];
        var idx = new ushort[ic];
        chunks.Fill(chunk, level, v, new Vector3[vc], new Vector2[vc], idx);
        // One entry more than there are blocks, because a block's end is read as the start of the
        // next.
        var starts = new int[TerrainChunks.MaxBlocksPerSide * TerrainChunks.MaxBlocksPerSide + 1];
        int nb = chunks.BlockStarts(chunk, level, starts);
        // A block cannot be smaller than one quad of the level: levels 0 to 3 have at least 4
        // quads a side and give 4 blocks, level 4 gives 2 and level 5 gives 1.
        Assert.Equal(Math.Clamp(32 >> level, 1, 4), nb);
        Assert.Equal(0, starts[0]);
        Assert.Equal(ic, starts[nb * nb]);
        for (int t = 0; t < nb * nb; t++)
        {
            // Equal starts are allowed, so a block may be empty. A start that was not a multiple
            // of three would cut a triangle in two.
            Assert.True(starts[t + 1] >= starts[t] && starts[t] % 3 == 0);
            // The starts follow the order BlockAt defines, so the block's column and row are taken
            // from it and not worked out from t here.
            var (bx, bz) = TerrainChunks.BlockAt(t);
            var box = chunks.BlockBounds(chunk, nb, bx, bz);
            for (int i = starts[t]; i < starts[t + 1]; i++)
            {
                var p = v[idx[i]];
                Assert.InRange(p.X, box.Min.X - 1e-3f, box.Max.X + 1e-3f);
                Assert.InRange(p.Z, box.Min.Z - 1e-3f, box.Max.Z + 1e-3f);
                // Since the starts cover all the indices, skirt vertices are checked too: a
                // block's box must reach down far enough to hold them.
                Assert.InRange(p.Y, box.Min.Y - 1e-3f, box.Max.Y + 1e-3f);
            }
        }
    }

    [Fact]
    public void ChunkAtTheFarEdge_OfAnUnevenField_StopsAtTheLastSample()
    {
        var chunks = new TerrainChunks(Hills(samples: 100));
        Assert.Equal((4, 4), (chunks.ChunksX, chunks.ChunksZ));
        var last = chunks.GetMesh(chunks.ChunkCount - 1, 2);
        last.Validate();
        // Level 2 steps four cells, but the last chunk is only three wide: a full step from sample
        // 96 would land on 100, past the last sample, 99, at x = 70.
        Assert.True(last.Vertices.Max(v => v.X) <= -128f + 99 * 2f + 1e-3f);
    }

    [Fact]
    public void SelectLevel_NearIsFine_FarIsCoarse_AndALargerPixelErrorIsCoarser()
    {
        var chunks = new TerrainChunks(Hills());
        float scale = TerrainLod.PerspectiveScale(720f, 60f);
        int near = TerrainLod.SelectLevel(chunks, 5, 5f, scale, 5f);
        int far = TerrainLod.SelectLevel(chunks, 5, 2000f, scale, 5f);
        // Both calls use the same distance, so the difference in level comes only from allowing 40
        // pixels of error against 2.
        int loose = TerrainLod.SelectLevel(chunks, 5, 200f, scale, 40f);
        int strict = TerrainLod.SelectLevel(chunks, 5, 200f, scale, 2f);
        Assert.Equal(0, near);
        Assert.True(far > near);
        Assert.True(loose > strict);
    }

    [Fact]
    public void SelectLevel_FlatGround_IsOneQuadAtAnyDistance()
    {
        var flat = new HeightField(65, 65, 1f, new float[65 * 65]);
        var chunks = new TerrainChunks(flat);
        // Flat ground has no error at any level, so the coarsest one passes even half a metre
        // away.
        Assert.Equal(chunks.Levels - 1, TerrainLod.SelectLevel(chunks, 0, 0.5f, 1000f, 1f));
    }

    [Fact]
    public void SelectAll_RelaxesUntilTheBudgetHolds_AndSkipsCulledChunks()
    {
        var chunks = new TerrainChunks(Hills());
        var distances = new float[chunks.ChunkCount];
        Array.Fill(distances, 10f);
        // A negative distance marks a chunk as culled; it gets level -1 instead of a mesh level.
        distances[3] = -1f;
        var levels = new int[chunks.ChunkCount];
        float scale = TerrainLod.PerspectiveScale(720f, 60f);
        // A budget of 0 sets no limit, so this total is what the one pixel error asks for. A
        // quarter of it, used below, forces the selection to coarsen.
        int unbounded = TerrainLod.SelectAll(chunks, distances, levels, scale, 1f, 0);
        Assert.Equal(-1, levels[3]);
        int budget = unbounded / 4;
        int bounded = TerrainLod.SelectAll(chunks, distances, levels, scale, 1f, budget);
        Assert.True(bounded <= budget, $"{bounded} > {budget}");
        Assert.Equal(-1, levels[3]);
    }
}
