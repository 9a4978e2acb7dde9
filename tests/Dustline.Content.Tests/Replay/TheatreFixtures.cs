using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Theatre;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Replay;

/// <summary>Headless engines with the replay theatre in their scene table, the race scenes beside it and the menu object over them.</summary>
internal static class TheatreEngines
{
    public const float Frame = 1f / 60f;

    /// <summary>A kept run file of the tests, read afresh (each call a run object of its own).</summary>
    public static RunFile Kept(string name)
    {
        byte[] bytes = File.ReadAllBytes(KeptPath(name));
        Assert.True(RunFileFormat.TryDecode(bytes, out var run, out string problem), problem);
        return run!;
    }

    public static string KeptPath(string name) => Path.Combine(AppContext.BaseDirectory, "Replay", "KeptRuns", name);

    /// <summary>A request to watch <paramref name="run"/>, with <paramref name="ghost"/> on offer and riding.</summary>
    public static TheatreRequest Watch(RunFile run, RunFile? ghost = null, bool knownGood = true) => new()
    {
        Watched = new TheatreRun("Watched", run, RunKind.Best),
        Ghosts = ghost is null ? Array.Empty<TheatreRun>() : new[] { new TheatreRun("Ghost", ghost, RunKind.Latest) },
        FirstGhost = ghost is null ? -1 : 0,
        KnownGood = knownGood,
        ReturnTo = GameScenes.TimeTrialMenuOf(run.Region),
    };

    /// <summary>An engine with the scene table the game has (race scenes, the theatre) and its menu object; nothing loaded yet.</summary>
    public static GameEngine Create(PrefStore? prefs, Action<BuiltTheatre?> built)
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), static _ => { });
        RaceScenes.Register(table, WorldScenes.Library);
        table.Add(GameScenes.Theatre, GameScenes.NameOf(GameScenes.Theatre), e => built(TheatreScene.Build(e, WorldScenes.Library)));
        var engine = new GameEngine(prefs ?? PrefStore.InMemory(), table, new EngineLog { MinimumLevel = LogLevel.Warning });
        MenuObject.Build(engine).Start.inMainMenu = false;
        return engine;
    }

    /// <summary>The theatre loaded on <paramref name="request"/>, its first frame run.</summary>
    public static (GameEngine Engine, BuiltTheatre Theatre) Open(TheatreRequest request, PrefStore? prefs = null)
    {
        BuiltTheatre? theatre = null;
        var engine = Create(prefs, b => theatre = b);
        TheatreRequest.Arm(engine, request);
        Assert.True(engine.Scenes.LoadNow(GameScenes.Theatre));
        Assert.NotNull(theatre);
        engine.RunFrame(Frame);
        return (engine, theatre!);
    }
}
