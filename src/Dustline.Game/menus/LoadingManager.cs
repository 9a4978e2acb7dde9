using Dustline.Engine;

namespace Dustline.Game.Menus;

/// <summary>A marker of the loading flow's object; it has no behaviour of its own.</summary>
public sealed class LoadingManager : Behaviour
{
}

/// <summary>A marker of the game's managing object; it has no behaviour of its own.</summary>
public sealed class GameManager : Behaviour
{
}
