/*
 * Pins the order in which the engine calls behaviours, within a frame, across a scene load and
 * when objects are switched on and off, and how it handles failing callbacks and fixed steps. Most
 * tests give their behaviours one shared list, to which every callback adds a label, and compare
 * that list with the expected sequence. Creating objects already logs callbacks, so tests that
 * care about a single frame clear the list just before it.
 */
using Dustline.Engine.Physics;
using Dustline.Engine.Testing;

namespace Dustline.Engine.Tests.Lifecycle;

public class FrameOrderTests
{
    // Pins the order of one whole frame, including a behaviour enabled during an update and an
    // object destroyed from inside a trigger callback.
    [Fact]
    public void Frame_RunsPhasesInDocumentedOrder_WithEnableDuringUpdateAndDestroyInTrigger()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        var a = engine.CreateObject("A").AddComponent(new CallbackProbe { Calls = calls, Label = "a" });
        var late = new CallbackProbe { Calls = calls, Label = "b" };
        var bObj = engine.CreateObject("B");
        // Disabled before it is added, so it gets no Enable or Start until the driver switches it
        // on during the update phase.
        late.Enabled = false;
        bObj.AddComponent(late);
        var trigger = engine.CreateObject("T").AddComponent(new BoxCollider { IsTrigger = true });
        var victim = engine.CreateObject("V").AddComponent(new TriggerVictim { Calls = calls });
        // The driver is the means of acting from inside a phase: it injects the trigger during the
        // fixed step and enables b during the update.
        engine.CreateObject("Driver").AddComponent(new FrameDriver
        {
            OnFixed = () => engine.InjectTrigger(victim.Object, trigger, ContactPhase.Enter),
            OnUpd = () => late.Enabled = true,
        });
        // Drops the entries logged while the objects were set up, which leaves one frame in the
        // list.
        calls.Clear();

        // A frame of 0.02 s owes exactly one fixed step, so each FixedUpdate appears once.
        engine.RunFrame(0.02f);

        // b is enabled in the update phase and gets no Update in this frame, but its Start still
        // comes before its first LateUpdate. The victim's Disable and Destroy come last, although
        // Destroy was called back in the fixed step.
        Assert.Equal(new[]
        {
            "a.Start", "victim.Start",
            "a.FixedUpdate", "victim.TriggerEnter",
            "a.Update", "b.Enable",
            "a.LateUpdate", "b.Start", "b.LateUpdate",
            "a.Gui", "b.Gui",
            "victim.Disable", "victim.Destroy",
        }, calls);
        Assert.True(victim.Object.IsDestroyed);
        Assert.Null(engine.Objects.Find("V"));
        _ = a;
    }

    [Fact]
    public void SceneLoad_CallsCreateEnableThenSceneLoadedOnAllThenStart()
    {
        var calls = new List<string>();
        var engine = SceneTables.Engine(3,
            (1, e => e.CreateObject("Survivor").AddComponent(new CallbackProbe { Calls = calls, Label = "s" })),
            (2, e =>
            {
                e.CreateObject("New1").AddComponent(new CallbackProbe { Calls = calls, Label = "n1" });
                e.CreateObject("New2").AddComponent(new CallbackProbe { Calls = calls, Label = "n2" });
            }));
        engine.Start(1);
        // Survivor is marked to be kept and Doomed is not, so the load has to destroy one and
        // leave the other alone.
        engine.KeepAcrossLoads(engine.Objects.Find("Survivor")!);
        var doomed = engine.CreateObject("Doomed").AddComponent(new CallbackProbe { Calls = calls, Label = "d" });
        engine.RunFrame(0.02f);
        calls.Clear();

        engine.Scenes.Load(2);
        engine.RunFrame(0.02f);
        // The load happens at the end of the frame, after the old scene's normal callbacks. Those
        // are skipped by starting at the first sign of teardown.
        int loadStart = calls.IndexOf("d.Disable");
        var load = calls.Skip(loadStart).ToList();

        // Both new objects are created and enabled before anyone hears SceneLoaded, so a handler
        // can find the whole new scene. The survivor hears it too, with no second Create or
        // Enable.
        Assert.Equal(new[]
        {
            "d.Disable", "d.Destroy",
            "n1.Create", "n1.Enable", "n2.Create", "n2.Enable",
            "s.SceneLoaded2", "n1.SceneLoaded2", "n2.SceneLoaded2",
        }, load);
        Assert.True(doomed.IsDestroyed);

        calls.Clear();
        engine.RunFrame(0.02f);
        // The new behaviours start in the frame after the load, before its fixed step; the
        // survivor has started already and goes straight to FixedUpdate.
        Assert.Equal(new[] { "n1.Start", "n2.Start", "s.FixedUpdate", "n1.FixedUpdate", "n2.FixedUpdate" }, calls.Take(5));
    }

    [Fact]
    public void Deactivation_DisablesChildrenAndReactivationEnablesWithoutRecreating()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        var parent = engine.CreateObject("P");
        var child = engine.CreateObject("C", parent.Transform);
        child.AddComponent(new CallbackProbe { Calls = calls, Label = "c" });

        parent.SetActive(false);
        // The child is inactive for this whole frame, so it gets neither Start nor an update.
        // Start is still missing at the end because no frame follows the reactivation.
        engine.RunFrame(TestEngines.Frame);
        parent.SetActive(true);

        Assert.Equal(new[] { "c.Create", "c.Enable", "c.Disable", "c.Enable" }, calls);
    }

    [Fact]
    public void ComponentOnInactiveObject_IsCreatedOnlyWhenFirstActivated()
    {
        var engine = new GameEngine();
        var calls = new List<string>();
        var obj = engine.CreateObject("Off", active: false);
        // Adding a component to an inactive object holds back even Create, which shows that Create
        // belongs to the first activation and not to AddComponent.
        obj.AddComponent(new CallbackProbe { Calls = calls });
        engine.RunFrame(TestEngines.Frame);
        Assert.Empty(calls);

        obj.SetActive(true);
        engine.RunFrame(TestEngines.Frame);
        Assert.Equal(new[] { "probe.Create", "probe.Enable", "probe.Start" }, calls.Take(3));
    }

    [Fact]
    public void FailingCallback_IsLoggedAndOthersStillRun()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        engine.CreateObject("Bad").AddComponent<Throwing>();
        var calls = new List<string>();
        engine.CreateObject("Good").AddComponent(new CallbackProbe { Calls = calls });

        // Twenty failures have to be enough to reach the throttle, or the closing line counted
        // below would not appear.
        engine.RunFrames(20);

        Assert.Equal(20, calls.Count(c => c == "probe.Update"));
        // One line per failure up to the throttle, then one that says it goes quiet.
        Assert.Equal(engine.Log.ThrottleLimit + 1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void FixedSteps_AreCappedPerFrame_AndStopAtTimeScaleZero()
    {
        var engine = new GameEngine();
        var counter = engine.CreateObject("C").AddComponent<FixedCounter>();
        // Raises the limit on frame time so that the one-second frame below is not shortened
        // before its steps are counted.
        engine.Time.MaxDeltaTime = 1f;

        // 0.1 s at 0.02 s a step gives 5 steps.
        engine.RunFrame(0.1f);
        Assert.Equal(5, counter.Steps);

        engine.RunFrame(1f);   // 50 steps owed: only 8 run, the rest is dropped
        Assert.Equal(13, counter.Steps);
        // Had the 42 dropped steps been carried over, this frame would run up to the cap again
        // instead of adding one.
        engine.RunFrame(0.02f);
        Assert.Equal(14, counter.Steps);

        engine.Time.TimeScale = 0f;
        engine.RunFrames(10);
        Assert.Equal(14, counter.Steps);
        Assert.Equal(0f, engine.Time.DeltaTime);
    }

    private sealed class Throwing : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected override void OnFixedUpdate()
        {
            // Inside a fixed step DeltaTime reads as the step length, not the frame's. The check
            // stands before the count, so if it fails Steps falls short as well, even where the
            // engine just logs the exception.
            Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
            Steps++;
        }
    }

    private sealed class TriggerVictim : Behaviour
    {
        /// <summary>
        /// The test replaces this with its shared list, so that the victim's entries fall in
        /// sequence with those of the probes.
        /// </summary>
        public List<string> Calls = new();
        protected override void OnStart() => Calls.Add("victim.Start");
        protected override void OnTriggerEnter(Collider other)
        {
            Calls.Add("victim.TriggerEnter");
            Destroy(Object);
            // Destroyed at the end of the frame, not now.
            Assert.NotNull(Engine.Objects.Find("V"));
        }
        protected override void OnDisable() => Calls.Add("victim.Disable");
        protected override void OnDestroy() => Calls.Add("victim.Destroy");
    }

    private sealed class FrameDriver : Behaviour
    {
        public Action OnFixed = () => { };
        public Action OnUpd = () => { };
        private bool firedFixed;
        protected override void OnFixedUpdate()
        {
            // A frame may hold several fixed steps; the flag keeps the action to the first one.
            if (firedFixed) return;
            firedFixed = true;
            OnFixed();
        }
        protected override void OnUpdate() => OnUpd();
    }
}
