using System.Numerics;
using Dustline.Content.Replay;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.State;

namespace Dustline.Sandbox;

/// <summary>
/// A plain driver for the replay fixtures: it feeds the drive channels once a frame, as a
/// keyboard would, steering at a point ahead on the course's centre line and easing off for
/// the bends ahead. Deterministic, so the same course gives the same run; not a racer.
/// </summary>
public sealed class LinePilot : IInputSource
{
    private readonly RoutePath path;
    private SceneObject? car;

    public LinePilot(RoutePath path) => this.path = path;

    /// <summary>Fastest the pilot drives, m/s.</summary>
    public float TopSpeed { get; init; } = 30f;

    /// <summary>Sideways grip it trusts in a bend, m/s².</summary>
    public float CornerGrip { get; init; } = 7f;

    /// <summary>Steering error that gives full lock, degrees.</summary>
    public float FullLock { get; init; } = 22f;

    /// <summary>Added to the steering every frame, for runs that must differ from each other.</summary>
    public float SteerBias { get; init; }

    /// <summary>How far right of the centre line it drives, metres (negative: left).</summary>
    public float Lane { get; init; }

    /// <summary>The source the pilot took over from, still sampled first when it was kept (a script's screenshots, its pause key).</summary>
    public IInputSource? Underneath { get; init; }

    public void Sample(InputState input, Time time)
    {
        Underneath?.Sample(input, time);
        if (car is null || car.IsDestroyed) car = FindCar(input);
        if (car is null) return;
        var t = car.Transform;
        var p = new Vector2(t.Position.X, t.Position.Z);
        var body = car.GetComponent<Dustline.Engine.Physics.RigidBody>();
        float speed = body?.Velocity.Length() ?? 0f;

        float along = path.Nearest(p).Along;
        float ahead = 7f + speed * 0.45f;
        float at = path.Normalize(along + ahead);
        var tangent = path.TangentAt(at);
        var target = path.PointAt(at) + new Vector2(tangent.Y, -tangent.X) * Lane;
        var forward = new Vector2(t.Forward.X, t.Forward.Z);
        var want = target - p;
        float error = 0f;
        if (forward.LengthSquared() > 1e-6f && want.LengthSquared() > 1e-6f)
        {
            // Positive to the right, seen from above (x east, z north).
            float cross = forward.Y * want.X - forward.X * want.Y;
            error = MathF.Atan2(cross, Vector2.Dot(forward, want)) * (180f / MathF.PI);
        }
        float steer = Math.Clamp(error / FullLock + SteerBias, -1f, 1f);

        float bend = 0f;
        for (float d = 5f; d <= 45f; d += 5f) bend = MathF.Max(bend, MathF.Abs(path.CurvatureAt(path.Normalize(along + d))));
        float safe = bend > 1e-4f ? MathF.Min(TopSpeed, MathF.Sqrt(CornerGrip / bend)) : TopSpeed;
        float throttle = speed < safe ? 1f : speed > safe + 4f ? -1f : 0.2f;

        input.SetAxis("Horizontal", steer);
        input.SetAxis("Vertical", throttle);
        input.SetAxis("Jump", 0f);
    }

    // The pilot is handed the engine's input only; the car is the engine's object tagged "Player".
    private SceneObject? FindCar(InputState input) => Engine?.Objects.FindWithTag(Tags.Player);

    /// <summary>The engine whose car to drive (set when the pilot is installed).</summary>
    public GameEngine? Engine { get; set; }

    /// <summary>Puts a pilot for <paramref name="path"/> in charge of <paramref name="engine"/>'s input.</summary>
    /// <remarks>With <paramref name="keepDevices"/> the source it replaces is still sampled before it, and only the drive channels are the pilot's.</remarks>
    public static LinePilot Install(GameEngine engine, RoutePath path, float steerBias = 0f, float topSpeed = 30f, float lane = 0f, bool keepDevices = false)
    {
        var pilot = new LinePilot(path) { Engine = engine, SteerBias = steerBias, TopSpeed = topSpeed, Lane = lane, Underneath = !keepDevices ? null : engine.InputSource is LinePilot old ? old.Underneath : engine.InputSource };
        engine.InputSource = pilot;
        return pilot;
    }
}
