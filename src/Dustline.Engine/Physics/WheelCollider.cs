using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>Tyre force against slip: rises to the extremum, falls to the asymptote; Stiffness scales the whole curve.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Force coefficient for a slip (sign kept).</summary>
    public readonly float Evaluate(float slip) => throw new NotImplementedException();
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
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A ray-cast suspension wheel on the rigid body of an ancestor. Applies spring, damper and tyre
/// forces to that body every physics step.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public SuspensionSpring Suspension { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    public float WheelMass { get; set; } = 20f;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque, N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m, ≥ 0.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the wheel's local up axis.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float Rpm => throw new NotImplementedException();

    public bool IsGrounded => throw new NotImplementedException();

    /// <summary>The current ground contact; false (and a default hit with zero normal) when in the air.</summary>
    public bool GetGroundHit(out WheelHit hit) => throw new NotImplementedException();

    /// <summary>World pose of the visible wheel: suspension travel, steer and spin applied.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation) => throw new NotImplementedException();
}
