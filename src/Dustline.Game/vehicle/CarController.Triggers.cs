using System.Numerics;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle;

// What the car does when it drives into a trigger volume.
public sealed partial class CarController
{
    private const float BoostSpeedCap = 90f;
    private const float WallKickSpeed = 120f;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(Tags.BoostPickup))
        {
            // The cap is set, not raised: a car faster than 90 m/s is held to 90 for the boost.
            maxSpeed = BoostSpeedCap;
            maxTorque = 2f * maxTorque;
            Invoke(resetTorque, TorqueTimer);
            obj.SetActive(false);
        }
        if (obj.CompareTag(Tags.FuelPickup))
        {
            obj.SetActive(false);
        }
        if (obj.CompareTag(Tags.Wall))
        {
            WallKick();
        }
        if (obj.CompareTag(Tags.Checkpoint))
        {
            // The race logic notices the checkpoint going inactive and opens the next one.
            obj.SetActive(false);
        }
    }

    private void WallKick()
    {
        var target = Engine.Objects.FindWithTag(Tags.WallKickTarget);
        if (target is null)
        {
            Log.Error($"CarController on '{Name}': a wall was hit but no object is tagged \"{Tags.WallKickTarget}\".");
            return;
        }
        var toTarget = target.Transform.Position - Transform.Position;
        float distance = toTarget.Length();
        var direction = distance > 1e-6f ? toTarget / distance : Vector3.Zero;
        Body.Velocity = direction * WallKickSpeed;
        maxSpeed = WallKickSpeed;
        Invoke(resetTorque, TorqueTimer2);
    }
}
