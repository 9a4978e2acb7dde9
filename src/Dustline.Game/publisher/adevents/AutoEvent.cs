namespace Dustline.Game.Publisher.AdEvents;

/// <summary>A game-side action waiting for the host to report a reward under <see cref="EventId"/>.</summary>
public sealed class AutoEvent : IEquatable<AutoEvent>
{
    public AutoEvent(Action? action)
    {
        EventId = Guid.NewGuid().ToString("D");
        Action = action;
    }

    /// <summary>A new GUID in its 36-character lower-case form.</summary>
    public string EventId { get; }

    /// <summary>What to run when the host reports the event.</summary>
    public Action? Action { get; set; }

    public void Release() => AdEventManager.ReleaseEvent(this);

    public bool Equals(AutoEvent? other) => other is not null && other.EventId == EventId;

    public override bool Equals(object? obj) => Equals(obj as AutoEvent);

    public override int GetHashCode() => EventId.GetHashCode(StringComparison.Ordinal);
}
