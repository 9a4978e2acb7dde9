using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Replay;

/// <summary>
/// Opens a run's track as a <see cref="TrialScene"/> in a fresh headless engine with the run's
/// vehicle chosen, for replays and verification. Tracks are looked up in the catalog unless a
/// resolver is given (tests race on small courses of their own).
/// </summary>
public sealed class CourseStage : IRunStage
{
    private readonly WorldLibrary library;
    private readonly Func<Region, int, TrackDescription?> resolve;

    public CourseStage(WorldLibrary? library = null, Func<Region, int, TrackDescription?>? resolve = null)
    {
        this.library = library ?? new WorldLibrary();
        this.resolve = resolve ?? ((region, track) => TrackCatalog.TrackAt(GameScenes.TrackIndex(region, track)));
    }

    /// <summary>The log of the last engine opened; replays keep it quiet unless asked.</summary>
    public EngineLog Log { get; init; } = new() { MinimumLevel = LogLevel.Error };

    public GameEngine? Open(RunFile run, out string problem)
    {
        var track = resolve(run.Region, run.Track);
        if (track is null)
        {
            problem = $"there is no track {run.TrackCode}";
            return null;
        }
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, run.Vehicle);
        var table = new SceneTable();
        table.Add(run.BuildIndex, "Replay-" + run.TrackCode, e => TrialScene.Build(e, library, track, cameras: false));
        var engine = new GameEngine(prefs, table, Log);
        if (!engine.Start(run.BuildIndex))
        {
            problem = $"the scene of {run.TrackCode} did not load";
            return null;
        }
        problem = "";
        return engine;
    }
}
