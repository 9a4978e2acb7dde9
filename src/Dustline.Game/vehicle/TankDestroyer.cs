using Dustline.Engine;

namespace Dustline.Game.Vehicle;

/// <summary>Takes both detail levels of a tank out of the scene when the tank is disabled.</summary>
public sealed class TankDestroyer : Behaviour
{
    public SceneObject? lowdetLOD;
    public SceneObject? highdetLOD;

    protected override void OnDisable()
    {
        lowdetLOD?.SetActive(false);
        highdetLOD?.SetActive(false);
    }
}
