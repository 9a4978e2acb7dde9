using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle;

/// <summary>
/// Lets the player turn the car in the air: while nothing lies within <see cref="ACheckH"/> below
/// <see cref="GCa"/> and the handbrake is off, it spins the body from the device's tilt or from the
/// throttle and steering channels, as the menu object's <see cref="AirtiltToggle"/> chooses.
/// Throttle or tipping the device forward pitches the nose down; steering right rolls right.
/// </summary>
public sealed class AirTilt : Behaviour
{
    /// <summary>Tilt that holds the pitch still: a phone held at a comfortable angle reads −0.75 g along its y axis.</summary>
    private const float NeutralPitch = 0.75f;

    /// <summary>Angular acceleration per unit of input, rad/s², whatever the car weighs.</summary>
    public float rotatespeed = 4;

    private int airPref;

    /// <summary>Length of the ground ray, m; longer than the drive model's, so control ends before the wheels touch.</summary>
    public float ACheckH = 3.5f;

    /// <summary>Origin of the ground ray; the ray runs along its local down axis.</summary>
    public Transform? GCa;

    private RigidBody? body;

    /// <summary>The input source last copied from the menu: 0 device tilt, 1 buttons.</summary>
    public int AirPref => airPref;

    protected override void OnStart() => body = GetComponent<RigidBody>();

    protected override void OnFixedUpdate()
    {
        var toggle = Engine.Objects.FindWithTag(Tags.MainMenu)?.GetComponent<AirtiltToggle>();
        if (toggle is null)
        {
            Log.Throttled("AirTilt.menu", LogLevel.Error, $"AirTilt on '{Name}': no object tagged \"{Tags.MainMenu}\" carries the air-control settings.");
            return;
        }
        airPref = toggle.AirPref;

        if (Input.GetAxis(DriveAxes.Jump) > 0f) return;
        if (isGrounded()) return;

        Vector3 torque;
        if (airPref == 0)
        {
            var a = Input.Acceleration;
            torque = new Vector3(a.Y + NeutralPitch, 0f, -a.X) * rotatespeed;
        }
        else if (airPref == 1)
        {
            torque = new Vector3(Input.GetAxis(DriveAxes.Vertical), 0f, -Input.GetAxis(DriveAxes.Horizontal)) * rotatespeed;
        }
        else return;

        VehicleParts.Body(body, this).AddRelativeTorque(torque, ForceMode.Acceleration);
    }

    /// <summary>True when anything rays may hit lies within <see cref="ACheckH"/> below <see cref="GCa"/>.</summary>
    public bool isGrounded() => GroundRay.Hits(Physics, VehicleParts.Point(GCa, "GCa", this), ACheckH);
}
