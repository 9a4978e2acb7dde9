using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

/// <summary>
/// A plain test driver: follows a course's centre line through the three input channels as a
/// player would, steering at a point ahead and lifting off for bends it could not hold. It knows
/// only the route, the car's pose and its speed. Not a racing line; enough to get round.
/// </summary>
public sealed class CourseDriver : Behaviour
{
    public BuiltCourse? Course;

    /// <summary>Sideways grip the bends are taken at, m/s² (less on the Moon).</summary>
    public float CornerGrip = 5f;

    /// <summary>Fastest it will go, m/s.</summary>
    public float TopSpeed = 27f;

    /// <summary>Distance along the route last found, metres.</summary>
    public float Along { get; private set; } = float.NaN;

    /// <summary>How far the car has come along the route since the start, metres (across a loop's seam).</summary>
    public float Progress { get; private set; }

    private readonly List<WheelCollider> wheels = new();
    private float stuckFor;
    private float reverseFor;

    protected override void OnUpdate()
    {
        var car = Engine.Objects.FindWithTag(Tags.Player);
        var body = car?.GetComponent<RigidBody>();
        if (Course is null || car is null || body is null || Time.TimeScale <= 0f) return;
        var path = Course.Road.Path;
        var p = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        Locate(path, p);
        float speed = body.Velocity.Length();

        var forward3 = car.Transform.Forward;
        var forward = Vector2.Normalize(new Vector2(forward3.X, forward3.Z));
        float look = 5f + 0.4f * speed;
        var target = path.PointAt(Along + look);
        var to = Vector2.Normalize(target - p);
        float angle = MathF.Atan2(forward.X * to.Y - forward.Y * to.X, Vector2.Dot(forward, to));
        // atan2 above is counter-clockwise positive in (x, z); steering right is positive.
        float steer = Math.Clamp(-angle / (28f * EulerMath.Deg2Rad), -1f, 1f);

        float bend = 0f;
        for (float d = 0f; d < 25f + speed * 1.6f; d += 4f) bend = MathF.Max(bend, MathF.Abs(path.CurvatureAt(Along + d, 10f)));
        float limit = MathF.Min(TopSpeed, bend > 1e-4f ? MathF.Sqrt(CornerGrip / bend) : TopSpeed);
        float throttle = speed < limit ? 1f : speed > limit + 4f ? -1f : 0f;

        // In the air the wheels are straight, so the landing does not yank the car round.
        wheels.Clear();
        car.GetComponentsInChildren(wheels);
        bool grounded = false;
        foreach (var w in wheels) grounded |= w.IsGrounded;
        if (!grounded) steer = 0f;

        // Stopped against something: back off, turned the other way, then go again.
        if (reverseFor > 0f)
        {
            reverseFor -= Time.DeltaTime;
            throttle = -1f;
            steer = -steer;
        }
        else if (speed < 1.5f)
        {
            stuckFor += Time.DeltaTime;
            if (stuckFor > 2.5f)
            {
                stuckFor = 0f;
                reverseFor = 1.6f;
            }
        }
        else
        {
            stuckFor = 0f;
        }
        Input.SetAxis(InputMapper.Horizontal, steer);
        Input.SetAxis(InputMapper.Vertical, throttle);
        Input.SetAxis(InputMapper.Jump, 0f);
    }

    private void Locate(Dustline.Content.Worlds.RoutePath path, Vector2 p)
    {
        if (float.IsNaN(Along))
        {
            Along = path.Nearest(p).Along;
            return;
        }
        // Search near the last place, so a loop's close sections never swap.
        float best = float.MaxValue, at = Along;
        for (float d = -15f; d <= 45f; d += 1f)
        {
            float dist = Vector2.DistanceSquared(path.PointAt(Along + d), p);
            if (dist < best)
            {
                best = dist;
                at = Along + d;
            }
        }
        Progress += at - Along;
        Along = at;
    }
}
