/*
 * Measures the memory allocated by 300 frames of an engine with 50 tagged objects, whose Busy
 * behaviours do lookups, axis reads and fixed, normal and late updates.
 */
namespace Dustline.Engine.Tests.Lifecycle;

public class AllocationTests
{
    // The frame loop itself must not allocate in steady state, or the collector stutters the game.
    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        var engine = new GameEngine();
        for (int i = 0; i < 50; i++)
        {
            var o = engine.CreateObject("Obj" + i);
            o.Tag = "T";
            o.AddComponent<Busy>();
        }
        // Warm-up frames, so that creation, start callbacks and first-use costs fall outside the
        // measured run.
        engine.RunFrames(60);

        long allocated = Allocations.Steady(() => engine.RunFrames(300));

        Assert.Equal(0, allocated);
    }

    private sealed class Busy : Behaviour
    {
        private int n;
        protected override void OnUpdate()
        {
            // The result feeds n, which keeps the tag lookup in use as part of the measured work.
            n += Engine.Objects.FindWithTag("T") != null ? 1 : 0;
            _ = Input.GetAxis("Vertical");
        }
        protected override void OnFixedUpdate() => n++;
        protected override void OnLateUpdate() => n++;
    }
}
