using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>
/// Opens the car-selection view on the vehicle stored as the player's choice. Build the six
/// vehicle objects inactive: each one's <see cref="CarSet"/> stores its number when it is shown,
/// so a vehicle active from the start would overwrite the choice before it is read.
/// </summary>
public sealed class CarPref : Behaviour
{
    /// <summary>The view's vehicle 1 (truck) … 6 (super sand).</summary>
    public SceneObject? V1, V2, V3, V4, V5, V6;

    /// <summary>The stored vehicle number.</summary>
    public int CarCode;

    protected override void OnCreate() => CarCode = VehicleChoice.Read(Prefs);

    protected override void OnStart()
    {
        CarCode = VehicleChoice.Read(Prefs);
        // The shown one first, then the rest with the shown one's slot taken by V1.
        switch (CarCode)
        {
            case 1: Show(V1, V2, V3, V4, V5, V6); break;
            case 2: Show(V2, V1, V3, V4, V5, V6); break;
            case 3: Show(V3, V2, V1, V4, V5, V6); break;
            case 4: Show(V4, V2, V3, V1, V5, V6); break;
            case 5: Show(V5, V2, V3, V4, V1, V6); break;
            case 6: Show(V6, V2, V3, V4, V5, V1); break;
            // Any other number shows nothing new.
        }
    }

    private static void Show(SceneObject? shown, params SceneObject?[] hidden)
    {
        shown?.SetActive(true);
        foreach (var other in hidden) other?.SetActive(false);
    }
}
