namespace Dustline.Game.Replay;

/// <summary>The input channels a run records and a replay feeds.</summary>
internal static class ReplayChannels
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
}
