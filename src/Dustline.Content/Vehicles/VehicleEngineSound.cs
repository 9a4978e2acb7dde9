using Dustline.Engine;

namespace Dustline.Content.Vehicles;

/// <summary>
/// Where a vehicle gets its engine sound: the looping synthesised engine of its sound character,
/// driven by the drive model's revs. The one place the engine audio is attached to a template.
/// </summary>
public static class VehicleEngineSound
{
    /// <summary>The sound characters of the six vehicles, as their descriptions name them.</summary>
    public static readonly string[] Characters = { "truck-v8", "rail-flat4", "monster-blown-v8", "baja-v8", "rock-v6", "sand-turbo" };

    public static void Attach(SceneObject root, string character)
    {
        // The engine audio is synthesised per character; until it exists the vehicle runs silent.
        _ = root;
        _ = character;
    }
}
