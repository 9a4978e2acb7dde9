using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle;

/// <summary>Turns a scenery bomber slowly about its own up axis.</summary>
public sealed class BomberFlight : Behaviour
{
    /// <summary>Degrees per second about the object's up axis.</summary>
    public float rotationspeed = -3;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, rotationspeed * Time.DeltaTime, 0f));
}
