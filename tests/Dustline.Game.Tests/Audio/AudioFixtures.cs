using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Tests.Audio;

/// <summary>Clips, a desk and a listening camera for the game's sound components.</summary>
internal static class AudioFixtures
{
    public const float Frame = 1f / 60f;

    /// <summary>A constant level: what reaches the output is exactly the gain it went through.</summary>
    public static AudioClip Level(float value, string name = "level", int frames = 48000) =>
        new(name, Enumerable.Repeat(value, frames).ToArray(), 48000);

    /// <summary>A main camera (the default listener) at a point, looking along +z.</summary>
    public static SceneObject AddCamera(GameEngine engine, Vector3 position)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>A mixer laid out as the game's: music and effects groups, "musicVol" and "sfxVol", two music snapshots.</summary>
    public static (AudioMixer Mixer, AudioMixerGroup Music, AudioMixerGroup Sfx) Desk(GameEngine engine)
    {
        var mixer = engine.Audio.CreateMixer("Desk");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        mixer.Expose("musicVol", music);
        mixer.Expose("sfxVol", sfx);
        mixer.AddSnapshot("volumeUp").Set(music, 0f);
        mixer.AddSnapshot("volumeDown").Set(music, -80f);
        return (mixer, music, sfx);
    }

    public static float[] Render(GameEngine engine, int frames)
    {
        var buffer = new float[frames * 2];
        engine.Audio.Render(buffer);
        return buffer;
    }

    public static float Db(AudioMixer mixer, string parameter)
    {
        Assert.True(mixer.GetFloat(parameter, out float db), $"no parameter {parameter}");
        return db;
    }
}
