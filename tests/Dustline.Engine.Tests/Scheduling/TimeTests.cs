/*
 * Checks the engine's clock, delayed calls, routines and fixed steps. A behaviour on a scene
 * object owns the calls and routines, so cancelling, deactivating or destroying that owner ends
 * them. Tests queue work, advance frames of a known length and then compare firing times or the
 * order of entries in a list. Waits count game time, which the time scale can slow or stop, while
 * real time and the frame count go on.
 */
using System.Collections;
using Dustline.Engine.Scheduling;

namespace Dustline.Engine.Tests.Scheduling;

public class TimeTests
{
    [Fact]
    public void TimeScaleZero_HoldsDelayedRepeatingAndRoutineWaits_ThenTheyFinishTheRemainder()
    {
        var engine = new GameEngine();
        var host = engine.CreateObject("Host").AddComponent<Host>();
        double? delayedAt = null, routineAt = null;
        int repeats = 0;
        host.Invoke(() => delayedAt = engine.Time.GameTime, 1.0f);
        host.InvokeRepeating(() => repeats++, 0.5f, 0.5f);
        host.StartRoutine(WaitThen(1.0f, () => routineAt = engine.Time.GameTime));

        // The first repeat falls due at exactly 0.5 s, where rounding decides whether it has run
        // yet. The count is therefore stored and not assumed.
        engine.RunFrames(30, 1f / 60f);       // 0.5 s
        int repeatsBeforePause = repeats;
        engine.Time.TimeScale = 0f;
        engine.RunFrames(600, 1f / 60f);      // 10 s of real time, no game time
        Assert.Null(delayedAt);
        Assert.Null(routineAt);
        Assert.Equal(repeatsBeforePause, repeats);
        Assert.Equal(0.5, engine.Time.GameTime, 3);

        engine.Time.TimeScale = 1f;
        // 30 + 29 frames make 0.983 s of game time, just short of the deadline; the three frames
        // that follow carry it to 1.033 s.
        engine.RunFrames(29, 1f / 60f);
        Assert.Null(delayedAt);
        engine.RunFrames(3, 1f / 60f);
        Assert.NotNull(delayedAt);
        Assert.NotNull(routineAt);
        // Not before the deadline, and at most two and a half frames after it.
        Assert.InRange(delayedAt!.Value, 1.0, 1.0 + 2.5 / 60);
        Assert.InRange(routineAt!.Value, 1.0, 1.0 + 2.5 / 60);
        // Repeats at 0.5 and 1.0 s; the next is due at 1.5 s.
        Assert.Equal(2, repeats);
    }

    [Fact]
    public void DelayedCalls_RunInDeadlineOrder_AndNeverInTheFrameTheyWereQueued()
    {
        var engine = new GameEngine();
        var host = engine.CreateObject("Host").AddComponent<Host>();
        var order = new List<string>();
        host.Invoke(() => order.Add("late"), 0.05f);
        host.Invoke(() => order.Add("early"), 0.02f);
        host.Invoke(() => order.Add("zero"), 0f);
        // Even a zero delay does not run inside the Invoke call itself.
        Assert.Empty(order);

        // One long frame passes all three deadlines, so the order must come from the deadlines and
        // not from the order of queueing.
        engine.RunFrame(0.1f);

        Assert.Equal(new[] { "zero", "early", "late" }, order);
    }

    [Fact]
    public void CancelAndDestroy_StopPendingCalls()
    {
        var engine = new GameEngine();
        var host = engine.CreateObject("Host").AddComponent<Host>();
        var other = engine.CreateObject("Other").AddComponent<Host>();
        int fired = 0;
        // Kept in a variable because cancelling names the call by its delegate; a second lambda
        // with the same body would be a different one.
        Action call = () => fired++;
        host.Invoke(call, 0.1f);
        host.CancelInvoke(call);
        other.InvokeRepeating(() => fired++, 0.1f, 0.1f);
        // Destroyed while its first repeat is still pending, so no call may fire from it in the
        // second that follows.
        engine.Destroy(other.Object);

        engine.RunFrames(60);

        Assert.Equal(0, fired);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Routines_WaitForFramesSecondsEndOfFrameAndEachOther()
    {
        var engine = new GameEngine();
        var host = engine.CreateObject("Host").AddComponent<Host>();
        var log = new List<string>();
        var inner = host.StartRoutine(Steps(log, "inner", 2));
        host.StartRoutine(WaitFor(inner, log));
        host.StartRoutine(EndOfFrameTwice(log));
        // A routine runs up to its first yield as soon as it is started, so two entries exist
        // before any frame. The waiting one has yielded without logging.
        Assert.Equal(new[] { "inner0", "eof-start" }, log);

        engine.RunFrame(TestEngines.Frame);
        Assert.Equal(new[] { "inner0", "eof-start", "inner1", "eof1" }, log);

        engine.RunFrames(3);
        // In the second frame the inner routine finishes, its waiter goes on in the same frame,
        // and the end-of-frame entry comes last. The two frames after that add nothing.
        Assert.Equal(new[] { "inner0", "eof-start", "inner1", "eof1", "after-inner", "eof2" }, log);
        Assert.True(inner.IsFinished);
    }

    [Fact]
    public void StopRoutine_StopsOneAndStopAllStopsTheRestOfThatBehaviour()
    {
        var engine = new GameEngine();
        var host = engine.CreateObject("Host").AddComponent<Host>();
        var bystander = engine.CreateObject("By").AddComponent<Host>();
        var log = new List<string>();
        var a = host.StartRoutine(Forever(log, "a"));
        host.StartRoutine(Forever(log, "b"));
        bystander.StartRoutine(Forever(log, "c"));

        host.StopRoutine(a);
        engine.RunFrame(TestEngines.Frame);
        host.StopAllRoutines();
        engine.RunFrame(TestEngines.Frame);

        // Starting logs a, b and c; the first frame logs b and c, since a was stopped; the second
        // logs only c, which belongs to another behaviour.
        Assert.Equal(new[] { "a", "b", "c", "b", "c", "c" }, log);
    }

    [Fact]
    public void Routine_StopsWhenItsObjectIsDeactivated()
    {
        var engine = new GameEngine();
        var host = engine.CreateObject("Host").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Forever(log, "x"));
        host.Object.SetActive(false);
        engine.RunFrames(3);
        Assert.True(r.IsFinished);
        // The single entry dates from the start itself; no frame resumed the routine after its
        // object went inactive.
        Assert.Single(log);
    }

    [Fact]
    public void FailingRoutine_IsLoggedAndOthersGoOn()
    {
        var engine = new GameEngine();
        var capture = new LogCapture(engine.Log);
        var host = engine.CreateObject("Host").AddComponent<Host>();
        var log = new List<string>();
        var bad = host.StartRoutine(Failing());
        host.StartRoutine(Forever(log, "ok"));
        engine.RunFrames(2);
        Assert.True(bad.IsFinished);
        Assert.True(capture.Contains("routine failed"));
        // One entry at the start and one for each of the two frames: the neighbour's exception
        // cost this routine nothing.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Clock_CountsFramesAndScalesGameTime()
    {
        var engine = new GameEngine();
        engine.Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s are 1 s of real time and, at half scale, 0.5 s of game time.
        engine.RunFrames(10, 0.1f);
        Assert.Equal(10, engine.Time.FrameCount);
        Assert.Equal(0.5, engine.Time.GameTime, 4);
        Assert.Equal(1.0, engine.Time.RealTime, 4);
        Assert.Equal(0.05f, engine.Time.DeltaTime, 4);
        Assert.Equal(0.1f, engine.Time.UnscaledDeltaTime, 4);
    }

    // A NaN or negative longest frame used to stall physics for good, and a negative step cap let
    // a slow frame run thousands of steps; such values are refused where they are set.
    [Theory]
    [InlineData("MaxDeltaTime", float.NaN)]
    [InlineData("MaxDeltaTime", -1f)]
    [InlineData("MaxDeltaTime", 0f)]
    [InlineData("MaxDeltaTime", float.PositiveInfinity)]
    [InlineData("FixedDeltaTime", float.NaN)]
    [InlineData("FixedDeltaTime", -0.02f)]
    [InlineData("FixedDeltaTime", 0f)]
    [InlineData("FixedDeltaTime", 5f)]
    [InlineData("MaxStepsPerFrame", -5f)]
    [InlineData("MaxStepsPerFrame", 0f)]
    [InlineData("MaxStepsPerFrame", 100000f)]
    public void BadTimeSetting_IsRefusedAndTheStepsGoOnAsBefore(string setting, float value)
    {
        var engine = new GameEngine();
        var counter = engine.CreateObject("C").AddComponent<FixedCounter>();
        var time = engine.Time;
        // The assignment is wrapped in a delegate so that it runs inside the assert, which has to
        // catch the exception.
        Action set = setting switch
        {
            "MaxDeltaTime" => () => time.MaxDeltaTime = value,
            "FixedDeltaTime" => () => time.FixedDeltaTime = value,
            _ => () => time.MaxStepsPerFrame = (int)value,
        };

        Assert.Throws<ArgumentOutOfRangeException>(set);

        engine.RunFrame(0.1f);     // five steps of 0.02 s
        engine.RunFrame(0.25f);    // twelve owed, eight run: the cap holds
        // A refused value must leave the old one in place, so all three settings still hold their
        // defaults.
        Assert.Equal(Time.DefaultFixedStep, time.FixedDeltaTime);
        Assert.Equal(Time.DefaultMaxStepsPerFrame, time.MaxStepsPerFrame);
        Assert.Equal(0.25f, time.MaxDeltaTime);
        // 0.1 / 0.02 gives 5 steps. The second frame is not shortened, as 0.25 s is just the
        // longest allowed, and 0.25 / 0.02 owes 12, of which the cap lets 8 run.
        Assert.Equal(5 + 8, counter.Steps);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Logs n entries, one per resume, and finishes one resume after the last of them, because it
    /// yields after logging.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(name + i);
            yield return null;
        }
    }

    private static IEnumerator WaitFor(Routine other, List<string> log)
    {
        yield return other;
        log.Add("after-inner");
    }

    /// <summary>
    /// The two waits must end in different frames: a second wait begun at the end of a frame lasts
    /// until the end of the next.
    /// </summary>
    private static IEnumerator EndOfFrameTwice(List<string> log)
    {
        log.Add("eof-start");
        yield return Wait.EndOfFrame;
        log.Add("eof1");
        yield return Wait.EndOfFrame;
        log.Add("eof2");
    }

    /// <summary>
    /// Does not end by itself, so the number of entries shows exactly how often the scheduler
    /// resumed it.
    /// </summary>
    private static IEnumerator Forever(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    private static IEnumerator Failing()
    {
        // Yielding first moves the exception into a later frame, where the scheduler resumes the
        // routine, and out of the call that starts it.
        yield return null;
        throw new InvalidOperationException("bad routine");
    }

    private sealed class Host : Behaviour { }

    /// <summary>
    /// Counts fixed steps, not frames: one frame may run several or none.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }
}
