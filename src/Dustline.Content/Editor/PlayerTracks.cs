using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Game.Menus;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Editor;

/// <summary>
/// The player's tracks in a running game, on an object that lives across scene loads: the
/// tracks folder, which track the scene of a player's track is to build (and whether it is a
/// test drive from the editor), where its way out leads, and the editor's work in progress,
/// which a test drive leaves and comes back to.
/// </summary>
public sealed class PlayerTracks : Behaviour, IPlayerTrackExit
{
    public const string ObjectName = "PlayerTracks";

    private TrackFolder? folder;

    /// <summary>The object of an engine, made the first time it is asked for.</summary>
    public static PlayerTracks For(GameEngine engine)
    {
        if (engine.Objects.FindFirst<PlayerTracks>() is { } found) return found;
        var holder = engine.CreateObject(ObjectName);
        return holder.AddComponent<PlayerTracks>();
    }

    /// <summary>The tracks folder beside the store.</summary>
    public TrackFolder Folder => folder ??= TrackFolder.Beside(Engine.Prefs, Engine.Log);

    /// <summary>The track the scene of a player's track builds, until another is asked for.</summary>
    public PlayerTrack? Racing { get; private set; }

    /// <summary>True while the track being raced is a test drive from the editor.</summary>
    public bool TestDrive { get; private set; }

    /// <summary>Set on leaving a player's track for the hub: the hub opens the player's tracks.</summary>
    public Region ReturningTo { get; set; }

    /// <summary>The editor's course, selection, history and camera, kept while a test drive runs.</summary>
    public object? EditorState { get; set; }

    public int ExitScene
    {
        get
        {
            var region = Racing?.Region ?? GameScenes.RegionOf(Engine.Scenes.ActiveIndex);
            if (TestDrive) return GameScenes.TrackEditorOf(region);
            ReturningTo = region;
            return GameScenes.HubOf(region);
        }
    }

    protected override void OnCreate() => Engine.KeepAcrossLoads(Object);

    /// <summary>
    /// Asks for a player's track to be raced; the caller then loads its scene
    /// (<see cref="TrackRef.BuildIndex"/>). A test drive starts at once from the start line
    /// (<paramref name="fromCheckpoint"/> 0) or a checkpoint, as practice does, and leads back to the editor.
    /// </summary>
    public void Race(PlayerTrack track, bool testDrive = false, int fromCheckpoint = 0)
    {
        Racing = track;
        TestDrive = testDrive;
        if (testDrive) PracticeRequest.Arm(Engine, track.Ref, fromCheckpoint);
        else if (fromCheckpoint > 0) PracticeRequest.Arm(Engine, track.Ref, fromCheckpoint);
        else PracticeRequest.Clear(Engine);
    }

    protected override void OnSceneLoaded(int buildIndex)
    {
        // A test drive is over once anything but its track or its editor loads.
        if (TestDrive && !GameScenes.IsCustomTrack(buildIndex) && GameScenes.KindOf(buildIndex) != SceneKind.TrackEditor) TestDrive = false;
    }
}
