using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle;

/// <summary>
/// The player's two air-control settings, on the persistent menu object: whether air control is
/// on ("AirTilt") and whether it follows the device's tilt or the buttons ("AirPref"). It re-reads
/// both after every frame, switches the player car's <see cref="AirTilt"/> to match and lights the
/// settings panel's indicators. The four operations are the panel's buttons.
/// </summary>
public sealed class AirtiltToggle : Behaviour
{
    private const int On = 1;
    private const int Off = 0;
    private const int Tilt = 0;
    private const int Buttons = 1;

    /// <summary>Indicator shown while air control is off.</summary>
    public SceneObject? onLight1;

    /// <summary>Indicator shown while air control is on with tilt input.</summary>
    public SceneObject? onLight2;

    /// <summary>Indicator shown while air control is on with button input.</summary>
    public SceneObject? onLight3;

    private int ATtoggle;

    /// <summary>Last value read from "AirPref" (0 tilt, 1 buttons); the car's air control reads it.</summary>
    public int AirPref;

    /// <summary>Last value read from "AirTilt" (1 on, 0 off).</summary>
    public int AirTiltSetting => ATtoggle;

    protected override void OnStart()
    {
        // Before the first frame an absent "AirPref" counts as buttons, afterwards as tilt.
        ATtoggle = Prefs.GetInt(PrefKeys.AirTilt, On);
        AirPref = Prefs.GetInt(PrefKeys.AirPref, Buttons);
        Apply();
    }

    protected override void OnLateUpdate()
    {
        AirPref = Prefs.GetInt(PrefKeys.AirPref, Tilt);
        ATtoggle = Prefs.GetInt(PrefKeys.AirTilt, On);
        Apply();
    }

    public void AirtiltON()
    {
        Prefs.SetInt(PrefKeys.AirTilt, On);
        Prefs.Save();
        // Without a car (the main menu) the setting is only stored.
        if (!FindPlayer(out var air)) return;
        SetEnabled(air, true);
        onLight1?.SetActive(false);
    }

    public void AirtiltOFF()
    {
        Prefs.SetInt(PrefKeys.AirTilt, Off);
        Prefs.Save();
        if (!FindPlayer(out var air)) return;
        SetEnabled(air, false);
        onLight1?.SetActive(true);
    }

    /// <summary>Air control from the device's tilt.</summary>
    public void AirPrefONE()
    {
        Prefs.SetInt(PrefKeys.AirPref, Tilt);
        Prefs.Save();
    }

    /// <summary>Air control from the throttle and steering.</summary>
    public void AirPrefTWO()
    {
        Prefs.SetInt(PrefKeys.AirPref, Buttons);
        Prefs.Save();
    }

    private void Apply()
    {
        // Nothing to switch in a scene without a car, and the lights are left as they are.
        if (!FindPlayer(out var air)) return;
        if (ATtoggle == On)
        {
            SetEnabled(air, true);
            onLight1?.SetActive(false);
            if (AirPref == Tilt)
            {
                onLight2?.SetActive(true);
                onLight3?.SetActive(false);
            }
            else if (AirPref == Buttons)
            {
                onLight2?.SetActive(false);
                onLight3?.SetActive(true);
            }
        }
        else if (ATtoggle == Off)
        {
            SetEnabled(air, false);
            onLight1?.SetActive(true);
            onLight2?.SetActive(false);
            onLight3?.SetActive(false);
        }
    }

    /// <summary>Finds the car and its air control (null on a car without one); false in a scene without a car.</summary>
    private bool FindPlayer(out AirTilt? air)
    {
        var car = Engine.Objects.FindWithTag(Tags.Player);
        air = car?.GetComponent<AirTilt>();
        return car != null;
    }

    private static void SetEnabled(AirTilt? air, bool enabled)
    {
        if (air != null) air.Enabled = enabled;
    }
}
