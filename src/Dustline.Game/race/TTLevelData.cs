using Dustline.Engine;

namespace Dustline.Game.Race;

/// <summary>
/// A track's target times as the player sees them, on the track's "LevelData" object. The
/// track's result evaluator must hold the same three values.
/// </summary>
public sealed class TTLevelData : Behaviour
{
    /// <summary>Bronze target, seconds.</summary>
    public float Bronze;

    /// <summary>Silver target, seconds.</summary>
    public float Silver;

    /// <summary>Gold target, seconds.</summary>
    public float Gold;
}
