/*
 * Builds a menu object with the scene-flow components wired together on a running engine, so that
 * tests can play through a start, a pause or a scene load without the real scenes. Create does the
 * wiring: it starts the engine, takes the panels from MenuFixture, then adds the fades, the
 * optional music and the three flow components. Tests move time on with Frames or Seconds and read
 * the results from the public fields and from Loads.
 */
using Dustline.Content.Audio;
using Dustline.Engine;
using Dustline.Engine.Animation;
using Dustline.Engine.Audio;
using Dustline.Engine.Storage;
using Dustline.Game.Menus;
using Dustline.Game.Settings;
using Dustline.Game.Tests.Race;

namespace Dustline.Game.Tests.Menus;

/// <summary>
/// The menu object as the scene-flow code sees it: the panel controller, the colour fade (a
/// one-second clip) and the menu fade (half a second), the music player, the start flow, the
/// pause and the scene loader, in a 38-scene table; every load is recorded.
/// </summary>
internal sealed class FlowFixture
{
    public const float ColorFadeLength = 1f;
    public const float MenuFadeLength = 0.5f;

    public GameEngine Engine = null!;
    public MenuFixture Menu = null!;
    public Animator ColorFade = null!;
    public Animator MenuAlpha = null!;
    public AnimationClip ColorClip = null!;
    public AnimationClip AlphaClip = null!;
    public PlayMusic Music = null!;
    public StartOptions2 Start = null!;
    public Pause2 Pause = null!;
    public LoadOnClickPro Loader = null!;
    public AudioClip[] Pieces = null!;
    /// <summary>
    /// Create subscribes this list as its last step, so loads raised while the fixture is being set
    /// up are not in it.
    /// </summary>
    public readonly List<int> Loads = new();

    public ShowPanelsExt Panels => Menu.Panels;

    public static FlowFixture Create(int scene, PrefStore? prefs = null, bool withMusic = true)
    {
        var f = new FlowFixture { Engine = GameEngines.Create(prefs) };
        var engine = f.Engine;
        engine.Start(scene);
        f.Menu = MenuFixture.Create(engine);
        var menu = f.Menu.Menu;

        f.ColorClip = new AnimationClip("ColorFade", ColorFadeLength);
        f.ColorFade = engine.CreateObject("ColorFade", menu.Transform).AddComponent(new Animator());
        f.ColorFade.AddState("Idle");
        f.ColorFade.AddState("Fade", f.ColorClip, next: "Idle");
        // The trigger is taken from Idle and the clip leads back to Idle, so this fade can play
        // again for a later load. The menu fade below names no next state, so nothing leads it
        // back to Shown.
        f.ColorFade.AddTransition(StartOptions2.FadeTrigger, "Fade", from: "Idle");

        f.AlphaClip = new AnimationClip("MenuAlpha", MenuFadeLength);
        f.MenuAlpha = f.Menu.Panel["menuPanel"].AddComponent(new Animator());
        f.MenuAlpha.AddState("Shown");
        f.MenuAlpha.AddState("Fade", f.AlphaClip);
        f.MenuAlpha.AddTransition(StartOptions2.FadeTrigger, "Fade");

        // Without music, Music and Pieces stay null, so a test that passes false must not touch
        // them.
        if (withMusic)
        {
            f.Pieces = new[] { Tone("menu"), Tone("desert"), Tone("arctic") };
            menu.AddComponent(new AudioSource { Clip = f.Pieces[0], Loop = true, OutputGroup = GameMixer.Music(engine) });
            f.Music = menu.AddComponent(new PlayMusic
            {
                musicClips = f.Pieces,
                volumeDown = GameMixer.VolumeDown(engine),
                volumeUp = GameMixer.VolumeUp(engine),
            });
        }
        f.Start = menu.AddComponent(new StartOptions2
        {
            animColorFade = f.ColorFade,
            animMenuAlpha = f.MenuAlpha,
            fadeColorAnimationClip = f.ColorClip,
            fadeAlphaAnimationClip = f.AlphaClip,
        });
        f.Pause = menu.AddComponent<Pause2>();
        // The loader gets the same animator and clip as the start flow, so both drive one fade.
        f.Loader = menu.AddComponent(new LoadOnClickPro { animColorFade = f.ColorFade, fadeColorAnimationClip = f.ColorClip });
        engine.Scenes.Loaded += f.Loads.Add;
        return f;
    }

    private static AudioClip Tone(string name)
    {
        var samples = new float[4800 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, samples, AudioSystem.SampleRate, 2);
    }

    /// <summary>
    /// Seconds below counts 60 frames to the second plus one, so 0.5 seconds runs 30 + 1 = 31
    /// frames through here.
    /// </summary>
    public void Frames(int n) => Engine.RunFrames(n, GameEngines.Frame);

    /// <summary>Runs frames for <paramref name="seconds"/> of real (and, unfrozen, game) time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f) + 1);
}
