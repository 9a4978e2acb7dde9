/*
 * Covers the engine's fixed-step hooks and the capture and restore of its clock. The first test
 * logs hooks and behaviour callbacks into one list, to show that a step's fixed update and trigger
 * callbacks fall between its start and end hooks. The second copies the clock of one engine to
 * another and runs both on the same frame times, expecting equal steps, game time and timers.
 */
using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Engine.Tests.Lifecycle;

public class StepHookTests
{
    private sealed class Notes : Behaviour
    {
        public List<string> Calls = new();
        protected override void OnFixedUpdate() => Calls.Add("fixed");
        protected override void OnUpdate() => Calls.Add("update");
        protected override void OnTriggerEnter(Collider other) => Calls.Add("trigger");
    }

    // A recorder reads each step's input before any fixed update and its outcome after the
    // physics and its callbacks; a replay feeds the input at the same place.
    [Fact]
    public void StepHooks_BracketEachFixedStep_AroundItsUpdatesAndCallbacks()
    {
        var engine = new GameEngine();
        // Without gravity the ball moves along z alone and cannot fall past the zone.
        engine.Physics.Gravity = Vector3.Zero;
        var zone = engine.CreateObject("Zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(4f), IsTrigger = true });
        var ball = engine.CreateObject("Ball");
        // The zone's near face is at z -2 and the ball's front at -2.4, a gap of 0.4. At speed 25
        // the ball covers 0.5 in a step of 0.02 s, so it gets there within the two steps.
        ball.Transform.Position = new Vector3(0f, 0f, -2.9f);
        ball.AddComponent(new RigidBody { Mass = 1f });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        var notes = ball.AddComponent(new Notes());
        // A frame of zero length gets the objects going without running a fixed step, so the ball
        // has not moved when its velocity is set.
        engine.RunFrame(0f);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 25f);
        engine.FrameBegun += () => notes.Calls.Add("frame");
        engine.FixedStepStarting += () => notes.Calls.Add("<");
        engine.FixedStepEnded += () => notes.Calls.Add(">");
        notes.Calls.Clear();

        // 0.04 s is two fixed steps, hence two bracketed pairs followed by a single update.
        engine.RunFrame(0.04f);

        var calls = notes.Calls;
        // Trigger entries are left out here because the step they fall in is not fixed; their
        // place is checked separately below.
        Assert.Equal(new[] { "frame", "<", "fixed", ">", "<", "fixed", ">", "update" }, calls.Where(c => c != "trigger"));
        // The ball reaches the zone in one of the two steps; its callback belongs to that step.
        int trigger = calls.IndexOf("trigger");
        Assert.True(trigger > 0, string.Join(",", calls));
        Assert.Equal("fixed", calls[trigger - 1]);
        Assert.Equal(">", calls[trigger + 1]);
    }

    [Fact]
    public void RestoreClock_LetsAnotherEngineStepAndTimeItsFramesAsTheCapturedOneDid()
    {
        var deltas = new[] { 0.017f, 0.016f, 0.033f, 0.004f, 0.021f, 0.0167f, 0.05f, 0.019f };
        var a = new GameEngine();
        a.RunFrames(37, 1f / 60f);
        var clock = a.CaptureClock();
        // 37 frames of 1/60 s come to about 0.6167 s, which is 30 steps and some 0.0167 s over.
        // The remainder must not be zero, or the test could not tell whether it is restored.
        Assert.InRange(clock.FixedRemainder, 1e-6, a.Time.FixedDeltaTime);

        var b = new GameEngine();
        // The second engine first runs a different length of time, so its clock is out of line and
        // the restore has something to overwrite.
        b.RunFrames(5, 1f / 30f);
        b.RestoreClock(clock);
        Assert.Equal(clock, b.CaptureClock());

        int firedA = -1, firedB = -1;
        var ownerA = a.CreateObject("A").AddComponent(new StepCounter());
        var ownerB = b.CreateObject("B").AddComponent(new StepCounter());
        // Stores the frame count at which the timer fires, so the two engines can be compared by
        // frame and not just by whether it fired.
        ownerA.Invoke(() => firedA = ownerA.Frames, 0.1f);
        ownerB.Invoke(() => firedB = ownerB.Frames, 0.1f);
        // One pass over the deltas adds up to 0.1767 s, so the 0.1 s timers fire along the way.
        // Times are compared without tolerance: the engines must agree exactly.
        foreach (float d in deltas.Concat(deltas))
        {
            a.RunFrame(d);
            b.RunFrame(d);
            Assert.Equal(ownerA.Steps, ownerB.Steps);
            Assert.Equal(a.Time.GameTime, b.Time.GameTime);
            Assert.Equal(a.FixedStepBlend, b.FixedStepBlend);
        }
        Assert.True(firedA > 0);
        Assert.Equal(firedA, firedB);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public int Frames;
        protected override void OnFixedUpdate() => Steps++;
        protected override void OnUpdate() => Frames++;
    }
}
