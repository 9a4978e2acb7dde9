using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>Keeps the player's vehicle alive across the next scene loads (for a scene with a <see cref="posSetter"/>).</summary>
public sealed class DontDestroyDriver : Behaviour
{
    public void KeepPlayer()
    {
        var player = Engine.Objects.FindWithTag(Tags.Player);
        if (player != null) Engine.KeepAcrossLoads(player);
    }
}

/// <summary>Removes the player's vehicle (at the end of the frame).</summary>
public sealed class DestroyDriver : Behaviour
{
    public void DestroyPlayer() => Destroy(Engine.Objects.FindWithTag(Tags.Player));
}
