namespace Dustline.Game.Menus;

/// <summary>
/// Where the way out of a player's track leads ("Track list" on its panels): its world's hub,
/// with the player's tracks open, or the editor it was test-driven from. The game's object of
/// the player's tracks answers; without one it is the hub.
/// </summary>
public interface IPlayerTrackExit
{
    /// <summary>The build index to load on leaving the player's track being driven.</summary>
    int ExitScene { get; }
}
