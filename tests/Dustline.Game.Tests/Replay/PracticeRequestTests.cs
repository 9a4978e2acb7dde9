/*
 * Checks how long an armed practice request lives: it survives loads of its own track, answers
 * only for that scene index, and is gone once another scene loads.
 */
using Dustline.Engine;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Replay;

public class PracticeRequestTests
{
    [Fact]
    public void Request_HoldsThroughReloadsOfItsTrack_AndLapsesWhenAnotherSceneLoads()
    {
        int track = GameScenes.TrackIndex(Region.Arctic, 3);
        var engine = GameEngines.Create(null, (track, _ => { }), (GameScenes.TimeTrialMenuOf(Region.Arctic), _ => { }));
        engine.Start(GameScenes.MainMenu);
        PracticeRequest.Arm(engine, Region.Arctic, 3, 2);
        engine.Scenes.LoadNow(track);
        engine.Scenes.LoadNow(track);
        Assert.Equal(2, PracticeRequest.For(engine, track)?.Checkpoint);
        Assert.Null(PracticeRequest.For(engine, GameScenes.TrackIndex(Region.Arctic, 4)));

        engine.Scenes.LoadNow(GameScenes.TimeTrialMenuOf(Region.Arctic));
        Assert.Null(PracticeRequest.Current(engine));
        engine.Scenes.LoadNow(track);
        // Returning to the track does not revive the request, so it was dropped and not merely
        // hidden.
        Assert.Null(PracticeRequest.For(engine, track));
    }
}
