using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>
/// A regular grid of heights over the x–z plane, shared by the terrain's collider and its drawing.
/// Sample (i, j) lies at origin + (i × CellSize, height, j × CellSize).
/// </summary>
public sealed class HeightField
{
    public HeightField(int samplesX, int samplesZ, float cellSize, float[] heights, Vector3 origin = default)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A height field needs at least 2 × 2 samples.");
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException("Height count must be samplesX × samplesZ.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Heights = heights;
        Origin = origin;
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    /// <summary>Row-major by z: index = j × SamplesX + i.</summary>
    public float[] Heights { get; }
    public Vector3 Origin { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    public float HeightAt(int i, int j) => Heights[Math.Clamp(j, 0, SamplesZ - 1) * SamplesX + Math.Clamp(i, 0, SamplesX - 1)];

    /// <summary>Interpolated world height at a world x, z (clamped to the field's edge).</summary>
    public float SampleHeight(float worldX, float worldZ) => throw new NotImplementedException();

    /// <summary>Surface normal at a world x, z.</summary>
    public Vector3 SampleNormal(float worldX, float worldZ) => throw new NotImplementedException();
}
