using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using Dustline.Game.Menus;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// Runs a replay: reads the controls, moves the playhead, and shows the moment it stands on —
/// the watched car, its ghost, the checkpoint chain, the view. Nothing is simulated: every frame
/// is drawn from the run's own recorded and verified poses, so a seek, a step back and playing
/// on are all the same look-up. While the run is being checked it waits at the start; a run
/// that fails the check is not shown, only the reason. It writes nothing: no record, medal or
/// run file comes of watching.
/// </summary>
public sealed class TheatreDirector : Behaviour
{
    /// <summary>Seconds of the run the chase view looks back over for the way the car is going.</summary>
    public const float TravelWindow = 0.5f;

    /// <summary>The watched run.</summary>
    public RunTimeline? timeline;

    /// <summary>What it goes by ("Best run").</summary>
    public string label = "";

    public ShowCar? car;
    public TheatreCamera? view;
    public CourseGates? gates;
    public PhotoMode? photo;

    /// <summary>The replay's interface, hidden and shown with H.</summary>
    public Canvas? hud;

    /// <summary>The check of the run; it is shown once this passes.</summary>
    public RunCheck? check;

    /// <summary>The runs on offer as a ghost.</summary>
    public TheatreRun[] ghosts = Array.Empty<TheatreRun>();

    /// <summary>Makes the ghost of a run (its see-through car); the scene's builder gives it.</summary>
    public Func<TheatreRun, TheatreGhost>? makeGhost;

    /// <summary>Leaves the theatre.</summary>
    public Action? leave;

    /// <summary>Starts playing as soon as the run has passed its check.</summary>
    public bool autoPlay = true;

    /// <summary>The course's centre line, for distances along it (the trace, the trackside views).</summary>
    public Race.AutopilotCourse? course;

    private readonly TheatreControls controls = new();
    private readonly Dictionary<RunFile, RunTimeline> timelines = new();
    private readonly Action onJumped;
    private TheatreGhost? ghost;
    private int ghostIndex = -1;
    private TheatreCommand command;
    private bool left;
    private bool photoWasOpen;
    private bool started;
    private Pause2? pause;

    public TheatreDirector() => onJumped = OnJumped;

    /// <summary>Where the replay stands; null until the timeline is given.</summary>
    public Playhead? Playhead { get; private set; }

    /// <summary>The moment shown this frame.</summary>
    public RunMoment Moment { get; private set; }

    /// <summary>The ghost's moment this frame (position −1 when there is none to show).</summary>
    public RunMoment GhostMoment => ghost?.Shown ?? new RunMoment { Position = -1 };

    /// <summary>The ghost riding now, or null.</summary>
    public TheatreRun? Ghost => ghostIndex >= 0 ? ghosts[ghostIndex] : null;

    public TheatreGhost? GhostCar => ghost;

    public RunCheckState CheckState => check?.State ?? RunCheckState.Passed;

    public bool Ready => CheckState == RunCheckState.Passed;

    public bool HudHidden { get; private set; }

    protected override void OnCreate()
    {
        if (timeline is null) return;
        Playhead = new Playhead(timeline.StepCount, timeline.FixedStep, timeline.Marks);
        Playhead.Jumped += onJumped;
        Moment = RunMoment.At(timeline, 0);
    }

    protected override void OnStart()
    {
        pause = Engine.Objects.FindFirst<Pause2>();
        ClaimCancel();
        Show();
    }

    protected override void OnDestroy()
    {
        if (Playhead != null) Playhead.Jumped -= onJumped;
    }

    protected override void OnUpdate()
    {
        if (timeline is null || Playhead is null) return;
        ClaimCancel();
        float dt = MathF.Min(Time.UnscaledDeltaTime, Time.MaxDeltaTime);
        bool photoOpen = photo is { IsOpen: true };
        command = controls.Read(Input, Engine.UI, view?.View ?? TheatreView.Chase, dt);
        // Photo mode has the keys while it is open, and the key that closed it is not the replay's.
        if (!photoOpen && !photoWasOpen) Apply(command);
        if (left) return;
        bool menuPaused = pause is { IsPaused: true };
        if (Ready && !started)
        {
            started = true;
            if (autoPlay) Playhead.Play();
        }
        else if (Ready && !photoOpen && !menuPaused) Playhead.Advance(dt);
        // The world's own motion (dust in the air) keeps the replay's pace, and stands with it.
        if (!menuPaused && !photoOpen) Time.TimeScale = Playhead.Playing ? Playhead.Speed : 0f;
        Show();
    }

    protected override void OnLateUpdate()
    {
        photoWasOpen = photo is { IsOpen: true };
        if (timeline is null || view is null || photoWasOpen) return;
        var m = Moment;
        var before = timeline.PoseAt(Math.Max(0, m.Position - TravelWindow / timeline.FixedStep));
        var subject = new CameraSubject(m.Pose.Position, m.Pose.Rotation, m.Pose.Position - before.Position, m.Distance);
        view.Frame(subject, command.View, MathF.Min(Time.UnscaledDeltaTime, Time.MaxDeltaTime));
    }

    /// <summary>Carries out one frame's commands (the interface's buttons call the same).</summary>
    public void Apply(in TheatreCommand c)
    {
        if (c.Leave)
        {
            Leave();
            return;
        }
        if (c.NextView) view?.NextView();
        if (c.ToggleHud) SetHudHidden(!HudHidden);
        // With the interface hidden a mouse has nothing to press: a click brings it back.
        else if (c.Click && HudHidden) SetHudHidden(false);
        if (c.NextGhost) NextGhost();
        if (!Ready || Playhead is null) return;
        if (c.Photo) OpenPhoto();
        if (c.TogglePlay) Playhead.TogglePlay();
        if (c.Speed > 0) Playhead.Faster();
        else if (c.Speed < 0) Playhead.Slower();
        if (c.Step > 0) Playhead.StepForward();
        else if (c.Step < 0) Playhead.StepBack();
        if (c.Scrub != 0f) Playhead.Seek(Playhead.Position + c.Scrub / Playhead.FixedStep);
        if (c.Mark > 0) Playhead.NextMark();
        else if (c.Mark < 0) Playhead.PreviousMark();
        if (c.JumpTo == 0) Playhead.Seek(0);
        else if (c.JumpTo is int mark and > 0) Playhead.JumpToMark(Math.Min(mark, timeline!.Marks.Length) - 1);
    }

    /// <summary>Shows the moment the playhead stands on now (after a seek from the interface, say).</summary>
    public void Show()
    {
        if (timeline is null || Playhead is null) return;
        var m = RunMoment.At(timeline, Playhead.Position);
        Moment = m;
        car?.Show(m, Playhead.Playing);
        ghost?.Show(m.Position, m.Pose.Position);
        gates?.Show(Math.Min(m.MarksPassed, gates.Count));
    }

    /// <summary>Sets the next run on offer as the ghost (after the last, none).</summary>
    public void NextGhost() => SetGhost(ghostIndex + 1 >= ghosts.Length ? -1 : ghostIndex + 1);

    /// <summary>Sets the ghost to run <paramref name="index"/> of <see cref="ghosts"/>, or none (−1).</summary>
    public void SetGhost(int index)
    {
        if (index >= ghosts.Length || index < -1) index = -1;
        if (index == ghostIndex && (index < 0 || ghost != null)) return;
        if (ghost != null)
        {
            Engine.Destroy(ghost.Object);
            ghost = null;
        }
        ghostIndex = index;
        if (index >= 0 && makeGhost != null) ghost = makeGhost(ghosts[index]);
        Show();
    }

    /// <summary>The timeline of a run on offer, laid out once.</summary>
    public RunTimeline TimelineOf(TheatreRun run)
    {
        if (timeline != null && ReferenceEquals(run.Run, timeline.Run)) return timeline;
        if (!timelines.TryGetValue(run.Run, out var t)) timelines[run.Run] = t = new RunTimeline(run.Run, course);
        return t;
    }

    /// <summary>The fastest best run on offer of another vehicle or time than the watched one: what the watched run is set against with no ghost.</summary>
    public TheatreRun? BestOther()
    {
        TheatreRun? best = null;
        foreach (var r in ghosts)
            if (r.Kind == RunKind.Best && (best is null || r.Run.FinishTime < best.Run.FinishTime)) best = r;
        return best;
    }

    public void SetHudHidden(bool hidden)
    {
        HudHidden = hidden;
        if (hud != null) hud.Enabled = !hidden && photo is not { IsOpen: true };
    }

    public void OpenPhoto()
    {
        if (photo is null || !Ready) return;
        Playhead?.Pause();
        photo.Open();
    }

    public void Leave()
    {
        if (left) return;
        left = true;
        Time.TimeScale = 1f;
        if (photo is { IsOpen: true }) photo.Close();
        leave?.Invoke();
    }

    // Escape leaves the replay (photo mode, while open, answers it itself): the pause is not for here.
    private void ClaimCancel()
    {
        if (pause is { CancelOwner: not { IsActiveAndEnabled: true } }) pause.CancelOwner = this;
    }

    private void OnJumped() => car?.ClearDust();
}
