using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Cameras;

/// <summary>Moves and spins its object by fixed amounts in its own axes every frame (per frame, not per second).</summary>
public sealed class CamGimbal : Behaviour
{
    public float movespeedx;
    public float movespeedy;
    public float movespeedz;
    public float rotatespeedx;
    public float rotatespeedy;
    public float rotatespeedz;

    protected override void OnLateUpdate()
    {
        Transform.Position += Transform.TransformDirection(new Vector3(movespeedx, movespeedy, movespeedz));
        Transform.Rotate(new Vector3(rotatespeedx, rotatespeedy, rotatespeedz));
    }
}
