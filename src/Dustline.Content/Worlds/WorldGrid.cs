using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Content.Worlds;

/// <summary>
/// The square every world is built on: 1200 m a side centred on the origin, heights every 2 m,
/// layer weights every 1.17 m. North is +z, east is +x. A rim of hills closes the outer 60 m.
/// </summary>
public static class WorldGrid
{
    public const float Size = 1200f;
    public const float HalfSize = Size / 2f;
    public const float CellSize = 2f;
    public const int Samples = (int)(Size / CellSize) + 1;
    public const int SplatSize = 1024;

    /// <summary>Where the rim starts rising, metres from the centre along either axis.</summary>
    public const float RimStart = 530f;

    /// <summary>The part of the square a car can reach: inside the rim's foot.</summary>
    public const float PlayableHalfSize = 520f;

    public static readonly Vector3 Origin = new(-HalfSize, 0f, -HalfSize);

    public static GridSpec Heights => new(Origin.X, Origin.Z, CellSize, Samples, Samples, CellCentred: false);

    public static GridSpec Splat => new(Origin.X, Origin.Z, Size / SplatSize, SplatSize, SplatSize, CellCentred: true);

    public static HeightField CreateField(float[] heights) => new(Samples, Samples, CellSize, heights, Origin);

    /// <summary>True when a point lies inside the playable area, with <paramref name="margin"/> to spare.</summary>
    public static bool IsPlayable(float x, float z, float margin = 0f) =>
        MathF.Abs(x) <= PlayableHalfSize - margin && MathF.Abs(z) <= PlayableHalfSize - margin;
}

/// <summary>
/// A regular grid of points over the x–z plane: heights at the grid's nodes, or texels at the
/// centres of its cells.
/// </summary>
public readonly record struct GridSpec(float OriginX, float OriginZ, float Cell, int CountX, int CountZ, bool CellCentred)
{
    public int Length => CountX * CountZ;

    public float X(int i) => OriginX + (i + (CellCentred ? 0.5f : 0f)) * Cell;
    public float Z(int j) => OriginZ + (j + (CellCentred ? 0.5f : 0f)) * Cell;

    /// <summary>The index range of points within [min, max] along x.</summary>
    public (int From, int To) RangeX(float min, float max) => Range(min, max, OriginX, CountX);

    public (int From, int To) RangeZ(float min, float max) => Range(min, max, OriginZ, CountZ);

    private (int, int) Range(float min, float max, float origin, int count)
    {
        float shift = CellCentred ? 0.5f : 0f;
        int from = Math.Max(0, (int)MathF.Ceiling((min - origin) / Cell - shift));
        int to = Math.Min(count - 1, (int)MathF.Floor((max - origin) / Cell - shift));
        return (from, to);
    }
}
