using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle;

/// <summary>Spins a scenery tank about its own up axis at 100° per second.</summary>
public sealed class TankSpinner : Behaviour
{
    private const float DegreesPerSecond = 100f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
