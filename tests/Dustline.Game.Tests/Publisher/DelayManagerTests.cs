/*
 * Drives DelayManager through engine frames to pin when a delayed action runs: its order, and what
 * a scene load, a pause, a null action or a destroyed host does to it. Add takes no engine, so
 * each test creates its own first. Time moves only as frames are run, 1/60 s each, so the frame
 * counts follow from the delays.
 */
using Dustline.Game.Publisher;

namespace Dustline.Game.Tests.Publisher;

public class DelayManagerTests
{
    [Fact]
    public void TwoCallsInOneFrame_BothRunAboutTheDelayLater_InDeadlineOrder()
    {
        var engine = GameEngines.Create();
        engine.Start(1);
        var ran = new List<(string Name, double At)>();
        engine.RunFrame(GameEngines.Frame);
        // Read right before the two calls with no frame between, so both delays count from this
        // same time.
        double start = engine.Time.GameTime;
        DelayManager.Add(() => ran.Add(("first", engine.Time.GameTime)), 0.2f);
        DelayManager.Add(() => ran.Add(("second", engine.Time.GameTime)), 0.2f);

        engine.RunFrames(30);

        Assert.Equal(new[] { "first", "second" }, ran.Select(r => r.Name));
        // Twelve frames make up 0.2 s. The upper bound of 0.225 s leaves room for one more frame
        // and half a frame of rounding.
        Assert.All(ran, r => Assert.InRange(r.At - start, 0.2, 0.2 + 1.5 / 60));
        Assert.Same(DelayManager.Instance, engine.Objects.Find("DelayManager")!.GetComponent<DelayManager>());
    }

    [Fact]
    public void CallMadeJustBeforeASceneLoad_RunsAfterTheLoad()
    {
        var engine = GameEngines.Create();
        engine.Start(2);
        bool ran = false;
        DelayManager.Add(() => ran = true, 0.2f);
        engine.Scenes.Load(6);
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(6, engine.Scenes.ActiveIndex);
        Assert.False(ran);

        // With the frame above this makes 16 frames, about 0.27 s, which is past the 0.2 s delay.
        engine.RunFrames(15);
        Assert.True(ran);
    }

    [Fact]
    public void Pause_HoldsThePendingCall_ThenItRunsAfterTheRemainingDelay()
    {
        var engine = GameEngines.Create();
        bool ran = false;
        DelayManager.Add(() => ran = true, 0.5f);
        engine.RunFrames(15);                // 0.25 s
        engine.Time.TimeScale = 0f;
        engine.RunFrames(300);
        Assert.False(ran);
        engine.Time.TimeScale = 1f;
        // After the pause 0.25 s, or 15 frames, are left. 13 frames stay short of that and 4 more
        // pass it; a delay restarted from zero would need 30.
        engine.RunFrames(13);
        Assert.False(ran);
        engine.RunFrames(4);
        Assert.True(ran);
    }

    [Fact]
    public void AddWithoutAction_WaitsAndDoesNothing()
    {
        var engine = GameEngines.Create();
        var log = new Dustline.Engine.LogCapture(engine.Log);
        DelayManager.Add(null, 0.1f);
        // A null action still starts a routine, which ends by itself: 10 frames are about 0.17 s,
        // past the 0.1 s delay.
        Assert.Equal(1, engine.Routines.RunningCount);
        engine.RunFrames(10);
        Assert.Equal(0, engine.Routines.RunningCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void HostDestroyed_IsRecreatedOnNextUse()
    {
        var engine = GameEngines.Create();
        var first = DelayManager.Instance;
        engine.Destroy(first.Object);
        engine.RunFrame(GameEngines.Frame);
        var second = DelayManager.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }
}
