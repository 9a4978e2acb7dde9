/*
 * Compares the pose a Transform shows with the simulated pose in RigidBody.Position and Rotation.
 * Most tests take a body from Drifter, moving at constant speed without gravity, and run a few
 * frames so that drawing falls part way between two steps and the two poses differ. They then
 * check even motion and what happens when game code moves the body, adds a part to it or disables
 * it. PoseProbe reads both poses from inside the update callbacks, and the last test checks that
 * wheels follow the shown car.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

/// <summary>Drawn poses between physics steps: frames of 1/60 s against steps of 0.02 s.</summary>
public class InterpolationTests
{
    private const float Frame = 1f / 60f;

    private static (SceneObject obj, RigidBody body) Drifter(GameEngine engine, Vector3 velocity, float spin = 0f)
    {
        var (o, rb) = Box(engine, Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        // Without drag the spin stays constant, so the turn per frame can be checked against a
        // fixed number.
        rb.AngularDrag = 0f;
        rb.Velocity = velocity;
        rb.AngularVelocity = new Vector3(0f, spin, 0f);
        return (o, rb);
    }

    /// <summary>
    /// Heading of the rotated +Z axis, in radians from −π to π. Two headings can be subtracted as
    /// long as no turn crosses π; the test below turns about 1.7 rad in all (67 frames at 1.5
    /// rad/s).
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Transform_MovesEveryFrame_WhileTheSimulationMovesInSteps(bool interpolate)
    {
        var engine = new GameEngine();
        const float v = 12f, w = 1.5f;
        var (box, rb) = Drifter(engine, new Vector3(v, 0f, 0f), w);
        rb.Interpolate = interpolate;
        // About 0.117 s, so five steps have run before measuring starts and the blend has poses to
        // work from.
        engine.RunFrames(7, Frame);

        int stillFrames = 0, simulatedStill = 0;
        for (int i = 0; i < 60; i++)
        {
            float x0 = box.Transform.Position.X, yaw0 = Yaw(box.Transform.Rotation), sim0 = rb.Position.X;
            engine.RunFrame(Frame);
            float dx = box.Transform.Position.X - x0, dyaw = Yaw(box.Transform.Rotation) - yaw0;
            if (dx < 1e-4f) stillFrames++;
            if (rb.Position.X - sim0 < 1e-4f) simulatedStill++;
            if (interpolate)
            {
                // 12 / 60 = 0.2 m and 1.5 / 60 = 0.025 rad in each frame, although a step moves
                // the body 0.24 m at once.
                Assert.Equal(v * Frame, dx, 3);
                Assert.Equal(w * Frame, dyaw, 3);
            }
            else Assert.Equal(rb.Position, box.Transform.Position);
        }
        // The simulation itself advances in 5 frames of every 6 either way.
        Assert.Equal(10, simulatedStill);
        // 60 frames last 1 s and hold 50 steps, so 10 frames have none. Without interpolation the
        // object stands still in those 10; with it, in none.
        Assert.Equal(interpolate ? 0 : 10, stillFrames);
    }

    [Fact]
    public void FixedStepCode_SeesTheSimulatedPose_PerFrameCodeTheBlendedOne()
    {
        var engine = new GameEngine();
        var (box, rb) = Drifter(engine, new Vector3(8f, 0f, 0f), 2f);
        var probe = box.AddComponent(new PoseProbe { Body = rb });
        engine.RunFrames(60, Frame);

        Assert.Equal(50, probe.FixedSteps);
        // Code in a fixed step must find the transform on the simulated pose, so the blend shown
        // in the last frame has to be undone before OnFixedUpdate runs.
        Assert.Equal(0f, probe.WorstFixedGap, 5);
        // Per-frame code sees the body up to a step behind the simulation, never ahead of it.
        Assert.InRange(probe.WorstUpdateLag, 0.5f * 8f * 0.02f, 8f * 0.02f + 1e-4f);
        Assert.True(probe.UpdateAhead < 1e-4f, $"ahead by {probe.UpdateAhead}");
    }

    /// <summary>
    /// Two ways of moving through the transform and two through the body; all four have to give the
    /// same result.
    /// </summary>
    public enum Move { TransformPosition, TransformPose, BodyPosition, Teleport }

    [Theory]
    [InlineData(Move.TransformPosition)]
    [InlineData(Move.TransformPose)]
    [InlineData(Move.BodyPosition)]
    [InlineData(Move.Teleport)]
    public void PoseSetByGameCode_Teleports_AndIsNeverBlendedBack(Move move)
    {
        var engine = new GameEngine();
        const float v = 10f;
        var (box, rb) = Drifter(engine, new Vector3(v, 0f, 0f));
        engine.RunFrames(4, Frame); // leaves the transform part way between two steps
        // Guards the setup: if the two poses were equal here, there would be no blend in progress
        // to disturb.
        Assert.NotEqual(rb.Position, box.Transform.Position);

        var target = new Vector3(-50f, 3f, 20f);
        switch (move)
        {
            case Move.TransformPosition: box.Transform.Position = target; break;
            case Move.TransformPose: box.Transform.SetPositionAndRotation(target, Quaternion.Identity); break;
            case Move.BodyPosition: rb.Position = target; break;
            case Move.Teleport: rb.Teleport(target, Quaternion.Identity); break;
        }
        // Checked before another frame runs, so a change made on either side must reach the other
        // at once.
        Assert.Equal(target, box.Transform.Position);
        Assert.Equal(target, rb.Position);

        // Frames with no step and with one: the shown pose starts from the new place and moves on.
        float last = target.X;
        // Four frames leave about 0.0067 s over after three steps. Adding 0.002 s still stays
        // short of 0.02, so the first frame has no step; the next one brings the sum to about
        // 0.025 and runs one.
        foreach (float dt in new[] { 0.002f, Frame, Frame, Frame })
        {
            engine.RunFrame(dt);
            var p = box.Transform.Position;
            // The shown X may neither fall back nor pass the simulated one. A blend with the old
            // pose near x = 0.6 would land far ahead of the body and fail here.
            Assert.InRange(p.X, last - 1e-4f, rb.Position.X + 1e-4f);
            Assert.Equal(target.Y, p.Y, 4);
            Assert.Equal(target.Z, p.Z, 4);
            last = p.X;
        }
        Assert.True(last > target.X + 0.2f, $"stuck at {last}");
        // Moving the body by hand changes its place and must leave its speed alone.
        Assert.Equal(v, rb.Velocity.X, 3);
    }

    [Fact]
    public void RebuildWhileBlended_KeepsTheSimulatedPose()
    {
        var engine = new GameEngine();
        var (box, rb) = Drifter(engine, new Vector3(10f, 0f, 0f));
        engine.RunFrames(4, Frame);
        var simulated = rb.Position;
        var shown = box.Transform.Position;
        Assert.NotEqual(simulated, shown);

        // A new part and a query in per-frame code rebuild the body's shape at once.
        var part = engine.CreateObject("Part", box.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        part.AddComponent(new SphereCollider { Radius = 0.5f });
        // The ray's result does not matter; the call is there because a query brings the body's
        // shape up to date.
        engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f);

        // If the rebuild took the blended transform for the body's pose, the body would jump back
        // to the shown position.
        Assert.Equal(simulated, rb.Position);
        Assert.Equal(shown, box.Transform.Position);
    }

    [Fact]
    public void DisablingWhileBlended_ParksTheObjectOnItsSimulatedPose()
    {
        var engine = new GameEngine();
        var (box, rb) = Drifter(engine, new Vector3(10f, 0f, 0f), 1f);
        engine.RunFrames(4, Frame);
        var (position, rotation) = (rb.Position, rb.Rotation);
        Assert.NotEqual(position, box.Transform.Position);

        rb.Enabled = false;
        Assert.Equal(position, box.Transform.Position);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, box.Transform.Rotation)) > 0.99999f);
        engine.RunFrames(3, Frame);
        Assert.Equal(position, box.Transform.Position);
    }

    [Fact]
    public void WheelPose_FollowsTheBlendedBody_NotTheSimulatedOne()
    {
        var engine = new GameEngine();
        Floor(engine);
        var rig = FourWheeler(engine, new Vector3(0f, 0.8f, 0f));
        Run(engine, 2f);
        const float v = 30f;
        rig.Body.Velocity = new Vector3(0f, 0f, v);
        // Spinning at speed over radius, the tyres roll at the car's pace from the start instead
        // of skidding up to it.
        foreach (var wheel in rig.Wheels) wheel.SetSpin(v / wheel.Radius);
        engine.RunFrames(5, Frame);

        float worst = 0f, worstAgainstSimulation = 0f;
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(Frame);
            var car = rig.Car.Transform;
            // Rotation first, then translation, as System.Numerics multiplies row vectors from the
            // left. The inverse takes a world point into the simulated car's own frame.
            var simulatedFrame = Matrix4x4.CreateFromQuaternion(rig.Body.Rotation) * Matrix4x4.CreateTranslation(rig.Body.Position);
            Matrix4x4.Invert(simulatedFrame, out var toSimulated);
            foreach (var wheel in rig.Wheels)
            {
                Assert.True(wheel.IsGrounded);
                wheel.GetWorldPose(out var tyre, out var tyreRot);
                // Where the car's shown frame puts the tyre: under its mount, never behind or ahead.
                var local = car.InverseTransformPoint(tyre);
                var mount = wheel.Transform.LocalPosition;
                // Only the sideways and lengthwise offset counts, since the suspension is free to
                // move the tyre up and down; the height is checked on its own below.
                worst = MathF.Max(worst, new Vector2(local.X - mount.X, local.Z - mount.Z).Length());
                Assert.InRange(mount.Y - local.Y, 0f, wheel.SuspensionDistance + 1e-3f);
                // The tyre spins about its axle, which stays the shown car's right.
                Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitX, tyreRot), car.Right) > 0.9999f);
                var againstSim = Vector3.Transform(tyre, toSimulated);
                // One step at 30 m/s is 0.6 m of travel, so measuring from the simulated car must
                // show a large offset. This proves that the small one above is not an accident of
                // low speed.
                worstAgainstSimulation = MathF.Max(worstAgainstSimulation, MathF.Abs(againstSim.Z - mount.Z));
            }
        }
        Assert.True(worst < 3e-3f, $"tyre off its mount by {worst} m");
        // The simulated frame is the wrong reference here: it runs up to a step of travel ahead.
        Assert.True(worstAgainstSimulation > 0.2f, $"only {worstAgainstSimulation} m");
    }

    /// <summary>
    /// Keeps the worst values seen, starting from zero. Body has to be set when the probe is added,
    /// because both callbacks read it unchecked.
    /// </summary>
    private sealed class PoseProbe : Behaviour
    {
        public RigidBody Body = null!;
        public int FixedSteps;
        public float WorstFixedGap;
        public float WorstUpdateLag;
        public float UpdateAhead;

        protected override void OnFixedUpdate()
        {
            FixedSteps++;
            WorstFixedGap = MathF.Max(WorstFixedGap, Vector3.Distance(Transform.Position, Body.Position));
            // Shares one field with the distance: this part is 0 for equal orientations and grows
            // as they differ, so a single check near zero covers both.
            WorstFixedGap = MathF.Max(WorstFixedGap, 1f - MathF.Abs(Quaternion.Dot(Transform.Rotation, Body.Rotation)));
        }

        protected override void OnUpdate()
        {
            // Measured along X alone, so it fits a body that drifts toward +X; a negative lag
            // means the shown pose ran ahead.
            float lag = Body.Position.X - Transform.Position.X;
            WorstUpdateLag = MathF.Max(WorstUpdateLag, lag);
            UpdateAhead = MathF.Max(UpdateAhead, -lag);
        }
    }
}
