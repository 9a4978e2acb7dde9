using System.Runtime.CompilerServices;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Replay;

/// <summary>How the pacer of a time trial stands.</summary>
public enum PacerState
{
    /// <summary>The setting is off.</summary>
    Off,
    /// <summary>Being made or checked, on a worker thread.</summary>
    Working,
    /// <summary>Its ghost rides.</summary>
    Riding,
    /// <summary>It could not be made; <see cref="PacerGhost.Problem"/> says why.</summary>
    Failed,
}

/// <summary>
/// The pacer in a time trial, when the settings ask for it: the autopilot's run of the track with
/// the player's vehicle, as a second ghost in amber beside the best run's. It is kept beside the
/// runs ("DSTT3-car4-pacer.run"); the first time a track and vehicle want one it is made headless
/// on a worker thread while the player drives, checked, written and noted verified, then rides
/// from the player's step on. A kept pacer the store has not noted verified is checked the same
/// way before it rides. The game's frames never wait for any of it.
/// </summary>
public sealed class PacerGhost : Behaviour
{
    // The pacers being made or checked, and those that could not be, for the whole time an engine
    // runs: a track loaded again (a retry) picks up the job already under way, a track whose pacer
    // failed is not tried again, and a job that ends after its track was left is still kept.
    private static readonly ConditionalWeakTable<GameEngine, PacerJobs> Jobs = new();

    public TrackDescription? Track;
    public int Vehicle = 1;
    public RunRecorder? Recorder;
    public WorldLibrary? Worlds;

    /// <summary>The track's practice: a practice has no pacer, as it has no ghost.</summary>
    public PracticeRun? Practice;

    /// <summary>A note on the HUD while the pacer is on its way.</summary>
    public SceneObject? Note;

    private string name = "";

    public PacerState State { get; private set; } = PacerState.Off;

    public string Problem { get; private set; } = "";

    /// <summary>The pacer's ghost once it rides.</summary>
    public GhostCar? Ghost { get; private set; }

    /// <summary>Waits for every pacer being made or checked (tools and tests), then lets this one ride.</summary>
    public void Wait()
    {
        if (Jobs.TryGetValue(Engine, out var jobs))
            foreach (var job in jobs.InFlight.Values) job.Task.Wait();
        Poll();
    }

    protected override void OnStart()
    {
        Note?.SetActive(false);
        Poll();
    }

    protected override void OnUpdate() => Poll();

    protected override void OnDisable() => Note?.SetActive(false);

    private void Poll()
    {
        if (Track is null || Worlds is null || Practice is { IsActive: true }) return;
        var jobs = Jobs.GetValue(Engine, _ => new PacerJobs());
        if (jobs.InFlight.Count > 0) Settle(jobs);
        if (State == PacerState.Off && PacerSetting.IsOn(Prefs)) Begin(jobs);
        else if (State == PacerState.Working && !jobs.InFlight.ContainsKey(name)) Begin(jobs);
    }

    private void Begin(PacerJobs jobs)
    {
        name = RunLibrary.FileName(Track!.Region, Track.Number, Vehicle, RunKind.Pacer);
        Note?.SetActive(false);
        if (jobs.Failed.TryGetValue(name, out string? why))
        {
            State = PacerState.Failed;
            Problem = why;
            return;
        }
        State = PacerState.Working;
        if (jobs.InFlight.ContainsKey(name))
        {
            Note?.SetActive(true);
            return;
        }
        var library = RunLibrary.For(Engine);
        uint course = CourseFingerprint.Of(Track);
        var worlds = Worlds!;
        var track = Track;
        int vehicle = Vehicle;
        if (library.Summary(Track.Region, Track.Number, Vehicle, RunKind.Pacer) is { } kept && kept.Course == course
            && library.Load(Track.Region, Track.Number, Vehicle, out var bytes, RunKind.Pacer) is { } run && bytes != null)
        {
            if (RunVerifier.IsNotedVerified(Prefs, name, bytes))
            {
                Ride(run);
                return;
            }
            Start(jobs, () => PacerRuns.Check(worlds, run), made: false);
            return;
        }
        Log.Info($"Making the pacer of {RunFile.TrackCodeOf(Track.Region, Track.Number)} with vehicle {Vehicle}: the autopilot drives it headless.");
        Start(jobs, () => PacerRuns.Make(worlds, track, vehicle), made: true);
    }

    private void Start(PacerJobs jobs, Func<PacerOutcome> work, bool made)
    {
        Note?.SetActive(true);
        var task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        jobs.InFlight[name] = new PacerJob(task, made, Track!.Region, Track.Number, Vehicle);
    }

    // Every job that has ended, this track's or another's: a made pacer is written beside the runs
    // and noted verified as its file now is, so the next visit rides it at once; a failure is noted.
    private void Settle(PacerJobs jobs)
    {
        jobs.Done.Clear();
        foreach (var (file, job) in jobs.InFlight)
            if (job.Task.IsCompleted) jobs.Done.Add(file);
        foreach (string file in jobs.Done)
        {
            var job = jobs.InFlight[file];
            jobs.InFlight.Remove(file);
            var outcome = job.Task.IsCompletedSuccessfully ? job.Task.Result : new PacerOutcome(null, job.Task.Exception?.GetBaseException().Message ?? "cancelled");
            if (outcome.Run is not { } run)
            {
                jobs.Failed[file] = outcome.Problem;
                Log.Warning($"No pacer for {RunFile.TrackCodeOf(job.Region, job.Track)} with vehicle {job.Vehicle}: {outcome.Problem}.");
                continue;
            }
            var library = RunLibrary.For(Engine);
            if (job.Made) library.Keep(run, RunKind.Pacer);
            if (library.Load(job.Region, job.Track, job.Vehicle, out var bytes, RunKind.Pacer) != null && bytes != null)
                RunVerifier.NoteVerified(Prefs, file, bytes);
        }
    }

    private void Ride(RunFile run)
    {
        State = PacerState.Riding;
        var parts = GhostModel.Build(Engine, VehicleCatalog.Spec(run.Vehicle), wash: GhostModel.PacerWash);
        Ghost = Object.AddComponent(new GhostCar
        {
            run = run,
            recorder = Recorder,
            model = parts.Root,
            tyres = parts.Tyres,
            mounts = parts.Mounts,
            pacer = true,
        });
    }

    private sealed record PacerJob(Task<PacerOutcome> Task, bool Made, Region Region, int Track, int Vehicle);

    private sealed class PacerJobs
    {
        public readonly Dictionary<string, PacerJob> InFlight = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Failed = new(StringComparer.Ordinal);
        public readonly List<string> Done = new();
    }
}
