namespace Dustline.Game.Services;

/// <summary>The callbacks registered for host events, by event id.</summary>
public sealed class HostMessageReceiver : IHostMessageReceiver
{
    private readonly Dictionary<string, Action<string>> callbacks = new(StringComparer.Ordinal);

    public int Count => callbacks.Count;

    public bool AddEvent(string eventId, Action<string> callback)
    {
        if (string.IsNullOrEmpty(eventId) || callback is null) return false;
        callbacks[eventId] = callback;
        return true;
    }

    public bool RemoveEvent(string eventId) => eventId is not null && callbacks.Remove(eventId);

    /// <summary>The host reports an event; false when nobody registered for it.</summary>
    public bool Report(string eventId)
    {
        if (eventId is null || !callbacks.TryGetValue(eventId, out var callback)) return false;
        callback(eventId);
        return true;
    }
}
