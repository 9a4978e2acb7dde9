/*
 * Checks how recorded poses become the pose shown between two physics steps. ShownPose(n, t)
 * blends pose n - 1 towards pose n by t and clamps at both ends of the run, while CarPose.Blend
 * turns wheel angles through the 360° seam.
 */
using System.Numerics;
using Dustline.Game.Replay;

namespace Dustline.Game.Tests.Replay;

public class GhostPoseTests
{
    [Fact]
    public void ShownPose_BetweenTwoSteps_IsBlendedAsTheEngineBlendsACar()
    {
        var run = SyntheticRuns.Make(new[] { 1f }, 2f);
        var a = run.Poses[9];
        var b = run.Poses[10];
        // Ten steps driven and the frame a quarter into the eleventh: the car shows pose 9 a quarter of the way to pose 10.
        var shown = run.ShownPose(10, 0.25f);
        Assert.Equal(Vector3.Lerp(a.Position, b.Position, 0.25f), shown.Position);
        Assert.Equal(Quaternion.Slerp(a.Rotation, b.Rotation, 0.25f), shown.Rotation);
        Assert.Equal(a.Steer + (b.Steer - a.Steer) * 0.25f, shown.Steer);

        Assert.Equal(run.Poses[0], run.ShownPose(0, 0.7f));
        Assert.Equal(run.Poses[0], run.ShownPose(-3, 0.5f));
        Assert.Equal(run.Poses[^1], run.ShownPose(run.Poses.Length + 40, 0.5f));
        // A fraction of 1 gives the later pose exactly, where the next step's blend begins.
        Assert.Equal(b, run.ShownPose(10, 1f));
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(90f, 180f, 0.5f, 135f)]
    public void WheelSpin_BlendsTheShortWayRound(float from, float to, float t, float expected)
    {
        // A default Quaternion is all zeros, which is no rotation to blend.
        var a = new CarPose { Rotation = Quaternion.Identity };
        var b = new CarPose { Rotation = Quaternion.Identity };
        a.Spin[2] = from;
        b.Spin[2] = to;
        Assert.Equal(expected, CarPose.Blend(a, b, t).Spin[2], 3);
    }
}
