using System.Globalization;
using Dustline.Content.Menus;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Game.Editor;
using Dustline.Game.State;

namespace Dustline.Content.Editor;

/// <summary>
/// The track editor's scenes (42 Desert, 43 Arctic, 44 Moon): the world's own terrain, with the
/// course being edited carved, painted and laid on it, a camera that looks down from above or
/// flies free, the editor's screen, and the editor itself. It edits the session the player's
/// tracks hold (a test drive comes back to it), or a new track when there is none.
/// </summary>
public static class EditorScene
{
    public const string CameraName = "EditorCamera";

    public static void Register(SceneTable table, WorldLibrary library)
    {
        foreach (var region in WorldLibrary.Regions)
        {
            var r = region;
            int index = GameScenes.TrackEditorOf(r);
            if (table.Contains(index)) table.SetBuilder(index, e => Build(e, library, r));
        }
    }

    public static TrackEditor Build(GameEngine engine, WorldLibrary library, Region region)
    {
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        var tracks = PlayerTracks.For(engine);
        tracks.Library ??= library;
        if (tracks.EditorState is not EditorSession session || session.Region != region)
        {
            session = NewTrack(engine, region);
            tracks.EditorState = session;
        }

        var world = library.For(region).Build(engine);
        // The editor keeps the scenery off the road itself, as the road moves.
        if (world.Root.Transform.Find("Scenery") is { } placed) engine.DestroyImmediate(placed.Object);
        // Nothing drives in the editor: the ground's collider, remade for every carve, would only
        // cost time. The checks read the ground's heights themselves.
        if (world.Ground.GetComponent<Dustline.Engine.Physics.TerrainCollider>() is { } collider) engine.Destroy(collider);
        // With no ground to stand on, the world's loose props would fall out of it: they hold still.
        var bodies = new List<Dustline.Engine.Physics.RigidBody>();
        engine.Objects.FindAll(bodies);
        foreach (var body in bodies) body.IsKinematic = true;
        var ground = new EditorGround(world);
        var scenery = new EditorScenery(world);

        var cameraObject = engine.CreateObject(CameraName);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.5f, FarClip = 3000f });
        var view = cameraObject.AddComponent(new EditorCamera { Ground = world.HeightAt });
        var panel = new EditorPanel(engine, WorldTexts.Name(region));
        Races.RaceSound.Music(engine, region);

        var holder = engine.CreateObject("TrackEditor");
        return holder.AddComponent(new TrackEditor
        {
            Session = session,
            World = world,
            Ground = ground,
            Scenery = scenery,
            View = view,
            Camera = camera,
            Panel = panel,
        });
    }

    /// <summary>A new track of a world: a short straight course where the world's free run starts, named after how many tracks the world has.</summary>
    public static EditorSession NewTrack(GameEngine engine, Region region)
    {
        var folder = PlayerTracks.For(engine).Folder;
        int count = folder.Of(region).Count + 1;
        string name = string.Format(CultureInfo.InvariantCulture, MenuKit.Tr("My track {0}"), count);
        var spawn = TrackCatalog.FreeRun(region);
        var ground = (PlayerTracks.For(engine).Library ??= new WorldLibrary()).For(region).BaseGround;
        float heading = CourseDraft.GentleHeading(spawn.Spawn, spawn.Heading, ground.SampleHeight);
        var course = CourseDraft.NewTrack(region, name, spawn.Spawn, heading);
        return new EditorSession(region, folder.FreeFileName(name), course, isNew: true);
    }

    /// <summary>One of the player's tracks, to edit in its own file.</summary>
    public static EditorSession Edit(PlayerTrack track) => new(track.Region, track.FileName, track.Description, isNew: false);

    /// <summary>A copy of one of the game's tracks, a new track of the player's in a file of its own.</summary>
    public static EditorSession Copy(GameEngine engine, TrackDescription builtIn)
    {
        var folder = PlayerTracks.For(engine).Folder;
        string name = TrackFile.CleanName(string.Format(CultureInfo.InvariantCulture, MenuKit.Tr("{0} (copy)"), MenuKit.Tr(builtIn.Name)));
        var course = builtIn with { Number = 0, Name = name, Targets = default };
        return new EditorSession(builtIn.Region, folder.FreeFileName(name), course, isNew: true);
    }
}
