using Dustline.Engine;
using Dustline.Game.Services;
using Dustline.Game.State;

namespace Dustline.Game.Tests.State;

public class PersistenceTests
{
    [Fact]
    public void PersistenceComponents_KeepTheirObjectsAcrossLoads_OthersEnd()
    {
        var engine = GameEngines.Create(null, (2, e =>
        {
            e.CreateObject("A").AddComponent<DontDestroy>();
            e.CreateObject("B").AddComponent<XtraDontDestroy>();
            e.CreateObject("C").AddComponent<DontDestroyOnLoad>();
            // The control case: without it, a load that removed nothing would pass too.
            e.CreateObject("Plain");
        }));
        engine.Start(2);
        engine.RunFrame(GameEngines.Frame);   // DontDestroy marks itself before its first frame

        engine.Scenes.Load(3);
        engine.RunFrame(GameEngines.Frame);

        Assert.NotNull(engine.Objects.Find("A"));
        Assert.NotNull(engine.Objects.Find("B"));
        Assert.NotNull(engine.Objects.Find("C"));
        Assert.Null(engine.Objects.Find("Plain"));
    }

    [Fact]
    public void GameScene_HidesThePublisherPanelAndLogBeforeTheFirstFrame()
    {
        var engine = GameEngines.Create();
        var services = engine.CreateObject("Services").AddComponent<RecordingServices>();
        engine.CreateObject("Scene").AddComponent<GameScene>();
        // One frame is enough for GameScene to start and find the services on another object.
        engine.RunFrame(GameEngines.Frame);
        // Order matters in this comparison: the panel is hidden first, then the log. The text ends
        // in False because that is how .NET writes a bool.
        Assert.Equal(new[] { "hide", "log False" }, services.Calls);
    }

    [Fact]
    public void GameScene_WithoutPublisherServices_DoesNothing()
    {
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        engine.CreateObject("Scene").AddComponent<GameScene>();
        engine.RunFrame(GameEngines.Frame);
        // Missing services must not surface as a logged error.
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Being a Behaviour lets it sit on a scene object, and implementing IPublisherServices lets
    /// GameScene use it.
    /// </summary>
    private sealed class RecordingServices : Behaviour, IPublisherServices
    {
        public List<string> Calls = new();
        public void HideLoadingPanel() => Calls.Add("hide");
        public void SetOnScreenLogVisible(bool visible) => Calls.Add("log " + visible);
    }
}
