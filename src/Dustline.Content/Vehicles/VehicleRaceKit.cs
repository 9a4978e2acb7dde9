using Dustline.Engine;
using Dustline.Game.Race;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Vehicles;

/// <summary>
/// The race components every vehicle carries, each switched off until its mode wants it: the
/// free-run pose saver, the time-trial timer and the fuel clock.
/// </summary>
public static class VehicleRaceKit
{
    /// <param name="root">The vehicle's root, tagged "Player".</param>
    /// <param name="groundCheck">The point the pose saver's ground ray starts from.</param>
    public static void Attach(SceneObject root, Transform groundCheck)
    {
        root.AddComponent(new VehiclePos { GC1 = groundCheck, Enabled = false });
        root.AddComponent(new TTender { Enabled = false });
        root.AddComponent(new FuelTimeController { Enabled = false });
    }
}
