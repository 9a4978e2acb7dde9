using Dustline.Engine;

namespace Dustline.Content.Vehicles;

/// <summary>
/// Where a vehicle gets its engine sound: the looping synthesised engine of its sound character,
/// pitched by the drive model's revs, and the thump of its impacts. The one place the engine
/// audio is attached to a template.
/// </summary>
public static class VehicleEngineSound
{
    /// <summary>The sound characters of vehicles 1–6, as the synthesised engines name them.</summary>
    public static readonly string[] Characters = { "Truck", "Rail", "Monster", "Baja", "RockBuggy", "SuperSand" };

    public static void Attach(SceneObject root, VehicleSpec spec)
    {
        // The vehicle runs silent until the synthesised engines are joined here, by its number and
        // sound character, as the test buggy's are.
        _ = root;
        _ = spec;
    }
}
