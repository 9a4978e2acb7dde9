using System.Numerics;
using Dustline.Content.Editor;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.State;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Editor;

/// <summary>The editor's scene loaded headless, with the editor that runs it.</summary>
public sealed record EditorRun(GameEngine Engine, TrackEditor Editor, LogCapture Log)
{
    public static EditorRun Open(Region region = Region.Desert, EditorSession? session = null, PrefStore? prefs = null)
    {
        var table = new SceneTable();
        int index = GameScenes.TrackEditorOf(region);
        table.Add(index, GameScenes.NameOf(index), e => EditorScene.Build(e, WorldScenes.Library, region));
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        var capture = new LogCapture(log);
        var engine = new GameEngine(prefs ?? PrefStore.InMemory(), table, log);
        if (session != null) PlayerTracks.For(engine).EditorState = session;
        Assert.True(engine.Start(index));
        engine.RunFrames(2);
        var editor = engine.Objects.FindFirst<TrackEditor>()!;
        return new EditorRun(engine, editor, capture);
    }

    /// <summary>Runs frames until the course on the screen is the session's, checked (its ground is made on a worker, so this waits in real time too).</summary>
    public void Settle()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Editor.UpToDate && clock.Elapsed.TotalSeconds < 60)
        {
            Engine.RunFrames(1);
            if (!Editor.UpToDate) Thread.Sleep(1);
        }
        Assert.True(Editor.UpToDate, "the editor never caught up with its course");
        Engine.RunFrames(1);
    }
}

public class EditorSceneTests(ITestOutputHelper output)
{
    // The course check's verdict is told by a mark as well as a colour, and takes the colour-blind
    // palette as soon as the setting asks for it.
    [Fact]
    public void CourseVerdict_CarriesAMark_AndFollowsTheColourVisionSetting()
    {
        var run = EditorRun.Open(session: new EditorSession(Region.Desert, "twenty.track", Dustline.Sandbox.EditorSandbox.TwentyCheckpoints(Region.Desert), isNew: true));
        run.Settle();
        var status = run.Editor.Panel.Status;
        Assert.NotEmpty(run.Editor.Faults);
        Assert.StartsWith("! ", status.Content);
        Assert.Equal(Dustline.Content.Ui.UiTheme.Danger, status.Color);

        run.Engine.Prefs.SetInt(Dustline.Game.Settings.DisplaySettings.ColourVisionKey, Dustline.Game.Settings.DisplaySettings.RedGreenSafe);
        run.Engine.RunFrames(2);
        Assert.Equal(Dustline.Game.Settings.SignalPalette.Of(Dustline.Game.Settings.Signal.Behind, true).Colour, status.Color);
    }

    // A new track opens with nothing to fix in every world, wherever its free run starts facing.
    [Theory]
    [InlineData(Region.Desert)]
    [InlineData(Region.Arctic)]
    [InlineData(Region.Moon)]
    public void NewTrack_OfEveryWorld_OpensWithNothingToFix(Region region)
    {
        var run = EditorRun.Open(region);
        run.Settle();
        Assert.True(run.Editor.Faults.Count == 0, string.Join("; ", run.Editor.Faults));
    }

    [Fact]
    public void NewTrack_OpensLaidAndChecked_AndAnAddedCheckpointIsLaidAfterItsRebuild()
    {
        var run = EditorRun.Open();
        var editor = run.Editor;
        run.Settle();
        Assert.True(editor.Faults.Count == 0, string.Join("; ", editor.Faults));
        Assert.Equal(3, editor.Course!.Checkpoints.Count);

        var before = editor.Session.Course;
        var at = before.Route[4] + new Vector2(120f, 60f);
        editor.Place(at);
        Assert.Equal(4, editor.Session.Course.Checkpoints.Length);
        run.Settle();
        output.WriteLine(string.Join("\n", editor.Faults.Select(f => f.Message)));
        Assert.Equal(4, editor.Course!.Checkpoints.Count);
        Assert.Equal(1 + 4 + 1 + editor.Session.Course.Features.Length + CourseDraft.Bends(editor.Session.Course).Count + editor.Faults.Count, editor.BadgeCount);
    }

    // The checks run in the editor on its own laid course, whose solids the physics never takes in.
    [Fact]
    public void RampUnderTheStart_IsAFault_ShownAtTheStart()
    {
        var run = EditorRun.Open();
        var editor = run.Editor;
        run.Settle();
        var start = CourseDraft.PositionOf(editor.Session.Course, CourseDraft.PathOf(editor.Session.Course), Handle.Start);
        editor.ChooseTool(EditorTool.Ramp);
        editor.Place(start + CourseDraft.Direction(CourseDraft.Gates(editor.Session.Course, CourseDraft.PathOf(editor.Session.Course))[0].Heading) * 2f);
        run.Settle();
        var fault = editor.Faults.FirstOrDefault(f => f.Format == "The start is under the ground");
        Assert.True(fault != null, string.Join("; ", editor.Faults));
        Assert.True(Vector2.Distance(new Vector2(fault!.At.X, fault.At.Z), start) < 15f);

        editor.Undo();
        run.Settle();
        Assert.Empty(editor.Faults);
    }

    // A gamepad alone can move the view, place and delete: the cursor is the middle of the view.
    [Fact]
    public void Gamepad_MovesTheView_PlacesAtTheCursor_AndDeletes()
    {
        var run = EditorRun.Open();
        var editor = run.Editor;
        var input = run.Engine.Input;
        run.Settle();
        float before = editor.View.View.Focus.X;
        input.Gamepad = new Dustline.Engine.Input.GamepadState { Connected = true, LeftX = 1f };
        run.Engine.RunFrames(30);
        Assert.True(editor.View.View.Focus.X > before + 50f, $"the view went from {before} to {editor.View.View.Focus.X}");

        void Press(Dustline.Engine.Input.GamepadButtons b)
        {
            input.Gamepad = new Dustline.Engine.Input.GamepadState { Connected = true, Buttons = b };
            run.Engine.RunFrames(1);
            input.Gamepad = new Dustline.Engine.Input.GamepadState { Connected = true };
            run.Engine.RunFrames(1);
        }
        editor.ChooseTool(EditorTool.Checkpoint);
        Press(Dustline.Engine.Input.GamepadButtons.South);
        Assert.Equal(4, editor.Session.Course.Checkpoints.Length);
        Assert.Equal(HandleKind.Checkpoint, editor.Session.Selected!.Value.Kind);
        Press(Dustline.Engine.Input.GamepadButtons.West);
        Assert.Equal(3, editor.Session.Course.Checkpoints.Length);
        run.Settle();
        Assert.Empty(editor.Faults);
    }

    // Saved, found in the tracks folder again and opened, the track is the same course.
    [Fact]
    public void SavedTrack_ReadsBack_AndOpensAgainAsTheSameCourse()
    {
        var prefs = PrefStore.InMemory();
        var run = EditorRun.Open(prefs: prefs);
        var editor = run.Editor;
        run.Settle();
        editor.ChooseTool(EditorTool.Boost);
        editor.Place(editor.Session.Course.Route[7]);
        run.Settle();
        Assert.True(editor.Save());
        var folder = PlayerTracks.For(run.Engine).Folder;
        var found = Assert.Single(folder.Of(Region.Desert));
        Assert.Equal(CourseHash.Of(editor.Session.Course), found.Hash);
        Assert.Single(found.Description.Features.OfType<Boost>());

        var again = EditorRun.Open(session: EditorScene.Edit(found));
        again.Settle();
        Assert.Equal(found.Hash, CourseHash.Of(again.Editor.Session.Course));
        Assert.False(again.Editor.Session.Dirty);
        Assert.Single(again.Editor.Course!.Boosts);
    }
}

[Collection(Races.AloneCollection.Name)]
public class EditorAllocationTests
{
    // The editor is looked at for long stretches between edits: those frames make no garbage.
    [Fact]
    public void EditorBetweenEdits_AllocatesNothingPerFrame()
    {
        var run = EditorRun.Open(session: new EditorSession(Region.Desert, "twenty.track", Dustline.Sandbox.EditorSandbox.TwentyCheckpoints(Region.Desert), isNew: true));
        run.Settle();
        run.Engine.RunFrames(60);
        Assert.Equal(0, Allocations.Steady(() => run.Engine.RunFrames(300)));
    }

    // The editor takes the ground's collider away; the world's loose crates must not fall out of
    // the world through it (they vanished from view, and their fall made garbage on the way).
    [Fact]
    public void EditorScene_KeepsTheWorldsLooseProps_WhereTheyStand()
    {
        var run = EditorRun.Open(session: new EditorSession(Region.Desert, "twenty.track", Dustline.Sandbox.EditorSandbox.TwentyCheckpoints(Region.Desert), isNew: true));
        run.Settle();
        var bodies = new List<Dustline.Engine.Physics.RigidBody>();
        run.Engine.Objects.FindAll(bodies);
        Assert.NotEmpty(bodies);
        var before = bodies.Select(b => b.Transform.Position).ToArray();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        run.Engine.RunFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        for (int i = 0; i < bodies.Count; i++)
            Assert.True(Vector3.Distance(before[i], bodies[i].Transform.Position) < 0.01f, $"{bodies[i].Object.Name} moved from {before[i]} to {bodies[i].Transform.Position}");
    }
}
