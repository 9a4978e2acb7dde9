using Dustline.Content.Menus;
using Dustline.Content.Replay;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.State;

namespace Dustline.Content.Theatre;

/// <summary>
/// Which runs a track has to watch, and the requests that open them: every vehicle's best run,
/// its latest (when it is not the best) and the pacer's, of the course as it is laid now; and
/// the check a run passes before it is shown.
/// </summary>
public static class TheatreRuns
{
    /// <summary>The kept runs of a track on its present course, with the names they go by; the chosen vehicle's first.</summary>
    public static List<TheatreRun> Kept(RunLibrary library, TrackDescription track, int firstVehicle)
    {
        uint course = CourseFingerprint.Of(track);
        var runs = new List<TheatreRun>();
        for (int n = 0; n < VehicleCatalog.Count; n++)
        {
            int vehicle = (firstVehicle - 1 + n) % VehicleCatalog.Count + 1;
            var best = library.Summary(track.Region, track.Number, vehicle) is { } b && b.Course == course ? library.Load(track.Region, track.Number, vehicle) : null;
            if (best != null) runs.Add(new TheatreRun(Label("Best run", vehicle), best, RunKind.Best));
            if (library.Summary(track.Region, track.Number, vehicle, RunKind.Latest) is { } l && l.Course == course
                && (best is null || l.Checksum != library.Summary(track.Region, track.Number, vehicle)!.Value.Checksum)
                && library.Load(track.Region, track.Number, vehicle, RunKind.Latest) is { } latest)
                runs.Add(new TheatreRun(Label("Latest run", vehicle), latest, RunKind.Latest));
            if (library.Summary(track.Region, track.Number, vehicle, RunKind.Pacer) is { } p && p.Course == course
                && library.Load(track.Region, track.Number, vehicle, RunKind.Pacer) is { } pacer)
                runs.Add(new TheatreRun(Label("Pacer", vehicle), pacer, RunKind.Pacer));
        }
        return runs;
    }

    /// <summary>Whether a track has any run to watch (its card's "Watch" shows): a best, a latest or a pacer of its present course.</summary>
    public static bool HasRun(RunLibrary library, TrackDescription track)
    {
        uint course = CourseFingerprint.Of(track);
        for (int v = 1; v <= VehicleCatalog.Count; v++)
            foreach (var kind in Kinds)
                if (library.Summary(track.Region, track.Number, v, kind) is { } s && s.Course == course) return true;
        return false;
    }

    private static readonly RunKind[] Kinds = { RunKind.Best, RunKind.Latest, RunKind.Pacer };

    /// <summary>
    /// Watching a track's runs from its card: the chosen vehicle's best (else the fastest kept),
    /// with the fastest other run on offer first as its ghost. Null when there is none.
    /// </summary>
    public static TheatreRequest? ForTrack(GameEngine engine, TrackDescription track)
    {
        var library = RunLibrary.For(engine);
        int vehicle = VehicleChoice.Read(engine.Prefs);
        var runs = Kept(library, track, vehicle);
        if (runs.Count == 0) return null;
        var bests = runs.FindAll(r => r.Kind == RunKind.Best);
        // The chosen vehicle's best, else the fastest best, else whatever the track has (a pacer alone).
        var watched = bests.Find(r => r.Run.Vehicle == vehicle) ?? bests.MinBy(r => r.Run.FinishTime) ?? runs[0];
        return Request(engine, track, watched, runs, FirstGhostFor(watched, runs));
    }

    /// <summary>
    /// Watching the run just finished from the end panel: the track's latest run with the chosen
    /// vehicle, against the best (or, when it is the best, the next fastest run kept).
    /// </summary>
    public static TheatreRequest? ForLatest(GameEngine engine, TrackDescription track)
    {
        var library = RunLibrary.For(engine);
        int vehicle = VehicleChoice.Read(engine.Prefs);
        var runs = Kept(library, track, vehicle);
        var watched = runs.Find(r => r.Run.Vehicle == vehicle && r.Kind == RunKind.Latest) ?? runs.Find(r => r.Run.Vehicle == vehicle && r.Kind == RunKind.Best);
        if (watched is null) return null;
        return Request(engine, track, watched, runs, FirstGhostFor(watched, runs));
    }

    /// <summary>A file from outside the game (the command line), its check already done; the track's kept runs on offer as its ghost.</summary>
    public static TheatreRequest ForFile(GameEngine engine, RunFile run, string name)
    {
        var track = CourseStage.CourseOf(run, out _);
        var watched = new TheatreRun(name + " · " + MenuKit.Tr(VehicleCatalog.Spec(run.Vehicle).Title), run, null);
        var runs = track is null ? new List<TheatreRun>() : Kept(RunLibrary.For(engine), track, run.Vehicle);
        runs.RemoveAll(r => SameRun(r.Run, run));
        runs.Insert(0, watched);
        return Request(engine, track, watched, runs, FirstGhostFor(watched, runs), knownGood: true);
    }

    private static TheatreRequest Request(GameEngine engine, TrackDescription? track, TheatreRun watched, List<TheatreRun> runs, TheatreRun? firstGhost, bool knownGood = false)
    {
        var ghosts = runs.FindAll(r => !ReferenceEquals(r, watched));
        bool good = knownGood || IsNotedVerified(engine, watched);
        return new TheatreRequest
        {
            Watched = watched,
            Ghosts = ghosts,
            FirstGhost = firstGhost is null ? -1 : ghosts.IndexOf(firstGhost),
            KnownGood = good,
            ReturnTo = track is null ? GameScenes.MainMenu : TrackListOf(track),
        };
    }

    /// <summary>The track list a track's theatre goes back to (a course of the replay's own goes to the Desert's).</summary>
    public static int TrackListOf(TrackDescription track) =>
        TrackCatalog.TrackAt(track.BuildIndex) == track ? GameScenes.TimeTrialMenuOf(track.Region) : GameScenes.TimeTrialMenuOf(Region.Desert);

    // The best run to set a run against: the best of its own vehicle when it is not that, else the fastest other best.
    private static TheatreRun? FirstGhostFor(TheatreRun watched, List<TheatreRun> runs)
    {
        var others = runs.FindAll(r => !ReferenceEquals(r, watched) && !r.Pacer && !SameRun(r.Run, watched.Run));
        var ownBest = others.Find(r => r.Run.Vehicle == watched.Run.Vehicle && r.Kind == RunKind.Best);
        if (ownBest != null) return ownBest;
        var bests = others.FindAll(r => r.Kind == RunKind.Best);
        return bests.Count > 0 ? bests.MinBy(r => r.Run.FinishTime) : others.FirstOrDefault();
    }

    private static bool IsNotedVerified(GameEngine engine, TheatreRun run)
    {
        if (run.Kind is not { } kind) return false;
        var r = run.Run;
        if (RunLibrary.For(engine).Load(r.Region, r.Track, r.Vehicle, out var bytes, kind) is not { } kept || bytes is null || !SameRun(kept, r)) return false;
        return RunVerifier.IsNotedVerified(engine.Prefs, RunLibrary.FileName(r.Region, r.Track, r.Vehicle, kind), bytes);
    }

    private static bool SameRun(RunFile a, RunFile b) =>
        a.Region == b.Region && a.Track == b.Track && a.Vehicle == b.Vehicle && a.DrivenAt == b.DrivenAt
        && BitConverter.SingleToInt32Bits(a.FinishTime) == BitConverter.SingleToInt32Bits(b.FinishTime) && a.StepCount == b.StepCount;

    /// <summary>"Best run · Truck", in the interface's language.</summary>
    public static string Label(string kind, int vehicle) => MenuKit.Tr(kind) + " · " + MenuKit.Tr(VehicleCatalog.Spec(vehicle).Title);

    /// <summary>
    /// The check of a run before it is watched: driven again headless on a worker thread, in an
    /// engine of its own over <paramref name="worlds"/> (a known-good run passes at once).
    /// </summary>
    public static RunCheck Check(TheatreRequest request, WorldLibrary worlds)
    {
        var run = request.Watched.Run;
        if (CourseStage.CourseOf(run, out string problem) is null) return RunCheck.Refused(problem);
        if (request.KnownGood) return RunCheck.Passed();
        return RunCheck.Start(() => RunReplayer.Replay(run, new CourseStage(worlds)));
    }
}
