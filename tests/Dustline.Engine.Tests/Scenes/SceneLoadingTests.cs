/*
 * Checks how scenes are loaded, replaced and added, using tables whose scenes are built by small
 * callbacks. A load request is validated at once and its return value tells whether it was
 * accepted, but the swap happens at the end of a frame, so the tests step a frame before looking
 * for objects by name. Refused loads and failing builders must leave a running engine and a line
 * in the log.
 */
using Dustline.Engine.Testing;
namespace Dustline.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// A table of 38 scenes has indices 0 to 37, so 38 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(38)]
    [InlineData(1000)]
    public void Load_OutsideTheTable_IsRefusedWithALogLineAndTheSceneRunsOn(int badIndex)
    {
        var engine = SceneTables.Engine(38, (5, e => e.CreateObject("Five")));
        var log = new LogCapture(engine.Log);
        engine.Start(5);

        Assert.False(engine.Scenes.Load(badIndex));
        // Frames are run after the refusal to show that no swap was queued for later.
        engine.RunFrames(2);

        Assert.Equal(5, engine.Scenes.ActiveIndex);
        Assert.NotNull(engine.Objects.Find("Five"));
        Assert.True(log.Contains(badIndex.ToString()));
    }

    [Fact]
    public void Load_HappensAtTheEndOfTheFrame_ByIndexOrName()
    {
        var engine = SceneTables.Engine(3, (1, e => e.CreateObject("One")), (2, e => e.CreateObject("Two")));
        engine.Start(1);
        var watcher = engine.CreateObject("Watcher").AddComponent<LoadInUpdate>();
        watcher.Target = 2;

        engine.RunFrame(TestEngines.Frame);
        // The component looks for the old object right after its request, in the same update, and
        // must still find it.
        Assert.True(watcher.SawOldSceneAfterRequest);
        Assert.Equal(2, engine.Scenes.ActiveIndex);
        Assert.Null(engine.Objects.Find("One"));
        Assert.NotNull(engine.Objects.Find("Two"));

        // Scenes also answer to a name, here the word Scene followed by the index; an unknown name
        // is refused.
        Assert.True(engine.Scenes.Load("Scene1"));
        engine.RunFrame(TestEngines.Frame);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        Assert.False(engine.Scenes.Load("NoSuchScene"));
    }

    [Fact]
    public void AdditiveLoad_KeepsCurrentObjects_AndSurvivorsOutliveNormalLoads()
    {
        var engine = SceneTables.Engine(3, (1, e => e.CreateObject("One")), (2, e => e.CreateObject("Two")));
        engine.Start(1);
        var keeper = engine.CreateObject("Keeper");
        var keptChild = engine.CreateObject("KeptChild", keeper.Transform);
        engine.KeepAcrossLoads(keptChild);   // marks the whole hierarchy from its root

        engine.Scenes.LoadAdditive(2);
        engine.RunFrame(TestEngines.Frame);
        Assert.NotNull(engine.Objects.Find("One"));
        Assert.NotNull(engine.Objects.Find("Two"));
        // An additive load brings in objects but leaves the active index alone.
        Assert.Equal(1, engine.Scenes.ActiveIndex);

        // A normal load clears both the first scene and the added one; only the marked hierarchy
        // stays.
        engine.Scenes.Load(0);
        engine.RunFrame(TestEngines.Frame);
        Assert.Null(engine.Objects.Find("One"));
        Assert.Null(engine.Objects.Find("Two"));
        Assert.NotNull(engine.Objects.Find("Keeper"));
        Assert.NotNull(engine.Objects.Find("KeptChild"));
    }

    [Fact]
    public void BrokenSceneBuilder_IsLogged_AndWhatItBuiltStillLoads()
    {
        var engine = SceneTables.Engine(2, (1, e =>
        {
            e.CreateObject("Before");
            throw new InvalidOperationException("bad content");
        }));
        var log = new LogCapture(engine.Log);
        engine.Start(1);
        // The exception ends the builder but does not undo it: the object made before the throw is
        // in the scene.
        Assert.NotNull(engine.Objects.Find("Before"));
        Assert.True(log.Contains("bad content"));
    }

    private sealed class LoadInUpdate : Behaviour
    {
        public int Target;
        public bool SawOldSceneAfterRequest;
        private bool asked;
        protected override void OnUpdate()
        {
            if (asked) return;
            // Set before the request, so that one component asks for at most one load.
            asked = true;
            Engine.Scenes.Load(Target);
            SawOldSceneAfterRequest = Engine.Objects.Find("One") != null;
        }
    }
}
