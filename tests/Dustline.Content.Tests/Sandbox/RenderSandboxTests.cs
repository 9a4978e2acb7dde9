/*
 * Starts sandbox scenes by name on a headless engine, runs some frames, then reads the engine's
 * rendering state and objects. Load builds a new scene table and engine for each call, so no test
 * sees the frames or particles of another. It also asserts the start, so a scene that fails to
 * start stops the test there.
 */
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Sandbox;

namespace Dustline.Content.Tests.Sandbox;

public class RenderSandboxTests
{
    private static GameEngine Load(string name)
    {
        var table = new SceneTable();
        RenderSandbox.Register(table);
        var engine = new GameEngine(scenes: table);
        Assert.True(engine.Start(RenderSandbox.IndexOf(name)));
        return engine;
    }

    [Theory]
    [InlineData("rest")]
    [InlineData("drive")]
    [InlineData("side")]
    [InlineData("hood")]
    [InlineData("ortho")]
    [InlineData("night")]
    [InlineData("mirror")]
    public void Sandbox_BuildsHeadless_WithAMainCameraSunAndTerrain(string name)
    {
        var engine = Load(name);
        engine.RunFrames(5);
        Assert.NotNull(engine.Rendering.MainCamera);
        Assert.NotNull(engine.Rendering.Sun);
        Assert.NotNull(engine.Rendering.ActiveTerrain);
        Assert.True(engine.Rendering.MeshRenderers.Count > 20);
        // Every mesh must be uploadable as it is.
        foreach (var r in engine.Rendering.MeshRenderers) r.Mesh!.Validate();
    }

    [Fact]
    public void Drive_RaisesDustBehindTheRearWheels()
    {
        var engine = Load("drive");
        engine.RunFrames(60);
        int dust = engine.Rendering.Emitters.Sum(e => e.ParticleCount);
        Assert.InRange(dust, 20, 400);
        var car = engine.Objects.Find("SandboxBuggy")!.Transform;
        // The dot product is the particle's distance ahead of the car's position along its
        // heading: 2 m behind gives -2 and passes, 1.5 m ahead fails.
        foreach (var e in engine.Rendering.Emitters)
            foreach (var p in e.Particles.ToArray())
                Assert.True(Vector3Dot(p.Position - car.Position, car.Forward) < 1f, "dust ahead of the car");
    }

    // Dust, the driver and the cameras run every frame; a steady frame must not allocate.
    [Fact]
    public void Drive_SteadyHeadlessFrames_AllocateNothing()
    {
        var engine = Load("drive");
        engine.RunFrames(400); // emitters reach their cap, lists their size
        long allocated = Allocations.Steady(() => engine.RunFrames(300));
        // The limit covers the whole stretch: 1024 bytes over 300 frames is under 4 a frame, so
        // even one small object made each frame would exceed it.
        Assert.True(allocated < 1024, $"300 frames allocated {allocated} bytes");
    }

    private static float Vector3Dot(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Dot(a, b);
}
