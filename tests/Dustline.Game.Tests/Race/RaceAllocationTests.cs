using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Race;

public class RaceAllocationTests
{
    // Everything a race runs every frame, gathered in one scene: the clocks and score texts, the
    // arrow, spinning pickups and the bonus countdown. While the game is frozen (start panel,
    // pause, finish) nothing they show changes, so nothing may be allocated.
    [Fact]
    public void FrozenRace_AllocatesNothingPerFrame()
    {
        var engine = GameEngines.Create();
        engine.Start(GameScenes.FuelRunOf(Region.Desert));
        var car = Cars.Spawn(engine);
        car.GetComponent<TTender>()!.Enabled = true;
        var fuel = car.GetComponent<FuelTimeController>()!;
        fuel.ResetTimeNScore();
        fuel.Enabled = true;
        Texts.Add(engine, "TTtimer").Object.AddComponent<TTtimecount>();
        Texts.Add(engine, "FuelTimer").Object.AddComponent<FuelLeftCount>();
        Texts.Add(engine, "ScoreGUI").Object.AddComponent<FuelScoreGUI>();
        Texts.Add(engine, "HiScore").Object.AddComponent<FRHiScoreGUI>();
        Cars.TriggerBox(engine, "CP", Tags.Checkpoint, new Vector3(0f, 0f, 30f));
        engine.CreateObject("Arrow", engine.CreateObject("Hud").Transform).AddComponent<ArrowPointer>();
        engine.CreateObject("Can").AddComponent<FUELPICKUP>();
        engine.CreateObject("Boost").AddComponent<BoostPickup>();
        var countdown = engine.CreateObject(ObjectNames.CarController).AddComponent<TTController>();
        engine.RunFrames(30);
        countdown.guiShow = true;
        engine.RunFrames(10);
        engine.Time.TimeScale = 0f;
        engine.RunFrames(30);

        long allocated = Allocations.Steady(() => engine.RunFrames(300));

        Assert.Equal(0, allocated);
    }

    // A running clock changes its text every frame; the texts are written through reused buffers.
    [Fact]
    public void RunningRace_ClocksAllocateNothingPerFrame()
    {
        var engine = GameEngines.Create();
        engine.Start(GameScenes.FuelRunOf(Region.Desert));
        var car = Cars.Spawn(engine);
        car.GetComponent<TTender>()!.Enabled = true;
        var fuel = car.GetComponent<FuelTimeController>()!;
        fuel.ResetTimeNScore();
        fuel.addTime = 1000f;
        fuel.timer = 1000f;
        fuel.Enabled = true;
        var clock = Texts.Add(engine, "TTtimer");
        clock.Object.AddComponent<TTtimecount>();
        Texts.Add(engine, "FuelTimer").Object.AddComponent<FuelLeftCount>();
        Texts.Add(engine, "ScoreGUI").Object.AddComponent<FuelScoreGUI>();
        Texts.Add(engine, "HiScore").Object.AddComponent<FRHiScoreGUI>();
        engine.RunFrames(120);
        string early = clock.Content;

        long allocated = Allocations.Steady(() => engine.RunFrames(300));

        Assert.NotEqual(early, clock.Content);
        Assert.Equal(0, allocated);
    }
}
