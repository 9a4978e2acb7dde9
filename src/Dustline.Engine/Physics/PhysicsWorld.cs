using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>The simulated world; one per engine. Gravity survives scene loads.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine engine;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts report trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal void Step(float dt) { _ = engine; _ = dt; }
}
