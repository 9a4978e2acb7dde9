using System.Numerics;
using Dustline.Content.Replay;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Tests.Vehicles;

// Every copy of a vehicle (the garage's, a race's, its ghost) draws the same meshes, made once:
// a scene that builds a car makes no mesh another scene already made, and the GPU holds one copy.
public class VehicleMeshSharingTests
{
    private static List<Mesh> Meshes(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Select(r => r.Mesh!).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void TwoCopiesOfAVehicle_AndItsGhost_ShareTheirMeshes(int number)
    {
        var spec = VehicleCatalog.Spec(number);
        var first = new GameEngine();
        var a = Meshes(VehicleCatalog.Template(number).Instantiate(first, Vector3.Zero, Quaternion.Identity));
        var second = new GameEngine();
        var b = Meshes(VehicleCatalog.Template(number).Instantiate(second, new Vector3(5f, 0f, 0f), Quaternion.Identity));

        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i], b[i]);
        // Each part is its own mesh: a car draws its four hubs, arms and shocks, each made from its vehicle's figures.
        Assert.True(a.Distinct().Count() > a.Count / 2);

        var ghost = Meshes(GhostModel.Build(second, spec).Root);
        Assert.Contains(VehicleMeshes.Body(spec).Parts[0].Mesh, ghost);
        Assert.All(ghost, m => Assert.Contains(m, a));
    }

    [Fact]
    public void MadeAheadOnAWorker_IsWhatTheCarThenUses()
    {
        var spec = VehicleCatalog.Spec(6);
        VehicleMeshes.Prepare(new[] { spec }).Wait();
        var body = VehicleMeshes.Body(spec);
        var car = Meshes(VehicleCatalog.Template(6).Instantiate(new GameEngine(), Vector3.Zero, Quaternion.Identity));
        Assert.All(body.Parts, p => Assert.Contains(p.Mesh, car));
        Assert.Contains(VehicleMeshes.Driver(spec), car);
        Assert.Contains(VehicleMeshes.FrontWheel(spec), car);
    }
}
