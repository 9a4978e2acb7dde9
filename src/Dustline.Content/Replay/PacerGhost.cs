using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;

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
    // A track and vehicle whose pacer could not be made are not tried again while the engine runs.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, HashSet<string>> Failures = new();

    public TrackDescription? Track;
    public int Vehicle = 1;
    public RunRecorder? Recorder;
    public WorldLibrary? Worlds;

    /// <summary>The track's practice: a practice has no pacer, as it has no ghost.</summary>
    public PracticeRun? Practice;

    /// <summary>A note on the HUD while the pacer is on its way.</summary>
    public SceneObject? Note;

    private Task<PacerOutcome>? job;
    private bool madeHere;

    public PacerState State { get; private set; } = PacerState.Off;

    public string Problem { get; private set; } = "";

    /// <summary>The pacer's ghost once it rides.</summary>
    public GhostCar? Ghost { get; private set; }

    /// <summary>Waits for the pacer's making or check (tools and tests), then lets it ride.</summary>
    public void Wait()
    {
        job?.Wait();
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
        if (State == PacerState.Off && PacerSetting.IsOn(Prefs)) Begin();
        if (job is not { IsCompleted: true } done) return;
        job = null;
        Note?.SetActive(false);
        var outcome = done.IsCompletedSuccessfully ? done.Result : new PacerOutcome(null, done.Exception?.GetBaseException().Message ?? "cancelled");
        if (outcome.Run is not { } run)
        {
            Fail(outcome.Problem);
            return;
        }
        var library = RunLibrary.For(Engine);
        string name = RunLibrary.FileName(Track.Region, Track.Number, Vehicle, RunKind.Pacer);
        if (madeHere) library.Keep(run, RunKind.Pacer);
        // Noted verified as its file is now, so the next visit rides it at once.
        if (library.Load(Track.Region, Track.Number, Vehicle, out var bytes, RunKind.Pacer) != null && bytes != null)
            RunVerifier.NoteVerified(Prefs, name, bytes);
        Ride(run);
    }

    private void Begin()
    {
        var library = RunLibrary.For(Engine);
        string name = RunLibrary.FileName(Track!.Region, Track.Number, Vehicle, RunKind.Pacer);
        if (Failures.TryGetValue(Engine, out var failed) && failed.Contains(name))
        {
            State = PacerState.Failed;
            return;
        }
        uint course = CourseFingerprint.Of(Track);
        var worldsNow = Worlds!;
        var trackNow = Track;
        int vehicleNow = Vehicle;
        if (library.Summary(Track.Region, Track.Number, Vehicle, RunKind.Pacer) is { } kept && kept.Course == course
            && library.Load(Track.Region, Track.Number, Vehicle, out var bytes, RunKind.Pacer) is { } run && bytes != null)
        {
            if (RunVerifier.IsNotedVerified(Prefs, name, bytes))
            {
                Ride(run);
                return;
            }
            Work(() => PacerRuns.Check(worldsNow, run), made: false);
            return;
        }
        Log.Info($"Making the pacer of {RunFile.TrackCodeOf(Track.Region, Track.Number)} with vehicle {Vehicle}: the autopilot drives it headless.");
        Work(() => PacerRuns.Make(worldsNow, trackNow, vehicleNow), made: true);
    }

    private void Work(Func<PacerOutcome> work, bool made)
    {
        State = PacerState.Working;
        madeHere = made;
        Note?.SetActive(true);
        job = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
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

    private void Fail(string why)
    {
        State = PacerState.Failed;
        Problem = why;
        Failures.GetValue(Engine, _ => new HashSet<string>(StringComparer.Ordinal)).Add(RunLibrary.FileName(Track!.Region, Track.Number, Vehicle, RunKind.Pacer));
        Log.Warning($"No pacer for {RunFile.TrackCodeOf(Track.Region, Track.Number)} with vehicle {Vehicle}: {why}.");
    }
}
