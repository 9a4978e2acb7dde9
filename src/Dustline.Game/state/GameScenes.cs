namespace Dustline.Game.State;

/// <summary>The build indices of the game's scenes and what each band of them means.</summary>
public static class GameScenes
{
    public const int StartUp = 0;
    public const int MainMenu = 1;
    public const int DesertHub = 2;
    public const int ArcticHub = 14;
    public const int MoonHub = 26;
    public const int LastIndex = 37;
    public const int Count = 38;

    /// <summary>The scene loaded by name by the start-up check.</summary>
    public const string StartScreenName = "001StartScreen";
}
