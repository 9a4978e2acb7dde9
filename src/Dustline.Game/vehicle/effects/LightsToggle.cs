using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>
/// The headlight button. Each press applies the state the previous press chose, then flips it:
/// the first press leaves the lights off, the second turns them on, the third off.
/// </summary>
public sealed class LightsToggle : Behaviour
{
    private SceneObject? Lights;
    private bool show;

    /// <summary>Whether the next press turns the lights on.</summary>
    public bool Show => show;

    protected override void OnCreate()
    {
        Lights = FindLights();
        Lights?.SetActive(show);
    }

    public void ToggleLights()
    {
        Lights = FindLights();
        if (Lights is null) return;
        Lights.SetActive(show);
        show = !show;
    }

    private SceneObject? FindLights() =>
        Engine.Objects.FindWithTag(Tags.Player)?.Transform.FindDeep(ObjectNames.LightsProj)?.Object;
}
