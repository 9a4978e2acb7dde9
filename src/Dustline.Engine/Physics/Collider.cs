namespace Dustline.Engine.Physics;

public enum ContactPhase { Enter, Stay, Exit }

/// <summary>Base of every collision shape attached to a scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision callback receives about the other side.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
    public SceneObject? Object => Collider?.Object;
    public System.Numerics.Vector3 RelativeVelocity { get; internal set; }
}
