/*
 * Plays fuel runs from the start panel to the end panel and checks the clock, the score, the
 * stored high scores and the pickups. FuelScene starts the main menu, builds the menu fixture
 * there, then loads the fuel run, which opens frozen behind its start panel until PressStart is
 * called. From then on the FuelTimeController on the car drains its timer, cans add time and
 * points, and at zero the end panel is shown and the high score checked. The last tests need no
 * menu and use bare engines or a lone component.
 */
using Dustline.Engine.Testing;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Garage;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Race;

public class FuelRunTests
{
    /// <summary>A fuel-run scene: start placement, start controls, the three HUD texts and five fuel cans.</summary>
    private sealed class FuelScene
    {
        public GameEngine Engine = null!;
        public MenuFixture Menu = null!;
        public FuelTimeStarter Starter = null!;
        public Text FuelLeft = null!, Score = null!, HiScore = null!;
        public readonly List<SceneObject> Cans = new();

        /// <summary>
        /// Found by tag on each use, because RegionChecks reloads the scene and the car with it.
        /// </summary>
        public SceneObject Car => Engine.Objects.FindWithTag(Tags.Player)!;
        public FuelTimeController Fuel => Car.GetComponent<FuelTimeController>()!;

        public static FuelScene Create(int sceneIndex = 4, PrefStore? prefs = null)
        {
            var scene = new FuelScene();
            scene.Engine = GameEngines.Create(prefs, (sceneIndex, scene.Build));
            // The order matters: the menu fixture is made while the main menu is loaded, so it is
            // already there when the fuel-run scene opens and its start panel shows.
            scene.Engine.Start(GameScenes.MainMenu);
            scene.Menu = MenuFixture.Create(scene.Engine);
            scene.Engine.Scenes.Load(sceneIndex);
            scene.Engine.RunFrames(2);
            return scene;
        }

        private void Build(GameEngine e)
        {
            var start = e.CreateObject("StartPoint");
            e.CreateObject("Placement").AddComponent(Cars.WithTemplates(new FRposSetter { startPos = start.Transform }, Cars.AllSix()));
            Starter = e.CreateObject("StartControls").AddComponent<FuelTimeStarter>();
            FuelLeft = Texts.Add(e, ObjectNames.FuelTimer);
            FuelLeft.Object.AddComponent<FuelLeftCount>();
            Score = Texts.Add(e, ObjectNames.ScoreGui);
            Score.Object.AddComponent<FuelScoreGUI>();
            HiScore = Texts.Add(e, "HiScore", "Hi Score: -");
            HiScore.Object.AddComponent<FRHiScoreGUI>();
            // Build runs again on a reload, and cans of the previous scene must not stay in the
            // list.
            Cans.Clear();
            for (int i = 0; i < 5; i++)
            {
                var can = Cars.TriggerBox(e, "Can" + i, Tags.FuelPickup, new Vector3(0f, 0f, 30f + 10f * i));
                can.AddComponent<FUELPICKUP>();
                Cans.Add(can);
            }
        }

        /// <summary>What the start panel's control does.</summary>
        public void PressStart()
        {
            // The reset comes first because the template's clock is 0, and starting without it
            // ends the run in the first frame. It sets the timer to 30 and the score to 0.
            Starter.ResetFuelRace();
            Starter.StartFuelRace();
            Menu.Panels.HideFRstartpanel();
        }

        public bool Ended => Menu.IsShown("FRendpanel");
    }

    [Fact]
    public void ThreeCans_LastSixtySeconds_ScoreThreeHundred_AndBeatAStoredTwoHundred()
    {
        using var disk = new DiskPrefs();
        disk.Store.SetFloat("DSFR", 200f);
        var run = FuelScene.Create(prefs: disk.Store);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(run.Menu.IsShown("FRstartpanel"));

        run.Starter.ResetFuelRace();
        run.Engine.RunFrame(GameEngines.Frame);
        Assert.Equal("Fuel Left: 00:30:00", run.FuelLeft.Content);
        Assert.Equal("Hi Score: 200", run.HiScore.Content);
        run.PressStart();
        double startedAt = run.Engine.Time.GameTime;
        // Each can adds 10 s and 100 points, so 30 + 3 × 10 gives the 60 s and the 300 points
        // expected below. The touches count at once, but no frame has refreshed the score text
        // yet.
        for (int i = 0; i < 3; i++) Cars.Touch(run.Engine, run.Cans[i], run.Car);
        Assert.Equal("Score: 0", run.Score.Content);

        Assert.True(run.Engine.RunUntil(() => run.Ended, 60 * 70));
        Assert.Equal(60.0, run.Engine.Time.GameTime - startedAt, 0.05);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Equal(0f, run.Fuel.timer);
        Assert.Equal(300f, run.Fuel.Fuelscore);
        // Read through a reopened store, so the new score must have been saved and not just set.
        Assert.Equal(300f, disk.Reopen().GetFloat("DSFR"));

        // The HUD shows the end state, the new high score at once.
        run.Engine.RunFrame(GameEngines.Frame);
        Assert.Equal("Fuel Left: 00:00:00", run.FuelLeft.Content);
        Assert.Equal("Score: 300", run.Score.Content);
        Assert.Equal("Hi Score: 300", run.HiScore.Content);

        // Ended once: frozen frames do not check again or reopen anything.
        run.Menu.Panels.HideFRendpanel();
        run.Engine.RunFrames(10);
        Assert.False(run.Ended);
    }

    /// <summary>
    /// Scenes 4, 16 and 28 each own one key, and the other indices here own none. The single can
    /// scores 100, which would beat an empty store, so a missing key means that no check applied to
    /// that scene.
    /// </summary>
    [Theory]
    [InlineData(4, "DSFR")]
    [InlineData(16, "ACFR")]
    [InlineData(28, "MOFR")]
    [InlineData(5, null)]   // a free run
    [InlineData(6, null)]   // a track
    [InlineData(17, null)]
    public void EndOfRun_ChecksTheHighScoreOfItsOwnFuelRunOnly(int scene, string? key)
    {
        var run = FuelScene.Create(scene);
        run.PressStart();
        Cars.Touch(run.Engine, run.Cans[0], run.Car);
        Assert.True(run.Engine.RunUntil(() => run.Ended, 60 * 50));

        var written = new[] { "DSFR", "ACFR", "MOFR" }.Where(run.Engine.Prefs.HasKey).ToArray();
        Assert.Equal(key is null ? Array.Empty<string>() : new[] { key }, written);
        if (key != null) Assert.Equal(100f, run.Engine.Prefs.GetFloat(key));
    }

    [Theory]
    [InlineData(0f, null, false)]      // nothing against an empty store: the key stays absent
    [InlineData(300f, 300f, false)]    // equal is not better
    [InlineData(300f, 400f, false)]
    [InlineData(500f, 400f, true)]
    public void ScoreChecks_StoreOnlyAStrictlyHigherScore_ThenSave(float score, float? stored, bool written)
    {
        using var disk = new DiskPrefs();
        // Saved at once, so that the reopened store shows the old score if the run writes nothing.
        if (stored is float s) { disk.Store.SetFloat("DSFR", s); disk.Store.Save(); }
        var run = FuelScene.Create(prefs: disk.Store);
        run.PressStart();
        // Set after PressStart, whose reset would clear it.
        run.Fuel.Fuelscore = score;
        // Less than one frame of 1/60 s, so the run ends in the next frame with the chosen score.
        run.Fuel.timer = 0.01f;
        Assert.True(run.Engine.RunUntil(() => run.Ended, 10));

        var saved = disk.Reopen();
        // The key exists if it was seeded or has just been written; with a score of 0 against
        // nothing, 0 is not higher than 0 and the key stays absent.
        Assert.Equal(stored.HasValue || written, saved.HasKey("DSFR"));
        Assert.Equal(written ? score : stored ?? 0f, saved.GetFloat("DSFR"));
    }

    // The end panel's own checks behave the same, one per region; the cache waits for the next
    // load, so a second check in the same scene writes the same score again.
    [Theory]
    [InlineData(Region.Desert)]
    [InlineData(Region.Arctic)]
    [InlineData(Region.Moon)]
    public void RegionChecks_CompareWithTheCache_AndOnlyWriteAHigherScore(Region region)
    {
        var run = FuelScene.Create(GameScenes.FuelRunOf(region));
        var key = PrefKeys.FuelScore(region);
        run.Engine.Prefs.SetFloat(key, 250f);
        // The cached score is read at load, so the 250 takes effect only after this second load.
        run.Engine.Scenes.Load(GameScenes.FuelRunOf(region));
        run.Engine.RunFrames(2);
        var checks = run.Engine.CreateObject("EndPanelChecks");
        Action check = region switch
        {
            Region.Desert => checks.AddComponent<DSFuelScore>().DSscorecheck,
            Region.Arctic => checks.AddComponent<ACFuelScore>().ACscorecheck,
            _ => checks.AddComponent<MOFuelScore>().MCscorecheck,
        };

        run.Fuel.Fuelscore = 200f;
        check();
        Assert.Equal(250f, run.Engine.Prefs.GetFloat(key));

        run.Fuel.Fuelscore = 400f;
        check();
        Assert.Equal(400f, run.Engine.Prefs.GetFloat(key));
        // 400 beats the cached 250, and the check saves the store itself, leaving nothing unsaved.
        Assert.False(run.Engine.Prefs.HasUnsavedChanges);

        // The comparison still uses the 250 cached at load, so 300 is written over the 400.
        run.Fuel.Fuelscore = 300f;
        check();
        Assert.Equal(300f, run.Engine.Prefs.GetFloat(key));
        Assert.Equal(300f, region switch
        {
            Region.Desert => checks.GetComponent<DSFuelScore>()!.Finalscore,
            Region.Arctic => checks.GetComponent<ACFuelScore>()!.Finalscore,
            _ => checks.GetComponent<MOFuelScore>()!.Finalscore,
        });
    }

    [Fact]
    public void Pause_StopsTheClock_ButNotTheScore()
    {
        var run = FuelScene.Create();
        run.PressStart();
        run.Engine.RunFrames(60);
        float left = run.Fuel.timer;
        run.Engine.Time.TimeScale = 0f;
        run.Engine.RunFrames(120);
        // Exact equality, since frozen frames must subtract nothing; the 60 frames that follow
        // then take off 1 s, to within rounding.
        Assert.Equal(left, run.Fuel.timer);
        Assert.False(run.Ended);
        run.Engine.Time.TimeScale = 1f;
        run.Engine.RunFrames(60);
        Assert.Equal(left - 1f, run.Fuel.timer, 3);
    }

    [Fact]
    public void AnEmptyTank_EndsTheRunInItsFirstFrame()
    {
        var run = FuelScene.Create();
        run.Starter.StartFuelRace(); // no reset: the template's clock is 0
        run.Engine.RunFrame(GameEngines.Frame);
        Assert.True(run.Ended);
        Assert.Equal(0f, run.Fuel.Fuelscore);
        Assert.False(run.Engine.Prefs.HasKey("DSFR"));
    }

    [Fact]
    public void ACan_CountsOnce_EvenWhenNothingElseTakesItAway()
    {
        // The test car has no car controller, which would switch the can off.
        var run = FuelScene.Create();
        run.PressStart();
        Cars.Touch(run.Engine, run.Cans[0], run.Car);
        // The repeated contact must add nothing: the totals are 100 points and 30 + 10 = 40 s, not
        // 200 and 50.
        Cars.Touch(run.Engine, run.Cans[0], run.Car);
        Assert.Equal(100f, run.Fuel.Fuelscore);
        Assert.Equal(40f, run.Fuel.timer, 1);
        Assert.False(run.Cans[0].ActiveSelf);

        // Triggers other than fuel cans are not the fuel clock's business.
        var boost = Cars.TriggerBox(run.Engine, "Boost", Tags.BoostPickup, Vector3.Zero);
        Cars.Touch(run.Engine, boost, run.Car);
        Assert.Equal(100f, run.Fuel.Fuelscore);
    }

    [Fact]
    public void Pickups_SpinAtAHundredDegreesPerSecond_AndTakeTheirLowDetailCopyAlong()
    {
        var engine = GameEngines.Create();
        var lod = engine.CreateObject("CanLow");
        var can = engine.CreateObject("Can");
        can.AddComponent(new FUELPICKUP { lowdetLOD = lod });
        var boost = engine.CreateObject("Boost");
        boost.AddComponent<BoostPickup>();

        engine.RunFrames(54); // 0.9 s
        Assert.Equal(90f, can.Transform.EulerAngles.Y, 1);
        Assert.Equal(90f, boost.Transform.EulerAngles.Y, 1);
        engine.Time.TimeScale = 0f;
        // Spinning follows game time, so half a second of frozen frames leaves the angle at 90°.
        engine.RunFrames(30);
        Assert.Equal(90f, can.Transform.EulerAngles.Y, 1);

        // The low-detail copy is a separate object, not a child, so the pickup has to switch it
        // off itself.
        can.SetActive(false);
        Assert.False(lod.ActiveSelf);
    }

    [Fact]
    public void FuelCountScript_AddsTimeWithoutPoints_Once()
    {
        var engine = GameEngines.Create();
        var holder = engine.CreateObject(ObjectNames.CarController);
        // The clock is kept disabled, so frames do not drain it and the sum 30 + 7.5 = 37.5 can be
        // compared exactly.
        var fuel = holder.AddComponent(new FuelTimeController { Enabled = false });
        fuel.ResetTimeNScore();
        var car = Cars.Spawn(engine);
        var pickup = Cars.TriggerBox(engine, "TimeCan", "Untagged", new Vector3(0f, 0f, 10f));
        var script = pickup.AddComponent(new FuelCountScript { addedTime = 7.5f });
        engine.RunFrame(GameEngines.Frame);
        // TimerScript was not assigned by the test: the pickup finds the controller itself within
        // the first frame.
        Assert.Same(fuel, script.TimerScript);

        // Two of the car's colliders in one step, then a stranger.
        Cars.Touch(engine, pickup, car);
        Cars.Touch(engine, pickup, car);
        // This sphere collider belongs to the controller's object, which is not the car, so its
        // contact must add nothing.
        engine.InjectTrigger(pickup, holder.AddComponent(new Dustline.Engine.Physics.SphereCollider()), Dustline.Engine.Physics.ContactPhase.Enter);
        Assert.Equal(37.5f, fuel.timer);
        Assert.Equal(0f, fuel.Fuelscore);
        // Removal is checked after a frame, unlike the time, which counts on contact.
        engine.RunFrame(GameEngines.Frame);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void FuelProperties_LeftIsReadOnly_ScoreIsTheField()
    {
        var fuel = new FuelTimeController { timer = 12f };
        // The write to fuelleft is accepted but has no effect, so it still reads the timer's 12,
        // while fuelscore passes its value through to Fuelscore.
        fuel.fuelleft = 99f;
        fuel.fuelscore = 700f;
        Assert.Equal(12f, fuel.fuelleft);
        Assert.Equal(700f, fuel.Fuelscore);
    }
}
