/*
 * Checks which trigger and collision callbacks the physics step sends, to whom and in what order.
 * Listener components write each callback down as text, and Summary folds the repeats so that a
 * whole passage compares as one string. The trigger tests share the scene from Glide, while the
 * collision tests drop a ball or box on a floor. Listeners and layers have to be set up before
 * Run, because the events arise in the steps it executes.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class ContactEventTests
{
    /// <summary>Writes down every trigger and collision callback it gets, with the step it came in.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Events = new();
        public readonly List<float> EnterSpeeds = new();
        public readonly List<Vector3> EnterNormals = new();

        protected override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Object.Name);
        protected override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Object.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Object.Name);

        protected override void OnCollisionEnter(Collision c)
        {
            // Both the name and the normal are read without a check, so a collision with no object
            // or no contact point would fail here instead of being recorded.
            Events.Add("CollisionEnter " + c.Object!.Name);
            EnterSpeeds.Add(c.RelativeVelocity.Length());
            EnterNormals.Add(c.Contacts[0].Normal);
        }

        protected override void OnCollisionStay(Collision c) => Events.Add("CollisionStay " + c.Object!.Name);
        protected override void OnCollisionExit(Collision c) => Events.Add("CollisionExit " + c.Object!.Name);

        /// <summary>The events with runs of the same one squeezed: "TriggerStay ×12".</summary>
        public string Summary()
        {
            // Stay counts depend on timing, so a run of them becomes "×n", while other repeats
            // keep their number. Enter, Stay, Stay, Exit gives "Enter, Stay ×n, Exit", but two
            // Enters in a row give "Enter ×2" and so fail a comparison. A lone Stay gets no
            // suffix.
            var parts = new List<string>();
            for (int i = 0; i < Events.Count;)
            {
                // The scan starts on the event itself, so j ends at least one past i; that is what
                // moves the outer loop on, as it has no increment of its own.
                int j = i;
                while (j < Events.Count && Events[j] == Events[i]) j++;
                parts.Add(j - i == 1 ? Events[i] : Events[i] + " ×" + (j - i > 1 && Events[i].Contains("Stay") ? "n" : (j - i).ToString()));
                i = j;
            }
            return string.Join(", ", parts);
        }
    }

    /// <summary>A gravity-free ball on a child object of its body, gliding through a trigger box.</summary>
    private static (GameEngine engine, Listener onTrigger, Listener onBall, Listener onBody, RigidBody body, BoxCollider trigger) Glide()
    {
        var engine = new GameEngine();
        var zone = engine.CreateObject("Zone");
        zone.Transform.Position = new Vector3(5f, 0f, 0f);
        var trigger = zone.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        var onTrigger = zone.AddComponent<Listener>();

        var car = engine.CreateObject("Car");
        var body = car.AddComponent(new RigidBody { UseGravity = false });
        var onBody = car.AddComponent<Listener>();
        // The collider sits on a child that has no body of its own, so its contacts belong to
        // Car's body. That lets the tests tell delivery to the collider's object from delivery to
        // the body's object.
        var ball = engine.CreateObject("Ball", car.Transform);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        var onBall = ball.AddComponent<Listener>();
        body.Velocity = new Vector3(5f, 0f, 0f);
        return (engine, onTrigger, onBall, onBody, body, trigger);
    }

    [Fact]
    public void Trigger_ReportsEnterStayExit_InOrder_ToBothSidesAndTheBody()
    {
        var (engine, onTrigger, onBall, onBody, _, _) = Glide();
        Run(engine, 3f); // crosses x = 3.5 … 6.5 between 0.7 s and 1.3 s

        Assert.Equal("TriggerEnter Ball, TriggerStay Ball ×n, TriggerExit Ball", onTrigger.Summary());
        Assert.Equal("TriggerEnter Zone, TriggerStay Zone ×n, TriggerExit Zone", onBall.Summary());
        Assert.Equal(onBall.Summary(), onBody.Summary());
        int stays = onTrigger.Events.Count(e => e.StartsWith("TriggerStay"));
        // 3 m at 5 m/s is 0.6 s, or 30 steps; the range leaves room for the steps that report
        // Enter or Exit and for rounding at the edges.
        Assert.InRange(stays, 25, 33); // about 3 m of overlap at 5 m/s, one per 0.02 s step
        Assert.DoesNotContain(onTrigger.Events, e => e.StartsWith("Collision"));
    }

    [Fact]
    public void Trigger_DoesNotStopWhatPassesThrough()
    {
        var (engine, _, _, _, body, _) = Glide();
        Run(engine, 3f);
        Assert.Equal(5f, body.Velocity.X, 3);
        // 5 m/s for 3 s without loss is 15 m; any push from the trigger would show in the speed or
        // the distance.
        Assert.Equal(15f, body.Position.X, 1);
    }

    [Fact]
    public void Trigger_SwitchedOffInsideItsEnter_SendsNoMoreEvents()
    {
        var (engine, onTrigger, onBall, _, _, trigger) = Glide();
        var switcher = trigger.Object.AddComponent<SwitchOffOnEnter>();
        Run(engine, 3f);
        // Neither Stay nor Exit may follow, although the ball goes on through the place where the
        // zone was. The ball must still get its own Enter for the same contact, even though the
        // zone goes inactive while that contact is being reported.
        Assert.Equal("TriggerEnter Ball", onTrigger.Summary());
        Assert.Equal("TriggerEnter Zone", onBall.Summary());
        Assert.False(trigger.Object.ActiveSelf);
        Assert.Equal(1, switcher.Calls);
    }

    /// <summary>
    /// Deactivates its own object from within the callback, while the engine is still handing out
    /// events. The count shows that the callback is not entered a second time.
    /// </summary>
    private sealed class SwitchOffOnEnter : Behaviour
    {
        public int Calls;
        protected override void OnTriggerEnter(Collider other)
        {
            Calls++;
            Object.SetActive(false);
        }
    }

    [Fact]
    public void IgnoredLayerPair_NeitherTriggersNorCollides()
    {
        var (engine, onTrigger, onBall, _, _, trigger) = Glide();
        trigger.Object.Layer = 9;
        onBall.Object.Layer = 10;
        engine.Physics.IgnoreLayerCollision(9, 10);
        // Asked with the layers swapped, because ignoring a pair has to hold in both directions.
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 9));
        Run(engine, 3f);
        Assert.Empty(onTrigger.Events);
        Assert.Empty(onBall.Events);

        // The first half covered a trigger; this one repeats the check with solid colliders, in
        // its own engine so that the layer settings do not mix.
        var engine2 = new GameEngine();
        engine2.Physics.IgnoreLayerCollision(4, 5);
        Floor(engine2).Layer = 4;
        var (box, _) = Box(engine2, new Vector3(0f, 2f, 0f), Vector3.One);
        box.Layer = 5;
        Run(engine2, 1.5f);
        // Free fall for 1.5 s covers about 11 m, so from a height of 2 the box ends well below −3
        // unless something holds it up.
        Assert.True(box.Transform.Position.Y < -3f, "the box falls through the floor it ignores");
    }

    [Fact]
    public void Collision_ReportsImpactSpeedAndNormal_ThenStays_ThenExits()
    {
        var engine = new GameEngine();
        var floor = Floor(engine);
        var onFloor = floor.AddComponent<Listener>();
        var (ball, rb) = (engine.CreateObject("Ball"), (RigidBody?)null);
        ball.Transform.Position = new Vector3(0f, 5.5f, 0f);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        rb = ball.AddComponent(new RigidBody { Mass = 2f });
        var onBall = ball.AddComponent<Listener>();

        // The fall takes about 1 s, which leaves about another second of contact for Stay events
        // to gather.
        Run(engine, 2f);
        Assert.Equal("CollisionEnter Ground", onBall.Events[0]);
        Assert.Equal("CollisionEnter Ball", onFloor.Events[0]);
        // Dropped 5 m: √(2 g h) ≈ 9.9 m/s.
        Assert.InRange(onBall.EnterSpeeds[0], 9.3f, 10.3f);
        Assert.InRange(onFloor.EnterSpeeds[0], 9.3f, 10.3f);
        // Each side's normal points from the other toward it.
        Assert.True(onBall.EnterNormals[0].Y > 0.99f, $"ball normal {onBall.EnterNormals[0]}");
        Assert.True(onFloor.EnterNormals[0].Y < -0.99f, $"floor normal {onFloor.EnterNormals[0]}");
        Assert.Contains("CollisionStay Ground", onBall.Events);
        Assert.DoesNotContain(onBall.Events, e => e.StartsWith("CollisionExit"));

        // 8 m/s upward lifts the ball about 2 m in 0.3 s, and it would need about 1.6 s to come
        // back down. The run therefore ends in mid-air, with one Exit and no second Enter.
        rb.Velocity = new Vector3(0f, 8f, 0f);
        Run(engine, 0.3f);
        // Takes the last event that is not a Stay, so Stays sent before the ball left the floor do
        // not hide the Exit.
        Assert.Equal("CollisionExit Ground", onBall.Events.Last(e => !e.Contains("Stay") || e.Contains("Exit")));
        Assert.Single(onBall.Events, e => e.StartsWith("CollisionExit"));
    }

    [Fact]
    public void Collision_OfARestingBody_StaysWhileItSleeps()
    {
        var engine = new GameEngine();
        Floor(engine);
        var (box, rb) = Box(engine, new Vector3(0f, 0.6f, 0f), Vector3.One);
        var onBox = box.AddComponent<Listener>();
        Run(engine, 5f);
        // The count below proves something about sleeping bodies just when this holds; 5 s gives
        // the box time to drop its 0.1 m and come to rest.
        Assert.False(rb.IsAwake);
        int before = onBox.Events.Count;
        Run(engine, 0.5f);
        Assert.DoesNotContain(onBox.Events, e => e.StartsWith("CollisionExit"));
        Assert.Equal(before + 25, onBox.Events.Count); // one stay per step while asleep
    }
}
