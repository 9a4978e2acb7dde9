/*
 * Checks which scene each menu load operation picks and when in the colour fade it loads it. The
 * tests build a FlowFixture for a starting scene, call the loader, run simulated frames or
 * seconds, then read f.Loads and the fade animator's state. Loads are delayed, so a result means
 * something only after enough game time has been run. Additive loading is tested on an engine
 * built by hand instead.
 */
using Dustline.Engine;
using Dustline.Game.Menus;

namespace Dustline.Game.Tests.Menus;

public class SceneLoadingTests
{
    /// <summary>
    /// Rows sit where the target changes. LoadScene loads its argument plus one, so 4 gives 5.
    /// LoadNextScene adds one to the current scene, but 13 wraps to 2. LoadContextScene goes to a
    /// hub: scenes 1 and 13 give 2, 14 and 25 give 14, 26 and 37 give 26.
    /// </summary>
    public static TheoryData<string, int, int, int?> Targets() => new()
    {
        // operation, its argument, the scene it is called in, the scene it loads (null: none)
        { nameof(LoadOnClickPro.LoadScene), 4, 1, 5 },
        { nameof(LoadOnClickPro.LoadScene), 1, 1, 2 },
        { nameof(LoadOnClickPro.LoadCurrentScene), 0, 9, 9 },
        { nameof(LoadOnClickPro.LoadNextScene), 0, 13, 2 },
        { nameof(LoadOnClickPro.LoadNextScene), 0, 12, 13 },
        { nameof(LoadOnClickPro.LoadNextScene), 0, 25, 26 },
        { nameof(LoadOnClickPro.LoadPrevScene), 0, 7, 6 },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 0, null },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 1, 2 },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 13, 2 },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 14, 14 },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 25, 14 },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 26, 26 },
        { nameof(LoadOnClickPro.LoadContextScene), 0, 37, 26 },
        { nameof(LoadOnClickPro.LoadTTContext), 0, 6, 3 },
        { nameof(LoadOnClickPro.LoadTTContext), 0, 20, 15 },
        { nameof(LoadOnClickPro.LoadTTContext), 0, 37, 27 },
        { nameof(LoadOnClickPro.LoadTTContext), 0, 16, null },
        { nameof(LoadOnClickPro.LoadTTContext), 0, 5, null },
        { nameof(LoadOnClickPro.LoadTTContext), 0, 26, null },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void EachLoad_FadesAndLoadsItsTarget_OnceHalfwayThroughTheFade(string operation, int argument, int scene, int? target)
    {
        var f = FlowFixture.Create(scene);
        Call(f.Loader, operation, argument);
        f.Frames(1);
        Assert.Equal(target is null ? "Idle" : "Fade", f.ColorFade.CurrentStateName);

        // Just short of half the fade nothing has loaded; just after, the target has, once.
        f.Seconds(FlowFixture.ColorFadeLength * 0.5f - 0.05f);
        Assert.Empty(f.Loads);
        f.Seconds(0.1f);
        Assert.Equal(target is null ? Array.Empty<int>() : new[] { target.Value }, f.Loads);
        // The long extra run would expose a second, late load.
        f.Seconds(2f);
        Assert.Equal(target is null ? 0 : 1, f.Loads.Count);
    }

    [Fact]
    public void ASecondRequestBeforeTheFirstLoad_RetargetsBothPendingLoads()
    {
        var f = FlowFixture.Create(6);
        f.Loader.LoadScene(9);
        f.Seconds(0.2f);
        // The scene is still 6 here, so the context target is hub 2; left alone, LoadScene(9)
        // would have loaded 10.
        f.Loader.LoadContextScene();
        f.Seconds(2f);
        // The pending loads read the target when they run, so both load the hub.
        Assert.Equal(new[] { 2, 2 }, f.Loads);
    }

    [Fact]
    public void QuickLoad_LoadsAtTheEndOfTheFrame_WithoutAFade()
    {
        var f = FlowFixture.Create(3);
        // QuickLoad takes the scene index as it is, without the plus one that LoadScene applies.
        f.Loader.QuickLoad(6);
        f.Frames(1);
        Assert.Equal(new[] { 6 }, f.Loads);
        Assert.Equal("Idle", f.ColorFade.CurrentStateName);
    }

    [Fact]
    public void AFrozenGame_HoldsTheLoad_UntilTimeRunsAgain()
    {
        var f = FlowFixture.Create(6);
        f.Engine.Time.TimeScale = 0f;
        f.Loader.LoadTTContext();
        f.Seconds(3f);
        Assert.Empty(f.Loads);
        f.Pause.StartTime();
        f.Seconds(0.6f);
        Assert.Equal(new[] { 3 }, f.Loads);
    }

    [Fact]
    public void WithoutAClip_NothingIsScheduled_AndWithoutAnAnimator_TheLoadStillHappens()
    {
        var f = FlowFixture.Create(6);
        var log = new LogCapture(f.Engine.Log);
        var clip = f.Loader.fadeColorAnimationClip;
        // The clip is put back before the animator is removed, so each half tests one missing
        // reference. Both log a warning, which makes two in total.
        f.Loader.fadeColorAnimationClip = null;
        f.Loader.LoadCurrentScene();
        f.Seconds(1f);
        Assert.Empty(f.Loads);

        f.Loader.fadeColorAnimationClip = clip;
        f.Loader.animColorFade = null;
        f.Loader.LoadCurrentScene();
        f.Seconds(1f);
        Assert.Equal(new[] { 6 }, f.Loads);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("LoadOnClickPro")));
    }

    [Fact]
    public void LoadAdditive_BuildsTheSceneBesideTheCurrentOne()
    {
        // Scene 8 gets a builder that creates a named object, so finding that name proves the
        // scene was built.
        var engine = GameEngines.Create(null, (8, e => e.CreateObject("FromEight")));
        engine.Start(3);
        var kept = engine.CreateObject("InThree");
        var loader = engine.CreateObject("Buttons").AddComponent<LoadAdditive>();
        loader.LoadAddOnClick(8);
        engine.RunFrame(GameEngines.Frame);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(engine.Objects.Find("FromEight"));
        Assert.Equal(3, engine.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Calls the operation by name. The lookup needs one public method of that name, since
    /// overloads would make it ambiguous; the argument is dropped when the operation takes none.
    /// </summary>
    private static void Call(LoadOnClickPro loader, string operation, int argument)
    {
        var method = typeof(LoadOnClickPro).GetMethod(operation)!;
        method.Invoke(loader, method.GetParameters().Length == 1 ? new object[] { argument } : null);
    }
}
