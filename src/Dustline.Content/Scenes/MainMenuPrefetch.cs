using Dustline.Content.Audio;
using Dustline.Content.Menus;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;

namespace Dustline.Content.Scenes;

/// <summary>
/// What the way to the first menu would otherwise stop to make, begun on workers the moment the
/// game starts, while the window opens and the start-up scene shows: the Desert (the main menu's
/// ground, scenery and layers), the six vehicles' meshes for the garage, the menus' icons, and the
/// cues of play. Each is made once and found ready, or nearly, when a scene asks for it.
/// </summary>
public static class MainMenuPrefetch
{
    public static void Begin(WorldLibrary worlds)
    {
        worlds.Desert.Prepare();
        VehicleMeshes.Prepare(VehicleCatalog.All);
        MenuArt.Prepare();
        GameCues.Prepare();
    }
}
