/*
 * Drives C# iterators by hand from one list. Start runs a body to its first yield, Advance turns
 * the yielded value into a wait on the Routine, and the two resume passes step those whose wait is
 * over. Stopping only sets IsFinished; ResumeWhere does the removal once its loop is done, so
 * routines may start or stop others while they run.
 */
using System.Collections;

namespace Dustline.Engine.Scheduling;

/// <summary>
/// Steps resumable routines. Frame and time waits resume after the per-frame updates, frame-end
/// waits after drawing. A routine stops when its owner is destroyed or deactivated.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Reused copy of the list, so a body that starts a routine cannot upset the loop; the newcomer
    /// is first examined in the next pass.
    /// </summary>
    private Routine[] snapshot = new Routine[32];

    internal RoutineRunner(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Includes finished routines until the next pass removes them.
    /// </summary>
    public int RunningCount => routines.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    internal void ResumeAfterUpdate() => ResumeWhere(endOfFrame: false);

    internal void ResumeAtEndOfFrame() => ResumeWhere(endOfFrame: true);

    private void ResumeWhere(bool endOfFrame)
    {
        int n = routines.Count;
        if (snapshot.Length < n) snapshot = new Routine[n * 2];
        routines.CopyTo(snapshot);
        double now = engine.Time.GameTime;
        long frame = engine.Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            snapshot[i] = null!;
            if (r.IsFinished) continue;
            // Deactivation ends the routine for good; reactivating the owner does not resume it.
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy)) { r.IsFinished = true; continue; }
            // A null yielded in frame 10 resumes in frame 11 at the earliest. A frame-end wait has
            // no such check, so it can resume in the frame that yielded it.
            bool ready = r.Wait switch
            {
                RoutineWait.EndOfFrame => endOfFrame,
                RoutineWait.NextFrame => !endOfFrame && r.YieldFrame < frame,
                RoutineWait.Seconds => !endOfFrame && now >= r.ResumeAt && r.YieldFrame < frame,
                RoutineWait.OtherRoutine => !endOfFrame && (r.WaitingFor?.IsFinished ?? true),
                _ => false,
            };
            if (ready) Advance(r);
        }
        routines.RemoveAll(IsFinishedRoutine);
    }

    private static readonly Predicate<Routine> IsFinishedRoutine = r => r.IsFinished;

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            r.IsFinished = true;
            var where = r.Owner?.GetType().Name ?? "routine";
            engine.Log.Throttled($"{where}.Routine", LogLevel.Error, $"{where}: routine failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        // The body may have stopped itself during MoveNext; what it yielded is then ignored.
        if (!more || r.IsFinished) { r.IsFinished = true; return; }

        r.YieldFrame = engine.Time.FrameCount;
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = engine.Time.GameTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                break;
            case Routine other:
                r.Wait = RoutineWait.OtherRoutine;
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.OtherRoutine;
                // The nested body runs to its first wait here. It sits after its parent in the
                // list, so the parent notices its end one pass later.
                r.WaitingFor = Start(r.Owner, nested);
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                break;
        }
    }
}
