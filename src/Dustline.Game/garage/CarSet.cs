using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>
/// Sits on one vehicle of the car-selection view and stores that vehicle's number as the
/// player's choice whenever the vehicle is shown, so the shown vehicle is always the chosen one.
/// </summary>
public abstract class CarSet : Behaviour
{
    protected CarSet(int vehicle) => Vehicle = vehicle;

    /// <summary>The vehicle number stored, 1–6.</summary>
    public int Vehicle { get; }

    protected override void OnEnable()
    {
        Prefs.SetInt(PrefKeys.ActiveCar, Vehicle);
        Prefs.Save();
    }
}

/// <summary>Stores vehicle 1, the truck, when shown.</summary>
public sealed class CarSet1 : CarSet { public CarSet1() : base(1) { } }

/// <summary>Stores vehicle 2, the rail, when shown.</summary>
public sealed class CarSet2 : CarSet { public CarSet2() : base(2) { } }

/// <summary>Stores vehicle 3, the monster, when shown.</summary>
public sealed class CarSet3 : CarSet { public CarSet3() : base(3) { } }

/// <summary>Stores vehicle 4, the baja car, when shown.</summary>
public sealed class CarSet4 : CarSet { public CarSet4() : base(4) { } }

/// <summary>Stores vehicle 5, the rock buggy, when shown.</summary>
public sealed class CarSet5 : CarSet { public CarSet5() : base(5) { } }

/// <summary>Stores vehicle 6, the super sand, when shown.</summary>
public sealed class CarSet6 : CarSet { public CarSet6() : base(6) { } }
