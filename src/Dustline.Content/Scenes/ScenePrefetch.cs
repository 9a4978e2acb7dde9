using Dustline.Content.Audio;
using Dustline.Content.Hud;
using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;

namespace Dustline.Content.Scenes;

/// <summary>
/// What the way to the first menu would otherwise stop to make, begun on workers the moment the
/// game starts, while the window opens and the start-up scene shows: the Desert (the main menu's
/// ground, scenery and layers), the six vehicles' meshes for the garage and the menus' icons. Each
/// is made once and found ready, or nearly, when a scene asks for it.
/// </summary>
public static class MainMenuPrefetch
{
    public static void Begin(WorldLibrary worlds)
    {
        worlds.Desert.Prepare();
        VehicleMeshes.Prepare(VehicleCatalog.All);
        MenuArt.Prepare();
    }
}

/// <summary>
/// What a race scene would otherwise stop to make, begun on workers once a world's hub or track
/// list is built (a race is the scene that can come next): the HUD's dials and icons and the cues
/// of play.
/// </summary>
public static class RacePrefetch
{
    /// <summary>Starts the work; once it is done a call costs next to nothing, as everything is made once.</summary>
    public static void Begin()
    {
        GameCues.Prepare();
        Task.Run(() =>
        {
            _ = new object[]
            {
                HudArt.Dial, HudArt.Needle, HudArt.Rose, HudArt.CompassArrow, HudArt.CompassMark,
                RaceHudArt.Medal, RaceHudArt.Flag, RaceHudArt.FuelCan, RaceHudArt.Trophy, RaceHudArt.Home, RaceHudArt.Recover, RaceHudArt.View,
            };
        });
    }
}
