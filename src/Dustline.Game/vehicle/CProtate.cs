using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle;

/// <summary>Spins a prop about its own forward axis at 20° per second.</summary>
public sealed class CProtate : Behaviour
{
    private const float DegreesPerSecond = 20f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
}
