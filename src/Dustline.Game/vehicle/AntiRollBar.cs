using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// Pushes the two wheels of one axle toward equal suspension travel, so the car leans less in
/// corners and is harder to roll. A wheel in the air counts as fully extended for its partner
/// but gets no force itself.
/// </summary>
public sealed class AntiRollBar : Behaviour
{
    public WheelCollider? WheelL;
    public WheelCollider? WheelR;
    public float AntiRoll = 5000;

    protected override void OnFixedUpdate()
    {
        var body = GetComponent<RigidBody>();
        if (WheelL is null || WheelR is null || body is null)
        {
            Log.Throttled("AntiRollBar.parts", LogLevel.Error, $"AntiRollBar on '{Name}' needs both wheels and a rigid body on its object.");
            return;
        }

        bool groundedL = WheelL.GetGroundHit(out var hitL);
        bool groundedR = WheelR.GetGroundHit(out var hitR);
        float travelL = groundedL ? Travel(WheelL, hitL.Point) : 1f;
        float travelR = groundedR ? Travel(WheelR, hitR.Point) : 1f;
        float force = BarForce(travelL, travelR, AntiRoll);
        if (!float.IsFinite(force)) return;

        if (groundedL) body.AddForceAtPosition(WheelL.Transform.Up * -force, WheelL.Transform.Position, ForceMode.Force);
        if (groundedR) body.AddForceAtPosition(WheelR.Transform.Up * force, WheelR.Transform.Position, ForceMode.Force);
    }

    /// <summary>Suspension travel of a wheel touching at <paramref name="contact"/>: 0 fully compressed, 1 fully extended.</summary>
    internal static float Travel(WheelCollider wheel, Vector3 contact)
    {
        float y = wheel.Transform.InverseTransformPoint(contact).Y;
        return (-y - wheel.Radius) / wheel.SuspensionDistance;
    }

    /// <summary>Force on the right wheel (the left gets its opposite): positive when the left hangs lower.</summary>
    internal static float BarForce(float travelL, float travelR, float stiffness) => (travelL - travelR) * stiffness;
}
