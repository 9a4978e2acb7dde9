using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>
/// Moves a vehicle kept from the previous scene, and the camera rig, to this scene's start
/// before the first frame. The vehicle keeps its velocity.
/// </summary>
public sealed class posSetter : Behaviour
{
    /// <summary>The scene's start point.</summary>
    public SceneObject? startPos;

    private Vector3 Startpos;
    private Quaternion Startrot = Quaternion.Identity;

    protected override void OnCreate()
    {
        if (startPos is null) return;
        Startpos = startPos.Transform.Position;
        Startrot = startPos.Transform.Rotation;
    }

    protected override void OnStart()
    {
        if (startPos is null) return;
        var player = Engine.Objects.FindWithTag(Tags.Player)?.Transform;
        var rig = Engine.Objects.FindWithTag(Tags.MainCamRig)?.Transform;
        if (player != null) player.Position = Startpos;
        if (rig != null) rig.Position = Startpos;
        if (player != null) player.Rotation = Startrot;
        if (rig != null) rig.Rotation = Startrot;
    }
}
