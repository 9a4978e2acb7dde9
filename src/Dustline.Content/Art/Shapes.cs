/*
 * Builds small props as meshes made entirely in code. Each public method fills its own MeshBuilder
 * with boxes, quads or triangles in local space around the origin, then returns the built mesh, so
 * calls share no state. Colour goes in with the geometry, and each quad is given the direction it
 * should face. The wheel is swept round x segment by segment, while the rock projects a cube grid
 * through seeded noise, so the same seed gives the same boulder.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>Generated meshes: boxes, wheels, rocks, rods.</summary>
public static class Shapes
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color.White);
        return b.Build("box");
    }

    /// <summary>
    /// A wheel turning about its local x axis: a tyre with tread blocks, a recessed rim on the
    /// outer side (+x) and a hub. Coloured by vertex; draw it with a white material.
    /// </summary>
    public static Mesh Wheel(float radius, float width, int treads = 18, Color? tyreColor = null, Color? rimColor = null)
    {
        var tyre = tyreColor ?? new Color(0.12f, 0.12f, 0.12f);
        var rim = rimColor ?? new Color(0.72f, 0.72f, 0.70f);
        var b = new MeshBuilder();
        // Two segments per tread keep the count even, so the last groove meets the first block.
        // The default 18 gives 36 segments of 10 degrees.
        int segments = treads * 2;
        float hw = width * 0.5f;
        float lug = radius * 0.06f;
        float rimR = radius * 0.62f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            // Alternate raised blocks and grooves; the blocks are what shows the wheel turning.
            float r = s % 2 == 0 ? radius : radius - lug;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            var tread = s % 2 == 0 ? tyre : tyre * 0.8f;
            b.AddQuad(new Vector3(-hw, 0, 0) + d0 * r, new Vector3(hw, 0, 0) + d0 * r, new Vector3(hw, 0, 0) + d1 * r, new Vector3(-hw, 0, 0) + d1 * r, mid, tread.WithAlpha(1f));
            if (s % 2 == 0)
            {
                // Block ends, facing along the turn.
                float rl = radius - lug;
                // Only blocks need ends: their neighbours are lower by lug, and these two quads
                // close that step. The start faces against the turn, the end along it.
                b.AddQuad(new Vector3(-hw, 0, 0) + d0 * rl, new Vector3(hw, 0, 0) + d0 * rl, new Vector3(hw, 0, 0) + d0 * r, new Vector3(-hw, 0, 0) + d0 * r, -Tangent(a0), tyre);
                b.AddQuad(new Vector3(-hw, 0, 0) + d1 * rl, new Vector3(hw, 0, 0) + d1 * rl, new Vector3(hw, 0, 0) + d1 * r, new Vector3(-hw, 0, 0) + d1 * r, Tangent(a1), tyre);
            }
            // Sidewalls, from the tread in to the rim.
            for (int side = -1; side <= 1; side += 2)
            {
                var o = new Vector3(side * hw, 0, 0);
                var inner = new Vector3(side * hw * 0.8f, 0, 0);
                // The outer edge uses r, so the sidewall follows the blocks and grooves and leaves
                // no gap at the tread.
                b.AddQuad(o + d0 * r, o + d1 * r, inner + d1 * rimR, inner + d0 * rimR, new Vector3(side, 0, 0), tyre * 1.1f);
            }
            // Rim dish on the outside and a plain inner face.
            var rimFace = new Vector3(hw * 0.55f, 0, 0);
            var hub = new Vector3(hw * 0.7f, 0, 0);
            b.AddQuad(new Vector3(hw * 0.8f, 0, 0) + d0 * rimR, new Vector3(hw * 0.8f, 0, 0) + d1 * rimR, rimFace + d1 * rimR * 0.85f, rimFace + d0 * rimR * 0.85f, Vector3.UnitX, rim * 0.85f);
            // Two bright segments in every six make the spokes: 36 segments give six spokes of 20
            // degrees. Keep treads a multiple of 3, or the pattern does not close; 16 treads would
            // join the last spoke to the first.
            var spoke = s % 6 < 2 ? rim : rim * 0.55f;
            b.AddQuad(rimFace + d0 * rimR * 0.85f, rimFace + d1 * rimR * 0.85f, hub + d1 * rimR * 0.25f, hub + d0 * rimR * 0.25f, Vector3.UnitX, spoke);
            b.AddQuad(new Vector3(-hw * 0.8f, 0, 0) + d0 * rimR, new Vector3(-hw * 0.8f, 0, 0) + d1 * rimR, new Vector3(-hw * 0.5f, 0, 0) + d1 * rimR * 0.2f, new Vector3(-hw * 0.5f, 0, 0) + d0 * rimR * 0.2f, -Vector3.UnitX, rim * 0.5f);
        }
        // Hub cap.
        var centre = b.AddVertex(new Vector3(hw * 0.75f, 0, 0), Vector3.UnitX, Vector2.Zero, rim);
        int first = -1, prev = -1;
        // Thirteen vertices for twelve triangles: the last repeats the first at a full turn, which
        // closes the fan.
        for (int s = 0; s <= 12; s++)
        {
            float a = s * MathF.Tau / 12;
            int v = b.AddVertex(new Vector3(hw * 0.72f, MathF.Cos(a) * rimR * 0.25f, MathF.Sin(a) * rimR * 0.25f), Vector3.UnitX, Vector2.Zero, rim);
            if (first < 0) first = v;
            if (prev >= 0) b.AddTriangle(centre, prev, v, Vector3.UnitX);
            prev = v;
        }
        return b.Build("wheel");
    }

    /// <summary>
    /// Derivative of (0, cos a, sin a), so it points toward increasing angle; at 0 that is +z.
    /// </summary>
    private static Vector3 Tangent(float a) => new(0, -MathF.Sin(a), MathF.Cos(a));

    /// <summary>A rod from the local origin along +z, for arms that point at a target.</summary>
    public static Mesh Rod(float length, float thickness, Color? color = null)
    {
        var b = new MeshBuilder();
        // The box is centred at half its length, so one end stays on the origin. VehicleArt relies
        // on this when it stretches a unit rod along z.
        b.AddBox(new Vector3(0, 0, length * 0.5f), new Vector3(thickness, thickness, length), color ?? new Color(0.25f, 0.25f, 0.27f));
        return b.Build("rod");
    }

    /// <summary>A lumpy boulder: a subdivided cube pushed out to a noisy sphere, flat-shaded.</summary>
    public static Mesh Rock(float radius, int seed, Color? color = null)
    {
        var noise = new Noise(seed);
        var col = color ?? new Color(0.55f, 0.50f, 0.45f);
        var b = new MeshBuilder();
        const int n = 3;
        // Depends only on the point's direction, so cube faces sharing an edge displace it alike
        // and the surface stays closed.
        Vector3 Displace(Vector3 p)
        {
            var d = Vector3.Normalize(p);
            // Y is mixed into the second coordinate so that top and bottom sample different noise.
            float k = 0.75f + 0.45f * noise.Fbm(d.X * 2f + 5f, d.Z * 2f + d.Y * 1.7f + 5f, 3);
            var q = d * radius * k;
            return new Vector3(q.X * 1.2f, q.Y * 0.75f, q.Z);
        }
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    // Maps grid steps 0 to 3 onto -1, -1/3, 1/3 and 1 across the cube face.
                    Vector3 P(int a, int c) => Displace(normal + u * (a * 2f / n - 1f) + v * (c * 2f / n - 1f));
                    var a0 = P(i, j); var a1 = P(i + 1, j); var a2 = P(i + 1, j + 1); var a3 = P(i, j + 1);
                    // The second argument differs for each face (23 for +x, 17 for -x), so patches
                    // at the same i and j get separate shades.
                    var shade = col * (0.85f + 0.3f * noise.Hash(i * 7 + j, (int)(normal.X * 3 + normal.Y * 5 + normal.Z * 7) + 20));
                    // The rock surrounds the origin, so the patch's average position also serves
                    // as its outward direction.
                    var mid = (a0 + a1 + a2 + a3) * 0.25f;
                    b.AddQuad(a0, a1, a2, a3, mid, shade.WithAlpha(1f));
                }
        }
        return b.Build("rock");
    }
}
