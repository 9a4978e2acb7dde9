/*
 * Follows the start button through its three outcomes: changing scene, changing music, and
 * starting within the same scene. Each test sets the options on f.Start before the click, because
 * the click acts on them, then reads the state just before and just after the half-second mark.
 * Menu visibility, recorded loads, the music clip and the animator states show which path ran.
 */
using Dustline.Engine;
using Dustline.Game.Menus;

namespace Dustline.Game.Tests.Menus;

public class StartFlowTests
{
    [Fact]
    public void Start_WithChangeScenes_HidesTheMenuAndLoadsTheSceneAfterIt_HalfwayThroughTheColourFade()
    {
        var f = FlowFixture.Create(1);
        // The start scene goes through the same plus-one rule as LoadScene, so 1 loads scene 2.
        f.Start.sceneToStart = 1;
        f.Start.changeScenes = true;
        f.Panels.ShowMenu();

        f.Start.StartButtonClicked();
        f.Seconds(0.45f);
        Assert.True(f.Menu.IsShown("menuPanel"));
        Assert.True(f.Start.inMainMenu);
        Assert.Equal("Fade", f.ColorFade.CurrentStateName);

        f.Seconds(0.1f);
        Assert.Equal(new[] { 2 }, f.Loads);
        Assert.False(f.Menu.IsShown("menuPanel"));
        Assert.False(f.Start.inMainMenu);
    }

    [Fact]
    public void Start_ThatChangesTheMusic_FadesItDown_ThenPlaysTheChosenPieceAfterTheMenuFade()
    {
        var f = FlowFixture.Create(1);
        f.Start.changeScenes = true;
        f.Start.changeMusicOnStart = true;
        f.Start.musicToChangeTo = 2;
        var mixer = Content.Audio.GameMixer.For(f.Engine);
        var musicGroup = Content.Audio.GameMixer.Music(f.Engine);
        f.Music.MusicSource!.Play();

        f.Start.StartButtonClicked();
        f.Seconds(0.3f);
        Assert.True(mixer.IsTransitioning);
        Assert.Same(f.Pieces[0], f.Music.MusicSource.Clip);

        f.Seconds(0.25f); // past the half-second menu fade
        Assert.Same(f.Pieces[2], f.Music.MusicSource.Clip);
        Assert.True(f.Music.MusicSource.IsPlaying);
        // About 0.75 s after the click, the music group must be back at 0 dB, so the fade down
        // does not leave the new piece silent.
        f.Seconds(0.2f);
        Assert.Equal(0f, musicGroup.VolumeDb, 1);
    }

    [Fact]
    public void Start_InTheSameScene_FadesTheMenuOut_HidesItAfterTheFade_AndSaysSo()
    {
        var f = FlowFixture.Create(1);
        var log = new LogCapture(f.Engine.Log);
        f.Panels.ShowMenu();

        f.Start.StartButtonClicked();
        // Without a scene change the flag drops at the click itself, while the panel stays shown
        // until the fade has ended.
        Assert.False(f.Start.inMainMenu);
        f.Frames(1);
        Assert.Equal("Fade", f.MenuAlpha.CurrentStateName);
        Assert.Contains(log.Entries, e => e.Message == "Game started in same scene! Put your game starting stuff here.");
        f.Seconds(0.4f);
        Assert.True(f.Menu.IsShown("menuPanel"));
        f.Seconds(0.15f);
        Assert.False(f.Menu.IsShown("menuPanel"));
        Assert.Empty(f.Loads);
    }
}
