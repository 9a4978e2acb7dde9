namespace Dustline.Engine.UI;

/// <summary>
/// Takes the navigation moves that the focused control below it leaves unused, before the focus
/// moves on: a carousel's panel turns on left and right wherever its focus is, while up and down
/// still move the focus between its controls. It takes a move at the first press too, which
/// also shows the focus.
/// </summary>
public sealed class MoveHandler : Behaviour
{
    /// <summary>Answers a move; true when it used it, so the focus stays where it is.</summary>
    public Func<MoveDirection, bool>? OnMove;
}
