/*
 * Checks how QualityScript applies a graphics tier, whether from a button, from its delayed start
 * routine or after a scene load. A tier sets the quality level, requested resolution, frame rate
 * and terrain detail, is stored under PrefKeys.QualityInt and lights one of three indicator
 * objects. Build makes the panel, and tests that depend on time step the engine at 60 frames a
 * second, so frame counts stand for game time. Button presses take effect at once, but the start
 * routine and the re-apply after a load need frames to run.
 */
using Dustline.Engine;
using Dustline.Game.Settings;
using Dustline.Game.State;
using static Dustline.Game.Tests.Settings.SettingsFixtures;

namespace Dustline.Game.Tests.Settings;

public class QualityScriptTests
{
    private sealed record Panel(GameEngine Engine, QualityScript Quality, SceneObject[] Lights);

    /// <summary>
    /// Keeps the lights in tier order, so the index of a light in the array is the tier it stands
    /// for.
    /// </summary>
    private static Panel Build(GameEngine engine)
    {
        var lights = new[] { engine.CreateObject("On1"), engine.CreateObject("On2"), engine.CreateObject("On3") };
        var quality = engine.CreateObject("Options").AddComponent(new QualityScript { onLight = lights[0], onLight2 = lights[1], onLight3 = lights[2] });
        return new Panel(engine, quality, lights);
    }

    private static bool[] Shown(Panel p) => p.Lights.Select(l => l.ActiveSelf).ToArray();

    [Theory]
    [InlineData(0, 240f, 640, 360)]
    [InlineData(1, 300f, 960, 540)]
    [InlineData(2, 330f, 1088, 612)]
    public void TierButton_AppliesTheTierStoresItAndSaves(int tier, float baseMapDistance, int width, int height)
    {
        var engine = new GameEngine();
        var terrain = AddTerrain(engine);
        AddMainCamera(engine, 1280, 720);
        var p = Build(engine);
        // Starts from 30 so that the 60 checked below must have been written by the button.
        engine.RenderSettings.TargetFrameRate = 30;
        // Leaves an unrelated change unsaved, so the later check for no unsaved changes proves
        // that the press saved the store.
        engine.Prefs.SetInt("Other", 1);

        Action press = tier switch { 0 => p.Quality.StandardQuality, 1 => p.Quality.HighQuality, _ => p.Quality.HighestQuality };
        press();

        var s = engine.RenderSettings;
        Assert.Equal(tier, s.QualityLevel);
        Assert.Equal((width, height), (s.RequestedWidth, s.RequestedHeight));
        Assert.Equal(60, s.TargetFrameRate);
        Assert.Equal((6f, baseMapDistance), (terrain.PixelError, terrain.BaseMapDistance));
        Assert.Equal(tier, engine.Prefs.GetInt(PrefKeys.QualityInt, -1));
        Assert.False(engine.Prefs.HasUnsavedChanges);
        // Only the light whose index equals the tier may be on; tier 1 gives false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == tier).ToArray(), Shown(p));
    }

    [Fact]
    public void StartRoutine_OnFirstLaunch_AppliesTheHighTierAfterAFifthOfASecond_WithoutSaving()
    {
        var engine = new GameEngine();
        var terrain = AddTerrain(engine);
        // Starts on tier 0 so that reaching tier 1 is a visible change and not the level the
        // engine began with.
        engine.RenderSettings.SetQualityLevel(0);
        var p = Build(engine);

        // Ten frames are about 0.17 s, short of the 0.2 s wait; the five more below make 0.25 s,
        // which is past it.
        engine.RunFrames(10, Frame);
        Assert.Equal(0, engine.RenderSettings.QualityLevel);
        Assert.False(engine.Prefs.HasKey(PrefKeys.QualityInt));

        engine.RunFrames(5, Frame);
        Assert.Equal(1, engine.RenderSettings.QualityLevel);
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.QualityInt, -1));
        // The tier is in the store but not yet written out, unlike after a button press.
        Assert.True(engine.Prefs.HasUnsavedChanges);
        Assert.Equal(new[] { false, true, false }, Shown(p));
        Assert.Equal(300f, terrain.BaseMapDistance);
    }

    // The main menu's quality component is made by the very load whose scene-loaded callback it then
    // gets; the re-apply that callback queues (a missing key reads as standard) used to run before the
    // start routine and settle a first launch on the standard tier.
    [Fact]
    public void FirstLaunch_FromStartUpToTheMainMenu_AppliesAndStoresTheHighTier()
    {
        // Uses the real scene catalog, so the quality component comes from the main menu scene
        // itself, and an empty store in memory, so the tier key is missing as on a first launch.
        var engine = new GameEngine(Dustline.Engine.Storage.PrefStore.InMemory(), Dustline.Content.Scenes.SceneCatalog.Create());
        engine.Start(GameScenes.StartUp);
        Assert.True(engine.RunUntil(() => engine.Scenes.ActiveIndex == GameScenes.MainMenu, 10));

        // One second of frames leaves room for both the callback's re-apply and the 0.2 s start
        // routine, so the tier checked is the one that settles.
        engine.RunFrames(60, Frame);

        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.QualityInt, -1));
        Assert.Equal(1, engine.RenderSettings.QualityLevel);
        Assert.Equal((960, 540), (engine.RenderSettings.RequestedWidth, engine.RenderSettings.RequestedHeight));

        // The next load re-applies the stored tier, now that the key exists.
        engine.Scenes.Load(GameScenes.MainMenu);
        engine.RunFrames(30, Frame);
        Assert.Equal(1, engine.RenderSettings.QualityLevel);
    }

    [Fact]
    public void StartRoutine_WaitsInGameTime_SoAFrozenGameDoesNotApplyIt()
    {
        var engine = new GameEngine();
        engine.RenderSettings.SetQualityLevel(0);
        Build(engine);
        // With game time stopped, a full second of frames never moves the 0.2 s wait forward, so
        // tier 0 stays.
        engine.Time.TimeScale = 0f;

        engine.RunFrames(60, Frame);

        Assert.Equal(0, engine.RenderSettings.QualityLevel);
    }

    [Fact]
    public void AStoredTierOutsideTheTable_IsIgnored()
    {
        var engine = new GameEngine();
        var terrain = AddTerrain(engine);
        // Tiers run from 0 to 2, so 3 is the first value past the end.
        engine.Prefs.SetInt(PrefKeys.QualityInt, 3);
        var p = Build(engine);

        engine.RunFrames(30, Frame);

        // Level 1 is not an applied tier here: no resolution was requested, the lights are all
        // still on and the terrain's pixel error is 5, not the 6 a tier writes. The stored 3 is
        // also left as it was.
        Assert.Equal(1, engine.RenderSettings.QualityLevel);
        Assert.Equal(0, engine.RenderSettings.RequestedWidth);
        Assert.Equal(3, engine.Prefs.GetInt(PrefKeys.QualityInt));
        Assert.Equal(new[] { true, true, true }, Shown(p));
        Assert.Equal(5f, terrain.PixelError);
    }

    [Fact]
    public void AfterALoad_TheTiersTerrainDetailWinsOverTheLevelsOwnWriters()
    {
        var engine = GameEngines.Create(null, (5, e =>
        {
            var terrain = AddTerrain(e);
            terrain.Object.AddComponent<CustomTerrainScriptColorMap>();
            e.CreateObject("Data").AddComponent<GenericData>();
        }));
        engine.Start(1);
        engine.Prefs.SetInt(PrefKeys.QualityInt, 2);
        var options = engine.CreateObject("Options");
        // The options object must outlive the load, or its quality component would be gone before
        // it could re-apply the tier.
        engine.KeepAcrossLoads(options);
        options.AddComponent<QualityScript>();
        // Twenty frames, about 0.33 s, let the start routine finish in the first scene, so the
        // change seen later comes from the load.
        engine.RunFrames(20, Frame);

        engine.Scenes.Load(5);
        engine.RunFrames(2, Frame);
        // The terrain is made by scene 5's builder, so it can only be fetched after the load.
        var levelTerrain = engine.Rendering.ActiveTerrain!;
        // The level's own writers first: the stored data's pixel error, the colour map's far base map.
        Assert.Equal((14f, 100000f), (levelTerrain.PixelError, levelTerrain.BaseMapDistance));

        // The re-apply waits too: two frames after the load the level's own values still stand,
        // and after 17 frames, about 0.28 s, the tier's values have replaced them.
        engine.RunFrames(15, Frame);
        Assert.Equal((6f, 330f), (levelTerrain.PixelError, levelTerrain.BaseMapDistance));
        Assert.Equal(2, engine.RenderSettings.QualityLevel);
    }

    [Fact]
    public void WithoutATerrain_TheRestOfTheTierStillApplies()
    {
        var engine = new GameEngine();
        var p = Build(engine);

        // No frame is run, so the whole tier has to be applied inside this call.
        p.Quality.HighestQuality();

        Assert.Equal(2, engine.RenderSettings.QualityLevel);
        // No main camera either: the window's 16:9 picks the band.
        Assert.Equal((1088, 612), (engine.RenderSettings.RequestedWidth, engine.RenderSettings.RequestedHeight));
        Assert.Equal(2, engine.Prefs.GetInt(PrefKeys.QualityInt));
    }
}
