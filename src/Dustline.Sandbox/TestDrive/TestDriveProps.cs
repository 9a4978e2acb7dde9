using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// What the test scene's features look like. Every solid feature gets a mesh the size of its
/// collider on the collider's own object, so what is drawn is what the car meets: concrete slabs
/// on pillars for the slopes and the kicker, a sheet of ice, a striped barrier for the wall. The
/// pickups' glowing parts hang under their triggers and vanish with them when taken.
/// </summary>
internal sealed class TestDriveProps
{
    private readonly GameEngine engine;
    private readonly Material concrete;
    private readonly Material kerb;
    private readonly Material steel;
    private readonly Material paint;

    public TestDriveProps(GameEngine engine)
    {
        this.engine = engine;
        concrete = new Material("concrete") { MainTexture = TrackTextures.Concrete(), TextureScale = new Vector2(0.25f, 0.25f), Specular = 0.05f };
        kerb = new Material("kerb") { MainTexture = TrackTextures.HazardStripes(), TextureScale = new Vector2(0.5f, 0.5f), Specular = 0.1f };
        steel = new Material("steel") { Specular = 0.3f };
        paint = new Material("post paint") { Specular = 0.2f };
    }

    public void Build()
    {
        Slab("Slope15", withPillars: true);
        Slab("Slope15Plateau", withPillars: true);
        Slab("Slope25", withPillars: true);
        Slab("Slope25Plateau", withPillars: true);
        Slab("Ramp", withPillars: true);
        Ice();
        BoostGate();
        Wall();
        Checkpoint();
        KickTarget();
        LanePosts(TestDriveScene.FlatStrip.Position.X, -480f, 480f, 25f, 7f, "StraightPosts");
        LanePosts(TestDriveScene.BoostPickupPosition.X, -470f, 440f, 50f, 6f, "BoostLanePosts");
        Stones();
    }

    /// <summary>A concrete slab drawn on its collider's box, kerbs along its long edges, pillars down to the ground.</summary>
    private void Slab(string name, bool withPillars)
    {
        var obj = engine.Objects.Find(name);
        var box = obj?.GetComponent<BoxCollider>();
        if (obj is null || box is null) return;
        var size = box.Size;
        obj.AddComponent(new MeshRenderer { Mesh = Shapes.Box(size), Material = concrete });

        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * (size.X / 2f - 0.2f), size.Y / 2f + 0.02f, 0f), new Vector3(0.4f, 0.06f, size.Z), Color.White);
        var kerbs = engine.CreateObject(name + "Kerbs", obj.Transform);
        kerbs.AddComponent(new MeshRenderer { Mesh = b.Build(name + " kerbs"), Material = kerb });

        if (!withPillars) return;
        // Pillars at the slab's corners and every 8 m along it, from the ground up to its underside.
        var t = obj.Transform;
        var pillars = new MeshBuilder();
        int rows = Math.Max(2, (int)MathF.Ceiling(size.Z / 8f) + 1);
        for (int r = 0; r < rows; r++)
        {
            float along = -size.Z / 2f + 0.6f + (size.Z - 1.2f) * r / (rows - 1);
            for (int side = -1; side <= 1; side += 2)
            {
                var under = t.TransformPoint(new Vector3(side * (size.X / 2f - 0.7f), -size.Y / 2f, along));
                if (under.Y < 0.3f) continue;
                pillars.AddBox(new Vector3(under.X, under.Y / 2f - 0.1f, under.Z), new Vector3(0.8f, under.Y + 0.2f, 0.8f), new Color(0.85f, 0.85f, 0.85f));
            }
        }
        if (pillars.VertexCount == 0) return;
        var p = engine.CreateObject(name + "Pillars");
        p.AddComponent(new MeshRenderer { Mesh = pillars.Build(name + " pillars"), Material = concrete });
    }

    /// <summary>The ice sheet, a few centimetres proud of the flat so it never flickers into the ground.</summary>
    private void Ice()
    {
        const float thickness = 0.06f, top = 0.035f;
        var ice = engine.CreateObject("IceSurface");
        ice.Transform.Position = new Vector3(TestDriveScene.IceCentre.X, top - thickness / 2f, TestDriveScene.IceCentre.Z);
        var material = new Material("ice") { MainTexture = TrackTextures.Ice(), TextureScale = new Vector2(1f / 20f, 1f / 20f), Specular = 0.6f };
        ice.AddComponent(new MeshRenderer { Mesh = Shapes.Box(new Vector3(TestDriveScene.IceSize, thickness, TestDriveScene.IceSize)), Material = material, CastShadows = false });
    }

    /// <summary>A steel arch over the boost lane with a glowing chevron screen and arrows painted on the approach.</summary>
    private void BoostGate()
    {
        var trigger = engine.Objects.Find("BoostPickup");
        var box = trigger?.GetComponent<BoxCollider>();
        if (trigger is null || box is null) return;
        var at = trigger.Transform.Position;
        var size = box.Size;
        var glowColor = new Color(0.25f, 0.85f, 1f);

        var frame = new MeshBuilder();
        float postX = size.X / 2f + 0.45f, height = size.Y + 1.2f;
        for (int side = -1; side <= 1; side += 2)
            frame.AddBox(new Vector3(side * postX, height / 2f, 0f), new Vector3(0.6f, height, 0.7f), new Color(0.22f, 0.23f, 0.26f));
        frame.AddBox(new Vector3(0f, height + 0.25f, 0f), new Vector3(2f * postX + 0.6f, 0.5f, 0.7f), new Color(0.22f, 0.23f, 0.26f));
        var arch = engine.CreateObject("BoostGate");
        arch.Transform.Position = new Vector3(at.X, 0f, at.Z);
        arch.AddComponent(new MeshRenderer { Mesh = frame.Build("boost arch"), Material = steel });

        // Glowing strips on the inner faces of the posts.
        var strips = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            strips.AddBox(new Vector3(side * (postX - 0.31f), height / 2f, 0f), new Vector3(0.04f, height - 0.4f, 0.3f), Color.White);
        var stripObj = engine.CreateObject("BoostGateStrips", arch.Transform);
        stripObj.AddComponent(new MeshRenderer { Mesh = strips.Build("boost strips"), Material = new Material("boost strip") { Color = glowColor, Emission = glowColor * 0.9f, Lit = false }, CastShadows = false });

        // The screen across the opening is the pickup itself: it goes when the car takes it.
        var glow = new Material("boost glow") { MainTexture = TrackTextures.Chevrons(), Color = glowColor.WithAlpha(0.8f), Blend = BlendMode.Additive, Lit = false, DoubleSided = true, TextureScale = new Vector2(0.25f, 0.33f) };
        var screen = engine.CreateObject("BoostScreen", trigger.Transform);
        screen.Transform.LocalPosition = new Vector3(0f, (size.Y + 0.4f) / 2f - at.Y, 0f);
        screen.AddComponent(new MeshRenderer { Mesh = Panel(size.X, size.Y + 0.4f), Material = glow, CastShadows = false });

        // Arrows on the ground leading in.
        var arrows = engine.CreateObject("BoostArrows");
        arrows.Transform.Position = new Vector3(at.X, 0.03f, at.Z - 14f);
        arrows.Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f);
        var arrowMaterial = glow.Clone("boost arrows");
        arrowMaterial.Color = glowColor.WithAlpha(0.55f);
        arrowMaterial.TextureScale = new Vector2(1f / 6f, 1f / 6f);
        arrows.AddComponent(new MeshRenderer { Mesh = Panel(6f, 18f), Material = arrowMaterial, CastShadows = false });
    }

    /// <summary>The wall trigger drawn as a striped barrier block of its own size.</summary>
    private void Wall()
    {
        var wall = engine.Objects.Find("Wall");
        var box = wall?.GetComponent<BoxCollider>();
        if (wall is null || box is null) return;
        wall.AddComponent(new MeshRenderer { Mesh = Shapes.Box(box.Size), Material = kerb });
        // A concrete footing so it stands on something.
        var foot = engine.CreateObject("WallFooting", wall.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -box.Size.Y / 2f + 0.2f, 0f);
        foot.AddComponent(new MeshRenderer { Mesh = Shapes.Box(new Vector3(box.Size.X + 0.6f, 0.4f, box.Size.Z + 0.8f)), Material = concrete });
    }

    /// <summary>Two posts carry a chequered banner and a green light curtain; banner and curtain go when the checkpoint is taken.</summary>
    private void Checkpoint()
    {
        var trigger = engine.Objects.Find("Checkpoint");
        var box = trigger?.GetComponent<BoxCollider>();
        if (trigger is null || box is null) return;
        var at = trigger.Transform.Position;
        var size = box.Size;
        float postX = size.X / 2f + 0.3f, height = size.Y + 2f;

        var posts = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            posts.AddBox(new Vector3(side * postX, height / 2f, 0f), new Vector3(0.35f, height, 0.35f), new Color(0.9f, 0.9f, 0.88f));
            posts.AddBox(new Vector3(side * postX, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.8f), new Color(0.3f, 0.3f, 0.32f));
        }
        var gate = engine.CreateObject("CheckpointPosts");
        gate.Transform.Position = new Vector3(at.X, 0f, at.Z);
        gate.AddComponent(new MeshRenderer { Mesh = posts.Build("checkpoint posts"), Material = paint });

        var banner = engine.CreateObject("CheckpointBanner", trigger.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, height - 0.6f - at.Y, 0f);
        var bannerMaterial = new Material("chequer") { MainTexture = TrackTextures.Chequer(), TextureScale = new Vector2(0.5f, 0.5f), Specular = 0.05f };
        banner.AddComponent(new MeshRenderer { Mesh = Shapes.Box(new Vector3(2f * postX, 1f, 0.12f)), Material = bannerMaterial });

        var curtain = engine.CreateObject("CheckpointCurtain", trigger.Transform);
        curtain.Transform.LocalPosition = new Vector3(0f, -at.Y + (height - 1.1f) / 2f, 0f);
        var curtainMaterial = new Material("checkpoint light") { Color = new Color(0.3f, 1f, 0.45f, 0.22f), Blend = BlendMode.Additive, Lit = false, DoubleSided = true };
        curtain.AddComponent(new MeshRenderer { Mesh = Panel(size.X, height - 1.1f), Material = curtainMaterial, CastShadows = false });
    }

    /// <summary>A red flag pole where a wall kick throws the car.</summary>
    private void KickTarget()
    {
        var target = engine.Objects.Find("WallKickTarget");
        if (target is null) return;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 2.5f, 0f), new Vector3(0.15f, 5f, 0.15f), new Color(0.85f, 0.85f, 0.85f));
        b.AddBox(new Vector3(0.6f, 4.5f, 0f), new Vector3(1.1f, 0.7f, 0.04f), new Color(0.85f, 0.12f, 0.08f));
        var pole = engine.CreateObject("KickTargetFlag");
        var p = target.Transform.Position;
        pole.Transform.Position = new Vector3(p.X, 0f, p.Z);
        pole.AddComponent(new MeshRenderer { Mesh = b.Build("kick target flag"), Material = paint });
    }

    /// <summary>White marker posts with red reflectors on both sides of a lane, one mesh for the lot.</summary>
    private void LanePosts(float laneX, float fromZ, float toZ, float spacing, float halfGap, string name)
    {
        var b = new MeshBuilder();
        for (float z = fromZ; z <= toZ; z += spacing)
            for (int side = -1; side <= 1; side += 2)
            {
                float x = laneX + side * halfGap;
                b.AddBox(new Vector3(x, 0.5f, z), new Vector3(0.14f, 1f, 0.14f), new Color(0.92f, 0.92f, 0.9f));
                b.AddBox(new Vector3(x, 0.85f, z), new Vector3(0.16f, 0.14f, 0.16f), new Color(0.85f, 0.1f, 0.06f));
            }
        var posts = engine.CreateObject(name);
        posts.AddComponent(new MeshRenderer { Mesh = b.Build(name), Material = paint, CastShadows = false });
    }

    /// <summary>
    /// Loose stones half sunk into the rough country, low enough that a wheel would roll over
    /// them, so they need no colliders. Merged into one mesh per patch of ground, so they cost a
    /// handful of draws and the patches out of view are skipped whole.
    /// </summary>
    private void Stones()
    {
        const int count = 90, cellsX = 3, cellsZ = 4;
        const float fromX = 70f, toX = 490f, fromZ = -480f, toZ = 480f;
        var field = engine.Objects.Find("Ground")?.GetComponent<TerrainCollider>()?.Field;
        if (field is null) return;
        var noise = new Noise(41);
        var shapes = new Mesh[3];
        for (int k = 0; k < shapes.Length; k++) shapes[k] = Shapes.Rock(1f, 50 + k);
        var cells = new MeshBuilder[cellsX * cellsZ];
        for (int i = 0; i < cells.Length; i++) cells[i] = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            float x = fromX + noise.Hash(i, 1) * (toX - fromX), z = fromZ + noise.Hash(i, 2) * (toZ - fromZ);
            float s = 0.35f + noise.Hash(i, 3) * 0.35f;
            var place = Matrix4x4.CreateScale(s, s * 0.8f, s)
                        * Matrix4x4.CreateRotationY(noise.Hash(i, 4) * MathF.Tau)
                        * Matrix4x4.CreateTranslation(x, field.SampleHeight(x, z) - s * 0.45f, z);
            int cx = Math.Min(cellsX - 1, (int)((x - fromX) / (toX - fromX) * cellsX));
            int cz = Math.Min(cellsZ - 1, (int)((z - fromZ) / (toZ - fromZ) * cellsZ));
            Append(cells[cz * cellsX + cx], shapes[i % shapes.Length], place);
        }
        var material = new Material("stone") { Specular = 0.05f };
        var parent = engine.CreateObject("Stones");
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i].VertexCount == 0) continue;
            var patch = engine.CreateObject("StonePatch" + i, parent.Transform);
            // Shadows of stones this small would not show at the shadow map's texel size.
            patch.AddComponent(new MeshRenderer { Mesh = cells[i].Build("stones " + i), Material = material, CastShadows = false });
        }
    }

    /// <summary>Copies a mesh into a builder, moved by <paramref name="place"/> (no mirroring, so windings keep).</summary>
    private static void Append(MeshBuilder b, Mesh mesh, Matrix4x4 place)
    {
        int first = b.VertexCount;
        var moved = new Vector3[mesh.Vertices.Length];
        for (int v = 0; v < moved.Length; v++)
        {
            moved[v] = Vector3.Transform(mesh.Vertices[v], place);
            var n = mesh.Normals is { } normals ? Vector3.Normalize(Vector3.TransformNormal(normals[v], place)) : Vector3.UnitY;
            b.AddVertex(moved[v], n, mesh.Uvs?[v] ?? Vector2.Zero, mesh.Colors?[v] ?? Color.White);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(moved[idx[t + 1]] - moved[idx[t]], moved[idx[t + 2]] - moved[idx[t]]);
            b.AddTriangle(first + idx[t], first + idx[t + 1], first + idx[t + 2], face);
        }
    }

    /// <summary>A flat panel in the local x–y plane, centred on the origin, uv in metres.</summary>
    private static Mesh Panel(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width / 2f, h = height / 2f;
        b.AddQuad(new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f), -Vector3.UnitZ, Color.White);
        return b.Build("panel");
    }
}
