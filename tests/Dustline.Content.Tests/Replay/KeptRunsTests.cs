using Dustline.Content.Replay;
using Dustline.Game.Replay;

namespace Dustline.Content.Tests.Replay;

/// <summary>
/// Run files kept from earlier builds of the game, one per world, driven by the autopilot and a
/// pilot on real tracks. Players keep their best runs for years: a change that makes any of these
/// depart from its recorded poses strands every stored run, so it must fail here first.
/// </summary>
public class KeptRunsTests
{
    public static TheoryData<string> KeptRuns => new()
    {
        "DSTT4-car1.run", // Mesa Climb, truck, 34.93 s
        "ACTT6-car4.run", // Snow Catapult, baja car, 30.60 s
        "MOTT5-car1.run", // Highland Climb, truck, 54.17 s
    };

    [Theory]
    [MemberData(nameof(KeptRuns))]
    public void AKeptRunFile_StillReplaysToItsFinish_PoseForPose(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Replay", "KeptRuns", name));
        Assert.True(RunFileFormat.TryDecode(bytes, out var run, out string problem), problem);

        var result = RunReplayer.Replay(run!, new CourseStage());

        Assert.True(result.Reproduced, $"{name}: {result.Message}");
        Assert.Equal(run!.FinishStep, result.StepsDriven);
    }
}
