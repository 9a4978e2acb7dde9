using Dustline.Engine;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Race;

/// <summary>
/// The start and reset operations the start panels' controls call. Each looks up the player's
/// vehicle when called and does nothing without one.
/// </summary>
public sealed class FuelTimeStarter : Behaviour
{
    /// <summary>Starts the race timer and unfreezes the game.</summary>
    public void StartTTRace()
    {
        var timer = PlayerComponent<TTender>();
        if (timer is null) return;
        timer.Enabled = true;
        Time.TimeScale = 1f;
    }

    /// <summary>Puts the race timer back to zero.</summary>
    public void ResetTTRace() => PlayerComponent<TTender>()?.TimerReset();

    /// <summary>Starts the fuel clock and unfreezes the game.</summary>
    public void StartFuelRace()
    {
        var fuel = PlayerComponent<FuelTimeController>();
        if (fuel is null) return;
        fuel.Enabled = true;
        Time.TimeScale = 1f;
    }

    /// <summary>A full tank (30 s) and no score.</summary>
    public void ResetFuelRace() => PlayerComponent<FuelTimeController>()?.ResetTimeNScore();

    /// <summary>Starts the vehicle's periodic pose saving.</summary>
    public void StartPosSaver()
    {
        var saver = PlayerComponent<VehiclePos>();
        if (saver != null) saver.Enabled = true;
    }

    private T? PlayerComponent<T>() where T : class =>
        Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<T>();
}
