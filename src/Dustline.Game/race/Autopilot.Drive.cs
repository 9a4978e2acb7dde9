using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Race;

// Seeing, planning and steering.
public sealed partial class Autopilot
{
    /// <summary>The car as the autopilot sees it this frame.</summary>
    private readonly record struct Pose(
        Vector3 Position, Vector3 Velocity, Vector3 AngularVelocity, Vector3 Forward, Vector3 Right, Vector3 Up,
        float Speed, float ForwardSpeed, int Grounded)
    {
        public Vector2 Flat => new(Position.X, Position.Z);
        public Vector2 FlatForward
        {
            get
            {
                var f = new Vector2(Forward.X, Forward.Z);
                return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
            }
        }
    }

    /// <summary>The least share of the planned cornering grip it learns down to.</summary>
    private const float MinGripScale = 0.55f;

    private Pose Sense()
    {
        var rotation = body!.Rotation;
        var velocity = body.Velocity;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        int grounded = 0;
        foreach (var w in controller!.wheelColliders)
            if (w is { IsGrounded: true }) grounded++;
        return new Pose(body.Position, velocity, body.AngularVelocity, forward, Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation), velocity.Length(), Vector3.Dot(velocity, forward), grounded);
    }

    /// <summary>Probes the road under the course (its height and grip) and plans the line for this car.</summary>
    private AutopilotPlan MakePlan(AutopilotCourse course)
    {
        var terrain = Engine.Objects.FindFirst<TerrainCollider>()?.Field;
        int n = course.Count;
        var height = new float[n];
        var friction = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = course.Centre[i];
            float ground = terrain?.SampleHeight(p.X, p.Y) ?? body!.Position.Y;
            (height[i], friction[i]) = ProbeGround(new Vector3(p.X, ground + 1.5f, p.Y), ground);
        }
        // Ramps stand on the road; the plan wants the road under them.
        foreach (var f in course.Features)
        {
            if (f.Kind != AutopilotFeatureKind.Jump) continue;
            int a = Math.Max(course.IndexAt(f.From) - 1, 0), b = Math.Min(course.IndexAt(f.To) + 2, n - 1);
            for (int i = a + 1; i < b; i++) height[i] = height[a] + (height[b] - height[a]) * (i - a) / (float)(b - a);
        }
        gravity = Physics.Gravity.Length();
        helped = 1f / (1f - 0.6f * car.SteerHelper);
        var made = AutopilotPlan.Build(course, car, height, friction, gravity, Style);
        Log.Debug($"autopilot: planned {course.Count} points of track {course.BuildIndex} for a car of {car.TopSpeed:F0} m/s top speed under {gravity:F2} m/s²");
        return made;
    }

    /// <summary>The first solid surface under a point (triggers looked through): its height and static friction.</summary>
    private (float Height, float Friction) ProbeGround(Vector3 from, float fallback)
    {
        for (int k = 0; k < 4; k++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 6f, PhysicsWorld.DefaultRaycastLayers, body)) break;
            if (hit.Collider is { IsTrigger: false } c) return (hit.Point.Y, c.EffectiveMaterial.StaticFriction);
            from = hit.Point - Vector3.UnitY * 0.02f;
        }
        return (fallback, Physics.DefaultMaterial.StaticFriction);
    }

    /// <summary>Keeps the active checkpoint and how far along the course it lies: the car cannot be past it.</summary>
    private void UpdateCheckpoint(in Pose pose)
    {
        var active = Engine.Objects.FindWithTag(Tags.Checkpoint);
        if (active == null || ReferenceEquals(active, lastCheckpoint)) return;
        lastCheckpoint = active;
        if (State == AutopilotState.Returning)
        {
            SetState(AutopilotState.Driving);
            carefulFor = 2f;
        }
        checkpointAt = float.NaN;
        checkpointLimit = float.MaxValue;
        if (Course is null) return;
        var at = new Vector2(active.Transform.Position.X, active.Transform.Position.Z);
        // The chain runs in order: the next one is the first of the course's checkpoints (or the
        // finish) near the object, from the one taken last on.
        for (int i = checkpointIndex; i <= Course.Checkpoints.Length; i++)
        {
            float s = i < Course.Checkpoints.Length ? Course.Checkpoints[i] : Course.Finish;
            if (Vector2.Distance(Course.PointAt(s), at) > Course.HalfWidth + 10f) continue;
            checkpointAt = s;
            checkpointIndex = i;
            break;
        }
        if (float.IsNaN(checkpointAt)) checkpointAt = Course.Nearest(at, progress - 20f, Course.LastDistance).Along;
        // Its blocker stands a few metres beyond it.
        checkpointLimit = checkpointAt + 8f;
    }

    private void UpdateProgress(in Pose pose)
    {
        if (Course is null) return;
        float speed = pose.Speed;
        float lo = progress - 12f;
        float hi = MathF.Min(progress + 25f + speed * 0.5f, checkpointLimit);
        var (along, across) = Course.Nearest(pose.Flat, lo, MathF.Max(hi, lo + 1f));
        if (MathF.Abs(across) > Course.HalfWidth + 14f && pose.Grounded > 0)
        {
            // Off the road (a throw, a spin off a jump): find the road again, forward of here.
            var wide = Course.Nearest(pose.Flat, progress - 30f, MathF.Min(checkpointLimit, Course.LastDistance));
            if (Vector2.Distance(pose.Flat, Course.PointAt(wide.Along)) < Vector2.Distance(pose.Flat, Course.PointAt(along))) (along, across) = wide;
        }
        progress = along;
        lateral = across;
        // Up against the checkpoint's barrier line: is the car really beyond it, having gone round?
        missed = false;
        if (progress >= checkpointLimit - 1f && !float.IsNaN(checkpointAt))
        {
            var beyond = Course.Nearest(pose.Flat, checkpointLimit - 10f, MathF.Min(checkpointLimit + 80f, Course.LastDistance));
            float there = Vector2.Distance(pose.Flat, Course.PointAt(beyond.Along));
            float here = Vector2.Distance(pose.Flat, Course.PointAt(along));
            missed = beyond.Along > checkpointAt + 12f && there < here - 1f;
        }
    }

    private void Drive(in Pose pose, float dt)
    {
        if (Course is null || plan is null)
        {
            ChaseCheckpoint(pose);
            return;
        }
        if (TurnedOver(pose, dt)) return;
        if (pose.Grounded == 0)
        {
            HoldAttitude(pose);
            return;
        }
        // Gone past the next checkpoint: slow down first, then go back for it.
        if (missed && pose.Speed < ReturnSpeed * 1.5f)
        {
            BeginReturn();
            return;
        }

        float speed = pose.Speed;
        bool straight = plan.StraightAt(progress) || plan.StraightAt(progress + speed * 0.3f);
        // On slippery ground the car answers the wheel slowly: look further ahead, steer gentler.
        float gripHere = Course.Lerp(plan.Grip, progress) * gravity;
        float slow = Math.Clamp(MathF.Sqrt(6f / MathF.Max(gripHere, 0.3f)), 1f, 2.5f);
        float look = Math.Clamp(speed * LookAheadTime * slow, MinLookAhead, MaxLookAhead * slow);
        if (straight) look = MathF.Max(look, 18f);
        // Off the road: head back for its middle rather than the racing line.
        bool offRoad = MathF.Abs(lateral) > Course.HalfWidth + 1.5f && MathF.Abs(lateral - Course.Lerp(plan.Offset, progress)) > 2.5f;
        var target = offRoad ? Course.PointAt(progress + look) : plan.LineAt(progress + look);

        // Speed wanted a moment ahead, so braking starts in time.
        float wanted = MathF.Min(plan.SpeedAt(progress + speed * 0.25f), plan.SpeedAt(progress));
        // Far off the line or sliding wide: ease off until it comes back.
        float off = MathF.Abs(lateral - Course.Lerp(plan.Offset, progress));
        if (off > 2.5f) wanted *= MathF.Max(0.55f, 1f - 0.08f * (off - 2.5f));
        if (offRoad) wanted = MathF.Min(wanted, MathF.Sqrt(gripHere * helped * 25f));
        // A ramp coming and the car not lined up for it: slow enough to roll over its top.
        float rollOver = float.MaxValue;
        for (float d = 0f; d <= 30f; d += 5f) rollOver = MathF.Min(rollOver, plan.RollOverSpeedAt(progress + d));
        if (rollOver < float.MaxValue)
        {
            float skew = MathF.Abs(AngleBetween(pose.FlatForward, Course.TangentAt(progress)));
            if (off > 1.2f || skew > 6f) wanted = MathF.Min(wanted, rollOver);
        }
        if (carefulFor > 0f)
        {
            carefulFor -= dt;
            wanted = MathF.Min(wanted, 9f);
        }

        if (missed) wanted = MathF.Min(wanted, ReturnSpeed);
        // Far too fast (a throw came down long): brake in a straight line and turn only as much
        // as the grip holds, or the car slides sideways into whatever is there and rolls.
        bool overspeed = pose.ForwardSpeed > wanted * 1.3f + 4f;
        float steer = SteerToward(pose, target, overspeed ? gripHere * helped : float.MaxValue);
        if (straight) steer *= 0.6f;
        // Sliding wide of the line in a bend: this car holds less than planned; plan on less.
        if (relearnIn > 0f) relearnIn -= dt;
        else if (off > 3f && !offRoad && speed > 8f && plan.SpeedAt(progress) < car.TopSpeed * 0.9f && plan.GripScale > MinGripScale)
        {
            plan.Replan(MathF.Max(MinGripScale, plan.GripScale * 0.9f));
            relearnIn = 4f;
            if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug($"autopilot: slid wide {off:F1} m at {progress:F0} m; planning on {plan.GripScale:P0} of the grip");
        }
        float error = wanted - pose.ForwardSpeed;
        float throttle = overspeed ? -1f : Math.Clamp(0.25f + error * 0.45f, -1f, 1f);
        // Facing well away from the line: turn on the spot at low speed rather than drive on.
        var toTarget = target - pose.Flat;
        float facing = AngleBetween(pose.FlatForward, toTarget);
        if (MathF.Abs(facing) > 75f && !overspeed) throttle = MathF.Min(throttle, speed > 6f ? -0.5f : 0.45f);

        if (Stuck(pose, throttle, facing, dt)) return;
        Steady(pose, ref throttle, ref steer);
        throttle = Traction(throttle);
        Write(throttle, steer, 0f);
    }

    /// <summary>
    /// Eases the throttle while the driven wheels spin well past their grip, as a driver does on
    /// ice: a spinning tyre neither pushes nor holds the road.
    /// </summary>
    private float Traction(float throttle)
    {
        if (throttle <= 0f) return throttle;
        float slip = 0f;
        int n = 0;
        foreach (var w in controller!.wheelColliders)
        {
            if (w is null || !w.GetGroundHit(out var hit)) continue;
            slip += hit.ForwardSlip;
            n++;
        }
        if (n == 0) return throttle;
        slip /= n;
        float spinning = controller.wheelColliders[0]!.ForwardFriction.AsymptoteSlip;
        if (slip > spinning) tractionCut = MathF.Min(tractionCut + 0.08f, 0.7f);
        else tractionCut = MathF.Max(tractionCut - 0.04f, 0f);
        return throttle * (1f - tractionCut);
    }

    /// <summary>
    /// Leaning hard on a slope: turn gently down it and ease off rather than steer across it,
    /// which rolls the car over.
    /// </summary>
    private static void Steady(in Pose pose, ref float throttle, ref float steer)
    {
        float lean = MathF.Abs(pose.Right.Y);
        if (lean < 0.35f || pose.Grounded == 0) return;
        var downhill = new Vector2(pose.Up.X, pose.Up.Z);
        if (downhill.LengthSquared() < 1e-4f) return;
        float toward = AngleBetween(pose.FlatForward, downhill);
        steer = Math.Clamp(toward / 45f, -0.4f, 0.4f);
        if (pose.Speed > 6f) throttle = MathF.Min(throttle, 0f);
    }

    /// <summary>Steering toward a point ahead: the arc through it (pure pursuit) as a share of the lock at this speed.</summary>
    private float SteerToward(in Pose pose, Vector2 target, float lateralGrip = float.MaxValue)
    {
        var d = target - pose.Flat;
        float dist = MathF.Max(d.Length(), 1f);
        float alpha = AngleBetween(pose.FlatForward, d) * (MathF.PI / 180f);
        float curvature = 2f * MathF.Sin(alpha) / dist;
        float v2 = pose.Speed * pose.Speed;
        if (lateralGrip < float.MaxValue && v2 > 1f)
        {
            float most = lateralGrip / v2;
            curvature = Math.Clamp(curvature, -most, most);
        }
        // Damp the turn: steer against yaw beyond what the arc asks, so the car does not weave.
        if (pose.Speed > 3f)
        {
            float yawing = pose.AngularVelocity.Y / pose.Speed;
            curvature += YawDamping * (curvature - yawing);
        }
        float angle = MathF.Atan(curvature * car.Wheelbase) * (180f / MathF.PI);
        float lockNow = MathF.Max(car.LockAt(pose.Speed), 1f);
        // Behind the car: full lock to come round, unless the grip cannot take it.
        if (MathF.Abs(alpha) > MathF.PI / 2f && lateralGrip == float.MaxValue) angle = MathF.Sign(alpha) * lockNow;
        return Math.Clamp(angle / lockNow, -1f, 1f);
    }

    /// <summary>Signed angle from one direction to another over the ground, degrees, positive to the right.</summary>
    private static float AngleBetween(Vector2 from, Vector2 to)
    {
        float cross = from.X * to.Y - from.Y * to.X;
        float dot = Vector2.Dot(from, to);
        return -MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    /// <summary>
    /// In the air the car's own controls turn it (when air control follows the buttons): throttle
    /// pitches the nose down, steering rolls; hold it level so it lands on its wheels.
    /// </summary>
    private void HoldAttitude(in Pose pose)
    {
        float pitch = MathF.Asin(Math.Clamp(pose.Forward.Y, -1f, 1f));
        float roll = MathF.Asin(Math.Clamp(-pose.Right.Y, -1f, 1f));
        float pitchRate = -Vector3.Dot(pose.AngularVelocity, pose.Right);
        float rollRate = -Vector3.Dot(pose.AngularVelocity, pose.Forward);
        float nose = (9f * pitch + 6f * pitchRate) / 4f;
        float side = -(9f * roll + 6f * rollRate) / 4f;
        Write(nose, side, 0f);
    }

    /// <summary>With no course to go by: head for the active checkpoint, steadily.</summary>
    private void ChaseCheckpoint(in Pose pose)
    {
        if (TurnedOver(pose, stepTime)) return;
        if (lastCheckpoint is null)
        {
            Write(0f, 0f, 0f);
            return;
        }
        var p = lastCheckpoint.Transform.Position;
        var target = new Vector2(p.X, p.Z);
        float steer = SteerToward(pose, target);
        float throttle = Math.Clamp(0.25f + (CheckpointChaseSpeed - pose.ForwardSpeed) * 0.45f, -1f, 1f);
        float facing = AngleBetween(pose.FlatForward, target - pose.Flat);
        if (Stuck(pose, throttle, facing, stepTime)) return;
        Write(throttle, steer, 0f);
    }
}
