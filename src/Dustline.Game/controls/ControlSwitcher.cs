using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Controls;

/// <summary>The settings buttons that choose the steering scheme; it takes effect at the next race start.</summary>
public sealed class ControlSwitcher : Behaviour
{
    public const int TouchScheme = 0;
    public const int TiltScheme = 1;

    /// <summary>On-screen buttons (stored, saved with the next save or at exit).</summary>
    public void SetTouch() => Prefs.SetInt(PrefKeys.TurnControls, TouchScheme);

    /// <summary>Steering by tilting (stored, saved with the next save or at exit).</summary>
    public void SetTilt() => Prefs.SetInt(PrefKeys.TurnControls, TiltScheme);
}
