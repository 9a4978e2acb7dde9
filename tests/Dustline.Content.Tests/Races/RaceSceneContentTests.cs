/*
 * Builds the real scenes on an engine with no display, runs a few frames and inspects the live
 * object tree. The first test walks the whole scene table on one engine; the three theories each
 * load one track, fuel run or free run through RaceEngines.Load, which returns the engine, its log
 * and the built scene. Each theory checks the log for warnings before it looks anything up, so a
 * logged problem is reported by its own message and not as a null reference further down. Track
 * and fuel run scenes must stand at time scale 0 behind a start panel, while free run must already
 * be running at 1.
 */
using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Scenes;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using Dustline.Game.Garage;
using Dustline.Game.Hud;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Tests.Races;

// What each race scene must hold for its components to find what they look up, checked on the
// real scenes as the scene table builds them.
public class RaceSceneContentTests
{
    /// <summary>
    /// One case per region: the region is turned into a build index and wrapped in an object array,
    /// the shape that MemberData needs. A region added to WorldScenes.Regions is therefore tested
    /// without a change here.
    /// </summary>
    public static IEnumerable<object[]> FuelRunCases => WorldScenes.Regions.Select(r => new object[] { GameScenes.FuelRunOf(r) });
    public static IEnumerable<object[]> FreeRunCases => WorldScenes.Regions.Select(r => new object[] { GameScenes.FreeRunOf(r) });

    // The game's own table, every scene in turn on one engine, as a player could reach them.
    [Fact]
    public void EveryScene_0To37_BuildsHeadless_WithoutAnErrorInTheLog()
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        // Attached before the engine exists, so that it is listening by the time the first scene
        // loads.
        var capture = new LogCapture(log);
        var engine = new GameEngine(Dustline.Engine.Storage.PrefStore.InMemory(), SceneCatalog.Create(), log);
        var problems = new List<string>();
        // The bound is inclusive, and the engine is kept from scene to scene, so anything a scene
        // leaves behind that upsets the next one shows up here.
        for (int index = 0; index <= GameScenes.LastIndex; index++)
        {
            // Marks where this scene's messages begin: with 12 entries now and 15 after the
            // frames, Skip(12) leaves the three that belong to it.
            int before = capture.Entries.Count;
            Assert.True(engine.Scenes.LoadNow(index), $"scene {index} did not load");
            engine.RunFrames(3, RaceEngines.Frame);
            // The start-up scene hands over to the main menu by itself.
            Assert.Equal(index == GameScenes.StartUp ? GameScenes.MainMenu : index, engine.Scenes.ActiveIndex);
            // Problems are gathered, not asserted on the spot, so one run lists the warnings of
            // all the scenes. A failed load or a wrong active scene still stops the loop at once.
            problems.AddRange(capture.Entries.Skip(before).Where(e => e.Level >= LogLevel.Warning).Select(e => $"scene {index}: {e.Message}"));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(WorldScenes.TrackCases), MemberType = typeof(WorldScenes))]
    public void Track_HasWhatItsComponentsLookUp_AndWaitsOnItsStartPanel(int buildIndex)
    {
        // Vehicle 3 is read back below through the car's spec number, which proves that the choice
        // reached the spawner.
        var (e, log, scene) = RaceEngines.Load(buildIndex, vehicle: 3);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.True(log.Count(LogLevel.Warning) + log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
        var track = TrackCatalog.TrackAt(buildIndex)!;
        var course = scene.Course!;
        var panels = RaceMenus.Panels(e);

        // Frozen on the start panel, with the chosen vehicle at the start and the rig on it.
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.True(panels.TTstartpanel!.ActiveSelf);
        Assert.IsType<TTposSetter>(scene.Spawner);
        var car = Assert.Single(Players(e));
        Assert.Equal(3, car.GetComponent<VehicleIdentity>()!.Spec!.Number);
        // While the panel waits, the car's race component has to be present but switched off.
        Assert.False(car.GetComponent<TTender>()!.Enabled);
        var start = course.Start.Transform;
        // Only the ground position is compared, because the vehicle is made at its own ride height
        // and so need not share the start point's Y. The camera rig below must match the start on
        // all three axes.
        Assert.True(Vector2.Distance(Flat(car.Transform.Position), Flat(start.Position)) < 0.01f);
        Assert.Equal(start.Position, e.Objects.FindWithTag(Tags.MainCamRig)!.Transform.Position);

        // The targets the player sees are the track table's, and the labels show them.
        var level = e.Objects.Find(ObjectNames.LevelData)!.GetComponent<TTLevelData>()!;
        // Compared as tuples, so swapped medals fail as surely as wrong times.
        Assert.Equal((track.Targets.Bronze, track.Targets.Silver, track.Targets.Gold), (level.Bronze, level.Silver, level.Gold));
        // The end panel's evaluator for this track judges against the very same numbers, and is the one switched on.
        var judge = Dustline.Content.Menus.MenuObject.Of(e)!.Evaluators.For(buildIndex)!;
        Assert.Equal((level.Bronze, level.Silver, level.Gold), (judge.Bronze, judge.Silver, judge.Gold));
        Assert.True(judge.Enabled);
        var hud = e.Objects.Find(ObjectNames.TimeTrialHud)!;
        // The expected text is made with the HUD's own format, so a change of format does not
        // break the test, but a label showing another medal's time does.
        Assert.Equal(TimeText.Format(TTGoalsGUI.display, track.Targets.Gold), Label(hud, ObjectNames.GoldText));
        Assert.Equal(TimeText.Format(TTGoalsGUI.display, track.Targets.Silver), Label(hud, ObjectNames.SilverText));
        Assert.Equal(TimeText.Format(TTGoalsGUI.display, track.Targets.Bronze), Label(hud, ObjectNames.BronzeText));
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.TimeTrialTimer)!.Object.GetComponent<TTtimecount>());
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.DigiSpeedo)!.Object.GetComponent<DigiSpeedo>());
        // Unlike the timer and the speedometer above, this needs only to exist; no component is
        // asked of it.
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.CarHud));

        // The chain: each checkpoint opens the next section and arms the next trigger, the last the finish.
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            var cp = course.Checkpoints[i].Trigger.GetComponent<Checkpoint2>()!;
            Assert.Same(course.Checkpoints[i].Blocker, cp.NextCPblocker);
            // Same checks identity: the checkpoint must hold the course's own trigger object,
            // since arming a lookalike would leave the chain shut.
            Assert.Same(course.NextTrigger(i), cp.NextCPtrigger);
            Assert.Same(course.Checkpoints[i].Passed, cp.ThisCPpassed);
        }
        Assert.NotNull(e.Objects.FindWithTag(Tags.North));
        var arrow = e.Objects.FindFirst<ArrowPointer>()!;
        // The arrow must have its first target before the run starts, while time is still frozen.
        Assert.Same(course.Checkpoints[0].Trigger.Transform, arrow.Target);
        // Assert.All passes on an empty list, so a track without boosts is accepted; the fuel run
        // asks for at least one.
        Assert.All(course.Boosts, b => Assert.NotNull(b.GetComponent<BoostPickup>()));
    }

    [Theory]
    [MemberData(nameof(FuelRunCases))]
    public void FuelRun_HasWhatItsComponentsLookUp_AndWaitsOnItsStartPanel(int buildIndex)
    {
        var (e, log, scene) = RaceEngines.Load(buildIndex, vehicle: 5);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.True(log.Count(LogLevel.Warning) + log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
        var course = scene.Course!;

        Assert.Equal(0f, e.Time.TimeScale);
        Assert.True(RaceMenus.Panels(e).FRstartpanel!.ActiveSelf);
        Assert.IsType<FRposSetter>(scene.Spawner);
        // Single fails both when no vehicle was spawned and when there are two.
        var car = Assert.Single(Players(e));
        Assert.False(car.GetComponent<FuelTimeController>()!.Enabled);

        // A lower bound, not an exact count, so cans can be added or moved freely as long as 20
        // remain.
        Assert.True(course.FuelCans.Count >= 20, $"only {course.FuelCans.Count} cans");
        foreach (var can in course.FuelCans)
        {
            Assert.Equal(Tags.FuelPickup, can.Trigger.Tag);
            // Each pickup must point at its own can's low-detail object; a mere null check would
            // let a reference to another can's object through.
            Assert.Same(can.LowDetail, can.Trigger.GetComponent<FUELPICKUP>()!.lowdetLOD);
        }
        Assert.NotEmpty(course.Boosts);
        // The tag is checked apart from the component, since either can be missing without the
        // other.
        Assert.All(course.Boosts, b => Assert.Equal(Tags.BoostPickup, b.Tag));
        Assert.All(course.Boosts, b => Assert.NotNull(b.GetComponent<BoostPickup>()));
        Assert.NotEmpty(course.Walls);
        Assert.NotNull(e.Objects.FindWithTag(Tags.WallKickTarget));

        var hud = e.Objects.Find(ObjectNames.FuelHud)!;
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.ScoreGui)!.Object.GetComponent<FuelScoreGUI>());
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.FuelTimer)!.Object.GetComponent<FuelLeftCount>());
        Assert.NotNull(hud.Transform.FindDeep(ObjectNames.DigiSpeedo)!.Object.GetComponent<DigiSpeedo>());
        // Searched for in the whole scene, as it need not sit under the fuel HUD.
        Assert.NotNull(e.Objects.FindFirst<FRHiScoreGUI>());
        Assert.NotNull(e.Objects.FindWithTag(Tags.MainCamRig));
        Assert.NotNull(e.Objects.FindWithTag(Tags.North));
        // A fuel run has no checkpoint chain, so an object with this tag would mean that track
        // parts had got into the scene.
        Assert.Null(e.Objects.FindWithTag(Tags.Checkpoint));
    }

    [Theory]
    [MemberData(nameof(FreeRunCases))]
    public void FreeRun_HasWhatItsComponentsLookUp_AndRunsAtOnce(int buildIndex)
    {
        var (e, log, scene) = RaceEngines.Load(buildIndex, vehicle: 2);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.True(log.Count(LogLevel.Warning) + log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));

        Assert.Equal(1f, e.Time.TimeScale);
        var manager = e.Objects.FindWithTag(Tags.SceneManager)!;
        var spawner = manager.GetComponent<FreeRunStartPOS>()!;
        // The spawner found through the manager's tag must be the very instance the scene exposes,
        // otherwise the two could place vehicles differently.
        Assert.Same(spawner, scene.Spawner);
        Assert.Equal(buildIndex, spawner.Level);
        Assert.NotNull(spawner.WorldBounds);
        var spawn = e.Objects.FindWithTag(Tags.DefaultSpawn)!;
        var car = Assert.Single(Players(e));
        // Free run has no start panel to switch the car on later, so its component must be enabled
        // already.
        Assert.True(car.GetComponent<VehiclePos>()!.Enabled);
        Assert.True(Vector2.Distance(Flat(car.Transform.Position), Flat(spawn.Transform.Position)) < 0.01f);
        Assert.NotNull(e.Objects.FindWithTag(Tags.MainCamRig));
        Assert.NotNull(e.Objects.FindWithTag(Tags.North));

        var hud = e.Objects.Find(ObjectNames.CarHud)!;
        // Here the car HUD is a root object, whereas on a track it is found beneath the time trial
        // HUD.
        Assert.Null(hud.Transform.Parent);
        Assert.NotNull(hud.Transform.FindDeep(RaceHuds.ResetButtonName)!.Object.GetComponent<PositionTracker>());
        // Both components must be on this one object, so it is looked up once and then checked for
        // each.
        var reload = hud.Transform.FindDeep(RaceHuds.RecoverButtonName)!.Object;
        Assert.NotNull(reload.GetComponent<LevelReset2>());
        Assert.NotNull(reload.GetComponent<Button>());
        Assert.NotNull(hud.GetComponent<UILoader>());
    }

    /// <summary>
    /// Returns the vehicles, counting each once: a child that carries the Player tag is dropped
    /// because it has a parent. The result is empty, not null, when nothing is tagged.
    /// </summary>
    internal static List<SceneObject> Players(GameEngine e)
    {
        var list = new List<SceneObject>();
        e.Objects.FindAllWithTag(Tags.Player, list);
        return list.Where(o => o.Transform.Parent is null).ToList();
    }

    /// <summary>
    /// A missing label or Text component throws here, which fails the calling test before any text
    /// is compared.
    /// </summary>
    private static string Label(SceneObject hud, string name) => hud.Transform.FindDeep(name)!.Object.GetComponent<Text>()!.Content;

    /// <summary>
    /// Drops the height: (3, 1.2, 7) becomes (3, 7).
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

internal static class RaceMenus
{
    /// <summary>
    /// Relies on the menu object being in the scene with its panels component on it; a scene
    /// lacking either throws here.
    /// </summary>
    public static Dustline.Game.Menus.ShowPanelsExt Panels(GameEngine e) =>
        e.Objects.Find(ObjectNames.Menu)!.GetComponent<Dustline.Game.Menus.ShowPanelsExt>()!;
}
