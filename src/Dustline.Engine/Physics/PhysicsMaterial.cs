/*
 * Stores surface values without checking them; MixSurface averages those of the two touching
 * colliders, then keeps friction from going negative and limits bounce to the range 0 to 1.
 */
namespace Dustline.Engine.Physics;

/// <summary>Surface friction and bounce. Shared between colliders; edit before use.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name = "Default", float staticFriction = 0.6f, float dynamicFriction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }
    public float StaticFriction { get; set; }
    public float DynamicFriction { get; set; }
    public float Bounciness { get; set; }
}
