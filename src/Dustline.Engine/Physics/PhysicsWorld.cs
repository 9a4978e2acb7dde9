using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>The simulated world; one per engine. Gravity survives scene loads.</summary>
public sealed class PhysicsWorld
{
    /// <summary>The layer that ray casts ignore by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except the one rays ignore.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts report trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public PhysicsMaterial DefaultMaterial { get; } = new("Default");

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers)
    {
        _ = engine;
        throw new NotImplementedException();
    }

    /// <summary>Turns collisions between two layers on or off.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => throw new NotImplementedException();

    internal void Step(float dt) { }
}
