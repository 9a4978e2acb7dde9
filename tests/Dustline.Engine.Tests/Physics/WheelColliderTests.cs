/*
 * Checks wheel friction curves by themselves, then whole four-wheeled rigs on flat floors, a slope
 * and rolling terrain. Each rig test builds its own engine, adds ground, spawns the rig a little
 * above it and usually lets it settle before measuring, so the landing does not colour the result.
 * Motor, brake or wheel settings then act through the wheels while frames of a fixed length are
 * stepped, and the asserts compare body motion, ground hits and wheel speed with values worked out
 * by hand. The figures rest on a 1500 kg car, 0.4 m wheels and 0.3 m of suspension travel, so
 * changing the shared rig means working them out again.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class WheelColliderTests
{
    /// <summary>
    /// The rows pin the forward curve at its two knots, slip 0.4 with value 1 and slip 0.8 with
    /// value 0.5. Between them the value eases down, and past the second knot it stays flat however
    /// large the slip grows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]    // rising: 1 · t (2 − t) at t = 0.5
    [InlineData(0.4f, 1f)]       // extremum
    [InlineData(0.6f, 0.75f)]    // halfway to the asymptote, eased
    [InlineData(0.8f, 0.5f)]     // asymptote
    [InlineData(5f, 0.5f)]       // beyond: flat
    [InlineData(-0.4f, -1f)]     // sign kept
    public void FrictionCurve_RisesToTheExtremum_ThenSettlesOnTheAsymptote(float slip, float expected)
    {
        Assert.Equal(expected, WheelFrictionCurve.DefaultForward.Evaluate(slip), 4);
    }

    [Fact]
    public void FrictionCurve_StiffnessScalesTheWholeCurve()
    {
        var c = WheelFrictionCurve.DefaultSideways;
        // Read before the stiffness changes, so the test compares a ratio and need not know the
        // sideways curve's own shape.
        float before = c.Evaluate(0.3f);
        c.Stiffness = 0.2f;
        Assert.Equal(before * 0.2f, c.Evaluate(0.3f), 5);
        // The peak includes the stiffness: a maximum of 1 times 0.2 gives 0.2.
        Assert.Equal(0.2f, c.Peak, 5);
        // A NaN slip gives no grip at all; passed on, it would spread through the sums that the
        // result enters.
        Assert.Equal(0f, c.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-1.62f)]
    public void Rig_RestsAtTheSuspensionTarget_WithoutJitter(float gravity)
    {
        var engine = new GameEngine();
        engine.Physics.Gravity = new Vector3(0f, gravity, 0f);
        Floor(engine);
        var rig = FourWheeler(engine, new Vector3(0f, 0.8f, 0f));
        // Weak gravity pulls the car down and damps its bounce more slowly, so the -1.62 case gets
        // 8 s to settle instead of 3.
        Run(engine, gravity < -5f ? 3f : 8f);

        var start = rig.Car.Transform.Position;
        float maxSpeed = 0f, maxSpin = 0f, maxRpm = 0f;
        // Keeping the worst value of 100 frames catches a rig that trembles around its rest pose,
        // which comparing only the start and the end would miss.
        for (int i = 0; i < 100; i++)
        {
            engine.RunFrame(Step);
            maxSpeed = MathF.Max(maxSpeed, rig.Body.Velocity.Length());
            maxSpin = MathF.Max(maxSpin, rig.Body.AngularVelocity.Length());
            foreach (var w in rig.Wheels) maxRpm = MathF.Max(maxRpm, MathF.Abs(w.Rpm));
        }
        Assert.True(rig.AllGrounded);
        Assert.True(Vector3.Distance(start, rig.Car.Transform.Position) < 1e-3f, $"drifted {Vector3.Distance(start, rig.Car.Transform.Position)} m");
        Assert.True(maxSpeed < 2e-3f, $"speed {maxSpeed}");
        Assert.True(maxSpin < 2e-3f, $"spin {maxSpin}");
        Assert.True(maxRpm < 0.5f, $"rpm {maxRpm}");
        foreach (var w in rig.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // Travel from the mount to the contact, in suspension lengths: the target is half way.
            float travel = (Vector3.Distance(w.Transform.Position, hit.Point) - w.Radius) / w.SuspensionDistance;
            // With a contact 0.55 m below the mount this is (0.55 - 0.4) / 0.3 = 0.5.
            Assert.InRange(travel, 0.48f, 0.52f);
            // At rest the suspension force must balance the weight on that wheel. A quarter of the
            // car, 375 kg, needs about 3679 N at 9.81, and 2 % of that allows roughly 74 N of
            // error.
            Assert.Equal(w.SprungMass * -gravity, hit.Force, w.SprungMass * -gravity * 0.02f);
        }
        // The wheels share out the whole mass of the car, so no part of the weight is lost or
        // counted twice.
        Assert.Equal(1500f, rig.Wheels.Sum(w => w.SprungMass), 1);
    }

    [Fact]
    public void SprungMass_FollowsTheCentreOfMass()
    {
        var engine = new GameEngine();
        Floor(engine);
        var rig = FourWheeler(engine, new Vector3(0f, 0.8f, 0f));
        rig.Body.CenterOfMass = new Vector3(0f, 0.1f, 0.65f); // a quarter of the wheelbase forward
        // A single step is enough, because the shares follow from geometry and not from the car
        // having settled.
        engine.RunFrame(Step);
        // Front axle 1.3 m ahead of the middle: the front pair carries (1.3 + 0.65) / 2.6 = 75 %.
        Assert.Equal(1500f * 0.75f / 2f, rig.Wheels[0].SprungMass, 1);
        // The rear axle carries the rest, (1.3 - 0.65) / 2.6 = 25 %, which is 187.5 kg a wheel
        // against 562.5 kg in front.
        Assert.Equal(1500f * 0.25f / 2f, rig.Wheels[3].SprungMass, 1);
    }

    [Fact]
    public void MotorTorque_DrivesStraightAhead_AndRpmFollowsTheGround()
    {
        var engine = new GameEngine();
        Floor(engine);
        // Starting at z = -80 leaves room ahead: 5 s at 2.5 m/s² covers about 31 m.
        var rig = FourWheeler(engine, new Vector3(0f, 0.6f, -80f));
        // The wheels need to stand on the floor before torque is applied, or part of it would only
        // spin them in the air.
        Run(engine, 1f);
        rig.Motor(400f);
        Run(engine, 5f);

        var v = rig.Body.Velocity;
        // 4 × 400 N·m / 0.4 m = 4 kN on 1.5 t (plus four 1.6 kg·m² wheels): about 2.5 m/s², less rolling resistance.
        Assert.InRange(v.Z, 10.5f, 13f);
        Assert.True(MathF.Abs(v.X) < 0.05f, $"sideways {v.X}");
        Assert.True(MathF.Abs(rig.Car.Transform.Position.X) < 0.05f);
        // Ground speed turned into wheel revolutions per minute: 12 m/s / 0.4 m is 30 rad/s, or
        // about 286 rpm.
        float rolling = v.Z / 0.4f * 60f / (2f * MathF.PI);
        foreach (var w in rig.Wheels)
        {
            Assert.InRange(w.Rpm, rolling, rolling * 1.08f); // a little drive slip, never behind the ground
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.ForwardSlip > 0f && hit.ForwardSlip < 0.1f, $"slip {hit.ForwardSlip}");
            Assert.Equal("Ground", hit.Collider!.Object.Name);
        }
    }

    [Fact]
    public void BrakeTorque_StopsTheRig_AndHoldsIt()
    {
        var engine = new GameEngine();
        Floor(engine);
        var rig = FourWheeler(engine, new Vector3(0f, 0.6f, -80f));
        Run(engine, 1f);
        rig.Body.Velocity = new Vector3(0f, 0f, 15f);
        // The wheels get the spin that matches the body, 15 / 0.4 = 37.5 rad/s. Left at rest they
        // would skid at once and slow the car before the brakes are applied.
        foreach (var w in rig.Wheels) w.SetSpin(15f / 0.4f);
        engine.RunFrame(Step);
        float z0 = rig.Car.Transform.Position.Z;
        rig.Brake(2000f);
        // The limit of 300 turns a rig that keeps creeping into a failed assert instead of an
        // endless loop.
        Assert.True(engine.RunUntil(() => rig.Body.Velocity.Length() < 0.05f, 300, Step), "never stopped");
        float distance = rig.Car.Transform.Position.Z - z0;
        // Grip about 1 g at best: at least v² / 2g ≈ 11.5 m, and the brakes bite hard enough to need less than 25 m.
        Assert.InRange(distance, 11f, 25f);
        var stopped = rig.Car.Transform.Position;
        Run(engine, 2f);
        // The brakes are still on here, so this checks that static hold does not creep, which is a
        // different matter from stopping.
        Assert.True(Vector3.Distance(stopped, rig.Car.Transform.Position) < 0.02f);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.Rpm, 2));
    }

    [Theory]
    [InlineData(0f, true)]       // free wheels roll down
    [InlineData(6000f, false)]   // braked wheels hold
    public void Rig_OnASlope_RollsUnlessBraked(float brake, bool rolls)
    {
        var engine = new GameEngine();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * MathF.PI / 180f); // nose up the hill at +z
        var hill = engine.CreateObject("Hill");
        hill.Transform.Rotation = tilt;
        hill.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 80f) });
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // The hill is 1 m thick and centred on the origin, so its surface lies 0.5 m along the
        // tilted up axis. That puts the car 0.6 m above the slope, as in the flat tests.
        var rig = FourWheeler(engine, up * 1.1f);
        rig.Car.Transform.Rotation = tilt;
        rig.Brake(brake);
        Run(engine, 2f);
        // Taken after 2 s, so that the drop onto the hill is not counted as rolling.
        var p0 = rig.Car.Transform.Position;
        Run(engine, 2f);
        float moved = Vector3.Distance(p0, rig.Car.Transform.Position);
        // Without losses a 15° slope gives 9.81 · sin 15° ≈ 2.5 m/s², about 15 m between the
        // second and the fourth second. The 3 m bound leaves wide room for rolling resistance.
        if (rolls) Assert.True(moved > 3f, $"moved {moved}");
        else Assert.True(moved < 0.02f, $"moved {moved}");
    }

    [Fact]
    public void ParkedRig_StaysAwake_AndAnswersTheMotorAtOnce()
    {
        var engine = new GameEngine();
        Floor(engine);
        var rig = FourWheeler(engine, new Vector3(0f, 0.6f, 0f));
        // Twenty motionless seconds give the body ample time to fall asleep. It must not, because
        // the motor acts through the wheels and has to move the car within the next half second.
        Run(engine, 20f);
        Assert.True(rig.Body.IsAwake);
        rig.Motor(300f);
        Run(engine, 0.5f);
        Assert.True(rig.Body.Velocity.Z > 0.5f, $"speed {rig.Body.Velocity.Z}");
    }

    [Fact]
    public void WorldPose_ShowsTravelSteerAndSpin()
    {
        var engine = new GameEngine();
        Floor(engine);
        var rig = FourWheeler(engine, new Vector3(0f, 0.8f, 0f));
        Run(engine, 3f);
        var front = rig.Wheels[0];
        front.GetWorldPose(out var pos, out var rot);
        // At rest: half of the 0.3 m travel below the mount.
        HeightFieldTests.AssertClose(front.Transform.Position - new Vector3(0f, 0.15f, 0f), pos, 0.01f);
        // Spin turns the wheel about its axle and would tip this axis up or down, so the check
        // also shows that the wheel did not roll while settling.
        HeightFieldTests.AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rot), 1e-3f);

        front.SteerAngle = 30f;
        // No frame runs after the steer angle is set: the pose is worked out when asked for, and a
        // positive angle turns the wheel towards +x.
        front.GetWorldPose(out _, out rot);
        var heading = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f), heading.X, 3);

        // Lift the car: the wheels hang at full travel and report no ground.
        rig.Body.Teleport(rig.Body.Position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
        // Without gravity or leftover speed the lifted car hangs still, so the short run only lets
        // the suspension extend.
        rig.Body.UseGravity = false;
        rig.Body.Velocity = Vector3.Zero;
        Run(engine, 0.1f);
        // A miss still fills the out value, with a zero normal and no collider, so callers must
        // test the result before using the hit.
        Assert.False(front.GetGroundHit(out var hit));
        Assert.Equal(Vector3.Zero, hit.Normal);
        Assert.Null(hit.Collider);
        front.GetWorldPose(out pos, out _);
        HeightFieldTests.AssertClose(front.Transform.Position - new Vector3(0f, 0.3f, 0f), pos, 0.01f);

        // A motor spins a wheel in the air, and the visible wheel turns with it.
        front.SteerAngle = 0f;
        front.MotorTorque = 50f;
        front.GetWorldPose(out _, out var before);
        engine.RunFrame(Step);
        // 50 N·m on 1.6 kg·m² for one 0.02 s step gives 0.625 rad/s, about 6 rpm.
        Assert.True(front.Rpm > 1f);
        front.GetWorldPose(out _, out var after);
        Assert.True(Vector3.Transform(Vector3.UnitY, after).Z > Vector3.Transform(Vector3.UnitY, before).Z, "rolling forward tips the top forward");
    }

    [Fact]
    public void Wheel_IgnoresItsOwnBodyAndTriggers_ButFollowsLayers()
    {
        var engine = new GameEngine();
        Floor(engine);
        var pickup = Ground(engine, new Vector3(4f, 0.4f, 6f), new Vector3(0f, 0.2f, 0f), name: "Pickup");
        // The box stands 0.4 m high around the car; if it were solid, the wheels would rest on it
        // instead of on the floor.
        pickup.GetComponent<BoxCollider>()!.IsTrigger = true;
        var rig = FourWheeler(engine, new Vector3(0f, 0.8f, 0f));
        // A skid plate of the car's own right where the wheel rays run.
        var plate = engine.CreateObject("Plate", rig.Car.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        plate.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 0.05f, 3f) });
        Run(engine, 3f);
        Assert.All(rig.Wheels, w => { Assert.True(w.GetGroundHit(out var h)); Assert.Equal("Ground", h.Collider!.Object.Name); });

        // Wheels on a layer that ignores the ground's layer fall through it.
        engine.Physics.IgnoreLayerCollision(0, 12);
        foreach (var w in rig.Wheels) w.Object.Layer = 12;
        // The plate and the chassis box must change layer along with the wheels. A collider left
        // on layer 0 would still land on the floor and hold the car up.
        plate.Layer = 12;
        rig.Body.Object.Transform.Find("Body")!.Object.Layer = 12;
        Run(engine, 0.5f);
        Assert.True(rig.Car.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Rig_DroppedAt120MetresPerSecond_LandsOnTerrain_WithoutTunnelling()
    {
        var engine = new GameEngine();
        var field = Field(401, 1f, Rolling, new Vector3(-200f, 0f, -200f));
        Terrain(engine, field);
        float ground = field.SampleHeight(0f, 0f);
        var rig = FourWheeler(engine, new Vector3(0f, ground + 70f, 0f));
        // At this speed a 0.02 s step covers 2.4 m, far more than wheel radius and suspension
        // travel together (0.7 m), so testing only the positions at the ends of steps could miss
        // the surface.
        rig.Body.Velocity = new Vector3(0f, -120f, 0f);
        rig.Brake(5000f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 250; i++)
        {
            engine.RunFrame(Step);
            var p = rig.Car.Transform.Position;
            // Checked before the terrain is sampled, because a height looked up at a non-finite
            // position would tell nothing.
            Assert.True(JitterSafe(p), "non-finite pose");
            lowest = MathF.Min(lowest, p.Y - field.SampleHeight(p.X, p.Z));
        }
        Assert.True(lowest > 0f, $"the car's origin went {-lowest} m under the surface");
        var end = rig.Car.Transform.Position;
        Assert.InRange(end.Y - field.SampleHeight(end.X, end.Z), 0.3f, 1.2f);
        // Three wheels are enough, since on uneven ground the fourth may hang free.
        Assert.True(rig.Wheels.Count(w => w.IsGrounded) >= 3);
    }

    [Fact]
    public void Rig_DrivenAt120MetresPerSecond_StaysOnTheTerrain()
    {
        var engine = new GameEngine();
        // Long low swells and small ripples, 1 m cells, 1.2 km long.
        var field = Field(1201, 1f, (x, z) => 0.4f * MathF.Sin(x * 0.02f) + 0.05f * MathF.Sin(x * 0.9f + z * 0.7f), new Vector3(-600f, 0f, -600f));
        Terrain(engine, field);
        var rig = FourWheeler(engine, new Vector3(-550f, field.SampleHeight(-550f, 0f) + 0.6f, 0f));
        rig.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        Run(engine, 1f);
        rig.Body.Velocity = new Vector3(120f, 0f, 0f);
        // 300 rad/s matches the road speed, so the run starts rolling and not with a long skid
        // that would eat the speed.
        foreach (var w in rig.Wheels) w.SetSpin(120f / 0.4f);
        rig.Motor(100f); // about what rolling resistance takes at this speed
        float lowest = float.MaxValue, slowest = float.MaxValue;
        for (int i = 0; i < 400; i++)
        {
            engine.RunFrame(Step);
            var p = rig.Car.Transform.Position;
            Assert.True(JitterSafe(p) && JitterSafe(rig.Body.Velocity), "non-finite state");
            lowest = MathF.Min(lowest, p.Y - field.SampleHeight(p.X, p.Z));
            slowest = MathF.Min(slowest, rig.Body.Velocity.X);
        }
        Assert.True(lowest > 0f, $"went {-lowest} m under");
        Assert.True(slowest > 100f, $"slowed to {slowest}");
        // From x = -550, 8 s at 120 m/s would end near 410, still inside the field's edge at 600.
        // Passing 350 takes an average above 112 m/s.
        Assert.True(rig.Car.Transform.Position.X > 350f);
        Assert.True(MathF.Abs(rig.Car.Transform.Position.Z) < 5f, $"drifted {rig.Car.Transform.Position.Z} m sideways");
    }

    /// <summary>
    /// Tests only that the three components are finite; it sets no limit on movement.
    /// </summary>
    private static bool JitterSafe(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
