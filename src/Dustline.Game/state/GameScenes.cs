namespace Dustline.Game.State;

public enum Region { None, Desert, Arctic, Moon }

public enum SceneKind { StartUp, MainMenu, Hub, TimeTrialMenu, FuelRun, FreeRun, TimeTrial, Theatre, TrackEditor }

/// <summary>
/// The build indices of the game's scenes. Each world is a band of twelve: hub, time-trial menu,
/// fuel run, free run, then eight tracks in order. After the bands come the replay theatre (38)
/// and, per world, the scene a player's track is raced in (39–41) and the track editor (42–44).
/// </summary>
public static class GameScenes
{
    public const int StartUp = 0;
    public const int MainMenu = 1;
    public const int DesertHub = 2;
    public const int ArcticHub = 14;
    public const int MoonHub = 26;
    public const int LastIndex = 37;
    public const int Count = 38;
    public const int TracksPerRegion = 8;

    /// <summary>The replay theatre: a scene of its own after the game's 38, showing whichever track its run was driven on.</summary>
    public const int Theatre = 38;

    /// <summary>The scene of a player's track in the Desert; the Arctic's and the Moon's follow it.</summary>
    public const int FirstCustomTrack = 39;

    /// <summary>The Desert's track editor; the Arctic's and the Moon's follow it.</summary>
    public const int FirstTrackEditor = 42;

    /// <summary>The last of the player's-track and editor scenes.</summary>
    public const int LastPlayerIndex = 44;

    /// <summary>The scene loaded by name by the start-up check.</summary>
    public const string StartScreenName = "001StartScreen";

    public static string RegionCode(Region region) => region switch
    {
        Region.Desert => "DS",
        Region.Arctic => "AC",
        Region.Moon => "MO",
        _ => "",
    };

    public static int HubOf(Region region) => region switch
    {
        Region.Desert => DesertHub,
        Region.Arctic => ArcticHub,
        Region.Moon => MoonHub,
        _ => -1,
    };

    public static int TimeTrialMenuOf(Region region) => HubOf(region) < 0 ? -1 : HubOf(region) + 1;
    public static int FuelRunOf(Region region) => HubOf(region) < 0 ? -1 : HubOf(region) + 2;
    public static int FreeRunOf(Region region) => HubOf(region) < 0 ? -1 : HubOf(region) + 3;

    /// <summary>The scene a player's track of the region is raced in, or −1.</summary>
    public static int CustomTrackOf(Region region) => region is Region.Desert or Region.Arctic or Region.Moon ? FirstCustomTrack + (int)region - 1 : -1;

    /// <summary>The region's track editor, or −1.</summary>
    public static int TrackEditorOf(Region region) => region is Region.Desert or Region.Arctic or Region.Moon ? FirstTrackEditor + (int)region - 1 : -1;

    /// <summary>True for the scenes a player's track is raced in.</summary>
    public static bool IsCustomTrack(int buildIndex) => buildIndex is >= FirstCustomTrack and < FirstTrackEditor;

    /// <summary>Build index of track 1–8 of a region, or −1.</summary>
    public static int TrackIndex(Region region, int track) =>
        HubOf(region) < 0 || track < 1 || track > TracksPerRegion ? -1 : HubOf(region) + 3 + track;

    /// <summary>The world band a scene belongs to (the main menu counts as Desert).</summary>
    public static Region RegionOf(int buildIndex) => buildIndex switch
    {
        >= 1 and <= 13 => Region.Desert,
        >= 14 and <= 25 => Region.Arctic,
        >= 26 and <= 37 => Region.Moon,
        >= FirstCustomTrack and <= LastPlayerIndex => (Region)(1 + (buildIndex - FirstCustomTrack) % 3),
        _ => Region.None,
    };

    public static SceneKind KindOf(int buildIndex)
    {
        if (buildIndex <= 0) return SceneKind.StartUp;
        if (buildIndex == Theatre) return SceneKind.Theatre;
        if (buildIndex == MainMenu) return SceneKind.MainMenu;
        if (IsCustomTrack(buildIndex)) return SceneKind.TimeTrial;
        if (buildIndex is >= FirstTrackEditor and <= LastPlayerIndex) return SceneKind.TrackEditor;
        int offset = buildIndex - HubOf(RegionOf(buildIndex));
        return offset switch
        {
            0 => SceneKind.Hub,
            1 => SceneKind.TimeTrialMenu,
            2 => SceneKind.FuelRun,
            3 => SceneKind.FreeRun,
            _ => SceneKind.TimeTrial,
        };
    }

    /// <summary>Track number 1–8 of a time-trial scene, or 0 for any other scene.</summary>
    public static int TrackOf(int buildIndex) =>
        buildIndex is >= 1 and <= LastIndex && KindOf(buildIndex) == SceneKind.TimeTrial
            ? buildIndex - HubOf(RegionOf(buildIndex)) - 3
            : 0;

    /// <summary>The scene's name in the table, e.g. "DesertTrack3".</summary>
    public static string NameOf(int buildIndex)
    {
        if (buildIndex == StartUp) return "StartUp";
        if (buildIndex == Theatre) return "Theatre";
        if (buildIndex == MainMenu) return StartScreenName;
        var region = RegionOf(buildIndex);
        var world = region.ToString();
        return KindOf(buildIndex) switch
        {
            SceneKind.Hub => world + "Hub",
            SceneKind.TimeTrialMenu => world + "TimeTrialMenu",
            SceneKind.FuelRun => world + "FuelRun",
            SceneKind.FreeRun => world + "FreeRun",
            SceneKind.TimeTrial => IsCustomTrack(buildIndex) ? world + "PlayerTrack" : world + "Track" + TrackOf(buildIndex),
            SceneKind.TrackEditor => world + "TrackEditor",
            _ => "Scene" + buildIndex,
        };
    }
}
