using System.Runtime.ExceptionServices;

namespace Dustline.Engine.UI;

/// <summary>
/// A list of listeners a UI element calls when something happens (a click, a value change).
/// Listeners added or removed while it fires take effect from the next call; a failing listener
/// does not stop the others, and its exception is rethrown once all have run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private int depth;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        // A listener that fires this event again gets its own copy; the common case reuses one.
        var copy = depth == 0 ? Snapshot(ref snapshot, n) : new Action[n];
        listeners.CopyTo(copy);
        ExceptionDispatchInfo? failure = null;
        depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](); }
                catch (Exception e) { failure ??= ExceptionDispatchInfo.Capture(e); }
                copy[i] = null!;
            }
        }
        finally { depth--; }
        failure?.Throw();
    }

    internal static T[] Snapshot<T>(ref T[] buffer, int n)
    {
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        return buffer;
    }
}
