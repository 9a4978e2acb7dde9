/*
 * Checks how rigid bodies move: landing and resting, forces and torques by mode, drag,
 * teleporting, compound colliders, centre of mass, non-finite input and disabling. Each test sets
 * up its own engine and compares the outcome with a hand-worked value or a tolerance band. Forces
 * that act over a step come from Pusher, which applies them inside the fixed update; one-off
 * impulses are called directly and their effect is read without a step. ColliderProbe lets a test
 * ask which body, if any, a collider belongs to.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class RigidBodyTests
{
    [Fact]
    public void FallingBox_LandsAndRests_OnBox()
    {
        var engine = new GameEngine();
        Ground(engine, new Vector3(4f, 1f, 4f), new Vector3(0f, -0.5f, 0f));
        var (box, rb) = Box(engine, new Vector3(0f, 3f, 0f), Vector3.One, 10f);

        Run(engine, 3f);

        // A 1 m cube resting on y = 0 has its centre at 0.5. The band allows slight sinking into
        // the ground and a small gap above it.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        // A dot product above 0.999 means the box leans by less than about 2.6 degrees.
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void FallingBox_LandsAndRests_OnTerrain()
    {
        var engine = new GameEngine();
        var field = Field(101, 1f, (x, z) => 0.3f * MathF.Sin(x * 0.2f) + 0.2f * MathF.Cos(z * 0.3f), new Vector3(-50f, 0f, -50f));
        Terrain(engine, field);
        var (box, rb) = Box(engine, new Vector3(3.3f, 6f, -2.1f), new Vector3(1f, 0.5f, 1f), 20f);

        Run(engine, 4f);

        var p = box.Transform.Position;
        float above = p.Y - field.SampleHeight(p.X, p.Z);
        // On flat ground the centre would be 0.25 m up, half the box's height. The band is wide
        // because on curved ground the box tilts and may touch away from the point below its
        // centre.
        Assert.InRange(above, 0.15f, 0.6f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.InRange(engine.Physics.TerrainChunkCount, 1, 9); // only the mesh near the box was built
    }

    [Fact]
    public void EditedHeightField_IsWhatBodiesLandOn()
    {
        var engine = new GameEngine();
        var field = Field(41, 1f, (_, _) => 0f, new Vector3(-20f, 0f, -20f));
        Terrain(engine, field);
        var (box, _) = Box(engine, new Vector3(0.3f, 8f, 0.3f), Vector3.One, 5f);
        Run(engine, 0.3f); // the mesh under the falling box is built by now
        for (int i = 0; i < field.Heights.Length; i++) field.Heights[i] = 3f;
        // The array was edited in place, so this call is what announces the change. Both the
        // contact and the ray below must then use the new height: the cube rests at 3 + 0.5 = 3.5,
        // and a ray from y = 10 travels 7 m.
        field.HeightsChanged();
        Run(engine, 3f);
        Assert.InRange(box.Transform.Position.Y, 3.4f, 3.6f);
        Assert.True(engine.Physics.Raycast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(7f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]          // 50 N for 0.02 s on 2 kg: 0.5 m/s
    [InlineData(ForceMode.Acceleration, 2f)]   // 50 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 25f)]       // 50 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 50f)]
    public void AddForce_ChangesVelocityByMode_WithoutAStepOfLag(ForceMode mode, float expected)
    {
        var engine = new GameEngine();
        var (_, rb) = Box(engine, Vector3.Zero, Vector3.One, 2f);
        rb.UseGravity = false;
        // The force is applied from a fixed update so that it belongs to the step about to run.
        // The exact results also need the frame to run one fixed step, since a second would double
        // them.
        var pusher = rb.Object.AddComponent(new Pusher { Body = rb, Force = new Vector3(50f, 0f, 0f), Mode = mode });

        engine.RunFrame(Step);
        // The table holds twice the resulting speed for the two continuous modes, and this halves
        // it. Force gives 50 / 2 × 0.02 = 0.5, which is 1 × 0.5; Acceleration gives 50 × 0.02 = 1,
        // which is 2 × 0.5. The instant modes are listed at full value.
        float scale = mode is ForceMode.Force or ForceMode.Acceleration ? 0.5f : 1f;
        Assert.Equal(expected * scale, rb.Velocity.X, 3);
        pusher.Enabled = false;
        engine.RunFrame(Step);
        Assert.Equal(expected * scale, rb.Velocity.X, 3); // forces do not linger into the next step
    }

    [Fact]
    public void AddTorque_AccelerationIgnoresInertia_ForceDoesNot()
    {
        var engine = new GameEngine();
        var (_, light) = Box(engine, new Vector3(-5f, 0f, 0f), Vector3.One, 1f);
        var (_, heavy) = Box(engine, new Vector3(5f, 0f, 0f), new Vector3(3f, 3f, 3f), 100f);
        light.UseGravity = heavy.UseGravity = false;
        // Without this, drag would take a little off the spin and the exact comparisons below
        // would not hold.
        light.AngularDrag = heavy.AngularDrag = 0f;
        light.Object.AddComponent(new Pusher { Body = light, Torque = new Vector3(0f, 2f, 0f), Mode = ForceMode.Acceleration });
        heavy.Object.AddComponent(new Pusher { Body = heavy, Torque = new Vector3(0f, 2f, 0f), Mode = ForceMode.Acceleration });
        engine.RunFrame(Step);
        // 2 rad/s² for 0.02 s gives 0.04 rad/s for both bodies, although they differ a hundredfold
        // in mass and threefold in size.
        Assert.Equal(0.04f, light.AngularVelocity.Y, 4);
        Assert.Equal(0.04f, heavy.AngularVelocity.Y, 4);

        // A 1 kg unit cube has I = 1/6 kg·m²: 1 N·m for 0.02 s gives 0.12 rad/s.
        var engine2 = new GameEngine();
        var (_, cube) = Box(engine2, Vector3.Zero, Vector3.One, 1f);
        cube.UseGravity = false;
        cube.AngularDrag = 0f;
        cube.Object.AddComponent(new Pusher { Body = cube, Torque = new Vector3(0f, 1f, 0f), Mode = ForceMode.Force });
        engine2.RunFrame(Step);
        Assert.Equal(0.12f, cube.AngularVelocity.Y, 3);
    }

    [Fact]
    public void AddForceAtPosition_OffTheCentreOfMass_AlsoTurns()
    {
        var engine = new GameEngine();
        var (_, rb) = Box(engine, Vector3.Zero, Vector3.One, 1f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // No frame runs before the checks, so an impulse has to change both velocities within the
        // call itself.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.Z, 4);
        // Torque r × J = (0.5, 0, 0) × (0, 0, 1) = (0, −0.5, 0) on I = 1/6.
        Assert.Equal(-3f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Drag_IsPerSecond_NotPerStep()
    {
        foreach (float step in new[] { 0.02f, 0.01f })
        {
            var engine = new GameEngine();
            // The fixed step is set to the frame length so that both runs cover one second, as 50
            // steps of 0.02 s or 100 of 0.01 s. Drag applied per step without regard to its length
            // would slow the second run far more.
            engine.Time.FixedDeltaTime = step;
            var (_, rb) = Box(engine, Vector3.Zero, Vector3.One, 1f);
            rb.UseGravity = false;
            rb.Drag = 0.5f;
            rb.Velocity = new Vector3(10f, 0f, 0f);
            engine.RunFrames((int)MathF.Round(1f / step), step);
            // v / (1 + 0.5 dt)^(1/dt) ≈ 10 e^(−0.5) ≈ 6.07
            Assert.InRange(rb.Velocity.X, 6.0f, 6.15f);
        }
    }

    [Fact]
    public void UseGravityAndKinematic_KeepABodyFromFalling()
    {
        var engine = new GameEngine();
        var (floating, f) = Box(engine, new Vector3(0f, 10f, 0f), Vector3.One);
        f.UseGravity = false;
        // The kinematic body keeps UseGravity as created, so this case shows that being kinematic
        // is enough to stop the fall.
        var (kinematic, k) = Box(engine, new Vector3(5f, 10f, 0f), Vector3.One);
        k.IsKinematic = true;
        var (falling, _) = Box(engine, new Vector3(10f, 10f, 0f), Vector3.One);
        Run(engine, 1f);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
        Assert.Equal(10f, kinematic.Transform.Position.Y, 4);
        // With g = 9.81 a body falls about 4.9 m in the first second, leaving it near 5.1. The
        // band leaves room for the error of stepping.
        Assert.InRange(falling.Transform.Position.Y, 4.9f, 5.3f); // ½ g t²
    }

    [Fact]
    public void SettingThePose_TeleportsTheBody_KeepingItsVelocity()
    {
        var engine = new GameEngine();
        var (box, rb) = Box(engine, Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Run(engine, 0.2f);
        box.Transform.Position = new Vector3(100f, 5f, 0f);
        // Writing the transform must reach the body at once, as no step runs in between.
        Assert.Equal(new Vector3(100f, 5f, 0f), rb.Position);
        engine.RunFrame(Step);
        // The simulated pose; the transform shows it blended from where the step began.
        Assert.Equal(100.02f, rb.Position.X, 3);
        Assert.InRange(box.Transform.Position.X, 100f - 1e-4f, 100.02f + 1e-4f);
        Assert.Equal(1f, rb.Velocity.X, 4);

        rb.Teleport(new Vector3(0f, 0f, 7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        // The opposite direction to the case above: a pose set on the body shows on the transform
        // at once and exactly, with no blending from the old place.
        Assert.Equal(new Vector3(0f, 0f, 7f), box.Transform.Position);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void ChildColliders_MoveWithTheBody_AsOneCompound()
    {
        var engine = new GameEngine();
        var root = engine.CreateObject("Dumbbell");
        // The body is added before its child colliders exist, so it has to take in colliders that
        // appear below it later.
        var rb = root.AddComponent(new RigidBody { Mass = 10f, UseGravity = false });
        foreach (float x in new[] { -2f, 2f })
        {
            var end = engine.CreateObject("End", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent(new SphereCollider { Radius = 0.5f });
        }
        rb.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f); // a quarter turn per second
        rb.AngularDrag = 0f;
        Run(engine, 1f);

        // The ends now lie on the z axis; a ray down the old x axis misses, one along z hits.
        Assert.False(engine.Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, 10f));
        // Either end may have turned to +z, so one hit is enough. The second ray is cast only if
        // the first misses, and then overwrites hit.
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 5f, 2f), -Vector3.UnitY, out var hit, 10f) ||
                    engine.Physics.Raycast(new Vector3(0f, 5f, -2f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(rb, hit.Body);
        // The spin started at π/2 ≈ 1.571 rad/s with no drag or contact, so it should barely have
        // changed after a second.
        Assert.True(rb.AngularVelocity.Y > 1.5f, "two 0.5 m balls 2 m out have a plausible inertia");
    }

    [Fact]
    public void CenterOfMass_IsWhereForcesThroughItDoNotTurn()
    {
        var engine = new GameEngine();
        var (box, rb) = Box(engine, Vector3.Zero, new Vector3(2f, 1f, 1f), 5f);
        rb.UseGravity = false;
        // Moves the centre of mass 0.5 m toward +x inside a box 2 m long, so it no longer matches
        // the object's origin.
        rb.CenterOfMass = new Vector3(0.5f, 0f, 0f);
        engine.RunFrame(Step);
        Assert.Equal(Vector3.Zero, box.Transform.Position); // moving the centre of mass does not move the object
        HeightFieldTests.AssertClose(new Vector3(0.5f, 0f, 0f), rb.WorldCenterOfMass);
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), rb.WorldCenterOfMass, ForceMode.Impulse);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        // The origin is now 0.5 m to the -x side of the centre of mass: (-0.5, 0, 0) × (0, 0, 10)
        // = (0, 5, 0), hence a positive turn about y.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), Vector3.Zero, ForceMode.Impulse);
        Assert.True(rb.AngularVelocity.Y > 0.1f, "a push beside the centre of mass turns it");
    }

    [Fact]
    public void NonFiniteInputs_AreIgnored()
    {
        var engine = new GameEngine();
        var (box, rb) = Box(engine, new Vector3(0f, 1f, 0f), Vector3.One);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, float.NaN, 0f), ForceMode.VelocityChange);
        // The force is finite here and only the position is not. The whole call must be dropped,
        // or the push along x would show in the velocity checked at the end.
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0f, 0f));
        // One bad component rejects the whole vector: the finite y and z values must not get
        // through either, since the velocity is expected to stay zero.
        rb.Velocity = new Vector3(float.NaN, 1f, 1f);
        rb.Teleport(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity);
        Run(engine, 0.5f);
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void DisablingTheBody_KeepsItsVelocity_AndLeavesItsCollidersStatic()
    {
        var engine = new GameEngine();
        var (box, rb) = Box(engine, new Vector3(0f, 5f, 0f), Vector3.One);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        Run(engine, 0.5f);
        rb.Enabled = false;
        // Recorded from the transform after disabling, so the later checks compare against where
        // the box actually stopped rather than a computed position.
        var parked = box.Transform.Position;
        Run(engine, 0.5f);
        Assert.Equal(parked, box.Transform.Position);
        Assert.True(engine.Physics.Raycast(parked + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f));
        // The RigidBody component is still on the object, but while it is disabled the collider
        // must report no host body.
        Assert.Null(hit.Collider!.NativeBodyIsDynamic());
        rb.Enabled = true;
        Assert.Equal(2f, rb.Velocity.X, 4);
        Run(engine, 0.5f);
        // Enabled again, the body carries on at its old 2 m/s, covering 1 m in 0.5 s without a new
        // push.
        Assert.Equal(parked.X + 1f, rb.Position.X, 2);
    }

    /// <summary>
    /// Applies its force and torque again in each fixed update until disabled, so the instant modes
    /// would add up over several steps. A zero vector is skipped, letting one instance push, turn
    /// or do both.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// Must be set in the initializer: the first fixed update with a non-zero force or torque
        /// dereferences it.
        /// </summary>
        public RigidBody Body = null!;
        public Vector3 Force;
        public Vector3 Torque;
        public ForceMode Mode;

        protected override void OnFixedUpdate()
        {
            if (Force != Vector3.Zero) Body.AddForce(Force, Mode);
            if (Torque != Vector3.Zero) Body.AddTorque(Torque, Mode);
        }
    }
}

/// <summary>
/// The extension method's name reads like a yes-or-no question, but it hands back the collider's
/// HostBody itself, so callers test the result for null.
/// </summary>
internal static class ColliderProbe
{
    /// <summary>The body a ray hit would push, or null when the collider is static.</summary>
    public static RigidBody? NativeBodyIsDynamic(this Collider c) => c.HostBody;
}
