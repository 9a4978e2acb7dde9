using Dustline.Engine;
using Dustline.Engine.Audio;

namespace Dustline.Game.Settings;

/// <summary>Switches the menu music to the level music when the first world's hub (build index 2) has loaded.</summary>
public sealed class ChangeMusic : Behaviour
{
    /// <summary>The build index whose load changes the music: the Desert hub.</summary>
    public const int HubIndex = 2;

    /// <summary>The music played from the Desert hub on.</summary>
    public AudioClip? level2Music;

    /// <summary>The music source on this object, found on creation.</summary>
    public AudioSource? source;

    protected override void OnCreate() => source = GetComponent<AudioSource>();

    protected override void OnSceneLoaded(int buildIndex)
    {
        if (buildIndex != HubIndex || source is null) return;
        source.Clip = level2Music;
        source.Play();
    }
}
