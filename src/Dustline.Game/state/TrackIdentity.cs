using Dustline.Engine;

namespace Dustline.Game.State;

/// <summary>
/// Says which track a time-trial scene is, on its "LevelData" object beside the targets: the
/// scene of a player's track is one scene for every track of its world, so its build index
/// alone cannot say.
/// </summary>
public sealed class TrackIdentity : Behaviour
{
    public TrackRef Track;

    /// <summary>The track of the scene running in an engine, or null when it says none.</summary>
    public static TrackRef? Of(GameEngine engine) => engine.Objects.Find(ObjectNames.LevelData)?.GetComponent<TrackIdentity>()?.Track;
}
