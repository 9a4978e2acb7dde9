using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>
/// A regular grid of heights over the x–z plane, shared by the terrain's collider and its drawing.
/// Sample (i, j) lies at origin + (i × CellSize, height, j × CellSize).
/// Each cell is two triangles split along the diagonal from (i, j) to (i + 1, j + 1); sampling,
/// ray casts and the collision mesh all use that same surface.
/// </summary>
public sealed class HeightField
{
    private float minHeight;
    private float maxHeight;

    public HeightField(int samplesX, int samplesZ, float cellSize, float[] heights, Vector3 origin = default)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "A height field needs at least 2 × 2 samples.");
        if (heights.Length != samplesX * samplesZ) throw new ArgumentException("Height count must be samplesX × samplesZ.", nameof(heights));
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Heights = heights;
        Origin = origin;
        HeightsChanged();
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    /// <summary>Row-major by z: index = j × SamplesX + i.</summary>
    public float[] Heights { get; }
    public Vector3 Origin { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Lowest and highest sample, relative to <see cref="Origin"/>.</summary>
    public float MinHeight => minHeight;
    public float MaxHeight => maxHeight;

    /// <summary>Bumped by <see cref="HeightsChanged"/>; the collider rebuilds its mesh when it moves.</summary>
    public int Version { get; private set; }

    public float HeightAt(int i, int j) => Heights[Math.Clamp(j, 0, SamplesZ - 1) * SamplesX + Math.Clamp(i, 0, SamplesX - 1)];

    /// <summary>Call after editing <see cref="Heights"/> in place.</summary>
    public void HeightsChanged()
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var h in Heights)
        {
            if (!float.IsFinite(h)) throw new ArgumentException("Heights must be finite.");
            if (h < lo) lo = h;
            if (h > hi) hi = h;
        }
        minHeight = lo;
        maxHeight = hi;
        Version++;
    }

    /// <summary>True when a world x, z lies over the field (edges included).</summary>
    public bool Contains(float worldX, float worldZ)
    {
        float u = worldX - Origin.X, v = worldZ - Origin.Z;
        return u >= 0f && v >= 0f && u <= SizeX && v <= SizeZ;
    }

    /// <summary>Interpolated world height at a world x, z (clamped to the field's edge).</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        Locate(worldX, worldZ, out int i, out int j, out float fx, out float fz);
        return Origin.Y + HeightInCell(i, j, fx, fz);
    }

    /// <summary>Surface normal at a world x, z (the normal of the triangle there).</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        Locate(worldX, worldZ, out int i, out int j, out float fx, out float fz);
        Gradient(i, j, fx >= fz, out float gx, out float gz);
        return Vector3.Normalize(new Vector3(-gx, 1f, -gz));
    }

    /// <summary>
    /// Ray against the surface, seen from above: rays that start below it or travel upward through it
    /// do not hit. <paramref name="direction"/> must be unit length. With <paramref name="startBelowHits"/>
    /// a ray whose origin lies under the surface (inside the field) reports a hit at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, bool startBelowHits = false)
    {
        distance = 0f;
        normal = default;
        if (!(maxDistance > 0f)) return false;
        var o = origin - Origin;
        var d = direction;

        if (startBelowHits && o.X >= 0f && o.Z >= 0f && o.X <= SizeX && o.Z <= SizeZ)
        {
            Locate(origin.X, origin.Z, out int si, out int sj, out float sfx, out float sfz);
            if (o.Y < HeightInCell(si, sj, sfx, sfz))
            {
                Gradient(si, sj, sfx >= sfz, out float gx0, out float gz0);
                normal = Vector3.Normalize(new Vector3(-gx0, 1f, -gz0));
                return true;
            }
        }

        // Clip the ray to the field's box.
        float tMin = 0f, tMax = maxDistance;
        if (!Slab(o.X, d.X, 0f, SizeX, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, 0f, SizeZ, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, minHeight, maxHeight, ref tMin, ref tMax)) return false;

        float cs = CellSize;
        float inv = 1f / cs;
        var p = o + d * tMin;
        int i = Math.Clamp((int)MathF.Floor(p.X * inv), 0, SamplesX - 2);
        int j = Math.Clamp((int)MathF.Floor(p.Z * inv), 0, SamplesZ - 2);
        int stepI = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepJ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float tNextX = stepI == 0 ? float.PositiveInfinity : ((i + (stepI > 0 ? 1 : 0)) * cs - o.X) / d.X;
        float tNextZ = stepJ == 0 ? float.PositiveInfinity : ((j + (stepJ > 0 ? 1 : 0)) * cs - o.Z) / d.Z;
        float tDeltaX = stepI == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        float tDeltaZ = stepJ == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Z);

        float t0 = tMin;
        while (true)
        {
            float t1 = MathF.Min(MathF.Min(tNextX, tNextZ), tMax);
            if (CellHit(i, j, o, d, t0, t1, out distance, out normal)) return true;
            if (t1 >= tMax) return false;
            t0 = t1;
            if (tNextX < tNextZ) { i += stepI; tNextX += tDeltaX; }
            else { j += stepJ; tNextZ += tDeltaZ; }
            if (i < 0 || j < 0 || i > SamplesX - 2 || j > SamplesZ - 2) return false;
        }
    }

    private bool CellHit(int i, int j, Vector3 o, Vector3 d, float t0, float t1, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float ha = Heights[j * SamplesX + i], hb = Heights[j * SamplesX + i + 1];
        float hc = Heights[(j + 1) * SamplesX + i], hd = Heights[(j + 1) * SamplesX + i + 1];
        float top = MathF.Max(MathF.Max(ha, hb), MathF.Max(hc, hd));
        if (o.Y + d.Y * t0 > top && o.Y + d.Y * t1 > top) return false;

        // Cell-local coordinates keep precision far from the origin.
        float cs = CellSize;
        float x0 = o.X - i * cs, z0 = o.Z - j * cs;
        float best = float.PositiveInfinity;
        const float eps = 1e-4f;
        for (int tri = 0; tri < 2; tri++)
        {
            bool lower = tri == 0; // fx >= fz: corners a, b, d
            float gx = lower ? (hb - ha) / cs : (hd - hc) / cs;
            float gz = lower ? (hd - hb) / cs : (hc - ha) / cs;
            // Plane through corner a: y = ha + gx x + gz z (cell-local x, z).
            float denom = d.Y - gx * d.X - gz * d.Z;
            if (denom >= -1e-9f) continue; // parallel, or leaving the surface upward
            float t = (ha + gx * x0 + gz * z0 - o.Y) / denom;
            if (t < t0 - eps || t > t1 + eps || t < 0f || t >= best) continue;
            float fx = (x0 + d.X * t) / cs, fz = (z0 + d.Z * t) / cs;
            if (fx < -eps || fz < -eps || fx > 1f + eps || fz > 1f + eps) continue;
            if (lower ? fx < fz - eps : fx > fz + eps) continue;
            best = t;
            normal = Vector3.Normalize(new Vector3(-gx, 1f, -gz));
        }
        if (best == float.PositiveInfinity) return false;
        distance = MathF.Max(0f, best);
        return true;
    }

    private void Locate(float worldX, float worldZ, out int i, out int j, out float fx, out float fz)
    {
        float u = Math.Clamp((worldX - Origin.X) / CellSize, 0f, SamplesX - 1);
        float v = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        if (!float.IsFinite(u)) u = 0f;
        if (!float.IsFinite(v)) v = 0f;
        i = Math.Min((int)u, SamplesX - 2);
        j = Math.Min((int)v, SamplesZ - 2);
        fx = u - i;
        fz = v - j;
    }

    private float HeightInCell(int i, int j, float fx, float fz)
    {
        float ha = Heights[j * SamplesX + i], hb = Heights[j * SamplesX + i + 1];
        float hc = Heights[(j + 1) * SamplesX + i], hd = Heights[(j + 1) * SamplesX + i + 1];
        return fx >= fz
            ? ha + (hb - ha) * fx + (hd - hb) * fz
            : ha + (hc - ha) * fz + (hd - hc) * fx;
    }

    private void Gradient(int i, int j, bool lower, out float gx, out float gz)
    {
        float ha = Heights[j * SamplesX + i], hb = Heights[j * SamplesX + i + 1];
        float hc = Heights[(j + 1) * SamplesX + i], hd = Heights[(j + 1) * SamplesX + i + 1];
        gx = lower ? (hb - ha) / CellSize : (hd - hc) / CellSize;
        gz = lower ? (hd - hb) / CellSize : (hc - ha) / CellSize;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > tMin) tMin = a;
        if (b < tMax) tMax = b;
        return tMin <= tMax;
    }
}
