using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>
/// A shadow object that keeps the world rotation it woke with instead of turning with its car.
/// It switches itself off on waking; it shows only where the scene switches it on again.
/// </summary>
public sealed class ShadowParent : Behaviour
{
    private Quaternion rotation = Quaternion.Identity;

    protected override void OnCreate()
    {
        rotation = Transform.Rotation;
        Object.SetActive(false);
    }

    protected override void OnLateUpdate() => Transform.Rotation = rotation;
}
