using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Cameras;

/// <summary>What moves a flying camera in one frame: a move in its own frame (x right, y up, z ahead, each −1…1) and a turn in degrees.</summary>
public readonly record struct FlightInput(Vector3 Move, float Yaw, float Pitch, bool Fast);

/// <summary>
/// A camera that flies where it is steered: it moves in the direction it looks, turns by yaw and
/// pitch, keeps clear of the ground and of solid things (<see cref="CameraClearance"/>) and, when
/// tethered, within a radius of a point (a photo's car).
/// </summary>
public sealed class FreeFlight
{
    /// <summary>Metres a second at full stick.</summary>
    public float Speed = 12f;

    /// <summary>How much faster it goes with the fast key held.</summary>
    public float FastFactor = 3f;

    /// <summary>Steepest it looks up or down, degrees.</summary>
    public float PitchLimit = 85f;

    public float Clearance = CameraClearance.DefaultClearance;

    public Vector3 Position { get; private set; }

    /// <summary>Heading, degrees (0 looks along +z).</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees, positive looks down.</summary>
    public float Pitch { get; private set; }

    public Quaternion Rotation => EulerMath.FromEuler(Pitch, Yaw, 0f);

    /// <summary>Starts at a camera's pose, lifted clear of the ground if it stood in it.</summary>
    public void Start(PhysicsWorld physics, Terrain? terrain, Vector3 position, Quaternion rotation, RigidBody? ignore = null)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        Pitch = Math.Clamp(-MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * (180f / MathF.PI), -PitchLimit, PitchLimit);
        Position = CameraClearance.Move(physics, terrain, position, position, Clearance, ignore);
    }

    /// <summary>Looks at <paramref name="point"/> from where it is.</summary>
    public void LookAt(Vector3 point)
    {
        var d = point - Position;
        if (d.LengthSquared() < 1e-6f) return;
        Yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        Pitch = Math.Clamp(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * (180f / MathF.PI), -PitchLimit, PitchLimit);
    }

    /// <summary>One frame of flight; <paramref name="tether"/> (centre, radius) keeps it near a point.</summary>
    public void Fly(PhysicsWorld physics, Terrain? terrain, in FlightInput input, float dt, (Vector3 Centre, float Radius)? tether = null, RigidBody? ignore = null)
    {
        Yaw = EulerMath.Wrap360(Yaw + input.Yaw);
        Pitch = Math.Clamp(Pitch + input.Pitch, -PitchLimit, PitchLimit);
        var move = input.Move;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var step = Vector3.Transform(move, Rotation) * (Speed * (input.Fast ? FastFactor : 1f) * MathF.Max(0f, dt));
        var wanted = Position + step;
        if (tether is var (centre, radius)) wanted = CameraClearance.Tether(centre, wanted, radius);
        Position = CameraClearance.Move(physics, terrain, Position, wanted, Clearance, ignore);
    }

    /// <summary>Puts it at a place outright (a tethered camera whose car moved on), kept clear of the ground and tethered.</summary>
    public void Keep(PhysicsWorld physics, Terrain? terrain, (Vector3 Centre, float Radius) tether, RigidBody? ignore = null)
    {
        var wanted = CameraClearance.Tether(tether.Centre, Position, tether.Radius);
        if (wanted != Position) Position = CameraClearance.Move(physics, terrain, tether.Centre, wanted, Clearance, ignore);
    }
}
