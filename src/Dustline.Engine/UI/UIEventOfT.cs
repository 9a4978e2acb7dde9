/*
 * Keeps a list of callbacks and calls each with one value; Invoke runs a copy of the list, so
 * callbacks may change it, and rethrows the first exception caught after the loop.
 */
using System.Runtime.ExceptionServices;

namespace Dustline.Engine.UI;

/// <summary>A <see cref="UIEvent"/> whose listeners receive a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private int depth;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0) return;
        // A nested call needs its own array because the outer one is still reading the shared
        // buffer. Snapshot may return more than n slots, so the loop counts to n.
        var copy = depth == 0 ? UIEvent.Snapshot(ref snapshot, n) : new Action<T>[n];
        listeners.CopyTo(copy);
        ExceptionDispatchInfo? failure = null;
        depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { copy[i](value); }
                catch (Exception e) { failure ??= ExceptionDispatchInfo.Capture(e); }
                copy[i] = null!;
            }
        }
        finally { depth--; }
        failure?.Throw();
    }
}
