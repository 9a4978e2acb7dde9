using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// A wish to practise a track from one of its checkpoints, carried across the scene load that
/// opens the track. It holds while that track's scene loads again and again (a restart keeps
/// the practice going) and lapses as soon as any other scene loads, so the next ordinary
/// visit to the track is an ordinary run.
/// </summary>
public sealed class PracticeRequest
{
    private static readonly PerEngine<PracticeRequest?> Requests = new();

    private PracticeRequest(TrackRef track, int checkpoint)
    {
        Ref = track;
        Checkpoint = checkpoint;
    }

    /// <summary>The track to practise.</summary>
    public TrackRef Ref { get; }

    public Region Region => Ref.Region;
    public int Track => Ref.Number;

    /// <summary>Where the practice starts: 0 the start line, 1 … the checkpoint of that number.</summary>
    public int Checkpoint { get; }

    public int BuildIndex => Ref.BuildIndex;

    /// <summary>
    /// Asks for practice on a track from a checkpoint (0 the start); the caller then loads the
    /// track's scene. Replaces any earlier request.
    /// </summary>
    public static PracticeRequest Arm(GameEngine engine, Region region, int track, int checkpoint) => Arm(engine, new TrackRef(region, track), checkpoint);

    /// <summary>The same for any track, a player's included.</summary>
    public static PracticeRequest Arm(GameEngine engine, TrackRef track, int checkpoint)
    {
        Clear(engine);
        var request = new PracticeRequest(track, Math.Max(0, checkpoint));
        Requests.Set(engine, request);
        engine.Scenes.Loaded += request.OnSceneLoaded;
        request.engine = engine;
        return request;
    }

    /// <summary>The request for the scene <paramref name="buildIndex"/>, if there is one.</summary>
    public static PracticeRequest? For(GameEngine engine, int buildIndex) =>
        Requests.For(engine) is { } r && r.BuildIndex == buildIndex ? r : null;

    /// <summary>The request standing now, whatever its track.</summary>
    public static PracticeRequest? Current(GameEngine engine) => Requests.For(engine);

    /// <summary>Drops any request: the next load of a track is an ordinary run.</summary>
    public static void Clear(GameEngine engine)
    {
        if (Requests.For(engine) is not { } old) return;
        engine.Scenes.Loaded -= old.OnSceneLoaded;
        Requests.Set(engine, null);
    }

    private GameEngine? engine;

    private void OnSceneLoaded(int buildIndex)
    {
        if (buildIndex != BuildIndex && engine != null) Clear(engine);
    }
}
