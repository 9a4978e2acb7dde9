using System.Numerics;
using Dustline.Game.State;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Drive;

public class SmoothViewTests
{
    // Physics steps at 50 Hz under 60 Hz frames: the car and the chase view must still move on
    // every drawn frame, or the player sees a judder.
    [Fact]
    public void ChaseView_AndCar_MoveOnEveryFrame_AtSixtyFramesASecond()
    {
        var h = DriveHarness.Load(TestDriveScene.FlatStrip);
        h.Settle();
        h.SetInput(1f);
        h.Run(3f);
        var camera = h.Engine.Rendering.MainCamera!.Transform;
        var rig = h.Engine.Objects.FindWithTag(Tags.MainCamRig)!;
        Assert.True(camera.IsChildOf(rig.Transform));

        int stillCar = 0, stillView = 0;
        var lastCar = h.Position;
        var lastView = camera.Position;
        for (int i = 0; i < 120; i++)
        {
            h.Engine.RunFrame(1f / 60f);
            if (Vector3.Distance(h.Position, lastCar) < 1e-4f) stillCar++;
            if (Vector3.Distance(camera.Position, lastView) < 1e-4f) stillView++;
            lastCar = h.Position;
            lastView = camera.Position;
        }

        Assert.True(h.Speed > 10f);
        Assert.Equal(0, stillCar);
        Assert.Equal(0, stillView);
    }
}
