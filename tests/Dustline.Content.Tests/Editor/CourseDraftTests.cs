using System.Numerics;
using Dustline.Content.Editor;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.Editor;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Editor;

// The editor's edits of a course: the road goes through the gates the way they face, and
// everything else along the road stays where it was on the ground.
public class CourseDraftTests
{
    // Where the editor starts a new Desert track: the free run's spawn, facing its way.
    private static readonly TrackDescription Fresh = CourseDraft.NewTrack(Region.Desert, "Test", TrackCatalog.FreeRun(Region.Desert).Spawn, TrackCatalog.FreeRun(Region.Desert).Heading);

    private static RoutePath PathOf(TrackDescription d) => CourseDraft.PathOf(d);

    private static Vector2 Gate(TrackDescription d, Handle h) => CourseDraft.PositionOf(d, PathOf(d), h);

    /// <summary>How far the road passes from a point.</summary>
    private static float Away(TrackDescription d, Vector2 p) => PathOf(d).Nearest(p).Away;

    [Fact]
    public void NewTrack_PassesTheCourseChecks_WithEveryGateOwningItsWaypoints()
    {
        var road = CourseBuilder.PlanRoad(WorldScenes.Library.For(Region.Desert), Fresh).Road;
        Assert.Empty(CourseCheck.Plan(road, Fresh));
        var gates = CourseDraft.Gates(Fresh, PathOf(Fresh));
        Assert.Equal(5, gates.Count);
        Assert.All(gates, g => Assert.True(g.Guided));
        Assert.All(gates, g => Assert.InRange(g.Heading, TrackCatalog.FreeRun(Region.Desert).Heading - 0.1f, TrackCatalog.FreeRun(Region.Desert).Heading + 0.1f));
        Assert.Empty(CourseDraft.Bends(Fresh));
        // The finish line stands on the finish gate.
        Assert.True(Vector2.Distance(PathOf(Fresh).PointAt(CourseBuilder.FinishDistanceOf(PathOf(Fresh), Fresh)), gates[^1].Position) < 0.2f);
    }

    [Fact]
    public void MovingAndTurningAGate_TakesTheRoadThroughIt_TheWayItFaces()
    {
        var cp2 = new Handle(HandleKind.Checkpoint, 1);
        var to = Gate(Fresh, cp2) + new Vector2(30f, 80f);
        var moved = CourseDraft.Move(Fresh, cp2, to, out var now, out var refusal);
        Assert.True(moved != null, refusal);
        Assert.Equal(cp2, now);
        Assert.True(Vector2.Distance(to, Gate(moved!, cp2)) < 1e-3f);
        Assert.True(Away(moved!, to) < 0.05f);
        // The other gates stay put.
        Assert.Equal(Gate(Fresh, new Handle(HandleKind.Checkpoint, 0)), Gate(moved!, new Handle(HandleKind.Checkpoint, 0)));
        Assert.Equal(Gate(Fresh, Handle.Finish), Gate(moved!, Handle.Finish));

        var turned = CourseDraft.Turn(moved!, cp2, 45f, out _, out refusal)!;
        Assert.True(turned != null, refusal);
        var path = PathOf(turned);
        float at = path.DistanceAt(turned.Checkpoints[1]);
        // The road comes into a gate's guide points round a bend, so the line it is laid along turns a few degrees short of the gate's.
        Assert.InRange(path.HeadingAt(at), 39f, 51f);
        // The checkpoint the course builder lays faces the same way.
        Assert.True(Vector2.Distance(path.PointAt(at), to) < 0.05f);
    }

    [Fact]
    public void AddingACheckpoint_OffTheRoad_TakesTheRoadThere_AfterThePickedOne_AndRenumbers()
    {
        var cp1 = new Handle(HandleKind.Checkpoint, 0);
        var p = Gate(Fresh, cp1) + new Vector2(60f, 120f);
        var added = CourseDraft.AddCheckpoint(Fresh, p, cp1, out var handle, out var refusal);
        Assert.True(added != null, refusal);
        Assert.Equal(4, added!.Checkpoints.Length);
        Assert.Equal(new Handle(HandleKind.Checkpoint, 1), handle);
        Assert.True(Away(added, p) < 0.05f);
        Assert.True(Vector2.Distance(p, Gate(added, handle)) < 1e-3f);
        // In driving order along the road.
        var path = PathOf(added);
        var along = added.Checkpoints.Select(path.DistanceAt).ToArray();
        Assert.Equal(along.OrderBy(x => x), along);
        // The old second checkpoint is now the third, where it was.
        Assert.Equal(Gate(Fresh, new Handle(HandleKind.Checkpoint, 1)), Gate(added, new Handle(HandleKind.Checkpoint, 2)));
    }

    [Fact]
    public void AddingOnTheRoad_LeavesTheRoadWhereItWas()
    {
        var path = PathOf(Fresh);
        var onRoad = path.PointAt(path.DistanceAt(5.5f)) + new Vector2(0f, 3f);
        foreach (var add in new Func<TrackDescription?>[]
        {
            () => CourseDraft.AddCheckpoint(Fresh, onRoad, null, out _, out _),
            () => CourseDraft.AddBend(Fresh, onRoad, null, out _, out _),
        })
        {
            var next = add()!;
            Assert.NotNull(next);
            var after = PathOf(next);
            for (float s = 0f; s < path.Length; s += 5f) Assert.True(after.Nearest(path.PointAt(s)).Away < 0.3f, $"the road moved at {s} m");
        }
    }

    // A feature stays on the same ground when the waypoints around it come and go.
    [Fact]
    public void FeaturesAndTheStart_StayOnTheirGround_AsWaypointsAreAddedAndRemoved()
    {
        var withRamp = CourseDraft.AddFeature(Fresh, FeatureTool.Ramp, Gate(Fresh, new Handle(HandleKind.Checkpoint, 2)) + new Vector2(60f, 0f), out var ramp, out _)!;
        var rampAt = Gate(withRamp, ramp);
        var startAt = Gate(withRamp, Handle.Start);
        var bent = CourseDraft.AddBend(withRamp, Gate(withRamp, new Handle(HandleKind.Checkpoint, 0)) + new Vector2(40f, 30f), new Handle(HandleKind.Checkpoint, 0), out var bend, out _)!;
        Assert.True(Vector2.Distance(rampAt, Gate(bent, ramp)) < 1.5f);
        Assert.Equal(startAt, Gate(bent, Handle.Start));
        var straight = CourseDraft.Delete(bent, bend, out _)!;
        Assert.True(Vector2.Distance(rampAt, Gate(straight, ramp)) < 1.5f);
        var fewer = CourseDraft.Delete(straight, new Handle(HandleKind.Checkpoint, 1), out _)!;
        Assert.Equal(2, fewer.Checkpoints.Length);
        Assert.True(Vector2.Distance(rampAt, Gate(fewer, ramp)) < 1.5f);
        Assert.Equal(Fresh.Route.Length - 3, fewer.Route.Length);
    }

    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "the start", Handle.Start, "A track needs its start: move it instead" },
        new object[] { "the finish", Handle.Finish, "An open track needs its finish: move it, or make the track a loop" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Deleting_TheStartOrFinish_IsRefusedWithAReason(string what, Handle h, string reason)
    {
        Assert.Null(CourseDraft.Delete(Fresh, h, out var refusal));
        Assert.Equal(reason, refusal);
        _ = what;
    }

    [Fact]
    public void LastCheckpoint_CannotBeDeleted()
    {
        var one = CourseDraft.Delete(CourseDraft.Delete(Fresh, new Handle(HandleKind.Checkpoint, 2), out _)!, new Handle(HandleKind.Checkpoint, 1), out _)!;
        Assert.Single(one.Checkpoints);
        Assert.Null(CourseDraft.Delete(one, new Handle(HandleKind.Checkpoint, 0), out var refusal));
        Assert.Equal("A track needs at least one checkpoint", refusal);
    }

    // A copy of a built-in track keeps its route exactly until a gate of it is moved.
    [Fact]
    public void BuiltInCopy_GainsGateWaypointsOnlyWhenAGateIsMoved()
    {
        var dune = TrackCatalog.TrackAt(6)! with { Number = 0 };
        Assert.All(CourseDraft.Gates(dune, PathOf(dune)), g => Assert.False(g.Guided));
        // Every waypoint is a bend point but those a gate stands on: the gate's badge is their handle.
        var underGates = dune.Checkpoints.Append(dune.StartAt).Where(p => p == MathF.Round(p)).Select(p => (int)p % dune.Route.Length).ToHashSet();
        Assert.NotEmpty(underGates);
        Assert.Equal(dune.Route.Length - underGates.Count, CourseDraft.Bends(dune).Count);
        Assert.DoesNotContain(CourseDraft.Bends(dune), underGates.Contains);

        // The start of this loop stands on waypoint 0; checkpoint 1 between two waypoints.
        var startTo = Gate(dune, Handle.Start) + new Vector2(5f, 5f);
        var started = CourseDraft.Move(dune, Handle.Start, startTo, out _, out var refusal);
        Assert.True(started != null, refusal);
        Assert.True(Away(started!, startTo) < 0.05f);
        var cpTo = Gate(dune, new Handle(HandleKind.Checkpoint, 0)) + new Vector2(-20f, 0f);
        var moved = CourseDraft.Move(started!, new Handle(HandleKind.Checkpoint, 0), cpTo, out var now, out refusal);
        Assert.True(moved != null, refusal);
        Assert.True(CourseDraft.Gates(moved!, PathOf(moved!)).First(g => g.Handle == now).Guided);
        Assert.Equal(dune.Checkpoints.Length, moved!.Checkpoints.Length);
        // Later checkpoints stay on their ground.
        for (int i = 1; i < dune.Checkpoints.Length; i++)
            Assert.True(Vector2.Distance(Gate(dune, new Handle(HandleKind.Checkpoint, i)), Gate(moved, new Handle(HandleKind.Checkpoint, i))) < 2f, $"checkpoint {i + 1} moved");
    }

    [Fact]
    public void Loop_OpensAndCloses_KeepingItsGates()
    {
        var loop = CourseDraft.SetLoop(Fresh, true);
        Assert.True(loop.Loop);
        Assert.Equal(Fresh.Route.Length - 3, loop.Route.Length);
        Assert.Equal(3, loop.Checkpoints.Length);
        var open = CourseDraft.SetLoop(loop, false);
        Assert.False(open.Loop);
        Assert.True(CourseDraft.Gates(open, PathOf(open))[^1].Guided);
        Assert.Equal(3, open.Checkpoints.Length);
    }

    // Undo puts back exactly what an edit changed, for as many steps as the history holds.
    [Fact]
    public void History_UndoesAndRedoesMoreThanAHundredSteps()
    {
        var session = new EditorSession(Region.Desert, "t.track", Fresh, isNew: true);
        var states = new List<TrackDescription> { session.Course };
        for (int i = 0; i < 120; i++)
        {
            var h = new Handle(HandleKind.Checkpoint, i % 3);
            var next = CourseDraft.Move(session.Course, h, Gate(session.Course, h) + new Vector2(0f, i % 2 == 0 ? 1f : -1f), out _, out _)!;
            session.Apply("Move", next, h);
            states.Add(session.Course);
        }
        for (int i = 119; i >= 0; i--)
        {
            Assert.True(session.Undo());
            Assert.Same(states[i], session.Course);
        }
        Assert.False(session.Undo());
        for (int i = 1; i <= 120; i++)
        {
            Assert.True(session.Redo());
            Assert.Same(states[i], session.Course);
        }
        Assert.False(session.Redo());

        // A new edit after undoing drops what was undone.
        session.Undo();
        session.Apply("Loop", CourseDraft.SetLoop(session.Course, true), null);
        Assert.False(session.History.CanRedo);
    }

    [Fact]
    public void History_KeepsItsCapacity_ForgettingTheOldest()
    {
        var history = new EditHistory<int>(100);
        for (int i = 0; i < 150; i++) history.Push("step", i, i + 1);
        Assert.Equal(100, history.UndoCount);
        EditStep<int>? last = null;
        while (history.Undo() is { } step) last = step;
        Assert.Equal(50, last!.Before);
    }

    // Targets set on a course stay with it only while it is that course.
    [Fact]
    public void SavedTrack_KeepsItsTargets_OnlyWhileItsCourseIsUnchanged()
    {
        var validated = Fresh with { Targets = new MedalTargets(60f, 40f, 35f) };
        var session = new EditorSession(Region.Desert, "t.track", validated, isNew: false);
        Assert.True(session.Track.HasTargets);
        session.Apply("Rename", session.Course with { Name = "Other" }, null);
        Assert.True(session.Track.HasTargets);
        var moved = CourseDraft.Move(session.Course, Handle.Finish, Gate(session.Course, Handle.Finish) + new Vector2(0f, 20f), out _, out _)!;
        session.Apply("Move", moved, null);
        Assert.False(session.Track.HasTargets);
        session.Undo();
        Assert.True(session.Track.HasTargets);
    }
}
