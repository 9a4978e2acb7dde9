/*
 * Tests the parts that work around the game's start and end: the stored launch count, quitting,
 * the check for expansion data and the cover that fades over the screen. Each test builds its own
 * engine, adds the component in question to an object and steps frames or loads scenes by hand.
 * Results are read from the preference store, the scene list or the sprite's alpha. Apart from the
 * quit test, which needs a real file, the stores are not written to a path here.
 */
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Storage;
using Dustline.Game.Hud;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Menus;

public class StartUpTests
{
    [Theory]
    // stored launch count (null: none), after one load, after another
    [InlineData(null, 0, 0)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 5, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(40, 40, 40)]
    public void ALaunchCountOfFour_BecomesFiveAtTheNextLoad_Once(int? stored, int afterLoad, int afterAnother)
    {
        var prefs = PrefStore.InMemory();
        // With null the key stays unset, so the counter has to start from the default of 0.
        if (stored is int s) prefs.SetInt(PrefKeys.StartCount, s);
        var engine = GameEngines.Create(prefs);
        engine.Start(1);
        var menu = GameEngines.AddMenuObject(engine);
        var counter = menu.AddComponent<StartCounter>();
        menu.AddComponent<RatingOpener>();
        // The counter has its value as soon as it is added, before a frame has run.
        Assert.Equal(stored ?? 0, counter.StartCount);

        engine.Scenes.Load(2);
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(afterLoad, prefs.GetInt(PrefKeys.StartCount, 0));
        // The copy is read before the move on: it shows the count the load found.
        Assert.Equal(stored ?? 0, counter.StartCount);

        engine.Scenes.Load(3);
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(afterAnother, prefs.GetInt(PrefKeys.StartCount, 0));
        // The counter's copy trails the store by one load. With 4 stored, the first load leaves 5
        // in the store and 4 in the copy; the second load brings the copy to 5.
        Assert.Equal(afterLoad, counter.StartCount);
    }

    [Fact]
    public void TheCountersOwnOperations_RaiseItOrSetThree()
    {
        var prefs = PrefStore.InMemory();
        var engine = GameEngines.Create(prefs);
        engine.Start(1);
        var counter = GameEngines.AddMenuObject(engine).AddComponent<StartCounter>();
        counter.StartCountPlusOne();
        counter.StartCountPlusOne();
        Assert.Equal(2, prefs.GetInt(PrefKeys.StartCount, 0));
        counter.DebugSetCountThree();
        Assert.Equal(3, prefs.GetInt(PrefKeys.StartCount, 0));

        // Stops at the largest integer instead of wrapping to a negative count.
        prefs.SetInt(PrefKeys.StartCount, int.MaxValue - 1);
        // The store was changed behind the counter's back, so reaching 2147483647 also shows that
        // the step adds to the stored value and not to the counter's own copy.
        counter.StartCountPlusOne();
        Assert.Equal(int.MaxValue, prefs.GetInt(PrefKeys.StartCount, 0));
        counter.StartCountPlusOne();
        Assert.Equal(int.MaxValue, prefs.GetInt(PrefKeys.StartCount, 0));
    }

    [Fact]
    public void Quit_AsksTheGameToEnd_AndSavesTheStore()
    {
        // A real file is used because the last assertion opens it with a second store, which can
        // see just what was saved to disk.
        var dir = Directory.CreateTempSubdirectory("dustline-quit-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.dat");
            var engine = GameEngines.Create(PrefStore.Open(path, new EngineLog()));
            engine.Start(1);
            engine.Prefs.SetInt(PrefKeys.TurnControls, 1);
            var quit = engine.CreateObject("Quit").AddComponent<QuitApplication>();
            // Quit on its own leaves the engine running; AndroidQuit is the call that requests the
            // end and saves.
            quit.Quit();
            Assert.False(engine.QuitRequested);
            quit.AndroidQuit();
            Assert.True(engine.QuitRequested);
            Assert.False(engine.Prefs.HasUnsavedChanges);
            Assert.Equal(1, PrefStore.Open(path, new EngineLog()).GetInt(PrefKeys.TurnControls, 0));
        }
        finally
        {
            // Runs after a failed assertion too, so no directory is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheExpansionCheck_WaitsForItsData_ThenLoadsTheStartScreenByName_Once()
    {
        var engine = GameEngines.Create();
        engine.Start(0);
        var loads = new List<int>();
        // Subscribed after the first scene has started, so the list holds just the loads that the
        // check causes.
        engine.Scenes.Loaded += loads.Add;
        var check = engine.CreateObject("OBB").AddComponent(new OBBcheck { dataPath = "/opt/dustline/data" });
        // The check has to outlive the load it starts. If it were destroyed with its scene, a
        // repeated load could not show up in the remaining frames.
        engine.KeepAcrossLoads(check.Object);
        engine.RunFrames(20, GameEngines.Frame);
        Assert.Empty(loads);
        Assert.False(check.obbisok);

        // The path changes while the check is already waiting, so it must keep reading it instead
        // of looking once at the start.
        check.dataPath = "/sdcard/Android/obb/main.1.dustline.obb";
        engine.RunFrames(20, GameEngines.Frame);
        Assert.True(check.obbisok);
        Assert.Equal(new[] { 1 }, loads);
        Assert.Equal(GameScenes.StartScreenName, engine.Scenes.ActiveName);
    }

    [Fact]
    public void TheCoverRoutine_FadesInAndOut_WaitsItsMinimum_ThenFadesAgain_AndLoadsNothing()
    {
        var engine = GameEngines.Create();
        engine.Start(5);
        var coverObject = engine.CreateObject("Cover");
        var sprite = coverObject.AddComponent(new SpriteRenderer { Color = Color.Black });
        var cover = coverObject.AddComponent(new FadeSprite { m_fadeSpeed = 4f });
        var manager = engine.CreateObject("Screens").AddComponent(new ScreenManager { m_blackScreenCover = cover, m_minDuration = 1.5f });
        engine.RunFrame(GameEngines.Frame);

        manager.LoadScene(12);
        var alphas = new List<float>();
        // At 60 frames a second this is four seconds, long enough for both fades and the wait of
        // 1.5 seconds between them.
        for (int i = 0; i < 240; i++)
        {
            engine.RunFrame(GameEngines.Frame);
            alphas.Add(sprite.Color.A);
        }
        // Up to 1, down to 0, held at 0 for the minimum, then up and down again: four turns.
        int peaks = 0;
        // Counts arrivals at full cover, where the frame before was still below 1, so staying at 1
        // for several frames counts once.
        for (int i = 1; i < alphas.Count; i++)
            if (alphas[i] == 1f && alphas[i - 1] < 1f) peaks++;
        Assert.Equal(2, peaks);
        int firstDown = alphas.IndexOf(0f);
        // The search for the next rise begins at the first fully clear frame, so the gap is the
        // wait itself. The allowed range is 87 to 96 frames around the expected 90. If no second
        // rise came, the index of -1 would make the gap negative and fail the test.
        int secondUp = alphas.FindIndex(firstDown, a => a > 0f);
        Assert.InRange((secondUp - firstDown) / 60f, 1.45f, 1.6f);
        Assert.Equal(0f, alphas[^1]);
        // Scene 12 was asked for, yet scene 5 is still active: the routine runs the cover and
        // leaves the scene alone.
        Assert.Equal(5, engine.Scenes.ActiveIndex);
    }
}
