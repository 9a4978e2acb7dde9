using Dustline.Engine;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>How an autopilot run ended.</summary>
public readonly record struct AutopilotResult(int BuildIndex, bool Finished, float Time, string Medal, string? Problem)
{
    /// <summary>The one line the run is reported with.</summary>
    public string Line => Finished
        ? $"autopilot: track {BuildIndex} finished in {TimeText.Format("{0:00}:{1:00}:{2:00}", Time)}, medal {Medal}"
        : $"autopilot: {(GameScenes.TrackOf(BuildIndex) > 0 ? "track" : "scene")} {BuildIndex}: {Problem}";

    /// <summary>The medal a time earns against three targets, each strictly beaten.</summary>
    public static string MedalFor(float time, float bronze, float silver, float gold) =>
        time < gold ? "gold" : time < silver ? "silver" : time < bronze ? "bronze" : "none";
}

/// <summary>
/// Runs the autopilot on the time-trial tracks the game loads: on a persistent object, it waits
/// for a track scene and its car, presses start as the start panel's button does (reset and start
/// the race timer, hide the panel), puts an <see cref="Autopilot"/> in the scene with the track's
/// course, and watches the run. At the finish it reports the time and the medal, when the
/// autopilot gives up (or the run takes far too long) the reason, in one line each, and then asks
/// the game to quit.
/// </summary>
public sealed class AutopilotSession : Behaviour
{
    /// <summary>The course of the track at a build index, or null for a scene without one.</summary>
    public Func<int, AutopilotCourse?>? Courses;

    /// <summary>Where the result line goes.</summary>
    public Action<string>? Report;

    /// <summary>Give up when the first scene is not a track, rather than wait for one to be loaded.</summary>
    public bool TrackRequired;

    /// <summary>Longest run, seconds of race time, before it gives up.</summary>
    public float MaxRaceTime = 900f;

    /// <summary>
    /// Presses the start panel's start in the scene just loaded (the race scene's own start
    /// operation); without one the session resets and starts the race timer itself.
    /// </summary>
    public Action<GameEngine>? StartRun;

    /// <summary>Quit the game once the run has ended.</summary>
    public bool QuitWhenDone = true;

    /// <summary>How the run ended; null while it goes on.</summary>
    public AutopilotResult? Result { get; private set; }

    /// <summary>0 after a finish, 1 otherwise.</summary>
    public int ExitCode => Result is { Finished: true } ? 0 : 1;

    /// <summary>The autopilot driving the current track, once it drives.</summary>
    public Autopilot? Pilot { get; private set; }

    private int track = -1;
    private bool firstScene = true;
    private TTender? timer;
    private bool started;
    private int framesWithoutCar;
    private int framesNotTiming;

    protected override void OnCreate() => Engine.KeepAcrossLoads(Object);

    protected override void OnSceneLoaded(int buildIndex)
    {
        if (Result != null) return;
        bool isTrack = GameScenes.KindOf(buildIndex) == SceneKind.TimeTrial && (buildIndex <= GameScenes.LastIndex || GameScenes.IsCustomTrack(buildIndex));
        if (firstScene && TrackRequired && !isTrack) End(new AutopilotResult(buildIndex, false, 0f, "none", $"not a time-trial track, nothing to drive"));
        firstScene = false;
        track = isTrack ? buildIndex : -1;
        timer = null;
        started = false;
        framesWithoutCar = 0;
        framesNotTiming = 0;
        Pilot = null;
    }

    /// <summary>Ends the run now, when it has not ended already (the frames or the window ran out): reports and returns the exit code.</summary>
    public int Conclude(string why)
    {
        if (Result is null) End(new AutopilotResult(Math.Max(track, Engine.Scenes.ActiveIndex), false, timer?.Ttimer ?? 0f, "none", why));
        return ExitCode;
    }

    protected override void OnUpdate()
    {
        if (Result != null || track < 0) return;
        if (timer is null)
        {
            var car = Engine.Objects.FindWithTag(Tags.Player);
            if (car is null)
            {
                // A race start places the car before the first frame; give it a moment, no more.
                if (++framesWithoutCar > 120) End(new AutopilotResult(track, false, 0f, "none", "the track has no car to drive"));
                return;
            }
            timer = car.GetComponent<TTender>();
            if (timer is null)
            {
                End(new AutopilotResult(track, false, 0f, "none", "the car has no race timer"));
                return;
            }
            var holder = Engine.CreateObject("Autopilot");
            Pilot = holder.AddComponent(new Autopilot { Course = Courses?.Invoke(track), Car = car });
        }
        if (!started)
        {
            PressStart();
            started = true;
            return;
        }
        // A start that never set the clock going would leave it waiting for ever.
        if (!timer.Enabled && timer.FinalTime <= 0f && ++framesNotTiming > 120)
        {
            End(new AutopilotResult(track, false, 0f, "none", "pressing start did not start the race timer"));
            return;
        }

        if (timer.FinalTime > 0f)
        {
            var (bronze, silver, gold) = Targets();
            End(new AutopilotResult(track, true, timer.FinalTime, AutopilotResult.MedalFor(timer.FinalTime, bronze, silver, gold), null));
        }
        else if (Pilot is { State: AutopilotState.GaveUp } p)
        {
            End(new AutopilotResult(track, false, timer.Ttimer, "none", "gave up, " + p.Problem));
        }
        else if (timer.Ttimer > MaxRaceTime)
        {
            Pilot?.GiveUp($"still short of the finish after {MaxRaceTime:F0} s, {Pilot.Whereabouts}");
            End(new AutopilotResult(track, false, timer.Ttimer, "none", "gave up, " + Pilot?.Problem));
        }
    }

    /// <summary>What the start panel's start button does: reset and start the race timer, hide the panel.</summary>
    private void PressStart()
    {
        if (timer!.Enabled && Time.TimeScale > 0f) return;
        if (StartRun != null)
        {
            StartRun(Engine);
            return;
        }
        var starter = Engine.Objects.FindFirst<FuelTimeStarter>() ?? Object.GetComponent<FuelTimeStarter>() ?? Object.AddComponent<FuelTimeStarter>();
        starter.ResetTTRace();
        starter.StartTTRace();
        Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>()?.HideTTstartpanel();
    }

    /// <summary>The targets shown in the scene (its level data), else the course's.</summary>
    private (float Bronze, float Silver, float Gold) Targets()
    {
        var level = Engine.Objects.Find(ObjectNames.LevelData)?.GetComponent<TTLevelData>();
        if (level is { Bronze: > 0f }) return (level.Bronze, level.Silver, level.Gold);
        var course = Pilot?.Course;
        return course is null ? (0f, 0f, 0f) : (course.Bronze, course.Silver, course.Gold);
    }

    private void End(AutopilotResult result)
    {
        Result = result;
        Pilot?.Stop();
        Report?.Invoke(result.Line);
        if (QuitWhenDone) Engine.RequestQuit();
    }
}
