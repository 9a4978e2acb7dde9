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

    /// <summary>Runs frames until the course on the screen is the session's, checked.</summary>
    public void Settle()
    {
        Assert.True(Engine.RunUntil(() => Editor.UpToDate, 600), "the editor never caught up with its course");
        Engine.RunFrames(1);
    }
}

public class EditorSceneTests(ITestOutputHelper output)
{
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
}
