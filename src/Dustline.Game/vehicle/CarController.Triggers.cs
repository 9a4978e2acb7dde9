using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

// What the car does when it drives into a trigger volume.
public sealed partial class CarController
{
    private const string BoostPickupTag = "BoostPickup";
    private const string FuelPickupTag = "FUELPICKUP";
    private const string WallTag = "Wall";
    private const string WallKickTargetTag = "WallKickTarget";
    private const string CheckpointTag = "CHECKPOINT";

    private const float BoostSpeedCap = 90f;
    private const float WallKickSpeed = 120f;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(BoostPickupTag))
        {
            // The cap is set, not raised: a car faster than 90 m/s is held to 90 for the boost.
            maxSpeed = BoostSpeedCap;
            maxTorque = 2f * maxTorque;
            Invoke(resetTorque, TorqueTimer);
            obj.SetActive(false);
        }
        if (obj.CompareTag(FuelPickupTag))
        {
            obj.SetActive(false);
        }
        if (obj.CompareTag(WallTag))
        {
            WallKick();
        }
        if (obj.CompareTag(CheckpointTag))
        {
            // The race logic notices the checkpoint going inactive and opens the next one.
            obj.SetActive(false);
        }
    }

    private void WallKick()
    {
        var target = Engine.Objects.FindWithTag(WallKickTargetTag);
        if (target is null)
        {
            Log.Error($"CarController on '{Name}': a wall was hit but no object is tagged \"{WallKickTargetTag}\".");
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
