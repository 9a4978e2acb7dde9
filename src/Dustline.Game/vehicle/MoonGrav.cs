using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle;

/// <summary>Gives the world lunar gravity when the scene starts; gravity outlives the scene.</summary>
public sealed class MoonGrav : Behaviour
{
    public static readonly Vector3 Gravity = new(0f, -1.62f, 0f);

    protected override void OnStart() => Physics.Gravity = Gravity;
}
