using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// Man-made props as vertex-coloured meshes standing on (or, for aircraft, centred on) their
/// local origin, facing +z: a four-engined bomber, a wind pump and a wind turbine whose rotors
/// are separate meshes turning about their local z axis, a tank in a detailed and a plain
/// version, fuel tanks, drums, crates, huts, domes, a lunar lander, a dish aerial and a flag.
/// </summary>
public static class PropArt
{
    private static readonly Color Steel = new(0.55f, 0.56f, 0.58f);
    private static readonly Color DarkSteel = new(0.28f, 0.29f, 0.31f);
    private static readonly Color Rust = new(0.52f, 0.30f, 0.18f);
    private static readonly Color White = new(0.90f, 0.90f, 0.88f);

    /// <summary>A propeller bomber about 30 m across, nose along +z.</summary>
    public static Mesh Bomber()
    {
        var olive = new Color(0.42f, 0.44f, 0.34f);
        var belly = new Color(0.62f, 0.64f, 0.62f);
        var b = new MeshBuilder();
        b.AddFrustum(new Vector3(0f, 0f, -11f), Vector3.UnitZ, 17f, 1.0f, 1.25f, 10, olive);
        b.AddFrustum(new Vector3(0f, 0f, 6f), Vector3.UnitZ, 3.2f, 1.25f, 0.5f, 10, olive, capTop: true, capColor: new Color(0.3f, 0.4f, 0.5f));
        b.AddFrustum(new Vector3(0f, 0.1f, -11f), -Vector3.UnitZ, 3f, 1.0f, 0.3f, 8, olive);
        // Wings, a slight taper, and the tailplane.
        b.AddHexahedron(Corners(new Vector3(-15f, -0.25f, -1f), new Vector3(15f, 0.15f, 2.6f), taperX: 0.5f), Faces(olive, belly));
        b.AddHexahedron(Corners(new Vector3(-5f, 0.2f, -13.5f), new Vector3(5f, 0.45f, -11.5f), taperX: 0.6f), Faces(olive, belly));
        b.AddBox(new Vector3(0f, 2.0f, -12.4f), new Vector3(0.25f, 3.5f, 2.2f), olive);
        // Four engines with spinners.
        foreach (float x in new[] { -9f, -4.5f, 4.5f, 9f })
        {
            b.AddFrustum(new Vector3(x, -0.35f, -0.5f), Vector3.UnitZ, 3.6f, 0.55f, 0.5f, 8, olive * 0.9f);
            b.AddFrustum(new Vector3(x, -0.35f, 3.1f), Vector3.UnitZ, 0.6f, 0.35f, 0.05f, 8, DarkSteel);
            b.AddBox(new Vector3(x, -0.35f, 3.45f), new Vector3(3.2f, 0.18f, 0.05f), DarkSteel);
        }
        return b.Build("bomber");
    }

    /// <summary>The lattice tower of a wind pump, 10 m tall, with the tail vane; the rotor hangs at (0, 10, 0.6).</summary>
    public static Mesh WindpumpTower()
    {
        var b = new MeshBuilder();
        var wood = new Color(0.46f, 0.40f, 0.33f);
        for (int k = 0; k < 4; k++)
        {
            float sx = k % 2 == 0 ? -1f : 1f, sz = k < 2 ? -1f : 1f;
            b.AddRod(new Vector3(sx * 1.6f, 0f, sz * 1.6f), new Vector3(sx * 0.25f, 10f, sz * 0.25f), 0.07f, 4, Steel * 0.8f);
        }
        for (int level = 1; level < 5; level++)
        {
            float y = level * 2f, r = 1.6f - 1.35f * y / 10f;
            b.AddBox(new Vector3(0f, y, -r), new Vector3(2f * r, 0.08f, 0.08f), Steel * 0.75f);
            b.AddBox(new Vector3(0f, y, r), new Vector3(2f * r, 0.08f, 0.08f), Steel * 0.75f);
            b.AddBox(new Vector3(-r, y, 0f), new Vector3(0.08f, 0.08f, 2f * r), Steel * 0.75f);
            b.AddBox(new Vector3(r, y, 0f), new Vector3(0.08f, 0.08f, 2f * r), Steel * 0.75f);
        }
        b.AddBox(new Vector3(0f, 10f, 0f), new Vector3(0.5f, 0.5f, 1.2f), DarkSteel);
        b.AddBox(new Vector3(0f, 10f, -1.6f), new Vector3(0.08f, 0.1f, 2.2f), DarkSteel);
        b.AddBox(new Vector3(0f, 10.2f, -2.9f), new Vector3(0.05f, 1.1f, 1.4f), Rust);
        b.AddCylinder(new Vector3(2.2f, 0f, 1.8f), 1.4f, 1.3f, 12, wood);
        return b.Build("wind pump tower");
    }

    /// <summary>A wind pump's many-bladed wheel, 3.6 m across, in its local x–y plane.</summary>
    public static Mesh WindpumpRotor()
    {
        var b = new MeshBuilder();
        const int blades = 16;
        for (int i = 0; i < blades; i++)
        {
            float a = i * MathF.Tau / blades;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            b.AddBox(Vector3.Transform(new Vector3(0f, 1.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a)), new Vector3(0.35f, 1.4f, 0.03f), rot, i % 2 == 0 ? Steel : Steel * 0.85f);
        }
        b.AddCylinder(new Vector3(0f, 0f, -0.2f), 0.2f, 0.3f, 8, DarkSteel);
        return b.Build("wind pump rotor");
    }

    /// <summary>A wind turbine tower 40 m tall with its nacelle; the rotor hangs at (0, 40, 2.4).</summary>
    public static Mesh TurbineTower()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, Vector3.UnitY, 40f, 1.6f, 0.9f, 14, White);
        b.AddBox(new Vector3(0f, 40.4f, 0.4f), new Vector3(1.8f, 1.8f, 4.6f), White * 0.95f);
        b.AddCylinder(new Vector3(0f, -0.5f, 0f), 0.6f, 3f, 14, new Color(0.6f, 0.6f, 0.6f));
        return b.Build("turbine tower");
    }

    /// <summary>A three-bladed turbine rotor, 30 m across, in its local x–y plane.</summary>
    public static Mesh TurbineRotor()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            b.AddBox(Vector3.Transform(new Vector3(0f, 7.8f, 0f), q), new Vector3(1.1f, 14.5f, 0.25f), q, White);
        }
        b.AddFrustum(new Vector3(0f, 0f, -0.4f), Vector3.UnitZ, 1.4f, 0.9f, 0.1f, 12, White * 0.9f);
        return b.Build("turbine rotor");
    }

    /// <summary>A battle tank about 7 m long: hull, tracks with road wheels, turret and gun.</summary>
    public static Mesh TankDetailed(Color paint)
    {
        var b = new MeshBuilder();
        var track = new Color(0.18f, 0.18f, 0.18f);
        b.AddHexahedron(Corners(new Vector3(-1.6f, 0.5f, -3.4f), new Vector3(1.6f, 1.5f, 3.4f), taperZTop: 0.85f), Faces(paint, paint * 0.85f));
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 1.75f, 0.55f, 0f), new Vector3(0.7f, 1.0f, 6.6f), track);
            for (int w = 0; w < 6; w++)
                b.AddFrustum(new Vector3(side * 2.12f, 0.45f, -2.6f + w * 1.04f), Vector3.UnitX * side, 0.08f, 0.4f, 0.4f, 10, DarkSteel);
            b.AddBox(new Vector3(side * 1.8f, 1.15f, 0f), new Vector3(0.9f, 0.12f, 6.9f), paint * 0.8f);
        }
        b.AddHexahedron(Corners(new Vector3(-1.2f, 1.5f, -1.6f), new Vector3(1.2f, 2.3f, 1.3f), taperXTop: 0.8f, taperZTop: 0.8f), Faces(paint * 1.05f, paint * 0.8f));
        b.AddRod(new Vector3(0f, 1.95f, 1.1f), new Vector3(0f, 2.05f, 5.4f), 0.13f, 8, paint * 0.9f);
        b.AddCylinder(new Vector3(0.5f, 2.3f, -0.6f), 0.35f, 0.4f, 8, paint * 0.9f);
        return b.Build("tank");
    }

    /// <summary>The same tank as three boxes, for far away.</summary>
    public static Mesh TankPlain(Color paint)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(3.9f, 1.4f, 6.8f), paint * 0.9f);
        b.AddBox(new Vector3(0f, 1.9f, -0.15f), new Vector3(2.2f, 0.8f, 2.8f), paint);
        b.AddBox(new Vector3(0f, 2.0f, 3.2f), new Vector3(0.26f, 0.26f, 4.2f), paint * 0.9f);
        return b.Build("tank far");
    }

    /// <summary>A fuel storage tank on four legs with a ladder, <paramref name="length"/> long, in a detailed version.</summary>
    public static Mesh FuelTank(Color paint, float length = 9f)
    {
        var b = new MeshBuilder();
        float r = 1.7f, y = 2.7f;
        b.AddFrustum(new Vector3(0f, y, -length / 2f), Vector3.UnitZ, length, r, r, 16, paint);
        b.AddSphere(new Vector3(0f, y, length / 2f), r, 16, 4, paint, fromLatitude: -90f, scale: new Vector3(1f, 1f, 0.4f));
        b.AddSphere(new Vector3(0f, y, -length / 2f), r, 16, 4, paint, fromLatitude: -90f, scale: new Vector3(1f, 1f, 0.4f));
        for (int k = 0; k < 4; k++)
        {
            float sx = k % 2 == 0 ? -1f : 1f, sz = k < 2 ? -1f : 1f;
            b.AddBox(new Vector3(sx * 1.1f, 0.6f, sz * (length / 2f - 1f)), new Vector3(0.25f, 1.2f, 0.4f), DarkSteel);
        }
        b.AddBox(new Vector3(0f, 1.1f, 0f), new Vector3(2.6f, 0.25f, length - 1.2f), DarkSteel);
        b.AddBox(new Vector3(r + 0.1f, y, 1.5f), new Vector3(0.06f, 2f * r + 0.4f, 0.5f), Steel);
        b.AddBox(new Vector3(0f, y + r + 0.05f, 0f), new Vector3(0.8f, 0.12f, length * 0.6f), Steel);
        b.AddBox(new Vector3(0f, y, -length / 2f - 0.2f), new Vector3(1.2f, 0.35f, 0.05f), new Color(0.85f, 0.12f, 0.08f));
        return b.Build("fuel tank");
    }

    /// <summary>The fuel tank as one long box and its cradle, for far away.</summary>
    public static Mesh FuelTankPlain(Color paint, float length = 9f)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 2.7f, 0f), new Vector3(3.2f, 3.2f, length + 1.2f), paint);
        b.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(2.6f, 1.2f, length - 1f), DarkSteel);
        return b.Build("fuel tank far");
    }

    /// <summary>A 200-litre drum, 0.9 m tall, with two rims.</summary>
    public static Mesh Drum(Color paint)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.9f, 0.3f, 12, paint);
        b.AddCylinder(new Vector3(0f, 0.28f, 0f), 0.05f, 0.31f, 12, paint * 0.75f, caps: false);
        b.AddCylinder(new Vector3(0f, 0.6f, 0f), 0.05f, 0.31f, 12, paint * 0.75f, caps: false);
        return b.Build("drum");
    }

    /// <summary>A wooden crate, 1.2 m, centred on its origin, with darker slats.</summary>
    public static Mesh Crate(Color wood, float size = 1.2f)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(size), wood);
        float h = size / 2f + 0.01f;
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitZ })
            for (int side = -1; side <= 1; side += 2)
            {
                var n = axis * side * h;
                var across = Vector3.Cross(axis, Vector3.UnitY);
                b.AddBox(n + Vector3.UnitY * (size * 0.38f), Abs(axis) * 0.03f + Abs(across) * size + Vector3.UnitY * 0.14f, wood * 0.7f);
                b.AddBox(n - Vector3.UnitY * (size * 0.38f), Abs(axis) * 0.03f + Abs(across) * size + Vector3.UnitY * 0.14f, wood * 0.7f);
            }
        return b.Build("crate");
    }

    /// <summary>A small hut with a pitched roof, a door and a window: <paramref name="size"/> footprint.</summary>
    public static Mesh Hut(Vector3 size, Color walls, Color roof)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, size.Y / 2f, 0f), size, walls);
        float eave = size.Y, ridge = size.Y + size.X * 0.35f;
        Span<Vector3> c = stackalloc Vector3[8];
        float hx = size.X / 2f + 0.3f, hz = size.Z / 2f + 0.3f;
        c[0] = new(-hx, eave, -hz); c[1] = new(hx, eave, -hz); c[2] = new(hx, eave, hz); c[3] = new(-hx, eave, hz);
        c[4] = new(-0.05f, ridge, -hz); c[5] = new(0.05f, ridge, -hz); c[6] = new(0.05f, ridge, hz); c[7] = new(-0.05f, ridge, hz);
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(roof);
        b.AddHexahedron(c, cols);
        b.AddBox(new Vector3(0f, 1.0f, size.Z / 2f + 0.02f), new Vector3(0.9f, 2f, 0.05f), walls * 0.55f);
        b.AddBox(new Vector3(size.X / 2f + 0.02f, size.Y * 0.6f, 0f), new Vector3(0.05f, 0.8f, 1.1f), new Color(0.20f, 0.26f, 0.32f));
        return b.Build("hut");
    }

    /// <summary>A habitat dome <paramref name="radius"/> across with a boxy airlock facing +z.</summary>
    public static Mesh Dome(float radius, Color shell)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, 20, 7, shell, fromLatitude: 0f, colorAt: n => shell * (0.9f + 0.1f * MathF.Abs(MathF.Sin(MathF.Atan2(n.Z, n.X) * 6f))));
        b.AddBox(new Vector3(0f, 1.2f, radius + 0.8f), new Vector3(2.2f, 2.4f, 2.6f), shell * 0.85f);
        b.AddBox(new Vector3(0f, 1.1f, radius + 2.12f), new Vector3(1.1f, 1.9f, 0.05f), DarkSteel);
        b.AddCylinder(Vector3.Zero, 0.3f, radius + 0.1f, 20, DarkSteel, caps: false);
        return b.Build("dome");
    }

    /// <summary>A lunar lander's descent stage: gold-foiled body on four splayed legs with pads, and a ladder.</summary>
    public static Mesh Lander()
    {
        var gold = new Color(0.78f, 0.62f, 0.25f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 2.0f, 0f), new Vector3(3.4f, 1.6f, 3.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), gold);
        b.AddBox(new Vector3(0f, 2.0f, 0f), new Vector3(4.1f, 1.5f, 2.4f), gold * 0.9f);
        b.AddBox(new Vector3(0f, 3.3f, 0f), new Vector3(2.6f, 1.0f, 2.6f), Steel);
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 4f + k * MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var top = dir * 1.5f + Vector3.UnitY * 2.4f;
            var foot = dir * 3.4f + Vector3.UnitY * 0.2f;
            b.AddRod(top, foot, 0.09f, 6, Steel);
            b.AddRod(dir * 1.6f + Vector3.UnitY * 1.3f, foot, 0.05f, 4, Steel * 0.9f);
            b.AddCylinder(foot - Vector3.UnitY * 0.2f, 0.12f, 0.45f, 10, Steel);
        }
        b.AddBox(new Vector3(0f, 1.1f, 2.5f), new Vector3(0.5f, 1.8f, 0.05f), Steel * 0.9f);
        return b.Build("lander");
    }

    /// <summary>A mast with a dish aerial's mount; the dish hangs at (0, 6, 0).</summary>
    public static Mesh DishMast()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, Vector3.UnitY, 6f, 0.4f, 0.25f, 8, Steel);
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(2.4f, 0.6f, 2.4f), DarkSteel);
        return b.Build("dish mast");
    }

    /// <summary>A dish aerial 5 m across opening along its local −z, with a feed on three struts; turns about z.</summary>
    public static Mesh Dish()
    {
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0f, 0f, 3.2f), 3.6f, 18, 4, White, fromLatitude: -90f, scale: new Vector3(1f, 1f, 0.35f));
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.Tau / 3f;
            b.AddRod(new Vector3(MathF.Cos(a) * 2.6f, MathF.Sin(a) * 2.6f, 2.2f), new Vector3(0f, 0f, -0.6f), 0.05f, 4, Steel);
        }
        b.AddBox(new Vector3(0f, 0f, -0.7f), new Vector3(0.4f, 0.4f, 0.5f), DarkSteel);
        return b.Build("dish");
    }

    /// <summary>A flag on a pole, <paramref name="height"/> tall, the cloth toward +x.</summary>
    public static Mesh Flag(float height, Color cloth, Color stripe)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, height, 0.05f, 6, White);
        b.AddBox(new Vector3(0.75f, height - 0.5f, 0f), new Vector3(1.4f, 0.9f, 0.03f), cloth);
        b.AddBox(new Vector3(0.75f, height - 0.5f, 0f), new Vector3(1.42f, 0.22f, 0.035f), stripe);
        b.AddBox(new Vector3(0.75f, height - 0.05f, 0f), new Vector3(1.5f, 0.04f, 0.04f), White);
        return b.Build("flag");
    }

    /// <summary>Eight corners of a box from <paramref name="min"/> to <paramref name="max"/>, the top face narrowed by the tapers.</summary>
    private static Vector3[] Corners(Vector3 min, Vector3 max, float taperX = 1f, float taperXTop = 1f, float taperZTop = 1f)
    {
        var mid = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        // taperX narrows the back along z as well as the tip (for wings seen from above).
        var c = new Vector3[8];
        c[0] = new(mid.X - h.X, min.Y, min.Z); c[1] = new(mid.X + h.X, min.Y, min.Z);
        c[2] = new(mid.X + h.X * taperX, min.Y, max.Z); c[3] = new(mid.X - h.X * taperX, min.Y, max.Z);
        c[4] = new(mid.X - h.X * taperXTop, max.Y, mid.Z - h.Z * taperZTop); c[5] = new(mid.X + h.X * taperXTop, max.Y, mid.Z - h.Z * taperZTop);
        c[6] = new(mid.X + h.X * taperX * taperXTop, max.Y, mid.Z + h.Z * taperZTop); c[7] = new(mid.X - h.X * taperX * taperXTop, max.Y, mid.Z + h.Z * taperZTop);
        return c;
    }

    private static Color[] Faces(Color top, Color bottom) => new[] { bottom, top, top * 0.9f, top * 0.95f, top * 0.85f, top * 0.85f };

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
