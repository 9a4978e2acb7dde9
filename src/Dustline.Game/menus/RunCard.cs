using Dustline.Engine;

namespace Dustline.Game.Menus;

/// <summary>
/// Marks a card shown before a run starts or after it ends (a start panel, an end panel, the
/// practice's card). While one is on screen there is no run to pause: the cancel button and the
/// pause button leave the pause alone, and the card's own way back answers the cancel button.
/// </summary>
public sealed class RunCard : Behaviour
{
    /// <summary>Whether a run card is on screen in this engine.</summary>
    public static bool AnyShown(GameEngine engine) => engine.Objects.FindFirst<RunCard>() != null;
}
