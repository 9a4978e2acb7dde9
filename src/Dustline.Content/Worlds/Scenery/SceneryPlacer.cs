using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds.Scenery;

/// <summary>
/// Puts a world's scattered scenery into a scene: items the scene's roads or clear areas need
/// are left out, the rest stand on the scene's own ground. Their meshes are merged per patch of
/// land and material, so a forest costs a handful of draws and patches out of view are skipped
/// whole; items with a solid part get a static collider each.
/// </summary>
public static class SceneryPlacer
{
    /// <summary>Side of the square patches meshes are merged over, metres.</summary>
    public const float PatchSize = 120f;

    public static int Place(World world, IReadOnlyList<SceneryKind> kinds, IReadOnlyList<SceneryItem> items, GroundPlan plan)
    {
        var engine = world.Engine;
        var root = engine.CreateObject("Scenery", world.Root.Transform);
        var builders = new Dictionary<(int Patch, Material Material), MeshBuilder>();
        var solids = engine.CreateObject("SceneryColliders", root.Transform);
        int placed = 0;
        foreach (var item in items)
        {
            var kind = kinds[item.Kind];
            if (plan.ClearanceAt(item.X, item.Z) < kind.Clearance * item.Scale) continue;
            float y = GroundUnder(world.Field, item.X, item.Z, item.Scale) - kind.Sink * item.Scale;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.Yaw * EulerMath.Deg2Rad);
            var place = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(item.X, y, item.Z);

            (int Patch, Material Material) key = (PatchOf(item.X, item.Z), kind.Material);
            if (!builders.TryGetValue(key, out var b) || b.VertexCount + kind.Mesh.Vertices.Length > Mesh.MaxVertices)
            {
                if (b != null) Flush(engine, root, b, key.Material, kinds, key.Patch);
                b = new MeshBuilder();
                builders[key] = b;
            }
            b.AddMesh(kind.Mesh, place);
            if (kind.Collider != null) AddCollider(engine, solids, kind, world.Surfaces, new Vector3(item.X, y, item.Z), rotation, item.Scale);
            placed++;
        }
        foreach (var ((patch, material), b) in builders) Flush(engine, root, b, material, kinds, patch);
        return placed;
    }

    /// <summary>Patches along each side of the square.</summary>
    public static int PatchesAcross => (int)MathF.Ceiling(WorldGrid.Size / PatchSize);

    /// <summary>The patch a point of the ground falls in.</summary>
    public static int PatchOf(float x, float z)
    {
        int patches = PatchesAcross;
        int px = Math.Clamp((int)((x - WorldGrid.Origin.X) / PatchSize), 0, patches - 1);
        int pz = Math.Clamp((int)((z - WorldGrid.Origin.Z) / PatchSize), 0, patches - 1);
        return pz * patches + px;
    }

    /// <summary>Where an item stands: on the lowest ground under its footprint, sunk as its kind says.</summary>
    public static Matrix4x4 PlaceOf(HeightField field, SceneryKind kind, SceneryItem item)
    {
        float y = GroundUnder(field, item.X, item.Z, item.Scale) - kind.Sink * item.Scale;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.Yaw * EulerMath.Deg2Rad);
        return Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(item.X, y, item.Z);
    }

    /// <summary>The lowest ground under an item's footprint, so it never hangs over a slope.</summary>
    private static float GroundUnder(HeightField field, float x, float z, float scale)
    {
        float r = 0.6f * scale;
        float h = field.SampleHeight(x, z);
        h = MathF.Min(h, field.SampleHeight(x + r, z));
        h = MathF.Min(h, field.SampleHeight(x - r, z));
        h = MathF.Min(h, field.SampleHeight(x, z + r));
        return MathF.Min(h, field.SampleHeight(x, z - r));
    }

    private static void Flush(GameEngine engine, SceneObject root, MeshBuilder b, Material material, IReadOnlyList<SceneryKind> kinds, int patch)
    {
        if (b.VertexCount == 0) return;
        bool shadows = false;
        foreach (var k in kinds) if (k.Material == material && k.CastShadows) shadows = true;
        var obj = engine.CreateObject($"{material.Name} patch {patch}", root.Transform);
        obj.AddComponent(new MeshRenderer { Mesh = b.Build($"{material.Name} {patch}"), Material = material, CastShadows = shadows });
    }

    private static void AddCollider(GameEngine engine, SceneObject parent, SceneryKind kind, WorldSurfaces surfaces, Vector3 at, Quaternion rotation, float scale)
    {
        var obj = engine.CreateObject(kind.Name, parent.Transform);
        obj.Transform.SetPositionAndRotation(at, rotation);
        var material = surfaces.Of(kind.Collider!.Surface);
        switch (kind.Collider)
        {
            case BallCollider s:
                obj.AddComponent(new SphereCollider { Center = s.Centre * scale, Radius = s.Radius * scale, Material = material });
                break;
            case TrunkCollider c:
                obj.AddComponent(new CapsuleCollider { Center = c.Centre * scale, Radius = c.Radius * scale, Height = c.Height * scale, Material = material });
                break;
            case BlockCollider b:
                obj.AddComponent(new BoxCollider { Center = b.Centre * scale, Size = b.Size * scale, Material = material });
                break;
        }
    }
}
