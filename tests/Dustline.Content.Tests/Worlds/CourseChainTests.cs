/*
 * Checks built track scenes and the chain of gates that leads a car from the start to the finish.
 * The first test reads the state a scene has after three frames: which triggers and blockers are
 * active, how they are tagged and what tag lookups return. The second sends ChainWalk along the
 * route and expects it to take the checkpoints and finish. The last breaks a sound chain in two
 * ways and expects ChainWalk to notice, so that a clean walk in the second test means something.
 */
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
        // The frames run before the log is read, so a warning from the first updates fails the
        // test as well as one from the build.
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
            // A fresh chain has one open trigger, the first; the later ones start inactive, while
            // the blockers all start active.
            Assert.Equal(i == 0, gate.Trigger.ActiveSelf);
            Assert.True(gate.Blocker.ActiveSelf);
            Assert.False(gate.Blocker.GetComponent<BoxCollider>()!.IsTrigger, "a blocker must stop a car");
            Assert.False(gate.Passed.ActiveSelf);
            Assert.True(gate.Distance > c.StartDistance && gate.Distance < c.FinishDistance);
            if (i > 0) Assert.True(gate.Distance > c.Checkpoints[i - 1].Distance, $"checkpoint {i + 1} comes before checkpoint {i}");
        }
        Assert.Equal(Tags.FinishLine, c.Finish!.Tag);
        Assert.False(c.Finish.ActiveSelf);
        // Asked for what follows the last checkpoint, index Count - 1, the chain answers with the
        // finish.
        Assert.Same(c.Finish, c.NextTrigger(c.Checkpoints.Count - 1));

        // What the race components look up is there to be found.
        Assert.Same(c.Checkpoints[0].Trigger, e.Objects.FindWithTag(Tags.Checkpoint));
        // The finish exists and carries this tag, but it is inactive, so the lookup must not
        // return it.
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
        // The copy lets the swap below change the order given to the walk without touching the
        // scene's own list. The blocker case moves the scene's object itself.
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
        // Either sign counts: a reported problem, or a walk that ends short of the finish.
        Assert.True(walk.Problem != null || !walk.Finished);
    }
}
