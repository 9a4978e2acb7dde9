using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// A run on offer to watch or to ride beside the watched one, with the name it goes by ("Best
/// run · Truck") and which kept run it is (null for a file from outside the runs folder).
/// </summary>
public sealed record TheatreRun(string Label, RunFile Run, RunKind? Kind)
{
    public bool Pacer => Kind == RunKind.Pacer;
}

/// <summary>
/// A wish to watch a run, carried across the load of the theatre's scene: the run, the runs on
/// offer as its ghost (and which rides first), whether it is already known to replay to its
/// finish, and the scene to go back to. It lapses once any other scene loads.
/// </summary>
public sealed class TheatreRequest
{
    private static readonly PerEngine<TheatreRequest?> Requests = new();

    private GameEngine? engine;

    public required TheatreRun Watched { get; init; }

    /// <summary>The runs the watched one can be set against, none of them the watched run itself.</summary>
    public IReadOnlyList<TheatreRun> Ghosts { get; init; } = Array.Empty<TheatreRun>();

    /// <summary>Which of <see cref="Ghosts"/> rides first; −1 for none.</summary>
    public int FirstGhost { get; init; } = -1;

    /// <summary>The run has been checked already (its file's hash was noted verified, or the command line checked it).</summary>
    public bool KnownGood { get; init; }

    /// <summary>The scene "Back" goes to.</summary>
    public int ReturnTo { get; init; } = GameScenes.MainMenu;

    /// <summary>Puts the request in place for the next load of the theatre.</summary>
    public static TheatreRequest Arm(GameEngine engine, TheatreRequest request)
    {
        Clear(engine);
        Requests.Set(engine, request);
        request.engine = engine;
        engine.Scenes.Loaded += request.OnSceneLoaded;
        return request;
    }

    /// <summary>The request standing now, if any.</summary>
    public static TheatreRequest? Current(GameEngine engine) => Requests.For(engine);

    public static void Clear(GameEngine engine)
    {
        if (Requests.For(engine) is not { } old) return;
        engine.Scenes.Loaded -= old.OnSceneLoaded;
        Requests.Set(engine, null);
    }

    private void OnSceneLoaded(int buildIndex)
    {
        if (buildIndex != GameScenes.Theatre && engine != null) Clear(engine);
    }
}
