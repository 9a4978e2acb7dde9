/*
 * Checks the scene components that feed the renderer: cameras, terrain, particle emitters and
 * meshes. They are attached to objects in a fresh engine, and the tests then ask the engine's
 * rendering registry which camera or terrain counts, or the component itself for projections,
 * heights and particle counts. Being enabled, being active and order of creation decide what the
 * registry returns. No image is drawn; the results are compared as numbers.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Engine.Tests.Rendering;

public class RenderComponentTests
{
    private static Camera AddCamera(GameEngine engine, string name, float depth, string? tag = null)
    {
        var obj = engine.CreateObject(name);
        if (tag != null) obj.Tag = tag;
        return obj.AddComponent(new Camera { Depth = depth });
    }

    [Fact]
    public void Registry_OrdersCamerasByDepth_AndDropsDisabledOnes()
    {
        var engine = new GameEngine();
        var a = AddCamera(engine, "a", 5);
        var b = AddCamera(engine, "b", -1);
        var c = AddCamera(engine, "c", 5);
        var list = new List<Camera>();
        engine.Rendering.GetCamerasByDepth(list);
        // Lowest depth comes first. The two cameras at depth 5 keep the order in which they were
        // created, so a stands before c.
        Assert.Equal(new[] { b, a, c }, list);

        // Two ways of dropping out are covered: disabling the component and deactivating its
        // object.
        a.Enabled = false;
        c.Object.SetActive(false);
        engine.Rendering.GetCamerasByDepth(list);
        Assert.Equal(new[] { b }, list);
        c.Object.SetActive(true);
        engine.Destroy(b.Object);
        // The frame lets the destruction finish before the list is read again. Camera a is still
        // disabled, so only the reactivated c remains.
        engine.RunFrame(1f / 60f);
        engine.Rendering.GetCamerasByDepth(list);
        Assert.Equal(new[] { c }, list);
    }

    [Fact]
    public void MainCamera_IsTheFirstEnabledTaggedOne()
    {
        var engine = new GameEngine();
        // Created first but without the tag, so it must not be picked as the main camera.
        AddCamera(engine, "overlay", 1);
        var main1 = AddCamera(engine, "main1", 0, Camera.MainCameraTag);
        var main2 = AddCamera(engine, "main2", 0, Camera.MainCameraTag);
        Assert.Same(main1, engine.Rendering.MainCamera);
        main1.Enabled = false;
        Assert.Same(main2, engine.Rendering.MainCamera);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_ScreenPointToRay_PassesThroughTheWorldPointShownThere(bool orthographic)
    {
        var engine = new GameEngine();
        engine.Screen.ReportSize(1000, 500);
        var cam = AddCamera(engine, "cam", 0);
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 8f;
        cam.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(3, 4, -10);
        // Turning about all three axes makes a wrong rotation order or a flipped sign show up,
        // which a level camera could hide.
        cam.Transform.Rotation = EulerMath.FromEuler(20, 35, 10);

        var world = new Vector3(5, 1, 12);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        var along = Vector3.Dot(toPoint, ray.Direction);
        // What is left after projecting the point onto the ray is its distance from the ray, so
        // the point may lie at any depth along it.
        Assert.True((ray.Origin + ray.Direction * along - world).Length() < 1e-3f);
        // The way back works because the screen point keeps the depth in its third component.
        Assert.True((cam.ScreenToWorldPoint(screen) - world).Length() < 1e-3f);
    }

    [Fact]
    public void Camera_CentreOfItsRect_LooksStraightAhead_AndYGrowsUpward()
    {
        var engine = new GameEngine();
        engine.Screen.ReportSize(800, 600);
        var cam = AddCamera(engine, "cam", 0);
        cam.Rect = new Vector4(0.5f, 0f, 0.5f, 1f); // right half
        Assert.Equal(400, cam.PixelWidth);
        Assert.Equal(400f / 600f, cam.Aspect, 5);
        // The right half spans x from 400 to 800, so its centre is (600, 300): screen points are
        // measured in the whole window, not in the camera's rectangle.
        var ray = cam.ScreenPointToRay(new Vector2(600, 300));
        Assert.True((ray.Direction - Vector3.UnitZ).Length() < 1e-5f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 300f);
    }

    [Fact]
    public void TerrainDetail_WritesTheActiveTerrain_AndIsSkippedWithoutOne()
    {
        var engine = new GameEngine();
        engine.TerrainDetail.PixelError = 18f; // no terrain yet: nothing to take it
        var field = new HeightField(3, 3, 1f, new float[9]);
        var first = engine.CreateObject("t1").AddComponent(new Terrain { Data = field });
        var second = engine.CreateObject("t2").AddComponent(new Terrain { Data = field });
        // Still the default of 5: the 18 set earlier was dropped and not kept for the first
        // terrain to appear.
        Assert.Equal(5f, first.PixelError);
        engine.TerrainDetail.PixelError = 6f;
        engine.TerrainDetail.BaseMapDistance = 300f;
        Assert.Equal((6f, 300f), (first.PixelError, first.BaseMapDistance));
        // Only the active terrain takes the setting; the second becomes active once the first is
        // disabled.
        Assert.Equal(5f, second.PixelError);
        first.Enabled = false;
        Assert.Same(second, engine.Rendering.ActiveTerrain);
    }

    [Fact]
    public void Terrain_SampleHeight_FollowsTheCellTriangles()
    {
        // Heights 0 except the far corner of the only cell, 4.
        var field = new HeightField(2, 2, 10f, new[] { 0f, 0f, 0f, 4f }, new Vector3(100, 1, 200));
        var engine = new GameEngine();
        var t = engine.CreateObject("t").AddComponent(new Terrain { Data = field });
        // Half way along both axes the height is 4 · 0.5 = 2, and the field's origin adds 1,
        // giving 3. The y of the query point plays no part.
        Assert.Equal(1f + 4f * 0.5f, t.SampleHeight(new Vector3(105, 0, 205)), 4); // on the diagonal
        Assert.Equal(1f + 4f * 0.2f, t.SampleHeight(new Vector3(110, 0, 202)), 4); // x edge
        Assert.Equal(5f, t.SampleHeight(new Vector3(999, 0, 999)), 4);            // clamped to the edge
        // The size holds the height range alone; the origin's 1 m is not in it.
        Assert.Equal(new Vector3(10, 4, 10), t.Size);
    }

    [Fact]
    public void ParticleEmitter_RateFollowsGameTime_AndTheQualityScale()
    {
        var engine = new GameEngine();
        // The quality level scales emission, so it is fixed first. Level 1 emits the full rate.
        engine.RenderSettings.SetQualityLevel(1);
        var e = engine.CreateObject("dust").AddComponent(new ParticleEmitter { EmissionRate = 30f, Lifetime = 100f, MaxParticles = 1000 });
        engine.RunFrames(60);
        // One second at 30 per second. Rounding in the summed frame times may leave the last
        // particle just short of due, hence 29 or 30.
        Assert.InRange(e.ParticleCount, 29, 30);

        engine.Time.TimeScale = 0f;
        engine.RunFrames(60);
        Assert.InRange(e.ParticleCount, 29, 30);

        engine.Time.TimeScale = 1f;
        engine.RenderSettings.SetQualityLevel(0); // half the particles
        // Particles live 100 s here, so without clearing, the 30 from before would be counted with
        // the new ones.
        e.Clear();
        engine.RunFrames(60);
        Assert.InRange(e.ParticleCount, 14, 15);
    }

    [Fact]
    public void ParticleEmitter_CapAndLifetime_BoundTheLiveCount()
    {
        var engine = new GameEngine();
        engine.RenderSettings.SetQualityLevel(1);
        // The rate times the lifetime asks for 1000 · 0.1 = 100 live particles, twice the cap, so
        // the cap is what limits the count.
        var e = engine.CreateObject("dust").AddComponent(new ParticleEmitter { EmissionRate = 1000f, MaxParticles = 50, Lifetime = 0.1f });
        engine.RunFrames(30);
        Assert.InRange(e.ParticleCount, 1, 50);
        e.Emitting = false;
        // Half a second is five lifetimes, so the particles left over have all expired.
        engine.RunFrames(30);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Mesh_ValidateAndNormals_CatchBadArraysAndFaceClockwiseFronts()
    {
        var m = new Mesh("quad")
        {
            // Seen from -z (a camera looking along +z), these wind clockwise.
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) },
            Indices = new[] { 0, 1, 2 },
        };
        m.RecalculateNormals();
        // The edges from the first corner are (0, 1, 0) and (1, 1, 0); their cross product is (0,
        // 0, -1), towards the viewer.
        Assert.Equal(-Vector3.UnitZ, m.Normals![0]);
        m.Validate();
        // Three vertices allow indices 0 to 2, so 3 points past the end.
        m.Indices = new[] { 0, 1, 3 };
        Assert.Throws<InvalidOperationException>(m.Validate);
        // Two indices do not make a whole triangle.
        m.Indices = new[] { 0, 1 };
        Assert.Throws<InvalidOperationException>(m.Validate);
    }
}
