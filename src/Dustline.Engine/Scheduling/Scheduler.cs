/*
 * Holds delayed calls in one list in queue order. RunDue collects the indices of due entries,
 * sorts them by deadline, runs them and then compacts the list. Those indices must stay valid
 * while actions run, so cancelling only sets a flag and Add only appends.
 */
namespace Dustline.Engine.Scheduling;

/// <summary>
/// Delayed and repeating calls on game time. A call queued during a frame runs no earlier than
/// the next frame; due calls run in deadline order, ties in the order they were queued.
/// Nothing elapses at time scale 0.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// A struct: changes to a copy count only once it is written back to the list.
    /// </summary>
    private struct Entry
    {
        public Behaviour? Owner;
        public Action Action;
        public double Due;
        public float Interval;
        public long Seq;
        public long FrameQueued;
        public bool Cancelled;
    }

    private readonly GameEngine engine;
    private readonly List<Entry> entries = new();
    private readonly List<int> due = new();
    /// <summary>
    /// Compares indices into entries, not entries. Seq settles ties because List.Sort is not
    /// stable.
    /// </summary>
    private readonly Comparison<int> byDeadline;
    private long seq;

    internal Scheduler(GameEngine engine)
    {
        this.engine = engine;
        byDeadline = (a, b) =>
        {
            int c = entries[a].Due.CompareTo(entries[b].Due);
            return c != 0 ? c : entries[a].Seq.CompareTo(entries[b].Seq);
        };
    }

    public int PendingCount => entries.Count;

    /// <summary>Queues a call; <paramref name="interval"/> below 0 means once.</summary>
    public void Add(Behaviour? owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        // NaN, infinite and negative delays become 0, which still means the next frame.
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Due = engine.Time.GameTime + delay,
            Interval = interval,
            Seq = seq++,
            FrameQueued = engine.Time.FrameCount,
        });
    }

    public void CancelAll(Behaviour owner)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Owner == owner) MarkCancelled(i);
    }

    public void Cancel(Behaviour owner, Action action)
    {
        // Delegates are equal when target and method match, so passing the same method again finds
        // the call.
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Owner == owner && entries[i].Action == action) MarkCancelled(i);
    }

    public bool HasAny(Behaviour owner)
    {
        foreach (var e in entries)
            if (e.Owner == owner && !e.Cancelled) return true;
        return false;
    }

    private void MarkCancelled(int i)
    {
        var e = entries[i];
        e.Cancelled = true;
        entries[i] = e;
    }

    internal void RunDue()
    {
        double now = engine.Time.GameTime;
        long frame = engine.Time.FrameCount;
        due.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled && e.Due <= now && e.FrameQueued < frame) due.Add(i);
        }
        if (due.Count > 1) due.Sort(byDeadline);

        foreach (int i in due)
        {
            // Read again, since an action run earlier in this pass may have cancelled it.
            var e = entries[i];
            if (e.Cancelled) continue;
            if (e.Owner != null && e.Owner.IsDestroyed) { MarkCancelled(i); continue; }
            // Retired before it runs, so HasAny no longer counts it and the action may queue
            // itself again.
            if (e.Interval < 0f) MarkCancelled(i);
            else
            {
                e.Due += e.Interval;
                // Missed repeats are dropped, not caught up. Due 1.0 with interval 0.5 moves to
                // 1.5 when now is 1.2, but to 3.5 when now is 3.0.
                if (e.Due <= now) e.Due = now + e.Interval;
                // Stored before the action runs; storing it afterwards would undo a cancel made
                // inside the action.
                entries[i] = e;
            }
            try { e.Action(); }
            catch (Exception ex)
            {
                var where = e.Owner?.GetType().Name ?? "scheduled call";
                engine.Log.Throttled($"{where}.Invoke", LogLevel.Error, $"{where}: delayed call failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        // Drop finished and cancelled calls, keeping the rest in queue order.
        int w = 0;
        // Covers calls added by the actions too, as Count is read afresh. Entries of destroyed
        // owners go even when not yet due.
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.Cancelled) continue;
            if (e.Owner != null && e.Owner.IsDestroyed) continue;
            entries[w++] = e;
        }
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
    }
}
