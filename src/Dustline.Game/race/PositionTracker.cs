using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>The free run's reset control: back to the default spawn, which becomes the saved pose.</summary>
public sealed class PositionTracker : Behaviour
{
    public void ResetPosition()
    {
        var spawner = Engine.Objects.FindWithTag(Tags.SceneManager)?.GetComponent<FreeRunStartPOS>();
        if (spawner is null) return;
        spawner.ResetSavedPosAndSpawn();
        Log.Info("Reset");
    }

    /// <summary>Does nothing.</summary>
    public void FlipFix() { }

    /// <summary>Does nothing.</summary>
    public void SmallRewind() { }
}
