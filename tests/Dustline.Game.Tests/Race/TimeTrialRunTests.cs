using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Testing;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Race;

public class TimeTrialRunTests
{
    [Fact]
    public void Run_FromLoadThroughPauseToTheFinishLine()
    {
        var track = TrackFixture.Create();
        var log = new LogCapture(track.Engine.Log);
        track.LoadTrack();
        var engine = track.Engine;

        // Frozen at the start, timer off.
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.True(track.Menu.IsShown("TTstartpanel"));
        Assert.False(track.Timer.Enabled);
        engine.RunFrames(20);
        Assert.Equal(Vector3.UnitY, track.Car.Transform.Position);
        Assert.Equal(0f, track.Timer.Ttimer);

        track.PressStart();
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.False(track.Menu.IsShown("TTstartpanel"));
        engine.RunFrames(60);
        Assert.Equal(1f, track.Timer.Ttimer, 3);
        // Sixty 1/60 s frames add up to a hair under 1 s, which reads as the full second.
        Assert.True(track.Timer.Ttimer < 1f);
        Assert.Equal("Time: 00:01:00", track.Clock.Content);

        // Paused: the clock stands, then goes on from the same value.
        engine.Time.TimeScale = 0f;
        engine.RunFrames(30);
        Assert.Equal(1f, track.Timer.Ttimer, 3);
        engine.Time.TimeScale = 1f;
        engine.RunFrames(30);
        Assert.Equal(1.5f, track.Timer.Ttimer, 3);

        // Glide into the finish line (the test car floats).
        track.Car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
        Assert.True(engine.RunUntil(() => track.Menu.IsShown("TTendpanel"), 300));

        var timer = track.Timer;
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.InRange(timer.FinalTime, 2.9f, 3.4f); // 1.5 s, then ~17 m at 10 m/s
        Assert.Equal(timer.FinalTime, timer.Ttimer);
        Assert.Equal(timer.FinalTime, track.Menu.Records.Racetime);
        Assert.Equal(timer.FinalTime, engine.Prefs.GetFloat("DSTT1b"));
        Assert.Equal(3, engine.Prefs.GetInt("DSTT1medalb"));
        Assert.Equal("GoldTrophy", track.ShownImages);

        // Frozen on the finish value while the panel is up.
        engine.RunFrames(30);
        Assert.Equal(timer.FinalTime, timer.Ttimer);
        Assert.Equal(1, log.Entries.Count(e => e.Message == "onlevelwasloadedcall"));

        // Leaving the end panel lets time run while the car's other colliders touch the line:
        // that is not a second finish, which would freeze the game under the scene change.
        float final = timer.FinalTime;
        engine.Time.TimeScale = 1f;
        var line = engine.Objects.FindWithTag(Tags.FinishLine)!.GetComponent<Collider>()!;
        engine.InjectTrigger(track.Car, line, ContactPhase.Enter);
        engine.RunFrames(2);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(final, timer.FinalTime);

        // A new run from the start panel finishes again.
        track.PressStart();
        Assert.Equal(0f, timer.FinalTime);
        engine.RunFrames(30);
        engine.InjectTrigger(track.Car, line, ContactPhase.Enter);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.True(timer.FinalTime > 0f);
    }

    [Fact]
    public void StartAndReset_WithoutAVehicle_DoNothing()
    {
        var engine = GameEngines.Create();
        var starter = engine.CreateObject("Controls").AddComponent<FuelTimeStarter>();
        // A start with a vehicle raises the scale to 1, so a scale still at 0 afterwards shows
        // that the calls changed nothing.
        engine.Time.TimeScale = 0f;

        starter.StartTTRace();
        starter.ResetTTRace();
        starter.StartFuelRace();
        starter.ResetFuelRace();
        starter.StartPosSaver();

        Assert.Equal(0f, engine.Time.TimeScale);
    }

    [Fact]
    public void Clock_LeavesItsTextAloneWithoutAPlayer()
    {
        var engine = GameEngines.Create();
        // The clock's format cannot produce "--", so a write of even a zero time would show.
        var text = Texts.Add(engine, "TTtimer", "Time: --");
        text.Object.AddComponent<TTtimecount>();
        engine.RunFrames(3);
        Assert.Equal("Time: --", text.Content);
    }

    [Fact]
    public void GoalLabels_ShowTheTrackTargets_OrStayAsSetWithoutLevelData()
    {
        var engine = GameEngines.Create();
        var (bronze, silver, gold) = (Texts.Add(engine, "Bronzetext", "b"), Texts.Add(engine, "Silvertext", "s"), Texts.Add(engine, "Goldtext", "g"));
        var goals = engine.CreateObject("Goals").AddComponent(new TTGoalsGUI { bronze = bronze, silver = silver, gold = gold });
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(("b", "s", "g"), (bronze.Content, silver.Content, gold.Content));

        engine.CreateObject(ObjectNames.LevelData).AddComponent(new TTLevelData { Bronze = 200f, Silver = 95.5f, Gold = 150f });
        // A second component is needed because the first one, which ran before the level data
        // existed, does not look again: its Gold is still 0 at the end.
        var again = engine.CreateObject("Goals2").AddComponent(new TTGoalsGUI { bronze = bronze, silver = silver, gold = gold });
        engine.RunFrame(GameEngines.Frame);
        // 200 s is 3 min 20 s. The three targets differ, so a label filled from the wrong one
        // would fail.
        Assert.Equal("Time: 03:20:00", bronze.Content);
        Assert.Equal("Time: 01:35:50", silver.Content);
        Assert.Equal("Time: 02:30:00", gold.Content);
        Assert.Equal(150f, again.Gold);
        Assert.Equal(0f, goals.Gold);
    }
}
