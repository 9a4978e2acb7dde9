using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// The pieces a course is made readable with, as vertex-coloured meshes standing on their
/// local origin with the road running along local z: marker posts, corner chevron boards,
/// checkpoint arches, the finish gantry, barriers, ramps, fuel cans and boost gates.
/// </summary>
public static class CourseArt
{
    public static readonly Color PostWhite = new(0.93f, 0.93f, 0.90f);
    public static readonly Color Reflector = new(0.95f, 0.35f, 0.05f);
    public static readonly Color Dark = new(0.16f, 0.16f, 0.18f);
    public static readonly Color Yellow = new(0.98f, 0.78f, 0.10f);
    public static readonly Color KerbRed = new(0.80f, 0.12f, 0.08f);

    /// <summary>A marker post of <paramref name="height"/> with a reflector band, added to a builder at a point.</summary>
    public static void Post(MeshBuilder b, Vector3 foot, float height, Color band)
    {
        b.AddBox(foot + new Vector3(0f, height / 2f, 0f), new Vector3(0.16f, height, 0.16f), PostWhite);
        b.AddBox(foot + new Vector3(0f, height - 0.25f, 0f), new Vector3(0.18f, 0.22f, 0.18f), band);
    }

    /// <summary>
    /// A corner board of black and yellow chevrons pointing the way the road turns (+x is to the
    /// driver's right), on two legs, facing −z (toward the approaching driver), added at a pose.
    /// </summary>
    public static void ChevronBoard(MeshBuilder b, Matrix4x4 place, bool turnsRight)
    {
        var board = new MeshBuilder();
        const float width = 2.4f, height = 0.9f, bottom = 0.9f;
        board.AddBox(new Vector3(0f, bottom + height / 2f, 0f), new Vector3(width, height, 0.06f), Dark);
        for (int k = 0; k < 3; k++)
        {
            float cx = (k - 1) * 0.72f;
            float dir = turnsRight ? 1f : -1f;
            // A ">" of two slanted bars on the face toward −z.
            for (int half = -1; half <= 1; half += 2)
            {
                var centre = new Vector3(cx, bottom + height / 2f + half * 0.18f, -0.04f);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -half * dir * 0.75f);
                board.AddBox(centre, new Vector3(0.14f, 0.46f, 0.02f), rot, Yellow);
            }
        }
        board.AddBox(new Vector3(-width / 2f + 0.15f, bottom / 2f, 0.05f), new Vector3(0.1f, bottom, 0.1f), PostWhite * 0.8f);
        board.AddBox(new Vector3(width / 2f - 0.15f, bottom / 2f, 0.05f), new Vector3(0.1f, bottom, 0.1f), PostWhite * 0.8f);
        b.AddMesh(board.Build("chevron"), place);
    }

    /// <summary>
    /// A checkpoint arch over a road <paramref name="span"/> wide: two posts with lamp heads and a
    /// banner in the world's colours across the top, <paramref name="height"/> clear underneath.
    /// </summary>
    public static Mesh Arch(float span, float height, Color banner, Color trim)
    {
        var b = new MeshBuilder();
        float x = span / 2f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * x, height / 2f + 0.6f, 0f), new Vector3(0.5f, height + 1.2f, 0.5f), trim);
            b.AddBox(new Vector3(side * x, 0.2f, 0f), new Vector3(1.1f, 0.4f, 1.1f), Dark);
        }
        b.AddBox(new Vector3(0f, height + 0.6f, 0f), new Vector3(span + 0.5f, 1.2f, 0.3f), banner);
        b.AddBox(new Vector3(0f, height + 0.05f, 0f), new Vector3(span + 0.5f, 0.14f, 0.34f), trim);
        b.AddBox(new Vector3(0f, height + 1.25f, 0f), new Vector3(span + 0.5f, 0.14f, 0.34f), trim);
        // Arrow marks on the banner, both faces, pointing the way on.
        for (int k = -2; k <= 2; k++)
            for (int face = -1; face <= 1; face += 2)
                b.AddBox(new Vector3(k * span / 5f, height + 0.6f, face * 0.17f), new Vector3(0.5f, 0.5f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), trim);
        return b.Build("checkpoint arch");
    }

    /// <summary>Lamps on top of an arch that light up when its checkpoint is passed.</summary>
    public static Mesh PassedLamps(float span, float height, Color lamp)
    {
        var b = new MeshBuilder();
        for (int k = -3; k <= 3; k++)
            b.AddBox(new Vector3(k * span / 7f, height + 1.5f, 0f), new Vector3(0.45f, 0.35f, 0.45f), lamp);
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * span / 2f, height + 1.6f, 0f), new Vector3(0.6f, 0.6f, 0.6f), lamp);
        return b.Build("passed lamps");
    }

    /// <summary>The finish gantry: a heavy frame over the road with a chequered board (texture it with a chequer).</summary>
    public static Mesh GantryFrame(float span, float height)
    {
        var b = new MeshBuilder();
        float x = span / 2f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * x, (height + 2.4f) / 2f, 0f), new Vector3(0.9f, height + 2.4f, 0.9f), new Color(0.85f, 0.85f, 0.86f));
            b.AddBox(new Vector3(side * x, 0.25f, 0f), new Vector3(1.6f, 0.5f, 1.6f), Dark);
        }
        b.AddBox(new Vector3(0f, height + 2.6f, 0f), new Vector3(span + 0.9f, 0.4f, 0.9f), new Color(0.85f, 0.85f, 0.86f));
        return b.Build("gantry frame");
    }

    /// <summary>A flat board <paramref name="width"/> × <paramref name="height"/> facing ±z, uv 0…1 across it (for a textured banner).</summary>
    public static Mesh Board(float width, float height, float uvRepeat = 1f)
    {
        var b = new MeshBuilder();
        float w = width / 2f, h = height / 2f;
        for (int face = -1; face <= 1; face += 2)
        {
            int a = b.AddVertex(new Vector3(-w, -h, face * 0.06f), Vector3.UnitZ * face, new Vector2(0f, 1f), Color.White);
            int c = b.AddVertex(new Vector3(w, -h, face * 0.06f), Vector3.UnitZ * face, new Vector2(uvRepeat, 1f), Color.White);
            int d = b.AddVertex(new Vector3(w, h, face * 0.06f), Vector3.UnitZ * face, new Vector2(uvRepeat, 0f), Color.White);
            int e = b.AddVertex(new Vector3(-w, h, face * 0.06f), Vector3.UnitZ * face, new Vector2(0f, 0f), Color.White);
            b.AddTriangle(a, c, d, Vector3.UnitZ * face);
            b.AddTriangle(a, d, e, Vector3.UnitZ * face);
        }
        return b.Build("board");
    }

    /// <summary>A flat panel in the local x–y plane, centred, uv in metres: a light curtain or a glow.</summary>
    public static Mesh Panel(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width / 2f, h = height / 2f;
        b.AddQuad(new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f), -Vector3.UnitZ, Color.White);
        return b.Build("panel");
    }

    /// <summary>
    /// A barrier across a road <paramref name="span"/> wide: striped boards on posts, centred on
    /// its origin at ground level, 1.6 m high.
    /// </summary>
    public static Mesh Barrier(float span)
    {
        var b = new MeshBuilder();
        int boards = Math.Max(2, (int)MathF.Round(span / 2.4f));
        float w = span / boards;
        for (int k = 0; k < boards; k++)
        {
            float cx = -span / 2f + w * (k + 0.5f);
            for (int row = 0; row < 2; row++)
                b.AddBox(new Vector3(cx, 0.7f + row * 0.6f, 0f), new Vector3(w - 0.06f, 0.4f, 0.12f), (k + row) % 2 == 0 ? KerbRed : PostWhite);
        }
        for (int k = 0; k <= boards; k++)
            b.AddBox(new Vector3(-span / 2f + w * k, 0.85f, 0.12f), new Vector3(0.14f, 1.7f, 0.14f), Dark);
        return b.Build("barrier");
    }

    /// <summary>A jerrycan about 0.9 m tall (shown big so it reads from the car), red with a steel cap; it turns about its upright axis.</summary>
    public static Mesh FuelCan(Color paint)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.62f, 0.9f, 0.28f), paint);
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.56f, 0.6f, 0.32f), paint * 0.8f);
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.42f, 0.1f, 0.1f), paint * 0.9f);
        b.AddBox(new Vector3(0.2f, 0.48f, 0f), new Vector3(0.14f, 0.16f, 0.14f), new Color(0.75f, 0.75f, 0.78f));
        // A white cross on both faces.
        for (int face = -1; face <= 1; face += 2)
        {
            b.AddBox(new Vector3(0f, -0.05f, face * 0.165f), new Vector3(0.34f, 0.06f, 0.01f), PostWhite);
            b.AddBox(new Vector3(0f, -0.05f, face * 0.165f), new Vector3(0.06f, 0.34f, 0.01f), PostWhite);
        }
        return b.Build("fuel can");
    }

    /// <summary>The frame of a boost gate over a road <paramref name="span"/> wide and <paramref name="height"/> tall.</summary>
    public static Mesh GateFrame(float span, float height)
    {
        var b = new MeshBuilder();
        var steel = new Color(0.22f, 0.23f, 0.26f);
        float x = span / 2f + 0.45f;
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * x, height / 2f, 0f), new Vector3(0.6f, height, 0.7f), steel);
        b.AddBox(new Vector3(0f, height + 0.25f, 0f), new Vector3(2f * x + 0.6f, 0.5f, 0.7f), steel);
        return b.Build("gate frame");
    }

    /// <summary>A ramp's deck: a slab on a frame of pillars, along local z from the foot at the origin, rising at <paramref name="angle"/> degrees.</summary>
    public static Mesh Ramp(float width, float length, float angle, Color deck, Color frame)
    {
        var b = new MeshBuilder();
        float a = angle * EulerMath.Deg2Rad;
        float rise = MathF.Sin(a) * length, run = MathF.Cos(a) * length;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mid = new Vector3(0f, rise / 2f, run / 2f) - up * 0.2f;
        b.AddBox(mid, new Vector3(width, 0.4f, length), rot, deck);
        // Chevrons on the deck, pointing up the ramp.
        for (int k = 1; k < 4; k++)
        {
            float t = k / 4f;
            var c = new Vector3(0f, rise * t, run * t) + up * 0.02f;
            for (int side = -1; side <= 1; side += 2)
                b.AddBox(c + new Vector3(side * width * 0.18f, 0f, 0f), new Vector3(width * 0.34f, 0.03f, 0.35f), rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.5f), Yellow);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * (width / 2f - 0.2f), rise / 2f + 0.08f, run / 2f), new Vector3(0.4f, 0.2f, length), rot, KerbRed);
            for (int k = 1; k <= 3; k++)
            {
                float t = k / 3f;
                float h = rise * t - 0.3f;
                if (h < 0.2f) continue;
                b.AddBox(new Vector3(side * (width / 2f - 0.5f), h / 2f, run * t - 0.3f), new Vector3(0.4f, h, 0.4f), frame);
            }
        }
        return b.Build("ramp");
    }
}
