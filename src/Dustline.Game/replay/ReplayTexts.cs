using Dustline.Game.Localization;

namespace Dustline.Game.Replay;

/// <summary>The display formats of the replay's texts.</summary>
public static class ReplayTexts
{
    /// <summary>A time as every clock writes it.</summary>
    public const string TimeFormat = "{0:00}:{1:00}:{2:00}";

    /// <summary>The title of a results card: the finish time.</summary>
    [Translate]
    public static string finishedFormat = "Finished in {0}";
}
