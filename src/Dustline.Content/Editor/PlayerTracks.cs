using Dustline.Content.Autopilot;
using Dustline.Content.Worlds;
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

    /// <summary>The game's worlds, which a validation drives on (set by the scenes that build them).</summary>
    public WorldLibrary? Library { get; set; }

    /// <summary>A validation under way or done: the track, how many of the six vehicles have finished their run, and its result.</summary>
    public sealed class Validation
    {
        internal Validation(PlayerTrack track) => Track = track;

        public PlayerTrack Track { get; }
        public int Done => done;
        public ValidationResult? Result { get; internal set; }
        public bool Running => Result is null;
        internal int done;
        internal Task<ValidationResult>? Job;
    }

    private readonly Dictionary<string, Validation> validations = new(StringComparer.Ordinal);

    /// <summary>The validation of a track (by its hash) running or last run in this session, or null.</summary>
    public Validation? ValidationOf(string hash) => validations.GetValueOrDefault(hash);

    /// <summary>
    /// Validates a track on worker threads, a few at a time beside the game: the course checks,
    /// then the six vehicles' runs. When it passes, its targets are written into its file.
    /// </summary>
    public Validation Validate(PlayerTrack track)
    {
        if (validations.TryGetValue(track.Hash, out var running) && running.Running) return running;
        var validation = new Validation(track);
        validations[track.Hash] = validation;
        var library = Library ??= new WorldLibrary();
        // Three at a time at most: the game goes on beside them, in memory as in time.
        int threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        validation.Job = Task.Run(() => TrackValidation.Run(library, track, threads, _ => Interlocked.Increment(ref validation.done)));
        return validation;
    }

    protected override void OnUpdate()
    {
        foreach (var v in validations.Values)
        {
            if (v.Job is not { IsCompleted: true } job || v.Result != null) continue;
            if (job.IsFaulted)
            {
                Log.Warning($"Validating \"{v.Track.Name}\" stopped: {job.Exception?.InnerException?.Message}");
                v.Result = new ValidationResult(false, default, Array.Empty<CourseFault>(), Array.Empty<ValidationRun>(), "the validation stopped on an error", TimeSpan.Zero);
                continue;
            }
            v.Result = job.Result;
            Log.Info($"Validated \"{v.Track.Name}\" ({v.Track.Hash}): {(v.Result.Passed ? "" : "gave up, ")}{v.Result.Line}, in {v.Result.Took.TotalSeconds:0.0} s");
            if (v.Result.Passed) KeepTargets(v.Track, v.Result.Targets);
        }
    }

    /// <summary>Writes validated targets into the track's file, if the file still holds that course.</summary>
    private void KeepTargets(PlayerTrack track, MedalTargets targets)
    {
        var current = Folder.Load(track.FileName, out _);
        if (current is null || current.Hash != track.Hash)
        {
            Log.Info($"\"{track.Name}\" changed while it was validated; its targets are not kept.");
            return;
        }
        try
        {
            Folder.Save(current.WithTargets(targets));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The targets of \"{track.Name}\" could not be written into '{track.FileName}' ({e.Message}).");
        }
    }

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
