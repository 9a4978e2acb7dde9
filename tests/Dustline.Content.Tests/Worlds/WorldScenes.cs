using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

/// <summary>A scene built from the worlds, loaded headless, with its log.</summary>
public sealed record LoadedScene<T>(GameEngine Engine, T Content, LogCapture Log);

/// <summary>
/// Builds world scenes headless the way the scene table does: one shared library, so each
/// world's ground and art are generated once for the whole test run.
/// </summary>
public static class WorldScenes
{
    public static readonly WorldLibrary Library = new();

    public static readonly Region[] Regions = WorldLibrary.Regions;

    public static IEnumerable<object[]> RegionCases => Regions.Select(r => new object[] { r });

    public static IEnumerable<object[]> TrackCases => TrackCatalog.AllTracks.Select(t => new object[] { t.BuildIndex });

    public static LoadedScene<BuiltCourse> Track(int buildIndex) =>
        Load(e => CourseBuilder.BuildTrack(e, Library, TrackCatalog.TrackAt(buildIndex)!));

    public static LoadedScene<BuiltCourse> FuelRun(Region region) =>
        Load(e => CourseBuilder.BuildFuelRun(e, Library, TrackCatalog.FuelRun(region)));

    public static LoadedScene<BuiltFreeRun> FreeRun(Region region) =>
        Load(e => CourseBuilder.BuildFreeRun(e, Library, TrackCatalog.FreeRun(region)));

    /// <summary>Loads a scene whose builder returns what it made; the log is captured from before the load.</summary>
    public static LoadedScene<T> Load<T>(Func<GameEngine, T> build)
    {
        T? made = default;
        var table = new SceneTable();
        table.Add(0, "WorldScene", e => made = build(e));
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        var capture = new LogCapture(log);
        var engine = new GameEngine(scenes: table, log: log);
        Assert.True(engine.Start(0));
        return new LoadedScene<T>(engine, made!, capture);
    }

    /// <summary>The warnings and errors a scene logged, one per line, for assertion messages.</summary>
    public static string Problems(LogCapture log) =>
        string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"[{e.Level}] {e.Message}"));
}
