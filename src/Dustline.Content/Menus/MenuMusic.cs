using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Game.Settings;

namespace Dustline.Content.Menus;

/// <summary>
/// The music player's pieces without the wait: the worlds' pieces take a second or so each to
/// compose, so they are composed on worker threads from start-up, and handed to the music player
/// as each is done. A piece needed before it is done (a world chosen at once) is waited for, while
/// the screen is dark for the scene change.
/// </summary>
public sealed class MenuMusic : Behaviour
{
    /// <summary>The pieces by the music player's index: the menu's, then the Desert's, the Arctic's and the Moon's.</summary>
    private static readonly Func<AudioClip>[] Pieces =
    {
        () => MusicPieces.Menu, () => MusicPieces.Desert, () => MusicPieces.Arctic, () => MusicPieces.Moon,
    };

    private static Task<AudioClip>[]? composing;
    private static readonly object Gate = new();

    public PlayMusic? Player;
    public ChangeMusic? HubMusic;

    /// <summary>Starts composing every piece (once per process); the game's first scene calls it.</summary>
    public static void StartComposing()
    {
        lock (Gate)
        {
            composing ??= Pieces.Select(p => Task.Run(p)).ToArray();
        }
    }

    /// <summary>An array for the music player: the menu piece at once, the others filled in as they are done.</summary>
    public static AudioClip[] PlayerList()
    {
        var list = new AudioClip[Pieces.Length];
        list[0] = MusicPieces.Menu;
        return list;
    }

    protected override void OnCreate() => StartComposing();

    protected override void OnLateUpdate()
    {
        var tasks = composing;
        if (Player?.musicClips is not { } list || tasks is null) return;
        for (int i = 0; i < list.Length && i < tasks.Length; i++)
            if (list[i] is null && tasks[i].IsCompletedSuccessfully) Fill(list, i, tasks[i].Result);
    }

    /// <summary>Makes sure piece <paramref name="index"/> is in the player's list, waiting for it if need be.</summary>
    public void EnsureReady(int index)
    {
        if (Player?.musicClips is not { } list || index < 0 || index >= list.Length || list[index] != null) return;
        Fill(list, index, Pieces[index]());
    }

    private void Fill(AudioClip[] list, int index, AudioClip clip)
    {
        list[index] = clip;
        if (index == 1 && HubMusic != null) HubMusic.level2Music = clip;
    }
}
