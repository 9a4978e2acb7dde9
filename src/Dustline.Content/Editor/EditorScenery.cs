using Dustline.Content.Art;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Scenery;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Editor;

/// <summary>
/// The world's scattered scenery in the editor, kept off the course's road as a race scene keeps
/// it: merged per patch of land, as the world merges it, and after each change of the road only
/// the patches whose items came or went (or whose ground moved under them) are merged again.
/// Looks only: the editor needs no scenery to collide with.
/// </summary>
public sealed class EditorScenery
{
    private readonly World world;
    private readonly IReadOnlyList<SceneryKind> kinds;
    private readonly IReadOnlyList<SceneryItem> items;
    private readonly List<int>[] byPatch;
    private readonly int[] signatures;
    private readonly List<SceneObject>[] shown;
    private readonly bool[] built;
    private readonly SceneObject root;

    public EditorScenery(World world)
    {
        this.world = world;
        kinds = world.Builder.SceneryKinds;
        items = world.Builder.SceneryItems;
        int count = SceneryPlacer.PatchesAcross * SceneryPlacer.PatchesAcross;
        byPatch = new List<int>[count];
        shown = new List<SceneObject>[count];
        signatures = new int[count];
        built = new bool[count];
        for (int p = 0; p < count; p++)
        {
            byPatch[p] = new List<int>();
            shown[p] = new List<SceneObject>();
        }
        for (int i = 0; i < items.Count; i++)
            if (WorldGrid.IsPlayable(items[i].X, items[i].Z, -40f)) byPatch[SceneryPlacer.PatchOf(items[i].X, items[i].Z)].Add(i);
        root = world.Engine.CreateObject("EditorScenery", world.Root.Transform);
    }

    /// <summary>How many patches the last update merged again.</summary>
    public int LastRebuilt { get; private set; }

    /// <summary>Patches further than this from the camera are not drawn, metres: from high over the world a rock is a dot, and a draw.</summary>
    public float ShowWithin = 420f;

    private readonly bool[] hidden = new bool[SceneryPlacer.PatchesAcross * SceneryPlacer.PatchesAcross];

    /// <summary>Shows the patches near <paramref name="camera"/> and hides the rest.</summary>
    public void Cull(System.Numerics.Vector3 camera)
    {
        int across = SceneryPlacer.PatchesAcross;
        float limit = ShowWithin + SceneryPlacer.PatchSize * 0.71f;
        for (int p = 0; p < shown.Length; p++)
        {
            if (shown[p].Count == 0) continue;
            float cx = WorldGrid.Origin.X + (p % across + 0.5f) * SceneryPlacer.PatchSize;
            float cz = WorldGrid.Origin.Z + (p / across + 0.5f) * SceneryPlacer.PatchSize;
            float dx = cx - camera.X, dz = cz - camera.Z, dy = camera.Y - world.HeightAt(cx, cz);
            bool hide = dx * dx + dz * dz + dy * dy > limit * limit;
            if (hide == hidden[p]) continue;
            hidden[p] = hide;
            foreach (var o in shown[p]) o.SetActive(!hide);
        }
    }

    /// <summary>Shows the scenery the plan leaves, on the ground as it is now.</summary>
    public void Update(GroundPlan plan)
    {
        LastRebuilt = 0;
        var field = world.Field;
        for (int p = 0; p < byPatch.Length; p++)
        {
            if (byPatch[p].Count == 0) continue;
            int signature = 17;
            foreach (int i in byPatch[p])
            {
                var item = items[i];
                var kind = kinds[item.Kind];
                bool kept = plan.ClearanceAt(item.X, item.Z) >= kind.Clearance * item.Scale;
                unchecked
                {
                    signature = signature * 31 + (kept ? i + 1 : -i);
                    if (kept) signature = signature * 31 + BitConverter.SingleToInt32Bits(field.SampleHeight(item.X, item.Z));
                }
            }
            if (signature == signatures[p] && built[p]) continue;
            built[p] = true;
            signatures[p] = signature;
            Rebuild(p, plan);
            LastRebuilt++;
        }
    }

    private void Rebuild(int patch, GroundPlan plan)
    {
        foreach (var o in shown[patch]) world.Engine.Destroy(o);
        shown[patch].Clear();
        var builders = new Dictionary<Material, MeshBuilder>();
        foreach (int i in byPatch[patch])
        {
            var item = items[i];
            var kind = kinds[item.Kind];
            if (plan.ClearanceAt(item.X, item.Z) < kind.Clearance * item.Scale) continue;
            if (!builders.TryGetValue(kind.Material, out var b) || b.VertexCount + kind.Mesh.Vertices.Length > Mesh.MaxVertices)
            {
                if (b != null) Flush(patch, kind.Material, b);
                builders[kind.Material] = b = new MeshBuilder();
            }
            b.AddMesh(kind.Mesh, SceneryPlacer.PlaceOf(world.Field, kind, item));
        }
        foreach (var (material, b) in builders) Flush(patch, material, b);
        foreach (var o in shown[patch]) o.SetActive(!hidden[patch]);
    }

    private void Flush(int patch, Material material, MeshBuilder b)
    {
        if (b.VertexCount == 0) return;
        bool shadows = kinds.Any(k => k.Material == material && k.CastShadows);
        var obj = world.Engine.CreateObject($"{material.Name} patch {patch}", root.Transform);
        obj.AddComponent(new MeshRenderer { Mesh = b.Build($"{material.Name} {patch}"), Material = material, CastShadows = shadows });
        shown[patch].Add(obj);
    }
}
