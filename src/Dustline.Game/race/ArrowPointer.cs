using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// The direction arrow: turns every frame to face the active checkpoint, keeping its parent's up.
/// After the last checkpoint it keeps pointing the way it last did.
/// </summary>
public sealed class ArrowPointer : Behaviour
{
    private Transform? checkpoint;

    /// <summary>The checkpoint pointed at last, or null before the first one was found.</summary>
    public Transform? Target => checkpoint;

    protected override void OnUpdate()
    {
        var next = Engine.Objects.FindWithTag(Tags.Checkpoint);
        if (next is null) return;
        checkpoint = next.Transform;
        var up = Transform.Parent?.Up ?? System.Numerics.Vector3.UnitY;
        Transform.LookAt(checkpoint.Position, up);
    }
}
