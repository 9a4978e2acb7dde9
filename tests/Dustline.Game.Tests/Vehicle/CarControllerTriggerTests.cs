/*
 * Checks what CarController does when it enters a tagged trigger: boosts, wall kicks, pickups and
 * triggers it should ignore. A test builds a rig, makes a trigger with the tag in question and
 * hands the contact to the car through Enter, so the effect can be read at once. Boosts and kicks
 * also schedule a reset, and for those the test runs the engine to just before and just after the
 * timer's end. The rig's locked values decide what a reset writes back.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Testing;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

// Trigger contacts are delivered straight to the car, as the physics step would deliver them.
public class CarControllerTriggerTests
{
    /// <summary>A trigger well away from the car, so only the contacts the test hands over count.</summary>
    private static Collider Trigger(GameEngine engine, string tag)
    {
        var obj = engine.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(0f, -500f, 0f);
        return obj.AddComponent(new BoxCollider { IsTrigger = true });
    }

    private static void Enter(VehicleRig rig, Collider trigger) => rig.Engine.InjectTrigger(rig.Car, trigger, ContactPhase.Enter);

    [Fact]
    public void TwoBoostsInARow_QuadrupleTheTorque_AndTheFirstResetRestoresTheLockedValues()
    {
        // The locked values differ from the starting ones, so the test can tell a reset to the
        // locked values from a return to the earlier ones.
        var (rig, car) = VehicleRig.WithController(c =>
        {
            c.maxTorque = 100f; c.LockedTopTorque = 150f;
            c.maxSpeed = 200f; c.LockedTopSpeed = 120f;
            c.TorqueTimer = 2f;
        });
        var first = Trigger(rig.Engine, Tags.BoostPickup);
        var second = Trigger(rig.Engine, Tags.BoostPickup);

        Enter(rig, first);
        Assert.Equal((200f, 90f), (car.maxTorque, car.maxSpeed));
        Assert.False(first.Object.ActiveSelf);

        // The second boost lands at 1 s, so the resets fall due at 2 s and 3 s. The second boost
        // doubles the current 200, not the original 100, and doesn't postpone the first reset.
        rig.RunSeconds(1f);
        Enter(rig, second);
        Assert.Equal((400f, 90f), (car.maxTorque, car.maxSpeed));
        Assert.False(second.Object.ActiveSelf);

        // This stops at 1.96 s, just short of the first reset; the next run goes to 2.06 s.
        rig.RunSeconds(0.96f);
        Assert.Equal(400f, car.maxTorque);
        rig.RunSeconds(0.1f);
        Assert.Equal((150f, 120f), (car.maxTorque, car.maxSpeed));

        // The second reset fires a second later and changes nothing more.
        car.maxTorque = 999f;
        // By 3.06 s the second reset has run. It writes the locked values again, which is why the
        // 999 is gone.
        rig.RunSeconds(1f);
        Assert.Equal((150f, 120f), (car.maxTorque, car.maxSpeed));
    }

    [Theory]
    [InlineData(120f)]  // a higher cap is lowered to 90 for the boost
    [InlineData(40f)]   // a lower one is raised to 90
    public void Boost_SetsTheCapToNinety_ForTorqueTimerSeconds(float cap)
    {
        // The locked speed equals the starting cap, so the value after the reset shows that the
        // boost has ended in both cases.
        var (rig, car) = VehicleRig.WithController(c => { c.maxSpeed = cap; c.LockedTopSpeed = cap; c.TorqueTimer = 1f; });

        Enter(rig, Trigger(rig.Engine, Tags.BoostPickup));
        Assert.Equal(90f, car.maxSpeed);
        rig.RunSeconds(0.9f);
        Assert.Equal(90f, car.maxSpeed);
        rig.RunSeconds(0.2f);
        Assert.Equal(cap, car.maxSpeed);
    }

    [Fact]
    public void Boost_HoldsAFasterCarToNinety_OnTheNextStep()
    {
        // 110 m/s is under the normal cap of 120, so only the boost's cap of 90 can slow the car
        // here.
        var (rig, car) = VehicleRig.WithController(c => { c.maxSpeed = 120f; c.LockedTopSpeed = 120f; });
        Enter(rig, Trigger(rig.Engine, Tags.BoostPickup));
        rig.SetForwardSpeed(110f);

        car.DriveStep(VehicleRig.Step);

        Assert.Equal(90f, rig.Body.Velocity.Length(), 0.001f);
    }

    [Fact]
    public void WallKick_ThrowsTheCarAtTheTarget_At120_AndRaisesTheCapUntilReset()
    {
        var (rig, car) = VehicleRig.WithController(c => { c.maxSpeed = 45f; c.LockedTopSpeed = 45f; c.TorqueTimer2 = 1f; });
        var target = rig.Engine.CreateObject("Target");
        target.Tag = Tags.WallKickTarget;
        target.Transform.Position = rig.Car.Transform.Position + new Vector3(30f, 4f, -40f);
        // The offset (30, 4, -40) is about 50.2 m long, so the kick is roughly (71.8, 9.6, -95.7),
        // height included.
        var expected = Vector3.Normalize(target.Transform.Position - rig.Car.Transform.Position) * 120f;

        Enter(rig, Trigger(rig.Engine, Tags.Wall));

        Assert.True(Vector3.Distance(expected, rig.Body.Velocity) < 1e-3f, $"kick velocity {rig.Body.Velocity}");
        // Without the higher cap the next drive step would scale the kick back to 45.
        Assert.Equal(120f, car.maxSpeed);
        rig.RunSeconds(1.1f);
        Assert.Equal(45f, car.maxSpeed);
    }

    [Fact]
    public void WallKick_WithoutATarget_DoesNothingButLog()
    {
        var (rig, car) = VehicleRig.WithController(c => { c.maxSpeed = 45f; c.TorqueTimer2 = 0.5f; });
        var log = new LogCapture(rig.Engine.Log);
        // The car is moving, so a kick or a stop would show up in the velocity.
        rig.SetForwardSpeed(10f);
        var before = rig.Body.Velocity;

        Enter(rig, Trigger(rig.Engine, Tags.Wall));

        Assert.Equal(before, rig.Body.Velocity);
        Assert.Equal(45f, car.maxSpeed);
        // A pending reset here would later overwrite the cap although no kick took place.
        Assert.False(car.IsInvoking());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Tags.WallKickTarget));
    }

    [Theory]
    [InlineData(Tags.FuelPickup, false)]
    [InlineData(Tags.Checkpoint, false)]
    [InlineData(Tags.FinishLine, true)]
    [InlineData("Untagged", true)]
    public void Trigger_DeactivatesFuelAndCheckpoints_AndLeavesTheRestAlone(string tag, bool staysActive)
    {
        var (rig, car) = VehicleRig.WithController(c => { c.maxTorque = 70f; c.maxSpeed = 33f; });
        var trigger = Trigger(rig.Engine, tag);

        Enter(rig, trigger);

        Assert.Equal(staysActive, trigger.Object.ActiveSelf);
        Assert.Equal((70f, 33f), (car.maxTorque, car.maxSpeed));
        Assert.False(car.IsInvoking());
    }
}
