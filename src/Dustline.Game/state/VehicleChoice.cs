using Dustline.Engine.Storage;

namespace Dustline.Game.State;

/// <summary>
/// The player's chosen vehicle as stored under "ActiveCar". Every reader goes through here: a
/// number that is not a vehicle (a damaged or hand-edited store) reads as the truck, so a race or
/// a free run always has a car.
/// </summary>
public static class VehicleChoice
{
    /// <summary>The truck, the choice of an empty store.</summary>
    public const int First = 1;

    /// <summary>The super sand, the highest vehicle number.</summary>
    public const int Last = 6;

    /// <summary>Whether the number names one of the six vehicles.</summary>
    public static bool IsVehicle(int number) => number is >= First and <= Last;

    /// <summary>The stored choice, 1–6; absent or out of range reads as 1.</summary>
    public static int Read(PrefStore prefs)
    {
        int stored = prefs.GetInt(PrefKeys.ActiveCar, First);
        return IsVehicle(stored) ? stored : First;
    }
}
