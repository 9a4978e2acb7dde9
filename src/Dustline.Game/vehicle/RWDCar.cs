namespace Dustline.Game.Vehicle;

/// <summary>
/// A reduced rear-wheel-drive model: no brakes of any kind.
/// </summary>
public sealed class RWDCar : ReducedDrive
{
    internal override void DriveStep()
    {
        var body = VehicleParts.Body(m_rigidBody, this);
        float v = Input.GetAxis(DriveAxes.Vertical);
        float speed = body.Velocity.Length();

        SteerFront(speed, Input.GetAxis(DriveAxes.Horizontal));

        Wheel(2).MotorTorque = v * maxTorque;
        Wheel(3).MotorTorque = v * maxTorque;

        CapSpeed(body, speed);
    }
}
