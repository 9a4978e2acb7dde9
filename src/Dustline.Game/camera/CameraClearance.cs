using System.Numerics;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Cameras;

/// <summary>
/// Keeps a free camera out of the ground and out of solid things. A camera moves from where it
/// is (a place already clear) toward where it is sent: the way there is probed, and it stops
/// short of anything in between, so it cannot pass through a wall, a rock or a slope. Then it
/// never stands lower than its clearance over the terrain under it (however it got there), nor
/// over a surface a little below it (a road, a rock's top). Triggers do not count, nor does the
/// one body given (the car the camera looks at).
/// </summary>
public static class CameraClearance
{
    /// <summary>How far a camera keeps from the ground and from solid things, metres.</summary>
    public const float DefaultClearance = 0.5f;

    /// <summary>How far above a camera a surface under it is looked for, metres.</summary>
    public const float ProbeHeight = 1.5f;

    /// <summary>Where a camera at <paramref name="from"/> sent to <paramref name="to"/> may stand.</summary>
    /// <param name="terrain">The ground's height field, which no camera goes under.</param>
    public static Vector3 Move(PhysicsWorld physics, Terrain? terrain, Vector3 from, Vector3 to, float clearance = DefaultClearance, RigidBody? ignore = null)
    {
        if (!IsFinite(to)) return from;
        if (!IsFinite(from)) from = to;
        bool hitTriggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        try
        {
            var at = Sweep(physics, from, to, clearance, ignore);
            return AboveGround(physics, terrain, at, clearance, ignore);
        }
        finally
        {
            physics.QueriesHitTriggers = hitTriggers;
        }
    }

    /// <summary>
    /// Where a camera looking at <paramref name="focus"/> from <paramref name="wanted"/> can see it
    /// from: pulled in along the line of sight in front of anything in the way, then lifted clear
    /// of the ground.
    /// </summary>
    public static Vector3 InSight(PhysicsWorld physics, Terrain? terrain, Vector3 focus, Vector3 wanted, float clearance = DefaultClearance, RigidBody? ignore = null) =>
        Move(physics, terrain, focus, wanted, clearance, ignore);

    /// <summary>Keeps <paramref name="point"/> within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    public static Vector3 Tether(Vector3 centre, Vector3 point, float radius)
    {
        var d = point - centre;
        float len = d.Length();
        return len <= radius || !(len > 0f) ? point : centre + d * (radius / len);
    }

    private static Vector3 Sweep(PhysicsWorld physics, Vector3 from, Vector3 to, float clearance, RigidBody? ignore)
    {
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-5f)) return to;
        var dir = d / len;
        if (!physics.Raycast(from, dir, out var hit, len + clearance, PhysicsWorld.DefaultRaycastLayers, ignore)) return to;
        // Stopped short of what is in the way, never behind where it started.
        return from + dir * MathF.Max(0f, hit.Distance - clearance);
    }

    private static Vector3 AboveGround(PhysicsWorld physics, Terrain? terrain, Vector3 at, float clearance, RigidBody? ignore)
    {
        float floor = float.NegativeInfinity;
        if (terrain is { Data: not null }) floor = terrain.SampleHeight(at) + clearance;
        var origin = at + Vector3.UnitY * ProbeHeight;
        if (physics.Raycast(origin, -Vector3.UnitY, out var hit, ProbeHeight + clearance, PhysicsWorld.DefaultRaycastLayers, ignore))
            floor = MathF.Max(floor, hit.Point.Y + clearance);
        return at.Y >= floor ? at : new Vector3(at.X, floor, at.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
