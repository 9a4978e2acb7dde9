using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// The race views: the chase camera fitted to the vehicle, the view button flipping to the hood
// camera and back, and the arrow in the picture of whichever camera draws, pointing the way.
public class RaceViewTests
{
    [Fact]
    public void TheViewKey_FlipsToTheHoodCamera_AndBack_WithTheArrowInFrontOfTheCameraThatDraws()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Arctic, 2), vehicle: 5);
        var keys = new KeyTaps();
        e.InputSource = keys;
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        e.RunFrames(2, RaceEngines.Frame);
        var views = scene.Views;
        Assert.Same(views.Chase, e.Rendering.MainCamera);
        AssertArrowAhead(e, views.Chase);

        keys.Press(Key.V);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.Same(views.Hood, e.Rendering.MainCamera);
        Assert.False(views.Chase.Enabled);
        // The hood camera sits on the car's anchor, in the car.
        var hoodCam = e.Objects.FindWithTag(Tags.HoodCam)!.Transform;
        Assert.True(Vector3.Distance(hoodCam.Position, views.Hood.Transform.Position) < 0.01f);
        AssertArrowAhead(e, views.Hood);

        keys.Press(Key.V);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.Same(views.Chase, e.Rendering.MainCamera);
    }

    [Fact]
    public void TheArrow_TurnsTowardTheNextCheckpoint_AsTheChainOpens()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Desert, 5), vehicle: 2);
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        var mount = e.Objects.FindFirst<ArrowMount>()!;
        var pointer = e.Objects.FindFirst<ArrowPointer>()!;
        var course = scene.Course!;
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            // Stand the car short of the checkpoint: the arrow shows its bearing from the view.
            var (at, facing) = Dustline.Content.Worlds.Courses.CourseBuilder.PoseAt(course.Road, course.Checkpoints[i].Distance - 30f, 1.2f);
            var body = scene.Vehicle!.GetComponent<Dustline.Engine.Physics.RigidBody>()!;
            body.Teleport(at, facing);
            body.Velocity = Vector3.Zero;
            e.RunFrames(30, RaceEngines.Frame);
            Assert.Same(course.Checkpoints[i].Trigger.Transform, pointer.Target);
            var cam = e.Rendering.MainCamera!.Transform;
            var to = course.Checkpoints[i].Trigger.Transform.Position - pointer.Transform.Position;
            float expected = EulerMath.DeltaAngle(EulerMath.Heading(cam.Rotation), MathF.Atan2(to.X, to.Z) * EulerMath.Rad2Deg);
            Assert.InRange(EulerMath.DeltaAngle(expected, mount.Bearing), -2f, 2f);
            Moves.Into(e, scene.Vehicle!, course.Checkpoints[i].Trigger);
        }
        e.RunFrames(2, RaceEngines.Frame);
        // After the last, the finish.
        Assert.Same(course.Finish!.Transform.Find(Dustline.Content.Worlds.Courses.CourseBuilder.FinishArrowTargetName), pointer.Target);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheChaseCamera_StandsFurtherBack_ForABiggerVehicle(int vehicle)
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.FreeRunOf(Region.Desert), vehicle: vehicle);
        e.RunFrames(2, RaceEngines.Frame);
        float scale = MathF.Max(1f, VehicleCatalog.Spec(vehicle).ChaseScale);
        Assert.Equal(RaceCameras.CameraOffset * scale, scene.Views.Chase.Transform.LocalPosition);
        Assert.Equal(RaceCameras.PivotOffset * scale, scene.Views.Pivot.LocalPosition);
    }

    private static void AssertArrowAhead(GameEngine e, Dustline.Engine.Rendering.Camera cam)
    {
        var arrow = e.Objects.Find(DirectionArrow.ArrowName)!.Transform;
        var local = Vector3.Transform(arrow.Position - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        // A few metres ahead, above the middle of the view and inside it.
        Assert.InRange(local.Z, 5f, 7f);
        Assert.True(local.Y > 0f && local.Y < local.Z * MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad) * 0.8f, $"arrow at {local}");
        Assert.InRange(local.X, -0.1f, 0.1f);
    }
}

// A race frame in steady state makes no garbage: the clock, the speedometers, the arrow, the
// checkpoint count, the fuel gauge, the cue watch and the music all reuse what they have.
public class RaceAllocationTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(28)]
    [InlineData(17)]
    public void ARunningRace_AllocatesNothingPerFrame(int buildIndex)
    {
        var (e, _, scene) = RaceEngines.Load(buildIndex, vehicle: 4);
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        // Held on the handbrake, revving: the clock runs, the car stays on ground already built.
        e.Input.SetAxis(InputMapper.Jump, 1f);
        e.Input.SetAxis(InputMapper.Vertical, 0.3f);
        e.RunFrames(120, RaceEngines.Frame);
        // The world's piece is composed on a worker; once it plays, the scene is steady.
        var music = e.Objects.FindFirst<RaceMusic>()!;
        for (int i = 0; i < 4000 && music.Playing is null; i++)
        {
            e.RunFrame(RaceEngines.Frame);
            Thread.Sleep(1);
        }
        e.RunFrames(10, RaceEngines.Frame);

        long allocated = Allocations.Steady(() => e.RunFrames(120, RaceEngines.Frame));
        Assert.Equal(0, allocated);
        Assert.Equal(1f, e.Time.TimeScale);
    }
}
