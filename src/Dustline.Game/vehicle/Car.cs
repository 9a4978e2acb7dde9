/*
 * Each drive step reads the input axes, passes steering to the inherited helper, sets wheel
 * torques, caps speed, then adds any handbrake yaw.
 */
using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// A reduced all-wheel-drive model with a handbrake: negative throttle only reverses.
/// </summary>
public sealed class Car : ReducedDrive
{
    private const float HandbrakeTorque = 9000f;

    private float HbDriftForce = 2;

    internal override void DriveStep()
    {
        var body = VehicleParts.Body(m_rigidBody, this);
        float v = Input.GetAxis(DriveAxes.Vertical);
        float j = Input.GetAxis(DriveAxes.Jump);
        float h = Input.GetAxis(DriveAxes.Horizontal);
        float speed = body.Velocity.Length();

        SteerFront(speed, h);

        for (int i = 0; i < 4; i++) Wheel(i).MotorTorque = v * maxTorque;
        // Rewritten every step, so a released handbrake (j = 0) frees the rear wheels without
        // separate reset code.
        Wheel(2).BrakeTorque = j * HandbrakeTorque;
        Wheel(3).BrakeTorque = j * HandbrakeTorque;

        CapSpeed(body, speed);

        if (j != 0f)
        {
            // Handbrake amount only gates this kick; steering sizes it, so h = 0.5 gives 1.
            body.AddRelativeTorque(new Vector3(0f, h, 0f) * HbDriftForce, ForceMode.Acceleration);
        }
    }
}
