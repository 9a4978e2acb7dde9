namespace Dustline.Game.Services;

/// <summary>Where the host reports events back to the game, such as the reward of a rewarded video.</summary>
public interface IHostMessageReceiver
{
    /// <summary>Keeps <paramref name="callback"/> and calls it with the id when the host reports that event.</summary>
    bool AddEvent(string eventId, Action<string> callback);

    bool RemoveEvent(string eventId);
}
