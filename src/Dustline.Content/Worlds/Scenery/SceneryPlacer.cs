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

    /// <summary>One thing a layout puts in a scene, in order: a merged patch of meshes, or an item's solid part.</summary>
    public readonly record struct Piece(Mesh? Patch, Material? Material, bool CastShadows, SceneryKind? Kind, Vector3 At, Quaternion Rotation, float Scale);

    /// <summary>
    /// Where a world's scenery goes on a given ground, with its merged meshes: what a scene of it
    /// builds. It depends on nothing of the scene's but its ground and plan, so scenes on the same
    /// ground share one, meshes and all; and a layout on other ground takes from it every merged
    /// mesh whose items stand exactly where they stood (all but the patches a course runs through).
    /// </summary>
    public sealed record Layout(IReadOnlyList<Piece> Pieces, int Placed)
    {
        // What went into each merged mesh, so another layout can tell the same one when it makes it.
        internal Dictionary<string, List<(List<(int Kind, Matrix4x4 Place)> Parts, Mesh Mesh)>> Made { get; } = new();

        internal Mesh? Find(string name, List<(int Kind, Matrix4x4 Place)> parts)
        {
            if (!Made.TryGetValue(name, out var candidates)) return null;
            foreach (var (made, mesh) in candidates)
                if (made.SequenceEqual(parts)) return mesh;
            return null;
        }
    }

    public static int Place(World world, IReadOnlyList<SceneryKind> kinds, IReadOnlyList<SceneryItem> items, GroundPlan plan, Layout? reuse = null) =>
        Place(world, Lay(world.Field, kinds, items, plan, reuse));

    /// <summary>Puts a layout into a scene: the patches to draw and a static collider for each solid item.</summary>
    public static int Place(World world, Layout layout)
    {
        var engine = world.Engine;
        var root = engine.CreateObject("Scenery", world.Root.Transform);
        var solids = engine.CreateObject("SceneryColliders", root.Transform);
        foreach (var piece in layout.Pieces)
        {
            if (piece.Patch is { } mesh)
            {
                var obj = engine.CreateObject(PatchName(mesh), root.Transform);
                obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = piece.Material!, CastShadows = piece.CastShadows });
            }
            else AddCollider(engine, solids, piece.Kind!, world.Surfaces, piece.At, piece.Rotation, piece.Scale);
        }
        return layout.Placed;
    }

    /// <summary>
    /// Lays the items out on <paramref name="field"/>: items the plan's roads or clear areas need
    /// are left out, the rest stand on the ground, their meshes merged per patch of land and
    /// material so a forest costs a handful of draws and patches out of view are skipped whole; a
    /// merged mesh <paramref name="reuse"/> already made of the same items is taken from it. Any
    /// thread may lay out; nothing of an engine is touched.
    /// </summary>
    public static Layout Lay(HeightField field, IReadOnlyList<SceneryKind> kinds, IReadOnlyList<SceneryItem> items, GroundPlan plan, Layout? reuse = null)
    {
        var batches = new Dictionary<(int Patch, Material Material), Batch>();
        var pieces = new List<Piece>();
        var layout = new Layout(pieces, 0);
        int placed = 0;
        foreach (var item in items)
        {
            var kind = kinds[item.Kind];
            if (plan.ClearanceAt(item.X, item.Z) < kind.Clearance * item.Scale) continue;
            float y = GroundUnder(field, item.X, item.Z, item.Scale) - kind.Sink * item.Scale;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.Yaw * EulerMath.Deg2Rad);
            var place = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(item.X, y, item.Z);

            (int Patch, Material Material) key = (PatchOf(item.X, item.Z), kind.Material);
            if (!batches.TryGetValue(key, out var b) || b.Vertices + kind.Mesh.Vertices.Length > Mesh.MaxVertices)
            {
                if (b != null) Flush(layout, b, key.Material, kinds, key.Patch, reuse);
                b = new Batch();
                batches[key] = b;
            }
            b.Parts.Add((item.Kind, place));
            b.Vertices += kind.Mesh.Vertices.Length;
            if (kind.Collider != null) pieces.Add(new Piece(null, null, false, kind, new Vector3(item.X, y, item.Z), rotation, item.Scale));
            placed++;
        }
        foreach (var ((patch, material), b) in batches) Flush(layout, b, material, kinds, patch, reuse);
        return layout with { Placed = placed };
    }

    /// <summary>The items of one merged mesh, in the order they go into it.</summary>
    private sealed class Batch
    {
        public readonly List<(int Kind, Matrix4x4 Place)> Parts = new();
        public int Vertices;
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

    private static void Flush(Layout layout, Batch b, Material material, IReadOnlyList<SceneryKind> kinds, int patch, Layout? reuse)
    {
        if (b.Vertices == 0) return;
        bool shadows = false;
        foreach (var k in kinds) if (k.Material == material && k.CastShadows) shadows = true;
        string name = $"{material.Name} {patch}";
        var mesh = reuse?.Find(name, b.Parts);
        if (mesh is null)
        {
            var builder = new MeshBuilder();
            foreach (var (kind, place) in b.Parts) builder.AddMesh(kinds[kind].Mesh, place);
            mesh = builder.Build(name);
        }
        if (!layout.Made.TryGetValue(name, out var made)) layout.Made[name] = made = new();
        made.Add((b.Parts, mesh));
        ((List<Piece>)layout.Pieces).Add(new Piece(mesh, material, shadows, null, default, default, 0f));
    }

    // The patch's object is named as it always was: "MATERIAL patch N".
    private static string PatchName(Mesh mesh)
    {
        int space = mesh.Name.LastIndexOf(' ');
        return mesh.Name[..space] + " patch" + mesh.Name[space..];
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
