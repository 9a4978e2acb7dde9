using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Replay;

/// <summary>
/// Everything a time-trial scene adds for ghosts, splits and practice, in one call a race scene
/// makes after laying its course: the run recorder on the checkpoint chain, the keeper of best
/// runs and segments, the ghost of the best run (G shows or hides it), the split read-out, and
/// the practice starter with its read-out and the card it ends on.
/// </summary>
public sealed class TimeTrialKit
{
    public const string ObjectName = "TimeTrialKit";

    /// <summary>How far past a checkpoint a practice start stands, metres: clear of the trigger just passed.</summary>
    public const float PracticeStartBeyond = 4f;

    private TimeTrialKit(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }
    public RunRecorder Recorder { get; private init; } = null!;
    public BestRunKeeper Keeper { get; private init; } = null!;
    public PracticeRun Practice { get; private init; } = null!;
    public SplitBoard Splits { get; private init; } = null!;
    public PracticeBoard PracticeBoard { get; private init; } = null!;
    public PracticeCard PracticeCard { get; private init; } = null!;
    public Canvas Hud { get; private init; } = null!;

    /// <summary>The ghost of the best run, or null when the track has none.</summary>
    public GhostCar? Ghost { get; private init; }
    public GhostToggle Toggle { get; private init; } = null!;

    /// <summary>The run raced against (the ghost's), or null.</summary>
    public RunFile? Reference => Keeper.reference;

    /// <summary>The pacer, the autopilot's run as a second ghost, or null when the scene cannot make one.</summary>
    public PacerGhost? Pacer { get; private init; }

    /// <param name="worlds">The worlds the pacer is made over, on a worker thread; without them there is no pacer.</param>
    /// <param name="id">Which track, when it is a player's: its records and runs are kept under its hash.</param>
    public static TimeTrialKit Attach(GameEngine engine, BuiltCourse course, TrackDescription track, Worlds.WorldLibrary? worlds = null, TrackRef? id = null)
    {
        var which = id ?? new TrackRef(track.Region, track.Number);
        var root = engine.CreateObject(ObjectName);
        int n = course.Checkpoints.Count;
        var triggers = new SceneObject?[n];
        var blockers = new SceneObject?[n];
        var markers = new SceneObject?[n];
        var starts = new Vector3[n];
        var turns = new Quaternion[n];
        var path = course.Road.Path;
        for (int i = 0; i < n; i++)
        {
            var gate = course.Checkpoints[i];
            triggers[i] = gate.Trigger;
            blockers[i] = gate.Blocker;
            markers[i] = gate.Passed;
            (starts[i], turns[i]) = CourseBuilder.PoseAt(course.Road, path.Normalize(gate.Distance + PracticeStartBeyond), CourseBuilder.SpawnLift);
        }

        uint fingerprint = CourseFingerprint.Of(track);
        var recorder = root.AddComponent(new RunRecorder { region = which.Region, track = which.Number, custom = which.Custom, course = fingerprint, checkpoints = triggers });
        int vehicle = VehicleChoice.Read(engine.Prefs);
        var reference = RunLibrary.For(engine).Reference(which, vehicle, fingerprint);
        var keeper = root.AddComponent(new BestRunKeeper { recorder = recorder, reference = reference });

        GhostCar? ghost = null;
        SceneObject? ghostModel = null;
        if (reference != null)
        {
            var parts = GhostModel.Build(engine, VehicleCatalog.Spec(reference.Vehicle));
            ghostModel = parts.Root;
            ghost = root.AddComponent(new GhostCar { run = reference, recorder = recorder, model = parts.Root, tyres = parts.Tyres, mounts = parts.Mounts });
        }
        var toggle = root.AddComponent(new GhostToggle());

        // The race HUD, built before the kit: practice hides its clock, the card the rest.
        var raceHud = engine.Objects.Find(ObjectNames.TimeTrialHud);
        var clockCard = raceHud?.Transform.FindDeep(Races.RaceHuds.PanelName)?.Object;

        var hud = ReplayHud.CreateCanvas(engine);
        // A player's track without targets has no gold pace to be measured against.
        var pace = TrackFile.HasTargets(track) ? GoldPace(course, track) : Array.Empty<float>();
        var splits = ReplayHud.Splits(hud, recorder, reference is null ? null : RunReport.SplitsWithFinish(reference), pace);

        var practice = root.AddComponent(new PracticeRun
        {
            region = which.Region,
            track = which.Number,
            custom = which.Custom,
            course = fingerprint,
            triggers = triggers,
            blockers = blockers,
            passedMarkers = markers,
            finish = course.Finish,
            startPositions = starts,
            startRotations = turns,
            offInPractice = new Behaviour?[] { recorder, keeper, ghost, splits },
            ghostModel = ghostModel,
            hiddenInPractice = new[] { clockCard },
        });
        var practiceBoard = ReplayHud.Practice(hud, practice);
        var practiceCard = PracticeCardView.Build(engine, practice, track, raceHud);

        // The pacer's runs are kept by world and track number, which a player's track has not.
        PacerGhost? pacer = null;
        if (worlds != null && !which.IsCustom)
            pacer = engine.CreateObject("Pacer").AddComponent(new PacerGhost
            {
                Track = track, Vehicle = vehicle, Recorder = recorder, Worlds = worlds, Practice = practice, Note = ReplayHud.PacerNote(hud),
            });

        return new TimeTrialKit(root)
        {
            Recorder = recorder, Keeper = keeper, Practice = practice, Splits = splits, PracticeBoard = practiceBoard, PracticeCard = practiceCard,
            Hud = hud, Ghost = ghost, Toggle = toggle, Pacer = pacer,
        };
    }

    /// <summary>
    /// Gold pace at each checkpoint and at the finish: the time a car would be there going the
    /// whole course at one speed that finishes on the gold target.
    /// </summary>
    public static float[] GoldPace(BuiltCourse course, TrackDescription track)
    {
        int n = course.Checkpoints.Count;
        var pace = new float[n + 1];
        float length = MathF.Max(1f, course.FinishDistance - course.StartDistance);
        for (int i = 0; i < n; i++)
            pace[i] = track.Targets.Gold * Math.Clamp((course.Checkpoints[i].Distance - course.StartDistance) / length, 0f, 1f);
        pace[n] = track.Targets.Gold;
        return pace;
    }
}
