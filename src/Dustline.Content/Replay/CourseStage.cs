using Dustline.Content.Races;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Replay;

/// <summary>
/// Opens a run's track in a fresh headless engine with the run's vehicle chosen, for replays and
/// verification: a catalog track as its race scene, one of the replay's own courses as a
/// <see cref="TrialScene"/>, one of the player's tracks as its race scene. The course is the one
/// of the run's track whose fingerprint matches the run's.
/// </summary>
public sealed class CourseStage : IRunStage
{
    private readonly WorldLibrary library;
    private readonly Func<IEnumerable<PlayerTrack>> playerTracks;

    /// <param name="playerTracks">Where the player's tracks are looked for (none when not given).</param>
    public CourseStage(WorldLibrary? library = null, Func<IEnumerable<PlayerTrack>>? playerTracks = null)
    {
        this.library = library ?? new WorldLibrary();
        this.playerTracks = playerTracks ?? Array.Empty<PlayerTrack>;
    }

    /// <summary>The player's track a run of one was driven on: the one whose course matches (and whose hash, when the run knows it), or null.</summary>
    public static PlayerTrack? PlayerCourseOf(RunFile run, IEnumerable<PlayerTrack> tracks) =>
        run.Track != 0 ? null : tracks.FirstOrDefault(t => t.Region == run.Region && (run.Custom is null || run.Custom == t.Hash) && CourseFingerprint.Of(t.Description) == run.Course);

    /// <summary>The courses a run of a track may have been driven on.</summary>
    public static IEnumerable<TrackDescription> Candidates(Region region, int track)
    {
        if (TrackCatalog.TrackAt(GameScenes.TrackIndex(region, track)) is { } catalogued) yield return catalogued;
        foreach (var own in ReplayCourses.All)
            if (own.Region == region && own.Number == track) yield return own;
    }

    /// <summary>The course a run was driven on, or null with the reason.</summary>
    public static TrackDescription? CourseOf(RunFile run, out string problem)
    {
        bool any = false;
        foreach (var course in Candidates(run.Region, run.Track))
        {
            any = true;
            if (CourseFingerprint.Of(course) == run.Course)
            {
                problem = "";
                return course;
            }
        }
        problem = any ? $"the course of {run.TrackCode} has changed since the run was driven" : $"there is no track {run.TrackCode}";
        return null;
    }

    /// <summary>The log of the last engine opened; replays keep it quiet unless asked.</summary>
    public EngineLog Log { get; init; } = new() { MinimumLevel = LogLevel.Error };

    // Nobody sees or hears a replay: its HUD and sound go, which leaves every body and every step as they were.
    private static void Unseen(GameEngine engine)
    {
        var canvases = new List<Engine.UI.Canvas>();
        engine.Objects.FindAll(canvases);
        foreach (var canvas in canvases) canvas.Object.SetActive(false);
        engine.Audio.Paused = true;
    }

    public GameEngine? Open(RunFile run, out string problem)
    {
        if (run.Track == 0) return OpenPlayerTrack(run, out problem);
        var track = CourseOf(run, out problem);
        if (track is null) return null;
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, run.Vehicle);
        var table = new SceneTable();
        // A catalog track is replayed in its race scene as the game builds it; the replay's own courses in a trial scene.
        bool catalogued = ReferenceEquals(track, TrackCatalog.TrackAt(run.BuildIndex));
        table.Add(run.BuildIndex, "Replay-" + run.TrackCode, catalogued
            ? e => RaceScenes.BuildTrack(e, library, run.BuildIndex)
            : e => TrialScene.Build(e, library, track, cameras: false));
        var engine = new GameEngine(prefs, table, Log) { Unseen = true };
        if (!engine.Start(run.BuildIndex))
        {
            problem = $"the scene of {run.TrackCode} did not load";
            return null;
        }
        if (catalogued) Unseen(engine);
        problem = "";
        return engine;
    }

    private GameEngine? OpenPlayerTrack(RunFile run, out string problem)
    {
        if (PlayerCourseOf(run, playerTracks()) is not { } track)
        {
            problem = run.Custom is null
                ? "none of your tracks has the course the run was driven on"
                : $"the track {run.Custom} is not among your tracks, or its course has changed since the run was driven";
            return null;
        }
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, run.Vehicle);
        var table = new SceneTable();
        int index = GameScenes.CustomTrackOf(track.Region);
        table.Add(index, "Replay-" + track.Ref.Code, e => RaceScenes.BuildPlayerTrack(e, library, track));
        var engine = new GameEngine(prefs, table, Log) { Unseen = true };
        if (!engine.Start(index))
        {
            problem = $"the scene of \"{track.Name}\" did not load";
            return null;
        }
        Unseen(engine);
        problem = "";
        return engine;
    }
}
