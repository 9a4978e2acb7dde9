using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Cameras;
using static Dustline.Game.Tests.Cameras.CameraFixtures;

namespace Dustline.Game.Tests.Cameras;

public class CarCameraTests
{
    private sealed record Rig(GameEngine Engine, SceneObject Car, Transform LookTarget, Camera Camera, CarCamera Chase);

    // The look target is a child point, so the body must be taken from the hierarchy's root.
    private static Rig Build(Vector3 velocity, int ignoreLayers = -1)
    {
        var engine = NewEngine();
        var (car, _) = SpawnCar(engine, Vector3.Zero, velocity);
        var look = engine.CreateObject("LookPoint", car.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var camObj = engine.CreateObject("ChaseCam");
        var camera = AddCamera(camObj);
        var chase = camObj.AddComponent(new CarCamera { target = look.Transform, ignoreLayers = ignoreLayers });
        return new Rig(engine, car, look.Transform, camera, chase);
    }

    private static Vector3 LookPoint(Rig rig) => rig.LookTarget.Position + new Vector3(0f, rig.Chase.height, 0f);

    [Theory]
    [InlineData(0.001f, 55f, 7.5f)]
    [InlineData(35f, 63.5f, 7f)]
    [InlineData(70f, 72f, 6.5f)]
    [InlineData(140f, 72f, 6.5f)]
    public void CarCamera_WidensAndClosesIn_WithSpeed(float speed, float fov, float distance)
    {
        var rig = Build(new Vector3(speed, 0f, 0f));

        rig.Engine.RunFrames(200, Step);

        Assert.Equal(fov, rig.Camera.FieldOfView, 3);
        var p = LookPoint(rig);
        AssertNear(p - new Vector3(distance, 0f, 0f), rig.Camera.Transform.Position);
        AssertNear(Vector3.UnitX, rig.Camera.Transform.Forward);
    }

    public static TheoryData<Vector3, Vector3, float> TravelCases => new()
    {
        // Reversing: the camera trails the travel direction, so it ends up in front of the nose.
        { new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 7.5f - 10f / 70f), 55f + 17f / 7f },
        // Falling straight down: no horizontal travel, so the camera sits on the look point, but the view still widens.
        { new Vector3(0f, -35f, 0f), Vector3.Zero, 63.5f },
        // Climbing: the camera stays level with the look point; the distance uses the full speed.
        { new Vector3(10f, 5f, 0f), new Vector3(-(7.5f - MathF.Sqrt(125f) / 70f), 0f, 0f), 55f + 17f * MathF.Sqrt(125f) / 70f },
    };

    [Theory]
    [MemberData(nameof(TravelCases))]
    public void CarCamera_TrailsTheHorizontalTravelDirection_NotTheFacing(Vector3 velocity, Vector3 offsetFromLookPoint, float fov)
    {
        var rig = Build(velocity);

        rig.Engine.RunFrames(200, Step);

        AssertNear(LookPoint(rig) + offsetFromLookPoint, rig.Camera.Transform.Position);
        Assert.Equal(fov, rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void CarCamera_WithoutABodyOnTheRoot_LeavesTheCameraAlone()
    {
        var engine = NewEngine();
        var target = engine.CreateObject("NoBody");
        var camObj = engine.CreateObject("ChaseCam");
        camObj.Transform.Position = new Vector3(1f, 2f, 3f);
        var camera = AddCamera(camObj);
        camObj.AddComponent(new CarCamera { target = target.Transform });

        engine.RunFrames(10, Step);

        Assert.Equal(new Vector3(1f, 2f, 3f), camObj.Transform.Position);
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void CarCamera_StopsExactlyOnAnObstacle_OnALayerItDoesNotIgnore(int wallLayer, bool blocks)
    {
        // Only layer 8 is seen; a wall on layer 9 is looked through.
        var rig = Build(new Vector3(10f, 0f, 0f), ignoreLayers: ~(1 << 8));
        var wall = rig.Engine.CreateObject("Wall");
        wall.Layer = wallLayer;
        wall.Transform.Position = new Vector3(-4f, 3f, 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(2f, 10f, 10f) });

        rig.Engine.RunFrames(3, Step);

        var p = LookPoint(rig);
        float distance = 7.5f - 10f / 70f;
        var expected = blocks ? new Vector3(-3f, p.Y, p.Z) : p - new Vector3(distance, 0f, 0f);
        AssertNear(expected, rig.Camera.Transform.Position);
    }
}
