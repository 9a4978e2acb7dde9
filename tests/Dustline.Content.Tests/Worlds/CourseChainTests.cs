using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

// Every track's checkpoint chain as the course builder lays it: complete, in order along the
// route, reachable one section at a time, and ending at the finish.
public class CourseChainTests
{
    [Theory]
    [MemberData(nameof(WorldScenes.TrackCases), MemberType = typeof(WorldScenes))]
    public void Track_BuildsHeadless_WithACompleteChainOfTaggedObjects(int buildIndex)
    {
        var scene = WorldScenes.Track(buildIndex);
        scene.Engine.RunFrames(3);
        Assert.True(scene.Log.Count(LogLevel.Warning) + scene.Log.Count(LogLevel.Error) == 0, WorldScenes.Problems(scene.Log));
        var c = scene.Content;
        var track = (TrackDescription)c.Description;
        var e = scene.Engine;

        Assert.Equal(track.Checkpoints.Length, c.Checkpoints.Count);
        Assert.True(c.Checkpoints.Count >= 3);
        for (int i = 0; i < c.Checkpoints.Count; i++)
        {
            var gate = c.Checkpoints[i];
            Assert.Equal(Tags.Checkpoint, gate.Trigger.Tag);
            Assert.True(gate.Trigger.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(i == 0, gate.Trigger.ActiveSelf);
            Assert.True(gate.Blocker.ActiveSelf);
            Assert.False(gate.Blocker.GetComponent<BoxCollider>()!.IsTrigger, "a blocker must stop a car");
            Assert.False(gate.Passed.ActiveSelf);
            Assert.True(gate.Distance > c.StartDistance && gate.Distance < c.FinishDistance);
            if (i > 0) Assert.True(gate.Distance > c.Checkpoints[i - 1].Distance, $"checkpoint {i + 1} comes before checkpoint {i}");
        }
        Assert.Equal(Tags.FinishLine, c.Finish!.Tag);
        Assert.False(c.Finish.ActiveSelf);
        Assert.Same(c.Finish, c.NextTrigger(c.Checkpoints.Count - 1));

        // What the race components look up is there to be found.
        Assert.Same(c.Checkpoints[0].Trigger, e.Objects.FindWithTag(Tags.Checkpoint));
        Assert.Null(e.Objects.FindWithTag(Tags.FinishLine));
        Assert.Same(c.LevelData, e.Objects.Find(ObjectNames.LevelData));
        Assert.Same(c.North, e.Objects.FindWithTag(Tags.North));
        Assert.Same(c.DefaultSpawn, e.Objects.FindWithTag(Tags.DefaultSpawn));
        Assert.Equal(c.Start.Transform.Position, c.DefaultSpawn.Transform.Position);
        bool kicks = track.Features.OfType<WallKick>().Any();
        Assert.Equal(kicks, e.Objects.FindWithTag(Tags.WallKickTarget) != null);
        Assert.Equal(track.Features.OfType<Boost>().Count(), c.Boosts.Count);
    }

    [Theory]
    [MemberData(nameof(WorldScenes.TrackCases), MemberType = typeof(WorldScenes))]
    public void Track_DrivenAlongItsRoute_TakesEveryCheckpointInOrderAndFinishes(int buildIndex)
    {
        var c = WorldScenes.Track(buildIndex).Content;
        var walk = ChainWalk.Along(c);
        Assert.True(walk.Problem is null, walk.Problem);
        Assert.Equal(c.Checkpoints.Count, walk.Taken);
        Assert.True(walk.Finished);
    }

    // A chain whose blocker stands on its own section stops the car before the checkpoint that
    // would open it; one whose checkpoints are out of order leaves the next one unreachable.
    [Theory]
    [InlineData("blocker before its checkpoint")]
    [InlineData("checkpoints swapped")]
    public void ChainWalk_CatchesABrokenChain(string fault)
    {
        var c = WorldScenes.Track(GameScenes.TrackIndex(Region.Desert, 7)).Content;
        var gates = c.Checkpoints.ToList();
        if (fault == "blocker before its checkpoint")
        {
            var (p, r) = CourseBuilder.PoseAt(c.Road, gates[1].Distance - 20f);
            gates[1].Blocker.Transform.SetPositionAndRotation(p, r);
        }
        else
        {
            (gates[1], gates[2]) = (gates[2], gates[1]);
        }
        var walk = ChainWalk.Along(c, gates);
        Assert.True(walk.Problem != null || !walk.Finished);
    }
}

/// <summary>
/// Walks a course's centre line from its start the way a car would, keeping the chain's own
/// rules: only the next checkpoint is there to take; taking it removes its blocker and puts up
/// the next trigger; the finish counts once the last is taken.
/// </summary>
public sealed record ChainWalk(int Taken, bool Finished, string? Problem)
{
    public static ChainWalk Along(BuiltCourse c, IReadOnlyList<CheckpointGate>? gates = null)
    {
        gates ??= c.Checkpoints;
        var up = new HashSet<SceneObject>(gates.Select(g => g.Blocker));
        int next = 0;
        for (float s = c.StartDistance + CourseBuilder.StartRollIn; s < c.FinishDistance + 20f; s += 0.5f)
        {
            // The car's body, a little above the road, and a car's half size round it.
            var p = c.Road.CentreAt(s) + Vector3.UnitY * 0.8f;
            foreach (var blocker in up)
                if (Inside(blocker, p, new Vector3(1f, 0.4f, 2f)))
                    return new ChainWalk(next, false, $"ran into {blocker.Name} at {s:F0} m with {next} of {gates.Count} checkpoints taken");
            if (next < gates.Count)
            {
                if (!Inside(gates[next].Trigger, p, Vector3.Zero)) continue;
                up.Remove(gates[next].Blocker);
                next++;
            }
            else if (Inside(c.Finish!, p, Vector3.Zero))
            {
                return new ChainWalk(next, true, null);
            }
        }
        return new ChainWalk(next, false, next < gates.Count ? $"never reached checkpoint {next + 1}" : "never reached the finish");
    }

    /// <summary>True when a point lies inside an object's box collider, grown by <paramref name="margin"/> each way.</summary>
    public static bool Inside(SceneObject obj, Vector3 point, Vector3 margin)
    {
        var box = obj.GetComponent<BoxCollider>()!;
        var local = obj.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size / 2f + margin;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
