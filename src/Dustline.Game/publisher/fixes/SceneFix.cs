namespace Dustline.Game.Publisher.Fixes;

/// <summary>Where the game's own scenes start in the build: the publisher's start-up holds index 0.</summary>
public static class SceneFix
{
    /// <summary>Build index of the first game scene.</summary>
    public const int SceneStartOffset = 1;
}
