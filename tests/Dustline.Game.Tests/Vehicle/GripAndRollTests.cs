/*
 * Checks two wheel helpers: AntiRollBar, which pushes on the body when two wheels are compressed
 * unequally, and TireFriction, which copies the ground's grip to a wheel. The bar's force can't be
 * read directly, so BarEffect runs two equal rigs side by side, switches the bar on in one and
 * returns the difference in velocity. The friction test moves one rig between slabs of different
 * material and reads the wheel curves after a few steps.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

public class GripAndRollTests
{
    [Fact]
    public void Travel_MeasuresFromTheMountDownToTheContact_InSuspensionLengths()
    {
        var engine = new GameEngine();
        var obj = engine.CreateObject("Wheel");
        // The 20 degree roll makes sure travel is measured along the wheel's own axis, not the
        // world's vertical.
        obj.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 0f), EulerMath.FromEuler(0f, 0f, 20f));
        var wheel = obj.AddComponent(new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f });
        // The contact lies 0.49 below the mount. Less the radius of 0.4 that leaves 0.09, which is
        // 0.3 of the 0.3 m suspension.
        var contact = obj.Transform.TransformPoint(new Vector3(0f, -(0.4f + 0.09f), 0f));

        Assert.Equal(0.3f, AntiRollBar.Travel(wheel, contact), 0.0001f);
    }

    /// <summary>
    /// Two identical rigs settle with their rear bars switched off (one wheel lifted if asked); then
    /// one bar is switched on at <paramref name="stiffness"/> for a single step. The difference in the
    /// bodies' velocities is the bar's doing.
    /// </summary>
    private static (Vector3 DeltaV, Vector3 DeltaW, float Travel) BarEffect(bool liftRearRight, float stiffness)
    {
        VehicleRig Build() => VehicleRig.Create(r => r.Car.AddComponent(new AntiRollBar { WheelL = r.Wheels[2], WheelR = r.Wheels[3], AntiRoll = stiffness, Enabled = false }));
        var with = Build();
        var without = Build();
        foreach (var rig in new[] { with, without })
        {
            rig.RunSeconds(1.5f);
            // The pad goes only after the car has settled, and the step that follows lets the
            // wheel lose its ground contact before the bar acts.
            if (liftRearRight) rig.RearRightPad!.SetActive(false);
            rig.RunSteps(1);
        }
        // The comparison holds only if both rigs are in the same state up to here, so the match is
        // exact.
        Assert.Equal(with.Body.Velocity, without.Body.Velocity);
        // The hit is read before the bar is switched on, because its step uses the compression
        // left by the step before.
        with.Wheel(2).GetGroundHit(out var hit);
        float travel = AntiRollBar.Travel(with.Wheel(2), hit.Point);

        with.Car.GetComponent<AntiRollBar>()!.Enabled = true;
        with.RunSteps(1);
        without.RunSteps(1);
        return (with.Body.Velocity - without.Body.Velocity, with.Body.AngularVelocity - without.Body.AngularVelocity, travel);
    }

    [Fact]
    public void AntiRoll_WithTheRightWheelInTheAir_PushesOnlyTheLeftWheelUp()
    {
        var (dv, dw, travelL) = BarEffect(liftRearRight: true, stiffness: 5000f);

        // (travelL − 1) × 5000 on the right, its opposite, (1 − travelL) × 5000 N upward, at the left.
        float force = (1f - travelL) * 5000f;
        // Near 0 or 1 the wheel would be at the end of its travel, and near 1 the force would be
        // too small to measure. At 0.5 it is 2500 N, which adds 2500 × 0.02 / 1500, about 0.033
        // m/s.
        Assert.InRange(travelL, 0.05f, 0.95f);
        // The springs give way a little within the step, so the body keeps most, not all, of the push;
        // a push at both wheels would cancel out here instead.
        Assert.InRange(dv.Y, 0.75f * force * VehicleRig.Step / 1500f, 1.05f * force * VehicleRig.Step / 1500f);
        // Up at the rear left: the body rolls right (negative z) and pitches nose down (positive x).
        Assert.True(dw.Z < 0f, $"roll {dw.Z}");
        Assert.True(dw.X > 0f, $"pitch {dw.X}");
    }

    [Fact]
    public void AntiRoll_WithBothWheelsEquallyCompressed_DoesNothing()
    {
        // Equal travel on both sides makes the difference, and with it the force, zero however
        // stiff the bar is.
        var (dv, dw, _) = BarEffect(liftRearRight: false, stiffness: 5000f);

        Assert.True(dv.Length() < 1e-3f, $"linear {dv}");
        Assert.True(dw.Length() < 1e-3f, $"angular {dw}");
    }

    [Fact]
    public void AntiRoll_WithoutBothWheels_LogsAndDoesNothing()
    {
        // WheelR stays null, so the bar has only one of the two wheels it needs.
        var rig = VehicleRig.Create(r => r.Car.AddComponent(new AntiRollBar { WheelL = r.Wheels[0] }));
        var log = new LogCapture(rig.Engine.Log);

        rig.RunSteps(2);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("AntiRollBar"));
    }

    [Fact]
    public void TireFriction_TakesTheGroundsStaticFriction_AndKeepsItInTheAir()
    {
        // The two coefficients are far apart, and reversed for the rock below, so a mix-up of
        // static and dynamic friction can't pass.
        var ice = new PhysicsMaterial("Ice", staticFriction: 0.2f, dynamicFriction: 0.9f);
        var rig = VehicleRig.Create(r =>
        {
            foreach (var w in r.Wheels) w!.Object.AddComponent<TireFriction>();
        }, groundMaterial: ice);
        var rock = new PhysicsMaterial("Rock", staticFriction: 0.9f, dynamicFriction: 0.1f);
        rig.Slab("Rock", new Vector3(190f, 0f, -10f), new Vector3(210f, 0f, 10f), rock);
        rig.Slab("Plain", new Vector3(290f, 0f, -10f), new Vector3(310f, 0f, 10f));
        var forwardBefore = rig.Wheel(0).ForwardFriction;
        var sidewaysBefore = rig.Wheel(0).SidewaysFriction;

        float[] Stiffness() => rig.Wheels.SelectMany(w => new[] { w!.ForwardFriction.Stiffness, w.SidewaysFriction.Stiffness }).ToArray();
        void MoveTo(float x, float y)
        {
            // Velocities are cleared after the teleport so the car doesn't carry its old motion
            // along; three steps then give the wheels time to find the new ground.
            rig.Body.Teleport(new Vector3(x, y, 0f), Quaternion.Identity);
            rig.Body.Velocity = Vector3.Zero;
            rig.Body.AngularVelocity = Vector3.Zero;
            rig.RunSteps(3);
        }

        rig.RunSeconds(0.5f);
        Assert.All(Stiffness(), s => Assert.Equal(0.2f, s));
        var forward = rig.Wheel(0).ForwardFriction;
        var sideways = rig.Wheel(0).SidewaysFriction;
        // Only the stiffness may change; the slip and force points of the curves must survive the
        // update.
        Assert.Equal((forwardBefore.ExtremumSlip, forwardBefore.ExtremumValue, forwardBefore.AsymptoteSlip, forwardBefore.AsymptoteValue),
            (forward.ExtremumSlip, forward.ExtremumValue, forward.AsymptoteSlip, forward.AsymptoteValue));
        Assert.Equal((sidewaysBefore.ExtremumSlip, sidewaysBefore.AsymptoteValue), (sideways.ExtremumSlip, sideways.AsymptoteValue));

        // The ground ends at x = 50, and 0.06 s of falling from 20 m leaves the wheels in the air,
        // so the ice value must stay.
        MoveTo(100f, 20f);
        Assert.Equal(0, rig.Wheels.Count(w => w!.IsGrounded));
        Assert.All(Stiffness(), s => Assert.Equal(0.2f, s));

        MoveTo(200f, 0.65f);
        Assert.All(Stiffness(), s => Assert.Equal(0.9f, s));

        MoveTo(300f, 0.65f);
        // The Plain slab has no material of its own, so the engine's default supplies the
        // friction.
        Assert.All(Stiffness(), s => Assert.Equal(rig.Engine.Physics.DefaultMaterial.StaticFriction, s));
    }
}
