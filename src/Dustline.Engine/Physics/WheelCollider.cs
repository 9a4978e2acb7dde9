using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>
/// Tyre force against slip: rises from 0 to the extremum, eases to the asymptote, then stays there.
/// Stiffness scales the whole curve.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Force coefficient for a slip (sign kept), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        if (!float.IsFinite(slip)) return 0f;
        float s = MathF.Abs(slip);
        float xe = MathF.Max(ExtremumSlip, 0f), xa = AsymptoteSlip;
        float v;
        if (xe > 0f && s < xe)
        {
            // Rising part: steepest at zero slip, flat at the extremum.
            float t = s / xe;
            v = ExtremumValue * t * (2f - t);
        }
        else if (xa > xe && s < xa)
        {
            float t = (s - xe) / (xa - xe);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (t * t * (3f - 2f * t));
        }
        else v = AsymptoteValue;
        v *= Stiffness;
        return slip < 0f ? -v : v;
    }

    /// <summary>True when every point of the curve is a finite number.</summary>
    public readonly bool IsFinite =>
        float.IsFinite(ExtremumSlip) && float.IsFinite(ExtremumValue) && float.IsFinite(AsymptoteSlip)
        && float.IsFinite(AsymptoteValue) && float.IsFinite(Stiffness);

    public readonly override string ToString() =>
        $"({ExtremumSlip}, {ExtremumValue}, {AsymptoteSlip}, {AsymptoteValue}, stiffness {Stiffness})";

    /// <summary>The largest value the curve reaches, stiffness included.</summary>
    public readonly float Peak => MathF.Max(MathF.Max(ExtremumValue, AsymptoteValue), 0f) * MathF.Max(Stiffness, 0f);
}

/// <summary>Suspension spring (N/m), damper (N·s/m) and rest target (0 = fully extended … 1 = fully compressed).</summary>
public struct SuspensionSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>A wheel's contact with the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pressing the wheel on the ground, newtons.</summary>
    public float Force;
    /// <summary>(wheel surface speed − ground speed) / ground speed along the rolling direction; positive while driving, negative while braking.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians; positive when the contact slides toward the wheel's right.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A ray-cast suspension wheel on the rigid body of an ancestor. Applies spring, damper and tyre
/// forces to that body every physics substep.
/// </summary>
/// <remarks>
/// The ray starts at the wheel object's position (plus <see cref="Collider.Center"/>) and runs down
/// the object's −y axis for <see cref="SuspensionDistance"/> + <see cref="Radius"/>; it ignores the
/// wheel's own body, triggers, and layers that do not collide with the wheel's layer.
/// Suspension force = sprung weight × min(1, compression / target) + Spring × (compression − target)
/// + Damper × compression speed, never pulling; so a body rests with its wheels at the target
/// position whatever the spring. Tyre force = curve(slip) × load × stiffness, bounded so that it never
/// reverses the sliding it opposes; at walking pace the bound is the curve's peak, so a parked body
/// holds still. A body with wheels never falls asleep.
/// </remarks>
public sealed class WheelCollider : Collider
{
    private const float LowSpeed = 1f;      // below this the grip bound is the curve's peak
    private const float FullCurveSpeed = 4f; // above this it is the curve at the current slip
    private const float RollingResistance = 0.015f;
    private const float MaxSpin = 2000f;     // rad/s; keeps a wheel spun in the air finite

    // Every parameter below feeds the forces of each substep: a value that is not a finite number
    // is refused (the last good one stays) rather than let it poison the body for good.
    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private SuspensionSpring suspension = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    private float wheelMass = 20f;
    private WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    private float forceAppPointDistance;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    /// <summary>Wheel radius, metres.</summary>
    public float Radius { get => radius; set => Set(ref radius, value, nameof(Radius)); }

    /// <summary>Suspension travel from fully extended to fully compressed, metres.</summary>
    public float SuspensionDistance { get => suspensionDistance; set => Set(ref suspensionDistance, value, nameof(SuspensionDistance)); }

    public SuspensionSpring Suspension
    {
        get => suspension;
        set
        {
            if (float.IsFinite(value.Spring) && float.IsFinite(value.Damper) && float.IsFinite(value.TargetPosition)) suspension = value;
            else RefuseValue(nameof(Suspension), $"({value.Spring}, {value.Damper}, {value.TargetPosition})");
        }
    }

    /// <summary>Mass of the wheel itself (its spin inertia), kilograms.</summary>
    public float WheelMass { get => wheelMass; set => Set(ref wheelMass, value, nameof(WheelMass)); }

    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set { if (value.IsFinite) forwardFriction = value; else RefuseValue(nameof(ForwardFriction), value); }
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set { if (value.IsFinite) sidewaysFriction = value; else RefuseValue(nameof(SidewaysFriction), value); }
    }

    /// <summary>Where suspension and tyre forces act, measured up the suspension from the contact point (m).</summary>
    public float ForceAppPointDistance { get => forceAppPointDistance; set => Set(ref forceAppPointDistance, value, nameof(ForceAppPointDistance)); }

    /// <summary>Drive torque, N·m; negative drives backwards.</summary>
    public float MotorTorque { get => motorTorque; set => Set(ref motorTorque, value, nameof(MotorTorque)); }

    /// <summary>Brake torque, N·m, ≥ 0.</summary>
    public float BrakeTorque { get => brakeTorque; set => Set(ref brakeTorque, value, nameof(BrakeTorque)); }

    /// <summary>Steer angle in degrees about the wheel's local up axis.</summary>
    public float SteerAngle { get => steerAngle; set => Set(ref steerAngle, value, nameof(SteerAngle)); }

    private void Set(ref float field, float value, string property)
    {
        if (float.IsFinite(value)) field = value;
        else RefuseValue(property, value);
    }

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => spin * (60f / (2f * MathF.PI));

    public bool IsGrounded => grounded;

    /// <summary>Suspension extension: 0 fully compressed … 1 fully extended (1 in the air).</summary>
    public float SuspensionTravel => grounded && SuspensionDistance > 0f ? suspensionLength / SuspensionDistance : 1f;

    /// <summary>Mass of the body this wheel carries at rest (shared out by the centre of mass), kg.</summary>
    public float SprungMass => sprungMass;

    /// <summary>The current ground contact; false (and a default hit with zero normal) when in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!grounded)
        {
            hit = default;
            return false;
        }
        hit = lastHit;
        return true;
    }

    /// <summary>World pose of the visible wheel: suspension travel, steer and spin applied.</summary>
    /// <remarks>Built on the wheel object's transform, so between steps it moves with the body's smoothed pose.</remarks>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float travel = grounded ? suspensionLength : SuspensionDistance;
        position = t.TransformPoint(Center) - up * travel;
        rotation = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle));
    }

    // ---- Simulation state, driven by PhysicsWorld ----

    internal override bool IsSolidShape => false;

    private float spin;          // rad/s, positive rolls forward
    private float spinAngle;     // rad
    private bool grounded;
    private float suspensionLength;
    private WheelHit lastHit;
    private float sprungMass;

    // Placement on the body (body frame: origin at the centre of mass).
    private Vector3 mountLocal;
    private Quaternion rotationLocal = Quaternion.Identity;

    // Ground seen by this step's ray.
    private bool rayHit;
    private Vector3 rayPoint;
    private Vector3 rayNormal;
    private Collider? rayCollider;
    private JBody? rayBody;

    // Per-substep contact.
    private Vector3 cp;
    private Vector3 fwd;
    private Vector3 side;
    private float load;
    private float invMassFwd;
    private float invMassSide;
    private float maxFwd;
    private float maxSide;
    private float peakFwd;
    private float peakSide;
    private float accFwd;
    private float accSide;
    private bool held;
    private float holdLimit;
    private float inertia = 1f;
    private Vector3 contactPoint;
    private Vector3 wheelUp = Vector3.UnitY;
    private Quaternion wheelRotation = Quaternion.Identity;

    internal void Place(Vector3 mount, Quaternion rotation, float sprung)
    {
        mountLocal = mount;
        rotationLocal = rotation;
        sprungMass = sprung;
    }

    internal Vector3 MountLocal => mountLocal;

    private void Frame(JBody body, out Vector3 mount, out Quaternion rot)
    {
        var q = body.Orientation.ToQ();
        mount = body.Position.ToV() + Vector3.Transform(mountLocal, q);
        rot = q * rotationLocal;
    }

    /// <summary>Once per step: casts the suspension ray from the step's starting pose.</summary>
    internal void CastRay(PhysicsWorld world, RigidBody owner, JBody body, float dt)
    {
        Frame(body, out var mount, out var rot);
        var down = -Vector3.Transform(Vector3.UnitY, rot);
        float reach = MathF.Max(SuspensionDistance, 0f) + MathF.Max(Radius, 0.01f);
        // Look further ahead by what the mount will travel toward the ground in this step.
        var vm = JitterMath.PointVelocity(body, mount);
        float ahead = MathF.Max(0f, Vector3.Dot(vm, down)) * dt + 0.05f;
        rayHit = world.WheelRay(mount, down, reach + ahead, Object.Layer, owner, out rayPoint, out rayNormal, out rayCollider, out rayBody);
        if (rayHit)
        {
            if (rayNormal == Vector3.Zero) rayNormal = -down;
            // A face the suspension cannot push against is no ground.
            if (Vector3.Dot(rayNormal, -down) < 0.05f) rayHit = false;
        }
    }

    /// <summary>Each substep, first pass: suspension force along the wheel's up axis.</summary>
    internal void Suspend(JBody body, Vector3 gravity, float h, SubstepVelocities velocities)
    {
        Frame(body, out var mount, out var rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var down = -up;
        float r = MathF.Max(Radius, 0.01f);
        float susp = MathF.Max(SuspensionDistance, 0f);
        inertia = MathF.Max(0.5f * MathF.Max(WheelMass, 0.1f) * r * r, 1e-3f);
        grounded = false;
        accFwd = accSide = 0f;
        load = 0f;

        float t = float.PositiveInfinity;
        if (rayHit)
        {
            float dn = Vector3.Dot(down, rayNormal);
            if (dn < -1e-4f) t = MathF.Max(0f, Vector3.Dot(rayPoint - mount, rayNormal) / dn);
        }
        if (!(t <= susp + r))
        {
            suspensionLength = susp;
            return;
        }

        grounded = true;
        var ground = rayBody;
        var contact = mount + down * t;
        contactPoint = contact;
        wheelUp = up;
        wheelRotation = rot;
        cp = contact + up * ForceAppPointDistance;
        suspensionLength = Math.Clamp(t - r, 0f, susp);
        float compression = susp - suspensionLength;
        var vRel = RelativeVelocity(body, ground, contact);
        float compressionSpeed = -Vector3.Dot(vRel, up);

        var spring = Suspension;
        float target = Math.Clamp(spring.TargetPosition, 0f, 1f) * susp;
        float weight = sprungMass * MathF.Max(0f, Vector3.Dot(-gravity, up));
        float preload = target > 1e-4f ? MathF.Min(1f, compression / target) : 1f;
        float force = weight * preload + spring.Spring * (compression - target) + spring.Damper * compressionSpeed;
        force = Math.Clamp(force, 0f, MathF.Max(weight, body.Mass * 10f) * 20f);
        if (!float.IsFinite(force)) force = 0f;

        float impulse = force * h;
        // Bottomed out: stop the approach like a hard stop, and push out of the ground.
        if (t < r)
        {
            float invUp = JitterMath.InverseEffectiveMass(body, contact, up) + JitterMath.InverseEffectiveMass(ground, contact, up);
            if (invUp > 0f)
            {
                float vAfter = Vector3.Dot(vRel, up) + impulse * invUp;
                float bias = MathF.Min((r - t) * 0.3f / h, 2f);
                if (vAfter < bias) impulse += (bias - vAfter) / invUp;
            }
        }
        if (impulse > 0f)
        {
            velocities.ApplyImpulse(body, up * impulse, cp);
            if (ground != null) velocities.ApplyImpulse(ground, -up * impulse, cp);
        }
        load = impulse / h;
    }

    /// <summary>Each substep, second pass (after every wheel's suspension): drive, brakes and the tyre's grip limits.</summary>
    internal void PrepareTyre(JBody body, float h)
    {
        if (!grounded)
        {
            FreeSpin(h);
            return;
        }
        float r = MathF.Max(Radius, 0.01f);
        var ground = rayBody;
        var n = rayNormal;
        var steer = Quaternion.CreateFromAxisAngle(wheelUp, SteerAngle * (MathF.PI / 180f));
        var wheelFwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, wheelRotation), steer);
        fwd = JitterMath.SafeNormalize(wheelFwd - n * Vector3.Dot(wheelFwd, n), Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRotation), n));
        side = Vector3.Cross(n, fwd);

        var vRel = RelativeVelocity(body, ground, cp);
        float vLong = Vector3.Dot(vRel, fwd);
        float vLat = Vector3.Dot(vRel, side);

        // Drive acts on the wheel; the tyre passes it to the ground.
        spin += MotorTorque * h / inertia;
        // Brakes, rolling resistance included. One that can stop the wheel's own spin holds it, and then
        // holds the ground with at most what is left of its torque; a weaker one only slows the wheel.
        float brake = (MathF.Max(BrakeTorque, 0f) + RollingResistance * load * r) * h;
        float momentum = inertia * spin;
        if (brake >= MathF.Abs(momentum))
        {
            held = true;
            holdLimit = (brake - MathF.Abs(momentum)) / r;
            spin = 0f;
        }
        else
        {
            held = false;
            holdLimit = 0f;
            spin -= SignOf(spin) * brake / inertia;
        }

        float slipFwd = ForwardSlipOf(vLong, r);
        float slipSide = SidewaysSlipOf(vLong, vLat);
        float speed = MathF.Sqrt(vLong * vLong + vLat * vLat);
        float blend = Math.Clamp((speed - LowSpeed) / (FullCurveSpeed - LowSpeed), 0f, 1f);
        var ff = ForwardFriction;
        var sf = SidewaysFriction;
        float coefFwd = ff.Peak + (MathF.Abs(ff.Evaluate(slipFwd)) - ff.Peak) * blend;
        float coefSide = sf.Peak + (MathF.Abs(sf.Evaluate(slipSide)) - sf.Peak) * blend;
        maxFwd = MathF.Max(coefFwd, 0f) * load * h;
        maxSide = MathF.Max(coefSide, 0f) * load * h;
        peakFwd = ff.Peak * load * h;
        peakSide = sf.Peak * load * h;

        invMassFwd = JitterMath.InverseEffectiveMass(body, cp, fwd) + JitterMath.InverseEffectiveMass(ground, cp, fwd);
        invMassSide = JitterMath.InverseEffectiveMass(body, cp, side) + JitterMath.InverseEffectiveMass(ground, cp, side);
    }

    /// <summary>Each substep, repeated passes: tyre impulses toward zero sliding, inside the friction ellipse.</summary>
    internal void SolveTyre(JBody body, SubstepVelocities velocities)
    {
        if (!grounded || !(load > 0f)) return;
        var ground = rayBody;
        float r = MathF.Max(Radius, 0.01f);
        var vRel = RelativeVelocity(body, ground, cp);
        float vLong = Vector3.Dot(vRel, fwd);
        float vLat = Vector3.Dot(vRel, side);

        float dSide = invMassSide > 0f ? -vLat / invMassSide : 0f;
        float dFwd;
        float limitFwd = maxFwd;
        if (held)
        {
            dFwd = invMassFwd > 0f ? -vLong / invMassFwd : 0f;
            limitFwd = MathF.Min(maxFwd, holdLimit);
        }
        else dFwd = (spin * r - vLong) / (r * r / inertia + invMassFwd);

        // Each direction follows its own curve; together they stay inside the grip ellipse.
        float newFwd = Math.Clamp(accFwd + dFwd, -limitFwd, limitFwd);
        float newSide = Math.Clamp(accSide + dSide, -maxSide, maxSide);
        ClampEllipse(ref newFwd, ref newSide, peakFwd, peakSide);
        dFwd = newFwd - accFwd;
        dSide = newSide - accSide;
        accFwd = newFwd;
        accSide = newSide;
        if (!held) spin -= dFwd * r / inertia;

        var j = fwd * dFwd + side * dSide;
        if (j == Vector3.Zero) return;
        velocities.ApplyImpulse(body, j, cp);
        if (ground != null) velocities.ApplyImpulse(ground, -j, cp);
    }

    /// <summary>Each substep, last: the wheel's spin and the slips it reports.</summary>
    internal void EndSubstep(JBody body, float h)
    {
        if (grounded)
        {
            float r = MathF.Max(Radius, 0.01f);
            var vRel = RelativeVelocity(body, rayBody, cp);
            float vLong = Vector3.Dot(vRel, fwd);
            float vLat = Vector3.Dot(vRel, side);
            // A brake weaker than the tyre's grip lets the wheel roll on with the ground.
            if (held && holdLimit < maxFwd && MathF.Abs(accFwd) >= holdLimit * 0.999f) spin = vLong / r;
            lastHit = new WheelHit
            {
                Point = contactPoint,
                Normal = rayNormal,
                ForwardDir = fwd,
                SidewaysDir = side,
                Force = load,
                ForwardSlip = ForwardSlipOf(vLong, r),
                SidewaysSlip = SidewaysSlipOf(vLong, vLat),
                Collider = rayCollider,
            };
        }
        spin = Math.Clamp(float.IsFinite(spin) ? spin : 0f, -MaxSpin, MaxSpin);
        spinAngle += spin * h;
        if (spinAngle > MathF.PI * 2f || spinAngle < -MathF.PI * 2f) spinAngle %= MathF.PI * 2f;
    }

    private float ForwardSlipOf(float vLong, float r) => (spin * r - vLong) / MathF.Max(MathF.Abs(vLong), 1f);

    private static float SidewaysSlipOf(float vLong, float vLat) => MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1f));

    private static Vector3 RelativeVelocity(JBody body, JBody? ground, Vector3 point) =>
        JitterMath.PointVelocity(body, point) - (ground is null ? Vector3.Zero : JitterMath.PointVelocity(ground, point));

    private void FreeSpin(float h)
    {
        spin += MotorTorque * h / inertia;
        float brake = MathF.Max(BrakeTorque, 0f) * h;
        float momentum = inertia * spin;
        if (MathF.Abs(momentum) <= brake) spin = 0f;
        else spin -= SignOf(spin) * brake / inertia;
        spin *= 1f / (1f + 0.05f * h); // bearing drag
    }

    // MathF.Sign throws on NaN; a wheel must never take the step down with it.
    private static float SignOf(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;

    private static void ClampEllipse(ref float x, ref float y, float mx, float my)
    {
        if (mx <= 0f) x = 0f;
        if (my <= 0f) y = 0f;
        float ex = mx > 0f ? x / mx : 0f, ey = my > 0f ? y / my : 0f;
        float e = ex * ex + ey * ey;
        if (e <= 1f) return;
        float s = 1f / MathF.Sqrt(e);
        x *= s;
        y *= s;
    }

    /// <summary>Forgets ground and motion (the wheel left its body).</summary>
    internal void ResetState()
    {
        grounded = false;
        rayHit = false;
        rayBody = null;
        rayCollider = null;
        lastHit = default;
        suspensionLength = SuspensionDistance;
    }

    /// <summary>Sets the wheel's spin (rad/s), e.g. to match a body launched at speed.</summary>
    public void SetSpin(float radiansPerSecond)
    {
        if (float.IsFinite(radiansPerSecond)) spin = Math.Clamp(radiansPerSecond, -MaxSpin, MaxSpin);
    }
}
