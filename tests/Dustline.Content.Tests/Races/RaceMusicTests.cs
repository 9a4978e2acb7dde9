using Dustline.Content.Races;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Game.Settings;

namespace Dustline.Content.Tests.Races;

// The world's music in a race against the menu's music, which outlives every scene: the same
// piece plays on without a restart; another piece is silenced for the race and heard again after.
public class RaceMusicTests
{
    private static AudioClip Clip(string name) => new(name, new float[4410], 44100, 1);

    private static (GameEngine, AudioSource Menu) MenuPlaying(AudioClip clip)
    {
        var engine = new GameEngine();
        var menu = engine.CreateObject("MenuMusic");
        var source = menu.AddComponent(new AudioSource { Clip = clip, Loop = true });
        menu.AddComponent<PlayMusic>();
        source.Play();
        return (engine, source);
    }

    private static RaceMusic Race(GameEngine engine, AudioClip piece)
    {
        var obj = engine.CreateObject(RaceSound.MusicName);
        obj.AddComponent(new AudioSource { Loop = true });
        var music = obj.AddComponent(new RaceMusic { Piece = () => piece });
        // The piece is composed on a worker: give it real time.
        for (int i = 0; i < 4000 && music.Playing is null; i++)
        {
            engine.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.NotNull(music.Playing);
        return music;
    }

    [Fact]
    public void TheMenuAlreadyPlayingTheWorldsPiece_PlaysOn_AndTheRaceAddsNoSecondCopy()
    {
        var desert = Clip("desert");
        var (engine, menu) = MenuPlaying(desert);
        var race = Race(engine, desert);
        Assert.Same(menu, race.Playing);
        Assert.False(menu.Mute);
        Assert.False(race.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void TheMenusOwnPiece_IsSilencedForTheRace_AndHeardAgainAfterIt()
    {
        var (engine, menu) = MenuPlaying(Clip("menu"));
        var race = Race(engine, Clip("moon"));
        var own = race.GetComponent<AudioSource>()!;
        Assert.Same(own, race.Playing);
        Assert.True(own.IsPlaying);
        Assert.True(menu.Mute);

        engine.Destroy(race.Object);
        engine.RunFrames(1);
        Assert.False(menu.Mute);
        Assert.True(menu.IsPlaying);
    }
}
