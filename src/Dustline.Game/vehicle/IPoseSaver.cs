namespace Dustline.Game.Vehicle;

/// <summary>
/// Stores the player vehicle's pose for the next visit. The free-run scene's manager carries it;
/// <see cref="VehiclePos"/> calls it while the car stands level on the ground.
/// </summary>
public interface IPoseSaver
{
    void PosSaver();
}
