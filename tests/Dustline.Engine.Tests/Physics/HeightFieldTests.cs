/*
 * Checks a height field's sampling, normals, constructor and raycasts as plain geometry, with no
 * engine or physics step. Sampling is compared with numbers worked out by hand on the single cell
 * from Cell. Raycasts run against a wavy field, where March finds the same hit by brute force from
 * SampleHeight and Contains, and then against a flat one for the edge cases. The ray test thus
 * relies on sampling being right, which the earlier tests cover.
 */
using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Engine.Tests.PhysicsTests;

public class HeightFieldTests
{
    // One cell from (10, 20) to (12, 22), origin y = 5, corner heights a(0,0)=1, b(1,0)=3, c(0,1)=2, d(1,1)=6.
    // Split along a–d: below the diagonal (fx ≥ fz) the plane through a, b, d; above it a, c, d.
    private static HeightField Cell() => new(2, 2, 2f, new[] { 1f, 3f, 2f, 6f }, new Vector3(10f, 5f, 20f));

    [Theory]
    [InlineData(10f, 20f, 6f)]      // corner a
    [InlineData(12f, 20f, 8f)]      // corner b
    [InlineData(10f, 22f, 7f)]      // corner c
    [InlineData(12f, 22f, 11f)]     // corner d
    [InlineData(11f, 21f, 8.5f)]    // centre, on the diagonal: (1 + 6) / 2
    [InlineData(11.5f, 20.5f, 8.25f)] // lower triangle: 1 + 2·0.75 + 3·0.25
    [InlineData(10.5f, 21.5f, 7.75f)] // upper triangle: 1 + 1·0.75 + 4·0.25
    [InlineData(11f, 20f, 7f)]      // edge a–b midpoint
    [InlineData(0f, 0f, 6f)]        // outside: clamped to corner a
    [InlineData(50f, 21f, 9.5f)]    // outside in x: clamped to the b–d edge, halfway
    public void SampleHeight_FollowsTheTwoTrianglesOfACell(float x, float z, float expected)
    {
        Assert.Equal(expected, Cell().SampleHeight(x, z), 4);
    }

    [Fact]
    public void SampleNormal_IsTheNormalOfTheTriangleUnderThePoint()
    {
        // A surface with slopes dh/dx and dh/dz has the normal (−dh/dx, 1, −dh/dz), scaled to
        // length one; the expected vectors below are built that way.
        var f = Cell();
        // Lower triangle: dh/dx = (3 − 1) / 2 = 1, dh/dz = (6 − 3) / 2 = 1.5.
        AssertClose(Vector3.Normalize(new Vector3(-1f, 1f, -1.5f)), f.SampleNormal(11.5f, 20.5f));
        // Upper triangle: dh/dx = (6 − 2) / 2 = 2, dh/dz = (2 − 1) / 2 = 0.5.
        AssertClose(Vector3.Normalize(new Vector3(-2f, 1f, -0.5f)), f.SampleNormal(10.5f, 21.5f));
        var flat = new HeightField(3, 3, 1f, new float[9]);
        AssertClose(Vector3.UnitY, flat.SampleNormal(1.3f, 0.2f));
    }

    [Fact]
    public void Constructor_RefusesBadSizes()
    {
        // One sample across leaves no cell, 3 × 3 samples need 9 heights and not 8, and a cell
        // needs a size above zero. Assert.Throws wants the exact type, so a wrong count must throw
        // ArgumentException itself and not a class derived from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 4, 1f, new float[4]));
        Assert.Throws<ArgumentException>(() => new HeightField(3, 3, 1f, new float[8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(3, 3, 0f, new float[9]));
    }

    [Fact]
    public void Raycast_AgreesWithSampling_ForRaysInAllDirections()
    {
        // The waves reach at most 3.5 either way around a base of 2, so the surface stays below
        // 5.5. Rays start at 6 or higher and so begin above it.
        var field = PhysicsScene.Field(65, 1.5f, (x, z) => 3f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.21f) + 0.5f * MathF.Sin(x * 1.7f + z), new Vector3(-40f, 2f, -30f));
        // The fixed seed gives the same 400 rays on each run, provided the order of the draws
        // below stays as it is.
        var rng = new Random(7);
        int hits = 0;
        for (int n = 0; n < 400; n++)
        {
            var origin = new Vector3(Lerp(-50f, 60f, rng), Lerp(6f, 20f, rng), Lerp(-40f, 70f, rng));
            var dir = Vector3.Normalize(new Vector3(Lerp(-1f, 1f, rng), Lerp(-1f, -0.05f, rng), Lerp(-1f, 1f, rng)));
            bool hit = field.Raycast(origin, dir, 200f, out float d, out var normal);
            float marched = March(field, origin, dir, 200f);
            // March returns NaN for a miss, so both methods have to agree on misses as well as on
            // hits.
            Assert.Equal(!float.IsNaN(marched), hit);
            if (!hit) continue;
            hits++;
            Assert.InRange(d, marched - 0.02f, marched + 0.02f);
            var p = origin + dir * d;
            Assert.Equal(field.SampleHeight(p.X, p.Z), p.Y, 2);
            Assert.True(Vector3.Dot(normal, dir) < 0f, "the normal faces the ray");
        }
        Assert.True(hits > 200, $"only {hits} rays hit; the table does not test much");
    }

    [Fact]
    public void Raycast_SeesTheSurfaceFromAboveOnly()
    {
        var field = new HeightField(3, 3, 1f, new float[9]);
        Assert.True(field.Raycast(new Vector3(1f, 1f, 1f), -Vector3.UnitY, 5f, out float d, out _));
        Assert.Equal(1f, d, 4);
        Assert.False(field.Raycast(new Vector3(1f, -1f, 1f), Vector3.UnitY, 5f, out _, out _), "upward through the surface");
        Assert.False(field.Raycast(new Vector3(1f, -1f, 1f), -Vector3.UnitY, 5f, out _, out _), "starting below");
        // With startBelowHits, a start under the surface counts as a hit at distance 0 with the
        // surface's normal, where the same ray missed above.
        Assert.True(field.Raycast(new Vector3(1f, -1f, 1f), -Vector3.UnitY, 5f, out d, out var n, startBelowHits: true));
        Assert.Equal(0f, d);
        AssertClose(Vector3.UnitY, n);
        Assert.False(field.Raycast(new Vector3(1f, 1f, 1f), -Vector3.UnitY, 0.5f, out _, out _), "too short");
        Assert.False(field.Raycast(new Vector3(5f, 1f, 1f), -Vector3.UnitY, 5f, out _, out _), "beside the field");
    }

    /// <summary>Brute force: small steps along the ray until it goes under the surface, then bisect.</summary>
    private static float March(HeightField f, Vector3 o, Vector3 d, float max)
    {
        float prev = 0f;
        bool wasAbove = Above(f, o);
        for (float t = 0.01f; t <= max; t += 0.01f)
        {
            var p = o + d * t;
            bool inside = f.Contains(p.X, p.Z);
            bool above = Above(f, p);
            // A crossing counts when both this point and the one before lie over the field. A ray
            // that comes in through the side, already under the surface, is no hit: it leaves
            // wasAbove false and would first have to rise above the ground.
            if (inside && wasAbove && !above && f.Contains((o + d * prev).X, (o + d * prev).Z))
            {
                // lo stays above the surface and hi on or below it. Thirty halvings of a 1 cm step
                // leave an error far below the 0.02 the caller allows.
                float lo = prev, hi = t;
                for (int i = 0; i < 30; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Above(f, o + d * mid)) lo = mid; else hi = mid;
                }
                return (lo + hi) * 0.5f;
            }
            wasAbove = above || !inside;
            prev = t;
        }
        return float.NaN;
    }

    /// <summary>
    /// A point exactly on the surface is not above it, so touching the ground already counts as
    /// crossing.
    /// </summary>
    private static bool Above(HeightField f, Vector3 p) => p.Y > f.SampleHeight(p.X, p.Z);

    /// <summary>
    /// Draws a random value between a and b, using up one number from the generator per call.
    /// </summary>
    private static float Lerp(float a, float b, Random r) => a + (b - a) * (float)r.NextDouble();

    /// <summary>
    /// Also used by the character controller tests. A NaN in either vector makes the distance NaN,
    /// which fails the comparison and so the test.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
